namespace Gatehouse.Host.Rendering;

// Shapes, centred on the origin unless said otherwise, placed by Matrix.
public sealed partial class MeshBuilder
{
    private static Vector2 Uv(float u, float v) => new(u, v);

    /// <summary>Box of <paramref name="size"/>. Each face maps the texture once, or once per 1/<paramref name="uvPerUnit"/> units.</summary>
    public MeshBuilder Box(Vector3 size, Vector3? center = null, float uvPerUnit = 0)
    {
        var c = center ?? Vector3.Zero;
        var h = size * 0.5f;
        // Each face: right (u) and up (v) as seen from outside; the front is v x u.
        Face(c + new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), uvPerUnit);
        Face(c - new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), uvPerUnit);
        Face(c + new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), uvPerUnit);
        Face(c - new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), uvPerUnit);
        Face(c + new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), uvPerUnit);
        Face(c - new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), uvPerUnit);
        return this;
    }

    /// <summary>A rectangle around <paramref name="center"/> spanning ±<paramref name="right"/> and ±<paramref name="up"/>; its front is up × right.</summary>
    public MeshBuilder Face(Vector3 center, Vector3 right, Vector3 up, float uvPerUnit = 0)
    {
        float su = uvPerUnit > 0 ? right.Length() * 2 * uvPerUnit : 1;
        float sv = uvPerUnit > 0 ? up.Length() * 2 * uvPerUnit : 1;
        var a = center - right - up; var b = center - right + up; var cc = center + right + up; var d = center + right - up;
        return Quad(a, b, cc, d, Uv(0, sv), Uv(0, 0), Uv(su, 0), Uv(su, sv));
    }

    /// <summary>Flat rectangle in the XZ plane facing +Y, split into cells (for ground that fog and lights vary over).</summary>
    public MeshBuilder Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, float uvPerUnit = 0)
        => Heightfield(width, depth, cellsX, cellsZ, static (_, _) => 0f, uvPerUnit);

    /// <summary>Terrain grid facing +Y; <paramref name="height"/> gives y for local (x, z).</summary>
    public MeshBuilder Heightfield(float width, float depth, int cellsX, int cellsZ, Func<float, float, float> height, float uvPerUnit = 0)
    {
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        float dx = width / cellsX, dz = depth / cellsZ;
        Vector3 P(int i, int j)
        {
            float x = -width / 2 + i * dx, z = -depth / 2 + j * dz;
            return new Vector3(x, height(x, z), z);
        }
        Vector2 T(int i, int j) => uvPerUnit > 0
            ? Uv((i * dx) * uvPerUnit, (depth - j * dz) * uvPerUnit)
            : Uv((float)i / cellsX, 1f - (float)j / cellsZ);
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                // a (i,j) -> b (i,j+1) -> c (i+1,j+1) -> d (i+1,j): front is +Y.
                Quad(P(i, j), P(i, j + 1), P(i + 1, j + 1), P(i + 1, j), T(i, j), T(i, j + 1), T(i + 1, j + 1), T(i + 1, j));
            }
        return this;
    }

    /// <summary>Upright cylinder (axis Y) of the given height, centred on the origin.</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments = 12) => Frustum(radius, radius, height, segments, true, true);

    /// <summary>Cone standing on its base (base at y = -height/2, tip at +height/2).</summary>
    public MeshBuilder Cone(float radius, float height, int segments = 12) => Frustum(radius, 0, height, segments, true, false);

    /// <summary>Truncated cone from <paramref name="bottomRadius"/> to <paramref name="topRadius"/>.</summary>
    public MeshBuilder Frustum(float bottomRadius, float topRadius, float height, int segments = 12, bool bottomCap = true, bool topCap = true)
    {
        segments = Math.Max(3, segments);
        float y0 = -height / 2, y1 = height / 2;
        var inside = Vector3.Zero;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
            var b0 = d0 * bottomRadius + new Vector3(0, y0, 0);
            var b1 = d1 * bottomRadius + new Vector3(0, y0, 0);
            var t0 = d0 * topRadius + new Vector3(0, y1, 0);
            var t1 = d1 * topRadius + new Vector3(0, y1, 0);
            if (topRadius > 0) QuadOut(b0, t0, t1, b1, Uv(u0, 1), Uv(u0, 0), Uv(u1, 0), Uv(u1, 1), inside);
            else TriangleOut(b0, t0, b1, Uv(u0, 1), Uv((u0 + u1) / 2, 0), Uv(u1, 1), inside);
            var cap = new Vector2(0.5f, 0.5f);
            if (bottomCap && bottomRadius > 0)
                TriangleOut(new Vector3(0, y0, 0), b0, b1, cap, cap + new Vector2(d0.X, d0.Z) * 0.5f, cap + new Vector2(d1.X, d1.Z) * 0.5f, new Vector3(0, y0 + 1, 0));
            if (topCap && topRadius > 0)
                TriangleOut(new Vector3(0, y1, 0), t0, t1, cap, cap + new Vector2(d0.X, -d0.Z) * 0.5f, cap + new Vector2(d1.X, -d1.Z) * 0.5f, new Vector3(0, y1 - 1, 0));
        }
        return this;
    }

    /// <summary>Faceted sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public MeshBuilder Sphere(float radius, int segments = 12, int rings = 8) => Capsule(radius, radius * 2, segments, rings);

    /// <summary>Upright capsule of total <paramref name="height"/> (at least 2 × radius), axis Y.</summary>
    public MeshBuilder Capsule(float radius, float height, int segments = 12, int rings = 8)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings + (rings & 1)); // even, so the equator is a ring
        float half = MathF.Max(0, height / 2 - radius);
        // Ring list from the top pole down; the equator appears twice when there is a straight middle.
        var ringY = new List<(float Y, float R, float V)>();
        for (int k = 0; k <= rings; k++)
        {
            float phi = k * MathF.PI / rings;
            float y = MathF.Cos(phi) * radius, r = MathF.Sin(phi) * radius;
            if (k < rings / 2) ringY.Add((y + half, r, (float)k / rings));
            else if (k == rings / 2)
            {
                ringY.Add((half, r, 0.5f));
                if (half > 0) ringY.Add((-half, r, 0.5f));
            }
            else ringY.Add((y - half, r, (float)k / rings));
        }
        for (int k = 0; k + 1 < ringY.Count; k++)
        {
            var (ya, ra, va) = ringY[k];
            var (yb, rb, vb) = ringY[k + 1];
            var inside = new Vector3(0, Math.Clamp((ya + yb) / 2, -half, half), 0);
            for (int s = 0; s < segments; s++)
            {
                float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
                var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
                var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
                float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
                var p00 = d0 * ra + new Vector3(0, ya, 0); var p01 = d1 * ra + new Vector3(0, ya, 0);
                var p10 = d0 * rb + new Vector3(0, yb, 0); var p11 = d1 * rb + new Vector3(0, yb, 0);
                if (ra < 1e-6f) TriangleOut(p00, p10, p11, Uv((u0 + u1) / 2, va), Uv(u0, vb), Uv(u1, vb), inside);
                else if (rb < 1e-6f) TriangleOut(p00, p10, p01, Uv(u0, va), Uv((u0 + u1) / 2, vb), Uv(u1, va), inside);
                else QuadOut(p00, p10, p11, p01, Uv(u0, va), Uv(u0, vb), Uv(u1, vb), Uv(u1, va), inside);
            }
        }
        return this;
    }

    /// <summary>Ramp: a box of <paramref name="size"/> cut diagonally, full height at +Z, zero height at -Z.</summary>
    public MeshBuilder Wedge(Vector3 size)
    {
        var h = size * 0.5f;
        var inside = new Vector3(0, -h.Y / 3, h.Z / 3);
        Vector3 fl = new(-h.X, -h.Y, -h.Z), fr = new(h.X, -h.Y, -h.Z);
        Vector3 bl = new(-h.X, -h.Y, h.Z), br = new(h.X, -h.Y, h.Z);
        Vector3 tl = new(-h.X, h.Y, h.Z), tr = new(h.X, h.Y, h.Z);
        QuadOut(fl, bl, br, fr, Uv(0, 1), Uv(0, 0), Uv(1, 0), Uv(1, 1), inside);      // bottom
        QuadOut(bl, tl, tr, br, Uv(1, 1), Uv(1, 0), Uv(0, 0), Uv(0, 1), inside);      // back
        QuadOut(fl, tl, tr, fr, Uv(0, 1), Uv(0, 0), Uv(1, 0), Uv(1, 1), inside);      // slope
        TriangleOut(fl, bl, tl, Uv(1, 1), Uv(0, 1), Uv(0, 0), inside);                // left
        TriangleOut(fr, br, tr, Uv(0, 1), Uv(1, 1), Uv(1, 0), inside);                // right
        return this;
    }

    /// <summary>
    /// A flat strip of <paramref name="width"/> along a path (roads, paths, rivers), lifted by
    /// <paramref name="lift"/> above the points. U runs across (0..1), V along in units × <paramref name="uvPerUnit"/>.
    /// </summary>
    public MeshBuilder Ribbon(IReadOnlyList<Vector3> path, float width, float uvPerUnit = 0.1f, float lift = 0.02f)
    {
        if (path.Count < 2) return this;
        float v = 0;
        Vector3 Side(int i)
        {
            var dir = i == 0 ? path[1] - path[0] : i == path.Count - 1 ? path[i] - path[i - 1] : path[i + 1] - path[i - 1];
            dir.Y = 0;
            if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitZ;
            dir = Vector3.Normalize(dir);
            return new Vector3(dir.Z, 0, -dir.X) * (width / 2); // right of the direction of travel
        }
        var up = new Vector3(0, lift, 0);
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var s0 = Side(i); var s1 = Side(i + 1);
            float v1 = v + Vector3.Distance(path[i], path[i + 1]) * uvPerUnit;
            var l0 = path[i] - s0 + up; var r0 = path[i] + s0 + up;
            var l1 = path[i + 1] - s1 + up; var r1 = path[i + 1] + s1 + up;
            // l0 -> l1 -> r1 -> r0 has its front up.
            Quad(l0, l1, r1, r0, Uv(0, -v), Uv(0, -v1), Uv(1, -v1), Uv(1, -v));
            v = v1;
        }
        return this;
    }

    // ---- one-shape meshes ----

    public static Mesh CreateBox(Vector3 size, float uvPerUnit = 0) => new MeshBuilder().Box(size, null, uvPerUnit).Build("Box");
    public static Mesh CreateBox(float size = 1) => CreateBox(new Vector3(size));
    public static Mesh CreateSphere(float radius = 0.5f, int segments = 12, int rings = 8) => new MeshBuilder().Sphere(radius, segments, rings).Build("Sphere");
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 1, int segments = 12) => new MeshBuilder().Cylinder(radius, height, segments).Build("Cylinder");
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2, int segments = 12, int rings = 8) => new MeshBuilder().Capsule(radius, height, segments, rings).Build("Capsule");
    public static Mesh CreateCone(float radius = 0.5f, float height = 1, int segments = 12) => new MeshBuilder().Cone(radius, height, segments).Build("Cone");
    public static Mesh CreatePlane(float width = 10, float depth = 10, int cellsX = 1, int cellsZ = 1, float uvPerUnit = 0) => new MeshBuilder().Plane(width, depth, cellsX, cellsZ, uvPerUnit).Build("Plane");
    public static Mesh CreateWedge(Vector3 size) => new MeshBuilder().Wedge(size).Build("Wedge");
}
