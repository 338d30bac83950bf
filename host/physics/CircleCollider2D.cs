namespace Gatehouse.Host.Physics;

/// <summary>A circle; a non-uniform scale uses its larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;
    private float _radius;

    internal override void Describe(ShapeSink2D sink) => sink.AddCircle(Offset, Radius);
    private protected override bool ShapeFieldsChanged() => _radius != Radius;
    private protected override void SnapshotShapeFields() => _radius = Radius;
}
