/*
 * Guards the shortcut that lets steps pass over static colliders at rest. The tests let a floor or
 * wall sit unchanged for many steps, make one edit through a transform, a parent or a collider
 * property, and then check that the simulation or a ray sees it. For floors the witness is a ball:
 * it must be resting before the edit, or its later fall would prove nothing. A new property or
 * ancestor link that can change a static shape needs a row here, as a missed change would leave
 * the old shape in place.
 */
using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Tests.Physics;

using Physics = Gatehouse.Host.Physics.Physics;

/// <summary>
/// Static colliders at rest are passed by the steps until something they hang from changes; each
/// change that matters must still reach the simulation, however long the collider sat still.
/// </summary>
public sealed class RestingStaticTests : PhysicsFixture
{
    [Theory]
    [InlineData("grandparent moved")]
    [InlineData("own transform moved")]
    [InlineData("child collider moved on its body")]
    [InlineData("reparented under a moved object")]
    [InlineData("size edited")]
    [InlineData("made a trigger")]
    public void ABallOnAFloorThatSatStill_FallsWhenTheFloorGoes(string change)
    {
        var far = new GameObject("Far");
        far.Transform.Position = new Vector3(0, -50, 0);
        var grand = new GameObject("Grand");
        var holder = new GameObject("Holder", grand);
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), parent: holder);
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(2, 0.5f, 0); // off centre: a shrunken floor must not hold it
        ball.AddComponent<SphereCollider>();
        Body(ball);
        // This is 3 simulated seconds. The ball's default radius of 0.5 puts its centre near y =
        // 0.5 on a floor whose top is at 0.
        Steps(150); // settled, and the floor long at rest
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.7f);

        switch (change)
        {
            // Only an ancestor two levels up changes; nothing on the floor or its direct parent is
            // touched, so the check has to follow the whole chain.
            case "grandparent moved": grand.Transform.Position = new Vector3(0, -20, 0); break;
            case "own transform moved": floor.Transform.Position = new Vector3(30, -0.5f, 0); break;
            case "child collider moved on its body":
                // The floor's shape hangs from a child of a static body object.
                floor.GetComponent<BoxCollider>()!.Enabled = false;
                // Part takes the place of the disabled box before another step runs, so the ball
                // stays held. The 30 steps then bring the new child collider to rest too, and the
                // range check shows it was carrying the ball before it moves away.
                var part = Box("Part", floor.Transform.Position, new Vector3(10, 1, 10), parent: floor);
                Steps(30);
                Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.7f);
                part.Transform.LocalPosition = new Vector3(40, 0, 0);
                break;
            // Passing false keeps the local position, so the floor drops to y = -50.5 under Far.
            // Keeping the world position would leave it under the ball and test nothing.
            case "reparented under a moved object": floor.Transform.SetParent(far.Transform, false); break;
            // The floor now reaches only 0.05 from its centre, while the ball is at x = 2.
            case "size edited": floor.GetComponent<BoxCollider>()!.Size = new Vector3(0.1f, 1, 0.1f); break;
            case "made a trigger": floor.GetComponent<BoxCollider>()!.IsTrigger = true; break;
        }
        // In 1.2 s a free ball falls about 7 m, far past the limit of -1, yet not far enough to
        // land on the floor lowered by 20.
        Steps(60);
        Assert.True(ball.Transform.Position.Y < -1f, $"{change}: the ball is still at {ball.Transform.Position.Y:0.00}");
    }

    /// <summary>A floor of each collider kind, with the edit that takes it from under the ball.</summary>
    [Theory]
    [InlineData("box centre", -1f)]
    [InlineData("sphere radius", -1f)]
    [InlineData("capsule radius", 0.2f)]
    [InlineData("capsule height", -1f)]
    [InlineData("capsule direction", -1f)]
    [InlineData("mesh replaced", -1f)]
    [InlineData("mesh vertices assigned", -1f)]
    [InlineData("mesh edited in place", -1f)]
    public void EveryShapeFieldSetByScript_ReachesAFloorLongAtRest(string edit, float ballBelow)
    {
        var floor = new GameObject("Floor");
        Collider col;
        Vector3 ballAt;
        // The first word of the edit picks the shape to build; the full text picks the change
        // further down. The default branch serves the mesh rows.
        switch (edit.Split(' ')[0])
        {
            case "box":
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                var box = floor.AddComponent<BoxCollider>();
                box.Size = new Vector3(10, 1, 10);
                (col, ballAt) = (box, new Vector3(2, 0.5f, 0));
                break;
            case "sphere":
                floor.Transform.Position = new Vector3(0, -10, 0);
                var sphere = floor.AddComponent<SphereCollider>();
                // The centre is at y = -10, so the top is at 0. The ball starts exactly above it,
                // as it would roll off anywhere else.
                sphere.Radius = 10;
                (col, ballAt) = (sphere, new Vector3(0, 0.5f, 0));
                break;
            case "capsule":
                // Lying along X: a 20 m bar with its top at y = 0.
                floor.Transform.Position = new Vector3(0, -1, 0);
                var capsule = floor.AddComponent<CapsuleCollider>();
                (capsule.Radius, capsule.Height, capsule.Direction) = (1, 20, 0);
                (col, ballAt) = (capsule, new Vector3(6, 0.5f, 0));
                break;
            default:
                var mesh = floor.AddComponent<MeshCollider>();
                // Nine zero heights at a spacing of 10 make a flat 20 by 20 sheet. It starts at
                // its corner, so the object moves by -10 to centre it.
                mesh.SetHeightField(new float[3, 3], 10, 10);
                floor.Transform.Position = new Vector3(-10, 0, -10);
                (col, ballAt) = (mesh, new Vector3(5, 0.5f, 5));
                break;
        }
        var ball = new GameObject("Ball");
        ball.Transform.Position = ballAt;
        ball.AddComponent<SphereCollider>();
        Body(ball);
        Steps(150);
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.7f);

        switch (edit)
        {
            case "box centre": ((BoxCollider)col).Center = new Vector3(30, 0, 0); break;
            case "sphere radius": ((SphereCollider)col).Radius = 5; break;
            // The top falls from 0 to -0.5 and the ball comes to rest near y = 0 instead of
            // dropping away, which is why this row's limit is 0.2.
            case "capsule radius": ((CapsuleCollider)col).Radius = 0.5f; break; // the ball sinks with the top
            // The bar now ends at x = 2, short of the ball at x = 6.
            case "capsule height": ((CapsuleCollider)col).Height = 4; break;
            // Laid along Z, the bar reaches only its radius of 1 along X.
            case "capsule direction": ((CapsuleCollider)col).Direction = 2; break;
            // The new sheet is 2 by 2 and covers x and z from -10 to -8, well away from the ball
            // at 5.
            case "mesh replaced": ((MeshCollider)col).SetHeightField(new float[3, 3], 1, 1); break;
            case "mesh vertices assigned":
                var m = (MeshCollider)col;
                m.Vertices = m.Vertices!.Select(v => v - new Vector3(0, 20, 0)).ToArray();
                break;
            case "mesh edited in place":
                var mc = (MeshCollider)col;
                for (int i = 0; i < mc.Vertices!.Length; i++) mc.Vertices[i].Y = -20;
                // Writing into the array's elements bypasses the Vertices setter, so the mesh has
                // to be told. The row above assigns a new array and needs no such call.
                mc.MarkChanged();
                break;
        }
        Steps(60);
        Assert.True(ball.Transform.Position.Y < ballBelow, $"{edit}: the ball is still at {ball.Transform.Position.Y:0.00}");
    }

    [Fact]
    public void AFloorMadeSolidAgainAfterRestingAsATrigger_HoldsTheBall()
    {
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), trigger: true);
        Steps(60); // the trigger floor long at rest
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>();
        Body(ball);
        // Flipped before the ball exists in any step, after the trigger floor has rested for 60.
        // If the change were missed, the ball would fall through.
        floor.GetComponent<BoxCollider>()!.IsTrigger = false;
        // The ball drops 2.5 m in about 0.7 s, which leaves over 2 s to settle.
        Steps(150);
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.7f);
    }

    /// <summary>A wall long at rest, edited by script: rays see the new shape from the very next step.</summary>
    [Theory]
    [InlineData("grown", 9f)]      // its near face comes 1 m closer
    [InlineData("centre moved", 8f)]
    [InlineData("made a trigger", float.NaN)]
    public void AWallEditedByScript_IsInTheQueriesFromTheNextStep(string edit, float distance)
    {
        var wall = Box("Wall", new Vector3(0, 0, 10.5f), new Vector3(4, 4, 1)); // near face at z = 10
        Steps(30);
        var box = wall.GetComponent<BoxCollider>()!;
        switch (edit)
        {
            // Growth is about the centre: 10.5 - 1.5 puts the near face at 9. Moving the centre by
            // -2 instead gives 8.5 - 0.5 = 8.
            case "grown": box.Size = new Vector3(4, 4, 3); break;
            case "centre moved": box.Center = new Vector3(0, 0, -2); break;
            case "made a trigger": box.IsTrigger = true; break;
        }
        Steps();
        // Triggers are ignored so that the wall turned trigger gives no hit; NaN in the row stands
        // for that outcome.
        bool hit = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100, triggers: QueryTriggerInteraction.Ignore);
        if (float.IsNaN(distance)) Assert.False(hit, $"{edit}: the ray still stops at {h.Distance}");
        else
        {
            Assert.True(hit);
            Assert.Equal(distance, h.Distance, 3);
        }
    }
}
