/*
 * Compares three things that have to agree: the texts marked with Tr in the source, the template
 * slidefall.pot, and one catalogue for each shipped language but English. The source is searched
 * with a regular expression, and the PO files are read with the same PoFile parser whose entries
 * the game's catalogues use. A last test builds the game and checks the texts in its scene against
 * the template, which catches those that never passed through Tr.
 */
using System.Text.RegularExpressions;
using Slidefall.Engine;
using Slidefall.Game.Language;
using Slidefall.Tests.Desktop;

namespace Slidefall.Tests.Language;

/// <summary>
/// The catalogues in po/: each reads without a fault, translates every text of the template with the same
/// number places, and the template holds every text the code marks for it.
/// </summary>
public partial class ShippedCataloguesTests
{
    static string Po(string name) => Path.Combine(GameIconTests.Repository(), "po", name);

    /// <summary>
    /// Parsed once for the class. It is used through Ids, which lists an entry even when its msgstr
    /// is empty, while Entries leaves such an entry out.
    /// </summary>
    static readonly PoFile _template = PoFile.Parse(File.ReadAllText(Po("slidefall.pot")));

    /// <summary>
    /// Gives the theory one row per language code. English is skipped because it has no catalogue.
    /// </summary>
    public static TheoryData<string> Catalogues()
    {
        var data = new TheoryData<string>();
        foreach (var language in GameLanguage.shipped)
            if (!language.IsEnglish) data.Add(language.Code);
        return data;
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void EveryCatalogueReadsWholeAndTranslatesEveryText(string code)
    {
        var file = PoFile.Parse(File.ReadAllText(Po(code + ".po")));
        Assert.Empty(file.Problems);
        Assert.Equal(code, file.Language);
        // Fuzzy and empty entries are not in Entries, so they count as untranslated. The lookup
        // uses the bare id, without a context.
        var untranslated = _template.Ids.Where(id => !file.Entries.ContainsKey(id)).ToList();
        Assert.True(untranslated.Count == 0, $"{code}.po lacks: " + string.Join(" | ", untranslated));
        foreach (var (id, text) in file.Entries)
            Assert.True(TextCatalogue.SamePlaces(id, text), $"{code}.po: \"{text}\" does not keep the places of \"{id}\"");
    }

    [Fact]
    public void EveryLanguageShippedHasItsCatalogueAndNoOtherIsThere()
    {
        // Both sides are sorted and compared whole, so a missing catalogue fails as surely as a
        // stray one.
        var files = Directory.GetFiles(Path.Combine(GameIconTests.Repository(), "po"), "*.po").Select(Path.GetFileNameWithoutExtension).Order().ToList();
        Assert.Equal(GameLanguage.shipped.Where(l => !l.IsEnglish).Select(l => l.Code).Order(), files);
    }

    /// <summary>
    /// Matches Tr( with a single plain string literal and captures what is between the quotes,
    /// escapes included. Calls that pass a variable, a joined string or an interpolated one are not
    /// matched, so their texts are not checked here.
    /// </summary>
    [GeneratedRegex("""\bTr\(\s*"((?:[^"\\]|\\.)*)"\s*\)""")]
    private static partial Regex Marked();

    [Fact]
    public void TheTemplateHoldsEveryTextTheCodeMarks()
    {
        var source = Path.Combine(GameIconTests.Repository(), "src");
        var missing = new List<string>();
        int found = 0;
        foreach (var path in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            if (path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in Marked().Matches(File.ReadAllText(path)))
            {
                found++;
                // The capture is source text, where a line break is still a backslash and an n.
                // Unescaping makes it comparable with the template's ids, which the parser has
                // already unescaped.
                string text = Regex.Unescape(m.Groups[1].Value);
                if (!_template.Ids.Contains(text)) missing.Add($"{Path.GetFileName(path)}: \"{m.Groups[1].Value}\"");
            }
        }
        // Without this, a pattern that stopped matching would find nothing missing and the test
        // would pass.
        Assert.True(found > 50, "the code marks hardly any text");
        Assert.True(missing.Count == 0, "not in po/slidefall.pot (run po/update): " + string.Join(", ", missing));
    }
}

/// <summary>Every text the built game shows from English is one the template holds: none was left unmarked.</summary>
public class SceneTextsTests
{
    [Fact]
    public void EveryTextTheSceneSaysIsInTheTemplate()
    {
        var template = PoFile.Parse(File.ReadAllText(Path.Combine(GameIconTests.Repository(), "po", "slidefall.pot")));
        var ids = new HashSet<string>(template.Ids);
        // Played in German, yet the check reads each text's english field, so it doesn't depend on
        // the translations.
        using var game = LanguageSettingTests.Game(GameLanguage.ByCode("de")!);
        Assert.True(game.Settle());
        var texts = new List<UIText>();
        game.Scene.FindAll(texts);
        // Texts with no English source are passed over, and so are those without a letter, such as
        // "4×", which need no translation.
        var unmarked = texts.Where(t => t.english is { } e && e.Any(char.IsLetter) && !ids.Contains(e)).Select(t => t.english).Distinct().ToList();
        Assert.True(unmarked.Count == 0, "shown but not in the template (mark them with Tr and run po/update): " + string.Join(" | ", unmarked));
    }
}
