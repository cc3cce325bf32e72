/*
 * Checks that CursorSetter passes a cursor on only when the shape changes: applied.Add records
 * what would reach the system, and seven requests give four cursors, the very first Default among
 * them.
 */
using Raylib_cs;
using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

public class CursorSetterTests
{
    [Fact]
    public void TheSystemCursorChangesOnlyWhenTheShapeAskedForDiffers()
    {
        var applied = new List<MouseCursor>();
        var setter = new CursorSetter(applied.Add);

        foreach (var shape in new[] { CursorShape.Default, CursorShape.Default, CursorShape.Hand, CursorShape.Hand, CursorShape.Hand, CursorShape.Grabbing, CursorShape.Default })
            setter.Show(shape);

        Assert.Equal(new[] { MouseCursor.Default, MouseCursor.PointingHand, MouseCursor.ResizeAll, MouseCursor.Default }, applied);
    }
}
