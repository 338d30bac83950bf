using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Autoplay;

/// <summary>What the novice's hands are on.</summary>
public enum NoviceHands
{
    /// <summary>Arrow keys to drive and steer; Space and Shift for the helicopter's throttle.</summary>
    Keyboard,
    /// <summary>The left stick pushed all the way or let go; the bumpers for the helicopter's throttle.</summary>
    Pad,
}

/// <summary>
/// The novice at the controls of whatever the mission hands over, one frame at a time: a car
/// (jeep, truck, submarine) with <see cref="NoviceDriver"/>, the helicopter with the
/// <see cref="FlightDriver"/> aimed at what is in sight. Every frame it glances at the screen and
/// acts on the glance of <see cref="NoviceDriver.Reaction"/> seconds ago.
/// </summary>
public sealed class NoviceAtTheControls(Engine engine, NoviceHands hands)
{
    private readonly NoviceEyes _eyes = new();
    private readonly Queue<Sight> _glances = new();
    private readonly HashSet<Key> _held = new();
    private NoviceDriver _driver = new();
    private FlightDriver? _pilot;
    private CarController? _driving;
    private Vector3? _pad;

    /// <summary>Why it cannot go on, once it cannot.</summary>
    public string? Stuck { get; private set; }

    public void Tick()
    {
        if (Stuck is not null) return;
        var car = MissionAutoplay.FindCar();
        if (car is null && MissionAutoplay.FindAircraft() is { } aircraft) { Fly(aircraft); return; }
        if (car != _driving) { _glances.Clear(); _driver = new NoviceDriver(); _driving = car; LetGo(); }
        if (car is null) return;
        var seen = Glance(car.Transform, car.SpeedKmh, car.MaxSpeedKmh);
        if (seen is null) return;
        var keys = _driver.Decide(seen, engine.Time.Time);
        Push(keys.Up ? 1 : keys.Down ? -1 : 0, keys.Left ? -1 : keys.Right ? 1 : 0, Key.Up, Key.Down, Key.Left, Key.Right);
    }

    /// <summary>Takes the hands off every key and the stick.</summary>
    public void LetGo()
    {
        foreach (var k in _held) engine.Input.Virtual.Release(k);
        _held.Clear();
        if (hands == NoviceHands.Pad) { engine.Input.Virtual.SetAxis("Horizontal", 0); engine.Input.Virtual.SetAxis("Vertical", 0); }
    }

    /// <summary>Today's glance goes into the delay line; the one a reaction time old comes out (null at first).</summary>
    private Sight? Glance(Transform vehicle, float speedKmh, float topKmh)
    {
        float now = engine.Time.Time;
        _glances.Enqueue(_eyes.Look(engine, vehicle, speedKmh, topKmh));
        while (_glances.Count > 1 && _glances.ElementAt(1).Time <= now - NoviceDriver.Reaction) _glances.Dequeue();
        var oldest = _glances.Peek();
        return oldest.Time <= now - NoviceDriver.Reaction ? oldest : null;
    }

    private void Hold(Key k, bool down)
    {
        if (_held.Contains(k) == down) return;
        if (down) { _held.Add(k); engine.Input.Virtual.Press(k); }
        else { _held.Remove(k); engine.Input.Virtual.Release(k); }
    }

    /// <summary>Forward/back and left/right, each −1, 0 or 1: keys on the keyboard, the stick at its stops on the pad.</summary>
    private void Push(int ahead, int side, Key up, Key down, Key left, Key right)
    {
        if (hands == NoviceHands.Pad)
        {
            engine.Input.Virtual.SetAxis("Vertical", ahead);
            engine.Input.Virtual.SetAxis("Horizontal", side);
            return;
        }
        Hold(up, ahead > 0);
        Hold(down, ahead < 0);
        Hold(left, side < 0);
        Hold(right, side > 0);
    }

    /// <summary>
    /// Flies toward the goal's beacons once they show on screen, else where the arrow points,
    /// else climbs and turns to look around for them.
    /// </summary>
    private void Fly(GameObject aircraft)
    {
        if (_driving is not null) { LetGo(); _driving = null; _glances.Clear(); }
        _pilot ??= new FlightDriver();
        var seen = Glance(aircraft.Transform, 0, 1);
        if (seen?.Goal is { } g) _pad = g.Position;
        var t = aircraft.Transform;
        var pos = t.Position;
        Vector3 aim;
        bool lost = false;
        if (_pad is { } p) aim = p;
        else if (seen?.ArrowYaw is { } ay) aim = pos + Along(ay) * 200 - new Vector3(0, 20, 0);
        else { aim = pos + Along(Angles.Yaw(t.Forward) + 60) * 60 + new Vector3(0, 10, 0); lost = true; }
        var body = aircraft.GetComponent<Rigidbody>();
        var c = _pilot.Decide(t, body?.Velocity ?? Vector3.Zero, aim, engine.Time.DeltaTime);
        bool climb = c.Throttle > 0.75f, sink = c.Throttle < 0.25f;
        if (hands == NoviceHands.Pad) { Hold(Key.GamepadRightBumper, climb); Hold(Key.GamepadLeftBumper, sink); }
        else { Hold(Key.Space, climb); Hold(Key.LeftShift, sink); }
        Push(c.Forward && !lost ? 1 : 0, c.Turn, Key.Up, Key.Down, Key.Left, Key.Right);
    }

    private static Vector3 Along(float yaw) => new(MathF.Sin(yaw * Angles.Deg2Rad), 0, MathF.Cos(yaw * Angles.Deg2Rad));
}
