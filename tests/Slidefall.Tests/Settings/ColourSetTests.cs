/*
 * Checks the game's colour sets in two ways: as numbers, by measuring through ColourVision how far
 * apart the colours look, and as behaviour, by reading the colours a running board draws. The
 * numeric tests need no game and look their sets up by name. The board tests start a GameHarness,
 * choose a set through the settings panel or a prefilled store, and pass the game to AssertShown
 * for comparison. The setting is stored as an index into GameContent.colourSets, so the order of
 * the sets matters: 0 is Standard and 1 is Distinct.
 */
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Content;
using Slidefall.Game.Settings;
using Slidefall.Tests.Audio;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Settings;

public class ColourSetTests
{
    readonly ITestOutputHelper _output;

    public ColourSetTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Both name tables run parallel to their set's colours: entry i names colour i. Reordering a
    /// set without its table makes the reports, and the expected pairs, name the wrong colours.
    /// </summary>
    static readonly string[] _standardNames = { "red", "orange", "green", "teal", "blue", "purple" };
    static readonly string[] _distinctNames = { "red", "orange", "green", "sky", "violet", "plum" };

    /// <summary>
    /// Single throws when no set has the name or two share it, so a renamed set fails here.
    /// </summary>
    static Color[] Set(string name) => GameContent.colourSets.Single(s => s.name == name).colours;

    static string Pair((int first, int second, float deltaE) p, string[] names) => $"{names[p.first]}/{names[p.second]}";

    [Theory]
    // The figures players reported against the game's own colours check the method itself.
    [InlineData(Vision.Protanopia, "blue/purple", 6.1f)]
    [InlineData(Vision.Tritanopia, "green/teal", 6.7f)]
    public void TheStandardColoursComeThisCloseUnderTheDeficienciesPlayersReported(Vision vision, string pair, float deltaE)
    {
        // ClosestPair returns the lower index first, so the expected text has one possible order:
        // indexes 4 and 5 give "blue/purple", not "purple/blue".
        var closest = ColourVision.ClosestPair(Set("Standard"), vision);
        Assert.Equal(pair, Pair(closest, _standardNames));
        Assert.Equal(deltaE, MathF.Round(closest.deltaE, 1));
    }

    [Fact]
    public void TheDistinctColoursStayFarApartInEveryVisionReadableUnderWhiteAndApartFromTheBackground()
    {
        var distinct = Set("Distinct");
        foreach (var vision in Enum.GetValues<Vision>())
        {
            // The Standard figure is only printed for comparison; the limits below apply to
            // Distinct.
            var standard = ColourVision.ClosestPair(Set("Standard"), vision);
            var closest = ColourVision.ClosestPair(distinct, vision);
            _output.WriteLine($"{vision,-12}  Standard {Pair(standard, _standardNames),-14} {standard.deltaE,5:0.0}   Distinct {Pair(closest, _distinctNames),-14} {closest.deltaE,5:0.0}");
            Assert.True(closest.deltaE >= 28f, $"{vision}: {Pair(closest, _distinctNames)} only {closest.deltaE:0.0} apart");
            for (int i = 0; i < distinct.Length; i++)
            {
                // The background goes through the same simulated vision as the colour.
                float fromBackground = ColourVision.DeltaE(distinct[i], GameContent.background, vision);
                Assert.True(fromBackground >= 30f, $"{vision}: {_distinctNames[i]} only {fromBackground:0.0} from the background");
            }
        }
        // Contrast takes no vision, so this check runs once, outside the loop over visions.
        for (int i = 0; i < distinct.Length; i++)
        {
            float contrast = ColourVision.Contrast(distinct[i], Color.White);
            _output.WriteLine($"{_distinctNames[i],-7} contrast with white {contrast:0.00}");
            Assert.True(contrast >= 2.8f, $"white on {_distinctNames[i]}: contrast {contrast:0.00}");
        }
    }

    [Fact]
    public void EverySetHasAColourForEveryBarColour()
    {
        Assert.Equal("Standard", GameContent.colourSets[0].name);
        // The very same array, not an equal copy.
        Assert.Same(GameContent.blockColors, GameContent.colourSets[0].colours);
        Assert.All(GameContent.colourSets, set => Assert.Equal(GameContent.blockColors.Length, set.colours.Length));
        Assert.Equal(GameContent.colourSets.Length, GameContent.colourSets.Select(s => s.name).Distinct().Count());
    }

    // Every bar on the board, and the target block, shows its colour index's colour of the set.
    static void AssertShown(GameHarness game, Color[] set)
    {
        var materials = game.Blocks.materials;
        int bars = 0;
        for (int x = 0; x < game.Board.SizeX; x++)
            for (int y = 0; y < game.Board.SizeY; y++)
            {
                var bar = game.Board.BlockAt(x, y);
                // A wide bar is found at each column it covers; only the column equal to its X
                // counts, so it is checked once.
                if (bar == null || bar.X != x) continue;
                // A bar's colour index is the position of its shared material in the list. IndexOf
                // gives -1 for a stranger, which must be caught before it indexes the set.
                int colour = Array.IndexOf(materials, bar.CubeRenderer.SharedMaterial);
                Assert.True(colour >= 0, $"the bar at ({x}, {y}) has no bar colour");
                Assert.Equal(set[colour], bar.CubeRenderer.DrawColor);
                bars++;
            }
        // Without a minimum, an empty board would pass the loop unchecked.
        Assert.True(bars >= 3, "too few bars to tell");
        var target = game.Board.targetBlock!;
        Assert.Equal(set[target.Colour], target.cube!.GetComponent<BoxRenderer>()!.DrawColor);
    }

    [Fact]
    public void TheColoursRowChangesEveryBarAlreadyOnTheBoardAndTheTargetBlockAtOnceAndBack()
    {
        using var game = GameHarness.Ready("[2 4] 8 [16 32 2]", "4 [8 16] . [2 4]");
        var panel = new SettingsPanel(game);
        panel.Open();
        AssertShown(game, Set("Standard"));
        Assert.Equal("Standard", panel.ColourSetName.text);

        panel.Click(panel.Colours);
        AssertShown(game, Set("Distinct"));
        Assert.Equal("Distinct", panel.ColourSetName.text);
        // The fallback of -1 is no set's index, so a key that was not written fails here.
        Assert.Equal(1, game.Scene.preferences.GetInt(SettingsManager.COLOUR_SET_KEY, -1));
        var swatches = Enumerable.Range(0, 6).Select(i => panel.Colours.GameObject.FindChild("swatch" + i)!.GetComponent<UIImage>()!.color);
        Assert.Equal(Set("Distinct"), swatches);

        // New bars take the set too, and so does the next target.
        game.Click(panel.Close);
        game.Board.RaiseRow(false);
        // The raised row must come to rest before its bars are compared.
        Assert.True(game.Settle());
        AssertShown(game, Set("Distinct"));
        game.Board.targetBlock!.ChangeTargetBlock();
        // Waits out the shrink and the regrowth, plus a tenth of a second, so the new target is
        // the one compared.
        game.Seconds(Timings.TargetShrink + Timings.TargetRegrow + 0.1);
        AssertShown(game, Set("Distinct"));

        panel.Open();
        // With two sets, the second click wraps from index 1 back to 0.
        panel.Click(panel.Colours);
        AssertShown(game, Set("Standard"));
        Assert.Equal(0, game.Scene.preferences.GetInt(SettingsManager.COLOUR_SET_KEY, -1));
    }

    [Theory]
    [InlineData(null, "Standard")]
    [InlineData(1, "Distinct")]
    [InlineData(2, "Standard")]
    [InlineData(-1, "Standard")]
    public void TheStoredSetIsOnTheBoardFromTheFirstRowAndANumberWithNoSetMeansTheFirst(int? stored, string shown)
    {
        var store = new MemoryPreferences();
        // The store is filled before the harness is built, because the game takes the set up at
        // start. A null leaves the key absent.
        if (stored is int value) store.SetInt(SettingsManager.COLOUR_SET_KEY, value);
        using var game = new GameHarness(1, store);
        // Read before Settle, so the materials must have the set's colours from the start.
        Assert.Equal(Set(shown), game.Blocks.materials.Select(m => m.BaseColor));
        Assert.Equal(shown, SettingsManager.Instance.CurrentColourSet!.name);
        Assert.True(game.Settle());
        AssertShown(game, Set(shown));
    }
}
