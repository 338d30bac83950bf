using Gatehouse.Host.Animation;

namespace Gatehouse.Host.Paths;

/// <summary>
/// Walks its object along a path: the children of <see cref="Path"/>, in child order, read as world
/// points every frame. It moves the transform itself (a kinematic body follows it, so trigger
/// volumes along the way report the walker), at <see cref="Speed"/> units per second of scaled
/// time, turning to face the way it goes.
///
/// <see cref="Pause"/> halts it where it stands until <see cref="Resume"/>; <see cref="Stop"/> ends
/// the walk for good (only <see cref="StartMove"/> walks again). Reaching the last point ends the
/// walk too unless <see cref="Loop"/> is set, which goes on to the first point again.
/// While it walks it plays <see cref="WalkState"/> on the object's animator; when it pauses, stops
/// or arrives it plays <see cref="IdleState"/> if one is set — but only if the figure is still in
/// its walk state, so a state a script chose just before pausing (a wait pose) is kept.
/// </summary>
public sealed class PathMover : Component
{
    /// <summary>The path object; its children are the points.</summary>
    public Transform? Path;
    /// <summary>Units per second.</summary>
    public float Speed = 1.5f;
    public bool FaceDirection = true;
    /// <summary>Degrees per second of turning toward the way ahead; 0 turns at once.</summary>
    public float TurnSpeed = 360f;
    /// <summary>Keeps the object upright (turns about the vertical only); off for flying or swimming things.</summary>
    public bool UprightFacing = true;
    public bool Loop;
    /// <summary>Starts walking in its first frame.</summary>
    public bool PlayOnStart = true;
    /// <summary>Walks from where it stands to the first point; off puts it on the first point at once.</summary>
    public bool MoveToPath = true;
    /// <summary>Index of the first point to head for (walkers sharing one loop start at different places).</summary>
    public int StartPoint;
    public string? WalkState = "Walk";
    public string? IdleState;
    /// <summary>Seconds over which the walk and idle states mix in.</summary>
    public float BlendSeconds = 0.2f;

    private int _next;
    private bool _walking, _paused, _stopped, _arrived, _begun, _warnedState;

    /// <summary>Raised with the index of each point reached.</summary>
    public event Action<PathMover, int>? PointReached;
    /// <summary>Raised when the last point is reached on a path that does not loop.</summary>
    public event Action<PathMover>? Arrived;

    public bool IsMoving => _walking && !_paused;
    public bool IsPaused => _walking && _paused;
    public bool IsStopped => _stopped;
    public bool HasArrived => _arrived;
    /// <summary>Index of the point it is heading for.</summary>
    public int NextPoint => _next;
    public int PointCount => Path?.ChildCount ?? 0;

    protected internal override void Start()
    {
        if (PlayOnStart && !_begun && !_stopped) Begin(keepPause: true);
    }

    /// <summary>Starts the walk from the beginning of the path (also after <see cref="Stop"/>).</summary>
    public void StartMove() => Begin(keepPause: false);

    public void SetPath(Transform path, bool startNow = true)
    {
        Path = path;
        if (startNow) StartMove();
    }

    /// <summary>Halts where it stands; <see cref="Resume"/> goes on.</summary>
    public void Pause()
    {
        if (_stopped || _paused) return;
        _paused = true;
        if (_walking) ToIdle();
    }

    public void Resume()
    {
        if (_stopped || !_paused) return;
        _paused = false;
        if (_walking) Play(WalkState);
    }

    /// <summary>Ends the walk for good; <see cref="Resume"/> does nothing after it.</summary>
    public void Stop()
    {
        if (_stopped) return;
        bool was = _walking;
        _stopped = true;
        _walking = false;
        _paused = false;
        if (was) ToIdle();
    }

    private void Begin(bool keepPause)
    {
        _begun = true;
        _stopped = false;
        _arrived = false;
        if (!keepPause) _paused = false;
        if (Path is null || !Path.IsAlive || Path.ChildCount == 0)
        {
            Log.Warning($"PathMover on '{Name}': {(Path is null ? "no path set" : $"path '{Path.Name}' has no points")}; it stays where it is");
            _walking = false;
            return;
        }
        int first = Math.Clamp(StartPoint, 0, Path.ChildCount - 1);
        _next = first;
        if (!MoveToPath)
        {
            Transform.Position = Path.GetChild(first).Position;
            if (first + 1 < Path.ChildCount) _next = first + 1;
            else if (Loop && Path.ChildCount > 1) _next = 0;
            else { Finish(); return; }
            if (FaceDirection) Face(Path.GetChild(_next).Position - Transform.Position, instant: true);
        }
        _walking = true;
        if (!_paused) Play(WalkState);
    }

    protected internal override void Update()
    {
        if (!_walking || _paused) return;
        var path = Path;
        if (path is null || !path.IsAlive || path.ChildCount == 0) { Finish(); return; }
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        float budget = Math.Max(0f, Speed) * dt;
        Vector3 pos = Transform.Position;
        Vector3 heading = Vector3.Zero;
        // Several points may be passed in one long frame.
        for (int guard = 0; guard < 64 && _walking && !_paused; guard++)
        {
            if (_next >= path.ChildCount) _next = path.ChildCount - 1;
            Vector3 target = path.GetChild(_next).Position;
            Vector3 to = target - pos;
            float dist = to.Length();
            if (dist > 1e-5f) heading = to / dist;
            if (dist > budget)
            {
                pos += heading * budget;
                break;
            }
            pos = target;
            budget -= dist;
            int reached = _next;
            Transform.Position = pos;
            PointReached?.Invoke(this, reached);
            if (!_walking || _paused || _stopped || !IsAlive) return; // a listener changed the walk
            if (_next != reached) { pos = Transform.Position; continue; } // a listener moved it on
            if (reached + 1 < path.ChildCount) _next = reached + 1;
            else if (Loop && path.ChildCount > 1) _next = 0;
            else { Finish(); return; }
            pos = Transform.Position;
            if (budget <= 0) break;
        }
        Transform.Position = pos;
        if (FaceDirection && heading != Vector3.Zero) Face(heading, instant: TurnSpeed <= 0);
    }

    private void Finish()
    {
        bool was = _walking;
        _walking = false;
        _arrived = true;
        if (was) ToIdle();
        Arrived?.Invoke(this);
    }

    private void Face(Vector3 dir, bool instant)
    {
        if (UprightFacing) dir.Y = 0;
        if (dir.LengthSquared() < 1e-10f) return;
        var goal = Angles.LookRotation(dir);
        if (instant) { Transform.Rotation = goal; return; }
        var cur = Transform.Rotation;
        float angle = AngleBetween(cur, goal);
        float maxStep = TurnSpeed * Time.DeltaTime;
        Transform.Rotation = angle <= maxStep || angle < 1e-3f ? goal : Quaternion.Slerp(cur, goal, maxStep / angle);
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float d = Math.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(d) * Angles.Rad2Deg;
    }

    private void ToIdle()
    {
        if (string.IsNullOrEmpty(IdleState)) return;
        var anim = FindAnimator();
        if (anim is null) return;
        // Keep a state a script played on purpose (for example a wait pose before the pause).
        if (!string.IsNullOrEmpty(WalkState) && anim.CurrentState is not null && !anim.IsInState(WalkState)) return;
        Play(IdleState);
    }

    private void Play(string? state)
    {
        if (string.IsNullOrEmpty(state)) return;
        var anim = FindAnimator();
        if (anim is null || anim.IsInState(state)) return;
        if (!anim.HasState(state))
        {
            if (!_warnedState) Log.Warning($"PathMover on '{Name}': the animator has no state \"{state}\"");
            _warnedState = true;
            return;
        }
        anim.CrossFade(state, BlendSeconds);
    }

    private Animator? FindAnimator() => GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
}
