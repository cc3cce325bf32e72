/*
 * Checks the score popup through its whole life: shown, risen, wobbled, faded, held, taken away
 * and shown again. Each test first builds a GameHarness, because the popups come from the
 * EffectManager.Instance of the running game, and then steps game time to compare the popup's
 * label and transform with expected values. Some tests reach a popup by playing a real move,
 * others call ShowEffect and then Show on its PointEffectController directly. The reuse test
 * compares a returned popup with a freshly instantiated one through ReuseFingerprint.
 */
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Presentation;

namespace Slidefall.Tests.Game;

public class PopupsTests
{
    static readonly Color _template = Color.FromBytes(255, 240, 150);

    /// <summary>
    /// Single throws unless exactly one popup is shown, so this lookup also checks that a merge
    /// shows no second one.
    /// </summary>
    static GameObject OnlyPopup(GameHarness game) => game.ShownPopups().Single().GameObject;

    [Fact]
    public void MergePopupRisesWobblesFadesThenHoldsUntilItIsTakenAway()
    {
        using var game = GameHarness.Ready("4 4 . . . 2");
        double burst = BoardFixture.Move(game, 5, 0, 0f) + Timings.MergeBurst;
        game.RunTo(burst);
        var popup = OnlyPopup(game);
        var label = popup.GetComponent<TextLabel>()!;
        Assert.Equal("+8", label.text);
        Assert.Equal(_template, label.color);
        Assert.Equal(new Vector3(0f, 0.5f, -0.6f), popup.Transform.Position);

        float maxTurn = 0f;
        // The small tolerance keeps rounding in the summed frame times from adding a frame past
        // the one-second mark.
        while (game.Time < burst + 1.0 - 1e-9)
        {
            game.Frames(1);
            double t = game.Time - burst;
            // For a turn about z alone, the quaternion's Z is the sine of half the angle: 20
            // degrees gives sin(10°), about 0.174. That is why the bounds below divide by 360 and
            // not 180.
            float turn = MathF.Abs(popup.Transform.LocalRotation.Z);
            if (t < 0.5 - 1e-9) Assert.Equal(0f, turn);
            else maxTurn = MathF.Max(maxTurn, turn);
            // Opacity must stay full for the first two thirds of the second, so the whole fade
            // falls in the last third.
            if (t < 2.0 / 3.0 - 1e-3) Assert.Equal(1f, label.color.a);
            Assert.InRange(popup.Transform.Position.Y, 0.5f, 1.5f);
            Assert.Equal(0f, popup.Transform.Position.X);
        }
        // The wobble is about z only, up to 20 degrees.
        Assert.InRange(maxTurn, MathF.Sin(2f * MathF.PI / 360f), MathF.Sin(20.5f * MathF.PI / 360f));
        Assert.Equal(1.5f, popup.Transform.Position.Y, 4);
        Assert.Equal(0f, label.color.a);
        // Comparing the whole colour shows that the fade changes only alpha and leaves red, green
        // and blue as they were.
        Assert.Equal(_template.WithAlpha(0f), label.color);
        Assert.Equal(Quaternion.Identity, popup.Transform.LocalRotation);

        game.RunBefore(burst + 2.0);
        Assert.True(popup.ActiveInHierarchy);
        Assert.Equal(1.5f, popup.Transform.Position.Y, 4);
        Assert.Equal(Quaternion.Identity, popup.Transform.LocalRotation);
        game.RunTo(burst + 2.0);
        Assert.Empty(game.ShownPopups());
        Assert.False(popup.ActiveInHierarchy);
    }

    /// <summary>
    /// The amount is 3000 in every case, so only the colour argument can account for the grey.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void OnlyColourOneTurnsThePopupGrey(int colour, bool grey)
    {
        using var game = GameHarness.Ready();
        var popup = EffectManager.Instance.ShowEffect(1, Vector3.Zero, 2f);
        popup.GetComponent<PointEffectController>()!.Show(3000, 1f, colour);
        var label = popup.GetComponent<TextLabel>()!;
        Assert.Equal("+3000", label.text);
        Assert.Equal(grey ? new Color(150f / 255f, 150f / 255f, 150f / 255f, 1f) : _template, label.color);
    }

    [Fact]
    public void ShowingZeroLeavesThePopupAsTheTemplateMadeIt()
    {
        using var game = GameHarness.Ready();
        var popup = EffectManager.Instance.ShowEffect(1, new Vector3(1f, 2f, -0.6f), 2f);
        var label = popup.GetComponent<TextLabel>()!;
        string text = label.text;
        int routines = game.Scene.RoutineCount;

        // Colour 1 would turn the label grey, so an unchanged colour below shows that a zero
        // amount skips the colouring as well as the text and the animation.
        popup.GetComponent<PointEffectController>()!.Show(0, 1f, 1);

        Assert.Equal(text, label.text);
        Assert.Equal(_template, label.color);
        Assert.Equal(routines, game.Scene.RoutineCount);
        Assert.Equal(0, game.Scene.tweens.CountFor(popup.Transform));
        // Longer than the one-second rise, so any movement or fade that had been started would
        // show by now.
        game.Seconds(1.5);
        Assert.Equal(new Vector3(1f, 2f, -0.6f), popup.Transform.Position);
        Assert.Equal(_template, label.color);
    }

    /// <summary>What a popup looks like the moment its template has made it; where it stands is set by whoever shows it.</summary>
    static string New(GameHarness game)
    {
        var fresh = game.Scene.Instantiate(EffectManager.Instance.effects[1], new Vector3(7f, 7f, 7f));
        // The fingerprint must be taken before Destroy, and it omits the root position because (7,
        // 7, 7) is only a place to put the copy.
        string print = ReuseFingerprint.Of(fresh, withRootPosition: false);
        game.Scene.Destroy(fresh);
        return print;
    }

    // A merge's popup risen, wobbled and faded; the target's reward also grey, larger and left-aligned.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APopupTakenAwayIsKeptAsItsTemplateMakesItAndShownAgainAsNew(bool targetReward)
    {
        using var game = targetReward
            ? LevelUpTests.Played("64 . . . . .", "16 . . . . 8", "[2 4] . . . .")
            : GameHarness.Ready("4 4 . . . 2");
        // The reward shows when the target lands, after the fall that asks for the level-up; a merge's popup at its burst.
        double shown = targetReward
            ? BoardFixture.Move(game, 5, 1, 0f) + Timings.Fall(1) + Timings.TargetFlight
            : BoardFixture.Move(game, 5, 0, 0f) + Timings.MergeBurst;
        game.RunTo(shown);
        var popup = Assert.Single(game.ShownPopups()).GameObject;
        var label = popup.GetComponent<TextLabel>()!;
        Assert.Equal(targetReward ? "+3000" : "+8", label.text);
        game.RunTo(shown + 1.0);
        // The popup is now invisible and raised, so the later match with a new one proves a real
        // reset.
        Assert.Equal(0f, label.color.a);

        game.RunTo(shown + 2.0);
        var effects = EffectManager.Instance;
        Assert.True(popup.IsAlive());
        Assert.False(popup.ActiveSelf);
        Assert.Same(effects.Transform, popup.Transform.Parent);
        // The fingerprint leaves out the root's parent and active flag, so a parked, inactive
        // popup can equal a fresh one. It also counts work under way, so a leftover routine or
        // tween would differ.
        Assert.Equal(New(game), ReuseFingerprint.Of(popup, withRootPosition: false));

        var again = effects.ShowEffect(1, new Vector3(1f, 2f, -0.6f), 2f);
        Assert.Same(popup, again);
        // Compared before Show is called, since Show changes the text.
        Assert.Equal(New(game), ReuseFingerprint.Of(again, withRootPosition: false));
        again.GetComponent<PointEffectController>()!.Show(16, 1f, 0);
        Assert.Equal("+16", label.text);
        Assert.Equal(_template, label.color);
        // After the target reward, which is larger and left-aligned, these two checks catch
        // styling carried over into an ordinary popup.
        Assert.Equal(6f, label.fontSize);
        Assert.Equal(TextAlign.Center, label.align);
    }
}

