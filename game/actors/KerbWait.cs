using Gatehouse.Host;
using Gatehouse.Host.Paths;

namespace Gatehouse.Game.Actors;

/// <summary>
/// A person at a crossing looks before stepping out: at each end of the walk (the kerbs) the
/// walker stands for <see cref="Beat"/> seconds of clear road, and keeps standing while a vehicle
/// on the crossed road within <see cref="Lookout"/> metres comes toward the crossing or waits
/// facing it (or would reach it within <see cref="Eta"/> seconds), or stands on the crossing itself.
/// Once on the road the walker goes on: drivers see people at the kerb, never people appearing in
/// front of them.
/// </summary>
public sealed class KerbWait : Component
{
    /// <summary>Where the walk meets the middle of the road.</summary>
    public Vector3 Centre;
    /// <summary>Half the width of the carriageway (kerb to road middle).</summary>
    public float RoadHalfWidth = 6f;
    public float Lookout = 100f;
    public float Eta = 9f;
    /// <summary>How far to either side of the road a vehicle coming toward the crossing still counts.</summary>
    public float NearRoad = 30f;
    /// <summary>Seconds of clear road at the kerb before stepping out.</summary>
    public float Beat = 1.5f;

    private static readonly string[] s_vehicleTags = ["Vehicle", "msFail"];

    private PathMover? _mover;
    // Sized with the walker: the first car to come near adds no garbage.
    private readonly List<GameObject> _vehicles = new(16);
    private readonly Dictionary<GameObject, float> _lastDistance = new(8, ReferenceEqualityComparer.Instance);
    private float _rescanIn, _clearFor;
    private bool _holding;
    private int _kerb = -1, _leftFrom = -1;

    /// <summary>True while it stands at the kerb.</summary>
    public bool Holding => _holding;

    protected override void Start()
    {
        _mover = GetComponent<PathMover>();
        if (_mover is not null) _mover.PointReached += OnKerb;
    }

    protected override void OnDestroy()
    {
        if (_mover is not null) _mover.PointReached -= OnKerb;
    }

    private void OnKerb(PathMover mover, int point)
    {
        // The mover touches the point it was paused on once more when it goes on.
        if (point == _leftFrom) { _leftFrom = -1; return; }
        _holding = true;
        _kerb = point;
        _clearFor = 0;
        mover.Pause();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        bool clear = RoadClear(dt);
        if (!_holding || _mover is null) return;
        if (_mover.IsStopped) { _holding = false; return; }
        _clearFor = clear ? _clearFor + dt : 0;
        if (_clearFor < Beat) return;
        _holding = false;
        _leftFrom = _kerb;
        _mover.Resume();
    }

    private bool AnyGone()
    {
        foreach (var v in _vehicles) if (!v.IsAlive) return true;
        return false;
    }

    /// <summary>Whether no vehicle on the crossed road is coming at the crossing; tracks how fast each closes in.</summary>
    private bool RoadClear(float dt)
    {
        if ((_rescanIn -= dt) <= 0 || AnyGone())
        {
            _rescanIn = 2f;
            _vehicles.Clear();
            // The engine keeps objects by tag: only the traffic is walked, in creation order.
            var lifecycle = Engine.Current.Lifecycle;
            foreach (var tag in s_vehicleTags)
                foreach (var go in lifecycle.WithTag(tag))
                    if (go.IsAlive) _vehicles.Add(go);
        }
        var across = AcrossRoad();
        bool clear = true;
        foreach (var v in _vehicles)
        {
            if (!v.ActiveInHierarchy) { _lastDistance.Remove(v); continue; }
            var rel = v.Transform.Position - Centre;
            // Traffic near the ground and near this road counts: on it, or about to join it (a jeep
            // cutting across a yard toward the crossing). Only traffic on the road counts while it stands.
            float off = MathF.Abs(Vector3.Dot(rel, across));
            if (MathF.Abs(rel.Y) > 5f || off > NearRoad) { _lastDistance.Remove(v); continue; }
            bool onRoad = off <= RoadHalfWidth + 4f;
            rel.Y = 0;
            float d = rel.Length();
            float closing = _lastDistance.TryGetValue(v, out var last) ? (last - d) / dt : 0;
            _lastDistance[v] = d;
            var fwd = v.Transform.Forward with { Y = 0 };
            bool facing = onRoad && fwd.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(fwd), -rel) > 0.5f * d;
            if (d < RoadHalfWidth + 4f) clear = false;
            else if (d < Lookout && (closing > 0.5f || (facing && closing > -0.5f))) clear = false;
            else if (closing > 0.5f && d / closing < Eta) clear = false;
        }
        return clear;
    }

    /// <summary>The walk's direction across the road, flat; the road runs at right angles to it.</summary>
    private Vector3 AcrossRoad()
    {
        var path = _mover?.Path;
        Vector3 dir = path is { ChildCount: > 1 } ? path.GetChild(path.ChildCount - 1).Position - path.GetChild(0).Position : Transform.Forward;
        dir.Y = 0;
        return dir.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(dir);
    }
}
