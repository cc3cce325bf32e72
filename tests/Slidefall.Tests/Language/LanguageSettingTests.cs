/*
 * Runs the game in a GameHarness with a chosen system language and reads the labels it shows.
 * LanguageManager holds the choice: null follows the system, and a language picked by the player
 * is written to the preferences under LANGUAGE_KEY. Labels are found by their path in the scene.
 * UIManager and LanguageManager are reached through their static Instance, so a game has to be
 * started before they are used, and one game is disposed before the next begins.
 */
using Slidefall.Engine;
using Slidefall.Game.Language;
using Slidefall.Game.Presentation;
using Slidefall.Tests.Desktop;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Language;

/// <summary>The Language setting: it shows its language at once, on every text, and is remembered.</summary>
public class LanguageSettingTests
{
    /// <summary>
    /// Read once from the repository's po folder and shared by the games that Game builds.
    /// </summary>
    internal static readonly LanguageShelf shipped = LanguageShelf.Read(System.IO.Path.Combine(GameIconTests.Repository(), "po"), new GameLog { writeToStandardError = false });

    internal static GameHarness Game(GameLanguage system, IPreferences? preferences = null) =>
        new(preferences: preferences, configure: setup =>
        {
            setup.languages = shipped;
            setup.systemLanguage = system;
        });

    /// <summary>
    /// Finds a label by its full path of object names, so renaming or moving an object in the scene
    /// breaks the tests that name it. First throws when no label has that path.
    /// </summary>
    static UIText Label(GameHarness game, string path)
    {
        var o = game.Scene.Components.OfType<UIText>().First(t => PathOf(t) == path);
        return o;
    }

    /// <summary>A component's place in the scene: its object's name and its parents', from the root.</summary>
    internal static string PathOf(Component c)
    {
        var names = new List<string>();
        // Walks from the component up to the root and puts each name in front, so label,
        // resumeBtn, panel, menuUi, MenuCanvas comes out as
        // "MenuCanvas/menuUi/panel/resumeBtn/label".
        for (var t = c.Transform; t != null; t = t.Parent) names.Insert(0, t.GameObject.name);
        return string.Join("/", names);
    }

    [Fact]
    public void TheSystemsLanguageShowsUntilTheSettingNamesAnother()
    {
        var preferences = new MemoryPreferences();
        using var game = Game(GameLanguage.ByCode("de")!, preferences);
        Assert.True(game.Settle());
        Assert.Equal("Weiterspielen", Label(game, "MenuCanvas/menuUi/panel/resumeBtn/label").text);
        Assert.Equal("Level 1", UIManager.Instance.levelNumText!.text);
        Assert.Equal("System", SettingsControlsOf(game).languageName!.text);
        // Starting the game and opening the settings must not store a language: the key appears
        // only with a choice.
        Assert.False(preferences.HasKey(LanguageManager.LANGUAGE_KEY));
    }

    // Its controls come to life with the panel.
    static SettingsControls SettingsControlsOf(GameHarness game)
    {
        // Leaves the settings panel open, which the tests that click its language button rely on.
        // Single fails if the scene holds no SettingsControls or more than one.
        UIManager.Instance.ShowSettingUi();
        game.Frames(1);
        return game.Scene.Components.OfType<SettingsControls>().Single();
    }

    [Fact]
    public void ChoosingALanguageShowsItAtOnceEverywhereAndIsRemembered()
    {
        // Made outside both games so that it outlives the first and carries the choice into the
        // second.
        var preferences = new MemoryPreferences();
        using (var game = Game(GameLanguage.English, preferences))
        {
            Assert.True(game.Settle());
            var controls = SettingsControlsOf(game);
            // System (English), English, then German: two presses of the row.
            game.Click(controls.languageButton!);
            Assert.Equal("English", controls.languageName!.text);
            // Going from System (English) to English changes the name on the row but no other
            // text.
            Assert.Equal("Settings", Label(game, "Canvas/settingUi/panel/title").text);
            game.Click(controls.languageButton!);
            Assert.Equal("Deutsch", controls.languageName.text);
            // The panel it was chosen on, the other panels, and the texts made from formats all follow at once.
            Assert.Equal("Optionen", Label(game, "Canvas/settingUi/panel/title").text);
            Assert.Equal("Sprache", Label(game, "Canvas/settingUi/panel/languageBtn/label").text);
            Assert.Equal("Weiterspielen", Label(game, "MenuCanvas/menuUi/panel/resumeBtn/label").text);
            Assert.Equal("Spielanleitung", Label(game, "MenuCanvas/helpUi/panel/title").text);
            Assert.StartsWith("Zieh einen Balken", Label(game, "MenuCanvas/helpUi/panel/paragraph0").text);
            Assert.Equal("Level 1", UIManager.Instance.levelNumText!.text);
            Assert.Equal(GameLanguage.ByCode("de")!.StoredAs, preferences.GetInt(LanguageManager.LANGUAGE_KEY));
        }
        // The system is English again, so German can only come from the stored preference.
        using (var again = Game(GameLanguage.English, preferences))
        {
            Assert.Equal("Weiterspielen", Label(again, "MenuCanvas/menuUi/panel/resumeBtn/label").text);
            Assert.Equal("Deutsch", SettingsControlsOf(again).languageName!.text);
        }
    }

    [Fact]
    public void EveryLanguageComesRoundAndSystemAfterTheLast()
    {
        using var game = Game(GameLanguage.ByCode("fr")!);
        var languages = LanguageManager.Instance;
        var seen = new List<string>();
        // Runs one step more than there are languages, because following the system is a stop of
        // its own: with three languages, four steps give three codes and then "system".
        for (int i = 0; i <= GameLanguage.shipped.Length; i++)
        {
            languages.ChooseNext();
            seen.Add(languages.Chosen?.Code ?? "system");
            // When nothing is chosen, the current language must be the system's, here French.
            Assert.Equal(languages.Chosen ?? GameLanguage.ByCode("fr"), languages.Current);
            Assert.Equal(languages.Current.Code, game.Scene.texts.Language);
        }
        // The round starts from the system, so the first step lands on the first shipped language
        // and the last one returns to the system.
        Assert.Equal(GameLanguage.shipped.Select(l => l.Code).Append("system"), seen);
        Assert.Equal("Reprendre", Label(game, "MenuCanvas/menuUi/panel/resumeBtn/label").text);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-3)]
    public void AStoredLanguageThatIsNoneIsTheSystems(int stored)
    {
        var preferences = new MemoryPreferences();
        // Set before the game is built, so the game starts with a number that stands for no
        // language. It must then act as if nothing were chosen and show the system's Russian.
        preferences.SetInt(LanguageManager.LANGUAGE_KEY, stored);
        using var game = Game(GameLanguage.ByCode("ru")!, preferences);
        Assert.Null(LanguageManager.Instance.Chosen);
        Assert.Equal("Продолжить", Label(game, "MenuCanvas/menuUi/panel/resumeBtn/label").text);
    }

    [Fact]
    public void ALanguageWhoseCatalogueIsMissingShowsInEnglish()
    {
        var log = new GameLog { writeToStandardError = false };
        // The new Guid makes a folder name that can't exist yet. Read must still return a usable
        // shelf and only log what it lacks.
        var empty = LanguageShelf.Read(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid()), log);
        // One line for each shipped language except English, which needs no catalogue.
        Assert.Equal(GameLanguage.shipped.Length - 1, log.Lines.Count(l => l.Contains("no catalogue", StringComparison.Ordinal)));
        using var game = new GameHarness(configure: setup =>
        {
            setup.languages = empty;
            setup.systemLanguage = GameLanguage.ByCode("ja")!;
        });
        Assert.Equal("Resume", Label(game, "MenuCanvas/menuUi/panel/resumeBtn/label").text);
    }
}
