using System.Numerics;

namespace Gloam.Desktop.Rendering;

/// <summary>What the camera can see, as six planes, to skip drawing what lies wholly outside it.</summary>
public readonly struct Frustum
{
    readonly Vector4 left, right, bottom, top, near, far;

    /// <summary>From a view times projection matrix in row-vector form (clip = point * matrix).</summary>
    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = c4 + c1; right = c4 - c1;
        bottom = c4 + c2; top = c4 - c2;
        near = c4 + c3; far = c4 - c3;
    }

    static bool Outside(Vector4 plane, Vector3 min, Vector3 max)
    {
        // The box corner furthest along the plane's normal; if even it is behind, the whole box is.
        var p = new Vector3(plane.X >= 0 ? max.X : min.X, plane.Y >= 0 ? max.Y : min.Y, plane.Z >= 0 ? max.Z : min.Z);
        return plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W < 0;
    }

    public bool MayContain(Vector3 min, Vector3 max) =>
        !(Outside(left, min, max) || Outside(right, min, max) || Outside(bottom, min, max) ||
          Outside(top, min, max) || Outside(near, min, max) || Outside(far, min, max));

    public bool MayContainSphere(Vector3 centre, float radius) => MayContain(centre - new Vector3(radius), centre + new Vector3(radius));
}
