using System.Numerics;
using Gloam.Engine;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// The level's static pieces merged into a few big meshes: one set per surface pattern and per patch of the
/// floor plan, so a level of thousands of pieces is a handful of draw calls. A patch is rebuilt when one of its
/// pieces is switched on or off, destroyed, or (against its promise) moved.
/// </summary>
public sealed class StaticBatches
{
    public const float PatchSize = 16f;

    internal sealed class Piece
    {
        public required MeshShape Shape;
        public bool Shown;
        public int TransformVersion;
    }

    /// <summary>One patch and pattern: its pieces and the meshes built from them.</summary>
    public sealed class Batch
    {
        public required int Texture;
        internal readonly List<Piece> Pieces = new();
        public readonly List<MeshData> Built = new();
        public bool Dirty = true;
        /// <summary>Bounds of what is shown, for culling and drawing near batches first.</summary>
        public Vector3 Min, Max;
        /// <summary>Incremented on every rebuild, so the uploader knows to replace its meshes.</summary>
        public int Generation;
        /// <summary>The <see cref="Generation"/> last baked (<see cref="LightBaker"/>).</summary>
        public int BakedGeneration = -1;
        /// <summary>Incremented on every bake, so the uploader knows to replace the baked light.</summary>
        public int BakeVersion;
        /// <summary>The point lights (place, reach) whose reach its faces were cut for when it was built.</summary>
        public readonly List<Vector4> CutFor = new();

        /// <summary>Whether the faces were cut for a light at this place and reach.</summary>
        public bool IsCutFor(Vector3 position, float range) => CutFor.Contains(new Vector4(position, range));
    }

    readonly Dictionary<(int Texture, int X, int Z), Batch> batches = new();
    readonly HashSet<MeshShape> placed = new(ReferenceEqualityComparer.Instance);
    readonly Stack<MeshData> spare = new();
    readonly List<Vector4> lamps = new();
    int seenVersion = -1;

    /// <summary>Every batch; a struct enumerator, so walking them each frame allocates nothing.</summary>
    public Dictionary<(int Texture, int X, int Z), Batch>.ValueCollection All => batches.Values;
    public int BatchCount => batches.Count;

    public void Clear()
    {
        batches.Clear();
        placed.Clear();
        seenVersion = -1;
    }

    /// <summary>Takes in new pieces from the index and rebuilds every patch that changed. Returns whether any did.</summary>
    public bool Update(SceneIndex index)
    {
        if (index.Version != seenVersion)
        {
            seenVersion = index.Version;
            foreach (var shape in index.StaticMeshes)
            {
                if (!placed.Add(shape)) continue;
                var p = shape.Object.Position;
                var key = (SurfaceTextures.IndexOf(shape.texture), (int)MathF.Floor(p.X / PatchSize), (int)MathF.Floor(p.Z / PatchSize));
                if (!batches.TryGetValue(key, out var batch)) batches[key] = batch = new Batch { Texture = key.Item1 };
                batch.Pieces.Add(new Piece { Shape = shape, Shown = false, TransformVersion = -1 });
                batch.Dirty = true;
            }
        }
        bool any = false, lampsRead = false;
        foreach (var batch in batches.Values)
        {
            if (!batch.Dirty)
                foreach (var piece in batch.Pieces)
                    if (IsShown(piece.Shape) != piece.Shown || (piece.Shown && piece.Shape.Object.TransformVersion != piece.TransformVersion))
                    {
                        batch.Dirty = true;
                        break;
                    }
            if (!batch.Dirty) continue;
            if (!lampsRead) ReadLamps(index.Lights);
            lampsRead = true;
            Rebuild(batch);
            any = true;
        }
        return any;
    }

    /// <summary>
    /// Where the point lights are now, lit or not: faces in their reach are cut finely for the light baked into
    /// them, the rest are left whole, which spares the vertices of a big level's unlit walls and ground.
    /// </summary>
    void ReadLamps(List<LightSource> lights)
    {
        lamps.Clear();
        foreach (var l in lights)
        {
            if (l.kind != LightKind.Point || !l.IsAttached || l.Object.IsDestroyed) continue;
            var lamp = new Vector4(l.Object.Position, FixedLights.RangeOf(l));
            if (float.IsFinite(lamp.X + lamp.Y + lamp.Z + lamp.W)) lamps.Add(lamp); // a broken lamp cuts nothing
        }
    }

    static bool IsShown(MeshShape s) => s.IsAttached && !s.Object.IsDestroyed && s.Object.ActiveInHierarchy;

    void Rebuild(Batch batch)
    {
        foreach (var m in batch.Built) { m.Clear(); spare.Push(m); }
        batch.Built.Clear();
        batch.Pieces.RemoveAll(p => p.Shape.IsAttached && p.Shape.Object.IsDestroyed);
        MeshData? current = null;
        foreach (var piece in batch.Pieces)
        {
            piece.Shown = IsShown(piece.Shape);
            var o = piece.Shape.Object;
            piece.TransformVersion = o.TransformVersion;
            if (!piece.Shown) continue;
            var s = piece.Shape;
            var scale = o.LossyScale;
            var cells = new ShapeTessellator.Cells(LightBaker.Cell, lamps);
            int need = ShapeTessellator.VertexCount(s.mesh, s.size, scale, cells.Finest);
            if (current == null || !current.HasRoomFor(need))
            {
                current = spare.Count > 0 ? spare.Pop() : new MeshData();
                batch.Built.Add(current);
            }
            var at = new ShapeTessellator.Placement(o.Position, o.Rotation, scale);
            ShapeTessellator.Add(current, s.mesh, s.size, s.offset, s.tiling, MeshData.Pack(s.color, s.emissive), at, cells);
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var m in batch.Built)
            foreach (var p in m.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        batch.Min = min;
        batch.Max = max;
        batch.CutFor.Clear();
        foreach (var lamp in lamps)
        {
            var p = new Vector3(lamp.X, lamp.Y, lamp.Z);
            if (Vector3.DistanceSquared(Vector3.Clamp(p, min, max), p) < lamp.W * lamp.W) batch.CutFor.Add(lamp);
        }
        batch.Dirty = false;
        batch.Generation++;
    }
}
