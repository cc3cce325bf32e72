/*
 * Checks what the screen shows as the score, the best and the level change: the opening state, the
 * failure panel, a retry and the queue of level-up captions. The tests set Levels.Score, lose the
 * game or click the retry button, then read texts, active flags, scales and colours from game.UI.
 * A stored best has to be in the MemoryPreferences before the harness is built, because the screen
 * keeps the best as it stood when the game began. Animations are checked by running the clock to
 * chosen moments.
 */
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

public class InterfaceTests
{
    [Fact]
    public void CanvasStartsInThePlayingState()
    {
        var store = new MemoryPreferences();
        store.SetInt("highestScore", 420);
        using var game = new GameHarness(1, store);
        var ui = game.UI;
        Assert.True(ui.pointUi!.ActiveSelf);
        Assert.True(ui.levelUpUi!.ActiveSelf);
        Assert.False(ui.failedUi!.ActiveSelf);
        Assert.False(ui.shadowImg!.GameObject.ActiveSelf);
        Assert.Equal(10, ui.levelUpTexts.Length);
        Assert.All(ui.levelUpTexts, caption =>
        {
            Assert.False(caption.GameObject.ActiveSelf);
            // Hidden captions are transparent too, so a fade-in starts from zero and does not
            // flash at full strength.
            Assert.Equal(0f, caption.color.a);
        });
        Assert.Equal("Level 1", ui.levelNumText!.text);
        Assert.Equal("420", ui.highPointText!.Text);
        Assert.Equal("0", ui.gamePointText!.Text);
    }

    [Theory]
    // First game ever, lost with nothing: counts as a new best.
    [InlineData(0, 0, "0", true, false)]
    [InlineData(500, 100, "500", false, false)]
    // Equal to the best at the start of the game: a new best too, though not said to be one.
    [InlineData(500, 500, "500", true, false)]
    [InlineData(500, 800, "800", true, true)]
    [InlineData(0, 40, "40", true, true)]
    public void FailurePanelShowsTheScoreAndPulsesOneOfItsTwoElements(int storedBest, int score, string bestText, bool newBest, bool saysNewBest)
    {
        var store = new MemoryPreferences();
        store.SetInt("highestScore", storedBest);
        using var game = GameHarness.Ready(1, store);
        var ui = game.UI;
        game.Levels.Score = score;
        // Starting the game has its own report, so the list is emptied to leave only what the loss
        // sends.
        game.analytics.reports.Clear();

        // Lose runs first, as part of the argument, and the time it returns is the base for the
        // panel's delay.
        game.RunTo(game.Lose() + Timings.FailurePanel);

        Assert.Equal(new[] { "finished false " + score + " 1" }, game.analytics.reports);
        Assert.True(ui.failedUi!.ActiveSelf);
        Assert.True(ui.shadowImg!.GameObject.ActiveSelf);
        Assert.False(ui.pointUi!.ActiveSelf);
        Assert.False(ui.levelUpUi!.ActiveSelf);
        Assert.Equal(score.ToString(), ui.scoreText!.Text);
        // The panel shows the larger of the stored best and the score: 500 and 100 give 500, 500
        // and 800 give 800.
        Assert.Equal(bestText, ui.bestScoreText!.Text);
        // "New best!" in place of the caption "BEST" when the best was passed.
        Assert.Equal(saysNewBest, ui.newBestCaption!.GameObject.ActiveInHierarchy);
        Assert.Equal(!saysNewBest, ui.failedBestCaption!.GameObject.ActiveInHierarchy);
        Assert.Equal("New best!", ui.newBestCaption.text);

        // A score that reaches the stored best makes the score pulse, otherwise the button does.
        // At 500 against 500 the score pulses while the caption still reads "BEST", because the
        // caption needs the best to be passed.
        var pulsing = newBest ? ui.scoreUi!.Transform : ui.failedBtnImg!.Transform;
        var still = newBest ? ui.failedBtnImg!.Transform : ui.scoreUi!.Transform;
        // The pulse starts at 0.9 in the frame the panel opens, reaches 1.1 after one second and
        // is back at 0.9 after two.
        Assert.Equal(new Vector3(0.9f), pulsing.LocalScale);
        Assert.Equal(Vector3.One, still.LocalScale);
        // A scale of one could also be a moment in a pulse, so the other element must have no
        // tween either.
        Assert.Equal(0, game.Scene.tweens.CountFor(still));
        game.Seconds(1);
        Near.Equal(new Vector3(1.1f), pulsing.LocalScale, 2);
        game.Seconds(1);
        Near.Equal(new Vector3(0.9f), pulsing.LocalScale, 2);
        Assert.Equal(Vector3.One, still.LocalScale);
    }

    [Fact]
    public void TheScoreIsAValueTheScreenListensToAndTheBestIsMeasuredAsItStoodAtTheStart()
    {
        var store = new MemoryPreferences();
        store.SetInt("highestScore", 500);
        using var game = GameHarness.Ready(1, store);
        var ui = game.UI;
        var bests = new List<int>();
        // Collects each value the best announces, so both a missing and a superfluous notice would
        // show.
        game.Levels.HighestScore.Changed += bests.Add;

        // 300 is below the stored 500, so the score text changes and the best stays silent.
        game.Levels.Score = 300;
        Assert.Equal("300", ui.gamePointText!.Text);
        Assert.Empty(bests);
        game.Levels.Score = 700;
        Assert.Equal("700", ui.gamePointText.Text);
        Assert.Equal(new[] { 700 }, bests);
        Assert.Equal(700, game.Levels.BestScore);
        // The score panel keeps the best as this game began with.
        Assert.Equal("500", ui.highPointText!.Text);
        Assert.Equal(500, ui.BestAtGameStart);

        // Nothing reads the panel back: whatever it shows, the fail panel compares with the number kept.
        ui.highPointText.Value = 99_999;
        // 400 is under the running best of 700, so no second notice is sent.
        game.Levels.Score = 400;
        Assert.Equal(new[] { 700 }, bests);
        game.RunTo(game.Lose() + 0.1);
        // The comparison is 400 against the 500 kept from the start, not the 700 reached since nor
        // the 99,999 written into the text. The larger is 500, and as 400 falls short of it the
        // button pulses.
        Assert.Equal("500", ui.bestScoreText!.Text);
        Assert.Equal(new Vector3(0.9f), ui.failedBtnImg!.Transform.LocalScale);
    }

    [Fact]
    public void FailurePanelShownTwiceReportsTwiceAndRestartsThePulse()
    {
        using var game = GameHarness.Ready();
        var ui = game.UI;
        game.Levels.Score = 0;
        game.analytics.reports.Clear();
        ui.ShowFailedUi(0);
        // Runs into the middle of the pulse, so that the second call has a changed scale to put
        // back.
        game.Seconds(0.5);
        Assert.NotEqual(new Vector3(0.9f), ui.scoreUi!.Transform.LocalScale);

        ui.ShowFailedUi(0);
        Assert.Equal(new Vector3(0.9f), ui.scoreUi.Transform.LocalScale);
        // The second call has to end the first pulse. Two tweens on one transform would both write
        // its scale.
        Assert.Equal(1, game.Scene.tweens.CountFor(ui.scoreUi.Transform));
        Assert.Equal(new[] { "finished false 0 1", "finished false 0 1" }, game.analytics.reports);
        Assert.True(ui.failedUi!.ActiveSelf);
        Assert.False(ui.pointUi!.ActiveSelf);
    }

    [Fact]
    public void RetryStartsANewRunAtLevelOneAndKeepsTheBest()
    {
        using var game = LevelUpTests.Played();
        var ui = game.UI;
        game.RunTo(LevelUpTests.LevelUpPass(game, 64) + Timings.TargetFlight);
        // The level-up pass may leave merges and falls running, and the level and the best are
        // read only once these have ended.
        Assert.True(game.Settle());
        Assert.Equal("Level 2", ui.levelNumText!.text);
        int best = game.Levels.BestScore;
        Assert.True(best >= 3000);
        // The board and camera are held from before the retry: the board must be replaced by
        // another object, while this same camera must be put back as it was.
        var oldBoard = game.Board;
        var camera = game.Scene.MainCamera!;
        game.RunTo(game.Lose() + 0.1);
        game.analytics.reports.Clear();

        // The checks down to the camera follow the click without further waiting, so the reset
        // cannot lean on a later animation.
        game.Click(ui.failedBtn!);

        Assert.Equal(0, game.Levels.Score);
        Assert.Equal("0", ui.gamePointText!.Text);
        Assert.Equal(best.ToString(), ui.highPointText!.Text);
        Assert.Equal(best, game.Levels.BestScore);
        Assert.Equal(0, game.Game.state.levelIndex);
        Assert.Equal("Level 1", ui.levelNumText.text);
        Assert.False(ui.failedUi!.ActiveSelf);
        Assert.False(ui.shadowImg!.GameObject.ActiveSelf);
        Assert.True(ui.pointUi!.ActiveSelf);
        Assert.True(ui.levelUpUi!.ActiveSelf);
        Assert.Equal(new[] { "started 1" }, game.analytics.reports);
        Assert.False(oldBoard.IsAlive());
        Assert.NotSame(oldBoard, game.Board);
        // The new board has the starting size of 6 by 7 with no growth, whatever the lost run had
        // reached.
        Assert.Equal((6, 7, 0), (game.Board.SizeX, game.Board.SizeY, game.Board.GrownBy));
        Assert.Equal(60f, camera.fieldOfView);
        Assert.Equal(Slidefall.Game.Presentation.CameraManager.Instance.FramedPosition, camera.Transform.LocalPosition);

        // The state stays closed while the new board's rows rise, until its cascade ends.
        Assert.Equal(GameProcess.Failed, game.Game.Process);
        // Stops half a step after the last rise, when the rows are up but the opening cascade has
        // not ended.
        game.RunTo(game.Time + 2 * Timings.StartRowInterval + Timings.StepAfterRise / 2);
        Assert.Equal(GameProcess.Failed, game.Game.Process);
        Assert.True(game.RunUntil(() => game.Game.Process == GameProcess.Gaming));
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
    }

    [Fact]
    public void LevelUpCaptionsRotateFadeInHoldAndOutAndQueueOneAfterAnother()
    {
        using var game = GameHarness.Ready();
        var ui = game.UI;
        var order = new List<int>();
        double t0 = game.Time;
        // Eleven calls on ten captions. The index moves on before it is used, so the first call
        // takes caption 1, the tenth wraps to 0 and the eleventh queues caption 1 a second time.
        for (int i = 0; i < 11; i++)
        {
            ui.ShowLevelUpText();
            order.Add(ui.LevelUpIndex);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 0, 1 }, order);
        // The first shows; the others wait their turn, never drawn over it.
        Assert.Equal(10, ui.WaitingCaptions);
        Assert.Single(ui.levelUpTexts, c => c.GameObject.ActiveSelf);

        var caption = ui.levelUpTexts[1];
        Assert.True(caption.GameObject.ActiveSelf);
        // Measured from the first call, the caption is half visible at 0.25 s, full at 0.5 s and
        // still full at 1.0 s, half gone at 1.75 s and switched off at 2.5 s.
        game.RunTo(t0 + 0.25);
        Assert.Equal(0.5f, caption.color.a, 2);
        game.RunTo(t0 + 0.5);
        Assert.Equal(1f, caption.color.a, 3);
        game.RunTo(t0 + 1.0);
        Assert.Equal(1f, caption.color.a, 3);
        game.RunTo(t0 + 1.75);
        Assert.Equal(0.5f, caption.color.a, 2);
        Assert.False(ui.levelUpTexts[2].GameObject.ActiveSelf);
        // Stops just short of the end, so that the caption is seen to last its whole time.
        game.RunBefore(t0 + 2.5);
        Assert.True(caption.GameObject.ActiveSelf);
        game.RunTo(t0 + 2.5);
        Assert.Equal(0f, caption.color.a);
        // The next takes its place as it goes, and so on, one at a time.
        var next = ui.levelUpTexts[2];
        Assert.True(next.GameObject.ActiveSelf);
        Assert.Equal(9, ui.WaitingCaptions);
        game.RunTo(t0 + 2.5 + 0.25);
        Assert.Equal(0.5f, next.color.a, 2);
        // The ten captions left take 2.5 s each, which is 150 frames, and ten more frames pass the
        // end of the last. Checking after each frame would catch an overlap at any handover.
        for (int step = 0; step < 10 * 150 + 10; step++)
        {
            game.Frames(1);
            Assert.True(ui.levelUpTexts.Count(c => c.GameObject.ActiveSelf) <= 1);
        }
        Assert.Equal(0, ui.WaitingCaptions);
    }
}
