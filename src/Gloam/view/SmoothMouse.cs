using System.Numerics;
using Gloam.Engine;

namespace Gloam.View;

/// <summary>
/// Turns its object from the look axes through a short window of the turned totals, so the view follows the
/// input with a small, even lag. It is the player kit's look component: disabling it freezes the view.
/// </summary>
public sealed class SmoothMouse : GameBehaviour, ILookComponent
{
    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    [RuntimeOnly] public float rotationX;
    [RuntimeOnly] public float rotationY;
    [RuntimeOnly] public List<float> rotArrayX = new();
    [RuntimeOnly] public float rotAverageX;
    [RuntimeOnly] public List<float> rotArrayY = new();
    [RuntimeOnly] public float rotAverageY;
    public float frameCounter = 20f;
    [RuntimeOnly] public Quaternion originalRotation = Quaternion.Identity;

    static readonly Vector3 Up = new(0, 1, 0);
    static readonly Vector3 Left = new(-1, 0, 0);

    protected internal override void OnFirstFrame()
    {
        if (Object.GetComponent<PhysicsBody>() is { } body) body.freezeRotation = true;
        originalRotation = Object.LocalRotation;
    }

    protected internal override void OnFrame()
    {
        switch (axes)
        {
            case RotationAxes.MouseXAndY:
                rotationY += Input.GetAxis(Axes.MouseY) * sensitivityY;
                rotationX += Input.GetAxis(Axes.MouseX) * sensitivityX;
                rotAverageY = Smoothed(rotArrayY, rotationY, minimumY, maximumY);
                rotAverageX = Smoothed(rotArrayX, rotationX, minimumX, maximumX);
                Object.LocalRotation = originalRotation * AngleAxis(rotAverageX, Up) * AngleAxis(rotAverageY, Left);
                break;
            case RotationAxes.MouseX:
                rotationX += Input.GetAxis(Axes.MouseX) * sensitivityX;
                rotAverageX = Smoothed(rotArrayX, rotationX, minimumX, maximumX);
                Object.LocalRotation = originalRotation * AngleAxis(rotAverageX, Up);
                break;
            default:
                rotationY += Input.GetAxis(Axes.MouseY) * sensitivityY;
                rotAverageY = Smoothed(rotArrayY, rotationY, minimumY, maximumY);
                Object.LocalRotation = originalRotation * AngleAxis(rotAverageY, Left);
                break;
        }
    }

    /// <summary>
    /// One axis of a frame: the total joins its window, the oldest value leaves once the window holds
    /// <c>frameCounter</c> values, and the window's mean is wrapped and clamped to the axis's limits.
    /// </summary>
    float Smoothed(List<float> window, float total, float min, float max)
    {
        window.Add(total);
        if (window.Count >= frameCounter) window.RemoveAt(0);
        return ClampAngle(Average(window), min, max);
    }

    /// <summary>A facing given from outside (a script, a cut to another view) becomes the new starting orientation.</summary>
    public void LookFrom(Quaternion localRotation)
    {
        originalRotation = localRotation;
        rotationX = rotationY = rotAverageX = rotAverageY = 0f;
        rotArrayX.Clear();
        rotArrayY.Clear();
        Object.LocalRotation = localRotation;
    }

    /// <summary>An empty window (a frame counter of 1 or less) averages to 0 rather than to no value.</summary>
    static float Average(List<float> values)
    {
        if (values.Count == 0) return 0f;
        float sum = 0f;
        for (int i = 0; i < values.Count; i++) sum += values[i];
        return sum / values.Count;
    }

    /// <summary>The angle's remainder after dividing by 360 (keeping its sign), limited to min..max.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        angle %= 360f;
        if (angle < min) return min;
        if (angle > max) return max;
        return angle;
    }

    static Quaternion AngleAxis(float degrees, Vector3 axis) => Quaternion.CreateFromAxisAngle(axis, degrees * (MathF.PI / 180f));
}
