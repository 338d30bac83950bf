using Gatehouse.Game.Actors;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// The submarine at its berth by the pier. The skeleton's <c>samarin</c> stays where it was put and
/// only holds the boat; <c>submarinChild</c> is the body that sails: a rigid body held still until
/// the boarding ends, the vehicle controller tuned to wallow and drift (its wheels ride on the flat
/// floor under the water), route guidance over the sea, and the goal reaction. The hull model is a
/// child the rise and dive buttons move between three points that travel with the body.
/// </summary>
internal sealed class GamePlayLevel3Submarine : IGamePlaySetPiece
{
    public int Order => 306;

    /// <summary>Local spots on the hull: the hatch on the after deck, the seat on its rim, the gangway's landing.</summary>
    public static readonly Vector3 HatchLocal = new(0, 1.33f, -3.0f);
    public static readonly Vector3 SeatLocal = new(0, 0.92f, -3.05f);
    private const float HullScale = 1.8f;

    public void Build(GamePlayContext scene)
    {
        var m = scene.Manager;
        var boat = m.samarin!;
        boat.Transform.Position = Harbour.Berth;
        boat.Transform.EulerAngles = new Vector3(0, 180, 0);
        // The placeholder's own model would stay behind at the berth; the sailing body wears one.
        if (boat.GetComponent<MeshRenderer>() is { } placeholder) placeholder.Enabled = false;

        var body = m.submarinChild!;
        body.Tag = "Vehicle";
        body.Transform.LocalPosition = Vector3.Zero;
        body.Transform.LocalEulerAngles = Vector3.Zero;
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = 9000;
        rb.IsKinematic = true;
        rb.Drag = 0.05f;
        rb.AngularDrag = 2.5f;
        rb.Interpolate = true;
        // Kept clear of the floor under the water: only the wheels touch it.
        var hull = body.AddComponent<BoxCollider>();
        hull.Size = new Vector3(4.2f, 1.1f, 20.8f);
        hull.Center = new Vector3(0, 0.8f, 0);
        var tower = body.AddComponent<BoxCollider>();
        tower.Size = new Vector3(1.8f, 2.9f, 4.7f);
        tower.Center = new Vector3(0, 2.25f, 1.8f);

        var car = body.GetComponent<CarController>()!;
        car.WheelPoints = [new(-1.6f, 0.3f, 7.5f), new(1.6f, 0.3f, 7.5f), new(-1.6f, 0.3f, -7.5f), new(1.6f, 0.3f, -7.5f)];
        car.WheelRadius = 0.3f;
        car.SuspensionLength = 0.6f;
        car.SuspensionFrequency = 0.9f;
        car.SuspensionDamping = 0.45f;
        car.WheelBase = 9f;
        car.MaxSpeedKmh = 44f;
        car.MaxReverseKmh = 12f;
        car.Acceleration = 3.5f;
        car.BrakeDeceleration = 4.5f;
        car.RollingDeceleration = 0.7f;
        car.MaxSteerAngle = 34f;
        car.SteerAtTopSpeed = 0.5f;
        car.SteerSpeed = 70f;
        car.Grip = 0.07f;

        var model = new GameObject("Hull", body);
        // The boat model is drawn large and riding low, so the far chase camera still shows it well.
        var shape = new GameObject("HullShape", model);
        shape.Transform.LocalPosition = new Vector3(0, -1.0f, 0);
        shape.Transform.LocalScale = new Vector3(HullScale);
        WorldKit.Visual(shape, SubmarineModel(), GamePlayModels.VertexColour);
        var hatch = FigureBuilder.Hatch("SubHatch", new Vector3(0.9f, 0.08f, 0.9f), Colors.Rgb255(0x4a, 0x52, 0x5a), HatchLocal, 0, model, openDegrees: 105f);
        var rim = new GameObject("HatchRim", model);
        rim.Transform.LocalPosition = HatchLocal + new Vector3(0, -0.05f, 0.45f);
        WorldKit.Visual(rim, new MeshBuilder().WithColor(Colors.Rgb255(0x1e, 0x23, 0x28)).Cylinder(0.56f, 0.1f, 12).Build("HatchRim"), GamePlayModels.VertexColour);

        // The seated prisoner waits out of sight until he boards; the seat travels with the hull.
        var seat = new GameObject("PrisonerSeat", model).Transform;
        seat.LocalPosition = SeatLocal;
        var seated = MissionFigures.Prisoner("SeatedPrisoner", SeatLocal, 0, model, FigureAnimations.Humanoid("Sit"));
        seated.GetComponent<Animator>()!.Enabled = false;
        seated.SetActive(false);

        // Rise and dive: the model moves between points that sail with the body.
        Transform Point(string name, float y)
        {
            var t = new GameObject(name, body).Transform;
            t.LocalPosition = new Vector3(0, y, 0);
            return t;
        }
        var ctl = model.AddComponent<samarin_Controller_QV01>();
        ctl.startPosition = Point("CruiseDepth", 0f);
        ctl.endPosition = Point("SurfacedDepth", 0.6f);
        ctl.endPosition1 = Point("DivedDepth", -1.5f);
        var cam = m.mainCamera!.GetComponent<CarCamera>()!;
        ctl.cam = cam;
        cam.Target = car;
        var buttons = m.submarinButton!.Transform;
        var rise = buttons.Find("RiseButton")!.GameObject;
        var dive = buttons.Find("DiveButton")!.GameObject;
        rise.GetComponent<Button>()!.OnClick.AddListener(ctl.pressUp);
        dive.GetComponent<Button>()!.OnClick.AddListener(ctl.pressDown);
        // A press hides its own button and brings the other back later; diving comes after a rise.
        ctl.btnDown = rise;
        ctl.btnUp = dive;
        dive.SetActive(false);
        // Above the brake and gas pedals rather than over them.
        buttons.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-200, 190);

        var arrow = m.Arrow[1];
        arrow.Transform.SetParent(body.Transform, worldPositionStays: false);
        arrow.Transform.LocalPosition = new Vector3(0, 8f, 0);
        // The chase camera hangs far back over the water: at the jeep's size the arrow is a speck there.
        arrow.Transform.LocalScale = new Vector3(2.4f);

        var guide = body.AddComponent<WayPointSystem>();
        guide.Samarin = true;
        guide.Arrow = arrow;
        guide.audiosource1 = body.AddComponent<AudioSource>();
        guide.checkpoint = ClipSynth.Chirp("SonarPing", 1200, 900, 0.35f, 0.5f);
        guide.waypoints = new Transform?[16];
        var route = new GameObject("SamarinWayPointGroup[0]", scene.Level(2)).Transform;
        guide.SamarinWayPointGroup = [route];
        guide.ActiveWayPointGroup = route;

        body.AddComponent<successPoint>();

        // The engine is heard only in the level the boat is sailed in.
        var engine = new GameObject("SubmarineEngine", scene.Level(2)).AddComponent<AudioSource>();
        engine.Clip = ClipSynth.EngineHum("SubmarineEngine", 38f, 0.35f);
        engine.Loop = true;
        engine.PlayOnAwake = true;
        car.EngineSound = engine;

        MooredInLevel9(scene, boat);
    }

    /// <summary>
    /// Level 9 only shows the boat at its berth; the escort's hand-over takes the sailing one away,
    /// so a look-alike in level 9's own group keeps the quay from standing empty.
    /// </summary>
    private static void MooredInLevel9(GamePlayContext scene, GameObject boat)
    {
        var keeper = new GameObject("MooredSubmarine", scene.Level(7));
        var twin = WorldKit.Object("MooredSubmarineHull", keeper.Transform, Harbour.Berth);
        twin.Transform.EulerAngles = new Vector3(0, 180, 0);
        var shape = new GameObject("HullShape", twin);
        shape.Transform.LocalPosition = new Vector3(0, -1.0f, 0);
        shape.Transform.LocalScale = new Vector3(HullScale);
        WorldKit.Visual(shape, SubmarineModel(), GamePlayModels.VertexColour);
        twin.SetActive(false);
        var standIn = keeper.AddComponent<StandIn>();
        standIn.Original = boat;
        standIn.Twin = twin;
    }

    private static Mesh SubmarineModel()
    {
        var b = new MeshBuilder();
        b.Add(VehicleModels.SubmarineMesh());
        var deck = Colors.Rgb255(0x3a, 0x42, 0x4a);
        var dark = Colors.Rgb255(0x1e, 0x23, 0x28);
        b.At(new Vector3(0, 1.22f, -1.0f)).WithColor(deck).Box(new Vector3(1.7f, 0.14f, 8.6f));
        // Rails round the bridge and a periscope, a number on the tower.
        b.At(new Vector3(0, 2.62f, 1.0f)).WithColor(dark).Box(new Vector3(1.05f, 0.06f, 2.65f));
        b.At(new Vector3(0.12f, 3.1f, 1.8f)).WithColor(dark).Cylinder(0.08f, 1.1f, 6);
        foreach (float x in new[] { -0.51f, 0.51f })
            b.At(new Vector3(x, 1.9f, 1.3f)).WithColor(Colors.Rgb255(0xd8, 0xd8, 0xd0)).Box(new Vector3(0.02f, 0.45f, 0.7f));
        b.At(new Vector3(0, 0.1f, 5.9f), new Vector3(90, 0, 0)).WithColor(dark).Cone(0.5f, 0.6f, 10);
        return b.Build("SubmarineHull");
    }
}
