using Slidefall.Game.Core;
using Slidefall.Game.Replays;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Replays;

public class PlaybackTests
{
    // An autoplayed game, recorded to its loss, plays back to the same end: every row, merge and point.
    public static TheoryData<int> Seeds()
    {
        var seeds = new TheoryData<int> { -7 };
        for (int seed = 1; seed <= 20; seed++) seeds.Add(seed);
        return seeds;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ARecordedGamePlaysBackToTheSameEnd(int seed)
    {
        var (bytes, outcome) = Replays.Record(seed);
        var record = Replays.Read(bytes);
        Assert.Equal(OutcomeKind.Lost, record.Outcome.kind);
        using var replay = Replays.Watch(record);
        Assert.True(replay.Game.watch!.Driver!.Matched, replay.Game.watch.Driver.Problem);
        Assert.Equal(outcome, Replays.Outcome(replay));
    }

    // Frames in the window are as long as the machine makes them; played back on frames of 1/60 s the game still ends the same.
    [Theory]
    [InlineData(3, 40)]
    [InlineData(19, int.MaxValue)]
    public void AGamePlayedOnUnevenFramesPlaysBackOnEvenOnes(int seed, int moves)
    {
        var uneven = new Random(seed);
        var (bytes, outcome) = Replays.Record(seed, moves, _ => uneven.Next(3, 60) / 1000.0);
        var record = Replays.Read(bytes);
        if (moves != int.MaxValue) Assert.Equal(moves, record.Outcome.moves);
        using var replay = Replays.Watch(record);
        Assert.True(replay.Game.watch!.Driver!.Matched, replay.Game.watch.Driver.Problem);
        Assert.Equal(outcome, Replays.Outcome(replay));
    }

    // Faster is more frames of 1/60 s to each frame shown: the same game, in a half or a quarter of the frames.
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void AFasterReplayIsTheSameGameInFewerShownFrames(int speed)
    {
        var (bytes, outcome) = Replays.Record(20, 30);
        var record = Replays.Read(bytes);
        using var once = Replays.Watch(record);
        int framesAtOnce = once.Scene.clock.FrameCount;
        once.Dispose();
        using var fast = new GameHarness(1, configure: setup =>
        {
            setup.watch = record;
            setup.watchSpeed = speed;
        });
        int shown = 0;
        while (fast.Game.watch!.Driver?.IsDone != true && shown < 1_000_000)
        {
            fast.host.RunFrame();
            shown++;
        }
        Assert.True(fast.Game.watch.Driver!.Matched, fast.Game.watch.Driver.Problem);
        Assert.Equal(outcome, Replays.Outcome(fast));
        // The frame shown last may run past the end by what is left of its frames.
        Assert.InRange(fast.Scene.clock.FrameCount, framesAtOnce, framesAtOnce + speed - 1);
        Assert.Equal((framesAtOnce + speed - 1) / speed, shown);
    }
}
