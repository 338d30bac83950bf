using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Actors;

/// <summary>
/// The helicopter's hint line follows the flight: on the way it says how to fly, near the goal how
/// to come down on it. The aircraft glides on for a good way after the stick is let go, and from
/// the chase view the pad slips out of sight under it, so a first pilot overshoots it.
/// </summary>
public sealed class LandingHint : Component
{
    public const string FlyText = "Throttle up to lift off, steer with the stick";
    public const string LandText = "Near the pad: let go of the stick early · {Camera} looks down · {HeliThrottleDown} sets you down";
    public const string GroundText = "Off the pad: the stick works only in the air · {HeliThrottleUp} lifts you off";

    public Text? label;
    public Transform? plane;
    public Transform? goal;
    /// <summary>The aircraft's controller: whether it stands on the ground, and whether the goal fills.</summary>
    public HelicopterController? heli;
    /// <summary>Ground distance from the goal within which the landing hint shows.</summary>
    public float near = 90f;
    /// <summary>Which line shows: 0 flying, 1 landing, 2 down off the pad.</summary>
    public int Line { get; private set; } = -1;

    protected override void LateUpdate()
    {
        if (!label || plane is null || goal is null) return;
        var d = plane.Position - goal.Position;
        bool near = new Vector2(d.X, d.Z).Length() < this.near;
        // Set down beside the pad the stick does nothing: say what does, instead of leaving the pilot stuck.
        int line = !near ? 0 : heli is { IsOnGround: true, Filling: false } ? 2 : 1;
        if (line == Line) return;
        Line = line;
        // The keys as bound now, looked up when the line changes.
        label!.Content = line switch
        {
            1 => Frontend.KeyHintText.Format(LandText, Frontend.GameControls.Current),
            2 => Frontend.KeyHintText.Format(GroundText, Frontend.GameControls.Current),
            _ => FlyText,
        };
    }
}
