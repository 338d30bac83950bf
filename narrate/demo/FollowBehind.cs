using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Keeps its camera behind and above <see cref="target"/>, swinging round after the way it faces,
/// and inside the room's walls, looking at the target. With the view fixed down the hall, a capsule
/// turned round rolled toward the camera with the way ahead off screen, and its small nose was the
/// only sign of which way it faced.
/// </summary>
[ExecutionOrder(-100)]
public sealed class FollowBehind : Component
{
    public Transform? target;
    public float distance = 9f, height = 5.5f;
    /// <summary>Where on the target the camera looks, above its centre.</summary>
    public float lookAbove = 0.5f;
    /// <summary>Share of the way to the target's heading the camera swings per second (about).</summary>
    public float swing = 3f;
    /// <summary>The room's inside on the ground plane (x, z): behind the far wall there is only brick to see.</summary>
    public Vector2 roomMin = new(float.NegativeInfinity), roomMax = new(float.PositiveInfinity);

    private float _yaw;
    private bool _placed;

    protected override void LateUpdate()
    {
        var t = target;
        if (t is null || !t.IsAlive) return;
        float want = t.EulerAngles.Y;
        _yaw = !_placed ? want : _yaw + Angles.DeltaAngle(_yaw, want) * (1f - MathF.Exp(-swing * Time.DeltaTime));
        _placed = true;
        var p = t.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), Angles.FromEuler(0f, _yaw, 0f));
        p.X = Math.Clamp(p.X, roomMin.X, roomMax.X);
        p.Z = Math.Clamp(p.Z, roomMin.Y, roomMax.Y);
        // Pulled in by a wall, it climbs to look down as steeply as it would from further back, and
        // more, so a low wall between it and the target does not hide the target.
        float near = new Vector2(p.X - t.Position.X, p.Z - t.Position.Z).Length();
        p.Y = t.Position.Y + height * Math.Clamp(distance / MathF.Max(near, 0.01f), 1f, 2.5f);
        Transform.Position = p;
        Transform.LookAt(t.Position + new Vector3(0f, lookAbove, 0f));
    }
}
