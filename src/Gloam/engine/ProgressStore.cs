using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gloam.Engine;

/// <summary>
/// The persistent key-value store: integers and floats by key, kept in one file in the user's data folder.
/// Every change is written crash-safe: a temporary file in the same folder, flushed to disk and renamed over
/// the old one, whose previous version is kept as a backup. A checksum tells a damaged file; a damaged file
/// falls back to the backup, or else is put aside with a warning and the game goes on with an empty store.
/// </summary>
public sealed class ProgressStore
{
    const string Magic = "gloam-store 1";
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly GameLog log;

    /// <summary>A store kept in memory only (tools); <paramref name="filePath"/> null.</summary>
    public ProgressStore(string? filePath, GameLog log)
    {
        this.log = log;
        if (filePath != null)
        {
            if (filePath.Length == 0 || !System.IO.Path.IsPathFullyQualified(filePath))
                throw new ArgumentException($"the store needs a full path, not '{filePath}'", nameof(filePath));
            FilePath = filePath;
            Load();
        }
    }

    public string? FilePath { get; }
    string BackupPath => FilePath + ".bak";

    /// <summary>The default place: "progress.store" in the game's folder of the platform's user data folder.</summary>
    public static string DefaultPath()
    {
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(data) || !System.IO.Path.IsPathFullyQualified(data))
            throw new InvalidOperationException("the platform has no user data folder for saves");
        return System.IO.Path.Combine(data, "gloam", "progress.store");
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        bool same = ints.TryGetValue(key, out var old) && old == value && !floats.ContainsKey(key);
        floats.Remove(key);
        ints[key] = value;
        if (!same) Save();
    }

    public void SetFloat(string key, float value)
    {
        bool same = floats.TryGetValue(key, out var old) && old.Equals(value) && !ints.ContainsKey(key);
        ints.Remove(key);
        floats[key] = value;
        if (!same) Save();
    }

    public void DeleteAll()
    {
        if (ints.Count == 0 && floats.Count == 0) return;
        ints.Clear();
        floats.Clear();
        Save();
    }

    public IReadOnlyDictionary<string, int> Ints => ints;
    public IReadOnlyDictionary<string, float> Floats => floats;

    // ---------------- file ----------------

    string Serialise()
    {
        var body = new JsonObject();
        var i = new JsonObject();
        foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) i[kv.Key] = kv.Value;
        var f = new JsonObject();
        foreach (var kv in floats.OrderBy(k => k.Key, StringComparer.Ordinal)) f[kv.Key] = kv.Value.ToString("R", CultureInfo.InvariantCulture);
        body["ints"] = i;
        body["floats"] = f;
        string json = body.ToJsonString();
        return $"{Magic}\n{Checksum(json)}\n{json}\n";
    }

    static string Checksum(string json) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(json)));

    void Save()
    {
        if (FilePath == null) return;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(dir);
            var bytes = Encoding.UTF8.GetBytes(Serialise());
            var tmp = FilePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath) && TryRead(FilePath) != null) SaveBackup();
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"progress could not be saved to '{FilePath}': {e.Message}");
        }
    }

    /// <summary>Keeps the last sound version as the backup, itself replaced atomically; a failure here never stops the save.</summary>
    void SaveBackup()
    {
        var bakTmp = BackupPath + ".tmp";
        try
        {
            File.Copy(FilePath!, bakTmp, overwrite: true);
            using (var b = new FileStream(bakTmp, FileMode.Open, FileAccess.ReadWrite)) b.Flush(flushToDisk: true);
            File.Move(bakTmp, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the progress backup could not be written to '{BackupPath}': {e.Message}; the progress itself is saved");
            try { File.Delete(bakTmp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Temporary files of a save that was cut short (the game was killed mid-write) are of no use.</summary>
    void RemoveLeftovers()
    {
        foreach (var tmp in new[] { FilePath + ".tmp", BackupPath + ".tmp" })
        {
            try
            {
                if (File.Exists(tmp)) { File.Delete(tmp); log.Info($"removed '{tmp}', left by a save that did not finish"); }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"'{tmp}', left by a save that did not finish, could not be removed: {e.Message}");
            }
        }
    }

    void Load()
    {
        RemoveLeftovers();
        var main = TryRead(FilePath!);
        if (main != null) { Apply(main); return; }
        bool mainExists = File.Exists(FilePath!);
        var backup = TryRead(BackupPath);
        if (mainExists) SetAside(FilePath!);
        if (backup != null)
        {
            if (mainExists) log.Warning($"the progress file '{FilePath}' was damaged; the backup was used");
            Apply(backup);
            Save();
        }
        else if (mainExists)
            log.Warning($"the progress file '{FilePath}' was damaged and no backup could be read; starting with empty progress");
    }

    void SetAside(string path)
    {
        try
        {
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            File.Move(path, aside, overwrite: true);
            log.Warning($"the damaged progress file was kept as '{aside}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the damaged progress file '{path}' could not be put aside: {e.Message}");
        }
    }

    /// <summary>The largest store file read; a real one holds a handful of keys.</summary>
    const int MaxFileBytes = 1 << 20;

    /// <summary>The values of a sound store file.</summary>
    sealed record StoreFile(Dictionary<string, int> Ints, Dictionary<string, float> Floats, List<string> Repeated);

    StoreFile? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = BoundedFile.Read(path, MaxFileBytes, out _);
            if (bytes == null) return null;
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            var parts = text.Split('\n', 3);
            if (parts.Length < 3 || parts[0] != Magic) return null;
            var json = parts[2].TrimEnd('\n');
            if (!string.Equals(Checksum(json), parts[1], StringComparison.Ordinal)) return null;
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? Parse(doc.RootElement) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or DecoderFallbackException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the values of a file whose checksum holds. A hand-edited file may name a key twice: the last value
    /// counts, as it would for a reader of the text, and the key is reported.
    /// </summary>
    static StoreFile Parse(JsonElement root)
    {
        var file = new StoreFile(new(StringComparer.Ordinal), new(StringComparer.Ordinal), new());
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) continue;
            foreach (var kv in section.Value.EnumerateObject())
            {
                bool isInt = section.Name == "ints" && kv.Value.ValueKind == JsonValueKind.Number && kv.Value.TryGetInt32(out _);
                float x = 0;
                bool isFloat = section.Name == "floats" && kv.Value.ValueKind == JsonValueKind.String &&
                               float.TryParse(kv.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out x);
                if (!isInt && !isFloat) continue;
                if (!seen.Add(kv.Name)) file.Repeated.Add(kv.Name);
                file.Ints.Remove(kv.Name);
                file.Floats.Remove(kv.Name);
                if (isInt) file.Ints[kv.Name] = kv.Value.GetInt32(); else file.Floats[kv.Name] = x;
            }
        }
        return file;
    }

    void Apply(StoreFile file)
    {
        ints.Clear(); floats.Clear();
        foreach (var kv in file.Ints) ints[kv.Key] = kv.Value;
        foreach (var kv in file.Floats) floats[kv.Key] = kv.Value;
        if (file.Repeated.Count > 0)
            log.Warning($"the progress file '{FilePath}' names {string.Join(", ", file.Repeated.Distinct().Select(k => $"\"{Printable.Text(k)}\""))} more than once; the last value of each was used");
    }
}
