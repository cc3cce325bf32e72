using System.Diagnostics;

namespace Slidefall.Desktop;

/// <summary>
/// Finds a bold sans-serif font file at start-up: the configured one first, then <c>SLIDEFALL_FONT</c>, then
/// the font that ships beside the program (so the game looks the same everywhere), then the system's
/// (fc-match on Linux, the usual folders on Windows and macOS). Only existing .ttf and .otf
/// files that look whole count, since raylib reads no other kind and trusts what it reads. Null means
/// raylib's built-in font.
/// </summary>
public sealed class FontFinder
{
    public const string ENVIRONMENT_VARIABLE = "SLIDEFALL_FONT";

    /// <summary>The setting that asks for raylib's built-in font rather than a file.</summary>
    public const string BUILT_IN = "builtin";

    /// <summary>The font that ships with the game, in the program's folder.</summary>
    public static readonly string shippedFontPath = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf");

    public enum SystemKind { Linux, Windows, MacOS, Other }

    /// <summary>The game's own font; null leaves only the system's.</summary>
    public string? shippedFont = shippedFontPath;

    public Func<string, bool> fileExists = File.Exists;

    /// <summary>Whether an existing file holds a font raylib can safely read.</summary>
    public Func<string, bool> looksLikeFont = FontFileCheck.LooksUsable;
    public Func<string, string?> environment = Environment.GetEnvironmentVariable;

    /// <summary>Runs fc-match with a pattern and returns what it printed, or null when it could not run.</summary>
    public Func<string, string?> fcMatch = RunFcMatch;

    public SystemKind system = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? SystemKind.Linux
        : OperatingSystem.IsWindows() ? SystemKind.Windows
        : OperatingSystem.IsMacOS() ? SystemKind.MacOS
        : SystemKind.Other;

    /// <summary>Why candidates were passed over, for the log.</summary>
    public readonly List<string> notes = new();

    static readonly string[] _linuxFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
    };

    static readonly string[] _windowsFonts = { "segoeuib.ttf", "arialbd.ttf", "verdanab.ttf", "tahomabd.ttf" };

    static readonly string[] _macFonts =
    {
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
        "/System/Library/Fonts/Supplemental/Trebuchet MS Bold.ttf",
    };

    /// <summary>The font that ships with the game for Chinese and Japanese, which the bold font has no glyphs for.</summary>
    public static readonly string shippedCjkFontPath = Path.Combine(AppContext.BaseDirectory, "Fonts", "DroidSansFallbackFull.ttf");

    // Where Debian and its kin put the same font and others of the kind (fonts-droid-fallback, fonts-noto-cjk).
    static readonly string[] _cjkFallbacks =
    {
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.otf",
    };

    /// <summary>
    /// <paramref name="found"/>, then the fonts that draw what it lacks (Chinese and Japanese): the game's
    /// own, then the system's. Each glyph comes from the first of them that has it.
    /// </summary>
    public List<string> WithFallbacks(string found)
    {
        var fonts = new List<string> { found };
        if (shippedFont != null && found != shippedFont && Accept(shippedFont, null)) fonts.Add(shippedFont);
        foreach (var path in new[] { shippedCjkFontPath }.Concat(_cjkFallbacks))
            if (!fonts.Contains(path) && Accept(path, null)) fonts.Add(path);
        return fonts;
    }

    public static bool IsUsableExtension(string path)
    {
        string ext = Path.GetExtension(path);
        return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase);
    }

    public string? Find(string? configured)
    {
        notes.Clear();
        string? fromEnvironment = environment(ENVIRONMENT_VARIABLE);
        if (configured == BUILT_IN || (string.IsNullOrWhiteSpace(configured) && fromEnvironment == BUILT_IN))
        {
            notes.Add("raylib's built-in font, as asked");
            return null;
        }
        if (Accept(configured, "font setting")) return configured;
        if (Accept(fromEnvironment, ENVIRONMENT_VARIABLE)) return fromEnvironment;
        if (Accept(shippedFont, "the game's font")) return shippedFont;

        switch (system)
        {
            case SystemKind.Linux:
                string? matched = fcMatch("sans-serif:bold")?.Trim();
                if (string.IsNullOrEmpty(matched)) notes.Add("fc-match found no font");
                else if (Accept(matched, "fc-match")) return matched;
                foreach (var path in _linuxFallbacks)
                    if (Accept(path, null)) return path;
                break;
            case SystemKind.Windows:
                string windows = environment("WINDIR") ?? @"C:\Windows";
                foreach (var name in _windowsFonts)
                {
                    string path = Path.Combine(windows, "Fonts", name);
                    if (Accept(path, null)) return path;
                }
                break;
            case SystemKind.MacOS:
                foreach (var path in _macFonts)
                    if (Accept(path, null)) return path;
                break;
        }
        notes.Add("no usable system font; using raylib's built-in font");
        return null;
    }

    bool Accept(string? path, string? source)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (!IsUsableExtension(path))
        {
            if (source != null) notes.Add($"{source} '{path}' is not a .ttf or .otf file");
            return false;
        }
        if (!fileExists(path))
        {
            if (source != null) notes.Add($"{source} '{path}' does not exist");
            return false;
        }
        if (!looksLikeFont(path))
        {
            notes.Add($"'{path}' is damaged or not a font");
            return false;
        }
        return true;
    }

    static string? RunFcMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
