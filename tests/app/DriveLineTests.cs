using Gatehouse.Game.Actors;
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Vehicles;
using Physics = Gatehouse.Host.Physics.Physics;

namespace Gatehouse.App.Tests;

/// <summary>What stands where a first-time driver goes: beside the open roads, and between the jeep and its first gate.</summary>
public sealed class DriveLineTests
{
    private const int Solid = ~(1 << CarController.VehicleLayer) & Layers.DefaultRaycastLayers;

    private static string? FirstHit(Vector3 from, Vector3 to, float[] offsets, float[] heights)
    {
        var along = Vector3.Normalize(to - from);
        var side = new Vector3(along.Z, 0, -along.X);
        float length = Vector3.Distance(from, to);
        foreach (float h in heights)
            foreach (float off in offsets)
                if (Physics.Raycast(from + side * off + new Vector3(0, h, 0), along, out var hit, length, Solid, QueryTriggerInteraction.Ignore))
                    return $"{hit.Collider?.GameObject.Name} at {hit.Point} ({off:0.0} m aside, {h:0.0} m up)";
        return null;
    }

    // A jeep that drifts off the sidewalk there gets room to steer back, not a tree trunk.
    [Theory]
    [InlineData(-285f, 0f, -170f, 0f)]  // the avenue from the base gate to the town
    [InlineData(0f, 95f, 0f, 250f)]     // the north road from the town to the prison gate
    public void TheVergeBesideTheOpenRoads_IsClearForThreeMetresBeyondTheSidewalk(float x0, float z0, float x1, float z1)
    {
        using var run = new MissionRun(1, 1);
        run.Frames(2);
        float[] verge = [10.3f, 11.2f, 12.1f, 13.0f, -10.3f, -11.2f, -12.1f, -13.0f];
        Assert.Null(FirstHit(new Vector3(x0, 0, z0), new Vector3(x1, 0, z1), verge, [1.2f]));
    }

    // A junction taken wide or late, or cut: the ground toward each corner is open well past the kerbs.
    [Fact]
    public void AtEveryTownJunction_EachCornerIsOpenForTwentyMetresFromTheMiddle()
    {
        using var run = new MissionRun(1, 1);
        run.Frames(2);
        var blocked = new List<string>();
        foreach (float x in Gatehouse.Scenes.TownSetPiece.StreetX)
            foreach (float z in Gatehouse.Scenes.TownSetPiece.StreetZ)
                for (int quadrant = 0; quadrant < 4; quadrant++)
                    foreach (float a in new[] { 30f, 45f, 60f })
                    {
                        float yaw = (quadrant * 90 + a) * Angles.Deg2Rad;
                        var dir = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
                        var from = new Vector3(x, 1.2f, z);
                        if (Physics.Raycast(from, dir, out var hit, 20f, Solid, QueryTriggerInteraction.Ignore))
                            blocked.Add($"({x}, {z}) at {quadrant * 90 + a}°: {hit.Collider?.GameObject.Name} {hit.Distance:0.0} m out");
                    }
        Assert.Empty(blocked);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    public void PeopleWaitingToCross_StandBackFromTheKerb_ClearOfAJeepWithTwoWheelsOnTheSidewalk(int level, int mode)
    {
        using var run = new MissionRun(level, mode);
        run.Manager.playButton();
        run.Frames(2);
        var waiting = run.Engine.Lifecycle.Objects.Where(g => g.IsAlive && g.ActiveInHierarchy && g.GetComponent<Gatehouse.Game.Actors.KerbWait>() is not null).ToList();
        Assert.NotEmpty(waiting);
        foreach (var p in waiting)
        {
            var w = p.GetComponent<Gatehouse.Game.Actors.KerbWait>()!;
            var off = p.Transform.Position - w.Centre;
            float beyond = new Vector2(off.X, off.Z).Length() - w.RoadHalfWidth;
            // Half a jeep's width and a wheel's over the kerb, and room to spare.
            Assert.True(beyond >= 3f, $"{p.Name} waits {beyond:0.0} m beyond the kerb");
        }
    }

    [Theory]
    [InlineData(6, 2)]
    [InlineData(2, 1)]
    [InlineData(7, 2)]
    public void FromTheHandOver_StraightAheadAndTheWayToTheFirstGate_AreClearForTheJeep(int level, int mode)
    {
        using var run = new MissionRun(level, mode);
        var gm = run.Manager;
        run.PlayToHandOver(60);
        var guide = gm.jeep!.GetComponent<WayPointSystem>()!;
        var from = gm.jeep.Transform.Position with { Y = 0 };
        var gate = guide.waypoints[0]!.Position with { Y = 0 };
        // The jeep is about two metres wide; a newcomer's line wanders a little either side.
        float[] width = [-2.2f, -1.1f, 0f, 1.1f, 2.2f], heights = [0.6f, 1.5f];
        Assert.Null(FirstHit(from, gate, width, heights));
        // The first thing a newcomer does is put his foot down.
        var nose = gm.jeep.Transform.Forward with { Y = 0 };
        Assert.Null(FirstHit(from, from + Vector3.Normalize(nose) * 35f, width, heights));
    }

    // A newcomer puts his foot down and steers at what is in front of him: the first gate must be there,
    // not off to one side behind a corner, with open snow where the nose points.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(6, 2)]
    [InlineData(7, 2)]
    public void AtTheHandOver_TheFirstGateLiesAlongTheJeepsNose(int level, int mode)
    {
        using var run = new MissionRun(level, mode);
        var gm = run.Manager;
        gm.playButton();
        run.Until(() => gm.timeCheck, 60, "the hand-over");
        var guide = gm.jeep!.GetComponent<WayPointSystem>()!;
        var from = gm.jeep.Transform.Position with { Y = 0 };
        var toGate = (guide.waypoints[0]!.Position with { Y = 0 }) - from;
        var nose = Vector3.Normalize(gm.jeep.Transform.Forward with { Y = 0 });
        float along = Vector3.Dot(toGate, nose);
        float aside = MathF.Abs(toGate.X * nose.Z - toGate.Z * nose.X);
        // Within the road's half-width of the line straight on, and ahead.
        Assert.True(along > 10f && aside < Gatehouse.Scenes.TownSetPiece.RoadWidth / 2,
            $"the first gate is {along:0.0} m ahead and {aside:0.0} m aside of the nose");
    }

    // Braking into the goal zone a driver watches the zone's marker, and a person stepping out just in
    // front of the bonnet is hidden by the jeep from the chase camera: no crossing on that last stretch.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 1)]
    [InlineData(6, 2)]
    [InlineData(7, 2)]
    public void NoMarkedCrossing_LiesOnTheLastStretchIntoTheGoal(int level, int mode)
    {
        using var run = new MissionRun(level, mode);
        var gm = run.Manager;
        gm.playButton();
        run.Frames(2);
        var goal = gm.CurrentGoal!.Position with { Y = 0 };
        var crossings = run.Engine.Lifecycle.Objects
            .Where(g => g.IsAlive && g.ActiveInHierarchy && g.GetComponent<Gatehouse.Game.Actors.KerbWait>() is not null)
            .Select(g => g.GetComponent<Gatehouse.Game.Actors.KerbWait>()!.Centre with { Y = 0 }).ToList();
        Assert.NotEmpty(crossings);
        foreach (var c in crossings)
            Assert.True(Vector3.Distance(c, goal) >= 40f, $"a crossing at {c} is {Vector3.Distance(c, goal):0.0} m from the goal at {goal}");
    }
}
