/*
 * Checks that bad input is either refused with a usable message or absorbed without stopping the
 * simulation. Property and method arguments such as a NaN force or a broken index list must throw
 * and leave the earlier state alone. A transform takes a NaN without complaint at the assignment,
 * so there the steps have to notice it, warn, and keep the last good pose. Warnings are gathered
 * from the engine's log event, subscribed before the objects are made.
 */
using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Tests.Physics;

using Physics = Gatehouse.Host.Physics.Physics;

public sealed class RobustnessTests : PhysicsFixture
{
    public enum Broken { StaticMovedToNaN, KinematicMovedToNaN, DynamicTeleportedToNaN, ParentScaledToNaN }

    [Theory]
    [InlineData(Broken.StaticMovedToNaN)]
    [InlineData(Broken.KinematicMovedToNaN)]
    [InlineData(Broken.DynamicTeleportedToNaN)]
    [InlineData(Broken.ParentScaledToNaN)]
    public void AnObjectWithAPoseThatIsNotANumber_IsReportedOnce_AndTheRestSimulatesOn(Broken how)
    {
        var warnings = new List<string>();
        Engine.Log.LineWritten += line => { if (line.Level == LogLevel.Warning) warnings.Add(line.Text); };
        var parent = new GameObject("Parent");
        var bad = Box("Bad", new Vector3(20, 0, 0), Vector3.One, parent: parent);
        // The two body cases add their Rigidbody here; the static and parent-scale cases leave Bad
        // as a plain collider.
        if (how == Broken.KinematicMovedToNaN) Body(bad, kinematic: true);
        if (how == Broken.DynamicTeleportedToNaN) Body(bad, gravity: false);
        var falling = Body(Box("Falling", new Vector3(0, 10, 0), Vector3.One));
        // One step with valid poses comes first, so that there is a good pose to keep when the NaN
        // arrives.
        Steps();
        if (how == Broken.ParentScaledToNaN) parent.Transform.LocalScale = new Vector3(float.NaN);
        else bad.Transform.Position = new Vector3(float.NaN, 0, 0);
        Steps(30);
        // 31 steps are 0.62 s, a fall of about 1.9 m from y = 10.
        Assert.True(falling.Transform.Position.Y < 9, "the other body still falls");
        // Exactly one match is required although the pose stays broken for 30 steps, so the
        // warning must not repeat per step.
        Assert.Single(warnings, w => w.Contains("'Bad'") && w.Contains("not a number"));
        Assert.True(Physics.Raycast(new Vector3(20, 10, 0), -Vector3.UnitY, out var hit) && hit.GameObject == bad,
            "the broken object's body stays where it was");
    }

    [Fact]
    public void BadArguments_AreRefusedWithAClearMessage()
    {
        var rb = Body(Box("Crate", Vector3.Zero, Vector3.One));
        Assert.Contains("finite", Assert.Throws<ArgumentException>(() => rb.AddForce(new Vector3(float.NaN, 0, 0))).Message);
        Assert.Contains("finite", Assert.Throws<ArgumentException>(() => rb.AddTorque(new Vector3(0, float.PositiveInfinity, 0))).Message);
        var mesh = new GameObject("Mesh").AddComponent<MeshCollider>();
        // Three vertices allow indices 0 to 2, so 3 is out of range; the next call gives two
        // indices, which cannot form a triangle.
        Assert.Contains("outside", Assert.Throws<ArgumentException>(() => mesh.SetMesh(new Vector3[3], new[] { 0, 1, 3 })).Message);
        Assert.Contains("three", Assert.Throws<ArgumentException>(() => mesh.SetMesh(new Vector3[3], new[] { 0, 1 })).Message);
        // A single row of heights encloses no cell and so has no surface.
        Assert.Throws<ArgumentException>(() => mesh.SetHeightField(new float[1, 5], 1, 1));
        Assert.Null(mesh.Vertices); // nothing half-applied
        Assert.Throws<ArgumentException>(() => Physics.Gravity = new Vector3(0, float.NaN, 0));
        Assert.Throws<ArgumentException>(() => Physics2D.Gravity = new Vector2(float.NegativeInfinity, 0));
        // The refused assignment above must leave gravity at its default.
        Assert.Equal(-9.81f, Physics.Gravity.Y, 4);
        // Queries answer bad input with no result rather than an exception: a ray without
        // direction misses, a NaN radius finds nothing.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, float.NaN, new List<Collider>()));
    }

    [Fact]
    public void ZeroOrNegativeSizesAndMass_StillMakeAUsableBody()
    {
        var warnings = new List<string>();
        Engine.Log.LineWritten += line => { if (line.Level == LogLevel.Warning) warnings.Add(line.Text); };
        var flat = Box("Flat", new Vector3(0, 5, 0), new Vector3(1, 0, -1));
        var rb = Body(flat, mass: 0);
        Steps(10);
        Assert.True(flat.Transform.Position.Y < 5);
        // A mass of 0 reads back as 1, with a warning, and the box with a zero and a negative side
        // still falls.
        Assert.Equal(1f, rb.Mass);
        Assert.Contains(warnings, w => w.Contains("mass 0"));
    }
}
