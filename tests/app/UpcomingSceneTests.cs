/*
 * Checks that the renderers collected from a scene still held back are the ones the render world
 * holds once that scene is activated, in the same order. Scene A leaves one surviving object
 * behind, and scene B is built over several frames by the iterator Built. The order counts because
 * the static batch signatures of both lists must match.
 */
using System.Collections;
using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.Rendering;

namespace Gatehouse.App.Tests;

/// <summary>What the window prepares for a scene built ahead behind its loading screen (no window needed).</summary>
public sealed class UpcomingSceneTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TheRenderersForeseenWhileTheSceneWaits_AreTheOnesThatJoinWhenItComesIn_InTheirOrder()
    {
        var box = MeshBuilder.CreateBox();
        MeshRenderer Paint(GameObject go) { var r = go.AddComponent<MeshRenderer>(); r.Mesh = box; r.Static = true; return r; }
        _engine.Scenes.Register("A", 0, _ =>
        {
            Paint(new GameObject("old"));
            var kept = new GameObject("kept");
            Paint(kept);
            EngineObject.DontDestroyOnLoad(kept);
        });
        // Building B as an iterator spreads it over frames, so there is a time when it is loading
        // but not yet complete.
        _engine.Scenes.Register("B", 1, _ => { }, _ => Built());
        _engine.Scenes.LoadImmediately("A");
        var world = RenderWorld.Of(_engine);
        var load = SceneManager.LoadSceneAsync("B");
        load.AllowSceneActivation = false;
        var foreseen = new List<MeshRenderer>();
        var off = new List<MeshRenderer>();
        Assert.False(SceneRenderer.CollectUpcoming(world, foreseen)); // not built yet
        for (int i = 0; i < 5; i++) _engine.RunFrame(0.01f);
                // The third argument receives the renderers that would not draw: switched off,
                // under a switched-off parent, or disabled.
                Assert.True(SceneRenderer.CollectUpcoming(world, foreseen, off));
        Assert.Equal(["off", "underOff", "disabled"], off.Select(r => r.Name));
        load.AllowSceneActivation = true;
        _engine.RunFrame(0.01f);
        Assert.False(SceneRenderer.CollectUpcoming(world, new List<MeshRenderer>()));
        Assert.Equal(world.Renderers.Select(r => r.Name), foreseen.Select(r => r.Name));
        // The survivor comes first, then B depth first from each root, though Built paints second,
        // grandchild, child, root.
        Assert.Equal(["kept", "root", "child", "grandchild", "second"], foreseen.Select(r => r.Name));
        // So the batches cut from them while the bar filled are the ones the first frame asks for.
        Assert.Equal(StaticBatches.Signature(world), StaticBatches.Signature(foreseen));

        IEnumerable Built()
        {
            var root = new GameObject("root");
            var child = new GameObject("child", root);
            var second = new GameObject("second");
            Paint(second);
            yield return null;
            Paint(new GameObject("grandchild", child));
            Paint(child);
            Paint(root);
            var off = new GameObject("off", root);
            Paint(off);
            off.SetActive(false);
            // Made after its parent was switched off and never switched off itself, so only the
            // parent's state hides it.
            Paint(new GameObject("underOff", off));
            Paint(new GameObject("disabled", root)).Enabled = false;
        }
    }
}
