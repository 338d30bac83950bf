/*
 * Exercises 2D bodies, colliders, triggers and raycasts through the engine's public components. A
 * typical test builds a small scene with Rect and Body2D, attaches listeners where contact
 * messages matter, runs fixed steps and then compares positions, logs or ray hits. Expected
 * numbers follow from the box sizes, gravity of 9.81 and a step of 0.02 s. The repeatability test
 * differs: it builds and drives engines of its own.
 */
using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Tests.Physics;

public sealed class Physics2DTests : PhysicsFixture
{
    /// <summary>
    /// Makes a box centred on a world position at z = 0. It has no Rigidbody2D, so a box that
    /// should fall or be pushed also needs Body2D.
    /// </summary>
    private static GameObject Rect(string name, Vector2 position, Vector2 size, bool trigger = false, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = new Vector3(position, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    private static Rigidbody2D Body2D(GameObject go, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        return rb;
    }

    [Fact]
    public void DynamicBody_FallsThroughASensor_EntersOnce_ExitsOnce_AndLandsWithOneCollision()
    {
        var ground = Rect("Ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var sensor = Rect("Door", new Vector2(0, 3), new Vector2(2, 1), trigger: true);
        var sensorLog = Listen(sensor);
        var player = Rect("Player", new Vector2(0, 5), new Vector2(0.5f, 1));
        // The circle reaches 1 m below the player's centre and the box only 0.5 m, so the circle
        // alone lands. Both shapes cross the door, yet the logs must show one enter and one exit:
        // messages count bodies, not shapes.
        player.AddComponent<CircleCollider2D>().Offset = new Vector2(0, -0.5f); // a body of two shapes
        player.Tag = "Player";
        Body2D(player).FreezeRotation = true;
        var log = Listen(player);

        Steps(200);
        Assert.Equal(new[] { "TriggerEnter2D:Door", "TriggerExit2D:Door", "CollisionEnter2D:Ground" }, log.Log);
        Assert.Equal(new[] { "TriggerEnter2D:Player", "TriggerExit2D:Player" }, sensorLog.Log);
        Assert.Equal("Player", sensorLog.Last.OtherTag);
        Assert.Equal(1f, player.Transform.Position.Y, 1); // circle bottom (radius 0.5 at −0.5) on the ground
        Assert.Equal(0f, player.Transform.Position.Z);
    }

    /// <summary>
    /// A character that keeps walking into a wall in mid-air: the wall's grip holds it up there
    /// unless the wall is made slippery.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0f, false)]
    public void ABodyPushedIntoAWall_HangsOnItsGrip_AndSlidesDownASlipperyOne(float? wallFriction, bool hangs)
    {
        Rect("Ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var wall = Rect("Wall", new Vector2(1.5f, 1), new Vector2(1, 2));
        // Null leaves the friction unset, so the first case tests the grip a collider has by
        // default.
        wall.GetComponent<BoxCollider2D>()!.Friction = wallFriction;
        var player = Rect("Player", new Vector2(0.7f, 1.5f), new Vector2(0.5f, 1));
        var rb = Body2D(player);
        rb.FreezeRotation = true;
        // X is set anew before each step because the wall stops it, and this keeps the player
        // pressed on. Y is passed through unchanged, so only gravity and friction decide the
        // height.
        for (int i = 0; i < 60; i++) { rb.Velocity = new Vector2(1.5f, rb.Velocity.Y); Steps(); }
        float y = player.Transform.Position.Y;
        // The player starts at 1.5 and would rest on the ground at 0.5. The limits thus allow a
        // little creep when it hangs and demand a landing when it slides.
        if (hangs) Assert.True(y > 1.2f, $"fell to {y}");
        else Assert.True(y < 0.6f, $"held at {y}");
    }

    [Fact]
    public void KinematicLift_CarriesTheDynamicPlayer_AndItsAreaSeesHimBoardAndLeave()
    {
        var lift = Rect("Lift", Vector2.Zero, new Vector2(4, 0.5f));
        var area = lift.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        // The area spans 0.25 to 1.25 in Y, starting exactly at the lift's solid top, so a player
        // standing on the lift is inside it.
        area.Offset = new Vector2(0, 0.75f);
        area.Size = new Vector2(3, 1);
        var liftLog = Listen(lift);
        var player = Rect("Player", new Vector2(0, 1), Vector2.One);
        var rb = Body2D(player);
        rb.FreezeRotation = true;

        Steps(30);
        // Sorted, because the test does not fix which of the two messages comes first.
        Assert.Equal(new[] { "CollisionEnter2D:Player", "TriggerEnter2D:Player" }, liftLog.Log.Order());
        // The lift is moved through its transform, 3 m in all at 1.5 m/s, and contact alone must
        // carry the player along.
        for (int i = 0; i < 100; i++) { lift.Transform.Position += new Vector3(0, 0.03f, 0); Steps(); }
        Assert.InRange(player.Transform.Position.Y, 3.7f, 3.8f); // lift top at 3.25, half a box above

        rb.Velocity = new Vector2(0, 8);
        // In these 0.5 s the jump rises about 2.8 m (8 × 0.5 less 1.2 for gravity), well clear of
        // the area, which is 1 m high.
        Steps(25);
        Assert.Contains("TriggerExit2D:Player", liftLog.Log);
        Assert.Contains("CollisionExit2D:Player", liftLog.Log);
    }

    [Fact]
    public void Velocity_Impulse_GravityScale()
    {
        var floating = Body2D(Rect("Floating", Vector2.Zero, Vector2.One));
        floating.GravityScale = 0;
        floating.Velocity = new Vector2(5, 0);
        Steps();
        // One step at 5 m/s is 5 × 0.02 = 0.1 m.
        Assert.Equal(0.1f, floating.Transform.Position.X, 4);
        Assert.Equal(0f, floating.Transform.Position.Y, 4);

        floating.Mass = 2;
        floating.AddForce(new Vector2(-3, 1), ForceMode2D.Impulse);
        Steps();
        // An impulse is divided by the mass and added at once: (5, 0) + (-3, 1) / 2 = (3.5, 0.5).
        // This also shows that a mass set after the first step counts.
        Assert.Equal(new Vector2(3.5f, 0.5f), floating.Velocity);

        var falling = Body2D(Rect("Falling", new Vector2(10, 0), Vector2.One));
        falling.GravityScale = 2;
        Steps(50);
        // 50 steps make one second, so the speed is 2 × 9.81.
        Assert.Equal(-19.62f, falling.Velocity.Y, 1);
    }

    [Theory]
    [InlineData(0f, 3f, 1f, "Step")]        // nearest of two below (the step's top is at 1, the floor's at 0)
    [InlineData(0f, 1.05f, 1f, "Step")]     // a foot ray just long enough
    [InlineData(0f, 0.95f, 0f, null)]       // just too short: a miss has distance 0
    [InlineData(5f, 3f, 2f, "Floor")]       // beside the step
    public void Raycast_DownReturnsTheNearestHitAndItsDistance(float x, float length, float distance, string? expected)
    {
        Rect("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        Rect("Step", new Vector2(0, 0.5f), new Vector2(2, 1));
        // The cloud lies across the ray at x = 0, above the step. If the default mask did not
        // leave out its layer, the ray would stop there at 0.4.
        Rect("Cloud", new Vector2(0, 1.5f), new Vector2(2, 0.2f), trigger: true).Layer = Layers.IgnoreRaycast;
        var hit = Physics2D.Raycast(new Vector2(x, 2), new Vector2(0, -1), length);
        Assert.Equal(expected, hit.GameObject?.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(expected is not null, (bool)hit);
        if (expected is not null) Assert.Equal(1f, hit.Normal.Y, 3);
    }

    [Fact]
    public void Raycast_SeesTriggersUnlessTold_AndHonoursTheMask()
    {
        Rect("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        Rect("Zone", new Vector2(0, 1), new Vector2(2, 1), trigger: true);
        Assert.Equal("Zone", Physics2D.Raycast(new Vector2(0, 3), -Vector2.UnitY).GameObject?.Name);
        // This setting is static and shared, so the finally block restores it even when the
        // assertion throws; otherwise later raycasts would skip triggers too.
        Physics2D.QueriesHitTriggers = false;
        try { Assert.Equal("Floor", Physics2D.Raycast(new Vector2(0, 3), -Vector2.UnitY).GameObject?.Name); }
        finally { Physics2D.QueriesHitTriggers = true; }
        // The mask selects layer 4 alone, which neither box was given, so the ray misses both.
        Assert.False(Physics2D.Raycast(new Vector2(0, 3), -Vector2.UnitY, 10, 1 << 4));
    }

    [Fact]
    public void InactiveObjects_HearNothing_AndLeaveTheirSensorsAtOnce()
    {
        var zone = Rect("Zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var zoneLog = Listen(zone);
        var box = Rect("Box", Vector2.Zero, Vector2.One);
        Body2D(box).GravityScale = 0;
        var boxLog = Listen(box);
        // Disabling the listener does not silence it: the enter message must still arrive. Only
        // deactivating the whole object, further down, does that.
        boxLog.Enabled = false;
        Steps();
        Assert.Equal(new[] { "TriggerEnter2D:Zone" }, boxLog.Log);
        box.SetActive(false);
        // The zone hears one exit, not one per step, while the box hears none; its final log
        // therefore holds two enters in a row.
        Steps(3);
        Assert.Equal(new[] { "TriggerEnter2D:Box", "TriggerExit2D:Box" }, zoneLog.Log);
        box.SetActive(true);
        Steps();
        Assert.Equal(new[] { "TriggerEnter2D:Box", "TriggerExit2D:Box", "TriggerEnter2D:Box" }, zoneLog.Log);
        Assert.Equal(new[] { "TriggerEnter2D:Zone", "TriggerEnter2D:Zone" }, boxLog.Log);
    }

    [Fact]
    public void SameSceneTwice_GivesTheSamePositions()
    {
        // Builds and runs the whole scene in a fresh engine, so that nothing carries over from one
        // run to the next.
        static List<Vector3> Run()
        {
            using var engine = new Engine(new EngineOptions { LogToConsole = false });
            Rect("Floor", new Vector2(0, -0.5f), new Vector2(30, 1));
            var bodies = new List<Rigidbody2D>();
            for (int i = 0; i < 10; i++)
            {
                // Crates are staggered over three columns and tilted 13 degrees more each, so they
                // collide on corners and topple, which makes small differences in solving show up
                // in the result.
                var go = Rect($"Crate{i}", new Vector2((i % 3) * 0.4f, 1 + i * 1.1f), Vector2.One);
                go.Transform.EulerAngles = new Vector3(0, 0, i * 13);
                var rb = Body2D(go);
                rb.AddForce(new Vector2(i - 5, 0), ForceMode2D.Impulse);
                bodies.Add(rb);
            }
            for (int i = 0; i < 200; i++) engine.RunFrame(Dt);
            // ToList reads the positions now, before the engine is disposed on return.
            return bodies.Select(b => b.Transform.Position).ToList();
        }
        var first = Run();
        // Compared exactly, without tolerance, since repeat runs must agree to the last bit.
        Assert.Equal(first, Run());
        Assert.Contains(first, p => MathF.Abs(p.X) > 1f); // the pile spread: not a trivial run
    }

    [Fact]
    public void StaticBody_MovedByHand_IsPutThere()
    {
        var wall = Rect("Wall", Vector2.Zero, new Vector2(1, 4));
        Body2D(wall, RigidbodyType2D.Static);
        Steps();
        wall.Transform.Position = new Vector3(10, 0, 0);
        Steps();
        // The ray starts at x = 5 and points away from the old place, so it can only hit the wall
        // at its new one. The near face is at 10 - 0.5 = 9.5, hence the distance of 4.5.
        Assert.Equal("Wall", Physics2D.Raycast(new Vector2(5, 0), Vector2.UnitX).GameObject?.Name);
        Assert.Equal(4.5f, Physics2D.Raycast(new Vector2(5, 0), Vector2.UnitX).Distance, 3);
    }

    [Fact]
    public void NothingMoves_WhileTheTimeScaleIsZero()
    {
        var rb = Body2D(Rect("Falling", new Vector2(0, 10), Vector2.One));
        rb.Velocity = new Vector2(1, 0);
        // Both gravity and the sideways velocity would move the body, so an exactly unchanged
        // position shows that no step ran.
        Engine.Time.TimeScale = 0;
        Steps(20);
        Assert.Equal(new Vector3(0, 10, 0), rb.Transform.Position);
    }
}
