/*
 * Tests two decisions behind static batching: whether the world's signature changes, and whether a
 * batch's corners are all flat-faced. StaticBatchTests builds a small world with one static and
 * one moving renderer, takes the signature, applies a single named change and compares.
 * FlatNormalTests needs no engine; it expands meshes to plain corner arrays, or writes a bent
 * triangle by hand, and passes them to AllFlat. In both, a theory row's string selects the case,
 * so the rows and the switch below them must keep the same wording.
 */
using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.Rendering;

namespace Gatehouse.App.Tests;

/// <summary>When the static batches must be rebuilt (no window needed: this is the fingerprint they are built from).</summary>
public sealed class StaticBatchTests : IDisposable
{
    /// <summary>
    /// Made in a field initializer, which runs before the constructor body, so the engine exists
    /// before the first GameObject is created.
    /// </summary>
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private readonly RenderWorld _world;
    private readonly MeshRenderer _static, _moving;
    private readonly GameObject _parent;

    public StaticBatchTests()
    {
        _world = RenderWorld.Of(_engine);
        _parent = new GameObject("parent");
        // Hung under the parent so that turning the parent moves this renderer without touching
        // its own local transform.
        _static = Make("static", true, _parent);
        _moving = Make("moving", false, null);
    }

    public void Dispose() => _engine.Dispose();

    private static MeshRenderer Make(string name, bool isStatic, GameObject? parent)
    {
        var r = new GameObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.CreateBox(1);
        r.Material = new Material(name);
        r.Static = isStatic;
        return r;
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "static moves", true },
        { "its parent moves", true },
        { "static gets another material", true },
        { "static mesh edited", true },
        { "static switched off", true },
        { "a static one is added", true },
        { "static stops casting shadows", true },
        { "moving one moves", false },
        { "shared material recoloured", false },   // drawn with the material's current state, no rebuild
        { "nothing", false },
    };

    [Theory, MemberData(nameof(Changes))]
    public void Signature_ChangesExactlyWhenTheBatchesWouldDiffer(string change, bool rebuild)
    {
        long before = StaticBatches.Signature(_world);
        // "nothing" matches no case on purpose of its row: two calls over an untouched world must
        // agree. A new row needs a case with the same text, or it too changes nothing.
        switch (change)
        {
            case "static moves": _static.Transform.Position += Vector3.UnitX; break;
            case "its parent moves": _parent.Transform.Rotate(new Vector3(0, 10, 0)); break;
            case "static gets another material": _static.Material = new Material("other"); break;
            // The position is edited in place inside the mesh, and MarkChanged follows the edit to
            // announce it.
            case "static mesh edited": _static.Mesh!.Positions[0] += Vector3.UnitY; _static.Mesh.MarkChanged(); break;
            case "static switched off": _static.Enabled = false; break;
            case "a static one is added": Make("extra", true, null); break;
            case "static stops casting shadows": _static.CastShadows = false; break;
            case "moving one moves": _moving.Transform.Position += Vector3.UnitZ; break;
            case "shared material recoloured": _static.Material!.Color = Colors.Rgb(0, 1, 0); break;
        }
        // Signatures are compared only for equality; their values carry no meaning for the test.
        Assert.Equal(rebuild, StaticBatches.Signature(_world) != before);
    }
}

/// <summary>Which batches may light per corner: only those whose every triangle is flat-faced.</summary>
public sealed class FlatNormalTests
{
    /// <summary>
    /// Expands the submeshes in order into one array, the form AllFlat takes, so a mesh with
    /// several submeshes is judged as a whole.
    /// </summary>
    private static GpuMesh.Vertex[] Corners(Mesh m)
        => Enumerable.Range(0, m.SubMeshCount).SelectMany(s => GpuMesh.Expand(m, m.SubMeshes[s])).ToArray();

    // One triangle whose normals lean apart at its corners, as a smoothed surface's do.
    private static GpuMesh.Vertex[] Bent(Vector3 third) =>
    [
        new() { Position = Vector3.Zero, Normal = Vector3.UnitY },
        new() { Position = Vector3.UnitX, Normal = Vector3.UnitY },
        new() { Position = Vector3.UnitZ, Normal = third },
    ];

    /// <summary>
    /// The mixed shape puts its bent triangle last, after the flat box, so a check that stopped at
    /// the first triangles would wrongly pass it.
    /// </summary>
    public static TheoryData<string, bool> Shapes => new()
    {
        { "box", true },
        { "wedge", true },
        { "sphere", true },          // the builder facets its round shapes
        { "bent triangle", false },
        { "a box then a bent triangle", false },
        { "a hair's lean counts as bent", false },
    };

    [Theory, MemberData(nameof(Shapes))]
    public void AllFlat_HoldsOnlyWhenNoTriangleBends(string shape, bool flat)
    {
        // A third normal of (0.3, 1, 0) leans about 17 degrees from straight up. The default arm
        // serves the "hair's lean" row: (0.001, 1, 0) leans only about 0.06 degrees and must still
        // count as bent.
        var corners = shape switch
        {
            "box" => Corners(MeshBuilder.CreateBox(2)),
            "wedge" => Corners(MeshBuilder.CreateWedge(new Vector3(2, 1, 3))),
            "sphere" => Corners(MeshBuilder.CreateSphere()),
            "bent triangle" => Bent(Vector3.Normalize(new Vector3(0.3f, 1, 0))),
            "a box then a bent triangle" => [.. Corners(MeshBuilder.CreateBox(2)), .. Bent(Vector3.Normalize(new Vector3(0.3f, 1, 0)))],
            _ => Bent(Vector3.Normalize(new Vector3(1e-3f, 1, 0))),
        };
        Assert.Equal(flat, StaticBatches.AllFlat(corners));
    }
}
