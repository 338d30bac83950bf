/*
 * Runs the splash scene through to the menu, with and without a stored consent answer. The scene
 * builder fills _splash only when "Splash" is loaded, so every test loads the scene before
 * touching it. Time passes only through Run or RunFrame, which makes the delays exact to one
 * frame.
 */
using Gatehouse.Game.Kit;
using Gatehouse.Host;

namespace Gatehouse.Game.Tests.Frontend;

public sealed class SplashTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private QuillonSplash _splash = null!;

    public SplashTests()
    {
        _engine.Scenes.Register("Splash", 0, _ =>
        {
            _splash = new GameObject("Splash").AddComponent<QuillonSplash>();
            _splash.splashPanel = new GameObject("SplashPanel");
            _splash.consentPanel = new GameObject("ConsentPanel");
        });
        _engine.Scenes.Register("Menu", 1, _ => new GameObject("MenuRoot"));
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Rounding keeps a quotient just under a whole number from losing a frame: 2.6 s at 0.02 s is
    /// 130 frames.
    /// </summary>
    private void Run(float seconds) { for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) _engine.RunFrame(Dt); }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void FirstStart_AsksAfterTheSplash_StoresTheAnswer_AndGoesToTheMenu(bool yes, int stored)
    {
        _engine.Scenes.LoadImmediately("Splash");
        Run(2f);
        Assert.False(_splash.consentPanel!.ActiveSelf);
        Run(1f);
        Assert.True(_splash.consentPanel.ActiveSelf && _splash.Asking);
        Run(30f); // the question waits for the player
        Assert.Equal("Splash", _engine.Scenes.ActiveName);
        if (yes) _splash.ConsentYes(); else _splash.ConsentNo();
        // This matters in the "no" case, where accepting the second tap would turn the stored 2
        // into 1.
        _splash.ConsentYes(); // a second tap changes nothing
        Assert.Equal(stored, Settings.GetInt(QuillonConsent.Key));
        _engine.RunFrame(Dt);
        Assert.Equal("Menu", _engine.Scenes.ActiveName);
    }

    [Fact]
    public void LaterStarts_DoNotAskAgain()
    {
        // Stored before the scene loads, so the splash finds an answer from its start.
        Settings.SetInt(QuillonConsent.Key, 2);
        _engine.Scenes.LoadImmediately("Splash");
        Run(2.6f);
        Assert.Equal("Menu", _engine.Scenes.ActiveName);
        Assert.Equal(QuillonConsent.Answer.No, QuillonConsent.Current);
    }

    [Fact]
    public void TheSplash_IsNotHeldByAFrozenClock()
    {
        // With the scale at zero, scaled time stands still, so the menu is reached only if the
        // splash counts unscaled time.
        _engine.Time.TimeScale = 0;
        Settings.SetInt(QuillonConsent.Key, 1);
        _engine.Scenes.LoadImmediately("Splash");
        Run(2.6f);
        Assert.Equal("Menu", _engine.Scenes.ActiveName);
    }
}
