/*
 * Plays a level's opening scene frame by frame and records the smallest flat distance between any
 * two walkers, with their names and the time, until the scene hands over.
 */
using Gatehouse.Host;
using Gatehouse.Host.Paths;

namespace Gatehouse.App.Tests;

/// <summary>The people walking a cut scene keep out of each other: nobody walks through anybody.</summary>
public sealed class CutSceneSpacingTests
{
    private const float Apart = 1.0f;

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(9)]
    public void TheWalkersOfTheOpeningScene_StayApart(int level)
    {
        using var run = new MissionRun(level);
        var gm = run.Manager;
        gm.playButton();
        var closest = (d: float.MaxValue, who: "");
        float t = 0;
        // The 60 s of game time bound the loop, so a scene that stalls fails the hand-over check
        // instead of running on.
        while (!gm.timeCheck && t < 60)
        {
            run.Frames(1);
            t += run.Dt;
            // Gathered afresh each frame, because who is active and moving changes during the
            // scene.
            var walkers = run.Engine.Lifecycle.Objects
                .Where(g => g.IsAlive && g.ActiveInHierarchy && g.GetComponent<PathMover>() is { IsMoving: true } && !g.Name.StartsWith("Pedestrian", StringComparison.Ordinal))
                .ToList();
            // Starting j after i visits each pair once.
            for (int i = 0; i < walkers.Count; i++)
                for (int j = i + 1; j < walkers.Count; j++)
                {
                    var gap = walkers[i].Transform.Position - walkers[j].Transform.Position;
                    // Walkers more than 1.5 m apart in height cannot collide, however close they
                    // look from above.
                    if (MathF.Abs(gap.Y) > 1.5f) continue;
                    float d = MathF.Sqrt(gap.X * gap.X + gap.Z * gap.Z);
                    if (d < closest.d) closest = (d, $"{walkers[i].Name} and {walkers[j].Name} at {t:0.0} s");
                }
        }
        Assert.True(gm.timeCheck, "the scene did not hand over");
        Assert.True(closest.d >= Apart, $"{closest.who} came within {closest.d:0.00} m");
    }
}
