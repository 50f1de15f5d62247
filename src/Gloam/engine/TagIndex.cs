namespace Gloam.Engine;

/// <summary>The active objects of the level by tag, kept up to date on activation, tagging and removal.</summary>
public sealed class TagIndex
{
    readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> expected = new(StringComparer.Ordinal);
    static readonly List<SceneObject> None = new();

    /// <summary>Makes room for an object that is off as the level goes live, so that switching it on allocates nothing.</summary>
    internal void Expect(SceneObject o)
    {
        if (o.TagSlot >= 0) return;
        if (!byTag.TryGetValue(o.Tag, out var list)) byTag[o.Tag] = list = new List<SceneObject>();
        int more = expected.GetValueOrDefault(o.Tag) + 1;
        expected[o.Tag] = more;
        list.EnsureCapacity(list.Count + more);
    }

    internal void Add(SceneObject o)
    {
        if (o.TagSlot >= 0) return;
        if (!byTag.TryGetValue(o.Tag, out var list)) byTag[o.Tag] = list = new List<SceneObject>();
        o.TagSlot = list.Count;
        list.Add(o);
    }

    internal void Remove(SceneObject o)
    {
        if (o.TagSlot < 0) return;
        var list = byTag[o.Tag];
        int last = list.Count - 1;
        var moved = list[last];
        list[o.TagSlot] = moved;
        moved.TagSlot = o.TagSlot;
        list.RemoveAt(last);
        o.TagSlot = -1;
    }

    /// <summary>Empties the index, as when the whole level unloads.</summary>
    internal void Clear()
    {
        foreach (var list in byTag.Values)
            foreach (var o in list) o.TagSlot = -1;
        byTag.Clear();
        expected.Clear();
    }

    /// <summary>The number of active objects whose tag equals the given one exactly.</summary>
    public int CountActive(string tag) => byTag.TryGetValue(tag, out var list) ? list.Count : 0;

    /// <summary>The active objects with the tag; the list is the index itself, so do not keep it across frames.</summary>
    public IReadOnlyList<SceneObject> Active(string tag) => byTag.TryGetValue(tag, out var list) ? list : None;
}
