namespace Gatehouse.Host.Physics;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
    private float _radius;

    internal override void Describe(ShapeSink sink) => sink.AddSphere(Center, Radius);
    private protected override bool ShapeFieldsChanged() => _radius != Radius;
    private protected override void SnapshotShapeFields() => _radius = Radius;
}
