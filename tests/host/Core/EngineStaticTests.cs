/*
 * Checks static slots whose values belong to an engine rather than to the process. A new engine
 * becomes the current one, and reading or writing Value goes to it, so the static slots below can
 * be shared by tests that each create their own engine. Scene slots are cleared when another scene
 * loads, while engine slots last as long as their engine.
 */
using Gatehouse.Host;

namespace Gatehouse.Host.Tests.Core;

public sealed class EngineStaticTests
{
    private sealed class Marker : Component { }

    private static readonly EngineStatic<Marker?> s_sceneOwned = new(StaticScope.Scene);
    private static readonly EngineStatic<Marker?> s_engineOwned = new(StaticScope.Engine);
    private static readonly EngineStatic<int> s_level = new(StaticScope.Engine, initial: 7);
    private static readonly EngineStatic<bool> s_flag = new(StaticScope.Scene);

    /// <summary>
    /// The holder survives the load of B, so a null in the scene slot can only come from the reset,
    /// not from the component's destruction.
    /// </summary>
    [Theory]
    [InlineData(StaticScope.Scene, false)]
    [InlineData(StaticScope.Engine, true)]
    public void SceneUnload_ResetsOnlySceneValues_AndAPersistentHolderKeepsItsOwn(StaticScope scope, bool kept)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var slot = scope == StaticScope.Scene ? s_sceneOwned : s_engineOwned;
        engine.Scenes.Register("A", 0, _ =>
        {
            var go = new GameObject("Holder");
            EngineObject.DontDestroyOnLoad(go);
            slot.Value = go.AddComponent<Marker>();
            s_flag.Value = true;
            s_level.Value = 3;
        });
        engine.Scenes.Register("B", 1, _ => { });
        engine.Scenes.LoadImmediately("A");
        var held = slot.Value;
        Assert.NotNull(held);
        engine.Scenes.LoadImmediately("B");
        Assert.Equal(kept ? held : null, slot.Value);
        Assert.False(s_flag.Value);
        Assert.Equal(3, s_level.Value);
    }

    /// <summary>
    /// One component is destroyed directly and the other through its object. Both slots are read
    /// after a frame because destruction waits for the frame's end.
    /// </summary>
    [Fact]
    public void DestroyingTheHeldComponentOrItsObject_ClearsTheValue()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var a = new GameObject("A").AddComponent<Marker>();
        var b = new GameObject("B").AddComponent<Marker>();
        s_engineOwned.Value = a;
        s_sceneOwned.Value = b;
        EngineObject.Destroy(a);
        EngineObject.Destroy(b.GameObject);
        engine.RunFrame(0.02f);
        Assert.Null(s_engineOwned.Value);
        Assert.Null(s_sceneOwned.Value);
    }

    /// <summary>
    /// The first engine holds 1; the second starts at 7 and is set to 2. Get reads an engine that
    /// is not current. With both disposed, reads fall back to 7, and writing anything else throws.
    /// </summary>
    [Fact]
    public void TwoEngines_KeepTheirOwnValues_AndNoEngineReadsTheInitial()
    {
        var first = new Engine(new EngineOptions { LogToConsole = false });
        s_level.Value = 1;
        var second = new Engine(new EngineOptions { LogToConsole = false });
        Assert.Equal(7, s_level.Value);
        s_level.Value = 2;
        first.MakeCurrent();
        Assert.Equal(1, s_level.Value);
        Assert.Equal(2, s_level.Get(second));
        first.Dispose();
        second.Dispose();
        Assert.False(Engine.HasCurrent);
        Assert.Equal(7, s_level.Value);
        s_level.Value = 7; // resetting with no engine is harmless
        Assert.Throws<InvalidOperationException>(() => s_level.Value = 4);
    }
}
