using System.Numerics;
using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>
/// The kit's object pool: bullet holes are made once, hang on whatever was hit while they show, and wait
/// inactive under this object until they are needed again. When all are in use the oldest one moves.
/// </summary>
public sealed class ObjectPool : GameBehaviour
{
    const float SurfaceLift = 0.004f;

    public int maxBulletHoles = 40;
    public float bulletHoleSize = 0.07f;
    public Vector3 bulletHoleColor = new(0.05f, 0.045f, 0.04f);

    readonly List<DecalFader> holes = new();
    int oldest;

    /// <summary>Bullet holes made so far (waiting or showing).</summary>
    public int BulletHoleCount => holes.Count;

    /// <summary>Puts a bullet hole on a surface at a point, facing along the surface normal, and hangs it on the surface.</summary>
    public DecalFader PlaceBulletHole(Vector3 point, Vector3 normal, SceneObject surface)
    {
        var fader = TakeBulletHole();
        var hole = fader.Object.Parent!;
        hole.SetParent(null);
        hole.Position = point + normal * SurfaceLift;
        hole.Rotation = FacingAlong(normal);
        hole.SetParent(surface);
        hole.SetActive(true);
        fader.Restart();
        return fader;
    }

    /// <summary>Takes a decal back: its object waits inactive under the pool.</summary>
    public void Return(DecalFader fader)
    {
        var decal = fader.Object.Parent ?? fader.Object;
        decal.SetParent(Object);
        decal.SetActive(false);
    }

    DecalFader TakeBulletHole()
    {
        holes.RemoveAll(static h => h.Object.IsDestroyed || h.Object.Parent == null || h.Object.Parent.IsDestroyed);
        foreach (var h in holes)
            if (h.Object.Parent!.Parent == Object && !h.Object.Parent.ActiveSelf) return h;
        if (holes.Count < Math.Max(1, maxBulletHoles)) return MakeBulletHole();
        oldest %= holes.Count;
        return holes[oldest++];
    }

    DecalFader MakeBulletHole()
    {
        var hole = Level.CreateObject("BulletHole", Object);
        hole.SetActive(false);
        var mark = Level.CreateObject("Mark", hole);
        mark.AddComponent(new MeshShape
        {
            mesh = MeshKind.Box,
            size = new Vector3(bulletHoleSize, bulletHoleSize, 0.002f),
            color = bulletHoleColor,
            texture = "noise",
        });
        var fader = mark.AddComponent(new DecalFader { pool = this });
        holes.Add(fader);
        return fader;
    }

    /// <summary>The turn that points the local forward axis along a direction.</summary>
    static Quaternion FacingAlong(Vector3 direction)
    {
        var n = Vector3.Normalize(direction);
        float d = Vector3.Dot(Vector3.UnitZ, n);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, n));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
