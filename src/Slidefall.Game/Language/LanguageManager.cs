using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Language;

/// <summary>
/// The player's language: the Language setting ("language": 0 for the system's, else a language's stored
/// number, <see cref="GameLanguage.StoredAs"/>) when it names a shipped language, else the one the system
/// asks for. A change of the setting is stored and shown at once: every text given in English is shown
/// again, and those made from formats are written again by their owners, who hear
/// <see cref="TextCatalogue.Changed"/>.
/// </summary>
public sealed class LanguageManager : MonoSingleton<LanguageManager>
{
    public const string LANGUAGE_KEY = "language";

    /// <summary>The setting's value for the system's language.</summary>
    public const int SYSTEM = 0;

    public LanguageShelf shelf = LanguageShelf.empty;

    /// <summary>The system's language, as <see cref="SystemLanguage.Choose"/> found it.</summary>
    public GameLanguage systemLanguage = GameLanguage.English;

    readonly List<UIText> _texts = new(256);

    /// <summary>The language shown.</summary>
    public GameLanguage Current { get; private set; } = GameLanguage.English;

    /// <summary>The setting: null for the system's language.</summary>
    public GameLanguage? Chosen { get; private set; }

    /// <summary>The language <paramref name="stored"/> asks for: the system's for 0 or a number no language has.</summary>
    public static GameLanguage? ChosenBy(int stored) => stored == SYSTEM ? null : GameLanguage.ByStored(stored);

    /// <summary>Reads the setting and shows its language; called as the scene is built, before any text.</summary>
    public void Begin()
    {
        Chosen = ChosenBy(Scene.preferences.GetInt(LANGUAGE_KEY, SYSTEM));
        Show(Chosen ?? systemLanguage);
    }

    /// <summary>Sets the setting (null: the system's language), stores it and shows its language at once.</summary>
    public void Choose(GameLanguage? language)
    {
        Chosen = language;
        Scene.preferences.SetInt(LANGUAGE_KEY, language?.StoredAs ?? SYSTEM);
        var shown = language ?? systemLanguage;
        if (shown != Current) Show(shown);
    }

    /// <summary>The setting's next value: the system's, then each language in turn, then the system's again.</summary>
    public void ChooseNext()
    {
        var all = GameLanguage.shipped;
        int at = Chosen == null ? -1 : Array.IndexOf(all, Chosen);
        Choose(at + 1 < all.Length ? all[at + 1] : null);
    }

    void Show(GameLanguage language)
    {
        Current = language;
        var file = language.IsEnglish ? null : shelf.Find(language.Code);
        Scene.texts.Use(language.Code, language.EnglishName, file, Scene.log);
        // Before the scene is built there is nothing to show again.
        _texts.Clear();
        Scene.FindAll(_texts);
        foreach (var t in _texts) t.Retranslate();
        _texts.Clear();
    }

    /// <summary>What the settings panel calls the system's language.</summary>
    public static readonly string systemName = Translation.Tr("System");
}
