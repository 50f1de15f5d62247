namespace Gloam.Engine.Levels;

/// <summary>
/// The names that only the front end draws: surface patterns and interface pictures. The library keeps its own
/// copy so that the level check can tell "concret" from "concrete" without the renderer; a front-end test holds
/// the two lists together.
/// </summary>
public static class FrontEndNames
{
    /// <summary>What a MeshShape's texture may be.</summary>
    public static readonly IReadOnlyList<string> Textures = ["plain", "wood", "concrete", "wallpaper", "noise", "metal", "tiles", "dirt", "fabric"];

    /// <summary>What a ScreenImage's picture may be; "panel" is a plain coloured rectangle.</summary>
    public static readonly IReadOnlyList<string> Pictures = ["panel", "lock", "hand", "crosshair", "phone", "vignette", "blood", "frame", "level-card"];
}
