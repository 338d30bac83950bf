namespace Gatehouse.Host.Physics;

/// <summary>
/// A 2D rigid body on the x–y plane of its transform (z is left alone). Dynamic bodies are moved
/// by the simulation and write their position and their turn about z back after each physics
/// step; kinematic bodies follow their transform, pushing and carrying dynamic ones; static ones
/// stay put. Forces and impulses are applied at the start of the next physics step.
/// Angular velocity is in degrees per second.
/// </summary>
public sealed class Rigidbody2D : Component, IRigidbodyLink<Body2D>
{
    public RigidbodyType2D BodyType = RigidbodyType2D.Dynamic;
    /// <summary>Kilograms; must be positive.</summary>
    public float Mass = 1f;
    /// <summary>Share of the world's gravity this body feels.</summary>
    public float GravityScale = 1f;
    /// <summary>Keeps the body from turning.</summary>
    public bool FreezeRotation;
    /// <summary>Linear drag per second: the velocity is divided by 1 + Drag × step each step.</summary>
    public float Drag;
    /// <summary>Angular drag per second.</summary>
    public float AngularDrag = 0.05f;

    internal World2D? World;
    internal Body2D? Body;
    internal bool Registered;
    internal Vector2 PendingLinear;
    internal float PendingAngularImpulse;
    internal Vector2? PendingSetVelocity;
    internal float? PendingSetAngularVelocity;

    protected override void Awake() => World = PhysicsSystem.Ensure(Engine.Current).World2D;
    protected override void OnEnable() => World?.Register(this);
    protected override void OnDisable() => World?.Unregister(this);
    protected override void OnDestroy() => World?.Unregister(this);

    public bool IsKinematic
    {
        get => BodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Units per second. Setting it on a kinematic or static body has no effect.</summary>
    public Vector2 Velocity
    {
        get => World?.GetVelocity(this) ?? PendingSetVelocity ?? Vector2.Zero;
        set
        {
            if (World is null || !World.SetVelocity(this, value)) PendingSetVelocity = value;
        }
    }

    /// <summary>Degrees per second; positive turns +x toward +y.</summary>
    public float AngularVelocity
    {
        get => World?.GetAngularVelocity(this) ?? PendingSetAngularVelocity ?? 0f;
        set
        {
            if (World is null || !World.SetAngularVelocity(this, value)) PendingSetAngularVelocity = value;
        }
    }

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) throw new ArgumentException("Force must be finite.", nameof(force));
        float m = Mass > 0 ? Mass : 1f;
        PendingLinear += mode == ForceMode2D.Impulse ? force / m : force * (Engine.Current.Time.FixedDeltaTime / m);
    }

    /// <summary>A torque about z (newton-metres; an impulse in newton-metre-seconds).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(torque)) throw new ArgumentException("Torque must be finite.", nameof(torque));
        PendingAngularImpulse += mode == ForceMode2D.Impulse ? torque : torque * Engine.Current.Time.FixedDeltaTime;
    }

    /// <summary>Moves a kinematic body (it follows its transform); teleports a dynamic one.</summary>
    public void MovePosition(Vector2 position)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y, p.Z);
    }

    internal void ClearPending()
    {
        PendingLinear = Vector2.Zero;
        PendingAngularImpulse = 0;
    }

    Body2D? IRigidbodyLink<Body2D>.Body { get => Body; set => Body = value; }
    bool IRigidbodyLink<Body2D>.Registered { get => Registered; set => Registered = value; }
    float IRigidbodyLink<Body2D>.Mass { get => Mass; set => Mass = value; }
    void IRigidbodyLink<Body2D>.ClearPending() => ClearPending();
}
