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
/// gathered into one vertex buffer that stays as uploaded, each corner carrying the number of its
/// part and its material's colour folded into the vertex colours; each frame a pass draws the
/// figure, its parts' matrices go to the shader, which places the corners. A person of fourteen
/// parts is then one draw instead of fourteen, and one in the shadow map; the vertex work is the
/// same, and none of it on the CPU. Figures no pass meets (behind the camera, past the shadow map,
/// off the corner map) are culled on a sphere carried along with their root and are not placed.
/// Other moving things made of several renderers under one plain parent (a vehicle's body, doors
/// and wheels) are gathered the same way, one mesh per material they wear, with the material
/// bound as it is (textures and colours untouched): a car of fifteen draws becomes five or six.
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
        /// <summary>The material a moving group's parts share; null for a figure, whose colours are in its corners.</summary>
        public Material? Material;
        public readonly List<(MeshRenderer R, int Sub)> Parts = new();
        /// <summary>Each part's world matrix and normal matrix as last placed, for the shader.</summary>
        public Matrix4x4[] Models = [], Normals = [];
        /// <summary>Each part's bounding sphere in its own space.</summary>
        public (Vector3 Center, float Radius)[] PartBounds = [];
        public long Signature = long.MinValue;
        public uint Vao, Vbo, PartVbo, Ebo;
        public int IndexCount, LastFrame;
        public bool TooBig;
        /// <summary>Every part's triangles are flat-faced, so the figure may be lit per corner.</summary>
        public bool FlatNormals;
        /// <summary>Every corner's colour has full alpha.</summary>
        public bool OpaqueColors;
        /// <summary>Every corner's colour is opaque white.</summary>
        public bool WhiteColors;
        /// <summary>The bounds as placed this frame, or (while <see cref="Placed"/> is false) a sphere sure to hold the figure.</summary>
        public Vector3 Center;
        public float Radius;
        /// <summary>The part matrices are where the joints hold them this frame.</summary>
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

    private readonly record struct Key(GameObject Root, Material? Material, float Smoothness, bool Cast, bool Receive, int Layer);

    private readonly Dictionary<Key, Figure> _figures = new();
    private readonly List<Figure> _live = new();
    private readonly List<Key> _gone = new();
    private readonly HashSet<MeshRenderer> _merged = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, GameObject?> _rootOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<float, Material> _materials = new();
    private readonly Dictionary<MeshRenderer, GameObject?> _groupOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, List<MeshRenderer>> _byGroup = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, bool> _compact = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, int> _subsLive = new(ReferenceEqualityComparer.Instance);
    private int _frame, _setVersion = -1;

    // A span, so the per-frame walks over it box no enumerator.
    public ReadOnlySpan<Figure> Items => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_live);

    /// <summary>Off draws every part on its own, as any other renderer (for comparing the two).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// On gathers moving things other than figures too. Off by default: on a software GL the
    /// shader's placing costs a vehicle more per corner than the draws it saves (some 0.3 ms of the
    /// game thread a frame in level 1 and in level 5's depot).
    /// </summary>
    public bool Groups { get; set; }

    /// <summary>A moving group spread wider than this (say the loose props under one scene node) is drawn part by part: one sphere would cull none of it.</summary>
    public const float MaxGroupRadius = 12f;

    /// <summary>On places every figure's parts each frame, seen or not (for comparing with placing only those a pass draws).</summary>
    public bool EagerPlacement { get; set; }

    /// <summary>Extra room around a figure's last placed bounds: its limbs move about its root between placements.</summary>
    public const float EstimateGrowth = 1.5f, EstimateSlack = 1f;

    /// <summary>
    /// Places the figure's parts this frame if they are not yet; true when it just did (the
    /// bounds are then tight and worth testing again). A figure no pass draws is never placed:
    /// walking up each part's joints is a few µs a person.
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

    /// <summary>True when the renderer's opaque sub-meshes are drawn as part of a merged figure or group this frame (its see-through ones draw on their own).</summary>
    public bool IsMerged(MeshRenderer r) => _merged.Contains(r);

    /// <summary>The white material of this smoothness the merged figures draw with (their colours are in the vertices).</summary>
    public Material MaterialOf(Figure f)
    {
        if (f.Material is { } own) return own;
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
        if (world.RendererSetVersion != _setVersion) { _rootOf.Clear(); _groupOf.Clear(); _compact.Clear(); _setVersion = world.RendererSetVersion; }
        foreach (var f in _figures.Values) f.Parts.Clear();
        foreach (var list in _byGroup.Values) list.Clear();
        _merged.Clear();
        _live.Clear();
        var renderers = world.Renderers;
        for (int i = 0; Enabled && i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Static || r.Mesh is null) continue;
            if (RootOf(r) is { } root && r.Mesh.SubMeshCount == 1 && r.Materials.Length == 1 && r.Materials[0] is { } m && Plain(m))
                Add(new Key(root, null, m.Smoothness, r.CastShadows, r.ReceiveShadows, r.GameObject.Layer), r, 0);
            // The rest (a door on its hinge animated within a vehicle too) may join the group of what it hangs from.
            else if (Groups && GroupOf(r) is { } group && Groupable(r))
            {
                if (!_byGroup.TryGetValue(group, out var list)) _byGroup[group] = list = new List<MeshRenderer>();
                list.Add(r);
            }
        }
        foreach (var (group, list) in _byGroup)
        {
            if (list.Count < 2 || !Compact(group, list)) continue;
            foreach (var r in list)
                for (int sub = 0; sub < r.Mesh!.SubMeshCount; sub++)
                {
                    // See-through parts (a windscreen) keep their own draws, back to front with the rest.
                    if (r.MaterialFor(sub) is not { Transparent: false } m) continue;
                    // What the lit pass leaves unlit casts no shadow, as when drawn on its own.
                    Add(new Key(group, m, m.Smoothness, r.CastShadows && !m.Unlit, r.ReceiveShadows, r.GameObject.Layer), r, sub);
                }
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
            foreach (var (r, _) in f.Parts) _merged.Add(r);
            _live.Add(f);
        }
        foreach (var k in _gone) _figures.Remove(k);
        // A renderer is drawn merged only when all of its sub-meshes are: one whose other part sits in a group too big to merge draws on its own, whole.
        _subsLive.Clear();
        foreach (var f in _live)
            if (f.Material is not null)
                foreach (var (r, _) in f.Parts) _subsLive[r] = _subsLive.GetValueOrDefault(r) + 1;
        for (bool dropped = true; dropped;)
        {
            dropped = false;
            for (int i = _live.Count - 1; i >= 0; i--)
            {
                var f = _live[i];
                if (f.Material is null) continue;
                bool whole = true;
                foreach (var (r, _) in f.Parts) whole &= _subsLive.GetValueOrDefault(r) == OpaqueParts(r);
                if (whole) continue;
                foreach (var (r, _) in f.Parts) { _merged.Remove(r); _subsLive[r] = -1; }
                _live.RemoveAt(i);
                dropped = true;
            }
        }
    }

    private void Add(Key key, MeshRenderer r, int sub)
    {
        if (!_figures.TryGetValue(key, out var f))
            _figures[key] = f = new Figure { Layer = key.Layer, Cast = key.Cast, Receive = key.Receive, Smoothness = key.Smoothness, Material = key.Material, Root = key.Root };
        f.Parts.Add((r, sub));
    }

    /// <summary>A moving renderer a group can take: every sub-mesh has a material, and one at least is opaque.</summary>
    private static bool Groupable(MeshRenderer r)
    {
        if (r.Materials.Length == 0) return false;
        for (int sub = 0; sub < r.Mesh!.SubMeshCount; sub++)
            if (r.MaterialFor(sub) is null) return false;
        return OpaqueParts(r) > 0;
    }

    private static int OpaqueParts(MeshRenderer r)
    {
        int n = 0;
        for (int sub = 0; sub < r.Mesh!.SubMeshCount; sub++) if (r.MaterialFor(sub) is { Transparent: false }) n++;
        return n;
    }

    // The nearest parent that draws nothing itself: a vehicle's root holds its body and its wheels.
    private GameObject? GroupOf(MeshRenderer r)
    {
        if (_groupOf.TryGetValue(r, out var group)) return group;
        group = null;
        for (var t = r.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<MeshRenderer>() is null) { group = t.GameObject; break; }
        _groupOf[r] = group;
        return group;
    }

    /// <summary>True when a group's renderers sit close enough together to be culled as one (judged once per set of renderers).</summary>
    private bool Compact(GameObject group, List<MeshRenderer> list)
    {
        if (_compact.TryGetValue(group, out bool compact)) return compact;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var r in list)
        {
            var (c, rad) = GlMath.Bounds(r.Mesh!, r.Transform.DrawnToWorld);
            min = Vector3.Min(min, c - new Vector3(rad)); max = Vector3.Max(max, c + new Vector3(rad));
        }
        _compact[group] = compact = (max - min).Length() / 2 <= MaxGroupRadius;
        return compact;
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
        foreach (var (r, sub) in f.Parts)
        {
            var m = r.MaterialFor(sub)!;
            sig = Mix(sig, RuntimeHelpers.GetHashCode(r) + sub);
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

    /// <summary>New buffers for the parts as they are now: their corners one after another in their own space, each with its part's number, colours folded in.</summary>
    private static void Rebuild(Figure f, long sig)
    {
        Free(f);
        f.Signature = sig;
        int vertices = 0, indices = 0, parts = f.Parts.Count;
        var used = new int[]?[parts];
        for (int p = 0; p < parts; p++)
        {
            var (r, s) = f.Parts[p];
            var mesh = r.Mesh!;
            // A part that is one sub-mesh of several carries only the corners that sub-mesh uses.
            if (mesh.SubMeshCount > 1) used[p] = UsedCorners(mesh, mesh.SubMeshes[s]);
            vertices += used[p]?.Length ?? mesh.VertexCount;
            indices += mesh.SubMeshes[s].IndexCount;
        }
        f.TooBig = vertices > MaxVertices || parts > ShaderSource.MaxParts;
        if (f.TooBig) return;
        var corners = new GpuMesh.Vertex[vertices];
        var partOf = new float[vertices];
        var idx = new ushort[indices];
        f.Models = new Matrix4x4[parts];
        f.Normals = new Matrix4x4[parts];
        f.PartBounds = new (Vector3, float)[parts];
        int v0 = 0, i0 = 0;
        f.FlatNormals = true;
        var slot = new Dictionary<int, int>();
        for (int p = 0; p < parts; p++)
        {
            var (r, s) = f.Parts[p];
            var mesh = r.Mesh!;
            var sub = mesh.SubMeshes[s];
            var use = used[p];
            f.FlatNormals &= FlatFaced(mesh, sub);
            // A figure's plain colour goes into its corners; a group keeps its material's.
            var color = f.Material is null ? r.Materials[0].Color : Vector4.One;
            int count = use?.Length ?? mesh.VertexCount;
            slot.Clear();
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            for (int j = 0; j < count; j++)
            {
                int i = use?[j] ?? j;
                if (use is not null) slot[i] = j;
                corners[v0 + j] = new GpuMesh.Vertex { Position = mesh.Positions[i], Normal = mesh.Normals[i], Uv = mesh.Uvs[i], Color = GpuMesh.Pack(f.Material is null ? mesh.Colors[i] * color : mesh.Colors[i]) };
                partOf[v0 + j] = p;
                min = Vector3.Min(min, mesh.Positions[i]); max = Vector3.Max(max, mesh.Positions[i]);
            }
            f.PartBounds[p] = count == 0 ? (Vector3.Zero, 0) : ((min + max) / 2, (max - min).Length() / 2);
            // A mirroring placement turns faces inside out; swap two corners to keep them facing out.
            bool mirror = r.Transform.DrawnToWorld.GetDeterminant() < 0;
            for (int k = 0; k < sub.IndexCount; k += 3)
            {
                idx[i0 + k] = Slot(mesh.Indices[sub.IndexStart + k]);
                idx[i0 + k + 1] = Slot(mesh.Indices[sub.IndexStart + k + (mirror ? 2 : 1)]);
                idx[i0 + k + 2] = Slot(mesh.Indices[sub.IndexStart + k + (mirror ? 1 : 2)]);
            }
            v0 += count;
            i0 += sub.IndexCount;

            ushort Slot(int i) => (ushort)(v0 + (use is null ? i : slot[i]));
        }
        f.EverPlaced = false;
        f.IndexCount = indices;
        f.OpaqueColors = GpuMesh.AllOpaque(corners);
        f.WhiteColors = GpuMesh.AllWhite(corners);
        f.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(f.Vao);
        fixed (GpuMesh.Vertex* p = corners) f.Vbo = Rlgl.LoadVertexBuffer(p, vertices * GpuMesh.Stride, false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, GpuMesh.Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, GpuMesh.Stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, GpuMesh.Stride, 20);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, GpuMesh.Stride, 32);
        Rlgl.EnableVertexAttribute(3);
        fixed (float* p = partOf) f.PartVbo = Rlgl.LoadVertexBuffer(p, vertices * sizeof(float), false);
        Rlgl.SetVertexAttribute(4, 1, Rlgl.FLOAT, false, sizeof(float), 0);
        Rlgl.EnableVertexAttribute(4);
        fixed (ushort* p = idx) f.Ebo = Rlgl.LoadVertexBufferElement(p, indices * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>The mesh corners a sub-mesh's triangles use, each once, in the order first met.</summary>
    private static int[] UsedCorners(Mesh mesh, SubMesh sub)
    {
        var seen = new bool[mesh.VertexCount];
        var used = new List<int>();
        for (int k = sub.IndexStart; k < sub.IndexStart + sub.IndexCount; k++)
        {
            int i = mesh.Indices[k];
            if (!seen[i]) { seen[i] = true; used.Add(i); }
        }
        return used.ToArray();
    }

    /// <summary>Each part's matrices where its joints hold it this frame, and the figure's bounds from its parts'.</summary>
    private static void Place(Figure f)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int p = 0; p < f.Parts.Count; p++)
        {
            var model = f.Parts[p].R.Transform.DrawnToWorld;
            f.Models[p] = model;
            Matrix4x4.Invert(model, out var inv);
            f.Normals[p] = Matrix4x4.Transpose(inv);
            var (c, r) = f.PartBounds[p];
            var centre = Vector3.Transform(c, model);
            var reach = new Vector3(r * MaxScale(model));
            min = Vector3.Min(min, centre - reach); max = Vector3.Max(max, centre + reach);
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
    }

    private static void Free(Figure f)
    {
        if (f.Vao == 0) return;
        Rlgl.UnloadVertexArray(f.Vao);
        Rlgl.UnloadVertexBuffer(f.Vbo);
        Rlgl.UnloadVertexBuffer(f.PartVbo);
        Rlgl.UnloadVertexBuffer(f.Ebo);
        f.Vao = f.Vbo = f.PartVbo = f.Ebo = 0;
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
