using Gatehouse.Host;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Frontend;

/// <summary>Camera reach behind the vehicle, a player option.</summary>
public enum CameraReach { Near, Normal, Far }

/// <summary>
/// The game's own player options (volumes, mute, the chase camera's reach) in <see cref="GameOptions"/>,
/// applied to the engine at start and at once on every change. While the window is away (and the
/// player has not turned that off) the game is muted; unmuting waits for the focus to come back.
/// </summary>
public sealed class PlayerOptions : EngineSystem
{
    public const string MasterKey = "Audio.Master", MusicKey = "Audio.Music", EffectsKey = "Audio.Effects", VoiceKey = "Audio.Voice";
    public const string MutedKey = "Audio.Muted";
    public const string CameraKey = "Gameplay.CameraDistance";
    public const int DefaultVolume = 100;

    private GameOptions _options = null!;

    public static PlayerOptions Install(Engine engine) => engine.GetSystem<PlayerOptions>() ?? engine.AddSystem(new PlayerOptions());
    public static PlayerOptions Current => Install(Engine.Current);

    protected override void Attached()
    {
        _options = GameOptions.Of(Engine);
        _options.Changed += _ => Apply();
        WindowState.Of(Engine).FocusChanged += _ => Apply();
        Apply();
    }

    public int Volume(string key) => Math.Clamp(_options.GetInt(key, DefaultVolume), 0, 100);
    public void SetVolume(string key, int percent) => _options.SetInt(key, percent, 0, 100);

    public bool Muted { get => _options.GetBool(MutedKey, false); set => _options.SetBool(MutedKey, value); }

    public CameraReach Camera
    {
        get => (CameraReach)Math.Clamp(_options.GetInt(CameraKey, (int)CameraReach.Normal), 0, 2);
        set => _options.SetInt(CameraKey, (int)value, 0, 2);
    }

    /// <summary>Distance and height factor of the chase cameras for each reach.</summary>
    public static float ReachScale(CameraReach reach) => reach switch { CameraReach.Near => 0.75f, CameraReach.Far => 1.3f, _ => 1f };

    private void Apply()
    {
        var audio = AudioSystem.Ensure(Engine);
        audio.MasterVolume = Volume(MasterKey) / 100f;
        audio.MusicVolume = Volume(MusicKey) / 100f;
        audio.EffectsVolume = Volume(EffectsKey) / 100f;
        audio.VoiceVolume = Volume(VoiceKey) / 100f;
        var window = WindowState.Of(Engine);
        audio.Muted = Muted || window.AwayAndHeld;
        ChaseView.Of(Engine).DistanceScale = ReachScale(Camera);
    }
}
