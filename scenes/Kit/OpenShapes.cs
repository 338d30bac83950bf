using Gatehouse.Host.Rendering;

namespace Gatehouse.Scenes.Kit;

/// <summary>The faces of a box, by the axis each one faces.</summary>
[Flags]
public enum BoxSides
{
    None = 0,
    Top = 1, Bottom = 2, Right = 4, Left = 8, Front = 16, Back = 32,
    All = Top | Bottom | Right | Left | Front | Back,
    /// <summary>The four walls, for a box standing on the ground under a roof.</summary>
    Walls = Right | Left | Front | Back,
    /// <summary>All but the foot, for a box standing on the ground.</summary>
    Standing = Top | Walls,
}

/// <summary>
/// Shapes with faces left out where something else always covers them: a wall's foot on the
/// ground, its top under the roof, the backs of two ramps that meet at a ridge. A software GL
/// spends the game thread's time on every triangle sent, seen or not, so these are not sent.
/// The faces kept are the very triangles the whole shape has, so the picture does not move.
/// </summary>
public static class OpenShapes
{
    /// <summary>The faces <paramref name="sides"/> of <see cref="MeshBuilder.Box"/> with the same size and mapping.</summary>
    public static MeshBuilder Box(this MeshBuilder b, Vector3 size, BoxSides sides, float uvPerUnit = 0)
    {
        var h = size * 0.5f;
        // Same order and corners as the whole box, so each kept face is the same pair of triangles.
        if ((sides & BoxSides.Top) != 0) b.Face(new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), uvPerUnit);
        if ((sides & BoxSides.Bottom) != 0) b.Face(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), uvPerUnit);
        if ((sides & BoxSides.Right) != 0) b.Face(new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), uvPerUnit);
        if ((sides & BoxSides.Left) != 0) b.Face(new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), uvPerUnit);
        if ((sides & BoxSides.Front) != 0) b.Face(new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), uvPerUnit);
        if ((sides & BoxSides.Back) != 0) b.Face(new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), uvPerUnit);
        return b;
    }

    /// <summary><see cref="MeshBuilder.Wedge"/> without its upright back at +Z, for ramps set back to back.</summary>
    public static MeshBuilder RampWithoutBack(this MeshBuilder b, Vector3 size)
    {
        var h = size * 0.5f;
        var inside = new Vector3(0, -h.Y / 3, h.Z / 3);
        Vector3 fl = new(-h.X, -h.Y, -h.Z), fr = new(h.X, -h.Y, -h.Z);
        Vector3 bl = new(-h.X, -h.Y, h.Z), br = new(h.X, -h.Y, h.Z);
        Vector3 tl = new(-h.X, h.Y, h.Z), tr = new(h.X, h.Y, h.Z);
        static Vector2 Uv(float u, float v) => new(u, v);
        void Out(Vector3 a, Vector3 c1, Vector3 c2, Vector2 ua, Vector2 u1, Vector2 u2)
        {
            var n = Vector3.Cross(c1 - a, c2 - a);
            if (Vector3.Dot(n, (a + c1 + c2) / 3f - inside) < 0) b.Triangle(a, c2, c1, ua, u2, u1);
            else b.Triangle(a, c1, c2, ua, u1, u2);
        }
        Out(fl, bl, br, Uv(0, 1), Uv(0, 0), Uv(1, 0)); Out(fl, br, fr, Uv(0, 1), Uv(1, 0), Uv(1, 1));  // bottom
        Out(fl, tl, tr, Uv(0, 1), Uv(0, 0), Uv(1, 0)); Out(fl, tr, fr, Uv(0, 1), Uv(1, 0), Uv(1, 1));  // slope
        Out(fl, bl, tl, Uv(1, 1), Uv(0, 1), Uv(0, 0));                                                 // left
        Out(fr, br, tr, Uv(0, 1), Uv(1, 1), Uv(1, 0));                                                 // right
        return b;
    }
}
