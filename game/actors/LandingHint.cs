using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Actors;

/// <summary>
/// The helicopter's hint line follows the flight: on the way it says how to fly, near the goal how
/// to come down on it. The aircraft still drifts on a few metres after the stick is let go, and from
/// the chase view the pad slips out of sight under it, so a first pilot overshoots it.
/// </summary>
public sealed class LandingHint : Component
{
    public const string FlyText = "Throttle up to lift off, steer with the stick";
    /// <summary>Once airborne "lift off" is stale: the way to the pad is what a first pilot looks for.</summary>
    public const string AirText = "Follow the arrow to the pad on the mountain top · let go of the stick to hover";
    public const string LandText = "Pad near: let go of the stick early · {Camera} looks down · {HeliThrottleDown} down";
    public const string GroundText = "Off the pad: the stick works only in the air · {HeliThrottleUp} lifts you off";

    public Text? label;
    public Transform? plane;
    public Transform? goal;
    /// <summary>The aircraft's controller: whether it stands on the ground, and whether the goal fills.</summary>
    public HelicopterController? heli;
    /// <summary>Ground distance from the goal within which the landing hint shows.</summary>
    public float near = 90f;
    /// <summary>
    /// Seconds of flight at the aircraft's ground speed before the goal that the landing hint comes at
    /// the latest: at full speed 90 m go by in a few seconds, and a first pilot flew over the pad as
    /// the line came up.
    /// </summary>
    public float LeadSeconds = 6f;
    private float _landRange;
    private Host.Physics.Rigidbody? _body;
    /// <summary>Which line shows: 0 lifting off, 1 landing, 2 down off the pad, 3 flying to the pad.</summary>
    public int Line { get; private set; } = -1;
    /// <summary>Whole metres above the pad the landing line shows (the hold counts only low over it).</summary>
    public int MetresUp { get; private set; } = int.MinValue;
    // The landing line for each height and the line off the pad, made with the scene and again
    // only when the keys have been rebound since: a new approach picks the new keys up.
    private Frontend.NumberTexts? _lines;
    private string? _ground;
    private (InputActions? map, int version) _linesFor;

    protected override void Start() => MakeLines();

    /// <summary>Makes the lines now, as the scene is built: the canvas comes on only at the hand-over.</summary>
    public void Prepare() => MakeLines();

    private void MakeLines()
    {
        var map = Frontend.GameControls.Current;
        if (_lines is not null && _linesFor == (map, map.Version)) return;
        _linesFor = (map, map.Version);
        string keys = Frontend.KeyHintText.Format(LandText, map);
        _lines = new Frontend.NumberTexts(0, 150, n => keys + $" · {n} m above it");
        _ground = Frontend.KeyHintText.Format(GroundText, map);
    }

    protected override void LateUpdate()
    {
        if (!label || plane is null || goal is null) return;
        var d = plane.Position - goal.Position;
        _body ??= plane.GetComponent<Host.Physics.Rigidbody>();
        float speed = _body is null ? 0 : new Vector2(_body.Velocity.X, _body.Velocity.Z).Length();
        float range = MathF.Max(this.near, speed * LeadSeconds);
        // Once up, the landing line stays while the aircraft slows on its way in.
        bool landing = Line is 1 or 2;
        if (landing) range = MathF.Max(range, _landRange);
        bool near = new Vector2(d.X, d.Z).Length() < range;
        if (near && !landing) _landRange = range;
        // Set down beside the pad the stick does nothing: say what does, instead of leaving the pilot stuck.
        int line = !near ? (heli is { IsOnGround: false } ? 3 : 0) : heli is { IsOnGround: true, Filling: false } ? 2 : 1;
        // From the chase view the height over the pad cannot be judged: the landing line says it.
        int up = line == 1 ? Math.Max(0, (int)MathF.Round(d.Y)) : int.MinValue;
        if (line == Line && up == MetresUp) return;
        if (line != Line && line != 0) MakeLines();
        Line = line;
        MetresUp = up;
        label!.Content = line switch
        {
            1 => _lines![up],
            2 => _ground!,
            3 => AirText,
            _ => FlyText,
        };
    }
}
