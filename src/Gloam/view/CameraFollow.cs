using System.Numerics;
using Gloam.Engine;

namespace Gloam.View;

/// <summary>Keeps its object over the target on the ground plane, at its own height, after the frame's movement.</summary>
public sealed class CameraFollow : GameBehaviour
{
    public SceneObject Target = null!;

    protected internal override void OnAfterFrame()
    {
        var target = Target.Position;
        Object.Position = new Vector3(target.X, Object.Position.Y, target.Z);
    }
}
