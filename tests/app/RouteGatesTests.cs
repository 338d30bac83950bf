using Gatehouse.Game.Actors;
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Physics = Gatehouse.Host.Physics.Physics;

namespace Gatehouse.App.Tests;

/// <summary>The jeep routes' gates as a driver meets them.</summary>
public sealed class RouteGatesTests
{
    // A gate shown edge-on is a thin post to aim at: its trigger lies along the road it is met from.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 2)]
    [InlineData(2, 1)]
    [InlineData(7, 2)]
    [InlineData(4, 1)]
    [InlineData(9, 2)]
    public void EveryGate_IsMetNearlyFaceOn_FromTheLegLeadingToIt(int level, int mode)
    {
        using var run = new MissionRun(level, mode);
        var gm = run.Manager;
        run.PlayToHandOver(60);
        var guide = gm.jeep!.GetComponent<WayPointSystem>()!;
        var from = gm.jeep.Transform.Position;
        Assert.True(guide.Collected > 3);
        for (int i = 0; i < guide.Collected; i++)
        {
            var gate = guide.waypoints[i]!;
            var into = Vector2.Normalize(new Vector2(gate.Position.X - from.X, gate.Position.Z - from.Z));
            var face = Vector2.Normalize(new Vector2(gate.Forward.X, gate.Forward.Z));
            // Either way through counts.
            float off = MathF.Acos(Math.Clamp(MathF.Abs(Vector2.Dot(into, face)), 0f, 1f)) * Angles.Rad2Deg;
            Assert.True(off <= 50f, $"gate {i + 1} at {gate.Position} is met {off:0}° off square");
            from = gate.Position;
        }
    }
    // Straight on through a gate's junction along either of its roads, in either lane or on a
    // sidewalk, a jeep touches the gate: it is never a needle to thread.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 1)]
    public void AJeepGoingStraightThroughAlongEitherRoad_AnywhereAcrossIt_MeetsTheGate(int level, int mode)
    {
        using var run = new MissionRun(level, mode);
        var gm = run.Manager;
        run.PlayToHandOver(60);
        var guide = gm.jeep!.GetComponent<WayPointSystem>()!;
        var before = gm.jeep.Transform.Position;
        var missed = new List<string>();
        var hits = new List<Collider>();
        for (int i = 0; i < guide.Collected; i++)
        {
            var gate = guide.waypoints[i]!;
            bool was = gate.GameObject.ActiveSelf;
            gate.GameObject.SetActive(true);
            var at = gate.Position;
            var roads = new List<Vector3> { at - before };
            if (i + 1 < guide.Collected) roads.Add(guide.waypoints[i + 1]!.Position - at);
            foreach (var road in roads)
            {
                var along = Vector3.Normalize(road with { Y = 0 });
                var side = new Vector3(along.Z, 0, -along.X);
                foreach (float off in new[] { -8f, -4f, 0f, 4f, 8f })
                {
                    bool met = false;
                    for (float d = -12f; d <= 12f && !met; d += 0.5f) met = Touches(gate, along * d + side * off, hits);
                    if (!met) missed.Add($"gate {i + 1} at {at}, along {along}, {off:+0;-0;0} m across");
                }
            }
            gate.GameObject.SetActive(was);
            before = at;
        }
        Assert.Empty(missed);
    }

    // Told "turn now" before a corner gate, a newcomer turns at once and cuts inside its posts, over
    // the corner of the pavement: the gate still counts out to 13 m from the junction's middle.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 1)]
    public void AJeepCuttingInsideACornerGate_OverThePavementCorner_MeetsTheGate(int level, int mode)
    {
        using var run = new MissionRun(level, mode);
        var gm = run.Manager;
        run.PlayToHandOver(60);
        var guide = gm.jeep!.GetComponent<WayPointSystem>()!;
        var before = gm.jeep.Transform.Position;
        var missed = new List<string>();
        var hits = new List<Collider>();
        int corners = 0;
        for (int i = 0; i + 1 < guide.Collected; i++)
        {
            var gate = guide.waypoints[i]!;
            var at = gate.Position;
            var into = Vector3.Normalize((at - before) with { Y = 0 });
            var onward = Vector3.Normalize((guide.waypoints[i + 1]!.Position - at) with { Y = 0 });
            before = at;
            if (Vector3.Dot(into, onward) > MathF.Cos(40f * Angles.Deg2Rad)) continue;
            corners++;
            bool was = gate.GameObject.ActiveSelf;
            gate.GameObject.SetActive(true);
            // The inside of the corner lies between the way out and the way back in.
            var inside = Vector3.Normalize(onward - into);
            if (!Touches(gate, inside * 13f, hits)) missed.Add($"gate {i + 1} at {at}");
            gate.GameObject.SetActive(was);
        }
        Assert.True(corners >= 2, $"only {corners} corners on the route");
        Assert.Empty(missed);
    }

    /// <summary>Whether a jeep-sized ball at <paramref name="offset"/> from the (switched on) gate, at a jeep's height, touches its trigger.</summary>
    private static bool Touches(Transform gate, Vector3 offset, List<Collider> hits)
    {
        Physics.OverlapSphere(new Vector3(gate.Position.X, 1.5f, gate.Position.Z) + offset, 0.5f, hits, Layers.AllLayers, QueryTriggerInteraction.Collide);
        return hits.Any(c => c.GameObject == gate.GameObject);
    }
}
