using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Presentation;

/// <summary>
/// A short line on a plate that shows for a few seconds and goes ("Replay copied"), over the game and its
/// panels. Its seconds are real ones, so it goes while the game is paused under a menu too.
/// </summary>
public sealed class Toast : MonoSingleton<Toast>
{
    public const float SECONDS = 2.5f;

    /// <summary>A longer line is broken onto more lines, at spaces.</summary>
    public const int LINE_CHARS = 44;

    public GameObject? plate;
    public UIText? text;

    float _left;

    /// <summary>What shows now, or null.</summary>
    public string? Shown => _left > 0f ? text?.text : null;

    protected override void Awake() => updatesWhilePaused = true;

    /// <summary>Shows <paramref name="line"/> for <paramref name="seconds"/>, in place of whatever showed.</summary>
    public void Show(string line, float seconds = SECONDS)
    {
        if (text != null) text.text = Wrap(line);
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

    /// <summary><paramref name="line"/> broken at spaces into lines of at most <see cref="LINE_CHARS"/>: the canvas draws lines as they come.</summary>
    public static string Wrap(string line)
    {
        if (line.Length <= LINE_CHARS) return line;
        var wrapped = new System.Text.StringBuilder(line.Length + 8);
        int width = 0;
        foreach (var word in line.Split(' '))
        {
            if (width > 0 && width + 1 + word.Length > LINE_CHARS)
            {
                wrapped.Append('\n');
                width = 0;
            }
            else if (width > 0)
            {
                wrapped.Append(' ');
                width++;
            }
            wrapped.Append(word);
            width += word.Length;
        }
        return wrapped.ToString();
    }
}
