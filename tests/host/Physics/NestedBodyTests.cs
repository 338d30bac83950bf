using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Tests.Physics;

using Physics = Gatehouse.Host.Physics.Physics;

/// <summary>
/// Bodies deep in a scene, under turned and scaled parents: the simulation must put them where
/// their transforms are in the world, however they were moved.
/// </summary>
public sealed class NestedBodyTests : PhysicsFixture
{
    [Fact]
    public void TheWorldPoseFoundInOneWalk_IsTheTransformsToTheBit()
    {
        var rng = new Random(7);
        float R(float a) => (float)(rng.NextDouble() * 2 - 1) * a;
        GameObject? parent = null;
        for (int depth = 0; depth < 7; depth++)
        {
            var go = new GameObject($"Level{depth}", parent);
            go.Transform.LocalPosition = new Vector3(R(50), R(50), R(50));
            go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(3), R(3), R(3));
            go.Transform.LocalScale = new Vector3(0.5f + R(0.4f) + 1, 1 + R(0.4f), 1.5f + R(0.4f));
            var t = go.Transform;
            var pose = WorldPose.Of(t);
            Assert.Equal(t.Position, pose.Position);
            Assert.Equal(t.Rotation, pose.Rotation);
            Assert.Equal(t.LossyScale, pose.Scale);
            parent = go;
        }
    }

    public enum Walk { ItsOwnLocalPosition, ItsParent, ItsGrandparent }

    /// <summary>
    /// A kinematic walker two levels down (a street turned 90° and scaled ×2) walks into a trigger
    /// and a raycast finds it where its transform is.
    /// </summary>
    [Theory]
    [InlineData(Walk.ItsOwnLocalPosition)]
    [InlineData(Walk.ItsParent)]
    [InlineData(Walk.ItsGrandparent)]
    public void KinematicWalkerUnderATurnedScaledStreet_IsWhereItsTransformIs(Walk walk)
    {
        var town = new GameObject("Town");
        town.Transform.Position = new Vector3(10, 0, 5);
        var street = new GameObject("Street", town);
        street.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // its +Z runs along the world's +X
        street.Transform.LocalScale = new Vector3(2, 2, 2);
        var walker = Box("Walker", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), parent: street);
        walker.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        Body(walker, kinematic: true);
        var walkerLog = Listen(walker);
        var zone = Box("Zone", new Vector3(15, 0.5f, 5), new Vector3(1, 1, 1), trigger: true);
        var zoneLog = Listen(zone);
        Steps(30); // everything long at rest before the walk

        // 5 m along the world's +X in 100 steps, whichever transform carries it.
        for (int i = 0; i < 100; i++)
        {
            switch (walk)
            {
                case Walk.ItsOwnLocalPosition: walker.Transform.LocalPosition += new Vector3(0, 0, 0.025f); break;
                case Walk.ItsParent: street.Transform.LocalPosition += new Vector3(0.05f, 0, 0); break;
                case Walk.ItsGrandparent: town.Transform.Position += new Vector3(0.05f, 0, 0); break;
            }
            Steps();
        }

        Assert.Equal(15f, walker.Transform.Position.X, 3);
        Assert.Equal(new[] { "TriggerEnter:Zone" }, walkerLog.Log);
        Assert.Equal(new[] { "TriggerEnter:Walker" }, zoneLog.Log);
        Assert.True(Physics.Raycast(new Vector3(15, 5, 5), -Vector3.UnitY, out var hit, 10, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(walker, hit.Collider!.GameObject);
        Assert.Equal(1f, hit.Point.Y, 2); // the box is 1 m tall at twice its size, standing on y = 0
    }

    [Fact]
    public void DynamicBodyTeleportedUnderATurnedParent_IsWhereItWasPut_AndKeepsFlying()
    {
        var hangar = new GameObject("Hangar");
        hangar.Transform.Position = new Vector3(-20, 3, 0);
        hangar.Transform.EulerAngles = new Vector3(0, -90, 0); // its +Z runs along the world's −X
        var crate = Box("Crate", Vector3.Zero, Vector3.One, parent: hangar);
        var rb = Body(crate, gravity: false);
        rb.Velocity = new Vector3(0, 0, 1);
        Steps(10);

        crate.Transform.LocalPosition = new Vector3(0, 0, 10); // 10 m along the world's −X from the hangar
        Steps();
        Assert.Equal(-30f, crate.Transform.Position.X, 3);
        Assert.Equal(0.02f, crate.Transform.Position.Z, 3); // put back on the hangar's axis, then one step at 1 m/s
        Assert.True(Physics.Raycast(new Vector3(-30, 10, 0.02f), -Vector3.UnitY, out var hit, 20));
        Assert.Same(crate, hit.Collider!.GameObject);
    }
}
