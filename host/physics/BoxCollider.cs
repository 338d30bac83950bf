namespace Gatehouse.Host.Physics;

/// <summary>An axis-aligned box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full extents along the object's local axes.</summary>
    public Vector3 Size { get => _size; set { _size = value; Edited(); } }
    private Vector3 _size = Vector3.One, _builtSize;

    internal override void Describe(ShapeSink sink) => sink.AddBox(Center, Size);
    private protected override bool ShapeFieldsChanged() => _builtSize != _size;
    private protected override void SnapshotShapeFields() => _builtSize = _size;
}
