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
        run.Manager.playButton();
        run.Until(() => run.Manager.timeCheck, 120, "the hand-over");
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
            if (turns.Turn != 0 && !turns.Now && !named.ContainsKey(bend))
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
    /// Past the junction with the gate out of the turn behind: "turn left ahead" would send the driver
    /// on the wrong way.
    /// </summary>
    [Theory]
    [InlineData(-90f, 0)]  // still facing west, beyond the junction
    public void WithTheGateBehind_NoTurnIsNamed(float yaw, int expect)
    {
        using var run = new MissionRun(5, dt: 1 / 60f);
        var gm = run.Manager;
        var turns = run.Find("Guidance").GetComponent<TurnAhead>()!;
        gm.playButton();
        run.Until(() => gm.timeCheck, 90, "the hand-over");
        var truck = gm.truck!;
        truck.GetComponent<CarController>()!.ReadPlayerInput = false;
        var guide = truck.GetComponent<WayPointSystem>()!;
        // Up to the fifth gate, the one out of the turn north at the town's centre.
        while (guide.currpoint < 4)
        {
            int at = guide.currpoint;
            var gate = guide.waypoints[at]!;
            MissionRun.Put(truck, gate.Position, gate.Rotation);
            run.Until(() => guide.currpoint != at, 2, $"gate {at + 1}");
        }
        var next = guide.waypoints[guide.currpoint]!.Position;
        MissionRun.Put(truck, new Vector3(next.X - 22, 0, 0), Angles.FromEuler(0, yaw, 0));
        run.Frames(3);
        Assert.Equal(expect, turns.Turn);
    }

    private static bool Shown(string name) => MissionRun.Shown(name);
}
