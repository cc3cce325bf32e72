namespace Slidefall.Game.Board;

/// <summary>One merge pass between its start and its end, 0.9 s later; the board reuses them.</summary>
internal sealed class MergeInFlight
{
    public readonly MergeGroups groups = new();
    public readonly Action completeNextGroup;
    public readonly Action scoreNextGroup;
    public readonly Action finish;
    readonly BoardController _board;
    int _nextGroup;
    int _nextScore;

    public MergeInFlight(BoardController board)
    {
        _board = board;
        completeNextGroup = CompleteNextGroup;
        scoreNextGroup = ScoreNextGroup;
        finish = Finish;
    }

    public void Begin() => _nextGroup = _nextScore = 0;

    // The groups' completions were scheduled in the order the groups were found, so they run in it too.
    void CompleteNextGroup() => _board.CompleteGroup(this, _nextGroup++);

    void ScoreNextGroup() => _board.ScoreGroup(this, _nextScore++);

    void Finish() => _board.FinishMerge(this);
}
