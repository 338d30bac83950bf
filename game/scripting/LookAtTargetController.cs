using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>An arrow that turns toward its target after every frame, smoothly or at once.</summary>
public sealed class LookAtTargetController : Component
{
    public Transform? Target;
    public bool smooth = true;
    public float damping = 6f;

    protected override void LateUpdate()
    {
        if (!Target) return;
        var dir = Target.Position - Transform.Position;
        if (dir.LengthSquared() < 1e-12f) return;
        if (smooth)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Angles.LookRotation(dir), Math.Clamp(damping * Time.DeltaTime, 0f, 1f));
        else
            Transform.LookAt(Target.Position);
    }
}
