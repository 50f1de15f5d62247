using Gloam.Engine;

namespace Gloam.Services;

/// <summary>
/// Quitting the game and opening web pages, as requests to the window (<see cref="GameEngine.Window"/>): the
/// desktop front end closes itself and opens pages in the browser; headless runs and tests only record them.
/// Only absolute http and https addresses are asked for.
/// </summary>
public sealed class AppControl
{
    readonly GameEngine engine;
    readonly List<Uri> opened = new();

    public AppControl(GameEngine engine) => this.engine = engine;

    /// <summary>Set once the game has asked to quit.</summary>
    public bool QuitRequested => engine.Window.QuitRequested;

    /// <summary>Raised when the game asks to quit.</summary>
    public event Action? Quitting;

    /// <summary>Every web page the game opened (or, without a browser, would have opened), in order.</summary>
    public IReadOnlyList<Uri> OpenedPages => opened;

    public void Quit()
    {
        engine.Window.RequestQuit();
        engine.Log.Info("quit requested");
        Quitting?.Invoke();
    }

    /// <summary>Asks for a web page to be opened in the browser; anything but an absolute http or https address is refused.</summary>
    public bool OpenUrl(string? address)
    {
        if (!TryWebAddress(address, out var uri))
        {
            engine.Log.Warning($"refused to open \"{Printable(address)}\": only http and https web addresses are opened");
            return false;
        }
        opened.Add(uri);
        engine.Window.RequestPage(uri);
        engine.Log.Info($"web page requested: {uri.AbsoluteUri}");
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

    static string Printable(string? s)
    {
        if (s == null) return "(none)";
        var clean = new string(s.Select(c => char.IsControl(c) ? '?' : c).Take(120).ToArray());
        return s.Length > 120 ? clean + "..." : clean;
    }
}
