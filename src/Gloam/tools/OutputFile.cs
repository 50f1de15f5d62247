namespace Gloam.Tools;

/// <summary>Files the tools write at the end of a run (a snapshot, a screenshot), tried at the start so a bad path fails at once.</summary>
public static class OutputFile
{
    /// <summary>Whether a file can be written at <paramref name="path"/>; the reason when not. Nothing is left behind.</summary>
    public static bool CanWrite(string path, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) { error = "it is a folder"; return false; }
            if (File.Exists(full) && !Engine.BoundedFile.IsRegularFile(full)) { error = "it is not a plain file"; return false; }
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The message the game prints for an output file it cannot write.</summary>
    public static string Refusal(string what, string path, string? error) =>
        $"the {what} could not be written to {Engine.Printable.Text(path)}: {error}";
}
