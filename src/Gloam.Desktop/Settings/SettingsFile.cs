using System.Text.Json;

namespace Gloam.Desktop.Settings;

/// <summary>
/// The player's settings as a small JSON file in the platform's config folder. Written whole to a temporary
/// file first and then renamed over the old one, so a crash mid-write never leaves a broken file behind.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public SettingsFile(string path) => Path = System.IO.Path.GetFullPath(path);

    public string Path { get; }

    /// <summary>"gloam/settings.json" in the user's config folder (~/.config on Linux, AppData\Roaming on Windows).</summary>
    public static string DefaultPath()
    {
        var config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(config) || !System.IO.Path.IsPathFullyQualified(config))
            throw new InvalidOperationException("the platform has no config folder for the settings");
        return System.IO.Path.Combine(config, "gloam", FileName);
    }

    /// <summary>The saved settings; the defaults when there is no file yet, and also, with a warning, when it cannot be read.</summary>
    public PlayerSettings Load(Action<string>? warn = null)
    {
        RemoveLeftovers();
        if (!File.Exists(Path)) return new PlayerSettings();
        try
        {
            // Read without blocking and within a bound: the file may have been replaced by a pipe or a device.
            var bytes = Gloam.Engine.BoundedFile.Read(Path, MaxFileBytes, out var error) ?? throw new IOException(error);
            var read = JsonSerializer.Deserialize<PlayerSettings>(bytes, Json);
            return (read ?? new PlayerSettings()).Sanitized();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            warn?.Invoke($"the settings file {Path} could not be read ({e.Message}); using the defaults");
            return new PlayerSettings();
        }
    }

    const int MaxFileBytes = 64 << 10;

    /// <summary>Temporary files of a save cut short by a kill; another running game's own is left alone.</summary>
    void RemoveLeftovers()
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (dir == null || !Directory.Exists(dir)) return;
        try
        {
            foreach (var temp in Directory.GetFiles(dir, $".{FileName}.*.tmp"))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) > TimeSpan.FromMinutes(1)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Save(PlayerSettings settings)
    {
        var dir = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(dir);
        var temp = System.IO.Path.Combine(dir, $".{FileName}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, settings.Sanitized(), Json);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
