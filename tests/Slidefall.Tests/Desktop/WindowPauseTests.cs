/*
 * Feeds WindowPause.Follow a sequence of window states and checks both the line it returns and the
 * pause reasons left on the scene. Follow returns null when nothing changed, so each change is
 * reported once. Reasons add up, and the game resumes only when none is left.
 */
using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

public class WindowPauseTests
{
    [Theory]
    // Each step: where the window is, then what the game's pause says: "-" when nothing changed.
    [InlineData("here=-", "away=FocusLost", "minimised=FocusLost, Minimized", "away=FocusLost", "here=resumed")]
    [InlineData("here=-", "here=-", "minimised but focused=Minimized", "here=resumed", "here=-")]
    [InlineData("minimised=FocusLost, Minimized", "here=resumed")]
    public void TheWindowPausesTheGameWhileItIsAwayAndSaysSoOnceEachChange(params string[] steps)
    {
        using var host = new HeadlessHost();
        host.Load(_ => { });
        var expected = PauseReason.None;
        foreach (var step in steps)
        {
            // Splits a step at its first equals sign: "away=FocusLost" becomes the window state
            // "away" and the expected reason "FocusLost".
            var (where, said) = (step[..step.IndexOf('=')], step[(step.IndexOf('=') + 1)..]);
            // Focus and minimising vary independently: "minimised but focused" sets both flags,
            // plain "minimised" only the second.
            bool focused = where is "here" or "minimised but focused", minimized = where.StartsWith("minimised", StringComparison.Ordinal);

            string? line = WindowPause.Follow(host.Scene, focused, minimized);

            if (said == "-") Assert.Null(line);
            else if (said == "resumed") Assert.StartsWith("game resumed at ", line);
            else Assert.StartsWith($"game paused ({said}) at ", line);
            // Enum.Parse accepts a comma-separated list and combines the flags, so "FocusLost,
            // Minimized" yields both. A "-" step keeps the expectation of the step before.
            if (said != "-") expected = said == "resumed" ? PauseReason.None : Enum.Parse<PauseReason>(said);
            Assert.Equal(expected, host.Scene.pause.Reasons);
            host.RunFrame();
        }
    }

    [Fact]
    public void AMenuOpenWhenTheWindowComesBackKeepsTheGamePaused()
    {
        using var host = new HeadlessHost();
        host.Load(_ => { });
        host.Scene.pause.Pause(PauseReason.Menu);
        WindowPause.Follow(host.Scene, focused: false, minimized: false);
        Assert.Null(WindowPause.Follow(host.Scene, focused: false, minimized: false));

        // Regaining focus removes just the focus reason. The set of reasons did change, so a line
        // is returned, but it names the remaining Menu pause and not a resume.
        Assert.StartsWith("game paused (Menu) at", WindowPause.Follow(host.Scene, focused: true, minimized: false));
        Assert.True(host.Scene.pause.IsPaused);
        Assert.Equal(PauseReason.Menu, host.Scene.pause.Reasons);
    }
}
