/*
 * Checks the desktop renderer by its pixels: a test runs a scene in a real window, has a frame
 * saved as a PNG, and loads that file to compare colours at chosen points. All tests but the
 * radial fill one start with WindowProcess.RunInChild and return when it gives true, so the rest
 * of the body runs only where it gives false. Screenshots go into a temporary directory made by
 * the constructor; Load hands out the images and Dispose frees them and removes the directory.
 * Where the test drives the window itself, RequestCapture has to come before the Frame call that
 * saves the picture. Points given as viewport fractions go through Px, which flips the vertical
 * axis.
 */
using Gatehouse.Host;
using Gatehouse.Host.Desktop;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Scenes;
using Raylib_cs;
using Camera = Gatehouse.Host.Rendering.Camera;
using Material = Gatehouse.Host.Rendering.Material;
using Image = Raylib_cs.Image;
using Color = Raylib_cs.Color;

namespace Gatehouse.App.Tests;

/// <summary>A test that needs a display; skipped with the reason when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // Only Linux is checked; elsewhere Skip stays null and the test runs. An empty DISPLAY
        // counts the same as one that is not set.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: DISPLAY is not set (run under xvfb-run -a to include the window tests)";
    }
}

/// <summary>A table of window tests; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Builds a fact attribute just to read its Skip, so the display rule stays in one place. A
    /// null Skip leaves the theory enabled.
    /// </summary>
    public WindowTheoryAttribute() => Skip = new WindowFactAttribute().Skip;
}

/// <summary>Opens the real window, draws frames and reads the saved screenshot back.</summary>
[Collection(ProcessCollection.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so the random name keeps their
    /// screenshots apart, even across runs at the same time.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gatehouse-window-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Raylib images hold unmanaged memory that the garbage collector does not free, so what Load
    /// returns is kept here until Dispose.
    /// </summary>
    private readonly List<Image> _images = new();

    public WindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        foreach (var img in _images) Raylib.UnloadImage(img);
        // An IOException here leaves the temporary directory behind instead of failing a test
        // whose assertions have already passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Turns a saved screenshot into an image owned by this class; callers must not unload it,
    /// because Dispose does.
    /// </summary>
    private Image Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var img = Raylib.LoadImage(path);
        // Raylib reports an unreadable file by returning an empty image, not by throwing, so the
        // width is what shows the failure.
        Assert.True(img.Width > 0, $"{path} is not a readable PNG");
        _images.Add(img);
        return img;
    }

    /// <summary>
    /// Reads the pixel at a viewport point, where (0, 0) is the bottom left and y grows upward,
    /// while image rows count from the top. At 1280x720, (0.5, 0.985) becomes column 640 and row
    /// 10. The clamp keeps a coordinate of exactly 1, or a point projected out of view, on the
    /// border pixel.
    /// </summary>
    private static Color Px(Image img, float vx, float vy)
        => Raylib.GetImageColor(img, Math.Clamp((int)(vx * img.Width), 0, img.Width - 1), Math.Clamp((int)((1 - vy) * img.Height), 0, img.Height - 1));

    private static string Show(Color c) => $"({c.R}, {c.G}, {c.B})";

    [WindowFact]
    public void Showcase_DrawsALitSceneWithSkyTowerAndMinimapWhereTheCamerasSay()
    {
        if (WindowProcess.RunInChild(this, nameof(Showcase_DrawsALitSceneWithSkyTowerAndMinimapWhereTheCamerasSay))) return;
        var shot = Path.Combine(_dir, "showcase.png");
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        SceneCatalog.RegisterAll(engine);
        engine.Scenes.LoadImmediately("Showcase");
        // The fixed frame time makes the run cover 45/60 = 0.75 s of scene time however fast the
        // machine draws, so the picture does not depend on its speed.
        int code = DesktopRunner.Run(engine, new DesktopOptions { MaxFrames = 45, FixedFrameTime = 1 / 60f, ScreenshotPath = shot, VSync = false });
        Assert.Equal(0, code);
        var img = Load(shot);
        Assert.Equal((1280, 720), (img.Width, img.Height));

        // Not blank: many colours and real contrast.
        var colours = new HashSet<uint>();
        int dark = 0, bright = 0;
        // A 16-pixel grid gives 80 x 45 = 3600 samples, and the thresholds below are counts out of
        // that number.
        for (int y = 0; y < img.Height; y += 16)
            for (int x = 0; x < img.Width; x += 16)
            {
                var c = Raylib.GetImageColor(img, x, y);
                // Keeps the top five bits of each channel and packs them into a 15-bit key, so
                // shades that share those bits count as one colour. The shifts bind tighter than
                // the ors.
                colours.Add((uint)(c.R >> 3 | (c.G >> 3) << 5 | (c.B >> 3) << 10));
                // Weighted brightness from 0 to 255, with green counting most: the weights 3, 6
                // and 1 add up to the divisor 10. Samples from 70 to 170 count as neither dark nor
                // bright.
                int l = (c.R * 3 + c.G * 6 + c.B) / 10;
                if (l < 70) dark++;
                if (l > 170) bright++;
            }
        Assert.True(colours.Count > 150, $"only {colours.Count} distinct colours: the frame looks blank");
        Assert.True(dark > 20 && bright > 20, $"no contrast: {dark} dark and {bright} bright samples");

        // The run has ended but the engine still holds its cameras, so the points checked below
        // come from the same cameras that drew the picture.
        var world = RenderWorld.Of(engine);
        var main = world.MainView!;
        Assert.Equal("Main Camera", main.Name);
        // Must match the size of the screenshot, or the projected tower point would land on a
        // different pixel.
        float aspect = 1280f / 720f;

        // The sky fills the top of the main view: blue above red.
        var sky = Px(img, 0.5f, 0.985f);
        Assert.True(sky.B > sky.R + 25, $"sky at the top centre is {Show(sky)}");

        // The tower's grey stone lands where the main camera projects it.
        var tower = main.WorldToViewportPoint(new Vector3(10, 6, 8), aspect);
        var stone = Px(img, tower.X, tower.Y);
        // Grey means that red and blue each stay within 30 of green; the bounds on green rule out
        // near-black and near-white.
        Assert.True(Math.Abs(stone.R - stone.G) < 30 && Math.Abs(stone.G - stone.B) < 30 && stone.G is > 30 and < 200,
            $"the tower at viewport ({tower.X:F2}, {tower.Y:F2}) is {Show(stone)}, not grey stone");

        // The minimap draws the ground from above in its own corner: grass or road where the main view shows sky.
        var mini = engine.Lifecycle.Objects.First(o => o.Name == "Minimap Camera").GetComponent<Camera>()!;
        // This rectangle is in pixels with y growing downward, like the image rows, so it is used
        // with GetImageColor directly and not through Px.
        var (mx, my, mw, mh) = mini.PixelRect(1280, 720);
        var top = Raylib.GetImageColor(img, mx + mw / 2, my + 6);
        Assert.False(top.B > top.R + 25 && top.B > top.G, $"the minimap's top edge shows sky {Show(top)}");
        // Eight pixels above the rectangle belongs to the main view. Math.Max keeps the row inside
        // the image if the minimap touches the top.
        var outside = Raylib.GetImageColor(img, mx + mw / 2, Math.Max(0, my - 8));
        Assert.True(outside.B > outside.R + 25, $"just above the minimap the main view's sky should show, found {Show(outside)}");
    }

    /// <summary>
    /// Goes through CommandLine.Parse and Program.Run instead of DesktopRunner, so argument
    /// handling and the UI drawing of the app are covered too.
    /// </summary>
    [WindowFact]
    public void Showcase_ThroughTheApp_DrawsTheRepaintButtonWhereItsRectangleSays()
    {
        if (WindowProcess.RunInChild(this, nameof(Showcase_ThroughTheApp_DrawsTheRepaintButtonWhereItsRectangleSays))) return;
        var shot = Path.Combine(_dir, "app.png");
        var cli = CommandLine.Parse(["--scene", "Showcase", "--frames", "40", "--screenshot", shot, "--window", "1280x720"], out var error);
        Assert.True(cli is not null, error);
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(cli!, output, output));
        var img = Load(shot);

        // The layout is the same headless at 1280x720: that is where the button's rectangle is.
        UiRect button, panel;
        // A second engine loads the same scene only to be asked for the layout; the two rectangles
        // are all that is used after the block.
        using (var layout = new Engine(new EngineOptions { LogToConsole = false }))
        {
            SceneCatalog.RegisterAll(layout);
            layout.Scenes.LoadImmediately("Showcase");
            var ui = UiSystem.Ensure(layout);
            button = ui.GetScreenRect(GameObject.Find("Canvas/Panel/Repaint")!.GetComponent<RectTransform>()!);
            panel = ui.GetScreenRect(GameObject.Find("Canvas/Panel")!.GetComponent<RectTransform>()!);
        }
        // Guards the probes below: they sit 14 and 10 pixels in from the sides, which only means
        // "inside" if the button is reasonably large.
        Assert.True(button.Width > 100 && button.Height > 30, $"button rectangle {button}");

        // Inside the button, left of its label: the accent colour. Just outside it: the darker panel.
        static bool Accent(Color c) => c.R > 190 && c.G is > 120 and < 200 && c.B < 110;
        // Samples at 0.25, 0.5 and 0.75 of the height. These fractions are exact in binary, so the
        // last step is not lost to rounding.
        for (float fy = 0.25f; fy <= 0.75f; fy += 0.25f)
        {
            var inside = Raylib.GetImageColor(img, (int)(button.X + 14), (int)(button.Y + button.Height * fy));
            Assert.True(Accent(inside), $"inside the button at {fy:F2} of its height: {Show(inside)}");
        }
        var right = Raylib.GetImageColor(img, (int)(button.XMax - 10), (int)(button.Y + button.Height / 2));
        Assert.True(Accent(right), $"near the button's right edge: {Show(right)}");
        // Six pixels under the bottom edge. Together with the probe to the right of the panel, it
        // catches a button drawn too large or in the wrong place.
        var below = Raylib.GetImageColor(img, (int)(button.X + 14), (int)(button.YMax + 6));
        Assert.False(Accent(below), $"below the button: {Show(below)}");
        var beside = Raylib.GetImageColor(img, (int)(panel.XMax + 12), (int)(button.Y + button.Height / 2));
        Assert.False(Accent(beside), $"right of the panel the 3D view shows: {Show(beside)}");
    }

    /// <summary>
    /// Compares the same patch of ground before and after a scripted click on the season button,
    /// both taken in one run.
    /// </summary>
    [WindowFact]
    public void Showcase_SeasonButtonClickedByScript_DressesTheWholeVillageInSnow()
    {
        if (WindowProcess.RunInChild(this, nameof(Showcase_SeasonButtonClickedByScript_DressesTheWholeVillageInSnow))) return;
        string summer = Path.Combine(_dir, "summer.png"), winter = Path.Combine(_dir, "winter.png"), script = Path.Combine(_dir, "season.txt");
        // The order matters: the summer shot comes before the click and the winter shot three
        // frames after it. No frame limit is passed on the command line, so the script's own quit
        // line ends the run.
        File.WriteAllLines(script,
        [
            "wait-frames 20",
            $"screenshot {summer}",
            "wait-frames 2",
            "click Canvas/Panel/Season",
            "wait-frames 3",
            $"screenshot {winter}",
            "wait-frames 2",
            "quit",
        ]);
        var cli = CommandLine.Parse(["--scene", "Showcase", "--script", script, "--window", "1280x720"], out var error);
        Assert.True(cli is not null, error);
        var output = new StringWriter();
        // The collected output becomes the failure message, so a script line that fails can be
        // read in the test report.
        Assert.True(Program.Run(cli!, output, output) == 0, output.ToString());

        // The lower right of the view is ground and road, away from the panel and the minimap.
        static float Brightness(Image img)
        {
            double sum = 0; int n = 0;
            // Averages 25 rows by 74 columns, 1850 samples in all. The bounds are fixed pixels and
            // fit only the 1280x720 window requested above.
            for (int y = 560; y < 710; y += 6)
                for (int x = 520; x < 1260; x += 10)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    sum += (c.R + c.G + c.B) / 3.0; n++;
                }
            return (float)(sum / n);
        }
        float before = Brightness(Load(summer)), after = Brightness(Load(winter));
        Assert.True(after > before + 50, $"ground brightness {before:F0} in summer, {after:F0} after the season button");
    }

    /// <summary>
    /// Draws a three-quarter radial fill over a square window, where a circle and its bounding
    /// square are easy to tell apart at the corners.
    /// </summary>
    [WindowFact]
    public void ARoundRadialFill_FillsASliceOfItsCircle_NotOfItsSquare()
    {
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        engine.Scenes.Register("RingProbe", 92, _ =>
        {
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Colors.Black;
            var canvas = UiBuilder.Canvas("Canvas");
            UiBuilder.FillImage(canvas, "Ring", UiPlace.Fill(), Colors.Rgb(1, 0, 0), FillMethod.Radial360, 0.75f, 10000f);
        });
        engine.Scenes.LoadImmediately("RingProbe");
        var shot = Path.Combine(_dir, "ring.png");
        // DrawUi is the hook through which this window gets the canvas drawn; the scene has
        // nothing else to show but the black background.
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 240, Height = 240, VSync = false, RenderScale = 1, DrawUi = (w, h) => DesktopUi.Draw(engine, w, h) })!)
        {
            window.Frame();
            RenderWorld.Of(engine).RequestCapture(shot);
            window.Frame();
        }
        var img = Load(shot);
        // The corner probes lie about 0.65 of the window's side from the centre, beyond the
        // circle's radius of 0.5. The quarter probes lie about 0.28 away, well inside it.
        static bool Red(Color c) => c.R > 200 && c.G < 60;
        // The corners of the square lie outside the circle: nothing there, filled quarter or not.
        foreach (var (x, y) in new[] { (0.04f, 0.04f), (0.96f, 0.04f), (0.04f, 0.96f), (0.96f, 0.96f) })
            Assert.False(Red(Px(img, x, y)), $"the square's corner at ({x}, {y}) is filled: {Show(Px(img, x, y))}");
        // Inside the circle, three of the four quarters are filled.
        int filled = new[] { (0.3f, 0.3f), (0.7f, 0.3f), (0.3f, 0.7f), (0.7f, 0.7f) }.Count(p => Red(Px(img, p.Item1, p.Item2)));
        Assert.True(filled == 3, $"{filled} quarters filled; {string.Join(" ", new[] { (0.3f, 0.3f), (0.7f, 0.3f), (0.3f, 0.7f), (0.7f, 0.7f), (0.5f, 0.5f) }.Select(p => Show(Px(img, p.Item1, p.Item2))))}");
    }

    /// <summary>
    /// Saves three pictures from one window: both boxes in place, one moved away, and the shared
    /// material recoloured.
    /// </summary>
    [WindowFact]
    public void StaticBatches_FollowAMovedObject_AndASharedMaterialChangeShowsAtOnce()
    {
        if (WindowProcess.RunInChild(this, nameof(StaticBatches_FollowAMovedObject_AndASharedMaterialChangeShowsAtOnce))) return;
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        // Unlit, so the pixels can be compared with the material's plain colour without any
        // shading.
        var shared = new Material("shared", Colors.Rgb(1, 0, 0)) { Unlit = true };
        MeshRenderer? moved = null;
        engine.Scenes.Register("BatchProbe", 91, _ =>
        {
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Colors.Black;
            for (int i = 0; i < 2; i++)
            {
                var r = new GameObject($"Box{i}").AddComponent<MeshRenderer>();
                r.Mesh = MeshBuilder.CreateBox(2);
                r.Material = shared;
                r.Static = true;
                r.Transform.Position = new Vector3(i == 0 ? -3 : 3, 0, 10);
                // Keeps the first box, the one at x = -3. The scene callback runs during
                // LoadImmediately, so the variable is set before the window opens.
                moved ??= r;
            }
        });
        engine.Scenes.LoadImmediately("BatchProbe");
        var world = RenderWorld.Of(engine);
        var shots = new[] { "before.png", "moved.png", "recoloured.png" }.Select(n => Path.Combine(_dir, n)).ToArray();
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 320, Height = 180, VSync = false, RenderScale = 1 })!)
        {
            window.Frame();
            // Each change is followed by a request and then a single Frame, so a batch that picks
            // up the change one frame late fails the test.
            world.RequestCapture(shots[0]);
            window.Frame();
            moved!.Transform.Position = new Vector3(-3, 20, 10); // out of view, while batched
            world.RequestCapture(shots[1]);
            window.Frame();
            // Changes the material object itself, not a renderer, so each box that uses it has to
            // follow.
            shared.Color = Colors.Rgb(0, 0, 1);
            world.RequestCapture(shots[2]);
            window.Frame();
        }
        var left = new Vector3(-3, 0, 10); var right = new Vector3(3, 0, 10);
        // Finds the pixel for a world point by projecting it with a fresh camera in a throwaway
        // engine. This works because the scene's camera also keeps its default pose and lens;
        // moving that camera would require the same change here. The aspect must stay that of the
        // 320x180 window.
        Color At(Image img, Vector3 p)
        {
            using var probe = new Engine(new EngineOptions { LogToConsole = false });
            var c = new GameObject("c").AddComponent<Camera>();
            var v = c.WorldToViewportPoint(p, 320f / 180f);
            return Px(img, v.X, v.Y);
        }
        var before = Load(shots[0]); var after = Load(shots[1]); var recoloured = Load(shots[2]);
        Assert.True(At(before, left).R > 200 && At(before, right).R > 200, "both boxes red before the move");
        Assert.True(At(after, left).R < 40, $"the moved static box still shows: {Show(At(after, left))}");
        Assert.True(At(after, right).R > 200, "the other box stays");
        Assert.True(At(recoloured, right).B > 200 && At(recoloured, right).R < 40, $"the shared colour change did not show: {Show(At(recoloured, right))}");
    }

    /// <summary>
    /// Covers two ways to reach a size: changing an open window, and opening one whose render scale
    /// is below 1. The same engine and scene serve both windows, one after the other.
    /// </summary>
    [WindowFact]
    public void ResizedWindow_DrawsTheSceneAtItsNewSize_AtAnyRenderScale()
    {
        if (WindowProcess.RunInChild(this, nameof(ResizedWindow_DrawsTheSceneAtItsNewSize_AtAnyRenderScale))) return;
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        SceneCatalog.RegisterAll(engine);
        engine.Scenes.LoadImmediately("Showcase");
        var world = RenderWorld.Of(engine);
        string small = Path.Combine(_dir, "small.png"), scaled = Path.Combine(_dir, "scaled.png");
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { FixedFrameTime = 1 / 60f, VSync = false, RenderScale = 1 })!)
        {
            for (int i = 0; i < 5; i++) window.Frame();
            Raylib.SetWindowSize(960, 540);
            // A window system may apply a new size a little later, so a few frames pass before the
            // capture is requested.
            for (int i = 0; i < 5; i++) window.Frame();
            world.RequestCapture(small);
            window.Frame();
        }
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 640, Height = 360, FixedFrameTime = 1 / 60f, VSync = false, RenderScale = 0.6f })!)
        {
            for (int i = 0; i < 5; i++) window.Frame();
            world.RequestCapture(scaled);
            window.Frame();
        }
        foreach (var (path, w, h) in new[] { (small, 960, 540), (scaled, 640, 360) })
        {
            var img = Load(path);
            // The picture must have the window's size even at a render scale of 0.6.
            Assert.Equal((w, h), (img.Width, img.Height));
            var sky = Px(img, 0.6f, 0.99f);
            var ground = Px(img, 0.6f, 0.05f);
            Assert.True(sky.B > sky.R + 20, $"{Path.GetFileName(path)}: no sky at the top ({Show(sky)})");
            // Accepts ground that is greener than blue, or any colour whose channels add up to
            // less than 300, which lets dark or shaded ground pass.
            Assert.True(ground.G > ground.B || ground.R + ground.G + ground.B < 300, $"{Path.GetFileName(path)}: no ground at the bottom ({Show(ground)})");
        }
    }

    [WindowTheory]
    [InlineData(1f)]
    [InlineData(0.6f)]
    public void LoneCornerCamera_DrawsItsRectangle_AndTheRestOfTheWindowIsCleared(float scale)
    {
        // The scale is passed on as well, so that the child runs this row of the theory and not
        // another.
        if (WindowProcess.RunInChild(this, nameof(LoneCornerCamera_DrawsItsRectangle_AndTheRestOfTheWindowIsCleared), scale)) return;
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        Camera? full = null;
        engine.Scenes.Register("CornerProbe", 92, _ =>
        {
            full = new GameObject("Full").AddComponent<Camera>();
            full.ClearFlags = CameraClearFlags.SolidColor;
            full.BackgroundColor = Colors.Rgb(0, 1, 0);
            var cam = new GameObject("Corner").AddComponent<Camera>();
            // The values are x, y, width and height as fractions, so the view spans 0.25 to 0.75
            // both ways. Despite the object's name it is centred: (0.5, 0.5) is inside, and the
            // probes at 0.1 and 0.9 are outside.
            cam.Rect = new Vector4(0.25f, 0.25f, 0.5f, 0.5f);
            cam.Depth = 1;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Colors.Rgb(1, 0, 0);
        });
        engine.Scenes.LoadImmediately("CornerProbe");
        var shot = Path.Combine(_dir, $"corner{scale}.png");
        using (var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 320, Height = 180, VSync = false, RenderScale = scale })!)
        {
            // Green has to reach the screen first; otherwise there would be nothing that could
            // linger once its camera is switched off.
            for (int i = 0; i < 3; i++) window.Frame();
            full!.Enabled = false; // the green full-screen view must not linger around the corner view
            window.Frame();
            RenderWorld.Of(engine).RequestCapture(shot);
            window.Frame();
        }
        var img = Load(shot);
        var centre = Px(img, 0.5f, 0.5f);
        Assert.True(centre.R > 200 && centre.G < 40, $"the camera's rectangle shows {Show(centre)}");
        foreach (var (x, y) in new[] { (0.1f, 0.1f), (0.9f, 0.9f), (0.1f, 0.9f) })
        {
            var c = Px(img, x, y);
            // All three channels must be dark, so leftover green fails and so does red spilling
            // out of the rectangle.
            Assert.True(c.R < 40 && c.G < 40 && c.B < 40, $"outside the camera's rectangle at ({x}, {y}): {Show(c)}");
        }
    }

    /// <summary>
    /// Pins down the handedness of the view: with Y up, turning the +Z forward by 90 degrees gives
    /// +X ahead and -Z on the right. A mirrored projection would swap the green and blue boxes.
    /// </summary>
    [WindowFact]
    public void YawNinety_LooksAlongPositiveX_WithMinusZOnTheRightAndUpOnTop()
    {
        if (WindowProcess.RunInChild(this, nameof(YawNinety_LooksAlongPositiveX_WithMinusZOnTheRightAndUpOnTop))) return;
        var shot = Path.Combine(_dir, "yaw.png");
        using var engine = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        Material Flat(Vector4 c) => new("flat", c) { Unlit = true };
        // Each box gets its own unlit colour, so a pixel's colour alone tells which box it belongs
        // to.
        void Box(string name, Vector3 p, Vector4 c)
        {
            var r = new GameObject(name).AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.CreateBox(2.5f);
            r.Material = Flat(c);
            r.Transform.Position = p;
        }
        engine.Scenes.Register("YawProbe", 90, _ =>
        {
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Colors.Black;
            cam.Transform.EulerAngles = new Vector3(0, 90, 0);
            Box("Ahead", new Vector3(12, 0, 0), Colors.Rgb(1, 0, 0));
            // Seven units aside at a distance of 12 is about 30 degrees off the axis, and the gap
            // to the red box is wider than a box, so the colours stay separate.
            Box("MinusZ", new Vector3(12, 0, -7), Colors.Rgb(0, 1, 0));
            Box("PlusZ", new Vector3(12, 0, 7), Colors.Rgb(0, 0, 1));
            Box("Above", new Vector3(12, 5, 0), Colors.Rgb(1, 1, 0));
        });
        engine.Scenes.LoadImmediately("YawProbe");
        Assert.Equal(0, DesktopRunner.Run(engine, new DesktopOptions { Width = 640, Height = 360, MaxFrames = 3, ScreenshotPath = shot, VSync = false }));
        var img = Load(shot);

        static bool Is(Color c, int r, int g, int b) => Math.Abs(c.R - r) < 40 && Math.Abs(c.G - g) < 40 && Math.Abs(c.B - b) < 40;
        var centre = Px(img, 0.5f, 0.5f);
        Assert.True(Is(centre, 255, 0, 0), $"straight ahead (+X) should be the red box, found {Show(centre)}");

        // Scan the middle row: green must sit right of centre, blue left of it.
        int green = -1, blue = -1;
        // Later matches overwrite earlier ones, so each variable ends as the rightmost column of
        // its colour. For blue this means that the whole box lies left of centre.
        for (int x = 0; x < img.Width; x++)
        {
            var c = Raylib.GetImageColor(img, x, img.Height / 2);
            if (Is(c, 0, 255, 0)) green = x;
            if (Is(c, 0, 0, 255)) blue = x;
        }
        Assert.True(green > img.Width / 2, $"the box at -Z should show on the right half, found at x = {green}");
        // The test for >= 0 is needed here because -1, meaning not found, would pass as left of
        // centre. For green, -1 already fails the comparison.
        Assert.True(blue >= 0 && blue < img.Width / 2, $"the box at +Z should show on the left half, found at x = {blue}");
        int yellow = -1;
        // Rows count from the top, so the first match is the upper edge of the yellow box, and a
        // smaller y means higher on the screen.
        for (int y = 0; y < img.Height; y++)
            if (Is(Raylib.GetImageColor(img, img.Width / 2, y), 255, 255, 0)) { yellow = y; break; }
        Assert.True(yellow >= 0 && yellow < img.Height / 2, $"the box above should show in the top half, found at y = {yellow}");
    }
}
