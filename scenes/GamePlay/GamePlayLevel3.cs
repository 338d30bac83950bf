using Gatehouse.Game.Actors;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Rendering;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// Level 3: the boarding at the harbour and the run across the bay. Four soldiers bring the
/// prisoner from the van on the quay down the pier: the leader crosses the gangway and lifts the
/// submarine's hatch, a guard takes his post at the gangway (the camera cuts in close), the rear
/// escort halts on the pier and the prisoner, reaching the hatch, sits down on its rim; the gangway
/// swings up and two seconds later the boat is the player's. Buoy gates lead out of the harbour
/// mouth, round the islet, to the outpost's jetty, where the goal volume tagged "Level3" wins.
/// </summary>
internal sealed class GamePlayLevel3 : IGamePlaySetPiece
{
    public int Order => 310;

    /// <summary>Gates of the sea route, in order (water points).</summary>
    public static readonly Vector3[] Route =
    [
        new(30, 0, -470), new(62, 0, -528), new(140, 0, -610), new(172, 0, -655),
    ];

    private static Vector3 OnBoat(Vector3 local) => Harbour.Berth + new Vector3(-local.X, local.Y, -local.Z);

    public void Build(GamePlayContext scene)
    {
        var m = scene.Manager;
        var group = scene.Level(2);
        var boat = m.submarinChild!;
        var model = boat.Transform.Find("Hull")!;
        var hatch = model.Find("SubHatch")!.GameObject;
        var seated = model.Find("SeatedPrisoner")!.GameObject;
        var seat = model.Find("PrisonerSeat")!;

        // The set the hand-over clears: both cut-scene cameras and the leader, who goes below.
        var set2 = new GameObject("HarbourCutScene", group);
        var paths = new GameObject("HarbourPaths", group);

        var van = GamePlayModels.Place(group, "PrisonVan", VehicleModels.TruckMesh(), GamePlayModels.VertexColour, new Vector3(31.5f, 0.07f, -379), 160);
        van.GetComponent<MeshRenderer>()!.Static = true;

        // The gangway from the pier's edge to the deck; it swings up once the prisoner is aboard.
        var gangway = FigureBuilder.Hatch("Gangway", new Vector3(1.2f, 0.1f, 2.4f), Colors.Rgb255(0x6b, 0x55, 0x3a),
            new Vector3(Harbour.PierX0, Harbour.DeckY + 0.05f, GangwayZ), -90, group, openState: "Raise", openDegrees: 70f, seconds: 1.6f);

        float deck = GamePlayLevel3Submarine.HatchLocal.Y;
        var hatchCentre = OnBoat(GamePlayLevel3Submarine.HatchLocal + new Vector3(0, 0, 0.45f));
        var spine = new[] { new Vector3(39, Ground, -392), new Vector3(39, Harbour.DeckY, -401), new Vector3(39, Harbour.DeckY, -410.5f) };

        // The leader: over the gangway, along the deck past the hatch, and he lifts it.
        var leader = Walker(MissionFigures.Soldier("HarbourLeader", new Vector3(38.7f, Ground, -389.5f), 180, set2, LeaderAnimations()), 1.5f);
        leader.GameObject.AddComponent<Soldiers>().RR_Door = hatch;
        CutSceneKit.Path(leader, paths, [.. spine, new(36.4f, Harbour.DeckY, -413.6f), new(34.3f, Harbour.DeckY, GangwayZ), new(32.0f, deck, GangwayZ),
            new(31.8f, deck, hatchCentre.Z - 1.3f), new(31.3f, deck, hatchCentre.Z - 0.75f)]);
        Volume(group, "soldier", new Vector3(31.4f, deck, hatchCentre.Z - 0.8f), new Vector3(0.3f, 2, 0.3f));

        // The guard takes his post by the gangway; his arrival cuts to the close camera.
        var guard = Walker(MissionFigures.Soldier("HarbourGuard", new Vector3(37.7f, Ground, -387f), 180, group), 1.5f);
        guard.GameObject.AddComponent<soldier2>();
        CutSceneKit.Path(guard, paths, [new(38.2f, Ground, -392), new(38.2f, Harbour.DeckY, -401), new(37.6f, Harbour.DeckY, -408.5f), new(35.2f, Harbour.DeckY, -412.2f)]);
        Volume(group, "soldier1", new Vector3(35.3f, Harbour.DeckY, -412.3f), new Vector3(0.4f, 2, 0.4f));

        // The prisoner: straightened at the ramp and at the gangway, seated at the hatch.
        var prisoner = Walker(MissionFigures.Prisoner("HarbourPrisoner", new Vector3(38.4f, Ground, -384f), 180, group), 1.4f, turnSpeed: 0f);
        var board = prisoner.GameObject.AddComponent<ResetPos>();
        board.soldiersit = seated;
        board.submarinDoor = gangway;
        board.set2 = set2;
        board.submarin = boat;
        CutSceneKit.Path(prisoner, paths, [.. spine, new(36.5f, Harbour.DeckY, -413.8f), new(34.3f, Harbour.DeckY, GangwayZ), new(32.0f, deck, GangwayZ),
            new(31.0f, deck, hatchCentre.Z + 0.8f), new(31.0f, deck, hatchCentre.Z)]);
        Volume(group, "reset", new Vector3(39, 0.5f, -396), new Vector3(4, 2, 0.6f));
        Volume(group, "reset", new Vector3(34.8f, Harbour.DeckY, GangwayZ), new Vector3(0.6f, 2, 1.6f));
        Volume(group, "soldiertrigger2", new Vector3(31.0f, deck, hatchCentre.Z + 0.5f), new Vector3(0.5f, 2, 0.3f));

        // The rear escort halts on the pier by the gangway; as he stands at ease the prisoner is seated.
        var rear = Walker(MissionFigures.Soldier("HarbourEscort", new Vector3(39.5f, Ground, -381.5f), 180, group, RearAnimations()), 1.4f);
        rear.IdleState = "Idle1";
        var escort = rear.GameObject.AddComponent<NewSoldier>();
        escort.prison = seated;
        escort.prisonPosition = seat;
        CutSceneKit.Path(rear, paths, [new(39.8f, Ground, -392), new(39.8f, Harbour.DeckY, -401), new(39.6f, Harbour.DeckY, -410), new(36.6f, Harbour.DeckY, -415.4f)]);

        // Cameras: wide from the quay following the prisoner, then close on the hatch.
        var wide = CutSceneKit.Camera("HarbourCamWide", set2, new Vector3(21, 7.5f, -387), new Vector3(38, 1, -392), fov: 48, track: prisoner.Transform, far: 700);
        var close = CutSceneKit.Camera("HarbourCamClose", set2, new Vector3(41.5f, 4.6f, -424.5f), new Vector3(32.6f, 1.6f, -414.6f), fov: 48, active: false, far: 700);
        var cut = guard.GameObject.AddComponent<endPoint>();
        cut.Cam1 = wide;
        cut.Cam2 = close;

        // The sea route and the outpost's dock.
        var routeGroup = boat.GetComponent<WayPointSystem>()!.SamarinWayPointGroup[0];
        for (int i = 0; i < Route.Length; i++)
        {
            bool last = i == Route.Length - 1;
            // The last gate stands square to the turn from the leg in to the dock, south of the jetty's
            // end and narrower, so the straight way from anywhere in it to the goal is open water.
            var dir = !last ? Route[i + 1] - Route[i]
                : Vector3.Normalize(Route[i] - Route[i - 1]) + Vector3.Normalize(Harbour.Goal - Route[i]);
            BuoyGate(routeGroup, i, Route[i], Angles.Yaw(dir), last ? LastGateWidth : GateWidth);
        }
        RouteKit.Goal(group, "Level3", Harbour.Goal, 20);
        scene.Target(2).Position = Harbour.Goal;
    }

    private const float Ground = 0.07f;
    private const float GangwayZ = -414.0f;

    /// <summary>A solid figure on a path mover; the caller lays its path.</summary>
    private static PathMover Walker(GameObject figure, float speed, float turnSpeed = 360f)
    {
        var mover = CutSceneKit.SolidWalker(figure, speed, mass: 80);
        mover.TurnSpeed = turnSpeed;
        return mover;
    }

    private static void Volume(GameObject parent, string tag, Vector3 footAt, Vector3 size) => CutSceneKit.Volume("Volume_" + tag, parent, footAt, size, tag);

    /// <summary>The leader's states: reaching for the hatch replays once from the top, then he stands at ease.</summary>
    private static AnimatorController LeaderAnimations()
    {
        var c = new AnimatorController("HarbourLeader");
        c.AddState("Idle", FigureAnimations.Idle, loop: true);
        c.AddState("Walk", FigureAnimations.Walk, loop: true);
        c.AddState("Idle3", FigureAnimations.Idle3, loop: true);
        // Played from its last frame: looping lets the reach run once more before the event.
        c.AddState("OpenDoor", FigureAnimations.OpenDoor, loop: true).OnEvent(0.95f, "idlePos");
        c.DefaultState = "Idle";
        c.Validate();
        return c;
    }

    /// <summary>The rear escort's waiting state calls the seating when he has come to a halt.</summary>
    private static AnimatorController RearAnimations()
    {
        var c = FigureAnimations.Humanoid();
        c.Find("Idle1")!.OnEvent(0.2f, "stopAnim");
        return c;
    }


    /// <summary>
    /// Buoy to buoy: the boat turns in a circle some 60 m across at speed and 27 m slowed down, so a
    /// gate missed by a little can be come back to, and the first one still fits the harbour mouth.
    /// </summary>
    public const float GateWidth = 52f;
    /// <summary>The gate before the dock: a full-width one would reach past the jetty's end.</summary>
    public const float LastGateWidth = 36f;

    /// <summary>A pair of glowing buoys with a line of floats between; inactive, tagged "waypoint".</summary>
    private static void BuoyGate(Transform group, int index, Vector3 at, float yaw, float width)
    {
        var go = WorldKit.Object($"Waypoint{index + 1}", group, at, yaw);
        WorldKit.TriggerBox(go, new Vector3(width, 8, 6), "waypoint", new Vector3(0, 3, 0));
        var b = new MeshBuilder();
        float half = width / 2 - 0.5f;
        foreach (float x in new[] { -half, half })
        {
            b.At(new Vector3(x, 0.6f, 0)).Frustum(1.1f, 0.8f, 1.4f, 12);
            b.At(new Vector3(x, 2.4f, 0)).Cylinder(0.25f, 2.6f, 8);
            b.At(new Vector3(x, 4.2f, 0)).Cone(0.8f, 1.4f, 10);
        }
        WorldKit.Visual(go, b.Build("BuoyGate"), SceneMaterials.Get("BuoyGlow", () => WorldKit.Glow("BuoyGlow", Colors.Rgb(0.3f, 0.95f, 1.0f))));
        var floats = new MeshBuilder();
        for (float x = -half + 1.5f; x <= half - 1.5f; x += 2) floats.At(new Vector3(x, 0.15f, 0)).Sphere(0.3f, 8, 4);
        WorldKit.Visual(new GameObject("Floats", go), floats.Build("BuoyFloats"), SceneMaterials.Get("BuoyFloat", () => new Material("BuoyFloat", Colors.Rgb(1f, 0.55f, 0.1f))));
        go.SetActive(false);
    }
}
