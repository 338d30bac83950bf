namespace Gatehouse.Host;

/// <summary>
/// A registered scene: its name, build index and the scene-data code that builds it. A scene may
/// also give its build as <see cref="Steps"/>, a sequence that builds a part at each step; an
/// asynchronous load then runs one step a frame while it waits for activation.
/// </summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<SceneContext> Build)
{
    public Func<SceneContext, System.Collections.IEnumerable>? Steps { get; init; }
}

/// <summary>What a scene builder receives: the scene being built and the engine.</summary>
public sealed class SceneContext
{
    internal SceneContext(Engine engine, SceneDefinition scene) { Engine = engine; Scene = scene; }
    public Engine Engine { get; }
    public SceneDefinition Scene { get; }
}

/// <summary>
/// An asynchronous scene load: progress stops at 0.9 until activation is allowed. Meanwhile the
/// scene is built ahead, a step a frame, out of sight (see <see cref="SceneStage"/>); activation
/// then swaps the scenes and brings the new one to life in one frame.
/// </summary>
public sealed class AsyncLoad
{
    internal AsyncLoad(SceneDefinition scene) { Scene = scene; }
    public SceneDefinition Scene { get; }
    /// <summary>0..1; 0.9 means ready and waiting for <see cref="AllowSceneActivation"/>.</summary>
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    internal int FramesLoading;
    internal SceneStage? Stage;
}

/// <summary>
/// Scene registry and loading. A load takes effect at the end of the frame: the scene's objects
/// are destroyed (with their disable and destroy steps), their routines and delayed calls
/// dropped, persistent objects kept, then the new scene is built and brought to life.
/// </summary>
public sealed class SceneManagerCore
{
    /// <summary>Frames an asynchronous load spends before it reports ready (0.9).</summary>
    public const int AsyncReadyFrames = 3;

    private readonly Engine _engine;
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, SceneDefinition> _byIndex = new();
    private readonly List<GameObject> _built = new(1024);
    private SceneDefinition? _pending;
    private AsyncLoad? _async;

    internal SceneManagerCore(Engine engine) => _engine = engine;

    public SceneDefinition? Active { get; private set; }
    public string ActiveName => Active?.Name ?? "";
    public IEnumerable<SceneDefinition> Registered => _byIndex.Values;
    /// <summary>Number of scene loads completed (a reload counts).</summary>
    public int LoadCount { get; private set; }
    public event Action<SceneDefinition>? Loaded;
    /// <summary>An asynchronous load has begun: the scene will be built when its activation is allowed.</summary>
    public event Action<SceneDefinition>? LoadStarted;

    /// <param name="steps">
    /// The same build in parts (each step of the sequence builds one), for a scene loaded behind a
    /// loading screen; it must build nothing until it is walked.
    /// </param>
    public void Register(string name, int buildIndex, Action<SceneContext> build, Func<SceneContext, System.Collections.IEnumerable>? steps = null)
    {
        if (_byName.ContainsKey(name)) throw new InvalidOperationException($"scene \"{name}\" is registered twice");
        if (_byIndex.ContainsKey(buildIndex)) throw new InvalidOperationException($"build index {buildIndex} is registered twice");
        var def = new SceneDefinition(name, buildIndex, build) { Steps = steps };
        _byName[name] = def;
        _byIndex[buildIndex] = def;
    }

    public bool Exists(string name) => _byName.ContainsKey(name);
    public SceneDefinition Get(string name) => _byName.TryGetValue(name, out var d) ? d : throw new ArgumentException($"no scene named \"{name}\"");
    public SceneDefinition Get(int buildIndex) => _byIndex.TryGetValue(buildIndex, out var d) ? d : throw new ArgumentException($"no scene with build index {buildIndex}");

    /// <summary>Switches to the scene at the end of the frame.</summary>
    public void Load(string name) => _pending = Get(name);
    public void Load(int buildIndex) => _pending = Get(buildIndex);

    public AsyncLoad LoadAsync(string name) => BeginAsync(Get(name));
    public AsyncLoad LoadAsync(int buildIndex) => BeginAsync(Get(buildIndex));

    private AsyncLoad BeginAsync(SceneDefinition def)
    {
        var load = _async = new AsyncLoad(def);
        var context = new SceneContext(_engine, def);
        load.Stage = new SceneStage(def, def.Steps?.Invoke(context) ?? WholeBuild(def, context));
        LoadStarted?.Invoke(def);
        return load;
    }

    private static System.Collections.IEnumerable WholeBuild(SceneDefinition def, SceneContext context)
    {
        def.Build(context);
        yield break;
    }

    /// <summary>
    /// While this answers true, a scene being built ahead takes no step (its load waits below 0.9):
    /// a window that warms the same code up on a spare core lets that finish first.
    /// </summary>
    public Func<bool>? StepsWait { get; set; }

    /// <summary>True while a step of a scene being built ahead runs: what it makes is not part of the running scene yet.</summary>
    public bool BuildingAhead => _engine.Lifecycle.Stage is not null;

    /// <summary>The scene built ahead and waiting for its activation, or null (none, or not built yet).</summary>
    internal SceneStage? Upcoming => _async is { IsDone: false, Stage: { Built: true } s } ? s : null;

    /// <summary>The stage whose objects are joining the engine in this frame's scene switch (its lighting becomes the scene's).</summary>
    internal SceneStage? Committing { get; private set; }

    /// <summary>Builds the scene now (start-up and tests); the usual way is <see cref="Load(string)"/>.</summary>
    public void LoadImmediately(string name) => Switch(Get(name));
    public void LoadImmediately(int buildIndex) => Switch(Get(buildIndex));

    internal void ApplyPending()
    {
        if (_async is { } a && !a.IsDone)
        {
            a.FramesLoading++;
            var stage = a.Stage!;
            bool wasBuilt = stage.Built;
            bool built = wasBuilt || (StepsWait?.Invoke() != true && RunStep(stage));
            // What the build threw away is collected while the bar still fills: left, the collection
            // came due in the new scene's first frames.
            if (built && !wasBuilt) GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            int f = a.FramesLoading;
            if (built && f >= AsyncReadyFrames) a.Progress = 0.9f;
            else a.Progress = Math.Min(0.9f * f / AsyncReadyFrames, 0.9f * f / (f + 1));
            if (a.Progress >= 0.9f && a.AllowSceneActivation)
            {
                _async = null;
                _pending = null;
                Switch(a.Scene, stage);
                a.Progress = 1f;
                a.IsDone = true;
                return;
            }
        }
        if (_pending is { } p)
        {
            _pending = null;
            Switch(p);
        }
    }

    private bool RunStep(SceneStage stage)
    {
        var lc = _engine.Lifecycle;
        lc.Stage = stage;
        lc.Building = true;
        try { return stage.RunStep(); }
        finally
        {
            lc.Building = false;
            lc.Stage = null;
        }
    }

    private void Switch(SceneDefinition def, SceneStage? staged = null)
    {
        _engine.Lifecycle.DropQueuedPrepares();
        _engine.Lifecycle.DestroySceneObjects();
        _engine.Scheduler.DropDead();
        Committing = staged;
        try { _engine.RaiseSceneUnloaded(); }
        finally { Committing = null; }
        Active = def;
        if (staged is null) Build(def); else BringIn(staged);
        LoadCount++;
        _engine.RaiseSceneLoaded();
        Loaded?.Invoke(def);
    }

    private void Build(SceneDefinition def)
    {
        var lc = _engine.Lifecycle;
        int before = lc.Objects.Count;
        lc.Building = true;
        try { def.Build(new SceneContext(_engine, def)); }
        finally { lc.Building = false; }
        _built.Clear();
        for (int i = before; i < lc.Objects.Count; i++) _built.Add(lc.Objects[i]);
        Awaken();
    }

    private void BringIn(SceneStage stage)
    {
        _built.Clear();
        _engine.Lifecycle.Commit(stage, _built);
        stage.Release();
        Awaken();
    }

    private void Awaken()
    {
        var lc = _engine.Lifecycle;
        lc.BringToLife(_built);
        // What is switched off prepares in the next frames: all at once it held the frame that lets a mission in by some 2 ms.
        lc.QueuePrepare(_built);
        _built.Clear();
    }
}

/// <summary>Static view of scene loading for component code.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => Engine.Current.Scenes.Load(name);
    public static void LoadScene(int buildIndex) => Engine.Current.Scenes.Load(buildIndex);
    public static AsyncLoad LoadSceneAsync(string name) => Engine.Current.Scenes.LoadAsync(name);
    public static AsyncLoad LoadSceneAsync(int buildIndex) => Engine.Current.Scenes.LoadAsync(buildIndex);
    public static string ActiveSceneName => Engine.Current.Scenes.ActiveName;
    /// <summary>True while scene code runs as part of a scene built ahead behind a loading screen.</summary>
    public static bool BuildingAhead => Engine.Current.Scenes.BuildingAhead;
}
