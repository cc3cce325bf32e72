using Raylib_cs;
using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// A font file's glyphs rasterised and packed into one atlas image, in memory only: the part of loading a
/// font that needs no window, so it can run on another thread while the window opens. What raylib's own
/// font loading does, less the texture, which <see cref="GlyphFont.FromRaster"/> makes on the window's thread.
/// </summary>
public sealed unsafe class FontRaster : IDisposable
{
    // raylib's padding around every glyph of a loaded font.
    const int GLYPH_PADDING = 4;

    GlyphInfo* _glyphs;
    Rectangle* _recs;
    Image _atlas;

    FontRaster(string path, int atlasHeight, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        Path = path;
        AtlasHeight = atlasHeight;
        GlyphCount = glyphCount;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    public string Path { get; }

    /// <summary>The line height in pixels it was rasterised at.</summary>
    public int AtlasHeight { get; }

    public int GlyphCount { get; }

    /// <summary>
    /// The glyphs of <paramref name="plan"/>, each from its own file, in one atlas at <paramref name="atlasHeight"/>
    /// pixels; null (with a log line) when a file cannot be read or gives none.
    /// </summary>
    public static FontRaster? Make(GlyphPlan plan, int atlasHeight, GameLog log)
    {
        if (plan.Count == 0) return null;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(plan.Count * sizeof(GlyphInfo)));
        int made = 0;
        foreach (var (path, codepoints) in plan.parts)
        {
            FontFileBytes? data;
            try
            {
                data = FontFileBytes.Read(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write($"font '{path}' could not be read ({e.Message})");
                Raylib.UnloadFontData(glyphs, made);
                return null;
            }
            if (data == null)
            {
                log.Write($"font '{path}' could not be read whole");
                Raylib.UnloadFontData(glyphs, made);
                return null;
            }
            GlyphInfo* part;
            using (data)
                fixed (int* points = codepoints)
                    part = Raylib.LoadFontData(data.Pointer, data.Length, atlasHeight, points, codepoints.Length, FontType.Default);
            if (part == null)
            {
                Raylib.UnloadFontData(glyphs, made);
                return null;
            }
            // The glyphs' images move into the one list; only the part's own list is freed.
            for (int i = 0; i < codepoints.Length; i++) glyphs[made + i] = part[i];
            made += codepoints.Length;
            Raylib.MemFree(part);
        }
        string description = string.Join(" + ", plan.parts.ConvertAll(p => p.path));
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, made, atlasHeight, GLYPH_PADDING, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, made);
            if (recs != null) Raylib.MemFree(recs);
            Raylib.UnloadImage(atlas);
            return null;
        }
        // The atlas holds every glyph, and text is only ever drawn from it: no glyph keeps an image of its own.
        for (int i = 0; i < made; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        // Made here rather than by the GPU once the texture exists: with a software renderer that took longer
        // than the glyphs themselves, on the window's thread.
        Raylib.ImageMipmaps(&atlas);
        var kept = atlas;
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            kept = CoverageOf(atlas);
            Raylib.UnloadImage(atlas);
        }
        return new FontRaster(description, atlasHeight, made, glyphs, recs, kept);
    }

    /// <summary>
    /// The alpha of a white atlas with its mipmaps, one byte a pixel: raylib's atlas is white everywhere, its
    /// glyphs only in the alpha, so the other byte of every pixel would be memory and no picture.
    /// </summary>
    static Image CoverageOf(Image grayAlpha)
    {
        int pixels = PixelsWithMipmaps(grayAlpha.Width, grayAlpha.Height, grayAlpha.Mipmaps);
        var alpha = (byte*)Raylib.MemAlloc((uint)pixels);
        var from = (byte*)grayAlpha.Data;
        for (int i = 0; i < pixels; i++) alpha[i] = from[2 * i + 1];
        return new Image { Data = alpha, Width = grayAlpha.Width, Height = grayAlpha.Height, Mipmaps = grayAlpha.Mipmaps, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>The atlas as raylib's own fonts have it, white with the coverage as its alpha, mipmaps and all.</summary>
    internal static Image WhiteWithAlpha(Image coverage)
    {
        int pixels = PixelsWithMipmaps(coverage.Width, coverage.Height, coverage.Mipmaps);
        var grayAlpha = (byte*)Raylib.MemAlloc((uint)(2 * pixels));
        var from = (byte*)coverage.Data;
        for (int i = 0; i < pixels; i++)
        {
            grayAlpha[2 * i] = 255;
            grayAlpha[2 * i + 1] = from[i];
        }
        return new Image { Data = grayAlpha, Width = coverage.Width, Height = coverage.Height, Mipmaps = coverage.Mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
    }

    // Each level half the one before, down to one pixel a side, as raylib lays mipmaps out after the image.
    static int PixelsWithMipmaps(int width, int height, int levels)
    {
        int pixels = 0;
        for (int level = 0; level < Math.Max(1, levels); level++)
        {
            pixels += width * height;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return pixels;
    }

    /// <summary>Hands the glyphs over to a font made from <paramref name="texture"/>; this raster keeps nothing after.</summary>
    internal Font TakeFont(Texture2D texture)
    {
        var font = new Font
        {
            BaseSize = AtlasHeight,
            GlyphCount = GlyphCount,
            GlyphPadding = GLYPH_PADDING,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _recs = null;
        _glyphs = null;
        return font;
    }

    /// <summary>The atlas with its mipmaps, one byte of coverage a pixel (<see cref="CoverageTexture"/> makes the texture).</summary>
    internal Image Atlas => _atlas;

    public void Dispose()
    {
        if (_atlas.Data != null) Raylib.UnloadImage(_atlas);
        _atlas = default;
        if (_glyphs != null) Raylib.UnloadFontData(_glyphs, GlyphCount);
        _glyphs = null;
        if (_recs != null) Raylib.MemFree(_recs);
        _recs = null;
    }
}
