/*
 * Gives the sink a capsule; setting a dimension wakes the body, and a rebuild follows if the value
 * then differs from its built copy.
 */
namespace Gatehouse.Host.Physics;

/// <summary>A capsule: <see cref="Height"/> is end to end, along the local axis <see cref="Direction"/> (0 X, 1 Y, 2 Z).</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get => _radius; set { _radius = value; Edited(); } }
    public float Height { get => _height; set { _height = value; Edited(); } }
    public int Direction { get => _direction; set { _direction = value; Edited(); } }
    private float _radius = 0.5f, _height = 2f, _builtRadius, _builtHeight;
    private int _direction = 1, _builtDirection;

    internal override void Describe(ShapeSink sink) => sink.AddCapsule(Center, Radius, Height, Direction);
    private protected override bool ShapeFieldsChanged() => _builtRadius != _radius || _builtHeight != _height || _builtDirection != _direction;
    /// <summary>
    /// Must copy each field compared above: one left out would keep reading as changed and rebuild
    /// the body at every refresh.
    /// </summary>
    private protected override void SnapshotShapeFields() { _builtRadius = _radius; _builtHeight = _height; _builtDirection = _direction; }
}
