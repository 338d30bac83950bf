using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Keeps its camera behind and above <see cref="target"/>, swinging round after the way it faces.
/// With the view fixed down the hall, a capsule turned round rolled toward the camera with the way
/// ahead off screen, and its small nose was the only sign of which way it faced.
/// </summary>
[ExecutionOrder(-100)]
public sealed class FollowBehind : Component
{
    public Transform? target;
    public float distance = 9f, height = 5.5f;
    /// <summary>Degrees the camera looks down.</summary>
    public float pitch = 28f;
    /// <summary>Share of the way to the target's heading the camera swings per second (about).</summary>
    public float swing = 3f;

    private float _yaw;
    private bool _placed;

    protected override void LateUpdate()
    {
        var t = target;
        if (t is null || !t.IsAlive) return;
        float want = t.EulerAngles.Y;
        _yaw = !_placed ? want : _yaw + Angles.DeltaAngle(_yaw, want) * (1f - MathF.Exp(-swing * Time.DeltaTime));
        _placed = true;
        var back = Angles.FromEuler(0f, _yaw, 0f);
        Transform.Position = t.Position + Vector3.Transform(new Vector3(0f, height, -distance), back);
        Transform.EulerAngles = new Vector3(pitch, _yaw, 0f);
    }
}
