using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Content;

/// <summary>The level: the board with its walls and bar container, the target block, the rocket and the hint hand.</summary>
public static class LevelTemplate
{
    public static Template Make(Material[] blockMaterials) => new("Level", scene => Build(scene, blockMaterials));

    static GameObject Build(Scene scene, Material[] blockMaterials)
    {
        const float K = GameContent.POS_K;
        const int SX = GameContent.SIZE_X, SY = GameContent.SIZE_Y;
        var level = new GameObject("Level", scene);
        var boardObject = SceneParts.Child(scene, level, "Board", Vector3.Zero);
        var board = boardObject.AddComponent<BoardController>();
        board.SizeX = SX;
        board.SizeY = SY;
        board.InitY = GameContent.INIT_Y;

        // The bar container sits at the world origin, unrotated and unscaled: bars are placed in world
        // positions and moved vertically in its local space, and the two must agree.
        board.allBlocks = SceneParts.Child(scene, level, "allBlocks", Vector3.Zero).Transform;

        var wallMaterial = new Material("Wall", GameContent.wallColor);
        float half = K * 0.5f, t = GameContent.WALL_THICKNESS;
        board.leftWall = Wall(scene, level, "leftWall", new Vector3(-half - t * 0.5f, (SY - 1) * K * 0.5f, 0f), wallMaterial);
        board.rightWall = Wall(scene, level, "rightWall", new Vector3(SX * K - half + t * 0.5f, (SY - 1) * K * 0.5f, 0f), wallMaterial);
        board.downWall = Wall(scene, level, "downWall", new Vector3((SX - 1) * K * 0.5f, -half - t * 0.5f, 0f), wallMaterial);
        board.upWall = Wall(scene, level, "upWall", new Vector3((SX - 1) * K * 0.5f, SY * K - half + t * 0.5f, 0f), wallMaterial);
        var frame = boardObject.AddComponent<WallFrame>();
        frame.board = board;
        frame.thickness = t;

        board.targetBlock = TargetBlock(scene, level, blockMaterials[0]);
        board.rocket = Rocket(scene, level);
        board.hand = Hand(scene, level);
        return level;
    }

    static Transform Wall(Scene scene, GameObject level, string name, Vector3 position, Material material)
    {
        var wall = SceneParts.Child(scene, level, name, position);
        SceneParts.Box(scene, wall, "bar", Vector3.Zero, new Vector3(1f, 1f, GameContent.BLOCK_DEPTH), material);
        return wall.Transform;
    }

    // The block breathes gently: its parts hang from a pulse of their own, so the shrink and bounce of a
    // new target, which the root does, never stops it.
    static TargetBlockController TargetBlock(Scene scene, GameObject level, Material material)
    {
        var root = SceneParts.Child(scene, level, "TargetBlock", new Vector3(GameContent.CAMERA_X, GameContent.TARGET_Y, 0f));
        root.Transform.LocalScale = new Vector3(GameContent.TARGET_SCALE);
        var pulse = SceneParts.Child(scene, root, "pulse", Vector3.Zero);
        pulse.AddComponent<AutoScale>().size = GameContent.TARGET_PULSE_SCALE;
        var body = SceneParts.Box(scene, pulse, "cube", Vector3.Zero, new Vector3(1f, 1f, GameContent.BLOCK_DEPTH), material);
        var frame = SceneParts.Box(scene, pulse, "rim", new Vector3(0f, 0f, 0.06f), new Vector3(GameContent.TARGET_RIM, GameContent.TARGET_RIM, GameContent.BLOCK_DEPTH * 0.8f), new Material("TargetRim", Color.FromBytes(250, 214, 90)));
        frame.GameObject.name = "rim";
        var target = root.AddComponent<TargetBlockController>();
        target.cube = body.GameObject;
        target.numText = SceneParts.Label(scene, pulse, "num", new Vector3(0f, 0f, -GameContent.BLOCK_DEPTH * 0.5f - GameContent.LABEL_LIFT), 9f, Color.White);
        target.numText.maxWidth = GameContent.TARGET_LABEL_WIDTH;
        return target;
    }

    // The rocket rests hidden beside the bottom rows and flies right along row 1 at a level-up, rolling
    // about its length with its flame flickering behind it.
    static RocketController Rocket(Scene scene, GameObject level)
    {
        var root = SceneParts.Child(scene, level, "Rocket", new Vector3(-1.2f * GameContent.POS_K, GameContent.POS_K, -0.7f));
        var roll = SceneParts.Child(scene, root, "roll", Vector3.Zero);
        var spin = roll.AddComponent<AutoRotation>();
        spin.dir = AutoRotation.Direction.Right;
        spin.rotSpeed = GameContent.ROCKET_ROLL_DEGREES_PER_SECOND;
        SceneParts.Shape(scene, roll, "body", ShapeKind.Cylinder, Vector3.Zero, new Vector3(0.42f, 1.1f, 0.42f), Color.FromBytes(235, 238, 245), new Vector3(0f, 0f, -90f));
        SceneParts.Shape(scene, roll, "nose", ShapeKind.Cone, new Vector3(0.55f, 0f, 0f), new Vector3(0.42f, 0.45f, 0.42f), Color.FromBytes(226, 78, 66), new Vector3(0f, 0f, -90f));
        SceneParts.Shape(scene, roll, "finTop", ShapeKind.Cube, new Vector3(-0.45f, 0.26f, 0f), new Vector3(0.3f, 0.14f, 0.06f), Color.FromBytes(226, 78, 66));
        SceneParts.Shape(scene, roll, "finBottom", ShapeKind.Cube, new Vector3(-0.45f, -0.26f, 0f), new Vector3(0.3f, 0.14f, 0.06f), Color.FromBytes(226, 78, 66));
        var flame = SceneParts.Shape(scene, root, "flame", ShapeKind.Sphere, new Vector3(-0.72f, 0f, 0f), new Vector3(0.3f, 0.3f, 0.3f), Color.FromBytes(255, 196, 64));
        var flicker = flame.GameObject.AddComponent<AutoPosition>();
        flicker.startPos = SceneParts.Child(scene, root, "flameNear", new Vector3(-0.7f, 0f, 0f)).Transform;
        flicker.endPos = SceneParts.Child(scene, root, "flameFar", new Vector3(-0.8f, 0f, 0f)).Transform;
        // A glide as long as each leg: the flame never rests, it shuttles.
        flicker.moveTime = GameContent.FLAME_FLICKER_SECONDS;
        flicker.moveSpeed = 1f / GameContent.FLAME_FLICKER_SECONDS;
        var rocket = root.AddComponent<RocketController>();
        root.SetActive(false);
        return rocket;
    }

    // The hand waits below the screen until it has a hint to show. It stands on the cell it points at,
    // just in front of the bars; its figure points at the cell from the side it sways to, the fingertip at
    // the face's edge so the number stays in sight, and it rocks a little about the fingertip as it sways.
    // Drawn pointing up, the tip at the figure's origin: the hand turns it to point sideways.
    static HandController Hand(Scene scene, GameObject level)
    {
        var root = SceneParts.Child(scene, level, "Hand", new Vector3(GameContent.CAMERA_X, -8f, GameContent.HAND_Z));
        var figure = SceneParts.Child(scene, root, "figure", Vector3.Zero);
        var rocker = SceneParts.Child(scene, figure, "rocker", Vector3.Zero);
        rocker.AddComponent<AutoRotYoyo>();
        var skin = Color.FromBytes(250, 220, 190);
        SceneParts.Shape(scene, rocker, "palm", ShapeKind.Sphere, new Vector3(0.1f, -HandController.TIP_TO_PALM, 0f), new Vector3(0.5f, 0.55f, 0.3f), skin);
        SceneParts.Shape(scene, rocker, "finger", ShapeKind.Cylinder, new Vector3(0f, -0.27f, 0f), new Vector3(0.16f, 0.55f, 0.16f), skin);
        SceneParts.Shape(scene, rocker, "tip", ShapeKind.Sphere, Vector3.Zero, new Vector3(0.16f, 0.16f, 0.16f), skin);
        var hand = root.AddComponent<HandController>();
        hand.figure = figure;
        return hand;
    }
}
