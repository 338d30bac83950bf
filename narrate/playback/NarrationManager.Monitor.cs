using System.Text;
using Gatehouse.Host;

namespace Narrate;

// What the debug overlay shows of the manager: the narration playing and where it is, the queue,
// the waiting interrupt, the last answers and the subtitle line. Recording an answer writes one
// struct into a ring; the text is made only while the overlay asks for it.
public partial class NarrationManager : IDebugPanel
{
    /// <summary>How many answered requests are kept for the overlay.</summary>
    public const int RecentCapacity = 10;

    private RequestAnswer _why;
    private int _dropped;
    private Narration? _playing;
    private bool _playingCutIn;
    private int _phraseIndex;
    private float _phraseTimer, _phraseLength;
    private readonly NarrationRequest[] _recent = new NarrationRequest[RecentCapacity];
    private int _recentCount, _recentNext;

    /// <summary>The narration being played, or null between narrations.</summary>
    public Narration? Playing => _playing;
    /// <summary>The narration playing cut in (it is not in the queue).</summary>
    public bool PlayingCutsIn => _playing is not null && _playingCutIn;
    /// <summary>Index in <see cref="Narration.phrases"/> of the phrase playing.</summary>
    public int PhraseIndex => _playing is null ? -1 : _phraseIndex;
    /// <summary>Seconds of scaled time left in the phrase playing (0 while it waits for the button).</summary>
    public float PhraseTimeLeft => _playing is null ? 0f : MathF.Max(0f, _phraseLength - _phraseTimer);
    /// <summary>Seconds left of the narration playing: this phrase's rest and the later phrases' lengths.</summary>
    public float NarrationTimeLeft
    {
        get
        {
            if (_playing?.phrases is not { } phrases) return 0f;
            float left = PhraseTimeLeft;
            for (int i = _phraseIndex + 1; i < phrases.Length; i++)
                if (phrases[i] is { } p && p.HasSomethingToPlay()) left += PhraseLength(p.duration);
            return left;
        }
    }
    /// <summary>The narration waiting to cut in, or null.</summary>
    public Narration? PendingInterrupt => interrupt ? interruptNarration : null;
    /// <summary>How many answers are kept (at most <see cref="RecentCapacity"/>).</summary>
    public int RecentCount => _recentCount;

    /// <summary>An answered request, 0 the latest.</summary>
    public NarrationRequest Recent(int age)
    {
        if ((uint)age >= (uint)_recentCount) throw new ArgumentOutOfRangeException(nameof(age));
        return _recent[(_recentNext - 1 - age + RecentCapacity) % RecentCapacity];
    }

    private void Remember(Narration? narration, bool accepted)
    {
        var behavior = narration?.busyBehavior ?? default;
        _recent[_recentNext] = new NarrationRequest(narration, behavior, accepted, _why, accepted ? _dropped : 0, Time.Now);
        _recentNext = (_recentNext + 1) % RecentCapacity;
        if (_recentCount < RecentCapacity) _recentCount++;
    }

    private float PhraseLength(float duration)
    {
        float d = duration;
        if (!(d > 0f)) d = defaultPhraseDuration;
        if (!(d > 0f)) d = PhraseMargin;
        return d + PhraseMargin;
    }

    void IDebugPanel.WriteDebugPanel(StringBuilder sink) => NarrationMonitor.Write(this, sink);
}
