namespace Gatehouse.Host.Physics;

/// <summary>An axis-aligned box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full extents along the object's local axes.</summary>
    public Vector3 Size = Vector3.One;
    private Vector3 _size;

    internal override void Describe(ShapeSink sink) => sink.AddBox(Center, Size);
    private protected override bool ShapeFieldsChanged() => _size != Size;
    private protected override void SnapshotShapeFields() => _size = Size;
}
