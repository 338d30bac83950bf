using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Tests.Actors;

/// <summary>
/// The guidance around the arrow: the edge chevron toward a gate out of view, the off-route
/// warning and its way back, the minimap's route, and the arrow's face toward the camera.
/// The route: the jeep starts at the origin, gates at (0, 0, 100), (0, 0, 200) and (100, 0, 200).
/// </summary>
public sealed class GuidanceTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public GuidanceTests() => WayPointSystem.Looknow = false;
    public void Dispose() => _engine.Dispose();

    private static readonly Vector3[] Gates = [new(0, 0, 100), new(0, 0, 200), new(100, 0, 200)];

    private void Frame() => _engine.RunFrame(0.02f);

    private WayPointSystem Jeep(int mode = 1, Vector3[]? gates = null)
    {
        var route = gates ?? Gates;
        Settings.SetInt(ProgressKeys.CurrentLevel, mode == 2 ? 6 : 1);
        Settings.SetInt(ProgressKeys.CurrentModeSelection, mode);
        var group = new GameObject("route").Transform;
        for (int i = 0; i < route.Length; i++)
        {
            var g = new GameObject($"Waypoint{i + 1}", group.GameObject) { Tag = "waypoint" };
            g.Transform.Position = route[i];
            g.SetActive(false);
        }
        var jeep = new GameObject("jeep");
        jeep.SetActive(false);
        var w = jeep.AddComponent<WayPointSystem>();
        w.Car = true;
        w.Arrow = new GameObject("arrow", jeep);
        w.audiosource1 = jeep.AddComponent<AudioSource>();
        w.checkpoint = AudioClip.Silent("ding", 0.1f);
        w.CarWaypointGroup = [group];
        w.waypoints = new Transform?[8];
        jeep.SetActive(true);
        Frame();
        return w;
    }

    private void Touch(WayPointSystem w, int gate)
    {
        _engine.Lifecycle.DispatchContact(w.GameObject, ContactKind.TriggerEnter, new Contact(w.waypoints[gate]!.GameObject, null, default, default, default));
        Frame();
    }

    // ---- the edge chevron ----

    [Theory]
    [InlineData(0.5f, 0.5f, 10f, true, 0f, 0.5f, 0.5f)]      // straight ahead: no chevron
    [InlineData(1.6f, 0.5f, 10f, false, 90f, 0.85f, 0.5f)]   // off to the right: on the right edge
    [InlineData(-0.6f, 0.5f, 10f, false, 270f, 0.06f, 0.5f)] // off to the left
    [InlineData(0.5f, 1.8f, 10f, false, 0f, 0.5f, 0.84f)]    // above the view
    [InlineData(0.5f, 0.5f, -10f, false, 180f, 0.5f, 0.08f)] // right behind: at the bottom between the controls, pointing down
    [InlineData(0.7f, 0.5f, -10f, false, 270f, 0.06f, 0.5f)] // behind and to the left projects mirrored to the right
    [InlineData(1.5f, -0.5f, 10f, false, 119.4f, 0.66f, 0.34f)] // down and right: kept above the pedals, at the angle seen on a 16:9 screen
    public void EdgeMark_PointsFromTheScreensCentreTowardTheGate_OnTheInsetEdge(float x, float y, float z, bool inView, float angle, float ex, float ey)
    {
        var m = GateIndicator.Place(new Vector3(x, y, z), 16f / 9f, new Vector4(0.06f, 0.08f, 0.15f, 0.16f), new Vector2(0.27f, 0.34f));
        Assert.Equal(inView, m.InView);
        if (inView) return;
        Assert.Equal(angle, m.AngleDegrees, 1);
        Assert.Equal(ex, m.Edge.X, 3);
        Assert.Equal(ey, m.Edge.Y, 3);
    }

    [Theory]
    [InlineData(0f, false, 0f)]     // facing the gate: in view, nothing at the edge
    [InlineData(90f, true, 270f)]   // facing east, the gate (north) is to the left
    [InlineData(-90f, true, 90f)]   // facing west: to the right
    [InlineData(180f, true, 180f)]  // facing away: at the bottom, pointing down
    public void GateIndicator_ShowsAChevronTowardTheGate_OnlyWhileTheGateIsOutOfView(float cameraYaw, bool showing, float angle)
    {
        var w = Jeep();
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 3, -8);
        cam.Transform.EulerAngles = new Vector3(8, cameraYaw, 0);
        var hud = new GameObject("hud");
        var ind = hud.AddComponent<GateIndicator>();
        ind.Guides = [w];
        var holder = new GameObject("marker", hud).AddComponent<RectTransform>();
        ind.Holder = holder;
        ind.Chevron = new GameObject("chevron", holder.GameObject).AddComponent<Shape>();
        Frame();
        Assert.Equal(showing, ind.Showing);
        Assert.Equal(showing, holder.GameObject.ActiveSelf);
        Assert.Equal(100f, ind.DistanceMeters, 1);
        if (!showing) return;
        Assert.Equal(angle, ind.Mark.AngleDegrees, 0);
        Assert.Equal(4, ind.Chevron.Parts.Count);
    }

    // ---- off the route ----

    [Theory]
    [InlineData(30f, 50f, false)]  // beside the leg, inside the margin
    [InlineData(50f, 50f, true)]   // 50 m off the leg start → first gate
    [InlineData(-45f, 120f, true)] // past the gate's side and off both legs
    [InlineData(30f, 160f, false)] // near the next leg: cutting toward it is still the route
    public void OffRoute_WhenFartherFromTheLegThanTheMargin(float x, float z, bool off)
    {
        var w = Jeep();
        var warn = w.GameObject.AddComponent<OffRouteWarning>();
        Frame();
        w.Transform.Position = new Vector3(x, 0, z);
        Frame();
        Assert.Equal(off, warn.IsFar);
        Assert.Equal(off, warn.IsOffRoute);
        Assert.Equal(off ? OffRouteWarning.OffRouteText : "", warn.Message);
    }

    [Theory]
    [InlineData(180f, 180f, 3.2f, true)]  // driving away from the gate for longer than the grace
    [InlineData(180f, 180f, 2.0f, false)] // a short turn-round is fine
    [InlineData(180f, 0f, 3.2f, false)]   // backing toward the gate nose-first away
    [InlineData(60f, 60f, 3.2f, false)]   // at an angle, but still toward it
    [InlineData(150f, 150f, 0f, false)]   // standing still facing away
    public void WrongWay_AfterSecondsTravellingAwayFromTheGate(float noseYaw, float travelYaw, float seconds, bool wrong)
    {
        var w = Jeep();
        var warn = w.GameObject.AddComponent<OffRouteWarning>();
        var banner = new GameObject("banner");
        warn.Banner = banner;
        Frame();
        w.Transform.Position = new Vector3(0, 0, 60);
        w.Transform.EulerAngles = new Vector3(0, noseYaw, 0);
        var step = Angles.FromEuler(0, travelYaw, 0);
        var v = Vector3.Transform(Vector3.UnitZ, step) * 5f * 0.02f;
        for (int i = 0; i < (int)MathF.Round(MathF.Max(seconds, 0.5f) / 0.02f); i++)
        {
            if (seconds > 0) w.Transform.Position += v;
            Frame();
        }
        Assert.Equal(wrong, warn.IsWrongWay);
        Assert.Equal(wrong, banner.ActiveSelf);
        if (wrong) Assert.Equal(OffRouteWarning.WrongWayText, warn.Message);
    }

    [Fact]
    public void BackOnRoad_PutsTheJeepOnTheLegBehindWhereItLeft_FacingTheGate_AtRest_WithTheSameGateToReach()
    {
        var w = Jeep();
        var body = w.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var warn = w.GameObject.AddComponent<OffRouteWarning>();
        warn.AllowReset = true;
        Frame();
        Touch(w, 0);
        Assert.Equal(1, w.currpoint);
        // Off the leg (0,0,100) → (0,0,200), level with z = 150, heading the wrong way.
        w.Transform.Position = new Vector3(70, 0, 150);
        w.Transform.EulerAngles = new Vector3(0, 200, 0);
        Frame();
        Assert.True(warn.IsOffRoute);
        Assert.True(warn.ResetOffered);
        _engine.Input.Virtual.Press(Key.R);
        Frame();
        _engine.Input.Virtual.Release(Key.R);
        Frame();
        var p = w.Transform.Position;
        Assert.Equal(0f, p.X, 2);
        Assert.Equal(140f, p.Z, 2); // 10 m behind the point it left the leg
        Assert.Equal(0f, Angles.Yaw(w.Transform.Forward), 1);
        Assert.True(body.Velocity.Length() < 0.5f);
        Assert.Equal(1, w.currpoint);
        Assert.True(w.waypoints[1]!.GameObject.ActiveSelf);
        Assert.Equal(1, warn.Resets);
        Assert.False(warn.IsOffRoute);
    }

    // The route cuts a corner: north to (0, 0, 100), a short leg north-west to (-15, 0, 125), north again.
    [Theory]
    [InlineData(-30f, 110f)]   // off the short leg: back where the corner begins, facing up the road that led to it
    [InlineData(-8f, 112f)]    // on it, stuck against the kerb it points at
    public void BackOnRoad_FromAShortLegAcrossACorner_ComesBackWhereTheCornerBegins_FacingDownTheRoad(float x, float z)
    {
        var w = Jeep(gates: [new(0, 0, 100), new(-15, 0, 125), new(-15, 0, 200)]);
        var warn = w.GameObject.AddComponent<OffRouteWarning>();
        warn.AllowReset = true;
        Frame();
        Touch(w, 0);
        w.Transform.Position = new Vector3(x, 0, z);
        w.Transform.EulerAngles = new Vector3(0, 300, 0);
        Frame();
        Assert.True(warn.BackOnRoad());
        Assert.Equal(0f, w.Transform.Position.X, 2);
        Assert.Equal(100f, w.Transform.Position.Z, 2);
        Assert.Equal(0f, Angles.Yaw(w.Transform.Forward), 1);
        Assert.Equal(1, w.currpoint);
    }

    [Fact]
    public void BackOnRoad_IsRefused_WhereTheLevelDoesNotAllowIt()
    {
        var w = Jeep();
        var warn = w.GameObject.AddComponent<OffRouteWarning>();
        Frame();
        w.Transform.Position = new Vector3(80, 0, 50);
        Frame();
        Assert.True(warn.IsOffRoute);
        Assert.Equal(OffRouteWarning.OffRouteText, warn.Message);
        Assert.False(warn.ResetOffered);
        _engine.Input.Virtual.Press(Key.R);
        Frame();
        Assert.False(warn.BackOnRoad());
        Assert.Equal(new Vector3(80, 0, 50), w.Transform.Position);
    }

    [Theory]
    [InlineData(50f, 10f, 40f)]   // halfway: 10 m back
    [InlineData(5f, 10f, 0f)]     // near the start: not behind the leg's start
    [InlineData(99f, 10f, 82f)]   // next to the gate: held short of it by the clearance
    [InlineData(140f, 10f, 82f)]  // beyond the gate
    public void ResetSpot_LiesOnTheLeg_BehindTheDriver_AndShortOfTheGate(float z, float back, float expectZ)
    {
        var spot = OffRouteWarning.ResetSpot(Vector3.Zero, new Vector3(0, 0, 100), new Vector3(30, 0, z), back, 18f);
        Assert.Equal(new Vector3(0, 0, expectZ), spot);
    }

    // ---- the turn banner ----

    private TurnAhead TurnBanner(WayPointSystem w)
    {
        var hud = new GameObject("hud");
        var turns = hud.AddComponent<TurnAhead>();
        turns.Guides = [w];
        turns.Banner = new GameObject("turnBanner", hud);
        turns.Label = new GameObject("turnText", turns.Banner).AddComponent<Text>();
        Frame();
        return turns;
    }

    private void Put(WayPointSystem w, float x, float z, float yaw)
    {
        w.Transform.Position = new Vector3(x, 0, z);
        w.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Frame();
    }

    // The road bends right at the second gate (0, 0, 200): north, then east. Which way to turn there is
    // the driver's, from the nose to the road east.
    [Theory]
    [InlineData(0f, 150f, 0f, 1)]      // closing on it along the road
    [InlineData(-10f, 215f, 150f, -1)] // overshot to the north and turned back south-east toward it: left, for the road east
    [InlineData(10f, 215f, 210f, -1)]  // the same from the other side, nose south-south-west
    [InlineData(-30f, 195f, 80f, 0)]   // coming at it from the west, already pointing east: nothing to turn
    [InlineData(0f, 110f, 0f, 0)]      // 90 m of road before it: not yet
    public void Ahead_NamesTheTurnFromTheVehiclesNose_WhereverItComesAtTheGateFrom(float x, float z, float yaw, int turn)
    {
        var w = Jeep();
        var turns = TurnBanner(w);
        Touch(w, 0);
        Put(w, x, z, yaw);
        Assert.Equal(turn, turns.Turn);
        Assert.False(turns.Now);
        Assert.Equal(turn != 0, turns.Banner!.ActiveSelf);
        if (turn != 0) Assert.Equal(turn < 0 ? TurnAhead.LeftText : TurnAhead.RightText, turns.Label!.Content);
    }

    [Fact]
    public void TheLastMetresBeforeABendingGate_TheBannerSaysNow()
    {
        var w = Jeep();
        var turns = TurnBanner(w);
        Touch(w, 0);
        Put(w, 0f, 150f, 0f);
        Assert.Equal((1, false), (turns.Turn, turns.Now));
        Put(w, 0f, 188f, 0f);
        Assert.Equal((1, true), (turns.Turn, turns.Now));
        Assert.Equal(TurnAhead.RightNowText, turns.Label!.Content);
    }

    [Theory]
    [InlineData(165f, 20f, false, true)]   // 72 km/h 35 m before a town corner: slow down
    [InlineData(165f, 12f, false, true)]   // 43 km/h still runs wide into the corner
    [InlineData(165f, 7f, false, false)]   // at a pace that takes it
    [InlineData(190f, 12f, true, true)]    // where the turn should begin and still too fast: slowing down comes first
    [InlineData(190f, 7f, true, false)]    // there at a pace that takes it: turn now
    public void ClosingFastOnABendingGate_TheBannerSaysSlowDown(float z, float speed, bool now, bool slow)
    {
        var w = Jeep();
        var body = w.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var turns = TurnBanner(w);
        Touch(w, 0);
        Put(w, 0f, z, 0f);
        body.Velocity = new Vector3(0, 0, speed);
        Frame();
        Assert.Equal((1, now, slow), (turns.Turn, turns.Now, turns.Slow));
        Assert.Equal(slow ? TurnAhead.RightSlowText : now ? TurnAhead.RightNowText : TurnAhead.RightText, turns.Label!.Content);
    }

    [Theory]
    [InlineData(0f, 205f, 0f, 1)]     // through the corner gate still heading north: turn right now
    [InlineData(3f, 210f, 300f, 1)]   // swung the wrong way round after it
    [InlineData(5f, 203f, 90f, 0)]    // already pointing at the next gate
    [InlineData(0f, 260f, 0f, 0)]     // far past the corner: that is the off-route warning's business
    public void PastABendingGate_TheBannerSaysNow_UntilTheNosePointsAtTheNextGate(float x, float z, float yaw, int turn)
    {
        var w = Jeep();
        var turns = TurnBanner(w);
        Touch(w, 0);
        Touch(w, 1);
        Put(w, x, z, yaw);
        Assert.Equal(turn, turns.Turn);
        Assert.Equal(turn != 0, turns.Now);
        Assert.Equal(turn != 0, turns.Banner!.ActiveSelf);
        if (turn != 0) Assert.Equal(TurnAhead.RightNowText, turns.Label!.Content);
    }

    [Fact]
    public void PastAStraightGate_NothingIsSaid_HoweverTheNosePoints()
    {
        var w = Jeep();
        var turns = TurnBanner(w);
        Touch(w, 0);
        Put(w, 30f, 95f, 270f);
        Assert.Equal(0, turns.Turn);
        Assert.False(turns.Banner!.ActiveSelf);
    }

    [Theory]
    // A long leg north: on it, 10 m behind the driver, facing along it, whatever came before.
    [InlineData(true, 0f, 100f, 50f, 0f, 40f, 0f, 1f)]
    // A corner leg (25 m, so no room short of the gate): back on the straight it came in on (west
    // along z = 0), 10 m before the corner, facing along that road.
    [InlineData(true, 20f, 15f, 10f, 30f, 0f, -1f, 0f)]
    // The same corner as the first leg, with no straight before it: on the leg, across the corner.
    [InlineData(false, 20f, 15f, 10f, 14.4f, 4.2f, -0.8f, 0.6f)]
    public void ResetPose_OnACornerLeg_ComesBackOntoTheStraightBeforeIt(bool haveBefore, float ax, float bz, float pz,
        float expectX, float expectZ, float faceX, float faceZ)
    {
        var before = haveBefore ? new Vector3(100, 0, 0) : (Vector3?)null;
        var (spot, facing) = OffRouteWarning.ResetPose(before, new Vector3(ax, 0, 0), new Vector3(0, 0, bz), new Vector3(-15, 0, pz), 10f, 18f, 45f, 30f);
        Assert.Equal(expectX, spot.X, 3);
        Assert.Equal(expectZ, spot.Z, 3);
        var f = Vector3.Normalize(facing);
        Assert.Equal(faceX, f.X, 3);
        Assert.Equal(faceZ, f.Z, 3);
    }

    // ---- the minimap ----

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void MinimapRoute_RunsFromTheJeepThroughTheGatesLeft_AndTintsTheWinterMap(int mode, bool tinted)
    {
        var w = Jeep(mode);
        var map = new GameObject("Targets").AddComponent<Minimap>();
        map.ShowView = false;
        map.SetTarget(w.Transform);
        var route = new GameObject("route").AddComponent<MinimapRoute>();
        route.Map = map;
        route.Guides = [w];
        Frame();
        Assert.Equal([Vector3.Zero, .. Gates], map.Route);
        Assert.Equal(tinted, map.Shade.W > 0.1f);
        Touch(w, 0);
        w.Transform.Position = new Vector3(0, 0, 110);
        Frame();
        Assert.Equal([new Vector3(0, 0, 110), Gates[1], Gates[2]], map.Route);
        var onMap = new List<Vector2>();
        map.RouteOnMap(onMap);
        Assert.Equal(0f, onMap[1].X, 3);
        Assert.True(onMap[1].Y > 0, "the next gate lies north, up on the map");
        Touch(w, 1);
        Touch(w, 2);
        Assert.Empty(map.Route);
        Assert.Null(route.Active);
    }

    // ---- the arrow's face ----

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-120f)]
    [InlineData(4f)]       // a few degrees off straight ahead stays a few degrees on screen
    public void ArrowFacing_TurnsOnScreenByTheHeading_WithItsFaceTowardTheChaseCamera(float heading)
    {
        var along = Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(0, heading, 0));
        var toCamera = new Vector3(0, 3, -8); // behind and above, as the chase camera sits
        var q = GuideArrowFacing.Facing(along, toCamera, 0.55f);
        var tip = Vector3.Transform(Vector3.UnitZ, q);
        var face = Vector3.Transform(Vector3.UnitY, q);
        // Seen from the camera, the tip turns from "up the screen" by the heading's angle, like a compass.
        var view = -Vector3.Normalize(toCamera);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, view));
        var up = Vector3.Cross(view, right);
        var seen = new Vector2(Vector3.Dot(tip, right), Vector3.Dot(tip, up));
        float seenAngle = MathF.Atan2(seen.X, seen.Y) * Angles.Rad2Deg;
        Assert.True(MathF.Abs(Angles.DeltaAngle(heading, seenAngle)) < 6f, $"heading {heading} shows at {seenAngle:0}° on screen");
        Assert.True(Vector3.Dot(face, Vector3.Normalize(toCamera)) > 0.45f, $"face {face} turned away from the camera");
        Assert.True(face.Y > 0.5f, "nearly flat, not standing up");
    }

    // The helicopter's look-down view: the screen's up is the camera's up, not anything in its forward.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(-90f, 30f)]
    [InlineData(180f, -60f)]
    [InlineData(45f, 135f)]
    public void ArrowFacing_FromALookDownView_TurnsFromTheTopOfTheScreen(float heading, float cameraYaw)
    {
        var along = Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(0, cameraYaw + heading, 0));
        var camUp = Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(0, cameraYaw, 0));
        var q = GuideArrowFacing.Facing(along, Vector3.UnitY, 0.55f, camUp);
        var tip = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Cross(Vector3.UnitY, camUp);
        float seenAngle = MathF.Atan2(Vector3.Dot(tip, right), Vector3.Dot(tip, camUp)) * Angles.Rad2Deg;
        Assert.True(MathF.Abs(Angles.DeltaAngle(heading, seenAngle)) < 3f, $"heading {heading} shows at {seenAngle:0}° on screen");
    }
}
