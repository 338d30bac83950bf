/*
 * Checks how the window's state reaches the rest of the engine: focus to the time scale and the
 * voice bus, interface scale to the canvases, and render scale to its permitted values. Focus is
 * reported by hand, and a frame is run after each report where a component has to react. Two tests
 * call MakeCurrent first, since the objects and canvases they build name no engine.
 */
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Tests.Core;

public sealed class WindowStateTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private WindowState Window => WindowState.Of(_engine);

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(true, 0f, true)]    // the room holds still and the voice waits
    [InlineData(false, 1f, false)]  // the player asked to keep playing
    public void ARoomThatHoldsStill_FreezesWhileAway_AndGoesOnWhenBack(bool pauseOnFocusLoss, float scaleAway, bool voiceHeld)
    {
        _engine.MakeCurrent();
        Window.PauseOnFocusLoss = pauseOnFocusLoss;
        new GameObject("Room").AddComponent<PauseWhileUnfocused>();
        _engine.Time.TimeScale = 0.5f;
        _engine.RunFrame(1 / 60f);
        Window.ReportFocus(false);
        _engine.RunFrame(1 / 60f);
        // scaleAway counts only in the row that pauses; in the other the 0.5 set before has to
        // stay.
        Assert.Equal(pauseOnFocusLoss ? scaleAway : 0.5f, _engine.Time.TimeScale);
        Assert.Equal(voiceHeld, AudioSystem.Ensure(_engine).IsBusPaused(AudioBus.Voice));
        Window.ReportFocus(true);
        _engine.RunFrame(1 / 60f);
        // Back to 0.5 and not 1: the scale from before the pause is restored.
        Assert.Equal(0.5f, _engine.Time.TimeScale);
        Assert.False(AudioSystem.Ensure(_engine).IsBusPaused(AudioBus.Voice));
    }

    [Fact]
    public void FocusChanges_AreRaisedOncePerChange()
    {
        var seen = new List<bool>();
        Window.FocusChanged += seen.Add;
        Window.ReportFocus(true);
        Window.ReportFocus(false);
        Window.ReportFocus(false);
        Window.ReportFocus(true);
        // The first report changes nothing, since the window starts out focused, and the repeated
        // false is dropped.
        Assert.Equal([false, true], seen);
    }

    [Theory]
    [InlineData(60, 90)] [InlineData(120, 120)] [InlineData(400, 150)]
    public void InterfaceScale_IsClampedAndReachesTheCanvasesThatFollowIt(int asked, int kept)
    {
        _engine.MakeCurrent();
        Window.UiScalePercent = asked;
        Assert.Equal(kept, Window.UiScalePercent);
        var ui = UiSystem.Ensure(_engine);
        var scaled = UiBuilder.Canvas("Hud");
        scaled.FollowsUiScale = true;
        var plain = UiBuilder.Canvas("Menu");
        Assert.Equal(kept / 100f, ui.ScaleFactor(scaled), 3);
        Assert.Equal(1f, ui.ScaleFactor(plain), 3);
    }

    /// <summary>
    /// A value that is not offered is not moved to the nearest step: 60 reads back as 0, not 75.
    /// </summary>
    [Theory]
    [InlineData(75, 75)] [InlineData(60, 0)] [InlineData(100, 100)]
    public void RenderScale_TakesOnlyTheOfferedSteps(int asked, int kept)
    {
        Window.RenderScalePercent = asked;
        Assert.Equal(kept, Window.RenderScalePercent);
    }
}
