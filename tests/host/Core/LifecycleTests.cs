/*
 * Checks the order in which the engine calls component methods, and how routines, delayed calls,
 * contacts and scene loads treat disabled, inactive and destroyed objects. Recorder appends each
 * callback to one static list, and the tests compare that list with the expected sequence. The
 * list outlives each test, so the LifecycleTests constructor empties it. Each test has its own
 * engine and moves it forward only by calling Frame.
 */
using System.Collections;
using Gatehouse.Host;

namespace Gatehouse.Host.Tests.Core;

public sealed class Recorder : Component
{
    public static readonly List<string> Calls = new();
    /// <summary>
    /// Awake and OnEnable run inside AddComponent on an active object, so an Id set afterwards
    /// shows only in later calls.
    /// </summary>
    public string Id = "r";
    protected override void Awake() => Calls.Add($"{Id}.Awake");
    protected override void OnEnable() => Calls.Add($"{Id}.OnEnable");
    protected override void Start() => Calls.Add($"{Id}.Start");
    protected override void Update() => Calls.Add($"{Id}.Update");
    protected override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
    protected override void OnDisable() => Calls.Add($"{Id}.OnDisable");
    protected override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    /// <summary>
    /// Reached by its name through Invoke, so renaming it breaks the delayed call test.
    /// </summary>
    public void Ping() => Calls.Add($"{Id}.Ping");
    protected override void OnTriggerEnter(Contact c) => Calls.Add($"{Id}.Trigger:{c.OtherTag}");
}

public sealed class LifecycleTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public LifecycleTests() => Recorder.Calls.Clear();
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Each frame is a sixtieth of a second, the figure the delayed call test counts with.
    /// </summary>
    private void Frame(int n = 1) { for (int i = 0; i < n; i++) _engine.RunFrame(1 / 60f); }

    [Fact]
    public void Steps_RunInDocumentedOrder_AndDestroyWaitsForEndOfFrame()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Calls);
        Frame();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, Recorder.Calls);
        Recorder.Calls.Clear();
        // Only marks the object: it still gets Update and LateUpdate in the next frame, and is
        // disabled and destroyed after them.
        EngineObject.Destroy(go);
        Assert.True(r.IsAlive);
        Frame();
        Assert.Equal(new[] { "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, Recorder.Calls);
        Assert.False(r.IsAlive);
        // Uses the component's conversion to bool, which must turn false once it is destroyed.
        Assert.False(r);
    }

    [Fact]
    public void ComponentOnInactiveObject_IsCreatedAtFirstActivation()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        Frame();
        Assert.Empty(Recorder.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Calls);
    }

    /// <summary>
    /// Never ends by itself. It adds a number before each yield, so the list shows how many times
    /// it was resumed.
    /// </summary>
    private IEnumerator Counter(List<int> sink)
    {
        for (int i = 0; ; i++) { sink.Add(i); yield return null; }
    }

    /// <summary>
    /// StartCoroutine runs to the first yield at once, giving 0. The frame with the component
    /// disabled adds 1, and deactivating the object ends the routine before a 2.
    /// </summary>
    [Fact]
    public void Routines_RunAtOnce_SurviveDisable_EndOnDeactivate()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        var seen = new List<int>();
        r.StartCoroutine(Counter(seen));
        Assert.Equal(new[] { 0 }, seen);
        r.Enabled = false;
        Frame();
        Assert.Equal(new[] { 0, 1 }, seen);
        go.SetActive(false);
        Frame();
        Assert.Equal(new[] { 0, 1 }, seen);
    }

    /// <summary>
    /// Half a second is 30 frames. The 60 paused frames must not count; after 29 more (0.483 s)
    /// nothing has fired, and after 31 (0.517 s) it has. Stepping over frame 30 keeps float
    /// rounding from deciding the result.
    /// </summary>
    [Fact]
    public void DelayedCall_FiresAfterScaledSeconds_EvenWhenDeactivated_NotWhilePaused()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Invoke("Ping", 0.5f);
        go.SetActive(false);
        _engine.Time.TimeScale = 0;
        Frame(60);
        Assert.DoesNotContain("r.Ping", Recorder.Calls);
        _engine.Time.TimeScale = 1;
        Frame(29);
        Assert.DoesNotContain("r.Ping", Recorder.Calls);
        Frame(2);
        Assert.Contains("r.Ping", Recorder.Calls);
    }

    [Fact]
    public void DelayedCall_WithUnknownName_FailsAtOnceNamingTypeAndMethod()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        // The misspelt name must throw from Invoke itself, not a second later when the call would
        // be due.
        var ex = Assert.Throws<MissingMethodException>(() => r.Invoke("Pnig", 1));
        Assert.Contains("Recorder", ex.Message);
        Assert.Contains("Pnig", ex.Message);
    }

    [Fact]
    public void Contacts_ReachDisabledComponents_NotInactiveObjects()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        var other = new GameObject("b") { Tag = "Player" };
        r.Enabled = false;
        _engine.Lifecycle.DispatchContact(go, ContactKind.TriggerEnter, new Contact(other, null, default, default, default));
        go.SetActive(false);
        _engine.Lifecycle.DispatchContact(go, ContactKind.TriggerEnter, new Contact(other, null, default, default, default));
        // Counts only entries equal to this text, so Awake and the others do not matter. Two
        // contacts were sent, and one entry shows that the inactive object missed the second.
        Assert.Single(Recorder.Calls, "r.Trigger:Player");
    }

    [Fact]
    public void SceneLoad_DestroysSceneObjects_KeepsPersistentOnes()
    {
        _engine.Scenes.Register("One", 0, _ => { new GameObject("keep").AddComponent<Recorder>().Id = "k"; new GameObject("drop").AddComponent<Recorder>().Id = "d"; });
        _engine.Scenes.Register("Two", 1, _ => new GameObject("two"));
        _engine.Scenes.LoadImmediately("One");
        // Done after scene One is built and before Two is asked for; this alone separates "keep"
        // from "drop".
        EngineObject.DontDestroyOnLoad(GameObject.Find("keep")!);
        Frame();
        SceneManager.LoadScene("Two");
        // The test lets a frame run before it looks for the results of LoadScene, unlike with
        // LoadImmediately above.
        Frame();
        Assert.NotNull(GameObject.Find("keep"));
        Assert.Null(GameObject.Find("drop"));
        Assert.NotNull(GameObject.Find("two"));
        Assert.Contains("d.OnDestroy", Recorder.Calls);
        Assert.DoesNotContain("k.OnDestroy", Recorder.Calls);
        Assert.Equal("Two", SceneManager.ActiveSceneName);
    }
}
