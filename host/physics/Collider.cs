namespace Gatehouse.Host.Physics;

/// <summary>
/// Base of the 3D colliders. A collider belongs to the nearest <see cref="Rigidbody"/> on its
/// object or above it; without one it is static, and becomes kinematic the first time its
/// transform is moved (so a figure walked by a path mover still enters trigger volumes).
///
/// Contacts are reported per pair of body objects (the Rigidbody's object, or the collider's
/// own object when it has none): one enter when they start touching, one exit when they stop,
/// however many shapes touch. A trigger collider reports OnTriggerEnter/Exit and pushes nothing;
/// solid colliders report OnCollisionEnter/Exit when at least one side is dynamic.
/// Disabling the collider or deactivating its object removes it at once; the other side of each
/// of its contacts then gets its exit after the next physics step.
/// Sizes are in the object's local units and follow its scale.
/// </summary>
public abstract class Collider : Component, IColliderLink<Body3D>
{
    private bool _isTrigger;
    private Vector3 _center;

    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; Edited(); } }
    /// <summary>Centre of the shape in the object's local axes.</summary>
    public Vector3 Center { get => _center; set { _center = value; Edited(); } }

    internal World3D? World;
    internal Body3D? Body;
    internal bool Registered;
    internal int LocalChainVersion;
    internal bool SnapshotTrigger;
    internal Vector3 SnapshotCenter;

    /// <summary>The body this collider is part of, if that body has a <see cref="Rigidbody"/>.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rb;

    protected override void Awake() => World = PhysicsSystem.Ensure(Engine.Current).World3D;
    protected override void OnEnable() => World?.Register(this);
    protected override void OnDisable() => World?.Unregister(this);
    protected override void OnDestroy() => World?.Unregister(this);

    /// <summary>A shape field was set: a body at rest is looked at again in the next step.</summary>
    private protected void Edited() => Body?.Wake();

    /// <summary>Describes the shape in the object's local space.</summary>
    internal abstract void Describe(ShapeSink sink);

    /// <summary>Whether a shape field changed since the shape was last built.</summary>
    internal bool ShapeChanged() => SnapshotTrigger != IsTrigger || SnapshotCenter != Center || ShapeFieldsChanged();

    internal void TakeSnapshot()
    {
        SnapshotTrigger = IsTrigger;
        SnapshotCenter = Center;
        SnapshotShapeFields();
    }

    private protected abstract bool ShapeFieldsChanged();
    private protected abstract void SnapshotShapeFields();

    Body3D? IColliderLink<Body3D>.Body { get => Body; set => Body = value; }
    bool IColliderLink<Body3D>.Registered { get => Registered; set => Registered = value; }
    int IColliderLink<Body3D>.LocalChainVersion { get => LocalChainVersion; set => LocalChainVersion = value; }
    bool IColliderLink<Body3D>.ShapeChanged() => ShapeChanged();
    void IColliderLink<Body3D>.TakeSnapshot() => TakeSnapshot();
}
