/*
 * Answers nearest-hit ray casts and reads or writes body velocities in the 2D world. Raycast puts
 * its filter and best hit in fields, which RayCallback uses while Aether walks the fixtures, so
 * one cast must end before another begins. The velocity methods return null or false when there is
 * no body yet, and Rigidbody2D then falls back on its pending values.
 */
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Gatehouse.Host.Physics;

internal sealed partial class World2D
{
    private const float LongRay = 1e6f;
    private readonly RayCastReportFixtureDelegate _rayCallback;

    // Ray cast state, read by the cached callback.
    private int _rayMask;
    private bool _rayTriggers;
    private float _bestFraction;
    private Fixture? _bestFixture;
    private AVector2 _bestPoint, _bestNormal;

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool hitTriggers)
    {
        float len = direction.Length();
        // Written as !(distance > 0) so that NaN is refused too.
        if (len < 1e-12f || !(distance > 0) || !float.IsFinite(origin.X + origin.Y) || !float.IsFinite(direction.X + direction.Y)) return default;
        SyncTopology();
        float d = float.IsFinite(distance) ? distance : LongRay;
        var dir = direction / len;
        var end = origin + dir * d;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        // Hit fractions lie between 0 and 1, so 2 lets the first accepted hit win.
        _bestFraction = 2f;
        _bestFixture = null;
        World.RayCast(_rayCallback, new AVector2(origin.X, origin.Y), new AVector2(end.X, end.Y));
        var f = _bestFixture;
        // Cleared so that the field doesn't keep a removed fixture alive between casts.
        _bestFixture = null;
        if (f?.Tag is not Collider2D col) return default;
        // The fraction is of the ray's length: 0.25 of a 10-unit ray is a distance of 2.5.
        return new RaycastHit2D(col, new Vector2(_bestPoint.X, _bestPoint.Y), new Vector2(_bestNormal.X, _bestNormal.Y), _bestFraction * d, _bestFraction);
    }

    private float RayCallback(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        // Returning -1 tells Aether to ignore this fixture and go on with the ray unclipped.
        if (f.Tag is not Collider2D col) return -1f;
        if (f.IsSensor && !_rayTriggers) return -1f;
        if (!Layers.InMask(col.GameObject.Layer, _rayMask)) return -1f;
        // Hits arrive in no particular order: keep the nearest and clip the ray to it.
        if (fraction < _bestFraction)
        {
            _bestFraction = fraction;
            _bestFixture = f;
            _bestPoint = point;
            _bestNormal = normal;
        }
        return fraction;
    }

    public Vector2? GetVelocity(Rigidbody2D rb)
    {
        SyncTopology();
        if (rb.Body is not { } b) return null;
        var v = b.A.LinearVelocity;
        return new Vector2(v.X, v.Y);
    }

    public float? GetAngularVelocity(Rigidbody2D rb)
    {
        SyncTopology();
        return rb.Body is { } b ? b.A.AngularVelocity * Angles.Rad2Deg : null;
    }

    public bool SetVelocity(Rigidbody2D rb, Vector2 v)
    {
        SyncTopology();
        if (rb.Body is not { } b) return false;
        // A kinematic or static body still reports true, so the value is dropped instead of
        // waiting as a pending velocity.
        if (b.A.BodyType == BodyType.Dynamic) b.A.LinearVelocity = new AVector2(v.X, v.Y);
        return true;
    }

    public bool SetAngularVelocity(Rigidbody2D rb, float degreesPerSecond)
    {
        SyncTopology();
        if (rb.Body is not { } b) return false;
        if (b.A.BodyType == BodyType.Dynamic) b.A.AngularVelocity = degreesPerSecond * Angles.Deg2Rad;
        return true;
    }
}
