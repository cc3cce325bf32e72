using BenchmarkDotNet.Attributes;
using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Benchmarks;

/// <summary>
/// The board's rules on their own, on a fully grown 9 × 10 board with no scene: a gravity pass, a merge
/// pass and a rise. Each starts from a copy of the same board, so the copy is measured on its own too.
/// </summary>
[MemoryDiagnoser]
public class BoardRulesBenchmarks
{
    const int COLUMNS = 9;
    const int ROWS = 10;

    static readonly int[] _numberTable = { 2, 2, 2, 4, 4, 4, 32, 8, 8, 8, 16, 16, 16 };

    readonly BoardState _falling = new(COLUMNS, ROWS);
    readonly BoardState _merging = new(COLUMNS, ROWS);
    readonly BoardState _board = new(COLUMNS, ROWS);
    readonly FallList _falls = new();
    readonly MergeGroups _groups = new();
    readonly DealtRow _dealt = new();
    readonly RaisedRow _raised = new();
    readonly GameRandom _random = new(7);
    int _nextColour;

    [GlobalSetup]
    public void SetUp()
    {
        // Bars hanging over gaps at every height: most of them fall, some by several rows.
        _falling.AddBar(0, 0, stackalloc[] { 2, 4 }, 0);
        _falling.AddBar(4, 0, stackalloc[] { 8 }, 1);
        for (int y = 2; y < ROWS; y += 2)
        {
            _falling.AddBar(y % 3, y, stackalloc[] { 16, 2, 8 }, y % 6);
            _falling.AddBar(5, y, stackalloc[] { 4, 32 }, (y + 1) % 6);
        }

        // Settled rows with groups of two to four equal cells, one of them across bars.
        _merging.AddBar(0, 0, stackalloc[] { 2, 4, 8 }, 0);
        _merging.AddBar(3, 0, stackalloc[] { 8, 16 }, 1);
        _merging.AddBar(5, 0, stackalloc[] { 16, 32, 2, 4 }, 2);
        _merging.AddBar(0, 1, stackalloc[] { 2, 16 }, 3, justMoved: true);
        _merging.AddBar(2, 1, stackalloc[] { 8 }, 4);
        _merging.AddBar(4, 1, stackalloc[] { 4, 32, 32 }, 5);
        _merging.AddBar(7, 1, stackalloc[] { 2, 4 }, 0);
        _merging.AddBar(1, 2, stackalloc[] { 16, 8, 4 }, 1);
        _merging.AddBar(5, 2, stackalloc[] { 32 }, 2);

        _board.CopyFrom(_merging);
        if (!BoardRules.Fall(AFreshCopy(_falling), _falls)) throw new InvalidOperationException("nothing falls");
        if (BoardRules.FindMergeGroups(AFreshCopy(_merging), _groups) == 0) throw new InvalidOperationException("nothing merges");
    }

    BoardState AFreshCopy(BoardState from)
    {
        _board.CopyFrom(from);
        return _board;
    }

    [Benchmark(Baseline = true)]
    public void CopyOnly() => _board.CopyFrom(_falling);

    [Benchmark]
    public bool GravityPass() => BoardRules.Fall(AFreshCopy(_falling), _falls);

    [Benchmark]
    public int MergePass()
    {
        int score = 0;
        return BoardRules.Merge(AFreshCopy(_merging), _groups, ref score);
    }

    [Benchmark]
    public bool Rise()
    {
        var board = AFreshCopy(_merging);
        BoardRules.DealRow(_random, COLUMNS, 4, _numberTable, ref _nextColour, 6, _dealt);
        BoardRules.RaiseRow(board, _dealt, _raised);
        return _raised.Lost;
    }
}
