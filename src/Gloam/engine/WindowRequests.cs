namespace Gloam.Engine;

/// <summary>
/// What the game asks of the window it runs in, kept in one place that the front end reads after each frame:
/// the cursor's lock and visibility, quitting, web pages to open. The one request the other way, the player's
/// field of view, is given here by the front end and put on each main camera by the engine as it takes over.
/// Headless runs and tests read the same requests and act on none.
/// </summary>
public sealed class WindowRequests
{
    readonly Queue<Uri> pages = new();
    CameraView? fieldOfViewOn;
    float? fieldOfView;

    /// <summary>The cursor is held in the window for looking around.</summary>
    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>Set once the game has asked to quit; the front end closes the window.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Asks for a web page to be opened in the browser; the address has been checked by the caller.</summary>
    public void RequestPage(Uri page) => pages.Enqueue(page);

    /// <summary>The next web page asked for, oldest first.</summary>
    public bool TryTakePage(out Uri page) => pages.TryDequeue(out page!);

    /// <summary>The player's field of view in degrees, null to leave the level's cameras as they are.</summary>
    public float? FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (value == fieldOfView) return;
            fieldOfView = value;
            fieldOfViewOn = null;
        }
    }

    /// <summary>Puts the player's field of view on the level's main camera when that camera is new to it.</summary>
    internal void ApplyFieldOfView(Scene scene)
    {
        if (fieldOfView is not { } degrees) return;
        var cam = scene.MainCamera;
        if (cam == null || cam == fieldOfViewOn) return;
        cam.fieldOfView = degrees;
        fieldOfViewOn = cam;
    }
}
