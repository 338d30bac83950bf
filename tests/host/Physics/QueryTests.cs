/*
 * Checks what rays and sphere overlaps report: which collider wins, at what distance, and how
 * layers, triggers, rotation, scale and enabled state change the answer. Tests build a few
 * colliders on simple axes so that the expected distance is plain arithmetic, origin to nearest
 * face. Several query straight after building or toggling objects, with no physics step between,
 * and so require queries to pick up pending changes themselves. Tests that move or scale an object
 * already queried or stepped run Steps first. Scene supplies the row of boxes shared by the mask,
 * miss and overlap tests.
 */
using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Tests.Physics;

using Physics = Gatehouse.Host.Physics.Physics;

public sealed class QueryTests : PhysicsFixture
{
    /// <summary>
    /// Has to agree with the engine's own "Water" layer, which the mask lookup test at the end pins
    /// to bit 4.
    /// </summary>
    private const int Water = 4;

    /// <summary>
    /// Boxes are 1 deep, so their near faces lie half a unit before their centres: Zone at z = 2.5,
    /// Pond at 3.5, Near at 4.5 and Far at 9.5. The creation order differs from the distance order,
    /// so a query that returned the first collider made would fail.
    /// </summary>
    private void Scene()
    {
        Box("Near", new Vector3(0, 0, 5), new Vector3(2, 2, 1));
        Box("Far", new Vector3(0, 0, 10), new Vector3(2, 2, 1));
        Box("Zone", new Vector3(0, 0, 3), new Vector3(2, 2, 1), trigger: true);
        Box("Pond", new Vector3(0, 0, 4), new Vector3(2, 2, 1)).Layer = Water;
    }

    /// <summary>
    /// The rows peel the scene from the front: ignoring triggers drops Zone and leaves Pond, and
    /// masking out Water as well leaves Near. The last row accepts triggers, yet the mask still
    /// rejects Zone because it is on another layer.
    /// </summary>
    [Theory]
    [InlineData(Layers.AllLayers, QueryTriggerInteraction.Collide, "Zone", 2.5f)]
    [InlineData(Layers.AllLayers, QueryTriggerInteraction.Ignore, "Pond", 3.5f)]
    [InlineData(~(1 << Water), QueryTriggerInteraction.Ignore, "Near", 4.5f)]
    [InlineData(1 << Water, QueryTriggerInteraction.Collide, "Pond", 3.5f)]
    public void Raycast_ReturnsTheNearestAcceptedHit(int mask, QueryTriggerInteraction triggers, string expected, float distance)
    {
        Scene();
        // The direction has length 2 on purpose: distances must come back in world units, 2.5 for
        // Zone, not in multiples of the direction vector.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit, 100, mask, triggers));
        Assert.Equal(expected, hit.GameObject!.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    /// <summary>
    /// The first row stops at 2, short of Zone's face at 2.5. The third starts at x = 5, while the
    /// boxes reach only x = 1. A miss must also leave the hit without a collider.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 2f)]   // too short
    [InlineData(0f, 1f, 0f, 100f)] // wrong way
    [InlineData(5f, 0f, 1f, 100f)] // beside everything
    public void Raycast_Misses(float x, float dy, float dz, float max)
    {
        Scene();
        Assert.False(Physics.Raycast(new Vector3(x, 0, 0), new Vector3(0, dy, dz), out var hit, max));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void Raycast_DefaultMaskSkipsIgnoreRaycast_AndSeesCollidersAddedThisFrame()
    {
        // Its face at z = 1.5 comes before Wall's at 5.5, so only the default mask can make the
        // ray reach Wall. No step runs before the query.
        Box("Hidden", new Vector3(0, 0, 2), Vector3.One).Layer = Layers.IgnoreRaycast;
        Box("Wall", new Vector3(0, 0, 6), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.GameObject!.Name);
    }

    [Fact]
    public void Raycast_HitsATurnedBox_AndAHeightField()
    {
        var turned = Box("Turned", new Vector3(0, 0, 5), new Vector3(4, 1, 1));
        turned.Transform.EulerAngles = new Vector3(0, 90, 0); // its long side now runs along Z
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // Half of the long side now points at the ray: 5 - 2 = 3. Unturned, the face would be at
        // 4.5.
        Assert.Equal(3f, hit.Distance, 3);

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(100, 0, 100);
        var heights = new float[5, 5];
        for (int r = 0; r < 5; r++) for (int c = 0; c < 5; c++) heights[r, c] = c * 0.5f; // a ramp rising along X
        ground.AddComponent<MeshCollider>().SetHeightField(heights, 1, 1);
        // The ray comes down at local x = 2, z = 2, given the ground's corner at (100, 0, 100) and
        // a spacing of 1.
        Assert.True(Physics.Raycast(new Vector3(102, 10, 102), Vector3.UnitY * -1, out var down));
        Assert.Equal("Ground", down.GameObject!.Name);
        Assert.Equal(9f, down.Distance, 3); // height 1 at x = 2
        // A rise of 0.5 per unit along X gives a normal of about (-0.45, 0.89, 0), leaning back
        // against the slope.
        Assert.True(down.Normal.Y > 0.8f && down.Normal.X < -0.3f, $"ramp normal {down.Normal}");
    }

    /// <summary>A capsule 4 long, radius 0.5, laid along each axis; rays from the six sides find its ends and its sides.</summary>
    [Theory]
    [InlineData(0, 2f, 0.5f, 0.5f)]
    [InlineData(1, 0.5f, 2f, 0.5f)]
    [InlineData(2, 0.5f, 0.5f, 2f)]
    public void Capsule_LiesAlongItsDirection(int direction, float extentX, float extentY, float extentZ)
    {
        var go = new GameObject("Capsule");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Direction = direction;
        // Height counts the round ends, so the capsule reaches 2 from its centre along its axis.
        // Radius is left unset and the expected 0.5 relies on its default. Rays start 10 out and
        // so travel 8 to an end or 9.5 to a side.
        capsule.Height = 4;
        Assert.True(Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var hx));
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hy));
        Assert.True(Physics.Raycast(new Vector3(0, 0, 10), -Vector3.UnitZ, out var hz));
        Assert.Equal(10 - extentX, hx.Distance, 3);
        Assert.Equal(10 - extentY, hy.Distance, 3);
        Assert.Equal(10 - extentZ, hz.Distance, 3);
    }

    [Fact]
    public void CompoundChild_TurnsAndMovesWithItsBody()
    {
        var car = new GameObject("Car");
        var rb = car.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var door = Box("Door", new Vector3(2, 0, 0), new Vector3(0.2f, 1, 1), parent: car);
        door.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // the thin side now faces ±Z... until the car turns too
        Steps();
        Assert.True(Physics.Raycast(new Vector3(2, 0, -10), Vector3.UnitZ, out var hit));
        // The door has no body of its own, so the hit reports the car's. Turned by 90, its 0.2
        // side lies along Z and its face is at z = -0.1, which is 9.9 from the start.
        Assert.Equal(9.9f, hit.Distance, 3);
        Assert.Same(rb, hit.Rigidbody);

        car.Transform.EulerAngles = new Vector3(0, 90, 0); // +X of the car now points to world −Z
        car.Transform.Position = new Vector3(0, 0, 5);
        Steps();
        // The door's offset of 2 along the car's X now points to -Z, so it sits at z = 5 - 2 = 3.
        Assert.True(Physics.Raycast(new Vector3(-10, 0, 3), Vector3.UnitX, out hit));
        Assert.Equal("Door", hit.GameObject!.Name);
        Assert.Equal(9.9f, hit.Distance, 3); // the door's thin side, turned twice, faces ±X at z = 3
    }

    [Fact]
    public void Colliders_FollowTheirObjectsScale_AndCentre()
    {
        var go = Box("Crate", Vector3.Zero, Vector3.One);
        go.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0, 1);
        Assert.True(Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var hit));
        // The centre offset puts the unit box at z 0.5 to 1.5, so the ray travels 10 + 0.5.
        Assert.Equal(10.5f, hit.Distance, 3);
        go.Transform.LocalScale = new Vector3(1, 1, 4); // centre scales too: box spans z 2..6
        Steps();
        Assert.True(Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out hit));
        Assert.Equal(12f, hit.Distance, 3);
    }

    [Fact]
    public void OverlapSphere_FillsTheCallersList_ByLayerAndTriggerChoice()
    {
        Scene();
        var hits = new List<Collider> { null! }; // stale content is cleared
        // The sphere covers z 2.8 to 5.2, which touches Near, Zone and Pond but not Far at 9.5.
        // Names are sorted before comparing, so the order of results is left open.
        Assert.Equal(3, Physics.OverlapSphere(new Vector3(0, 0, 4), 1.2f, hits));
        Assert.Equal(new[] { "Near", "Zone", "Pond" }.Order(), hits.Select(h => h.GameObject.Name).Order());
        // The mask removes Pond and the trigger choice removes Zone. The list still held three
        // entries, so a count of 1 with Near first also shows the refill.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0, 0, 4), 1.2f, hits, Layers.GetMask("Default"), QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", hits[0].GameObject.Name);
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0, 5, 4), 1.2f, hits));
        // The boxes' top is at y = 1: the first sphere reaches down to 0.9 and touches, the second
        // only to 1.1.
        Assert.True(Physics.CheckSphere(new Vector3(0, 1.9f, 5), 1f));
        Assert.False(Physics.CheckSphere(new Vector3(0, 2.1f, 5), 1f));
    }

    [Fact]
    public void Queries_DoNotSeeDeactivatedOrDisabledColliders()
    {
        var near = Box("Near", new Vector3(0, 0, 5), Vector3.One);
        Box("Far", new Vector3(0, 0, 10), Vector3.One);
        near.SetActive(false);
        // No step runs between a toggle and its ray, so activation and enabling must show in
        // queries at once, in both directions.
        Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit);
        Assert.Equal("Far", hit.GameObject!.Name);
        near.SetActive(true);
        near.GetComponent<BoxCollider>()!.Enabled = false;
        Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit);
        Assert.Equal("Far", hit.GameObject!.Name);
        near.GetComponent<BoxCollider>()!.Enabled = true;
        Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit);
        Assert.Equal("Near", hit.GameObject!.Name);
    }

    [Fact]
    public void Layers_NameAndMaskLookups()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        // An unknown name adds no bit: 1 + 16 = 17. Lookups are case-sensitive, a name already
        // taken cannot be defined again, and 32 is past the last bit of an int mask.
        Assert.Equal(1 << 0 | 1 << 4, Layers.GetMask("Default", "Water", "NoSuchLayer"));
        Assert.Equal(-1, Layers.NameToLayer("default"));
        Assert.Throws<ArgumentException>(() => Layers.Define(9, "Water"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "Far"));
    }
}
