using System.Runtime.InteropServices;
using Raylib_cs;
using Gatehouse.Host.Rendering;
using Mesh = Gatehouse.Host.Rendering.Mesh;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// One vertex array on the GPU: interleaved position, uv, normal and colour, drawn without an
/// index buffer (flat-shaded meshes have their own corners anyway, and raylib's index type is
/// 16-bit, too small for merged batches).
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int Stride = 36;
    private uint _vao, _vbo;

    public int VertexCount { get; private set; }

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    public struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector3 Normal;
        public uint Color;
    }

    public static uint Pack(Vector4 c)
    {
        static uint B(float v) => (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return B(c.X) | (B(c.Y) << 8) | (B(c.Z) << 16) | (B(c.W) << 24);
    }

    public GpuMesh(ReadOnlySpan<Vertex> vertices)
    {
        VertexCount = vertices.Length;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vertex* p = vertices)
            _vbo = Rlgl.LoadVertexBuffer(p, Math.Max(1, vertices.Length) * Stride, false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, Stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, Stride, 20);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, Stride, 32);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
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
        if (VertexCount == 0) return;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(0, VertexCount);
    }

    public void Dispose()
    {
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vao = _vbo = 0;
    }
}
