namespace Gatehouse.Host.Physics;

/// <summary>
/// Base of the 2D colliders, on the x–y plane. A collider belongs to the nearest
/// <see cref="Rigidbody2D"/> on its object or above it; without one it is static, and becomes
/// kinematic the first time its transform moves. A trigger (sensor) reports OnTriggerEnter2D/Exit2D
/// and pushes nothing; solid colliders report OnCollisionEnter2D/Exit2D. As in the 3D
/// simulation, contacts are counted per pair of body objects, and a contact needs a dynamic body
/// on one side (a kinematic body passing a static trigger is not seen).
/// </summary>
public abstract class Collider2D : Component, IColliderLink<Body2D>
{
    public bool IsTrigger;
    /// <summary>Centre of the shape in the object's local x–y axes.</summary>
    public Vector2 Offset;
    /// <summary>
    /// Grip of the surface; null keeps the simulation's default. Two touching shapes grip by the
    /// geometric mean of theirs, so 0 on either side makes the contact slide freely.
    /// </summary>
    public float? Friction;

    internal World2D? World;
    internal Body2D? Body;
    internal bool Registered;
    internal int LocalChainVersion;
    private bool _snapTrigger;
    private Vector2 _snapOffset;
    private float? _snapFriction;

    public Rigidbody2D? AttachedRigidbody => Body?.Rb;

    protected override void Awake() => World = PhysicsSystem.Ensure(Engine.Current).World2D;
    protected override void OnEnable() => World?.Register(this);
    protected override void OnDisable() => World?.Unregister(this);
    protected override void OnDestroy() => World?.Unregister(this);

    internal abstract void Describe(ShapeSink2D sink);
    internal bool ShapeChanged() => _snapTrigger != IsTrigger || _snapOffset != Offset || _snapFriction != Friction || ShapeFieldsChanged();

    internal void TakeSnapshot()
    {
        _snapTrigger = IsTrigger;
        _snapOffset = Offset;
        _snapFriction = Friction;
        SnapshotShapeFields();
    }

    private protected abstract bool ShapeFieldsChanged();
    private protected abstract void SnapshotShapeFields();

    Body2D? IColliderLink<Body2D>.Body { get => Body; set => Body = value; }
    bool IColliderLink<Body2D>.Registered { get => Registered; set => Registered = value; }
    int IColliderLink<Body2D>.LocalChainVersion { get => LocalChainVersion; set => LocalChainVersion = value; }
    bool IColliderLink<Body2D>.ShapeChanged() => ShapeChanged();
    void IColliderLink<Body2D>.TakeSnapshot() => TakeSnapshot();
}
