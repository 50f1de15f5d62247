/*
 * Draws a ScreenImage into a window rectangle by switching on its picture name: two names stretch
 * a texture, others are built from raylib shapes, and an unknown name becomes a filled rectangle.
 * MakeInBackground computes the mask pixels without needing a window; the constructor then uploads
 * them, and Draw can run from there on. Opacity is folded into the alpha of each shape, so a
 * picture fades as a whole. Dispose releases both textures and has to run while the window's
 * graphics context still exists.
 */
using System.Numerics;
using Gloam.Engine;
using Raylib_cs;
using static Gloam.Desktop.Ui.UiColor;

namespace Gloam.Desktop.Ui;

/// <summary>The game's pictures for <see cref="ScreenImage"/>: drawn shapes, and two textures made at start-up.</summary>
public sealed class PicturePainter : IDisposable
{
    /// <summary>
    /// Texture passes this side to raylib without comparing it to the array, so each mask must hold
    /// 256 * 256 * 4 = 262,144 bytes.
    /// </summary>
    const int PictureSize = 256;

    readonly Texture2D vignette, blood;

    /// <summary>The pixels of the two textures, drawn side by side on worker threads while the window opens.</summary>
    public sealed record Masks(byte[] Vignette, byte[] Blood);

    public static async Task<Masks> MakeInBackground()
    {
        // Both tasks are started before the first await; awaiting each as it is created would run
        // them one after the other.
        var vignette = Task.Run(() => PictureImages.Vignette(PictureSize));
        var blood = Task.Run(() => PictureImages.Blood(PictureSize));
        return new Masks(await vignette.ConfigureAwait(false), await blood.ConfigureAwait(false));
    }

    /// <summary>Uploads the two textures; on the window's thread, once it is open.</summary>
    public PicturePainter(Masks masks)
    {
        vignette = Texture(masks.Vignette);
        blood = Texture(masks.Blood);
    }

    static unsafe Texture2D Texture(byte[] rgba)
    {
        // The array only has to stay pinned during the upload, which copies the pixels to the GPU.
        // The image is not unloaded, because its data belongs to the garbage collector.
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = PictureSize, Height = PictureSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            // With bilinear filtering, a repeating texture would blend opposite edges into each
            // other along the border.
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            return t;
        }
    }

    /// <summary>Whether <see cref="Draw"/> fills a picture of this name as a plain rectangle of its colour.</summary>
    public static bool IsPlainRectangle(string picture)
    {
        // A plain loop: asked every frame, and Array.IndexOf's first use for strings allocates in the middle of play.
        foreach (var name in PictureImages.Names)
            if (name == picture) return name == "panel";
        // Unknown names land here, matching the default case of Draw. A new shape therefore needs
        // its name in PictureImages.Names as well as a case there, or it is reported as a plain
        // rectangle.
        return true;
    }

    /// <summary>The colour a picture is drawn in: its colour at its opacity.</summary>
    public static Color ColourOf(ScreenImage img) => Rgb(img.color, Math.Clamp(img.opacity, 0, 1));

    public void Draw(ScreenImage img, PixelRect r, float scale)
    {
        // Clamped before the alphas below are cast to bytes: an opacity of 2 would make the
        // phone's 245 * a into 490, beyond a byte's range.
        float a = Math.Clamp(img.opacity, 0, 1);
        var c = ColourOf(img);
        var rect = Rect(r);
        switch (img.picture)
        {
            case "vignette":
                // The whole square mask is stretched over the target, so in a wide rectangle its
                // round clear middle becomes an ellipse.
                Raylib.DrawTexturePro(vignette, new Rectangle(0, 0, PictureSize, PictureSize), rect, Vector2.Zero, 0, c);
                break;
            case "blood":
                Raylib.DrawTexturePro(blood, new Rectangle(0, 0, PictureSize, PictureSize), rect, Vector2.Zero, 0, c);
                break;
            case "frame":
                {
                    // The thickness is 4% of the shorter side, at least 2 pixels. For 100 x 200 it
                    // is 4, and the second line starts 8 pixels in and is 1.4 thick.
                    float t = MathF.Max(2, MathF.Min(r.Width, r.Height) * 0.04f);
                    Raylib.DrawRectangleLinesEx(rect, t, c);
                    Raylib.DrawRectangleLinesEx(new Rectangle(r.X + t * 2, r.Y + t * 2, r.Width - t * 4, r.Height - t * 4), MathF.Max(1, t * 0.35f), c);
                    break;
                }
            case "level-card":
                {
                    Raylib.DrawRectangleRounded(rect, 0.08f, 6, c);
                    var inner = new Rectangle(r.X + r.Width * 0.06f, r.Y + r.Height * 0.06f, r.Width * 0.88f, r.Height * 0.88f);
                    // These colours are fixed rather than taken from the tint, so each multiplies
                    // in the opacity itself; otherwise shading and border would linger as the card
                    // fades out.
                    Raylib.DrawRectangleGradientEx(inner, Of(255, 255, 255, 18 * a), Of(0, 0, 0, 90 * a),
                        Of(0, 0, 0, 90 * a), Of(255, 255, 255, 18 * a));
                    Raylib.DrawRectangleRoundedLinesEx(rect, 0.08f, 6, MathF.Max(1, 2 * scale), Of(220, 200, 170, 160 * a));
                    break;
                }
            case "crosshair": Crosshair(r, c); break;
            case "hand": Hand(r, c); break;
            case "lock": Lock(r, c); break;
            case "phone": Phone(r, c, a); break;
            default: Raylib.DrawRectangleRec(rect, c); break;
        }
    }

    static void Crosshair(PixelRect r, Color c)
    {
        var mid = r.Center;
        float s = MathF.Min(r.Width, r.Height);
        // The dark disc under the dot leaves a rim that keeps it visible on bright backgrounds. At
        // a side of 10 both minimums apply, 2.5 against 1.5, so the rim is still one pixel.
        Raylib.DrawCircleV(mid, MathF.Max(2.5f, s * 0.16f), new Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.6f)));
        Raylib.DrawCircleV(mid, MathF.Max(1.5f, s * 0.1f), c);
        Raylib.DrawRing(mid, s * 0.36f, s * 0.42f, 0, 360, 32, new Color(c.R, c.G, c.B, (byte)(c.A * 0.45f)));
    }

    /// <summary>An open hand, palm towards the viewer: the sign that something can be used.</summary>
    static void Hand(PixelRect r, Color c)
    {
        float s = MathF.Min(r.Width, r.Height);
        // Top left corner of the largest centred square; parts are placed in fractions of its
        // side, so the hand keeps its proportions in any rectangle.
        var o = r.Center - new Vector2(s / 2, s / 2);
        var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.5f));
        // Growth is added on all four sides: with s at 100 and grow at 0.03, the palm starts at 21
        // instead of 24 and is 58 wide instead of 52.
        void Part(float x, float y, float w, float h, Color col, float grow = 0) =>
            Raylib.DrawRectangleRounded(new Rectangle(o.X + (x - grow) * s, o.Y + (y - grow) * s, (w + 2 * grow) * s, (h + 2 * grow) * s), 1f, 8, col);
        // The shadow a little larger first, then the hand over it.
        for (int layer = 0; layer < 2; layer++)
        {
            // All shadows are drawn before any part of the hand, since a shadow drawn with its own
            // finger would darken the finger beside it.
            var (col, grow) = layer == 0 ? (shade, 0.03f) : (c, 0f);
            Part(0.24f, 0.44f, 0.52f, 0.46f, col, grow);       // palm
            Part(0.25f, 0.16f, 0.1f, 0.4f, col, grow);         // fingers
            Part(0.37f, 0.08f, 0.1f, 0.46f, col, grow);
            Part(0.49f, 0.1f, 0.1f, 0.44f, col, grow);
            Part(0.61f, 0.2f, 0.1f, 0.36f, col, grow);
            Part(0.7f, 0.46f, 0.1f, 0.3f, col, grow);          // thumb
        }
    }

    static void Lock(PixelRect r, Color c)
    {
        float s = MathF.Min(r.Width, r.Height);
        var mid = r.Center;
        // Angles 180 to 360 give the upper half, as y grows downwards. The radii 0.17 and 0.25
        // match the inner and outer sides of the two legs below.
        Raylib.DrawRing(new Vector2(mid.X, mid.Y - s * 0.08f), s * 0.17f, s * 0.25f, 180, 360, 24, c);
        // Each leg starts slightly above the arc's centre and ends 0.02 of the side inside the
        // body, an overlap that helps hide gaps from truncating to whole pixels.
        Raylib.DrawRectangle((int)(mid.X - s * 0.25f), (int)(mid.Y - s * 0.1f), (int)(s * 0.08f), (int)(s * 0.12f), c);
        Raylib.DrawRectangle((int)(mid.X + s * 0.17f), (int)(mid.Y - s * 0.1f), (int)(s * 0.08f), (int)(s * 0.12f), c);
        Raylib.DrawRectangleRounded(new Rectangle(mid.X - s * 0.34f, mid.Y, s * 0.68f, s * 0.44f), 0.2f, 6, c);
        var hole = new Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.8f));
        Raylib.DrawCircleV(new Vector2(mid.X, mid.Y + s * 0.17f), s * 0.06f, hole);
        Raylib.DrawRectangle((int)(mid.X - s * 0.025f), (int)(mid.Y + s * 0.18f), (int)(s * 0.05f), (int)(s * 0.13f), hole);
    }

    /// <summary>A phone held upright; its screen takes the picture's colour and the messages are drawn over it.</summary>
    static void Phone(PixelRect r, Color c, float a)
    {
        var body = new Rectangle(r.X, r.Y, r.Width, r.Height);
        Raylib.DrawRectangleRounded(body, 0.12f, 8, new Color((byte)14, (byte)14, (byte)16, (byte)(245 * a)));
        Raylib.DrawRectangleRoundedLinesEx(body, 0.12f, 8, MathF.Max(1, r.Width * 0.012f), new Color((byte)70, (byte)70, (byte)78, (byte)(255 * a)));
        var screen = new Rectangle(r.X + r.Width * 0.06f, r.Y + r.Height * 0.09f, r.Width * 0.88f, r.Height * 0.8f);
        // The tint already carries the opacity through ColourOf, so it is not multiplied by a
        // again, unlike the fixed colours around it.
        Raylib.DrawRectangleRec(screen, c);
        Raylib.DrawRectangleGradientV((int)screen.X, (int)screen.Y, (int)screen.Width, (int)(screen.Height * 0.3f),
            new Color((byte)255, (byte)255, (byte)255, (byte)(30 * a)), new Color((byte)255, (byte)255, (byte)255, (byte)0));
        Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Width * 0.38f, r.Y + r.Height * 0.035f, r.Width * 0.24f, r.Height * 0.018f), 1f, 4,
            new Color((byte)50, (byte)50, (byte)56, (byte)(255 * a)));
        Raylib.DrawCircleV(new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.945f), r.Height * 0.025f, new Color((byte)50, (byte)50, (byte)56, (byte)(255 * a)));
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(vignette);
        Raylib.UnloadTexture(blood);
    }
}
