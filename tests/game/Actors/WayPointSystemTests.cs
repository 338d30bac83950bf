/*
 * Exercises the waypoint route that a vehicle follows: which group a level selects, how contacts
 * advance it, and how the arrow and sound respond. Jeep() builds a vehicle with small groups made
 * by Group(), and Touch() delivers a contact followed by one frame so that its effects can be
 * read. The aiming flag Looknow is static and therefore shared by vehicles and tests alike.
 */
using Gatehouse.Game.Actors;
using Gatehouse.Host;

namespace Gatehouse.Game.Tests.Actors;

public sealed class WayPointSystemTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    /// <summary>
    /// A finished route leaves Looknow false, and being static it would carry into the next test,
    /// so it is cleared to a known value; building a jeep turns it on.
    /// </summary>
    public WayPointSystemTests() => WayPointSystem.Looknow = false;
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Points lie 10 units apart along x at z = 50 and start hidden, so a visible point is one the
    /// route has switched on. With x0 = 0 the first is straight ahead of an arrow at the origin, at
    /// yaw 0.
    /// </summary>
    private static Transform Group(string name, int points, float x0)
    {
        var g = new GameObject(name).Transform;
        for (int i = 0; i < points; i++)
        {
            var w = new GameObject($"{name}-{i}", g.GameObject) { Tag = "waypoint" };
            w.Transform.Position = new Vector3(x0 + 10 * i, 0, 50);
            w.SetActive(false);
        }
        return g;
    }

    /// <summary>
    /// The jeep stays inactive until its fields are filled, so the component first wakes with its
    /// groups, arrow and clip in place. The level must be stored before that as well, because it
    /// decides the group. ActiveWayPointGroup is preset to car group 1, which lets a test see
    /// whether the level replaced it.
    /// </summary>
    private WayPointSystem Jeep(int level, int carPoints)
    {
        Settings.SetInt("CurrentLevel", level);
        var jeep = new GameObject("jeep");
        jeep.SetActive(false);
        var w = jeep.AddComponent<WayPointSystem>();
        w.Car = true;
        w.Arrow = new GameObject("arrow");
        w.audiosource1 = jeep.AddComponent<AudioSource>();
        w.CarWaypointGroup = [Group("car0", carPoints, 0), Group("car1", 2, 100), Group("car2", 2, 200)];
        w.TruckWayPointGroup = [Group("truck0", 2, 300)];
        w.SamarinWayPointGroup = [Group("sub0", 2, 400)];
        w.ActiveWayPointGroup = w.CarWaypointGroup[1];
        w.waypoints = new Transform?[8];
        w.checkpoint = AudioClip.Silent("ding", 0.2f);
        jeep.SetActive(true);
        _engine.RunFrame(0.02f);
        return w;
    }

    private void Touch(WayPointSystem w, GameObject other)
    {
        _engine.Lifecycle.DispatchContact(w.GameObject, ContactKind.TriggerEnter, new Contact(other, null, default, default, default));
        _engine.RunFrame(0.02f);
    }

    /// <summary>
    /// Collected holds the number of points in the route, not the number touched. Two contacts take
    /// currpoint from 0 to 2; the third ends the route and leaves it at 2, the last valid index,
    /// while hiding the point and the arrow. The sound plays for the final contact too, hence 3.
    /// </summary>
    [Fact]
    public void RouteOfThree_AdvancesTwice_ThenEnds()
    {
        var w = Jeep(1, 3);
        var route = w.CarWaypointGroup[0];
        Assert.Equal(3, w.Collected);
        Assert.True(route.GetChild(0).GameObject.ActiveSelf);
        Assert.False(w.TruckWayPointGroup[0].GameObject.ActiveSelf);
        Assert.True(w.CarWaypointGroup[1].GameObject.ActiveSelf); // other car groups stay as they were
        Assert.Equal(0f, w.Arrow!.Transform.EulerAngles.Y, 2);
        Touch(w, route.GetChild(0).GameObject);
        Touch(w, route.GetChild(1).GameObject);
        Assert.Equal(2, w.currpoint);
        Assert.True(route.GetChild(2).GameObject.ActiveSelf);
        Assert.False(route.GetChild(1).GameObject.ActiveSelf);
        Touch(w, route.GetChild(2).GameObject);
        Assert.Equal(2, w.currpoint);
        Assert.False(WayPointSystem.Looknow);
        Assert.False(w.Arrow.ActiveSelf);
        Assert.False(route.GetChild(2).GameObject.ActiveSelf);
        Assert.Equal(3, AudioSystem.Ensure(_engine).OneShotCount);
    }

    /// <summary>
    /// The preset group has two points and would need two contacts, so ending at the first one also
    /// shows that level 6 selects car group 0.
    /// </summary>
    [Fact]
    public void RouteOfOne_EndsAtTheFirstContact()
    {
        var w = Jeep(6, 1);
        Touch(w, w.CarWaypointGroup[0].GetChild(0).GameObject);
        Assert.False(WayPointSystem.Looknow);
        Assert.False(w.Arrow!.ActiveSelf);
    }

    /// <summary>
    /// Level 5 selects none of the groups, so the preset one with two points stays in use. The wall
    /// lacks the waypoint tag and must neither advance the route nor stop the aiming.
    /// </summary>
    [Fact]
    public void OtherTags_ChangeNothing_AndUnmatchedLevelKeepsTheSceneSetGroup()
    {
        var w = Jeep(5, 3);
        Assert.Same(w.CarWaypointGroup[1], w.ActiveWayPointGroup);
        Assert.Equal(2, w.Collected);
        Touch(w, new GameObject("wall") { Tag = "Untagged" });
        Assert.Equal(0, w.currpoint);
        Assert.True(WayPointSystem.Looknow);
    }

    /// <summary>
    /// An arrow turned to 45 degrees by hand is pulled back toward its target while aiming is on,
    /// and keeps the 45 once the first jeep's single-point route has ended. The second arrow stays
    /// visible, since only the flag is shared and hiding affects just the finisher's own arrow.
    /// </summary>
    [Fact]
    public void FinishingOneRoute_StopsEveryArrow_BecauseAimingIsShared()
    {
        var first = Jeep(1, 1);
        var other = Jeep(1, 2);
        other.Arrow!.Transform.EulerAngles = new Vector3(0, 45, 0);
        _engine.RunFrame(0.02f);
        Assert.NotEqual(45f, other.Arrow.Transform.EulerAngles.Y, 1);
        Touch(first, first.CarWaypointGroup[0].GetChild(0).GameObject);
        other.Arrow.Transform.EulerAngles = new Vector3(0, 45, 0);
        _engine.RunFrame(0.02f);
        Assert.Equal(45f, other.Arrow.Transform.EulerAngles.Y, 1);
        Assert.True(other.Arrow.ActiveSelf);
    }
}
