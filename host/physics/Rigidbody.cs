namespace Gatehouse.Host.Physics;

/// <summary>
/// A 3D rigid body. Colliders on its object and on child objects (without a body of their own)
/// make up its shape. A dynamic body is moved by the simulation, which writes its pose back to
/// the transform after each physics step; moving the transform by hand teleports it. A kinematic
/// body follows its transform and pushes dynamic bodies out of its way. The flag may be switched
/// at any time; switching to dynamic starts the body from rest, and forces added in the same
/// frame still apply.
///
/// Forces, torques and impulses are gathered and applied at the start of the next physics step
/// (forces for that one step), so a steady push is added in every FixedUpdate. Velocities are in
/// units per second, angular velocity in radians per second, both in world axes.
/// </summary>
public sealed class Rigidbody : Component, IRigidbodyLink<Body3D>
{
    /// <summary>Kilograms; must be positive.</summary>
    public float Mass = 1f;
    public bool IsKinematic;
    public bool UseGravity = true;
    /// <summary>Linear drag per second: each step the velocity loses Drag × step of itself.</summary>
    public float Drag;
    /// <summary>Angular drag per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag = 0.05f;
    /// <summary>
    /// Scales the inertia the colliders give (1 leaves it): below 1 the same torque turns the body
    /// faster. Not positive or not finite counts as 1.
    /// </summary>
    public float InertiaScale = 1f;
    /// <summary>World axes the simulation may not move or turn the body along.</summary>
    public RigidbodyConstraints Constraints;
    /// <summary>
    /// Draws a dynamic body between its last two physics steps, so it moves smoothly at any frame
    /// rate; the transform that gameplay reads keeps the exact simulated pose. Cameras that follow
    /// the body should follow <see cref="Transform.DrawnPosition"/>.
    /// </summary>
    public bool Interpolate;

    internal World3D? World;
    internal Body3D? Body;
    internal bool Registered;
    internal Vector3 PendingLinear;       // velocity change in units per second
    internal Vector3 PendingAngularImpulse; // newton-metre-seconds, turned into a velocity change with the inverse inertia
    internal Vector3 PendingAngularVelocity;
    internal Vector3? PendingSetVelocity;
    internal Vector3? PendingSetAngularVelocity;

    protected override void Awake() => World = PhysicsSystem.Ensure(Engine.Current).World3D;
    protected override void OnEnable() => World?.Register(this);
    protected override void OnDisable() => World?.Unregister(this);
    protected override void OnDestroy() => World?.Unregister(this);

    /// <summary>World velocity in units per second. Setting it on a kinematic body has no effect: it follows its transform.</summary>
    public Vector3 Velocity
    {
        get => World?.GetVelocity(this) ?? PendingSetVelocity ?? Vector3.Zero;
        set
        {
            if (World is null || !World.SetVelocity(this, value)) PendingSetVelocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => World?.GetAngularVelocity(this) ?? PendingSetAngularVelocity ?? Vector3.Zero;
        set
        {
            if (World is null || !World.SetAngularVelocity(this, value)) PendingSetAngularVelocity = value;
        }
    }

    /// <summary>World position and rotation: the transform's, which the simulation writes after each step.</summary>
    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => World?.IsSleeping(this) ?? false;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) throw new ArgumentException("Force must be finite.", nameof(force));
        float dt = Engine.Current.Time.FixedDeltaTime;
        float m = Mass > 0 ? Mass : 1f;
        PendingLinear += mode switch
        {
            ForceMode.Force => force * (dt / m),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / m,
            _ => force,
        };
    }

    /// <summary>A force in the body's own axes (forward is its +Z).</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>A torque in world axes (newton-metres for Force mode).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) throw new ArgumentException("Torque must be finite.", nameof(torque));
        float dt = Engine.Current.Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * dt; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: PendingAngularVelocity += torque * dt; break;
            default: PendingAngularVelocity += torque; break;
        }
    }

    /// <summary>A torque in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>A force applied at a world point: it pushes and, off the body's origin, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Transform.Position, force), mode);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Transform.Position);

    /// <summary>Moves a kinematic body (it follows its transform); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void WakeUp() => World?.WakeUp(this);

    internal void ClearPending()
    {
        PendingLinear = PendingAngularImpulse = PendingAngularVelocity = Vector3.Zero;
    }

    Body3D? IRigidbodyLink<Body3D>.Body { get => Body; set => Body = value; }
    bool IRigidbodyLink<Body3D>.Registered { get => Registered; set => Registered = value; }
    float IRigidbodyLink<Body3D>.Mass { get => Mass; set => Mass = value; }
    void IRigidbodyLink<Body3D>.ClearPending() => ClearPending();

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
