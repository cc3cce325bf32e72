using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Keeps the four wall bars joined into a frame while the walls move as the board grows: the top and
/// bottom bars span from the left wall to the right wall, the side bars from the bottom wall to the top.
/// </summary>
public sealed class WallFrame : Behaviour
{
    public BoardController? board;
    public float thickness = 0.16f;

    // The walls as the frame was last fitted to them: the bars are refitted only when one of them moved.
    Vector3 _fittedLeft, _fittedRight, _fittedDown, _fittedUp;
    float _fittedThickness = float.NaN;

    protected override void Start() => Fit();

    protected override void Update() => Fit();

    void Fit()
    {
        if (board?.leftWall == null || board.rightWall == null || board.upWall == null || board.downWall == null) return;
        Vector3 leftAt = board.leftWall.Position, rightAt = board.rightWall.Position;
        Vector3 downAt = board.downWall.Position, upAt = board.upWall.Position;
        if (leftAt == _fittedLeft && rightAt == _fittedRight && downAt == _fittedDown && upAt == _fittedUp && thickness == _fittedThickness) return;
        _fittedLeft = leftAt;
        _fittedRight = rightAt;
        _fittedDown = downAt;
        _fittedUp = upAt;
        _fittedThickness = thickness;
        float left = leftAt.X, right = rightAt.X;
        float bottom = downAt.Y, top = upAt.Y;
        Span(board.upWall, new Vector3((left + right) * 0.5f, top, 0f), new Vector2(right - left + thickness, thickness));
        Span(board.downWall, new Vector3((left + right) * 0.5f, bottom, 0f), new Vector2(right - left + thickness, thickness));
        Span(board.leftWall, new Vector3(left, (bottom + top) * 0.5f, 0f), new Vector2(thickness, top - bottom + thickness));
        Span(board.rightWall, new Vector3(right, (bottom + top) * 0.5f, 0f), new Vector2(thickness, top - bottom + thickness));
    }

    // The wall's first child is its bar; the wall itself keeps the place the board's rules give it.
    static void Span(Transform wall, Vector3 center, Vector2 size)
    {
        if (wall.ChildCount == 0) return;
        var bar = wall.GetChild(0);
        var depth = bar.LocalScale.Z;
        bar.Position = new Vector3(center.X, center.Y, wall.Position.Z);
        bar.LocalScale = new Vector3(size.X, size.Y, depth);
    }
}
