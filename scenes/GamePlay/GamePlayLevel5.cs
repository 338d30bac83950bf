using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// Levels 5 and 10, the prison truck: the depot in the east where two soldiers board the truck,
/// the player's truck itself, the route through town to the central prison, the transfer zone in
/// the prison yard, the row of four cells along the yard's south wall (each cell dressed twice:
/// the even set is the usual look, the odd set level 10's), and the unloading scene in which the
/// prisoners walk into their cells.
/// </summary>
internal sealed partial class GamePlayLevel5 : IGamePlaySetPiece
{
    public int Order => 350;

    /// <summary>Where the truck stands in the depot, facing the depot gate in the west.</summary>
    public static readonly Vector3 TruckStand = GamePlayContext.DepotCentre + new Vector3(-15, 1.0f, 0);
    public const float TruckYaw = -90f;
    /// <summary>The transfer zone inside the prison walls, east of the gate.</summary>
    public static readonly Vector3 TransferZone = new(36, 0, 285);

    /// <summary>
    /// Ground points of the route from the depot gate to the prison yard. The turn north at the town's
    /// centre is a short leg from just before the junction to just past it, so a reset there comes back
    /// onto the straight in the east; the last gate stands inside the prison gate, on the line the truck
    /// drives in on, and leaves the yard open for the turn to the transfer zone.
    /// </summary>
    public static readonly Vector3[] Route =
    [
        new(286, 0, 0), new(215, 0, 0), new(120, 0, 0), new(24, 0, 0), new(0, 0, 10), new(0, 0, 100),
        new(0, 0, 180), new(0, 0, 250), new(0, 0, 266),
    ];

    /// <summary>The gate out of the turn north at the town's centre.</summary>
    public const int TurnNorthGate = 4;

    /// <summary>The transfer zone's side: wide enough for the truck's turning circle to end in it.</summary>
    public const float TransferZoneSize = 17;

    /// <summary>The cells: four in a row along the inside of the south wall, 6 m wide, fronts at z = 268.</summary>
    public const float CellsWestX = 24, CellWidth = 6, CellBackZ = 261, CellFrontZ = 268, CellHeight = 3.6f;
    public static float CellCentreX(int k) => CellsWestX + CellWidth * k + CellWidth / 2;

    public void Build(GamePlayContext scene)
    {
        var group = scene.Level(4);
        var truck = BuildTruck(scene);
        Depot(scene);
        var set1 = DepotScene(scene, group, truck);
        set1.AddComponent<HideWhileShown>().Target = truck;

        var route = new GameObject("TruckWayPointGroup[0]", group).Transform;
        RouteKit.Fill(route, Route);
        // A truck entering the junction a little fast swings wide of the road to the north; the gate
        // out of the turn still takes it.
        route.GetChild(TurnNorthGate).GetComponent<Gatehouse.Host.Physics.BoxCollider>()!.Size = new Vector3(20, 6, 8);
        var guide = truck.GetComponent<WayPointSystem>()!;
        guide.TruckWayPointGroup = [route];
        guide.ActiveWayPointGroup = route;

        RouteKit.Goal(group, "Level5", TransferZone, TransferZoneSize);
        scene.Target(4).Position = TransferZone;
        Walkers(group);

        var doors = Cells(scene);
        var set2 = UnloadingScene(scene, group, doors);
        truck.GetComponent<truckController>()!.set2 = set2;
    }

    // ------------------------------------------------------------------ the truck

    private static GameObject BuildTruck(GamePlayContext scene)
    {
        var m = scene.Manager;
        var placeholder = m.truck!;
        var model = VehicleModels.BuildTruck(scene.Mission.Transform, scene.Material(EnvMaterial.Camouflage), scene.Material(EnvMaterial.Metal));
        var truck = model.Root;
        truck.Name = "truck";
        truck.Transform.Position = TruckStand;
        truck.Transform.EulerAngles = new Vector3(0, TruckYaw, 0);
        // The guidance arrow rides on the truck; the placeholder goes.
        var arrow = m.Arrow[2];
        arrow.Transform.SetParent(truck.Transform, worldPositionStays: false);
        arrow.Transform.LocalPosition = new Vector3(0, 4.6f, 0);
        scene.Retire(placeholder);
        m.truck = truck;
        truck.SetActive(false);

        // Heavier, slower and wider in the turns than the jeep.
        var car = DrivableVehicle.Make(model, mass: 6500, angularDrag: 2f, hullSize: new Vector3(2.5f, 1.9f, 6.9f), hullCenter: new Vector3(0, 1.05f, 0),
            VehicleModels.TruckWheelPoints, VehicleModels.TruckWheelRadius);
        car.WheelBase = 4.4f;
        car.SuspensionLength = 0.24f;
        car.SuspensionFrequency = 1.5f;
        car.MaxSpeedKmh = 62f;
        car.MaxReverseKmh = 18f;
        car.Acceleration = 4.6f;
        car.BrakeDeceleration = 10f;
        car.MaxSteerAngle = 30f;
        car.SteerAtTopSpeed = 0.35f;
        car.SteerSpeed = 110f;
        car.Grip = 0.3f;

        var ctl = truck.AddComponent<truckController>();
        ctl.checkSuccess = scene.ShowWhileFilling(scene.GoalProgress("TruckCheckSuccess"));

        var guide = truck.AddComponent<WayPointSystem>();
        guide.Truck = true;
        guide.Arrow = arrow;
        guide.audiosource1 = truck.AddComponent<AudioSource>();
        guide.checkpoint = MissionSounds.CheckpointDing;
        guide.waypoints = new Transform?[16];
        guide.CarWaypointGroup = [];
        guide.SamarinWayPointGroup = [];

        var chase = truck.AddComponent<TruckChaseCamera>();
        chase.Camera = m.mainCamera!.GetComponent<CarCamera>();

        // The two soldiers who boarded at the depot ride along: the driver and the guard in the back.
        Seated(MissionFigures.Soldier("TruckDriver", default, 0, model.Body), new Vector3(-0.45f, 0.42f, 1.55f), 0);
        Seated(MissionFigures.Soldier("TruckGuard", default, 0, model.Body), new Vector3(0.82f, 0.45f, -0.7f), -90);
        return truck;
    }

    /// <summary>A solid figure walking <paramref name="points"/>; its path object goes under <paramref name="parent"/>.</summary>
    private static GameObject Walk(GameObject parent, GameObject figure, float speed, Vector3[] points)
    {
        CutSceneKit.Path(CutSceneKit.SolidWalker(figure, speed, mass: 70), parent, points);
        return figure;
    }

    /// <summary>A small trigger volume known by its name (and, for one prisoner's seat, its tag).</summary>
    private static GameObject Spot(GameObject parent, string name, Vector3 at, string tag = "Untagged")
        => CutSceneKit.Volume(name, parent, at, new Vector3(0.7f, 2, 0.7f), tag);

    private static GameObject Seated(GameObject figure, Vector3 local, float yaw)
    {
        figure.Transform.LocalPosition = local;
        figure.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        figure.GetComponent<Animator>()!.Controller = FigureAnimations.Humanoid("Sitting");
        return figure;
    }

    // ------------------------------------------------------------------ the route's people

    private static void Walkers(GameObject group)
    {
        int n = 100;
        void Ped(Vector3 from, Vector3 to, float speed) => GamePlayLevel1.Pedestrian(group, ++n, from, to, speed);
        Ped(new Vector3(150, 0, 8.5f), new Vector3(90, 0, 8.5f), 1.3f);
        Ped(new Vector3(90, 0, -8.5f), new Vector3(150, 0, -8.5f), 1.2f);
        Ped(new Vector3(-8.5f, 0, 20), new Vector3(-8.5f, 0, 70), 1.25f);
        Ped(new Vector3(8.5f, 0, 140), new Vector3(8.5f, 0, 95), 1.1f);
        Ped(new Vector3(-8.5f, 0, 200), new Vector3(-8.5f, 0, 240), 1.3f);
        Ped(new Vector3(230, 0, 8.5f), new Vector3(200, 0, 8.5f), 1.0f);
    }
}
