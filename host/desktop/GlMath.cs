using Gatehouse.Host.Rendering;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// Projection matrices for GL clip space (depth −1..1) from the game's left-handed view space
/// (+Z into the screen). Because both keep +X right and +Y up, no mirror is needed; the only
/// consequence of the left-handed world is that front faces come out clockwise on screen, so the
/// renderer culls GL's "front" faces.
/// </summary>
internal static class GlMath
{
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * Angles.Deg2Rad / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }

    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far)
        => new(
            1 / halfWidth, 0, 0, 0,
            0, 1 / halfHeight, 0, 0,
            0, 0, 2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    public static Matrix4x4 Projection(Camera cam, float aspect)
    {
        float n = MathF.Max(1e-3f, cam.NearClipPlane), f = MathF.Max(n + 1e-2f, cam.FarClipPlane);
        return cam.Orthographic
            ? Orthographic(cam.OrthographicSize * aspect, cam.OrthographicSize, n, f)
            : Perspective(Math.Clamp(cam.FieldOfView, 1f, 179f), aspect, n, f);
    }

    /// <summary>The six planes (a, b, c, d with a·x + b·y + c·z + d ≥ 0 inside) of a view-projection.</summary>
    public static void FrustumPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
    }

    public static bool SphereVisible(ReadOnlySpan<Vector4> planes, Vector3 c, float r)
    {
        foreach (var p in planes)
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        return true;
    }

    /// <summary>World bounding sphere of a mesh placed by a matrix.</summary>
    public static (Vector3 Center, float Radius) Bounds(Mesh mesh, in Matrix4x4 model)
    {
        var c = Vector3.Transform(mesh.BoundsCenter, model);
        float sx = new Vector3(model.M11, model.M12, model.M13).Length();
        float sy = new Vector3(model.M21, model.M22, model.M23).Length();
        float sz = new Vector3(model.M31, model.M32, model.M33).Length();
        float r = (mesh.BoundsSize * 0.5f).Length() * MathF.Max(sx, MathF.Max(sy, sz));
        return (c, r);
    }
}
