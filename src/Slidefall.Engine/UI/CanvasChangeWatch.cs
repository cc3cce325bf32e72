using System.Runtime.CompilerServices;
using System.Numerics;

namespace Slidefall.Engine;

/// <summary>
/// Tells whether anything that decides which canvas element lies under a point changed since the last look:
/// objects made, moved between parents, shown, hidden or destroyed, components added, enabled or disabled
/// (all counted by the scene), the screen's size, a canvas's sort order, or an element's anchor, offset,
/// size, scale or pointer flags (public fields, so they are compared with what they were).
/// </summary>
internal sealed class CanvasChangeWatch
{
    struct Layout
    {
        public Vector2 anchor;
        public Vector2 offset;
        public Vector2 size;
        public Vector3 scale;
        public bool enabled;
        public bool takesPointer;

        public static Layout Of(CanvasElement e) => new()
        {
            anchor = e.anchor,
            offset = e.offset,
            size = e.size,
            scale = e.Transform.LocalScale,
            enabled = e.Enabled,
            takesPointer = e is UIButton { interactable: true } || e is UIImage { blocksPointer: true },
        };

        public readonly bool Same(in Layout o) =>
            anchor == o.anchor && offset == o.offset && size == o.size && scale == o.scale && enabled == o.enabled && takesPointer == o.takesPointer;
    }

    readonly List<CanvasElement> _elements = new(64);
    readonly List<Canvas> _canvases = new(8);
    Layout[] _layouts = new Layout[64];
    int[] _sortOrders = new int[8];
    int _hierarchyVersion = -1;
    Vector2 _screen;

    /// <summary>True when the canvas may hit differently than at the last call (and always at the first).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Changed(Scene scene)
    {
        var screen = scene.platform.ReferenceSize;
        bool changed = screen != _screen;
        _screen = screen;
        if (scene.HierarchyVersion != _hierarchyVersion)
        {
            _hierarchyVersion = scene.HierarchyVersion;
            Collect(scene);
            return true;
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            int order = _canvases[i].sortOrder;
            if (order == _sortOrders[i]) continue;
            _sortOrders[i] = order;
            changed = true;
        }
        for (int i = 0; i < _elements.Count; i++)
        {
            var layout = Layout.Of(_elements[i]);
            if (layout.Same(_layouts[i])) continue;
            _layouts[i] = layout;
            changed = true;
        }
        return changed;
    }

    // Every element under an active canvas, enabled or not: a disabled element still places its children.
    void Collect(Scene scene)
    {
        _canvases.Clear();
        _elements.Clear();
        scene.CollectActiveCanvases(_canvases);
        if (_sortOrders.Length < _canvases.Count) _sortOrders = new int[_canvases.Count * 2];
        for (int i = 0; i < _canvases.Count; i++)
        {
            _sortOrders[i] = _canvases[i].sortOrder;
            CollectUnder(_canvases[i].GameObject);
        }
        if (_layouts.Length < _elements.Count) _layouts = new Layout[_elements.Count * 2];
        for (int i = 0; i < _elements.Count; i++) _layouts[i] = Layout.Of(_elements[i]);
    }

    void CollectUnder(GameObject o)
    {
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasElement element) _elements.Add(element);
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf && !child.destroyed) CollectUnder(child);
        }
    }
}
