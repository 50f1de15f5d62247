using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gloam.Engine;

/// <summary>
/// Reads a file the player may have replaced with anything: a pipe, a device or something huge. The read never
/// blocks waiting for a writer and never takes more than a stated number of bytes.
/// </summary>
public static class BoundedFile
{
    /// <summary>The bytes of a regular file, or null with a reason (missing, not a file, too large, unreadable).</summary>
    public static byte[]? Read(string path, int maxBytes, out string? error)
    {
        error = null;
        try
        {
            if (path.Contains('\0')) { error = "the file name holds a NUL character"; return null; }
            if (Directory.Exists(path)) { error = "it is a folder, not a file"; return null; }
            if (!File.Exists(path)) { error = "the file does not exist"; return null; }
            using var stream = Open(path);
            var buffer = new byte[Math.Min(maxBytes + 1L, 1 << 16)];
            using var into = new MemoryStream();
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (into.Length + n > maxBytes) { error = $"the file is larger than {maxBytes} bytes"; return null; }
                into.Write(buffer, 0, n);
            }
            return into.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Whether a path names a plain file (no pipe, socket or device), without opening it.</summary>
    public static bool IsRegularFile(string path)
    {
        if (OperatingSystem.IsWindows()) return File.Exists(path);
        return File.Exists(path) && !path.Contains('\0') && RegularOnUnix(path);
    }

    static bool RegularOnUnix(string path)
    {
        // Opened without blocking, a pipe with no writer reads as empty at once and a device is not seekable.
        try
        {
            using var s = Open(path);
            return s.CanSeek;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static FileStream Open(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        int fd = open(path, ORdOnly | NonBlockFlag | CloseOnExecFlag);
        if (fd < 0) throw new IOException($"'{path}' could not be opened (error {Marshal.GetLastPInvokeError()})");
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    const int ORdOnly = 0;
    static int NonBlockFlag => OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x4 : 0x800;
    static int CloseOnExecFlag => OperatingSystem.IsMacOS() ? 0x1000000 : OperatingSystem.IsFreeBSD() ? 0x100000 : 0x80000;

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
