using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Presentation;

/// <summary>
/// A short line on a plate that shows for a few seconds and goes ("Replay copied"), over the game and its
/// panels, just under the heading's score row so that it hides neither the score nor, mostly, the board. Its seconds are real ones, so it goes
/// while the game is paused under a menu too.
/// </summary>
public sealed class Toast : MonoSingleton<Toast>
{
    public const float SECONDS = 2.5f;

    /// <summary>A longer line is broken onto more lines, at spaces.</summary>
    public const int LINE_CHARS = 44;

    /// <summary>A line's height (11 window pixels in the narrowest window), its pitch and the room round the lines, in reference pixels.</summary>
    public const float LINE_HEIGHT = 44f;
    const float LINE_PITCH = 50f;
    const float PADDING = 26f;

    /// <summary>How far below the screen's top the plate hangs: just under the heading's score row, whose numbers end 244 down.</summary>
    public const float TOP = 252f;

    public GameObject? plate;
    public UIText? text;

    float _left;

    /// <summary>What shows now, or null.</summary>
    public string? Shown => _left > 0f ? text?.text : null;

    protected override void Awake() => updatesWhilePaused = true;

    /// <summary>Shows <paramref name="english"/> in the player's language for <paramref name="seconds"/>, in place of whatever showed.</summary>
    public void Show(string english, float seconds = SECONDS) => ShowAsItStands(Scene.texts[english], seconds);

    /// <summary>Shows <paramref name="line"/>, already in the player's language, for <paramref name="seconds"/>.</summary>
    public void ShowAsItStands(string line, float seconds = SECONDS)
    {
        string lines = Wrap(line);
        text?.Show(lines);
        FitPlate(LineCount(lines));
        plate?.SetActive(true);
        _left = seconds;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        // A fast watch runs several frames of the game in one frame of the window.
        _left -= Clock.UnscaledDeltaTime / Math.Max(1, Clock.FixedFramesPerHostFrame);
        if (_left <= 0f) plate?.SetActive(false);
    }

    // The plate hangs from just under the heading, as tall as the lines it holds.
    void FitPlate(int lines)
    {
        float height = lines * LINE_PITCH + PADDING;
        if (plate?.GetComponent<UIImage>() is { } image)
        {
            image.size = image.size with { Y = height };
            image.offset = image.offset with { Y = -TOP - height * 0.5f };
        }
        if (text != null) text.size = text.size with { Y = lines * LINE_PITCH };
    }

    /// <summary>Lines in <paramref name="lines"/>: one more than its line breaks.</summary>
    internal static int LineCount(string lines)
    {
        int count = 1;
        foreach (char c in lines) if (c == '\n') count++;
        return count;
    }

    /// <summary>
    /// <paramref name="line"/> broken into lines of at most <see cref="LINE_CHARS"/> (a Chinese or Japanese
    /// character counts two): at spaces, and between Chinese or Japanese characters, which need none. The
    /// canvas draws lines as they come.
    /// </summary>
    public static string Wrap(string line)
    {
        if (line.Length <= LINE_CHARS / 2) return line;
        var wrapped = new System.Text.StringBuilder(line.Length + 8);
        int width = 0;
        foreach (var word in line.Split(' '))
        {
            int at = 0;
            while (at < word.Length)
            {
                // A run of Latin letters is one piece; each wide character is one of its own.
                int end = at + 1;
                if (!IsWide(word[at])) while (end < word.Length && !IsWide(word[end])) end++;
                int pieceWidth = Width(word.AsSpan(at, end - at));
                bool joins = at > 0;
                int needed = pieceWidth + (joins || width == 0 ? 0 : 1);
                if (width > 0 && width + needed > LINE_CHARS)
                {
                    wrapped.Append('\n');
                    width = 0;
                }
                else if (width > 0 && !joins)
                {
                    wrapped.Append(' ');
                    width++;
                }
                wrapped.Append(word, at, end - at);
                width += pieceWidth;
                at = end;
            }
        }
        return wrapped.ToString();
    }

    static int Width(ReadOnlySpan<char> piece)
    {
        int width = 0;
        foreach (char c in piece) width += IsWide(c) ? 2 : 1;
        return width;
    }

    // The CJK blocks: ideographs, kana, and their punctuation and full-width forms.
    static bool IsWide(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFF60';
}
