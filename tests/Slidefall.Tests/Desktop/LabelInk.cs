using System.Numerics;
using Slidefall.Desktop;
using Slidefall.Engine;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Desktop;

/// <summary>How the window fits a label, from the game's own screen: its line height and how narrow its glyphs are drawn.</summary>
static class LabelInk
{
    /// <summary>The window's pixels one of the label's own units takes where it stands, as the game's camera shows it.</summary>
    public static float PixelsPerUnit(GameHarness game, TextLabel label)
    {
        var t = label.Transform;
        var at = game.ScreenOf(t.TransformPoint(label.offset));
        var up = game.ScreenOf(t.TransformPoint(label.offset + Vector3.UnitY));
        var platform = game.Scene.platform;
        return (up - at).Length() * platform.screenWidth / platform.ReferenceSize.X;
    }

    public static (float lineHeight, float narrowing) Fit(GameHarness game, GlyphMetrics font, TextLabel label, List<GlyphQuad> quads, float width) =>
        WorldRenderer.Fit(label, WorldRenderer.FitWidth(font, label, quads, width), PixelsPerUnit(game, label));
}
