/*
 * Checks the packaging files and the changelog in the repository against the constants compiled
 * into the program, RaylibHost.APP_ID and GameVersion. Paths are built from the repository's root,
 * which GameIconTests finds, and the id also names the packaging files, so changing it means
 * renaming them too. A release has to change GameVersion, the metainfo and the changelog together,
 * or these tests fail.
 */
using System.Xml.Linq;
using Slidefall.Desktop;

namespace Slidefall.Tests.Desktop;

/// <summary>The release's metadata: one version and one id, told alike by the program, the metainfo and the changelog.</summary>
public sealed class ReleaseMetadataTests
{
    static string Repository(params string[] parts) => Path.Combine(new[] { GameIconTests.Repository() }.Concat(parts).ToArray());

    static string MetainfoPath => Repository("packaging", RaylibHost.APP_ID + ".metainfo.xml");

    [Fact]
    public void TheMetainfoNamesTheGamesIdItsNewestReleaseAndHowItIsPlayed()
    {
        var component = XDocument.Load(MetainfoPath).Root!;
        Assert.Equal("desktop-application", component.Attribute("type")?.Value);
        Assert.Equal(RaylibHost.APP_ID, component.Element("id")?.Value);
        Assert.Equal(RaylibHost.APP_ID + ".desktop", component.Element("launchable")?.Value);
        Assert.True(File.Exists(Repository("packaging", RaylibHost.APP_ID + ".desktop")));

        // First in the order of the file, not by date: a new release entry has to be written above
        // the older ones.
        var newest = component.Element("releases")!.Elements("release").First();
        Assert.Equal(GameVersion.Number, newest.Attribute("version")?.Value);
        Assert.Equal(GameVersion.ReleaseDate, newest.Attribute("date")?.Value);

        Assert.Equal("oars-1.1", component.Element("content_rating")?.Attribute("type")?.Value);
        var controls = component.Element("supports")!.Elements("control").Select(c => c.Value).ToArray();
        // Compared in order, so the metainfo must list keyboard before pointing and no other
        // control beside them.
        Assert.Equal(new[] { "keyboard", "pointing" }, controls);
        // The screenshot is the one the game made, in docs/.
        var image = component.Element("screenshots")!.Element("screenshot")!.Element("image")!;
        Assert.EndsWith("/docs/screenshot.png", image.Value);
        Assert.True(File.Exists(Repository("docs", "screenshot.png")));
        Assert.False(string.IsNullOrWhiteSpace(component.Element("description")?.Value));
    }

    [Fact]
    public void TheChangelogOpensWithTheVersionTheProgramTells()
    {
        // The space after the two signs keeps deeper headings such as "### " from matching. The
        // first heading of this level must be the released version, with a long dash between
        // number and date.
        string heading = File.ReadLines(Repository("CHANGELOG.md")).First(l => l.StartsWith("## ", StringComparison.Ordinal));
        Assert.Equal($"## {GameVersion.Number} — {GameVersion.ReleaseDate}", heading);
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Number);
    }

    [Fact]
    public void TheScalableIconIsAnSvgOfTheSquareIcon()
    {
        var svg = XDocument.Load(Repository("packaging", RaylibHost.APP_ID + ".svg")).Root!;
        // SVG elements live in an XML namespace, so the name is compared without it.
        Assert.Equal("svg", svg.Name.LocalName);
        Assert.Equal("0 0 256 256", svg.Attribute("viewBox")?.Value);
    }

    [ToolFact("appstreamcli")]
    public void TheMetainfoPassesTheAppStreamValidator()
    {
        var start = new System.Diagnostics.ProcessStartInfo("appstreamcli") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The --no-net flag keeps the validator from fetching the links in the metainfo, so the
        // result does not hang on a network.
        foreach (var arg in new[] { "validate", "--no-net", MetainfoPath }) start.ArgumentList.Add(arg);
        using var process = System.Diagnostics.Process.Start(start)!;
        // Read before the exit code is checked, so that a failure shows the validator's own words.
        string said = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(20_000), "appstreamcli did not finish");
        Assert.True(process.ExitCode == 0, said);
    }
}
