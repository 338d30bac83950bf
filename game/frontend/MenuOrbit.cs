using Gatehouse.Host;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// Circles the menu camera slowly around the backdrop and keeps it looking at the centre. Runs on
/// unscaled time, so the backdrop moves even if a mission left the clock stopped.
/// </summary>
public sealed class MenuOrbit : Component
{
    public Vector3 Pivot;
    public float Radius = 40f;
    public float Height = 14f;
    /// <summary>Degrees per second.</summary>
    public float Speed = 4f;
    public float StartAngle;
    /// <summary>Height of the point looked at, above the pivot.</summary>
    public float LookHeight = 2f;

    private float _angle;

    public float Angle => _angle;

    protected override void Start()
    {
        _angle = StartAngle;
        Place();
    }

    protected override void LateUpdate()
    {
        _angle = (_angle + Speed * Time.UnscaledDeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        float a = _angle * MathF.PI / 180f;
        Transform.Position = Pivot + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Pivot + new Vector3(0, LookHeight, 0));
    }
}
