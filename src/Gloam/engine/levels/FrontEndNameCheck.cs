namespace Gloam.Engine.Levels;

/// <summary>
/// Checks a built level for surface and picture names the front end does not know. The front end would draw
/// them plain without a word, so the check is the only place such a slip shows.
/// </summary>
internal static class FrontEndNameCheck
{
    public static IEnumerable<LevelProblem> Run(Scene scene, string file)
    {
        foreach (var root in scene.Roots)
            foreach (var o in root.SelfAndDescendants())
                foreach (var c in o.Components)
                {
                    if (c is MeshShape m && !FrontEndNames.Textures.Contains(m.texture))
                        yield return Unknown(file, o, "texture", m.texture, FrontEndNames.Textures);
                    else if (c is ScreenImage i && !FrontEndNames.Pictures.Contains(i.picture))
                        yield return Unknown(file, o, "picture", i.picture, FrontEndNames.Pictures);
                }
    }

    static LevelProblem Unknown(string file, SceneObject o, string field, string name, IReadOnlyList<string> known) =>
        new(file, o.Path, field, $"there is no {field} named \"{name}\" (there are {string.Join(", ", known)})");
}
