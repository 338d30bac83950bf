/*
 * Checks the scripted scenes around the jeep drive by running whole missions and watching which
 * objects are active. Each test builds its own MissionRun and disposes it at the end, so no state
 * passes between tests. After playButton() the tests step the simulation, mostly through
 * run.Until, which waits for a condition within a limit in seconds; the order of those waits is
 * itself the check that the scene's steps happen in sequence. Shown comes from MissionRun through
 * the static using, while InTheLockup and Within serve only the test of the escort's walk.
 */
using Gatehouse.Game.Actors;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.Vehicles;
using static Gatehouse.App.Tests.MissionRun;

namespace Gatehouse.App.Tests;

/// <summary>Levels 4 and 9: the escort boards the jeep at the base, the drive to the second jail, and its ending.</summary>
public sealed class Level4Tests
{
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(8, false)]
    public void TheSubmarineShows_OnlyWhereALevelsSetUpShowsIt(int level, bool shown)
    {
        using var run = new MissionRun(level);
        // Read straight after loading, before playButton(), so this covers the set-up alone and
        // not what a cut scene changes later.
        Assert.Equal(shown, run.Manager.samarin!.ActiveInHierarchy);
        Assert.False(Shown("MooredSubmarineHull"));
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(9, 2)]
    public void Boarding_SeatsTheSoldierThenThePrisoner_AndHandsOverTheJeepWhereItStood(int level, int mode)
    {
        using var run = new MissionRun(level, mode);
        var gm = run.Manager;
        var jeep = gm.jeep!;
        // The door's Animator doubles as a signal: it stays disabled until the door is to open, so
        // Enabled marks the moment the opening starts.
        var door = jeep.Transform.Find("Body/RR_Door")!.GetComponent<Animator>()!;
        var soldier = run.Find("EscortSoldier");
        var prisoner = run.Find("EscortedPrisoner");
        // Taken before play begins, as the reference for the check after the hand-over that
        // boarding left the jeep in place.
        var stood = jeep.Transform.Position;
        // The boat is hidden until a set-up shows it: level 9 has it at its berth, level 4 does not.
        Assert.Equal(level == 9, gm.samarin!.ActiveInHierarchy);

        gm.playButton();
        run.Run(1);
        Assert.False(gm.mainCamera!.GetComponent<Camera>()!.Enabled);
        Assert.False(gm.drivingControls!.ActiveSelf);
        Assert.True(Shown("BaseCamera1"));
        // The index into gm.level is not the level number less one here: level 4 turns on entry 6
        // and level 9 entry 7, and in each case the other must stay off.
        Assert.Equal(level == 4, gm.level[6].ActiveSelf);
        Assert.Equal(level == 9, gm.level[7].ActiveSelf);

        run.Until(() => Shown("BaseCamera2"), 15, "the cut to the jeep");
        Assert.False(Shown("BaseCamera1"));
        float walk = run.Until(() => !soldier.ActiveSelf, 15, "the soldier reaching his seat");
        Assert.True(Shown("SoldierAboard"));
        Assert.False(door.Enabled);
        Assert.False(gm.timeCheck);

        run.Until(() => door.Enabled, 1, "the rear door opening");
        run.Until(() => !prisoner.ActiveSelf, 1.5f, "the prisoner climbing in");
        // He boarded after the door opened and before the jeep went to the player.
        Assert.False(gm.timeCheck);
        Assert.True(Shown("PrisonerAboard"));

        run.Until(() => gm.timeCheck, 1.5f, "the hand-over");
        Assert.True(gm.mainCamera.GetComponent<Camera>()!.Enabled);
        Assert.True(gm.drivingControls.ActiveSelf);
        Assert.False(Shown("BaseScene"));
        Assert.False(gm.samarin.ActiveSelf);
        // The hand-over takes the boat away; in level 9 its look-alike keeps the berth.
        Assert.Equal(level == 9, Shown("MooredSubmarineHull"));
        // Height is zeroed on both sides, so only sideways movement counts against the 0.3 limit.
        Assert.True(Vector3.Distance(stood with { Y = 0 }, jeep.Transform.Position with { Y = 0 }) < 0.3f, $"the jeep moved from {stood} to {jeep.Transform.Position}");
        // Compared after rounding to one decimal: a heading of 90.04 passes, 90.06 fails.
        Assert.Equal(90f, jeep.Transform.EulerAngles.Y, 1);
        Assert.True(Shown("SoldierAboard") && Shown("PrisonerAboard"), "both ride along");
        // The door shuts again as the player drives off.
        run.Run(4);
        Assert.Equal("Closed", door.CurrentStateName);
        Assert.Empty(run.Errors());
    }

    /// <summary>
    /// The escort walks out of the lockup to the jeep under the first cut-scene camera: nothing solid
    /// may stand on their way or between that camera and them (the base's other dressing included).
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(9, 2)]
    public void TheEscortWalksFromTheLockup_InTheClear_AndInTheFirstCamerasView(int level, int mode)
    {
        using var run = new MissionRun(level, mode);
        var walkers = new[] { run.Find("EscortSoldier"), run.Find("EscortedPrisoner") };
        var camera = run.Find("BaseCamera1");
        run.Manager.playButton();
        int frames = 0;
        // Findings are gathered over the whole walk and asserted after it, so a failure names the
        // obstacles met along the way and not just the first.
        var hidden = new HashSet<string>();
        var blocked = new HashSet<string>();
        // The camera is tested before any frame runs, so it must be on as soon as playButton()
        // returns; otherwise the loop ends with frames at 0. The second condition caps the walk at
        // 15 simulated seconds.
        while (Shown("BaseCamera1") && frames++ < 15 / run.Dt)
        {
            run.Frames(1);
            foreach (var w in walkers)
            {
                // Skips a walker who is hidden or still indoors: at Z = -16 he is passed over, at
                // Z = -15 he is checked.
                if (!w.ActiveInHierarchy || InTheLockup(w.Transform.Position)) continue;
                var chest = w.Transform.Position + new Vector3(0, 1.2f, 0);
                var eye = camera.Transform.Position;
                // The ray ends at the chest, so things behind the walker do not count, and a hit
                // on his own colliders is let through by Within.
                if (Physics.Raycast(eye, chest - eye, out var hit, Vector3.Distance(eye, chest), Layers.AllLayers, QueryTriggerInteraction.Ignore)
                    && !Within(hit.Transform!, w.Transform))
                    hidden.Add($"{w.Name} behind {hit.GameObject!.Name} at {hit.Point}");
                // Around his knees, a step either side: a box he would walk through.
                var knee = w.Transform.Position + new Vector3(0, 0.5f, 0);
                // The four directions are world axes, whichever way he faces, and each ray reaches
                // 0.45 from the knee point.
                foreach (var side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                    if (Physics.Raycast(knee, side, out var near, 0.45f, Layers.AllLayers, QueryTriggerInteraction.Ignore)
                        && !Within(near.Transform!, w.Transform))
                        blocked.Add($"{w.Name} at {w.Transform.Position} into {near.GameObject!.Name}");
            }
        }
        // Without this, a camera that never came on would leave both sets empty and the test would
        // pass having looked at nothing.
        Assert.True(frames > 1, "the first camera never showed");
        Assert.Empty(hidden);
        Assert.Empty(blocked);
    }

    // The escort starts inside the lockup, whose walls stand round them until they are a step out of its door.
    private static bool InTheLockup(Vector3 p) => p.Z < -15.6f;

    private static bool Within(Transform t, Transform root)
    {
        // Starts at t itself and climbs to the top of the hierarchy, so the root and everything
        // beneath it count as within.
        for (var at = t; at is not null; at = at.Parent) if (at == root) return true;
        return false;
    }

    [Fact]
    public void Level4_TheDriveToTheSecondJail_EndsWithThePrisonerWalkingIntoTheJail()
    {
        using var run = new MissionRun(4, 1);
        var gm = run.Manager;
        var jeep = gm.jeep!;
        var guide = jeep.GetComponent<WayPointSystem>()!;
        run.PlayToHandOver(30);
        Assert.Same(guide.CarWaypointGroup[2], guide.ActiveWayPointGroup);

        // Drive until the arrival fill hands over to the ending.
        var ending = run.Find("Level4_End");
        var driver = new Gatehouse.Autoplay.RouteDriver();
        var car = jeep.GetComponent<CarController>()!;
        car.ReadPlayerInput = false;
        // The condition also does the driving: each time it is polled it sets fresh steering and
        // throttle, until the ending becomes active.
        float drive = run.Until(() =>
        {
            if (ending.ActiveSelf) return true;
            var (steer, throttle) = driver.Decide(car);
            car.SteerInput = steer;
            car.ThrottleInput = throttle;
            return false;
        }, 120, "the arrival at the second jail");
        // The bound is 108 s, tighter than the 120 s wait above: a drive of 110 s arrives but
        // still fails here.
        Assert.True(drive < 0.6f * 180, $"the drive took {drive:0.0} s");
        // currpoint is a zero-based index, so after 5 collected points it must be 4.
        Assert.Equal(guide.Collected - 1, guide.currpoint);
        Assert.False(jeep.ActiveSelf);
        Assert.False(gm.timeCheck);
        Assert.False(gm.drivingControls!.ActiveSelf);
        Assert.False(gm.mainCamera!.GetComponent<Camera>()!.Enabled);
        Assert.True(Shown("EndCamera"));

        var walker = run.Find("EndPrisoner");
        var endDoor = run.Find("EndJeep").Transform.Find("Body/RR_Door")!.GetComponent<Animator>()!;
        // The walker is hidden by shrinking him to almost nothing, not by deactivating him, so his
        // scale and not ActiveSelf tells whether he can be seen.
        Assert.True(walker.Transform.LossyScale.X < 0.01f, "the prisoner who walks in waits out of sight");
        Assert.True(Shown("EndPrisonerSeated"));
        run.Until(() => endDoor.Enabled, 5, "the soldier opening the rear door");
        run.Until(() => walker.Transform.LossyScale.X > 0.99f, 2, "the prisoner getting out");
        var getsOut = run.Find("PrisonerGetsOut").Transform.Position;
        Assert.True(Vector3.Distance(getsOut, walker.Transform.Position) < 0.1f, "he stands by the rear door");
        run.Frames(3);
        Assert.False(Shown("EndPrisonerSeated"));
        Assert.True(Shown("JailGuards"));

        run.Until(() => Shown("prisonCamera"), 8, "the cut to the walk");
        Assert.False(Shown("EndCamera"));
        var follow = run.Find("prisonCamera").GetComponent<FollowOffset>()!;
        // An exact comparison: the offset has to land on 5, not merely come close, or the wait
        // runs out.
        run.Until(() => follow.Offset.Y == 5f, 15, "the camera pulled up at the gate");
        Assert.Equal(-10f, follow.Offset.X);
        Assert.Equal(-5.5f, follow.Offset.Z);

        run.Until(() => Shown("SuccessPanel"), 20, "the prisoner reaching the jail door");
        Assert.False(walker.ActiveSelf);
        Assert.True(Shown("JailDoorShut"));
        // Success stops game time, so this comes after the last wait on the scene.
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.Empty(run.Errors());
    }
}
