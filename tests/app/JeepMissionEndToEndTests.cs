namespace Gatehouse.App.Tests;

/// <summary>The jeep levels played headless from a fresh data folder: a locked level refused, and scripts that crash or dawdle.</summary>
public sealed class JeepMissionEndToEndTests : IDisposable
{
    private readonly AppRun _app = new();
    public void Dispose() => _app.Dispose();
    private (int code, string output) Run(params string[] args) => _app.Run(args);

    [Fact]
    public void Autoplay_RefusesALockedLevel_WithoutUnlock()
    {
        var (code, output) = Run("--autoplay", "--level", "4");
        Assert.Equal(1, code);
        Assert.Contains("autoplay: level 4 fail: level 4 is locked", output);
    }

    [Theory]
    [InlineData("level1_hit_pedestrian.txt")]
    [InlineData("level1_time_up.txt")]
    public void ScriptedRuns_EndInTheFailPanel(string script)
    {
        var (code, output) = Run("--fixed-dt", "0.02", "--frames", "15000", "--script", AppRun.Script(script));
        Assert.True(code == 0 && output.Contains("script passed: " + script), output);
    }
}
