namespace Gloam.Engine.Levels;

/// <summary>
/// Checks a built level for surface and picture names the front end does not know. The front end would draw
/// them plain without a word, so the check is the only place such a slip shows. A slip shared by pieces beside
/// one another (the walls a plan made from one legend entry) is told once, at the first of them.
/// </summary>
static class FrontEndNameCheck
{
    public static IEnumerable<LevelProblem> Run(Scene scene, string file)
    {
        var slips = new List<(SceneObject First, string Field, string Name, IReadOnlyList<string> Known, int Count)>();
        var seen = new Dictionary<(SceneObject?, string, string), int>();
        foreach (var root in scene.Roots)
            foreach (var o in root.SelfAndDescendants())
                foreach (var c in o.Components)
                {
                    var slip = c switch
                    {
                        MeshShape m when !FrontEndNames.Textures.Contains(m.texture) => ("texture", m.texture, FrontEndNames.Textures),
                        ScreenImage i when !FrontEndNames.Pictures.Contains(i.picture) => ("picture", i.picture, FrontEndNames.Pictures),
                        _ => default((string, string, IReadOnlyList<string>)?),
                    };
                    if (slip is not var (field, name, known)) continue;
                    if (seen.TryGetValue((o.Parent, field, name), out var at)) slips[at] = slips[at] with { Count = slips[at].Count + 1 };
                    else
                    {
                        seen[(o.Parent, field, name)] = slips.Count;
                        slips.Add((o, field, name, known, 1));
                    }
                }
        foreach (var (first, field, name, known, count) in slips)
            yield return new LevelProblem(file, first.Path, field, $"there is no {field} named \"{name}\" (there are {string.Join(", ", known)})"
                + (count > 1 ? $", and so do {count - 1} more beside it" : ""));
    }
}
