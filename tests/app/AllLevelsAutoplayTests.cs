namespace Gatehouse.App.Tests;

/// <summary>
/// Every level a car or a boat plays is won by autoplay from a fresh data folder, its cut scene
/// included: the opening scene must hand the vehicle over and the route must reach the goal.
/// </summary>
public sealed class AllLevelsAutoplayTests : IDisposable
{
    private readonly AppRun _app = new();
    public void Dispose() => _app.Dispose();

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(10)]
    public void Autoplay_WinsTheLevel(int level)
    {
        var (code, output) = _app.Run("--autoplay", "--level", level.ToString(), "--unlock", "--timeout", "500");
        Assert.True(code == 0, output);
        Assert.Contains($"autoplay: level {level} success", output);
    }
}
