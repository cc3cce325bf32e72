using System.Globalization;
using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Game.DevTools;

/// <summary>
/// Developer runs log every release the board takes, with where the bar stood and where it goes: scripts
/// that drive the window with a real mouse read where a drag put the bar.
/// </summary>
public sealed class MoveLog : Behaviour
{
    BarMoveHandler? _onRelease;

    protected override void OnEnable()
    {
        _onRelease ??= Released;
        BoardController.BarReleased += _onRelease;
    }

    protected override void OnDisable()
    {
        if (_onRelease != null) BoardController.BarReleased -= _onRelease;
    }

    void Released(BoardController board, in BarMove move) =>
        Log(string.Create(CultureInfo.InvariantCulture,
            $"board: bar at column {move.column}, row {move.row} released at column {move.toColumn} ({move.input})"));
}
