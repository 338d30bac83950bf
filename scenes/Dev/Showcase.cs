/*
 * Builds a small village in code and connects its controls to shared state. Build creates the
 * Palette first, because the ground, village, vehicles and UI all take their materials from it,
 * and makes the jeep before the cameras because the minimap follows it. The UI callbacks then
 * change textures on those same Material objects, so a season or paint change reaches every
 * renderer that uses them without touching the renderers. Motion comes from small components:
 * LoopDriver moves the jeep in Update, while OrbitCamera and MinimapFollow place the cameras in
 * LateUpdate. Several numbers are repeated between methods, such as the loop road's radii and the
 * minimap rectangle, and must be changed together.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// A small summer village that shows what the renderer and the UI can do: lit, textured objects
/// of several materials (bricks, roof tiles, prison stone, camouflage, metal, water, foliage, a
/// detail-mapped crate and a glowing lamp), a jeep driving a loop road, a camera orbiting the
/// square (A/D turn it, W/S zoom), a minimap corner view, and a panel with a button that changes
/// a shared material, a slider, a fill image and a scroll view of rich text.
/// </summary>
public sealed class Showcase : ISceneData
{
    public string Name => "Showcase";
    public int BuildIndex => 10;

    /// <summary>Paint jobs the "Repaint" button cycles the shared jeep material through.</summary>
    public static readonly string[] PaintNames = ["Summer camouflage", "Winter camouflage", "Desert", "Police blue"];

    public void Build(SceneContext context)
    {
        RenderSettings.FogStart = 70;
        // Palette's constructor calls Dress, which sets FogEnd again, so the distances that last
        // are the ones in Dress. FogStart is set only here and holds in both seasons.
        RenderSettings.FogEnd = 260;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(48, -35, 0);
        sun.Intensity = 1.05f;

        var m = new Palette();
        BuildGround(m);
        BuildVillage(m);
        var jeep = BuildJeep(m);
        BuildCameras(jeep);
        BuildUi(m);
    }

    /// <summary>The scene's shared materials.</summary>
    private sealed class Palette
    {
        // The two looks of the mission scene; the season button swaps them on the shared materials.
        public readonly Texture[] Summer = TextureSets.Mode1();
        /// <summary>
        /// Both sets are made up front, so the season button only swaps references. They must use
        /// the same slot order, because Dress reads either one with the same indexes.
        /// </summary>
        public readonly Texture[] Winter = TextureSets.Mode2();
        /// <summary>
        /// Materials created here without a texture get theirs from Dress. Field initialisers run
        /// before the constructor body, so they all exist when it is called.
        /// </summary>
        public readonly Material Grass = new("Grass", Colors.White);
        public readonly Material Road = new("Road", Colors.White);
        public readonly Material Bricks = new("Bricks", Colors.White);
        public readonly Material Roof = new("Roof", Colors.White);
        public readonly Material Stone = new("PrisonStone", Colors.White);
        public readonly Material Wood = new("Wood", Colors.White, TextureGen.Wood(Colors.Rgb(0.5f, 0.34f, 0.2f), seed: 16));
        public readonly Material Leaves = new("Foliage", Colors.White);
        public readonly Material Metal = new("Metal", Colors.White) { Smoothness = 0.7f };
        public readonly Material Camo = new("JeepPaint", Colors.White, TextureGen.Camouflage([Colors.Rgb(0.42f, 0.45f, 0.26f), Colors.Rgb(0.3f, 0.34f, 0.18f), Colors.Rgb(0.52f, 0.44f, 0.3f), Colors.Rgb(0.16f, 0.17f, 0.12f)], 19)) { Smoothness = 0.35f };
        public readonly Material Water = new("Water", Colors.Rgb(1, 1, 1, 0.82f)) { Transparent = true, Smoothness = 0.9f };
        public readonly Material Sand = new("Sand", Colors.White);
        public readonly Material Crate = new("Crate", Colors.White, TextureGen.Wood(Colors.Rgb(0.66f, 0.5f, 0.3f), planks: 3, seed: 22));
        public readonly Material Lamp = new("Lamp", Colors.Rgb(1, 0.92f, 0.7f), TextureGen.Noise(Colors.Rgb(0.9f, 0.8f, 0.5f), Colors.White, 4, 3, 23)) { EmissionColor = Colors.Rgb(1.0f, 0.8f, 0.45f) };
        public readonly Material Concrete = new("Concrete", Colors.White);
        public readonly Texture[] Paints;

        /// <summary>Puts a texture set on the shared materials: every house, tree and road changes at once.</summary>
        public void Dress(Texture[] set, bool winter)
        {
            // The position in this array is the slot number in the texture set, so the order
            // matters and the set needs at least 11 entries. Slot 9 is null and skipped;
            // RenderBench uses that slot for camouflage, while here the jeep paint belongs to the
            // Repaint button and must survive a season change. Wood, Crate and Lamp are not listed
            // and look the same in both seasons.
            Material?[] bySlot = [Grass, Road, Bricks, Roof, Stone, Water, Sand, Leaves, Metal, null, Concrete];
            for (int i = 0; i < bySlot.Length; i++)
                if (bySlot[i] is { } m) m.MainTexture = set[i];
            // Summer values are read from a fresh SceneLighting, so switching back from winter
            // restores its defaults without saving the earlier colours.
            RenderSettings.SkyTop = winter ? Colors.Rgb(0.45f, 0.55f, 0.7f) : new SceneLighting().SkyTop;
            RenderSettings.SkyHorizon = winter ? Colors.Rgb(0.84f, 0.87f, 0.9f) : new SceneLighting().SkyHorizon;
            RenderSettings.FogColor = winter ? Colors.Rgb(0.82f, 0.85f, 0.9f) : new SceneLighting().FogColor;
            RenderSettings.FogEnd = winter ? 190 : 260;
        }

        public Palette()
        {
            Dress(Summer, false);
            Grass.MainTextureScale = new Vector2(1, 1);
            // The texture and the keyword of the same name are set as a pair, here for the crate's
            // detail map and below for the lamp's emission map.
            Crate.SetTexture(Material.DetailAlbedoMap, TextureGen.Noise(Colors.Rgb(0.35f, 0.35f, 0.35f), Colors.Rgb(0.65f, 0.65f, 0.65f), 8, 4, 25));
            Crate.EnableKeyword(Material.DetailAlbedoMap);
            Lamp.SetTexture(Material.EmissionMap, Lamp.MainTexture);
            Lamp.EnableKeyword(Material.EmissionMap);
            // Must match PaintNames in order and length, because the Repaint button uses one index
            // for both. Entry 0 is the texture Camo starts with, so it has to be read before any
            // repaint, and the cycle comes back to it.
            Paints =
            [
                Camo.MainTexture!,
                TextureGen.Camouflage([Colors.Rgb(0.9f, 0.92f, 0.95f), Colors.Rgb(0.66f, 0.7f, 0.74f), Colors.Rgb(0.42f, 0.45f, 0.5f), Colors.Rgb(0.22f, 0.24f, 0.28f)], 26),
                TextureGen.Sand(Colors.Rgb(0.8f, 0.66f, 0.42f), 27),
                TextureGen.Metal(Colors.Rgb(0.16f, 0.3f, 0.62f), 28),
            ];
        }
    }

    /// <summary>
    /// Materials are given one per sub-mesh, in the order the mesh was built, and yaw is in
    /// degrees. The renderer is marked Static, so a caller that adds a moving component must clear
    /// the flag on the returned renderer, as the pond and the beacon do.
    /// </summary>
    private static MeshRenderer Place(string name, Mesh mesh, Vector3 position, float yaw, params Material[] materials)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials;
        r.Static = true;
        return r;
    }

    private static void BuildGround(Palette m)
    {
        var ground = Place("Ground", new MeshBuilder().Plane(220, 220, 11, 11, uvPerUnit: 0.125f).Build("Ground"), Vector3.Zero, 0, m.Grass);
        ground.CastShadows = false;

        // A loop road round the square (the jeep's route) and a straight road out of the village.
        var loop = new List<Vector3>();
        // Runs to 48 inclusive, giving 49 points 7.5 degrees apart, so the last point falls on the
        // first and the ring closes.
        for (int i = 0; i <= 48; i++)
        {
            float a = i * MathF.Tau / 48;
            // The radii 34 and 26 are repeated in LoopDriver, which drives this ellipse, and in
            // the tree filter, which keeps it clear. Change all three together.
            loop.Add(new Vector3(MathF.Sin(a) * 34, 0, MathF.Cos(a) * 26));
        }
        Place("LoopRoad", new MeshBuilder().Ribbon(loop, 7, 0.08f, 0.03f).Build("LoopRoad"), Vector3.Zero, 0, m.Road).CastShadows = false;
        // Starts at (34, 0, 0), which is the loop's own point at i = 12, so the two roads join on
        // the loop's centre line.
        Place("MainRoad", new MeshBuilder().Ribbon([new Vector3(34, 0, 0), new Vector3(110, 0, 0)], 7, 0.08f, 0.025f).Build("MainRoad"), Vector3.Zero, 0, m.Road).CastShadows = false;

        // Pond with a sandy shore.
        Place("Shore", new MeshBuilder().Cylinder(9.5f, 0.1f, 20).Build("Shore"), new Vector3(-8, 0.0f, 4), 0, m.Sand).CastShadows = false;
        // The water's top is at 0.12 and the shore's at 0.05, so the pond stays above the sand
        // even when Bob lowers it by 0.02. The radii 8 and 9.5 leave a rim of sand 1.5 wide.
        var pond = Place("Pond", new MeshBuilder().Cylinder(8f, 0.1f, 20).Build("Pond"), new Vector3(-8, 0.07f, 4), 0, m.Water);
        pond.CastShadows = false;
        pond.Static = false;
        pond.GameObject.AddComponent<Bob>();
        // The box is 0.12 high and centred at 0.06, so its top is at 0.12. The crates, tank and
        // lamp use that value as their ground height.
        Place("Plaza", new MeshBuilder().Box(new Vector3(14, 0.12f, 10), null, 0.25f).Build("Plaza"), new Vector3(12, 0.06f, -4), 0, m.Concrete).CastShadows = false;
    }

    private static void BuildVillage(Palette m)
    {
        // Houses: brick walls and a tiled roof, one mesh with two sub-meshes.
        var house = new MeshBuilder();
        // The walls end at height 4, where the roof wedges begin (5.2 less half of 2.4). The roof
        // is 8.6 by 6.4 over walls of 8 by 6, which leaves a small overhang on all sides.
        house.At(new Vector3(0, 2, 0)).Box(new Vector3(8, 4, 6), null, 0.25f);
        house.NextSubMesh();
        // Two ramps meeting at the ridge: each is tall at +Z, so the front one is turned round.
        house.At(new Vector3(0, 5.2f, 1.6f), new Vector3(0, 180, 0)).Wedge(new Vector3(8.6f, 2.4f, 3.2f));
        house.At(new Vector3(0, 5.2f, -1.6f)).Wedge(new Vector3(8.6f, 2.4f, 3.2f));
        var houseMesh = house.Build("House");
        (Vector3 P, float Yaw)[] houses = [(new(-20, 0, -52), 10), (new(2, 0, -54), -5), (new(22, 0, -50), 20), (new(-52, 0, 2), 90), (new(54, 0, -30), -80), (new(-38, 0, 40), 140), (new(30, 0, 44), 200)];
        for (int i = 0; i < houses.Length; i++) Place($"House{i}", houseMesh, houses[i].P, houses[i].Yaw, m.Bricks, m.Roof);

        // The old prison tower in the middle of the square.
        var tower = new MeshBuilder();
        // The parts stack without gaps: shaft 0 to 12, wider rim 12 to 13.2, cone 13.2 to 18. The
        // beacon is placed separately above the tip, so a change in height here means moving it as
        // well.
        tower.At(new Vector3(0, 6, 0)).Cylinder(4, 12, 14);
        tower.At(new Vector3(0, 12.6f, 0)).Cylinder(4.6f, 1.2f, 14);
        tower.NextSubMesh();
        tower.At(new Vector3(0, 15.6f, 0)).Cone(5.2f, 4.8f, 14);
        Place("Tower", tower.Build("Tower"), new Vector3(10, 0, 8), 0, m.Stone, m.Roof);
        var wall = MeshBuilder.CreateBox(new Vector3(16, 3, 1.2f), 0.25f);
        Place("WallNorth", MeshBuilder.Transformed(wall, Matrix4x4.CreateTranslation(0, 1.5f, 0)), new Vector3(12, 0, 18), 0, m.Stone);
        // Turned by 90 degrees, this wall runs along Z from 2 to 18 at X = 20 and meets the east
        // end of WallNorth at the corner (20, 18).
        Place("WallEast", MeshBuilder.Transformed(wall, Matrix4x4.CreateTranslation(0, 1.5f, 0)), new Vector3(20, 0, 10), 90, m.Stone);

        // Trees all over, one mesh: trunk and two cones of leaves.
        var tree = new MeshBuilder();
        tree.At(new Vector3(0, 1.2f, 0)).Cylinder(0.35f, 2.4f, 7);
        tree.NextSubMesh();
        tree.At(new Vector3(0, 3.6f, 0)).Cone(2.2f, 3.4f, 8);
        tree.At(new Vector3(0, 5.4f, 0)).Cone(1.6f, 2.6f, 8);
        var treeMesh = tree.Build("Tree");
        var rng = new Random(7);
        int placed = 0;
        // Stops at 90 trees or after 400 tries, whichever comes first, so the loop ends even if
        // the filters reject nearly everything.
        for (int tries = 0; tries < 400 && placed < 90; tries++)
        {
            var p = new Vector3(rng.NextSingle() * 200 - 100, 0, rng.NextSingle() * 200 - 100);
            // Distance from the centre measured in road radii, so 1 is the loop's centre line. The
            // point (0, 0, 30) gives 30 / 26 = 1.15 and is rejected; along X the band that stays
            // clear is about 24 to 46.
            float ring = MathF.Sqrt(p.X * p.X / (34 * 34) + p.Z * p.Z / (26 * 26));
            if (ring is > 0.7f and < 1.35f) continue; // keep the road clear
            // Keeps trees off the main road, which leaves the loop eastwards along Z = 0.
            if (MathF.Abs(p.Z) < 6 && p.X > 30) continue;
            // Clear circles round the pond, whose shore has radius 9.5, and round the tower, whose
            // rim has radius 4.6. Both centres repeat the positions used where those objects are
            // placed.
            if (Vector3.Distance(p, new Vector3(-8, 0, 4)) < 11 || Vector3.Distance(p, new Vector3(10, 0, 8)) < 12) continue;
            // The counter rises only for accepted spots, so names have no gaps. A rejected spot
            // uses two random numbers and an accepted one four, so changing a filter rearranges
            // the trees that come after.
            var t = Place($"Tree{placed++}", treeMesh, p, rng.NextSingle() * 360, m.Wood, m.Leaves);
            t.Transform.LocalScale = new Vector3(0.8f + rng.NextSingle() * 0.6f);
        }

        // Crates with a detail map, a metal tank and a lamp that glows.
        var crate = MeshBuilder.CreateBox(1.4f);
        Place("Crate0", MeshBuilder.Transformed(crate, Matrix4x4.CreateTranslation(0, 0.7f, 0)), new Vector3(8, 0.12f, -6), 15, m.Crate);
        Place("Crate1", MeshBuilder.Transformed(crate, Matrix4x4.CreateTranslation(0, 0.7f, 0)), new Vector3(9.6f, 0.12f, -5.4f), -20, m.Crate);
        // Height 1.52 is the plaza top, 0.12, plus one crate of 1.4, so this crate rests on the
        // other two.
        Place("Crate2", MeshBuilder.Transformed(crate, Matrix4x4.CreateTranslation(0, 0.7f, 0)), new Vector3(8.8f, 1.52f, -5.8f), 40, m.Crate);
        var tank = new MeshBuilder();
        tank.At(new Vector3(0, 2.2f, 0)).Capsule(1.6f, 4.4f, 14, 8);
        tank.At(new Vector3(0, 0.6f, 0)).Cylinder(0.2f, 1.2f, 6);
        Place("Tank", tank.Build("Tank"), new Vector3(15, 0.12f, -3), 0, m.Metal);
        var lamp = new MeshBuilder();
        lamp.At(new Vector3(0, 2, 0)).Cylinder(0.12f, 4, 6);
        lamp.NextSubMesh();
        lamp.At(new Vector3(0, 4.3f, 0)).Sphere(0.45f, 10, 6);
        Place("Lamp", lamp.Build("Lamp"), new Vector3(5.5f, 0.12f, -1), 0, m.Metal, m.Lamp);
        // Shares the tower's X and Z. With radius 0.9 its underside is at 18.6, just above the
        // cone's tip at 18.
        var spinner = Place("Beacon", MeshBuilder.CreateSphere(0.9f, 8, 6), new Vector3(10, 19.5f, 8), 0, m.Lamp);
        spinner.Static = false;
        spinner.GameObject.AddComponent<Spin>();
    }

    private static GameObject BuildJeep(Palette m)
    {
        var jeep = VehicleModels.BuildJeep(null, m.Camo, m.Metal);
        var driver = jeep.Root.AddComponent<LoopDriver>();
        // Raises the jeep's origin by its wheel radius plus 0.15, replacing the component's small
        // default.
        driver.Height = VehicleModels.JeepWheelRadius + 0.15f;
        driver.Wheels = jeep.Wheels;
        // Must be the radius of the wheels as modelled, or they will seem to slip: LoopDriver
        // turns distance into wheel angle with it.
        driver.WheelRadius = VehicleModels.JeepWheelRadius;

        // Parked by the road out of the village: an army truck and a fuel tanker.
        var truck = VehicleModels.BuildTruck(null, m.Camo, m.Metal);
        // The truck uses the same Camo material as the jeep, so the Repaint button changes both.
        // Its height follows the jeep's rule of wheel radius plus 0.15, while the tanker is placed
        // at 0.
        truck.Root.Transform.Position = new Vector3(52, VehicleModels.TruckWheelRadius + 0.15f, -7);
        truck.Root.Transform.EulerAngles = new Vector3(0, 80, 0);
        var tanker = VehicleModels.BuildFuelTanker(null, m.Metal);
        tanker.Root.Transform.Position = new Vector3(66, 0, 7.5f);
        tanker.Root.Transform.EulerAngles = new Vector3(0, -95, 0);
        return jeep.Root;
    }

    private static void BuildCameras(GameObject jeep)
    {
        var main = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = main.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.FarClipPlane = 600;
        var orbit = main.AddComponent<OrbitCamera>();
        orbit.Target = new Vector3(6, 3, 2);

        var mini = new GameObject("Minimap Camera");
        var mc = mini.AddComponent<Camera>();
        mc.Orthographic = true;
        mc.OrthographicSize = 42;
        // Left, bottom, width and height as fractions of the window. BuildUi repeats these four
        // numbers to draw the frame, so the two must be edited together.
        mc.Rect = new Vector4(0.79f, 0.62f, 0.19f, 0.34f);
        mc.Depth = 1;
        mc.ClearFlags = CameraClearFlags.SolidColor;
        mc.BackgroundColor = Colors.Rgb(0.1f, 0.12f, 0.14f);
        mc.FarClipPlane = 200;
        var follow = mini.AddComponent<MinimapFollow>();
        follow.Target = jeep.Transform;
    }

    private static void BuildUi(Palette m)
    {
        var canvas = UiBuilder.Canvas("Canvas");
        // A frame round the minimap corner view (its camera rectangle in 1280x720 units), as four bars.
        float fx = 1280 * (1 - 0.79f - 0.19f), fy = 720 * (1 - 0.62f - 0.34f), fw = 1280 * 0.19f, fh = 720 * 0.34f, t = 4;
        // Offsets count from the top right corner, with negative values going left and down. In
        // these units the map is 243.2 by 244.8, set in by 25.6 and 28.8. The top and bottom bars
        // are longer by twice the thickness to cover the corners. RaycastTarget is off so that the
        // bars take no pointer hits.
        UiBuilder.Image(canvas, "MinimapFrameTop", UiPlace.At(UiAnchor.TopRight, fw + 2 * t, t, -fx + t, -fy + t), UiPalette.Panel).RaycastTarget = false;
        UiBuilder.Image(canvas, "MinimapFrameBottom", UiPlace.At(UiAnchor.TopRight, fw + 2 * t, t, -fx + t, -fy - fh), UiPalette.Panel).RaycastTarget = false;
        UiBuilder.Image(canvas, "MinimapFrameLeft", UiPlace.At(UiAnchor.TopRight, t, fh, -fx - fw, -fy), UiPalette.Panel).RaycastTarget = false;
        UiBuilder.Image(canvas, "MinimapFrameRight", UiPlace.At(UiAnchor.TopRight, t, fh, -fx + t, -fy), UiPalette.Panel).RaycastTarget = false;
        // Straddles the map's lower edge: 14 of its 24 units lie over the map and 10 below it.
        var mapLabel = UiBuilder.Panel(canvas, "MinimapLabel", UiPlace.At(UiAnchor.TopRight, 64, 24, -fx - 8, -fy - fh + 14), UiPalette.Panel, 6);
        UiBuilder.Label(mapLabel, "Text", "MAP", UiPlace.Fill(), 14, TextAlign.MiddleCenter, UiPalette.TextDim, bold: true);
        var panel = UiBuilder.Panel(canvas, "Panel", UiPlace.At(UiAnchor.TopLeft, 360, 560, 24, -24));
        UiBuilder.Label(panel, "Title", "<b>Gatehouse</b> <size=20><color=#E8A33D>showcase</color></size>", UiPlace.At(UiAnchor.Top, 320, 48, 0, -14), 30, TextAlign.MiddleLeft);

        var paintLabel = UiBuilder.Label(panel, "PaintName", "Paint: " + PaintNames[0], UiPlace.At(UiAnchor.Top, 320, 28, 0, -64), 20, TextAlign.MiddleLeft, UiPalette.TextDim);
        // This index and the winter flag are captured by the button callbacks, which makes them
        // the only record of the current paint and season.
        int paint = 0;
        bool winter = false;
        var season = UiBuilder.Button(panel, "Season", "Winter", UiPlace.At(UiAnchor.Top, 120, 56, 100, -98), null, ButtonStyle.Secondary, fontSize: 21);
        var seasonText = season.GetComponentInChildren<Text>()!;
        // Added after the button is built because the callback needs the button's own Text. The
        // flag flips first, then Dress applies the new season, and the label names the season that
        // the next press will bring.
        season.OnClick.AddListener(() =>
        {
            winter = !winter;
            m.Dress(winter ? m.Winter : m.Summer, winter);
            seasonText.Content = winter ? "Summer" : "Winter";
        });
        season.ClickSound = Click();
        var button = UiBuilder.Button(panel, "Repaint", "Repaint jeep", UiPlace.At(UiAnchor.Top, 190, 56, -65, -98), () =>
        {
            // Wraps from the last paint to the first, so four paints run 0, 1, 2, 3, 0.
            paint = (paint + 1) % m.Paints.Length;
            m.Camo.MainTexture = m.Paints[paint];
            paintLabel.Content = "Paint: " + PaintNames[paint];
        });
        button.ClickSound = Click();

        UiBuilder.Label(panel, "SpeedLabel", "Orbit speed", UiPlace.At(UiAnchor.Top, 320, 26, 0, -170), 20, TextAlign.MiddleLeft, UiPalette.TextDim);
        // The range 0 to 40 and the start value 12 recur below in the fill image and its callback,
        // and 12 is also OrbitCamera's default speed. They must agree for the bar and slider to
        // show the true speed at the start.
        var slider = UiBuilder.Slider(panel, "Speed", UiPlace.At(UiAnchor.Top, 320, 30, 0, -200), 0, 40, 12);
        var fill = UiBuilder.FillImage(panel, "SpeedFill", UiPlace.At(UiAnchor.Top, 320, 16, 0, -244), UiPalette.Success, FillMethod.Horizontal, 12 / 40f, 8);
        slider.OnValueChanged.AddListener(v =>
        {
            fill.FillAmount = v / 40f;
            // The camera is looked up at each change, so if there is no main camera or it has no
            // OrbitCamera, only the bar moves.
            if (Camera.Main?.GetComponent<OrbitCamera>() is { } o) o.DegreesPerSecond = v;
        });

        var text = string.Join("\n\n", new[]
        {
            "<size=26><b>Field notes</b></size>",
            "The village sits on the <color=#8BC34A>green plain</color> south of the gatehouse. The old <b>prison tower</b> still stands in the square, its stones patched where the winter frost split them.",
            "<color=#E8A33D>Roads</color> loop the square and run east to the depot. Drivers keep to the right and slow down at the pond, where the water catches the afternoon sun.",
            "The lamp by the crates burns all day. Nobody remembers who lit it first; the warden says it was there before the walls.",
            "<size=18>Turn the camera with A and D, move closer with W and S. The corner map follows the jeep.</size>",
            "Every texture here is made by code: bricks, roof tiles, asphalt with its lane marks, grass, water, camouflage, metal and wood. <b>Winter</b> puts the snowy set on the same shared materials.",
        });
        // Begins 282 below the panel's top and is 260 high, ending at 542 of the panel's 560
        // units.
        UiBuilder.ScrollText(panel, "Notes", UiPlace.At(UiAnchor.Top, 320, 260, 0, -282), text, 19, out _);
    }

    /// <summary>A short rising blip for the button.</summary>
    private static AudioClip Click()
    {
        const int rate = 22050;
        // Integer division gives 1837 samples, about 0.083 seconds.
        var s = new float[rate / 12];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            // Decays to about 4% by the last sample, so the sound does not end with an audible
            // step.
            float env = MathF.Exp(-t * 40);
            // The pitch heard is the rate of change of the whole phase, 660 + 21600 * t, so it
            // climbs from 660 Hz to about 2460 Hz, further than the bracket alone suggests. The
            // factor 0.5 keeps samples within half of full scale.
            s[i] = MathF.Sin(MathF.Tau * (660 + 900 * t * 12) * t) * env * 0.5f;
        }
        // The cast matters: dividing the two integers would give a length of 0.
        return new AudioClip("Click", (float)s.Length / rate, s, rate);
    }

    /// <summary>Circles a point at a height; A/D turn it, W/S move it closer or further.</summary>
    public sealed class OrbitCamera : Component
    {
        public Vector3 Target;
        public float Distance = 58;
        public float Height = 26;
        public float DegreesPerSecond = 12;
        public float Angle = 205;

        protected override void LateUpdate()
        {
            // The keys add to the automatic turn instead of replacing it. At 12 degrees per
            // second, holding a key gives 72 one way or -48 the other; with the slider at 0 only
            // the keys turn the camera.
            Angle += (DegreesPerSecond + Input.GetAxisRaw("Horizontal") * 60) * Time.DeltaTime;
            Distance = Math.Clamp(Distance - Input.GetAxisRaw("Vertical") * 30 * Time.DeltaTime, 15, 120);
            float a = Angle * Angles.Deg2Rad;
            // Height shrinks and grows with Distance, so the viewing angle stays the same while
            // zooming. At the default 58 the camera is 26 above the target, and at 29 it is 13.
            Transform.Position = Target + new Vector3(MathF.Sin(a) * Distance, Height * Distance / 58, MathF.Cos(a) * Distance);
            Transform.LookAt(Target);
        }
    }

    /// <summary>Drives the loop road at a steady speed, rolling its wheels.</summary>
    public sealed class LoopDriver : Component
    {
        public float Speed = 11;
        /// <summary>
        /// Must equal the radii of the loop road built in BuildGround, or the jeep leaves the road.
        /// </summary>
        public float RadiusX = 34, RadiusZ = 26;
        public float Phase;
        /// <summary>Height of the object's origin above the road.</summary>
        public float Height = 0.03f;
        public Transform[] Wheels = [];
        public float WheelRadius = 0.42f;
        private float _spin;

        protected override void Update()
        {
            // Steps along the ellipse by arc length, so the speed is steady on the bends too.
            float step = Speed * Time.DeltaTime;
            // Derivative of the position by Phase; its length is the distance covered per radian.
            // At Phase 0 that is 34 and a quarter turn later 26, so the same step advances Phase
            // more slowly at the first point than at the second. The lower limit in the next line
            // prevents a division by zero.
            var d = new Vector2(RadiusX * MathF.Cos(Phase), -RadiusZ * MathF.Sin(Phase));
            Phase += step / MathF.Max(1e-3f, d.Length());
            var p = new Vector3(MathF.Sin(Phase) * RadiusX, Height, MathF.Cos(Phase) * RadiusZ);
            var ahead = new Vector3(MathF.Cos(Phase) * RadiusX, 0, -MathF.Sin(Phase) * RadiusZ);
            // Keep right: offset to the right of the direction of travel.
            var right = Vector3.Normalize(new Vector3(ahead.Z, 0, -ahead.X));
            // The offset is to the side of the centre line. As the jeep circles from +Z towards
            // +X, its right is the inside of the loop: at Phase 0 it is at Z = 24.3, not 26.
            Transform.Position = p + right * 1.7f;
            Transform.Rotation = Angles.LookRotation(ahead);
            // Distance over radius is the roll in radians, here turned into degrees. The remainder
            // keeps the angle small, so a long run does not lose float precision.
            _spin = (_spin + step / WheelRadius * Angles.Rad2Deg) % 360f;
            // Rotation is set from the total angle, not added to, so it replaces any local
            // rotation the wheel had. Wheels that fail the object test are skipped.
            foreach (var w in Wheels) if (w) w.LocalRotation = Angles.FromEuler(_spin, 0, 0);
        }
    }

    /// <summary>Top-down view centred on a target, north up.</summary>
    public sealed class MinimapFollow : Component
    {
        public Transform? Target;
        public float Height = 80;

        protected override void LateUpdate()
        {
            // With no target, or one that fails the object's own validity test, the camera stays
            // where it last was.
            if (Target is null || !Target) return;
            // The view is orthographic, so Height does not change the map's scale; it only has to
            // keep the camera above the scenery, whose beacon reaches 20.4. Reading the target in
            // LateUpdate uses the position LoopDriver set in Update.
            Transform.Position = Target.Position + new Vector3(0, Height, 0);
            Transform.EulerAngles = new Vector3(90, 0, 0);
        }
    }

    /// <summary>
    /// Turns the object about its vertical axis at a steady rate, a full turn in 4 seconds at the
    /// default. Its renderer must not be marked Static.
    /// </summary>
    public sealed class Spin : Component
    {
        public float DegreesPerSecond = 90;
        protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
    }

    /// <summary>Slow up-and-down of the water surface.</summary>
    public sealed class Bob : Component
    {
        private float _y0;
        /// <summary>
        /// Remembers the resting height once, so each frame's offset is measured from it and errors
        /// cannot build up.
        /// </summary>
        protected override void Start() => _y0 = Transform.Position.Y;
        protected override void Update()
        {
            var p = Transform.Position;
            // Moves 0.02 either way over a period of about 4.8 seconds (2 pi / 1.3). X and Z are
            // kept as found, but a Y set by other code is overwritten on the next Update.
            Transform.Position = new Vector3(p.X, _y0 + MathF.Sin(Time.Now * 1.3f) * 0.02f, p.Z);
        }
    }
}
