/*
 * Feeds PO text to PoFile.Parse and checks what a TextCatalogue then shows and logs. The Use
 * helper joins the steps: it parses the text, hands the result to a new catalogue under the name
 * "German", and returns that catalogue with its log. Lookups and Format then show the translation
 * or fall back to the English, and the log shows which happened. Nothing is shared between tests,
 * so one test's counts of logged lines can't be upset by another.
 */
using Slidefall.Engine;

namespace Slidefall.Tests.Language;

/// <summary>Reading a catalogue and looking texts up in it: what it lacks or cannot read shows in English, said once.</summary>
public class CatalogueTests
{
    /// <summary>
    /// The blank line at the end closes the header entry, so text appended to it starts a new
    /// entry.
    /// </summary>
    const string HEADER = "msgid \"\"\nmsgstr \"\"\n\"Language: de\\n\"\n\"Content-Type: text/plain; charset=UTF-8\\n\"\n\n";

    static (TextCatalogue texts, GameLog log) Use(string po)
    {
        var log = new GameLog { writeToStandardError = false };
        var texts = new TextCatalogue();
        texts.Use("de", "German", PoFile.Parse(po), log);
        return (texts, log);
    }

    [Fact]
    public void EntriesAreReadWithTheirContinuedLinesEscapesAndContexts()
    {
        // In this raw literal \n and \" stay as backslash pairs, so it is the PO reader that has
        // to turn them into characters.
        var file = PoFile.Parse(HEADER + """
            # a comment
            #: src/File.cs
            msgid "Menu"
            msgstr "Menü"

            msgid ""
            "Two\n"
            "lines"
            msgstr "Zwei\n"
            "Zeilen \"so\""

            msgctxt "month"
            msgid "May"
            msgstr "Mai"

            #, fuzzy
            msgid "Guess"
            msgstr "Geraten"

            msgid "Untranslated"
            msgstr ""
            """);
        Assert.Empty(file.Problems);
        Assert.Equal("de", file.Language);
        Assert.Equal("Menü", file.Entries["Menu"]);
        Assert.Equal("Zwei\nZeilen \"so\"", file.Entries["Two\nlines"]);
        Assert.Equal("Mai", file.Entries[PoFile.Key("month", "May")]);
        // The context is part of the key, so the bare id doesn't find an entry that has one.
        Assert.False(file.Entries.ContainsKey("May"));
        // A fuzzy entry is a guess, not a translation; an empty one is none.
        Assert.False(file.Entries.ContainsKey("Guess"));
        Assert.False(file.Entries.ContainsKey("Untranslated"));
        // Ids lists what the file asks for, in file order and without context, so the fuzzy and
        // the empty entry count here though Entries lacks both. The header's empty id is not
        // listed.
        Assert.Equal(new[] { "Menu", "Two\nlines", "May", "Guess", "Untranslated" }, file.Ids);
    }

    [Theory]
    [InlineData("msgid \"Broken\nmsgstr \"Kaputt\"", "a damaged string")]
    [InlineData("msgid \"Broken\"\nmsgstr \"Kaputt\\q\"", "a damaged string")]
    [InlineData("msgid \"Broken\"\nmsgtxt \"Kaputt\"", "is not a field")]
    [InlineData("msgid \"Broken\"", "has no msgstr")]
    [InlineData("\"Broken\"\nmsgstr \"Kaputt\"", "a string outside any field")]
    public void AMalformedEntryIsLeftOutWithALineAndTheRestIsKept(string broken, string said)
    {
        // The broken entry stands between two good ones: "Menu" shows that what came before is
        // kept, "Close" that reading picks up again after the damage.
        var (texts, log) = Use(HEADER + "msgid \"Menu\"\nmsgstr \"Menü\"\n\n" + broken + "\n\nmsgid \"Close\"\nmsgstr \"Schließen\"\n");
        Assert.Equal("Menü", texts["Menu"]);
        Assert.Equal("Schließen", texts["Close"]);
        Assert.Equal("Broken", texts["Broken"]);
        // Only lines with the expected complaint are counted, since looking up "Broken" may add a
        // line of its own about the missing text.
        var lines = log.Lines.Where(l => l.Contains(said, StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains("German catalogue", lines[0]);
    }

    [Fact]
    public void AMissingTextShowsInEnglishAndIsSaidOnce()
    {
        var (texts, log) = Use(HEADER + "msgid \"Menu\"\nmsgstr \"Menü\"\n");
        // Three lookups of the same missing text must leave one line in the log.
        for (int i = 0; i < 3; i++) Assert.Equal("Quit", texts["Quit"]);
        Assert.Single(log.Lines, l => l.Contains("no \"Quit\"", StringComparison.Ordinal));
        // Signs and numbers read the same everywhere: nothing to say of them.
        Assert.Equal("4×", texts["4×"]);
        Assert.DoesNotContain(log.Lines, l => l.Contains("4×", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both 7 and 9 are passed each time. Places may change order, as in "{1} Züge, Zug {0}", but
    /// one that is lost, renumbered, repeated or badly braced turns the translation down, and the
    /// English is formatted instead.
    /// </summary>
    [Theory]
    [InlineData("Level {0}", "Stufe {0}", "Stufe 7")]
    [InlineData("Move {0} of {1}", "{1} Züge, Zug {0}", "9 Züge, Zug 7")]
    [InlineData("Level {0}", "Stufe", "Level 7")]
    [InlineData("Level {0}", "Stufe {1}", "Level 7")]
    [InlineData("Level {0}", "Stufe {0", "Level 7")]
    [InlineData("Level {0}", "Stufe {0} }", "Level 7")]
    [InlineData("Level {0}", "Stufe {0}{0}", "Level 7")]
    public void AFormatIsUsedOnlyWhenItKeepsTheEnglishPlaces(string english, string translation, string shown)
    {
        var (texts, log) = Use(HEADER + $"msgid \"{english}\"\nmsgstr \"{translation}\"\n");
        Assert.Equal(shown, texts.Format(english, 7, 9));
        // A result equal to the formatted English means the translation was refused, which must be
        // logged once. "Stufe 7" differs from "Level 7", so no line is expected there.
        bool used = shown != string.Format(english, 7, 9);
        Assert.Equal(used ? 0 : 1, log.Lines.Count(l => l.Contains("does not keep the places", StringComparison.Ordinal)));
    }

    [Fact]
    public void GarbageIsNoCatalogueButNeverAFault()
    {
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        var random = new Random(5);
        var bytes = new byte[4000];
        for (int round = 0; round < 20; round++)
        {
            random.NextBytes(bytes);
            // Invalid bytes decode to replacement characters without throwing. Turning zero bytes
            // into quotes scatters about 16 of them (4000 / 256) through each round, so the reader
            // also meets strings that open and break off.
            var text = System.Text.Encoding.UTF8.GetString(bytes).Replace('\0', '"');
            var (texts, _) = Use(HEADER + text);
            Assert.Equal("Menu", texts["Menu"]);
        }
    }

    [Fact]
    public void EnglishHasNoCatalogueAndSaysNothing()
    {
        var log = new GameLog { writeToStandardError = false };
        var texts = new TextCatalogue();
        // English is its own source text, so it is used with a null catalogue.
        texts.Use("en", "English", null, log);
        Assert.True(texts.IsEnglish);
        Assert.Equal("Quit", texts["Quit"]);
        Assert.Equal("Level 3", texts.Format("Level {0}", 3));
        Assert.Empty(log.Lines);
    }
}
