using System.Text.RegularExpressions;

namespace Gatehouse.App.Tests;

/// <summary>
/// The whole campaign by autoplay from a fresh data folder: every level through the menu and Next
/// mission, with nothing unlocked but what the game wrote on each win.
/// </summary>
public sealed class CampaignAutoplayTests : IDisposable
{
    private readonly AppRun _app = new();
    public void Dispose() => _app.Dispose();

    private static List<string> AutoplayLines(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("autoplay:", StringComparison.Ordinal)).ToList();

    private static readonly Regex LevelLine = new(@"^autoplay: level (\d+) success in (\d+\.\d) s game time \((\d+) frames\)");
    private static readonly Regex CampaignLine = new(@"^autoplay: campaign success: 10 of 10 in (\d+\.\d) s game time \((\d+) frames\)$");

    [Fact]
    public void Campaign_FromAFreshFolder_WinsEveryLevelInOrder()
    {
        var (code, output) = _app.Run("--autoplay", "--campaign", "--seed", "7");
        Assert.True(code == 0, output);
        var lines = AutoplayLines(output);
        Assert.Equal(11, lines.Count);

        // One line per level, in order, each ending later than the one before; the campaign's line last.
        int frames = 0;
        float seconds = 0;
        for (int level = 1; level <= 10; level++)
        {
            var m = LevelLine.Match(lines[level - 1]);
            Assert.True(m.Success, lines[level - 1]);
            Assert.Equal(level, int.Parse(m.Groups[1].Value));
            int f = int.Parse(m.Groups[3].Value);
            Assert.True(f > frames, lines[level - 1]);
            frames = f;
            seconds += float.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        var total = CampaignLine.Match(lines[10]);
        Assert.True(total.Success, lines[10]);
        Assert.True(int.Parse(total.Groups[2].Value) >= frames, lines[10]);
        Assert.True(float.Parse(total.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= seconds - 0.5f, lines[10]);

        // Each win unlocked the next level and level 5 the winter campaign; Next after 5 and after 10 went to the menu.
        var log = _app.LogLines();
        for (int level = 1; level <= 9; level++) Assert.Contains($"LevelLock {level}", log);
        Assert.Contains("5 complete", log);
        Assert.Contains("level 10", log);
        var settings = _app.ReadData("settings.json");
        Assert.Contains("\"LevelLock\": 10", settings);
        Assert.Contains("\"ModeSelection\": 2", settings);
    }

    // A campaign cut short says where it stood; the level it finished has its line already. It starts
    // at level 1 from the folder as it is, also one with the campaign done, whose progress it keeps.
    [Theory]
    [InlineData(null, 2)]
    [InlineData("""{ "LevelLock": 10, "ModeSelection": 2, "CurrentLevel": 7, "Current_ModeSelection": 2, "QuillonAnalyticsConsent": 1 }""", 10)]
    public void Campaign_CutShort_SaysTheLevelItWasOn(string? settings, int lockAfter)
    {
        if (settings is not null)
        {
            Directory.CreateDirectory(_app.DataDir);
            File.WriteAllText(Path.Combine(_app.DataDir, "settings.json"), settings);
        }
        var (code, output) = _app.Run("--autoplay", "--campaign", "--seed", "7", "--timeout", "100");
        Assert.Equal(2, code);
        var lines = AutoplayLines(output);
        Assert.Equal(2, lines.Count);
        Assert.Matches(LevelLine, lines[0]);
        Assert.StartsWith("autoplay: level 1 success", lines[0]);
        Assert.Equal("autoplay: nothing was decided within 100 s of game time (campaign at level 2, 1 of 10 won)", lines[1]);
        Assert.Contains($"\"LevelLock\": {lockAfter}", _app.ReadData("settings.json"));
    }
}
