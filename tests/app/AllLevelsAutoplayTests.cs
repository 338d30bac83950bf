using System.Text.RegularExpressions;

namespace Gatehouse.App.Tests;

/// <summary>
/// Every level is won by autoplay through the menus from a fresh data folder, its cut scene
/// included: the opening scene must hand the vehicle over and the route must reach the goal.
/// </summary>
public sealed class AllLevelsAutoplayTests : IDisposable
{
    private readonly AppRun _app = new();
    public void Dispose() => _app.Dispose();

    /// <summary>The result line of a win: the level, then the countdown as shown at the win and at the hand-over.</summary>
    internal static readonly Regex Success = new(@"^autoplay: level (\d+) success in \d+\.\d s game time \(\d+ frames\), (\d+):(\d\d) of (\d+):(\d\d) left$");

    /// <summary>Seconds left and the limit, as the result line read them off the countdown.</summary>
    internal static (int left, int limit) Clock(Match m)
        => (int.Parse(m.Groups[2].Value) * 60 + int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value) * 60 + int.Parse(m.Groups[5].Value));

    internal static string ResultLine(string output) =>
        Assert.Single(output.Split('\n').Select(l => l.TrimEnd('\r')), l => l.StartsWith("autoplay:", StringComparison.Ordinal));

    // Level 1 is played from a fresh lock, the rest unlocked; level 1 is played twice with one seed to
    // show a run is repeatable. The time limit is game seconds. Log lines: the mode the level dresses,
    // and what only that level says.
    [Theory]
    [InlineData(1, 400, true, "MS1")]
    [InlineData(2, 500, false, "MS1")]
    [InlineData(3, 400, false, "MS1")]
    [InlineData(4, 500, false, "MS1")]
    [InlineData(5, 400, false, "MS1", "this")]
    [InlineData(6, 400, false, "MS2", "level6")]
    [InlineData(7, 500, false, "MS2")]
    [InlineData(8, 300, false, "MS2", "analytics level_started_GP_Success_8")]
    [InlineData(9, 500, false, "MS2")]
    [InlineData(10, 400, false, "MS2", "this")]
    public void Autoplay_WinsTheLevel(int level, int limit, bool replay, params string[] logLines)
    {
        var args = new List<string> { "--autoplay", "--level", level.ToString(), "--seed", "7", "--timeout", limit.ToString() };
        if (level > 1) args.Add("--unlock");
        var (code, output) = _app.Run([.. args]);
        Assert.True(code == 0, output);
        var result = ResultLine(output);
        var success = Success.Match(result);
        Assert.True(success.Success, result);
        Assert.Equal(level.ToString(), success.Groups[1].Value);
        var (left, shown) = Clock(success);
        Assert.True(left * 4 >= shown, $"{result}: less than a quarter of the time left");

        var log = _app.LogLines();
        foreach (var line in logLines) Assert.Contains(line, log);
        // Winning opens the next level (the last stays the last) and keeps the mode played.
        var settings = _app.ReadData("settings.json");
        Assert.Contains($"\"LevelLock\": {Math.Min(level + 1, 10)}", settings);
        Assert.Contains($"\"Current_ModeSelection\": {(level > 5 ? 2 : 1)}", settings);

        if (!replay) return;
        Directory.Delete(_app.DataDir, recursive: true);
        var (again, secondOutput) = _app.Run([.. args]);
        Assert.Equal(code, again);
        Assert.Equal(result, ResultLine(secondOutput));
    }
}
