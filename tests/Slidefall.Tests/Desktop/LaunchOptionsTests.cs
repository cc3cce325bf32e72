/*
 * Pins down how command-line arguments become a LaunchOptions value, and which combinations are
 * turned away. Accepted lines go through Parse, which fails the test with the parser's own error
 * text; refused lines call TryParse directly and check its message. The tests share no state and
 * open no window, so each line is judged on its text alone.
 */
using Slidefall.Desktop;

namespace Slidefall.Tests.Desktop;

public class LaunchOptionsTests
{
    /// <summary>
    /// For command lines that must be accepted. The error is passed as the assertion message, so an
    /// unexpected refusal shows its reason in the test output.
    /// </summary>
    static LaunchOptions Parse(params string[] args)
    {
        Assert.True(LaunchOptions.TryParse(args, out var options, out string error), error);
        return options;
    }

    [Fact]
    public void NoArgumentsGiveTheDefaultWindowAndNothingElse()
    {
        var o = Parse();
        Assert.Equal((540, 960), (o.windowWidth, o.windowHeight));
        // The size is filled in even when nobody asked for one, so windowGiven is what tells a
        // default 540 by 960 from the same size given by hand.
        Assert.False(o.windowGiven);
        Assert.Null(o.seed);
        Assert.Null(o.frames);
        Assert.Null(o.dataDir);
        Assert.Null(o.screenshot);
        Assert.False(o.dev || o.headless || o.testScene);
        Assert.Empty(o.testClicks);
    }

    /// <summary>
    /// A value may start with a single dash, as -42 does, without being taken for an option. The
    /// repeated --test-click adds to a list in command-line order, and its two spellings can be
    /// mixed.
    /// </summary>
    [Fact]
    public void EveryFlagIsRead()
    {
        var o = Parse("--seed", "-42", "--data-dir", "/tmp/d", "--window", "800x1200", "--frames", "90",
            "--screenshot", "out/shot.png", "--dev", "--test-scene", "--font", "/f/a.ttf", "--test-click", "10,20", "--test-click=30,40");
        Assert.Equal(-42, o.seed);
        Assert.Equal("/tmp/d", o.dataDir);
        Assert.Equal((800, 1200), (o.windowWidth, o.windowHeight));
        Assert.True(o.windowGiven);
        Assert.Equal(90, o.frames);
        Assert.Equal("out/shot.png", o.screenshot);
        Assert.True(o.dev);
        Assert.True(o.testScene);
        Assert.Equal("/f/a.ttf", o.font);
        Assert.Equal(new[] { (10, 20), (30, 40) }, o.testClicks);
    }

    /// <summary>
    /// A lone number is a range of one seed, so 7 gives from 7 to 7, and equal ends such as 3-3 are
    /// allowed. The row's flag decides which of the two properties is read back, and --autoplay is
    /// accepted beside either.
    /// </summary>
    [Theory]
    [InlineData("--soak", "1-100", 1, 100)]
    [InlineData("--soak", "7", 7, 7)]
    [InlineData("--storm", "3-3", 3, 3)]
    public void SoakAndStormTakeARangeOfSeeds(string flag, string value, int from, int to)
    {
        var o = Parse(flag, value, "--autoplay");
        Assert.True(o.autoplay);
        Assert.Equal((from, to), flag == "--soak" ? o.soak : o.storm);
    }

    /// <summary>
    /// Covers an end below its start, ends that are not numbers, and -3, which has nothing before
    /// the dash to serve as FROM. The message must open with the flag that was at fault.
    /// </summary>
    [Theory]
    [InlineData("--soak", "5-2")]
    [InlineData("--soak", "a-b")]
    [InlineData("--storm", "-3")]
    public void ABackwardOrUnreadableRangeIsRefused(string flag, string value)
    {
        Assert.False(LaunchOptions.TryParse(new[] { flag, value }, out _, out string error));
        Assert.StartsWith(flag + " expects seeds FROM-TO", error);
    }

    [Fact]
    public void ValuesMayFollowAnEqualsSign()
    {
        // Only the first equals sign separates name from value, so --data-dir=a=b yields a=b. The
        // window size accepts a capital X as well as a small one.
        var o = Parse("--seed=7", "--window=300X500", "--frames=1", "--headless", "--data-dir=a=b");
        Assert.Equal(7, o.seed);
        Assert.Equal((300, 500), (o.windowWidth, o.windowHeight));
        Assert.Equal(1, o.frames);
        Assert.True(o.headless);
        Assert.Equal("a=b", o.dataDir);
    }

    /// <summary>
    /// The expected text comes first in each row because the params array has to be last. A token
    /// starting with two dashes is never swallowed as a value, so --seed --dev reports a missing
    /// value, whereas --frames -5 takes -5 and then fails the range check. The number 99999999999
    /// is refused because it exceeds what a 32-bit integer holds. The later rows are options that
    /// are valid alone but clash with, or depend on, another.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("--seed needs a value", "--seed", "--dev")]
    [InlineData("--seed expects a whole number, got 'abc'", "--seed", "abc")]
    [InlineData("--seed expects a whole number, got '99999999999'", "--seed", "99999999999")]
    [InlineData("--frames expects a whole number of at least 1, got '0'", "--frames", "0")]
    [InlineData("--frames expects a whole number of at least 1, got '-5'", "--frames", "-5")]
    [InlineData("--frames expects a whole number of at least 1, got '1.5'", "--frames=1.5")]
    [InlineData("--window expects WIDTHxHEIGHT", "--window", "800")]
    [InlineData("--window expects WIDTHxHEIGHT", "--window", "0x600")]
    [InlineData("--window expects WIDTHxHEIGHT", "--window", "x600")]
    [InlineData("--window expects WIDTHxHEIGHT", "--window", "800x")]
    [InlineData("--window expects WIDTHxHEIGHT", "--window", "20000x600")]
    [InlineData("--window expects WIDTHxHEIGHT", "--window", "-800x600")]
    [InlineData("--test-click expects X,Y", "--test-click", "10")]
    [InlineData("--test-click expects X,Y", "--test-click", "a,b")]
    [InlineData("--dev takes no value", "--dev=1")]
    [InlineData("--data-dir needs a path", "--data-dir=")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--test-click needs a window", "--headless", "--test-click", "1,2")]
    [InlineData("--replay needs a replay file", "--replay=")]
    [InlineData("--replay needs a value", "--replay", "--headless")]
    [InlineData("cannot be combined with --seed", "--replay", "a.replay", "--seed", "3")]
    [InlineData("cannot be combined with --autoplay", "--replay", "a.replay", "--autoplay")]
    [InlineData("cannot be combined with --new-game", "--new-game", "--replay", "a.replay")]
    [InlineData("cannot be combined with --daily", "--replay", "a.replay", "--daily")]
    [InlineData("--replay-speed expects 1, 2 or 4, got '3'", "--replay", "a.replay", "--replay-speed", "3")]
    [InlineData("give --replay too", "--replay-speed=2")]
    [InlineData("a headless replay runs as fast as it can", "--replay", "a.replay", "--replay-speed", "2", "--headless")]
    [InlineData("--daily plays the day's own seed", "--daily", "--seed", "5")]
    [InlineData("--daily takes no value", "--daily=2027-01-05")]
    [InlineData("--soak runs headless on its own seeds and would ignore --replay", "--soak", "1-2", "--replay", "x")]
    public void BadCommandLinesAreRefusedWithOneClearLine(string expected, params string[] args)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out string error));
        // A fragment is enough, since several rows quote only the part of the message that names
        // the conflict. The check for a line break keeps the whole refusal on one line.
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// The replay value is kept character for character, whether it is replay text with its
    /// trailing equals signs or a path with a space in it. The speed falls back to 1 when a replay
    /// is given without one.
    /// </summary>
    [Fact]
    public void AReplayIsAFileOrItsTextAndTheDayIsAFlag()
    {
        var o = Parse("--replay", "slidefall-replay:G8sA+B/x==", "--replay-speed", "4");
        Assert.Equal("slidefall-replay:G8sA+B/x==", o.replay);
        Assert.Equal(4, o.replaySpeed);
        Assert.Equal(1, Parse("--replay=games/a b.replay").replaySpeed);
        Assert.Equal("games/a b.replay", Parse("--replay=games/a b.replay").replay);
        Assert.True(Parse("--daily").daily);
        Assert.False(Parse().daily);
    }
}
