namespace Gloam.Desktop.Rendering;

/// <summary>
/// The Auto render scale: the world stays at full size while frames come in time, and steps down a size only after
/// frames have been late for a while; it steps back up only after a longer while with clear room, so a machine at
/// the edge does not switch sizes back and forth.
/// </summary>
public sealed class AutoRenderScale
{
    /// <summary>Seconds of late frames (net of frames in time) before the world gets smaller.</summary>
    public const float LateSeconds = 1f;
    /// <summary>Seconds with room to spare before the world gets larger again.</summary>
    public const float RoomSeconds = 3f;
    /// <summary>The share of the budget that the larger size must be expected to fit in, so stepping up does not make frames late.</summary>
    public const float RoomShare = 0.8f;
    /// <summary>A capped frame lands on the budget give or take the clock's jitter; only frames clearly past it are late.</summary>
    public const float LateShare = 1.05f;

    readonly float[] steps;
    int at;
    float late, room;

    /// <param name="steps">The sizes from largest to smallest, as fractions of the window.</param>
    public AutoRenderScale(float[] steps)
    {
        if (steps.Length == 0) throw new ArgumentException("Auto needs at least one size", nameof(steps));
        this.steps = steps;
    }

    public float Scale => steps[at];

    /// <summary>Notes one frame's time against the frame budget (both in seconds) and gives the scale for the next frame.</summary>
    public float Update(float frameSeconds, float budgetSeconds)
    {
        // A stall (a level load, a dragged window) or a clock hiccup says nothing about the drawing's cost.
        if (!float.IsFinite(frameSeconds) || frameSeconds <= 0 || frameSeconds > 0.5f || !(budgetSeconds > 0)) return Scale;
        if (frameSeconds > budgetSeconds * LateShare) late += frameSeconds;
        else late = MathF.Max(0, late - frameSeconds);
        if (at > 0)
        {
            // Pixels cost alike, so the larger size should take the frame time times the ratio of the areas.
            float ratio = steps[at - 1] / steps[at];
            if (frameSeconds * ratio * ratio < budgetSeconds * RoomShare) room += frameSeconds;
            else room = 0;
        }
        if (late >= LateSeconds && at < steps.Length - 1) Move(+1);
        else if (room >= RoomSeconds) Move(-1);
        return Scale;
    }

    void Move(int by)
    {
        at += by;
        late = 0;
        room = 0;
    }

    /// <summary>Back to full size, as when Auto is chosen again.</summary>
    public void Reset() => Move(-at);
}
