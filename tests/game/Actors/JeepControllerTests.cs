/*
 * Checks the jeep's mission controller: filling the goal bar inside tagged zones, the ending of
 * levels 4 and 9, the chase camera and the return from prison. Jeep starts a level and activates a
 * configured controller; Enter and Exit then inject trigger contacts, and the fixture's Frame
 * advances the fill. The bar depends on one flag shared by the zones, so the order of contacts
 * decides whether it grows or resets.
 */
using Gatehouse.Game.Actors;
using Gatehouse.Game.Tests.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Tests.Actors;

public sealed class JeepControllerTests : IDisposable
{
    private readonly MissionFixture _f = new();
    public void Dispose() => _f.Dispose();

    private Controller_QV01 Jeep(int level)
    {
        _f.StartLevel(level);
        return _f.AddJeepController(c =>
        {
            // The jeep is activated last, so the empty bar and the return position are already set
            // when it goes live.
            c.checkSuccess!.FillAmount = 0;
            c.position!.Position = new Vector3(7, 1, 9);
            c.GameObject.SetActive(true);
        });
    }

    private static GameObject Zone(string tag) => new("zone-" + tag) { Tag = tag };

    private static void Enter(Controller_QV01 c, GameObject zone) => MissionFixture.Touch(c.GameObject, zone);
    private static void Exit(Controller_QV01 c, GameObject zone) => MissionFixture.Touch(c.GameObject, zone, ContactKind.TriggerExit);

    /// <summary>
    /// The level stays at 1 while the tag varies, so a zone counts by its tag and need not match
    /// the current level.
    /// </summary>
    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level4")]
    public void Fill_CompletesOnThe51stFrame_AndWins(string tag)
    {
        var c = Jeep(1);
        Enter(c, Zone(tag));
        _f.Frame(50);
        Assert.True(c.checkSuccess!.FillAmount < 1f);
        Assert.False(_f.Manager.successPannel!.ActiveSelf);
        _f.Frame();
        Assert.Equal(1f, c.checkSuccess.FillAmount);
        Assert.True(_f.Manager.successPannel!.ActiveSelf);
        Assert.Equal(0f, _f.Engine.Time.TimeScale);
    }

    [Fact]
    public void LeavingEitherOfTwoOverlappingZones_ResetsTheFill_NoPartialCredit()
    {
        var c = Jeep(1);
        GameObject a = Zone("Level1"), b = Zone("Level2");
        Enter(c, a);
        Enter(c, b);
        _f.Frame(50);
        // The jeep is still inside a, but leaving b clears the flag for both, and 50 frames of
        // progress go with it.
        Exit(c, b);
        Assert.Equal(0f, c.checkSuccess!.FillAmount);
        _f.Frame(10);
        Assert.Equal(0f, c.checkSuccess.FillAmount); // still inside a, but the shared flag is off
        // Only a new entry switches the fill back on, and it starts from 0, so 50 frames are again
        // one short.
        Enter(c, a);
        _f.Frame(50);
        Assert.False(_f.Manager.successPannel!.ActiveSelf);
        // An exit from an unrelated tag leaves the progress alone, so the next frame is the 51st
        // and wins.
        Exit(c, Zone("Untagged"));
        _f.Frame();
        Assert.True(_f.Manager.successPannel!.ActiveSelf);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void Levels4And9_StartTheEndingInsteadOfWinning(int level)
    {
        var c = Jeep(level);
        var zone = Zone("Level4");
        // Set beforehand so that the assertion below shows the ending switching it off.
        _f.Manager.timeCheck = true;
        Enter(c, zone);
        // The ending arrives on the same 51st frame as a win would, but it swaps the driving scene
        // for Level4_End and deactivates the jeep itself.
        _f.Frame(51);
        Assert.False(_f.Manager.successPannel!.ActiveSelf);
        Assert.False(zone.ActiveSelf);
        Assert.False(c.checkSuccess!.GameObject.ActiveSelf);
        Assert.False(_f.Manager.timeCheck);
        Assert.False(_f.Manager.drivingControls!.ActiveSelf);
        Assert.True(c.Level4_End!.ActiveSelf);
        Assert.False(c.Cam1!.GetComponent<Camera>()!.Enabled);
        Assert.False(c.GameObject.ActiveSelf);
    }

    [Fact]
    public void ChaseCamera_IsRewrittenEveryFrameInJeepLevels_ButNotElsewhere()
    {
        var c = Jeep(2);
        // Values unlike the controller's own 13.5 and 4.5, so a single frame shows whether it
        // writes them.
        c.cam!.ThirdPersonDistance = 11;
        c.cam.ThirdPersonHeight = 3;
        _f.Frame();
        Assert.Equal((13.5f, 4.5f), (c.cam.ThirdPersonDistance, c.cam.ThirdPersonHeight));
        Assert.Same(c.GetComponent<CarController>(), c.cam.Target);

        using var other = new MissionFixture();
        // The first fixture goes before the second is made current, so the settings and objects
        // created below belong to the second engine. The class's Dispose runs on _f again after
        // the test, so the fixture must tolerate a second disposal.
        _f.Dispose();
        other.Engine.MakeCurrent();
        Settings.SetInt("CurrentLevel", 5);
        other.StartLevel(5);
        var jeep = other.Manager.jeep!;
        jeep.AddComponent<CarController>();
        var c5 = jeep.AddComponent<Controller_QV01>();
        // This controller is assembled by hand, and its camera is left without a target so that
        // the last assertion can show none was assigned.
        c5.checkSuccess = new GameObject("Fill").AddComponent<Image>();
        c5.cam = new GameObject("ChaseCam").AddComponent<CarCamera>();
        c5.cam.ThirdPersonDistance = 11;
        jeep.SetActive(true);
        other.Frame(3);
        Assert.Equal(11f, c5.cam.ThirdPersonDistance);
        Assert.Null(c5.cam.Target);
    }

    [Fact]
    public void Prison_HandsTheJeepBack_WithoutTurningIt()
    {
        var c = Jeep(2);
        c.Transform.EulerAngles = new Vector3(0, 123, 0);
        // The camera and the controls are turned off first, otherwise the checks that prison
        // restores them would pass without it doing anything.
        _f.Manager.mainCamera!.GetComponent<Camera>()!.Enabled = false;
        _f.Manager.drivingControls!.SetActive(false);
        c.prison();
        Assert.False(c.prisons!.ActiveSelf);
        // The jeep lands on the position set in Jeep, while its own heading of 123 survives the
        // move.
        Assert.Equal(new Vector3(7, 1, 9), c.Transform.Position);
        Assert.Equal(123f, c.Transform.EulerAngles.Y, 2);
        Assert.True(_f.Manager.mainCamera.GetComponent<Camera>()!.Enabled);
        Assert.True(_f.Manager.drivingControls.ActiveSelf);
        Assert.True(_f.Manager.jeep!.ActiveSelf);
        Assert.True(_f.Manager.timeCheck);
    }
}
