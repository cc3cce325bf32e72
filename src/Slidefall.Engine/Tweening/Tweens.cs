using System.Numerics;

namespace Slidefall.Engine;

/// <summary>
/// Makes tweens. Durations and delays are seconds of scaled game time. A tween of a transform is owned by
/// that transform's object and killed with it; <c>Kill</c> takes the same target (the
/// transform, the material, the coloured component or the camera).
/// </summary>
public static class Tweens
{
    public static TweenHandle LocalMove(Transform t, Vector3 to, float duration) => Position(t, TweenKind.LocalPosition, 7, to, duration);

    public static TweenHandle LocalMoveX(Transform t, float x, float duration) => Position(t, TweenKind.LocalPosition, 1, new Vector3(x, 0, 0), duration);

    public static TweenHandle LocalMoveY(Transform t, float y, float duration) => Position(t, TweenKind.LocalPosition, 2, new Vector3(0, y, 0), duration);

    public static TweenHandle LocalMoveZ(Transform t, float z, float duration) => Position(t, TweenKind.LocalPosition, 4, new Vector3(0, 0, z), duration);

    public static TweenHandle Move(Transform t, Vector3 to, float duration) => Position(t, TweenKind.WorldPosition, 7, to, duration);

    public static TweenHandle MoveX(Transform t, float x, float duration) => Position(t, TweenKind.WorldPosition, 1, new Vector3(x, 0, 0), duration);

    public static TweenHandle MoveY(Transform t, float y, float duration) => Position(t, TweenKind.WorldPosition, 2, new Vector3(0, y, 0), duration);

    public static TweenHandle MoveZ(Transform t, float z, float duration) => Position(t, TweenKind.WorldPosition, 4, new Vector3(0, 0, z), duration);

    public static TweenHandle ScaleTo(Transform t, Vector3 to, float duration)
    {
        var tween = t.GameObject.Scene.tweens.Create(TweenKind.LocalScale, t.GameObject, t, duration);
        tween.transform = t;
        tween.to = new Vector4(to, 0);
        return new TweenHandle(tween);
    }

    /// <summary>Local rotation to the given Euler angles (degrees) along the shortest path.</summary>
    public static TweenHandle LocalRotate(Transform t, Vector3 eulerDegrees, float duration)
    {
        var tween = t.GameObject.Scene.tweens.Create(TweenKind.LocalRotation, t.GameObject, t, duration);
        tween.transform = t;
        tween.rotationTo = Transform.FromEuler(eulerDegrees);
        return new TweenHandle(tween);
    }

    /// <summary>
    /// Shakes the local rotation about its start: <paramref name="strength"/> degrees per axis,
    /// <paramref name="vibrato"/> swings a second, <paramref name="randomness"/> 0..180, ending where it began.
    /// </summary>
    public static TweenHandle ShakeRotation(Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new(Shake(TweenKind.ShakeRotation, t, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>
    /// Shakes the local position about <paramref name="centre"/>: <paramref name="strength"/> units per
    /// axis, first towards its sign, <paramref name="vibrato"/> swings a second, <paramref name="randomness"/>
    /// 0..180, fading to rest and ending on the centre.
    /// </summary>
    public static TweenHandle ShakePosition(Transform t, Vector3 centre, float duration, Vector3 strength, int vibrato = 10, float randomness = 0f)
    {
        var tween = Shake(TweenKind.ShakePosition, t, duration, strength, vibrato, randomness, true);
        tween.shakeCentre = centre;
        return new TweenHandle(tween);
    }

    static Tween Shake(TweenKind kind, Transform t, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var tween = t.GameObject.Scene.tweens.Create(kind, t.GameObject, t, duration);
        tween.transform = t;
        tween.shakeStrength = strength;
        tween.shakeVibrato = vibrato;
        tween.shakeRandomness = randomness;
        tween.shakeFade = fadeOut;
        tween.ease = Ease.Linear;
        return tween;
    }

    /// <summary>Colour of a label, canvas text or image, from its colour when it starts.</summary>
    public static TweenHandle ColorTo<T>(T colored, Color to, float duration) where T : Component, IHasColor
    {
        var tween = colored.Scene.tweens.Create(TweenKind.Color, colored.GameObject, colored, duration);
        tween.colored = colored;
        tween.to = new Vector4(to.r, to.g, to.b, to.a);
        return new TweenHandle(tween);
    }

    /// <summary>Colour of a label, canvas text or image, from a given start colour.</summary>
    public static TweenHandle ColorFromTo<T>(T colored, Color from, Color to, float duration) where T : Component, IHasColor
    {
        var handle = ColorTo(colored, to, duration);
        var tween = colored.Scene.tweens.Last;
        tween.from = new Vector4(from.r, from.g, from.b, from.a);
        tween.hasFrom = true;
        return handle;
    }

    /// <summary>A named colour of a renderer's own material (the renderer gets its own copy first).</summary>
    public static TweenHandle MaterialColor(Renderer renderer, string property, Color to, float duration)
    {
        var material = renderer.Material;
        var tween = renderer.Scene.tweens.Create(TweenKind.MaterialColor, renderer.GameObject, material, duration);
        tween.material = material;
        tween.property = property;
        tween.to = new Vector4(to.r, to.g, to.b, to.a);
        return new TweenHandle(tween);
    }

    public static TweenHandle FieldOfView(Camera camera, float to, float duration)
    {
        var tween = camera.Scene.tweens.Create(TweenKind.FieldOfView, camera.GameObject, camera, duration);
        tween.camera = camera;
        tween.to = new Vector4(to, 0, 0, 0);
        return new TweenHandle(tween);
    }

    public static TweenHandle FieldOfView(Camera camera, float from, float to, float duration)
    {
        var handle = FieldOfView(camera, to, duration);
        var tween = camera.Scene.tweens.Last;
        tween.from = new Vector4(from, 0, 0, 0);
        tween.hasFrom = true;
        return handle;
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="setter"/>; killed with <paramref name="owner"/>.</summary>
    public static TweenHandle Float(GameObject owner, float from, float to, float duration, Action<float> setter)
    {
        var tween = owner.Scene.tweens.Create(TweenKind.Float, owner, owner, duration);
        tween.setter = setter;
        tween.from = new Vector4(from, 0, 0, 0);
        tween.to = new Vector4(to, 0, 0, 0);
        tween.hasFrom = true;
        return new TweenHandle(tween);
    }

    /// <summary>A sequence owned by <paramref name="owner"/>: set a delay, append callbacks; they run in order when the delay ends.</summary>
    public static TweenHandle Sequence(GameObject owner)
    {
        var tween = owner.Scene.tweens.Create(TweenKind.Sequence, owner, owner, 0f);
        tween.ease = Ease.Linear;
        return new TweenHandle(tween);
    }

    /// <summary>A sequence of one callback after <paramref name="delay"/> seconds.</summary>
    public static TweenHandle Delay(GameObject owner, float delay, Action callback) =>
        Sequence(owner).SetDelay(delay).AppendCallback(callback);

    /// <summary>Kills every tween of <paramref name="target"/> without completing it.</summary>
    public static int Kill(Transform target) => target.GameObject.Scene.tweens.Kill(target);

    public static int Kill(Component target) => target.Scene.tweens.Kill(target);

    public static int Kill(Scene scene, object target) => scene.tweens.Kill(target);

    static TweenHandle Position(Transform t, TweenKind kind, int axes, Vector3 to, float duration)
    {
        var tween = t.GameObject.Scene.tweens.Create(kind, t.GameObject, t, duration);
        tween.transform = t;
        tween.axes = axes;
        tween.to = new Vector4(to, 0);
        return new TweenHandle(tween);
    }
}
