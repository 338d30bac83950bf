using Gatehouse.Game.Actors;
using Gatehouse.Host;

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
    public void EveryGate_IsMetNearlyFaceOn_FromTheLegLeadingToIt(int level, int mode)
    {
        using var run = new MissionRun(level, mode);
        var gm = run.Manager;
        gm.playButton();
        run.Until(() => gm.timeCheck, 60, "the hand-over");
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
}
