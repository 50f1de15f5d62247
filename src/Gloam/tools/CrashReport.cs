using System.Globalization;
using System.Reflection;
using System.Text;
using Gloam.Engine;

namespace Gloam.Tools;

/// <summary>
/// What the game leaves behind when something goes wrong that nothing else caught: a text file in the user data
/// folder with the message, the stack, the level being played and the game's version, and one line naming it.
/// The store needs nothing here: every save is already whole on disk before the next change.
/// </summary>
public static class CrashReport
{
    static readonly AsyncLocal<Func<string?>?> levelHere = new();
    static volatile Func<string?>? levelAnywhere;

    /// <summary>
    /// The level being played, for the report; the front end and the headless run point it at their game. Kept per
    /// flow of control (so runs side by side in one process keep theirs), and the last one set for other threads.
    /// </summary>
    public static Func<string?> CurrentLevel
    {
        get => levelHere.Value ?? levelAnywhere ?? (() => null);
        set { levelHere.Value = value; levelAnywhere = value; }
    }

    /// <summary>"crashes" beside the progress store in the user data folder.</summary>
    public static string DefaultFolder()
    {
        try { return Path.Combine(Path.GetDirectoryName(ProgressStore.DefaultPath())!, "crashes"); }
        catch (InvalidOperationException) { return Path.Combine(Path.GetTempPath(), "gloam-crashes"); }
    }

    public static string Version =>
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashReport).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Runs the game's entry point; an exception that escapes it becomes a report and exit code 70.</summary>
    public static int Guard(Func<int> body, TextWriter errors, string folder)
    {
        UnhandledExceptionEventHandler onOtherThread = (_, args) =>
        {
            if (args.ExceptionObject is Exception e) Announce(e, errors, folder);
        };
        AppDomain.CurrentDomain.UnhandledException += onOtherThread;
        try { return body(); }
        catch (Exception e)
        {
            Announce(e, errors, folder);
            return 70;
        }
        finally { AppDomain.CurrentDomain.UnhandledException -= onOtherThread; }
    }

    static void Announce(Exception e, TextWriter errors, string folder)
    {
        var path = Write(e, folder);
        errors.WriteLine(path != null
            ? $"gloam: the game stopped on an unexpected error ({e.GetType().Name}); a report is in {path}"
            : $"gloam: the game stopped on an unexpected error ({e.GetType().Name}: {Printable.Text(e.Message)}); no report could be written to {folder}");
    }

    /// <summary>Writes the report; its path, or null when the folder cannot take it.</summary>
    public static string? Write(Exception e, string folder)
    {
        string? level;
        try { level = CurrentLevel(); }
        catch (Exception) { level = null; } // the report must not fail on the game's state
        var text = new StringBuilder()
            .AppendLine("Gloam crash report")
            .AppendLine(CultureInfo.InvariantCulture, $"time: {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC")
            .AppendLine(CultureInfo.InvariantCulture, $"version: {Version}")
            .AppendLine(CultureInfo.InvariantCulture, $"level: {Printable.Text(level ?? "(none)")}")
            .AppendLine(CultureInfo.InvariantCulture, $"os: {Environment.OSVersion}, .NET {Environment.Version}")
            .AppendLine(CultureInfo.InvariantCulture, $"error: {e.GetType().FullName}: {e.Message}")
            .AppendLine()
            .AppendLine(e.ToString())
            .ToString();
        try
        {
            Directory.CreateDirectory(folder);
            for (int attempt = 0; attempt < 100; attempt++)
            {
                var path = Path.Combine(folder, $"crash-{DateTime.UtcNow:yyyyMMdd-HHmmss}{(attempt == 0 ? "" : "-" + attempt)}.txt");
                try
                {
                    using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    stream.Write(Encoding.UTF8.GetBytes(text));
                    return path;
                }
                catch (IOException) when (File.Exists(path)) { } // two reports in one second
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
