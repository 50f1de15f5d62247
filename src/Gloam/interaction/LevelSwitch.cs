using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>
/// A spot of the level that switches level objects when the player acts there, then removes itself so it
/// acts once. A reference the level left empty stops the switching where it is used; the switch stays and
/// tries again at the next chance.
/// </summary>
public abstract class LevelSwitch : GameBehaviour
{
    /// <summary>Switches the class's objects (and removes the switch, at once or after its wait).</summary>
    protected abstract void Act();

}
