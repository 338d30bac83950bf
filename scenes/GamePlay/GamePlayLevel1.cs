using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.Vehicles;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// Levels 1 and 6: the drive from the base through the town to the market car park. The group
/// holds the goal zone, the route's gates, the people walking the town and the runaway fuel
/// tanker on the south street. The jeep's guidance collects the gates when the level starts.
/// </summary>
internal sealed class GamePlayLevel1 : IGamePlaySetPiece
{
    public int Order => 300;

    public void Build(GamePlayContext scene)
    {
        var group = scene.Level(0);
        var guide = scene.Manager.jeep!.GetComponent<WayPointSystem>()!;
        RouteKit.Goal(group, "Level1", TownSetPiece.Level1Goal);
        scene.Target(0).Position = TownSetPiece.Level1Goal;
        RouteKit.Fill(guide.CarWaypointGroup[0], TownSetPiece.Level1Route, TownSetPiece.JeepStart);

        // Sidewalk walkers turn before the corners: people only cross where it is marked.
        int n = 0;
        GameObject Walker(Vector3 from, Vector3 to, float speed) => Pedestrian(group, ++n, from, to, speed);
        Walker(new Vector3(-250, 0, 8.5f), new Vector3(-180, 0, 8.5f), 1.3f);
        CrossingWalker(group, ++n, new Vector3(-238, 0, 0), 90, 1.3f);             // crosses the avenue
        Walker(new Vector3(-88.5f, 0, 12), new Vector3(-88.5f, 0, 70), 1.25f);
        CrossingWalker(group, ++n, new Vector3(40, 0, 80), 90, 1.3f);              // crosses the north street
        Walker(new Vector3(110, 0, 88.5f), new Vector3(60, 0, 88.5f), 1.35f);
        Walker(new Vector3(-150, 0, -71.5f), new Vector3(-92, 0, -71.5f), 1.3f);
        Walker(new Vector3(71.5f, 0, -60), new Vector3(71.5f, 0, -12), 1.2f);
        CrossingWalker(group, ++n, new Vector3(-120, 0, -80), 90, 1.3f);           // crosses the south street
        Walker(new Vector3(151.5f, 0, 70), new Vector3(151.5f, 0, 12), 1.4f);

        FuelTanker(group, [new Vector3(-150, 0, -77), new Vector3(150, 0, -77), new Vector3(150, 0, -83), new Vector3(-150, 0, -83)], scene.Material(EnvMaterial.Metal));
    }

    private static Material Paint => SceneMaterials.Get("RoadPaint", () => new Material("RoadPaint", Colors.Rgb(0.93f, 0.93f, 0.90f)));

    /// <summary>Zebra stripes across a road whose traffic runs along <paramref name="yaw"/>, kerb to kerb.</summary>
    internal static void Crossing(GameObject parent, Vector3 at, float yaw)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 6; i++) b.At(new Vector3(-5 + i * 2f, 0.06f, 0)).Box(new Vector3(1.1f, 0.02f, 4f));
        var go = WorldKit.Object("Crossing", parent.Transform, at, yaw);
        WorldKit.Visual(go, b.Build("Crossing"), Paint, isStatic: true);
    }

    /// <summary>
    /// A marked crossing at <paramref name="at"/> (traffic along <paramref name="yaw"/>) and a person
    /// who walks it to and fro, waiting in plain view at each kerb while a vehicle comes. He waits at
    /// the back of the sidewalk, where a jeep that has run two wheels up onto it still passes him.
    /// </summary>
    internal static GameObject CrossingWalker(GameObject parent, int n, Vector3 at, float yaw, float speed)
    {
        Crossing(parent, at, yaw);
        float r = (yaw + 90) * MathF.PI / 180;
        var across = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        var kerb = across * (TownSetPiece.RoadWidth / 2 + TownSetPiece.SidewalkWidth - 0.6f);
        var ped = Pedestrian(parent, n, at - kerb, at + kerb, speed);
        var wait = ped.AddComponent<KerbWait>();
        wait.Centre = at;
        wait.RoadHalfWidth = TownSetPiece.RoadWidth / 2;
        return ped;
    }

    internal static GameObject Pedestrian(GameObject parent, int n, Vector3 from, Vector3 to, float speed)
    {
        var path = new GameObject($"PedestrianPath{n}", parent);
        new GameObject("A", path).Transform.Position = from;
        new GameObject("B", path).Transform.Position = to;
        var ped = MissionFigures.Pedestrian($"Pedestrian {n}", n, from, Angles.Yaw(to - from), parent);
        var mover = CutSceneKit.SolidWalker(ped, speed, mass: 45);
        ped.GetComponent<Rigidbody>()!.AngularDrag = 2;
        ped.AddComponent<AudioSource>();
        mover.Path = path.Transform;
        mover.Loop = true;
        var hit = ped.AddComponent<collisionDetect>();
        hit.dieSound = MissionSounds.DeathCry;
        hit.Pedestrian = ped;
        return ped;
    }

    private static void FuelTanker(GameObject parent, Vector3[] loop, Material metal)
    {
        var path = new GameObject("TankerRoute", parent);
        foreach (var p in loop) new GameObject("P", path).Transform.Position = p;
        // Its first child is the blast, hidden until a collision shows it.
        var tanker = VehicleModels.BuildFuelTanker(parent.Transform, metal).Root;
        tanker.Transform.Position = loop[0];
        tanker.Transform.EulerAngles = new Vector3(0, 90, 0);
        tanker.Tag = "msFail";

        var body = tanker.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 9000;
        var box = tanker.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.5f, 3.2f, 7.6f);
        box.Center = new Vector3(0, 1.7f, 0);
        var mover = tanker.AddComponent<PathMover>();
        mover.Path = path.Transform;
        mover.Speed = 8f;
        mover.Loop = true;
        mover.WalkState = null;
        mover.TurnSpeed = 90f;
    }
}
