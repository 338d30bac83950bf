namespace Gatehouse.Host.Packages;

/// <summary>
/// After every frame's updates, puts its object at <see cref="Target"/>'s world position plus
/// <see cref="Offset"/>. Single axes of the offset may be written (<c>follow.Offset.Y = 5</c>); the
/// change shows in the same frame's late step. A missing or destroyed target leaves the object be.
/// </summary>
[ExecutionOrder(-100)]
public sealed class FollowOffset : Component
{
    public Transform? Target;
    public Vector3 Offset;

    protected internal override void LateUpdate() => Apply();

    /// <summary>Puts the object in place now (also what the late step does).</summary>
    public void Apply()
    {
        var t = Target;
        if (t is null || !t.IsAlive) return;
        Transform.Position = t.Position + Offset;
    }
}
