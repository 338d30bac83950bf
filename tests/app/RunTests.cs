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

    [Fact]
    public void UnknownScene_ExitsTwo_NamingTheScenes()
    {
        var (code, output) = Run("--scene", "Nowhere", "--frames", "5");
        Assert.Equal(2, code);
        Assert.Contains("no scene named \"Nowhere\"", output);
        Assert.Contains("GamePlay", output);
    }
}
