using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;

namespace Slidefall.Tests.Game;

public class ResumeTests
{
    static bool AtRest(GameHarness game) => game.Game.Process == GameProcess.Gaming && game.Board.IsAtRest;

    /// <summary>The game in play, taken and written as the keeper writes it.</summary>
    static string TakeNow(GameHarness game)
    {
        var taken = new GameState();
        taken.TakeFrom(game.Board);
        return System.Text.Encoding.ASCII.GetString(new SavedGameText.Writer().Write(taken));
    }

    /// <summary>What a player sees of the board's frame and the view: the camera, its field of view, the walls, and the target block with its place.</summary>
    static string Framing(GameHarness game)
    {
        var camera = game.Scene.MainCamera!;
        var board = game.Board;
        var p = camera.Transform.LocalPosition;
        // The top wall's own x is never seen: the frame spans its bar between the side walls.
        string Wall(Transform? t) => t == null ? "-" : FormattableString.Invariant($"{(t == board.upWall ? 0f : t.LocalPosition.X):0.000},{t.LocalPosition.Y:0.000}");
        return FormattableString.Invariant($"camera {p.X:0.000},{p.Y:0.000},{p.Z:0.000} fov {camera.fieldOfView:0.000}; right wall {Wall(board.rightWall)}; top wall {Wall(board.upWall)}; ")
            + $"target {board.targetBlock!.numText!.text} in colour {board.targetBlock.Colour} at "
            + FormattableString.Invariant($"{board.targetBlock.Transform.LocalPosition.X:0.000},{board.targetBlock.Transform.LocalPosition.Y:0.000}; ")
            + $"{game.UI.levelNumText!.text}; score {game.UI.gamePointText!.Text}; best {game.UI.highPointText!.Text}";
    }

    public enum SavePoint { StartUpRows, LevelOne, GrownTwice, GrownThrice }

    static bool Reached(SavePoint point, GameHarness game, Autoplayer player) => point switch
    {
        SavePoint.StartUpRows => true,
        SavePoint.LevelOne => player.movesMade >= 1 && game.Game.state.levelIndex == 0,
        SavePoint.GrownTwice => game.Board.GrownBy == 2,
        _ => game.Board.GrownBy == 3 && player.movesMade >= 120,
    };

    // A game saved at rest and played on in a new scene, seeded otherwise, deals and plays exactly what the
    // uninterrupted game does: every move, row, merge, target, colour and random draw after it.
    [Theory]
    [InlineData(SavePoint.StartUpRows, 2, 20)]
    [InlineData(SavePoint.LevelOne, 1, 40)]
    [InlineData(SavePoint.LevelOne, 4, 40)]
    [InlineData(SavePoint.GrownTwice, 1, 60)]
    [InlineData(SavePoint.GrownTwice, 10, 60)]
    [InlineData(SavePoint.GrownTwice, -4, 60)]
    [InlineData(SavePoint.GrownThrice, 8, 60)]
    public void APlayedOnGameMatchesTheUninterruptedOneMoveForMove(SavePoint point, int seed, int movesAfter)
    {
        string saved, after, framing, board;
        int levelAfter;
        using (var game = new GameHarness(seed, savedGame: new InMemorySaveSlot()))
        {
            var player = Replays.Replays.AddPlayer(game);
            Assert.True(game.RunUntil(() => Reached(point, game, player) && AtRest(game), 500_000), $"never reached {point}");
            saved = game.Scene.platform.saveSlot.ReadText()!;
            // What was stored at rest is the game as it stands.
            Assert.Equal(TakeNow(game), saved);
            if (point == SavePoint.StartUpRows) Assert.Contains("first-game 1\n", saved);
            framing = Framing(game);
            board = BoardText.Summary(game.Board.View);
            int moves = player.movesMade;
            Assert.True(game.RunUntil(() => player.movesMade >= moves + movesAfter && AtRest(game), 500_000), "the game ended before its moves were played");
            after = game.Scene.platform.saveSlot.ReadText()!;
            levelAfter = game.Game.state.levelIndex;
        }

        var slot = new InMemorySaveSlot();
        slot.Store(saved);
        using var resumed = new GameHarness(seed + 1000, savedGame: slot);
        // Before any frame: input open on the saved board, the view framed for its growth.
        Assert.Equal(GameProcess.Gaming, resumed.Game.Process);
        Assert.Equal(board, BoardText.Summary(resumed.Board.View));
        Assert.Equal(saved, TakeNow(resumed));
        Assert.Equal(framing, Framing(resumed));
        // Every bar of the saved board stands on screen where the state says, and no start-up row rises.
        BoardFixture.AssertConsistent(resumed.Board);
        resumed.Frames(60);
        Assert.Equal(0, resumed.Game.stats.rowsRaised);

        var replayer = Replays.Replays.AddPlayer(resumed);
        Assert.True(resumed.RunUntil(() => replayer.movesMade >= movesAfter && AtRest(resumed), 500_000), "the resumed game ended before its moves were played");
        Assert.Equal(levelAfter, resumed.Game.state.levelIndex);
        Assert.Equal(after, resumed.Scene.platform.saveSlot.ReadText());
    }

    // After a level-up the cascade can open input while the cell still flies to the target block: the game
    // is stored once the 3000 points are in and the new target shows in its colour, not before.
    [Fact]
    public void TheRestWaitsForTheTargetFlightAndTheNewTargetBeforeTheGameIsStored()
    {
        var slot = new InMemorySaveSlot();
        using var game = GameHarness.Ready(new GameHarness(1, savedGame: slot),
            "4 . . . . .",
            "2 8 . . . .",
            "8 2 . . . .",
            "64 4 . . . 16");
        var keeper = game.Keeper!;
        int stored = keeper.GamesStored;
        string before = slot.ReadText()!;
        BoardFixture.Move(game, 5, 0, -1f);
        Assert.True(game.RunUntil(() => game.Game.Process == GameProcess.Gaming, 600));
        var target = game.Board.targetBlock!;
        Assert.Equal(1, game.Game.state.levelIndex);
        Assert.True(target.IsChanging);
        Assert.False(game.Board.IsAtRest);
        Assert.Equal(stored, keeper.GamesStored);
        Assert.Equal(before, slot.ReadText());

        Assert.True(game.RunUntil(() => keeper.GamesStored > stored, 30));
        Assert.False(target.IsChanging);
        string saved = slot.ReadText()!;
        Assert.Equal(TakeNow(game), saved);
        Assert.Contains($"target 128 colour {target.Colour}\n", saved);
        Assert.Contains($"score {game.Levels.Score}\n", saved);
        Assert.True(game.Levels.Score >= 3000);
        Assert.Contains("growth 1\n", saved);
    }

    // A close in the middle of a move keeps the game as it stood before the move.
    [Fact]
    public void PuttingTheGameAwayMidMoveKeepsTheLastRest()
    {
        var slot = new InMemorySaveSlot();
        using var game = new GameHarness(2, savedGame: slot);
        var player = Replays.Replays.AddPlayer(game);
        Assert.True(game.RunUntil(() => player.movesMade >= 1 && AtRest(game), 5000));
        string settled = slot.ReadText()!;
        Assert.Equal(TakeNow(game), settled);

        int moves = player.movesMade;
        Assert.True(game.RunUntil(() => player.movesMade > moves, 600));
        game.Frames(10);
        Assert.NotEqual(GameProcess.Gaming, game.Game.Process);
        int requests = slot.SaveRequests;
        game.Scene.platform.Suspend(game.Scene.preferences);
        Assert.Equal(requests + 1, slot.SaveRequests);
        Assert.Equal(settled, slot.ReadText());
    }

    // A lost game is gone from the slot, even when the window closes straight after the losing rise.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALossDeletesTheSavedGame(bool putAwayAtOnce)
    {
        var slot = new InMemorySaveSlot();
        using var game = GameHarness.Ready(new GameHarness(3, savedGame: slot));
        Assert.NotNull(slot.ReadText());
        game.Lose();
        if (putAwayAtOnce) game.Scene.platform.Suspend(game.Scene.preferences);
        else game.Frames(1);
        Assert.Null(slot.ReadText());

        // Retry starts a new game, which is kept as soon as its start-up rows have settled.
        game.Seconds(1);
        game.Click(game.UI.failedBtn!);
        Assert.True(game.RunUntil(() => AtRest(game), 600));
        string fresh = slot.ReadText()!;
        Assert.Contains("level 0\n", fresh);
        Assert.Equal(TakeNow(game), fresh);
    }

    // Taking and storing the game at each rest must not make garbage: whole games are autoplayed thousands of times faster than play.
    [Fact]
    public void StoringAGameAllocatesNothingOnceWarmedUp()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sf-resume-alloc-" + Guid.NewGuid().ToString("N"));
        var file = new FileSaveSlot(Path.Combine(folder, "saved-game.dat"), null, TimeSpan.Zero);
        try
        {
            using var game = GameHarness.Ready(new GameHarness(4, savedGame: new InMemorySaveSlot()));
            var taken = new GameState();
            var writer = new SavedGameText.Writer();
            var memory = new InMemorySaveSlot();
            void StoreOnce()
            {
                taken.TakeFrom(game.Board);
                var text = writer.Write(taken);
                memory.Store(text);
                file.Store(text);
            }
            // The file's writer swaps its buffer with the slot's: both grow to the game before storing is steady.
            for (int i = 0; i < 3; i++)
            {
                StoreOnce();
                Assert.True(file.WaitForWrites(TimeSpan.FromSeconds(20)));
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) StoreOnce();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            file.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    // Soaks, storms, benchmarks and seeded runs build the scene without a saved game: the slot is left alone.
    [Fact]
    public void AGameThatKeepsNoSavedGameNeitherReadsNorWritesTheSlot()
    {
        string saved;
        using (var game = GameHarness.Ready(new GameHarness(6, savedGame: new InMemorySaveSlot()), "[2 4] 8"))
            saved = TakeNow(game);
        var slot = new InMemorySaveSlot();
        slot.Store(saved);
        using var host = new HeadlessHost(6);
        host.Scene.platform.saveSlot = slot;
        host.Load(scene =>
        {
            Slidefall.Game.Content.GameScene.Build(scene, new Slidefall.Game.Content.GameSetup());
            new GameObject("Autoplayer", scene).AddComponent<Autoplayer>();
        });
        host.RunFrames(3000);
        Assert.Null(GameManager.Instance.savedGame);
        Assert.True(GameManager.Instance.stats.moves > 3);
        Assert.Equal(1, slot.Stores);
        Assert.Equal(0, slot.SaveRequests);
        Assert.Equal(saved, slot.ReadText());
    }
}
