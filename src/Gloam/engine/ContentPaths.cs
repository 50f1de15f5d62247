namespace Gloam.Engine;

/// <summary>
/// Keeps content reads inside the content folder by where a path really leads: a file or folder inside it that
/// is a link to somewhere else counts as outside.
/// </summary>
public static class ContentPaths
{
    const int MaxLinks = 40;

    /// <summary>Whether <paramref name="path"/>, with every link on the way followed, lies inside <paramref name="root"/>.</summary>
    public static bool IsInside(string root, string path)
    {
        var realRoot = RealPath(root);
        var real = RealPath(path);
        if (realRoot == null || real == null) return false;
        return real.StartsWith(Path.TrimEndingDirectorySeparator(realRoot) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>The full path with every link followed, one part at a time; null for a link loop or a bad name.</summary>
    public static string? RealPath(string path)
    {
        if (path.Contains('\0')) return null;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        int links = 0;
        string current = Path.GetPathRoot(full) ?? "";
        var pending = new Stack<string>(full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse());
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part == ".") continue;
            if (part == "..") { current = Path.GetDirectoryName(current) ?? current; continue; }
            var next = Path.Combine(current, part);
            string? target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            if (target == null) { current = next; continue; }
            if (++links > MaxLinks) return null;
            var resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
            var root = Path.GetPathRoot(resolved) ?? "";
            foreach (var p in resolved[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse()) pending.Push(p);
            current = root;
        }
        return current;
    }
}
