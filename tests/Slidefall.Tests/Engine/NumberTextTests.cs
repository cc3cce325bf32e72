/*
 * Checks UINumberText, which shows an int as digits: the right characters in any culture, one
 * string for each change, and no allocation when the number is set. Make loads a scene with a
 * single such text, and the tests then set Value and read back Digits and Text.
 */
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public sealed class NumberTextTests : IDisposable
{
    readonly HeadlessHost _host = World.NewHost();

    public void Dispose() => _host.Dispose();

    UINumberText Make()
    {
        UINumberText? text = null;
        _host.Load(scene => text = World.Make(scene, "score").AddComponent<UINumberText>());
        return text!;
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(3000, "3000")]
    [InlineData(924632, "924632")]
    [InlineData(-15, "-15")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void ANumberShowsItsDigitsWhateverTheCulture(int value, string digits)
    {
        var text = Make();
        var culture = Thread.CurrentThread.CurrentCulture;
        // The thread may be used again by other tests, so its culture is put back even if setting
        // the value throws. With this culture, ordinary formatting would give "~15" for -15.
        try
        {
            // A culture's own minus sign must not reach the screen.
            var other = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            other.NumberFormat.NegativeSign = "~";
            Thread.CurrentThread.CurrentCulture = other;
            text.Value = value;
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
        Assert.Equal(value, text.Value);
        Assert.Equal(digits, new string(text.Digits));
        Assert.Equal(digits, text.Text);
    }

    [Fact]
    public void ANewNumberIsZeroAndItsStringIsMadeOnceEachTimeItChanges()
    {
        var text = Make();
        Assert.Equal("0", text.Text);
        text.Value = 120;
        string first = text.Text;
        Assert.Equal("120", first);
        // The same string object comes back until the value really changes; setting 120 again does
        // not count as a change.
        Assert.Same(first, text.Text);
        text.Value = 120;
        Assert.Same(first, text.Text);
        text.Value = 96;
        Assert.Equal("96", text.Text);
    }

    // A score changes at every merge: writing it makes nothing new, however long its digits grow.
    [Fact]
    public void ChangingTheNumberAllocatesNothing()
    {
        var text = Make();
        // Set once before counting starts, so one-time costs of the first change stay out of the
        // measure.
        text.Value = 1;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int digitsSeen = 0;
        // Steps of 997 give 2007 scores of one to seven digits. Text is left unread, because
        // reading it would make a string.
        for (int score = 0; score < 2_000_000; score += 997)
        {
            text.Value = score;
            digitsSeen += text.Digits.Length;
        }
        // The longest int, 11 characters with its minus sign, must fit without allocating either.
        text.Value = int.MinValue;
        digitsSeen += text.Digits.Length;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(digitsSeen > 2000 * 6);
    }
}
