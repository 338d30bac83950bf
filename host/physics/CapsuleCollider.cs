namespace Gatehouse.Host.Physics;

/// <summary>A capsule: <see cref="Height"/> is end to end, along the local axis <see cref="Direction"/> (0 X, 1 Y, 2 Z).</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;
    private float _radius, _height;
    private int _direction;

    internal override void Describe(ShapeSink sink) => sink.AddCapsule(Center, Radius, Height, Direction);
    private protected override bool ShapeFieldsChanged() => _radius != Radius || _height != Height || _direction != Direction;
    private protected override void SnapshotShapeFields() { _radius = Radius; _height = Height; _direction = Direction; }
}
