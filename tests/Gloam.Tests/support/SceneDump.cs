using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Gloam.Engine;
using Gloam.Engine.Levels;

namespace Gloam.Tests.Support;

/// <summary>
/// A built level written out line by line: every object with its path, tag, layer, flags and placement, and every
/// component with each field the level data may set. Two builds of a level that print alike built the same level.
/// With <c>brief</c>, only what differs from a new object or component is printed.
/// </summary>
public static class SceneDump
{
    public static string Of(Scene scene, bool brief = false)
    {
        var sb = new StringBuilder();
        foreach (var o in scene.AllObjects())
        {
            sb.Append(o.Path);
            Setting(sb, brief, "tag", o.Tag, GameTags.Untagged);
            Setting(sb, brief, "layer", o.Layer.ToString(CultureInfo.InvariantCulture), "0");
            Setting(sb, brief, "active", o.ActiveSelf.ToString(), "True");
            Setting(sb, brief, "static", o.IsStatic.ToString(), "False");
            Setting(sb, brief, "at", V(o.LocalPosition), V(Vector3.Zero));
            Setting(sb, brief, "turn", Q(o.LocalRotation), Q(Quaternion.Identity));
            Setting(sb, brief, "scale", V(o.LocalScale), V(Vector3.One));
            sb.Append('\n');
            foreach (var c in o.Components)
            {
                sb.Append("  ").Append(c.GetType().Name).Append(':');
                var fresh = brief ? Activator.CreateInstance(c.GetType()) : null;
                foreach (var (name, field) in ComponentTypes.LevelFields(c.GetType()).OrderBy(f => f.Key, StringComparer.Ordinal))
                    Setting(sb, brief, name, Value(field.GetValue(c)), fresh == null ? "" : Value(field.GetValue(fresh)));
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }

    static void Setting(StringBuilder sb, bool brief, string name, string value, string unset)
    {
        if (!brief || value != unset) sb.Append(' ').Append(name).Append('=').Append(value);
    }

    static string Value(object? v) => v switch
    {
        null => "null",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        Vector3 v3 => V(v3),
        Vector2 v2 => string.Create(CultureInfo.InvariantCulture, $"({v2.X}, {v2.Y})"),
        Quaternion q => Q(q),
        string s => "\"" + s + "\"",
        SceneObject o => "@" + o.Path,
        Component c => "@" + (c.IsAttached ? c.Object.Path : "?") + ":" + c.GetType().Name,
        SoundClip clip => "sound:" + clip.Name,
        ActionEvent e => $"event({e.Count})",
        Delegate => "call",
        IList list => "[" + string.Join(", ", list.Cast<object?>().Select(Value)) + "]",
        _ when v.GetType().IsClass && v.GetType().Namespace?.StartsWith("Gloam", StringComparison.Ordinal) == true => Data(v),
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "?",
    };

    // A data class of level values (a motion, a clip of a trigger): its fields in order of name.
    static string Data(object v) => "{" + string.Join(", ", v.GetType()
        .GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
        .OrderBy(f => f.Name, StringComparer.Ordinal)
        .Select(f => f.Name + "=" + Value(f.GetValue(v)))) + "}";

    static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y}, {v.Z})");
    static string Q(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X:0.####}, {q.Y:0.####}, {q.Z:0.####}, {q.W:0.####})");
}
