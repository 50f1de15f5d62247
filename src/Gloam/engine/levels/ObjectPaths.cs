namespace Gloam.Engine.Levels;

/// <summary>Finds the object a path in level data names, seen from the object that holds the reference.</summary>
static class ObjectPaths
{
    /// <summary>"A/B" from the level root; "." this object; "./X" below it; "../X" from its parent.</summary>
    public static SceneObject? Resolve(Scene scene, SceneObject owner, string refPath)
    {
        if (refPath == "." || refPath == "./") return owner;
        SceneObject? current;
        string rest;
        if (refPath.StartsWith("./", StringComparison.Ordinal)) { current = owner; rest = refPath[2..]; }
        else if (refPath.StartsWith("../", StringComparison.Ordinal) || refPath == "..")
        {
            current = owner;
            rest = refPath;
            while (rest == ".." || rest.StartsWith("../", StringComparison.Ordinal))
            {
                current = current?.Parent;
                rest = rest.Length > 2 ? rest[3..] : "";
            }
            if (current == null) return null;
        }
        else return scene.Find(refPath.TrimStart('/'));
        foreach (var part in rest.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current?.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }
}
