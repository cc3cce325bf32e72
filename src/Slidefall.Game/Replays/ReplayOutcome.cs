namespace Slidefall.Game.Replays;

/// <summary>How a recorded game ends: lost, or at rest after its last move (a game still in progress when it was recorded).</summary>
public enum OutcomeKind : byte
{
    Lost,
    AtRest,
}

/// <summary>Where a recorded game stood at its end: when (ticks since it began), its score, its level (from 1), its moves and merges.</summary>
public readonly struct ReplayOutcome
{
    public readonly OutcomeKind kind;
    public readonly long ticks;
    public readonly int score;
    public readonly int level;
    public readonly int moves;
    public readonly int merges;

    public ReplayOutcome(OutcomeKind kind, long ticks, int score, int level, int moves, int merges)
    {
        this.kind = kind;
        this.ticks = ticks;
        this.score = score;
        this.level = level;
        this.moves = moves;
        this.merges = merges;
    }

    public override string ToString() =>
        $"{(kind == OutcomeKind.Lost ? "lost" : "at rest")} with {score} points at level {level} after {moves} moves and {merges} merges";
}
