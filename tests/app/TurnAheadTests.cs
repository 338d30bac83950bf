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
    [InlineData(-90f, 0)]  // still facing west, beyond the junction
    [InlineData(90f, -1)]  // turned round, facing east toward the junction
    [InlineData(60f, -1)]  // turned round and pointing at the gate
    public void PastTheJunction_TheTurnIsNamedFromTheTrucksNose(float yaw, int expect)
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
        MissionRun.Put(truck, new Vector3(next.X - 22, 0, 0), Angles.FromEuler(0, yaw, 0));
        run.Frames(3);
        Assert.Equal(expect, turns.Turn);
        if (expect != 0) Assert.Equal(TurnAhead.LeftText, run.Find("TurnAheadText").GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// Each vehicle is told to slow down at a speed its own turning circle fits the corner at: the truck
    /// turns twice as wide as the jeep and was let into the town-centre junction at the jeep's 32 km/h,
    /// where it swings onto the sidewalk; the submarine takes the sea route's gentle bends at full speed,
    /// and was told to slow down before every one. Coming in at top speed, it is said early enough to
    /// brake down to that speed before the turn begins.
    /// </summary>
    [Theory]
    [InlineData(1, 28f, 35f, false)]
    [InlineData(1, 40f, 35f, true)]
    [InlineData(1, 75f, 60f, true)]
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
    /// before the last gate and past it until the nose points at the goal.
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
        MissionRun.Put(truck, lastGate - new Vector3(0, 0, 12), Angles.FromEuler(0, 0, 0));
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
    /// The town-centre junction taken the way the banner says: the truck comes along the middle of the road
    /// at a steady speed, and its driver puts the wheel on full lock one reaction time after "now". At the
    /// speed the banner no longer calls too fast, it comes out of the turn on the road north; at the
    /// jeep's 32 km/h it runs on past the road's far edge.
    /// </summary>
    [Theory]
    [InlineData(19f, true)]
    [InlineData(32f, false)]
    public void TheTruck_TakesTheTownCentreTurn_AtTheSpeedTheBannerAllows(float kmh, bool onTheRoad)
    {
        using var run = new MissionRun(5);
        var gm = run.Manager;
        var turns = run.Find("Guidance").GetComponent<TurnAhead>()!;
        run.PlayToHandOver(90);
        var truck = gm.truck!;
        var car = truck.GetComponent<CarController>()!;
        car.ReadPlayerInput = false;
        var guide = truck.GetComponent<WayPointSystem>()!;
        while (guide.currpoint < 4) run.PassGate(truck, guide);
        var corner = guide.waypoints[4]!.Position;
        MissionRun.Put(truck, new Vector3(corner.X + 60, 0, 0), Angles.FromEuler(0, -90, 0));
        truck.GetComponent<Gatehouse.Host.Physics.Rigidbody>()!.Velocity = new Vector3(-kmh / 3.6f, 0, 0);
        float? told = null, slowAtNow = null;
        run.Until(() =>
        {
            if (told is null && turns.Now) { told = run.Engine.Time.Time; slowAtNow = car.SpeedKmh; }
            car.ThrottleInput = car.SpeedKmh < kmh ? 1 : 0;
            car.SteerInput = told is { } t && run.Engine.Time.Time - t >= turns.ReactionTime ? 1 : 0;
            return Angles.DeltaAngle(Angles.Yaw(truck.Transform.Forward), 0) is > -10 and < 10 || truck.Transform.Position.X < corner.X - 30;
        }, 30, "the turn north");
        Assert.NotNull(told);
        Assert.Equal(!onTheRoad, turns.SlowSpeedFor(car, 90, false) * 3.6f < kmh);
        // The road north is 12 m wide on the corner gate's line; the truck is 2.5 m wide.
        float x = truck.Transform.Position.X - corner.X;
        Assert.True(x > -4.75f == onTheRoad, $"at {kmh} km/h the truck came out of the turn {x:F1} m off the road's middle");
    }

    private static bool Shown(string name) => MissionRun.Shown(name);
}
