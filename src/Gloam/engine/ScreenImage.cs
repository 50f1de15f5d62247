using System.Numerics;

namespace Gloam.Engine;

/// <summary>
/// An on-screen picture: a coloured panel or one of the game's drawn pictures
/// ("panel", "lock", "hand", "crosshair", "phone", "vignette", "blood", "frame", "level-card").
/// </summary>
public sealed class ScreenImage : ScreenWidget
{
    public bool enabled = true;
    public string picture = "panel";
    public Vector3 color = new(0.1f, 0.1f, 0.12f);
    public float opacity = 1f;

    public bool IsVisible => IsShown && enabled && opacity > 0;
}
