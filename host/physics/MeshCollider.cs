namespace Gatehouse.Host.Physics;

/// <summary>
/// A triangle mesh for ground, roads and other static scenery (on a kinematic body it moves with
/// it; on a dynamic one it collides poorly and is not meant for that). Vertices are in the
/// object's local space; <see cref="Triangles"/> holds three indices per triangle. Call
/// <see cref="SetMesh"/> or <see cref="SetHeightField"/>, or fill the fields and call
/// <see cref="MarkChanged"/> after changing an array in place.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[]? Vertices { get => _vertices; set { _vertices = value; Edited(); } }
    public int[]? Triangles { get => _triangles; set { _triangles = value; Edited(); } }
    private Vector3[]? _vertices, _builtVertices;
    private int[]? _triangles, _builtTriangles;
    private int _version, _builtVersion;

    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangles need three indices each.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        Vertices = vertices;
        Triangles = triangles;
        MarkChanged();
    }

    /// <summary>
    /// A height field: <paramref name="heights"/>[row, column] is the height of the grid point at
    /// x = column × <paramref name="cellSizeX"/>, z = row × <paramref name="cellSizeZ"/> (local units, from the object's origin).
    /// </summary>
    public void SetHeightField(float[,] heights, float cellSizeX, float cellSizeZ)
    {
        ArgumentNullException.ThrowIfNull(heights);
        int rows = heights.GetLength(0), cols = heights.GetLength(1);
        if (rows < 2 || cols < 2) throw new ArgumentException("A height field needs at least 2 × 2 points.", nameof(heights));
        if (!(cellSizeX > 0) || !(cellSizeZ > 0)) throw new ArgumentOutOfRangeException(nameof(cellSizeX), "Cell sizes must be positive.");
        var v = new Vector3[rows * cols];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float h = heights[r, c];
                if (!float.IsFinite(h)) throw new ArgumentException($"Height at ({r}, {c}) is not a number.", nameof(heights));
                v[r * cols + c] = new Vector3(c * cellSizeX, h, r * cellSizeZ);
            }
        var t = new int[(rows - 1) * (cols - 1) * 6];
        int k = 0;
        for (int r = 0; r < rows - 1; r++)
            for (int c = 0; c < cols - 1; c++)
            {
                int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                // Wound so the faces point up (+Y).
                t[k++] = a; t[k++] = d; t[k++] = b;
                t[k++] = b; t[k++] = d; t[k++] = e;
            }
        SetMesh(v, t);
    }

    /// <summary>Rebuilds the shape at the next physics step after the arrays were changed in place.</summary>
    public void MarkChanged()
    {
        _version++;
        Edited();
    }

    internal override void Describe(ShapeSink sink)
    {
        if (Vertices is { Length: > 0 } v && Triangles is { Length: >= 3 } t) sink.AddTriangles(v, t);
    }

    private protected override bool ShapeFieldsChanged() => _builtVertices != _vertices || _builtTriangles != _triangles || _version != _builtVersion;
    private protected override void SnapshotShapeFields() { _builtVertices = _vertices; _builtTriangles = _triangles; _builtVersion = _version; }
}
