using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// The helicopter's readout where the cars show their speed: height over the ground straight below
/// and how fast it climbs or sinks. From the chase view a pilot cannot judge either, and the hold
/// on the pad counts only when low over it. Shown only while the aircraft is flown.
/// </summary>
public sealed class FlightReadout : Component
{
    public Rigidbody? aircraft;
    public GameObject? panel;
    public Text? height;
    public Text? climbCaption;
    public Text? climb;
    /// <summary>How far down the ground is looked for; higher reads as "--".</summary>
    public float reach = 300f;

    /// <summary>Whole metres over the ground on show (−1 while hidden or out of reach).</summary>
    public int Metres { get; private set; } = -1;
    /// <summary>Vertical speed on show in tenths of m/s, up positive.</summary>
    public int Tenths { get; private set; }

    private bool _shown;
    private static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;
    // Both figures change many times a second in flight.
    private NumberTexts? _heights, _climbs;

    protected override void Awake()
    {
        _heights = new NumberTexts(-1, (int)MathF.Ceiling(reach), m => m < 0 ? "-- m" : m.ToString(Inv) + " m");
        _climbs = new NumberTexts(0, 300, t => (t / 10f).ToString("0.0", Inv) + " m/s");
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        bool show = aircraft && aircraft!.GameObject.ActiveInHierarchy && GameManager_QV01.InControl;
        if (panel && panel!.ActiveSelf != show) panel.SetActive(show);
        if (!show) { _shown = false; Metres = -1; return; }

        int metres = HeightOverGround(aircraft!, reach) is { } h ? (int)MathF.Round(h) : -1;
        int tenths = (int)MathF.Round(aircraft!.Velocity.Y * 10f);
        // Under a tenth either way reads as hovering, not as a flicker between up and down.
        if (_shown && metres == Metres && tenths == Tenths) return;
        bool turned = !_shown || Math.Sign(tenths) != Math.Sign(Tenths);
        _shown = true;
        Metres = metres;
        Tenths = tenths;
        if (height) height!.Content = _heights![metres];
        if (climbCaption && turned) climbCaption!.Content = tenths > 0 ? "UP" : tenths < 0 ? "DOWN" : "HOVER";
        if (climb) climb!.Content = _climbs![Math.Abs(tenths)];
    }

    /// <summary>Metres from the body's foot down to the first solid collider under it, or null when none is in reach.</summary>
    public static float? HeightOverGround(Rigidbody body, float reach)
    {
        // Started a little above the foot, so standing on the ground reads 0, not a miss.
        var from = body.Position + new Vector3(0, 0.05f, 0);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, reach, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            ? MathF.Max(0f, hit.Distance - 0.05f)
            : null;
    }
}
