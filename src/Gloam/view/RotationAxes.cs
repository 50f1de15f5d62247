namespace Gloam.View;

/// <summary>Which look axes turn the object.</summary>
public enum RotationAxes
{
    MouseXAndY = 0,
    MouseX = 1,
    MouseY = 2,
}
