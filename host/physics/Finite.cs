/*
 * Rejects a vector or quaternion when any component is NaN or infinite; length is not checked, so
 * an all-zero quaternion passes.
 */
namespace Gatehouse.Host.Physics;

internal static class Finite
{
    public static bool Is(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool Is(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
    public static bool Is(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
