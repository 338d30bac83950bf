namespace Gatehouse.Host;

/// <summary>Degree-based rotation helpers; the one place that fixes the game's Euler convention.</summary>
public static class Angles
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Euler degrees (pitch X, yaw Y, roll Z) to a rotation: roll, then pitch, then yaw.</summary>
    public static Quaternion FromEuler(Vector3 deg) => FromEuler(deg.X, deg.Y, deg.Z);

    public static Quaternion FromEuler(float pitch, float yaw, float roll)
        => Quaternion.CreateFromYawPitchRoll(yaw * Deg2Rad, pitch * Deg2Rad, roll * Deg2Rad);

    /// <summary>Reads Euler degrees back, each in 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(f.Y) < 0.9999f)
        {
            yaw = MathF.Atan2(f.X, f.Z);
            roll = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            // Looking straight up or down: fold roll into yaw.
            yaw = MathF.Atan2(-r.Z, r.X);
            roll = 0;
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    /// <summary>A rotation whose +Z points along the direction and whose +Y stays near world up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        float yaw = MathF.Atan2(f.X, f.Z);
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    public static float Wrap360(float deg)
    {
        float a = deg % 360f;
        if (a < 0) a += 360f;
        if (a >= 360f - 1e-4f) a = 0; // keep -0.00001 from reading as 359.99999
        return a;
    }

    /// <summary>Shortest signed difference from a to b, in -180..180.</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Math.Clamp(t, 0f, 1f);

    /// <summary>Yaw in degrees (0..360) of a horizontal direction.</summary>
    public static float Yaw(Vector3 dir) => Wrap360(MathF.Atan2(dir.X, dir.Z) * Rad2Deg);
}
