using System.Collections;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Autoplay;

/// <summary>
/// The hands of an autoplay driver: clicks widgets by name through the pointer of the virtual
/// device (the same hit testing a person's clicks get) and waits for what a person would wait
/// for. Each helper is a routine of frames: the driver yields it and ticks once per frame.
/// </summary>
public sealed class AutoplayPlayer(Engine engine)
{
    public Engine Engine { get; } = engine;

    public static GameObject? Active(string name) => GameObject.Find(name);

    public bool IsActive(string name) => GameObject.Find(name) is not null;

    /// <summary>Presses and releases the pointer on the widget's centre, one frame each. Fails with the reason when it cannot be clicked.</summary>
    public IEnumerator Click(string name, Action<string> fail)
    {
        var go = GameObject.Find(name);
        var rt = go?.GetComponent<RectTransform>();
        var ui = UiSystem.Ensure(Engine);
        if (rt is null) { fail($"there is no active widget named {name}"); yield break; }
        if (!ui.TryGetClickPoint(rt, out var point, out var why)) { fail($"{name} cannot be clicked: {why}"); yield break; }
        Engine.Input.Virtual.PointerDown(point);
        yield return null;
        Engine.Input.Virtual.PointerUp(point);
        yield return null;
    }

    /// <summary>Waits until the named object is active, for at most <paramref name="seconds"/> of unscaled time.</summary>
    public IEnumerator WaitActive(string name, float seconds, Action<string> fail)
    {
        float end = Engine.Time.UnscaledTime + seconds;
        while (!IsActive(name))
        {
            if (Engine.Time.UnscaledTime > end) { fail($"{name} did not appear within {seconds:0.#} s"); yield break; }
            yield return null;
        }
    }

    public IEnumerator WaitScene(string scene, float seconds, Action<string> fail)
    {
        float end = Engine.Time.UnscaledTime + seconds;
        while (Engine.Scenes.ActiveName != scene)
        {
            if (Engine.Time.UnscaledTime > end) { fail($"scene {scene} did not load within {seconds:0.#} s"); yield break; }
            yield return null;
        }
    }

    public IEnumerator WaitSeconds(float seconds)
    {
        float end = Engine.Time.UnscaledTime + seconds;
        while (Engine.Time.UnscaledTime < end) yield return null;
    }
}
