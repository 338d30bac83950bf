/*
 * Checks how the truck fills an image while it stands in the unloading zone, and what is swapped
 * when the image is full. Truck() sets up a level with an empty image and a hidden set2, then
 * Enter and Exit send trigger contacts straight to the truck and the fixture's frames advance the
 * fill. Progress is counted in frames, 0.02 per frame, and is lost when the truck leaves the zone.
 */
using Gatehouse.Game.Actors;
using Gatehouse.Game.Tests.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Tests.Actors;

public sealed class TruckTests : IDisposable
{
    private readonly MissionFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The level set-up hides the driving controls and the clock starts only with play, so both are
    /// switched on here; otherwise the checks that unloading turns them off would pass without it
    /// doing anything.
    /// </summary>
    private truckController Truck(int level = 5)
    {
        _f.StartLevel(level);
        var truck = _f.Manager.truck!;
        var c = truck.AddComponent<truckController>();
        c.checkSuccess = new GameObject("Fill").AddComponent<Image>();
        c.checkSuccess.FillAmount = 0;
        c.set2 = new GameObject("set2");
        c.set2.SetActive(false);
        _f.Manager.timeCheck = true;
        _f.Manager.drivingControls!.SetActive(true);
        _f.Frame();
        return c;
    }

    private static GameObject Zone(string tag) => new("zone-" + tag) { Tag = tag };

    private static void Enter(truckController c, GameObject zone) => MissionFixture.Touch(c.GameObject, zone);
    private static void Exit(truckController c, GameObject zone) => MissionFixture.Touch(c.GameObject, zone, ContactKind.TriggerExit);

    private int Said(string line) => _f.Engine.Log.Lines.Count(l => l.Text == line);

    /// <summary>
    /// Fifty frames at 0.02 must still leave the fill below 1, and the next frame completes it. The
    /// truck and zone then give way to set2, with clock, controls and main camera off. A hidden
    /// success panel and a time scale of 1 show that the level has not been won yet.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    public void FullImage_OnThe51stFrame_StartsTheUnloading_WithoutWinning(int level)
    {
        var c = Truck(level);
        var zone = Zone("Level5");
        var gm = _f.Manager;
        Enter(c, zone);
        _f.Frame(50);
        Assert.True(c.checkSuccess!.FillAmount < 1f);
        Assert.True(c.GameObject.ActiveSelf);
        Assert.False(c.set2!.ActiveSelf);

        _f.Frame();
        Assert.False(c.GameObject.ActiveSelf);
        Assert.False(zone.ActiveSelf);
        Assert.True(c.set2.ActiveSelf);
        Assert.False(c.checkSuccess.GameObject.ActiveSelf);
        Assert.False(gm.timeCheck);
        Assert.False(gm.drivingControls!.ActiveSelf);
        Assert.False(gm.mainCamera!.GetComponent<Camera>()!.Enabled);
        Assert.False(gm.successPannel!.ActiveSelf);
        Assert.Equal(1f, _f.Engine.Time.TimeScale);

        _f.Frame(5);
        Assert.False(c.checkSuccess.GameObject.ActiveSelf); // the image stays hidden
    }

    /// <summary>
    /// Five more frames at zero show that leaving stops the filling as well as clearing it. Coming
    /// back needs the full 51 frames again: had the earlier 50 counted, the truck would be gone
    /// before the check.
    /// </summary>
    [Fact]
    public void LeavingBeforeFull_ResetsTheImage_NoPartialProgress()
    {
        var c = Truck();
        var zone = Zone("Level5");
        Enter(c, zone);
        _f.Frame(50);
        Exit(c, zone);
        Assert.Equal(0f, c.checkSuccess!.FillAmount);
        _f.Frame(5);
        Assert.Equal(0f, c.checkSuccess.FillAmount);
        Enter(c, zone);
        _f.Frame(50);
        Assert.True(c.GameObject.ActiveSelf);
        Assert.False(c.set2!.ActiveSelf);
        _f.Frame();
        Assert.True(c.set2.ActiveSelf);
    }

    /// <summary>
    /// The tag must match exactly, case included, so "level5" does not fill. Any of these contacts
    /// logs "now", but only the real zone also logs "this": one wrong zone and then the right one
    /// give 2 and 1. Twenty frames at 0.02 make the expected 0.4.
    /// </summary>
    [Theory]
    [InlineData("Level1")]
    [InlineData("Level4")]
    [InlineData("level5")]
    [InlineData("Untagged")]
    public void OtherTags_OnlySayNow(string tag)
    {
        var c = Truck();
        Enter(c, Zone(tag));
        _f.Frame(60);
        Assert.Equal((1, 0), (Said("now"), Said("this")));
        Assert.Equal(0f, c.checkSuccess!.FillAmount);

        // Inside the real zone, leaving another one does not reset the fill.
        Enter(c, Zone("Level5"));
        _f.Frame(20);
        Exit(c, Zone(tag));
        Assert.Equal((2, 1), (Said("now"), Said("this")));
        Assert.Equal(0.4f, c.checkSuccess.FillAmount, 4);
    }
}
