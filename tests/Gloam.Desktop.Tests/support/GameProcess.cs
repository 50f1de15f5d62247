using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.Support;

/// <summary>
/// Starts the real built game in a virtual X display, with its own home folder (settings, saves and sound card
/// configuration stay out of the tester's), and collects what it printed.
/// </summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>Window tests run one after another: virtual displays started at the same moment can pick the same number.</summary>
    public const string WindowCollection = "game window";

    /// <summary>The repository: the folder that holds Gloam.sln.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gloam.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Gloam.sln was not found above the test's folder");
    }

    /// <summary>The game's program as the build made it, in the configuration these tests were built in.</summary>
    public static string GameDll()
    {
        var config = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var dll = Path.Combine(RepoRoot(), "src", "Gloam.Desktop", "bin", config, "net10.0", "gloam.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"the game was not built at {dll}");
        return dll;
    }

    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>
    /// Skips the calling window test, reported as skipped, when the virtual display cannot be had; in CI its
    /// absence is a failure. Window tests are [SkippableFact] or [SkippableTheory].
    /// </summary>
    public static void RequireWindow()
    {
        if (Find("xvfb-run") != null) return;
        if (InCi) throw new Xunit.Sdk.XunitException("xvfb-run is missing in CI; .ci/run installs it");
        throw new SkipException("xvfb-run is not installed: the window test did not run (install xvfb, or run .ci/run)");
    }

    public static Result RunInWindow(string home, IEnumerable<string> gameArgs, IDictionary<string, string>? env = null, int timeoutSeconds = 240) =>
        RunInDisplay(home, new[] { "dotnet", GameDll() }.Concat(gameArgs), env, timeoutSeconds);

    /// <summary>
    /// A made-up level (in <paramref name="content"/>) shot as the game draws it, and again with one of the game's
    /// switches, an environment variable, set to "off": to hold two ways of drawing to the same picture.
    /// </summary>
    public static (PngImage On, PngImage Off) ScreenshotsWithSwitch(ITestOutputHelper output, string home, string content, string level, string variable)
    {
        var on = Screenshot(output, home, level, level + "-on", env: new Dictionary<string, string> { ["GLOAM_CONTENT"] = content });
        var off = Screenshot(output, home, level, level + "-off", env: new Dictionary<string, string> { ["GLOAM_CONTENT"] = content, [variable] = "off" });
        return (on, off);
    }

    /// <summary>
    /// Plays a level for some frames in the window and reads the screenshot of the last, <c>NAME.png</c> in the home
    /// folder; the run's errors go to the test's output, and a run that failed fails the test.
    /// </summary>
    public static PngImage Screenshot(ITestOutputHelper output, string home, string level, string name, int frames = 20, IDictionary<string, string>? env = null)
    {
        var shot = Path.Combine(home, name + ".png");
        var run = RunInWindow(home, new[] { "--level", level, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot }, env);
        output.WriteLine(run.Errors);
        Assert.True(run.ExitCode == 0, run.Errors);
        return PngImage.Read(shot);
    }

    /// <summary>
    /// Runs a shell script in the virtual display, for tests that drive the window from outside (xdotool);
    /// the script finds the game's program in $GAME.
    /// </summary>
    public static Result RunScriptInWindow(string home, string script, IDictionary<string, string>? env = null, int timeoutSeconds = 240)
    {
        var all = new Dictionary<string, string>(env ?? new Dictionary<string, string>()) { ["GAME"] = GameDll() };
        return RunInDisplay(home, new[] { "sh", "-c", script }, all, timeoutSeconds);
    }

    static Result RunInDisplay(string home, IEnumerable<string> command, IDictionary<string, string>? env, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }) psi.ArgumentList.Add(a);
        foreach (var a in command) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment.Remove("GLOAM_CONTENT");
        psi.Environment.Remove("GLOAM_STORE");
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s:\n{errors.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, errors.Result);
    }
}
