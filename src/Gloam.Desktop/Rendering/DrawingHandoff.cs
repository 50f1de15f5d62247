namespace Gloam.Desktop.Rendering;

/// <summary>
/// Hands what a frame has sent so far over to the driver's drawing threads while the game's thread sends the rest.
/// Under a software renderer (llvmpipe) the game's thread does the vertex work and binning of every draw, and the
/// drawing threads start on the pixels only once the frame is flushed: left alone, the game's thread bins the whole
/// frame while the drawing threads wait, then waits in the swap while they draw it. Handed over after the depth
/// pass and again half-way through the lit batches, the drawing threads fill in one part while the next is binned.
/// A handoff has a cost of its own (about 0.15 ms under llvmpipe, most of it the drawing threads starting on a new
/// part), so a frame makes only these two. A graphics card is only sent, a little sooner, what it gets anyway.
/// </summary>
public sealed unsafe class DrawingHandoff
{
    readonly delegate* unmanaged<void> flush;
    int sent, halfway;
    bool handedHalf;

    /// <param name="enabled">False makes every handoff a no-op, to compare pictures and frame rates.</param>
    public DrawingHandoff(bool enabled)
    {
        if (enabled) flush = (delegate* unmanaged<void>)GlEntry.Find("glFlush");
    }

    /// <summary>Whether handoffs reach the driver (its flush was found and they are not switched off).</summary>
    public bool Works => flush != null;

    /// <summary>Read once at start: <c>GLOAM_HANDOFF=off</c> sends each frame whole, as a comparison.</summary>
    public static bool EnabledByEnvironment() => ComparisonSwitch.On("GLOAM_HANDOFF");

    /// <summary>Hands over everything sent so far.</summary>
    public void Now()
    {
        if (flush != null) flush();
    }

    /// <summary>The lit pass begins: <paramref name="triangles"/> in all are to be sent.</summary>
    public void BeginLit(int triangles)
    {
        sent = 0;
        halfway = (triangles + 1) / 2;
        handedHalf = false;
    }

    /// <summary>A lit draw of <paramref name="triangles"/> was sent; the first half is handed over as soon as it is all sent.</summary>
    public void Sent(int triangles)
    {
        if (handedHalf) return;
        sent += triangles;
        if (sent < halfway) return;
        handedHalf = true;
        Now();
    }
}
