/*
 * Plays whole games through GameHarness to check the settings panel from the player's side: it
 * opens and closes over a running game, it takes presses that would otherwise reach the board, and
 * its vibration button, off overlay and stored switch agree. Each test builds its own harness,
 * finds the controls through SettingsPanel or game.UI, clicks them, then compares the screen with
 * VibratorManager and the preferences. A stored value has to be in place before the harness is
 * built, because the game reads it while starting.
 */
using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Game.Core;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Audio;

public class SettingsPanelTests
{
    [Fact]
    public void TheSettingsButtonOpensThePanelAndCloseHidesIt()
    {
        using var game = GameHarness.Ready();
        var panel = new SettingsPanel(game);
        Assert.False(game.UI.settingUi!.ActiveSelf);

        panel.Open();
        Assert.True(game.UI.settingUi.ActiveSelf);
        // Open over a settled board: the game goes on underneath.
        Assert.Equal(GameProcess.Gaming, game.Game.Process);

        game.Click(panel.Close);
        Assert.False(game.UI.settingUi.ActiveSelf);
    }

    [Fact]
    public void ThePanelKeepsPressesOffTheBoardWhileItIsUp()
    {
        using var game = GameHarness.Ready("2 . . . . 4");
        var panel = new SettingsPanel(game);
        // The point is worked out before the panel opens and serves both presses, so the panel is
        // the only difference between them.
        var at = game.ScreenOf(game.Board.BlockAt(0, 0)!.Transform.Position + new System.Numerics.Vector3(0f, 0f, -0.5f));
        panel.Open();
        game.host.Press(at);
        game.Frames(1);
        Assert.Null(game.Scene.input.PressedCollider);
        game.host.Release(at);
        game.Frames(1);

        // The same press with the panel closed must hit a collider. Without this half, the null
        // above could just mean that the point missed the block.
        game.Click(panel.Close);
        game.host.Press(at);
        game.Frames(1);
        Assert.NotNull(game.Scene.input.PressedCollider);
        game.host.Release(at);
        game.Frames(1);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void TheOffOverlayShowsExactlyWhenVibrationIsOff(int? stored, bool overlay)
    {
        var store = new MemoryPreferences();
        // Null leaves the key unwritten, which stands for a fresh install and must behave like a
        // stored 1.
        if (stored is int value) store.SetInt(VibratorManager.VIBRATOR_ENABLE_KEY, value);
        using var game = new GameHarness(1, store);
        Assert.Equal(overlay, game.UI.vibrationOffOverlay!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheVibrationToggleFlipsItsOverlayAndTheSwitchOncePerClickWithoutATap()
    {
        var vibrator = new RecordingVibrator();
        using var game = new GameHarness(vibrator: vibrator);
        var panel = new SettingsPanel(game);
        panel.Open();
        var ban = game.UI.vibrationOffOverlay!.GameObject;

        game.Click(game.UI.vibrationButton!);
        Assert.False(VibratorManager.VibratorEnable);
        Assert.True(ban.ActiveSelf);
        // The default of 99 tells a key that was never written from a stored 0.
        Assert.Equal(0, game.Scene.preferences.GetInt(VibratorManager.VIBRATOR_ENABLE_KEY, 99));

        game.Click(game.UI.vibrationButton!);
        Assert.True(VibratorManager.VibratorEnable);
        Assert.False(ban.ActiveSelf);
        Assert.Equal(1, game.Scene.preferences.GetInt(VibratorManager.VIBRATOR_ENABLE_KEY, 99));
        Assert.Empty(vibrator.Vibrations);
    }

    [Fact]
    public void TheOffOverlayFollowsASwitchMadeElsewhere()
    {
        using var game = new GameHarness();
        var ban = game.UI.vibrationOffOverlay!.GameObject;
        VibratorManager.Switch();
        Assert.True(ban.ActiveSelf);
        new SettingsPanel(game).Open();
        game.Click(game.UI.vibrationButton!);
        Assert.True(VibratorManager.VibratorEnable);
        Assert.False(ban.ActiveSelf);
        // Setting the property directly must reach the overlay as well, with no click and no frame
        // run in between.
        VibratorManager.VibratorEnable = false;
        Assert.True(ban.ActiveSelf);
    }
}
