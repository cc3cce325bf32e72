/*
 * Builds the level's object tree piece by piece: each helper makes a named object through Child,
 * adds one renderer or label to it and returns that component, so callers reach the object through
 * its GameObject.
 */
using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Game.Content;

/// <summary>Small helpers for building object trees in code.</summary>
internal static class SceneParts
{
    public static GameObject Child(Scene scene, GameObject parent, string name, Vector3 localPosition)
    {
        var child = new GameObject(name, scene);
        child.Transform.SetParent(parent.Transform, false);
        // Set after parenting, so the position is read in the parent's space.
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public static BoxRenderer Box(Scene scene, GameObject parent, string name, Vector3 localPosition, Vector3 scale, Material material)
    {
        var box = Child(scene, parent, name, localPosition);
        // The size goes on the transform, so anything parented to the box would be scaled with it;
        // Shape sizes its renderer instead.
        box.Transform.LocalScale = scale;
        var renderer = box.AddComponent<BoxRenderer>();
        // The caller's material is shared, as by the four walls.
        renderer.SharedMaterial = material;
        return renderer;
    }

    public static ShapeRenderer Shape(Scene scene, GameObject parent, string name, ShapeKind kind, Vector3 localPosition, Vector3 size, Color color, Vector3 eulerDegrees = default)
    {
        var shape = Child(scene, parent, name, localPosition);
        // Turns the shape's own axes: the rocket's body, 1.1 long in Y, lies along X after -90
        // degrees about Z.
        shape.Transform.LocalEulerAngles = eulerDegrees;
        var renderer = shape.AddComponent<ShapeRenderer>();
        renderer.shape = kind;
        renderer.size = size;
        // Each shape gets a material of its own, named after it.
        renderer.SharedMaterial = new Material(name, color);
        return renderer;
    }

    public static TextLabel Label(Scene scene, GameObject parent, string name, Vector3 localPosition, float fontSize, Color color)
    {
        var labelObject = Child(scene, parent, name, localPosition);
        var label = labelObject.AddComponent<TextLabel>();
        label.fontSize = fontSize;
        label.color = color;
        label.unitsPerPoint = GameContent.LABEL_UNITS_PER_POINT;
        return label;
    }
}
