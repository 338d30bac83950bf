using Gatehouse.Game.Flow;
using Gatehouse.Game.Actors;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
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
internal sealed class GamePlayLevel5 : IGamePlaySetPiece
{
    public int Order => 350;

    /// <summary>Where the truck stands in the depot, facing the depot gate in the west.</summary>
    public static readonly Vector3 TruckStand = GamePlayContext.DepotCentre + new Vector3(-15, 1.0f, 0);
    public const float TruckYaw = -90f;
    /// <summary>The transfer zone inside the prison walls, east of the gate.</summary>
    public static readonly Vector3 TransferZone = new(36, 0, 285);

    /// <summary>Ground points of the route from the depot gate to the prison yard.</summary>
    public static readonly Vector3[] Route =
    [
        new(286, 0, 0), new(215, 0, 0), new(120, 0, 0), new(17, 0, 0), new(1, 0, 30), new(0, 0, 100),
        new(0, 0, 180), new(0, 0, 250), new(8, 0, 272),
    ];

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
        var guide = truck.GetComponent<WayPointSystem>()!;
        guide.TruckWayPointGroup = [route];
        guide.ActiveWayPointGroup = route;

        RouteKit.Goal(group, "Level5", TransferZone, 13);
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
        var ring = scene.GoalProgress("TruckCheckSuccess");
        ctl.checkSuccess = ring;
        var show = scene.Hud.AddComponent<ShowWhileFilled>();
        show.Fill = ring;
        show.Holder = ring.Transform.Parent!.GameObject;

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

    private static GameObject Seated(GameObject figure, Vector3 local, float yaw)
    {
        figure.Transform.LocalPosition = local;
        figure.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        figure.GetComponent<Animator>()!.Controller = FigureAnimations.Humanoid("Sitting");
        return figure;
    }

    // ------------------------------------------------------------------ the depot

    private static void Depot(GamePlayContext scene)
    {
        var env = scene.Materials;
        var c = GamePlayContext.DepotCentre;
        var b = new StaticBatch("TruckDepot", scene.World.Transform);
        // The road from the east end of the town's main street to the depot gate.
        b.For(env.Of(EnvMaterial.Road)).Ribbon([new Vector3(166, 0, 0), new Vector3(c.X - 38, 0, 0)], TownSetPiece.RoadWidth, StaticBatch.Uv(env.Of(EnvMaterial.Road), 12), 0.03f);
        foreach (float side in new[] { -1f, 1f })
            b.For(env.Of(EnvMaterial.Kerb)).Ribbon([new Vector3(166, 0, side * 6), new Vector3(c.X - 40, 0, side * 6)], 0.35f, StaticBatch.Uv(env.Of(EnvMaterial.Kerb), 2), 0.08f);

        // The yard: concrete apron, a fence with a gate to the west, sheds, a garage and a fuel stand.
        b.For(env.Of(EnvMaterial.Pavement)).At(c + new Vector3(0, 0.04f, 0)).Plane(80, 64, 1, 1, StaticBatch.Uv(env.Of(EnvMaterial.Pavement), 4));
        b.For(env.Of(EnvMaterial.Pavement)).Matrix = Matrix4x4.Identity;
        var metal = env.Of(EnvMaterial.Metal);
        float x0 = c.X - 40, x1 = c.X + 40, z0 = -32, z1 = 32;
        void Fence(Vector3 a, Vector3 e)
        {
            var d = e - a;
            float len = d.Length();
            var mid = (a + e) / 2;
            float yaw = Angles.Yaw(d);
            b.Block(metal, mid + new Vector3(0, 0.9f, 0), new Vector3(0.08f, 0.08f, len), yaw, solid: false);
            b.Block(metal, mid + new Vector3(0, 1.9f, 0), new Vector3(0.08f, 0.08f, len), yaw, solid: false);
            b.Solid(mid + new Vector3(0, 1.1f, 0), new Vector3(0.3f, 2.2f, len), yaw);
            int posts = (int)(len / 4);
            for (int i = 0; i <= posts; i++) b.Block(metal, a + d * (i / (float)posts), new Vector3(0.14f, 2.2f, 0.14f), solid: false);
        }
        Fence(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0));
        Fence(new Vector3(x0, 0, z1), new Vector3(x1, 0, z1));
        Fence(new Vector3(x1, 0, z0), new Vector3(x1, 0, z1));
        Fence(new Vector3(x0, 0, z0), new Vector3(x0, 0, -8));
        Fence(new Vector3(x0, 0, 8), new Vector3(x0, 0, z1));
        // Gate posts with a raised barrier arm and a guard hut.
        var camo = env.Of(EnvMaterial.Camouflage);
        b.Block(camo, new Vector3(x0, 0, -8.5f), new Vector3(0.8f, 3.2f, 0.8f));
        b.Block(camo, new Vector3(x0, 0, 8.5f), new Vector3(0.8f, 3.2f, 0.8f));
        b.Block(env.Of(EnvMaterial.Wall), new Vector3(x0 + 4, 0, -12.5f), new Vector3(3.5f, 2.8f, 3.5f));
        b.Block(env.Of(EnvMaterial.Roof), new Vector3(x0 + 4, 2.8f, -12.5f), new Vector3(4.2f, 0.4f, 4.2f), solid: false);
        var arm = b.For(metal);
        arm.At(new Vector3(x0, 6.0f, 8.5f), new Vector3(0, 0, 0)).Box(new Vector3(0.2f, 5.6f, 0.2f));
        arm.Matrix = Matrix4x4.Identity;

        // Sheds along the north fence where the soldiers wait, a long garage along the east fence.
        void Shed(Vector3 at, Vector3 size, float yaw)
        {
            b.Block(env.Of(EnvMaterial.Wall), at, size, yaw, tint: new Vector4(0.9f, 0.88f, 0.8f, 1));
            float rh = 1.6f;
            var roof = b.For(env.Of(EnvMaterial.Roof));
            roof.At(at + new Vector3(0, size.Y + rh / 2, 0), new Vector3(0, yaw, 0)).Wedge(new Vector3(size.X + 0.8f, rh, size.Z + 0.8f));
            roof.Matrix = Matrix4x4.Identity;
        }
        Shed(c + new Vector3(8, 0, 24), new Vector3(18, 4.5f, 10), 0);
        Shed(c + new Vector3(-14, 0, 25), new Vector3(12, 4, 9), 0);
        Shed(c + new Vector3(14, 0, -24), new Vector3(16, 4.2f, 10), 180);
        Shed(c + new Vector3(33, 0, 0), new Vector3(10, 6.5f, 36), 90);
        // Dark shed doorways the soldiers come out of.
        var dark = new Material("ShedDoorway", Colors.Rgb(0.1f, 0.1f, 0.11f));
        b.For(dark).At(c + new Vector3(6, 1.3f, 18.95f)).Box(new Vector3(2.4f, 2.6f, 0.1f));
        b.For(dark).At(c + new Vector3(12, 1.3f, -18.95f)).Box(new Vector3(2.4f, 2.6f, 0.1f));
        b.For(dark).At(c + new Vector3(27.95f, 2.2f, 0)).Box(new Vector3(0.1f, 4.4f, 8f));
        b.For(dark).Matrix = Matrix4x4.Identity;
        // Fuel stand, oil drums and crates.
        b.Block(metal, c + new Vector3(-22, 0, -18), new Vector3(1.2f, 1.8f, 0.8f));
        b.Block(env.Of(EnvMaterial.Roof), c + new Vector3(-22, 4.2f, -18), new Vector3(7, 0.3f, 5), solid: false);
        foreach (var (px, pz) in new[] { (-24.8f, -15.8f), (-19.2f, -15.8f), (-24.8f, -20.2f), (-19.2f, -20.2f) })
            b.Block(metal, c + new Vector3(px, 0, pz), new Vector3(0.2f, 4.2f, 0.2f), solid: false);
        var drums = b.For(metal);
        for (int i = 0; i < 6; i++) drums.At(c + new Vector3(-32 + (i % 3) * 0.8f, 0.45f, 20 + (i / 3) * 0.8f)).Cylinder(0.33f, 0.9f, 10);
        drums.Matrix = Matrix4x4.Identity;
        b.Solid(c + new Vector3(-31.2f, 0.45f, 20.4f), new Vector3(2.4f, 0.9f, 1.6f));
        for (int i = 0; i < 5; i++)
            b.Block(camo, c + new Vector3(20 + (i % 3) * 1.5f, (i / 3) * 1.3f, 13), new Vector3(1.3f, 1.3f, 1.3f), i * 7);
        // Painted bays on the apron.
        var paint = new Material("DepotPaint", Colors.Rgb(0.95f, 0.82f, 0.2f));
        for (int i = 0; i < 4; i++) b.For(paint).At(c + new Vector3(-26 + i * 9, 0.06f, 8)).Box(new Vector3(0.25f, 0.02f, 8));
        b.For(paint).Matrix = Matrix4x4.Identity;
        b.Finish();
    }

    // ------------------------------------------------------------------ the boarding at the depot

    private static GameObject DepotScene(GamePlayContext scene, GameObject group, GameObject truck)
    {
        var set1 = new GameObject("TruckBoarding", group);
        var camo = scene.Material(EnvMaterial.Camouflage);

        // The truck as the soldiers find it: tailgate down, driver's door open.
        var prop = VehicleModels.BuildTruck(set1.Transform, camo, scene.Material(EnvMaterial.Metal));
        prop.Root.Name = "DepotTruck";
        prop.Root.Transform.Position = TruckStand + new Vector3(0, -0.27f, 0);
        prop.Root.Transform.EulerAngles = new Vector3(0, TruckYaw, 0);
        var tailgate = prop.Door!.GameObject;
        tailgate.Name = "DepotTailgate";
        tailgate.Transform.LocalEulerAngles = new Vector3(100, 0, 0);
        var tailAnim = tailgate.AddComponent<Animator>();
        tailAnim.Controller = FigureAnimations.Swing("Shut", new Vector3(-100, 0, 0), 1.1f);
        tailAnim.Enabled = false;
        var cabDoor = FigureBuilder.Door("CabDoor", new Vector3(0.95f, 1.05f, 0.05f), GamePlayModels.Olive, new Vector3(-1.08f, 0.5f, 2.3f), 185,
            prop.Body, openState: "Shut", openDegrees: -95f, seconds: 0.9f);

        var seatedDriver = Seated(MissionFigures.Soldier("SoldierDummy", default, 0, prop.Body), new Vector3(-0.45f, 0.42f, 1.55f), 0);
        seatedDriver.SetActive(false);
        var seatedGuard = Seated(MissionFigures.Soldier("SoldierDummy1", default, 0, prop.Body), new Vector3(0.82f, 0.45f, -0.7f), -90);
        seatedGuard.SetActive(false);

        // Where the player's truck is put when the soldiers are in.
        var truckPosition = WorldKit.Object("truckPosition", set1.Transform, TruckStand);

        // Soldier 1 walks from the south shed to the driver's door, soldier 2 from the north shed to the tailgate.
        var cab = prop.Root.Transform.TransformPoint(new Vector3(-1.9f, 0, 1.9f));
        cab.Y = 0;
        var back = prop.Root.Transform.TransformPoint(new Vector3(0, 0, -4.4f));
        back.Y = 0;
        var c = GamePlayContext.DepotCentre;
        var s1 = Walker(set1, MissionFigures.Soldier("Soldier1", c + new Vector3(-1, 0, -12), -60, set1), 1.6f,
            [c + new Vector3(-8, 0, -6), cab]);
        var s2 = Walker(set1, MissionFigures.Soldier("Soldier2", c + new Vector3(-3, 0, 9), -120, set1), 1.6f,
            [c + new Vector3(-8.5f, 0, 2.5f), back + new Vector3(0.6f, 0, 0), back]);
        var one = s1.AddComponent<Soldier1MS5>();
        one.dummy = seatedDriver;
        one.Door = cabDoor;
        one.Door1 = tailgate;
        one.Truck = truck;
        one.truckPosition = truckPosition;
        one.set1 = set1;
        s2.AddComponent<Soldier2MS5>().dummy = seatedGuard;
        Point(set1, "SoldierSitPoint", cab);
        Point(set1, "SoldierSitPoint1", back);

        // A camera by the gate watches them board.
        var cam = CutCamera(set1, "DepotCamera", c + new Vector3(-28, 7.5f, -14), c + new Vector3(-8, 0.6f, 0.5f));
        cam.GetComponent<Camera>()!.FieldOfView = 48;
        return set1;
    }

    private static GameObject Walker(GameObject parent, GameObject figure, float speed, Vector3[] points)
    {
        var path = new GameObject(figure.Name + "Path", parent);
        foreach (var p in points) new GameObject("P", path).Transform.Position = p;
        var body = figure.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 70;
        var capsule = figure.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Height = 1.8f;
        capsule.Radius = 0.3f;
        var mover = figure.AddComponent<PathMover>();
        mover.Path = path.Transform;
        mover.Speed = speed;
        mover.IdleState = "Idle";
        return figure;
    }

    /// <summary>A small trigger volume known by its name (and, for one prisoner's seat, its tag).</summary>
    private static GameObject Point(GameObject parent, string name, Vector3 at, string tag = "Untagged")
    {
        var go = WorldKit.Object(name, parent.Transform, at);
        WorldKit.TriggerBox(go, new Vector3(0.7f, 2, 0.7f), tag, new Vector3(0, 1, 0));
        return go;
    }

    private static GameObject CutCamera(GameObject parent, string name, Vector3 at, Vector3 lookAt)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.FarClipPlane = 900;
        cam.Depth = 2;
        return go;
    }

    // ------------------------------------------------------------------ the route's people

    private static void Walkers(GameObject group)
    {
        int n = 100;
        void Ped(Vector3 from, Vector3 to, float speed) => GamePlayLevel1.Pedestrian(group, ++n, from, to, speed);
        Ped(new Vector3(150, 0, 8.5f), new Vector3(90, 0, 8.5f), 1.3f);
        Ped(new Vector3(60, 0, -8.5f), new Vector3(120, 0, -8.5f), 1.2f);
        Ped(new Vector3(-8.5f, 0, 20), new Vector3(-8.5f, 0, 70), 1.25f);
        Ped(new Vector3(8.5f, 0, 140), new Vector3(8.5f, 0, 95), 1.1f);
        Ped(new Vector3(-8.5f, 0, 200), new Vector3(-8.5f, 0, 240), 1.3f);
        Ped(new Vector3(230, 0, 8.5f), new Vector3(200, 0, 8.5f), 1.0f);
    }

    // ------------------------------------------------------------------ the cells

    /// <summary>Builds the cell row and dresses the eight prison variants; returns the four cell doors.</summary>
    private static GameObject[] Cells(GamePlayContext scene)
    {
        var env = scene.Materials;
        var b = new StaticBatch("PrisonCells", scene.World.Transform);
        var stone = env.Of(EnvMaterial.PrisonStone);
        var metal = env.Of(EnvMaterial.Metal);
        float x0 = CellsWestX, x1 = CellsWestX + 4 * CellWidth, depth = CellFrontZ - CellBackZ;
        for (int k = 0; k <= 4; k++)
            b.Block(stone, new Vector3(x0 + k * CellWidth, 0, CellBackZ + depth / 2), new Vector3(0.5f, CellHeight, depth));
        b.Block(env.Of(EnvMaterial.Roof), new Vector3((x0 + x1) / 2, CellHeight, CellBackZ + depth / 2 + 0.3f), new Vector3(x1 - x0 + 0.8f, 0.4f, depth + 0.8f), solid: false);
        b.Block(stone, new Vector3((x0 + x1) / 2, CellHeight - 0.5f, CellFrontZ), new Vector3(x1 - x0, 0.5f, 0.3f), solid: false);
        var bars = b.For(metal);
        var doors = new GameObject[4];
        var doorRoot = new GameObject("CellDoors", scene.World);
        for (int k = 0; k < 4; k++)
        {
            float cx = CellCentreX(k);
            // Bars across the front but for the door gap on the right (east) side.
            for (float x = cx - 2.8f; x < cx + 0.9f; x += 0.22f)
                bars.At(new Vector3(x, (CellHeight - 0.5f) / 2, CellFrontZ)).Cylinder(0.035f, CellHeight - 0.5f, 6);
            bars.At(new Vector3(cx - 0.95f, 1.1f, CellFrontZ)).Box(new Vector3(3.8f, 0.08f, 0.08f));
            b.Solid(new Vector3(cx - 0.95f, 1.5f, CellFrontZ), new Vector3(3.8f, 3, 0.2f));
            // The barred door hangs at the east edge and stands open into the yard; it swings shut when its prisoner is in.
            doors[k] = CellDoor(doorRoot, $"CellDoor{k + 1}", new Vector3(cx + 2.65f, 0, CellFrontZ));
        }
        bars.Matrix = Matrix4x4.Identity;
        b.Finish();

        for (int k = 0; k < 4; k++)
        {
            CellDressing(scene, scene.Manager.Level5_Prison[2 * k], k, winter: false);
            CellDressing(scene, scene.Manager.Level5_Prison[2 * k + 1], k, winter: true);
        }
        return doors;
    }

    private static Material Bars => SceneMaterials.Get("CellBars", () => new Material("CellBars", Colors.Rgb(0.32f, 0.34f, 0.36f)) { Smoothness = 0.5f });

    private static GameObject CellDoor(GameObject parent, string name, Vector3 hinge)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = hinge;
        // Open: swung out into the yard; "Shut" swings it back across the gap.
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        var leaf = new GameObject("Leaf", go);
        var m = new MeshBuilder();
        for (float x = 0.12f; x < 1.7f; x += 0.22f) m.At(new Vector3(-x, 1.5f, 0)).Cylinder(0.04f, 3.0f, 6);
        m.At(new Vector3(-0.85f, 0.1f, 0)).Box(new Vector3(1.75f, 0.1f, 0.1f));
        m.At(new Vector3(-0.85f, 1.1f, 0)).Box(new Vector3(1.75f, 0.1f, 0.1f));
        m.At(new Vector3(-0.85f, 2.95f, 0)).Box(new Vector3(1.75f, 0.1f, 0.1f));
        WorldKit.Visual(leaf, m.Build("CellDoorLeaf"), Bars);
        var anim = go.AddComponent<Animator>();
        anim.Controller = FigureAnimations.Swing("Shut", new Vector3(0, -90, 0), 1.3f);
        anim.Enabled = false;
        return go;
    }


    /// <summary>
    /// One cell's furnishing: lining on the back wall, a bench (where the seated prisoner sits) and a
    /// bunk. The usual set is whitewash, a wooden bench and a grey blanket; the odd set level 10 shows
    /// is a slate lining with a red band, a steel bench and a rusty bunk.
    /// </summary>
    private static void CellDressing(GamePlayContext scene, GameObject variant, int k, bool winter)
    {
        var lining = winter ? SceneMaterials.Get("CellSlate", () => new Material("CellSlate", Colors.Rgb(0.28f, 0.31f, 0.36f))) : SceneMaterials.Get("CellLime", () => new Material("CellLime", Colors.Rgb(0.9f, 0.88f, 0.8f)));
        var bench = winter ? SceneMaterials.Get("CellSteel", () => new Material("CellSteel", Colors.Rgb(0.45f, 0.3f, 0.22f)) { Smoothness = 0.4f }) : SceneMaterials.Get("CellWood", () => new Material("CellWood", Colors.Rgb(0.52f, 0.36f, 0.2f)));
        float cx = CellCentreX(k);
        var root = WorldKit.Object($"Cell{k + 1}", variant.Transform, new Vector3(cx, 0, CellBackZ));
        var m = new MeshBuilder();
        m.At(new Vector3(0, CellHeight / 2, 0.28f)).Box(new Vector3(CellWidth - 0.6f, CellHeight - 0.1f, 0.06f));
        m.At(new Vector3(-1.5f, 0.22f, 1.45f)).Box(new Vector3(0.4f, 0.44f, 0.4f));
        WorldKit.Visual(new GameObject("Lining", root), m.Build("CellLining"), lining);
        var seat = new MeshBuilder().At(new Vector3(-1.5f, 0.46f, 1.15f)).Box(new Vector3(2.4f, 0.08f, 0.6f))
            .At(new Vector3(-2.5f, 0.22f, 1.15f)).Box(new Vector3(0.12f, 0.44f, 0.5f)).At(new Vector3(-0.5f, 0.22f, 1.15f)).Box(new Vector3(0.12f, 0.44f, 0.5f));
        WorldKit.Visual(new GameObject("Bench", root), seat.Build("CellBench"), bench);
        var bunk = new MeshBuilder().At(new Vector3(1.9f, 0.55f, 2.6f)).Box(new Vector3(0.9f, 0.12f, 2.0f));
        WorldKit.Visual(new GameObject("Bunk", root), bunk.Build("CellBunk"), bench);
        var cover = winter ? SceneMaterials.Get("CellStripe", () => new Material("CellStripe", Colors.Rgb(0.72f, 0.12f, 0.1f))) : SceneMaterials.Get("CellBlanket", () => new Material("CellBlanket", Colors.Rgb(0.5f, 0.52f, 0.55f)));
        var blanket = new MeshBuilder().At(new Vector3(1.9f, 0.65f, 2.8f)).Box(new Vector3(0.85f, 0.08f, 1.5f));
        if (winter) blanket.At(new Vector3(0, 1.6f, 0.33f)).Box(new Vector3(CellWidth - 0.7f, 0.25f, 0.04f));
        WorldKit.Visual(new GameObject("Cover", root), blanket.Build("CellCover"), cover);
    }

    // ------------------------------------------------------------------ the unloading at the prison

    private static GameObject UnloadingScene(GamePlayContext scene, GameObject group, GameObject[] doors)
    {
        var set2 = new GameObject("TruckUnloading", group);
        set2.SetActive(false);
        var m = scene.Manager;

        var prop = VehicleModels.BuildTruck(set2.Transform, scene.Material(EnvMaterial.Camouflage), scene.Material(EnvMaterial.Metal));
        prop.Root.Name = "PrisonTruck";
        prop.Root.Transform.Position = TransferZone + new Vector3(0, 0.73f, 1);
        prop.Root.Transform.EulerAngles = Vector3.Zero;
        prop.Door!.Transform.LocalEulerAngles = new Vector3(100, 0, 0);
        Seated(MissionFigures.Soldier("UnloadDriver", default, 0, prop.Body), new Vector3(-0.45f, 0.42f, 1.55f), 0);
        // The guard who rode in the back stands by the tailgate.
        MissionFigures.Soldier("UnloadGuard", TransferZone + new Vector3(-2.6f, 0, -3.4f), 150, set2);

        // Prisoners climb down behind the truck and walk to their cells; the second one is last in.
        var behind = TransferZone + new Vector3(0, 0, -3.6f);
        Vector3 Door(int k, float dz = 0) => new(CellCentreX(k) + 1.7f, 0, CellFrontZ + 1.4f + dz);
        Vector3 Inside(int k) => new(CellCentreX(k) + 1.7f, 0, CellFrontZ - 1.0f);
        Vector3 Sit(int k) => new(CellCentreX(k) - 1.5f, 0, CellBackZ + 1.65f);
        Vector3 Stand(int k) => new(CellCentreX(k) + 1.3f, 0, CellBackZ + 3.2f);

        var holders = new GameObject[4];
        GameObject Prisoner(int k, Vector3 start, float speed, Vector3[] path)
        {
            var holder = new GameObject($"prisoner_Level5[{k}]", set2);
            holder.AddComponent<Animator>();
            holders[k] = holder;
            return Walker(holder, Plain(MissionFigures.Prisoner($"Prisoner{k + 1}", start, 180, holder)), speed, path);
        }
        (GameObject seated, GameObject standing) Dummies(int k)
        {
            var holder = holders[k];
            var seated = Plain(MissionFigures.Prisoner($"PrisonerSeated{k + 1}", Sit(k) + new Vector3(0, 0.04f, -0.3f), 180, holder, FigureAnimations.Humanoid("Sitting")));
            seated.SetActive(false);
            var standing = Plain(MissionFigures.Prisoner($"PrisonerStanding{k + 1}", Stand(k), 0, holder, FigureAnimations.Humanoid("Idle1")));
            standing.SetActive(false);
            return (seated, standing);
        }

        // Prisoner 1 sits on the bench of cell 1, prisoner 3 stands in cell 3, prisoner 2 stands in cell 2 and wins the level.
        var p1 = Prisoner(0, behind + new Vector3(-0.6f, 0, -0.2f), 1.45f, [Door(0), Inside(0), Sit(0) + new Vector3(0.2f, 0, 0.5f), Sit(0)]);
        var one = p1.AddComponent<Prison1MS5>();
        (one.dummy, one.dummy1) = Dummies(0);
        one.Door = doors[0];

        var p3 = Prisoner(2, behind + new Vector3(0.7f, 0, -0.4f), 1.4f, [Door(2), Inside(2), Stand(2)]);
        var three = p3.AddComponent<Prison3MS5>();
        (three.dummy, three.dummy1) = Dummies(2);
        three.Door = doors[2];

        var p2 = Prisoner(1, behind + new Vector3(0, 0, 1.4f), 1.1f, [behind + new Vector3(0, 0, -1.2f), Door(1, 1.2f), Inside(1), Stand(1)]);
        var two = p2.AddComponent<Prison2MS5>();
        (two.dummy, two.dummy1) = Dummies(1);
        two.Door = doors[1];

        // The fourth walks into the last cell and waits there.
        var p4 = Prisoner(3, behind + new Vector3(1.4f, 0, 0.6f), 1.3f, [Door(3, 0.6f), Inside(3), new Vector3(CellCentreX(3) - 0.4f, 0, CellBackZ + 2.6f)]);
        p4.GetComponent<PathMover>()!.IdleState = "Idle1";

        // Every point exists in every cell that has a scripted prisoner; which one a prisoner reaches first decides.
        Point(set2, "PrisonSitPoint", Sit(0));
        Point(set2, "PrisonStandPoint", Stand(0));
        Point(set2, "PrisonSitPoint1", Sit(1));
        Point(set2, "PrisonStandPoint1", Stand(1));
        Point(set2, "PrisonSitPoint2", Sit(2), tag: "PrisonSitPoint2");
        Point(set2, "PrisonStandPoint2", Stand(2));

        foreach (var old in m.prisoner_Level5) scene.Retire(old);
        m.prisoner_Level5 = holders;

        var cam = CutCamera(set2, "PrisonYardCamera", new Vector3(19, 5.5f, 283), new Vector3(CellCentreX(1) + 3, 0.8f, CellFrontZ - 1));
        cam.GetComponent<Camera>()!.FieldOfView = 58;
        return set2;
    }

    /// <summary>
    /// Keeps the figure's colours but drops its own look: the look that counts is the one level 10
    /// gives the holder, which paints the walker and both his dummies at once.
    /// </summary>
    private static GameObject Plain(GameObject figure)
    {
        figure.GetComponent<Animator>()!.Avatar = null;
        return figure;
    }
}
