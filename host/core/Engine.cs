namespace Gatehouse.Host;

public sealed record EngineOptions
{
    /// <summary>Folder of settings.json and gatehouse.log; null keeps both in memory (tests).</summary>
    public string? DataDir { get; init; }
    public bool Headless { get; init; } = true;
    /// <summary>Seed of the game's one random source.</summary>
    public int Seed { get; init; } = 1;
    public bool LogToConsole { get; init; } = true;
}

/// <summary>
/// The host: owns the clock, the objects and their lifecycle, routines and delayed calls, scenes,
/// stored settings, input, the log, the random source and the engine systems (physics, audio,
/// animation and the rest register themselves). One engine is current in a flow of control at a time.
///
/// One frame (<see cref="RunFrame"/>), in order:
/// 1. clock advance, input edges, systems' frame start;
/// 2. pending Start steps (execution order);
/// 3. fixed physics steps of 0.02 s of scaled time, as many as the accumulated time needs (capped):
///    FixedUpdate of components, then each system's fixed step (physics simulates and reports contacts);
/// 4. Update of components, then systems' update (tweens, path movers, animators);
/// 5. routine resumption (next frame, seconds, routine ends, conditions);
/// 6. due delayed calls;
/// 7. LateUpdate of components, then systems' late update (follow components, cameras);
/// 8. end-of-frame routine waits;
/// 9. end-of-frame destruction (disable then destroy);
/// 10. settings flush; 11. a pending scene switch; 12. some of a new scene's switched-off objects prepare (from the frame after it came in);
/// 13. systems' frame end.
/// </summary>
public sealed class Engine : IDisposable
{
    // Current per flow of control rather than per thread: test runners resume a test on any of
    // their threads, and one engine must never answer for another running beside it.
    private static readonly AsyncLocal<Engine?> s_current = new();
    private readonly List<EngineSystem> _systems = new();
    // Frame loops walk this copy, so a system added during a step joins at the next frame.
    private EngineSystem[] _stepping = [];

    public static Engine Current => s_current.Value ?? throw new InvalidOperationException("No engine is running.");
    public static bool HasCurrent => s_current.Value is not null;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        s_current.Value = this;
        Log = new GameLog(this) { WriteToConsole = Options.LogToConsole };
        Time = new GameTime();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Input = new InputState();
        Random = new Random(Options.Seed);
        Scenes = new SceneManagerCore(this);
        if (Options.DataDir is not null)
        {
            Log.OpenFile(Options.DataDir);
            Settings = new SettingsStore(Log, Options.DataDir);
        }
        else Settings = new SettingsStore(Log);
    }

    public EngineOptions Options { get; }
    public GameLog Log { get; }
    public GameTime Time { get; }
    public Lifecycle Lifecycle { get; }
    public Scheduler Scheduler { get; }
    public InputState Input { get; }
    public SettingsStore Settings { get; }
    public SceneManagerCore Scenes { get; }
    public Random Random { get; private set; }
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }
    public IReadOnlyList<EngineSystem> Systems => _systems;
    /// <summary>The values behind the game's engine-wide "statics" (<see cref="EngineStatic{T}"/>).</summary>
    public EngineStatics Statics => _statics ??= AddSystem(new EngineStatics());
    private EngineStatics? _statics;

    /// <summary>Makes this engine current for the calling code and what it goes on to run (tests that run several engines).</summary>
    public void MakeCurrent() => s_current.Value = this;

    public void Reseed(int seed) => Random = new Random(seed);

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        int i = _systems.FindIndex(s => s.Order > system.Order);
        if (i < 0) _systems.Add(system); else _systems.Insert(i, system);
        _stepping = _systems.ToArray();
        system.Attached();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDt"/> seconds.</summary>
    public void RunFrame(float unscaledDt)
    {
        MakeCurrent();
        Time.Advance(unscaledDt);
        Input.BeginFrame();
        foreach (var s in _stepping) s.BeginFrame();

        Lifecycle.RunPendingStarts();

        float fixedDt = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator >= fixedDt - 1e-7 && Time.TimeScale > 0)
        {
            if (steps == Time.MaxFixedStepsPerFrame) { Time.FixedAccumulator = 0; break; }
            Time.FixedAccumulator -= fixedDt;
            Time.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                foreach (var s in _stepping)
                {
                    try { s.FixedStep(fixedDt); }
                    catch (Exception ex) { Log.Error($"{s.GetType().Name}.FixedStep threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
                }
            }
            finally { Time.InFixedStep = false; }
            steps++;
        }

        Lifecycle.RunUpdate();
        foreach (var s in _stepping) s.Update();
        Scheduler.ResumeRoutines(endOfFrame: false);
        Scheduler.FireDueCalls();
        Lifecycle.RunLateUpdate();
        foreach (var s in _stepping) s.LateUpdate();
        Scheduler.ResumeRoutines(endOfFrame: true);
        Lifecycle.ApplyDestroys();
        Settings.Flush();
        Scenes.ApplyPending();
        Lifecycle.PrepareQueued(PrepareMillisecondsPerFrame);
        foreach (var s in _stepping) s.EndFrame();
    }

    /// <summary>Time a frame gives to preparing a new scene's switched-off objects.</summary>
    private const double PrepareMillisecondsPerFrame = 0.5;

    internal void RaiseObjectDestroyed(GameObject go) { foreach (var s in _stepping) s.ObjectDestroyed(go); }
    internal void RaiseComponentDestroyed(Component c) { foreach (var s in _stepping) s.ComponentDestroyed(c); }
    internal void RaiseSceneUnloaded() { foreach (var s in _stepping) s.SceneUnloaded(); }
    internal void RaiseSceneLoaded() { foreach (var s in _stepping) s.SceneLoaded(); }

    public void Dispose()
    {
        Settings.Save();
        Lifecycle.FlushFaults();
        foreach (var s in _systems) s.Dispose();
        Log.Dispose();
        if (s_current.Value == this) s_current.Value = null;
    }
}

/// <summary>
/// A service stepped by the engine (physics, audio, animation, tweens, UI). Systems run after the
/// components of the same step, in <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    public Engine Engine { get; internal set; } = null!;
    public virtual int Order => 0;
    protected internal virtual void Attached() { }
    protected internal virtual void BeginFrame() { }
    protected internal virtual void FixedStep(float dt) { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void EndFrame() { }
    protected internal virtual void ObjectDestroyed(GameObject go) { }
    protected internal virtual void ComponentDestroyed(Component c) { }
    protected internal virtual void SceneUnloaded() { }
    protected internal virtual void SceneLoaded() { }
    public virtual void Dispose() { }
}

/// <summary>Quit and data-folder access for component code.</summary>
public static class Application
{
    public static void Quit() => Engine.Current.Quit(0);
    public static string? DataPath => Engine.Current.Options.DataDir;
    public static bool IsHeadless => Engine.Current.Options.Headless;
}

/// <summary>The game's one random source (seeded by --seed).</summary>
public static class GameRandom
{
    /// <summary>Integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Engine.Current.Random.Next(min, maxExclusive);
    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Engine.Current.Random.NextDouble() * (max - min);
    public static float Value => (float)Engine.Current.Random.NextDouble();
}
