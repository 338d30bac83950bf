/*
 * Checks the mission countdown: its limit, its label, and the fail it asks for when time is up.
 * StartCounting loads a level and opens the timeCheck gate, after which each frame takes Dt off
 * the remaining time. At time-up the banner shows at once and the fail panel follows five seconds
 * later, so many tests stop just before or after that delay.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Tests.Flow;

public sealed class TimeControllerTests : IDisposable
{
    private readonly MissionFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The text on the label, not the controller; the controller itself is _f.Clock.
    /// </summary>
    private string Clock => _f.Clock.timecounterText!.Content;
    private static bool Active(string name) => MissionFixture.Find(name).ActiveSelf;

    private void StartCounting(int level = 1)
    {
        _f.StartLevel(level);
        _f.Manager.timeCheck = true;
    }

    [Theory]
    [InlineData(10, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(9, 9)]
    public void StartUp_TakesTheLimit_FromLevelModuloTen(int level, int index)
    {
        // A value no default limit has, so a match proves that this slot was read.
        _f.Limits[index] = 1000 + level;
        _f.StartLevel(level);
        Assert.Equal(index, _f.Clock.TableIndex);
        Assert.Equal(1000 + level, _f.Clock.RemainingTime);
        Assert.False(TimeController.isTimeOver);
    }

    [Theory]
    [InlineData(125.4f, "2:05")]
    [InlineData(59.9f, "0:59")]
    [InlineData(600f, "10:00")]
    [InlineData(61f, "1:01")]
    [InlineData(9.99f, "0:09")]
    [InlineData(0.001f, "0:00")]
    public void Label_ShowsMinutesAndPaddedSeconds_OfTheTimeBeforeTheStep(float remaining, string shown)
    {
        StartCounting();
        _f.Clock.RemainingTime = remaining;
        // The label is written before the step is taken off: 125.4 s shows as 2:05 and leaves
        // 125.39. Fractions are cut, not rounded, so 59.9 shows 0:59.
        _f.Frame();
        Assert.Equal(shown, Clock);
        Assert.Equal(remaining - MissionFixture.Dt, _f.Clock.RemainingTime, 4);
    }

    // Before the hand-over the clock shows the whole limit and stands still on it.
    [Theory]
    [InlineData(2, 180, "3:00")]
    [InlineData(8, 125, "2:05")]
    [InlineData(10, 0, "0:00")]
    [InlineData(3, 7265, "121:05")]
    public void BeforeTheHandOver_TheLabelShowsTheWholeLimit_AndHoldsIt(int level, int limit, string shown)
    {
        // Minutes do not roll over into hours: 7265 s is 121 × 60 + 5 and shows as 121:05.
        _f.Limits[level % 10] = limit;
        _f.StartLevel(level);
        Assert.Equal(shown, Clock);
        _f.Run(2f);
        Assert.Equal(shown, Clock);
    }

    [Fact]
    public void WithoutTimeCheck_NothingCounts_AndTheLabelKeepsItsText()
    {
        _f.StartLevel(2);
        // A marker text: if the label were rewritten while nothing counts, it would be lost.
        _f.Clock.timecounterText!.Content = "ready";
        _f.Run(3f);
        Assert.Equal("ready", Clock);
        Assert.Equal(_f.Limits[2], _f.Clock.RemainingTime);
    }

    [Fact]
    public void LimitZero_ShowsZero_AndAsksForTheFailInTheFirstCountingFrame()
    {
        _f.Limits[1] = 0;
        StartCounting(1);
        _f.Frame();
        Assert.Equal("0:00", Clock);
        Assert.True(Active("TimeUpPanel"));
        Assert.Equal(TimeController.TimeUpMessage, _f.Clock.TimeUptext!.Content);
        Assert.Equal("Time's Up You Are Late ", TimeController.TimeUpMessage);
        Assert.True(TimeController.isTimeOver);
        Assert.True(_f.Manager.IsInvoking("Fail"));
        // The fail is due five seconds after the first counting frame, so the panel is still
        // hidden at 4.9 s and up at 5.1 s.
        _f.Run(4.9f);
        Assert.False(Active("FailPanel"));
        _f.Run(0.2f);
        Assert.True(Active("FailPanel"));
        // below zero it no longer counts, and asks only once
        Assert.True(_f.Clock.RemainingTime is < 0 and > -0.02f);
        Assert.Equal(1, _f.LogCount("GP_Fail"));
    }

    [Fact]
    public void Paused_KeepsTheValue_AndResumeCountsOnFromIt()
    {
        StartCounting();
        _f.Run(1f);
        float before = _f.Clock.RemainingTime;
        string shown = Clock;
        _f.Manager.Pause();
        _f.Run(5f);
        // Compared exactly, because not even one step may be taken during the pause; the check
        // after resuming allows for rounding over 100 subtractions.
        Assert.Equal(before, _f.Clock.RemainingTime);
        Assert.Equal(shown, Clock);
        _f.Manager.Resume();
        _f.Run(1f);
        Assert.Equal(before - 1f, _f.Clock.RemainingTime, 2);
    }

    [Fact]
    public void StartTime_AfterTimeUp_ReArms_SoASecondFailFollows()
    {
        _f.Limits[1] = 0;
        StartCounting(1);
        _f.Frame();
        // Hides the banner left by the first time-up, so seeing it again proves a second one.
        _f.Clock.TimeUptext!.Transform.Parent!.GameObject.SetActive(false);
        // Clears the flag but leaves the time below zero, so the next frame is time-up again and
        // asks for another fail. Both are due within the 5.5 s run below.
        _f.Clock.StartTime();
        Assert.False(TimeController.isTimeOver);
        Assert.True(_f.Clock.RemainingTime < 0);
        _f.Frame();
        Assert.True(Active("TimeUpPanel"));
        _f.Run(5.5f);
        Assert.Equal(2, _f.LogCount("GP_Fail"));
    }

    [Fact]
    public void StartonFailtime_GivesTenFreshSeconds()
    {
        _f.Limits[1] = 0;
        StartCounting(1);
        _f.Frame();
        _f.Clock.starton_failtime();
        Assert.False(TimeController.isTimeOver);
        // This frame shows 0:10 and leaves 9.99 s, so the ten seconds that follow end just below
        // zero.
        _f.Frame();
        Assert.Equal("0:10", Clock);
        _f.Run(10f);
        Assert.True(TimeController.isTimeOver);
    }

    [Fact]
    public void ACollisionFail_DoesNotStopTheCountdown_SoTimeUpFailsAgain()
    {
        _f.Limits[1] = 3;
        StartCounting(1);
        _f.Manager.OnFailAfter(5);
        // The clock runs out at 3 s, but the panel seen here comes from the collision's fail at 5
        // s. The clock's own fail is due at 8 s, inside the 8.3 s run in total.
        _f.Run(5.1f);
        Assert.True(Active("FailPanel"));
        Assert.True(TimeController.isTimeOver);
        _f.Run(3.2f);
        Assert.Equal(2, _f.LogCount("GP_Fail"));
    }
}
