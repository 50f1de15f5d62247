using System.Numerics;

namespace Gloam.Engine;

/// <summary>A component that turns its object from the look input and so owns the object's orientation.</summary>
public interface ILookComponent
{
    /// <summary>Starts looking anew from the given local orientation, forgetting the input turned so far.</summary>
    void LookFrom(Quaternion localRotation);
}
