using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.Rendering;

namespace Gatehouse.App.Tests;

/// <summary>When the static batches must be rebuilt (no window needed: this is the fingerprint they are built from).</summary>
public sealed class StaticBatchTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private readonly RenderWorld _world;
    private readonly MeshRenderer _static, _moving;
    private readonly GameObject _parent;

    public StaticBatchTests()
    {
        _world = RenderWorld.Of(_engine);
        _parent = new GameObject("parent");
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
        switch (change)
        {
            case "static moves": _static.Transform.Position += Vector3.UnitX; break;
            case "its parent moves": _parent.Transform.Rotate(new Vector3(0, 10, 0)); break;
            case "static gets another material": _static.Material = new Material("other"); break;
            case "static mesh edited": _static.Mesh!.Positions[0] += Vector3.UnitY; _static.Mesh.MarkChanged(); break;
            case "static switched off": _static.Enabled = false; break;
            case "a static one is added": Make("extra", true, null); break;
            case "static stops casting shadows": _static.CastShadows = false; break;
            case "moving one moves": _moving.Transform.Position += Vector3.UnitZ; break;
            case "shared material recoloured": _static.Material!.Color = Colors.Rgb(0, 1, 0); break;
        }
        Assert.Equal(rebuild, StaticBatches.Signature(_world) != before);
    }
}
