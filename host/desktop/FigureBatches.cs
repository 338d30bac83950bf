using System.Runtime.CompilerServices;
using Raylib_cs;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Rendering;
using Material = Gatehouse.Host.Rendering.Material;
using Mesh = Gatehouse.Host.Rendering.Mesh;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// Jointed figures drawn as one mesh each: the moving renderers under one animator whose
/// materials are plain colours (no texture, emission or see-through, the same smoothness) are
/// gathered into one vertex buffer, each part's corners placed in the world on the CPU in each
/// frame a pass draws the figure and its material's colour folded into the vertex colours. A
/// person of fourteen parts is then one draw instead of fourteen, and one in the shadow map; the
/// vertex work is the same. Figures no pass meets (behind the camera, past the shadow map, off
/// the corner map) are culled on a sphere carried along with their root and are not placed.
/// </summary>
internal sealed unsafe class FigureBatches : IDisposable
{
    /// <summary>Past this many corners a figure is drawn part by part (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    public sealed class Figure
    {
        public required int Layer;
        public required bool Cast, Receive;
        public required float Smoothness;
        public readonly List<MeshRenderer> Parts = new();
        public long Signature = long.MinValue;
        public GpuMesh.Vertex[] Vertices = [];
        public uint Vao, Vbo, Ebo;
        public int IndexCount, LastFrame;
        public bool TooBig;
        /// <summary>Every part's triangles are flat-faced, so the figure may be lit per corner.</summary>
        public bool FlatNormals;
        /// <summary>Every corner's colour has full alpha.</summary>
        public bool OpaqueColors;
        /// <summary>The bounds as placed this frame, or (while <see cref="Placed"/> is false) a sphere sure to hold the figure.</summary>
        public Vector3 Center;
        public float Radius;
        /// <summary>The corners are where the joints hold them this frame.</summary>
        public bool Placed;
        public bool EverPlaced;
        /// <summary>Where the last placed bounds sat in the figure root's own space, their radius, and the root's size then.</summary>
        public Vector3 LocalCenter;
        public float PlacedRadius, PlacedScale;
        public GameObject? Root;
        public int Triangles => IndexCount / 3;

        public void Draw()
        {
            Rlgl.EnableVertexArray(Vao);
            Rlgl.DrawVertexArrayElements(0, IndexCount, null);
        }
    }

    private readonly record struct Key(GameObject Root, float Smoothness, bool Cast, bool Receive, int Layer);

    private readonly Dictionary<Key, Figure> _figures = new();
    private readonly List<Figure> _live = new();
    private readonly List<Key> _gone = new();
    private readonly HashSet<MeshRenderer> _merged = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, GameObject?> _rootOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<float, Material> _materials = new();
    private int _frame, _setVersion = -1;

    // A span, so the per-frame walks over it box no enumerator.
    public ReadOnlySpan<Figure> Items => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_live);

    /// <summary>Off draws every part on its own, as any other renderer (for comparing the two).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>On places every figure's corners each frame, seen or not (for comparing with placing only those a pass draws).</summary>
    public bool EagerPlacement { get; set; }

    /// <summary>Extra room around a figure's last placed bounds: its limbs move about its root between placements.</summary>
    public const float EstimateGrowth = 1.5f, EstimateSlack = 1f;

    /// <summary>
    /// Places the figure's corners this frame if they are not yet; true when it just did (the
    /// bounds are then exact and worth testing again). A figure no pass draws is never placed:
    /// on a software renderer placing is the game thread's work, some 20 µs a person.
    /// </summary>
    public bool Ensure(Figure f)
    {
        if (f.Placed) return false;
        Place(f);
        return true;
    }

    /// <summary>
    /// A sphere sure to hold the figure now, from its last placed bounds carried along with its
    /// root, grown for the limbs; false when the root is gone or squashed to nothing.
    /// </summary>
    private static bool Estimate(Figure f)
    {
        if (f.Root is not { IsAlive: true } root) return false;
        var m = root.Transform.DrawnToWorld;
        float scale = MaxScale(m);
        if (!(scale > 1e-6f) || !(f.PlacedScale > 1e-6f)) return false;
        f.Center = Vector3.Transform(f.LocalCenter, m);
        f.Radius = f.PlacedRadius * scale / f.PlacedScale * EstimateGrowth + EstimateSlack;
        return true;
    }

    private static float MaxScale(in Matrix4x4 m)
        => MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    /// <summary>True when the renderer is drawn as part of a merged figure this frame.</summary>
    public bool IsMerged(MeshRenderer r) => _merged.Contains(r);

    /// <summary>The white material of this smoothness the merged figures draw with (their colours are in the vertices).</summary>
    public Material MaterialOf(Figure f)
    {
        if (!_materials.TryGetValue(f.Smoothness, out var m)) _materials[f.Smoothness] = m = new Material("merged figure", Vector4.One) { Smoothness = f.Smoothness };
        return m;
    }

    /// <summary>A colour the vertices can carry: nothing the shader would read from the material but its colour and smoothness.</summary>
    public static bool Plain(Material m)
        => m.MainTexture is null && m.ActiveDetailMap is null && m.ActiveEmissionMap is null && !m.Transparent && !m.Unlit
           && m.Color.W >= 0.999f && m.EmissionColor.X == 0 && m.EmissionColor.Y == 0 && m.EmissionColor.Z == 0;

    public void Update(RenderWorld world)
    {
        _frame++;
        if (world.RendererSetVersion != _setVersion) { _rootOf.Clear(); _setVersion = world.RendererSetVersion; }
        foreach (var f in _figures.Values) f.Parts.Clear();
        _merged.Clear();
        _live.Clear();
        var renderers = world.Renderers;
        for (int i = 0; Enabled && i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Static || r.Mesh is not { SubMeshCount: 1 } || r.Materials.Length != 1 || r.Materials[0] is not { } m || !Plain(m)) continue;
            if (RootOf(r) is not { } root) continue;
            var key = new Key(root, m.Smoothness, r.CastShadows, r.ReceiveShadows, r.GameObject.Layer);
            if (!_figures.TryGetValue(key, out var f))
                _figures[key] = f = new Figure { Layer = key.Layer, Cast = key.Cast, Receive = key.Receive, Smoothness = key.Smoothness, Root = root };
            f.Parts.Add(r);
        }
        _gone.Clear();
        foreach (var (key, f) in _figures)
        {
            if (f.Parts.Count == 0)
            {
                if (_frame - f.LastFrame > 120) { Free(f); _gone.Add(key); }
                continue;
            }
            long sig = Signature(f);
            if (sig != f.Signature) Rebuild(f, sig);
            if (f.TooBig) continue;
            f.Placed = false;
            if (EagerPlacement || !f.EverPlaced || !Estimate(f)) Place(f);
            f.LastFrame = _frame;
            foreach (var r in f.Parts) _merged.Add(r);
            _live.Add(f);
        }
        foreach (var k in _gone) _figures.Remove(k);
    }

    // The nearest object up the hierarchy that carries an animator: the figure.
    private GameObject? RootOf(MeshRenderer r)
    {
        if (_rootOf.TryGetValue(r, out var root)) return root;
        root = null;
        for (var t = r.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Animator>() is not null) { root = t.GameObject; break; }
        _rootOf[r] = root;
        return root;
    }

    private static long Signature(Figure f)
    {
        long sig = 17;
        foreach (var r in f.Parts)
        {
            var m = r.Materials[0];
            sig = Mix(sig, RuntimeHelpers.GetHashCode(r));
            sig = Mix(sig, RuntimeHelpers.GetHashCode(r.Mesh!) ^ ((long)r.Mesh!.Version << 32));
            sig = Mix(sig, RuntimeHelpers.GetHashCode(m) ^ ((long)m.Version << 32));
            sig = Mix(sig, r.Transform.DrawnToWorld.GetDeterminant() < 0 ? 1 : 0);
        }
        return Mix(sig, f.Parts.Count);
    }

    private static long Mix(long h, long v) => unchecked((long)(((ulong)(h ^ v)) * 0x100000001B3UL + 0x9E3779B97F4A7C15UL));

    // Each part is placed by one matrix, so corners that share a normal in the mesh share it placed too.
    private static bool FlatFaced(Mesh mesh, SubMesh sub)
    {
        var n = mesh.Normals; var idx = mesh.Indices;
        for (int k = sub.IndexStart; k + 2 < sub.IndexStart + sub.IndexCount; k += 3)
            if (n[idx[k]] != n[idx[k + 1]] || n[idx[k]] != n[idx[k + 2]]) return false;
        return true;
    }

    /// <summary>New buffers for the parts as they are now: their corners one after another, colours folded in.</summary>
    private static void Rebuild(Figure f, long sig)
    {
        Free(f);
        f.Signature = sig;
        int vertices = 0, indices = 0;
        foreach (var r in f.Parts) { vertices += r.Mesh!.VertexCount; indices += r.Mesh.SubMeshes[0].IndexCount; }
        f.TooBig = vertices > MaxVertices;
        if (f.TooBig) return;
        f.Vertices = new GpuMesh.Vertex[vertices];
        var idx = new ushort[indices];
        int v0 = 0, i0 = 0;
        f.FlatNormals = true;
        foreach (var r in f.Parts)
        {
            var mesh = r.Mesh!;
            f.FlatNormals &= FlatFaced(mesh, mesh.SubMeshes[0]);
            var color = r.Materials[0].Color;
            for (int i = 0; i < mesh.VertexCount; i++)
                f.Vertices[v0 + i] = new GpuMesh.Vertex { Uv = mesh.Uvs[i], Color = GpuMesh.Pack(mesh.Colors[i] * color) };
            // A mirroring placement turns faces inside out; swap two corners to keep them facing out.
            bool mirror = r.Transform.DrawnToWorld.GetDeterminant() < 0;
            var sub = mesh.SubMeshes[0];
            for (int k = 0; k < sub.IndexCount; k += 3)
            {
                idx[i0 + k] = (ushort)(v0 + mesh.Indices[sub.IndexStart + k]);
                idx[i0 + k + 1] = (ushort)(v0 + mesh.Indices[sub.IndexStart + k + (mirror ? 2 : 1)]);
                idx[i0 + k + 2] = (ushort)(v0 + mesh.Indices[sub.IndexStart + k + (mirror ? 1 : 2)]);
            }
            v0 += mesh.VertexCount;
            i0 += sub.IndexCount;
        }
        f.IndexCount = indices;
        f.OpaqueColors = GpuMesh.AllOpaque(f.Vertices);
        f.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(f.Vao);
        fixed (GpuMesh.Vertex* p = f.Vertices) f.Vbo = Rlgl.LoadVertexBuffer(p, vertices * GpuMesh.Stride, true);
        fixed (ushort* p = idx) f.Ebo = Rlgl.LoadVertexBufferElement(p, indices * sizeof(ushort), false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, GpuMesh.Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, GpuMesh.Stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, GpuMesh.Stride, 20);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, GpuMesh.Stride, 32);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Each part's corners where its joints hold it this frame (in the world), uploaded, and the figure's bounds.</summary>
    private static void Place(Figure f)
    {
        int v0 = 0;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var r in f.Parts)
        {
            var mesh = r.Mesh!;
            var model = r.Transform.DrawnToWorld;
            Matrix4x4.Invert(model, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var pos = mesh.Positions; var nor = mesh.Normals;
            for (int i = 0; i < pos.Length; i++)
            {
                ref var v = ref f.Vertices[v0 + i];
                v.Position = Vector3.Transform(pos[i], model);
                var n = Vector3.TransformNormal(nor[i], normalMatrix);
                v.Normal = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                min = Vector3.Min(min, v.Position); max = Vector3.Max(max, v.Position);
            }
            v0 += pos.Length;
        }
        f.Center = (min + max) / 2;
        f.Radius = (max - min).Length() / 2;
        f.Placed = f.EverPlaced = true;
        if (f.Root is { IsAlive: true } root)
        {
            var rootToWorld = root.Transform.DrawnToWorld;
            if (Matrix4x4.Invert(rootToWorld, out var worldToRoot))
            {
                f.LocalCenter = Vector3.Transform(f.Center, worldToRoot);
                f.PlacedRadius = f.Radius;
                f.PlacedScale = MaxScale(rootToWorld);
            }
            else f.EverPlaced = false;
        }
        fixed (GpuMesh.Vertex* p = f.Vertices) Rlgl.UpdateVertexBuffer(f.Vbo, p, f.Vertices.Length * GpuMesh.Stride, 0);
    }

    private static void Free(Figure f)
    {
        if (f.Vao == 0) return;
        Rlgl.UnloadVertexArray(f.Vao);
        Rlgl.UnloadVertexBuffer(f.Vbo);
        Rlgl.UnloadVertexBuffer(f.Ebo);
        f.Vao = f.Vbo = f.Ebo = 0;
        f.Signature = long.MinValue;
    }

    public void Dispose()
    {
        foreach (var f in _figures.Values) Free(f);
        _figures.Clear();
        _live.Clear();
        _merged.Clear();
    }
}
