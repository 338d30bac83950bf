/*
 * Checks the rendering side without opening a window: camera projection, the order cameras are
 * drawn in, lighting reset on scene load, screenshot requests and the list of visible renderers.
 * Cameras, lights and renderers are ordinary components, and RenderWorld.Of gives the state they
 * feed for one engine. CollectDrawOrder refills the caller's list and also decides MainView, so
 * call it after changing a camera and before reading either. The engine field is built first
 * because the objects made in the tests do not name it.
 */
using Gatehouse.Host.Rendering;

namespace Gatehouse.Host.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    private static Camera MakeCamera(string name, float depth, Vector4? rect = null)
    {
        var c = new GameObject(name).AddComponent<Camera>();
        c.Depth = depth;
        // Without a rect the camera keeps its default, which covers the whole screen; the draw
        // order tests rely on that.
        if (rect is { } r) c.Rect = r;
        return c;
    }

    [Theory]
    // yaw, point, expected viewport x side (-1 left, 0 centre, 1 right)
    [InlineData(0f, 0f, 0f, 10f, 0)]
    [InlineData(0f, 5f, 0f, 10f, 1)]     // +X is on the right when looking along +Z
    [InlineData(90f, 10f, 0f, 0f, 0)]    // yaw 90 looks along +X
    [InlineData(90f, 10f, 0f, -5f, 1)]   // ... so -Z is then on the right
    [InlineData(-90f, -10f, 0f, 5f, 1)]
    public void Yaw_TurnsTheViewTowardPositiveX(float yaw, float x, float y, float z, int side)
    {
        var cam = MakeCamera("cam", 0);
        cam.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var p = cam.WorldToViewportPoint(new Vector3(x, y, z), 16 / 9f);
        // Checked first because a point behind the camera can also project to a believable x and
        // y.
        Assert.True(p.Z > 0, "the point is in front of the camera");
        if (side == 0) Assert.Equal(0.5f, p.X, 3);
        else Assert.True(side > 0 ? p.X > 0.6f : p.X < 0.4f, $"viewport x {p.X}");
        // The points share the camera's height, so turning about Y must leave them on the middle
        // line.
        Assert.Equal(0.5f, p.Y, 3);
    }

    [Fact]
    public void PositivePitch_LooksDown_AndViewportRayGoesBackToThePoint()
    {
        var cam = MakeCamera("cam", 0);
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.EulerAngles = new Vector3(30, 20, 0);
        var target = new Vector3(3, 0, 12);
        var vp = cam.WorldToViewportPoint(target, 1.5f);
        // The same aspect has to be passed both ways, or the x of the returned direction would be
        // stretched. The ray gives only a direction, so it is compared with the unit vector to the
        // target.
        var dir = cam.ViewportPointToDirection(new Vector2(vp.X, vp.Y), 1.5f);
        Assert.True(Vector3.Dot(dir, Vector3.Normalize(target - cam.Transform.Position)) > 0.9999f);
        // Straight ahead at 30 degrees down from 10 m up meets the ground at 17.3 m along the heading.
        var ahead = Vector3.Transform(new Vector3(0, 0, 10 / MathF.Tan(30 * Angles.Deg2Rad)), Angles.FromEuler(0, 20, 0));
        // Any aspect would do here, since the centre of the view does not depend on it.
        var centre = cam.WorldToViewportPoint(ahead, 1);
        Assert.Equal(0.5f, centre.X, 3);
        Assert.Equal(0.5f, centre.Y, 3);
    }

    [Fact]
    public void PixelRect_PutsANormalisedCornerViewAtTheTopRight()
    {
        var mini = MakeCamera("mini", 5, new Vector4(0.75f, 0.7f, 0.25f, 0.3f));
        // The rect is measured from the bottom left, pixels from the top left. So x = 0.75 * 1280
        // = 960, and y = (1 - 0.7 - 0.3) * 720 = 0, with a size of 320 by 216.
        Assert.Equal((960, 0, 320, 216), mini.PixelRect(1280, 720));
        Assert.False(mini.CoversScreen);
    }

    [Fact]
    public void DrawOrder_HighestFullScreenCameraFirst_OverlaysOnTop_SwitchesAtOnce()
    {
        var world = RenderWorld.Of(_engine);
        var order = new List<Camera>();
        var low = MakeCamera("low", 0);
        var high = MakeCamera("high", 3);
        var mini = MakeCamera("mini", -1, new Vector4(0.75f, 0.75f, 0.25f, 0.25f));
        var corner = MakeCamera("corner", -2, new Vector4(0, 0, 0.2f, 0.2f));

        world.CollectDrawOrder(order);
        // Of the two full-screen cameras only the one with the higher depth is drawn, so low is
        // missing. The partial views follow in rising depth, -2 before -1, although both are below
        // the full-screen depths and mini was made first.
        Assert.Equal(new[] { "high", "corner", "mini" }, order.Select(c => c.Name));

        high.Enabled = false;
        world.CollectDrawOrder(order);
        Assert.Equal("low", order[0].Name);

        high.Enabled = true;
        // An enabled camera on an inactive object must count as off. With both full-screen cameras
        // gone, the overlays still draw but there is no main view.
        high.GameObject.SetActive(false);
        low.GameObject.SetActive(false);
        world.CollectDrawOrder(order);
        Assert.Equal(new[] { "corner", "mini" }, order.Select(c => c.Name));
        Assert.Null(world.MainView);
    }

    [Fact]
    public void DepthOnlyFullScreenCamera_DrawsOverTheSceneCamera_NotInsteadOfIt()
    {
        var world = RenderWorld.Of(_engine);
        var order = new List<Camera>();
        var scene = MakeCamera("scene", 0);
        var below = MakeCamera("covered", -1);
        var weapon = MakeCamera("weapon", 5);
        weapon.ClearFlags = CameraClearFlags.DepthOnly;
        MakeCamera("mini", 2, new Vector4(0.8f, 0.8f, 0.2f, 0.2f));
        world.CollectDrawOrder(order);
        // A depth-only camera does not compete for the full-screen place, so weapon is added over
        // scene while covered stays hidden. Mini comes last despite its depth of 2 against 5:
        // partial views go over full-screen ones.
        Assert.Equal(new[] { "scene", "weapon", "mini" }, order.Select(c => c.Name));
        // The main view is the camera that draws the scene, not the one with the highest depth.
        Assert.Same(scene, world.MainView);
        scene.Enabled = false;
        world.CollectDrawOrder(order);
        // With scene off, the next full-screen camera that clears fully takes over.
        Assert.Equal(new[] { "covered", "weapon", "mini" }, order.Select(c => c.Name));
        below.Enabled = false;
        world.CollectDrawOrder(order);
        Assert.Equal(new[] { "weapon", "mini" }, order.Select(c => c.Name)); // alone, it draws over a cleared window
    }

    [Fact]
    public void MainCamera_IsTheEnabledOneTaggedMainCamera()
    {
        var other = MakeCamera("other", 1);
        var main = MakeCamera("main", 0);
        main.Tag = "MainCamera";
        // The tag decides, not depth: other has the higher depth. With main disabled the answer is
        // null, without falling back to other.
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.NotNull(other);
    }

    [Fact]
    public void SceneLoad_ResetsLightingToDefaults_AndSunFollowsTheLight()
    {
        _engine.Scenes.Register("dark", 0, _ =>
        {
            // Set while the scene loads and still 50 afterwards, so the reset to defaults has to
            // happen before this callback runs.
            RenderSettings.FogEnd = 50;
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.Transform.EulerAngles = new Vector3(90, 0, 0); // straight down
        });
        _engine.Scenes.Register("plain", 1, _ => { });
        _engine.Scenes.LoadImmediately("dark");
        var world = RenderWorld.Of(_engine);
        Assert.Equal(50, RenderSettings.FogEnd);
        Assert.True(world.SunDirection.Y < -0.999f);
        _engine.Scenes.LoadImmediately("plain");
        // Defaults are read from a new SceneLighting rather than written as numbers, so changing
        // them does not break the test.
        Assert.Equal(new SceneLighting().FogEnd, RenderSettings.FogEnd);
        // The light belonged to the previous scene; with it gone, the direction returns to the
        // default one.
        Assert.Null(world.Sun);
        Assert.Equal(Vector3.Normalize(new SceneLighting().DefaultSunDirection), world.SunDirection);
    }

    [Fact]
    public void ScreenshotRequest_WithoutAWindow_IsRefusedWithAWarning_AndQueuedWithOne()
    {
        var world = RenderWorld.Of(_engine);
        Assert.False(ScreenCapture.Request("shot.png"));
        Assert.Contains(_engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("shot.png") && l.Text.Contains("no window"));
        // The refused request must not stay queued, or it would come out ahead of a.png below.
        Assert.False(world.TryTakeCapture(out _));
        world.HasDisplay = true;
        Assert.True(ScreenCapture.Request("a.png"));
        Assert.True(ScreenCapture.Request("b.png"));
        // Requests come out one per call, in the order they were made.
        Assert.True(world.TryTakeCapture(out var first) && first == "a.png");
        Assert.True(world.TryTakeCapture(out var second) && second == "b.png");
        Assert.Throws<ArgumentException>(() => ScreenCapture.Request(" "));
    }

    [Fact]
    public void Renderers_AreListedOnlyWhileEnabledOnActiveObjects()
    {
        var world = RenderWorld.Of(_engine);
        var go = new GameObject("thing");
        var r = go.AddComponent<MeshRenderer>();
        Assert.Contains(r, world.Renderers);
        go.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers);
        go.SetActive(true);
        r.Enabled = false;
        Assert.DoesNotContain(r, world.Renderers);
        // Enabled again before the destroy, so that only the destruction can explain the
        // renderer's absence.
        r.Enabled = true;
        EngineObject.Destroy(go);
        // The list is checked after a frame has run, which gives the destruction time to take
        // effect.
        _engine.RunFrame(1 / 60f);
        Assert.DoesNotContain(r, world.Renderers);
    }
}
