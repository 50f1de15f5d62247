using Gloam.Engine;

namespace Gloam.Tests.Fuzz;

public enum SeedKind { Level, Template, LevelList, Script }

/// <summary>A shipped file the fuzz test starts from.</summary>
public sealed record FuzzSeed(SeedKind Kind, string Name, string Text)
{
    public override string ToString() => $"{Kind} {Name}";
}

/// <summary>
/// Every file the content folder holds today (levels, templates, the level list, routes) and the documented
/// scripts: the fuzz test follows the content as it grows.
/// </summary>
public static class FuzzSeeds
{
    public static string ContentRoot => LevelCatalog.FindContentRoot();

    static readonly Lazy<IReadOnlyList<FuzzSeed>> all = new(Load);

    public static IReadOnlyList<FuzzSeed> All => all.Value;

    static IReadOnlyList<FuzzSeed> Load()
    {
        var root = ContentRoot;
        var seeds = new List<FuzzSeed>();
        void Add(SeedKind kind, string dir)
        {
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                seeds.Add(new(kind, Path.GetFileNameWithoutExtension(f), File.ReadAllText(f)));
        }
        Add(SeedKind.Level, Path.Combine(root, "levels"));
        Add(SeedKind.Template, Path.Combine(root, "templates"));
        seeds.Add(new(SeedKind.LevelList, "levels", File.ReadAllText(Path.Combine(root, "levels.json"))));
        Add(SeedKind.Script, Path.Combine(root, "routes"));
        Add(SeedKind.Script, Path.Combine(root, "..", "docs", "scripts"));
        return seeds;
    }
}
