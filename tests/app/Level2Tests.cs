/*
 * Plays the prison boarding and the drive after it through MissionRun, which steps the game and
 * reports its state. The boarding test follows the cut scene in strict order: walk, stop, camera
 * change, door, seat, hand-over. Each wait starts where the last one ended, so the checks between
 * them show what must not have happened yet. The drive test skips to the hand-over and takes the
 * jeep along its waypoints to the end of the level.
 */
using Gatehouse.Autoplay;
using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.Vehicles;
using static Gatehouse.App.Tests.MissionRun;

namespace Gatehouse.App.Tests;

/// <summary>Levels 2 and 7: the prisoner boards at the central prison, then the drive through town.</summary>
public sealed class Level2Tests
{
    [Theory]
    [InlineData(2, 1)]
    [InlineData(7, 2)]
    public void Boarding_WalksStopsCutsSeatsAndHandsTheJeepOver(int level, int mode)
    {
        using var run = new MissionRun(level, mode);
        var gm = run.Manager;
        var jeep = gm.jeep!;
        var walker = run.Find("BoardingPrisoner");
        // Takes the first Animator under the jeep, inactive ones included; the name check makes
        // sure it is the door's.
        var door = run.Find("BoardingJeep").GetComponentInChildren<Animator>(true)!;
        Assert.Equal("RR_Door", door.Name);
        Assert.Same(walker, gm.prisoner);

        gm.playButton();
        run.Run(1);
        // The cut scene runs: no controls, no countdown, the wide camera on the walker.
        Assert.False(gm.mainCamera!.GetComponent<Camera>()!.Enabled);
        Assert.False(gm.drivingControls!.ActiveSelf);
        Assert.False(gm.timeCheck);
        Assert.True(Shown("PrisonCamera1"));
        Assert.False(Shown("PrisonCamera2"));
        Assert.True(Shown("PrisonGateShut"));
        var start = walker.Transform.Position;

        // Until gives back the seconds waited, so the walk itself can be held to a range. The
        // "wait" line in the log marks the stop.
        float walk = run.Until(() => run.Lines("wait") > 0, 30, "the prisoner's stop");
        Assert.InRange(walk, 6f, 20f);
        Assert.True(Vector3.Distance(start, walker.Transform.Position) > 10, "he walked from the jail");
        Assert.Equal("Idle1", walker.GetComponent<Animator>()!.CurrentStateName);
        run.Frames(2);
        Assert.True(Shown("PrisonCamera2"));
        Assert.False(Shown("PrisonCamera1"));
        // The camera has already changed but the door has not started, which fixes the order of
        // the two.
        Assert.NotEqual("RR-Animation 0", door.CurrentStateName);

        run.Until(() => door.CurrentStateName == "RR-Animation 0", 3, "the door opening");
        // It swings out to the right, pivoting on its front edge.
        Assert.Equal(280f, door.Transform.LocalEulerAngles.Y, 1);
        // He must still be visible, and control still withheld, once the door has begun to open.
        Assert.True(walker.ActiveSelf);
        Assert.False(gm.timeCheck);
        run.Until(() => !walker.ActiveSelf, 2, "the prisoner taking his seat");
        Assert.True(Shown("PrisonerSeated"));
        var seat = run.Find("BoardingJeep").Transform.Find("Body/prisonPosition")!.Position;
        // The walker is already inactive, but his transform still tells where he was put before
        // PrisonerSeated took his place on view.
        Assert.True(Vector3.Distance(seat, walker.Transform.Position) < 0.01f, "he was put on the rear seat");

        run.Until(() => gm.timeCheck, 2, "the hand-over");
        Assert.True(gm.mainCamera.GetComponent<Camera>()!.Enabled);
        Assert.True(gm.drivingControls.ActiveSelf);
        Assert.False(Shown("PrisonScene"));
        Assert.False(Shown("PrisonGateShut"));
        Assert.True(Shown("PrisonerAboard"));
        // The player's jeep stands where the boarding jeep stood, facing the same way.
        var stood = run.Find("BoardingJeep").Transform;
        // Only X and Z are compared, each within half a metre; height is left out.
        Assert.True(MathF.Abs(jeep.Transform.Position.X - stood.Position.X) < 0.5f && MathF.Abs(jeep.Transform.Position.Z - stood.Position.Z) < 0.5f, $"jeep at {jeep.Transform.Position}, boarding jeep at {stood.Position}");
        Assert.Equal(stood.EulerAngles.Y, jeep.Transform.EulerAngles.Y, 1);

        // Level 7 shows the other prison and its uniform, on the walker and on both seated copies.
        Assert.Equal(level == 7, gm.Level1_Prison[1].ActiveSelf);
        Assert.Equal(level != 7, gm.Level1_Prison[0].ActiveSelf);
        // Same compares references, so all three figures must share one look object, not equal
        // copies.
        var look = level == 7 ? gm.Prison_Avatar[1] : FigureLooks.Prisoner;
        Assert.Same(look, walker.GetComponent<Animator>()!.Avatar);
        Assert.Same(look, run.Find("PrisonerAboard").GetComponent<Animator>()!.Avatar);
        Assert.Same(look, run.Find("PrisonerSeated").GetComponent<Animator>()!.Avatar);

        run.Run(2);
        Assert.Empty(run.Errors());
        // Checked after two more seconds, so a stop that fired again after the hand-over would
        // show.
        Assert.Equal(1, run.Lines("wait"));
    }

    [Fact]
    public void Level2_AfterTheBoarding_TheRouteOutOfThePrisonAndThroughTownEndsInTheDropOffZone()
    {
        using var run = new MissionRun(2, 1);
        var gm = run.Manager;
        var car = gm.jeep!.GetComponent<CarController>()!;
        var guide = gm.jeep.GetComponent<WayPointSystem>()!;
        // The waypoint checks below read the state at the hand-over, so this has to come first.
        run.PlayToHandOver(40);
        Assert.Equal(6, guide.Collected);
        // Level 2 must follow the group at index 1, with its six points.
        Assert.Same(guide.CarWaypointGroup[1], guide.ActiveWayPointGroup);

        float drive = run.DriveToTheEnd(car, 150);
        // The drive can also end in failure, so reaching the end is not enough by itself.
        Assert.True(Shown("SuccessPanel"), "the drive ended in the fail panel");
        // The current point is an index from zero: with six points, the last is 5.
        Assert.Equal(guide.Collected - 1, guide.currpoint);
        // Driven with care it leaves well over a quarter of the level's 180 s.
        Assert.True(drive < 0.6f * 180, $"the drive took {drive:0.0} s");
        Assert.Empty(run.Errors());
    }
}
