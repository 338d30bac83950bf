using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Narrate.Tests.Playback;

/// <summary>
/// A headless engine with one narration manager on its audio source and, when asked, a subtitle
/// panel. Fields are set before the objects come to life, as scene data would be.
/// </summary>
public sealed class NarrationRig : IDisposable
{
    public const float Dt = 1f / 64f;

    public readonly Engine Engine;
    public readonly NarrationManager Manager;
    public readonly AudioSource Source;
    public readonly SubtitleManager? Subtitles;
    public readonly GameObject? Panel;
    public readonly Text? Label;
    public readonly ScrollRect? Scroll;
    /// <summary>Names of the clips the source was given, in order, one entry per change to a clip.</summary>
    public readonly List<string> ClipsPlayed = new();
    private AudioClip? _lastClip;

    public NarrationRig(Action<NarrationManager>? manager = null, Action<SubtitleManager>? subtitles = null, bool withSubtitles = false, bool withAudioSource = true)
    {
        NarrationManager.instance = null;
        NarrationManager.TextMode = false;
        Engine = new Engine(new EngineOptions { LogToConsole = false });
        var root = new GameObject("NarrationManager");
        root.SetActive(false);
        Source = withAudioSource ? root.AddComponent<AudioSource>() : null!;
        Manager = root.AddComponent<NarrationManager>();
        manager?.Invoke(Manager);
        if (withSubtitles)
        {
            var canvas = new GameObject("SubtitleCanvas", root);
            canvas.AddComponent<Canvas>();
            Subtitles = canvas.AddComponent<SubtitleManager>();
            Panel = new GameObject("Panel", canvas);
            Panel.AddComponent<RectTransform>().SizeDelta = new Vector2(600, 60);
            Scroll = Panel.AddComponent<ScrollRect>();
            var labelObject = new GameObject("Text", Panel);
            Label = labelObject.AddComponent<Text>();
            Subtitles.displayArea = Panel;
            Subtitles.textUI = Label;
            Subtitles.scrollRect = Scroll;
            Manager.subManager = Subtitles;
            subtitles?.Invoke(Subtitles);
        }
        root.SetActive(true);
    }

    public void Dispose()
    {
        Engine.Dispose();
        NarrationManager.instance = null;
        NarrationManager.TextMode = false;
    }

    /// <summary>Runs frames of <paramref name="dt"/> seconds, noting every clip the source is given.</summary>
    public void Frames(int n = 1, float dt = Dt)
    {
        for (int i = 0; i < n; i++)
        {
            Engine.RunFrame(dt);
            NoteClip();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; returns how many ran. Fails after <paramref name="max"/>.</summary>
    public int FramesUntil(Func<bool> done, int max = 10_000, float dt = Dt)
    {
        for (int i = 1; i <= max; i++)
        {
            Frames(1, dt);
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {max} frames");
    }

    public void NoteClip()
    {
        var clip = Source?.Clip;
        if (clip is not null && clip != _lastClip) ClipsPlayed.Add(clip.Name);
        _lastClip = clip;
    }

    /// <summary>Holds the interaction key down from the next frame on.</summary>
    public void Press() => Engine.Input.SetKey(Key.Enter, true);
    /// <summary>Lets the key go: the next frame sees the release.</summary>
    public void Release() => Engine.Input.SetKey(Key.Enter, false);

    public static AudioClip Clip(string name, float length = 10f) => AudioClip.Silent(name, length);

    /// <summary>A narration of one phrase per clip name; each phrase lasts <paramref name="duration"/>.</summary>
    public static Narration Voiced(Narration.BusyBehavior behavior, float duration, params string[] clips)
        => new()
        {
            busyBehavior = behavior,
            phrases = clips.Select(c => new Phrase { audio = Clip(c), text = c, duration = duration }).ToArray(),
        };

    public static Narration Voiced(string clip, float duration = 1f) => Voiced(Narration.BusyBehavior.Queue, duration, clip);

    public bool LogHas(string text) => Engine.Log.Contains(text);
}
