using System.Numerics;
using Raylib_cs;
using Slidefall.Engine;
using EngineColor = Slidefall.Engine.Color;

namespace Slidefall.Desktop;

/// <summary>
/// The font everything is written in: a bold system font rasterised once at about the largest height
/// text reaches on screen, with mipmaps and trilinear filtering so it stays crisp when drawn smaller; or
/// raylib's built-in font, chosen explicitly, when there is no usable file.
/// </summary>
public sealed unsafe class GlyphFont : IDisposable
{
    // raylib draws its built-in font with a pixel between glyphs (of its 10-pixel size).
    const float BUILT_IN_SPACING = 1f;

    readonly Font _font;
    readonly bool _owned;
    readonly float _textureWidth, _textureHeight;

    GlyphFont(Font font, bool owned, string description)
    {
        _font = font;
        _owned = owned;
        Description = description;
        _textureWidth = Math.Max(1, font.Texture.Width);
        _textureHeight = Math.Max(1, font.Texture.Height);
        var glyphs = new Glyph[font.GlyphCount];
        for (int i = 0; i < glyphs.Length; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            glyphs[i] = new Glyph(info.Value, info.OffsetX, info.OffsetY, info.AdvanceX, rec.X, rec.Y, rec.Width, rec.Height);
        }
        Metrics = new GlyphMetrics(font.BaseSize, font.GlyphPadding, glyphs, owned ? 0f : BUILT_IN_SPACING);
    }

    public GlyphMetrics Metrics { get; }

    public string Description { get; }

    /// <param name="plan">The glyphs and the files that draw them, or null for the built-in font.</param>
    /// <param name="atlasHeight">Line height in pixels to rasterise at.</param>
    public static GlyphFont Load(GlyphPlan? plan, int atlasHeight, GameLog log)
    {
        if (plan != null)
        {
            var raster = FontRaster.Make(plan, atlasHeight, log);
            if (raster != null) return FromRaster(raster, log);
            log.Write($"font '{plan.Description}' could not be loaded; using raylib's built-in font");
        }
        return BuiltIn();
    }

    /// <summary>The font of glyphs rasterised beforehand (<see cref="FontRaster"/>), on the window's thread, which owns textures.</summary>
    public static GlyphFont FromRaster(FontRaster raster, GameLog log)
    {
        var texture = CoverageTexture.Load(raster.Atlas);
        if (texture.Id == 0)
        {
            raster.Dispose();
            log.Write($"font '{raster.Path}' could not be loaded; using raylib's built-in font");
            return BuiltIn();
        }
        var font = raster.TakeFont(texture);
        raster.Dispose();
        return Finish(font, raster.Path, raster.AtlasHeight);
    }

    static GlyphFont Finish(Font font, string path, int atlasHeight)
    {
        if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(&font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new GlyphFont(font, true, $"{path} at {atlasHeight} px");
    }

    static GlyphFont BuiltIn()
    {
        var fallback = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(fallback.Texture, TextureFilter.Point);
        return new GlyphFont(fallback, false, "raylib's built-in font");
    }

    /// <summary>
    /// The measurements a font file gives at a line height of <paramref name="size"/> pixels, read on the
    /// processor alone (no window, no atlas): enough to lay text out and know how wide it comes.
    /// </summary>
    public static GlyphMetrics MeasureFile(string path, int size) =>
        Measure(GlyphPlan.For(new[] { path }, GlyphPlan.Always(), FontCharacters.Read), size);

    /// <summary>The measurements of the glyphs of <paramref name="plan"/>, each from its own file, as <see cref="MeasureFile"/>.</summary>
    public static GlyphMetrics Measure(GlyphPlan plan, int size)
    {
        var glyphs = new List<Glyph>(plan.Count);
        foreach (var (path, codepoints) in plan.parts)
        {
            GlyphInfo* infos;
            using (var font = FontFileBytes.Read(path) ?? throw new InvalidDataException("no glyphs in " + path))
                fixed (int* wanted = codepoints)
                    infos = Raylib.LoadFontData(font.Pointer, font.Length, size, wanted, codepoints.Length, FontType.Default);
            if (infos == null) throw new InvalidDataException("no glyphs in " + path);
            try
            {
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var info = infos[i];
                    glyphs.Add(new Glyph(info.Value, info.OffsetX, info.OffsetY, info.AdvanceX, 0f, 0f, info.Image.Width, info.Image.Height));
                }
            }
            finally
            {
                Raylib.UnloadFontData(infos, codepoints.Length);
            }
        }
        return new GlyphMetrics(size, 0, glyphs.ToArray());
    }

    /// <summary>
    /// Starts a run of world labels: the font's texture is bound and raylib's quads begun once for every label
    /// drawn with <see cref="WorldQuads"/> until <see cref="EndWorldQuads"/>, so that they all go in one draw.
    /// </summary>
    public void BeginWorldQuads()
    {
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
    }

    /// <summary>
    /// Quads laid out in line heights, drawn on the xy plane of an engine-space matrix (one unit there is one
    /// line height), facing its −z. <paramref name="mirrored"/>: the matrix turns the plane over, so the winding flips.
    /// </summary>
    public void WorldQuads(List<GlyphQuad> quads, in Matrix4x4 engineMatrix, EngineColor color, bool mirrored)
    {
        if (quads.Count == 0) return;
        Rlgl.CheckRenderBatchLimit(quads.Count * 4);
        var c = ColorBytes.ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            // Counter-clockwise as seen from the front: bottom left, bottom right, top right, top left.
            if (!mirrored)
            {
                Corner(q.x0, q.y0, q.u0, q.v1, engineMatrix);
                Corner(q.x1, q.y0, q.u1, q.v1, engineMatrix);
                Corner(q.x1, q.y1, q.u1, q.v0, engineMatrix);
                Corner(q.x0, q.y1, q.u0, q.v0, engineMatrix);
            }
            else
            {
                Corner(q.x0, q.y1, q.u0, q.v0, engineMatrix);
                Corner(q.x1, q.y1, q.u1, q.v0, engineMatrix);
                Corner(q.x1, q.y0, q.u1, q.v1, engineMatrix);
                Corner(q.x0, q.y0, q.u0, q.v1, engineMatrix);
            }
        }
    }

    public static void EndWorldQuads() => EndQuads();

    void BeginQuads(int count, EngineColor color)
    {
        Rlgl.CheckRenderBatchLimit(count * 4);
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var c = ColorBytes.ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
    }

    static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Corner(float x, float y, float u, float v, in Matrix4x4 m)
    {
        var p = RaylibSpace.ToRaylib(Vector3.Transform(new Vector3(x, y, 0f), m));
        Rlgl.TexCoord2f(u / _textureWidth, v / _textureHeight);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Quads laid out in line heights, drawn in window pixels around <paramref name="anchor"/> (y down).</summary>
    public void Draw2D(List<GlyphQuad> quads, Vector2 anchor, float lineHeight, EngineColor color)
    {
        if (quads.Count == 0 || lineHeight <= 0f) return;
        BeginQuads(quads.Count, color);
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            float left = anchor.X + q.x0 * lineHeight, right = anchor.X + q.x1 * lineHeight;
            float top = anchor.Y - q.y1 * lineHeight, bottom = anchor.Y - q.y0 * lineHeight;
            // raylib's own order for screen quads: top left, bottom left, bottom right, top right.
            Rlgl.TexCoord2f(q.u0 / _textureWidth, q.v0 / _textureHeight); Rlgl.Vertex2f(left, top);
            Rlgl.TexCoord2f(q.u0 / _textureWidth, q.v1 / _textureHeight); Rlgl.Vertex2f(left, bottom);
            Rlgl.TexCoord2f(q.u1 / _textureWidth, q.v1 / _textureHeight); Rlgl.Vertex2f(right, bottom);
            Rlgl.TexCoord2f(q.u1 / _textureWidth, q.v0 / _textureHeight); Rlgl.Vertex2f(right, top);
        }
        EndQuads();
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
    }
}
