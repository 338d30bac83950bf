/*
 * Checks that three material caches are kept per engine, by asking twice under one engine and once
 * more under a second. Get works against the current engine, so MakeCurrent has to come before it.
 */
using Gatehouse.Host;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Rendering;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.App.Tests.Kit;

/// <summary>The builders' shared materials belong to one engine: reused within it, never handed to another.</summary>
public sealed class SceneMaterialsTests
{
    public static TheoryData<string> Caches => new() { "scene", "figure", "vehicle" };

    /// <summary>
    /// The last arm builds a jeep to reach a wheel's material. Camo and Metal are new on each call,
    /// so only a cached wheel material can pass the sameness check.
    /// </summary>
    private static Material Get(string cache) => cache switch
    {
        "scene" => SceneMaterials.Get("Probe", () => new Material("Probe")),
        "figure" => FigureMaterials.For(Colors.Rgb(0.2f, 0.4f, 0.6f)),
        _ => VehicleModels.BuildJeep(null, new Material("Camo"), new Material("Metal")).Wheels[0].GetComponent<MeshRenderer>()!.Materials[0],
    };

    [Theory]
    [MemberData(nameof(Caches))]
    public void OneEngine_ReusesItsMaterial_AndAnotherGetsItsOwn(string cache)
    {
        using var first = new Engine(new EngineOptions { LogToConsole = false });
        first.MakeCurrent();
        var a = Get(cache);
        Assert.Same(a, Get(cache));
        a.Color = new Vector4(1, 0, 0, 1); // tinted here...

        // The first engine is still alive here, so the new material comes from the switch of
        // engine, not from a disposal.
        using var second = new Engine(new EngineOptions { LogToConsole = false });
        second.MakeCurrent();
        var b = Get(cache);
        Assert.NotSame(a, b);
        Assert.NotEqual(a.Color, b.Color); // ...and not there
    }
}
