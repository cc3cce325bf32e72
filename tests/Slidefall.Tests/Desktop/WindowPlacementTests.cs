using Slidefall.Desktop;
using Slidefall.Engine;

namespace Slidefall.Tests.Desktop;

public class WindowPlacementTests
{
    static MonitorArea Monitor(int x, int y, int w, int h, int panel = 0) =>
        new(new ScreenRect(x, y, w, h), new ScreenRect(x, y, w, h - panel));

    // A laptop with a 32-pixel panel at the bottom, and a full HD monitor to its right.
    static readonly MonitorArea[] _laptop = { Monitor(0, 0, 1366, 768, panel: 32) };
    static readonly MonitorArea[] _twoScreens = { Monitor(0, 0, 1366, 768, panel: 32), Monitor(1366, 0, 1920, 1080) };

    static RememberedWindow Remembered(int? x = null, int? y = null, int? w = null, int? h = null, bool maximized = false, bool fullscreen = false) => new()
    {
        position = x is int px && y is int py ? (px, py) : null,
        size = w is int sw && h is int sh ? (sw, sh) : null,
        maximized = maximized,
        fullscreen = fullscreen,
    };

    [Theory]
    [InlineData(1366, 768, 0, 367, 653)]   // the 768-high laptop: room left for the title bar
    [InlineData(1366, 768, 40, 348, 619)]  // and with a panel taking 40 pixels
    [InlineData(1920, 1080, 0, 516, 918)]
    [InlineData(2560, 1440, 0, 688, 1224)]
    [InlineData(600, 1024, 0, 489, 870)]   // a portrait screen: 9:16 of its height still fits across
    [InlineData(400, 1024, 0, 384, 683)]   // too narrow for that: as wide as it leaves room for
    [InlineData(800, 480, 0, 270, 480)]    // never below the smallest window
    public void TheDefaultWindowIs9To16AndFitsTheWorkArea(int w, int h, int panel, int width, int height)
    {
        var monitor = Monitor(0, 0, w, h, panel);
        var start = WindowPlacement.Choose(new RememberedWindow(), null, new[] { monitor }, 0);

        Assert.Equal((width, height), (start.bounds.width, start.bounds.height));
        Assert.False(start.remembered || start.maximized || start.fullscreen);
        if (height > RaylibHost.MIN_WINDOW_HEIGHT)
        {
            // Centred in the work area, with the title bar's room above it on the screen.
            Assert.Equal(monitor.workArea.Centre(width, height), start.bounds);
            Assert.True(start.bounds.y >= 20, $"the title bar would leave the screen: {start.bounds}");
            Assert.True(start.bounds.Bottom <= monitor.workArea.Bottom);
        }
    }

    [Theory]
    [InlineData(200, 40, true)]       // wholly on the laptop
    [InlineData(1500, 100, true)]     // on the second monitor
    [InlineData(1300, 100, true)]     // across both: its top edge lies on them
    [InlineData(5000, 100, false)]    // where a monitor used to be
    [InlineData(-900, 100, false)]
    [InlineData(1320, 100, true)]     // 46 pixels on the laptop and the rest on the monitor beside it
    [InlineData(200, -400, false)]    // the title bar above the top of the desktop
    [InlineData(200, 750, false)]     // only a sliver at the bottom
    public void ARememberedPositionCountsOnlyWhereItsTopEdgeLiesOnAMonitor(int x, int y, bool kept)
    {
        var start = WindowPlacement.Choose(Remembered(x, y, 400, 700), null, _twoScreens, 0);

        Assert.Equal(kept, start.remembered);
        if (kept) Assert.Equal((x, y), (start.bounds.x, start.bounds.y));
        else Assert.Equal(_twoScreens[0].workArea.Centre(start.bounds.width, start.bounds.height), start.bounds);
    }

    [Fact]
    public void APositionOffEveryMonitorIsIgnoredButTheSizeAndStatesAreKept()
    {
        var start = WindowPlacement.Choose(Remembered(5000, 100, 400, 650, maximized: true), null, _laptop, 0);

        Assert.Equal(new ScreenRect(483, 43, 400, 650), start.bounds);
        Assert.True(start.maximized);
        Assert.False(start.remembered);
    }

    [Fact]
    public void ARememberedSizeTooBigForItsMonitorNowIsFittedKeepingItsShape()
    {
        var start = WindowPlacement.Choose(Remembered(10, 10, 1000, 2000), null, _laptop, 0);

        Assert.Equal((10, 10), (start.bounds.x, start.bounds.y));
        Assert.Equal((344, 688), (start.bounds.width, start.bounds.height));
    }

    [Theory]
    [InlineData(540, 960, 0, 540, 960)]      // fits the big monitor as it is
    [InlineData(540, 960, 1, 540, 960)]
    [InlineData(3000, 3000, 1, 1032, 1032)]  // fitted to the monitor, square still
    [InlineData(2000, 1000, 0, 1350, 675)]
    [InlineData(540, 960, 2, 540, 960)]      // an index past the monitors: the last one
    public void TheCommandLineSizeWinsOverEverythingRememberedAndIsFittedToTheMonitor(int w, int h, int monitor, int width, int height)
    {
        var monitors = new[] { Monitor(0, 0, 1366, 768, panel: 32), Monitor(1366, 0, 1920, 1080) };
        var start = WindowPlacement.Choose(Remembered(100, 100, 400, 700, maximized: true, fullscreen: true), (w, h), monitors, monitor);

        var here = monitors[Math.Min(monitor, 1)];
        if (monitor == 0 && h == 960) (width, height) = (387, 688); // the laptop has no room for 960
        Assert.Equal(here.workArea.Centre(width, height), start.bounds);
        Assert.False(start.maximized || start.fullscreen || start.remembered);
    }

    [Fact]
    public void WithoutAnyMonitorReadTheWindowStillOpens()
    {
        var start = WindowPlacement.Choose(new RememberedWindow(), null, Array.Empty<MonitorArea>(), 0);
        Assert.Equal((367, 653), (start.bounds.width, start.bounds.height));
    }

    [Theory]
    [InlineData(new[] { "windowX", "120", "windowY", "80", "windowWidth", "400", "windowHeight", "700", "windowMaximized", "1", "windowFullscreen", "0" }, "120,80 400x700 max")]
    [InlineData(new[] { "windowX", "120", "windowWidth", "400", "windowHeight", "700" }, "- 400x700")]          // half a position
    [InlineData(new[] { "windowX", "-99999999", "windowY", "80" }, "- -")]                                      // damaged
    [InlineData(new[] { "windowX", "-1500", "windowY", "-20" }, "-1500,-20 -")]                                 // left of the main monitor is fine
    [InlineData(new[] { "windowWidth", "100", "windowHeight", "700" }, "- -")]                                  // below the smallest window
    [InlineData(new[] { "windowWidth", "400", "windowHeight", "99999" }, "- -")]
    [InlineData(new[] { "windowMaximized", "7", "windowFullscreen", "-1" }, "- -")]
    [InlineData(new[] { "windowMaximized", "0", "windowFullscreen", "1" }, "- - full")]
    [InlineData(new string[0], "- -")]
    public void EachStoredValueIsCheckedAndADamagedOneIsIgnored(string[] stored, string expected)
    {
        var preferences = new MemoryPreferences();
        for (int i = 0; i < stored.Length; i += 2) preferences.SetInt(stored[i], int.Parse(stored[i + 1]));

        var r = RememberedWindow.Load(preferences);

        string text = (r.position is { } p ? $"{p.x},{p.y}" : "-") + " " + (r.size is { } s ? $"{s.width}x{s.height}" : "-")
            + (r.maximized ? " max" : "") + (r.fullscreen ? " full" : "");
        Assert.Equal(expected, text);
    }

    [Fact]
    public void WhatIsSavedLoadsBackTheSame()
    {
        var preferences = new MemoryPreferences();
        Remembered(-300, 45, 500, 880, maximized: false, fullscreen: true).Save(preferences);

        var back = RememberedWindow.Load(preferences);

        Assert.Equal((-300, 45), back.position);
        Assert.Equal((500, 880), back.size);
        Assert.Equal((false, true), (back.maximized, back.fullscreen));
        foreach (var key in new[] { "windowX", "windowY", "windowWidth", "windowHeight", "windowMaximized", "windowFullscreen" })
            Assert.True(preferences.HasKey(key), key);
    }
}
