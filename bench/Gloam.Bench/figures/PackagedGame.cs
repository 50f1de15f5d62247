using System.Security.Cryptography;
using System.Text;

namespace Gloam.Bench.Figures;

/// <summary>
/// The Linux package as a player gets it (scripts/package.sh: self-contained, compiled ahead of time), built into
/// artifacts/bench-package and unpacked there; built again only when what goes into it changed.
/// </summary>
public static class PackagedGame
{
    const string Platform = "linux-x64";
    static readonly string[] Folders = ["src", "content"];
    static readonly string[] Files = ["Directory.Build.props", "global.json", ".editorconfig", "scripts/package.sh", "README.md"];

    /// <summary>The unpacked package's folder, built first if its sources changed since the last build.</summary>
    public static string Ensure(string repo)
    {
        var cache = Path.Combine(repo, "artifacts", "bench-package");
        var stamp = Path.Combine(cache, "sources.sha256");
        var unpacked = Path.Combine(cache, "unpacked");
        string hash = SourcesHash(repo);
        if (File.Exists(stamp) && File.ReadAllText(stamp) == hash && Program(unpacked) is { } built) return built;

        if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
        var archives = Path.Combine(cache, "archive");
        Directory.CreateDirectory(unpacked);
        Console.Error.WriteLine($"building the {Platform} package for the start-up figure");
        if (!WindowRuns.Command(repo, "bash", ["scripts/package.sh", Platform], new Dictionary<string, string> { ["GLOAM_ARTIFACTS"] = archives }))
            throw new InvalidOperationException("scripts/package.sh failed");
        var archive = Directory.GetFiles(archives, "*.tar.gz").Single();
        if (!WindowRuns.Command(repo, "tar", ["-xzf", archive, "-C", unpacked]))
            throw new InvalidOperationException($"the package {archive} did not unpack");
        File.WriteAllText(stamp, hash);
        return Program(unpacked) ?? throw new InvalidOperationException("the package holds no gloam program");
    }

    /// <summary>The folder of the unpacked package (gloam-VERSION-linux-x64) if it holds the program.</summary>
    static string? Program(string unpacked)
    {
        if (!Directory.Exists(unpacked)) return null;
        return Directory.GetDirectories(unpacked).FirstOrDefault(d => File.Exists(Path.Combine(d, "gloam")));
    }

    /// <summary>Everything the package is made of: the sources the script copies, the script itself and the content.</summary>
    static string SourcesHash(string repo)
    {
        var files = Folders
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(repo, d), "*", SearchOption.AllDirectories))
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            .Concat(Files.Select(f => Path.Combine(repo, f)).Where(File.Exists))
            .Order(StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var f in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(repo, f)));
            sha.AppendData(File.ReadAllBytes(f));
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }
}
