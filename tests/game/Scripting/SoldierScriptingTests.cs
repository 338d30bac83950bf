/*
 * Plays the scripted moments of soldiers and prisoners on a started mission and checks what they
 * switch, place and hand over, and when. Helpers such as Escort, TruckSoldier and BoardingPrisoner
 * start a level through the shared fixture, build the figure and fill its fields with marks, doors
 * and inactive figures; the test then calls an event method or touches a volume. Delays are
 * checked by running the clock to just before and just after the due time. Things expected to
 * change are often put in the opposite state first, so that the change must come from the script.
 */
using Gatehouse.Game.Actors;
using Gatehouse.Game.Scripting;
using Gatehouse.Game.Tests.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Tests.Scripting;

public sealed class SoldierScriptingTests : IDisposable
{
    private readonly MissionFixture _f = new();
    public void Dispose() => _f.Dispose();

    private static void Enter(GameObject target, GameObject other) => MissionFixture.Touch(target, other);
    private static GameObject Off(string name) => MissionFixture.Inactive(name);

    private static GameObject Door(string name) => FigureBuilder.Door(name, Vector3.One, Colors.White);

    /// <summary>
    /// Makes a placement target. The prisoners' marks are given a scale other than 1 so that the
    /// tests can tell whether the script copies scale as well as position and yaw.
    /// </summary>
    private static Transform Mark(string name, Vector3 at, float yaw, float scale = 1f)
    {
        var t = new GameObject(name).Transform;
        t.Position = at;
        t.EulerAngles = new Vector3(0, yaw, 0);
        t.LocalScale = new Vector3(scale, scale, scale);
        return t;
    }

    /// <summary>The escort with a prisoner for the harbour and one for the jeep, both still (animators off).</summary>
    private NewSoldier Escort(int level)
    {
        _f.StartLevel(level);
        _f.Manager.playButton();
        var s = MissionFigures.Soldier("soldier").AddComponent<NewSoldier>();
        s.RR_Door = Door("RR_Door");
        s.prison = MissionFigures.Prisoner("prison");
        // Switched off here so that an Enabled of true later on shows which of the two prisoners
        // the script woke.
        s.prison.GetComponent<Animator>()!.Enabled = false;
        s.prisonLevel4 = MissionFigures.Prisoner("prisonLevel4");
        s.prisonLevel4.GetComponent<Animator>()!.Enabled = false;
        s.soldiersit = Off("soldiersit");
        s.prisonPosition = Mark("dockSeat", new Vector3(-3, 0.5f, 8), 180, 0.8f);
        s.prisonPosLevel4 = Mark("rearSeat", new Vector3(5, 0.9f, 1), 90, 0.9f);
        s.jeepPosLevel4 = Mark("jeepStart", new Vector3(40, 0.5f, -12), 270);
        s.Level4 = new GameObject("Level4");
        return s;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(10)]
    public void StopAnim_OutsideTheEscortLevels_DoesNothingAtAll(int level)
    {
        var s = Escort(level);
        var cam = _f.AddJeepController().cam!;
        // A marker value: levels 4 and 9 set this distance to 11, so 20 must survive here.
        cam.ThirdPersonDistance = 20;
        var state = s.GetComponent<Animator>()!.CurrentStateName;
        int calls = _f.Engine.Scheduler.PendingCallCount;
        bool handedOver = _f.Manager.timeCheck; // levels 1 and 6 drive from the start
        s.stopAnim();
        Assert.Equal(calls, _f.Engine.Scheduler.PendingCallCount);
        Assert.Equal(20f, cam.ThirdPersonDistance);
        Assert.Equal(state, s.GetComponent<Animator>()!.CurrentStateName);
        Assert.False(s.prison!.GetComponent<Animator>()!.Enabled);
        Assert.False(s.prisonLevel4!.GetComponent<Animator>()!.Enabled);
        // The longest delay in the escort levels ends about a second after the call, so 1.2 s
        // would bring out a late move or handover.
        _f.Run(1.2f);
        Assert.NotEqual(s.prisonPosition!.Position, s.prison.Transform.Position);
        Assert.NotEqual(s.prisonPosLevel4!.Position, s.prisonLevel4.Transform.Position);
        Assert.Equal(handedOver, _f.Manager.timeCheck);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void StopAnim_AtTheHarbour_SeatsThePrisoner_AfterSevenTenths(int level)
    {
        var s = Escort(level);
        _f.Frame();
        s.stopAnim();
        Assert.Equal("Idle3", s.GetComponent<Animator>()!.CurrentStateName);
        // Levels 3 and 8 use the harbour prisoner; the one for the jeep must stay still.
        Assert.True(s.prison!.GetComponent<Animator>()!.Enabled);
        Assert.False(s.prisonLevel4!.GetComponent<Animator>()!.Enabled);
        // 0.65 s is before the seating and 0.75 s after it, which pins the delay near 0.7 s.
        _f.Run(0.65f);
        Assert.NotEqual(s.prisonPosition!.Position, s.prison.Transform.Position);
        _f.Run(0.1f);
        Assert.Equal(s.prisonPosition.Position, s.prison.Transform.Position);
        Assert.Equal(s.prisonPosition.LocalScale, s.prison.Transform.LocalScale);
        Assert.Equal(180f, s.prison.Transform.EulerAngles.Y, 2);
        Assert.False(_f.Manager.timeCheck); // the harbour run starts elsewhere
    }

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void StopAnim_AtTheJeep_SeatsThePrisoner_ThenHandsTheJeepOver_EvenAfterTheEscortHasGone(int level)
    {
        var s = Escort(level);
        var jeepCtl = _f.AddJeepController();
        var gm = _f.Manager;
        // The controls are switched off and the camera is seen to be off, so both being on at the
        // end shows that the handover did it.
        gm.drivingControls!.SetActive(false);
        Assert.False(gm.mainCamera!.GetComponent<Camera>()!.Enabled);
        s.stopAnim();
        Assert.Equal((11f, 3f), (jeepCtl.cam!.ThirdPersonDistance, jeepCtl.cam.ThirdPersonHeight));
        Assert.Equal("Idle3", s.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(s.prisonLevel4!.GetComponent<Animator>()!.Enabled);
        Assert.False(s.prison!.GetComponent<Animator>()!.Enabled);

        // The escort sits in at once; his calls still come.
        Enter(s.GameObject, new GameObject("seat") { Tag = "soldiertrigger1" });
        Assert.False(s.GameObject.ActiveSelf);
        Assert.True(s.soldiersit!.ActiveSelf);

        // The waits add up to 0.35, 0.45, 0.95 and 1.05 s after stopAnim: the prisoner is seated
        // between the first two, and the jeep comes on between the last two.
        _f.Run(0.35f);
        Assert.NotEqual(s.prisonPosLevel4!.Position, s.prisonLevel4.Transform.Position);
        _f.Run(0.1f);
        Assert.Equal(s.prisonPosLevel4.Position, s.prisonLevel4.Transform.Position);
        Assert.Equal(s.prisonPosLevel4.LocalScale, s.prisonLevel4.Transform.LocalScale);
        Assert.NotEqual(s.prisonPosition!.Position, s.prison.Transform.Position);
        // Seated 0.6 s before the jeep comes on.
        _f.Run(0.5f);
        Assert.False(gm.timeCheck);
        Assert.True(gm.samarin!.ActiveSelf);
        _f.Run(0.1f);
        Assert.False(gm.samarin!.ActiveSelf);
        Assert.Equal(s.jeepPosLevel4!.Position, gm.jeep!.Transform.Position);
        Assert.Equal(270f, gm.jeep.Transform.EulerAngles.Y, 2);
        Assert.False(s.Level4!.ActiveSelf);
        Assert.True(gm.jeep.ActiveSelf);
        Assert.True(gm.mainCamera.GetComponent<Camera>()!.Enabled);
        Assert.True(gm.timeCheck);
        Assert.True(gm.drivingControls.ActiveSelf);
    }

    [Fact]
    public void EscortDoorEvent_OpensTheRearDoor()
    {
        var s = Escort(4);
        // The door's animator starts out disabled, and the event opens the door by enabling it.
        Assert.False(s.RR_Door!.GetComponent<Animator>()!.Enabled);
        s.RRDoor();
        Assert.True(s.RR_Door.GetComponent<Animator>()!.Enabled);
    }

    private Soldier1MS5 TruckSoldier()
    {
        _f.StartLevel(5);
        _f.Manager.playButton();
        var s = new GameObject("soldier1").AddComponent<Soldier1MS5>();
        s.dummy = Off("dummy");
        s.Door = Door("Door");
        s.Door1 = Door("Door1");
        s.Truck = _f.Manager.truck;
        s.Truck!.SetActive(false);
        // The truck is turned to 30 degrees while its mark faces 90. The two differ so that the
        // test can see that the script takes the mark's position and leaves the yaw alone.
        s.Truck.Transform.EulerAngles = new Vector3(0, 30, 0);
        s.truckPosition = Mark("truckPosition", new Vector3(60, 0.7f, 15), 90).GameObject;
        s.set1 = new GameObject("depotSet");
        _f.Manager.drivingControls!.SetActive(false);
        _f.Frame();
        return s;
    }

    [Fact]
    public void TruckSoldier_SitsIn_ShutsTheDoors_AndTwoSecondsLaterPlacesTheTruckWithoutTurningIt()
    {
        var s = TruckSoldier();
        var gm = _f.Manager;
        // The touched object's name must match in full: "SoldierSitPoint1" begins with the right
        // name but does nothing here, though it is the mark of Soldier2MS5.
        Enter(s.GameObject, new GameObject("SoldierSitPoint1"));
        Assert.True(s.GameObject.ActiveSelf);

        Enter(s.GameObject, new GameObject("SoldierSitPoint"));
        Assert.False(s.GameObject.ActiveSelf);
        Assert.True(s.dummy!.ActiveSelf);
        Assert.True(s.Door!.GetComponent<Animator>()!.Enabled);
        Assert.True(s.Door1!.GetComponent<Animator>()!.Enabled);
        _f.Run(1.9f);
        Assert.False(s.Truck!.ActiveSelf);
        Assert.False(gm.timeCheck);
        _f.Run(0.15f);
        Assert.False(s.set1!.ActiveSelf);
        Assert.True(s.Truck.ActiveSelf);
        Assert.Equal(new Vector3(60, 0.7f, 15), s.Truck.Transform.Position);
        Assert.Equal(30f, s.Truck.Transform.EulerAngles.Y, 2);
        Assert.True(gm.mainCamera!.GetComponent<Camera>()!.Enabled);
        Assert.True(gm.drivingControls!.ActiveSelf);
        Assert.True(gm.timeCheck);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows name the component by this enum and the
    /// switch in the test adds it. The enum is public because a public test method takes it as a
    /// parameter.
    /// </summary>
    public enum Kind { Soldier2MS5, MS8Soldier1, MS8Soldier2, NewSoldier }

    /// <summary>
    /// Soldier2MS5 goes by the name of the object it touches and the other three by its tag. Rows
    /// that put the right text in the wrong place, such as the tag "SoldierSitPoint1" on an object
    /// named "point", must not swap.
    /// </summary>
    [Theory]
    [InlineData(Kind.Soldier2MS5, "SoldierSitPoint1", "Untagged", true)]
    [InlineData(Kind.Soldier2MS5, "SoldierSitPoint", "Untagged", false)]
    [InlineData(Kind.Soldier2MS5, "point", "SoldierSitPoint1", false)]
    [InlineData(Kind.MS8Soldier1, "post", "MS8_Soldier_1", true)]
    [InlineData(Kind.MS8Soldier1, "post", "MS8_Soldier_2", false)]
    [InlineData(Kind.MS8Soldier1, "MS8_Soldier_1", "Untagged", false)]
    [InlineData(Kind.MS8Soldier2, "post", "MS8_Soldier_2", true)]
    [InlineData(Kind.MS8Soldier2, "post", "MS8_Soldier_1", false)]
    [InlineData(Kind.NewSoldier, "seat", "soldiertrigger1", true)]
    [InlineData(Kind.NewSoldier, "seat", "soldiertrigger2", false)]
    public void WalkingSoldiers_AreSwappedForTheirPostedFigure_AtTheirMarkOnly(Kind kind, string name, string tag, bool swaps)
    {
        _f.StartLevel(8);
        var go = new GameObject("walker");
        var posted = Off("posted");
        switch (kind)
        {
            // The same posted object goes into whichever field the script uses, so the two asserts
            // below serve all four kinds.
            case Kind.Soldier2MS5: go.AddComponent<Soldier2MS5>().dummy = posted; break;
            case Kind.MS8Soldier1: go.AddComponent<MS8_Soldier1>().soldier = posted; break;
            case Kind.MS8Soldier2: go.AddComponent<MS8_Soldier2>().soldier = posted; break;
            case Kind.NewSoldier: go.AddComponent<NewSoldier>().soldiersit = posted; break;
        }
        _f.Frame();
        Enter(go, new GameObject(name) { Tag = tag });
        Assert.Equal(swaps, posted.ActiveSelf);
        Assert.Equal(!swaps, go.ActiveSelf);
    }

    [Theory]
    [InlineData("changeCam", true)]
    [InlineData("ChangeCam", false)]
    [InlineData("cameraSetting", false)]
    public void CameraCut_OnChangeCamOnly_EveryTime(string tag, bool cuts)
    {
        _f.StartLevel(4);
        var s = new GameObject("cut").AddComponent<SoldierLevel4>();
        s.cam1 = new GameObject("cam1");
        s.cam2 = Off("cam2");
        _f.Frame();
        // The cameras are put back by hand after each pass, so the second one shows that the
        // trigger does not wear out after one cut.
        for (int pass = 0; pass < 2; pass++)
        {
            Enter(s.GameObject, new GameObject("v") { Tag = tag });
            Assert.Equal(!cuts, s.cam1.ActiveSelf);
            Assert.Equal(cuts, s.cam2.ActiveSelf);
            s.cam1.SetActive(true);
            s.cam2.SetActive(false);
        }
    }

    [Fact]
    public void HarbourEscort_HaltsAndOpensTheHatchATenthLater_EveryTimeHeReachesADoor()
    {
        _f.StartLevel(3);
        var go = CutSceneStage.Walker(MissionFigures.Soldier("escort"), idle: "Idle");
        var s = go.AddComponent<Soldiers>();
        s.RR_Door = Door("hatch");
        var hatch = s.RR_Door.GetComponent<Animator>()!;
        var mover = go.GetComponent<PathMover>()!;
        // Five frames get him walking, so that the trigger has a walk to pause.
        _f.Frame(5);
        // "soldier1" is the tag that halts soldier2 in the test after this one; this escort must
        // walk past it.
        Enter(go, new GameObject("v") { Tag = "soldier1" });
        Assert.True(mover.IsMoving);

        for (int pass = 0; pass < 2; pass++)
        {
            Enter(go, new GameObject("v") { Tag = "soldier" });
            Assert.True(mover.IsPaused);
            Assert.Equal("OpenDoor", go.GetComponent<Animator>()!.CurrentStateName);
            _f.Run(0.05f);
            Assert.False(hatch.Enabled);
            _f.Run(0.06f);
            Assert.True(hatch.Enabled);
            // Undoes the first stop: with the hatch off and the walk resumed, the second pass has
            // to do all the work again.
            hatch.Enabled = false;
            mover.Resume();
            _f.Frame(3);
        }
        s.idlePos();
        Assert.Equal("Idle3", go.GetComponent<Animator>()!.CurrentStateName);
    }

    /// <summary>
    /// The mirror of the harbour escort: here "soldier1" halts the man and "soldier" lets him walk
    /// on.
    /// </summary>
    [Theory]
    [InlineData("soldier1", true)]
    [InlineData("soldier", false)]
    public void StandingSoldier_StandsAtEase_AtHisVolume(string tag, bool halts)
    {
        _f.StartLevel(3);
        // The walker's own idle is "Idle3" while the script poses "Idle", so the state name at the
        // end tells which of them won.
        var go = CutSceneStage.Walker(MissionFigures.Soldier("guard"), idle: "Idle3");
        go.AddComponent<soldier2>();
        _f.Frame(5);
        Enter(go, new GameObject("v") { Tag = tag });
        Assert.Equal(halts, go.GetComponent<PathMover>()!.IsPaused);
        // The pose chosen before the pause is kept, not the mover's idle.
        Assert.Equal(halts ? "Idle" : "Walk", go.GetComponent<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void JailEscort_LetsThePrisonerOut_AndPosesHimHalfASecondLater()
    {
        _f.StartLevel(9);
        var s = MissionFigures.Soldier("escort").AddComponent<SoldierLevel4_End>();
        s.RR_Door = Door("RR_Door");
        s.prison = MissionFigures.Prisoner("prison");
        s.prison.GetComponent<Animator>()!.Enabled = false;
        s.prisonPosition = Mark("jailSpot", new Vector3(-20, 0, 70), 45, 1.1f);
        _f.Frame();
        s.RRDoor();
        Assert.True(s.RR_Door.GetComponent<Animator>()!.Enabled);
        s.stopAnim();
        Assert.Equal("Idle3", s.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(s.prison.GetComponent<Animator>()!.Enabled);
        // The prisoner's animator is on at once, but at 0.45 s he is still in his old place; by
        // 0.55 s he has taken the mark's position, scale and yaw.
        _f.Run(0.45f);
        Assert.NotEqual(s.prisonPosition.Position, s.prison.Transform.Position);
        _f.Run(0.1f);
        Assert.Equal(s.prisonPosition.Position, s.prison.Transform.Position);
        Assert.Equal(s.prisonPosition.LocalScale, s.prison.Transform.LocalScale);
        Assert.Equal(45f, s.prison.Transform.EulerAngles.Y, 2);
    }

    /// <summary>
    /// Sets up level 3 with the prisoner already walking, and puts what the submarine run will
    /// change in its opposite state: the body is held kinematic and the controls are off.
    /// </summary>
    private ResetPos BoardingPrisoner()
    {
        _f.StartLevel(3);
        _f.Manager.playButton();
        // The controller gets a chase camera of its own because the boarding test reads its
        // distance, 120, once the run starts.
        var sub = _f.Manager.samarin!.AddComponent<samarin_Controller_QV01>();
        sub.cam = new GameObject("ChaseCam").AddComponent<CarCamera>();
        var body = _f.Manager.samarin.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var go = CutSceneStage.Walker(MissionFigures.Prisoner("prisoner"), idle: "Idle");
        var r = go.AddComponent<ResetPos>();
        r.soldiersit = Off("seatedPrisoner");
        r.submarinDoor = Door("hatch");
        r.set2 = new GameObject("harbourSet");
        r.submarin = _f.Manager.samarin;
        _f.Manager.drivingControls!.SetActive(false);
        _f.Frame(5);
        return r;
    }

    /// <summary>
    /// The row (0, 180, 0) is upright already; it shows that the volume takes out heading as well
    /// as pitch and roll.
    /// </summary>
    [Theory]
    [InlineData(70, 200, 40)]
    [InlineData(0, 180, 0)]
    [InlineData(-89, 45, 170)]
    [InlineData(30, 300, -60)]
    public void BoardingPrisoner_IsStraightenedOnEveryResetVolume_AndWalksOn(float pitch, float yaw, float roll)
    {
        var r = BoardingPrisoner();
        for (int pass = 0; pass < 2; pass++)
        {
            // Turned away again on each pass, so the second touch cannot pass on the first one's
            // result.
            r.Transform.EulerAngles = new Vector3(pitch, yaw, roll);
            Enter(r.GameObject, new GameObject("v") { Tag = "reset" });
            // This is the whole turn away from no rotation, whatever its axis, so one number
            // covers pitch, yaw and roll together. Comparing Euler angles could fail for the same
            // rotation written another way, such as 359.9 against 0.
            float angle = 2 * MathF.Acos(Math.Min(1f, MathF.Abs(r.Transform.Rotation.W))) * Angles.Rad2Deg;
            Assert.InRange(angle, 0f, 1.5f);
        }
        Assert.Equal(2, _f.Lines("hi"));
        Assert.True(r.GameObject.ActiveSelf);
        Assert.True(r.GetComponent<PathMover>()!.IsMoving);
        Assert.False(r.submarinDoor!.GetComponent<Animator>()!.Enabled);
    }

    [Fact]
    public void BoardingPrisoner_SitsAtTheHatch_AndTwoSecondsLaterTheSubmarineRunStarts()
    {
        var r = BoardingPrisoner();
        var gm = _f.Manager;
        var mover = r.GetComponent<PathMover>()!;
        Enter(r.GameObject, new GameObject("v") { Tag = "soldiertrigger2" });
        Assert.True(r.soldiersit!.ActiveSelf);
        Assert.False(r.GameObject.ActiveSelf);
        Assert.True(mover.IsPaused);
        Assert.True(r.submarinDoor!.GetComponent<Animator>()!.Enabled);

        // After 1.9 s the run has not begun; the last 0.15 s takes the clock to 2.05 s, past the
        // delay, and the changes below have then come together.
        _f.Run(1.9f);
        Assert.True(r.set2!.ActiveSelf);
        Assert.True(gm.samarin!.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(gm.timeCheck);
        Assert.False(gm.submarinButton!.ActiveSelf);
        _f.Run(0.15f);
        Assert.False(r.set2.ActiveSelf);
        Assert.False(gm.samarin.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(gm.timeCheck);
        Assert.True(gm.mainCamera!.GetComponent<Camera>()!.Enabled);
        Assert.True(gm.drivingControls!.ActiveSelf);
        Assert.Equal(120f, gm.samarin.GetComponent<samarin_Controller_QV01>()!.cam!.ThirdPersonDistance);
        Assert.True(gm.submarinButton.ActiveSelf);
    }
}
