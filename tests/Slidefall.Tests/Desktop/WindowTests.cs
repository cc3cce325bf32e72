/*
 * Runs the program as a child process and judges it by exit code, printed lines and screenshot
 * pixels. For the test scene, Layout builds the same scene headless in the test process, and
 * PixelOf turns a world point into the window pixel where the picture is sampled or a click is
 * sent. That comparison holds only while the child's window has the size Layout uses. The last
 * tests cover starts that must fail: an unusable data folder, a bad command line and a display
 * that does not answer.
 */
using System.Globalization;
using System.Numerics;
using Slidefall.Desktop;
using Slidefall.Engine;
using EngineColor = Slidefall.Engine.Color;

namespace Slidefall.Tests.Desktop;

/// <summary>
/// The real program in a real window (under Xvfb when there is no display): it draws the host's test scene,
/// captures it, and the picture is checked by its pixels against where the engine's camera puts each cube.
/// </summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// The headless layout, the viewport and the --window argument all take this size, so that a
    /// computed pixel can be looked up in the screenshot without scaling.
    /// </summary>
    const int WIDTH = 540;
    const int HEIGHT = 960;
    /// <summary>
    /// The allowed difference for each colour channel, out of 255.
    /// </summary>
    const int TOLERANCE = 14;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The test scene built headless on the same screen, to ask the engine where things are.</summary>
    static HeadlessHost Layout()
    {
        // The caller owns the host and disposes it.
        var host = new HeadlessHost(screenWidth: WIDTH, screenHeight: HEIGHT);
        host.Load(TestScene.Build);
        return host;
    }

    static readonly Viewport _viewport = new(0, 0, WIDTH, HEIGHT);

    /// <summary>
    /// The engine gives the point in reference pixels with y up; FromReference scales it and turns
    /// it over into window pixels with y down.
    /// </summary>
    static Vector2 PixelOf(HeadlessHost host, Vector3 world) => _viewport.FromReference(host.ScreenPointOf(world));

    /// <summary>
    /// Whole pixels as "x,y", in the invariant culture. The same text is passed to --test-click and
    /// looked for in the program's log, so both uses must round alike.
    /// </summary>
    static string Arg(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Round(p.X)},{(int)MathF.Round(p.Y)}");

    /// <summary>
    /// The clamp comes before the cast because a byte would wrap: 0.8 at brightness 1.5 gives 306,
    /// which must become 255 and not 50.
    /// </summary>
    static (byte r, byte g, byte b) Expected(EngineColor c, float brightness) => (
        (byte)Math.Clamp((int)MathF.Round(c.r * brightness * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * brightness * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * brightness * 255f), 0, 255));

    /// <summary>
    /// Each channel must be within the tolerance by itself, so a large error in one is not hidden
    /// by a good match in the others.
    /// </summary>
    static void AssertColor((byte r, byte g, byte b) expected, PngImage image, Vector2 at, string what, int tolerance = TOLERANCE)
    {
        var p = image[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)];
        bool close = Math.Abs(p.r - expected.r) <= tolerance && Math.Abs(p.g - expected.g) <= tolerance && Math.Abs(p.b - expected.b) <= tolerance;
        Assert.True(close, $"{what} at {at}: expected about {expected}, found ({p.r}, {p.g}, {p.b})");
    }

    // The numbers are white: count white pixels in a box around a face's middle.
    static int WhitePixelsAround(PngImage image, Vector2 middle)
    {
        // The box is 61 by 51 pixels, 3111 in all, and is not clipped to the picture, so the
        // middle must lie at least 30 pixels from the sides and 25 from the top and bottom.
        int white = 0;
        for (int dy = -25; dy <= 25; dy++)
            for (int dx = -30; dx <= 30; dx++)
            {
                var p = image[(int)middle.X + dx, (int)middle.Y + dy];
                if (p.r > 235 && p.g > 235 && p.b > 235) white++;
            }
        return white;
    }

    [WindowFact]
    public void TheTestSceneIsDrawnWhereTheEngineSaysAndPressesReachWhatIsUnderThem()
    {
        using var layout = Layout();
        var cubes = new List<TestCube>();
        layout.Scene.FindAll(cubes);
        var target = cubes.Single(c => c.GameObject.name == "Cube 8");
        var button = layout.Scene.FindFirstObjectOfType<UIButton>()!;
        var buttonPixel = _viewport.FromReference(button.ComputeRect(layout.Scene.platform.ReferenceSize).center);
        // A point at the left edge, halfway down, where the picture should show only background.
        // As the last click it also moves the pointer off the button, whose plate is later
        // compared with its unhovered colour.
        var away = new Vector2(10f, 480f);

        string shot = Path.Combine(_dir, "shot.png");
        var run = DesktopProcess.Run(new[]
        {
            "--test-scene", "--window", $"{WIDTH}x{HEIGHT}", "--frames", "80", "--seed", "3",
            "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"),
            "--test-click", Arg(PixelOf(layout, target.Transform.Position)),
            "--test-click", Arg(buttonPixel),
            "--test-click", Arg(away),
        }, window: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

        // The presses: the cube under the pointer, then the button over the world, then nothing.
        Assert.Contains("test scene: pointer down on Cube 8", run.Errors);
        Assert.Contains("test scene: pointer up on Cube 8", run.Errors);
        // Exactly one cube was pressed in the whole run, so the click on the button did not also
        // reach the world behind it.
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("test scene: pointer down on"));
        Assert.Contains("test scene: button clicked (1)", run.Errors);
        Assert.Contains($"pointer press at {Arg(away)}: nothing", run.Errors);
        // Steady frames (the second half of the run, after the presses) allocate nothing.
        Assert.True(run.Errors.Contains("frames 40 to 79 allocated 0 bytes"), run.Errors);

        var image = PngImage.Read(shot);
        Assert.Equal((WIDTH, HEIGHT), (image.width, image.height));

        foreach (var cube in cubes)
        {
            var renderer = cube.GameObject.GetComponent<BoxRenderer>()!;
            // The front face looks along the cube's own negative z axis; turning that by the
            // cube's rotation gives the world direction its brightness depends on.
            var face = Vector3.Transform(-Vector3.UnitZ, cube.Transform.Rotation);
            var expected = Expected(renderer.DrawColor, LitShader.Brightness(face));
            // Corners of the front face, clear of the number in its middle.
            foreach (var corner in new[] { new Vector2(-0.36f, -0.36f), new Vector2(0.36f, -0.36f), new Vector2(-0.36f, 0.36f), new Vector2(0.36f, 0.36f) })
            {
                // In the cube's own space the front face lies at z = -0.5 and reaches 0.5 from its
                // middle, so 0.36 stays inside the edge.
                var world = cube.Transform.TransformPoint(new Vector3(corner, -0.5f));
                AssertColor(expected, image, PixelOf(layout, world), $"{cube.GameObject.name} front face");
            }
            // The number is written on the face: white pixels near its middle.
            int white = WhitePixelsAround(image, PixelOf(layout, cube.Transform.TransformPoint(new Vector3(0f, 0f, -0.5f))));
            Assert.True(white > 100, $"{cube.GameObject.name}: no number drawn on its face ({white} white pixels)");
        }

        var background = (TestScene.background.r, TestScene.background.g, TestScene.background.b);
        // The background is not lit, so it is compared at brightness 1 and with a much tighter
        // tolerance than the cubes.
        var bg = Expected(new EngineColor(background.r, background.g, background.b), 1f);
        foreach (var point in new[] { new Vector2(10f, 480f), new Vector2(530f, 480f), new Vector2(12f, 700f), new Vector2(528f, 300f), new Vector2(270f, 740f) })
            AssertColor(bg, image, point, "background", 3);

        // The button's plate, beside its label, not hovered once the pointer has left it.
        var buttonImage = button.GameObject.GetComponent<UIImage>()!;
        // The sample is taken 120 pixels left of the button's centre, because the centre itself is
        // covered by the label.
        AssertColor(Expected(buttonImage.color, 1f), image, buttonPixel + new Vector2(-120f, 0f), "button plate", 4);
    }

    [WindowFact]
    public void WithASoundDeviceTheSceneStreamsMusicAndPlaysClicks()
    {
        // A null ALSA device stands in for a sound card.
        string home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        // ALSA reads .asoundrc from the home folder. HOME is replaced for the child process only,
        // so the settings of the user running the tests are neither used nor changed.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        using var layout = Layout();
        var button = layout.Scene.FindFirstObjectOfType<UIButton>()!;
        var buttonPixel = _viewport.FromReference(button.ComputeRect(layout.Scene.platform.ReferenceSize).center);

        var run = DesktopProcess.Run(new[]
        {
            "--test-scene", "--window", $"{WIDTH}x{HEIGHT}", "--frames", "40", "--data-dir", Path.Combine(_dir, "data"),
            "--test-click", Arg(buttonPixel), "--test-click", Arg(buttonPixel),
        }, window: true, new Dictionary<string, string?> { ["HOME"] = home });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // The skip comes after the exit code check, so a crash on another system still fails the
        // test.
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the sound and click lines are checked on Linux only");
        Assert.DoesNotContain("no audio device", run.Errors);
        Assert.DoesNotContain("not played", run.Errors);
        Assert.Contains("test scene: button clicked (2)", run.Errors);
        Assert.Contains("window closed after 40 frames", run.Errors);
    }

    [WindowFact]
    public void TheGameOutlivesRapidResizesThroughTheWindowsExtremes()
    {
        string shot = Path.Combine(_dir, "resized.png");
        var run = DesktopProcess.Run(new[]
        {
            "--autoplay", "--test-resize", "--seed", "2", "--frames", "150",
            "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"),
        }, window: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("window closed after 150 frames", run.Errors);
        Assert.DoesNotContain("Exception", run.Errors);

        // Back at the default size the board is drawn again: plenty of lit bar colours, not just background.
        var image = PngImage.Read(shot);
        Assert.Equal((WIDTH, HEIGHT), (image.width, image.height));
        // The top left corner serves as the background colour, so no fixed colour is assumed for
        // the game's scene.
        var background = image[5, 5];
        int coloured = 0;
        // Every fourth pixel of the lower half gives 120 rows of 135 samples, 16,200 in all; the
        // 300 asked for below are under 2 percent of them.
        for (int y = HEIGHT / 2; y < HEIGHT; y += 4)
            for (int x = 0; x < WIDTH; x += 4)
            {
                var p = image[x, y];
                // The three channel differences are added up, so 50 + 40 + 40 = 130 counts as
                // coloured while a slight shade of the background does not.
                if (Math.Abs(p.r - background.r) + Math.Abs(p.g - background.g) + Math.Abs(p.b - background.b) > 120) coloured++;
            }
        Assert.True(coloured > 300, $"only {coloured} coloured samples in the board's half of the picture");
    }

    [WindowFact]
    public void WithoutAFontFileTheBuiltInFontWritesTheNumbers()
    {
        using var layout = Layout();
        string shot = Path.Combine(_dir, "builtin.png");
        var run = DesktopProcess.Run(new[]
        {
            "--test-scene", "--window", $"{WIDTH}x{HEIGHT}", "--frames", "20", "--font", "builtin",
            "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"),
        }, window: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = PngImage.Read(shot);
        var cubes = new List<TestCube>();
        layout.Scene.FindAll(cubes);
        foreach (var cube in cubes)
        {
            var renderer = cube.GameObject.GetComponent<BoxRenderer>()!;
            var face = Vector3.Transform(-Vector3.UnitZ, cube.Transform.Rotation);
            AssertColor(Expected(renderer.DrawColor, LitShader.Brightness(face)), image,
                PixelOf(layout, cube.Transform.TransformPoint(new Vector3(0.36f, 0.36f, -0.5f))), cube.GameObject.name);
            int white = WhitePixelsAround(image, PixelOf(layout, cube.Transform.TransformPoint(new Vector3(0f, 0f, -0.5f))));
            // The limit is lower than the 100 used in the test above, as the numbers are written
            // in another font here.
            Assert.True(white > 60, $"{cube.GameObject.name}: no number drawn ({white} white pixels)");
        }
    }

    [WindowFact]
    public void ADataFolderThatCannotBeUsedEndsAWindowRunWithOneLineAndExitCodeTwo()
    {
        // The folders are opened while the window opens; the window is never shown.
        string file = Path.Combine(_dir, "a-file");
        // A plain file stands where the program needs a folder, so the folder can be neither
        // created nor opened.
        File.WriteAllText(file, "");
        var run = DesktopProcess.Run(new[] { "--test-scene", "--window", $"{WIDTH}x{HEIGHT}", "--frames", "5", "--data-dir", file }, window: true);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal("", run.Output);
        // Only lines with the program's own prefix are counted, so other output on standard error
        // does not fail the test.
        var line = Assert.Single(run.Errors.Trim().Split('\n'), l => l.StartsWith("Slidefall: ", StringComparison.Ordinal));
        Assert.StartsWith($"Slidefall: --data-dir '{file}' cannot be used: ", line);
        Assert.DoesNotContain("first frame shown", run.Errors);
    }

    /// <summary>
    /// Arguments after the message are gathered into args. The value 0x0 has the right form but no
    /// area, and must be refused like a malformed one.
    /// </summary>
    [DesktopBinaryTheory]
    [InlineData(2, "unknown option '--bogus'", "--bogus")]
    [InlineData(2, "--window expects WIDTHxHEIGHT", "--window", "0x0")]
    [InlineData(2, "--frames expects", "--frames", "none")]
    public void TheProgramRefusesABadCommandLineWithOneLineAndExitCodeTwo(int code, string message, params string[] args)
    {
        var run = DesktopProcess.Run(args, window: false);
        Assert.Equal(code, run.ExitCode);
        Assert.Contains(message, run.Errors);
        // Without a predicate, Assert.Single allows no other line at all on standard error.
        Assert.Single(run.Errors.Trim().Split('\n'));
    }

    [DesktopBinaryTheory]
    [InlineData(null, null, DisplayCheck.NO_DISPLAY_MESSAGE)]
    [InlineData(null, "wayland-93", DisplayCheck.WAYLAND_ONLY_MESSAGE)]
    [InlineData(":93", null, "Slidefall: cannot open the display ':93' (")] // nothing listens there: once a crash
    [InlineData("nowhere.invalid:0", null, "Slidefall: cannot open the display 'nowhere.invalid:0' (")]
    public void WithoutADisplayThatAnswersTheProgramSaysSoInOneLineAndExitsWithOne(string? display, string? wayland, string message)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the display is an X11 one on Linux only");
        // A display such as :93 has its socket at /tmp/.X11-unix/X93. If a server does listen
        // there the display would open, so the row is skipped.
        Assert.SkipWhen(display != null && display.StartsWith(':') && File.Exists("/tmp/.X11-unix/X" + display[1..]), $"a server listens on {display}");
        var run = DesktopProcess.Run(new[] { "--test-scene", "--frames", "5", "--data-dir", Path.Combine(_dir, "data") }, window: false,
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Trim().Split('\n'));
        // Only the start is compared, because the rows that name a display stop at the opening
        // bracket and leave the reason after it open.
        Assert.StartsWith(message, line);
    }
}
