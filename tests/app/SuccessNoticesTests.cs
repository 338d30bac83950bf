/*
 * Checks the notices that announce unlocked content, on the success panel and in the menu. Both
 * classes write progress settings first, because the notice depends on them, then run a few frames
 * and look for the banner and its text. The success tests call Success on a mission's manager; the
 * menu tests load the GUI scene in an engine of their own. A separate seen key keeps the menu from
 * repeating itself.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.UI;
using Gatehouse.Scenes;
using static Gatehouse.App.Tests.MissionRun;

namespace Gatehouse.App.Tests;

/// <summary>The success panel's pop-up notices: what a win unlocked, shown once the unlock is written.</summary>
public sealed class SuccessNoticesTests
{
    /// <summary>
    /// The same level gives different results by progress: winning 5 with the lock at 5 opens mode
    /// 2, while winning it with the lock at 10 is a replay and shows nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 1, "Mode 2 unlocked: the winter campaign is open")]
    [InlineData(5, 10, 2, null)] // won again: winter was open already
    [InlineData(4, 4, 1, null)]
    [InlineData(10, 10, 2, "Campaign complete: all ten missions won")]
    public void TheWin_PopsUpWhatItUnlocked(int level, int levelLock, int mode, string? notice)
    {
        using var run = new MissionRun(level);
        run.Engine.Settings.SetInt(ProgressKeys.LevelLock, levelLock);
        run.Engine.Settings.SetInt(ProgressKeys.ModeSelection, mode);
        run.Manager.playButton();
        run.Frames(2);
        // Checked before the win, so a banner found later must have come from Success.
        Assert.False(Shown("NoticeBanner"));

        run.Manager.Success();
        run.Frames(2);
        Assert.True(Shown("SuccessPanel"));
        Assert.Equal(notice is not null, Shown("NoticeBanner"));
        if (notice is not null) Assert.Equal(notice, run.Find("NoticeText").GetComponent<Text>()!.Content);
        Assert.Empty(run.Errors());
    }
}

/// <summary>The menu's pop-up notice: the winter campaign's opening, said on the first visit after it.</summary>
public sealed class MenuNoticesTests
{
    /// <summary>
    /// Columns: stored mode, seen flag before, banner expected, seen flag after. In the first row
    /// the flag stays 0, so the notice is still to come once mode 2 is reached.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, 0)]
    [InlineData(2, 0, true, 1)]
    [InlineData(2, 1, false, 1)] // said once already
    public void TheMenu_SaysOnceThatTheWinterCampaignIsOpen(int mode, int seen, bool shown, int seenAfter)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        SceneCatalog.RegisterAll(engine);
        engine.Settings.SetInt(ProgressKeys.ModeSelection, mode);
        engine.Settings.SetInt(Gatehouse.Game.Frontend.MenuNotices.SeenKey, seen);
        engine.Scenes.LoadImmediately("GUI");
        for (int i = 0; i < 3; i++) engine.RunFrame(1 / 60f);
        Assert.Equal(shown, GameObject.Find("MenuNoticeBanner") is not null);
        if (shown) Assert.Equal("Mode 2 unlocked: the winter campaign is open", GameObject.Find("MenuNoticeText")!.GetComponent<Text>()!.Content);
        Assert.Equal(seenAfter, engine.Settings.GetInt(Gatehouse.Game.Frontend.MenuNotices.SeenKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMenuNotice_GoesByItself_OrOnAClick_AndLeavesTheFocusOnPlay(bool click)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        SceneCatalog.RegisterAll(engine);
        engine.Settings.SetInt(ProgressKeys.ModeSelection, 2);
        engine.Scenes.LoadImmediately("GUI");
        // Turns seconds into frames of 1/60 s: Run(2) steps 120 of them.
        void Run(float seconds) { for (int i = 0; i < seconds * 60; i++) engine.RunFrame(1 / 60f); }
        Run(2);
        var banner = GameObject.Find("MenuNoticeBanner");
        Assert.NotNull(banner);
        // The banner carries a Button of its own, yet the focus must remain on PlayButton while it
        // shows.
        Assert.Equal("PlayButton", UiSystem.Ensure(engine).Focused?.GameObject.Name);
        if (click)
        {
            banner!.GetComponent<Button>()!.OnClick.Invoke();
            Run(0.1f);
            Assert.Null(GameObject.Find("MenuNoticeBanner"));
            // The clicked case ends here; what follows times the banner left alone.
            return;
        }
        Run(2);
        Assert.NotNull(GameObject.Find("MenuNoticeBanner"));
        // The banner was still there after 2 + 2 = 4 seconds and must be gone after 7, so its
        // exact duration may vary between those without breaking the test.
        Run(3);
        Assert.Null(GameObject.Find("MenuNoticeBanner"));
    }
}
