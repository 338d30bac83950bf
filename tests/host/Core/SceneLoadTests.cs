/*
 * Checks what happens to components and objects around a scene load, and when objects are
 * destroyed or copied. Scenes are registered as small builders, then loaded at once or
 * asynchronously, and frames are run by hand to move time on. Small component types record what
 * they are called with in lists or fields for the tests to read. Two of those lists are static, so
 * the tests using them clear them first.
 */
using Gatehouse.Host;

namespace Gatehouse.Host.Tests.Core;

public sealed class SceneLoadTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    [ExecutionOrder(-100)]
    public sealed class Early : Component
    {
        public static readonly List<string> Order = new();
        protected override void Start() => Order.Add("early");
    }

    public sealed class Late : Component
    {
        protected override void Start() => Early.Order.Add("late");
    }

    [Fact]
    public void ExecutionOrder_DecidesStartOrder_WithinAScene()
    {
        Early.Order.Clear();
        // The late component is made first, so creation order alone would give "late", "early" and
        // fail the test.
        _engine.Scenes.Register("S", 0, _ => { new GameObject("l").AddComponent<Late>(); new GameObject("e").AddComponent<Early>(); });
        _engine.Scenes.LoadImmediately("S");
        _engine.RunFrame(0.01f);
        Assert.Equal(new[] { "early", "late" }, Early.Order);
    }

    [Fact]
    public void AsyncLoad_StopsAtNinetyPercent_UntilActivationIsAllowed()
    {
        _engine.Scenes.Register("A", 0, _ => new GameObject("a"));
        _engine.Scenes.Register("B", 1, _ => new GameObject("b"));
        _engine.Scenes.LoadImmediately("A");
        var started = new List<string>();
        // Notes the active scene at the moment of the event, which shows that the event comes
        // before the switch.
        _engine.Scenes.LoadStarted += s => started.Add($"{s.Name} while {SceneManager.ActiveSceneName}");
        var op = SceneManager.LoadSceneAsync("B");
        op.AllowSceneActivation = false;
        // Told at once, while the old scene still runs: a window can prepare for the new one.
        Assert.Equal(["B while A"], started);
        // Many more frames than the load needs, so only the withheld permission can be what keeps
        // it from finishing.
        for (int i = 0; i < 30; i++) _engine.RunFrame(0.01f);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", SceneManager.ActiveSceneName);
        op.AllowSceneActivation = true;
        _engine.RunFrame(0.01f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("b"));
        Assert.Null(GameObject.Find("a"));
        // Activation must not raise LoadStarted a second time.
        Assert.Single(started);
    }

    public sealed class Looper : Component
    {
        /// <summary>
        /// Grows by 1 for each turn of the routine and by 1000 for the delayed call, so one number
        /// tells which of the two ran.
        /// </summary>
        public int Ticks;
        protected override void Start() { StartCoroutine(Loop()); Invoke("Ping", 1); }
        private System.Collections.IEnumerator Loop() { while (true) { Ticks++; yield return null; } }
        public void Ping() => Ticks += 1000;
    }

    [Fact]
    public void SceneLoad_DropsTheScenesRoutinesAndDelayedCalls_PersistentOnesGoOn()
    {
        Looper? scoped = null, kept = null;
        _engine.Scenes.Register("A", 0, _ => { scoped = new GameObject("s").AddComponent<Looper>(); kept = new GameObject("k").AddComponent<Looper>(); });
        _engine.Scenes.Register("B", 1, _ => { });
        _engine.Scenes.LoadImmediately("A");
        // Has to be called while scene A is still active, before the load that would remove the
        // object with its scene.
        EngineObject.DontDestroyOnLoad(kept!.GameObject);
        _engine.RunFrame(0.01f);
        SceneManager.LoadScene("B");
        _engine.RunFrame(0.01f);
        int before = scoped!.Ticks;
        // 150 frames of 0.01 s make 1.5 s, past the one second delay of Ping. A call left over
        // from the old scene would add 1000 to scoped.Ticks.
        for (int i = 0; i < 150; i++) _engine.RunFrame(0.01f);
        Assert.Equal(before, scoped.Ticks);
        // The routine alone adds only about 150 in this time, so passing 1000 takes both the
        // delayed call and the routine.
        Assert.True(kept.Ticks > 1000);
        // The kept object's call has fired and the other was dropped with its scene, so nothing
        // may be left waiting.
        Assert.Equal(0, _engine.Scheduler.PendingCallCount);
    }

    public sealed class SelfDestroyer : Component
    {
        public static readonly List<string> Steps = new();
        /// <summary>
        /// Asks for destruction in the middle of creation. The object still gets its OnEnable, and
        /// the matching OnDisable and OnDestroy follow at the end of the frame.
        /// </summary>
        protected override void Awake() { Steps.Add("Awake"); Destroy(GameObject); }
        protected override void OnEnable() => Steps.Add("OnEnable");
        protected override void OnDisable() => Steps.Add("OnDisable");
        protected override void OnDestroy() => Steps.Add("OnDestroy");
    }

    [Fact]
    public void DestroyDuringCreation_RemovesTheObjectAtTheEndOfTheFrame()
    {
        SelfDestroyer.Steps.Clear();
        var go = new GameObject("twice");
        go.AddComponent<SelfDestroyer>();
        // Still found although its destruction may already have been asked for, because removal
        // waits for the end of the frame.
        Assert.NotNull(GameObject.Find("twice"));
        _engine.RunFrame(0.01f);
        Assert.Null(GameObject.Find("twice"));
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnDestroy" }, SelfDestroyer.Steps);
    }

    [Fact]
    public void Instantiate_CopiesFieldsAndRedirectsInnerReferences()
    {
        var template = new GameObject("T") { Tag = "Player" };
        var child = new GameObject("C", template);
        var r = template.AddComponent<Holder>();
        r.Target = child; r.Outside = template; r.Value = 5;
        // Replaces the reference set just above with an object outside the template's tree. The
        // copy must keep pointing to this same object, whereas Target lies inside the tree and
        // must lead to the copy's own child.
        r.Outside = new GameObject("outside");
        var copy = GameObject.Instantiate(template, new Vector3(1, 2, 3));
        var rc = copy.GetComponent<Holder>()!;
        Assert.Equal(5, rc.Value);
        Assert.Equal("Player", copy.Tag);
        Assert.Same(copy.Transform.GetChild(0).GameObject, rc.Target);
        Assert.Same(r.Outside, rc.Outside);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.True(rc.Awoken);
    }

    public sealed class Holder : Component
    {
        public GameObject? Target;
        public GameObject? Outside;
        public int Value;
        public bool Awoken;
        protected override void Awake() => Awoken = true;
    }
}
