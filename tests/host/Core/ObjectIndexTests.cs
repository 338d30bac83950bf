/*
 * Checks the engine's name and tag lookups against a plain walk over Lifecycle.Objects after
 * objects are renamed, retagged, deactivated, destroyed or reparented. Further tests cover the
 * order among objects that share a name, lookup by path, and lookups and scene walks that allocate
 * nothing. Each test makes its objects directly, with no scene registered, and the engine built
 * with the test instance is the one they land in.
 */
using Gatehouse.Host;

namespace Gatehouse.Host.Tests.Core;

/// <summary>Find, FindWithTag and the tag and name lists must answer as a walk over the whole scene would.</summary>
public sealed class ObjectIndexTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    // What a linear walk over every object gives: the reference the index must agree with.
    private GameObject? Walk(Func<GameObject, bool> match)
        => _engine.Lifecycle.Objects.FirstOrDefault(g => g.IsAlive && g.ActiveInHierarchy && match(g));

    [Theory]
    [InlineData("rename")]
    [InlineData("retag")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("reparent-under-inactive")]
    public void Lookups_AgreeWithAWalk_AfterEachChange(string change)
    {
        // Made inactive up front for the reparent case; in the other cases it is one more object
        // that no lookup here should return.
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        var a = new GameObject("Gate") { Tag = "waypoint" };
        var b = new GameObject("Gate") { Tag = "waypoint" };
        var c = new GameObject("Other");
        switch (change)
        {
            // The name loses its first holder and gains c, which was made after b, so Find must
            // now answer b.
            case "rename": a.Name = "Gone"; c.Name = "Gate"; break;
            case "retag": a.Tag = "Untagged"; c.Tag = "waypoint"; break;
            case "deactivate": a.SetActive(false); break;
            // Destroy only takes effect at the end of a frame, so one is run before the lookups
            // are compared.
            case "destroy": EngineObject.Destroy(a); _engine.RunFrame(1 / 60f); break;
            // The object is never deactivated itself; it becomes inactive through its new parent,
            // so the lookups must judge the whole hierarchy.
            case "reparent-under-inactive": a.Transform.SetParent(hidden.Transform, false); break;
        }
        Assert.Same(Walk(g => g.Name == "Gate"), GameObject.Find("Gate"));
        Assert.Same(Walk(g => g.CompareTag("waypoint")), GameObject.FindWithTag("waypoint"));
        // These lists keep inactive objects, unlike Find, so only dead ones are filtered out
        // before comparing.
        var tagged = _engine.Lifecycle.WithTag("waypoint").Where(g => g.IsAlive).ToList();
        Assert.Equal(_engine.Lifecycle.Objects.Where(g => g.IsAlive && g.CompareTag("waypoint")), tagged);
        Assert.Equal(_engine.Lifecycle.Objects.Where(g => g.IsAlive && g.Name == "Gate"), _engine.Lifecycle.WithName("Gate").Where(g => g.IsAlive));
        // A check that does not rest on the engine's own object list. After "retag" it expects b
        // then c; after "deactivate" it still expects a then b.
        Assert.Equal(change == "destroy" ? [b] : new[] { a, b, c }.Where(g => g.CompareTag("waypoint")).ToArray(), tagged);
    }

    [Fact]
    public void RenamedBack_KeepsCreationOrder_SoTheFirstMadeIsFoundFirst()
    {
        var first = new GameObject("Beacons");
        var second = new GameObject("Beacons");
        // Leaves the name's list and comes back. Adding it at the end on return would put it
        // behind second and change what Find answers.
        first.Name = "x";
        first.Name = "Beacons";
        Assert.Same(first, GameObject.Find("Beacons"));
        Assert.Equal([first, second], _engine.Lifecycle.WithName("Beacons"));
    }

    [Fact]
    public void PathFind_WalksFromTheNamedRoot_AndSkipsAChildOfTheSameName()
    {
        var root = new GameObject("Canvas");
        var panel = new GameObject("Panel", root);
        _ = new GameObject("Canvas", panel);
        var button = new GameObject("Play", panel);
        Assert.Same(button, GameObject.Find("Canvas/Panel/Play"));
        Assert.Same(root, GameObject.Find("Canvas"));
        Assert.Null(GameObject.Find("Panel/Play")); // Panel is not a root
    }

    [Fact]
    public void WalkingTheScene_MakesNoGarbage()
    {
        for (int i = 0; i < 50; i++) new GameObject("o" + i) { Tag = i % 2 == 0 ? "even" : "Untagged" };
        int Count()
        {
            int n = 0;
            foreach (var go in _engine.Lifecycle.Objects) if (go.IsAlive) n++;
            foreach (var go in _engine.Lifecycle.WithTag("even")) if (go.IsAlive) n++;
            // With 50 objects, 25 of them tagged "even" (i = 0, 2 to 48), and one for each
            // successful find, the sum is 50 + 25 + 1 + 1 = 77.
            return n + (GameObject.Find("o49") is null ? 0 : 1) + (GameObject.FindWithTag("even") is null ? 0 : 1);
        }
        // An unmeasured first run, so that one-time costs such as JIT compilation do not count
        // against the second.
        Count();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int n = Count();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(77, n);
    }
}
