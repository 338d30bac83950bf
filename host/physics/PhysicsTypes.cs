namespace Gatehouse.Host.Physics;

/// <summary>How a force or torque added to a 3D body is applied in the next physics step.</summary>
public enum ForceMode
{
    /// <summary>Newtons for one step: the velocity changes by force / mass × step. Add it every step for a steady push.</summary>
    Force,
    /// <summary>Like <see cref="Force"/> but ignoring mass.</summary>
    Acceleration,
    /// <summary>An instant kick in newton-seconds: the velocity changes by impulse / mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange,
}

/// <summary>How a force added to a 2D body is applied in the next physics step.</summary>
public enum ForceMode2D
{
    /// <summary>Newtons for one step.</summary>
    Force,
    /// <summary>An instant kick in newton-seconds.</summary>
    Impulse,
}

/// <summary>Axes along or about which the simulation may not move a 3D body (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query reports trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Triggers are hit like solid colliders.</summary>
    Collide,
    /// <summary>Triggers are skipped.</summary>
    Ignore,
}

/// <summary>Kinds of 2D bodies.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,
    /// <summary>Follows its transform (or its velocity); pushes and carries dynamic bodies.</summary>
    Kinematic,
    /// <summary>Does not move.</summary>
    Static,
}

/// <summary>The nearest hit of a 3D ray. Default (no collider) when the ray hit nothing.</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject? GameObject => Collider?.GameObject;
    public Transform? Transform => Collider?.Transform;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}

/// <summary>
/// The nearest hit of a 2D ray. A miss has no collider, distance 0 and tests false.
/// <see cref="Fraction"/> is the distance as a share of the ray's length.
/// </summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public GameObject? GameObject => Collider?.GameObject;
    public Transform? Transform => Collider?.Transform;
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
