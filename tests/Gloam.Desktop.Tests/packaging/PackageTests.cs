/*
 * Builds the Linux package with the repository's script, unpacks it and runs the unpacked program
 * in an environment stripped of .NET. The steps depend on each other in order: the archive found
 * after the build is what gets unpacked, and its name gives the version the program must report.
 * Every process goes through one helper that captures its output and logs it, so a failed step can
 * be read in the test's log. The whole tree lives in one temporary folder, removed at the end.
 */
using System.Diagnostics;
using Gloam.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.Packaging;

/// <summary>
/// The Linux package as a player gets it: built by scripts/package.sh, unpacked in a folder of its own and run
/// with no .NET on the path. Building it is slow, so one test builds it once and asks everything of it.
/// </summary>
public class PackageTests(ITestOutputHelper output)
{
    sealed record Run(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Runs a program to its end and returns its exit code with both streams. The entries of env
    /// are laid over the inherited environment, and a null value removes that variable.
    /// </summary>
    Run Start(string program, IEnumerable<string> args, string workDir, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start");
        // Both streams are read while the program runs; if one were left unread, its pipe could
        // fill and the program would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Ten minutes, long enough for the slow build. On a timeout the children are killed too,
        // since bash starts others.
        if (!p.WaitForExit(600_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException($"{program} did not finish"); }
        p.WaitForExit();
        output.WriteLine($"$ {program} {string.Join(' ', args)} -> {p.ExitCode}\n{stdout.Result}{stderr.Result}");
        return new Run(p.ExitCode, stdout.Result, stderr.Result);
    }

    [SkippableFact]
    public void The_linux_package_unpacks_and_checks_its_levels_and_plays_one_without_the_sdk()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the Linux package is built and run on Linux");
        var root = GameProcess.RepoRoot();
        var temp = Directory.CreateTempSubdirectory("gloam-package-").FullName;
        try
        {
            var artifacts = Path.Combine(temp, "artifacts");
            // The artifacts go to the temporary folder, so the single file found there can only
            // come from this build.
            var built = Start("bash", new[] { Path.Combine(root, "scripts", "package.sh"), "linux-x64" }, root,
                              new Dictionary<string, string?> { ["GLOAM_ARTIFACTS"] = artifacts });
            Assert.True(built.ExitCode == 0, built.Errors);
            var archive = Assert.Single(Directory.GetFiles(artifacts));
            Assert.Matches(@"gloam-\d+\.\d+\.\d+-linux-x64\.tar\.gz$", archive);

            var unpacked = Path.Combine(temp, "unpacked");
            Directory.CreateDirectory(unpacked);
            Assert.Equal(0, Start("tar", new[] { "-xzf", archive, "-C", unpacked }, temp).ExitCode);
            // The archive must hold exactly one top folder, so unpacking does not scatter files.
            var game = Assert.Single(Directory.GetDirectories(unpacked));
            foreach (var part in new[] { "gloam", "README.md", "gloam.desktop", "gloam.png", Path.Combine("content", "levels.json") })
                Assert.True(File.Exists(Path.Combine(game, part)), $"the package has no {part}");

            // No .NET on the path and none where the system keeps it: the package brings its own.
            var bare = new Dictionary<string, string?>
            {
                ["PATH"] = "/nonexistent",
                ["DOTNET_ROOT"] = "/nonexistent",
                ["HOME"] = temp,
                ["GLOAM_CONTENT"] = null,
                ["GLOAM_STORE"] = null,
            };
            // A full path is needed, as the PATH given to the game leads nowhere.
            var exe = Path.Combine(game, "gloam");
            var version = Start(exe, new[] { "--version" }, temp, bare);
            Assert.Equal(0, version.ExitCode);
            // The version is the part between the first two dashes: gloam-1.2.3-linux-x64.tar.gz
            // gives 1.2.3.
            Assert.Contains(Path.GetFileName(archive).Split('-')[1], version.Output);

            var check = Start(exe, new[] { "--check" }, temp, bare);
            Assert.Equal(0, check.ExitCode);
            Assert.Contains("all levels are sound", check.Output);

            var play = Start(exe, new[] { "--headless", "--level", "c1_cellar", "--seconds", "2" }, temp, bare);
            Assert.Equal(0, play.ExitCode);
            // Two seconds of play make 120 frames, at 60 steps a second.
            Assert.Contains("ran 120 frames of c1_cellar", play.Output);
            Assert.DoesNotContain("[error]", play.Errors);
        }
        finally { Directory.Delete(temp, recursive: true); }
    }
}
