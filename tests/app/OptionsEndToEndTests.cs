/*
 * Runs the game with scripts that work the options screen, then checks the exit code, the output
 * and the JSON files left in the data folder. xUnit makes a new instance of the class for each
 * test, so each test has its own AppRun. Calling Passes twice within a test is what makes a
 * restart, as both runs use the same folder.
 */
namespace Gatehouse.App.Tests;

/// <summary>The options screen through the real UI, headless, across restarts of the game on one data folder.</summary>
public sealed class OptionsEndToEndTests : IDisposable
{
    private readonly AppRun _app = new();
    public void Dispose() => _app.Dispose();

    /// <summary>
    /// 8000 frames of 0.02 s give a script 160 seconds of game time.
    /// </summary>
    private (int code, string output) RunScript(string name) =>
        _app.Run("--fixed-dt", "0.02", "--frames", "8000", "--script", AppRun.Script(name));

    private void Passes(string name)
    {
        var (code, output) = RunScript(name);
        // An exit code of zero is not enough: the script's own pass line must be there too, and
        // the full output becomes the failure message.
        Assert.True(code == 0 && output.Contains($"script passed: {name}"), output);
    }

    [Fact]
    public void EveryKindOfOption_ChangedOnTheScreen_IsKeptAfterARestart()
    {
        Passes("options_change.txt");
        var stored = _app.ReadData("options.json");
        Assert.Contains("\"Bind.Throttle.Key\"", stored);
        Assert.Contains("\"Audio.Master\": 50", stored);
        // The progress file keeps only the keys it always had, plus the narration's and the splash's.
        Assert.DoesNotContain("Audio.", _app.ReadData("settings.json"));
        Passes("options_kept.txt");
    }

    [Fact]
    public void ThrottleRebound_DrivesTheJeepWithTheNewKey_AndNotTheOld()
    {
        Passes("rebind_throttle_drive.txt");
    }

    [Fact]
    public void TheControls_CanBeRebound_WithTheKeyboardAlone()
    {
        Passes("keyboard_options_rebind.txt");
        Assert.Contains("\"Bind.Throttle.Key\"", _app.ReadData("options.json"));
    }

    [Fact]
    public void FocusLoss_PausesTheMission_WhichWaitsForResume_UnlessTurnedOff()
    {
        Passes("focus_loss_pause.txt");
    }

    [Fact]
    public void ADamagedOptionsFile_IsSetAside_AndTheGameStartsOnTheDefaults()
    {
        Directory.CreateDirectory(_app.DataDir);
        File.WriteAllText(Path.Combine(_app.DataDir, "settings.json"), "{ \"QuillonAnalyticsConsent\": 2, \"LevelLock\": 3 }");
        // The text breaks off after a colon, so it cannot be parsed as JSON, while the settings
        // file above is complete.
        File.WriteAllText(Path.Combine(_app.DataDir, "options.json"), "{ \"Audio.Master\": 40, \"Bind.Throttle.Key\": ");
        Passes("options_damaged.txt");
        Assert.Single(Directory.GetFiles(_app.DataDir, "options.json.corrupt-*"));
        // The progress beside it is untouched.
        Assert.Contains("\"LevelLock\": 3", _app.ReadData("settings.json"));
    }
}
