using Gatehouse.Host;

namespace Gatehouse.Game.Frontend;

/// <summary>Turns a backdrop prop about its own up axis (the parked helicopter's idling rotor).</summary>
public sealed class MenuSpin : Component
{
    /// <summary>Degrees per second.</summary>
    public float Speed = 90f;

    protected override void Update() => Transform.Rotate(new Vector3(0, Speed * Time.UnscaledDeltaTime, 0));
}
