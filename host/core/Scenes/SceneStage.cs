using System.Collections;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Host;

/// <summary>
/// A scene built ahead, a step per frame, while an asynchronous load waits behind its loading
/// screen. What the steps make is kept here and nowhere else: not in the object list, not found
/// by name or tag, never brought to life, drawn or stepped, until the load is activated and the
/// objects join the engine in the order they were made, as if built in that frame.
/// </summary>
internal sealed class SceneStage
{
    private readonly IEnumerator _steps;

    public SceneStage(SceneDefinition scene, IEnumerable steps)
    {
        Scene = scene;
        _steps = steps.GetEnumerator();
    }

    public SceneDefinition Scene { get; }
    /// <summary>Objects made by the steps, in creation order.</summary>
    public readonly List<GameObject> Objects = new(1024);
    /// <summary>Components added to them, in the order they were added (their start order).</summary>
    public readonly List<Component> Components = new(2048);
    /// <summary>Destroys asked for while building: they take effect once the scene is in, as in a build at activation.</summary>
    public readonly List<EngineObject> Destroys = new();
    /// <summary>Light, fog and sky set by the steps; the scene's settings once it is in.</summary>
    public SceneLighting? Lighting;
    public bool Built { get; private set; }
    public int StepsRun { get; private set; }

    /// <summary>Lets go of what it held once the objects are in (the load that owns it may be kept by scene code).</summary>
    public void Release()
    {
        Objects.Clear();
        Components.Clear();
        Destroys.Clear();
    }

    /// <summary>Runs the next step; true when the scene is built.</summary>
    public bool RunStep()
    {
        if (Built) return true;
        StepsRun++;
        if (!_steps.MoveNext())
        {
            Built = true;
            (_steps as IDisposable)?.Dispose();
        }
        return Built;
    }
}
