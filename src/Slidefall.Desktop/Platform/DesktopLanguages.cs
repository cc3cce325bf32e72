using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Slidefall.Engine;
using Slidefall.Game.Language;

namespace Slidefall.Desktop;

/// <summary>
/// The game's languages on this computer: the catalogues shipped beside the program, read once, and the
/// language the system asks for (the locale's variables everywhere; on Windows and macOS the system's list
/// of languages when they name none).
/// </summary>
public static partial class DesktopLanguages
{
    static LanguageShelf? _shelf;
    static readonly object _lock = new();

    /// <summary>The catalogues in the program's po/ folder, read the first time they are asked for.</summary>
    public static LanguageShelf Shelf(GameLog log)
    {
        lock (_lock) return _shelf ??= LanguageShelf.Read(LanguageShelf.shippedFolder, log);
    }

    static GameLanguage? _system;

    /// <summary>The language the system asks for, read once a run.</summary>
    public static GameLanguage System()
    {
        lock (_lock)
        {
            if (_system != null) return _system;
            var systemList = OperatingSystem.IsWindows() ? WindowsLanguages() : OperatingSystem.IsMacOS() ? MacLanguages() : null;
            return _system = SystemLanguage.Choose(SystemLanguage.Wanted(Environment.GetEnvironmentVariable, systemList));
        }
    }

    /// <summary>The language a run starts in: the stored setting's, else the system's.</summary>
    public static GameLanguage AtStart(IPreferences preferences, GameLanguage system) =>
        LanguageManager.ChosenBy(preferences.GetInt(LanguageManager.LANGUAGE_KEY, LanguageManager.SYSTEM)) ?? system;

    /// <summary>
    /// The characters the atlas holds for <paramref name="translations"/>: what every atlas holds, the
    /// languages' own names (the settings show them in any language) and every character of the translations.
    /// </summary>
    public static HashSet<int> Characters(IEnumerable<string> translations)
    {
        var wanted = new HashSet<int>(GlyphPlan.Always());
        foreach (var language in GameLanguage.shipped) Add(language.OwnName, wanted);
        foreach (var text in translations) Add(text, wanted);
        return wanted;
    }

    static void Add(string text, HashSet<int> into)
    {
        foreach (var rune in text.EnumerateRunes()) into.Add(rune.Value);
    }

    // The user's interface language, as Windows names it ("de-DE").
    static List<string>? WindowsLanguages()
    {
        try
        {
            var name = new char[85];
            int length = LCIDToLocaleName(GetUserDefaultUILanguage(), name, name.Length, 0);
            return length > 1 ? new List<string> { new string(name, 0, length - 1) } : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int LCIDToLocaleName(uint locale, [Out] char[] name, int nameLength, uint flags);

    // The languages the user put in order in the system's settings, as `defaults` prints them.
    static List<string>? MacLanguages()
    {
        try
        {
            var start = new ProcessStartInfo("defaults") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "read", "-g", "AppleLanguages" }) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            var list = new List<string>();
            foreach (var line in output.Result.Split('\n'))
            {
                var name = new StringBuilder();
                foreach (char c in line) if (char.IsLetterOrDigit(c) || c is '-' or '_') name.Append(c);
                if (name.Length > 0) list.Add(name.ToString());
            }
            return list;
        }
        catch (Exception e) when (e is global::System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
