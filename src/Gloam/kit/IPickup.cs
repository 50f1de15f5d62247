using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>Something the kit's own use action works on: a thing tagged "Usable" that the player takes or puts right.</summary>
public interface IPickup
{
    /// <param name="user">The player's object (or the user's, where there is no player).</param>
    void PickUpItem(SceneObject user);
}
