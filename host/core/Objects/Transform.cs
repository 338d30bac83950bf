namespace Gatehouse.Host;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent.
///
/// Coordinates for the whole game: +X right, +Y up, +Z forward; angles in degrees.
/// Positive yaw turns +Z toward +X (clockwise seen from above). Euler angles are applied
/// roll (Z) first, then pitch (X), then yaw (Y); positive pitch looks down.
/// Read-back Euler angles lie in 0..360.
/// </summary>
/// <summary>Told when a transform it listens to changes (<see cref="Transform.AddListener"/>).</summary>
public interface ITransformListener
{
    /// <summary>Called as the change happens; it may remove itself, not add listeners.</summary>
    void TransformChanged(Transform changed);
}

public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // Where the object is drawn between physics steps; valid only until the transform next changes.
    private Vector3 _drawnLocalPosition;
    private Quaternion _drawnLocalRotation = Quaternion.Identity;
    private int _drawnVersion = -1;

    internal Transform(GameObject owner) => Attach(owner);

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Bumped on every change of this transform; lets caches (renderers, bodies) notice moves.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Changed(); } }

    private List<ITransformListener>? _listeners;

    /// <summary>
    /// Tells <paramref name="listener"/> of every later change of this transform (not of its children).
    /// A cache that depends on a whole chain listens to each transform of it, so what never moves costs nothing to watch.
    /// </summary>
    public void AddListener(ITransformListener listener) => (_listeners ??= new List<ITransformListener>(1)).Add(listener);

    public void RemoveListener(ITransformListener listener) => _listeners?.Remove(listener);

    private void Changed()
    {
        Version++;
        if (_listeners is not { Count: > 0 } list) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) list[i].TransformChanged(this);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 EulerAngles { get => Angles.ToEuler(Rotation); set => Rotation = Angles.FromEuler(value); }
    public Vector3 LocalEulerAngles { get => Angles.ToEuler(_localRotation); set => LocalRotation = Angles.FromEuler(value); }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(p.X, s.X), Div(p.Y, s.Y), Div(p.Z, s.Z));
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>World matrix (scale, then rotation, then translation), row-vector convention of System.Numerics.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? m : m * Parent.LocalToWorld;
        }
    }

    /// <summary>
    /// Draws the object at this world pose instead of its own, until the transform next changes; the
    /// real pose (what gameplay and physics read) is untouched. Physics uses it to draw a body between
    /// its last two steps. Children are drawn relative to it.
    /// </summary>
    public void SetDrawnPose(Vector3 position, Quaternion rotation)
    {
        if (Parent is null) { _drawnLocalPosition = position; _drawnLocalRotation = Quaternion.Normalize(rotation); }
        else
        {
            _drawnLocalPosition = Parent.InverseTransformPoint(position);
            _drawnLocalRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }
        _drawnVersion = Version;
    }

    private bool HasDrawnPose => _drawnVersion == Version;

    /// <summary>World matrix the renderer draws: <see cref="LocalToWorld"/> with the drawn poses of this transform and its parents.</summary>
    public Matrix4x4 DrawnToWorld
    {
        get
        {
            bool drawn = HasDrawnPose;
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(drawn ? _drawnLocalRotation : _localRotation)
                    * Matrix4x4.CreateTranslation(drawn ? _drawnLocalPosition : _localPosition);
            return Parent is null ? m : m * Parent.DrawnToWorld;
        }
    }

    /// <summary>World position as drawn (see <see cref="SetDrawnPose"/>); followers that are drawn with it read this.</summary>
    public Vector3 DrawnPosition
    {
        get
        {
            var local = HasDrawnPose ? _drawnLocalPosition : _localPosition;
            // The same arithmetic as Position, so with nothing interpolated the two agree to the bit.
            return Parent is null ? local : Parent.DrawnPosition + Vector3.Transform(local * Parent.LossyScale, Parent.DrawnRotation);
        }
    }

    /// <summary>World rotation as drawn.</summary>
    public Quaternion DrawnRotation
    {
        get
        {
            var local = HasDrawnPose ? _drawnLocalRotation : _localRotation;
            return Parent is null ? local : Parent.DrawnRotation * local;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns +Z toward the point, keeping the world up as up (no roll).</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Angles.LookRotation(dir);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Angles.FromEuler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
        => Position += worldSpace ? delta : TransformDirection(delta);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == this) throw new InvalidOperationException("A transform cannot be its own parent.");
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("Parenting would make a cycle.");
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Changed();
        bool isActive = GameObject.ActiveInHierarchy;
        if (GameObject.Live && wasActive != isActive) Engine.Current.Lifecycle.OnHierarchyActiveChanged(GameObject, isActive);
    }

    public Transform? Find(string childName)
    {
        // A path of child names separated by '/', walked without splitting it into new strings.
        var t = this;
        var rest = childName.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t._children)
                if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    internal void DetachFromParentForDestroy() => Parent?._children.Remove(this);
}
