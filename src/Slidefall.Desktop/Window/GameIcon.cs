using Raylib_cs;
using Slidefall.Game.Content;
using EngineColor = Slidefall.Engine.Color;

namespace Slidefall.Desktop;

/// <summary>
/// The game's icon, drawn in memory: on the board's dark plate in its frame, a bar of two cells below and
/// one cell with a 2 above it, beside an empty space it could slide into, in the bars' own colours with
/// their lit top faces. The window takes it at start (at several sizes, so the desktop picks a sharp one),
/// and <c>--write-icon</c> writes the PNG that desktop menus show.
/// </summary>
public static unsafe class GameIcon
{
    /// <summary>The size of the PNG in <c>packaging/</c> that desktop menus show.</summary>
    public const int FILE_SIZE = 256;

    // Window lists and switchers ask for these; menus take the PNG.
    static readonly int[] _windowSizes = { 16, 32, 48, 64, 128 };

    // Samples per pixel along each side: edges come out smooth at every size.
    const int SUPERSAMPLE = 4;

    // Below this many pixels a cell is too small for its number to read.
    const int SMALLEST_CELL_WITH_NUMBER = 10;

    /// <summary>A glyph's coverage, 0 to 255 a pixel, row by row.</summary>
    public readonly record struct Glyph(int Width, int Height, byte[] Coverage);

    // The picture in a unit square, y down: frame, plate, the cells. Painted in this order.
    const float FRAME_INSET = 0.03f;
    const float FRAME_RADIUS = 0.2f;
    const float PLATE_INSET = 0.085f;
    const float PLATE_RADIUS = 0.15f;
    const float CELL_MIN = 0.135f;
    const float CELL_MAX = 0.865f;
    const float CELL_GAP = 0.04f;
    const float CELL_RADIUS = 0.06f;
    const float TOP_FACE = 0.16f;
    const float TOP_FACE_LIGHT = 0.28f;

    static float CellSide => (CELL_MAX - CELL_MIN - CELL_GAP) * 0.5f;

    static readonly EngineColor _singleCell = GameContent.blockColors[4];
    static readonly EngineColor _bar = GameContent.blockColors[1];

    /// <summary>The icon at <paramref name="size"/> pixels square as RGBA bytes, with <paramref name="digit"/> (the 2) on its cell.</summary>
    public static byte[] Pixels(int size, Glyph? digit)
    {
        var rgba = new byte[size * size * 4];
        float side = CellSide;
        float upper = CELL_MIN, lower = CELL_MIN + side + CELL_GAP;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                int i = (py * size + px) * 4;
                // Inside one shape, the pixel is its colour; only edges need the samples.
                if (Uniform(px, py, size, side, upper, lower, out var flat))
                {
                    if (flat is not { } c) continue;
                    rgba[i] = ToByte(c.r);
                    rgba[i + 1] = ToByte(c.g);
                    rgba[i + 2] = ToByte(c.b);
                    rgba[i + 3] = 255;
                    continue;
                }
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < SUPERSAMPLE; sy++)
                    for (int sx = 0; sx < SUPERSAMPLE; sx++)
                    {
                        float x = (px + (sx + 0.5f) / SUPERSAMPLE) / size;
                        float y = (py + (sy + 0.5f) / SUPERSAMPLE) / size;
                        if (!Sample(x, y, side, upper, lower, out var c)) continue;
                        r += c.r;
                        g += c.g;
                        b += c.b;
                        a += 1f;
                    }
                if (a <= 0f) continue;
                rgba[i] = ToByte(r / a);
                rgba[i + 1] = ToByte(g / a);
                rgba[i + 2] = ToByte(b / a);
                rgba[i + 3] = ToByte(a / (SUPERSAMPLE * SUPERSAMPLE));
            }
        if (digit is { } glyph && side * size >= SMALLEST_CELL_WITH_NUMBER) DrawDigit(rgba, size, glyph, CELL_MIN + side * 0.5f, upper + side * (0.5f + TOP_FACE * 0.5f));
        return rgba;
    }

    // The pixel's four corners fall on the same colour (or all on nothing): its colour, or null for nothing.
    static bool Uniform(int px, int py, int size, float side, float upper, float lower, out EngineColor? colour)
    {
        colour = null;
        bool any = Sample((float)px / size, (float)py / size, side, upper, lower, out var first);
        for (int k = 1; k < 4; k++)
        {
            bool hit = Sample((float)(px + (k & 1)) / size, (float)(py + (k >> 1)) / size, side, upper, lower, out var c);
            if (hit != any || (hit && c != first)) return false;
        }
        if (any) colour = first;
        return true;
    }

    // The colour of what lies at (x, y) of the unit square, if anything.
    static bool Sample(float x, float y, float side, float upper, float lower, out EngineColor colour)
    {
        colour = default;
        if (!InRounded(x, y, FRAME_INSET, FRAME_INSET, 1f - FRAME_INSET, 1f - FRAME_INSET, FRAME_RADIUS)) return false;
        colour = GameContent.wallColor;
        if (!InRounded(x, y, PLATE_INSET, PLATE_INSET, 1f - PLATE_INSET, 1f - PLATE_INSET, PLATE_RADIUS)) return true;
        colour = GameContent.background;
        if (InRounded(x, y, CELL_MIN, lower, CELL_MAX, lower + side, CELL_RADIUS)) colour = Face(_bar, y - lower, side);
        else if (InRounded(x, y, CELL_MIN, upper, CELL_MIN + side, upper + side, CELL_RADIUS)) colour = Face(_singleCell, y - upper, side);
        return true;
    }

    // A cell seen a little from above: its top face lit.
    static EngineColor Face(EngineColor c, float fromTop, float side) =>
        fromTop < side * TOP_FACE ? EngineColor.Lerp(c, EngineColor.White, TOP_FACE_LIGHT) : c;

    static bool InRounded(float x, float y, float x0, float y0, float x1, float y1, float radius)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        float dx = MathF.Max(MathF.Max(x0 + radius - x, x - (x1 - radius)), 0f);
        float dy = MathF.Max(MathF.Max(y0 + radius - y, y - (y1 - radius)), 0f);
        return dx * dx + dy * dy <= radius * radius;
    }

    // White over what is there, centred on (cx, cy) of the unit square.
    static void DrawDigit(byte[] rgba, int size, Glyph glyph, float cx, float cy)
    {
        int left = (int)MathF.Round(cx * size - glyph.Width * 0.5f);
        int top = (int)MathF.Round(cy * size - glyph.Height * 0.5f);
        for (int gy = 0; gy < glyph.Height; gy++)
            for (int gx = 0; gx < glyph.Width; gx++)
            {
                int x = left + gx, y = top + gy;
                if (x < 0 || y < 0 || x >= size || y >= size) continue;
                float cover = glyph.Coverage[gy * glyph.Width + gx] / 255f;
                if (cover <= 0f) continue;
                int i = (y * size + x) * 4;
                for (int k = 0; k < 3; k++) rgba[i + k] = ToByte(rgba[i + k] / 255f * (1f - cover) + cover);
                rgba[i + 3] = ToByte(rgba[i + 3] / 255f * (1f - cover) + cover);
            }
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>The "2" of the game's font as the cell of an icon of <paramref name="size"/> pixels wants it; null without a font that gives it.</summary>
    public static Glyph? Digit(string? fontPath, int size)
    {
        // raylib trusts the font files it reads: only a whole one is given to it.
        if (fontPath == null || !File.Exists(fontPath) || !FontFileCheck.LooksUsable(fontPath)) return null;
        FontFileBytes? bytes;
        try
        {
            bytes = FontFileBytes.Read(fontPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (bytes == null) return null;
        using var font = bytes;
        // A line height at which the figure stands about 55 % of the cell tall.
        int fontSize = Math.Max(4, (int)MathF.Round(CellSide * size * 0.75f));
        int codepoint = '2';
        GlyphInfo* info;
        info = Raylib.LoadFontData(font.Pointer, font.Length, fontSize, &codepoint, 1, FontType.Default);
        if (info == null) return null;
        try
        {
            var image = info[0].Image;
            if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayscale) return null;
            var coverage = new byte[image.Width * image.Height];
            new ReadOnlySpan<byte>(image.Data, coverage.Length).CopyTo(coverage);
            return new Glyph(image.Width, image.Height, coverage);
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    public static byte[] Draw(int size, string? fontPath) => Pixels(size, Digit(fontPath, size));

    // An image raylib owns the memory of, to be given back with UnloadImage.
    static Image ToImage(byte[] rgba, int size)
    {
        var data = (byte*)Raylib.MemAlloc((uint)rgba.Length);
        rgba.AsSpan().CopyTo(new Span<byte>(data, rgba.Length));
        return new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Writes the icon as a PNG of <paramref name="size"/> pixels; false when the file could not be written.</summary>
    public static bool WritePng(string path, string? fontPath, int size = FILE_SIZE)
    {
        var image = ToImage(Draw(size, fontPath), size);
        try
        {
            return PngFile.Write(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The icon at every size the window gives the desktop; needs no window, so any thread may draw it.</summary>
    public static byte[][] DrawForWindow(string? fontPath)
    {
        var pixels = new byte[_windowSizes.Length][];
        for (int i = 0; i < _windowSizes.Length; i++) pixels[i] = Draw(_windowSizes[i], fontPath);
        return pixels;
    }

    /// <summary>Gives the window the icon <see cref="DrawForWindow"/> drew.</summary>
    public static void SetOnWindow(byte[][] pixels)
    {
        var images = stackalloc Image[_windowSizes.Length];
        for (int i = 0; i < _windowSizes.Length; i++) images[i] = ToImage(pixels[i], _windowSizes[i]);
        try
        {
            Raylib.SetWindowIcons(images, _windowSizes.Length);
        }
        finally
        {
            for (int i = 0; i < _windowSizes.Length; i++) Raylib.UnloadImage(images[i]);
        }
    }
}
