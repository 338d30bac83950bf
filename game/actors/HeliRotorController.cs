using Gatehouse.Host;

namespace Gatehouse.Game.Actors;

/// <summary>
/// Spins a rotor about one of its local axes at <see cref="RotarSpeed"/> degrees per second of game
/// time; the other two axes keep the angles the rotor had when it first became active.
/// </summary>
public sealed class HeliRotorController : Component
{
    /// <summary>Fastest a rotor turns, in degrees per second.</summary>
    public const float MaxSpeed = 3000f;

    public enum Axis { X = 0, Y = 1, Z = 2 }

    public Axis RotateAxis;
    private float _rotarSpeed;
    private float rotateDegree;
    private Vector3 OriginalRotate;

    /// <summary>Degrees per second, kept within 0…<see cref="MaxSpeed"/>.</summary>
    public float RotarSpeed
    {
        get => _rotarSpeed;
        set => _rotarSpeed = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaxSpeed);
    }

    /// <summary>The rotor's current angle about its axis, 0…360.</summary>
    public float Angle => rotateDegree;

    protected override void Start() => OriginalRotate = Transform.LocalEulerAngles;

    protected override void Update()
    {
        rotateDegree = (rotateDegree + RotarSpeed * Time.DeltaTime) % 360f;
        var r = OriginalRotate;
        switch (RotateAxis)
        {
            case Axis.X: r.X = rotateDegree; break;
            case Axis.Y: r.Y = rotateDegree; break;
            default: r.Z = rotateDegree; break;
        }
        Transform.LocalEulerAngles = r;
    }
}
