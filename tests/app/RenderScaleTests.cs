/*
 * Feeds invented frame times to a RenderScaleGovernor and checks the scale it arrives at, with no
 * window needed. Run repeats one frame time on a new governor and returns it, so a test can go on
 * feeding the same one with its history intact.
 */
using Gatehouse.Host.Desktop;

namespace Gatehouse.App.Tests;

public sealed class RenderScaleTests
{
    private static RenderScaleGovernor Run(bool adaptive, float ms, int frames, float start = 1f)
    {
        var g = new RenderScaleGovernor { Adaptive = adaptive, Scale = start };
        for (int i = 0; i < frames; i++) g.FrameTook(ms);
        return g;
    }

    [Theory]
    [InlineData(true, 40f, 30, 0.9f)]      // slow frames: one step down after the first smoothing
    [InlineData(true, 40f, 400, 0.6f)]     // ... and never below the floor
    [InlineData(true, 14f, 400, 1.0f)]     // within the budget: stays sharp
    [InlineData(false, 40f, 400, 1.0f)]    // a fixed scale never moves
    public void Scale_FollowsSlowFrames_DownToTheFloor(bool adaptive, float ms, int frames, float expected)
        => Assert.Equal(expected, Run(adaptive, ms, frames).Scale, 3);

    [Fact]
    public void Scale_ClimbsUnderVsync_WhenFramesStayWithinTheBudgetForFiveSeconds()
    {
        // Ten frames short of SteadyFrames the scale must not have moved. The twenty that follow
        // go ten past it, enough for one step of 0.05.
        var g = Run(true, 16.7f, RenderScaleGovernor.SteadyFrames - 10, start: 0.8f);
        Assert.Equal(0.8f, g.Scale, 3);
        for (int i = 0; i < 20; i++) g.FrameTook(16.7f);
        Assert.Equal(0.85f, g.Scale, 3);
    }

    [Fact]
    public void Scale_ClimbsBackWhenFramesAreQuick_AndOneSlowFrameDoesNotMoveIt()
    {
        var g = Run(true, 5f, 600, start: 0.6f);
        Assert.Equal(1f, g.Scale, 3);
        g.FrameTook(200f); // a hitch: smoothed, so no step
        Assert.Equal(1f, g.Scale, 3);
        // Scale corrects what it is given: 0.1 reads back as the minimum, and NaN as 1.
        Assert.Equal(RenderScaleGovernor.FixedMinimum, new RenderScaleGovernor { Scale = 0.1f }.Scale, 3);
        Assert.Equal(1f, new RenderScaleGovernor { Scale = float.NaN }.Scale, 3);
    }
}
