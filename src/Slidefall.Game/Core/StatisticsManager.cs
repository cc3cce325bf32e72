using Slidefall.Engine;

namespace Slidefall.Game.Core;

/// <summary>
/// The player's statistics (<see cref="PlayerStatistics"/>), kept in the platform's statistics document
/// (<see cref="PlatformInfo.statistics"/>, <c>statistics.txt</c> on the desktop) and shared by every copy of
/// the game as the scores are: each write merges what the file holds with ours (<see cref="StatisticsFormat"/>).
/// A game counts when it ends, as it goes into the scores (<see cref="ScoresManager.RecordEndedGame"/>), which
/// keep the player's games alone: a game watched from its record never reaches it, and one the computer plays
/// is not counted. A damaged file is kept aside with
/// one log line, and the games that could be read from it are written back.
/// </summary>
public sealed class StatisticsManager : MonoSingleton<StatisticsManager>
{
    readonly PlayerStatistics _statistics = new();
    int _storedVersion = -1;

    /// <summary>The statistics as this copy knows them (the file's, merged with this run's).</summary>
    public PlayerStatistics Statistics
    {
        get
        {
            TakeStored();
            return _statistics;
        }
    }

    /// <summary>Games counted in this run.</summary>
    public int Counted { get; private set; }

    protected override void Awake() => _storedVersion = Open(Scene.platform.statistics, _statistics, Log);

    /// <summary>
    /// Reads the statistics <paramref name="document"/> holds into <paramref name="statistics"/>, as a copy of
    /// the game does when it starts: a damaged file is kept aside and what could be read of it written back.
    /// Returns the document's version the statistics stand for (−1 when there were none).
    /// </summary>
    public static int Open(ISharedDocument document, PlayerStatistics statistics, Action<string> log)
    {
        document.Merge = StatisticsFormat.merge;
        var bytes = document.Read();
        if (bytes == null) return -1;
        string? problem = StatisticsFormat.Read(bytes, statistics, out bool newer);
        int version = document.Version;
        if (newer) log("statistics are of a newer version of the game; this copy keeps its own for this run only");
        if (problem == null) return version;
        document.SetAside(problem);
        version = document.Version;
        // What could be read is not lost with the file.
        if (statistics.GamesPlayed > 0 || statistics.ResetUtc != null) document.Write(StatisticsFormat.Write(statistics));
        return version;
    }

    /// <summary>Counts a game that ended; the file is written off the frame thread.</summary>
    public void Count(in PlayedGame game)
    {
        if (GameManager.Instance.computerPlays) return;
        TakeStored();
        _statistics.Add(game);
        Counted++;
        Save();
    }

    /// <summary>Forgets every game counted so far, in every copy that merges with this one.</summary>
    public void Reset()
    {
        TakeStored();
        _statistics.Reset(GameManager.Instance.utcNow());
        Save();
    }

    void Save() => Scene.platform.statistics.Write(StatisticsFormat.Write(_statistics));

    // Another copy's games, learned when this copy's last write merged them in.
    void TakeStored()
    {
        var document = Scene.platform.statistics;
        if (document.Version == _storedVersion) return;
        _storedVersion = document.Version;
        var bytes = document.Read();
        if (bytes == null) return;
        var stored = new PlayerStatistics();
        if (StatisticsFormat.Read(bytes, stored, out _) == null) _statistics.AddAll(stored);
    }
}
