namespace Gloam.Engine.Levels;

/// <summary>
/// What a level may ask of the game: how many objects it expands into and how far from the origin it reaches.
/// A level past them is refused with a problem, so no file can make the game build without end or place
/// something where the physics grid and floats break down.
/// </summary>
public static class LevelLimits
{
    /// <summary>
    /// The most objects one level may expand into, templates included. The largest shipped level has under a
    /// thousand; generated levels of tens of thousands of boxes still load.
    /// </summary>
    public const int MaxObjects = 50_000;

    /// <summary>How far from the origin, in metres on any axis, an object or collision volume may reach.</summary>
    public const float MaxExtent = 100_000f;

    /// <summary>Checks where every object and collision volume of a built level lies.</summary>
    internal static void CheckExtent(Scene scene, LevelProblemList problems)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) CheckExtent(roots[i], problems);
    }

    // Walked by hand, parents before children as the level lists them: a level of thousands of objects would
    // otherwise make an iterator per object and level of nesting.
    static void CheckExtent(SceneObject o, LevelProblemList problems)
    {
        if (!Within(o.Position) || !Within(o.LossyScale))
            problems.Add(o.Path, "position", $"the object lies more than {MaxExtent:0} m from the origin or is scaled past it");
        else
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is CollisionVolume v && v.ComputeBounds() is var b && !(Within(b.Min) && Within(b.Max)))
                    problems.Add(o.Path, "CollisionVolume", $"the volume reaches more than {MaxExtent:0} m from the origin");
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CheckExtent(children[i], problems);
    }

    static bool Within(System.Numerics.Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) &&
        MathF.Abs(v.X) <= MaxExtent && MathF.Abs(v.Y) <= MaxExtent && MathF.Abs(v.Z) <= MaxExtent;
}
