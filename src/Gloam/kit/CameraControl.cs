using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>The kit's camera control on the main camera: it names the player object and the weapon object.</summary>
public sealed class CameraControl : GameBehaviour
{
    public SceneObject playerObj = null!;
    public SceneObject? weaponObj;
}
