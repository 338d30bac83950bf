using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.Rendering;
using Gatehouse.Scenes;

namespace Gatehouse.Bench;

/// <summary>
/// One whole windowed frame of the RenderBench scene (1,000 static and 50 moving objects, sun
/// shadows, a minimap view) at 1280x720: engine update, drawing and present. Needs a display:
/// run under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>. The budget is 16.7 ms.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 60)]
public class RenderFrameBench
{
    private Engine _engine = null!;
    private DesktopWindow _window = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("RenderFrameBench needs a display: run it under xvfb-run -a");
        _engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        SceneCatalog.RegisterAll(_engine);
        _engine.Scenes.LoadImmediately("RenderBench");
        // The scene's own probe would quit after its run; here the benchmark decides.
        foreach (var go in _engine.Lifecycle.Objects)
            if (go.GetComponent<RenderBench.FrameProbe>() is { } probe) probe.Enabled = false;
        _window = DesktopWindow.Open(_engine, new DesktopOptions { VSync = false, FixedFrameTime = 1 / 60f })
                  ?? throw new InvalidOperationException("the window could not be opened");
        for (int i = 0; i < 30; i++) _window.Frame(); // uploads and the first batch build
    }

    [Benchmark]
    public void Frame() => _window.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _window.Dispose();
        _engine.Dispose();
    }
}
