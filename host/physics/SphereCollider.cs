/*
 * Hands the sink a sphere built from Center and Radius, and detects shape changes by comparing the
 * radius with the one saved at the last snapshot.
 */
namespace Gatehouse.Host.Physics;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get => _radius; set { _radius = value; Edited(); } }
    private float _radius = 0.5f, _builtRadius;

    internal override void Describe(ShapeSink sink) => sink.AddSphere(Center, Radius);
    private protected override bool ShapeFieldsChanged() => _builtRadius != _radius;
    private protected override void SnapshotShapeFields() => _builtRadius = _radius;
}
