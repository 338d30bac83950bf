/*
 * Checks the scripts that move prisoners through cut scenes and hand control to the player, on
 * levels 2, 4, 5 and 8. Each test starts its level, wires the script's scene references by hand,
 * runs a frame, and then sends contacts with Enter. Scripts tell volumes apart by tag or by object
 * name, so many cases are near misses that must do nothing. Timed steps are bracketed by running
 * the clock to just before and just after the moment they are due.
 */
using Gatehouse.Game.Actors;
using Gatehouse.Game.Scripting;
using Gatehouse.Game.Tests.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Tests.Scripting;

public sealed class PrisonScriptingTests : IDisposable
{
    private readonly MissionFixture _f = new();
    public void Dispose() => _f.Dispose();

    private static void Enter(GameObject target, GameObject other) => MissionFixture.Touch(target, other);
    private static GameObject Off(string name) => MissionFixture.Inactive(name);

    [Theory]
    [InlineData("Prison1", true)]
    [InlineData("prison1", false)]
    [InlineData("soldier", false)]
    [InlineData("Untagged", false)]
    public void WalkingPrisoner_IsStraightenedByEveryVolume_AndHaltsOnlyAtHisStop(string tag, bool halts)
    {
        _f.StartLevel(2);
        // The mover gets an idle state other than the "Idle1" pose, so the final assertion can
        // tell which of the two won.
        var p = CutSceneStage.Walker(MissionFigures.Prisoner("prisoner"), idle: "Idle");
        p.AddComponent<prisonController>();
        _f.Frame(20);
        // Tilted on all three axes, so a script that reset only the heading would be caught.
        p.Transform.EulerAngles = new Vector3(15, 200, -8);
        Enter(p, new GameObject("volume") { Tag = tag });
        Assert.Equal(Vector3.Zero, CutSceneStage.Round(p.Transform.EulerAngles));
        var mover = p.GetComponent<PathMover>()!;
        Assert.Equal(halts, mover.IsPaused);
        Assert.Equal(halts ? 1 : 0, _f.Lines("wait"));
        // The chosen wait pose survives the pause; the mover's own idle state does not replace it.
        Assert.Equal(halts ? "Idle1" : "Walk", p.GetComponent<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void Boarding_SeatsThePrisoner_OpensTheDoor_AndHandsTheJeepOverASecondLater()
    {
        _f.StartLevel(2);
        _f.Manager.playButton();
        var jeep = _f.AddJeepController();
        jeep.prisons = new GameObject("prisonGroup");
        // The scene's animation events of the stop pose: seat him, then open the door.
        var controller = FigureAnimations.Humanoid();
        controller.Find("Idle1")!.OnEvent(0.2f, "SittingAnimation").OnEvent(0.5f, "EndProcess");
        var p = CutSceneStage.Walker(MissionFigures.Prisoner("prisoner", controller: controller));
        var pc = p.AddComponent<prisonController>();
        pc.RR_Door = FigureBuilder.Door("RR_Door", new Vector3(1, 1.2f, 0.1f), Colors.White, openState: "RR-Animation 0");
        var seat = new GameObject("rearSeat").Transform;
        seat.Position = new Vector3(4, 0.8f, 2);
        seat.EulerAngles = new Vector3(0, 90, 0);
        // A scale other than one shows that he takes on the seat's scale too, not just its place
        // and heading.
        seat.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        pc.prisonPosition = seat;
        _f.Frame(10);

        Enter(p, new GameObject("stop") { Tag = "Prison1" });
        // Reaching the stop only halts him; the seating waits for the animation event.
        Assert.NotEqual(seat.Position, p.Transform.Position);
        _f.Run(0.65f); // Idle1 is 3 s long: the seat event is at 0.6 s
        Assert.Equal(seat.Position, p.Transform.Position);
        Assert.Equal(seat.LocalScale, p.Transform.LocalScale);
        Assert.Equal(90f, p.Transform.EulerAngles.Y, 2);
        // The door must not open along with the seating, as its event comes later in the pose.
        Assert.NotEqual("RR-Animation 0", pc.RR_Door.GetComponent<Animator>()!.CurrentStateName);

        _f.Run(0.9f); // the door event at 1.5 s
        Assert.Equal("RR-Animation 0", pc.RR_Door.GetComponent<Animator>()!.CurrentStateName);
        Assert.False(_f.Manager.timeCheck);
        // The door event at 1.5 s plus one second puts the handover at 2.5 s. The clock now
        // reaches 2.45 s, and the 0.15 s after that takes it to 2.6 s.
        _f.Run(0.9f);
        Assert.False(_f.Manager.timeCheck);
        _f.Run(0.15f);
        Assert.True(_f.Manager.timeCheck);
        Assert.False(jeep.prisons.ActiveSelf);
        Assert.True(_f.Manager.mainCamera!.GetComponent<Camera>()!.Enabled);
        Assert.True(_f.Manager.drivingControls!.ActiveSelf);
    }

    [Fact]
    public void BoardingPrisoner_SitsAtTheSeatVolume_AndTheSetsSwitchTwoSecondsAfterHisEndPoint_EvenWhenHeHasGone()
    {
        _f.StartLevel(2);
        var p = new GameObject("prisoner").AddComponent<Prison1>();
        p.set1 = new GameObject("set1");
        p.set2 = Off("set2");
        p.prisonSit = Off("prisonSit");
        _f.Frame();
        // The space before the 1 makes this a different tag, so he must stay where he is.
        Enter(p.GameObject, new GameObject("seat") { Tag = "prisontrigger 1" });
        Assert.True(p.GameObject.ActiveSelf);

        // Called before he is seated on purpose: seating switches his object off, and the pending
        // set switch has to outlive that.
        p.endPoint();
        Enter(p.GameObject, new GameObject("seat") { Tag = "prisontrigger1" });
        Assert.True(p.prisonSit.ActiveSelf);
        Assert.False(p.GameObject.ActiveSelf);
        // 1.9 s is short of the two seconds and the next 0.15 s passes them.
        _f.Run(1.9f);
        Assert.True(p.set1.ActiveSelf);
        Assert.False(p.set2.ActiveSelf);
        _f.Run(0.15f);
        Assert.False(p.set1.ActiveSelf);
        Assert.True(p.set2.ActiveSelf);
    }

    /// <summary>
    /// Seated shows dummy, Standing shows dummy1 and starts the door, and both hide the prisoner
    /// himself; Nothing leaves the scene as it was.
    /// </summary>
    public enum Outcome { Nothing, Seated, Standing }

    /// <summary>
    /// Prisoners 1 and 2 know both their points by object name. Prisoner 3 knows his seat by tag
    /// but his stand point by name, so "cellBench" with the right tag seats him while an untagged
    /// "PrisonSitPoint2" does not. The remaining Nothing rows use a wrong case, another prisoner's
    /// point, or a tag where a name is needed.
    /// </summary>
    [Theory]
    [InlineData(1, "PrisonSitPoint", "Untagged", Outcome.Seated)]
    [InlineData(1, "PrisonStandPoint", "Untagged", Outcome.Standing)]
    [InlineData(1, "prisonSitPoint", "PrisonSitPoint", Outcome.Nothing)]
    [InlineData(2, "PrisonSitPoint1", "Untagged", Outcome.Seated)]
    [InlineData(2, "PrisonStandPoint1", "Untagged", Outcome.Standing)]
    [InlineData(2, "PrisonSitPoint", "Untagged", Outcome.Nothing)]
    [InlineData(3, "cellBench", "PrisonSitPoint2", Outcome.Seated)]
    [InlineData(3, "PrisonSitPoint2", "Untagged", Outcome.Nothing)]
    [InlineData(3, "PrisonStandPoint2", "Untagged", Outcome.Standing)]
    [InlineData(3, "cellWall", "PrisonStandPoint2", Outcome.Nothing)]
    public void CellPrisoners_AreSwappedForTheirDummy_AtTheirOwnPointOnly(int which, string name, string tag, Outcome expected)
    {
        _f.StartLevel(5);
        var go = new GameObject("prisoner" + which);
        var (dummy, dummy1, door) = (Off("dummy"), Off("dummy1"), FigureBuilder.Door("cellDoor", Vector3.One, Colors.White));
        // The three scripts are separate types that merely have fields of the same names, so each
        // case adds and fills its own.
        switch (which)
        {
            case 1: { var c = go.AddComponent<Prison1MS5>(); (c.dummy, c.dummy1, c.Door) = (dummy, dummy1, door); break; }
            case 2: { var c = go.AddComponent<Prison2MS5>(); (c.dummy, c.dummy1, c.Door) = (dummy, dummy1, door); break; }
            default: { var c = go.AddComponent<Prison3MS5>(); (c.dummy, c.dummy1, c.Door) = (dummy, dummy1, door); break; }
        }
        _f.Frame();
        Enter(go, new GameObject(name) { Tag = tag });
        Assert.Equal(expected == Outcome.Nothing, go.ActiveSelf);
        Assert.Equal(expected == Outcome.Seated, dummy.ActiveSelf);
        Assert.Equal(expected == Outcome.Standing, dummy1.ActiveSelf);
        // An enabled Animator stands for an opening door, since the door is expected to stay
        // disabled otherwise.
        Assert.Equal(expected == Outcome.Standing, door.GetComponent<Animator>()!.Enabled);
        // Only the second prisoner's stand point wins the level.
        Assert.Equal(which == 2 && expected == Outcome.Standing, _f.Manager.successPannel!.ActiveSelf);
        Assert.Equal(which == 3 && expected == Outcome.Seated ? 1 : 0, _f.Lines("hello"));
    }

    [Fact]
    public void CellPrisoner_ReactsToTheFirstPointOnly()
    {
        _f.StartLevel(5);
        var c = new GameObject("prisoner").AddComponent<Prison1MS5>();
        (c.dummy, c.dummy1, c.Door) = (Off("dummy"), Off("dummy1"), FigureBuilder.Door("cellDoor", Vector3.One, Colors.White));
        _f.Frame();
        Enter(c.GameObject, new GameObject("PrisonSitPoint"));
        // Comes after the first point has already hidden him, and must neither show the standing
        // dummy nor start the door.
        Enter(c.GameObject, new GameObject("PrisonStandPoint"));
        Assert.True(c.dummy.ActiveSelf);
        Assert.False(c.dummy1.ActiveSelf);
        Assert.False(c.Door.GetComponent<Animator>()!.Enabled);
    }

    /// <summary>
    /// The four names differ by little more than a trailing 1, yet each gives another result:
    /// PrisonTrigger wins, SoldierTrigger opens the jail, SoldierTrigger1 only shows the prisoner,
    /// and PrisonTrigger1 does nothing. Matching by prefix would mix them up.
    /// </summary>
    [Theory]
    [InlineData("PrisonTrigger", true, false, true)]
    [InlineData("SoldierTrigger1", true, false, false)]
    [InlineData("SoldierTrigger", true, true, false)]
    [InlineData("PrisonTrigger1", false, false, false)]
    public void JailWalker_ShowsThePrisoner_AndWinsOnlyAtThePrisonTrigger(string name, bool shows, bool opensJail, bool wins)
    {
        _f.StartLevel(4);
        var e = new GameObject("walker").AddComponent<PrisonEndPoint>();
        e.prison = Off("prison");
        e.jailDoor = FigureBuilder.Door("jailDoor", Vector3.One, Colors.White);
        _f.Frame();
        Enter(e.GameObject, new GameObject(name));
        Assert.Equal(shows, e.prison.ActiveSelf);
        Assert.Equal(!shows, e.GameObject.ActiveSelf);
        Assert.Equal(opensJail, e.jailDoor.GetComponent<Animator>()!.Enabled);
        Assert.Equal(wins, _f.Manager.successPannel!.ActiveSelf);
        // Winning freezes the game clock, while the other volumes leave it running.
        Assert.Equal(wins ? 0f : 1f, _f.Engine.Time.TimeScale);
    }

    [Fact]
    public void SecondJail_SwitchesSets_AndPullsThePrisonCameraUpAndAside_KeepingItsDepth()
    {
        _f.StartLevel(4);
        var walker = new GameObject("walker");
        walker.Transform.Position = new Vector3(10, 0, 20);
        var s = new GameObject("jail").AddComponent<PrisonLevel4>();
        s.set1 = new GameObject("set1");
        s.set2 = Off("set2");
        s.prisonCamera = new GameObject("prisonCamera");
        var follow = s.prisonCamera.AddComponent<FollowOffset>();
        follow.Target = walker.Transform;
        follow.Offset = new Vector3(2, 3, -7);
        _f.Frame();

        Enter(s.GameObject, new GameObject("v") { Tag = "PrisonLevel4" });
        Assert.False(s.set1.ActiveSelf);
        Assert.True(s.set2.ActiveSelf);
        // The first volume switches the sets only; the camera waits for its own volume.
        Assert.Equal(new Vector3(2, 3, -7), follow.Offset);

        Enter(s.GameObject, new GameObject("v") { Tag = "cameraSetting" });
        // X goes from 2 to -10 and Y from 3 to 5, while the -7 in Z is kept.
        Assert.Equal(new Vector3(-10, 5, -7), follow.Offset);
        _f.Frame();
        // The follower places itself during a frame, at target plus offset: (10, 0, 20) + (-10, 5,
        // -7) = (0, 5, 13).
        Assert.Equal(new Vector3(0, 5, 13), s.prisonCamera.Transform.Position);
    }

    /// <summary>
    /// Prepares level 8 up to the point where the prisoner's cut scene is on and the player has no
    /// plane yet. The references hold their cut-scene state, with the prisoner's object off and the
    /// rest on, so each later change can be put down to a contact.
    /// </summary>
    private MS8_Prision PlanePrisoner()
    {
        _f.StartLevel(8);
        _f.Manager.playButton();
        var m = new GameObject("MS8_Prision").AddComponent<MS8_Prision>();
        m.prisonCamera = new GameObject("prisonCamera");
        m.prisonCamera.AddComponent<FollowOffset>().Offset = new Vector3(4, 6, -9);
        m.prison = Off("prison");
        m.set1 = new GameObject("set1");
        m.helicopter = new GameObject("cutSceneHelicopter");
        m.dummies = new GameObject("dummies");
        // Switched off after playButton, so that an active plane in a test can only come from the
        // contact.
        _f.Manager.plane!.SetActive(false);
        _f.Frame();
        return m;
    }

    [Fact]
    public void PlanePrisoner_OnCameraSetting_ChangesOnlyTheCameraHeight()
    {
        var m = PlanePrisoner();
        Enter(m.GameObject, new GameObject("v") { Tag = "cameraSetting" });
        // Only Y changes, from 6 to 1.5; X and Z differ from each other and from zero, so
        // overwriting either would show.
        Assert.Equal(new Vector3(4, 1.5f, -9), m.prisonCamera!.GetComponent<FollowOffset>()!.Offset);
        Assert.False(_f.Manager.plane!.ActiveSelf);
        Assert.True(m.set1!.ActiveSelf);
    }

    [Fact]
    public void PlanePrisoner_AtTheHelipad_GivesThePlayerThePlane_AndStartsTheCountdown()
    {
        var m = PlanePrisoner();
        var gm = _f.Manager;
        Assert.False(gm.gamePlayButtons!.ActiveSelf);
        float before = _f.Clock.RemainingTime;
        _f.Run(1);
        // The countdown must stand still during the cut scene, so a full second changes nothing.
        Assert.Equal(before, _f.Clock.RemainingTime);

        // This single contact does the whole handover: the cut-scene objects go off, the
        // prisoner's object and the plane with its camera and canvas come on, and timeCheck lets
        // the clock run.
        Enter(m.GameObject, new GameObject("helipad") { Tag = "MS8_Prison_1" });
        Assert.True(m.prison!.ActiveSelf);
        Assert.False(m.set1!.ActiveSelf);
        Assert.False(m.helicopter!.ActiveSelf);
        Assert.False(m.prisonCamera!.ActiveSelf);
        Assert.False(m.dummies!.ActiveSelf);
        Assert.True(gm.plane!.ActiveSelf);
        Assert.True(gm.HeliCamera!.ActiveSelf);
        Assert.True(gm.planCanvas!.ActiveSelf);
        Assert.True(gm.gamePlayButtons.ActiveSelf);
        Assert.True(gm.timeCheck);
        _f.Run(1);
        // Compared with the time taken before the contact, which shows that the same clock has now
        // started.
        Assert.True(_f.Clock.RemainingTime < before);
    }
}
