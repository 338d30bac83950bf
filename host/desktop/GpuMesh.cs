using System.Runtime.InteropServices;
using Raylib_cs;
using Gatehouse.Host.Rendering;
using Mesh = Gatehouse.Host.Rendering.Mesh;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// Geometry on the GPU: interleaved position, uv, normal and colour with 16-bit indices (raylib's
/// index type), split into parts of at most 65,535 vertices. Corners that are the same in every
/// attribute are stored once, so the shared edge of a quad is shaded once, not twice: on a
/// software renderer the vertex work runs on the game's thread.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int Stride = 36;
    private const int MaxVertices = 65535;
    private readonly List<(uint Vao, uint Vbo, uint Ebo, int Count)> _parts = new(1);

    /// <summary>Corners drawn (three per triangle).</summary>
    public int VertexCount { get; }

    /// <summary>Every triangle has one normal at all three corners (see <see cref="StaticBatches.AllFlat"/>).</summary>
    public bool FlatNormals { get; }

    /// <summary>Every corner's colour has full alpha.</summary>
    public bool OpaqueColors { get; }

    /// <summary>Every corner's colour is opaque white.</summary>
    public bool WhiteColors { get; }

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    public struct Vertex : IEquatable<Vertex>
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector3 Normal;
        public uint Color;

        public readonly bool Equals(Vertex o) => Position == o.Position && Uv == o.Uv && Normal == o.Normal && Color == o.Color;
        public override readonly bool Equals(object? obj) => obj is Vertex v && Equals(v);
        public override readonly int GetHashCode() => HashCode.Combine(Position, Uv, Normal, Color);
    }

    public static uint Pack(Vector4 c)
    {
        static uint B(float v) => (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return B(c.X) | (B(c.Y) << 8) | (B(c.Z) << 16) | (B(c.W) << 24);
    }

    /// <summary>Uploads triangles given as consecutive corners.</summary>
    public GpuMesh(ReadOnlySpan<Vertex> corners)
    {
        VertexCount = corners.Length;
        FlatNormals = StaticBatches.AllFlat(corners);
        OpaqueColors = AllOpaque(corners);
        WhiteColors = AllWhite(corners);
        var unique = new List<Vertex>(Math.Min(corners.Length, MaxVertices));
        var indices = new List<ushort>(corners.Length);
        var seen = new Dictionary<Vertex, ushort>(Math.Min(corners.Length, MaxVertices));
        for (int t = 0; t + 2 < corners.Length; t += 3)
        {
            if (unique.Count + 3 > MaxVertices)
            {
                Upload(unique, indices);
                unique.Clear(); indices.Clear(); seen.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                var v = corners[t + k];
                if (!seen.TryGetValue(v, out var i))
                {
                    i = (ushort)unique.Count;
                    unique.Add(v);
                    seen[v] = i;
                }
                indices.Add(i);
            }
        }
        if (indices.Count > 0) Upload(unique, indices);
    }

    public static bool AllWhite(ReadOnlySpan<Vertex> corners)
    {
        foreach (ref readonly var v in corners) if (v.Color != uint.MaxValue) return false;
        return true;
    }

    public static bool AllOpaque(ReadOnlySpan<Vertex> corners)
    {
        foreach (ref readonly var v in corners) if (v.Color >> 24 != 255) return false;
        return true;
    }

    private void Upload(List<Vertex> vertices, List<ushort> indices)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        fixed (Vertex* p = CollectionsMarshal.AsSpan(vertices))
            vbo = Rlgl.LoadVertexBuffer(p, vertices.Count * Stride, false);
        fixed (ushort* p = CollectionsMarshal.AsSpan(indices))
            ebo = Rlgl.LoadVertexBufferElement(p, indices.Count * sizeof(ushort), false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, Stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, Stride, 20);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, Stride, 32);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
        _parts.Add((vao, vbo, ebo, indices.Count));
    }

    /// <summary>The corners of one sub-mesh, expanded from its indices.</summary>
    public static Vertex[] Expand(Mesh mesh, SubMesh sub)
    {
        var v = new Vertex[sub.IndexCount];
        for (int k = 0; k < sub.IndexCount; k++)
        {
            int i = mesh.Indices[sub.IndexStart + k];
            v[k] = new Vertex { Position = mesh.Positions[i], Uv = mesh.Uvs[i], Normal = mesh.Normals[i], Color = Pack(mesh.Colors[i]) };
        }
        return v;
    }

    public void Draw()
    {
        foreach (var (vao, _, _, count) in _parts)
        {
            Rlgl.EnableVertexArray(vao);
            Rlgl.DrawVertexArrayElements(0, count, null);
        }
    }

    public void Dispose()
    {
        foreach (var (vao, vbo, ebo, _) in _parts)
        {
            Rlgl.UnloadVertexArray(vao);
            Rlgl.UnloadVertexBuffer(vbo);
            Rlgl.UnloadVertexBuffer(ebo);
        }
        _parts.Clear();
    }
}
