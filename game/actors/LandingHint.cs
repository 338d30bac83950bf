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

    public Text? label;
    public Transform? plane;
    public Transform? goal;
    /// <summary>Ground distance from the goal within which the landing hint shows.</summary>
    public float near = 90f;
    /// <summary>Whether the landing hint is showing.</summary>
    public bool Landing { get; private set; }

    protected override void LateUpdate()
    {
        if (!label || plane is null || goal is null) return;
        var d = plane.Position - goal.Position;
        bool landing = new Vector2(d.X, d.Z).Length() < near;
        if (landing == Landing && label!.Content.Length > 0) return;
        Landing = landing;
        // The keys as bound now, looked up when the line changes.
        label!.Content = landing ? Frontend.KeyHintText.Format(LandText, Frontend.GameControls.Current) : FlyText;
    }
}
