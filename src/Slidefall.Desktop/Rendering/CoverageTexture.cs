using System.Runtime.InteropServices;
using Raylib_cs;

namespace Slidefall.Desktop;

/// <summary>
/// The font's atlas on the GPU at one byte a pixel, half what raylib's white-and-alpha texture takes: OpenGL
/// is told to read that byte as the alpha of a white pixel, so every shader samples exactly what it sampled
/// from raylib's (white is 1 either way, the alpha the same bytes, mipmaps and all). raylib has no call for
/// that, so the two OpenGL functions are taken from the pointers its loader keeps in its library; where they
/// cannot be found, or OpenGL is older than 3.3, the atlas goes up white with its alpha, as raylib makes it.
/// </summary>
public static unsafe class CoverageTexture
{
    const int GL_TEXTURE_2D = 0x0DE1;
    const int GL_TEXTURE_SWIZZLE_R = 0x8E42;
    const int GL_TEXTURE_SWIZZLE_G = 0x8E43;
    const int GL_TEXTURE_SWIZZLE_B = 0x8E44;
    const int GL_TEXTURE_SWIZZLE_A = 0x8E45;
    const int GL_ONE = 1;
    const int GL_RED = 0x1903;

    /// <summary>Uploads <paramref name="atlas"/> (coverage as grayscale, or any image raylib can load) on the window's thread; the image stays the caller's.</summary>
    public static Texture2D Load(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayscale) return Raylib.LoadTextureFromImage(atlas);
        if (!TryFind(out var bindTexture, out var textureParameter))
        {
            var whole = FontRaster.WhiteWithAlpha(atlas);
            var texture = Raylib.LoadTextureFromImage(whole);
            Raylib.UnloadImage(whole);
            return texture;
        }
        var coverage = Raylib.LoadTextureFromImage(atlas);
        if (coverage.Id == 0) return coverage;
        bindTexture(GL_TEXTURE_2D, coverage.Id);
        textureParameter(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_R, GL_ONE);
        textureParameter(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_G, GL_ONE);
        textureParameter(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_B, GL_ONE);
        textureParameter(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_A, GL_RED);
        bindTexture(GL_TEXTURE_2D, 0);
        return coverage;
    }

    // glBindTexture and glTexParameteri, as raylib's loader found them for the window's context.
    static bool TryFind(out delegate* unmanaged[Cdecl]<int, uint, void> bindTexture, out delegate* unmanaged[Cdecl]<int, int, int, void> textureParameter)
    {
        bindTexture = null;
        textureParameter = null;
        var version = Rlgl.GetVersion();
        if (version != GlVersion.OpenGl33 && version != GlVersion.OpenGl43) return false;
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var raylib)) return false;
        if (!NativeLibrary.TryGetExport(raylib, "glad_glBindTexture", out var bind) || !NativeLibrary.TryGetExport(raylib, "glad_glTexParameteri", out var parameter))
            return false;
        bindTexture = (delegate* unmanaged[Cdecl]<int, uint, void>)*(nint*)bind;
        textureParameter = (delegate* unmanaged[Cdecl]<int, int, int, void>)*(nint*)parameter;
        return bindTexture != null && textureParameter != null;
    }
}
