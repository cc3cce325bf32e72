/*
 * Describes the command line as a table of Flag rows and turns that table into two texts, the
 * plain help and the roff manual page. Help and ManPage each start a new StringBuilder, write
 * their fixed text around two passes over the table, one for each audience, and return the string;
 * printing or saving it is up to the caller. Find is the lookup side, from a typed name to its
 * row. The fields are set once and the methods keep nothing between calls, so they need no order
 * among themselves.
 */
using System.Text;

namespace Slidefall.Desktop;

/// <summary>Who a flag is for: players, or whoever tests, measures or records the game.</summary>
public enum FlagAudience
{
    /// <summary>
    /// Each audience becomes one section of the help and one of the manual page, because AppendHelp
    /// and AppendMan pick rows by equality with the audience they are given. A further value here
    /// would need its own call in both Help and ManPage, or its flags would be listed in neither.
    /// </summary>
    Player,
    Developer,
}

/// <summary>One flag of the command line: its name, the value it takes (null for none), who it is for and what it does.</summary>
public sealed class Flag
{
    /// <summary>
    /// Holds the leading dashes too, since Find compares it with the whole name asked for.
    /// </summary>
    public readonly string name;
    /// <summary>
    /// A placeholder to show, such as DIR or WxH, not a default. Null also decides the layout:
    /// Usage and AppendMan then write the bare name with nothing after it.
    /// </summary>
    public readonly string? value;
    public readonly FlagAudience audience;
    /// <summary>
    /// One paragraph without line breaks: AppendHelp does its own wrapping and counts columns by
    /// word length, and AppendMan writes it as a single roff line, of which Roff guards only the
    /// first character.
    /// </summary>
    public readonly string help;

    /// <summary>A value the parser takes, for the tests that hold the table and the parser together.</summary>
    public readonly string? sample;

    /// <summary>May be given more than once (each adds); any other flag given twice is refused.</summary>
    public readonly bool repeatable;

    /// <summary>
    /// The table passes sample by position, right after help, and repeatable by name. There, the
    /// rows with a value have a sample and the rows without one leave it null.
    /// </summary>
    public Flag(string name, string? value, FlagAudience audience, string help, string? sample = null, bool repeatable = false)
    {
        this.name = name;
        this.value = value;
        this.audience = audience;
        this.help = help;
        this.sample = sample;
        this.repeatable = repeatable;
    }

    /// <summary>
    /// Gives "--frames N" for a flag with a value and "--help" for one without. The manual page
    /// joins the two itself, because it sets them in different fonts.
    /// </summary>
    public string Usage => value == null ? name : name + " " + value;
}

/// <summary>
/// Every flag the game takes, in the order they are listed. <c>--help</c> and the man page (slidefall.6)
/// are both written from this table, and <see cref="LaunchOptions.TryParse"/> knows a flag only if it is here.
/// </summary>
public static class CommandLineFlags
{
    /// <summary>
    /// The usage line takes the name from here, but ManPage spells it out in its own text, so a new
    /// name has to be changed in both.
    /// </summary>
    public const string PROGRAM = "slidefall";

    /// <summary>
    /// Rows of the two audiences may stand mixed, since the writers filter them; within a section
    /// the order is the one here. A new row appears in the help and the manual page without any
    /// change to the methods below.
    /// </summary>
    public static readonly Flag[] all =
    {
        new("--help", null, FlagAudience.Player, "Print this list of flags and quit."),
        new("--version", null, FlagAudience.Player, "Print the game's version and quit."),
        new("--data-dir", "DIR", FlagAudience.Player,
            "Keep every file of the game (preferences, saved game, scores, replays, log) in DIR instead of the default folders; a DIR that cannot be made or written is one line and exit code 2.", "data"),
        new("--window", "WxH", FlagAudience.Player,
            "Open the window at this size in pixels (at least 270x480), fitted to the monitor, centred; without it the window opens as it was left, or 9:16 of the screen.", "540x960"),
        new("--new-game", null, FlagAudience.Player, "Discard the saved game and its record, and start a fresh game."),
        new("--daily", null, FlagAudience.Player,
            "Play the day's board (UTC), the same for every player: the saved game if it is today's, else a new daily game in its place."),
        new("--replay", "FILE|TEXT", FlagAudience.Player,
            "Watch a recorded game: a .replay file, a file holding its text, or the text that Copy replay gives (slidefall-replay:...) or a record's own text. It never reads or writes the saved game, the scores or the best score; one that cannot be played back is one line and exit code 3.", "game.replay"),
        new("--replay-speed", "N", FlagAudience.Player, "1, 2 or 4: the replay's speed in the window (default 1; the keys 1, 2 and 4 change it).", "2"),
        new("--seed", "N", FlagAudience.Player,
            "Play the game this seed deals, from its start (default: a new seed each run); a seeded game neither reads nor replaces the saved game.", "7"),
        new("--font", "FILE", FlagAudience.Player,
            "A .ttf or .otf font instead of the game's own (DejaVu Sans Bold, shipped beside the program); 'builtin' for raylib's own. SLIDEFALL_FONT does the same.", "builtin"),
        new("--dev", null, FlagAudience.Developer, "Developer keys on (F12 screenshot, W level reloaded, S extra row, C replay copied), and raylib's own log lines."),
        new("--headless", null, FlagAudience.Developer,
            "Run the same scene without a window on fixed 1/60 s frames as fast as it can, until --frames frames (600 by default) or the game is lost, and print one JSON summary line."),
        new("--autoplay", null, FlagAudience.Developer,
            "The computer plays: a demo in the window that retries after a loss; with --headless, one game to its loss, the board checked after every step (decided at the rules' speed when it ends within its frames, with the same summary and files)."),
        new("--autoplay-counts", null, FlagAudience.Developer,
            "With --autoplay: the computer's games count as the player's (best score, scores, daily table, statistics), as the tests of those files need; without it a demo never touches them."),
        new("--frames", "N", FlagAudience.Developer, "Quit after N frames and print the JSON summary line (in the window too).", "60"),
        new("--screenshot", "FILE", FlagAudience.Developer,
            "Write a PNG of the last frame to FILE (ending in .png) before quitting; a capture that cannot be written is one line and exit code 1.", "shot.png"),
        new("--soak", "FROM-TO", FlagAudience.Developer, "Autoplay the games of seeds FROM to TO headless to their loss, checking the board; exit code 1 unless all is clean.", "1-2"),
        new("--storm", "FROM-TO", FlagAudience.Developer,
            "Random presses, drags and releases through the games of seeds FROM to TO, checking the board; takes no other flag but --autoplay, as --soak.", "1-2"),
        new("--test-scene", null, FlagAudience.Developer, "Run the host's own test scene (numbered cubes, a text, a button) instead of the game."),
        new("--test-click", "X,Y", FlagAudience.Developer, "Press and release the pointer at window pixel X,Y (repeatable; at frames 10, 20, ...), as the window tests do.", "10,20", repeatable: true),
        new("--test-resize", null, FlagAudience.Developer, "Resize the window every few frames through the smallest, very tall, very wide and odd sizes, then back, as the window tests do."),
        new("--write-icon", "FILE", FlagAudience.Developer, "Write the game's icon as a 256-pixel PNG to FILE (ending in .png) and quit, without a window.", "icon.png"),
        new("--icon-size", "N", FlagAudience.Developer, "The size in pixels, 16 to 1024, of the icon --write-icon writes (default 256).", "64"),
        new("--write-man", "FILE", FlagAudience.Developer, "Write the manual page (slidefall.6) to FILE and quit.", "slidefall.6"),
    };

    /// <summary>
    /// The match is exact and case-sensitive: "--frames" is found, while "--Frames", "--frame" and
    /// "--frames=60" give null. Should two rows share a name, the first one wins.
    /// </summary>
    public static Flag? Find(string name)
    {
        foreach (var flag in all)
            if (flag.name == name) return flag;
        return null;
    }

    /// <summary>
    /// Counts the indent as well, so 78 columns are left for the help text.
    /// </summary>
    const int HELP_WIDTH = 100;
    const int HELP_INDENT = 22;

    /// <summary>What <c>--help</c> prints: the player's flags, then the developer's, then the exit codes.</summary>
    public static string Help()
    {
        var text = new StringBuilder();
        text.Append("usage: ").Append(PROGRAM).Append(" [FLAG]...\n");
        text.Append("Slidefall, a puzzle game: drag bars of numbered cells sideways; equal numbers that touch merge.\n");
        AppendHelp(text, "\nFlags for playing:\n", FlagAudience.Player);
        AppendHelp(text, "\nFlags for testing and measuring the game:\n", FlagAudience.Developer);
        // These closing lines skip the wrapping in AppendHelp, so their breaks are set by hand.
        // The text ends without a line break, unlike the manual page.
        text.Append("\nExit codes: 0 done; 1 no display or window, or a file that could not be written; 2 a bad command line;\n");
        text.Append("3 a replay that cannot be played back. See the manual page, slidefall(6).");
        return text.ToString();
    }

    static void AppendHelp(StringBuilder text, string heading, FlagAudience audience)
    {
        text.Append(heading);
        foreach (var flag in all)
        {
            if (flag.audience != audience) continue;
            string head = "  " + flag.Usage;
            text.Append(head);
            // The length of the current output line, kept by hand because the builder also holds
            // all the lines before it.
            int column = head.Length;
            // Keeps at least two spaces between a flag and its help. "  --replay FILE|TEXT" is 20
            // long and stays on the line; from 21 on the help starts on the next line. Without
            // this, a head longer than the indent would make the padding count negative, and
            // Append would throw.
            if (column >= HELP_INDENT - 1)
            {
                text.Append('\n');
                column = 0;
            }
            text.Append(' ', HELP_INDENT - column);
            column = HELP_INDENT;
            foreach (var word in flag.help.Split(' '))
            {
                // The 1 is the space before the word. From column 95 a word of 4 letters ends at
                // 100 and stays, one of 5 would reach 101 and wraps. The first word of a line is
                // never wrapped, so a word too long for any line is written whole past the width
                // instead of leaving an empty line before it.
                if (column > HELP_INDENT && column + 1 + word.Length > HELP_WIDTH)
                {
                    text.Append('\n').Append(' ', HELP_INDENT);
                    column = HELP_INDENT;
                }
                else if (column > HELP_INDENT)
                {
                    text.Append(' ');
                    column++;
                }
                text.Append(word);
                column += word.Length;
            }
            text.Append('\n');
        }
    }

    /// <summary>The manual page, slidefall(6), in roff: the same flags as <c>--help</c>, with the files and exit codes.</summary>
    public static string ManPage(string version, string date)
    {
        var man = new StringBuilder();
        // The title line has to come first for the man macros. Version and date go between quotes
        // as they are, not through Roff, so neither may contain a double quote.
        man.Append(".TH SLIDEFALL 6 \"").Append(date).Append("\" \"Slidefall ").Append(version).Append("\" \"Games\"\n");
        man.Append(".SH NAME\nslidefall \\- a puzzle game of sliding, falling and merging numbered bars\n");
        man.Append(".SH SYNOPSIS\n.B slidefall\n[\\fIFLAG\\fR]...\n");
        man.Append(".SH DESCRIPTION\n");
        man.Append("Slidefall is a single-player puzzle game. Horizontal bars of numbered cells sit on a portrait board.\n");
        man.Append("Drag a bar sideways with the mouse (or choose it with Up and Down and slide it with Left and Right);\n");
        man.Append("when it is let go it snaps to a column, bars fall, equal numbers that touch merge into bigger ones,\n");
        man.Append("and a new row rises from below. Reaching the level's target number grows the board. The game is lost\n");
        man.Append("when a rising row meets a bar in the top row. F1 in the game shows how to play; Esc opens the menu.\n");
        man.Append(".PP\nThe game in progress is kept when the window closes and played on at the next start.\n");
        AppendMan(man, "OPTIONS", FlagAudience.Player);
        AppendMan(man, "DEVELOPER OPTIONS", FlagAudience.Developer);
        man.Append(".SH FILES\n");
        man.Append(".TP\n.I $XDG_CONFIG_HOME/Slidefall/preferences.json\nThe best score, the settings and the window's place (default ~/.config/Slidefall).\n");
        man.Append(".TP\n.I $XDG_STATE_HOME/Slidefall/\nThe saved game, the scores, the replays, the daily table, the log and the analytics (default ~/.local/state/Slidefall).\n");
        // Fixed text bypasses Roff, which would escape the font changes too, so the dashes of the
        // flag are escaped by hand here.
        man.Append(".SH ENVIRONMENT\n.TP\n.B SLIDEFALL_FONT\nA font file to use, as \\fB\\-\\-font\\fR.\n");
        man.Append(".SH EXIT STATUS\n");
        man.Append(".TP\n0\nDone.\n");
        man.Append(".TP\n1\nNo display or window, or a screenshot or icon that could not be written; a --soak or --storm run that was not clean.\n");
        man.Append(".TP\n2\nA flag it does not know or given twice, a value it cannot read, flags that cannot go together, or a data folder that cannot be used.\n");
        man.Append(".TP\n3\nA replay that cannot be played back, or that went another way than its record.\n");
        man.Append(".SH SEE ALSO\nThe player's guide and the files' formats: docs/ in the game's source.\n");
        return man.ToString();
    }

    static void AppendMan(StringBuilder man, string section, FlagAudience audience)
    {
        man.Append(".SH ").Append(section).Append('\n');
        foreach (var flag in all)
        {
            if (flag.audience != audience) continue;
            // After .TP the next line is the tag and what follows is its indented text, so name
            // and value must share one line. The font codes are added outside Roff, or their
            // backslashes would be printed.
            man.Append(".TP\n.B ").Append(Roff(flag.name));
            if (flag.value != null) man.Append(" \\fI").Append(Roff(flag.value)).Append("\\fR");
            man.Append('\n').Append(Roff(flag.help)).Append('\n');
        }
    }

    // Dashes as roff's minus signs, so they copy as typed; backslashes kept; a line never starts with a dot.
    static string Roff(string text)
    {
        // Backslashes go first: in the other order the backslash just put before a dash would be
        // escaped in its turn. "--font" becomes "\-\-font".
        string escaped = text.Replace("\\", "\\e").Replace("-", "\\-");
        // Roff reads a line that opens with a dot or an apostrophe as a request and would not
        // print it. The zero-width \& in front prevents that: ".replay" becomes "\&.replay".
        return escaped.StartsWith('.') || escaped.StartsWith('\'') ? "\\&" + escaped : escaped;
    }
}
