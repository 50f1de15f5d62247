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

    /// <summary>A batch's pieces cut more coarsely, for drawing it from afar (<see cref="FarDetail"/>); lit by the batch's light map.</summary>
    public sealed class FarCopy
    {
        /// <summary>How far its round sides' chords may stray from the true surface, in metres.</summary>
        public required float Tolerance;
        public readonly List<MeshData> Meshes = new();
    }

    /// <summary>One patch and pattern: its pieces and the meshes built from them.</summary>
    public sealed class Batch
    {
        public required int Texture;
        internal readonly List<Piece> Pieces = new();
        public readonly List<MeshData> Built = new();
        /// <summary>Coarser copies of <see cref="Built"/>, finest first; none when the batch has nothing round to spare.</summary>
        public readonly List<FarCopy> Far = new();
        /// <summary>What the depth pass lays down for the full detail (<see cref="OccluderBuilder"/>); empty when that is <see cref="Built"/> itself.</summary>
        public readonly List<MeshData> Occluder = new();
        public bool Dirty = true;
        /// <summary>Bounds of what is shown, for culling and drawing near batches first.</summary>
        public Vector3 Min, Max;
        /// <summary>Incremented on every rebuild, so the uploader knows to replace its meshes.</summary>
        public int Generation;
        /// <summary>The <see cref="Generation"/> last baked (<see cref="LightBaker"/>).</summary>
        public int BakedGeneration = -1;
        /// <summary>Incremented on every bake.</summary>
        public int BakeVersion;
        /// <summary>The light of the lamps that hold still, over every face of its meshes.</summary>
        public readonly LightMap LightMap = new();
    }

    readonly Dictionary<(int Texture, int X, int Z), Batch> batches = new();
    readonly HashSet<MeshShape> placed = new(ReferenceEqualityComparer.Instance);
    readonly Stack<MeshData> spare = new();
    readonly List<FarCopyBuilder.Shown> shown = new();
    int seenVersion = -1;
    /// <summary>The scene's count of changes to static pieces when they were last looked at (<see cref="Scene.StaticChanges"/>).</summary>
    int seenChanges = -1;
    Scene? seenScene;

    /// <summary>Every batch; a struct enumerator, so walking them each frame allocates nothing.</summary>
    public Dictionary<(int Texture, int X, int Z), Batch>.ValueCollection All => batches.Values;
    public int BatchCount => batches.Count;

    public void Clear()
    {
        batches.Clear();
        placed.Clear();
        seenVersion = -1;
        seenScene = null;
    }

    /// <summary>Takes in new pieces from the index and rebuilds every patch that changed. Returns whether any did.</summary>
    public bool Update(SceneIndex index)
    {
        // While nothing static moved, showed or hid and nothing arrived, no piece need be looked at: a level of
        // 20,000 boxes spent a millisecond a frame finding that out one piece at a time.
        var scene = index.Scene;
        if (scene != null && scene == seenScene && scene.StaticChanges == seenChanges && index.Version == seenVersion) return false;
        seenScene = scene;
        seenChanges = scene?.StaticChanges ?? -1;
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
        bool any = false;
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
            Rebuild(batch);
            any = true;
        }
        return any;
    }

    /// <summary>The mesh to add <paramref name="need"/> vertices to: the current one while it has room, else a spare one added to the list.</summary>
    internal static MeshData WithRoom(List<MeshData> meshes, MeshData? current, int need, Stack<MeshData> spare)
    {
        if (current != null && current.HasRoomFor(need)) return current;
        current = spare.Count > 0 ? spare.Pop() : new MeshData();
        meshes.Add(current);
        return current;
    }

    /// <summary>Empties a list of meshes into the spares, for the next build to fill again.</summary>
    internal static void Recycle(List<MeshData> meshes, Stack<MeshData> spare)
    {
        foreach (var m in meshes) { m.Clear(); spare.Push(m); }
        meshes.Clear();
    }

    static bool IsShown(MeshShape s) => s.IsAttached && !s.Object.IsDestroyed && s.Object.ActiveInHierarchy;

    void Rebuild(Batch batch)
    {
        Recycle(batch.Built, spare);
        batch.Pieces.RemoveAll(p => p.Shape.IsAttached && p.Shape.Object.IsDestroyed);
        batch.LightMap.Charts.Clear();
        batch.LightMap.DropAllLamps();
        shown.Clear();
        MeshData? current = null;
        foreach (var piece in batch.Pieces)
        {
            piece.Shown = IsShown(piece.Shape);
            var o = piece.Shape.Object;
            piece.TransformVersion = o.TransformVersion;
            if (!piece.Shown) continue;
            var s = piece.Shape;
            var scale = o.LossyScale;
            // Faces are left whole: the light map carries the light across them.
            int need = ShapeTessellator.VertexCount(s.mesh, s.size, scale, ShapeTessellator.Uncut);
            current = WithRoom(batch.Built, current, need, spare);
            var at = new ShapeTessellator.Placement(o.Position, o.Rotation, scale);
            int firstIndex = current.Indices.Count;
            ShapeTessellator.Add(current, s.mesh, s.size, s.offset, s.tiling, MeshData.Pack(s.color, s.emissive), at);
            int firstChart = batch.LightMap.Charts.Count;
            LightMapLayout.AddCharts(batch.LightMap, batch.Built.Count - 1, current, firstIndex);
            shown.Add(new FarCopyBuilder.Shown(s, firstChart, batch.LightMap.Charts.Count - firstChart));
        }
        LightMapLayout.Pack(batch.LightMap, batch.Built);
        FarCopyBuilder.Build(batch, shown, spare);
        OccluderBuilder.Build(batch, shown, spare);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var m in batch.Built)
            foreach (var p in m.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        batch.Min = min;
        batch.Max = max;
        batch.Dirty = false;
        batch.Generation++;
    }
}
