using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Presentation;

/// <summary>Makes short-lived effects from its templates and destroys them after their lifetime.</summary>
public sealed class EffectManager : MonoSingleton<EffectManager>
{
    public Template[] effects = Array.Empty<Template>();

    public GameObject ShowEffect(int num, Vector3 pos, float time) => ShowEffect(num, pos, Transform.Rotation, time);

    public GameObject ShowEffect(int num, Vector3 pos, Quaternion rot, float time)
    {
        var effect = Scene.Instantiate(effects[Math.Clamp(num, 0, effects.Length - 1)], pos);
        effect.Transform.Rotation = rot;
        if (time > 0f) Scene.Destroy(effect, time);
        return effect;
    }

    public GameObject ShowEffect(int num, float time) => ShowEffect(num, Transform.Position, time);

    public GameObject ShowEffectInCamera(int num, float time, float dis)
    {
        var camera = Scene.MainCamera;
        var pos = camera == null ? Transform.Position : camera.Transform.Position + camera.Transform.Forward * dis;
        return ShowEffect(num, pos, time);
    }
}
