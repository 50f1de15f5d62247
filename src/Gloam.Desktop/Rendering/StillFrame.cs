using System.Numerics;
using Raylib_cs;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// The world as last drawn, kept in a texture while nothing in view changes: the menus' scenery, a player who
/// stands still. Once two frames in a row would look alike, the next is drawn into the texture and every frame
/// after shows the texture until something moves, flickers or switches.
/// </summary>
public sealed class StillFrame(bool stretched = false) : IDisposable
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
        if (target.Id == 0 || w != width || h != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            // A world drawn smaller than the window is stretched up to it; bilinear keeps the stretch soft, not blocky.
            // A picture shown pixel for pixel keeps the cheaper nearest lookup.
            if (stretched) Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            width = w;
            height = h;
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(sky);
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
        if (windowWidth == width && windowHeight == height) Raylib.DrawTextureRec(target.Texture, source, Vector2.Zero, Color.White);
        else Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0, Color.White);
    }

    public void Forget() => holding = false;

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        holding = false;
    }
}
