using System.Numerics;
using Gloam.Engine;

namespace Gloam.Captions;

/// <summary>One caption on screen: its words with the direction, e.g. "[a door creaks, behind you]".</summary>
public sealed class Caption
{
    internal Caption(string sound) => Sound = sound;

    /// <summary>What was heard, without the direction.</summary>
    public string Sound { get; }
    public string Text { get; internal set; } = "";
    internal string? Way { get; set; }
    /// <summary>Seconds left on screen.</summary>
    public float TimeLeft { get; internal set; }
}

/// <summary>
/// Turns each frame's sounds into captions with the way they come from, seen from the main camera: ahead, behind
/// you, to your left or right; near the player or heard everywhere, no direction. A sound heard again while its
/// caption shows refreshes that caption rather than stacking (footsteps, a pulsing heartbeat). The player's own
/// sounds (steps, shots) need no caption.
/// </summary>
public sealed class CaptionFeed
{
    public const float ShowSeconds = 3.5f;
    public const int MaxShown = 4;
    /// <summary>Sounds further than this from the camera are too faint to caption.</summary>
    public const float HearingDistance = 30f;
    const float NearDistance = 1.5f;

    readonly List<Caption> shown = new();
    long readFrame = -1;

    /// <summary>The captions on screen, oldest first.</summary>
    public IReadOnlyList<Caption> Shown => shown;

    /// <summary>Reads the sounds of the frame that just ended and ages the captions by <paramref name="seconds"/>.</summary>
    public void Update(GameEngine engine, float seconds)
    {
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            shown[i].TimeLeft -= seconds;
            if (shown[i].TimeLeft <= 0) shown.RemoveAt(i);
        }
        // A frame's sounds are read once, however often the captions are aged in between.
        if (engine.Clock.FrameCount == readFrame) return;
        readFrame = engine.Clock.FrameCount;
        var camera = engine.Scene.MainCamera;
        var events = engine.Sound.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (SoundCaptions.For(e.Clip.Name) is not { } sound || e.Volume <= 0) continue;
            if (e.Emitter is { IsAttached: true } emitter && IsPlayers(emitter.Object)) continue;
            string? way = null;
            if (e.Spatial && camera is { IsAttached: true })
            {
                var eye = camera.Object;
                float distance = Vector3.Distance(eye.Position, e.Position);
                if (distance > HearingDistance) continue;
                if (distance > NearDistance) way = Direction(eye.Forward, e.Position - eye.Position);
            }
            Show(sound, way);
        }
    }

    public void Clear() => shown.Clear();

    void Show(string sound, string? way)
    {
        Caption? caption = null;
        for (int i = 0; i < shown.Count; i++)
            if (shown[i].Sound == sound) caption = shown[i];
        if (caption == null)
        {
            if (shown.Count >= MaxShown) shown.RemoveAt(0);
            caption = new Caption(sound);
            shown.Add(caption);
        }
        if (caption.Way != way || caption.Text.Length == 0)
        {
            caption.Way = way;
            caption.Text = Words(sound, way);
        }
        caption.TimeLeft = ShowSeconds;
    }

    // A sound that circles the player changes its way often: each wording is written once.
    readonly Dictionary<(string, string?), string> wordings = new();

    string Words(string sound, string? way)
    {
        if (!wordings.TryGetValue((sound, way), out var words))
            wordings[(sound, way)] = words = way == null ? $"[{sound}]" : $"[{sound}, {way}]";
        return words;
    }

    /// <summary>The way to a sound on the ground plane, in quarters around the way the camera faces.</summary>
    public static string Direction(Vector3 forward, Vector3 toSound)
    {
        var f = new Vector2(forward.X, forward.Z);
        var t = new Vector2(toSound.X, toSound.Z);
        if (t.LengthSquared() < 1e-6f) return toSound.Y > 0 ? "above you" : "below you";
        if (f.LengthSquared() < 1e-6f) return "nearby";
        float angle = MathF.Atan2(f.X * t.Y - f.Y * t.X, Vector2.Dot(f, t)) * 180 / MathF.PI;
        float a = MathF.Abs(angle);
        if (a <= 45) return "ahead";
        if (a >= 135) return "behind you";
        // Seen from above with +z ahead, a positive turn from forward leads to the player's left.
        return angle > 0 ? "to your left" : "to your right";
    }

    static bool IsPlayers(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Tag == "Player") return true;
        return false;
    }
}
