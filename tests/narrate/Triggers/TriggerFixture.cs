using Gatehouse.Host;
using Narrate;

namespace Narrate.Tests.Triggers;

/// <summary>
/// One headless engine per test, a helper to build objects with their scene-set fields filled in
/// before their creation step (as scene data would), and a manager whose queue shows the requests.
/// Frames are 0.01 s: delays, countdowns and the 0.33 s proximity samples land on whole frames.
/// </summary>
public abstract class TriggerFixture : IDisposable
{
    protected const float Dt = 0.01f;
    protected readonly Engine Engine;

    protected TriggerFixture()
    {
        NarrationManager.instance = null; // a static from an earlier engine must not leak in
        Engine = new Engine(new EngineOptions { LogToConsole = false });
    }

    public void Dispose()
    {
        NarrationManager.instance = null;
        Engine.Dispose();
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(Dt);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; returns how many it took, or -1.</summary>
    protected int FramesUntil(Func<bool> done, int limit = 2000)
    {
        for (int i = 1; i <= limit; i++)
        {
            Engine.RunFrame(Dt);
            if (done()) return i;
        }
        return -1;
    }

    /// <summary>Makes an object, lets <paramref name="setup"/> add and fill its components, then brings it to life.</summary>
    protected static GameObject Build(string name, Action<GameObject> setup, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = position;
        setup(go);
        go.SetActive(true);
        return go;
    }

    protected static T Spawn<T>(string name, Action<T>? setup = null, Vector3 position = default) where T : Component, new()
    {
        T? made = null;
        Build(name, go =>
        {
            made = go.AddComponent<T>();
            setup?.Invoke(made);
        }, position);
        return made!;
    }

    /// <summary>A component on an inactive object, not yet created: scene data that comes to life later.</summary>
    protected static T Dormant<T>(string name, Action<T>? setup = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var made = go.AddComponent<T>();
        setup?.Invoke(made);
        return made;
    }

    protected static NarrationManager Manager(int queueLength = 5)
    {
        NarrationManager? made = null;
        Build("NarrationManager", go =>
        {
            go.AddComponent<AudioSource>();
            made = go.AddComponent<NarrationManager>();
            made.queueLength = queueLength;
        });
        return made!;
    }

    /// <summary>A narration of one long line, so an accepted request stays visible in the queue.</summary>
    protected static Narration Line(string text = "line", Narration.BusyBehavior behavior = Narration.BusyBehavior.Queue)
        => new() { busyBehavior = behavior, phrases = new[] { new Phrase { text = text, duration = 100f } } };

    protected int LogCount(string fragment) => Engine.Log.Count(fragment);

    protected bool Logged(LogLevel level, string text)
    {
        foreach (var l in Engine.Log.Lines)
            if (l.Level == level && l.Text == text) return true;
        return false;
    }

    /// <summary>Writes "disable" and "destroy" to <paramref name="sink"/> as the trigger raises them.</summary>
    protected static void Listen(NarrationTrigger t, List<string> sink)
    {
        t.DisableEvent += (s, e) => sink.Add("disable");
        t.DestroyEvent += (s, e) => sink.Add("destroy");
    }
}

/// <summary>A trigger kind that only records its re-arming step.</summary>
public sealed class ReArmProbe : NarrationTrigger
{
    public readonly List<float> ReArmedAt = new();
    public override void Reset() => ReArmedAt.Add(Time.Now);
}
