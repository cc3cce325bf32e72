using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Slidefall.Engine;

namespace Slidefall.Tests.Game;

/// <summary>
/// Everything an object tree carries, written out line by line, so that a pooled object can be compared
/// with one its template has just made: every object's place under its parent and active flag, every
/// component's enabled flag and what it shows (renderers, labels, colliders), every field of the game's
/// own behaviours (a reference as the path it points to inside the tree, or as what it names outside),
/// the work under way on the tree, and whether the pointer's press went to it. Where the tree waits is
/// left out: its root's parent and active flag, and optionally its root's position.
/// </summary>
public static class ReuseFingerprint
{
    /// <summary>Bookkeeping of the pool itself, which is not the object's state.</summary>
    static readonly HashSet<string> _poolFields = new() { "<IsParked>k__BackingField", "<Uses>k__BackingField" };

    public static string Of(GameObject root, bool withRootPosition = true)
    {
        var text = new StringBuilder();
        Write(root, root, ".", withRootPosition, text);
        var scene = root.Scene;
        text.Append("work under way: ").Append(scene.CountWorkOn(root)).Append('\n');
        var pressed = scene.input.PressedCollider;
        text.Append("pressed: ").Append(pressed != null && pressed.Transform.IsChildOf(root.Transform)).Append('\n');
        return text.ToString();
    }

    static void Write(GameObject root, GameObject o, string path, bool withRootPosition, StringBuilder text)
    {
        var t = o.Transform;
        text.Append(path).Append(": ").Append(o.name);
        if (o != root) text.Append(" active ").Append(o.ActiveSelf);
        if (o != root || withRootPosition) text.Append(" at ").Append(Value(root, t.LocalPosition));
        text.Append(" turned ").Append(Value(root, t.LocalRotation)).Append(" scaled ").Append(Value(root, t.LocalScale)).Append('\n');
        var components = new List<Component>();
        o.GetComponents(components);
        foreach (var c in components)
        {
            text.Append("  ").Append(c.GetType().Name).Append(" enabled ").Append(c.Enabled);
            switch (c)
            {
                case Renderer r:
                    text.Append(" material ").Append(Value(root, r.SharedMaterial)).Append(" highlight ").Append(Value(root, r.highlight))
                        .Append(" drawn ").Append(Value(root, r.DrawColor));
                    if (r is BoxRenderer box) text.Append(" box ").Append(Value(root, box.center)).Append(' ').Append(Value(root, box.size));
                    break;
                case BoxCollider collider:
                    text.Append(" box ").Append(Value(root, collider.center)).Append(' ').Append(Value(root, collider.size));
                    break;
                case TextLabel or ParticleBurst:
                    Fields(root, c, c.GetType(), text);
                    break;
                default:
                    if (c.GetType().Assembly != typeof(Component).Assembly) Fields(root, c, c.GetType(), text);
                    break;
            }
            text.Append('\n');
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.IsDestroyed) Write(root, child, path + "/" + child.name, withRootPosition, text);
        }
    }

    // Every instance field declared below Component, public or not, in declaration order.
    static void Fields(GameObject root, object value, Type type, StringBuilder text)
    {
        var chain = new List<Type>();
        for (var k = type; k != null && k != typeof(Component) && k != typeof(Behaviour) && k != typeof(object); k = k.BaseType) chain.Insert(0, k);
        foreach (var k in chain)
        {
            foreach (var field in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (_poolFields.Contains(field.Name)) continue;
                text.Append(' ').Append(field.Name).Append('=').Append(Value(root, field.GetValue(value)));
            }
        }
    }

    static string Value(GameObject root, object? value, int depth = 0)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case GameObject o: return Where(root, o);
            case Component c: return c.IsDestroyed ? "destroyed" : Where(root, c.GameObject) + "#" + c.GetType().Name;
            case Transform t: return Where(root, t.GameObject) + "#Transform";
            case Delegate d: return "delegate " + d.Method.Name;
            case Material m: return m.name + " " + Value(root, m.BaseColor);
            case Template template: return "template " + template.Name;
            case IFormattable f when value.GetType().IsPrimitive || value is Enum: return f.ToString(null, CultureInfo.InvariantCulture);
            case bool b: return b.ToString();
            case IEnumerable items when depth < 3:
                {
                    var parts = new List<string>();
                    foreach (var item in items) parts.Add(Value(root, item, depth + 1));
                    return "[" + string.Join(", ", parts) + "]";
                }
        }
        var type = value.GetType();
        if (type.IsValueType && depth < 3)
        {
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            var parts = new List<string>();
            foreach (var field in fields) parts.Add(field.Name + "=" + Value(root, field.GetValue(value), depth + 1));
            return "{" + string.Join(" ", parts) + "}";
        }
        return type.Name;
    }

    static string Where(GameObject root, GameObject o)
    {
        if (o.IsDestroyed) return "destroyed";
        if (!o.Transform.IsChildOf(root.Transform)) return "outside " + o.name;
        var names = new List<string>();
        for (var t = o.Transform; t != root.Transform; t = t.Parent!) names.Insert(0, t.GameObject.name);
        return "@" + (names.Count == 0 ? "." : string.Join("/", names));
    }
}
