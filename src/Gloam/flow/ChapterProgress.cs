using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>
/// One class's own copy of a chapter's released level (a class-wide value) and the store key it is kept under.
/// The copies of different classes are independent; they meet only through the store.
/// </summary>
public sealed class ChapterProgress
{
    readonly ProgressStore store;
    readonly ClassWideInt released;

    public ChapterProgress(ProgressStore store, string storeKey, ClassWideInt released)
    {
        this.store = store;
        StoreKey = storeKey;
        this.released = released;
    }

    public string StoreKey { get; }

    /// <summary>The class's released level as it stands in this run.</summary>
    public int Value => released.Value;

    /// <summary>A stored value replaces the class's copy, higher or lower; without the key the copy stays as it is.</summary>
    public void Load()
    {
        if (store.HasKey(StoreKey)) released.Value = store.GetInt(StoreKey);
    }

    /// <summary>
    /// Finishing a level that releases <paramref name="level"/>: at or above the class's own copy it becomes the copy
    /// and is stored (an equal level is stored again); below it nothing changes, whatever the store holds.
    /// </summary>
    public void Release(int level)
    {
        if (level < released.Value) return;
        released.Value = level;
        store.SetInt(StoreKey, level);
    }
}
