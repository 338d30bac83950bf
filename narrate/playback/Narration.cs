using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// One spoken message with its subtitles. Filled in by scene data and handed to the manager by
/// reference; nothing in the game changes it once built, and a queued record must stay alive.
/// </summary>
public sealed class Narration
{
    /// <summary>What the manager does with this narration when it is asked to play it.</summary>
    public enum BusyBehavior
    {
        /// <summary>Appended to the queue when there is room; refused otherwise.</summary>
        Queue = 0,
        /// <summary>Put at the head of the queue, the tail trimmed; refused only with a queue length of 0.</summary>
        PrioritizeInQueue = 1,
        /// <summary>Cuts in at once; refused while another interrupt is pending.</summary>
        Interrupt = 2,
        /// <summary>Accepted only while the queue is empty.</summary>
        DoNothing = 3,
    }

    public BusyBehavior busyBehavior = BusyBehavior.Queue;
    /// <summary>What logs and the debug overlay call it; scene data may leave it empty.</summary>
    public string? name;
    /// <summary>True: one clip (<see cref="mainAudio"/>) under all phrases; false: each phrase plays its own clip.</summary>
    public bool singleAudio_MultiSub;
    public AudioClip? mainAudio;
    /// <summary>Subtitle lines in playing order. Null entries are tolerated and count as nothing to play.</summary>
    public Phrase[]? phrases;
    /// <summary>The audio loops for each phrase's time (the main clip restarts per phrase in single-audio mode).</summary>
    public bool LoopAudioForDuration;

    /// <summary>Seconds of audio: the main clip's length in single-audio mode, else per phrase its clip's length or its stored duration.</summary>
    public float TotalAudioDuration()
    {
        if (singleAudio_MultiSub) return mainAudio is not null ? mainAudio.Length : 0f;
        if (phrases is null) return 0f;
        float total = 0f;
        foreach (var p in phrases)
        {
            if (p is null) continue;
            total += p.audio is not null ? p.audio.Length : p.duration;
        }
        return total;
    }

    /// <summary>
    /// True when at least one phrase has a clip or a text. A main clip without phrases is not
    /// enough: audio-only narrations are not admitted.
    /// </summary>
    public bool HasSomethingToPlay()
    {
        if (phrases is null || phrases.Length == 0) return false;
        foreach (var p in phrases)
            if (p is not null && p.HasSomethingToPlay()) return true;
        return false;
    }
}
