namespace Slidefall.Game.Core;

/// <summary>
/// Everything the statistics know of the player's games since they were last reset: each game
/// (<see cref="PlayedGame"/>), oldest first, and once there are more than <see cref="KEPT_GAMES"/>, the oldest
/// folded into one summary (<see cref="Earlier"/>), so the file stays small however long the game is played.
/// A game is kept once by its id, as it stood at its last end (a loss taken back and played on ends again).
/// Two copies' statistics merge by adding one's games to the other's, so no game is lost or counted twice.
/// </summary>
public sealed class PlayerStatistics
{
    /// <summary>Games kept one by one; the median and the daily streaks are over these.</summary>
    public const int KEPT_GAMES = 2000;

    /// <summary>Games the chart shows.</summary>
    public const int CHART_GAMES = 50;

    readonly List<PlayedGame> _games = new();

    /// <summary>The totals of the games folded away, oldest first, up to and with <see cref="EarlierSummary.through"/>.</summary>
    public EarlierSummary Earlier { get; private set; }

    /// <summary>When the statistics were last reset, or null: a game that ended before it does not count.</summary>
    public DateTime? ResetUtc { get; private set; }

    /// <summary>The games kept one by one, oldest first (by id, which begins with the start time).</summary>
    public IReadOnlyList<PlayedGame> Games => _games;

    /// <summary>
    /// Counts <paramref name="game"/>; a game already known by its id is replaced when this one ended later.
    /// A game that ended before the last reset, or that is folded away already, is not counted.
    /// </summary>
    public void Add(in PlayedGame game)
    {
        if (ResetUtc is DateTime reset && game.endedUtc < reset) return;
        if (Earlier.through != null && string.CompareOrdinal(game.id, Earlier.through) <= 0) return;
        int at = FindIndex(game.id, out bool found);
        if (found)
        {
            if (_games[at].endedUtc <= game.endedUtc) _games[at] = game;
            return;
        }
        _games.Insert(at, game);
        Fold();
    }

    /// <summary>Adds every game of <paramref name="other"/>, with its reset and what it folded away.</summary>
    public void AddAll(PlayerStatistics other)
    {
        if (other.ResetUtc is DateTime theirs && (ResetUtc == null || theirs > ResetUtc)) Reset(theirs);
        // Of two folds of the same history, the longer one covers the other; one from before the reset is gone.
        bool theirsCounts = ResetUtc == null || other.ResetUtc == ResetUtc;
        if (theirsCounts && other.Earlier.games > Earlier.games)
        {
            Earlier = other.Earlier;
            string through = Earlier.through!;
            _games.RemoveAll(g => string.CompareOrdinal(g.id, through) <= 0);
        }
        foreach (var game in other._games) Add(game);
    }

    /// <summary>Forgets every game that ended before <paramref name="nowUtc"/>, in every copy that merges with these.</summary>
    public void Reset(DateTime nowUtc)
    {
        ResetUtc = nowUtc;
        Earlier = default;
        _games.RemoveAll(g => g.endedUtc < nowUtc);
    }

    /// <summary>Sets the reset time as a file says it.</summary>
    internal void SetReset(DateTime resetUtc) => ResetUtc = resetUtc;

    /// <summary>Sets the summary of the games folded away as a file says it.</summary>
    internal void SetEarlier(in EarlierSummary earlier) => Earlier = earlier;

    int FindIndex(string id, out bool found)
    {
        int lo = 0, hi = _games.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            int c = string.CompareOrdinal(_games[mid].id, id);
            if (c == 0)
            {
                found = true;
                return mid;
            }
            if (c < 0) lo = mid + 1;
            else hi = mid;
        }
        found = false;
        return lo;
    }

    void Fold()
    {
        if (_games.Count <= KEPT_GAMES) return;
        var earlier = Earlier;
        int fold = _games.Count - KEPT_GAMES;
        for (int i = 0; i < fold; i++) earlier = earlier.With(_games[i]);
        _games.RemoveRange(0, fold);
        Earlier = earlier;
    }

    public int GamesPlayed => Earlier.games + _games.Count;

    public int GamesWithUndo
    {
        get
        {
            int count = Earlier.withUndo;
            foreach (var g in _games)
                if (g.withUndo) count++;
            return count;
        }
    }

    /// <summary>Game time played, in seconds.</summary>
    public long SecondsPlayed
    {
        get
        {
            long seconds = Earlier.seconds;
            foreach (var g in _games) seconds += g.seconds;
            return seconds;
        }
    }

    public long Merges
    {
        get
        {
            long merges = Earlier.merges;
            foreach (var g in _games) merges += g.merges;
            return merges;
        }
    }

    /// <summary>The mean score, rounded to the nearest point; 0 without games.</summary>
    public long MeanScore
    {
        get
        {
            if (GamesPlayed == 0) return 0;
            long sum = Earlier.scoreSum;
            foreach (var g in _games) sum += g.score;
            return (sum + GamesPlayed / 2) / GamesPlayed;
        }
    }

    /// <summary>The median score of the games kept one by one (of two middle ones, their mean rounded down); 0 without games.</summary>
    public long MedianScore
    {
        get
        {
            if (_games.Count == 0) return 0;
            var scores = new int[_games.Count];
            for (int i = 0; i < scores.Length; i++) scores[i] = _games[i].score;
            Array.Sort(scores);
            int half = scores.Length / 2;
            return scores.Length % 2 == 1 ? scores[half] : ((long)scores[half - 1] + scores[half]) / 2;
        }
    }

    public int BestScore => Max(Earlier.best, static g => g.score);

    public int HighestLevel => Max(Earlier.level, static g => g.level);

    public int HighestNumber => Max(Earlier.highest, static g => g.highest);

    int Max(int start, Func<PlayedGame, int> of)
    {
        int most = start;
        foreach (var g in _games) most = Math.Max(most, of(g));
        return most;
    }

    /// <summary>
    /// The daily streaks: the longest run of consecutive days whose board was played to its loss, and the
    /// run that ends <paramref name="today"/>, or yesterday while today's board is still to play (0 once it
    /// is broken).
    /// </summary>
    public (int current, int longest) DailyStreaks(DateOnly today)
    {
        var days = new SortedSet<DateOnly>();
        foreach (var g in _games)
            if (g.lost && g.dailyDate is DateOnly day) days.Add(day);
        int longest = 0, run = 0;
        DateOnly? last = null;
        foreach (var day in days)
        {
            run = last is DateOnly before && before.AddDays(1) == day ? run + 1 : 1;
            longest = Math.Max(longest, run);
            last = day;
        }
        var end = days.Contains(today) ? today : today.AddDays(-1);
        int current = 0;
        while (days.Contains(end.AddDays(-current))) current++;
        return (current, longest);
    }

    /// <summary>The last <paramref name="count"/> games by when they ended, oldest first.</summary>
    public List<PlayedGame> LastGames(int count = CHART_GAMES)
    {
        var byEnd = new List<PlayedGame>(_games);
        byEnd.Sort(static (a, b) => a.endedUtc != b.endedUtc ? a.endedUtc.CompareTo(b.endedUtc) : string.CompareOrdinal(a.id, b.id));
        if (byEnd.Count > count) byEnd.RemoveRange(0, byEnd.Count - count);
        return byEnd;
    }
}

/// <summary>The totals of the games folded away: how many, their time, merges and scores, the bests among them, and the id of the last.</summary>
public readonly record struct EarlierSummary
{
    public readonly int games;
    public readonly long seconds;
    public readonly long merges;
    public readonly long scoreSum;
    public readonly int best;
    public readonly int level;
    public readonly int highest;
    public readonly int withUndo;

    /// <summary>The id of the last game folded away; null when none is.</summary>
    public readonly string? through;

    public EarlierSummary(int games, long seconds, long merges, long scoreSum, int best, int level, int highest, int withUndo, string? through)
    {
        this.games = games;
        this.seconds = seconds;
        this.merges = merges;
        this.scoreSum = scoreSum;
        this.best = best;
        this.level = level;
        this.highest = highest;
        this.withUndo = withUndo;
        this.through = through;
    }

    public EarlierSummary With(in PlayedGame g) => new(games + 1, seconds + g.seconds, merges + g.merges, scoreSum + g.score, Math.Max(best, g.score),
        Math.Max(level, g.level), Math.Max(highest, g.highest), withUndo + (g.withUndo ? 1 : 0), g.id);
}
