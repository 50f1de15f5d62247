using Gloam.Captions;
using Gloam.Engine;
using Raylib_cs;

namespace Gloam.Desktop.Ui;

/// <summary>
/// A digest of everything that decides the screen's picture in a frame: the window, the sky it is cleared to, the
/// world's look, and each layer drawn over it, every layer adding what its own drawing reads. Two frames with the
/// same digest show the same picture, so the second can be kept and shown until the digest changes.
/// </summary>
public static class ScreenLook
{
    /// <param name="world">The world's look from <see cref="Rendering.WorldRenderer.Prepare"/>; none without a main camera.</param>
    /// <param name="problems">The dev notes' problems, when they are drawn.</param>
    public static long Of(ScreenMapping map, Color sky, long? world, WidgetInput widgets, ScreenWidget? focus, UseButton use,
                          CaptionFeed captions, float captionSize, IReadOnlyList<string>? problems)
    {
        var look = new HashCode();
        look.Add(map);
        look.Add(sky.R | sky.G << 8 | sky.B << 16);
        look.Add(world.HasValue);
        look.Add(world.GetValueOrDefault());
        WidgetLayer.AddLook(ref look, map, widgets, focus);
        use.AddLook(ref look);
        CaptionLayer.AddLook(ref look, captions, captionSize);
        look.Add(problems != null);
        if (problems != null) DevNotes.AddLook(ref look, problems);
        // The world's look mixed in whole, so two looks that share a hash of 32 bits still differ.
        return look.ToHashCode() ^ world.GetValueOrDefault();
    }
}
