using System.Numerics;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// The camera's matrices. The game's axes are left-handed (+X right, +Y up, +Z forward); the card's view space
/// is right-handed and looks down -Z. Mapping the camera's right, up and forward onto +X, +Y and -Z keeps +X on the
/// right of the screen and a turn to the right turning the picture the right way; that mapping is a mirror,
/// which <see cref="MeshData.AddTriangle"/> answers with its winding.
/// Matrices here are System.Numerics ones (row vectors); <see cref="ForCard"/> hands them to raylib.
/// </summary>
public static class ViewMath
{
    public static Matrix4x4 View(Vector3 eye, Quaternion rotation)
    {
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(r, eye), -Vector3.Dot(u, eye), Vector3.Dot(f, eye), 1);
    }

    /// <summary>An OpenGL perspective (depth -1..1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(float.IsFinite(fovDegrees) ? fovDegrees : 70f, 10f, 150f) * MathF.PI / 180f;
        near = MathF.Max(0.005f, float.IsFinite(near) ? near : 0.05f);
        far = MathF.Max(near * 2f, float.IsFinite(far) ? far : 200f);
        aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 16f / 9f;
        float y = 1f / MathF.Tan(fov / 2f), x = y / aspect;
        return new Matrix4x4(
            x, 0, 0, 0,
            0, y, 0, 0,
            0, 0, -(far + near) / (far - near), -1,
            0, 0, -2 * far * near / (far - near), 0);
    }

    public static Matrix4x4 Model(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>raylib keeps its matrices for column vectors: the transpose of ours.</summary>
    public static Matrix4x4 ForCard(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Where a world point lands in normalised device coordinates (x right, y up), or null behind the camera.</summary>
    public static Vector3? Project(in Matrix4x4 view, in Matrix4x4 projection, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), view * projection);
        if (clip.W <= 1e-6f) return null;
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
