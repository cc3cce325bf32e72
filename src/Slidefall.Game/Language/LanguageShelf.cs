using Slidefall.Engine;

namespace Slidefall.Game.Language;

/// <summary>
/// The catalogues on hand, read once at start-up from the game's po/ folder, so that a change of language
/// reads no file. A catalogue that is missing, too large, a link or unreadable is said in the log once and
/// its language shows in English.
/// </summary>
public sealed class LanguageShelf
{
    /// <summary>The folder beside the program that holds the catalogues.</summary>
    public static readonly string shippedFolder = Path.Combine(AppContext.BaseDirectory, "po");

    readonly Dictionary<string, PoFile> _files = new(StringComparer.Ordinal);

    public static readonly LanguageShelf empty = new();

    public void Add(string code, PoFile file) => _files[code] = file;

    public PoFile? Find(string code) => _files.TryGetValue(code, out var f) ? f : null;

    /// <summary>Reads the catalogue of every shipped language but English from <paramref name="folder"/>.</summary>
    public static LanguageShelf Read(string folder, GameLog log)
    {
        var shelf = new LanguageShelf();
        foreach (var language in GameLanguage.shipped)
        {
            if (language.IsEnglish) continue;
            string path = Path.Combine(folder, language.Code + ".po");
            try
            {
                if (AtomicFile.IsLink(path))
                {
                    log.Write($"texts: '{path}' is a link and is not read; {language.EnglishName} shows in English");
                    continue;
                }
                var found = AtomicFile.ReadWhole(path, PoFile.MAX_BYTES, out var bytes);
                if (found != AtomicFile.Found.File)
                {
                    log.Write($"texts: no catalogue at '{path}' ({found}); {language.EnglishName} shows in English");
                    continue;
                }
                shelf.Add(language.Code, PoFile.Parse(System.Text.Encoding.UTF8.GetString(bytes)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write($"texts: '{path}' could not be read ({e.Message}); {language.EnglishName} shows in English");
            }
        }
        return shelf;
    }
}
