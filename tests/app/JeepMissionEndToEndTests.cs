namespace Gatehouse.App.Tests;

/// <summary>The jeep levels played headless from a fresh data folder: by autoplay, and by scripts that crash or dawdle.</summary>
public sealed class JeepMissionEndToEndTests : IDisposable
{
    private readonly AppRun _app = new();
    public void Dispose() => _app.Dispose();
    private (int code, string output) Run(params string[] args) => _app.Run(args);
    private string Settings() => _app.ReadData("settings.json");

    [Fact]
    public void Autoplay_WinsLevel1_AndUnlocksLevel2()
    {
        var (code, output) = Run("--autoplay", "--level", "1", "--timeout", "400");
        Assert.True(code == 0, output);
        Assert.Matches(@"autoplay: level 1 success in \d+\.\d s game time \(\d+ frames\)", output);
        Assert.Contains("\"LevelLock\": 2", Settings());
    }

    [Fact]
    public void Autoplay_WithUnlock_WinsLevel6_InMode2_FromTheMotorPool()
    {
        var (code, output) = Run("--autoplay", "--level", "6", "--unlock", "--timeout", "400");
        Assert.True(code == 0, output);
        Assert.Contains("autoplay: level 6 success", output);
        var log = _app.ReadData("gatehouse.log");
        Assert.Contains("MS2", log);
        Assert.Contains("level6", log);
        Assert.Contains("\"Current_ModeSelection\": 2", Settings());
    }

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
