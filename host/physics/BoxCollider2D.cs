/*
 * Gives the sink a rectangle and finds size edits by comparison, as setting the plain field wakes
 * nothing.
 */
namespace Gatehouse.Host.Physics;

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;
    /// <summary>
    /// Size as of the last snapshot.
    /// </summary>
    private Vector2 _size;

    internal override void Describe(ShapeSink2D sink) => sink.AddBox(Offset, Size);
    private protected override bool ShapeFieldsChanged() => _size != Size;
    private protected override void SnapshotShapeFields() => _size = Size;
}
