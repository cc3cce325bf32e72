using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

/// <summary>The game played with a gamepad through the engine's input, as the keyboard plays it.</summary>
public class GamepadPlayTests
{
    // [4 2] at (1, 2) is the first bar that can slide and goes from column 0 to 3.
    static readonly string[] _board =
    {
        ". [4 2] . . 16",
        "8 [32 16] . 64 128",
        "[2 4 8] [16 2 4]",
    };

    sealed class Pad
    {
        readonly GameHarness _game;
        readonly GamepadInput _input = new();

        public Pad(GameHarness game) => _game = game;

        /// <summary>Holds <paramref name="state"/> for <paramref name="frames"/> frames, then lets go for one.</summary>
        public void Press(PadState state, int frames = 3)
        {
            for (int i = 0; i < frames; i++) Frame(state);
            Frame(default);
        }

        public void Frame(PadState state)
        {
            _input.Feed(_game.Scene.input, state, GameClock.FIXED_FRAME_SECONDS);
            _game.Frames(1);
        }
    }

    [Fact]
    public void TheDPadChoosesAndSlidesABarAndADropsItAsTheArrowsAndEnterDo()
    {
        string keyed;
        using (var keys = GameHarness.Ready(_board))
        {
            keys.KeysOneByOne("Down Right Right Enter");
            Assert.True(keys.Settle());
            keyed = string.Join("\n", BoardFixture.Describe(keys.Board));
        }

        using var game = GameHarness.Ready(_board);
        var pad = new Pad(game);
        pad.Press(new PadState(PadButtons.Down));
        Assert.Equal((1, 2), (game.Keyboard.Chosen!.X, game.Keyboard.Chosen!.Y));
        pad.Press(new PadState(PadButtons.Right));
        pad.Press(new PadState(PadButtons.Right));
        pad.Press(new PadState(PadButtons.A));
        Assert.True(game.Settle());
        Assert.Equal(1, game.Game.stats.moves);
        Assert.Equal(keyed, string.Join("\n", BoardFixture.Describe(game.Board)));
    }

    [Fact]
    public void TheStickHeldSlidesOnAtTheRepeatRateAndStopsWhereTheBarMust()
    {
        using var game = GameHarness.Ready(_board);
        var pad = new Pad(game);
        pad.Press(new PadState(PadButtons.None, 0f, 0.9f));
        var bar = game.Keyboard.Chosen!;
        // Held right for a second: the bar goes on to the 16 at column 4 and stops at 3.
        for (int i = 0; i < 60; i++) pad.Frame(new PadState(PadButtons.None, 0.95f, 0.1f));
        pad.Frame(default);
        Assert.Equal(3, game.Keyboard.ChosenColumn);
        // A stick drifting inside its dead zone moves nothing.
        for (int i = 0; i < 60; i++) pad.Frame(new PadState(PadButtons.None, -0.3f, 0.2f));
        Assert.Equal(3, game.Keyboard.ChosenColumn);
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
    }

    [Theory]
    [InlineData(PadButtons.B)]
    [InlineData(PadButtons.Start)]
    public void BOrStartOpensTheMenuAndClosesItAndTheDPadAndAWorkItsButtons(PadButtons button)
    {
        using var game = GameHarness.Ready(_board);
        var pad = new Pad(game);
        pad.Press(new PadState(button));
        Assert.True(game.Menu.IsOpen(game.Menu.menuPanel));
        Assert.True(game.Scene.pause.IsPaused);
        pad.Press(new PadState(button));
        Assert.False(game.Menu.IsOpen(game.Menu.menuPanel));

        // The ring starts on Resume; A presses it.
        pad.Press(new PadState(button));
        pad.Press(new PadState(PadButtons.A));
        game.Frames(2);
        Assert.False(game.Menu.IsOpen(game.Menu.menuPanel));
        Assert.False(game.Scene.pause.IsPaused);
    }
}
