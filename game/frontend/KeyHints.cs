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
    }

    protected override void Update()
    {
        if (_pending) { _pending = false; _shownOnce = true; Show(); }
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
        if (label) label!.Content = ForLevel(Settings.GetInt(ProgressKeys.CurrentLevel), cameraKey);
        holder?.SetActive(true);
        _left = seconds;
    }

    /// <summary>The keys of the vehicle a level gives the player, keyboard first, then the pad.</summary>
    public static string ForLevel(int level, bool cameraKey = false)
    {
        string vehicle = level >= 1 && level <= MissionCatalog.Vehicles.Length ? MissionCatalog.Vehicles[level - 1] : "Jeep";
        string cam = cameraKey ? "    C  camera" : "", padCam = cameraKey ? "    Back  camera" : "";
        const string drive = "W / ↑  throttle    S / ↓  brake, reverse    A D / ← →  steer    Space  hand brake";
        return vehicle switch
        {
            "Helicopter" =>
                "Space  throttle up    Shift  throttle down    W A S D / arrows  fly\n" +
                "Esc  pause\n" +
                "Pad:  RB / LB  throttle    stick  fly    Start  pause",
            "Submarine" =>
                drive + "\nR  rise    F  dive    H  horn" + cam + "    Esc  pause\n" +
                "Pad:  stick  drive    X  hand brake    RB  rise    LB  dive    Y  horn" + padCam + "    Start  pause",
            _ =>
                drive + "\nH  horn" + cam + "    Esc  pause    Mouse: click GAS to keep it down, BRAKE lets go\n" +
                "Pad:  stick  drive    X  hand brake    Y  horn" + padCam + "    Start  pause",
        };
    }
}
