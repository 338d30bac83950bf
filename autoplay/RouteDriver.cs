using Gatehouse.Host;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Autoplay;

/// <summary>
/// Turns what a driver can see into steering and throttle: the one gate on the route that is
/// shown (tag "waypoint"), else the goal marker, and the people near the road ahead.
/// </summary>
public sealed class RouteDriver
{
    private static readonly string[] s_goalTags = ["Level1", "Level2", "Level4", "Level5", "Level3"];

    /// <summary>Cruising speed on open road, km/h.</summary>
    public float Cruise = 52f;

    /// <summary>Whether it slows for people in the road ahead; off, whoever drives it brakes for them.</summary>
    public bool WatchPeople = true;

    /// <summary>True while it waits for someone in the road.</summary>
    public bool Yielding { get; private set; }

    /// <summary>What it is heading for now (a gate or the goal), or null.</summary>
    public GameObject? Heading { get; private set; }

    private float _stillSince = -1, _reverseUntil = -1;

    /// <summary>
    /// <see cref="Decide"/>, and out of a wedge: stood still with the throttle open for two seconds,
    /// it backs up a little with the wheel turned the other way. <paramref name="now"/> is game time.
    /// </summary>
    public (float steer, float throttle) Drive(CarController car, float now)
    {
        var (steer, throttle) = Decide(car);
        if (MathF.Abs(car.SpeedKmh) < 1.5f && throttle > 0.2f && !Yielding)
        {
            if (_stillSince < 0) _stillSince = now;
            else if (now - _stillSince > 2f) { _reverseUntil = now + 1.6f; _stillSince = -1; }
        }
        else _stillSince = -1;
        if (now < _reverseUntil) { steer = -steer; throttle = -1; }
        return (steer, throttle);
    }

    public (float steer, float throttle) Decide(CarController car)
    {
        var t = car.Transform;
        var pos = t.Position;
        var fwd = Flat(t.Forward);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        float speed = car.SpeedKmh;

        bool goal = false;
        Heading = FindActiveTagged("waypoint", pos);
        if (Heading is null) { Heading = FindGoal(pos); goal = Heading is not null; }
        if (Heading is null) return (0, Brake(speed));

        var to = Flat(Heading.Transform.Position - pos, normalize: false);
        float dist = to.Length();
        float angle = SignedAngle(fwd, to);
        float steer = Math.Clamp(angle / 18f, -1f, 1f);

        float wanted = Cruise - 0.6f * MathF.Abs(angle);
        if (goal) wanted = Math.Min(wanted, dist < 3.5f ? 0 : 6 + dist * 1.2f);
        wanted = Math.Max(wanted, goal ? 0 : 12);

        Yielding = WatchPeople && SomeoneAhead(pos, fwd, right, speed);
        if (Yielding) wanted = 0;

        float throttle = wanted <= 0.1f ? Brake(speed) : Math.Clamp((wanted - speed) / 8f, -1f, 1f);
        return (steer, throttle);
    }

    private static float Brake(float speedKmh) => speedKmh > 0.8f ? -Math.Clamp(speedKmh / 8f, 0.3f, 1f) : speedKmh < -0.8f ? 0.5f : 0f;

    // The people of the scene, found again only when objects have been created since.
    // Room for a town's crowd from the start: growing it the first time the car moves was garbage in play.
    private readonly List<GameObject> _people = new(256);
    private long _peopleAt = -1;

    private bool SomeoneAhead(Vector3 pos, Vector3 fwd, Vector3 right, float speedKmh)
    {
        float reach = 7 + Math.Max(0, speedKmh) / 3.6f * 1.8f;
        var lifecycle = Engine.Current.Lifecycle;
        if (lifecycle.ObjectsCreated != _peopleAt)
        {
            _peopleAt = lifecycle.ObjectsCreated;
            _people.Clear();
            foreach (var go in lifecycle.Objects)
                if (go.IsAlive && go.Name.StartsWith("Pedestrian", StringComparison.Ordinal)) _people.Add(go);
        }
        foreach (var go in _people)
        {
            if (!go.IsAlive || !go.ActiveInHierarchy) continue;
            var rel = go.Transform.Position - pos;
            float along = Vector3.Dot(rel, fwd), side = MathF.Abs(Vector3.Dot(rel, right));
            if (along > 0 && along < reach && side < 3.4f) return true;
        }
        return false;
    }

    private static GameObject? FindActiveTagged(string tag, Vector3 near)
    {
        GameObject? best = null;
        float bestD = float.MaxValue;
        foreach (var go in Engine.Current.Lifecycle.WithTag(tag))
        {
            if (!go.IsAlive || !go.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(go.Transform.Position, near);
            if (d < bestD) { bestD = d; best = go; }
        }
        return best;
    }

    private static GameObject? FindGoal(Vector3 near)
    {
        foreach (var tag in s_goalTags)
            if (FindActiveTagged(tag, near) is { } g) return g;
        return null;
    }

    private static Vector3 Flat(Vector3 v, bool normalize = true)
    {
        v.Y = 0;
        if (!normalize) return v;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    /// <summary>Degrees to turn from <paramref name="from"/> to <paramref name="to"/>, positive to the right.</summary>
    private static float SignedAngle(Vector3 from, Vector3 to)
        => Angles.DeltaAngle(Angles.Yaw(from), Angles.Yaw(to));
}
