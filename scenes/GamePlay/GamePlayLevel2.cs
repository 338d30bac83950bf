using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// Levels 2 and 7: the prisoner boards the jeep in the central prison's yard, then the player
/// drives him out of the gate, down the north road and through town to the drop-off zone.
///
/// The boarding is played with a jeep of its own (the player's jeep waits at the base until the
/// hand-over puts it on the same spot, facing the same way): the prisoner walks out of the jail
/// door round to its rear-right door and stops on the volume tagged "Prison1"; the cameras cut to
/// the door; his wait pose then opens the door, puts him on the rear seat and ends the scene. The
/// prison sets switch as the jeep is handed over: the gate opens and he rides along in the
/// player's jeep. Level 7 dresses the yard with the second prison variant and gives him the
/// second uniform, which his seated copies put on too.
/// </summary>
internal sealed class GamePlayLevel2 : IGamePlaySetPiece
{
    public int Order => 310;

    /// <summary>Where the boarding jeep stands (ground point; it faces east like the player's jeep).</summary>
    public static readonly Vector3 JeepSpot = new(-30, 0, 347);
    public const float JeepYaw = 90;
    public static readonly Vector3 JailDoor = new(-30, 0, 357);
    /// <summary>Where the prisoner waits beside the rear-right door.</summary>
    public static readonly Vector3 StopPoint = new(-31.1f, 0, 345.2f);
    public static readonly Vector3 Goal = new(80, 0, -42);

    /// <summary>
    /// The route's gates: straight ahead across the yard (the jeep is handed over standing still, facing
    /// it), through the prison gate, down the north road and round two corners in town.
    /// </summary>
    public static readonly Vector3[] Route =
    [
        new(-8, 0, 347), new(0, 0, 262), new(0, 0, 170), new(0, 0, 80), new(80, 0, 80), new(80, 0, 4),
    ];

    public void Build(GamePlayContext scene)
    {
        var m = scene.Manager;
        var group = scene.Level(1);
        var jeep = m.jeep!;
        var ctl = jeep.GetComponent<Controller_QV01>()!;
        var guide = jeep.GetComponent<WayPointSystem>()!;

        var cut = new GameObject("PrisonScene", group);
        scene.Retire(ctl.prisons!);
        ctl.prisons = cut;
        ctl.position!.Position = new Vector3(JeepSpot.X, TownSetPiece.JeepStart.Y, JeepSpot.Z);

        var standing = CutSceneKit.StandingJeep("BoardingJeep", cut, JeepSpot, JeepYaw, scene.Material(EnvMaterial.Camouflage), scene.Material(EnvMaterial.Metal));
        var seat = standing.PrisonPosition!;

        // The walking prisoner is the manager's prisoner, so level 7's uniform reaches him.
        var prisoner = Prisoner(cut, standing);
        scene.Retire(m.prisoner!);
        m.prisoner = prisoner;

        // Stop beside the door: the volume sits ahead of the stop so that his capsule meets it there.
        var toEnd = Vector3.Normalize(new Vector3(1, 0, 0));
        CutSceneKit.Volume("PrisonStop", cut, StopPoint + toEnd * 0.7f, new Vector3(0.8f, 2, 0.8f), "Prison1");
        CutSceneKit.Volume("PrisonSeat", cut, seat.Position - new Vector3(0, 0.6f, 0), new Vector3(0.9f, 1.6f, 0.9f), "prisontrigger1");

        var sit = CutSceneKit.Seated("PrisonerSeated", seat.GameObject, new Vector3(0, -0.43f, 0), 0);
        sit.AddComponent<MatchLook>().Original = prisoner;
        sit.SetActive(false);

        var wide = CutSceneKit.Camera("PrisonCamera1", cut, new Vector3(-19.5f, 3.2f, 335.5f), JailDoor + new Vector3(0, 1.5f, 0), 40, CutSceneKit.Chest(prisoner));
        var close = CutSceneKit.Camera("PrisonCamera2", cut, new Vector3(-35.4f, 2.0f, 340.6f), new Vector3(-30.9f, 1.0f, 346.3f), 46, active: false);
        var cutCams = prisoner.GetComponent<endPoint>()!;
        cutCams.Cam1 = wide;
        cutCams.Cam2 = close;

        var boarding = prisoner.GetComponent<prisonController>()!;
        boarding.RR_Door = standing.Door!.GameObject;
        boarding.prisonPosition = seat;
        boarding.prisonPosition1 = seat;
        boarding.position = standing.Root;

        var sets = prisoner.GetComponent<Prison1>()!;
        sets.prisonSit = sit;
        sets.set1 = PrisonGate(group);
        sets.set2 = Passenger(jeep, prisoner);

        JailDoorLeaf(cut);
        Entrance(scene);
        Variants(scene);

        RouteKit.Goal(group, "Level2", Goal);
        scene.Target(1).Position = Goal;
        RouteKit.Fill(guide.CarWaypointGroup[1], Route, JeepSpot);
        Pedestrians(group);
    }

    /// <summary>
    /// The prisoner: walks from inside the jail out of its door and round the jeep's tail to its
    /// rear-right door. The events of his wait pose run the boarding: the sets switch two seconds
    /// after the first, the door opens at the second and the hand-over follows a second later,
    /// the seat at the third (which swaps him for his seated copy).
    /// </summary>
    private static GameObject Prisoner(GameObject cut, VehicleModel standing)
    {
        var controller = FigureAnimations.Humanoid();
        // "Idle1" is 3 s long and he enters it at its end, so the events come 0.15, 1.2 and 1.8 s after he stops.
        controller.Find("Idle1")!.OnEvent(0.05f, "endPoint").OnEvent(0.4f, "EndProcess").OnEvent(0.6f, "SittingAnimation");
        var figure = MissionFigures.Prisoner("BoardingPrisoner", controller: controller);
        Vector3[] path =
        [
            new(-30, 0, 359.5f), new(-30, 0, 354), new(-33.8f, 0, 351), new(-33.8f, 0, 345.2f), StopPoint + new Vector3(0.9f, 0, 0),
        ];
        var walker = CutSceneKit.Walker(figure, cut, path, 1.7f);
        walker.AddComponent<prisonController>();
        walker.AddComponent<Prison1>();
        walker.AddComponent<endPoint>();
        return walker;
    }

    /// <summary>The prisoner riding in the player's jeep on the rear-right seat, shown by the set switch.</summary>
    private static GameObject Passenger(GameObject jeep, GameObject prisoner)
    {
        // A vehicle model with its own seat anchor carries him there; the plain jeep mesh has its rear bench at this height.
        var anchor = CutSceneKit.FindDeep(jeep.Transform, "prisonPosition");
        var go = anchor is not null
            ? CutSceneKit.Seated("PrisonerAboard", anchor.GameObject, new Vector3(0, -0.43f, 0), 0)
            : CutSceneKit.Seated("PrisonerAboard", jeep, new Vector3(0.42f, 1.17f, -1.05f), 0);
        go.AddComponent<MatchLook>().Original = prisoner;
        go.SetActive(false);
        return go;
    }

    private static Material Steel => SceneMaterials.Get("JailSteel", () => new Material("JailSteel", Colors.Rgb(0.34f, 0.36f, 0.38f)) { Smoothness = 0.5f });
    private static Material Dark => SceneMaterials.Get("JailDark", () => new Material("JailDark", Colors.Rgb(0.05f, 0.05f, 0.06f)));
    private static Material GatePaint => SceneMaterials.Get("PrisonGate", () => new Material("PrisonGate", Colors.Rgb(0.20f, 0.22f, 0.24f)) { Smoothness = 0.4f });

    /// <summary>The prison's gate shut across its opening while the prisoner boards (solid).</summary>
    private static GameObject PrisonGate(GameObject group)
    {
        var gate = new GameObject("PrisonGateShut", group);
        var b = new MeshBuilder();
        for (int i = 0; i < 2; i++)
        {
            float cx = i == 0 ? -4.5f : 4.5f;
            b.At(new Vector3(cx, 0.25f, 260)).Box(new Vector3(8.8f, 0.2f, 0.2f));
            b.At(new Vector3(cx, 4.2f, 260)).Box(new Vector3(8.8f, 0.2f, 0.2f));
            b.At(new Vector3(cx, 2.2f, 260)).Box(new Vector3(8.8f, 0.16f, 0.16f));
            for (float x = -4.2f; x <= 4.21f; x += 0.6f) b.At(new Vector3(cx + x, 2.25f, 260)).Box(new Vector3(0.09f, 4.3f, 0.09f));
        }
        WorldKit.Visual(gate, b.Build("PrisonGateShut"), GatePaint);
        var solid = new GameObject("GateSolid", gate);
        solid.Transform.Position = new Vector3(0, 2.25f, 260);
        solid.AddComponent<BoxCollider>().Size = new Vector3(18, 4.5f, 0.4f);
        return gate;
    }

    /// <summary>The jail door's leaf, shut until the scene starts; its animator swings it out into the yard as it does.</summary>
    private static void JailDoorLeaf(GameObject cut)
    {
        var door = FigureBuilder.Door("JailDoor", new Vector3(1.6f, 2.4f, 0.08f), Colors.Rgb(0.30f, 0.33f, 0.36f), JailDoor + new Vector3(-0.8f, 0, -0.1f), 0, cut, openDegrees: 100f, seconds: 1.0f);
        door.GetComponent<Gatehouse.Host.Animation.Animator>()!.Enabled = true;
    }

    /// <summary>The jail entrance in the cell block: a dark doorway with a steel frame and a lamp over it.</summary>
    private static void Entrance(GamePlayContext scene)
    {
        var batch = new StaticBatch("JailEntrance", scene.World.Transform);
        var d = JailDoor;
        batch.For(Dark).At(d + new Vector3(0, 1.2f, -0.02f)).Box(new Vector3(1.6f, 2.4f, 0.03f));
        batch.For(Dark).Matrix = Matrix4x4.Identity;
        var steel = batch.For(Steel);
        steel.At(d + new Vector3(-0.92f, 1.3f, -0.12f)).Box(new Vector3(0.24f, 2.6f, 0.24f));
        steel.At(d + new Vector3(0.92f, 1.3f, -0.12f)).Box(new Vector3(0.24f, 2.6f, 0.24f));
        steel.At(d + new Vector3(0, 2.68f, -0.12f)).Box(new Vector3(2.1f, 0.26f, 0.26f));
        steel.At(d + new Vector3(0, 0.04f, -0.7f)).Box(new Vector3(2.4f, 0.08f, 1.2f));
        steel.Matrix = Matrix4x4.Identity;
        batch.For(scene.Material(EnvMaterial.Metal)).At(d + new Vector3(0, 3.1f, -0.25f)).Box(new Vector3(0.5f, 0.12f, 0.5f));
        batch.For(scene.Material(EnvMaterial.Metal)).Matrix = Matrix4x4.Identity;
        batch.For(WorldKit.Glow("JailLamp", Colors.Rgb(1.0f, 0.9f, 0.65f))).At(d + new Vector3(0, 2.98f, -0.25f)).Box(new Vector3(0.36f, 0.1f, 0.36f));
        batch.Finish();
    }

    /// <summary>
    /// The two dressings of the yard round the jail door: guards at their posts and sandbags
    /// (the usual one), and the doubled watch of the other prison with its barriers and a floodlight.
    /// </summary>
    private static void Variants(GamePlayContext scene)
    {
        var usual = scene.Manager.Level1_Prison[0];
        CutSceneKit.Posted("JailGuard1", usual, JailDoor + new Vector3(-3.2f, 0, -1.6f), 160);
        CutSceneKit.Posted("JailGuard2", usual, JailDoor + new Vector3(3.4f, 0, -1.6f), 200);
        var bags = new StaticBatch("YardSandbags", usual.Transform);
        Sandbags(bags, scene, JailDoor + new Vector3(8, 0, -4), 90);
        Sandbags(bags, scene, new Vector3(-14, 0, 268), 0);
        bags.Finish();

        var other = scene.Manager.Level1_Prison[1];
        CutSceneKit.Posted("LockdownGuard1", other, JailDoor + new Vector3(-3.6f, 0, -2.2f), 135, "Idle");
        CutSceneKit.Posted("LockdownGuard2", other, JailDoor + new Vector3(3.6f, 0, -2.2f), 225, "Idle");
        CutSceneKit.Posted("LockdownGuard3", other, new Vector3(-12, 0, 264), 180);
        CutSceneKit.Posted("LockdownGuard4", other, new Vector3(12, 0, 264), 180);
        var barriers = new StaticBatch("YardBarriers", other.Transform);
        for (int i = 0; i < 4; i++) Barrier(barriers, scene, new Vector3(-52 + i * 7, 0, 330), 0);
        Sandbags(barriers, scene, JailDoor + new Vector3(-8, 0, -4), 90);
        Floodlight(barriers, scene, new Vector3(-15, 0, 352));
        barriers.Finish();
    }

    private static void Sandbags(StaticBatch b, GamePlayContext scene, Vector3 at, float yaw)
    {
        var m = scene.Material(EnvMaterial.Sand);
        var r = Angles.FromEuler(0, yaw, 0);
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 5 - row; i++)
            {
                var p = at + Vector3.Transform(new Vector3((i - (4 - row) / 2f) * 0.72f, 0, 0), r) + new Vector3(0, row * 0.28f, 0);
                b.Block(m, p, new Vector3(0.7f, 0.28f, 0.4f), yaw, solid: false, tileMetres: 1);
            }
        b.Solid(at + new Vector3(0, 0.42f, 0), new Vector3(3.7f, 0.84f, 0.5f), yaw);
    }

    private static void Barrier(StaticBatch b, GamePlayContext scene, Vector3 at, float yaw)
    {
        b.Block(scene.Material(EnvMaterial.PrisonStone), at, new Vector3(5.5f, 0.9f, 0.6f), yaw);
        b.Block(scene.Material(EnvMaterial.Metal), at + new Vector3(0, 0.9f, 0), new Vector3(5.3f, 0.12f, 0.12f), yaw, solid: false);
    }

    private static void Floodlight(StaticBatch b, GamePlayContext scene, Vector3 at)
    {
        b.Block(scene.Material(EnvMaterial.Metal), at, new Vector3(0.25f, 7, 0.25f));
        b.Block(scene.Material(EnvMaterial.Metal), at + new Vector3(0, 7, 0), new Vector3(1.6f, 0.2f, 0.4f), solid: false);
        var glow = b.For(WorldKit.Glow("Floodlight", Colors.Rgb(1.0f, 0.97f, 0.85f)));
        glow.At(at + new Vector3(-0.5f, 7.35f, -0.1f)).Box(new Vector3(0.5f, 0.5f, 0.2f));
        glow.At(at + new Vector3(0.5f, 7.35f, -0.1f)).Box(new Vector3(0.5f, 0.5f, 0.2f));
        glow.Matrix = Matrix4x4.Identity;
    }

    /// <summary>People on the route in town: two cross the roads the jeep takes, three walk along its sidewalks.</summary>
    private static void Pedestrians(GameObject group)
    {
        int n = 20;
        GamePlayLevel1.CrossingWalker(group, ++n, new Vector3(0, 0, 150), 0, 1.3f);
        GamePlayLevel1.Pedestrian(group, ++n, new Vector3(20, 0, 72), new Vector3(70, 0, 72), 1.3f);
        // Mid-block on the road south, seen from the corner, not on the stretch where the driver brakes
        // into the goal: there a person stepping out in front of the bonnet is hidden by the jeep.
        GamePlayLevel1.CrossingWalker(group, ++n, new Vector3(80, 0, 44), 0, 1.3f);
        GamePlayLevel1.Pedestrian(group, ++n, new Vector3(88, 0, 34), new Vector3(88, 0, 12), 1.25f);
        GamePlayLevel1.Pedestrian(group, ++n, new Vector3(72, 0, -12), new Vector3(72, 0, -70), 1.35f);
    }
}
