namespace Gatehouse.Host.Packages;

/// <summary>Turning helpers: point the forward axis (+Z) at a point, keeping the world's up as up.</summary>
public static class Look
{
    /// <summary>Turns at once; a point at the object's own position changes nothing.</summary>
    public static void At(Transform t, Vector3 point)
    {
        if (TryRotationToward(t.Position, point, out var q)) t.Rotation = q;
    }

    public static void At(Transform t, Transform target) => At(t, target.Position);

    /// <summary>Turns part of the way: spherical interpolation by <paramref name="fraction"/> (clamped to 0..1).</summary>
    public static void Toward(Transform t, Vector3 point, float fraction)
    {
        if (!TryRotationToward(t.Position, point, out var q)) return;
        t.Rotation = Quaternion.Slerp(t.Rotation, q, Math.Clamp(float.IsNaN(fraction) ? 0f : fraction, 0f, 1f));
    }

    /// <summary>Turns by at most <paramref name="maxDegrees"/>.</summary>
    public static void TurnTowards(Transform t, Vector3 point, float maxDegrees)
    {
        if (!TryRotationToward(t.Position, point, out var q)) return;
        var cur = t.Rotation;
        float angle = 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(cur, q)))) * Angles.Rad2Deg;
        t.Rotation = angle <= maxDegrees || angle < 1e-4f ? q : Quaternion.Slerp(cur, q, Math.Max(0f, maxDegrees) / angle);
    }

    /// <summary>The rotation looking from <paramref name="from"/> to <paramref name="to"/> with world up; false when they coincide.</summary>
    public static bool TryRotationToward(Vector3 from, Vector3 to, out Quaternion rotation)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-12f) { rotation = Quaternion.Identity; return false; }
        rotation = Angles.LookRotation(d);
        return true;
    }
}
