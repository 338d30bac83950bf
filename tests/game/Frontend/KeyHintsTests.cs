using Gatehouse.Game.Flow;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Tests.Frontend;

public sealed class KeyHintsTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    private void Run(float seconds) { for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) _engine.RunFrame(Dt); }

    /// <summary>The driving controls, on while the scene is built and hidden by the manager before the first frame.</summary>
    private (GameObject overlay, GameObject panel, Text label) HandOver(int level)
    {
        Settings.SetInt(ProgressKeys.CurrentLevel, level);
        var panel = new GameObject("KeyHintsPanel");
        panel.SetActive(false);
        var label = new GameObject("KeyHintsText", panel).AddComponent<Text>();
        var overlay = new GameObject("DrivingControls");
        var hints = overlay.AddComponent<KeyHints>();
        hints.label = label;
        hints.holder = panel;
        hints.seconds = 4;
        overlay.SetActive(false);
        return (overlay, panel, label);
    }

    [Theory]
    [InlineData(1, "H  horn")]
    [InlineData(3, "R  rise    F  dive")]
    [InlineData(5, "Space  hand brake")]
    [InlineData(8, "Shift  throttle down")]
    public void AtTheHandOver_TheVehiclesKeysShowForAWhile_OnceOnly(int level, string expected)
    {
        var (overlay, panel, label) = HandOver(level);
        Run(1);
        Assert.False(panel.ActiveSelf);   // not while the scene was being built
        overlay.SetActive(true);
        Run(0.1f);
        Assert.True(panel.ActiveSelf);
        Assert.Contains(expected, label.Content);
        Run(4);
        Assert.False(panel.ActiveSelf);
        overlay.SetActive(false);
        overlay.SetActive(true);          // a cut scene later hands the vehicle back
        Run(0.5f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void ThePausedGame_KeepsTheHintUp_UntilPlayGoesOn()
    {
        var (overlay, panel, _) = HandOver(1);
        _engine.RunFrame(Dt);
        overlay.SetActive(true);
        Run(1);
        Time.TimeScale = 0;
        Run(10);
        Assert.True(panel.ActiveSelf);
        Time.TimeScale = 1;
        Run(3.2f);
        Assert.False(panel.ActiveSelf);
    }
}
