using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Game.Frontend;
using Gatehouse.Game.Kit;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>The twelve shared environment materials, by what they dress (index into the manager's <c>Mission2</c>).</summary>

/// <summary>
/// The mission scene's skeleton and the one place set pieces reach into it. After
/// <see cref="BuildSkeleton"/> every field the level manager and the countdown reference is set;
/// set pieces add to the world under <see cref="World"/>, fill the level groups, and may dress or
/// replace the vehicle placeholders (add parts under them, or build a new object and assign it to
/// the manager's field, e.g. <c>scene.Manager.jeep</c>, retiring the placeholder with
/// <see cref="Retire"/>).
///
/// Map (metres, +Z north): army base west around (-340, 0, 0), town centre around the origin,
/// central prison north around (0, 0, 330), harbour south around (0, 0, -330) with open water
/// beyond, truck depot east around (330, 0, 0), mountain outpost far north-east, second jail
/// north-west of the town around (-200, 0, 200).
/// </summary>
public sealed partial class GamePlayContext
{
    public static readonly Vector3 BaseCentre = new(-340, 0, 0);
    public static readonly Vector3 PrisonCentre = new(0, 0, 330);
    public static readonly Vector3 HarbourCentre = new(0, 0, -330);
    public static readonly Vector3 DepotCentre = new(330, 0, 0);
    public static readonly Vector3 SecondJailCentre = new(-200, 0, 200);
    public static readonly Vector3 MountainOutpost = new(420, 60, 430);


    /// <summary>Root of the world's static geometry (ground, town, buildings).</summary>
    public GameObject World { get; private set; } = null!;
    /// <summary>Root of the mission objects (level groups, targets, vehicles).</summary>
    public GameObject Mission { get; private set; } = null!;
    public GameManager_QV01 Manager { get; private set; } = null!;
    public TimeController Countdown { get; private set; } = null!;
    public Missions Statement { get; private set; } = null!;
    /// <summary>The HUD canvas (countdown, pause, minimap frame, driving controls).</summary>
    public GameObject Hud { get; private set; } = null!;
    /// <summary>The canvas of the statement, pause, success and fail panels (drawn above the HUD).</summary>
    public GameObject Panels { get; private set; } = null!;

    public Material[] Materials => Manager.Mission2;
    public Material Material(EnvMaterial m) => Manager.Mission2[(int)m];
    public Texture[] SummerTextures => Manager.envirnomentTextures_MS1;
    public Texture[] WinterTextures => Manager.envirnomentTextures_MS2;

    /// <summary>The level groups 0..7 (inactive until the play button shows them).</summary>
    public GameObject Level(int i) => Manager.level[i];
    public Transform Target(int i) => Manager.Target[i];

    private readonly List<GameObject> _retired = new();

    /// <summary>Takes a placeholder out of the scene (it is destroyed when the scene finishes building).</summary>
    public void Retire(GameObject placeholder)
    {
        placeholder.SetActive(false);
        _retired.Add(placeholder);
    }

    public void BuildSkeleton()
    {
        QuillonAds.Ensure();
        World = new GameObject("World");
        Mission = new GameObject("Mission");
        BuildManager();
        BuildMaterials();
        BuildLevelObjects();
        BuildVehicles();
        BuildCameras();
        BuildHud();
        BuildPanels();
        BuildCountdown();
    }

    /// <summary>Called after the set pieces: drops retired placeholders.</summary>
    public void Finish()
    {
        WireCameraKey();
        WireReadouts();
        foreach (var go in _retired) EngineObject.Destroy(go);
        _retired.Clear();
    }

    private void BuildManager()
    {
        var go = new GameObject("GameManager", Mission);
        go.AddComponent<AudioSource>();
        Manager = go.AddComponent<GameManager_QV01>();
        Manager.buttonSound = MenuStyle.ClickSound();
        Manager.missionStatements = (string[])GamePlayMissions.Statements.Clone();
        var typing = new GameObject("MissionMessages", Mission);
        Statement = typing.AddComponent<Missions>();
        Manager.mission = Statement;
        new GameObject("Music", Mission).AddComponent<MusicDirector>().manager = Manager;
    }

    private void BuildMaterials()
    {
        // Only the season being played is made: a change of mode reloads this scene anyway.
        bool winterMode = Settings.GetInt(ProgressKeys.CurrentModeSelection) == 2;
        var shown = TextureSets.Shared(winterMode ? 2 : 1);
        Manager.envirnomentTextures_MS1 = winterMode ? [] : shown;
        Manager.envirnomentTextures_MS2 = winterMode ? shown : [];
        // Start dressed for the season; the manager dresses them again for the mode at start-up.
        float[] tiling = [60, 1, 1, 4, 4, 4, 30, 20, 3, 3, 2, 8];
        var mats = new Material[EnvMaterials.Count];
        for (int i = 0; i < mats.Length; i++)
        {
            var m = (EnvMaterial)i;
            mats[i] = new Material($"Env{i:00}_{m}", Vector4.One, shown[EnvMaterials.TextureSlot(m)]) { MainTextureScale = new Vector2(tiling[i], tiling[i]) };
        }
        mats[(int)EnvMaterial.Water].Smoothness = 0.8f;
        mats[(int)EnvMaterial.Metal].Smoothness = 0.6f;
        Manager.Mission2 = mats;
    }

    private void BuildLevelObjects()
    {
        var levels = new GameObject("Levels", Mission);
        Manager.level = Enumerable.Range(0, 8).Select(i =>
        {
            var g = new GameObject($"level[{i}]", levels);
            g.SetActive(false);
            return g;
        }).ToArray();

        var targets = new GameObject("Targets", Mission);
        Vector3[] at =
        [
            new(-40, 0, 40),              // 0: level 1/6 goal in town
            new(70, 0, -50),              // 1: level 2/7 drop-off
            HarbourCentre + new Vector3(150, 0, -160), // 2: island outpost dock
            SecondJailCentre + new Vector3(0, 0, -20), // 3: second jail gate
            PrisonCentre + new Vector3(30, 0, -40),    // 4: prison transfer zone
            MountainOutpost,              // 5: mountain landing pad
        ];
        Manager.Target = at.Select((p, i) =>
        {
            var t = new GameObject($"Target[{i}]", targets).Transform;
            t.Position = p;
            return t;
        }).ToArray();

        var p0 = new GameObject("positions[0]", Mission).Transform;
        p0.Position = BaseCentre + new Vector3(-40, 0, 60);
        p0.EulerAngles = new Vector3(0, 90, 0);
        Manager.positions = [p0];

        // Prison variants and prisoners that levels 7 and 10 switch; the prison set pieces dress them.
        var prisonSets = new GameObject("PrisonSets", Mission);
        Manager.Level1_Prison = [new GameObject("Level1_Prison[0]", prisonSets), new GameObject("Level1_Prison[1]", prisonSets)];
        Manager.Level1_Prison[1].SetActive(false);
        Manager.Level5_Prison = Enumerable.Range(0, 8).Select(i =>
        {
            var g = new GameObject($"Level5_Prison[{i}]", prisonSets);
            g.SetActive(i % 2 == 0);
            return g;
        }).ToArray();
        Manager.prisoner = Figure("prisoner", prisonSets);
        Manager.prisoner_Level5 = Enumerable.Range(0, 4).Select(i => Figure($"prisoner_Level5[{i}]", prisonSets)).ToArray();
        Manager.Prison_Avatar =
        [
            new Avatar("PrisonerOrange", ("shirt", Colors.Rgb255(0xe8, 0x6a, 0x1c)), ("trousers", Colors.Rgb255(0xe8, 0x6a, 0x1c))),
            // The other prison's jumpsuit: one red-orange piece, top and bottom alike, so it never reads as street clothes.
            new Avatar("PrisonerRedJumpsuit", ("shirt", Colors.Rgb255(0xc8, 0x32, 0x1e)), ("trousers", Colors.Rgb255(0xc8, 0x32, 0x1e)), ("cap", Colors.Rgb255(0x1c, 0x18, 0x16)), ("boots", Colors.Rgb255(0xe6, 0xe6, 0xe0))),
        ];
    }

    private static GameObject Figure(string name, GameObject parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Animator>();
        return go;
    }

    private GameObject Placeholder(string name, Mesh mesh, Vector3 position, float yaw, bool active)
    {
        var go = GamePlayModels.Place(Mission, name, mesh, GamePlayModels.VertexColour, position, yaw);
        go.SetActive(active);
        return go;
    }

    /// <summary>The mission's guidance arrow over a vehicle, for another thing to aim (the practice course).</summary>
    public GameObject GuideArrow(GameObject vehicle, string name, float height)
    {
        var arrow = ArrowFor(vehicle, 0, height);
        arrow.Name = name;
        return arrow;
    }

    private GameObject ArrowFor(GameObject vehicle, int index, float height)
    {
        // A flat arrow with a dark rim, tilted toward the camera by its facing component: from
        // behind and above a solid cone pointing away reads as a blob, a flat arrow does not.
        var b = new MeshBuilder().WithColor(Colors.Rgb(0.10f, 0.07f, 0.04f));
        FlatArrow(b, 1.22f, 0.98f, 0.42f, -1.08f, -0.07f, 0f, 0.10f);
        b.WithColor(MenuAccent);
        FlatArrow(b, 1.0f, 0.74f, 0.24f, -0.9f, 0.05f, 0.10f, 0.22f);
        b.WithColor(Colors.Rgb(1f, 0.86f, 0.55f));
        FlatArrow(b, 0.78f, 0.42f, 0.09f, -0.62f, 0.22f, 0.22f, 0.24f);
        var arrow = new GameObject($"Arrow[{index}]", vehicle);
        arrow.Transform.LocalPosition = new Vector3(0, height, 0);
        var shape = GamePlayModels.Place(arrow, "Shape", b.Build("GuideArrow"), ArrowMaterial, Vector3.Zero);
        shape.GetComponent<MeshRenderer>()!.CastShadows = false;
        // Small, and high enough to sit over the skyline rather than the road ahead.
        shape.Transform.LocalScale = new Vector3(0.8f);
        arrow.AddComponent<GuideArrowFacing>().Shape = shape.Transform;
        return arrow;
    }

    /// <summary>An arrow pointing +Z lying in the XZ plane, as two prisms (head and shaft) from y0 to y1.</summary>
    private static void FlatArrow(MeshBuilder b, float tip, float headHalf, float shaftHalf, float tail, float headBase, float y0, float y1)
    {
        Prism(b, [new(0, tip), new(headHalf, headBase), new(-headHalf, headBase)], y0, y1);
        Prism(b, [new(shaftHalf, headBase + 0.02f), new(shaftHalf, tail), new(-shaftHalf, tail), new(-shaftHalf, headBase + 0.02f)], y0, y1);
    }

    /// <summary>A convex polygon (x, z) extruded from y0 to y1, closed on every side.</summary>
    private static void Prism(MeshBuilder b, Vector2[] p, float y0, float y1)
    {
        var centre = Vector3.Zero;
        foreach (var q in p) centre += new Vector3(q.X, (y0 + y1) / 2, q.Y);
        centre /= p.Length;
        void Face(Vector3 x, Vector3 y, Vector3 z)
        {
            // Front away from the middle: convex, so that is outward.
            if (Vector3.Dot(Vector3.Cross(y - x, z - x), (x + y + z) / 3 - centre) < 0) (y, z) = (z, y);
            b.Triangle(x, y, z);
        }
        for (int i = 1; i + 1 < p.Length; i++)
        {
            Face(new(p[0].X, y1, p[0].Y), new(p[i].X, y1, p[i].Y), new(p[i + 1].X, y1, p[i + 1].Y));
            Face(new(p[0].X, y0, p[0].Y), new(p[i].X, y0, p[i].Y), new(p[i + 1].X, y0, p[i + 1].Y));
        }
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i]; var c = p[(i + 1) % p.Length];
            Face(new(a.X, y0, a.Y), new(c.X, y0, c.Y), new(c.X, y1, c.Y));
            Face(new(a.X, y0, a.Y), new(c.X, y1, c.Y), new(a.X, y1, a.Y));
        }
    }

    private static readonly Vector4 MenuAccent = UiPalette.Accent;
    private Material? _arrowMaterial;
    // A little see-through: a person stepping out behind it still shows.
    private Material ArrowMaterial => _arrowMaterial ??= new Material("GuideArrow", new Vector4(1, 1, 1, 0.8f)) { Unlit = true, Transparent = true };

    private void BuildVehicles()
    {
        var m = Manager;
        m.jeep = Placeholder("jeep", VehicleModels.JeepMesh(), BaseCentre + new Vector3(20, 0, 0), 90, false);
        m.jeep_Map = new GameObject("jeep_Map", m.jeep);
        // Hidden until a level's set-up shows it: level 3 sails it, level 9 has it at the berth.
        m.samarin = Placeholder("samarin", VehicleModels.SubmarineMesh(), HarbourCentre + new Vector3(0, 0, -40), 180, false);
        m.submarinChild = new GameObject("submarinChild", m.samarin);
        // The submarine's body drives with the vehicle package's controller; its set piece tunes it.
        m.submarinChild.AddComponent<CarController>();
        m.truck = Placeholder("truck", VehicleModels.TruckMesh(), DepotCentre + new Vector3(-20, 0, 0), -90, false);
        m.plane = Placeholder("plane", VehicleModels.HelicopterMesh(), PrisonCentre + new Vector3(-40, 0, 30), 0, true);
        GamePlayModels.Place(m.plane, "Rotor", VehicleModels.RotorMesh(), GamePlayModels.VertexColour, new Vector3(0, 2.7f, 0.3f));
        m.Arrow = [ArrowFor(m.jeep, 0, 4.2f), ArrowFor(m.samarin, 1, 5.5f), ArrowFor(m.truck, 2, 5.5f), ArrowFor(m.plane, 3, 4.5f)];
    }

    private void BuildCameras()
    {
        var main = new GameObject("mainCamera", Mission) { Tag = "MainCamera" };
        main.Transform.Position = BaseCentre + new Vector3(4, 5.5f, -9);
        main.Transform.LookAt(BaseCentre + new Vector3(20, 1.5f, 0));
        var cam = main.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.FarClipPlane = 900;
        cam.Depth = 0;
        main.AddComponent<CarCamera>();
        Manager.mainCamera = main;

        var heli = new GameObject("HeliCamera", Mission);
        var hc = heli.AddComponent<Camera>();
        hc.FieldOfView = 60;
        hc.FarClipPlane = 1200;
        hc.Depth = 1;
        heli.SetActive(false);
        Manager.HeliCamera = heli;

        var mapGo = new GameObject("Minimap", Mission);
        var map = mapGo.AddComponent<Minimap>();
        map.Corner = MapCorner.TopRight;
        map.Radius = 140f;
        map.SizePixels = 190f;
        Manager.Targets = map;

        var sun = new GameObject("Sun", World);
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>().Intensity = 1.05f;
    }
}
