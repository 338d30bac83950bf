/*
 * Starts the game with different command lines and judges each run by its exit code, its output
 * and what it leaves in the data folder. The unlock cases may write a settings file before the run
 * and read it back afterwards, so the order of those steps matters.
 */
namespace Gatehouse.App.Tests;

/// <summary>Whole runs of the executable's entry point, headless.</summary>
public sealed class RunTests : IDisposable
{
    private readonly AppRun _app = new();
    public void Dispose() => _app.Dispose();
    private (int code, string output) Run(params string[] args) => _app.Run(args);

    [Fact]
    public void HeadlessRun_OfAFewFrames_ExitsZero_AndLeavesItsDataFolder()
    {
        var (code, output) = Run("--frames", "120");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(_app.DataDir, "gatehouse.log")));
    }

    [Theory]
    // already stored LevelLock (0 = a fresh folder), the command line → stored LevelLock and ModeSelection
    [InlineData(0, new[] { "--unlock" }, 10, 2)]
    [InlineData(0, new[] { "--unlock", "--level", "3" }, 3, 1)]
    [InlineData(0, new[] { "--unlock", "--level", "6" }, 6, 2)]
    [InlineData(8, new[] { "--unlock", "--level", "2" }, 8, 1)]   // never takes back what was won
    [InlineData(0, new[] { "--level", "6" }, 1, 1)]               // --level alone unlocks nothing
    public void UnlockByHand_OpensTheMenuUpToTheLevel_BeforeTheMenuReadsIt(int stored, string[] args, int levelLock, int modes)
    {
        // For 0 no file is written, so the game meets a missing settings file and not a stored
        // zero.
        if (stored > 0)
        {
            Directory.CreateDirectory(_app.DataDir);
            File.WriteAllText(Path.Combine(_app.DataDir, "settings.json"), $"{{\"LevelLock\": {stored}}}");
        }
        var (code, output) = Run(["--scene", "GUI", "--frames", "3", .. args]);
        Assert.True(code == 0, output);
        // Reading into integers makes the test fail if the game stores any value of another kind
        // here.
        var stored2 = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(_app.ReadData("settings.json"))!;
        // With 8 stored and level 2 asked for, the lock stays at 8 while ModeSelection is 1, so
        // the two values are checked as a pair.
        Assert.Equal((levelLock, modes), (stored2["LevelLock"], stored2["ModeSelection"]));
    }

    [Fact]
    public void UnknownScene_ExitsTwo_NamingTheScenes()
    {
        var (code, output) = Run("--scene", "Nowhere", "--frames", "5");
        Assert.Equal(2, code);
        Assert.Contains("no scene named \"Nowhere\"", output);
        Assert.Contains("GamePlay", output);
    }
}
