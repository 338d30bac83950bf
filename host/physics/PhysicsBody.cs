namespace Gatehouse.Host.Physics;

/// <summary>What the shared world bookkeeping reads and writes on a Rigidbody or Rigidbody2D.</summary>
internal interface IRigidbodyLink<TBody> where TBody : class
{
    TBody? Body { get; set; }
    bool Registered { get; set; }
    float Mass { get; set; }
    void ClearPending();
}

/// <summary>What the shared world bookkeeping reads and writes on a 3D or 2D collider.</summary>
internal interface IColliderLink<TBody> where TBody : class
{
    TBody? Body { get; set; }
    bool Registered { get; set; }
    int LocalChainVersion { get; set; }
    bool ShapeChanged();
    void TakeSnapshot();
}

/// <summary>
/// One engine body, 3D or 2D: the body object's Rigidbody (if any), the colliders that shape it,
/// and what its engine body was last built from.
/// </summary>
internal abstract class PhysicsBody<TRigidbody, TCollider>(GameObject obj) : ITransformListener
    where TRigidbody : class
    where TCollider : class
{
    /// <summary>
    /// A static body at rest: steps pass it by until a transform it was built from, or one above,
    /// changes, or one of its colliders is edited (<see cref="Wake"/>).
    /// </summary>
    public bool Quiet { get; private set; }
    /// <summary>The transforms a quiet body listens to.</summary>
    public readonly List<Transform> Watched = new();
    /// <summary>Creation order in the world: steps visit the bodies that are not quiet in it.</summary>
    public int Seq;
    /// <summary>The world's list of bodies that are not quiet, while the body is in a world.</summary>
    public List<PhysicsBody<TRigidbody, TCollider>>? Awake;

    void ITransformListener.TransformChanged(Transform changed) => Wake();

    /// <summary>Has the next step visit the body again.</summary>
    public void Wake()
    {
        if (!Quiet) return;
        Quiet = false;
        Awake?.Add(this);
    }

    /// <summary>Lets steps pass the body by; the step that calls it drops the body from <see cref="Awake"/>.</summary>
    public void Sleep() => Quiet = true;

    public readonly GameObject Object = obj;
    public TRigidbody? Rb;
    public readonly List<TCollider> Colliders = new(2);
    public bool ShapesDirty = true;
    /// <summary>A collider without a Rigidbody whose transform moved: it follows its transform from then on.</summary>
    public bool AutoKinematic;
    public int ChainVersion;
    public int SeenVersion;
    public Vector3 Scale;
    public float AppliedMass = float.NaN;
    public bool BadPoseReported;
    public bool Following;
}
