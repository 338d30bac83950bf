namespace Gatehouse.Host.Rendering;

/// <summary>Index range of a mesh drawn with one material (renderer material i draws sub-mesh i).</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangle geometry in the object's local space. Triangles are wound so that
/// <c>Cross(b - a, c - a)</c> points out of the front face (clockwise seen from the front in the
/// game's left-handed view). The low-poly look keeps one vertex per face corner with the face's
/// normal; <see cref="MeshBuilder"/> makes such meshes. Vertex colours multiply the material colour.
/// Meshes are shared by reference; <see cref="Version"/> tells the renderer to re-upload after an edit.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector4[] colors, Vector2[] uvs, int[] indices, SubMesh[]? subMeshes = null)
    {
        int n = positions.Length;
        if (normals.Length != n || colors.Length != n || uvs.Length != n)
            throw new ArgumentException($"mesh \"{name}\": every vertex needs a position, a normal, a colour and a uv");
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh \"{name}\": index count {indices.Length} is not a multiple of 3");
        foreach (int i in indices)
            if ((uint)i >= (uint)n) throw new ArgumentException($"mesh \"{name}\": index {i} is outside 0..{n - 1}");
        subMeshes ??= [new SubMesh(0, indices.Length)];
        foreach (var s in subMeshes)
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > indices.Length || s.IndexStart % 3 != 0 || s.IndexCount % 3 != 0)
                throw new ArgumentException($"mesh \"{name}\": sub-mesh {s} does not fit its {indices.Length} indices");
        Name = name; Positions = positions; Normals = normals; Colors = colors; Uvs = uvs; Indices = indices; SubMeshes = subMeshes;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector4[] Colors { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public SubMesh[] SubMeshes { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    public int SubMeshCount => SubMeshes.Length;
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public Vector3 BoundsSize => BoundsMax - BoundsMin;
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min; BoundsMax = max;
    }

    public override string ToString() => $"Mesh({Name} {VertexCount} vertices, {TriangleCount} triangles)";
}
