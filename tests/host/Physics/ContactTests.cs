/*
 * Checks which enter and exit events objects hear, how often and in what order, when bodies fall,
 * are moved, resized, disabled, destroyed or put to sleep. Listen attaches a recorder to an object
 * that writes entries such as "TriggerEnter:Zone", naming the other side, and keeps the contact
 * data. A test arranges boxes, runs Steps and compares the log as a whole, so a repeated or
 * missing event fails it. Many tests record both sides of a pair, because the two may rightly
 * differ. The last class covers scene changes and turning against a wall.
 */
using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Tests.Physics;

public sealed class ContactTests : PhysicsFixture
{
    /// <summary>
    /// The ways a collider can come to move: by physics, by its kinematic body's transform, by its
    /// own transform without a body, or by a parent's transform.
    /// </summary>
    public enum Mover { DynamicFalling, KinematicMoved, ColliderWithoutBodyMoved, ParentOfBodilessColliderMoved }

    /// <summary>A body of two boxes (one on a child) passes down through a static trigger volume.</summary>
    /// Without a Rigidbody the child box is an object of its own, so the zone hears it separately.
    [Theory]
    [InlineData(Mover.DynamicFalling, "TriggerEnter:Mover,TriggerExit:Mover")]
    [InlineData(Mover.KinematicMoved, "TriggerEnter:Mover,TriggerExit:Mover")]
    [InlineData(Mover.ColliderWithoutBodyMoved, "TriggerEnter:Mover,TriggerEnter:Wing,TriggerExit:Mover,TriggerExit:Wing")]
    [InlineData(Mover.ParentOfBodilessColliderMoved, "TriggerEnter:Mover,TriggerEnter:Wing,TriggerExit:Mover,TriggerExit:Wing")]
    public void TriggerEnterAndExit_ArriveOncePerObjectPair_WhateverMovesTheBody(Mover kind, string zoneHears)
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var zoneLog = Listen(zone);
        var carrier = new GameObject("Carrier");
        var mover = Box("Mover", new Vector3(0, 3, 0), Vector3.One, parent: kind == Mover.ParentOfBodilessColliderMoved ? carrier : null);
        Box("Wing", new Vector3(1, 3, 0), Vector3.One, parent: mover);
        // With a body on Mover the two boxes count as one object, so the zone hears one enter and
        // one exit. Without it Wing is reported separately.
        if (kind is Mover.DynamicFalling or Mover.KinematicMoved) Body(mover, kinematic: kind == Mover.KinematicMoved);
        var moverLog = Listen(mover);

        // 120 moves of 0.06 lower the boxes by 7.2, from Y = 3 to -4.2. One move is small against
        // the zone's height of 1, so the zone cannot be jumped over.
        for (int i = 0; i < 120; i++)
        {
            if (kind == Mover.ParentOfBodilessColliderMoved) carrier.Transform.Position += new Vector3(0, -0.06f, 0);
            else if (kind != Mover.DynamicFalling) mover.Transform.Position += new Vector3(0, -0.06f, 0);
            Steps();
        }

        Assert.True(mover.Transform.Position.Y < -2, $"mover should have passed the zone, is at {mover.Transform.Position}");
        // The mover's own log is the same in the four cases: a child without a body reports to
        // itself, not to its parent.
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerExit:Zone" }, moverLog.Log);
        Assert.Equal(zoneHears.Split(','), zoneLog.Log);
    }

    [Fact]
    public void CollisionEnter_OnceForTwoShapes_NoExitWhileResting_ExitWhenLifted()
    {
        var ground = Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var groundLog = Listen(ground);
        var crate = Box("Crate", new Vector3(0, 2, 0), Vector3.One);
        Box("Lid", new Vector3(0, 2.5f, 0), new Vector3(1, 0.2f, 1), parent: crate);
        var rb = Body(crate, mass: 2);
        var log = Listen(crate);

        // Five seconds cover landing and sleep. Neither small bounces nor falling asleep may add
        // an exit or a second enter.
        Steps(250); // lands, settles and falls asleep
        Assert.Equal(new[] { "CollisionEnter:Ground" }, log.Log);
        Assert.Equal(new[] { "CollisionEnter:Crate" }, groundLog.Log);
        Assert.True(rb.IsSleeping);
        Assert.Same(ground, log.Last.Other);
        // The normal points toward the object that hears the event, so for a crate on the ground
        // it is up.
        Assert.True(log.Last.Normal.Y > 0.9f, $"normal toward the crate should point up, was {log.Last.Normal}");

        // Lifting a sleeping body by its transform must wake the check for contacts: two steps
        // later both sides hear one exit.
        crate.Transform.Position = new Vector3(0, 5, 0);
        Steps(2);
        Assert.Equal(new[] { "CollisionEnter:Ground", "CollisionExit:Ground" }, log.Log);
        Assert.Equal(new[] { "CollisionEnter:Crate", "CollisionExit:Crate" }, groundLog.Log);
    }

    [Fact]
    public void KinematicPedestrian_HitByADynamicVehicle_BothHearTheCollision()
    {
        var pedestrian = Box("Pedestrian", new Vector3(0, 1, 0), new Vector3(0.5f, 2, 0.5f));
        Body(pedestrian, kinematic: true);
        var pedestrianLog = Listen(pedestrian);
        var jeep = Box("Jeep", new Vector3(0, 1, -6), new Vector3(2, 1, 3));
        jeep.Tag = "Vehicle";
        var rb = Body(jeep, mass: 800, gravity: false);
        var jeepLog = Listen(jeep);
        rb.Velocity = new Vector3(0, 0, 10);
        // The gap between the boxes is 4.25 units, so at speed 10 they meet after about 22 of the
        // 40 steps. Only the first log entries are read, so later bounces do not matter.
        Steps(40);
        Assert.Equal("CollisionEnter:Jeep", pedestrianLog.Log[0]);
        Assert.Equal("Vehicle", pedestrianLog.Contacts[0].OtherTag);
        Assert.Equal("CollisionEnter:Pedestrian", jeepLog.Log[0]);
        Assert.Equal(new Vector3(0, 1, 0), pedestrian.Transform.Position); // kinematic: not pushed
        // The relative velocity is that of the other object as seen by the listener: a positive Z
        // approach must read so on the pedestrian's side.
        Assert.True(pedestrianLog.Contacts[0].RelativeVelocity.Z < -5, $"the jeep came at it along +Z: {pedestrianLog.Contacts[0].RelativeVelocity}");
    }

    [Fact]
    public void DisablingTheColliderComponent_EndsItsContactsForBothSides_AndEnablingStartsThemAgain()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = Listen(zone);
        var crate = Box("Crate", Vector3.Zero, Vector3.One);
        Body(crate, gravity: false);
        var crateLog = Listen(crate);
        Steps();
        // Only the collider component is switched off. The crate object stays active, so unlike a
        // deactivated object it still hears its own exit.
        crate.GetComponent<BoxCollider>()!.Enabled = false;
        Steps(2);
        crate.GetComponent<BoxCollider>()!.Enabled = true;
        Steps(2);
        string[] expected = ["TriggerEnter:Crate", "TriggerExit:Crate", "TriggerEnter:Crate"];
        Assert.Equal(expected, zoneLog.Log);
        // Both logs must show the same sequence, differing only in the name of the other side.
        Assert.Equal(expected.Select(e => e.Replace("Crate", "Zone")), crateLog.Log);
    }

    [Fact]
    public void ResizingATriggerAtRunTime_ReachesABodyAndEntersIt()
    {
        var zone = Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
        var zoneLog = Listen(zone);
        Body(Box("Crate", new Vector3(3, 0, 0), Vector3.One), gravity: false);
        Steps(2);
        Assert.Empty(zoneLog.Log);
        // Nothing moves here. The crate's near face is at X = 2.5, and growing the zone from 0.5
        // to 4 on that side is what has to find it.
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(8, 1, 1);
        Steps();
        Assert.Equal(new[] { "TriggerEnter:Crate" }, zoneLog.Log);
        zone.GetComponent<BoxCollider>()!.IsTrigger = false; // now a solid box: the trigger contact ends
        Steps();
        // Only the second entry is checked, as the now solid box may go on to report a collision
        // with the crate.
        Assert.Equal("TriggerExit:Crate", zoneLog.Log[1]);
    }

    [Fact]
    public void DisabledComponentsHearContacts_InactiveObjectsDoNot()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = Listen(zone);
        // Disabling the listener does not silence it: contact events reach disabled components,
        // and only an inactive object is deaf.
        zoneLog.Enabled = false;
        var walker = Box("Walker", new Vector3(10, 0, 0), Vector3.One);
        Body(walker, kinematic: true);
        var walkerLog = Listen(walker);
        walkerLog.Enabled = false;

        walker.Transform.Position = new Vector3(1.5f, 0, 0);
        Steps();
        Assert.Equal(new[] { "TriggerEnter:Walker" }, zoneLog.Log);
        Assert.Equal(new[] { "TriggerEnter:Zone" }, walkerLog.Log);

        // The walker is moved as well, but to a place still inside the zone's box, so its exit can
        // come only from the deactivation.
        zone.SetActive(false); // the zone hears nothing more; the walker's side of the pair ends
        walker.Transform.Position = new Vector3(0, 0, 0);
        Steps(3);
        Assert.Equal(new[] { "TriggerEnter:Walker" }, zoneLog.Log);
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerExit:Zone" }, walkerLog.Log);
    }

    [Fact]
    public void Deactivating_EndsContactsAtOnce_AndReactivatingInsideGivesAFreshEnter()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = Listen(zone);
        var walker = Box("Walker", Vector3.Zero, Vector3.One);
        Body(walker, kinematic: true);
        var walkerLog = Listen(walker);
        Steps();
        Assert.Equal(new[] { "TriggerEnter:Walker" }, zoneLog.Log);

        // The side that stays active hears the exit, the inactive one does not. That is why the
        // walker's log later holds two enters in a row with no exit between them.
        walker.SetActive(false);
        Steps(5);
        Assert.Equal(new[] { "TriggerEnter:Walker", "TriggerExit:Walker" }, zoneLog.Log);
        Assert.Equal(new[] { "TriggerEnter:Zone" }, walkerLog.Log); // inactive: no exit reaches it

        walker.SetActive(true);
        Steps(5);
        Assert.Equal(new[] { "TriggerEnter:Walker", "TriggerExit:Walker", "TriggerEnter:Walker" }, zoneLog.Log);
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerEnter:Zone" }, walkerLog.Log);

        // Off and on again within one frame still counts as leaving and coming back.
        walker.SetActive(false);
        walker.SetActive(true);
        Steps(2);
        Assert.Equal(new[] { "TriggerEnter:Walker", "TriggerExit:Walker", "TriggerEnter:Walker", "TriggerExit:Walker", "TriggerEnter:Walker" }, zoneLog.Log);
    }

    [Fact]
    public void Destroying_EndsContactsOnce_WithNothingLater()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = Listen(zone);
        var crate = Box("Crate", Vector3.Zero, Vector3.One);
        Body(crate, gravity: false);
        Steps();
        // The exit must arrive once and not again in the following steps. The touching count of 0
        // shows that the pair was also forgotten, not just silenced.
        EngineObject.Destroy(crate);
        Steps(10);
        Assert.Equal(new[] { "TriggerEnter:Crate", "TriggerExit:Crate" }, zoneLog.Log);
        Assert.Equal(0, PhysicsSystem.Ensure(Engine).World3D.Tracker.TouchingCount);
    }

    [Fact]
    public void DynamicBodyAsleepInsideATrigger_KeepsItsContact()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneLog = Listen(zone);
        // The crate drops 0.1 and rests between Y 0 and 1, fully inside the zone. Sleep ends its
        // movement, not its overlap, so no exit may follow.
        var crate = Box("Crate", new Vector3(0, 0.6f, 0), Vector3.One);
        var rb = Body(crate);
        Steps(300);
        Assert.True(rb.IsSleeping);
        Assert.Equal(new[] { "TriggerEnter:Crate" }, zoneLog.Log);
    }

    /// <summary>
    /// A guard standing still inside a trigger, long at rest: each way of parting ends the contact,
    /// however small the move, and a turn alone counts as much as a step.
    /// </summary>
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("guard stepped a hair past the edge", true)]
    [InlineData("guard turned off the edge", true)]
    [InlineData("zone shrunk", true)]
    [InlineData("zone slid away", true)]
    public void GuardStandingInsideATrigger_HearsTheExitWhenItIsOut(string change, bool exits)
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = Listen(zone);
        // A thin plank lying along Z just inside the zone's +X face; the turned one stands just
        // outside it, reaching in only while turned.
        bool turned = change == "guard turned off the edge";
        // The zone's face is at X = 2. The straight plank spans 1.85 to 1.95, just inside. The
        // turned one is centred at 2.3 but at 0.5 radians reaches about 0.76 to the side, so its
        // end comes in to about 1.54.
        var guard = Box("Guard", new Vector3(turned ? 2.3f : 1.9f, 0, 0), new Vector3(0.1f, 0.1f, 3f));
        if (turned) guard.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Body(guard, kinematic: true);
        // Two seconds without change, so the contact is old and at rest when the parting comes.
        Steps(100);
        Assert.Equal(new[] { "TriggerEnter:Guard" }, zoneLog.Log);

        switch (change)
        {
            // The near face moves to 2.01, a hundredth outside. A tolerance larger than that would
            // hide the exit.
            case "guard stepped a hair past the edge": guard.Transform.Position = new Vector3(2.06f, 0, 0); break;
            // Only the rotation changes: the half width drops from about 0.76 to 0.05, so the near
            // face ends at 2.25, outside the zone.
            case "guard turned off the edge": guard.Transform.Rotation = Quaternion.Identity; break;
            // Half of 3.6 puts the face at 1.8, short of the plank's 1.85. Sliding the zone by
            // -0.2 gives the same 1.8 with the size unchanged.
            case "zone shrunk": zone.GetComponent<BoxCollider>()!.Size = new Vector3(3.6f, 4, 4); break;
            case "zone slid away": zone.Transform.Position = new Vector3(-0.2f, 0, 0); break;
        }
        Steps(20);
        Assert.Equal(exits ? new[] { "TriggerEnter:Guard", "TriggerExit:Guard" } : new[] { "TriggerEnter:Guard" }, zoneLog.Log);
    }

    [Fact]
    public void TriggersDoNotPush_AndStaticVolumesIgnoreEachOther()
    {
        var a = Box("A", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var aLog = Listen(a);
        // A solid box in the same place as the trigger. Neither has a body, so the pair must stay
        // silent and A's log may name only the ball.
        Box("B", Vector3.Zero, new Vector3(2, 2, 2));
        var ball = Box("Ball", new Vector3(0, 3, 0), Vector3.One, trigger: true);
        Body(ball);
        // In 1.2 s of free fall the ball drops about 7 units, from 3 to around -4, so it has left
        // both boxes again.
        Steps(60);
        Assert.True(ball.Transform.Position.Y < -3, "a trigger body falls through a solid box");
        Assert.Equal(new[] { "TriggerEnter:Ball", "TriggerExit:Ball" }, aLog.Log);
    }

    [Fact]
    public void ContactNamesTheOtherObject_WithItsTagAndCollider()
    {
        var zone = Box("Level1", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        zone.Tag = "Level1";
        var jeep = new GameObject("Jeep") { Tag = "Player" };
        jeep.Transform.Position = new Vector3(10, 0, 0);
        Body(jeep, gravity: false);
        // The jeep itself has no collider; the hull below it does. The contact must therefore name
        // the jeep, which owns the body, and still give the hull's box as the collider.
        var hull = Box("Hull", new Vector3(10, 0, 0), Vector3.One, parent: jeep);
        var log = Listen(jeep);
        var zoneLog = Listen(zone);
        // 25 units a second are 0.5 a step, so 20 steps bring the jeep from X = 10 to the zone's
        // centre. It is still inside at the end, and the last event on both sides is the enter.
        jeep.GetComponent<Rigidbody>()!.Velocity = new Vector3(-25, 0, 0);
        Steps(20);
        Assert.Equal("TriggerEnter:Level1", log.Log[0]);
        Assert.Equal("Level1", zoneLog.Last.Other == jeep ? log.Last.OtherTag : "");
        Assert.Equal("Player", zoneLog.Last.OtherTag);
        Assert.Same(hull.GetComponent<BoxCollider>(), zoneLog.Last.OtherCollider);
        Assert.Same(jeep.GetComponent<Rigidbody>(), hull.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }
}

/// <summary>
/// Runs contact tracking through a scene change and through a long rest against a wall, two
/// situations where a stale or doubled contact could slip in.
/// </summary>
public sealed class SceneSwitchTests : PhysicsFixture
{
    [Fact]
    public void SceneLoad_RemovesTheOldScenesBodies_AndAPersistentTriggerKeepsWorking()
    {
        var keeper = Box("Keeper", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        // Keeps the zone across both loads, so one log covers the two scenes.
        EngineObject.DontDestroyOnLoad(keeper);
        var keeperLog = Listen(keeper);
        Engine.Scenes.Register("First", 0, _ => Body(Box("Old", Vector3.Zero, Vector3.One), gravity: false));
        Engine.Scenes.Register("Second", 1, _ => Body(Box("New", new Vector3(0, 5, 0), Vector3.One)));
        Engine.Scenes.LoadImmediately("First");
        Steps(2);
        Engine.Scenes.Load("Second");
        // The old body leaves with its scene, which the keeper hears as an exit. The new box has
        // 2.5 units to fall to the keeper's top, about 36 steps, and is still inside after 50.
        Steps(50); // New falls into the keeper
        Assert.Equal(new[] { "TriggerEnter:Old", "TriggerExit:Old", "TriggerEnter:New" }, keeperLog.Log);
        // The two are the keeper, counted although it has no Rigidbody, and the new box. A third
        // would mean the old scene's body was left in the simulation.
        Assert.Equal(2, PhysicsSystem.Ensure(Engine).World3D.BodyCount);
    }

    /// <summary>A figure walks into a wall, stands until its body sleeps, then turns round by its transform.</summary>
    [Fact]
    public void TurningInPlace_AfterFallingAsleep_AgainstAWall_NeitherLeavesNorTouchesAnew()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("Wall", new Vector3(0, 1, 2), new Vector3(8, 2, 0.6f));
        var figure = new GameObject("Figure");
        // The capsule's front is at Z = 1.6 and the wall's face at 1.7, so the figure starts clear
        // of the wall and has to be pushed into it.
        figure.Transform.Position = new Vector3(0, 0.8f, 1.2f);
        var rb = Body(figure);
        // Without this the push against the wall could tip the capsule over and change what it
        // touches.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = figure.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.6f;
        var log = Listen(figure);
        for (int i = 0; i < 30; i++) { rb.AddForce(new Vector3(0, 0, 5)); Steps(); }
        Steps(500);
        // Sorted before comparing, because which of the two contacts comes first is not part of
        // the rule being tested.
        Assert.Equal(new[] { "CollisionEnter:Floor", "CollisionEnter:Wall" }, log.Log.Order());
        log.Log.Clear();
        // 120 turns of 1.5 degrees make half a circle. An upright capsule has the same outline at
        // any yaw, so writing the rotation of the resting body must leave the log empty.
        for (int i = 0; i < 120; i++)
        {
            var e = figure.Transform.LocalEulerAngles;
            figure.Transform.LocalEulerAngles = new Vector3(e.X, e.Y + 1.5f, e.Z);
            Steps();
        }
        Assert.Empty(log.Log);
    }
}
