namespace Gloam.Engine;

/// <summary>A camera: the main one is the player's view that the renderer uses.</summary>
public sealed class CameraView : Component
{
    public bool isMain = true;
    public float fieldOfView = 70f;
    public float near = 0.05f;
    public float far = 200f;

    public bool IsMain => isMain;

    internal override void OnActiveChanged(bool active)
    {
        if (IsAttached) Object.Scene.CameraActiveChanged(this, active);
    }

    internal override void OnRemoved()
    {
        if (IsAttached) Object.Scene.CameraActiveChanged(this, false);
    }
}
