/*
 * Shared base for the demo tests: each test instance gets its own Engine, and time moves only when
 * Frames or Seconds runs it. Build creates an object inactive, lets the caller add and fill its
 * components, then activates it; Spawn and Manager both go through it. Touch hands a contact
 * straight to the engine's dispatcher, so a test needs no overlapping colliders. The singletons
 * and the overlay flag are static and would outlive the engine, so they are reset both before and
 * after a test.
 */
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Narrate;

namespace Narrate.Tests.Demo;

/// <summary>
/// One headless engine per test with 0.01 s frames, objects built with their scene fields set
/// before their creation step (as scene data does), and the statics of the demo cleared.
/// </summary>
public abstract class DemoFixture : IDisposable
{
    protected const float Dt = 0.01f;
    protected readonly Engine Engine;

    protected DemoFixture()
    {
        NarrationManager.instance = null;
        BoxCounter.instance = null;
        Gizmos.OverlayOn = false;
        Engine = new Engine(new EngineOptions { LogToConsole = false });
    }

    public virtual void Dispose()
    {
        NarrationManager.instance = null;
        BoxCounter.instance = null;
        Gizmos.OverlayOn = false;
        Engine.Dispose();
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(Dt);
    }

    /// <summary>
    /// Rounds instead of truncating, so a quotient that lands just under a whole number does not
    /// lose a frame: 1.8 s is 180 frames.
    /// </summary>
    protected void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    protected static GameObject Build(string name, Action<GameObject>? setup = null, Vector3 position = default, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = position;
        setup?.Invoke(go);
        if (active) go.SetActive(true);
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

    protected static NarrationManager Manager()
    {
        NarrationManager? made = null;
        Build("NarrationManager", go =>
        {
            go.AddComponent<AudioSource>();
            made = go.AddComponent<NarrationManager>();
        });
        return made!;
    }

    /// <summary>
    /// One phrase of 100 s outlasts the time these tests simulate, so a started line does not run
    /// out before the asserts.
    /// </summary>
    protected static Narration Line(string text) => new() { phrases = new[] { new Phrase { text = text, duration = 100f } } };

    /// <summary>Delivers a contact to <paramref name="target"/> as the physics step would.</summary>
    protected void Touch(GameObject target, ContactKind kind, GameObject other)
        => Engine.Lifecycle.DispatchContact(target, kind, new Contact(other, null, Vector3.Zero, Vector3.Zero, Vector3.Zero));

    protected static GameObject Tagged(string name, string tag)
    {
        var go = new GameObject(name) { Tag = tag };
        return go;
    }
}
