namespace Gatehouse.App.Tests;

/// <summary>
/// The novice (keys only, a reaction time late, only what the screen shows) wins every level
/// through the menus with at least a quarter of the limit left on the countdown.
/// </summary>
public sealed class NoviceAutoplayTests : IDisposable
{
    private readonly AppRun _app = new();
    public void Dispose() => _app.Dispose();

    // The limit is the countdown's first reading at the hand-over, in seconds.
    [Theory]
    [InlineData(1, 150)]
    [InlineData(2, 180)]
    [InlineData(3, 210)]
    [InlineData(4, 180)]
    [InlineData(5, 240)]
    [InlineData(6, 165)]
    [InlineData(7, 195)]
    [InlineData(8, 180)]
    [InlineData(9, 195)]
    [InlineData(10, 270)]
    public void Novice_WinsWithAQuarterOfTheTimeLeft(int level, int limit)
    {
        var args = new List<string> { "--autoplay", "--novice", "--level", level.ToString(), "--seed", "7", "--timeout", "500" };
        if (level > 1) args.Add("--unlock");
        var (code, output) = _app.Run([.. args]);
        var result = AllLevelsAutoplayTests.ResultLine(output);
        Assert.True(code == 0, result);
        var success = AllLevelsAutoplayTests.Success.Match(result);
        Assert.True(success.Success, result);
        Assert.Equal(level.ToString(), success.Groups[1].Value);
        var (left, shown) = AllLevelsAutoplayTests.Clock(success);
        Assert.Equal(limit, shown);
        Assert.True(left * 4 >= limit, $"{result}: less than a quarter of the time left");
        Assert.Contains($"\"LevelLock\": {Math.Min(level + 1, 10)}", _app.ReadData("settings.json"));
    }

    // Through the menu with keys alone or a pad alone, then the novice drives with the same hands.
    [Theory]
    [InlineData("keyboard_level1_win.txt")]
    [InlineData("pad_level1_win.txt")]
    public void KeysAlone_OrAPadAlone_WinMissionOne_FromAFreshStart(string script)
    {
        var (code, output) = _app.Run("--fixed-dt", "0.02", "--frames", "20000", "--script", AppRun.Script(script));
        Assert.True(code == 0, output);
        Assert.Contains($"script passed: {script}", output);
        Assert.Contains("\"LevelLock\": 2", _app.ReadData("settings.json"));
    }
}
