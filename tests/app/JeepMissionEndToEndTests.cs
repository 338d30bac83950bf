using Gatehouse.App;

namespace Gatehouse.App.Tests;

/// <summary>The jeep levels played headless from a fresh data folder: by autoplay, and by scripts that crash or dawdle.</summary>
public sealed class JeepMissionEndToEndTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "gatehouse-jeep-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private (int code, string output) Run(params string[] args)
    {
        var cli = CommandLine.Parse(["--headless", "--data-dir", _dataDir, .. args], out var error);
        Assert.True(cli is not null, error);
        var output = new StringWriter();
        int code = Program.Run(cli!, output, output);
        return (code, output.ToString());
    }

    private static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "app", "scripts", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException(name);
    }

    private string Settings() => File.ReadAllText(Path.Combine(_dataDir, "settings.json"));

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
        var log = File.ReadAllText(Path.Combine(_dataDir, "gatehouse.log"));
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
        var (code, output) = Run("--fixed-dt", "0.02", "--frames", "15000", "--script", Script(script));
        Assert.True(code == 0 && output.Contains("script passed: " + script), output);
    }
}
