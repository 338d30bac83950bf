using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Tests.Physics;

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
        Steps(150); // settled, and the floor long at rest
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.7f);

        switch (change)
        {
            case "grandparent moved": grand.Transform.Position = new Vector3(0, -20, 0); break;
            case "own transform moved": floor.Transform.Position = new Vector3(30, -0.5f, 0); break;
            case "child collider moved on its body":
                // The floor's shape hangs from a child of a static body object.
                floor.GetComponent<BoxCollider>()!.Enabled = false;
                var part = Box("Part", floor.Transform.Position, new Vector3(10, 1, 10), parent: floor);
                Steps(30);
                Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.7f);
                part.Transform.LocalPosition = new Vector3(40, 0, 0);
                break;
            case "reparented under a moved object": floor.Transform.SetParent(far.Transform, false); break;
            case "size edited": floor.GetComponent<BoxCollider>()!.Size = new Vector3(0.1f, 1, 0.1f); break;
            case "made a trigger": floor.GetComponent<BoxCollider>()!.IsTrigger = true; break;
        }
        Steps(60);
        Assert.True(ball.Transform.Position.Y < -1f, $"{change}: the ball is still at {ball.Transform.Position.Y:0.00}");
    }
}
