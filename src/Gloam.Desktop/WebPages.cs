using System.ComponentModel;
using System.Diagnostics;
using Gloam.Engine;

namespace Gloam.Desktop;

/// <summary>Opens the web pages the game asks for with the system's opener: no shell, the address as one argument.</summary>
public static class WebPages
{
    /// <summary>Opens every page asked for since the last call; <paramref name="launch"/> false only drops them.</summary>
    public static void OpenRequested(WindowRequests window, GameLog log, bool launch)
    {
        while (window.TryTakePage(out var page))
            if (launch) Open(page, log);
    }

    public static ProcessStartInfo SystemOpener(Uri page)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(page.AbsoluteUri);
        return start;
    }

    static void Open(Uri page, GameLog log)
    {
        try
        {
            using var process = Process.Start(SystemOpener(page));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"the web page {page.AbsoluteUri} could not be opened: {e.Message}");
        }
    }
}
