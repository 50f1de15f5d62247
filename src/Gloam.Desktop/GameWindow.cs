using Gloam.Desktop.Settings;
using Gloam.Tools;
using Raylib_cs;

namespace Gloam.Desktop;

/// <summary>
/// The game's raylib window: opened at its size with the player's fullscreen and vertical sync, its frame rate
/// capped to the monitor unless asked not to, changed as the settings change, and saved to a picture.
/// Timed runs keep a plain window whatever the settings say.
/// </summary>
public sealed class GameWindow
{
    public const int Width = 1280, Height = 720;

    readonly WindowOptions options;

    public GameWindow(WindowOptions options) => this.options = options;

    public bool IsOpen { get; private set; }

    public void Open(PlayerSettings settings)
    {
        // raylib carries on after a failed start on Linux and crashes a moment later: look for a display first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new FrontEndException("there is no display to open the game's window on (DISPLAY is not set); for a run without a window see --headless");
        var flags = ConfigFlags.ResizableWindow;
        if (settings.VSync && !options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Gloam");
        if (!Raylib.IsWindowReady()) throw new FrontEndException("the game's window could not be opened (is there a display?)");
        IsOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game's menus
        Raylib.SetWindowMinSize(640, 360);
        ApplyFrameCap();
        if (settings.Fullscreen && !options.IsTimedRun) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Brings the window in line with changed settings.</summary>
    public void Apply(PlayerSettings before, PlayerSettings next)
    {
        if (before.Fullscreen != next.Fullscreen && !options.IsTimedRun)
        {
            Raylib.ToggleBorderlessWindowed();
            if (!next.Fullscreen) Raylib.SetWindowSize(Width, Height);
        }
        if (before.VSync != next.VSync && !options.Uncapped)
        {
            if (next.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            ApplyFrameCap();
        }
    }

    /// <summary>The time a frame may take: the display's refresh under vertical sync, 1/60 s without, 1/120 s uncapped.</summary>
    public float FrameBudget(PlayerSettings settings)
    {
        if (options.Uncapped) return 1f / 120;
        return settings.VSync ? 1f / RefreshRate() : 1f / 60;
    }

    static int RefreshRate()
    {
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return refresh >= 30 && refresh <= 360 ? refresh : 60;
    }

    void ApplyFrameCap()
    {
        if (options.Uncapped) { Raylib.SetTargetFPS(0); return; }
        Raylib.SetTargetFPS(RefreshRate());
    }

    /// <summary>Saves what has been drawn so far in this frame.</summary>
    public static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) throw new FrontEndException(OutputFile.Refusal("screenshot", path, "the image could not be saved"));
        Console.WriteLine($"screenshot saved to {path}");
    }

    public void Close()
    {
        if (!IsOpen) return;
        Raylib.CloseWindow();
        IsOpen = false;
    }
}
