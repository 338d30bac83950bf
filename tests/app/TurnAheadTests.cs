using Gatehouse.Autoplay;
using Gatehouse.Game.Actors;
using Gatehouse.Host;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.App.Tests;

/// <summary>The turn banner: a bend in the route is named while the driver still closes on its gate.</summary>
public sealed class TurnAheadTests
{
    // The sea route bends gently, and a boat that turns in a wide circle must be told of a 30° bend.
    [Theory]
    [InlineData(1, 60f)]
    [InlineData(5, 60f)]
    [InlineData(3, 25f)]
    public void EveryClearTurn_IsNamedBeforeItsGate_AndNothingOnTheStraight(int level, float clearBend)
    {
        using var run = new MissionRun(level);
        var turns = run.Find("Guidance").GetComponent<TurnAhead>()!;
        run.PlayToHandOver(120);
        run.Frames(20);
        var car = run.Manager.mainCamera!.GetComponent<CarCamera>()!.Target!;
        var guide = car.GetComponentInChildren<WayPointSystem>()!;

        // Which way each gate bends, from the route's own points (seen from above, +X right, +Z ahead).
        var bends = new Dictionary<int, int>();
        var start = car.Transform.Position;
        for (int i = 0; i + 1 < guide.Collected; i++)
        {
            var a = i == 0 ? start : guide.waypoints[i - 1]!.Position; var b = guide.waypoints[i]!.Position; var c = guide.waypoints[i + 1]!.Position;
            var into = Vector2.Normalize(new Vector2(b.X - a.X, b.Z - a.Z));
            var on = Vector2.Normalize(new Vector2(c.X - b.X, c.Z - b.Z));
            if (Vector2.Dot(into, on) < MathF.Cos(clearBend * MathF.PI / 180f)) bends[i] = into.X * on.Y - into.Y * on.X > 0 ? -1 : 1;
        }
        Assert.NotEmpty(bends);
        // At the start only a bend at the first gate, if that is near, may be named.
        bool firstNear = Vector3.Distance(start, guide.waypoints[0]!.Position) <= turns.Range;
        Assert.Equal(firstNear ? bends.GetValueOrDefault(0) : 0, turns.Turn);

        var named = new Dictionary<int, (int turn, float metres)>();
        var driver = new RouteDriver();
        car.ReadPlayerInput = false;
        run.Until(() =>
        {
            if (!guide.Arrow!.ActiveSelf || Shown("SuccessPanel") || Shown("FailPanel")) return true;
            // Named for the first bend within reach: the gate ahead or the one after it ("now" is for a bend already passed).
            int bend = bends.ContainsKey(guide.currpoint) ? guide.currpoint : guide.currpoint + 1;
            if (turns.Turn != 0 && !turns.Now && !named.ContainsKey(bend) && bend < guide.Collected)
            {
                named[bend] = (turns.Turn, Vector3.Distance(car.Transform.Position, guide.waypoints[bend]!.Position));
                Assert.True(run.Find("TurnAheadBanner").ActiveInHierarchy, "the banner is not shown");
                Assert.Equal(turns.Turn < 0 ? TurnAhead.LeftText : TurnAhead.RightText, run.Find("TurnAheadText").GetComponent<Text>()!.Content);
            }
            var (steer, throttle) = driver.Drive(car, run.Engine.Time.Time);
            car.SteerInput = steer;
            car.ThrottleInput = throttle;
            return false;
        }, 300, "the end of the route");

        foreach (var (gate, way) in bends)
        {
            Assert.True(named.TryGetValue(gate, out var seen), $"the bend at gate {gate} was not named");
            Assert.Equal(way, seen.turn);
            Assert.True(seen.metres > 45f, $"the bend at gate {gate} was named only {seen.metres:0} m before it");
        }
        Assert.Empty(run.Errors());
    }

    /// <summary>
    /// A truck that ran past the turn north at the town's centre: with the gate out of the turn behind,
    /// any turn named would send the driver on the wrong way; turned round toward it, the road north is
    /// on the driver's left, though the road itself bends right there.
    /// </summary>
    [Theory]
    [InlineData(-90f, 22f, 0)]  // still facing west, beyond the junction
    [InlineData(90f, 22f, -1)]  // turned round, facing east toward the junction
    [InlineData(60f, 22f, -1)]  // turned round and pointing at the gate
    [InlineData(-90f, 2f, 1)]   // in the junction's middle, the gate out of it beside the cab: turn right now
    public void PastTheJunction_TheTurnIsNamedFromTheTrucksNose(float yaw, float beyond, int expect)
    {
        using var run = new MissionRun(5, dt: 1 / 60f);
        var gm = run.Manager;
        var turns = run.Find("Guidance").GetComponent<TurnAhead>()!;
        run.PlayToHandOver(90);
        var truck = gm.truck!;
        truck.GetComponent<CarController>()!.ReadPlayerInput = false;
        var guide = truck.GetComponent<WayPointSystem>()!;
        // Up to the fifth gate, the one out of the turn north at the town's centre.
        while (guide.currpoint < 4) run.PassGate(truck, guide);
        var next = guide.waypoints[guide.currpoint]!.Position;
        MissionRun.Put(truck, new Vector3(next.X - beyond, 0, 0), Angles.FromEuler(0, yaw, 0));
        run.Frames(3);
        Assert.Equal(expect, turns.Turn);
        if (expect < 0) Assert.Equal(TurnAhead.LeftText, run.Find("TurnAheadText").GetComponent<Text>()!.Content);
        if (expect > 0) Assert.Equal(TurnAhead.RightNowText, run.Find("TurnAheadText").GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// Each vehicle is told to slow down at a speed its own turning circle fits the corner at: the truck
    /// turns twice as wide as the jeep and was let into the town-centre junction at the jeep's 32 km/h,
    /// where it swings onto the sidewalk; the submarine takes the sea route's gentle bends at full speed,
    /// and was told to slow down before every one. Coming in at top speed, it is said early enough to
    /// brake down to that speed before the turn begins, further out than the banner's usual range.
    /// </summary>
    [Theory]
    [InlineData(1, 28f, 35f, false)]
    [InlineData(1, 40f, 35f, true)]
    [InlineData(1, 75f, 60f, true)]
    [InlineData(1, 78f, 82f, true)]
    [InlineData(5, 17f, 35f, false)]
    [InlineData(5, 27f, 35f, true)]
    [InlineData(5, 60f, 55f, true)]
    [InlineData(3, 44f, 35f, false)]
    public void SlowDown_ComesAtTheSpeedTheVehiclesOwnTurnFits(int level, float kmh, float metres, bool slow)
    {
        using var run = new MissionRun(level);
        var turns = run.Find("Guidance").GetComponent<TurnAhead>()!;
        run.PlayToHandOver(120);
        run.Frames(5);
        var car = run.Manager.mainCamera!.GetComponent<CarCamera>()!.Target!;
        car.ReadPlayerInput = false;
        var guide = car.GetComponentInChildren<WayPointSystem>()!;
        var vehicle = guide.GameObject;
        // Through the gates up to the first that bends (at sea, 20° and more), then short of it on its leg.
        var start = vehicle.Transform.Position;
        float clear = level == 3 ? 20f : 40f;
        int bend = -1;
        for (int i = 0; i + 1 < guide.Collected && bend < 0; i++)
        {
            var a = i == 0 ? start : guide.waypoints[i - 1]!.Position; var b = guide.waypoints[i]!.Position; var c = guide.waypoints[i + 1]!.Position;
            var into = Vector2.Normalize(new Vector2(b.X - a.X, b.Z - a.Z));
            var on = Vector2.Normalize(new Vector2(c.X - b.X, c.Z - b.Z));
            if (Vector2.Dot(into, on) < MathF.Cos(clear * MathF.PI / 180f)) bend = i;
        }
        Assert.True(bend >= 0, "no bend on the route");
        while (guide.currpoint < bend) run.PassGate(vehicle, guide);
        var to = guide.waypoints[bend]!.Position;
        var from = bend == 0 ? start : guide.waypoints[bend - 1]!.Position;
        var dir = Vector3.Normalize(new Vector3(to.X - from.X, 0, to.Z - from.Z));
        var y = vehicle.Transform.Position.Y;
        MissionRun.Put(vehicle, to - dir * metres, Angles.FromEuler(0, Angles.Yaw(dir), 0));
        if (level == 3) vehicle.Transform.Position = new Vector3(vehicle.Transform.Position.X, y, vehicle.Transform.Position.Z);
        var body = vehicle.GetComponent<Gatehouse.Host.Physics.Rigidbody>()!;
        body.Velocity = dir * (kmh / 3.6f);
        run.Frames(1);
        Assert.NotEqual(0, turns.Turn);
        Assert.Equal(slow, turns.Slow);
    }

    /// <summary>
    /// The truck's goal lies off to the right inside the prison yard, past the last gate in the prison's
    /// gateway: a driver told nothing ran on across the yard. The turn to it is named like any other,
    /// due once the truck is through the gateway, and past the last gate until the nose points at the goal.
    /// </summary>
    [Fact]
    public void TheTurnFromTheLastGateToTheGoal_IsNamed()
    {
        using var run = new MissionRun(5);
        var gm = run.Manager;
        var turns = run.Find("Guidance").GetComponent<TurnAhead>()!;
        run.PlayToHandOver(90);
        var truck = gm.truck!;
        truck.GetComponent<CarController>()!.ReadPlayerInput = false;
        var guide = truck.GetComponent<WayPointSystem>()!;
        int last = guide.Collected - 1;
        while (guide.currpoint < last) run.PassGate(truck, guide);
        var lastGate = guide.waypoints[last]!.Position;
        var goal = gm.CurrentGoal!.Position;
        Assert.True(goal.X > lastGate.X + 10, "the goal is not off to the right of the last gate");
        // Outside the prison wall the turn is named but not yet due: turning there hits the wall.
        MissionRun.Put(truck, lastGate - new Vector3(0, 0, 12), Angles.FromEuler(0, 0, 0));
        run.Frames(2);
        Assert.Equal((1, false), (turns.Turn, turns.Now));
        MissionRun.Put(truck, lastGate - new Vector3(0, 0, 3), Angles.FromEuler(0, 0, 0));
        run.Frames(2);
        Assert.Equal((1, true), (turns.Turn, turns.Now));

        MissionRun.Put(truck, lastGate, Angles.FromEuler(0, 0, 0));
        run.Until(() => !guide.waypoints[last]!.GameObject.ActiveSelf, 2, "the last gate");
        MissionRun.Put(truck, lastGate + new Vector3(0, 0, 12), Angles.FromEuler(0, 0, 0));
        run.Frames(2);
        Assert.Equal((1, true), (turns.Turn, turns.Now));
        Assert.Equal(TurnAhead.RightNowText, run.Find("TurnAheadText").GetComponent<Text>()!.Content);
        // Pointing at the goal: nothing more to say.
        MissionRun.Put(truck, lastGate + new Vector3(0, 0, 12), Angles.FromEuler(0, Angles.Yaw(goal - (lastGate + new Vector3(0, 0, 12))), 0));
        run.Frames(2);
        Assert.Equal(0, turns.Turn);
    }

    /// <summary>
    /// A town corner taken the way the banner says: the vehicle comes along the middle of the road at a
    /// steady speed, and its driver puts the wheel on full lock a reaction after "now". At a town pace it
    /// comes out of the turn on the road on, neither cutting inside the corner (a "now" too early for a
    /// quick jeep) nor running on past the road's far edge (too late for the truck's wide circle). Far
    /// too fast for the corner no "now" helps: the truck runs wide.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 60f, 0f, 19f, true)]     // the truck, north at the town's centre
    [InlineData(5, 4, 60f, 0f, 12f, true)]
    [InlineData(5, 4, 60f, 0f, 45f, false)]
    [InlineData(1, 3, -140f, 0f, 30f, true)]   // the jeep, north into town
    [InlineData(1, 3, -140f, 0f, 20f, true)]
    [InlineData(2, 4, 20f, 80f, 30f, true)]    // the jeep, south off the north street
    public void ATownCorner_TakenWhenTheBannerSaysNow_ComesOutOnTheRoad(int level, int gate, float fromX, float fromZ, float kmh, bool onTheRoad)
    {
        using var run = new MissionRun(level);
        var turns = run.Find("Guidance").GetComponent<TurnAhead>()!;
        run.PlayToHandOver(120);
        var car = run.Manager.mainCamera!.GetComponent<CarCamera>()!.Target!;
        car.ReadPlayerInput = false;
        var vehicle = car.GameObject;
        var guide = vehicle.GetComponent<WayPointSystem>()!;
        while (guide.currpoint < gate) run.PassGate(vehicle, guide);
        // The junction's middle, where the road on crosses the middle of the road in.
        var from = new Vector3(fromX, 0, fromZ);
        var corner = guide.waypoints[gate]!.Position with { Y = 0 };
        var onward = Vector3.Normalize((guide.waypoints[gate + 1]!.Position with { Y = 0 }) - corner);
        var junction = corner + onward * Vector3.Dot(from - corner, onward);
        var into = Vector3.Normalize(junction - from);
        int side = into.X * onward.Z - into.Z * onward.X > 0 ? -1 : 1;
        MissionRun.Put(vehicle, from, Angles.FromEuler(0, Angles.Yaw(into), 0));
        var body = vehicle.GetComponent<Gatehouse.Host.Physics.Rigidbody>()!;
        run.Frames(1);
        body.Velocity = into * (kmh / 3.6f);
        float? told = null;
        run.Until(() =>
        {
            if (told is null && turns.Now) told = run.Engine.Time.Time;
            car.ThrottleInput = car.SpeedKmh < kmh ? 1 : 0;
            car.SteerInput = told is { } t && run.Engine.Time.Time - t >= turns.NowReaction ? side : 0;
            var pos = vehicle.Transform.Position with { Y = 0 };
            return Vector3.Dot(Vector3.Normalize(vehicle.Transform.Forward with { Y = 0 }), onward) > MathF.Cos(10 * Angles.Deg2Rad)
                || Vector3.Dot(pos - junction, into) > 30;
        }, 30, "the turn");
        Assert.NotNull(told);
        // How far from the middle of the road on the vehicle came out, along the way it came in: ahead of it
        // it ran wide, behind it it cut the corner. The road is 12 m wide and the truck 2.5 m.
        float off = Vector3.Dot((vehicle.Transform.Position with { Y = 0 }) - junction, into);
        Assert.True(MathF.Abs(off) < 4.75f == onTheRoad, $"at {kmh} km/h the vehicle came out of the turn {off:F1} m off the road's middle");
    }

    private static bool Shown(string name) => MissionRun.Shown(name);
}
