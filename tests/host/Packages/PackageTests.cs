/*
 * Exercises a camera follower, a look-at helper, an on-screen stick and a minimap by building
 * small scenes and comparing the resulting positions and numbers. xUnit makes a new instance of
 * the class for each test case, so a case gets its own engine and Dispose ends it afterwards. A
 * test creates its objects, runs Frames where the result depends on engine updates, then reads
 * public state back. The stick is driven by direct pointer calls, by the UI's virtual pointer and
 * by keys; the minimap is checked through its mapping function and through the objects it creates
 * below its own.
 */
using Gatehouse.Host;
using Gatehouse.Host.Packages;
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Tests.Packages;

public sealed class PackageTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The f suffix matters: 1 / 60f is about 0.0167 s, while 1 / 60 would be integer zero.
    /// </summary>
    private void Frames(int n) { for (int i = 0; i < n; i++) _engine.RunFrame(1 / 60f); }

    /// <summary>Moves its object in Update, as a walker or vehicle would.</summary>
    public sealed class Mover : Component
    {
        /// <summary>
        /// Moves one unit per frame whatever the frame time, so the target's X equals the number of
        /// frames run.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(1, 0, 0);
    }

    [Fact]
    public void FollowOffset_PutsItsObjectAtTargetPlusOffset_AfterTheFramesUpdates_AndSingleAxesCanBeWritten()
    {
        var target = new GameObject("prisoner");
        target.AddComponent<Mover>();
        // After one frame the target stands at (1, 0, 0), so the camera belongs at (1, 3, -6). A
        // follower that read the target before its Update would still have X = 0.
        var cam = new GameObject("prisonCamera").AddComponent<FollowOffset>();
        cam.Target = target.Transform;
        cam.Offset = new Vector3(0, 3, -6);
        Frames(1);
        Assert.Equal(new Vector3(1, 3, -6), cam.Transform.Position);
        // Writing a single axis compiles only while Offset gives access to the stored vector, as a
        // field does; a property returning a struct copy would be refused. The target is at X = 2
        // after the next frame, hence 2 - 10 = -8.
        cam.Offset.Y = 5;
        cam.Offset.X = -10;
        Frames(1);
        Assert.Equal(new Vector3(-8, 5, -6), cam.Transform.Position);
        EngineObject.Destroy(target); // at the end of the next frame, which still follows it
        Frames(1);
        // Taken after the frame that ends the target, so the two further frames show that losing
        // the target leaves the camera where it was.
        var last = cam.Transform.Position;
        Frames(2);
        Assert.Equal(last, cam.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 5, 0)]     // ahead: no turn
    [InlineData(5, 0, 0, 90)]    // to the right
    [InlineData(-5, 0, 0, 270)]
    [InlineData(0, 0, -5, 180)]
    public void LookAt_TurnsForwardTowardThePoint_WithWorldUp(float x, float y, float z, float yaw)
    {
        // The arrow's height of 2 is added to the point too, so the direction stays level and only
        // yaw can change. A point to the left must read 270, not -90.
        var t = new GameObject("arrow").Transform;
        t.Position = new Vector3(0, 2, 0);
        Look.At(t, new Vector3(x, 2 + y, z));
        Assert.Equal(yaw, t.EulerAngles.Y, 2);
        Assert.Equal(0f, t.EulerAngles.Z, 2);
        Look.At(t, t.Position); // the own position changes nothing
        Assert.Equal(yaw, t.EulerAngles.Y, 2);
    }

    [Theory]
    // pointer offset from the press point (window pixels, y down) -> h, v
    [InlineData(30.7f, -12.9f, 30, 12)]
    [InlineData(-30.7f, 12.9f, -30, -12)]
    [InlineData(0.9f, -0.9f, 0, 0)]
    [InlineData(250f, 0f, 100, 0)]
    [InlineData(-150.5f, 170f, -100, -100)]
    [InlineData(100f, -100f, 100, 100)]
    public void Stick_ReportsWholePixels_TruncatedTowardZero_ClampedToTheRange(float dx, float dy, int h, int v)
    {
        // With no canvas the stick counts from the press point and its range is 100. Thus -30.7
        // gives -30, where rounding down would give -31, and the axes are clamped separately, so
        // both can reach 100 at once. Window Y grows downward but v grows upward, which flips the
        // sign of dy.
        var stick = new GameObject("joy").AddComponent<OnScreenStick>();
        var press = new Vector2(200, 500);
        stick.OnPointerDown(new PointerEvent(press, 0));
        stick.Drag(press + new Vector2(dx, dy));
        Assert.Equal((h, v), (stick.h, stick.v));
    }

    [Fact]
    public void Stick_DraggedThroughTheUi_FollowsItsPointer_AndReleaseReturnsTheKnob()
    {
        var canvas = UiBuilder.Canvas("planCanvas");
        var stick = OnScreenStick.Create(canvas.GameObject, "joy", UiPlace.At(UiAnchor.BottomLeft, 200, 200, 200, 200), movementRange: 50);
        Frames(1);
        var ui = UiSystem.Ensure(_engine);
        // The press lands on the knob's centre, so the later offsets are measured from zero.
        var centre = ui.GetScreenRect(stick.Knob!).Center;
        var v = _engine.Input.Virtual;
        v.PointerDown(centre);
        Frames(1);
        // With a range of 50, 70 pixels to the right clamp to 50, and 20 pixels up become v = 20.
        // The knob must move by the same clamped amounts, not by the pointer's own distance.
        v.MovePointer(centre + new Vector2(70, -20)); // right and up
        Frames(1);
        Assert.Equal((50, 20), (stick.h, stick.v));
        Assert.Equal(new Vector2(50, 20), stick.Knob!.AnchoredPosition);
        // Move and release fall in the same frame. The stick must still get the release although
        // the pointer is far outside it, or it would stay deflected.
        v.MovePointer(centre + new Vector2(-300, 300)); // released far outside the stick
        v.PointerUp();
        Frames(1);
        Assert.Equal((0, 0), (stick.h, stick.v));
        Assert.Equal(Vector2.Zero, stick.Knob!.AnchoredPosition);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    public void Stick_OnACanvas_CountsFromTheKnobsCentre_InScreenPixels(int width, int height, float ppu)
    {
        var canvas = UiBuilder.Canvas("planCanvas");
        var stick = OnScreenStick.Create(canvas.GameObject, "joy", UiPlace.At(UiAnchor.BottomLeft, 200, 200, 60, 60));
        // The size is set before the knob's rectangle is read, so the centre is already in pixels
        // of the new screen.
        UiSystem.Ensure(_engine).SetScreenSize(width, height);
        var centre = UiSystem.Ensure(_engine).GetScreenRect(stick.Knob!).Center;
        // No drag has happened yet: on a canvas the press itself counts from the knob's centre, so
        // landing 20 pixels to its right already reads 20.
        stick.OnPointerDown(new PointerEvent(centre + new Vector2(20, 0), 0)); // pressed off-centre
        Assert.Equal((20, 0), (stick.h, stick.v));
        // The values stay in screen pixels at both sizes: -70.6 truncates to -70, and 300 up
        // clamps to 100. Only the knob's offset is in canvas units, so at 2 pixels per unit it
        // moves to (-35, 50).
        stick.Drag(centre + new Vector2(-70.6f, -300));
        Assert.Equal((-70, 100), (stick.h, stick.v));
        Assert.Equal(new Vector2(-70, 100) / ppu, stick.Knob!.AnchoredPosition);
        stick.Release();
        Assert.Equal(Vector2.Zero, stick.Knob!.AnchoredPosition);
    }

    [Fact]
    public void Stick_IsPushedByTheKeyboard_WhenNotDragged_AndNotWhenHidden()
    {
        var stick = new GameObject("joy").AddComponent<OnScreenStick>();
        // A held key pushes its axis to the full range: D gives h = 100 and S gives v = -100.
        // Releasing the keys must bring both back to 0 by the next frame.
        _engine.Input.SetKey(Key.D, true);
        _engine.Input.SetKey(Key.S, true);
        Frames(1);
        Assert.Equal((100, -100), (stick.h, stick.v));
        _engine.Input.SetKey(Key.D, false);
        _engine.Input.SetKey(Key.S, false);
        Frames(1);
        Assert.Equal((0, 0), (stick.h, stick.v));
        // The keys are up when the object is hidden, so a value other than 0 could only come from
        // the D pressed afterwards.
        stick.GameObject.SetActive(false);
        _engine.Input.SetKey(Key.D, true);
        Frames(1);
        Assert.Equal((0, 0), (stick.h, stick.v));
    }

    [Theory]
    [InlineData(false, 40, 0, 0.5f, 0f)]    // east of the centre: right on a north-up map
    [InlineData(false, 0, 80, 0f, 1f)]
    [InlineData(true, 40, 0, 0f, 0.5f)]     // target faces east: east is up
    public void Minimap_PlacesWorldPoints_AroundItsTarget(bool rotate, float dx, float dz, float mx, float my)
    {
        var jeep = new GameObject("jeep_Map").Transform;
        jeep.Position = new Vector3(100, 0, 100);
        jeep.EulerAngles = new Vector3(0, 90, 0);
        // Radius keeps its default, and the cases fix it at 80: an offset of 40 maps to 0.5 and
        // one of 80 to 1. The target's yaw of 90 faces +X, so with rotation on the same eastward
        // 40 moves from the map's X to its Y.
        var map = new GameObject("Targets").AddComponent<Minimap>();
        map.SetTarget(jeep);
        map.RotateWithTarget = rotate;
        var p = map.ToMap(jeep.Position + new Vector3(dx, 0, dz));
        Assert.Equal(mx, p.X, 3);
        Assert.Equal(my, p.Y, 3);
        Assert.Equal(jeep.Position, map.Center);
    }

    [Fact]
    public void MinimapView_LooksDownOnTheTarget_FromACorner_AndShowsAFarGoalOnItsEdge()
    {
        // An ordinary camera is in the scene because the map must also take its marker layer out
        // of that camera's mask; otherwise markers would show up in the normal view.
        var main = new GameObject("Main Camera").AddComponent<Gatehouse.Host.Rendering.Camera>();
        var jeep = new GameObject("jeep_Map").Transform;
        jeep.Position = new Vector3(100, 0, 100);
        var goal = new GameObject("goal").Transform;
        goal.Position = new Vector3(100, 0, 1000); // far to the north
        var map = new GameObject("Targets").AddComponent<Minimap>();
        map.Radius = 50;
        map.SetTarget(jeep);
        map.SetGoal(goal);
        Frames(1);
        var cam = map.ViewCamera!;
        Assert.True(cam.Orthographic);
        Assert.Equal(50f, cam.OrthographicSize);
        Assert.Equal(new Vector3(100, 160, 100), cam.Transform.Position);
        // Compared by distance, since a direction derived from a rotation carries small float
        // errors.
        Assert.True(Vector3.Distance(-Vector3.UnitY, cam.Transform.Forward) < 1e-4f);
        // X and Y are the lower left corner and Z the width, as fractions of the screen. Both
        // starts lie above 0.5 and X + Z must not pass 1.
        var rect = map.Viewport(out _);
        Assert.True(rect.X + rect.Z <= 1f && rect.X > 0.5f && rect.Y > 0.5f, $"top-right corner, got {rect}");
        var marker = GameObject.Find("Targets/MapGoalMarker")!.Transform.Position;
        Assert.Equal(100f, marker.X, 3);
        Assert.InRange(marker.Z - 100f, 40f, 50f); // on the northern edge, not 900 units away
        Assert.Equal(0, main.CullingMask & (1 << Minimap.MarkerLayer));
        Assert.NotEqual(0, cam.CullingMask & (1 << Minimap.MarkerLayer));
    }

    [Theory]
    // round edge, goal offset from the target → where the marker sits (offset from the target)
    [InlineData(false, 900f, 900f)]   // far in the map's corner
    [InlineData(false, 0f, 900f)]
    [InlineData(true, 900f, 900f)]
    [InlineData(false, -600f, 30f)]
    [InlineData(false, 20f, -10f)]    // on the map: drawn where it is
    [InlineData(true, 10f, 25f)]
    public void MinimapView_AFarGoalsMarker_IsPinnedWithItsWholeDiscOnTheMap_ANearOneSitsWhereTheGoalIs(bool round, float dx, float dz)
    {
        var jeep = new GameObject("jeep_Map").Transform;
        jeep.Position = new Vector3(100, 0, 100);
        var goal = new GameObject("goal").Transform;
        goal.Position = jeep.Position + new Vector3(dx, 0, dz);
        var map = new GameObject("Targets").AddComponent<Minimap>();
        map.Radius = 50;
        map.Round = round;
        map.SetTarget(jeep);
        map.SetGoal(goal);
        Frames(1);
        var marker = GameObject.Find("Targets/MapGoalMarker")!.Transform;
        // Offsets are taken from the target, which is the middle of the map, so they compare
        // directly with the radius of 50.
        var off = marker.Position - jeep.Position;
        // Both axes must be small for a goal to count as near; (-600, 30) is close on Z only and
        // goes on to the edge checks.
        if (MathF.Abs(dx) < 40 && MathF.Abs(dz) < 40)
        {
            Assert.Equal(dx, off.X, 3);
            Assert.Equal(dz, off.Z, 3);
            return;
        }
        // The disc's rim is 1.05 mesh units across the marker's scale.
        float rim = 1.05f * marker.LocalScale.X;
        // Guards the checks below: a marker scaled to almost nothing would pass them without
        // showing a readable disc.
        Assert.InRange(rim, 5f, 7f);
        // Centre distance plus rim must end between 45 and 50. With a rim of 6 the centre may lie
        // 39 to 44 from the middle, so the disc touches the edge region but is not cut off.
        if (round) Assert.InRange(MathF.Sqrt(off.X * off.X + off.Z * off.Z) + rim, 45f, 50f);
        else
        {
            // A square map limits each axis by itself. That may bend the direction: with a rim of
            // 6, (-600, 30) would become (-44, 30), whose dot product with the goal's direction is
            // about 0.85, so the last check is looser than for a round map.
            Assert.InRange(MathF.Abs(off.X) + rim, 0f, 50f);
            Assert.InRange(MathF.Abs(off.Z) + rim, 0f, 50f);
            Assert.InRange(MathF.Max(MathF.Abs(off.X), MathF.Abs(off.Z)) + rim, 45f, 50f); // near the edge, not well inside it
        }
        // In the goal's direction.
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(off.X, off.Z)), Vector2.Normalize(new Vector2(dx, dz))) > (round ? 0.999f : 0.7f));
    }

    [Fact]
    public void MinimapView_DrawsTheRouteAsJoinedSegmentsOverItsShade_AndDropsThemWhenTheRouteShrinks()
    {
        var jeep = new GameObject("jeep_Map").Transform;
        var map = new GameObject("Targets").AddComponent<Minimap>();
        map.Radius = 100;
        map.SetTarget(jeep);
        // Three points make two segments. Line0 is centred at Z = 30 with length 60; Line1 runs
        // from (0, 0, 60) to (40, 0, 60), so it faces +X, a yaw of 90, with length 40. The length
        // is carried by the Z scale.
        map.SetRoute([Vector3.Zero, new Vector3(0, 0, 60), new Vector3(40, 0, 60)]);
        map.Shade = new Vector4(0, 0, 0.2f, 0.4f);
        Frames(1);
        var first = GameObject.Find("Targets/MapRoute/Line0")!.Transform;
        var second = GameObject.Find("Targets/MapRoute/Line1")!.Transform;
        Assert.Equal(new Vector3(0, first.Position.Y, 30), first.Position);
        Assert.Equal(60f, first.LocalScale.Z, 3);
        Assert.Equal(90f, Angles.Yaw(second.Forward), 1);
        Assert.Equal(40f, second.LocalScale.Z, 3);
        var shade = GameObject.Find("Targets/MapShade")!;
        Assert.True(shade.ActiveSelf);
        Assert.True(shade.Transform.Position.Y < first.Position.Y, "the shade lies under the route");
        Assert.Equal(Minimap.MarkerLayer, first.GameObject.Layer);

        // Two points need only Line0, so Line1 from the longer route has to go inactive, or the
        // old bend would stay on the map. The default shade likewise hides the shade object.
        map.SetRoute([Vector3.Zero, new Vector3(0, 0, 60)]);
        map.Shade = default;
        Frames(1);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.False(shade.ActiveSelf);
    }
}
