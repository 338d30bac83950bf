/*
 * Carries each 2D body through a physics step. Prepare brings transform changes, pending pushes
 * and gravity into the Aether body and notes its velocity; Simulate advances the engine; Finish
 * writes awake dynamic bodies back to their transforms and settles kinematic ones. CollectContacts
 * then reports touching pairs, using the velocities Prepare saved. SeenVersion links the steps: a
 * transform version that differs from it means the object was moved from outside.
 */
using Vector3 = System.Numerics.Vector3;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Gatehouse.Host.Physics;

internal sealed partial class World2D
{
    private const float MaxSweep = 2f;

    private protected override void Prepare(Body2D b, float dt)
    {
        PrepareBody(b, dt);
        // Read after PrepareBody, so it includes this step's pushes and gravity but not the
        // solver's response.
        var v = b.A.LinearVelocity;
        b.VelocityBefore = b.A.BodyType == BodyType.Static ? Vector2.Zero : new Vector2(v.X, v.Y);
    }

    private protected override void Simulate(float dt)
    {
        if (_bodies.Count > 0) World.Step(dt);
    }

    private void PrepareBody(Body2D b, float dt)
    {
        if (!Refresh(b)) return;
        var t = b.Object.Transform;
        var a = b.A;
        if (a.BodyType == BodyType.Static)
        {
            if (b.Rb is not null)
            {
                // A static Rigidbody2D moved by hand is put where it was moved, without sweeping.
                b.Rb.ClearPending();
                if (t.Version != b.SeenVersion)
                {
                    var sp = t.Position;
                    a.SetTransform(new AVector2(sp.X, sp.Y), ZAngle(t.Rotation));
                    b.SeenVersion = t.Version;
                }
                return;
            }
            // Going on matters only if that call changed the body type: the checks below read it
            // again, and a body without a Rigidbody2D leaves at the dynamic part.
            if (!MovedWhileStatic(b)) return;
        }

        if (a.BodyType == BodyType.Kinematic)
        {
            // With an unusable pose the body isn't driven, and its pushes are discarded so they
            // don't pile up.
            if (!PoseIsSane(b)) { b.Rb?.ClearPending(); return; }
            var p = t.Position;
            var target = new Vector2(p.X, p.Y);
            float targetAngle = ZAngle(t.Rotation);
            var cur = new Vector2(a.Position.X, a.Position.Y);
            // Takes the short way round: from 170 to -170 degrees is a turn of +20, not -340.
            float dAngle = WrapPi(targetAngle - a.Rotation);
            // A jump of more than 2 units is placed directly with zero velocity, so bodies in
            // between aren't struck at enormous speed.
            if ((target - cur).LengthSquared() > MaxSweep * MaxSweep)
            {
                a.SetTransform(new AVector2(target.X, target.Y), targetAngle);
                a.LinearVelocity = AVector2.Zero;
                a.AngularVelocity = 0;
            }
            else
            {
                // The speed that covers the gap in exactly one step: 0.1 units in 0.02 s is 5
                // units per second.
                var v = (target - cur) / dt;
                a.LinearVelocity = new AVector2(v.X, v.Y);
                a.AngularVelocity = dAngle / dt;
            }
            b.Following = true;
            b.TargetPosition = target;
            b.TargetAngle = a.Rotation + dAngle;
            b.Rb?.ClearPending();
            return;
        }

        if (b.Rb is not { } rb) return;
        // Finish stores the version after its own write, so a difference here is a move from
        // outside. The teleport leaves the velocity as it was.
        if (t.Version != b.SeenVersion)
        {
            var p = t.Position;
            a.SetTransform(new AVector2(p.X, p.Y), ZAngle(t.Rotation));
        }
        // Set velocities go in before the pushes, so a force added in the same step builds on the
        // set value instead of being overwritten.
        if (rb.PendingSetVelocity is { } sv) { a.LinearVelocity = new AVector2(sv.X, sv.Y); rb.PendingSetVelocity = null; }
        if (rb.PendingSetAngularVelocity is { } sw) { a.AngularVelocity = sw * Angles.Deg2Rad; rb.PendingSetAngularVelocity = null; }
        bool pushed = rb.PendingLinear != Vector2.Zero || rb.PendingAngularImpulse != 0;
        // A body at rest stays asleep until something pushes it (gravity is ours, so it must not wake it).
        if (a.Awake || pushed)
        {
            var lv = a.LinearVelocity;
            // PendingLinear is already a change of velocity, since AddForce divides by the mass;
            // the angular impulse below still has to be divided by the inertia.
            var vel = new Vector2(lv.X, lv.Y) + rb.PendingLinear + _gravity * (rb.GravityScale * dt);
            if (vel.X != lv.X || vel.Y != lv.Y) a.LinearVelocity = new AVector2(vel.X, vel.Y);
            // The inertia test avoids dividing by zero. An impulse that can't be used is still
            // dropped by ClearPending.
            if (rb.PendingAngularImpulse != 0 && !rb.FreezeRotation && a.Inertia > 0)
                a.AngularVelocity += rb.PendingAngularImpulse / a.Inertia;
        }
        rb.ClearPending();
        if (a.LinearDamping != rb.Drag) a.LinearDamping = MathF.Max(0f, rb.Drag);
        if (a.AngularDamping != rb.AngularDrag) a.AngularDamping = MathF.Max(0f, rb.AngularDrag);
    }

    /// <summary>
    /// Brings an angle into -π to π by whole turns: 3.5π becomes 1.5π, then -0.5π.
    /// </summary>
    private static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= 2 * MathF.PI;
        while (a < -MathF.PI) a += 2 * MathF.PI;
        return a;
    }

    private protected override void Finish(Body2D b)
    {
        var a = b.A;
        var t = b.Object.Transform;
        switch (a.BodyType)
        {
            case BodyType.Dynamic:
                // A sleeping body hasn't moved, so its transform is left unwritten.
                if (a.Awake)
                {
                    var z = t.Position.Z;
                    t.Position = new Vector3(a.Position.X, a.Position.Y, z);
                    // The write replaces the whole rotation with a pure turn about z, losing any
                    // tilt about x or y. A body with fixed rotation therefore gets it only when
                    // the z angles disagree.
                    if (!a.FixedRotation || MathF.Abs(WrapPi(ZAngle(t.Rotation) - a.Rotation)) > 1e-6f)
                        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a.Rotation);
                }
                b.SeenVersion = t.Version;
                break;
            case BodyType.Kinematic when b.Following:
                // Compared squared: an offset of up to 0.0001 units doesn't by itself cause a
                // correction, which spares the engine a needless SetTransform.
                var d = new Vector2(a.Position.X, a.Position.Y) - b.TargetPosition;
                if (d.LengthSquared() > 1e-8f || MathF.Abs(a.Rotation - b.TargetAngle) > 1e-6f)
                    a.SetTransform(new AVector2(b.TargetPosition.X, b.TargetPosition.Y), b.TargetAngle);
                b.SeenVersion = t.Version;
                break;
        }
    }

    private protected override void CollectContacts()
    {
        Tracker.BeginCollect();
        // The contact list is a ring whose head is only a marker, so the walk starts after it and
        // stops on coming back to it.
        var head = World.ContactList;
        for (var c = head.Next; c is not null && c != head; c = c.Next)
        {
            // Aether lists a pair once its bounding boxes overlap, which is before the shapes
            // touch.
            if (!c.IsTouching) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) continue;
            if (fa.Body.Tag is not Body2D ba || fb.Body.Tag is not Body2D bb) continue;
            bool trigger = fa.IsSensor || fb.IsSensor;
            Vector3 point, normal = Vector3.Zero;
            if (!trigger)
            {
                c.GetWorldManifold(out var n, out var points);
                var p0 = points[0];
                point = new Vector3(p0.X, p0.Y, 0);
                // The manifold normal points from A to B; the tracker wants it toward A.
                normal = new Vector3(-n.X, -n.Y, 0);
            }
            else
            {
                // Sensor contacts carry no manifold points, so the midpoint of the two body
                // positions stands for the contact: (0, 0) and (2, 4) give (1, 2).
                var pa = fa.Body.Position;
                var pb = fb.Body.Position;
                point = new Vector3((pa.X + pb.X) * 0.5f, (pa.Y + pb.Y) * 0.5f, 0);
            }
            var rel = ba.VelocityBefore - bb.VelocityBefore; // from before the step, as in 3D
            Tracker.Report(ba.Object, bb.Object, ca, cb, trigger, point, normal, new Vector3(rel, 0));
        }
        Tracker.Commit();
    }
}
