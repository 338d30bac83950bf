using Gatehouse.Host;

namespace Gatehouse.App.Tests;

/// <summary>The horn and camera buttons: on screen only while the player has the vehicle.</summary>
public sealed class HudInControlTests
{
    [Theory]
    [InlineData(1)] // handed over by the play button itself
    [InlineData(3)] // after the harbour boarding
    [InlineData(5)] // after the depot boarding
    [InlineData(8)] // after the helipad pick-up
    public void HornAndCamera_HideThroughBriefingAndCutScene_AndShowAtTheHandOver(int level)
    {
        using var run = new MissionRun(level);
        var horn = run.Find("HornButton");
        var cam = run.Find("CameraButton");
        run.Frames(5);
        Assert.False(horn.ActiveInHierarchy, "horn on the briefing");
        Assert.False(cam.ActiveInHierarchy, "camera on the briefing");

        run.Manager.playButton();
        run.Frames(2);
        for (int f = 0; f < 120 / run.Dt && !run.Manager.timeCheck; f++)
        {
            Assert.False(horn.ActiveInHierarchy || cam.ActiveInHierarchy, "a button during the cut scene");
            run.Frames(1);
        }
        Assert.True(run.Manager.timeCheck, "no hand-over");
        run.Frames(2);
        Assert.True(horn.ActiveInHierarchy, "horn after the hand-over");
        Assert.True(cam.ActiveInHierarchy, "camera after the hand-over");
        Assert.Empty(run.Errors());
    }
}
