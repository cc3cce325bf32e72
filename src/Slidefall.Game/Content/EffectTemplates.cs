using Slidefall.Engine;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Content;

/// <summary>The sparkle burst (pooled) and the floating score popup.</summary>
public static class EffectTemplates
{
    public static Template Sparkle() => new("Sparkle", scene =>
    {
        var root = new GameObject("Sparkle", scene);
        var burst = root.AddComponent<ParticleBurst>();
        burst.count = 22;
        burst.minSpeed = 2f;
        burst.maxSpeed = 4.5f;
        burst.startColor = Color.FromBytes(255, 240, 150);
        burst.endColor = Color.FromBytes(255, 150, 60, 0);
        burst.startSize = 0.26f;
        return root;
    });

    public static Template Popup() => new("ScorePopup", scene =>
    {
        var root = new GameObject("ScorePopup", scene);
        var label = root.AddComponent<TextLabel>();
        label.fontSize = 6f;
        label.unitsPerPoint = GameContent.LABEL_UNITS_PER_POINT;
        label.color = Color.FromBytes(255, 240, 150);
        // A dark rim keeps it readable over every bar colour and over the background.
        label.outline = GameContent.popupOutline;
        label.outlineWidth = GameContent.POPUP_OUTLINE_WIDTH;
        root.AddComponent<PointEffectController>();
        return root;
    });
}
