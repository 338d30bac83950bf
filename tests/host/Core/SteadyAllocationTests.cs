using Gatehouse.Host;

namespace Gatehouse.Host.Tests.Core;

/// <summary>
/// Paths that run every frame or every physics step of a mission and once made garbage there.
/// How much a whole mission allocates is the play bench's to measure; these only say "none".
/// </summary>
public sealed class SteadyAllocationTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private readonly string _dir = Directory.CreateTempSubdirectory("gh-steady-").FullName;

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Bytes a hundred calls allocate on this thread, after two to warm caches up.</summary>
    private static long Allocated(Action run)
    {
        run();
        run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private sealed class Marker : Component { }

    [Fact]
    public void WalkingARig_ByPathOrForComponents_MakesNoGarbage()
    {
        var root = new GameObject("Root");
        var hips = new GameObject("Hips", root);
        new GameObject("Spine", hips);
        var head = new GameObject("Head", new GameObject("Chest", hips));
        head.AddComponent<Marker>();
        var sink = new List<Transform>();

        Assert.Equal(0, Allocated(() => { sink.Clear(); root.GetComponentsInChildren(sink); }));
        Assert.Equal(5, sink.Count);
        Assert.Equal(0, Allocated(() => root.GetComponentInChildren<Marker>()));
        Assert.Equal(0, Allocated(() => root.Transform.Find("Hips/Chest/Head")));
        Assert.Same(head.Transform, root.Transform.Find("Hips/Chest/Head"));
        Assert.Null(root.Transform.Find("Hips/Head"));
    }

    [Fact]
    public void ALineLoggedEveryStep_ReachesTheFile_WithoutGarbage()
    {
        using var log = new GameLog { WriteToConsole = false, MaxRecordedLines = 50 };
        log.OpenFile(_dir);
        // Fill the kept lines to their cap first: below it the list still grows.
        for (int i = 0; i < 60; i++) log.Info("warm");

        Assert.Equal(0, Allocated(() => log.Info("forward")));
        log.Dispose();
        var last = File.ReadLines(Path.Combine(_dir, GameLog.FileName)).Last();
        Assert.EndsWith(" forward", last);
        Assert.True(DateTime.TryParse(last[..last.IndexOf(' ')], null, System.Globalization.DateTimeStyles.RoundtripKind, out _), last);
    }
}
