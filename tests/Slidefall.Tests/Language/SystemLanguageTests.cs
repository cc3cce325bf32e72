using Slidefall.Game.Language;

namespace Slidefall.Tests.Language;

/// <summary>The language the system asks for, read from the locale's variables as desktop programs read them.</summary>
public class SystemLanguageTests
{
    [Theory]
    [InlineData("", "", "", "de_DE.UTF-8", "de")]
    [InlineData("", "", "fr_FR.UTF-8", "de_DE.UTF-8", "fr")]
    [InlineData("", "ja_JP.UTF-8", "fr_FR.UTF-8", "de_DE.UTF-8", "ja")]
    [InlineData("nl:de", "", "", "en_US.UTF-8", "nl")]
    // A language the game lacks is passed over for the next one asked for.
    [InlineData("sv:pl", "", "", "en_US.UTF-8", "pl")]
    [InlineData("sv", "", "", "ru_RU.UTF-8", "ru")]
    // English asked for first is English, even with another language after it.
    [InlineData("en_GB:de", "", "", "de_DE.UTF-8", "en")]
    // gettext's own rule: LANGUAGE counts for nothing under the plain C locale.
    [InlineData("de", "C", "", "", "en")]
    [InlineData("de", "", "", "C.UTF-8", "en")]
    [InlineData("", "", "", "", "en")]
    [InlineData("", "", "", "pt_PT.UTF-8", "pt_BR")]
    [InlineData("", "", "", "pt_BR.UTF-8", "pt_BR")]
    [InlineData("", "", "", "zh_CN.UTF-8", "zh_CN")]
    [InlineData("", "", "", "zh_TW.UTF-8", "en")]
    [InlineData("", "", "", "es_MX.UTF-8@euro", "es")]
    [InlineData("", "", "", "sr_RS@latin", "en")]
    public void TheLocaleVariablesChooseAsDesktopProgramsDo(string language, string all, string messages, string lang, string chosen)
    {
        var variables = new Dictionary<string, string>
        {
            ["LANGUAGE"] = language,
            ["LC_ALL"] = all,
            ["LC_MESSAGES"] = messages,
            ["LANG"] = lang,
        };
        var wanted = SystemLanguage.Wanted(name => variables.TryGetValue(name, out var v) && v.Length > 0 ? v : null);
        Assert.Equal(chosen, SystemLanguage.Choose(wanted).Code);
    }

    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("zh-Hans-CN", "zh_CN")]
    [InlineData("zh-Hant-TW", null)]
    [InlineData("pt-BR", "pt_BR")]
    [InlineData("fr-CA", "fr")]
    [InlineData("xx", null)]
    [InlineData("", null)]
    public void TheSystemsOwnNamesAreMatchedToo(string name, string? code) =>
        Assert.Equal(code, SystemLanguage.Match(name)?.Code);

    [Fact]
    public void WithoutLocaleVariablesTheSystemsListIsRead()
    {
        var wanted = SystemLanguage.Wanted(_ => null, new[] { "sv-SE", "it-IT" });
        Assert.Equal("it", SystemLanguage.Choose(wanted).Code);
    }

    [Fact]
    public void EveryLanguageHasItsOwnStoredNumber()
    {
        var numbers = GameLanguage.shipped.Select(l => l.StoredAs).ToList();
        Assert.Equal(numbers.Count, numbers.Distinct().Count());
        Assert.DoesNotContain(0, numbers);
        Assert.True(GameLanguage.shipped.Length >= 11);
    }
}
