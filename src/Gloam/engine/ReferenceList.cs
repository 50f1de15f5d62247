namespace Gloam.Engine;

/// <summary>
/// Takes an object out of a list by reference. <see cref="List{T}.Remove"/> asks the type's default equality
/// comparer, which the runtime makes the first time a type asks for it: in the middle of play, when the first text
/// of a level is destroyed, a monster's volume unregistered or a bullet hole laid on a wall, that is an
/// allocation in a frame that should have none.
/// </summary>
static class ReferenceList
{
    /// <summary>Removes the first place that holds <paramref name="item"/> itself; returns whether there was one.</summary>
    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
