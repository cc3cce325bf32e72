using System.Numerics;
using Raylib_cs;
using Slidefall.Engine;
using EngineColor = Slidefall.Engine.Color;

namespace Slidefall.Desktop;

/// <summary>
/// Draws the canvas over the world, clipped to the viewport: images (solid or rounded rectangles, or a
/// sprite drawn in code), texts and numbers, and buttons. A button lightens what belongs to it while hovered and
/// darkens and shrinks it a little while pressed; a button with no image of its own gets a plain plate.
/// The button with the keyboard's focus wears a ring around it, drawn over its plate.
/// </summary>
public sealed class CanvasRenderer
{
    const float HOVER_LIGHTEN = 0.14f;
    const float PRESS_DARKEN = 0.78f;
    const float PRESS_SCALE = 0.96f;
    const float DISABLED_ALPHA = 0.5f;
    // The focus ring, in reference pixels: how far it stands off the button and how thick it is.
    const float FOCUS_RING_GAP = 12f;
    const float FOCUS_RING_WIDTH = 7f;

    static readonly EngineColor _focusRing = EngineColor.FromBytes(255, 226, 120);

    static readonly EngineColor _plainButton = EngineColor.FromBytes(70, 110, 200);

    GlyphFont _font;
    readonly GameLog _log;
    readonly List<CanvasElement> _elements = new(128);
    readonly List<GlyphQuad> _quads = new(128);
    readonly HashSet<string> _unknownSprites = new(StringComparer.Ordinal);
    readonly Dictionary<UIText, WrappedText> _wrapped = new();

    // A wrapped text as last drawn: broken again only when its text, its width or the font changes.
    readonly record struct WrappedText(string Source, float Width, GlyphMetrics Metrics, string Lines);

    public CanvasRenderer(GlyphFont font, GameLog log)
    {
        _font = font;
        _log = log;
    }

    /// <summary>Draws with <paramref name="font"/> from now on (another language's glyphs).</summary>
    public void UseFont(GlyphFont font) => _font = font;

    /// <summary>
    /// Start from none rather than default for a neutral value: default has zero alpha and zero
    /// scale, which would hide whatever it is applied to.
    /// </summary>
    readonly struct Feedback
    {
        public readonly float lighten, darken, alpha, scale;
        public readonly Vector2 pivot;

        public Feedback(float lighten, float darken, float alpha, float scale, Vector2 pivot)
        {
            this.lighten = lighten;
            this.darken = darken;
            this.alpha = alpha;
            this.scale = scale;
            this.pivot = pivot;
        }

        public static readonly Feedback none = new(0f, 1f, 1f, 1f, Vector2.Zero);

        /// <summary>Texts keep their colour (a darkened label reads as disabled); they only fade and shrink.</summary>
        public EngineColor ApplyToText(EngineColor c) => c.WithAlpha(c.a * alpha);

        /// <summary>
        /// Lightening blends towards white at the same alpha, then darkening multiplies: a 0.5
        /// channel becomes 0.57 when hovered and 0.39 when pressed.
        /// </summary>
        public EngineColor Apply(EngineColor c)
        {
            var lit = EngineColor.Lerp(c, new EngineColor(1f, 1f, 1f, c.a), lighten);
            return new EngineColor(lit.r * darken, lit.g * darken, lit.b * darken, c.a * alpha);
        }

        /// <summary>
        /// Point and pivot must both be in window pixels. At scale 0.96 a point 100 pixels from the
        /// pivot lands 96 from it.
        /// </summary>
        public Vector2 Apply(Vector2 point) => pivot + (point - pivot) * scale;
    }

    public void Draw(Scene scene, Viewport viewport)
    {
        if (viewport.IsEmpty) return;
        scene.CollectCanvasElements(_elements);
        if (_elements.Count == 0) return;
        var reference = viewport.ReferenceSize;
        Raylib.BeginScissorMode(viewport.x, viewport.y, viewport.width, viewport.height);
        for (int i = 0; i < _elements.Count; i++)
        {
            var element = _elements[i];
            if (element.IsDestroyed) continue;
            var rect = element.ComputeRect(reference);
            var feedback = FeedbackFor(element, reference, viewport);
            switch (element)
            {
                case UIImage image:
                    DrawImage(image, rect, viewport, feedback);
                    break;
                case UIText text:
                    DrawText(text.wrap ? Wrapped(text, rect) : text.text, text.fontSize, text.color, text.align, rect, viewport, feedback, text.lineSpacing);
                    break;
                case UINumberText number:
                    DrawText(number.Digits, number.fontSize, number.color, number.align, rect, viewport, feedback);
                    break;
                case UIButton button:
                    if (button.GameObject.GetComponent<UIImage>() == null) DrawPlate(rect, viewport, feedback.Apply(_plainButton), 0.3f, feedback);
                    if (button.IsFocused) DrawFocusRing(button, rect, viewport, feedback);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        _elements.Clear();
    }

    // The button an element belongs to: on its own object or an ancestor's, up to the canvas.
    static Feedback FeedbackFor(CanvasElement element, Vector2 reference, Viewport viewport)
    {
        // A disabled button component is passed over and the walk goes on upwards. The canvas test
        // comes after the button test, so a button on the canvas's own object still counts.
        for (var t = element.Transform; t != null; t = t.Parent)
        {
            var o = t.GameObject;
            var button = o.GetComponent<UIButton>();
            if (button != null && button.Enabled)
            {
                // Tested first, so a button that is not interactable shows neither press nor
                // hover; the zero pivot has no effect at scale 1. Pressed is tested before
                // hovered, so it wins when both hold.
                if (!button.interactable) return new Feedback(0f, 1f, DISABLED_ALPHA, 1f, Vector2.Zero);
                var center = viewport.FromReference(button.ComputeRect(reference).center);
                if (button.IsPressed) return new Feedback(0f, PRESS_DARKEN, 1f, PRESS_SCALE, center);
                if (button.IsHovered) return new Feedback(HOVER_LIGHTEN, 1f, 1f, 1f, center);
                return Feedback.none;
            }
            if (o.GetComponent<Canvas>() != null) break;
        }
        return Feedback.none;
    }

    static void DrawFocusRing(UIButton button, CanvasRect rect, Viewport viewport, in Feedback feedback)
    {
        var r = WindowRect(rect, viewport, feedback);
        float scale = MathF.Abs(rect.scale.Y) * viewport.PixelsPerReference;
        // At 0.5 window pixels per reference pixel the gap is 6 and the width 3.5; the floor of 2
        // keeps the line visible in small windows.
        float gap = FOCUS_RING_GAP * scale, width = MathF.Max(2f, FOCUS_RING_WIDTH * scale);
        var ring = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2f * gap, r.Height + 2f * gap);
        float shortest = MathF.Min(ring.Width, ring.Height);
        if (shortest <= 1f) return;
        // Adding the gap lets the ring follow the image's rounded corners from outside; without an
        // image the gap alone is the radius.
        float radius = (button.GameObject.GetComponent<UIImage>()?.cornerRadius ?? 0f) * scale + gap;
        Raylib.DrawRectangleRoundedLinesEx(ring, Math.Clamp(2f * radius / shortest, 0f, 1f), 16, width, ColorBytes.ToRaylib(_focusRing));
    }

    static Rectangle WindowRect(CanvasRect rect, Viewport viewport, in Feedback feedback)
    {
        var (topLeft, size) = viewport.FromReference(rect);
        // Both corners go through the feedback, then the minimum and absolute difference rebuild
        // the rectangle, so its size is never negative even if the corners come out swapped.
        var a = feedback.Apply(topLeft);
        var b = feedback.Apply(topLeft + size);
        return new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    void DrawImage(UIImage image, CanvasRect rect, Viewport viewport, in Feedback feedback)
    {
        var color = feedback.Apply(image.color);
        if (color.a <= 0f) return;
        var r = WindowRect(rect, viewport, feedback);
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (!string.IsNullOrEmpty(image.sprite))
        {
            // A sprite that draws ends the method; otherwise control falls through to the plain
            // plate. Add returns true only for a new name, so a missing sprite is logged once per
            // renderer, not every frame.
            if (Sprites.Draw(image.sprite, r, ColorBytes.ToRaylib(color))) return;
            if (_unknownSprites.Add(image.sprite)) _log.Write($"no sprite named '{image.sprite}'; drawing a plain rectangle");
        }
        float radius = image.cornerRadius * MathF.Abs(rect.scale.Y) * viewport.PixelsPerReference * feedback.scale;
        DrawPlate(r, color, radius);
    }

    /// <summary>
    /// Roundness is a fraction of half the shorter side: 0.3 on a 200 by 60 plate gives a radius of
    /// 9 pixels.
    /// </summary>
    static void DrawPlate(CanvasRect rect, Viewport viewport, EngineColor color, float roundness, in Feedback feedback)
    {
        var r = WindowRect(rect, viewport, feedback);
        DrawPlate(r, color, MathF.Min(r.Width, r.Height) * roundness * 0.5f);
    }

    static void DrawPlate(Rectangle r, EngineColor color, float radius)
    {
        var c = ColorBytes.ToRaylib(color);
        float shortest = MathF.Min(r.Width, r.Height);
        // raylib wants roundness from 0 to 1, not a radius: 12 pixels on a shortest side of 40
        // gives 0.6, and larger radii cap at 1. The size test also keeps zero out of the division.
        if (radius <= 0.5f || shortest <= 1f) Raylib.DrawRectangleRec(r, c);
        else Raylib.DrawRectangleRounded(r, Math.Clamp(2f * radius / shortest, 0f, 1f), 12, c);
    }

    string Wrapped(UIText text, CanvasRect rect)
    {
        float width = text.fontSize > 0f ? rect.size.X / MathF.Abs(rect.scale.X) / text.fontSize : 0f;
        var metrics = _font.Metrics;
        if (_wrapped.TryGetValue(text, out var last) && ReferenceEquals(last.Source, text.text) && last.Width == width && last.Metrics == metrics) return last.Lines;
        if (_wrapped.Count > 64) PruneWrapped();
        string lines = width > 0f ? metrics.Wrap(text.text, width) : text.text;
        _wrapped[text] = new WrappedText(text.text, width, metrics, lines);
        return lines;
    }

    void PruneWrapped()
    {
        var gone = new List<UIText>();
        foreach (var text in _wrapped.Keys) if (text.IsDestroyed) gone.Add(text);
        foreach (var text in gone) _wrapped.Remove(text);
    }

    /// <summary>
    /// How much smaller a text is drawn so that it keeps within its element: <paramref name="inkWidth"/> and
    /// <paramref name="boxWidth"/> in reference pixels, unscaled. A text that fits is drawn as it is.
    /// </summary>
    public static float FitScale(float inkWidth, float boxWidth) => inkWidth > boxWidth && inkWidth > 0f && boxWidth > 0f ? boxWidth / inkWidth : 1f;

    void DrawText(ReadOnlySpan<char> characters, float fontSize, EngineColor textColor, TextAlign align, CanvasRect rect, Viewport viewport, in Feedback feedback, float lineSpacing = 1f)
    {
        if (characters.IsEmpty) return;
        var color = feedback.ApplyToText(textColor);
        if (color.a <= 0f) return;
        float lineHeight = fontSize * MathF.Abs(rect.scale.Y) * viewport.PixelsPerReference * feedback.scale;
        if (!(lineHeight > 0.5f)) return;
        _quads.Clear();
        var (width, _) = _font.Metrics.Layout(characters, align, _quads, lineSpacing);
        lineHeight *= FitScale(width * fontSize, rect.size.X / MathF.Abs(rect.scale.X));
        float x = align switch
        {
            TextAlign.Left => rect.Min.X,
            TextAlign.Right => rect.Max.X,
            _ => rect.center.X,
        };
        var anchor = feedback.Apply(viewport.FromReference(new Vector2(x, rect.center.Y)));
        _font.Draw2D(_quads, anchor, lineHeight, color);
    }
}
