namespace Gloam.Engine;

/// <summary>
/// Keys the game reads as presses. The arrows, Enter and Back (a gamepad's B) move and use the focus in menus.
/// </summary>
public enum GameKey { Escape, Tab, P, F11, Up, Down, Left, Right, Enter, Back }

/// <summary>
/// Named axes and buttons, key presses and the pointer. The desktop front end or a headless script
/// feeds it; behaviours read it. "Pressed" means the button went down in the current frame.
/// </summary>
public sealed class InputSource
{
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);
    readonly HashSet<GameKey> keysDownThisFrame = new();
    readonly HashSet<GameKey> pendingKeys = new();

    sealed class ButtonState
    {
        public bool Wanted;
        public bool Held;
        public bool Pressed;
        public bool PressPending;
    }

    /// <summary>Where the pointer is on screen, in reference pixels (1280x720), for clicking widgets.</summary>
    public System.Numerics.Vector2 Pointer { get; set; }

    // ---- reading (behaviours) ----

    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>The button is held at this moment.</summary>
    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && b.Held;

    /// <summary>The button went down in this frame.</summary>
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.Pressed;

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(GameKey key) => keysDownThisFrame.Contains(key);

    // ---- feeding (front end, scripts) ----

    public void SetAxis(string name, float value) => axes[name] = float.IsFinite(value) ? Math.Clamp(value, -MaxAxis, MaxAxis) : 0f;

    /// <summary>No device moves an axis further in a frame; a wilder value would carry infinity into the look.</summary>
    public const float MaxAxis = 10_000f;

    public void SetButton(string name, bool held)
    {
        if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new ButtonState();
        if (held && !b.Wanted) b.PressPending = true;
        b.Wanted = held;
    }

    /// <summary>A key went down; it is reported during the next frame.</summary>
    public void PressKey(GameKey key) => pendingKeys.Add(key);

    /// <summary>Latches the fed state for the frame that is about to run.</summary>
    internal void BeginFrame()
    {
        foreach (var b in buttons.Values)
        {
            b.Pressed = b.PressPending;
            b.PressPending = false;
            // A press and release between two frames still counts as held for that one frame.
            b.Held = b.Wanted || b.Pressed;
        }
        keysDownThisFrame.Clear();
        foreach (var k in pendingKeys) keysDownThisFrame.Add(k);
        pendingKeys.Clear();
    }

    // ---- recording (a session's input, replayed headless for bug reports) ----

    /// <summary>Writes what has been fed for the coming frame, exactly as <see cref="ReadFed"/> restores it.</summary>
    public void WriteFed(System.Text.Json.Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteStartObject("axes");
        foreach (var kv in axes) if (kv.Value != 0f) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartObject("buttons");
        foreach (var kv in buttons)
            if (kv.Value.Wanted || kv.Value.PressPending) w.WriteNumber(kv.Key, (kv.Value.Wanted ? 1 : 0) | (kv.Value.PressPending ? 2 : 0));
        w.WriteEndObject();
        w.WriteStartArray("keys");
        foreach (var k in pendingKeys) w.WriteStringValue(k.ToString());
        w.WriteEndArray();
        w.WriteStartArray("pointer");
        w.WriteNumberValue(Pointer.X);
        w.WriteNumberValue(Pointer.Y);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Makes the fed state exactly the one written by <see cref="WriteFed"/>; anything not named is let go.</summary>
    public void ReadFed(System.Text.Json.JsonElement fed)
    {
        foreach (var k in axes.Keys.ToArray()) axes[k] = 0f;
        foreach (var b in buttons.Values) { b.Wanted = false; b.PressPending = false; }
        pendingKeys.Clear();
        foreach (var a in fed.GetProperty("axes").EnumerateObject()) SetAxis(a.Name, a.Value.GetSingle());
        foreach (var b in fed.GetProperty("buttons").EnumerateObject())
        {
            if (!buttons.TryGetValue(b.Name, out var state)) buttons[b.Name] = state = new ButtonState();
            int bits = b.Value.GetInt32();
            state.Wanted = (bits & 1) != 0;
            state.PressPending = (bits & 2) != 0;
        }
        foreach (var k in fed.GetProperty("keys").EnumerateArray())
            if (Enum.TryParse<GameKey>(k.GetString(), out var key) && Enum.IsDefined(key)) pendingKeys.Add(key);
        var p = fed.GetProperty("pointer");
        Pointer = new System.Numerics.Vector2(p[0].GetSingle(), p[1].GetSingle());
    }

    /// <summary>Forgets everything held, for instance when the window loses focus.</summary>
    public void ReleaseAll()
    {
        foreach (var b in buttons.Values) { b.Wanted = false; b.PressPending = false; }
        foreach (var k in axes.Keys.ToArray()) axes[k] = 0f;
    }
}
