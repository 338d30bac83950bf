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

    /// <summary>Every character one unit per point of size, spaces too: widths are easy to count.</summary>
    private sealed class Monospace : IFontMetrics
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size;
        public float LineHeight(float size) => size;
    }

    [Theory]
    // Greedy packing would leave "dddd" alone on a second line; the even split takes two a line.
    [InlineData(26, "aaaaaaaa    bbbb\ncccc    dddd", 2)]
    [InlineData(40, "aaaaaaaa    bbbb    cccc    dddd", 1)]
    // Narrower than any pair: one entry a line, whole.
    [InlineData(9, "aaaaaaaa\nbbbb\ncccc\ndddd", 4)]
    public void ARowTooWide_BreaksEvenly_BetweenEntries(float width, string expected, int lines)
    {
        string laid = KeyHints.Lay([["aaaaaaaa", "bbbb", "cccc", "dddd"]], width, 1, new Monospace(), out int n);
        Assert.Equal(expected, laid);
        Assert.Equal(lines, n);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void EveryVehiclesHint_FitsTheHudBox_WithNoEntrySplit(int level)
    {
        var metrics = UiSystem.Ensure(_engine).Metrics;
        var rows = KeyHints.RowsFor(level, cameraKey: true);
        var lines = KeyHints.Lay(rows, 566, 17, metrics, out int n).Split('\n');
        Assert.Equal(n, lines.Length);
        Assert.All(lines, l => Assert.True(metrics.MeasureWidth(l, 17, false) <= 566, $"too wide: {l}"));
        Assert.All(rows.SelectMany(r => r), e => Assert.Contains(lines, l => l.Contains(e)));
    }
}
