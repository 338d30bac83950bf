using Gatehouse.Game.Frontend;
using Gatehouse.Host;

namespace Gatehouse.Game.Flow;

/// <summary>What the music director wants to hear.</summary>
public enum MusicCue { None, Menu, DriveSummer, DriveWinter, CutScene }

/// <summary>The short phrase played once when a mission ends.</summary>
public enum MusicStinger { None, Success, Fail }

/// <summary>
/// Chooses and crossfades the music: the title theme in the menu; in a mission the cut-scene bed
/// until the player has the vehicle, then the season's driving loop, and a success or fail stinger
/// when that panel shows, with the music fading out under it. In the menu the theme fades out
/// behind the loading bar, so the change of scene does not cut it off; the pause panel lowers it. It reads the level manager's panels
/// and controls each frame rather than being told, so no mission script has to know about music.
/// Tracks are loaded by file path the first time they are wanted; headless the same sources run
/// silently. Fades use unscaled time: the success panel stops the clock.
/// </summary>
public sealed class MusicDirector : Component
{
    public const string MenuTrack = "music/menu.ogg";
    public const string SummerTrack = "music/drive_summer.ogg";
    public const string WinterTrack = "music/drive_winter.ogg";
    public const string CutSceneTrack = "music/cutscene.ogg";
    public const string SuccessTrack = "music/success.ogg";
    public const string FailTrack = "music/fail.ogg";

    /// <summary>The mission's level manager; without one the director plays the menu theme.</summary>
    public GameManager_QV01? manager;
    /// <summary>The main menu, whose loading panel ends the theme.</summary>
    public Script_Holder_QV01? menu;
    public float crossfadeSeconds = 1.5f;
    /// <summary>The music's level while the pause panel shows.</summary>
    public float pausedLevel = 0.4f;
    /// <summary>How fast the music gets out of the way of a stinger.</summary>
    public float stingerFadeSeconds = 0.3f;

    private readonly AudioSource?[] _music = new AudioSource?[2];
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private int _current = -1;
    private AudioSource? _stinger;
    private bool _successShown, _failShown;

    public MusicCue Cue { get; private set; }
    public MusicStinger LastStinger { get; private set; }
    /// <summary>The source playing (or fading in) the present cue; null when no music is wanted.</summary>
    public AudioSource? Current => _current >= 0 ? _music[_current] : null;
    public IReadOnlyList<AudioSource?> MusicSources => _music;
    public AudioSource? StingerSource => _stinger;

    protected override void Awake()
    {
        for (int i = 0; i < _music.Length; i++) _music[i] = MakeSource($"Music{i + 1}", loop: true);
        _stinger = MakeSource("Stinger", loop: false);
    }

    // The driving track and the stingers are read while the mission loads, not in the frame the
    // player takes the wheel or the mission ends.
    protected override void Start()
    {
        if (!manager) return;
        Clip(Settings.GetInt(ProgressKeys.CurrentModeSelection) == 2 ? WinterTrack : SummerTrack);
        Clip(SuccessTrack);
        Clip(FailTrack);
    }

    private AudioSource MakeSource(string name, bool loop)
    {
        var s = new GameObject(name, GameObject).AddComponent<AudioSource>();
        s.Bus = AudioBus.Music;
        s.Loop = loop;
        return s;
    }

    protected override void Update()
    {
        var cue = manager ? MissionCue(manager!) : menu && Shown(menu!.loadingPannel) ? MusicCue.None : MusicCue.Menu;
        if (cue != Cue) Switch(cue);
        Fade(Time.UnscaledDeltaTime, manager && Shown(manager!.pausePannel) ? pausedLevel : 1f);
    }

    /// <summary>The cue the mission's state calls for; a panel appearing fires its stinger once.</summary>
    private MusicCue MissionCue(GameManager_QV01 m)
    {
        bool success = Shown(m.successPannel), fail = Shown(m.failPannel);
        if (success && !_successShown) PlayStinger(MusicStinger.Success);
        else if (fail && !_failShown && !success) PlayStinger(MusicStinger.Fail);
        _successShown = success;
        _failShown = fail;
        if (success || fail) return MusicCue.None;
        // The player has the vehicle once its controls (or the helicopter's) are up.
        if (Shown(m.drivingControls) || Shown(m.planCanvas)) return m.modeSelection == 2 ? MusicCue.DriveWinter : MusicCue.DriveSummer;
        return MusicCue.CutScene;
    }

    private static bool Shown(GameObject? go) => go && go!.ActiveInHierarchy;

    // Plain loops: query operators over the game's own enums have no precompiled form and would be compiled at start-up.
    private static readonly string[] s_cueLines = Lines<MusicCue>("");
    private static readonly string[] s_stingerLines = Lines<MusicStinger>(" stinger");

    private static string[] Lines<T>(string suffix) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var lines = new string[values.Length];
        for (int i = 0; i < values.Length; i++) lines[i] = "music: " + values[i].ToString() + suffix;
        return lines;
    }

    private void Switch(MusicCue cue)
    {
        Cue = cue;
        Log.Info(s_cueLines[(int)cue]);
        string? track = cue switch
        {
            MusicCue.Menu => MenuTrack,
            MusicCue.DriveSummer => SummerTrack,
            MusicCue.DriveWinter => WinterTrack,
            MusicCue.CutScene => CutSceneTrack,
            _ => null,
        };
        if (track is null) { _current = -1; return; }
        // The other source takes the new track; whatever it was still fading out gives way.
        int next = _current < 0 ? (Free() ?? 0) : 1 - _current;
        var s = _music[next]!;
        s.Stop();
        s.Clip = Clip(track);
        s.Volume = 0f;
        s.Play();
        _current = next;
    }

    private int? Free()
    {
        for (int i = 0; i < _music.Length; i++) if (_music[i] is { IsPlaying: false }) return i;
        return null;
    }

    private void PlayStinger(MusicStinger which)
    {
        LastStinger = which;
        Log.Info(s_stingerLines[(int)which]);
        var s = _stinger!;
        s.Clip = Clip(which == MusicStinger.Success ? SuccessTrack : FailTrack);
        s.Volume = 1f;
        s.Play();
    }

    private void Fade(float dt, float level)
    {
        for (int i = 0; i < _music.Length; i++)
        {
            var s = _music[i];
            if (s is null || !s.IsPlaying) continue;
            if (i == _current)
            {
                float step = crossfadeSeconds > 0 ? dt / crossfadeSeconds : 1f;
                s.Volume = s.Volume < level ? MathF.Min(level, s.Volume + step) : MathF.Max(level, s.Volume - step);
                continue;
            }
            float seconds = LastStinger != MusicStinger.None && Cue == MusicCue.None ? stingerFadeSeconds : crossfadeSeconds;
            s.Volume = seconds > 0 ? MathF.Max(0f, s.Volume - dt / seconds) : 0f;
            if (s.Volume <= 0f) s.Stop();
        }
    }

    /// <summary>A track by its path under the assets folder, read once; a missing file plays as silence.</summary>
    private AudioClip Clip(string relative)
    {
        if (_clips.TryGetValue(relative, out var clip)) return clip;
        var name = Path.GetFileNameWithoutExtension(relative);
        if (AssetPaths.Find(relative) is not { } path) Log.Warning($"music: no {relative} in the assets; it stays silent");
        else
        {
            try { clip = AudioFiles.Load(path, name); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"music: {relative} could not be read ({e.Message}); it stays silent");
            }
        }
        clip ??= AudioClip.Silent(name, 30f);
        _clips[relative] = clip;
        return clip;
    }
}
