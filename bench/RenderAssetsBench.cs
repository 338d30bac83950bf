using BenchmarkDotNet.Attributes;
using Gatehouse.Game.Flow;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Bench;

/// <summary>What a scene load spends making its look: the two mission texture sets and a typical building mesh.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RenderAssetsBench
{
    [Benchmark]
    public Texture[] SummerSet() => TextureSets.Mode1();

    [Benchmark]
    public Texture[] WinterSet() => TextureSets.Mode2();

    [Benchmark]
    public Mesh House()
    {
        var b = new MeshBuilder();
        b.At(new Vector3(0, 2, 0)).Box(new Vector3(8, 4, 6), null, 0.25f);
        b.NextSubMesh();
        b.At(new Vector3(0, 5.2f, 1.6f), new Vector3(0, 180, 0)).Wedge(new Vector3(8.6f, 2.4f, 3.2f));
        b.At(new Vector3(0, 5.2f, -1.6f)).Wedge(new Vector3(8.6f, 2.4f, 3.2f));
        b.NextSubMesh();
        b.At(new Vector3(3, 6, 0)).Capsule(0.5f, 2, 12, 8);
        return b.Build("House");
    }
}
