using Gatehouse.Game.Actors;
using Gatehouse.Game.Frontend;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// Level 8: the pick-up at the prison helipad and the flight to the mountain outpost. Two guards
/// march to their posts by the pad and stand there; the prisoner crosses the yard with the prison
/// camera on him (it drops to his shoulder halfway) to the waiting helicopter, and at its door the
/// cut-scene aircraft gives way to the playable one with its camera, throttle and stick. The goal
/// volume tagged "Level6" sits on the mountain's pad; holding the aircraft in it fills the ring.
/// </summary>
internal sealed class GamePlayLevel8 : IGamePlaySetPiece
{
    public int Order => 320;

    /// <summary>The prison helipad (the town's metal disc inside the walls).</summary>
    public static readonly Vector3 Helipad = new(40, 0, 305);
    /// <summary>The aircraft stands on the pad facing east; its door is on the north side.</summary>
    private const float HeliYaw = 90f;
    private static readonly Vector3 Door = Helipad + new Vector3(0, 0, 2.6f);

    public void Build(GamePlayContext scene)
    {
        var m = scene.Manager;
        var group = scene.Level(5);
        var set1 = new GameObject("HelipadCutScene", group);
        var dummies = new GameObject("HelipadCrew", group);
        var paths = new GameObject("HelipadPaths", group);

        var plane = DressPlane(scene);

        // Behind the briefing: the helicopter parked on the prison pad, seen from the prisoner's side.
        var briefing = new GameObject("HelipadBriefing", scene.Mission);
        var parked = GamePlayModels.Place(briefing, "ParkedHelicopter", VehicleModels.HelicopterMesh(), GamePlayModels.VertexColour, Helipad, HeliYaw);
        GamePlayModels.Place(parked, "Rotor", VehicleModels.RotorMesh(), GamePlayModels.VertexColour, new Vector3(0, 2.7f, 0.3f));
        var view = new GameObject("BriefingCamera", briefing);
        var viewCam = view.AddComponent<Camera>();
        viewCam.FieldOfView = 50;
        viewCam.FarClipPlane = 800;
        viewCam.Depth = 3;
        view.Transform.Position = Helipad + new Vector3(-14, 7, 16);
        view.Transform.LookAt(Helipad + new Vector3(0, 2.5f, 0));
        briefing.SetActive(false);
        m.briefingSets[7] = briefing;

        // The helicopter that waits on the pad while the prisoner is brought out, rotor idling.
        var waiting = GamePlayModels.Place(group, "CutSceneHelicopter", VehicleModels.HelicopterMesh(), GamePlayModels.VertexColour, Helipad, HeliYaw);
        var idleRotor = GamePlayModels.Place(waiting, "IdleRotor", VehicleModels.RotorMesh(), GamePlayModels.VertexColour, new Vector3(0, 2.7f, 0.3f));
        var idle = idleRotor.AddComponent<HeliRotorController>();
        idle.RotateAxis = HeliRotorController.Axis.Y;
        idle.RotarSpeed = 420f;
        var pilot = MissionFigures.Soldier("CutScenePilot", new Vector3(0, 0.75f, 0.8f), 0, waiting, FigureAnimations.Humanoid("Sitting"));
        pilot.Transform.SetParent(dummies.Transform, worldPositionStays: true);
        MissionFigures.Soldier("PadMarshal", Helipad + new Vector3(8.5f, 0, 3.5f), -110, dummies, FigureAnimations.Humanoid("Wave"));

        // Two guards march to the pad and are swapped for their posted figures there.
        Guard<MS8_Soldier1>(group, paths, "MS8Guard1", "MS8_Soldier_1", [new(14, 0, 290), new(24, 0, 302), new(32.5f, 0, 311.5f)], -70);
        Guard<MS8_Soldier2>(group, paths, "MS8Guard2", "MS8_Soldier_2", [new(60, 0, 288), new(54, 0, 304), new(48.5f, 0, 313)], -110);

        // The prisoner, with the prison camera on him; it drops to his shoulder at the camera volume.
        var prisoner = MissionFigures.Prisoner("MS8Prisoner", new Vector3(25, 0, 342), 160, set1);
        var mover = CutSceneKit.SolidWalker(prisoner, 1.7f);
        Path(mover, paths, [new(30, 0, 328), new(35.5f, 0, 316), new(38.8f, 0, 310), new(Door.X - 0.6f, 0, Door.Z + 0.2f)]);
        var look = new GameObject("LookPoint", prisoner);
        look.Transform.LocalPosition = new Vector3(0, 1.4f, 0);

        var cam = new GameObject("HelipadCamera", group);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 50;
        c.FarClipPlane = 800;
        c.Depth = 2;
        var follow = cam.AddComponent<FollowOffset>();
        follow.Target = prisoner.Transform;
        follow.Offset = new Vector3(-4.5f, 3.4f, 6.5f);
        cam.AddComponent<follow_Target>().target = look.Transform;
        follow.Apply();
        cam.Transform.LookAt(look.Transform.Position);

        // The prisoner seated in the playable aircraft, shown when it takes over.
        var seated = MissionFigures.Prisoner("PlanePrisoner", new Vector3(0.35f, 0.72f, 0.1f), 0, plane, FigureAnimations.Humanoid("Sitting"));
        seated.SetActive(false);

        var ms8 = prisoner.AddComponent<MS8_Prision>();
        ms8.prisonCamera = cam;
        ms8.prison = seated;
        ms8.set1 = set1;
        ms8.helicopter = waiting;
        ms8.dummies = dummies;
        Volume(group, "cameraSetting", new Vector3(31.5f, 0, 325), new Vector3(8, 2, 0.6f));
        Volume(group, "MS8_Prison_1", Door, new Vector3(1.6f, 2, 0.6f));

        // The goal on the mountain pad: low over it, so the pilot has to come down to hold it.
        var goal = WorldKit.Object("GoalLevel6", group.Transform, new Vector3(GamePlayLevel8Mountain.Summit.X, GamePlayLevel8Mountain.PadTop, GamePlayLevel8Mountain.Summit.Z));
        var hold = WorldKit.TriggerBox(goal, new Vector3(GamePlayLevel8Mountain.PadSize - 2, 6, GamePlayLevel8Mountain.PadSize - 2), "Level6", new Vector3(0, 3, 0));
        var beacon = new MeshBuilder();
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            beacon.At(new Vector3(x * 7.5f, 3f, z * 7.5f)).Cylinder(0.12f, 6f, 6).At(new Vector3(x * 7.5f, 6.3f, z * 7.5f)).Sphere(0.5f, 8, 6);
        WorldKit.Visual(new GameObject("Beacons", goal), beacon.Build("PadBeacons"), RouteKit.GoalGlow);
        scene.Target(5).Position = goal.Transform.Position;

        LandingAids(scene, group, plane, hold);
    }

    /// <summary>
    /// The ring under the aircraft with its line down from the skids, and the height and climb
    /// readout: from the chase view neither the spot below nor the height over it can be judged.
    /// </summary>
    private static void LandingAids(GamePlayContext scene, GameObject group, GameObject plane, BoxCollider hold)
    {
        var body = plane.GetComponent<Rigidbody>()!;
        if (scene.FlightReadout is { } readout) readout.aircraft = body;

        var root = new GameObject("LandingMarker", group);
        var marker = root.AddComponent<LandingMarker>();
        marker.aircraft = body;
        marker.hold = hold;
        // Cyan away from the pad (white vanished against the snow), white over the dark pad (amber
        // read as the pad's own painted circle), green once the hold counts.
        marker.looks =
        [
            WorldKit.Glow("LandingAway", Colors.Rgb(0.30f, 0.85f, 1.0f)),
            WorldKit.Glow("LandingOverPad", Colors.Rgb(0.97f, 0.97f, 0.95f)),
            WorldKit.Glow("LandingHold", Colors.Rgb(0.25f, 0.95f, 0.35f)),
        ];
        marker.ring = Aid(root, "GroundRing", RingMesh(3.2f, 0.4f, 32), marker.looks[0]!);
        marker.line = Aid(root, "GuideLine", new MeshBuilder().Cylinder(0.07f, 1f, 6).Build("GuideLine"), marker.looks[0]!);
    }

    private static MeshRenderer Aid(GameObject root, string name, Mesh mesh, Material look)
    {
        var go = new GameObject(name, root);
        var r = WorldKit.Visual(go, mesh, look);
        r.CastShadows = false;
        r.ReceiveShadows = false;
        go.SetActive(false);
        return r;
    }

    /// <summary>A flat ring facing up and down, with four ticks pointing in at the spot below the skids.</summary>
    private static Mesh RingMesh(float radius, float width, int segments)
    {
        var b = new MeshBuilder();
        float inner = radius - width;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 P(float r, float a) => new(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            Both(b, P(inner, a0), P(radius, a0), P(radius, a1), P(inner, a1));
        }
        for (int k = 0; k < 4; k++)
        {
            float a = MathF.Tau * k / 4, s = MathF.Sin(a), c = MathF.Cos(a);
            var along = new Vector3(s, 0, c);
            var side = new Vector3(c, 0, -s) * 0.12f;
            Both(b, along * (inner * 0.35f) - side, along * inner - side, along * inner + side, along * (inner * 0.35f) + side);
        }
        return b.Build("LandingRing");
    }

    private static void Both(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        b.Quad(p0, p1, p2, p3);
        b.Quad(p3, p2, p1, p0);
    }

    /// <summary>The skeleton's plane: body, rotors, engine sound and controller, its camera and its controls.</summary>
    private static GameObject DressPlane(GamePlayContext scene)
    {
        var m = scene.Manager;
        var plane = m.plane!;
        plane.Tag = "Vehicle";
        plane.Transform.Position = Helipad;
        plane.Transform.EulerAngles = new Vector3(0, HeliYaw, 0);
        // It stands in for the waiting one only at the hand-over.
        plane.SetActive(false);

        var body = plane.AddComponent<Rigidbody>();
        body.Mass = 1500;
        body.Drag = 0.8f;
        body.AngularDrag = 3f;
        // Half the turning weight the hull would give: the stick's yaw is felt at once, not a second late.
        body.InertiaScale = 0.5f;
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var cabin = plane.AddComponent<BoxCollider>();
        cabin.Size = new Vector3(1.9f, 2.3f, 3.8f);
        cabin.Center = new Vector3(0, 1.22f, 0.4f);
        var tail = plane.AddComponent<BoxCollider>();
        tail.Size = new Vector3(0.5f, 0.9f, 3.6f);
        tail.Center = new Vector3(0, 1.8f, -2.6f);

        var main = plane.Transform.Find("Rotor")!.GameObject.AddComponent<HeliRotorController>();
        main.RotateAxis = HeliRotorController.Axis.Y;
        var tailRotor = GamePlayModels.Place(plane, "TailRotor", TailRotorMesh(), GamePlayModels.VertexColour, new Vector3(0.2f, 2.2f, -4.0f));
        var sub = tailRotor.AddComponent<HeliRotorController>();
        sub.RotateAxis = HeliRotorController.Axis.X;

        var sound = plane.AddComponent<AudioSource>();
        sound.Clip = ClipSynth.EngineHum("HelicopterEngine", 46f, 0.4f);
        sound.Loop = true;
        sound.PlayOnAwake = true;
        sound.Volume = 0.6f;

        var ctl = plane.AddComponent<HelicopterController>();
        ctl.HelicopterModel = body;
        ctl.MainRotorController = main;
        ctl.SubRotorController = sub;
        ctl.HelicopterSound = sound;
        var assist = plane.AddComponent<FlightAssist>();
        assist.heli = ctl;
        assist.HoverBrake = 2f;
        assist.YawHold = 15f;

        // The controls: a throttle that springs back to hold when let go, and the stick.
        var canvas = m.planCanvas!;
        var throttle = UiBuilder.Slider(canvas, "ThrottleSlider", UiPlace.At(UiAnchor.BottomLeft, 80, 290, 70, 92), 0, 1, 0.5f, vertical: true);
        var touch = throttle.GameObject.AddComponent<PointerDownCheck>();
        var keys = throttle.GameObject.AddComponent<ThrottleKeys>();
        keys.Throttle = throttle;
        keys.Touch = touch;
        // The stick's back key named for what it does for a new pilot: it stops the aircraft.
        var planeKeys = Hint(canvas, "PlaneKeys", "Space / Shift: throttle    Up: fly    Down: brake    Left, Right: turn", UiPlace.At(UiAnchor.Bottom, 680, 30, 0, 42), 16, bold: false);
        planeKeys.GameObject.AddComponent<KeyHintText>().template = "{HeliThrottleUp} / {HeliThrottleDown}: throttle    {StickForward}: fly    {StickBack}: brake    {StickLeft}, {StickRight}: turn";
        Hint(canvas, "ThrottleCaption", "THROTTLE", UiPlace.At(UiAnchor.BottomLeft, 160, 30, 30, 24), 18);
        Hint(canvas, "ThrottleUp", "UP", UiPlace.At(UiAnchor.BottomLeft, 80, 26, 70, 386), 16);
        Hint(canvas, "ThrottleDown", "DOWN", UiPlace.At(UiAnchor.BottomLeft, 80, 26, 70, 60), 16);
        ctl.upSlider = throttle;
        // Left of the HORN and CAM column, so the stick and the CAM button do not overlap.
        ctl.joy = OnScreenStick.Create(canvas, "PlaneStick", UiPlace.At(UiAnchor.BottomRight, 230, 230, -160, 60), 96, 100);
        ctl.joy.HorizontalAxis = GameControls.StickHorizontalAxis;
        ctl.joy.VerticalAxis = GameControls.StickVerticalAxis;

        var heliCam = m.HeliCamera!;
        var chase = heliCam.AddComponent<SmoothFollows>();
        chase.target = plane.Transform;
        chase.distance = 17f;
        chase.height = 6.5f;
        chase.heightDamping = 2f;
        // At 2.5 the view trailed a hover turn by 22°: the pilot saw the pad still off to the side,
        // held the key on and swung past it.
        chase.rotationDamping = 5f;
        heliCam.Transform.Position = Helipad + new Vector3(-17, 6.5f, 0);
        heliCam.Transform.LookAt(Helipad);
        // CAM and C: the chase view, a look down over the rotor for landing, a view from far back.
        var views = heliCam.AddComponent<HeliCameraViews>();
        views.Follow = chase;
        views.Plane = plane;
        if (scene.Hud.Transform.Find("GamePlayButtons/CameraButton")?.GetComponent<Button>() is { } camButton)
            camButton.OnClick.AddListener(views.Next);

        // The key hints at the hand-over sit where the two hint lines run: those wait behind them.
        if (scene.Hud.Transform.Find("KeyHintsPanel") is { } keyHints && canvas.Transform.Find("PlaneHintBack") is { } hintBack)
            keyHints.GameObject.AddComponent<HideOnShow>().hide = [planeKeys.Transform.Parent!.GameObject, hintBack.GameObject];

        // The hint line tells how to come down once the pad is near.
        if (canvas.Transform.Find("PlaneHintBack/PlaneHint")?.GetComponent<Text>() is { } hintLine)
        {
            var landing = canvas.AddComponent<LandingHint>();
            landing.label = hintLine;
            landing.plane = plane.Transform;
            landing.goal = scene.Target(5);
            landing.heli = ctl;
            landing.Prepare();
        }

        // The goal ring shows while it fills.
        scene.ShowWhileFilling(m.successPoint!);
        return plane;
    }

    private static Mesh TailRotorMesh()
    {
        var b = new MeshBuilder();
        b.WithColor(VehicleModels.Tyre).Box(new Vector3(0.04f, 1.3f, 0.14f));
        b.At(Vector3.Zero, new Vector3(90, 0, 0)).WithColor(VehicleModels.Tyre).Box(new Vector3(0.04f, 1.3f, 0.14f));
        return b.Build("TailRotor");
    }

    private static void Guard<T>(GameObject group, GameObject paths, string name, string postTag, Vector3[] route, float postYaw) where T : Component, new()
    {
        var walker = MissionFigures.Soldier(name, route[0], Angles.Yaw(route[1] - route[0]), group);
        var mover = CutSceneKit.SolidWalker(walker, 1.9f);
        // The post volume sits on the last point; the walk goes a little beyond so he surely reaches it.
        var last = route[^1];
        var beyond = last + Vector3.Normalize(last - route[^2]) * 1.5f;
        Path(mover, paths, [.. route[1..], beyond]);
        Volume(group, postTag, last, new Vector3(0.8f, 2, 0.8f));
        var posted = MissionFigures.Soldier(name + "Posted", last, postYaw, group, FigureAnimations.Humanoid("Idle3"));
        posted.SetActive(false);
        var swap = walker.AddComponent<T>();
        if (swap is MS8_Soldier1 s1) s1.soldier = posted;
        if (swap is MS8_Soldier2 s2) s2.soldier = posted;
    }

    private static void Path(PathMover mover, GameObject parent, Vector3[] points)
    {
        var path = new GameObject(mover.Name + "Path", parent);
        foreach (var p in points) new GameObject("P", path).Transform.Position = p;
        mover.Path = path.Transform;
    }

    private static void Volume(GameObject parent, string tag, Vector3 footAt, Vector3 size)
    {
        var go = WorldKit.Object("Volume_" + tag, parent.Transform, footAt);
        WorldKit.TriggerBox(go, size, tag, new Vector3(0, size.Y / 2, 0));
    }

    /// <summary>A caption on a dark pill: the helicopter flies over snow and bright yards, where bare grey text vanishes.</summary>
    private static Text Hint(GameObject canvas, string name, string text, UiPlace place, int size, bool bold = true)
    {
        var back = UiBuilder.Panel(canvas, name + "Back", place, UiPalette.Panel, 12);
        back.RaycastTarget = false;
        return UiBuilder.Label(back.GameObject, name, text, UiPlace.Fill(), size, TextAlign.MiddleCenter, UiPalette.Text, bold);
    }
}
