using Gatehouse.Host;
using Gatehouse.Host.Rendering;

namespace Gatehouse.App.Tests;

/// <summary>The guidance arrow stays on screen and under the HUD's top band (the clock) whatever the camera does.</summary>
public sealed class GuideArrowInViewTests
{
    // The clock's box reaches 86 of 720 pixels down; the arrow's drawn half-height is well under 40.
    private const float Ceiling = 0.8f;

    private static float ScreenY(MissionRun run, int arrow)
    {
        var shape = run.Manager.Arrow[arrow].Transform.Find("Shape")!;
        var cam = RenderWorld.Of(run.Engine).MainView!;
        var vp = cam.WorldToViewportPoint(shape.Position, 16f / 9f);
        Assert.True(vp.Z > 0, "the arrow is behind the camera");
        return vp.Y;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(5, 2)]
    public void TheArrow_ShowsBelowTheClock_OnTheBriefing_AndThroughTheFirstSecondsOfTheHandOver(int level, int arrow)
    {
        using var run = new MissionRun(level);
        run.Frames(5);
        float briefing = ScreenY(run, arrow);
        Assert.InRange(briefing, 0.05f, Ceiling);

        run.Manager.playButton();
        // The cut scene's cameras frame the walkers: the arrow is not brought down into their shots.
        var own = run.Manager.Arrow[arrow].GetComponent<Gatehouse.Game.Actors.GuideArrowFacing>()!;
        run.Frames(1);
        run.Until(() =>
        {
            if (!run.Manager.timeCheck && RenderWorld.Of(run.Engine).MainView?.GameObject != run.Manager.mainCamera) Assert.Equal(0f, own.Drop);
            return run.Manager.timeCheck;
        }, 120, "the hand-over");
        float highest = 0;
        for (int f = 0; f < 6 / run.Dt; f++)
        {
            run.Frames(1);
            highest = MathF.Max(highest, ScreenY(run, arrow));
        }
        Assert.InRange(highest, 0.05f, Ceiling);
    }
}
