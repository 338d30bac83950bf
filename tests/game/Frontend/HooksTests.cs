/*
 * Exercises the small front-end components: the ad icon and the ads service behind it, the rate
 * and more buttons, the privacy and pop-up panels, the environment placer, the scene link and the
 * hold button. Most tests build bare objects by hand, drive them by activation, clicks or direct
 * calls, and read back object state or log counts. Timed behaviour advances only through Run,
 * which steps the engine in fixed frames, so nothing depends on the wall clock. Each test gets its
 * own engine and must call QuillonAds.Ensure itself if it wants the service.
 */
using Gatehouse.Game.Frontend;
using Gatehouse.Game.Kit;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Tests.Frontend;

public sealed class HooksTests : IDisposable
{
    private const float Dt = 0.01f;
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Turns seconds into whole frames, so Run(2.5f) is 250 frames. Rounding instead of truncating
    /// keeps a quotient just under a whole number from losing a frame.
    /// </summary>
    private void Run(float seconds) { for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) _engine.RunFrame(Dt); }

    private GameObject IconObject()
    {
        var go = new GameObject("AdIcon");
        // The object is switched off before the component is added, so its enable step waits until
        // the test activates it and the cycle starts at a known moment.
        go.SetActive(false);
        go.AddComponent<MoreAppsAdIcon>();
        return go;
    }

    [Fact]
    public void IconCycle_ShowsFiveSeconds_HidesOneSecond_OverAndOver()
    {
        QuillonAds.Ensure();
        var icon = IconObject();
        _engine.RunFrame(Dt);
        icon.SetActive(true);
        // No frame has run since activation, so the badge must appear during the enable itself.
        Assert.True(QuillonAds.IsAdIconShown(icon));
        Assert.Equal(1, _engine.Log.Count("QuillonIconAd OnEnable"));
        // sample the middle of each phase: shown 0–5, hidden 5–6, shown 6–11, hidden 11–12
        var expected = new (float at, bool shown)[] { (2.5f, true), (5.5f, false), (8.5f, true), (11.5f, false), (12.5f, true) };
        float now = 0;
        foreach (var (at, shown) in expected)
        {
            // Run takes a duration, so each step advances by the gap since the last sample: 2.5,
            // 3, 3, 3 and 1 seconds.
            Run(at - now);
            now = at;
            Assert.Equal(shown, QuillonAds.IsAdIconShown(icon));
        }
    }

    [Fact]
    public void DisablingTheIcon_HidesItAtOnce_AndNoLaterShowHappens()
    {
        QuillonAds.Ensure();
        var icon = IconObject();
        icon.SetActive(true);
        // Three seconds is inside the first five-second showing, so the disable below has a
        // visible badge to hide.
        Run(3f);
        icon.SetActive(false);
        Assert.False(QuillonAds.IsAdIconShown(icon));
        Assert.Equal(1, _engine.Log.Count("QuillonIconAdOnDisable"));
        // This ends 13 seconds after the start. A cycle that had survived the disable would be in
        // its 12–17 showing by then, so the check can't pass by landing in a hidden second.
        Run(10f);
        Assert.False(QuillonAds.IsAdIconShown(icon));
    }

    [Fact]
    public void WithoutTheService_TheIconLogsAndCyclesWithoutEffect()
    {
        // The precondition of the whole test: no service exists, because nothing here has called
        // Ensure.
        Assert.Null(QuillonAds.Instance);
        var icon = IconObject();
        icon.SetActive(true);
        // Seven seconds takes in the first show, the hide at 5 and the next show at 6, so each
        // kind of call is made without a service.
        Run(7f);
        icon.SetActive(false);
        Assert.Equal(1, _engine.Log.Count("QuillonIconAd OnEnable"));
        Assert.Equal(1, _engine.Log.Count("QuillonIconAdOnDisable"));
        Assert.Null(icon.Transform.Find(QuillonAds.BadgeName));
        Assert.DoesNotContain(_engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void RateAndMoreButtons_ReachTheService_AndShowItsPanels()
    {
        var ads = QuillonAds.Ensure();
        var rate = new GameObject("RateButton");
        var rateButton = rate.AddComponent<Button>();
        rate.AddComponent<RateUS>();
        var more = new GameObject("MoreButton");
        var moreButton = more.AddComponent<Button>();
        more.AddComponent<MoreGames>();
        // A frame passes before the clicks so the components have started. The clicks go through
        // each button's OnClick, which tests the wiring and not just the handlers.
        _engine.RunFrame(Dt);
        rateButton.OnClick.Invoke();
        Assert.True(ads.RatePanelShown);
        moreButton.OnClick.Invoke();
        // Opening the second panel must close the first, as only one may be up at a time.
        Assert.True(ads.MorePanelShown && !ads.RatePanelShown);
        Assert.Equal((1, 1), (ads.RateUsCount, ads.MoreAppsCount));
        ads.ClosePanels();
        Assert.False(ads.MorePanelShown);
    }

    [Fact]
    public void TheService_OutlivesSceneLoads_AndIsPlacedOnce()
    {
        // Both scenes ask for the service, so the second load tests that Ensure returns the
        // surviving object instead of placing another.
        _engine.Scenes.Register("A", 0, _ => QuillonAds.Ensure());
        _engine.Scenes.Register("B", 1, _ => QuillonAds.Ensure());
        _engine.Scenes.LoadImmediately("A");
        var first = QuillonAds.Instance;
        _engine.Scenes.LoadImmediately("B");
        _engine.RunFrame(Dt);
        Assert.Same(first, QuillonAds.Instance);
        Assert.Single(_engine.Lifecycle.Objects, o => o.Name == QuillonAds.ObjectName && o.IsAlive);
    }

    [Fact]
    public void Privacy_OpensAndClosesExactlyItsThreeObjects()
    {
        var host = new GameObject("Privacy");
        var p = host.AddComponent<privacypolicy>();
        p.scrollview = new GameObject("Scroll");
        p.crossbt = new GameObject("Cross");
        p.privacyButton = new GameObject("Open");
        // An unrelated object that must keep its state through both clicks.
        var bystander = new GameObject("Other");
        p.scrollview.SetActive(false);
        p.crossbt.SetActive(false);
        p.OnPrivacyButtonClicked();
        Assert.Equal((true, true, false, true), (p.scrollview.ActiveSelf, p.crossbt.ActiveSelf, p.privacyButton.ActiveSelf, bystander.ActiveSelf));
        p.OnExitButtonClicked();
        Assert.Equal((false, false, true, true), (p.scrollview.ActiveSelf, p.crossbt.ActiveSelf, p.privacyButton.ActiveSelf, bystander.ActiveSelf));
    }

    [Fact]
    public void PopUp_ShowsItsPanelWithItsText_EachTimeItIsEnabled()
    {
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        var label = new GameObject("Label").AddComponent<Text>();
        var go = new GameObject("PopUp");
        // The pop-up stays off until its fields are filled, since it reads them when it is
        // enabled.
        go.SetActive(false);
        var pop = go.AddComponent<PopUp>();
        pop.pop_up_panel = panel;
        pop.pop_up_text = label;
        pop.text_to_show = "Mission unlocked";
        go.SetActive(true);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Mission unlocked", label.Content);
        // Closing the panel and clearing the label by hand makes the second enable prove itself;
        // otherwise the first one's results would still satisfy the check.
        panel.SetActive(false);
        label.Content = "";
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(panel.ActiveSelf && label.Content == "Mission unlocked");
    }

    [Fact]
    public void StartGame_PlacesACopyOfTheEnvironment_AtItsOwnPose_WithNoParent()
    {
        _engine.Scenes.Register("S", 0, _ =>
        {
            var templates = new GameObject("Templates");
            // The template sits under an inactive parent, so it is itself inactive in the
            // hierarchy. The copy becomes active only because it is placed with no parent.
            templates.SetActive(false);
            var env = new GameObject("Environment", templates);
            new GameObject("Hill", env);
            // The anchor has a parent of its own, so the null parent checked below shows the copy
            // was attached neither to the anchor nor to its holder.
            var anchor = new GameObject("Anchor", new GameObject("Holder"));
            anchor.Transform.Position = new Vector3(3, 0, -7);
            anchor.Transform.EulerAngles = new Vector3(0, 90, 0);
            anchor.AddComponent<StartGame>().Environment = env;
        });
        _engine.Scenes.LoadImmediately("S");
        var copy = GameObject.Find("Anchor")!.GetComponent<StartGame>()!.Placed!;
        Assert.Null(copy.Transform.Parent);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(3, 0, -7), copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.EulerAngles.Y, 3);
        Assert.NotNull(copy.Transform.Find("Hill"));
    }

    [Fact]
    public void MiniGameIndex_LoadsBuildIndexZero()
    {
        _engine.Scenes.Register("First", 0, _ => new GameObject("first"));
        // Starting from build index 5 makes the move to index 0 visible. The load is checked only
        // after a frame has run.
        _engine.Scenes.Register("Other", 5, _ => new GameObject("x").AddComponent<MiniGameIndex>());
        _engine.Scenes.LoadImmediately("Other");
        GameObject.Find("x")!.GetComponent<MiniGameIndex>()!.LoadScene();
        _engine.RunFrame(Dt);
        Assert.Equal("First", _engine.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void PointerDownCheck_TogglesPressing_ScalesOnlyWithPressState_AndRecentresASlider(bool pressState, bool withSlider)
    {
        var go = new GameObject("Hold");
        var slider = withSlider ? go.AddComponent<Slider>() : null;
        var hold = go.AddComponent<PointerDownCheck>();
        hold.pressState = pressState;
        hold.OnPointerDown(default);
        Assert.True(hold.pressing);
        // The pressed scale shrinks X and Y to 0.9 and leaves Z alone, and only when pressState is
        // set.
        Assert.Equal(pressState ? new Vector3(0.9f, 0.9f, 1f) : Vector3.One, go.Transform.LocalScale);
        if (slider is not null) slider.Value = 0.93f; // dragged while held
        hold.OnPointerUp(default);
        Assert.False(hold.pressing);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        // Release puts the slider back to the middle, 0.5, wherever it was dragged.
        if (slider is not null) Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void PointerDownCheck_StaysPressedThroughADisable_AndHearsThePressNotificationByName()
    {
        var go = new GameObject("Hold");
        var hold = go.AddComponent<PointerDownCheck>();
        hold.OnPointerDown(default);
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(hold.pressing);
        // The handler is non-public and is found by its name, so renaming OnPress makes this
        // lookup return null and the test fail.
        var onPress = typeof(PointerDownCheck).GetMethod("OnPress", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        onPress.Invoke(hold, [false]);
        Assert.False(hold.pressing);
        onPress.Invoke(hold, [true]);
        Assert.True(hold.pressing);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }
}
