using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gatehouse.Host.Physics;

internal sealed partial class World3D
{
    /// <summary>Farthest a kinematic body is swept in one step; a longer jump is a teleport.</summary>
    private const float MaxSweep = 2f;

    private protected override void Prepare(Body3D b, float dt)
    {
        PrepareBody(b, dt);
        b.VelocityBefore = b.J.MotionType == MotionType.Static ? Vector3.Zero : b.J.Velocity.ToV();
    }

    private protected override void Simulate(float dt)
    {
        _stepIndex++;
        if (_bodies.Count > 0) World.Step(dt, false);
    }

    private void PrepareBody(Body3D b, float dt)
    {
        var t = b.Object.Transform;
        var pose = WorldPose.Of(t);
        if (!Refresh(b, pose)) return;
        var j = b.J;
        if (j.MotionType == MotionType.Static && !MovedWhileStatic(b)) return;

        if (j.MotionType == MotionType.Kinematic)
        {
            if (PoseIsSane(b, pose)) Follow(b, pose, dt);
            b.Rb?.ClearPending();
            return;
        }

        // Dynamic.
        if (b.Rb is not { } rb) return;
        if (t.Version != b.SeenVersion)
        {
            // Moved by hand: teleport, touching only what changed (each set drops the body's cached contacts).
            // Moved while asleep, a body loses what it touches for one step: a figure turning in place
            // against a wall would leave it and touch it anew. Its pairs are carried over that step.
            if (!j.IsActive && pose.Position == j.Position.ToV()) Tracker.CarrySolidPairs(b.Object);
            if (pose.Position != j.Position.ToV()) j.Position = pose.Position.ToJ();
            if (MathF.Abs(Quaternion.Dot(pose.Rotation, j.Orientation.ToQ())) < 0.9999999f) j.Orientation = pose.Rotation.ToJ();
        }
        b.PreviousPosition = pose.Position;
        b.PreviousRotation = pose.Rotation;
        b.HasPrevious = true;
        if (rb.PendingSetVelocity is { } sv) { j.Velocity = sv.ToJ(); rb.PendingSetVelocity = null; }
        if (rb.PendingSetAngularVelocity is { } sw) { j.AngularVelocity = sw.ToJ(); rb.PendingSetAngularVelocity = null; }
        if (rb.PendingLinear != Vector3.Zero) j.Velocity = (j.Velocity.ToV() + rb.PendingLinear).ToJ();
        if (rb.PendingAngularVelocity != Vector3.Zero || rb.PendingAngularImpulse != Vector3.Zero)
        {
            var w = j.AngularVelocity.ToV() + rb.PendingAngularVelocity;
            if (rb.PendingAngularImpulse != Vector3.Zero)
                w += JVector.Transform(rb.PendingAngularImpulse.ToJ(), j.Data.InverseInertiaWorld).ToV();
            j.AngularVelocity = w.ToJ();
        }
        rb.ClearPending();
        // Drag goes through the engine's damping: touching the velocity every step would keep the body awake.
        float linear = Math.Clamp(rb.Drag * dt, 0f, 1f), angular = Math.Clamp(rb.AngularDrag * dt, 0f, 1f);
        if (b.AppliedDamping != (linear, angular))
        {
            b.AppliedDamping = (linear, angular);
            j.Damping = (linear, angular);
        }
    }

    /// <summary>Drives a kinematic body toward its transform by velocity, so it pushes and carries what it meets.</summary>
    private static void Follow(Body3D b, in WorldPose pose, float dt)
    {
        var j = b.J;
        var target = pose.Position;
        var targetRot = pose.Rotation;
        var pos = j.Position.ToV();
        var rot = j.Orientation.ToQ();
        var v = (target - pos) / dt;
        var w = Vector3.Zero;
        var dq = targetRot * Quaternion.Inverse(rot);
        if (dq.W < 0) dq = -dq;
        if (dq.W < 0.9999999f)
        {
            float angle = 2f * MathF.Acos(MathF.Min(dq.W, 1f));
            float s = MathF.Sqrt(MathF.Max(1f - dq.W * dq.W, 0f));
            if (s > 1e-6f) w = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt);
        }
        if ((target - pos).LengthSquared() > MaxSweep * MaxSweep)
        {
            j.Position = target.ToJ();
            j.Orientation = targetRot.ToJ();
            v = Vector3.Zero;
            w = Vector3.Zero;
        }
        if (j.Velocity.ToV() != v) j.Velocity = v.ToJ();
        if (j.AngularVelocity.ToV() != w) j.AngularVelocity = w.ToJ();
        b.Following = true;
        b.TargetPosition = target;
        b.TargetRotation = targetRot;
    }

    private protected override void Finish(Body3D b)
    {
        var j = b.J;
        var t = b.Object.Transform;
        switch (j.MotionType)
        {
            case MotionType.Dynamic:
                if (j.IsActive)
                {
                    t.Position = j.Position.ToV();
                    t.Rotation = j.Orientation.ToQ();
                }
                b.SeenVersion = t.Version;
                break;
            case MotionType.Kinematic when b.Following:
                // Integration leaves float dust; only a visible drift is corrected (setting the pose drops cached contacts).
                if ((j.Position.ToV() - b.TargetPosition).LengthSquared() > 1e-8f) j.Position = b.TargetPosition.ToJ();
                if (MathF.Abs(Quaternion.Dot(j.Orientation.ToQ(), b.TargetRotation)) < 0.9999999f) j.Orientation = b.TargetRotation.ToJ();
                b.SeenVersion = t.Version;
                break;
        }
    }

    /// <summary>Draws each interpolated dynamic body at <paramref name="fraction"/> of the way from its pose before the last step to its pose after it.</summary>
    public void SetDrawnPoses(float fraction)
    {
        // A body with a Rigidbody is never at rest in the step's sense, so the awake list holds them all.
        for (int i = 0; i < _awake.Count; i++)
        {
            var b = (Body3D)_awake[i];
            if (b.Rb is not { Interpolate: true } || !b.HasPrevious || b.J.MotionType != MotionType.Dynamic) continue;
            var t = b.Object.Transform;
            if (t.Version != b.SeenVersion) continue; // moved by hand since the step: drawn where it is
            t.SetDrawnPose(Vector3.Lerp(b.PreviousPosition, t.Position, fraction), Quaternion.Slerp(b.PreviousRotation, t.Rotation, fraction));
        }
    }

    // ---- contacts ----

    /// <summary>Broad-phase filter: trigger pairs are tested exactly, recorded, and kept from the solver.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        // Most pairs are solid on both sides: tell so from the bodies, without the shape lookups.
        if (sa.RigidBody?.Tag is Body3D { HasTrigger: false } && sb.RigidBody?.Tag is Body3D { HasTrigger: false }) return true;
        if (!_shapes.TryGetValue(sa.ShapeId, out var a) || !_shapes.TryGetValue(sb.ShapeId, out var b)) return true;
        if (!a.IsTrigger && !b.IsTrigger) return true;
        if (a.Body == b.Body) return false;
        if (a.Body.J.MotionType == MotionType.Static && b.Body.J.MotionType == MotionType.Static) return false;
        var key = sa.ShapeId < sb.ShapeId ? (sa.ShapeId, sb.ShapeId) : (sb.ShapeId, sa.ShapeId);
        if (Overlaps(a, b))
        {
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, key, out _);
            pair.A = a;
            pair.B = b;
            pair.Stamp = _stepIndex;
            RememberPoses(ref pair);
        }
        else _triggerPairs.Remove(key);
        return false;
    }

    private static void RememberPoses(ref TriggerPair pair)
    {
        pair.PositionA = pair.A.Body.J.Position;
        pair.OrientationA = pair.A.Body.J.Orientation;
        pair.PositionB = pair.B.Body.J.Position;
        pair.OrientationB = pair.B.Body.J.Orientation;
    }

    /// <summary>Both bodies exactly where they were when the pair last overlapped: the test would say the same again.</summary>
    private static bool PosesUnchanged(in TriggerPair pair)
    {
        var ja = pair.A.Body.J;
        var jb = pair.B.Body.J;
        return Same(ja.Position, pair.PositionA) && Same(jb.Position, pair.PositionB)
            && Same(ja.Orientation, pair.OrientationA) && Same(jb.Orientation, pair.OrientationB);
    }

    private static bool Same<T>(in T a, in T b) where T : unmanaged
        => MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    private static bool Overlaps(ShapeInfo a, ShapeInfo b)
    {
        var ja = a.Body.J;
        var jb = b.Body.J;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        return NarrowPhase.Overlap(a.Shape, b.Shape, oa, ob, pa, pb);
    }

    private protected override void CollectContacts()
    {
        Tracker.BeginCollect();

        // Trigger pairs the broad phase skipped this step: still overlapping?
        if (_triggerPairs.Count > 0)
        {
            _pairScratch.Clear();
            foreach (var key in _triggerPairs.Keys)
            {
                ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
                if (pair.Stamp == _stepIndex) continue;
                if (PosesUnchanged(pair)) pair.Stamp = _stepIndex;
                else if (Overlaps(pair.A, pair.B))
                {
                    pair.Stamp = _stepIndex;
                    RememberPoses(ref pair);
                }
                else _pairScratch.Add(key);
            }
            foreach (var key in _pairScratch) _triggerPairs.Remove(key);
            _pairScratch.Clear();
            foreach (var pair in _triggerPairs.Values)
            {
                var ba = pair.A.Body;
                var bb = pair.B.Body;
                var point = OverlapCentre(pair.A.Shape.WorldBoundingBox, pair.B.Shape.WorldBoundingBox);
                Tracker.Report(ba.Object, bb.Object, pair.A.Collider, pair.B.Collider, true, point, Vector3.Zero, ba.VelocityBefore - bb.VelocityBefore);
            }
        }

        var contacts = World.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (cd.UsageMask == 0) continue;
            if (!_shapes.TryGetValue(cd.Key.Key1, out var a) || !_shapes.TryGetValue(cd.Key.Key2, out var b)) continue;
            ref var c = ref FirstContact(ref cd);
            var p1 = cd.Body1.Data.Position;
            var p2 = cd.Body2.Data.Position;
            var point = ((p1 + c.RelativePosition1 + p2 + c.RelativePosition2) * 0.5f).ToV();
            var n = c.Normal.ToV();
            var ja = a.Body.J;
            var jb = b.Body.J;
            if (Vector3.Dot(n, (ja.Position - jb.Position).ToV()) < 0) n = -n;
            // Velocities from before the step: after it the solver has already stopped the bodies.
            Tracker.Report(a.Body.Object, b.Body.Object, a.Collider, b.Collider, false, point, n, a.Body.VelocityBefore - b.Body.VelocityBefore);
        }

        Tracker.Commit();
    }

    private static ref ContactData.Contact FirstContact(ref ContactData cd)
    {
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) return ref cd.Contact0;
        if ((cd.UsageMask & ContactData.MaskContact1) != 0) return ref cd.Contact1;
        if ((cd.UsageMask & ContactData.MaskContact2) != 0) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    private static Vector3 OverlapCentre(in JBoundingBox a, in JBoundingBox b)
    {
        var min = Vector3.Max(a.Min.ToV(), b.Min.ToV());
        var max = Vector3.Min(a.Max.ToV(), b.Max.ToV());
        return (min + max) * 0.5f;
    }
}
