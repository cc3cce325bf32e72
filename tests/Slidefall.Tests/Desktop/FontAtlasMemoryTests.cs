/*
 * Holds the font atlas and the font file reader to exact bytes. The first test rasterises the same
 * characters through FontRaster and through raylib's own calls, then compares the two atlases
 * pixel by pixel over all mipmap levels. The remaining tests write temporary files of chosen
 * lengths, or name a missing one, and check what FontFileBytes.Read gives and how FontFileCheck
 * and FontCharacters answer for the same path.
 */
using Raylib_cs;
using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

public unsafe class FontAtlasMemoryTests
{
    const int SIZE = 40;
    /// <summary>
    /// Goes only to raylib's atlas, so it must equal the padding FontRaster uses, or the glyphs
    /// land elsewhere and the comparison fails.
    /// </summary>
    const int PADDING = 4;

    [Fact]
    public void TheAtlasKeepsExactlyTheCoverageOfRaylibsWhiteAtlasAtOneByteAPixel()
    {
        var plan = GlyphPlan.For(new[] { FontFinder.shippedFontPath }, "Slidefall 2048 ×·…".EnumerateRunes().Select(r => r.Value), FontCharacters.Read);
        // One font file gives one part, and its codepoints go to raylib in the same order so that
        // both atlases pack alike.
        int[] codepoints = Assert.Single(plan.parts).codepoints;
        using var raster = FontRaster.Make(plan, SIZE, new GameLog());
        Assert.NotNull(raster);

        // raylib's own way: white everywhere, the glyphs in the alpha, mipmaps made the same way.
        var bytes = File.ReadAllBytes(FontFinder.shippedFontPath);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* wanted = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, SIZE, wanted, codepoints.Length, FontType.Default);
        Rectangle* recs = null;
        var reference = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, SIZE, PADDING, 0);
        // Must come before any pointer into the image is taken, since raylib may move the pixels
        // to make room for the smaller levels.
        Raylib.ImageMipmaps(&reference);
        var white = FontRaster.WhiteWithAlpha(raster.Atlas);
        try
        {
            var atlas = raster.Atlas;
            Assert.Equal(PixelFormat.UncompressedGrayscale, atlas.Format);
            Assert.Equal((reference.Width, reference.Height, reference.Mipmaps), (atlas.Width, atlas.Height, atlas.Mipmaps));
            Assert.True(atlas.Mipmaps > 1);
            int whiteBytes = Raylib.GetPixelDataSize(reference.Width, reference.Height, reference.Format);
            // Counts the pixels of all levels, halving each side but never below 1: a 4x2 atlas
            // has 8 + 2 + 1 = 11.
            int pixels = 0;
            for (int w = reference.Width, h = reference.Height, level = 0; level < reference.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
                pixels += w * h;
            // Two bytes a pixel, grey at 2 * i and alpha at 2 * i + 1.
            var raylibs = new ReadOnlySpan<byte>(reference.Data, 2 * pixels);
            var coverage = new ReadOnlySpan<byte>(atlas.Data, pixels);
            int drawn = 0;
            for (int i = 0; i < pixels; i++)
            {
                Assert.Equal(255, raylibs[2 * i]);
                Assert.Equal(raylibs[2 * i + 1], coverage[i]);
                if (coverage[i] > 0) drawn++;
            }
            // Guards against two blank atlases agreeing. whiteBytes covers the largest level at
            // two bytes a pixel, so the limit is one hundredth of that level's pixels.
            Assert.True(drawn > whiteBytes / 200, $"only {drawn} pixels drawn");
            // Where the texture cannot be told to read it as alpha, it goes up as raylib's, byte for byte.
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, white.Format);
            Assert.True(raylibs.SequenceEqual(new ReadOnlySpan<byte>(white.Data, 2 * pixels)));
        }
        finally
        {
            // Native memory the garbage collector does not free. The raster's atlas is not in this
            // list because the using declaration disposes the raster.
            Raylib.UnloadImage(white);
            Raylib.UnloadImage(reference);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4096)]
    [InlineData(300_001)]
    public void AFontFileIsReadWhole(int length)
    {
        string path = Path.GetTempFileName();
        try
        {
            var content = new byte[length];
            // Seeded by the length, so a failure repeats with the same bytes.
            new Random(length).NextBytes(content);
            File.WriteAllBytes(path, content);
            using var read = FontFileBytes.Read(path);
            Assert.NotNull(read);
            Assert.True(read.Span.SequenceEqual(content));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(FontFileBytes.MAX_BYTES + 1L)]
    public void AnEmptyOrHugeFileIsNoFont(long length)
    {
        string path = Path.GetTempFileName();
        try
        {
            // Sparse: the huge one takes no room on the disk.
            using (var file = new FileStream(path, FileMode.Create)) file.SetLength(length);
            // A refused length gives null rather than an exception, unlike a missing file, and the
            // callers turn that into false and the shared empty character set.
            Assert.Null(FontFileBytes.Read(path));
            Assert.False(FontFileCheck.LooksUsable(path));
            Assert.Same(FontCharacters.none, FontCharacters.Read(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AMissingFileIsAnErrorTheReadersTurnIntoNoFont()
    {
        string path = Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        Assert.Throws<FileNotFoundException>(() => FontFileBytes.Read(path));
        Assert.False(FontFileCheck.LooksUsable(path));
        Assert.Same(FontCharacters.none, FontCharacters.Read(path));
    }
}
