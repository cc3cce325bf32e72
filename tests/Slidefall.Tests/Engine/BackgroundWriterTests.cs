/*
 * Drives a BackgroundWriter through a small store whose passes can be held, made to fail and
 * counted, to pin down when a pass starts, which number it writes and what callers are told. Store
 * changes the number and hands it over under the store's lock; the writer then runs Take and Write
 * on its own thread, and Write adds to the attempts that the tests read. A test that needs a pass
 * to hang resets letGo before its first Store, then waits on taken to know that the number was
 * copied. Delays run on a fake clock, so they do not end by real time passing.
 */
using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

/// <summary>The writer that the stored files share, driven by a store of one number on a clock that moves when told.</summary>
public sealed class BackgroundWriterTests
{
    /// <summary>
    /// Real time, not the fake clock's: the longest a test blocks on another thread. A wait that
    /// succeeds ends sooner.
    /// </summary>
    static readonly TimeSpan _wait = PreferencesTests.writeWait;
    /// <summary>
    /// Measured on the fake clock, so a minute costs the tests nothing. It also serves as the retry
    /// delay.
    /// </summary>
    static readonly TimeSpan _interval = TimeSpan.FromMinutes(1);
    const string DISK_FULL = "No space left on device";

    /// <summary>
    /// Keeps its latest number under its own lock, as the stores do. Each pass takes the latest, then its write
    /// waits while held and returns the next outcome of its list (null, written, once the list is empty).
    /// </summary>
    sealed class NumberStore
    {
        /// <summary>
        /// Handed to the writer as well, so both sides lock on the same object.
        /// </summary>
        readonly object _gate = new();
        readonly Queue<string?> _outcomes;
        readonly List<int> _attempts = new();
        int _latest;
        /// <summary>
        /// The pass's own copy, so a Store that comes while Write is held does not change the
        /// number that this pass records.
        /// </summary>
        int _taken;
        string? _outcome;

        /// <summary>
        /// Outcomes are used up one per pass, in order: DISK_FULL, null means that the first pass
        /// fails and the second writes. Leaving retryDelay null gives a writer that does not retry.
        /// </summary>
        public NumberStore(TimeSpan? interval = null, TimeSpan? retryDelay = null, TimeProvider? clock = null, params string?[] outcomes)
        {
            _outcomes = new Queue<string?>(outcomes);
            writer = new BackgroundWriter("number writer", _gate, Take, Write, interval, retryDelay, clock);
        }

        public readonly BackgroundWriter writer;
        /// <summary>Passes wait on it once it is reset; it starts set.</summary>
        public readonly ManualResetEventSlim letGo = new(true);
        /// <summary>Released as each pass has taken its number.</summary>
        public readonly SemaphoreSlim taken = new(0);
        /// <summary>
        /// Set by each pass from the thread it runs on. Still null means that no pass has run.
        /// </summary>
        public string? threadName;
        public bool onBackgroundThread;

        /// <summary>
        /// A copy made under the lock, since Write adds to the list from the writer's thread.
        /// </summary>
        public int[] Attempts
        {
            get { lock (_gate) return _attempts.ToArray(); }
        }

        /// <summary>
        /// The number changes and is handed over in one hold of the lock. Were they apart, a pass
        /// could take the new number before its hand-over counted, and a second pass would write it
        /// again.
        /// </summary>
        public void Store(int value)
        {
            lock (_gate)
            {
                _latest = value;
                writer.HandOver();
            }
        }

        /// <summary>
        /// Takes no lock itself, so it relies on the writer holding the one it was given.
        /// </summary>
        void Take()
        {
            _taken = _latest;
            _outcome = _outcomes.Count > 0 ? _outcomes.Dequeue() : null;
            threadName = Thread.CurrentThread.Name;
            onBackgroundThread = Thread.CurrentThread.IsBackground;
        }

        string? Write()
        {
            // Released before the wait, so a test learns that the number is taken while the pass
            // still hangs. The attempt is added only after the wait, so a held pass is not yet in
            // Attempts.
            taken.Release();
            // Bounded, so a test that fails before setting letGo does not leave the thread
            // hanging.
            letGo.Wait(_wait);
            lock (_gate) _attempts.Add(_taken);
            return _outcome;
        }
    }

    /// <summary>
    /// Polls for a state that the writer's thread reaches by itself, such as waiting out a delay,
    /// and fails the test after _wait.
    /// </summary>
    static void Eventually(Func<bool> condition) => Assert.True(SpinWait.SpinUntil(condition, _wait));

    [Fact]
    public void HandOversThatComeWhileAPassRunsAreWrittenByOnePassWithTheLatest()
    {
        var store = new NumberStore();
        // Nothing handed over: nothing to wait for, and no thread yet.
        Assert.True(store.writer.WaitForWrites(TimeSpan.Zero));
        Assert.Null(store.threadName);

        // Must come before the Store, or the first pass could end before the other numbers arrive.
        store.letGo.Reset();
        store.Store(1);
        Assert.True(store.taken.Wait(_wait, TestContext.Current.CancellationToken));
        // These 49 hand-overs all fall in the pass that holds 1, so one more pass takes 50 and the
        // attempts are 1, 50.
        for (int value = 2; value <= 50; value++) store.Store(value);
        Assert.True(store.writer.HasNewer);
        // A zero limit only asks: the answer is no while the pass is held.
        Assert.False(store.writer.WaitForWrites(TimeSpan.Zero));
        store.letGo.Set();

        Assert.True(store.writer.WaitForWrites(_wait));
        Assert.Equal(new[] { 1, 50 }, store.Attempts);
        Assert.False(store.writer.HasNewer);
        Assert.Equal("number writer", store.threadName);
        Assert.True(store.onBackgroundThread);
        Assert.True(store.writer.Stop(_wait));
        // With nothing pending, the stop adds no pass.
        Assert.Equal(new[] { 1, 50 }, store.Attempts);
    }

    [Fact]
    public void EveryPassWritesSomethingNewerThanThePassBeforeItWhileHandOversPourIn()
    {
        var store = new NumberStore();
        const int LAST = 20_000;
        var storing = new Thread(() =>
        {
            for (int value = 1; value <= LAST; value++) store.Store(value);
        });
        storing.Start();
        Assert.True(storing.Join(_wait));

        // A pass that counted fewer hand-overs than its copy held would be followed by one that writes the same number again.
        Assert.True(store.writer.WaitForWrites(_wait));
        // How many passes ran depends on thread timing, so just the last number and the rising
        // order are checked: 1, 350, 20000 would do.
        var attempts = store.Attempts;
        Assert.Equal(LAST, attempts[^1]);
        for (int i = 1; i < attempts.Length; i++) Assert.True(attempts[i] > attempts[i - 1], $"pass {i} wrote {attempts[i]} after {attempts[i - 1]}");
        Assert.False(store.writer.HasNewer);
    }

    [Theory]
    [InlineData("the clock passes the interval")]
    [InlineData("a save is asked for")]
    [InlineData("the stop")]
    public void TheIntervalHoldsBackTheNextPassUntil(string what)
    {
        var clock = new FakeTimeProvider();
        var store = new NumberStore(_interval, clock: clock);
        // The first pass goes at once: nothing was written before it.
        store.Store(1);
        Assert.True(store.writer.WaitForWrites(_wait));
        store.Store(2);
        store.Store(3);
        // Makes sure that the writer is holding back, rather than not having looked yet, before
        // the attempts are checked.
        Eventually(() => store.writer.IsWaitingOutDelay);
        Assert.Equal(new[] { 1 }, store.Attempts);

        switch (what)
        {
            case "the clock passes the interval":
                // The clock has not moved since the first pass, so exactly one interval is enough.
                clock.Advance(_interval);
                Assert.True(store.writer.WaitForWrites(_wait));
                break;
            case "a save is asked for":
                // The clock stands still here, so only the request can have let the pass go.
                store.writer.RequestUrgent();
                Assert.True(store.writer.WaitForWrites(_wait));
                break;
            default:
                Assert.True(store.writer.Stop(_wait));
                break;
        }
        // 2 and 3 were both handed over during the delay, so one pass writes just the later.
        Assert.Equal(new[] { 1, 3 }, store.Attempts);
        Assert.False(store.writer.IsWaitingOutDelay);
    }

    [Fact]
    public void ASaveAskedForWithNothingPendingSendsTheNextHandOverAtOnceAndOnlyThatOne()
    {
        var clock = new FakeTimeProvider();
        var store = new NumberStore(_interval, clock: clock);
        store.Store(1);
        Assert.True(store.writer.WaitForWrites(_wait));
        // Nothing is pending, so the request stays until the next hand-over: 2 is written with the
        // clock still, and 3 has to wait again.
        store.writer.RequestUrgent();
        store.Store(2);
        Assert.True(store.writer.WaitForWrites(_wait));
        store.Store(3);
        Eventually(() => store.writer.IsWaitingOutDelay);
        Assert.Equal(new[] { 1, 2 }, store.Attempts);
    }

    [Fact]
    public void AFailedPassIsToldAndRunsAgainOnceTheDelayHasPassedWhileANewerOneGoesAtOnce()
    {
        var clock = new FakeTimeProvider();
        var store = new NumberStore(retryDelay: _interval, clock: clock, outcomes: new[] { DISK_FULL, DISK_FULL, null });
        store.Store(1);
        // False because the pass failed; the retry cannot start while the clock stands still.
        Assert.False(store.writer.WaitForWrites(_wait));
        Assert.Equal(DISK_FULL, store.writer.LastFailure);
        Eventually(() => store.writer.IsWaitingOutDelay);
        Assert.Equal(new[] { 1 }, store.Attempts);

        // The same number again, a delay after the failure.
        clock.Advance(_interval);
        Eventually(() => store.Attempts.Length == 2);
        Eventually(() => store.writer.IsWaitingOutDelay);
        Assert.Equal(new[] { 1, 1 }, store.Attempts);
        Assert.Equal(DISK_FULL, store.writer.LastFailure);

        // Something newer does not wait out the delay.
        store.Store(2);
        Assert.True(store.writer.WaitForWrites(_wait));
        // A pass that writes clears the failure of the one before.
        Assert.Null(store.writer.LastFailure);
        Assert.Equal(new[] { 1, 1, 2 }, store.Attempts);
        Assert.False(store.writer.IsWaitingOutDelay);
    }

    /// <summary>
    /// Without retries the stop adds no pass and the failure stands. With them a second pass runs:
    /// if it fails too the failure stays, and if it writes the failure is cleared.
    /// </summary>
    [Theory]
    [InlineData(false, null, 1, DISK_FULL)]
    [InlineData(true, DISK_FULL, 2, DISK_FULL)]
    [InlineData(true, null, 2, null)]
    public void AFailureStandingAtTheStopGetsOneLastTryWhenTheWriterRetries(bool retries, string? lastTry, int attempts, string? told)
    {
        // An hour between retries: only the stop can make the second try.
        var store = new NumberStore(retryDelay: retries ? TimeSpan.FromHours(1) : null, clock: new FakeTimeProvider(), outcomes: new[] { DISK_FULL, lastTry });
        store.Store(1);
        Assert.False(store.writer.WaitForWrites(_wait));

        // True says that the writer ended, not that the number was written: it is true even when
        // the last try fails, so LastFailure has to be read as well.
        Assert.True(store.writer.Stop(_wait));
        Assert.Equal(attempts, store.Attempts.Length);
        Assert.Equal(told, store.writer.LastFailure);
    }

    [Theory]
    [InlineData(false, new[] { 1, 1 })]
    [InlineData(true, new[] { 1, 2 })]
    public void APassThatFailsAfterTheStopWasAskedForIsFollowedByTheLastTry(bool newerDuringThePass, int[] attempts)
    {
        var store = new NumberStore(retryDelay: TimeSpan.FromHours(1), clock: new FakeTimeProvider(), outcomes: new[] { DISK_FULL, null });
        store.letGo.Reset();
        store.Store(1);
        Assert.True(store.taken.Wait(_wait, TestContext.Current.CancellationToken));
        if (newerDuringThePass) store.Store(2);
        // Returns without waiting, so the stop is already asked for when the held pass fails. The
        // last try then takes the latest number: 1 again, or 2 if that came during the pass.
        store.writer.RequestStop();
        store.letGo.Set();

        Assert.True(store.writer.Stop(_wait));
        Assert.Equal(attempts, store.Attempts);
        Assert.Null(store.writer.LastFailure);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    public void AStopWhileAPassHangsReturnsAtItsLimitSaysSoAndNoPassStartsAfterIt(int limitMilliseconds)
    {
        var limit = TimeSpan.FromMilliseconds(limitMilliseconds);
        var store = new NumberStore();
        store.letGo.Reset();
        store.Store(1);
        Assert.True(store.taken.Wait(_wait, TestContext.Current.CancellationToken));
        store.Store(2);

        var stopping = Stopwatch.StartNew();
        Assert.False(store.writer.Stop(limit));
        // The lower bound shows that the stop used its whole limit; the upper one leaves room for
        // a slow machine.
        Assert.InRange(stopping.Elapsed, limit, limit + _wait);
        store.Store(3);

        // The hung pass ends, and the writer with it: the number pending at the stop is not written.
        store.letGo.Set();
        // A second stop is allowed, and now waits for the released pass to end.
        Assert.True(store.writer.Stop(_wait));
        Assert.Equal(new[] { 1 }, store.Attempts);
        // 2 was pending when the stop came and was never written, so the answer stays no.
        Assert.False(store.writer.WaitForWrites(TimeSpan.Zero));
    }

    [Fact]
    public void NothingHandedOverAfterTheStopIsWritten()
    {
        var store = new NumberStore();
        Assert.True(store.writer.Stop(TimeSpan.Zero));
        store.Store(1);
        store.writer.RequestUrgent();
        // A hand-over after the stop does not count as pending, so there is nothing to wait for.
        Assert.True(store.writer.WaitForWrites(TimeSpan.Zero));
        Assert.True(store.writer.Stop(_wait));
        Assert.Empty(store.Attempts);
        Assert.Null(store.threadName);

        // The same holds for a writer that has already run: the stop writes 1, and 2 comes too
        // late.
        var written = new NumberStore();
        written.Store(1);
        Assert.True(written.writer.Stop(_wait));
        written.Store(2);
        Assert.True(written.writer.WaitForWrites(TimeSpan.Zero));
        Assert.Equal(new[] { 1 }, written.Attempts);
    }
}
