/*
 * Checks the two stores that reuse effects: EffectPool, which queues sparkles made in advance, and
 * EffectManager, which shows an effect by template index and keeps finished ones idle. Both hand
 * out an active object and, once its time is up on the game clock, take it back hidden under their
 * own Transform. Both are reached through static instances, so a harness has to be built before
 * they are used. Tests of timing run frames up to the due moment and then past it.
 */
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Presentation;

namespace Slidefall.Tests.Game;

public class EffectsTests
{
    /// <summary>
    /// Queued sparkles are parked here. The tests compare with it both at the start and after a
    /// hand-back.
    /// </summary>
    static readonly Vector3 _rest = new(100f, 100f, 100f);

    [Fact]
    public void PoolMakesSixtyFourSparklesAtStartInactiveAndOutOfView()
    {
        // Built without Ready, so the pool is seen before any frame has run and before a merge can
        // take a sparkle.
        using var game = new GameHarness();
        var pool = EffectPool.poolInstance!;
        Assert.Single(pool.objectPool);
        Assert.Equal(64, pool.QueuedCount(0));
        Assert.All(pool.objectPool[0], sparkle =>
        {
            Assert.False(sparkle.ActiveSelf);
            Assert.Same(pool.Transform, sparkle.Transform.Parent);
            Assert.Equal(_rest, sparkle.Transform.Position);
            Assert.NotNull(sparkle.GetComponent<ParticleBurst>());
        });
    }

    [Fact]
    public void SixtyFifthSparkleIsMadeOnDemandAndKeptAfterwards()
    {
        using var game = GameHarness.Ready();
        var pool = EffectPool.poolInstance!;
        Assert.Equal(64, pool.QueuedCount(0));
        // A snapshot of the instances made at the start, needed to tell them from one made on
        // demand once the queue has been emptied.
        var queued = pool.objectPool[0].ToHashSet();

        var taken = new List<GameObject>();
        // One more than the queue holds. The x of each position is its index, so the last sparkle
        // can be checked at x 64.
        for (int i = 0; i < 65; i++) taken.Add(pool.Get(new Vector3(i, 1f, -0.5f), 0, 1f));
        Assert.Equal(65, taken.Distinct().Count());
        Assert.All(taken.Take(64), s => Assert.Contains(s, queued));
        Assert.DoesNotContain(taken[64], queued);
        Assert.All(taken, s => Assert.True(s.ActiveSelf));
        Assert.Equal(new Vector3(64f, 1f, -0.5f), taken[64].Transform.Position);
        Assert.Equal(0, pool.QueuedCount(0));

        // Each was taken for one second, so all are due back by now, and the queue has grown for
        // good from 64 to 65.
        game.Seconds(1);
        Assert.Equal(65, pool.QueuedCount(0));
        Assert.All(taken, s =>
        {
            Assert.True(s.IsAlive());
            Assert.False(s.ActiveSelf);
            Assert.Equal(_rest, s.Transform.Position);
        });

        // Sixty-five out at once again: all come from the queue now.
        var again = new List<GameObject>();
        for (int i = 0; i < 65; i++) again.Add(pool.Get(Vector3.Zero, 0, 1f));
        // Compared as sets, since only the identity of the sparkles matters here and not the order
        // in which they come out.
        Assert.Equal(taken.ToHashSet(), again.ToHashSet());
    }

    [Fact]
    public void SparkleMovedUnderAnotherObjectComesBackUnderThePool()
    {
        using var game = GameHarness.Ready();
        var pool = EffectPool.poolInstance!;
        var sparkle = pool.Get(new Vector3(1f, 2f, -0.9f), 0, 1f);
        // The taker changes both size and parent, and the hand-back has to undo both or the next
        // taker would inherit them.
        sparkle.Transform.LocalScale *= 0.5f;
        sparkle.Transform.SetParent(game.Levels.currentLevel!.Transform, true);

        // Stops at the last frame before the second is up, so the single frame run below is the
        // one that brings the sparkle back.
        game.RunBefore(game.Time + 1.0);
        Assert.True(sparkle.ActiveSelf);
        game.Seconds(1.0 / 60.0);
        Assert.Same(pool.Transform, sparkle.Transform.Parent);
        Assert.False(sparkle.ActiveSelf);
        Assert.Equal(_rest, sparkle.Transform.Position);
        // A taker's shrink does not outlive its use: the next taker gets the sparkle at full size.
        Assert.Equal(1f, sparkle.Transform.LocalScale.X, 4);
        Assert.Equal(64, pool.QueuedCount(0));
    }

    [Fact]
    public void HandBacksOfGoneOrAlreadyQueuedSparklesDoNothing()
    {
        using var game = GameHarness.Ready();
        var pool = EffectPool.poolInstance!;

        // Negative time: the taker hands it back.
        var kept = pool.Get(Vector3.Zero, 0, -1f);
        // Handed back at once, then found already queued by its delayed hand-back.
        var early = pool.Get(Vector3.Zero, 0, 1f);
        // The one-second hand-back from Get is still pending after this, and must find the sparkle
        // queued already.
        pool.Remove(early, 0);
        // Destroyed while out.
        var destroyed = pool.Get(Vector3.Zero, 0, 1f);
        game.Scene.Destroy(destroyed);
        // Runs past the one-second mark, so the pending hand-backs of both the early and the
        // destroyed sparkle have come due.
        game.Seconds(1.1);

        Assert.True(kept.ActiveSelf);
        Assert.DoesNotContain(kept, pool.objectPool[0]);
        // A second entry for the same sparkle would let two takers hold it at once.
        Assert.Equal(1, pool.objectPool[0].Count(s => s == early));
        Assert.DoesNotContain(destroyed, pool.objectPool[0]);
        // Three of the 64 were taken and only the early one came back: 64 - 3 + 1 = 62.
        Assert.Equal(62, pool.QueuedCount(0));

        // A queued instance destroyed meanwhile is replaced by a new one when it comes up.
        var front = pool.objectPool[0].Peek();
        game.Scene.Destroy(front);
        var replacement = pool.Get(Vector3.One, 0, 1f);
        Assert.NotSame(front, replacement);
        Assert.True(replacement.IsAlive() && replacement.ActiveSelf);
        Assert.Equal(Vector3.One, replacement.Transform.Position);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(-1, false)]
    public void EffectIndexIsClampedToTheTemplates(int index, bool popup)
    {
        using var game = GameHarness.Ready();
        var effects = EffectManager.Instance;
        // There are two templates, so 7 is pulled down to 1, the popup, and -1 up to 0, the
        // particle burst.
        var effect = effects.ShowEffect(index, new Vector3(1f, 2f, -0.6f), 2f);
        Assert.Equal(popup, effect.GetComponent<PointEffectController>() != null);
        Assert.Equal(!popup, effect.GetComponent<ParticleBurst>() != null);
        Assert.Null(effect.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, -0.6f), effect.Transform.Position);
        Assert.Equal(effects.Transform.Rotation, effect.Transform.Rotation);
    }

    [Fact]
    public void EffectShowsForItsTimeThenIsKeptForTheNextOrStaysWhenTheTimeIsZero()
    {
        using var game = GameHarness.Ready();
        var effects = EffectManager.Instance;
        // Merges during start-up may have left idle popups behind, so the counts below are worked
        // out from this number.
        int idle = effects.IdleCount(1);
        var timed = effects.ShowEffect(1, Vector3.Zero, 2f);
        var untimed = effects.ShowEffect(1, Vector3.Zero, 0f);
        // Only the timed effect is reckoned to use up an idle popup. With 3 idle this expects 2,
        // and 3 again once its time is up; with none it expects 0, then 1.
        Assert.Equal(Math.Max(0, idle - 1), effects.IdleCount(1));
        double t0 = game.Time;
        game.RunBefore(t0 + 2.0);
        Assert.True(timed.ActiveInHierarchy);
        game.RunTo(t0 + 2.0);
        // Its time is up: hidden under the manager, and the next popup asked for is this one.
        Assert.True(timed.IsAlive());
        Assert.False(timed.ActiveInHierarchy);
        Assert.Same(effects.Transform, timed.Transform.Parent);
        Assert.Equal(Math.Max(idle, 1), effects.IdleCount(1));
        var next = effects.ShowEffect(1, new Vector3(2f, 3f, -0.6f), 2f);
        Assert.Same(timed, next);
        Assert.True(next.ActiveInHierarchy);
        Assert.Null(next.Transform.Parent);
        Assert.Equal(new Vector3(2f, 3f, -0.6f), next.Transform.Position);
        // Longer than the two seconds of the reused popup, so that one is idle again while the
        // untimed one must still be showing.
        game.Seconds(5);
        Assert.True(untimed.IsAlive() && untimed.ActiveInHierarchy);
        Assert.NotSame(untimed, effects.ShowEffect(1, Vector3.Zero, 2f));
    }

    [Fact]
    public void AnEffectDestroyedBeforeItsTimeIsNotKept()
    {
        using var game = GameHarness.Ready();
        var effects = EffectManager.Instance;
        var effect = effects.ShowEffect(1, Vector3.Zero, 2f);
        // Read while the effect is out, so a wrongly kept effect would raise the count by one.
        int idle = effects.IdleCount(1);
        game.Scene.Destroy(effect);
        // The effect's two seconds run out in this stretch, after it has already been destroyed.
        game.Seconds(2.5);
        Assert.Equal(idle, effects.IdleCount(1));
        Assert.NotSame(effect, effects.ShowEffect(1, Vector3.Zero, 2f));
    }

    [Fact]
    public void MergeBurstTakesASparkleAtTheLandingCellForOneSecond()
    {
        // The two 4s stacked in column 0 are the only equal neighbours, so there is just one merge
        // and one burst.
        using var game = GameHarness.Ready(". . . . . 2", "4 . . . . 8", "4 . . . . 16");
        var pool = EffectPool.poolInstance!;
        // A move of no distance still presses and releases, which starts the settling. The burst
        // time is reckoned from the time that Move returns.
        double burst = BoardFixture.Move(game, 0, 1, 0f) + Timings.MergeBurst;
        game.RunTo(burst);
        var sparkle = LevelUpTests.ActiveSparkles(game).Single();
        Assert.Equal(new Vector3(0f, 1f, -0.5f), sparkle.Transform.Position);
        Assert.True(sparkle.IsPlaying);
        // One fewer than 64 shows that the burst took its sparkle from the pool.
        Assert.Equal(63, pool.QueuedCount(0));
        game.RunTo(burst + 1.0);
        Assert.Equal(64, pool.QueuedCount(0));
        Assert.Empty(LevelUpTests.ActiveSparkles(game));
    }
}
