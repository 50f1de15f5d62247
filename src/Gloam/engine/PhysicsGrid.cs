using System.Runtime.InteropServices;

namespace Gloam.Engine;

/// <summary>
/// The broad phase: a uniform grid of 4 m cells, each listing the volumes whose bounds reach it. Volumes too
/// big for the grid are kept apart and tested by every query.
/// </summary>
internal sealed class PhysicsGrid
{
    internal const float CellSize = 4f;
    const int MaxCellsPerVolume = 512;

    readonly Dictionary<long, List<CollisionVolume>> cells = new();
    readonly List<CollisionVolume> oversized = new();
    int stamp;

    internal List<CollisionVolume> Oversized => oversized;

    /// <summary>A fresh mark for one query, so that a volume in several cells is looked at once.</summary>
    internal int NextStamp() => ++stamp;

    internal bool TryGetCell(int x, int y, int z, out List<CollisionVolume> list) =>
        cells.TryGetValue(Key(x, y, z), out list!);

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
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        ref var list = ref CollectionsMarshal.GetValueRefOrAddDefault(cells, Key(x, y, z), out _);
                        list ??= new List<CollisionVolume>(4);
                        list.Add(v);
                    }
        v.InGrid = true;
    }

    internal void Remove(CollisionVolume v)
    {
        if (!v.InGrid) return;
        v.InGrid = false;
        if (v.Oversized) { oversized.Remove(v); return; }
        for (int x = v.CellMinX; x <= v.CellMaxX; x++)
            for (int y = v.CellMinY; y <= v.CellMaxY; y++)
                for (int z = v.CellMinZ; z <= v.CellMaxZ; z++)
                    if (cells.TryGetValue(Key(x, y, z), out var list)) list.Remove(v);
    }

    /// <summary>Live volumes whose bounds overlap a box; the list is filled, not cleared.</summary>
    internal void QueryBounds(in Bounds b, List<CollisionVolume> into)
    {
        int s = NextStamp();
        int x0 = Cell(b.Min.X), y0 = Cell(b.Min.Y), z0 = Cell(b.Min.Z);
        int x1 = Cell(b.Max.X), y1 = Cell(b.Max.Y), z1 = Cell(b.Max.Z);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue(Key(x, y, z), out var list)) continue;
                    for (int i = 0; i < list.Count; i++)
                    {
                        var v = list[i];
                        if (v.QueryStamp == s) continue;
                        v.QueryStamp = s;
                        if (v.IsLive && v.CachedBounds.Overlaps(b)) into.Add(v);
                    }
                }
        for (int i = 0; i < oversized.Count; i++)
        {
            var v = oversized[i];
            if (v.QueryStamp != s && v.IsLive && v.CachedBounds.Overlaps(b)) { v.QueryStamp = s; into.Add(v); }
        }
    }

    internal static int Cell(float f) => (int)MathF.Floor(f / CellSize);

    static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    internal void Clear()
    {
        cells.Clear();
        oversized.Clear();
    }
}
