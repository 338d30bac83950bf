using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// Shows the keys of the level's vehicle when this object comes on: for a while at the hand-over
/// (on the driving controls, once), or for as long as it is shown (on the pause panel).
/// </summary>
public sealed class KeyHints : Component
{
    public Text? label;
    /// <summary>Shown with the hint and hidden after it; may be the label itself.</summary>
    public GameObject? holder;
    /// <summary>Seconds of game time the hint stays (it waits while paused); 0 keeps it while this object is on.</summary>
    public float seconds = 10;
    /// <summary>The scene has a camera button that C works.</summary>
    public bool cameraKey;

    private float _left;
    private bool _shownOnce, _pending;

    protected override void OnEnable()
    {
        if (seconds <= 0) Show();
        // The driving controls are on for a moment while the scene is built, before the manager hides
        // them: the hint waits for a frame in which they are really shown.
        else _pending = !_shownOnce;
        // The text is made now, while the scene is built, not in the frame the player takes over.
        if (_pending) Hint(Settings.GetInt(ProgressKeys.CurrentLevel));
    }

    // The plane's hint is off while the scene loads: its text is made then all the same.
    protected override void PrepareWhileOff() => Hint(Settings.GetInt(ProgressKeys.CurrentLevel));

    private int _seen = -1;

    protected override void Update()
    {
        if (_pending) { _pending = false; _shownOnce = true; Show(); }
        // A rebind on the options screen over the pause panel shows at once.
        if (seconds <= 0 && label && GameOptions.Current.Version != _seen) { _seen = GameOptions.Current.Version; Show(); }
        if (seconds <= 0 || holder is null || !holder.ActiveSelf) return;
        _left -= Time.DeltaTime;
        if (_left <= 0) holder.SetActive(false);
    }

    protected override void OnDisable()
    {
        _pending = false;
        if (seconds > 0) holder?.SetActive(false);
    }

    private void Show()
    {
        if (label) label!.Content = Hint(Settings.GetInt(ProgressKeys.CurrentLevel));
        holder?.SetActive(true);
        _left = seconds;
    }

    private string? _hint;
    private (int level, bool camera, InputActions? map, int version) _hintFor;

    // Any option saved shows the hint again; its text is made anew only when the keys could differ.
    private string Hint(int level)
    {
        var map = GameControls.Current;
        var key = (level, cameraKey, map, map.Version);
        if (_hint is null || key != _hintFor) { _hint = ForLevel(level, cameraKey); _hintFor = key; }
        return _hint;
    }

    /// <summary>The keys of the vehicle a level gives the player, keyboard first, then the pad, as they are bound now.</summary>
    public static string ForLevel(int level, bool cameraKey = false)
    {
        var map = GameControls.Current;
        string K(string a) => map.KeysText(a);
        string P(string a) => map.PadText(a) ?? "—";
        string vehicle = level >= 1 && level <= MissionCatalog.Vehicles.Length ? MissionCatalog.Vehicles[level - 1] : "Jeep";
        string cam = cameraKey ? $"    {K(GameControls.Camera)}  camera" : "", padCam = cameraKey ? $"    {P(GameControls.Camera)}  camera" : "";
        string move = $"{K(GameControls.Throttle)}  throttle    {K(GameControls.Brake)}  brake, reverse    " +
                      $"{K(GameControls.SteerLeft)} · {K(GameControls.SteerRight)}  steer";
        // A boat has no hand brake to pull.
        string drive = move + $"    {K(GameControls.HandBrake)}  hand brake";
        string pause = $"{K(GameControls.Pause)}  pause", padPause = $"{P(GameControls.Pause)}  pause";
        return vehicle switch
        {
            "Helicopter" =>
                $"{K(GameControls.HeliThrottleUp)}  throttle up    {K(GameControls.HeliThrottleDown)}  throttle down    " +
                $"{K(GameControls.StickForward)} · {K(GameControls.StickBack)} · {K(GameControls.StickLeft)} · {K(GameControls.StickRight)}  fly\n" +
                $"{K(GameControls.Horn)}  horn" + cam + "    " + pause + "\n" +
                $"Pad:  {P(GameControls.HeliThrottleUp)} / {P(GameControls.HeliThrottleDown)}  throttle    stick  fly    {P(GameControls.Horn)}  horn" + padCam + $"    {padPause}",
            "Submarine" =>
                move + $"\n{K(GameControls.Rise)}  rise    {K(GameControls.Dive)}  dive    {K(GameControls.Horn)}  horn" + cam + "    " + pause + "\n" +
                $"Pad:  stick  drive    {P(GameControls.Rise)}  rise    {P(GameControls.Dive)}  dive    {P(GameControls.Horn)}  horn" + padCam + "    " + padPause,
            _ =>
                drive + $"\n{K(GameControls.Horn)}  horn" + cam + $"    {K(GameControls.BackOnRoad)}  back on the road    " + pause + "    Mouse: click GAS to keep it down, BRAKE lets go\n" +
                $"Pad:  stick  drive    {P(GameControls.HandBrake)}  hand brake    {P(GameControls.Horn)}  horn" + padCam + $"    {P(GameControls.BackOnRoad)}  back on the road    " + padPause,
        };
    }
}
