using Gatehouse.Host;
using Gatehouse.Scenes;

namespace Narrate.Tests.Demo;

/// <summary>
/// A narration room loaded from its scene data into a headless engine of its own, run at 60 frames a
/// second as the window runs it, with the demo's statics cleared before and after.
/// </summary>
public abstract class RoomFixture : IDisposable
{
    protected readonly Engine _engine = new(new EngineOptions { LogToConsole = false });

    protected RoomFixture()
    {
        NarrationManager.instance = null;
        BoxCounter.instance = null;
    }

    public void Dispose()
    {
        _engine.Dispose();
        NarrationManager.instance = null;
        BoxCounter.instance = null;
    }

    protected void Load(string scene)
    {
        SceneCatalog.RegisterAll(_engine);
        _engine.Scenes.LoadImmediately(scene);
    }

    protected void Frames(int n) { for (int i = 0; i < n; i++) _engine.RunFrame(1 / 60f); }

    protected void Run(float seconds) => Frames((int)(seconds * 60));

    protected void RunUntil(Func<bool> done, float seconds, string what)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return;
            _engine.RunFrame(1 / 60f);
        }
        Assert.Fail("timed out waiting for " + what);
    }
}
