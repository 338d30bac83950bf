using Gatehouse.Game.Frontend;
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Actors;

/// <summary>
/// Tells the driver when they have left the route: too far from the leg between the last gate and
/// the current one, or driving away from the current gate for a few seconds. Where the level allows
/// it, a key (at any time while driving the route) puts the vehicle back on that leg, behind where
/// it is, stopped and facing the gate; the gate to reach stays the same, so it never counts as progress.
/// </summary>
public sealed class OffRouteWarning : Component, IDebugPanel
{
    /// <summary>The guidance this watches; the one on this object when empty.</summary>
    public WayPointSystem? Guide;
    /// <summary>Shown while off the route; its label carries the message.</summary>
    public GameObject? Banner;
    public Text? Label;
    /// <summary>The on-screen way back (for the mouse and touch), shown in the banner where the level allows it.</summary>
    public GameObject? ResetButton;
    public float MaxDistance = 40f;
    /// <summary>Heading away from the gate by more than this many degrees, while moving, counts as the wrong way.</summary>
    public float AwayAngle = 110f;
    public float AwaySeconds = 3f;
    /// <summary>Slower than this the heading is not judged (turning round on the spot is fine).</summary>
    public float MovingSpeed = 1.5f;
    public bool AllowReset;
    /// <summary>The action that puts the vehicle back; the boat's rise key is the cars' reset key.</summary>
    public string ResetAction = GameControls.BackOnRoad;
    /// <summary>The reset button's label, which names this vehicle's key while its banner is up.</summary>
    public KeyHintText? ResetLabel;
    /// <summary>How far behind the point where the route was left the vehicle comes back.</summary>
    public float ResetBack = 10f;
    /// <summary>Never put back closer than this to the gate ahead (its trigger must not be touched).</summary>
    public float GateClearance = 18f;
    /// <summary>A leg shorter than this that turns off the one before by at least <see cref="CornerTurn"/> degrees cuts a corner.</summary>
    public float CornerLeg = 45f;
    public float CornerTurn = 30f;

    public const string WrongWayText = "Wrong way — follow the arrow";
    public const string OffRouteText = "Off the route — follow the arrow";
    /// <summary>The reset button's text; the key comes from the player's bindings.</summary>
    public const string ResetHint = "{BackOnRoad}  BACK ON THE ROAD";

    /// <summary>The reset button's text for <see cref="ResetAction"/>.</summary>
    public string ResetTemplate => ResetAction == GameControls.BackOnRoad ? ResetHint : "{" + ResetAction + "}  BACK ON THE ROUTE";

    private Vector3? _start;
    private Vector3 _lastPosition;
    private bool _havePosition;

    /// <summary>Ground distance from the vehicle to the route's current leg.</summary>
    public float DistanceFromRoute { get; private set; }
    /// <summary>Seconds spent heading away from the current gate.</summary>
    public float AwayFor { get; private set; }
    public bool IsFar => DistanceFromRoute > MaxDistance;
    public bool IsWrongWay => AwayFor >= AwaySeconds;
    /// <summary>What the HUD shows: the driver has left the route.</summary>
    public bool IsOffRoute { get; private set; }
    /// <summary>The HUD's message while off the route, else empty.</summary>
    public string Message { get; private set; } = "";
    public int Resets { get; private set; }
    /// <summary>Whether the banner offers the way back (key and button).</summary>
    public bool ResetOffered => IsOffRoute && AllowReset;

    private WayPointSystem? Watched => Guide ??= GetComponent<WayPointSystem>();

    /// <summary>The leg being driven: from the last gate passed (or where the route began) to the current one.</summary>
    public bool TryGetLeg(out Vector3 from, out Vector3 to)
    {
        from = to = default;
        var w = Watched;
        if (w is null || RouteLine.CurrentGate(w) is not { } gate) return false;
        to = gate.Position;
        if (w.currpoint > 0 && w.waypoints[w.currpoint - 1] is { } prev && prev.IsAlive) from = prev.Position;
        else from = _start ?? Transform.Position;
        return true;
    }

    // The countdown runs behind the fail panel too: no driving help once an outcome is up.
    private static bool Driving => GameManager_QV01.Guiding;

    protected override void Update()
    {
        var w = Watched;
        var pos = Transform.Position;
        // The first leg starts where the driver takes over: in levels with an opening scene the
        // vehicle waits elsewhere until then.
        if (w is not null && RouteLine.CurrentGate(w) is not null && _start is null && Driving) _start = pos;
        if (w is null || !RouteLine.IsInUse(w))
        {
            // Another vehicle's guidance owns the banner.
            IsOffRoute = false; Message = ""; AwayFor = 0; _havePosition = false;
            return;
        }
        if (!Driving || !TryGetLeg(out var a, out var b))
        {
            Show(false);
            AwayFor = 0;
            _havePosition = false;
            // Past the last gate there is no leg to warn about, but a driver lost on the way to the goal still needs the way back.
            if (Driving && AllowReset && Time.TimeScale > 0 && GameControls.WentDown(ResetAction)) BackOnRoad();
            return;
        }
        DistanceFromRoute = MathF.Min(RouteLine.Distance(a, b, pos), NextLegDistance(w, b, pos));

        float dt = Time.DeltaTime;
        var moved = _havePosition ? pos - _lastPosition : Vector3.Zero;
        _lastPosition = pos;
        _havePosition = true;
        var fwd = Transform.Forward;
        var heading = new Vector2(fwd.X, fwd.Z);
        var toGate = new Vector2(b.X - pos.X, b.Z - pos.Z);
        float speed = dt > 0 ? new Vector2(moved.X, moved.Z).Length() / dt : 0;
        // Reversing toward the gate points the nose away; judge the way the vehicle travels.
        if (speed > 0.01f && Vector2.Dot(new Vector2(moved.X, moved.Z), heading) < 0) heading = -heading;
        bool away = speed >= MovingSpeed && heading.LengthSquared() > 1e-6f && toGate.LengthSquared() > 1e-6f
            && Angle(heading, toGate) > AwayAngle;
        AwayFor = away ? AwayFor + dt : 0;

        bool off = IsFar || IsWrongWay;
        if (off) Message = IsWrongWay ? WrongWayText : OffRouteText;
        Show(off);

        // Also on the route: a jeep nosed into a wall needs the way out as much as a lost one.
        if (AllowReset && Time.TimeScale > 0 && GameControls.WentDown(ResetAction)) BackOnRoad();
    }

    private static float NextLegDistance(WayPointSystem w, Vector3 gate, Vector3 pos)
    {
        // Cutting the corner at a gate is still on the route.
        int next = w.currpoint + 1;
        if (next < w.Collected && w.waypoints[next] is { } t && t.IsAlive) return RouteLine.Distance(gate, t.Position, pos);
        return float.MaxValue;
    }

    private static float Angle(Vector2 a, Vector2 b)
    {
        float c = Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b));
        return MathF.Acos(Math.Clamp(c, -1f, 1f)) * Angles.Rad2Deg;
    }

    private void Show(bool on)
    {
        IsOffRoute = on;
        if (!on) Message = "";
        if (Label is not null && Label.IsAlive && on) Label.Content = Message;
        if (Banner is not null && Banner.IsAlive && Banner.ActiveSelf != on) Banner.SetActive(on);
        if (on && ResetButton is not null && ResetButton.IsAlive && ResetButton.ActiveSelf != AllowReset) ResetButton.SetActive(AllowReset);
        if (on && AllowReset && ResetLabel is not null && ResetLabel.IsAlive) ResetLabel.SetTemplate(ResetTemplate);
    }

    /// <summary>
    /// Puts the vehicle back on the current leg, <see cref="ResetBack"/> behind the nearest point and
    /// well short of the gate, facing it, at rest. The current gate does not change.
    /// </summary>
    public bool BackOnRoad()
    {
        if (!AllowReset) return false;
        Vector3? before = null;
        if (TryGetLeg(out var a, out var b)) { if (TryGetLegBefore(out var o)) before = o; }
        else if (!TryGetLastLeg(out a, out b)) return false;
        var (spot, dir) = ResetPose(before, a, b, Transform.Position, ResetBack, GateClearance, CornerLeg, CornerTurn);
        SetDown(GameObject, spot, dir);
        AwayFor = 0;
        DistanceFromRoute = 0;
        _havePosition = false;
        Resets++;
        Show(false);
        return true;
    }

    /// <summary>Sets a vehicle down just above <paramref name="spot"/>, facing along <paramref name="facing"/> on the ground (kept when there is none), at rest.</summary>
    public static void SetDown(GameObject vehicle, Vector3 spot, Vector3 facing)
    {
        var t = vehicle.Transform;
        t.Position = spot + new Vector3(0, 0.4f, 0);
        var flat = new Vector3(facing.X, 0, facing.Z);
        if (flat.LengthSquared() > 1e-6f) t.Rotation = Angles.FromEuler(0, Angles.Yaw(flat), 0);
        if (vehicle.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    // Where the vehicle is against its route, for laying routes out and for play-testing (F3).
    void IDebugPanel.WriteDebugPanel(System.Text.StringBuilder sink)
    {
        var w = Watched;
        if (w is null || !RouteLine.IsInUse(w)) { sink.Append("route: not in use"); return; }
        var p = Transform.Position;
        sink.Append("route: at (").Append(p.X.ToString("0")).Append(", ").Append(p.Z.ToString("0"))
            .Append(") heading ").Append(Angles.Yaw(Transform.Forward).ToString("0")).Append('°');
        if (TryGetLeg(out _, out var b))
            sink.Append("\ngate ").Append(w.currpoint + 1).Append('/').Append(w.Collected).Append(" at (").Append(b.X.ToString("0")).Append(", ")
                .Append(b.Z.ToString("0")).Append("), ").Append(DistanceFromRoute.ToString("0.0")).Append(" m off the leg, resets ").Append(Resets);
        else sink.Append("\nroute run");
    }

    /// <summary>Once the route is run: from its last gate to the level's goal zone.</summary>
    private bool TryGetLastLeg(out Vector3 from, out Vector3 to)
    {
        from = to = default;
        var w = Watched;
        if (w is null || w.Collected == 0 || w.currpoint != w.Collected - 1 || RouteLine.CurrentGate(w) is not null) return false;
        if (w.waypoints[w.currpoint] is not { IsAlive: true } last || last.GameObject.ActiveSelf) return false;
        if (GameManager_QV01.instance?.CurrentGoal is not { } goal) return false;
        from = last.Position;
        to = goal.Position;
        return true;
    }

    /// <summary>Where the leg into the last gate passed began: the gate before it, or where the route began.</summary>
    private bool TryGetLegBefore(out Vector3 before)
    {
        before = default;
        var w = Watched;
        if (w is null || w.currpoint < 1) return false;
        if (w.currpoint == 1) { before = _start ?? default; return _start is not null; }
        if (w.waypoints[w.currpoint - 2] is not { IsAlive: true } t) return false;
        before = t.Position;
        return true;
    }

    /// <summary>
    /// Where and facing which way <see cref="BackOnRoad"/> puts a vehicle at <paramref name="p"/>
    /// on the leg a–b. A leg too short to hold the vehicle short of the gate goes back onto the
    /// straight before it, <paramref name="back"/> behind the corner; a longer one that still cuts a
    /// corner comes back where the corner begins, at a. Either way it faces down the road that leads
    /// to the corner, not the kerb across it.
    /// </summary>
    public static (Vector3 spot, Vector3 dir) ResetPose(Vector3? before, Vector3 a, Vector3 b, Vector3 p, float back, float clearance, float cornerLeg, float cornerTurn)
    {
        var leg = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        // A leg too short to hold the vehicle short of the gate is the turn itself: put on it, a car
        // faces across the corner. It goes back onto the straight it came in on, facing along it.
        if (before is { } s && leg.Length() - clearance < back)
        {
            var inward = new Vector3(a.X - s.X, 0, a.Z - s.Z);
            float len = inward.Length();
            if (len > 1e-3f)
            {
                var along = inward / len;
                return (a - along * MathF.Min(back, len), along);
            }
        }
        if (before is { } o && leg.Length() < cornerLeg && leg.Length() >= clearance)
        {
            var into = new Vector3(a.X - o.X, 0, a.Z - o.Z);
            if (into.LengthSquared() > 1f && leg.LengthSquared() > 1f
                && Vector3.Dot(Vector3.Normalize(into), Vector3.Normalize(leg)) < MathF.Cos(cornerTurn * Angles.Deg2Rad))
                return (a, into);
        }
        var spot = ResetSpot(a, b, p, back, clearance);
        return (spot, leg.LengthSquared() >= 1e-6f ? leg : new Vector3(b.X - spot.X, 0, b.Z - spot.Z));
    }

    /// <summary>Where <see cref="BackOnRoad"/> puts a vehicle at <paramref name="p"/> on the leg a–b.</summary>
    public static Vector3 ResetSpot(Vector3 a, Vector3 b, Vector3 p, float back, float clearance)
    {
        RouteLine.Nearest(a, b, p, out float t);
        float len = new Vector2(b.X - a.X, b.Z - a.Z).Length();
        if (len < 1e-3f) return a;
        float along = Math.Clamp(t * len - back, 0f, MathF.Max(0f, len - clearance));
        return Vector3.Lerp(a, b, along / len);
    }
}
