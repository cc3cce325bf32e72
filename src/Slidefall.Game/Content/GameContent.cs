using Slidefall.Engine;
using static Slidefall.Engine.Translation;
using Slidefall.Game.Settings;

namespace Slidefall.Game.Content;

/// <summary>Every tunable value of the scene, in one place.</summary>
public static class GameContent
{
    public const float POS_K = 1f;
    public const int SIZE_X = 6;
    public const int SIZE_Y = 7;
    public const int INIT_Y = 3;
    public const int MAX_BLOCK_LENGTH = 4;

    public static readonly int[] levelTargets = { 64, 128, 256, 512, 1024, 2048, 4096 };

    // Bars: a small gap between neighbours, labels just in front of the front face.
    public const float BLOCK_GAP = 0.08f;
    public const float BLOCK_DEPTH = 0.9f;
    public const float LABEL_LIFT = 0.02f;

    /// <summary>World units per point of a cell label's font size: size 9 is about half a cell tall.</summary>
    public const float LABEL_UNITS_PER_POINT = 0.08f;

    public const float WALL_THICKNESS = 0.16f;

    // The camera looks straight at the board along +z; the camera manager frames the board to the screen,
    // and this is only where the scene places it before the first framing.
    public const float FIELD_OF_VIEW = 60f;
    public const float CAMERA_DISTANCE = 15.3f;
    public const float CAMERA_X = (SIZE_X - 1) * POS_K * 0.5f;
    public const float CAMERA_Y = 5.8f;

    /// <summary>
    /// The target block starts this high, and keeps as far above the board's top row as it grows; on the
    /// screen it stays where it was while the camera pulls back.
    /// </summary>
    public const float TARGET_Y = (SIZE_Y + 2) * POS_K + 0.6f;
    public const float TARGET_SCALE = 1.15f;
    /// <summary>The rim around the target block's face, as a share of the face.</summary>
    public const float TARGET_RIM = 1.14f;
    public const float TARGET_HALF_SIZE = TARGET_SCALE * TARGET_RIM * 0.5f;
    /// <summary>How far from the frame the target block stands when it stands beside the board (a wide screen).</summary>
    public const float TARGET_BESIDE_GAP = 0.4f;
    /// <summary>How far the target block swells as it breathes.</summary>
    public const float TARGET_PULSE_SCALE = 1.04f;
    /// <summary>The widest the target's number may be drawn on the face (1 wide): a margin of 0.13 each side.</summary>
    public const float TARGET_LABEL_WIDTH = 0.74f;

    /// <summary>The widest a cell's number may be drawn: the face less 0.08 of a cell each side.</summary>
    public const float CELL_LABEL_WIDTH = POS_K - BLOCK_GAP - 0.16f * POS_K;

    /// <summary>
    /// The least line height of a cell's number in the window's pixels: its digits stand about 13 px high
    /// in the shipped font. Where a small window's cells are too narrow for that, a long number is drawn
    /// narrower, down to <see cref="CELL_LABEL_NARROWEST"/> of its width; a roomy window draws every number
    /// at its own size.
    /// </summary>
    public const float CELL_LABEL_MIN_PIXELS = 21f;
    public const float CELL_LABEL_NARROWEST = 0.52f;

    /// <summary>The hint hand stands just in front of the bars' faces.</summary>
    public const float HAND_Z = -0.75f;

    public const float ROCKET_ROLL_DEGREES_PER_SECOND = 540f;
    public const float FLAME_FLICKER_SECONDS = 0.06f;

    public static readonly Color background = Color.FromBytes(22, 26, 40);
    public static readonly Color wallColor = Color.FromBytes(96, 110, 140);

    /// <summary>
    /// The game's own bar colours, all readable under white numbers. Two pairs come close under colour-vision
    /// deficiencies (blue and purple under protanopia, green and teal under tritanopia): the distinct set is
    /// there for the players they fail.
    /// </summary>
    public static readonly Color[] blockColors =
    {
        Color.FromBytes(226, 78, 66),
        Color.FromBytes(232, 132, 34),
        Color.FromBytes(46, 160, 90),
        Color.FromBytes(24, 150, 160),
        Color.FromBytes(52, 110, 210),
        Color.FromBytes(150, 80, 190),
    };

    /// <summary>
    /// Bar colours that stay apart under the common colour-vision deficiencies (protanopia, deuteranopia,
    /// tritanopia) as well as in normal vision, each still readable under white numbers and apart from the
    /// background: red, orange, green, sky, violet and plum.
    /// </summary>
    public static readonly Color[] distinctBlockColors =
    {
        Color.FromBytes(235, 80, 85),
        Color.FromBytes(219, 130, 10),
        Color.FromBytes(0, 88, 5),
        Color.FromBytes(0, 165, 224),
        Color.FromBytes(114, 93, 233),
        Color.FromBytes(105, 43, 143),
    };

    /// <summary>The colour sets the player chooses between; the first is the one a new player sees.</summary>
    public static readonly ColourSet[] colourSets =
    {
        new(Tr("Standard"), blockColors),
        new(Tr("Distinct"), distinctBlockColors),
    };

    public static readonly string[] levelUpCaptions =
    {
        Tr("Level up!"), Tr("Nice climb!"), Tr("Bigger board!"), Tr("On a roll!"), Tr("Sharp moves!"),
        Tr("Keep going!"), Tr("Sky high!"), Tr("Brilliant!"), Tr("Unstoppable!"), Tr("Masterful!"),
    };

    public const int SPARKLES_PER_TEMPLATE = 64;

    /// <summary>
    /// Bars of 1 to 4 cells made when the scene is built, so that play takes them from the pool and makes
    /// none: as many one-cell bars as a fully grown board (9 × 10) has cells, and for longer bars about half
    /// again the most that twenty long autoplayed games ever had out at once (59, 10, 6 and 5 bars).
    /// </summary>
    public static readonly int[] barsReserved = { 90, 16, 10, 8 };

    /// <summary>
    /// Tweens and timed routines made when the scene is built: twenty long autoplayed games never had more
    /// than 58 tweens or 31 routines under way at once; a player's drags and nudges add a few dozen.
    /// </summary>
    public const int TWEENS_RESERVED = 256;
    public const int ROUTINES_RESERVED = 128;

    /// <summary>Score popups made when the scene is built; twenty long autoplayed games never had more than 11 on show.</summary>
    public const int POPUPS_RESERVED = 24;

    public static readonly Color popupOutline = Color.FromBytes(16, 18, 30);
    public const float POPUP_OUTLINE_WIDTH = 0.07f;

    /// <summary>What a saved game is checked against, as the scene's board checks it (<see cref="Core.SavedGameKeeper.LimitsFor"/>): for games played on without a scene.</summary>
    public static Core.SavedGameLimits SavedGameLimits() =>
        new(SIZE_X, SIZE_Y, Board.BoardController.MAX_GROWTH, blockColors.Length, MAX_BLOCK_LENGTH, (int[])levelTargets.Clone());

    /// <summary>What the rules read of this content, as the scene's board reads it (<see cref="Board.BoardController.Setup"/>): for games decided without a scene.</summary>
    public static Board.CascadeSetup CascadeSetup() => new()
    {
        longestBar = MAX_BLOCK_LENGTH,
        numberTable = (int[])Board.BaseBlockManager.gameNumbers.Clone(),
        colourCount = blockColors.Length,
        targetColours = blockColors.Length,
        levelTargets = (int[])levelTargets.Clone(),
        startRows = INIT_Y,
        fallSeconds = (float[])Board.BlockManager.gameFallSeconds.Clone(),
    };
}
