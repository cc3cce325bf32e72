using System.Numerics;
using System.Runtime.CompilerServices;

namespace Slidefall.Engine;

/// <summary>
/// Tells a host whether the picture may differ from the one it last drew, so that a still picture (an open
/// menu, a paused game, a board at rest) is drawn once and then left on screen. It takes a fingerprint of
/// everything a host draws: the screen's size, the camera, each shown renderer, label and particle, and each
/// shown canvas element with its place on the screen and its button's state, in drawing order. Equal
/// fingerprints mean the same picture; walking the scene this way costs microseconds, a frame drawn in
/// software milliseconds.
/// </summary>
public sealed class PictureWatch
{
    readonly List<CanvasElement> _elements = new(128);
    ulong _last;
    bool _looked;

    /// <summary>
    /// True when the picture the scene would draw now may differ from the one at the last call that the
    /// host drew (and always at the first).
    /// </summary>
    public bool Changed(Scene scene)
    {
        ulong now = Fingerprint(scene);
        bool changed = !_looked || now != _last;
        _last = now;
        _looked = true;
        return changed;
    }

    /// <summary>Forgets the last picture: the next <see cref="Changed"/> is true (the window lost what it showed).</summary>
    public void Forget() => _looked = false;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ulong Fingerprint(Scene scene)
    {
        var h = new Hash();
        var reference = scene.platform.ReferenceSize;
        h.Add(scene.platform.screenWidth);
        h.Add(scene.platform.screenHeight);
        h.Add(reference);
        // Objects made, shown, hidden or destroyed, and components enabled or disabled.
        h.Add(scene.HierarchyVersion);
        if (scene.MainCamera is { } camera)
        {
            h.Add(camera.Transform.LocalToWorldMatrix);
            h.Add(camera.fieldOfView);
            h.Add(camera.nearClip);
            h.Add(camera.farClip);
            h.Add(camera.backgroundColor);
        }

        var renderers = scene.ShownRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            h.Add(r.Transform.LocalToWorldMatrix);
            h.Add(r.DrawColor);
            switch (r)
            {
                case BoxRenderer box:
                    h.Add(box.center);
                    h.Add(box.size);
                    h.Add(box.outline);
                    break;
                case ShapeRenderer shape:
                    h.Add((int)shape.shape);
                    h.Add(shape.center);
                    h.Add(shape.size);
                    break;
            }
        }

        var labels = scene.ShownLabels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            h.Add(label.Transform.LocalToWorldMatrix);
            h.Add(label.text);
            h.Add(label.fontSize);
            h.Add(label.unitsPerPoint);
            h.Add(label.color);
            h.Add((int)label.align);
            h.Add(label.offset);
            h.Add(label.maxWidth);
            h.Add(label.outline);
            h.Add(label.outlineWidth);
            h.Add(label.minPixelHeight);
            h.Add(label.narrowest);
        }

        var bursts = scene.ShownParticleBursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            var particles = bursts[i].Particles;
            h.Add(particles.Length);
            for (int p = 0; p < particles.Length; p++)
            {
                h.Add(particles[p].position);
                h.Add(particles[p].color);
                h.Add(ParticleBurst.SizeOf(particles[p]));
            }
        }

        scene.CollectCanvasElements(_elements);
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            var rect = e.ComputeRect(reference);
            h.Add(rect.center);
            h.Add(rect.size);
            h.Add(rect.scale);
            switch (e)
            {
                case UIImage image:
                    h.Add(1);
                    h.Add(image.color);
                    h.Add(image.cornerRadius);
                    h.Add(image.sprite);
                    break;
                case UIText text:
                    h.Add(2);
                    h.Add(text.text);
                    h.Add(text.fontSize);
                    h.Add(text.color);
                    h.Add((int)text.align);
                    h.Add(text.wrap ? 1 : 0);
                    h.Add(text.lineSpacing);
                    break;
                case UINumberText number:
                    h.Add(3);
                    h.Add(number.Value);
                    h.Add(number.fontSize);
                    h.Add(number.color);
                    h.Add((int)number.align);
                    break;
                case UIButton button:
                    h.Add(4);
                    h.Add((button.interactable ? 1 : 0) | (button.IsHovered ? 2 : 0) | (button.IsPressed ? 4 : 0) | (button.IsFocused ? 8 : 0));
                    break;
            }
        }
        _elements.Clear();
        return h.Value;
    }

    // A 64-bit running hash: equal pictures give equal values, and a change is missed about once in 2^64.
    struct Hash
    {
        const ulong PRIME = 0x9E3779B97F4A7C15UL;
        ulong _h;

        public readonly ulong Value => _h ^ (_h >> 29);

        public void Add(ulong v) => _h = (BitOperations.RotateLeft(_h ^ (v * PRIME), 27) * 0xC2B2AE3D27D4EB4FUL) + PRIME;

        public void Add(int v) => Add((ulong)(uint)v);

        public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

        public void Add(Vector2 v)
        {
            Add(v.X);
            Add(v.Y);
        }

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(Color c)
        {
            Add(c.r);
            Add(c.g);
            Add(c.b);
            Add(c.a);
        }

        public void Add(string? text) => Add(text == null ? 0UL : (ulong)(uint)text.GetHashCode() | ((ulong)(uint)text.Length << 32));

        public void Add(in Matrix4x4 m)
        {
            Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
            Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
            Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
            Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
        }
    }
}
