using System.Runtime.InteropServices;

namespace Gloam.Engine;

/// <summary>
/// The broad phase: a uniform grid of 4 m cells, each listing the volumes whose bounds reach it. Volumes too
/// big for the grid are kept apart and tested by every query.
/// </summary>
sealed class PhysicsGrid
{
    internal const float CellSize = 4f;
    const int MaxCellsPerVolume = 512;

    readonly Dictionary<long, CellList> cells = new();
    // A cell that empties gives its list back to a chain of spares and leaves the dictionary, so a monster pacing a
    // patrol takes cells and lists that others left: a level's moving pieces allocate nothing once they have walked
    // a while. The chain runs through the lists themselves, so handing back any number of them allocates nothing
    // either (the first text zone of a level destroyed, a monster entering).
    CellList? spareLists;

    sealed class CellList() : List<CollisionVolume>(4)
    {
        public CellList? NextSpare;
    }
    readonly List<CollisionVolume> oversized = new();
    int stamp;
    // The cells any volume ever took, so that rays need not walk the empty space around the level.
    int occupiedMinX = int.MaxValue, occupiedMinY = int.MaxValue, occupiedMinZ = int.MaxValue;
    int occupiedMaxX = int.MinValue, occupiedMaxY = int.MinValue, occupiedMaxZ = int.MinValue;

    internal List<CollisionVolume> Oversized => oversized;

    /// <summary>A fresh mark for one query, so that a volume in several cells is looked at once.</summary>
    internal int NextStamp() => ++stamp;

    internal bool TryGetCell(int x, int y, int z, out List<CollisionVolume> list)
    {
        bool found = cells.TryGetValue(Key(x, y, z), out var cell);
        list = cell!;
        return found;
    }

    /// <summary>Moves a volume to the cells its object's placement covers now.</summary>
    internal void Refresh(CollisionVolume v)
    {
        int version = v.Object.TransformVersion;
        if (version == v.CachedVersion && v.InGrid) return;
        v.CachedVersion = version;
        var b = v.ComputeBounds();
        v.CachedBounds = b;
        int x0 = Cell(b.Min.X), y0 = Cell(b.Min.Y), z0 = Cell(b.Min.Z);
        int x1 = Cell(b.Max.X), y1 = Cell(b.Max.Y), z1 = Cell(b.Max.Z);
        if (v.InGrid && x0 == v.CellMinX && y0 == v.CellMinY && z0 == v.CellMinZ && x1 == v.CellMaxX && y1 == v.CellMaxY && z1 == v.CellMaxZ) return;
        Remove(v);
        v.CellMinX = x0; v.CellMinY = y0; v.CellMinZ = z0; v.CellMaxX = x1; v.CellMaxY = y1; v.CellMaxZ = z1;
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        v.Oversized = count > MaxCellsPerVolume;
        if (v.Oversized) oversized.Add(v);
        else
        {
            occupiedMinX = Math.Min(occupiedMinX, x0); occupiedMinY = Math.Min(occupiedMinY, y0); occupiedMinZ = Math.Min(occupiedMinZ, z0);
            occupiedMaxX = Math.Max(occupiedMaxX, x1); occupiedMaxY = Math.Max(occupiedMaxY, y1); occupiedMaxZ = Math.Max(occupiedMaxZ, z1);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        ref var list = ref CollectionsMarshal.GetValueRefOrAddDefault(cells, Key(x, y, z), out _);
                        list ??= TakeSpare() ?? new CellList();
                        list.Add(v);
                    }
        }
        v.InGrid = true;
    }

    CellList? TakeSpare()
    {
        var spare = spareLists;
        if (spare == null) return null;
        spareLists = spare.NextSpare;
        spare.NextSpare = null;
        return spare;
    }

    internal void Remove(CollisionVolume v)
    {
        if (!v.InGrid) return;
        v.InGrid = false;
        if (v.Oversized) { ReferenceList.Remove(oversized, v); return; }
        for (int x = v.CellMinX; x <= v.CellMaxX; x++)
            for (int y = v.CellMinY; y <= v.CellMaxY; y++)
                for (int z = v.CellMinZ; z <= v.CellMaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var list)) continue;
                    ReferenceList.Remove(list, v);
                    if (list.Count > 0) continue;
                    cells.Remove(key);
                    list.NextSpare = spareLists;
                    spareLists = list;
                }
    }

    /// <summary>Live volumes whose bounds overlap a box; the list is filled, not cleared.</summary>
    internal void QueryBounds(in Bounds b, List<CollisionVolume> into)
    {
        int s = NextStamp();
        int x0 = Cell(b.Min.X), y0 = Cell(b.Min.Y), z0 = Cell(b.Min.Z);
        int x1 = Cell(b.Max.X), y1 = Cell(b.Max.Y), z1 = Cell(b.Max.Z);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxCellsPerVolume)
        {
            // A box wider than the grid is cheaper to answer from the filled cells than by walking empty ones.
            foreach (var list in cells.Values) Collect(list, b, s, into);
        }
        else
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                        if (cells.TryGetValue(Key(x, y, z), out var list)) Collect(list, b, s, into);
        Collect(oversized, b, s, into);
    }

    static void Collect(List<CollisionVolume> list, in Bounds b, int s, List<CollisionVolume> into)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (v.QueryStamp == s) continue;
            v.QueryStamp = s;
            if (v.IsLive && v.CachedBounds.Overlaps(b)) into.Add(v);
        }
    }

    /// <summary>
    /// The grid cell of a coordinate, held within the range the cell keys can tell apart, so a loop over cells
    /// always ends however far (or not a number) the coordinate is.
    /// </summary>
    /// <summary>The box of cells that hold volumes, in world coordinates; false while the grid is empty.</summary>
    internal bool OccupiedBounds(out Bounds b)
    {
        if (occupiedMinX > occupiedMaxX) { b = default; return false; }
        b = new Bounds(new System.Numerics.Vector3(occupiedMinX, occupiedMinY, occupiedMinZ) * CellSize,
                       new System.Numerics.Vector3(occupiedMaxX + 1, occupiedMaxY + 1, occupiedMaxZ + 1) * CellSize);
        return true;
    }

    internal static int Cell(float f)
    {
        float c = MathF.Floor(f / CellSize);
        return float.IsNaN(c) ? 0 : (int)Math.Clamp(c, -CellRange, CellRange);
    }

    const int CellRange = (1 << 20) - 1;

    static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    internal void Clear()
    {
        cells.Clear();
        oversized.Clear();
        occupiedMinX = occupiedMinY = occupiedMinZ = int.MaxValue;
        occupiedMaxX = occupiedMaxY = occupiedMaxZ = int.MinValue;
    }
}
