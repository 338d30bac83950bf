namespace Gatehouse.Host.Rendering;

/// <summary>
/// Builds flat-shaded low-poly meshes: triangles and quads one face at a time, whole shapes, or
/// other meshes placed with a matrix, so that vehicles, figures, terrain and roads are made from
/// parts. <see cref="Matrix"/> places everything added after it is set; <see cref="Color"/> is the
/// vertex colour given to new faces. UVs are image space (v = 0 at the top row).
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> _positions = new(256);
    private readonly List<Vector3> _normals = new(256);
    private readonly List<Vector4> _colors = new(256);
    private readonly List<Vector2> _uvs = new(256);
    private readonly List<int> _indices = new(384);
    private readonly List<SubMesh> _subMeshes = new();
    private int _subMeshStart;

    /// <summary>Vertex colour of faces added from now on.</summary>
    public Vector4 Color = Vector4.One;

    /// <summary>Local-to-mesh placement of shapes added from now on (row-vector, scale*rotation*translation).</summary>
    public Matrix4x4 Matrix = Matrix4x4.Identity;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Places following shapes at a position, rotation (Euler degrees) and scale.</summary>
    public MeshBuilder At(Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null)
    {
        Matrix = Matrix4x4.CreateScale(scale ?? Vector3.One)
               * Matrix4x4.CreateFromQuaternion(Angles.FromEuler(eulerDegrees ?? Vector3.Zero))
               * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder WithColor(Vector4 color) { Color = color; return this; }

    /// <summary>One face; the front is the side <c>Cross(b - a, c - a)</c> points to (after <see cref="Matrix"/>).</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        a = Vector3.Transform(a, Matrix); b = Vector3.Transform(b, Matrix); c = Vector3.Transform(c, Matrix);
        if (Matrix.GetDeterminant() < 0) { (b, c) = (c, b); (ub, uc) = (uc, ub); }
        AddWorld(a, b, c, ua, ub, uc, Color);
        return this;
    }

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c) => Triangle(a, b, c, Vector2.Zero, new Vector2(0, 1), new Vector2(1, 1));

    /// <summary>Quad a-b-c-d in order around its edge (two triangles a-b-c and a-c-d).</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        Triangle(a, b, c, ua, ub, uc);
        return Triangle(a, c, d, ua, uc, ud);
    }

    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        => Quad(a, b, c, d, new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));

    /// <summary>A triangle turned so that its front faces away from <paramref name="inside"/> (convex shapes).</summary>
    private void TriangleOut(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) Triangle(a, c, b, ua, uc, ub);
        else Triangle(a, b, c, ua, ub, uc);
    }

    private void QuadOut(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector3 inside)
    {
        TriangleOut(a, b, c, ua, ub, uc, inside);
        TriangleOut(a, c, d, ua, uc, ud, inside);
    }

    private void AddWorld(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector4 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-12f) return; // degenerate: nothing to draw
        n /= len;
        int i = _positions.Count;
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _normals.Add(n); _normals.Add(n); _normals.Add(n);
        _colors.Add(color); _colors.Add(color); _colors.Add(color);
        _uvs.Add(ua); _uvs.Add(ub); _uvs.Add(uc);
        _indices.Add(i); _indices.Add(i + 1); _indices.Add(i + 2);
    }

    /// <summary>Appends a whole mesh placed by <paramref name="transform"/> (then <see cref="Matrix"/>), tinted by <paramref name="tint"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Vector4? tint = null)
    {
        var m = transform * Matrix;
        bool mirror = m.GetDeterminant() < 0;
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        int baseIndex = _positions.Count;
        var t = tint ?? Vector4.One;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            _positions.Add(Vector3.Transform(mesh.Positions[i], m));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            _colors.Add(mesh.Colors[i] * t);
            _uvs.Add(mesh.Uvs[i]);
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            _indices.Add(baseIndex + idx[i]);
            if (mirror) { _indices.Add(baseIndex + idx[i + 2]); _indices.Add(baseIndex + idx[i + 1]); }
            else { _indices.Add(baseIndex + idx[i + 1]); _indices.Add(baseIndex + idx[i + 2]); }
        }
        return this;
    }

    public MeshBuilder Add(Mesh mesh) => Add(mesh, Matrix4x4.Identity);

    /// <summary>Ends the current sub-mesh; faces added next are drawn with the renderer's next material.</summary>
    public MeshBuilder NextSubMesh()
    {
        _subMeshes.Add(new SubMesh(_subMeshStart, _indices.Count - _subMeshStart));
        _subMeshStart = _indices.Count;
        return this;
    }

    public Mesh Build(string name = "Mesh")
    {
        var subs = new List<SubMesh>(_subMeshes);
        if (_indices.Count > _subMeshStart || subs.Count == 0) subs.Add(new SubMesh(_subMeshStart, _indices.Count - _subMeshStart));
        return new Mesh(name, [.. _positions], [.. _normals], [.. _colors], [.. _uvs], [.. _indices], [.. subs]);
    }

    public void Clear()
    {
        _positions.Clear(); _normals.Clear(); _colors.Clear(); _uvs.Clear(); _indices.Clear(); _subMeshes.Clear();
        _subMeshStart = 0;
        Matrix = Matrix4x4.Identity;
        Color = Vector4.One;
    }

    /// <summary>All meshes in one sub-mesh, each placed by its matrix.</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Transform)[] parts)
    {
        var b = new MeshBuilder();
        foreach (var (mesh, m) in parts) b.Add(mesh, m);
        return b.Build(name);
    }

    /// <summary>A copy of the mesh with every vertex placed by the matrix.</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 transform)
    {
        var b = new MeshBuilder();
        b.Add(mesh, transform);
        var m = b.Build(mesh.Name);
        return mesh.SubMeshCount == 1 ? m : new Mesh(mesh.Name, m.Positions, m.Normals, m.Colors, m.Uvs, m.Indices, mesh.SubMeshes);
    }
}
