namespace Gatehouse.App.Tests;

/// <summary>The helicopter level played headless by autoplay, through the throttle slider and the stick only.</summary>
public sealed class HelicopterAutoplayTests : IDisposable
{
    private readonly AppRun _app = new();
    public void Dispose() => _app.Dispose();

    [Fact]
    public void Autoplay_WithUnlock_FliesLevel8_ToTheMountainPad_AndWins()
    {
        var (code, output) = _app.Run("--autoplay", "--level", "8", "--unlock", "--timeout", "300");
        Assert.True(code == 0, output);
        Assert.Matches(@"autoplay: level 8 success in \d+\.\d s game time \(\d+ frames\)", output);
        Assert.Contains("GP_Success_8", _app.ReadData("gatehouse.log"));
        Assert.Contains("\"LevelLock\": 9", _app.ReadData("settings.json"));
    }
}
