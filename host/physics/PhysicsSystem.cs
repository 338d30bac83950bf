namespace Gatehouse.Host.Physics;

/// <summary>
/// Steps the 3D and the 2D simulation once per fixed step (0.02 s of scaled time, after the
/// components' FixedUpdate; none while the time scale is 0), then delivers the contacts that
/// began or ended in that step: 3D first, then 2D. Physics components add it with
/// <see cref="Ensure"/> when they wake up.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    private World3D? _world3D;
    private World2D? _world2D;

    public static PhysicsSystem Ensure(Engine engine) => engine.GetSystem<PhysicsSystem>() ?? engine.AddSystem(new PhysicsSystem());

    internal World3D World3D => _world3D ??= new World3D(this);
    internal World2D World2D => _world2D ??= new World2D(this);

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    protected override void FixedStep(float dt)
    {
        StepCount++;
        _world3D?.Step(dt);
        _world2D?.Step(dt);
        var lifecycle = Engine.Lifecycle;
        _world3D?.Tracker.Deliver(lifecycle);
        _world2D?.Tracker.Deliver(lifecycle);
    }

    // After the frame's steps: interpolated bodies are drawn between their last two poses.
    protected override void Update()
    {
        // In the first frame of a scene, once its Start steps have switched off what shows later.
        if (_makeAhead)
        {
            _makeAhead = false;
            _world3D?.MakeAhead(Engine.Lifecycle.Objects);
        }
        _world3D?.SetDrawnPoses(Engine.Time.FixedStepFraction);
    }

    private bool _makeAhead;

    protected override void SceneLoaded() => _makeAhead = true;

    protected override void SceneUnloaded() => _world3D?.ForgetAllAhead();

    protected override void ObjectDestroyed(GameObject go) => _world3D?.ForgetAhead(go);

    public override void Dispose()
    {
        _world3D?.Dispose(); // the 3D engine keeps its bodies in unmanaged memory
        _world2D?.Clear();
    }
}
