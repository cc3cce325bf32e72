/*
 * Tests the icon at the level of its bytes: the drawing is sampled at places given as fractions of
 * its side, so one set of positions serves sizes from 16 to 256. The same drawing is then compared
 * pixel for pixel with the PNG kept in the repository and with the one the command line writes.
 * The desktop entry is parsed into keys and tied to the application id, which must agree with the
 * icon's file name and the window's class. Tests that need an outside program are marked with the
 * attribute at the end, which skips them where that program or a drivable window is lacking.
 */
using Slidefall.Desktop;
using Slidefall.Game.Content;
using EngineColor = Slidefall.Engine.Color;

namespace Slidefall.Tests.Desktop;

/// <summary>The icon the game draws for its window and for desktop menus, and the desktop entry beside it.</summary>
public sealed class GameIconTests : IDisposable
{
    /// <summary>
    /// The random part gives each test its own folder, since xunit makes a new instance of the
    /// class for each one, so tests running side by side do not meet in it.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sf-icon-" + Guid.NewGuid().ToString("N"));

    public GameIconTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so a folder that
        // cannot be deleted is left behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The checkout the tests were built from: the folder that holds the solution.</summary>
    internal static string Repository()
    {
        // Walks up from the test binaries, so it works from whatever output folder the build uses,
        // as long as that lies inside the checkout.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Slidefall.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Slidefall.sln above " + AppContext.BaseDirectory);
    }

    static string Packaging(string name) => Path.Combine(Repository(), "packaging", name);

    /// <summary>
    /// Reads the pixel under a point given in fractions of the side, from 0 up to but not including
    /// 1; rows follow each other with four bytes a pixel. In a 16 pixel icon (0.5, 0.8) is column
    /// 8, row 12, so byte (12 * 16 + 8) * 4 = 800. A fraction of 1 would land on the next row or
    /// past the end, which is why the far corner is asked for as 0.999.
    /// </summary>
    static (byte r, byte g, byte b, byte a) At(byte[] rgba, int size, float x, float y)
    {
        int i = ((int)(y * size) * size + (int)(x * size)) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>
    /// Turns a colour of floats from 0 to 1 into bytes by rounding, as the comparisons are exact
    /// and cutting off the fraction could be one step out.
    /// </summary>
    static (byte, byte, byte, byte) Opaque(EngineColor c) =>
        ((byte)MathF.Round(c.r * 255f), (byte)MathF.Round(c.g * 255f), (byte)MathF.Round(c.b * 255f), 255);

    // Pixels mostly white: the number's, where nothing else in the picture comes close.
    static int WhitePixelsIn(byte[] rgba, int size, float x0, float y0, float x1, float y1)
    {
        int n = 0;
        // The far edges are left out: at size 16, 0.14 to 0.47 becomes pixels 2 to 6.
        for (int y = (int)(y0 * size); y < (int)(y1 * size); y++)
            for (int x = (int)(x0 * size); x < (int)(x1 * size); x++)
            {
                int i = (y * size + x) * 4;
                if (rgba[i] > 190 && rgba[i + 1] > 190 && rgba[i + 2] > 190) n++;
            }
        return n;
    }

    [Theory]
    [InlineData(16, false)]
    [InlineData(32, true)]
    [InlineData(48, true)]
    [InlineData(64, true)]
    [InlineData(128, true)]
    [InlineData(256, true)]
    public void AtEverySizeTheIconShowsTheBoardABarACellAndRoomToSlideWithTheCellsNumberWhereItReads(int size, bool number)
    {
        var rgba = GameIcon.Draw(size, FontFinder.shippedFontPath);
        Assert.Equal(size * size * 4, rgba.Length);
        // Round corners: nothing at the very corner.
        Assert.Equal(0, At(rgba, size, 0f, 0f).a);
        Assert.Equal(0, At(rgba, size, 0.999f, 0.999f).a);
        // The frame: at the smallest size it is thinner than a pixel, so it only covers part of one.
        var frame = At(rgba, size, 0.5f, 0.0575f);
        // The alpha is replaced by 255 here so that the colour is compared alone; how much of the
        // pixel the frame covers is the next check.
        Assert.Equal(Opaque(GameContent.wallColor), (frame.r, frame.g, frame.b, (byte)255));
        Assert.True(frame.a >= 128);
        // The bar below, the empty place beside the cell, the cell's colour under its number.
        Assert.Equal(Opaque(GameContent.blockColors[1]), At(rgba, size, 0.5f, 0.8f));
        Assert.Equal(Opaque(GameContent.background), At(rgba, size, 0.7f, 0.3f));
        Assert.Equal(Opaque(GameContent.blockColors[4]), At(rgba, size, 0.2f, 0.42f));
        // The square searched lies within the cell, so the light pixels found there belong to its
        // number. The limit grows with the area: more than 6 at size 32, more than 436 at size
        // 256.
        int white = WhitePixelsIn(rgba, size, 0.14f, 0.14f, 0.47f, 0.47f);
        // A number's strokes cover a few per cent of its cell.
        if (number) Assert.True(white > size * size / 150, $"{white} white pixels: no number on the cell");
        else Assert.Equal(0, white);
    }

    [Fact]
    public void WithoutItsFontTheIconIsDrawnWithoutTheNumber()
    {
        var rgba = GameIcon.Draw(64, null);
        Assert.Equal(0, WhitePixelsIn(rgba, 64, 0f, 0f, 1f, 1f));
        // The middle of the cell, where strokes of the number could otherwise hide its colour.
        Assert.Equal(Opaque(GameContent.blockColors[4]), At(rgba, 64, 0.3f, 0.3f));
        // A path to a file that does not exist must give the same bytes as no path at all.
        Assert.Equal(GameIcon.Draw(64, Path.Combine(_dir, "missing.ttf")), rgba);
    }

    /// <summary>
    /// Compares each pixel with no tolerance, so a change to the drawing, its colours or its font
    /// also needs the repository's PNG written again with the command in the message.
    /// </summary>
    static void AssertPicture(string png, byte[] drawn)
    {
        var image = PngImage.Read(png);
        // The sizes come first because the loop uses the image's width to index the drawn bytes.
        Assert.Equal((GameIcon.FILE_SIZE, GameIcon.FILE_SIZE), (image.width, image.height));
        for (int y = 0; y < image.height; y++)
            for (int x = 0; x < image.width; x++)
            {
                int i = (y * image.width + x) * 4;
                var expected = (drawn[i], drawn[i + 1], drawn[i + 2], drawn[i + 3]);
                if (image[x, y] != expected)
                    Assert.Fail($"{png} differs from the icon the game draws at ({x}, {y}); write it again with: dotnet run --project src/Slidefall.Desktop -- --write-icon packaging/org.slidefall.Slidefall.png");
            }
    }

    [Fact]
    public void TheRepositorysIconIsTheOneTheGameDraws()
    {
        AssertPicture(Packaging(RaylibHost.APP_ID + ".png"), GameIcon.Draw(GameIcon.FILE_SIZE, FontFinder.shippedFontPath));
    }

    /// <summary>
    /// Runs the program inside the test process with its output captured. The scene builder throws
    /// when called, so an icon command that went on to start the game would not pass unnoticed.
    /// </summary>
    static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, _ => _ => throw new InvalidOperationException("no scene runs"), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void WriteIconWritesTheIconAndQuitsAndSaysInOneLineWhenItCannot()
    {
        string png = Path.Combine(_dir, "icon.png");
        var (code, output, errors) = Run("--write-icon", png);
        Assert.Equal((0, "", ""), (code, output, errors));
        AssertPicture(png, GameIcon.Draw(GameIcon.FILE_SIZE, FontFinder.shippedFontPath));

        // This folder is never created, so the write itself fails: that is exit code 1, while a
        // file name that is not a PNG is a wrong argument and gives 2.
        string nowhere = Path.Combine(_dir, "no such folder", "icon.png");
        (code, output, errors) = Run("--write-icon", nowhere);
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Equal("Slidefall: the icon could not be written to " + nowhere, errors.Trim());

        (code, _, errors) = Run("--write-icon", Path.Combine(_dir, "icon.jpg"));
        Assert.Equal(2, code);
        Assert.StartsWith("Slidefall: --write-icon writes a PNG", errors);
    }

    /// <summary>
    /// Reads the entry strictly, failing on a second group, a line without a key or a repeated key.
    /// A line is split at its first equals sign, so a value may hold more of them; a position of 0
    /// would mean an empty key and -1 no sign at all.
    /// </summary>
    static Dictionary<string, string> Entry(string path)
    {
        var lines = File.ReadAllLines(path);
        Assert.Equal("[Desktop Entry]", lines[0]);
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            Assert.False(line.StartsWith('['), "one group only: " + line);
            int eq = line.IndexOf('=');
            Assert.True(eq > 0, "not a key: " + line);
            Assert.True(keys.TryAdd(line[..eq], line[(eq + 1)..]), "a key twice: " + line);
        }
        return keys;
    }

    [Fact]
    public void TheDesktopEntryStartsTheGameWithItsIconFromTheGamesMenus()
    {
        var entry = Entry(Packaging(RaylibHost.APP_ID + ".desktop"));
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Slidefall", entry["Name"]);
        Assert.False(string.IsNullOrWhiteSpace(entry["Comment"]));
        Assert.Equal("slidefall", entry["Exec"]);
        // The icon is looked up by name, as the PNG beside it is called.
        Assert.Equal(RaylibHost.APP_ID, entry["Icon"]);
        Assert.True(File.Exists(Packaging(entry["Icon"] + ".png")));
        Assert.Equal("Game;LogicGame;", entry["Categories"]);
        Assert.Equal("false", entry["Terminal"]);
        // The window's class, as the window tells the desktop, ties it to the entry.
        Assert.Equal(RaylibHost.APP_ID, entry["StartupWMClass"]);
    }

    [ToolFact("desktop-file-validate")]
    public void TheDesktopEntryPassesTheFreedesktopValidator()
    {
        var start = new System.Diagnostics.ProcessStartInfo("desktop-file-validate")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Packaging(RaylibHost.APP_ID + ".desktop"));
        using var process = System.Diagnostics.Process.Start(start)!;
        string said = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(20_000), "desktop-file-validate did not finish");
        // Anything the validator prints fails the test, even when it exits with 0, so warnings
        // count as well.
        Assert.True(process.ExitCode == 0 && said.Trim().Length == 0, said);
    }

    [ToolFact("xprop", drivenWindow: true)]
    public void TheWindowCarriesTheIconAtEverySizeAndTheClassTheEntryNames()
    {
        var run = DesktopProcess.Drive(new[] { "--seed", "1", "--frames", "120", "--dev", "--data-dir", Path.Combine(_dir, "data") }, (1280, 1024),
            new[] { ("window: first frame shown", "w=$(game_window); xprop -id $w -notype WM_CLASS; xprop -id $w _NET_WM_ICON | grep -o 'Icon ([0-9]* x [0-9]*)'") });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // The property holds two strings, the instance and the class, and both must be the id. The
        // output of the xprop commands is looked for in the run's error text.
        Assert.Contains($"WM_CLASS = \"{RaylibHost.APP_ID}\", \"{RaylibHost.APP_ID}\"", run.Errors);
        foreach (int size in new[] { 16, 32, 48, 64, 128 }) Assert.Contains($"Icon ({size} x {size})", run.Errors);
    }
}

/// <summary>A test that needs a program on the PATH (and may need to drive the real window); skipped, saying why, where it cannot run.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    /// <summary>
    /// The compiler fills in the last two arguments where the attribute is used, and they go to the
    /// base so that the test is known by its own place in the source. The window is asked about
    /// first, so its reason wins when the tool is missing too; with neither reason Skip stays unset
    /// and the test runs.
    /// </summary>
    public ToolFactAttribute(string tool, bool drivenWindow = false, [System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null,
        [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (drivenWindow && DesktopProcess.WhyNotDriven() is string reason) Skip = reason;
        else if (Find(tool) == null) Skip = $"no {tool} on the PATH";
    }

    /// <summary>
    /// Takes the first match in PATH order and returns null when there is none; an unset PATH
    /// counts as empty, and empty entries are passed over.
    /// </summary>
    public static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return Path.Combine(dir, tool);
        return null;
    }
}
