using Gatehouse.Host;

namespace Gatehouse.Autoplay;

/// <summary>The keys a keyboard driver holds this frame.</summary>
public readonly record struct DriveKeys(bool Up, bool Down, bool Left, bool Right);

/// <summary>
/// A first-time driver at the keyboard: full throttle or none, steering keys tapped or held, the
/// brake key. It acts on a glance that is <see cref="Reaction"/> seconds old, guesses where its own
/// vehicle is now from how it was moving, and heads for the gate it sees, else where the arrow
/// points, else the goal zone in view. It keeps under three quarters of the top speed, slows for
/// a gate whose chevron turns, and stops for anyone walking into its way.
/// </summary>
public sealed class NoviceDriver
{
    public const float Reaction = 0.3f;
    /// <summary>Share of the top speed it never goes past.</summary>
    public float SpeedShare = 0.75f;
    /// <summary>Speed it takes a turning gate at, km/h.</summary>
    public float TurnSpeed = 24f;
    /// <summary>Speed it passes people close beside its way at, km/h.</summary>
    public float PassSpeed = 18f;
    /// <summary>How hard it plans to slow down, m/s² (well under what the brakes give).</summary>
    public float Ease = 3.5f;

    private readonly Dictionary<GameObject, (Vector3 p, float t)> _lastSeen = new();
    private readonly Dictionary<GameObject, Vector3> _velocity = new();
    private float _lastYaw = float.NaN, _lastTime = float.NegativeInfinity, _yawRate;
    private bool _up;
    private float _stillSince = -1, _backUntil = -1, _backSteer;
    private Seen? _gateMemory, _goalMemory;

    /// <summary>True while it holds back for someone in or heading into its way.</summary>
    public bool Yielding { get; private set; }
    /// <summary>The speed it wants now, km/h.</summary>
    public float Wanted { get; private set; }

    public DriveKeys Decide(Sight s, float now)
    {
        float yaw = Angles.Yaw(Flat(s.Forward));
        if (!float.IsNaN(_lastYaw) && s.Time > _lastTime)
            _yawRate += (Angles.DeltaAngle(_lastYaw, yaw) / (s.Time - _lastTime) - _yawRate) * 0.7f;
        if (s.Time > _lastTime) { _lastYaw = yaw; _lastTime = s.Time; Track(s); }

        // Where the vehicle is by now, from the old glance and how it was moving.
        float late = Math.Max(0, now - s.Time);
        float yawNow = yaw + _yawRate * late;
        var fwd = FromYaw(yawNow);
        var pos = s.Position + Flat(s.Forward) * (s.SpeedKmh / 3.6f * late);
        float speed = s.SpeedKmh;
        float top = s.TopSpeedKmh * SpeedShare;

        if (s.Gate is { } g) { _gateMemory = g; _goalMemory = null; }
        if (s.Goal is { } z) _goalMemory = z;
        // A remembered gate the arrow no longer points at has been passed.
        if (_gateMemory is { } mg && s.ArrowYaw is { } ay && MathF.Abs(Angles.DeltaAngle(ay, Angles.Yaw(mg.Position - pos))) > 35) _gateMemory = null;
        if (_gateMemory is not null && s.ArrowYaw is null) _gateMemory = null;

        float wanted = top;
        float headingTo;
        bool toGoal = false;
        float goalDist = 0;
        if (_gateMemory is { } gate)
        {
            var to = gate.Position - pos;
            float d = Flat(to, false).Length();
            headingTo = Angles.Yaw(to);
            // The chevron says where the road goes on: slow down to take the turn.
            float turn = MathF.Abs(Angles.DeltaAngle(headingTo, gate.Yaw));
            if (turn > 25) wanted = Math.Min(wanted, Approach(TurnSpeed, d - 3));
        }
        else if (s.ArrowYaw is { } arrow) headingTo = arrow;
        else if (_goalMemory is not null || s.MapGoal is not null)
        {
            var at = _goalMemory?.Position ?? s.MapGoal!.Value;
            var to = at - pos;
            goalDist = Flat(to, false).Length();
            headingTo = Angles.Yaw(to);
            toGoal = true;
            wanted = Math.Min(wanted, goalDist < 2.5f ? 0 : Approach(0, goalDist - 1.5f) + 3);
        }
        else { headingTo = yawNow; wanted = Math.Min(wanted, 15); }

        float err = Angles.DeltaAngle(yawNow, headingTo);
        // A sharp turn wants a slow car.
        if (!toGoal || goalDist > 2.5f) wanted = Math.Min(wanted, Math.Max(toGoal ? 8 : 14, top - 0.9f * MathF.Abs(err)));

        // Something solid in the vehicle's own track: slow for the nearest, lean away from it.
        var clear = s.Clear;
        float ahead = NoviceEyes.FanReach, steerBias = 0;
        for (int i = 0; i < clear.Length && i < NoviceEyes.FanAngles.Length; i++)
        {
            float a = NoviceEyes.FanAngles[i] * Angles.Deg2Rad;
            if (clear[i] * MathF.Abs(MathF.Sin(a)) > 1.6f || clear[i] >= ahead) continue;
            ahead = clear[i];
            steerBias = clear[i] < 4 + MathF.Max(0, speed) / 3.6f * 1.2f ? (NoviceEyes.FanAngles[i] > 0 ? -0.7f : NoviceEyes.FanAngles[i] < 0 ? 0.7f : 0) : 0;
        }
        if (!toGoal || goalDist > 12) wanted = Math.Min(wanted, Math.Max(10, Approach(0, ahead - 6)));
        // Blocked short of where it wants to go: take the freest opening of the fan, the nearer the aim the better.
        if (ahead < 4 + MathF.Max(0, speed) / 3.6f * 0.8f && clear.Length == NoviceEyes.FanAngles.Length)
        {
            int best = -1;
            float bestScore = ahead;
            for (int i = 0; i < clear.Length; i++)
            {
                float score = clear[i] - 0.15f * MathF.Abs(Angles.DeltaAngle(yawNow + NoviceEyes.FanAngles[i], headingTo));
                if (clear[i] > ahead + 8 && score > bestScore) { best = i; bestScore = score; }
            }
            if (best >= 0) { err = NoviceEyes.FanAngles[best]; steerBias = 0; }
        }

        Yielding = false;
        var (stopAt, nearAt) = StopFor(pos, fwd, speed);
        // Someone at the kerb ahead may still step out: pass slowly enough to stop for them.
        if (nearAt < float.MaxValue) wanted = Math.Min(wanted, Math.Max(PassSpeed, Approach(0, nearAt)));
        if (stopAt < float.MaxValue)
        {
            float stop = stopAt < 1 ? 0 : Approach(0, stopAt) * 0.9f;
            Yielding = stop < wanted;
            wanted = Math.Min(wanted, stop);
        }
        Wanted = wanted;

        // A turn asked for in proportion to the error, less what the turning already under way will do.
        float steer = Math.Clamp((err - _yawRate * 0.5f) / 30f, -1f, 1f) + steerBias;
        bool up, down;
        if (wanted < 1) { up = false; down = speed > 0.8f; }
        else
        {
            // Let go a little early: the glance is late and the car still gathers speed meanwhile.
            if (speed < wanted - 4f) _up = true;
            else if (speed > wanted - 2.5f) _up = false;
            up = _up;
            down = speed > wanted + 5;
        }

        // Wedged against something: back up a little with the wheel the other way.
        if (now < _backUntil) return new DriveKeys(false, true, _backSteer < 0, _backSteer > 0);
        if (up && MathF.Abs(speed) < 1.5f && !Yielding)
        {
            if (_stillSince < 0) _stillSince = now;
            else if (now - _stillSince > 2f) { _backUntil = now + 1.8f; _stillSince = -1; _backSteer = -MathF.Sign(steer); }
        }
        else _stillSince = -1;

        // The keys give all or nothing: hold a small turn for part of each beat.
        float beat = 0.25f, phase = now % beat / beat;
        bool press = MathF.Abs(steer) > 0.08f && phase < MathF.Abs(steer);
        return new DriveKeys(up, down, press && steer < 0, press && steer > 0);
    }

    /// <summary>The speed, km/h, from which a gentle brake leaves <paramref name="endKmh"/> after <paramref name="metres"/>.</summary>
    private float Approach(float endKmh, float metres)
    {
        float v = endKmh / 3.6f;
        return MathF.Sqrt(v * v + 2 * Ease * Math.Max(0, metres)) * 3.6f;
    }

    /// <summary>
    /// Distances ahead to stop short of the nearest person or hazard heading into the way, and of the
    /// nearest one close beside it; MaxValue for none.
    /// </summary>
    private (float inWay, float beside) StopFor(Vector3 pos, Vector3 fwd, float speedKmh)
    {
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        float v = Math.Max(3, speedKmh / 3.6f);
        float best = float.MaxValue, near = float.MaxValue;
        foreach (var (who, (p, t)) in _lastSeen)
        {
            if (_lastTime - t > 1.5f) continue;
            bool big = !who.Name.StartsWith("Pedestrian ", StringComparison.Ordinal);
            var vel = _velocity.GetValueOrDefault(who);
            // Where it is by now, from where it was seen and how it moved.
            var rel = p + vel * (_lastTime - t + Reaction) - pos;
            float along = Vector3.Dot(rel, fwd), side = Vector3.Dot(rel, right);
            float reach = 10 + v * 3f;
            if (along < -2 || along > reach) continue;
            float half = big ? 5.5f : 3.2f;
            float sideRate = Vector3.Dot(vel, right);
            float arrive = Math.Max(0, along) / v;
            // In the lane now, or in it at any moment from now until just after the vehicle gets there.
            bool inWay = MathF.Abs(side) < half;
            for (float dt = 0; !inWay && dt <= arrive + 1.5f; dt += 0.25f)
                inWay = MathF.Abs(side + sideRate * dt) < half;
            float gap = Math.Max(0, along - (big ? 9 : 6));
            if (inWay) best = Math.Min(best, gap);
            else if (MathF.Abs(side) < half + 4.5f) near = Math.Min(near, gap);
        }
        return (best, near);
    }

    private void Track(Sight s)
    {
        void See(Seen x)
        {
            if (_lastSeen.TryGetValue(x.Who, out var old) && s.Time - old.t > 1e-3f && s.Time - old.t < 1f)
            {
                var v = (x.Position - old.p) / (s.Time - old.t);
                v.Y = 0;
                _velocity[x.Who] = _velocity.TryGetValue(x.Who, out var pv) ? Vector3.Lerp(pv, v, 0.3f) : v;
            }
            _lastSeen[x.Who] = (x.Position, s.Time);
        }
        foreach (var p in s.People) See(p);
        foreach (var h in s.Hazards) See(h);
    }

    private static Vector3 FromYaw(float yaw) => new(MathF.Sin(yaw * Angles.Deg2Rad), 0, MathF.Cos(yaw * Angles.Deg2Rad));

    private static Vector3 Flat(Vector3 v, bool normalize = true)
    {
        v.Y = 0;
        if (!normalize) return v;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }
}
