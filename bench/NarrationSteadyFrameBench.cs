using BenchmarkDotNet.Attributes;
using Gatehouse.Host;
using Gatehouse.Host.UI;
using Narrate;

namespace Gatehouse.Bench;

/// <summary>
/// One frame in the middle of a long phrase, subtitles up (plain or typed), with no phrase
/// starting: what the manager's loop, the player and the display cost while a line plays.
/// </summary>
[MemoryDiagnoser]
public class NarrationSteadyFrameBench
{
    private Engine _engine = null!;
    private NarrationManager _manager = null!;

    [Params(false, true)] public bool Typing;
    /// <summary>The display follows the player's options (checked every frame while a line is up).</summary>
    [Params(false, true)] public bool PlayerOptions;

    [GlobalSetup]
    public void Setup()
    {
        NarrationManager.instance = null;
        NarrationManager.TextMode = false;
        _engine = new Engine(new EngineOptions { LogToConsole = false });
        var root = new GameObject("NarrationManager");
        root.SetActive(false);
        root.AddComponent<AudioSource>();
        _manager = root.AddComponent<NarrationManager>();
        var holder = new GameObject("Subtitles", root);
        var display = holder.AddComponent<SubtitleManager>();
        var panel = new GameObject("Panel", holder);
        panel.AddComponent<RectTransform>().SizeDelta = new Vector2(880, 100);
        display.displayArea = panel;
        display.scrollRect = panel.AddComponent<ScrollRect>();
        display.textUI = new GameObject("Text", panel).AddComponent<Text>();
        display.typing = Typing;
        display.usePlayerOptions = PlayerOptions;
        // A line that never finishes: the typing loop runs in every frame measured.
        display.defaultDelayBetweenLetters = 1e6f;
        _manager.subManager = display;
        root.SetActive(true);
        _manager.PlayNarration(new Narration
        {
            phrases = [new Phrase { audio = AudioClip.Silent("voice", 5f), text = new string('a', 600), duration = 1e6f }],
        });
        for (int i = 0; i < 120; i++) _engine.RunFrame(1 / 64f);
        if (!_manager.isPlaying) throw new InvalidOperationException("the phrase ended during warm-up");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        NarrationManager.instance = null;
    }

    [Benchmark(Description = "frame inside a phrase")]
    public void SteadyFrame() => _engine.RunFrame(1 / 64f);
}
