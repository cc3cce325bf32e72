using System.Globalization;

namespace Slidefall.Desktop;

/// <summary>
/// What the command line asked for. <see cref="TryParse"/> accepts <c>--flag value</c> and
/// <c>--flag=value</c>; anything it does not know, or a value it cannot read, is an error with one line
/// of explanation, so a typo never starts the game with a setting silently ignored.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>The size the window is made at before it is placed, and where the resize storm comes to rest.</summary>
    public const int DEFAULT_WINDOW_WIDTH = 540;
    public const int DEFAULT_WINDOW_HEIGHT = 960;
    /// <summary>
    /// The largest width or height --window accepts, itself included.
    /// </summary>
    public const int MAX_WINDOW_SIDE = 16384;

    /// <summary>Frames a headless run makes when <c>--frames</c> is not given.</summary>
    public const int DEFAULT_HEADLESS_FRAMES = 600;

    /// <summary>
    /// Null means not given, so a seed of 0 still counts as given in the checks on --replay and
    /// --daily.
    /// </summary>
    public int? seed;
    public string? dataDir;
    public int windowWidth = DEFAULT_WINDOW_WIDTH;
    public int windowHeight = DEFAULT_WINDOW_HEIGHT;
    /// <summary>
    /// Tells an explicit --window 540x960 from the same size left at its default.
    /// </summary>
    public bool windowGiven;
    /// <summary>
    /// Stays null without --frames; the headless default is not filled in here.
    /// </summary>
    public int? frames;
    public string? screenshot;
    public bool dev;
    public bool headless;
    public bool testScene;
    public string? font;

    /// <summary>Writes the game's icon to this PNG and quits.</summary>
    public string? writeIcon;

    /// <summary>The icon's size in pixels for <see cref="writeIcon"/>.</summary>
    public int iconSize = GameIcon.FILE_SIZE;
    public bool help;
    public bool version;

    /// <summary>Writes the manual page to this file and quits.</summary>
    public string? writeMan;
    public bool autoplay;

    /// <summary>The autoplayed games count as the player's: their best, scores, daily table and statistics are kept.</summary>
    public bool autoplayCounts;

    /// <summary>Discards the saved game before the game starts.</summary>
    public bool newGame;

    /// <summary>A recorded game to watch: a record's file, or its text form ("slidefall-replay:…").</summary>
    public string? replay;

    /// <summary>Times its own speed the replay plays at in the window: 1, 2 or 4.</summary>
    public int replaySpeed = 1;

    /// <summary>Plays the day's board.</summary>
    public bool daily;

    /// <summary>Resizes the window every few frames through its extremes, as the window tests do.</summary>
    public bool testResize;

    /// <summary>Seeds of a soak run (autoplayed games to their loss), or null.</summary>
    public (int from, int to)? soak;

    /// <summary>Seeds of an input storm, or null.</summary>
    public (int from, int to)? storm;

    /// <summary>Pointer presses to inject, in window pixels from the top left, one every few frames.</summary>
    public readonly List<(int x, int y)> testClicks = new();

    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        // What a soak or storm run would ignore, in the order given.
        var ignoredByChecks = new List<string>();
        bool speedGiven = false;
        var given = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (name == "-h") name = "--help";

            if (CommandLineFlags.Find(name) is not { } flag)
            {
                error = arg.StartsWith('-') ? $"unknown option '{Shown(arg)}' (see --help)" : $"unexpected argument '{Shown(arg)}' (see --help)";
                return false;
            }
            // The last of two values would win without a word: a typo or a script's mistake either way.
            if (!given.Add(name) && !flag.repeatable)
            {
                error = $"{name} is given twice; give it once";
                return false;
            }
            if (name is not ("--soak" or "--storm" or "--autoplay" or "--help")) ignoredByChecks.Add(name);

            if (flag.value == null)
            {
                if (!NoValue(name, inline, out error)) return false;
                switch (name)
                {
                    case "--new-game": options.newGame = true; break;
                    case "--daily": options.daily = true; break;
                    case "--dev": options.dev = true; break;
                    case "--headless": options.headless = true; break;
                    case "--test-scene": options.testScene = true; break;
                    case "--autoplay": options.autoplay = true; break;
                    case "--autoplay-counts": options.autoplayCounts = true; break;
                    case "--test-resize": options.testResize = true; break;
                    case "--help": options.help = true; break;
                    case "--version": options.version = true; break;
                }
                continue;
            }

            string? value = inline;
            if (value == null)
            {
                // A replay's text may begin with anything but "--"; a file name too.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{name} needs a value (see --help)";
                    return false;
                }
                value = args[++i];
            }

            switch (name)
            {
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed expects a whole number, got '{Shown(value)}'";
                        return false;
                    }
                    options.seed = seed;
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames expects a whole number of at least 1, got '{Shown(value)}'";
                        return false;
                    }
                    options.frames = frames;
                    break;
                case "--window":
                    if (!TryParseSize(value, out int w, out int h))
                    {
                        error = $"--window expects WIDTHxHEIGHT in pixels (1 to {MAX_WINDOW_SIDE} each), got '{Shown(value)}'";
                        return false;
                    }
                    options.windowWidth = w;
                    options.windowHeight = h;
                    options.windowGiven = true;
                    break;
                case "--test-click":
                    if (!TryParsePoint(value, out int x, out int y))
                    {
                        error = $"--test-click expects X,Y in window pixels, got '{Shown(value)}'";
                        return false;
                    }
                    options.testClicks.Add((x, y));
                    break;
                case "--soak":
                case "--storm":
                    if (!TryParseRange(value, out int from, out int to))
                    {
                        error = $"{name} expects seeds FROM-TO with FROM <= TO, got '{Shown(value)}'";
                        return false;
                    }
                    if (name == "--soak") options.soak = (from, to);
                    else options.storm = (from, to);
                    break;
                case "--icon-size":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int iconSize) || iconSize < 16 || iconSize > 1024)
                    {
                        error = $"--icon-size expects a whole number from 16 to 1024, got '{Shown(value)}'";
                        return false;
                    }
                    options.iconSize = iconSize;
                    break;
                case "--replay-speed":
                    if (value is not ("1" or "2" or "4"))
                    {
                        error = $"--replay-speed expects 1, 2 or 4, got '{Shown(value)}'";
                        return false;
                    }
                    options.replaySpeed = value[0] - '0';
                    speedGiven = true;
                    break;
                case "--replay":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--replay needs a replay file or a replay's text";
                        return false;
                    }
                    options.replay = value;
                    break;
                case "--data-dir":
                case "--screenshot":
                case "--font":
                case "--write-icon":
                case "--write-man":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = $"{name} needs a path";
                        return false;
                    }
                    if (name is ("--screenshot" or "--write-icon") && !Path.GetExtension(value).Equals(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"{name} writes a PNG: the file name must end in .png, got '{Shown(value)}'";
                        return false;
                    }
                    if (name == "--data-dir") options.dataDir = value;
                    else if (name == "--screenshot") options.screenshot = value;
                    else if (name == "--write-icon") options.writeIcon = value;
                    else if (name == "--write-man") options.writeMan = value;
                    else options.font = value;
                    break;
            }
        }

        if ((options.soak != null || options.storm != null) && ignoredByChecks.Count > 0)
        {
            string check = options.soak != null ? "--soak" : "--storm";
            error = $"{check} runs headless on its own seeds and would ignore {ignoredByChecks[0]}; leave {ignoredByChecks[0]} out";
            return false;
        }
        if (options.replay != null)
        {
            // A replay is a game of its own: its seed and moves are the record's, and it keeps nothing.
            foreach (var (combined, flag) in new[] { (options.seed != null, "--seed"), (options.autoplay, "--autoplay"), (options.newGame, "--new-game"), (options.daily, "--daily") })
            {
                if (!combined) continue;
                error = $"--replay plays a recorded game as it was played and cannot be combined with {flag}";
                return false;
            }
        }
        else if (speedGiven)
        {
            error = "--replay-speed sets the speed of a replay: give --replay too";
            return false;
        }
        if (speedGiven && options.headless)
        {
            error = "--replay-speed is the speed in the window; a headless replay runs as fast as it can";
            return false;
        }
        if (options.autoplayCounts && !options.autoplay)
        {
            error = "--autoplay-counts says how the computer's games count: give --autoplay too";
            return false;
        }
        if (options.daily && options.seed != null)
        {
            error = "--daily plays the day's own seed and cannot be combined with --seed";
            return false;
        }
        if (options.headless && options.screenshot != null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless";
            return false;
        }
        if (options.headless && options.testResize)
        {
            error = "--test-resize needs a window; it cannot be combined with --headless";
            return false;
        }
        if (options.headless && options.testClicks.Count > 0)
        {
            error = "--test-click needs a window; it cannot be combined with --headless";
            return false;
        }
        return true;
    }

    /// <summary>A value as an error line may show it: on one line, and short (a replay's text can be megabytes).</summary>
    public static string Shown(string value)
    {
        const int SHOWN_CHARS = 80;
        var shown = new System.Text.StringBuilder(Math.Min(value.Length, SHOWN_CHARS + 1));
        foreach (char c in value)
        {
            if (shown.Length == SHOWN_CHARS)
            {
                shown.Append('…');
                break;
            }
            shown.Append(char.IsControl(c) ? ' ' : c);
        }
        return shown.ToString();
    }

    static bool NoValue(string name, string? inline, out string error)
    {
        error = inline == null ? "" : $"{name} takes no value, got '{name}={Shown(inline)}'";
        return inline == null;
    }

    /// <summary>
    /// For "540x960" the separator is at 3, giving 540 and 960. Only the first x splits, so
    /// "540x960x2" fails on "960x2". On false the out values may hold what was read so far.
    /// </summary>
    static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(new[] { 'x', 'X' });
        // Covers both no separator (-1) and no width before it (0).
        if (x <= 0) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= 1 && height >= 1 && width <= MAX_WINDOW_SIDE && height <= MAX_WINDOW_SIDE;
    }

    /// <summary>
    /// Reads "3-10" as 3 to 10 and a lone "5" as 5 to 5. "10-3" is refused because the range must
    /// not run backwards.
    /// </summary>
    static bool TryParseRange(string text, out int from, out int to)
    {
        from = to = 0;
        // Searching an empty string from index 1 would throw, so it is turned away first.
        if (text.Length == 0) return false;
        // The search starts at 1, so a leading dash is never the separator: "-5" goes to the
        // single-number branch and fails there, as signs are not allowed.
        int dash = text.IndexOf('-', 1);
        // The assignment inside the condition copies from into to once the parse has succeeded.
        // Its comparison is always true then, because digits alone cannot give a negative number.
        if (dash <= 0) return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out from) && (to = from) >= 0;
        return int.TryParse(text.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out from)
            && int.TryParse(text.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out to)
            && from <= to;
    }

    /// <summary>
    /// Reads "10,20" as x 10 and y 20. Signs and spaces are refused, so "10, 20" fails. There is no
    /// upper bound: the point is not compared with the window's size.
    /// </summary>
    static bool TryParsePoint(string text, out int x, out int y)
    {
        x = y = 0;
        int comma = text.IndexOf(',');
        if (comma <= 0) return false;
        return int.TryParse(text.AsSpan(0, comma), NumberStyles.None, CultureInfo.InvariantCulture, out x)
            && int.TryParse(text.AsSpan(comma + 1), NumberStyles.None, CultureInfo.InvariantCulture, out y);
    }
}
