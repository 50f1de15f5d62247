namespace Gloam.Platform.Kit;

/// <summary>How behaviours reach the kit's parts in a level.</summary>
public static class PlayerKit
{
    /// <summary>The player: the main camera, its camera control, the player object it names, the player on that.</summary>
    public static PlayerCharacter? FindPlayer(Scene scene)
    {
        var cam = scene.MainCamera;
        var control = cam?.Object.GetComponent<CameraControl>();
        return control?.playerObj?.GetComponent<PlayerCharacter>();
    }
}
