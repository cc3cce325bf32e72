/*
 * Checks that merges and row breaks on the board reach the vibrator at the right game time and the
 * right number of times. Each test starts a GameHarness on a small layout with a RecordingVibrator
 * behind it, sets off one board event, runs game time to a chosen moment and counts the recorded
 * lines. The stored switch goes in through MemoryPreferences, so the same event is checked with
 * vibration on and off.
 */
using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Audio;

public class BoardVibrationTests
{
    /// <summary>
    /// Compared with RecordingVibrator's lines as whole text, duration then strength, so a changed
    /// strength in the game counts as zero here.
    /// </summary>
    const string MEDIUM = "createOneShot 40 120";
    const string SELECTION = "createOneShot 20 40";

    static GameHarness Game(RecordingVibrator vibrator, int? stored, string model = "headless", params string[] rows)
    {
        var store = new MemoryPreferences();
        // With null the key stays missing, so the game uses its own default.
        if (stored is int value) store.SetInt(VibratorManager.VIBRATOR_ENABLE_KEY, value);
        var game = GameHarness.Ready(new GameHarness(1, store, vibrator: vibrator, deviceModel: model), rows);
        // Drops whatever was recorded while the game got ready, so the counts start at the tested
        // event.
        vibrator.calls.Clear();
        return game;
    }

    [Theory]
    [InlineData(null, "headless", "4 4 . . . 2", 1)]
    // Two groups in one pass: one vibration each, at the same moment.
    [InlineData(null, "headless", "2 2 . 4 4 16", 2)]
    // A tablet has no toggle but still follows the stored switch.
    [InlineData(null, "iPad13,1", "4 4 . . . 2", 1)]
    [InlineData(0, "headless", "4 4 . . . 2", 0)]
    public void EveryMergeBurstVibratesOnceWhenTheSwitchIsOn(int? stored, string model, string row, int vibrations)
    {
        var vibrator = new RecordingVibrator();
        using var game = Game(vibrator, stored, model, row);
        double t0 = BoardFixture.Move(game, 5, 0, 0f);

        game.RunBefore(t0 + Timings.MergeBurst);
        Assert.DoesNotContain(MEDIUM, vibrator.calls);
        game.RunTo(t0 + Timings.MergeBurst);
        Assert.Equal(vibrations, vibrator.calls.Count(c => c == MEDIUM));
        // Counts effects of every strength, so a stray extra vibration fails here too.
        Assert.Equal(vibrations, vibrator.calls.Count(c => c == "vibrate effect"));
    }

    [Theory]
    [InlineData(null, 3)]
    [InlineData(0, 0)]
    public void ARowBreakVibratesOncePerColumnThatHoldsABar(int? stored, int vibrations)
    {
        var vibrator = new RecordingVibrator();
        // Bars start in columns 0, 2 and 4; column 0 holds two, cleared in the same moment.
        using var game = Game(vibrator, stored, "headless",
            "2 . . . . .",
            "4 . [8 16] 2 .",
            "16 . 2 . 8 .");
        var board = game.Board;
        double t0 = game.Time;
        board.BreakBottomRows(2);

        game.RunTo(t0 + Timings.RocketPerColumn);
        Assert.Equal(vibrations == 0 ? 0 : 1, vibrator.calls.Count(c => c == SELECTION));
        // Half a column past the full sweep, when each column has been reached; several bars in
        // one column still count once.
        game.RunTo(t0 + Timings.Rocket(board.SizeX) + Timings.RocketPerColumn / 2);
        Assert.Equal(vibrations, vibrator.calls.Count(c => c == SELECTION));
        // The limiter follows the last cleared column, switched on or off.
        Assert.Equal((float)(t0 + Timings.Rocket(5)), VibratorManager.LastTriggerTime, 3);
    }
}
