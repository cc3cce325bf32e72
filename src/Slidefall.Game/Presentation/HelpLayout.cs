using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Lays How to play out in the language shown: its paragraphs as many lines tall as their translation
/// breaks them, then the keys, a line each, all between <see cref="top"/> and <see cref="bottom"/>. When
/// a translation needs more lines than the English, every line stands a little closer and smaller.
/// </summary>
public sealed class HelpLayout : Behaviour
{
    public UIText[] paragraphs = Array.Empty<UIText>();

    /// <summary>The keys and what they do, a row each.</summary>
    public (UIText keys, UIText what)[] keyRows = Array.Empty<(UIText, UIText)>();

    /// <summary>The first line's top and the last's bottom, below the panel's top, in reference pixels (both negative).</summary>
    public float top;
    public float bottom;

    /// <summary>The pitch of a line, and the text's size at that pitch, when all fits.</summary>
    public float pitch = 48f;
    public float paragraphSize = 38f;
    public float keySize = 36f;

    Action? _layOut;

    protected override void Start()
    {
        _layOut = LayOut;
        Scene.texts.Changed += _layOut;
        LayOut();
    }

    protected override void OnDestroy()
    {
        if (_layOut != null) Scene.texts.Changed -= _layOut;
    }

    public void LayOut()
    {
        // Lines, with half a line between paragraphs and before the keys.
        float lines = keyRows.Length + paragraphs.Length * 0.5f;
        foreach (var p in paragraphs) lines += Toast.LineCount(p.text);
        float step = MathF.Min(pitch, (top - bottom) / MathF.Max(1f, lines));
        float scale = step / pitch;
        float y = top;
        foreach (var p in paragraphs)
        {
            int n = Toast.LineCount(p.text);
            p.fontSize = paragraphSize * scale;
            p.lineSpacing = step / p.fontSize;
            p.size = p.size with { Y = step * n };
            p.offset = p.offset with { Y = y - step * n * 0.5f };
            y -= step * (n + 0.5f);
        }
        foreach (var (keys, what) in keyRows)
        {
            foreach (var t in new[] { keys, what })
            {
                t.fontSize = keySize * scale;
                t.size = t.size with { Y = step };
                t.offset = t.offset with { Y = y - step * 0.5f };
            }
            y -= step;
        }
    }
}
