using System.Numerics;
using Gloam.Engine;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Tells the lights that hold still from those that move, by watching them frame by frame. Levels do not say
/// which of their lamps stay put (most are not marked static, and a flickering bulb is driven by a behaviour), so
/// the renderer looks: a point or directional light whose place, direction, kind and reach have not changed for
/// <see cref="Entry.Hold"/> frames is fixed, given one of <see cref="MaxFixed"/> places, and its light is added up
/// into the light maps of the static batches it reaches (<see cref="LightBaker"/>). Only where it falls is baked, not how bright it is: colour and intensity
/// are read every frame, so a flicker, a pulse or a lamp switched off shows in the very frame it happens. A fixed
/// light that moves is shaded per pixel again at once, and waits twice as long as before to be baked again, so a
/// lamp carried about does not make the batches re-bake over and over. A spot that stands in the level (a parked
/// car's headlights) is baked like a lamp, its cone with it; a light carried by a camera (the flashlight in the
/// player's hand, the flash at the pistol's muzzle) never is, as it moves whenever the player looks about, even
/// while the player stands still.
/// </summary>
public sealed class FixedLights
{
    /// <summary>
    /// Frames a new light must hold still before it is baked: none, so a level's lamps are baked with its pieces in
    /// its first frame, in one pass; one that turns out to move is freed the frame it does.
    /// </summary>
    public const int FirstHold = 0;
    /// <summary>The wait after a light was seen to move; it doubles with every move, up to <see cref="MaxHold"/>.</summary>
    public const int MovedHold = 30;
    public const int MaxHold = 600;
    /// <summary>Lights fixed at once; any more that hold still are shaded per pixel like moving ones.</summary>
    public const int MaxFixed = 128;

    public sealed class Entry
    {
        public required LightSource Light;
        public Vector3 Position, Direction;
        public LightKind Kind;
        public float Range;
        /// <summary>A spot's cone, as the cosine of half its angle; 1 for other kinds.</summary>
        public float Cone = 1f;
        /// <summary>Whether a camera carries it, or carries what it hangs from: then it is shaded per pixel always.</summary>
        public bool Carried;
        public int Still;
        public int Hold = FirstHold;
        public bool IsFixed;
        /// <summary>Its place among the fixed lights, where the shader finds its brightness; -1 when not fixed.</summary>
        public int Index = -1;
        internal bool Seen;

        /// <summary>Where the light falls, as the shader takes it but without colour: what is baked.</summary>
        public ShaderLight Geometry => new()
        {
            PositionKind = new Vector4(Position, Kind switch { LightKind.Directional => 2f, LightKind.Spot => 1f, _ => 0f }),
            DirectionCone = new Vector4(Direction, Cone),
            ColorRange = new Vector4(1f, 1f, 1f, Range),
        };

        /// <summary>Whether the light can fall anywhere in a box.</summary>
        public bool Reaches(Vector3 min, Vector3 max) =>
            Kind == LightKind.Directional || Vector3.DistanceSquared(Vector3.Clamp(Position, min, max), Position) < Range * Range;
    }

    /// <summary>A region whose baked light changed: a light's reach at the place it was baked or is baked now.</summary>
    public readonly record struct Region(Vector3 Centre, float Radius, bool Everywhere)
    {
        public bool Touches(Vector3 min, Vector3 max) =>
            Everywhere || Vector3.DistanceSquared(Vector3.Clamp(Centre, min, max), Centre) < Radius * Radius;
    }

    readonly Dictionary<LightSource, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Entry> all = new();
    readonly Stack<int> freeIndices = new(Enumerable.Range(0, MaxFixed).Reverse());

    /// <summary>The lights baked now.</summary>
    public List<Entry> Fixed { get; } = new();
    /// <summary>Where the baked light changed in the last <see cref="Observe"/>.</summary>
    public List<Region> Changed { get; } = new();

    public bool IsFixed(LightSource light) => entries.TryGetValue(light, out var e) && e.IsFixed;

    /// <summary>The colour times intensity a light shines with this frame; nothing when it is out, off or gone.</summary>
    public static Vector3 Brightness(LightSource light) =>
        light.IsShining && !light.Object.IsDestroyed ? light.color * MathF.Max(0, light.intensity) : Vector3.Zero;

    /// <summary>Each fixed light's colour times intensity this frame, at its <see cref="Entry.Index"/>; nothing elsewhere.</summary>
    public void BrightnessByIndex(Span<Vector3> into)
    {
        into.Clear();
        for (int i = 0; i < Fixed.Count; i++) into[Fixed[i].Index] = Brightness(Fixed[i].Light);
    }

    public void Clear()
    {
        foreach (var e in Fixed) freeIndices.Push(e.Index);
        entries.Clear();
        all.Clear();
        Fixed.Clear();
        Changed.Clear();
    }

    /// <summary>Watches this frame's lights; true when a light was fixed or freed, with the regions in <see cref="Changed"/>.</summary>
    public bool Observe(IReadOnlyList<LightSource> lights)
    {
        Changed.Clear();
        for (int i = 0; i < all.Count; i++) all[i].Seen = false;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsAttached || light.Object.IsDestroyed) continue;
            if (!entries.TryGetValue(light, out var e))
            {
                entries[light] = e = new Entry { Light = light };
                all.Add(e);
                Record(e);
            }
            e.Seen = true;
            if (Moved(e))
            {
                // One move is all the frames a lamp is carried in a row: the wait doubles when it starts moving
                // again after holding still, not with every frame it moves.
                if (e.IsFixed || e.Still > 0) e.Hold = Math.Min(Math.Max(e.Hold * 2, MovedHold), MaxHold);
                if (e.IsFixed) Free(e);
                Record(e);
                continue;
            }
            if (e.Still < int.MaxValue) e.Still++;
            if (!e.IsFixed && e.Still >= e.Hold && !e.Carried && freeIndices.Count > 0) Fix(e);
        }
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var e = all[i];
            if (e.Seen) continue;
            if (e.IsFixed) Free(e);
            entries.Remove(e.Light);
            all.RemoveAt(i);
        }
        return Changed.Count > 0;
    }

    /// <summary>Adds how bright every baked light is this frame to a digest of the picture.</summary>
    public void AddTo(ref HashCode h)
    {
        h.Add(Fixed.Count);
        for (int i = 0; i < Fixed.Count; i++) h.Add(Brightness(Fixed[i].Light));
    }

    static Vector3 DirectionOf(LightSource light)
    {
        var forward = light.Object.Forward;
        return forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
    }

    static float ConeOf(LightSource light) => light.kind == LightKind.Spot ? LightPicker.ConeCosine(light.spotAngle) : 1f;

    static bool CarriedByCamera(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
            if (o.GetComponent<CameraView>() != null) return true;
        return false;
    }

    public static float RangeOf(LightSource light) => MathF.Max(0.01f, light.range);

    static bool Moved(Entry e)
    {
        var l = e.Light;
        if (l.kind != e.Kind || RangeOf(l) != e.Range || ConeOf(l) != e.Cone || l.Object.Position != e.Position) return true;
        return l.kind != LightKind.Point && DirectionOf(l) != e.Direction;
    }

    static void Record(Entry e)
    {
        var l = e.Light;
        e.Kind = l.kind;
        e.Range = RangeOf(l);
        e.Cone = ConeOf(l);
        e.Carried = CarriedByCamera(l.Object);
        e.Position = l.Object.Position;
        e.Direction = l.kind == LightKind.Point ? Vector3.UnitZ : DirectionOf(l);
        e.Still = 0;
    }

    void Fix(Entry e)
    {
        e.IsFixed = true;
        e.Index = freeIndices.Pop();
        Fixed.Add(e);
        Changed.Add(RegionOf(e));
    }

    void Free(Entry e)
    {
        e.IsFixed = false;
        freeIndices.Push(e.Index);
        e.Index = -1;
        Fixed.Remove(e);
        Changed.Add(RegionOf(e));
    }

    static Region RegionOf(Entry e) => new(e.Position, e.Range, e.Kind == LightKind.Directional);
}
