using System.Numerics;
using Gloam.Engine;

namespace Gloam.Tools;

/// <summary>
/// A fingerprint of the game's state after a frame: the level, the clock (scaled and unscaled), and every object's activity, place and
/// turn and the text it shows. Two runs that agree on it frame by frame played the same game.
/// </summary>
public static class StateHash
{
    const ulong Offset = 14695981039346656037, Prime = 1099511628211;

    public static ulong Of(GameEngine engine)
    {
        ulong h = Offset;
        var scene = engine.Scene;
        h = Add(h, scene.Name);
        h = Add(h, (ulong)engine.Clock.FrameCount);
        h = Add(h, BitConverter.SingleToUInt32Bits(engine.Clock.TimeScale));
        h = Add(h, BitConverter.DoubleToUInt64Bits(engine.Clock.Time));
        h = Add(h, BitConverter.DoubleToUInt64Bits(engine.Clock.UnscaledTime));
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) h = Add(h, roots[i]);
        return h;
    }

    static ulong Add(ulong h, SceneObject o)
    {
        h = Add(h, o.ActiveSelf ? 1UL : 2UL);
        h = Add(h, o.LocalPosition);
        var r = o.LocalRotation;
        h = Add(h, new Vector3(r.X, r.Y, r.Z));
        h = Add(h, BitConverter.SingleToUInt32Bits(r.W));
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is TextLabel label) h = Add(h, label.text ?? "");
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) h = Add(h, children[i]);
        return h;
    }

    static ulong Add(ulong h, Vector3 v) =>
        Add(Add(Add(h, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y)), BitConverter.SingleToUInt32Bits(v.Z));

    static ulong Add(ulong h, string s)
    {
        for (int i = 0; i < s.Length; i++) h = (h ^ s[i]) * Prime;
        return (h ^ 0xFF) * Prime;
    }

    static ulong Add(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++) { h = (h ^ (v & 0xFF)) * Prime; v >>= 8; }
        return h;
    }
}
