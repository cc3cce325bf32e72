using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;
using Slidefall.Game.Language;
using Slidefall.Game.Presentation;
using Slidefall.Game.Replays;
using Slidefall.Game.Settings;
using static Slidefall.Engine.Translation;

namespace Slidefall.Game.Content;

/// <summary>
/// Builds the game's scene: the managers (in the order their creation steps must run), the sound players,
/// the camera, the effect pool, the pointer's and the keyboard's play on bars, the canvas with the menu,
/// and the level template that holds the board.
/// </summary>
public static class GameScene
{
    public static void Build(Scene scene, GameSetup setup)
    {
        var materials = BlockTemplates.MakeMaterials();
        scene.ReserveWork(GameContent.TWEENS_RESERVED, GameContent.ROUTINES_RESERVED);

        // The language is chosen before any text is made.
        var language = new GameObject("LanguageManager", scene).AddComponent<LanguageManager>();
        language.shelf = setup.languages;
        language.systemLanguage = setup.systemLanguage;
        language.Begin();

        // The settings are read first: the players' volumes and the bars' colours come from them.
        var settings = new GameObject("SettingsManager", scene).AddComponent<SettingsManager>();
        settings.colourSets = GameContent.colourSets;

        var game = new GameObject("GameManager", scene).AddComponent<GameManager>();
        game.analytics = game.playersContext.analytics = setup.analytics;
        if (setup.utcNow != null) game.utcNow = setup.utcNow;
        game.dailyAtStart = setup.daily;
        // Undo keeps each rest before the saved game is stored at it.
        new GameObject("UndoManager", scene).AddComponent<UndoManager>();
        // A run started to watch a recorded game keeps and records nothing of its own.
        if (setup.resume && setup.watch == null) game.savedGame = new GameObject("SavedGameKeeper", scene).AddComponent<SavedGameKeeper>();
        if (setup.watch == null && setup.records) game.recorder = new GameObject("GameRecorder", scene).AddComponent<GameRecorder>();
        var watch = new GameObject("ReplayWatch", scene).AddComponent<ReplayWatch>();
        watch.atLaunch = setup.watch;
        watch.SetSpeed(setup.watchSpeed);
        game.watch = watch;

        // The players find their sources and the music starts before the switch sets both volumes.
        var bgm = new GameObject("BGMManager", scene);
        bgm.AddComponent<AudioSource>();
        var bgmManager = bgm.AddComponent<BGMManager>();
        bgmManager.bgm_clip_list = new List<AudioClip> { GameSounds.Music() };
        var sfx = new GameObject("SFXManager", scene);
        sfx.AddComponent<AudioSource>();
        var sfxManager = sfx.AddComponent<SFXManager>();
        sfxManager.clip_list = new List<AudioClip> { GameSounds.Click() };
        var audio = new GameObject("AudioManager", scene).AddComponent<AudioManager>();
        audio.bgmManager = bgmManager;
        audio.sfxManager = sfxManager;
        new GameObject("VibratorManager", scene).AddComponent<VibratorManager>().bridge = setup.vibrator;

        var levels = new GameObject("LevelManager", scene).AddComponent<LevelManager>();
        levels.levels = new[] { LevelTemplate.Make(materials) };
        levels.levelTarget = (int[])GameContent.levelTargets.Clone();

        // The camera hangs from a rig at the origin that only the view's nudges move.
        var rig = new GameObject("Camera Rig", scene);
        var cameraObject = new GameObject("Main Camera", scene);
        cameraObject.Transform.SetParent(rig.Transform, false);
        cameraObject.Transform.LocalPosition = new Vector3(GameContent.CAMERA_X, GameContent.CAMERA_Y, -GameContent.CAMERA_DISTANCE);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = GameContent.FIELD_OF_VIEW;
        camera.backgroundColor = GameContent.background;
        camera.farClip = CameraManager.MAX_DISTANCE + 40f;
        var cameras = new GameObject("CameraManager", scene).AddComponent<CameraManager>();
        cameras.mainCamera = camera;
        cameras.nudgeRig = rig.Transform;
        const float K = GameContent.POS_K, WALL = GameContent.WALL_THICKNESS;
        cameras.boardMin = new Vector2(-K * 0.5f - WALL, -K * 0.5f - WALL);
        cameras.boardMax = new Vector2(GameContent.SIZE_X * K - K * 0.5f + WALL, GameContent.SIZE_Y * K - K * 0.5f + WALL);
        cameras.frameThickness = WALL;
        cameras.targetAboveY = GameContent.TARGET_Y;
        cameras.targetHalfSize = GameContent.TARGET_HALF_SIZE;
        cameras.targetBesideGap = GameContent.TARGET_BESIDE_GAP;

        var blocks = new GameObject("BlockManager", scene).AddComponent<BlockManager>();
        blocks.posK = GameContent.POS_K;
        blocks.materials = materials;
        blocks.blockTemplates = BlockTemplates.Make(materials[0]);
        blocks.barsReserved = (int[])GameContent.barsReserved.Clone();
        new GameObject("BaseBlockManager", scene).AddComponent<BaseBlockManager>();

        var effects = new GameObject("EffectManager", scene).AddComponent<EffectManager>();
        effects.effects = new[] { EffectTemplates.Sparkle(), EffectTemplates.Popup() };
        effects.reserved = new[] { 0, GameContent.POPUPS_RESERVED };
        var pool = new GameObject("EffectPool", scene).AddComponent<EffectPool>();
        pool.Object = new[] { EffectTemplates.Sparkle() };
        pool.defaultCount = GameContent.SPARKLES_PER_TEMPLATE;

        new GameObject("StatisticsManager", scene).AddComponent<StatisticsManager>();
        new GameObject("ScoresManager", scene).AddComponent<ScoresManager>();

        var pointer = new GameObject("BarPointerFeedback", scene).AddComponent<BarPointerFeedback>();
        var keyboard = new GameObject("KeyboardPlay", scene).AddComponent<KeyboardPlay>();
        pointer.keyboard = keyboard;
        keyboard.pointer = pointer;

        var ui = new GameObject("UIManager", scene).AddComponent<UIManager>();
        var gameCanvas = CanvasContent.Build(scene, ui);
        var menu = new GameObject("MenuManager", scene).AddComponent<MenuManager>();
        menu.helpAtFirstStart = setup.helpAtFirstStart;
        menu.devLog = setup.devTools;
        MenuContent.Build(scene, gameCanvas, ui, menu);
        CanvasContent.BuildPauseOverlay(scene);
        new GameObject("PauseKey", scene).AddComponent<PauseKey>();
        // A watch keeps nothing in any copy: there is nothing to warn of.
        if (setup.watch == null)
            new GameObject("UnsavedGameNotice", scene).AddComponent<UnsavedGameNotice>().text = Tr("Another copy of the game is open: this game will not be saved.");
        ReplayCanvas.Build(scene, ui);

        if (setup.devTools)
        {
            var tools = new GameObject("DevTools", scene);
            tools.AddComponent<ScreenshotKey>();
            tools.AddComponent<DevKeys>();
            tools.AddComponent<MoveLog>();
        }
    }
}
