using System.Numerics;
using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>
/// A drawer that slides straight out of its cabinet and back, moved in physics steps so its speed does not depend
/// on the frame rate. Its forward axis points into the cabinet; opening pulls it out backwards.
/// </summary>
public sealed class Drawer : GameBehaviour
{
    const float RestDistance = 0.01f;

    Vector3 positionClosed;
    Vector3 positionOpen;
    /// <summary>Target state, flipped from outside by the use dispatch.</summary>
    [LevelData] internal bool isOpen;
    [LevelData] float openDistance = 0f;
    [LevelData] float openSpeed = 0f;
    Vector3 openDirection;

    public bool IsOpen => isOpen;

    protected internal override void OnFirstFrame()
    {
        var forward = Object.Forward;
        openDirection = forward.LengthSquared() > 0 ? Vector3.Normalize(forward) : Vector3.UnitZ;
        if (isOpen)
        {
            positionOpen = Object.Position;
            positionClosed = positionOpen + openDirection * openDistance;
        }
        else
        {
            positionClosed = Object.Position;
            positionOpen = positionClosed - openDirection * openDistance;
        }
    }

    protected internal override void OnPhysicsStep()
    {
        var target = isOpen ? positionOpen : positionClosed;
        var here = Object.Position;
        float remaining = Vector3.Distance(here, target);
        if (remaining <= RestDistance) return;
        float step = openSpeed * Clock.FixedDeltaTime;
        Object.Position = remaining <= step ? target : here + (target - here) / remaining * step;
    }

    public void openDrawer() => isOpen = true;

    public void closeDrawer() => isOpen = false;

    public void changeState() => isOpen = !isOpen;
}
