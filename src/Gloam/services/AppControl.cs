using System.ComponentModel;
using System.Diagnostics;
using Gloam.Engine;

namespace Gloam.Services;

/// <summary>
/// Quitting the game and opening web pages. Only absolute http and https addresses are opened, by the system's
/// opener without a shell, the address passed as one argument. Made on first use, it records what it is asked
/// and launches nothing (headless runs, tests); the desktop front end registers one made with
/// <c>openInSystemBrowser: true</c> and watches <see cref="QuitRequested"/>.
/// </summary>
public class AppControl
{
    readonly GameEngine engine;
    readonly bool openInSystemBrowser;
    readonly List<Uri> opened = new();

    public AppControl(GameEngine engine) : this(engine, openInSystemBrowser: false) { }

    public AppControl(GameEngine engine, bool openInSystemBrowser)
    {
        this.engine = engine;
        this.openInSystemBrowser = openInSystemBrowser;
    }

    /// <summary>Set once the game has asked to quit; the front end closes the window.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised when the game asks to quit.</summary>
    public event Action? Quitting;

    /// <summary>Every web page the game opened (or, without a browser, would have opened), in order.</summary>
    public IReadOnlyList<Uri> OpenedPages => opened;

    public void Quit()
    {
        QuitRequested = true;
        engine.Log.Info("quit requested");
        Quitting?.Invoke();
    }

    /// <summary>Opens a web page in the system browser; anything but an absolute http or https address is refused.</summary>
    public bool OpenUrl(string? address)
    {
        if (!TryWebAddress(address, out var uri))
        {
            engine.Log.Warning($"refused to open \"{Printable(address)}\": only http and https web addresses are opened");
            return false;
        }
        opened.Add(uri);
        if (openInSystemBrowser) Launch(uri);
        else engine.Log.Info($"web page requested: {uri.AbsoluteUri}");
        return true;
    }

    public static bool TryWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The system opener for a page: no shell, the escaped address as its only argument.</summary>
    public static ProcessStartInfo SystemOpener(Uri page)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(page.AbsoluteUri);
        return start;
    }

    protected virtual void Launch(Uri page)
    {
        try
        {
            using var process = Process.Start(SystemOpener(page));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            engine.Log.Warning($"the web page {page.AbsoluteUri} could not be opened: {e.Message}");
        }
    }

    static string Printable(string? s)
    {
        if (s == null) return "(none)";
        var clean = new string(s.Select(c => char.IsControl(c) ? '?' : c).Take(120).ToArray());
        return s.Length > 120 ? clean + "..." : clean;
    }
}
