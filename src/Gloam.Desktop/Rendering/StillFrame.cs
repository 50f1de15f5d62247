using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// A picture as last drawn, kept in a texture while nothing in it changes: the world (the menus' scenery, a player
/// who stands still), or the whole screen with its interface. Once two frames in a row would look alike, the world
/// is drawn into the texture (or the screen copied from the window) and every frame after shows the texture until
/// something moves, flickers or switches.
/// </summary>
/// <param name="stretched">Drawn smaller than the window and stretched up to it.</param>
/// <param name="opaque">
/// Copied over the window as it is, not blended: a whole screen kept from the window (<see cref="KeepWindow"/>)
/// has no alpha of its own to blend by.
/// </param>
public sealed class StillFrame(bool stretched = false, bool opaque = false) : IDisposable
{
    RenderTexture2D target;
    bool holding;
    long kept, last;
    int width, height;

    /// <summary>Whether the kept picture shows what a frame of this look would draw.</summary>
    public bool Shows(long look, int w, int h) => holding && look == kept && w == width && h == height;

    /// <summary>Notes this frame's look; true when it matches the last frame's, so the world is worth keeping.</summary>
    public bool Steady(long look)
    {
        bool steady = look == last;
        last = look;
        return steady;
    }

    /// <summary>Starts drawing the world into the texture, cleared to the sky.</summary>
    public void Begin(int w, int h, Color sky)
    {
        Size(w, h);
        Raylib.BeginTextureMode(target);
        FullClear.Clear(sky);
    }

    /// <summary>
    /// Keeps the picture the window holds now, copied pixel for pixel: drawn into a texture instead, blended edges
    /// (text, rounded buttons) come out a shade apart under a software renderer.
    /// </summary>
    public void KeepWindow(long look, int w, int h)
    {
        Size(w, h);
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.DisableFramebuffer();
        kept = look;
        holding = true;
    }

    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const int ColorBufferBit = 0x4000;

    // The binding's own declaration of this call has lost its parameters; raylib's takes the two rectangles and the mask.
    [DllImport(Rlgl.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int mask);

    void Size(int w, int h)
    {
        if (target.Id != 0 && w == width && h == height) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        // A world drawn smaller than the window is stretched up to it; bilinear keeps the stretch soft, not blocky.
        // A picture shown pixel for pixel keeps the cheaper nearest lookup.
        if (stretched) Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        width = w;
        height = h;
    }

    public void End(long look)
    {
        Raylib.EndTextureMode();
        kept = look;
        holding = true;
    }

    /// <summary>Draws the kept world over the whole window, stretched when it was drawn smaller (textures are stored upside down).</summary>
    public void Show(int windowWidth, int windowHeight)
    {
        var source = new Rectangle(0, 0, width, -height);
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        if (windowWidth == width && windowHeight == height) Raylib.DrawTextureRec(target.Texture, source, Vector2.Zero, Color.White);
        else Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0, Color.White);
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    public void Forget() => holding = false;

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        holding = false;
    }
}
