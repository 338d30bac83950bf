using BenchmarkDotNet.Attributes;
using Gatehouse.Host;
using Gatehouse.Host.UI;
using Narrate;

namespace Gatehouse.Bench;

/// <summary>
/// Frames of a ten-phrase narration: the manager's loop, the narration player and the subtitle
/// display (plain or typed). One operation is one frame; each invoke plays the whole narration
/// and runs on until it has ended. "Panel" adds the drawn subtitle canvas, so the UI system's
/// layout of the label is counted too.
/// </summary>
[MemoryDiagnoser]
public class NarrationFrameBench
{
    private const float Dt = 1f / 64f;
    // Ten phrases of 0.95 s, 1 s each with the margin (64 frames), and a few frames to spare.
    private const int FramesPerNarration = 10 * 64 + 6;

    private Engine _engine = null!;
    private NarrationManager _manager = null!;
    private Narration _narration = null!;

    [Params(false, true)] public bool Typing;
    [Params(false, true)] public bool Panel;

    [GlobalSetup]
    public void Setup()
    {
        NarrationManager.instance = null;
        NarrationManager.TextMode = false;
        _engine = new Engine(new EngineOptions { LogToConsole = false });
        _manager = Panel
            ? NarrationPrefabs.CreateManager(configureSubtitles: s => s.typing = Typing)
            : BareManager(Typing);
        var clip = AudioClip.Silent("voice", 0.8f);
        _narration = new Narration
        {
            phrases = Enumerable.Range(0, 10)
                .Select(i => new Phrase { audio = clip, text = $"Line {i}: the gate opens only for those who carry the key.", duration = 0.95f })
                .ToArray(),
        };
        for (int i = 0; i < 3; i++) PlayOnce(); // warm: lists grown, waits cached
        if (_manager.isPlaying) throw new InvalidOperationException("the narration outlasts the frames counted for it");
    }

    // The display on plain objects with no canvas: only the narration code runs per frame.
    private static NarrationManager BareManager(bool typing)
    {
        var root = new GameObject("NarrationManager");
        root.SetActive(false);
        root.AddComponent<AudioSource>();
        var manager = root.AddComponent<NarrationManager>();
        var holder = new GameObject("Subtitles", root);
        var display = holder.AddComponent<SubtitleManager>();
        var panel = new GameObject("Panel", holder);
        panel.AddComponent<RectTransform>().SizeDelta = new Vector2(880, 100);
        display.displayArea = panel;
        display.scrollRect = panel.AddComponent<ScrollRect>();
        display.textUI = new GameObject("Text", panel).AddComponent<Text>();
        display.typing = typing;
        manager.subManager = display;
        root.SetActive(true);
        return manager;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        NarrationManager.instance = null;
    }

    [Benchmark(OperationsPerInvoke = FramesPerNarration, Description = "frame of a ten-phrase narration")]
    public void NarrationFrame() => PlayOnce();

    private void PlayOnce()
    {
        _manager.PlayNarration(_narration);
        for (int i = 0; i < FramesPerNarration; i++) _engine.RunFrame(Dt);
    }
}
