namespace Gatehouse.Host.Rendering;

/// <summary>
/// What the renderer sees of the running engine: the enabled renderers, cameras and lights on
/// active objects (they register themselves when enabled), and the scene's light, fog and sky
/// settings, which go back to their defaults when a scene is unloaded. Headless runs keep it too,
/// so cameras and materials behave the same with no window.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly List<Camera> _cameras = new(4);
    private readonly List<Light> _lights = new(2);

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public SceneLighting Settings { get; private set; } = new();

    /// <summary>The engine's render world, added on first use.</summary>
    public static RenderWorld Of(Engine engine) => engine.GetSystem<RenderWorld>() ?? engine.AddSystem(new RenderWorld());

    /// <summary>Bumped whenever a renderer joins or leaves, so batches know to look again.</summary>
    public int RendererSetVersion { get; private set; }

    internal void Add(MeshRenderer r) { _renderers.Add(r); RendererSetVersion++; }
    internal void Remove(MeshRenderer r) { if (_renderers.Remove(r)) RendererSetVersion++; }
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);

    /// <summary>
    /// Cameras in drawing order. The full-screen camera of highest depth that clears the view (the
    /// later enabled on a tie) draws the scene first; full-screen cameras below it would be covered
    /// and are left out; full-screen cameras above it that clear only depth draw over it, by depth;
    /// then cameras with a smaller viewport draw on top, by depth, then in the order they were
    /// enabled (a minimap corner).
    /// </summary>
    public void CollectDrawOrder(List<Camera> sink)
    {
        sink.Clear();
        var main = MainView;
        if (main is not null)
        {
            sink.Add(main);
            foreach (var c in _cameras)
                if (c != main && c.CoversScreen && c.ClearFlags == CameraClearFlags.DepthOnly && c.Depth > main.Depth) sink.Add(c);
            SortByDepth(sink, 1);
        }
        int start = sink.Count;
        foreach (var c in _cameras)
            if (!c.CoversScreen) sink.Add(c);
        SortByDepth(sink, start);
    }

    // Insertion sort keeps equal depths in enabling order; there are only a few cameras.
    private static void SortByDepth(List<Camera> list, int start)
    {
        for (int i = start + 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= start && list[j].Depth > c.Depth) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    /// <summary>The camera that draws the scene over the whole window now, or null when none is enabled.</summary>
    public Camera? MainView => MainViewOf(_cameras);

    /// <summary>The camera of these, in enabling order, that would draw the scene over the whole window.</summary>
    internal static Camera? MainViewOf(List<Camera> cameras)
    {
        Camera? main = null, depthOnly = null;
        foreach (var c in cameras)
        {
            if (!c.CoversScreen) continue;
            if (c.ClearFlags == CameraClearFlags.DepthOnly) { if (depthOnly is null || c.Depth >= depthOnly.Depth) depthOnly = c; }
            else if (main is null || c.Depth >= main.Depth) main = c;
        }
        return main ?? depthOnly;
    }

    /// <summary>The first enabled directional light, or null (the settings' default sun then lights the scene).</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in _lights) if (l.Type == LightType.Directional) return l;
            return null;
        }
    }

    /// <summary>Direction the sunlight travels, normalised.</summary>
    public Vector3 SunDirection => Sun is { } s ? Vector3.Normalize(s.Transform.Forward) : Vector3.Normalize(Settings.DefaultSunDirection);

    private readonly Queue<string> _captures = new();

    /// <summary>True while a window draws this engine's frames (set by the window backend).</summary>
    public bool HasDisplay { get; set; }

    /// <summary>Wall-clock length of the previous whole frame (update, drawing, present) in ms; 0 with no window.</summary>
    public float LastFrameMilliseconds { get; set; }

    /// <summary>Fraction of the window's size the 3D view is drawn at (1 with no window).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Queues a screenshot of the next drawn frame; refused (false, one warning) when no window draws.</summary>
    public bool RequestCapture(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("a screenshot needs a file path", nameof(path));
        if (!HasDisplay)
        {
            Engine.Log.Warning($"screenshot \"{path}\" skipped: no window is drawing");
            return false;
        }
        _captures.Enqueue(path);
        return true;
    }

    /// <summary>The next pending screenshot path (the backend takes them after drawing).</summary>
    public bool TryTakeCapture(out string path) => _captures.TryDequeue(out path!);

    /// <summary>The scene built ahead behind a loading screen, while it waits for activation (null otherwise): a key for <see cref="CollectUpcoming"/>.</summary>
    internal object? Upcoming => Engine.Scenes.Upcoming;

    /// <summary>
    /// The renderers there will be once the scene built ahead comes in, in the order they will
    /// join: those kept across the load, then the new scene's enabled ones on active objects, in
    /// the order its objects come to life (a step that switches something on or off as it wakes is
    /// not foreseen). For a window to upload and cut what the first frame will draw while the
    /// loading screen is up. <paramref name="switchedOff"/>, if given, gets the scene's other
    /// renderers (on objects switched off, or disabled), which may come on as it plays. False, with
    /// nothing collected, when no such scene waits.
    /// </summary>
    internal bool CollectUpcoming(List<MeshRenderer> sink, List<MeshRenderer>? switchedOff = null)
    {
        sink.Clear();
        switchedOff?.Clear();
        if (Engine.Scenes.Upcoming is not { } stage) return false;
        if (switchedOff is not null)
            foreach (var c in stage.Components)
                if (c is MeshRenderer r) switchedOff.Add(r);
        foreach (var r in _renderers)
            if (r.Transform.Root.GameObject.Persistent) sink.Add(r);
        foreach (var go in stage.Objects)
        {
            var parent = go.Transform.Parent;
            if (parent is not null && parent.GameObject.Stage == stage) continue; // reached from its root
            if (parent is null || parent.GameObject.ActiveInHierarchy) Walk(go, sink);
        }
        if (switchedOff is not null)
        {
            var on = new HashSet<MeshRenderer>(sink, ReferenceEqualityComparer.Instance);
            switchedOff.RemoveAll(on.Contains);
        }
        return true;

        static void Walk(GameObject go, List<MeshRenderer> sink)
        {
            if (!go.ActiveSelf) return;
            var list = go.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is MeshRenderer { Enabled: true, IsAlive: true } r) sink.Add(r);
            var children = go.Transform.Children;
            for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, sink);
        }
    }

    /// <summary>The enabled components of type <typeparamref name="T"/> on active objects of the scene built ahead, in creation order (none while no such scene waits).</summary>
    internal void CollectUpcoming<T>(List<T> sink) where T : Component
    {
        sink.Clear();
        if (Engine.Scenes.Upcoming is not { } stage) return;
        foreach (var c in stage.Components)
            if (c is T { Enabled: true, IsAlive: true } t && c.GameObject.ActiveInHierarchy) sink.Add(t);
    }

    /// <summary>The sun the scene built ahead will be lit by (its first directional light), or null for the settings' default.</summary>
    internal Light? UpcomingSun
    {
        get
        {
            if (Engine.Scenes.Upcoming is not { } stage) return null;
            foreach (var c in stage.Components)
                if (c is Light { Enabled: true, IsAlive: true, Type: LightType.Directional } l && l.GameObject.ActiveInHierarchy) return l;
            return null;
        }
    }

    /// <summary>The light, fog and sky the scene built ahead will have once it comes in (defaults while none waits).</summary>
    internal SceneLighting UpcomingLighting => Engine.Scenes.Upcoming is { } stage ? stage.Lighting ??= new SceneLighting() : new SceneLighting();

    /// <summary>The settings scene code reads and writes now: those of the scene being built ahead while one is.</summary>
    internal SceneLighting SettingsForCode
    {
        get
        {
            if (Engine.Lifecycle.Stage is { } stage) return stage.Lighting ??= new SceneLighting();
            return Settings;
        }
    }

    protected internal override void SceneUnloaded() => Settings = Engine.Scenes.Committing?.Lighting ?? new SceneLighting();
}
