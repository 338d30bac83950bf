/*
 * Checks the texts and visibility of the fail and success panels when several endings overlap.
 * Each test loads a level through MissionFixture, ends it by the clock, a delayed fail or a win,
 * and reads the panels afterwards. Fails arrive late, five seconds after the clock runs out, so
 * the order of events matters more than the calls.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Tests.Flow;

/// <summary>What the fail and success panels tell the player, and what they keep out of sight.</summary>
public sealed class OutcomePanelsTests : IDisposable
{
    private readonly MissionFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The limit must be stored before the level loads, in the slot for level modulo ten. Setting
    /// timeCheck starts the countdown without playing up to the hand-over.
    /// </summary>
    private void StartCounting(int level, int limit)
    {
        _f.Limits[level % 10] = limit;
        _f.StartLevel(level);
        _f.Manager.timeCheck = true;
    }

    [Fact]
    public void TimeRunningOut_SaysSoOnTheFailPanel()
    {
        StartCounting(1, 2);
        // Two seconds of limit and five of delay put the panel up at 7 s; the rest is margin.
        _f.Run(7.2f);
        Assert.True(_f.Manager.failPannel!.ActiveSelf);
        Assert.Equal(TimeController.TimeUpReason, _f.Manager.failNote!.Content);
    }

    [Fact]
    public void TheFirstReasonSticks_ThoughTheClockRunsOutBeforeThePanel_AndBothFailsStillRun()
    {
        StartCounting(1, 3);
        _f.Manager.NoteFailReason("You hit a pedestrian.");
        // The crash fail is due at 5 s. The clock runs out at 3 s and asks for its own fail at 8
        // s, so nine seconds cover both, and the reason noted first must survive.
        _f.Manager.OnFailAfter(5);
        _f.Run(9f);
        Assert.Equal("You hit a pedestrian.", _f.Manager.failNote!.Content);
        Assert.Equal(2, _f.LogCount("GP_Fail"));
    }

    [Fact]
    public void BehindTheFailPanel_TheClockAndTheTimeUpBannerStayHidden_EvenWhenTheBannerComesLater()
    {
        StartCounting(1, 4);
        var clockPanel = _f.Clock.timecounterText!.GameObject;
        var banner = MissionFixture.Find("TimeUpPanel");
        _f.Manager.failPannel!.AddComponent<HideOnShow>().hide = [clockPanel, banner];
        _f.Manager.OnFailAfter(1);    // a crash: the panel is up at 1 s, the clock would run out at 4 s
        _f.Run(1.1f);
        Assert.False(clockPanel.ActiveSelf);
        // Brings the total to 4.6 s, past the 4 s limit, so the banner's moment comes while the
        // panel is already up.
        _f.Run(3.5f);
        Assert.True(TimeController.isTimeOver);
        Assert.False(banner.ActiveSelf);
        Assert.False(clockPanel.ActiveSelf);
        // The countdown's own rules go on behind it.
        Assert.True(_f.Clock.RemainingTime < 0);
    }

    /// <summary>
    /// Level 5 ends the summer half and level 10 the campaign; on an ordinary level the home button
    /// stays beside "Next mission".
    /// </summary>
    [Theory]
    [InlineData(4, SuccessPanelText.NextMissionNote, "Next mission", true)]
    [InlineData(5, SuccessPanelText.SummerDoneNote, "Winter campaign", false)]
    [InlineData(10, SuccessPanelText.CampaignDoneNote, "Main menu", false)]
    public void TheSuccessPanel_SaysWhereNextLeads(int level, string note, string next, bool homeShown)
    {
        _f.StartLevel(level);
        var panel = _f.Manager.successPannel!;
        // The panel is still inactive, so its text component is fully wired before Success shows
        // it.
        var text = panel.AddComponent<SuccessPanelText>();
        text.note = new GameObject("SuccessNote", panel).AddComponent<Text>();
        text.nextLabel = new GameObject("NextLabel", panel).AddComponent<Text>();
        text.homeButton = new GameObject("SuccessHome", panel);
        _f.Manager.Success();
        Assert.Equal((note, next, homeShown), (text.note.Content, text.nextLabel.Content, text.homeButton.ActiveSelf));
    }

    [Fact]
    public void AWinDuringThePause_ShowsTheSuccessPanelAlone()
    {
        _f.StartLevel(1);
        _f.Manager.Pause();
        _f.Manager.Success();
        // The clock must stay stopped: closing the pause panel for a win is not a resume.
        Assert.Equal((false, true, 0f), (_f.Manager.pausePannel!.ActiveSelf, _f.Manager.successPannel!.ActiveSelf, Time.TimeScale));
    }
}
