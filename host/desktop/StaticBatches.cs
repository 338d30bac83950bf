using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// Static renderers merged per material (and per layer, shadow flags and a 128 m ground cell of
/// each triangle, so that cells out of view are culled). Rebuilt when the set of static renderers, one of their meshes, or
/// one of their transforms (or a parent's) changes; static renderers that are only switched on join as batches of their own.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    public const float CellSize = 128f;

    public sealed class Batch
    {
        public required Material? Material;
        public required int Layer;
        public required bool CastShadows;
        public required bool ReceiveShadows;
        public GpuMesh Mesh = null!;
        public Vector3 Center, Min, Max;
        public float Radius;
        public int Triangles;
        /// <summary>Every triangle has one normal at all three corners: its lighting is the same at every pixel.</summary>
        public bool FlatNormals;
        /// <summary><see cref="Rebuilds"/> when it came in: past <see cref="WholeRebuild"/> it joined the others at the end of the list.</summary>
        public int Added;
    }

    private readonly record struct Key(Material? Material, int Layer, bool Cast, bool Receive, int CellX, int CellZ);

    private readonly List<Batch> _batches = new();
    private readonly Dictionary<Key, List<GpuMesh.Vertex>> _building = new();
    private long _signature = long.MinValue;

    public IReadOnlyList<Batch> Items => _batches;
    /// <summary>Counts every change of the batches, a join included.</summary>
    public int Rebuilds { get; private set; }
    /// <summary><see cref="Rebuilds"/> at the last change that cut everything again (not a join).</summary>
    public int WholeRebuild { get; private set; }
    public int BatchedRenderers { get; private set; }

    /// <summary>True for the sub-meshes a static renderer leaves to the batches (opaque ones).</summary>
    public static bool IsBatched(MeshRenderer r, Material? m) => r.Static && !(m?.Transparent ?? false);

    public void Update(RenderWorld world)
    {
        long sig = Signature(world);
        if (sig == _signature) { FinishAhead(); return; }
        _signature = sig;
        if (_ahead is { } a && a.Signature == sig)
        {
            // The set cut while the loading screen was up: the new scene's first frame only swaps it in.
            _ahead = null;
            Upload(a, double.PositiveInfinity);
            WholeRebuild = ++Rebuilds;
            foreach (var b in _batches) b.Mesh.Dispose();
            _batches.Clear();
            foreach (var b in a.Ready) b.Added = Rebuilds;
            _batches.AddRange(a.Ready);
            BatchedRenderers = a.Renderers;
            _members.Clear();
            foreach (var (r, cut) in a.Members) _members[r] = cut;
            TakenAhead = a.Ready;
            TakenAheadAt = Rebuilds;
            return;
        }
        if (TryJoin(world)) return;
        Rebuild(world);
    }

    // ---- static renderers switched on after the batches were cut ----

    // What each renderer in the batches was cut from (RendererSignature).
    private readonly Dictionary<MeshRenderer, long> _members = new(ReferenceEqualityComparer.Instance);
    private readonly List<(MeshRenderer R, Matrix4x4 Model)> _joining = new();

    /// <summary>More joined batches than this and the next change cuts everything again, merging them.</summary>
    public const int MaxJoinedBatches = 48;

    /// <summary>
    /// When every renderer already in the batches is still there as it was cut, and the change is only
    /// static renderers switched on (a mission's crossings when it starts), those are cut alone and
    /// added as batches of their own. Cutting the whole town again held that frame up by some 50 ms.
    /// </summary>
    private bool TryJoin(RenderWorld world)
    {
        if (_members.Count == 0) return false;
        _joining.Clear();
        int kept = 0;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not { Static: true, Mesh: not null } r) continue;
            if (!_members.TryGetValue(r, out long cut)) _joining.Add((r, r.Transform.LocalToWorld));
            else if (cut != RendererSignature(r)) return false;
            else kept++;
        }
        if (kept != _members.Count) return false; // one went away: its triangles are in the merged batches
        int joined = 0;
        foreach (var b in _batches) if (b.Added > WholeRebuild) joined++;
        var into = new Dictionary<Key, List<GpuMesh.Vertex>>();
        foreach (var (r, model) in _joining) Cut(r, model, into);
        if (joined + into.Count > MaxJoinedBatches) return false;
        Rebuilds++;
        foreach (var (key, verts) in into)
        {
            if (verts.Count == 0) continue;
            var b = MakeBatch(key, verts);
            b.Added = Rebuilds;
            _batches.Add(b);
        }
        foreach (var (r, _) in _joining) _members[r] = RendererSignature(r);
        BatchedRenderers += _joining.Count;
        _joining.Clear();
        return true;
    }

    // ---- batches made ahead for a scene that is about to come in ----

    private sealed class Ahead
    {
        public long Signature;
        public int Renderers;
        public Task<Dictionary<Key, List<GpuMesh.Vertex>>> Cutting = null!;
        public List<KeyValuePair<Key, List<GpuMesh.Vertex>>>? Cut;
        public int Uploaded;
        public readonly List<Batch> Ready = new();
        public readonly List<(MeshRenderer R, long Cut)> Members = new();
        public bool Done;
    }

    private Ahead? _ahead;

    /// <summary>True once batches made ahead wait, uploaded, for their renderers to come in.</summary>
    public bool AheadReady => _ahead?.Done == true;
    /// <summary>Those batches, once uploaded; null before.</summary>
    public IReadOnlyList<Batch>? AheadItems => _ahead is { Done: true } a ? a.Ready : null;
    /// <summary>The last batches made ahead that were taken in, and <see cref="Rebuilds"/> then.</summary>
    public IReadOnlyList<Batch>? TakenAhead { get; private set; }
    public int TakenAheadAt { get; private set; } = -1;

    /// <summary>
    /// Starts cutting, on spare cores, the batches that <paramref name="renderers"/> would make (the
    /// renderers of a scene built ahead, in the order they will join); later calls to
    /// <see cref="Update"/> upload them a few a frame, and the first one that finds exactly these
    /// renderers takes them instead of cutting its own. Placements are read now, on the calling thread.
    /// </summary>
    public void Prepare(IReadOnlyList<MeshRenderer> renderers)
    {
        long sig = Signature(renderers);
        if (sig == _signature || _ahead?.Signature == sig) return;
        DropAhead();
        var placed = new List<(MeshRenderer R, Matrix4x4 Model)>();
        Place(renderers, placed);
        var ahead = new Ahead { Signature = sig, Renderers = placed.Count, Cutting = Task.Run(() => CutAll(placed)) };
        foreach (var (r, _) in placed) ahead.Members.Add((r, RendererSignature(r)));
        _ahead = ahead;
    }

    /// <summary>Uploading every batch at once held one frame of the loading bar by some 25 ms.</summary>
    private const double UploadMillisecondsPerFrame = 3;

    private void FinishAhead()
    {
        if (_ahead is { Done: false } a && a.Cutting.IsCompleted) Upload(a, UploadMillisecondsPerFrame);
    }

    private static void Upload(Ahead a, double budgetMilliseconds)
    {
        if (a.Done) return;
        a.Cut ??= a.Cutting.GetAwaiter().GetResult().Where(p => p.Value.Count > 0).ToList();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (a.Uploaded < a.Cut.Count)
        {
            var (key, verts) = a.Cut[a.Uploaded++];
            a.Ready.Add(MakeBatch(key, verts));
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMilliseconds) break;
        }
        if (a.Uploaded < a.Cut.Count) return;
        SortByMaterial(a.Ready);
        a.Cut = null;
        a.Done = true;
    }

    private void DropAhead()
    {
        if (_ahead is { } a) foreach (var b in a.Ready) b.Mesh.Dispose();
        _ahead = null;
    }

    /// <summary>The static renderers with a mesh and where each stands in the world, read on the calling thread.</summary>
    private static void Place(IReadOnlyList<MeshRenderer> renderers, List<(MeshRenderer R, Matrix4x4 Model)> into)
    {
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] is { Static: true, Mesh: not null } r) into.Add((r, r.Transform.LocalToWorld));
    }

    private static Dictionary<Key, List<GpuMesh.Vertex>> CutAll(List<(MeshRenderer R, Matrix4x4 Model)> placed)
    {
        var all = new Dictionary<Key, List<GpuMesh.Vertex>>();
        CutOnSpareCores(placed, new List<Dictionary<Key, List<GpuMesh.Vertex>>>(), all);
        return all;
    }

    /// <summary>
    /// Cuts the placed renderers' triangles into <paramref name="all"/>: a run of renderers per spare
    /// core, each into one of <paramref name="parts"/> (made as needed, left empty), joined in renderer
    /// order, so every batch holds its triangles as one pass would.
    /// </summary>
    private static void CutOnSpareCores(List<(MeshRenderer R, Matrix4x4 Model)> placed, List<Dictionary<Key, List<GpuMesh.Vertex>>> parts, Dictionary<Key, List<GpuMesh.Vertex>> all)
    {
        int renderers = placed.Count;
        int chunks = Math.Clamp(renderers / 64, 1, Math.Max(1, Environment.ProcessorCount - 1));
        while (parts.Count < chunks) parts.Add(new Dictionary<Key, List<GpuMesh.Vertex>>());
        for (int i = 0; i < chunks; i++) parts[i].Clear();
        Parallel.For(0, chunks, c =>
        {
            int from = (int)((long)renderers * c / chunks), to = (int)((long)renderers * (c + 1) / chunks);
            var into = parts[c];
            for (int i = from; i < to; i++) Cut(placed[i].R, placed[i].Model, into);
        });
        for (int c = 0; c < chunks; c++)
            foreach (var (key, verts) in parts[c])
            {
                if (!all.TryGetValue(key, out var list)) all[key] = list = new List<GpuMesh.Vertex>(verts.Count);
                list.AddRange(verts);
            }
        for (int c = 0; c < chunks; c++) parts[c].Clear();
    }

    /// <summary>
    /// A fingerprint of everything the batches are built from: which static renderers there are,
    /// their world placement (own and parents' transforms), meshes, materials, layers and shadow
    /// flags. Moving renderers do not count.
    /// </summary>
    public static long Signature(RenderWorld world) => Signature(world.Renderers);

    public static long Signature(IReadOnlyList<MeshRenderer> renderers)
    {
        long sig = 17;
        int count = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Static || r.Mesh is null) continue;
            count++;
            sig = Mix(sig, RendererSignature(r));
        }
        return Mix(sig, count);
    }

    /// <summary>One static renderer's share of <see cref="Signature(IReadOnlyList{MeshRenderer})"/>: what its triangles in the batches are cut from.</summary>
    private static long RendererSignature(MeshRenderer r)
    {
        long sig = Mix(17, RuntimeHelpers.GetHashCode(r));
        sig = Mix(sig, r.WorldVersion);
        sig = Mix(sig, RuntimeHelpers.GetHashCode(r.Mesh!));
        sig = Mix(sig, r.Mesh!.Version);
        sig = Mix(sig, r.GameObject.Layer | (r.CastShadows ? 1 << 20 : 0) | (r.ReceiveShadows ? 1 << 21 : 0));
        foreach (var m in r.Materials) sig = Mix(sig, m is null ? 0 : RuntimeHelpers.GetHashCode(m) ^ (m.Transparent ? 1 : 0));
        return sig;
    }

    private static long Mix(long h, long v) => unchecked((long)(((ulong)(h ^ v)) * 0x100000001B3UL + 0x9E3779B97F4A7C15UL));

    private readonly List<(MeshRenderer R, Matrix4x4 Model)> _placed = new();
    private readonly List<Dictionary<Key, List<GpuMesh.Vertex>>> _chunks = new();

    private void Rebuild(RenderWorld world)
    {
        WholeRebuild = ++Rebuilds;
        foreach (var b in _batches) b.Mesh.Dispose();
        _batches.Clear();
        foreach (var list in _building.Values) list.Clear();
        // Placements are read here; the triangles are then cut on spare cores.
        _placed.Clear();
        Place(world.Renderers, _placed);
        int renderers = _placed.Count;
        CutOnSpareCores(_placed, _chunks, _building);
        BatchedRenderers = renderers;
        _members.Clear();
        foreach (var (r, _) in _placed) _members[r] = RendererSignature(r);
        Assemble(_building, _batches);
        foreach (var b in _batches) b.Added = Rebuilds;
        foreach (var k in _building.Where(p => p.Value.Count == 0).Select(p => p.Key).ToList()) _building.Remove(k);
    }

    /// <summary>Uploads cut triangles as batches.</summary>
    private static void Assemble(Dictionary<Key, List<GpuMesh.Vertex>> cut, List<Batch> into)
    {
        foreach (var (key, verts) in cut)
            if (verts.Count > 0) into.Add(MakeBatch(key, verts));
        SortByMaterial(into);
    }

    private static Batch MakeBatch(Key key, List<GpuMesh.Vertex> verts)
    {
        var span = CollectionsMarshal.AsSpan(verts);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (ref readonly var v in span) { min = Vector3.Min(min, v.Position); max = Vector3.Max(max, v.Position); }
        return new Batch
        {
            Material = key.Material, Layer = key.Layer, CastShadows = key.Cast, ReceiveShadows = key.Receive,
            Mesh = new GpuMesh(span), Center = (min + max) / 2, Min = min, Max = max, Radius = (max - min).Length() / 2, Triangles = verts.Count / 3, FlatNormals = AllFlat(span),
        };
    }

    // Keep one material's batches together so the draw loop switches materials rarely.
    private static void SortByMaterial(List<Batch> batches)
        => batches.Sort((a, b) => RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material)));

    /// <summary>True when each triangle of these corners has one normal at all three.</summary>
    public static bool AllFlat(ReadOnlySpan<GpuMesh.Vertex> corners)
    {
        for (int t = 0; t + 2 < corners.Length; t += 3)
            if (corners[t].Normal != corners[t + 1].Normal || corners[t].Normal != corners[t + 2].Normal) return false;
        return true;
    }

    private static void Cut(MeshRenderer r, Matrix4x4 model, Dictionary<Key, List<GpuMesh.Vertex>> into)
    {
        var mesh = r.Mesh!;
        Matrix4x4.Invert(model, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirror = model.GetDeterminant() < 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var mat = r.MaterialFor(s);
            if (!IsBatched(r, mat)) continue;
            var sub = mesh.SubMeshes[s];
            for (int k = 0; k < sub.IndexCount; k += 3)
            {
                var a = Corner(mesh, sub.IndexStart + k, model, normalMatrix);
                var b = Corner(mesh, sub.IndexStart + k + (mirror ? 2 : 1), model, normalMatrix);
                var c = Corner(mesh, sub.IndexStart + k + (mirror ? 1 : 2), model, normalMatrix);
                // Each triangle goes to the cell of its centre, so one big mesh of a whole set
                // piece is split up and the cells out of view are not drawn.
                var mid = (a.Position + b.Position + c.Position) / 3;
                var key = new Key(mat, r.GameObject.Layer, r.CastShadows, r.ReceiveShadows, (int)MathF.Floor(mid.X / CellSize), (int)MathF.Floor(mid.Z / CellSize));
                if (!into.TryGetValue(key, out var verts)) into[key] = verts = new List<GpuMesh.Vertex>(256);
                verts.Add(a); verts.Add(b); verts.Add(c);
            }
        }
    }

    // A mirroring placement turns faces inside out: the caller swaps two corners to keep them facing out.
    private static GpuMesh.Vertex Corner(Mesh mesh, int index, in Matrix4x4 model, in Matrix4x4 normalMatrix)
    {
        int i = mesh.Indices[index];
        var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
        return new GpuMesh.Vertex
        {
            Position = Vector3.Transform(mesh.Positions[i], model),
            Uv = mesh.Uvs[i],
            Normal = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY,
            Color = GpuMesh.Pack(mesh.Colors[i]),
        };
    }

    public void Dispose()
    {
        if (_ahead is { } a) { try { a.Cutting.Wait(); } catch (AggregateException) { } }
        DropAhead();
        foreach (var b in _batches) b.Mesh.Dispose();
        _batches.Clear();
        _building.Clear();
        _members.Clear();
        _signature = long.MinValue;
    }
}
