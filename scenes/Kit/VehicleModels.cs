using Gatehouse.Game.Actors;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Scenes.Kit;

/// <summary>
/// A vehicle model: its root, the body visual (everything but the wheels), the wheel transforms in
/// the order front-left, front-right, rear-left, rear-right (what <c>CarController.WheelVisuals</c>
/// spins and steers), a hinged door, the seat a prisoner is put on, and for the tanker its blast.
/// </summary>
public sealed record VehicleModel(GameObject Root, GameObject Body, Transform[] Wheels, Transform? Door, Transform? PrisonPosition, GameObject? Blast = null);

/// <summary>
/// The low-poly vehicles of the missions. The jeep and the truck are built in the frame a car
/// controller drives: origin at the body's centre, x right, y up, z forward, wheel hubs at
/// y = -0.15 (<see cref="JeepWheelPoints"/>, <see cref="TruckWheelPoints"/>). On the controller's
/// default springs the hubs rest about 0.55 m above the ground, the jeep's origin 0.7 m; a
/// <c>WheelTravel</c> beside the controller lowers the wheel visuals onto the ground. Their paintwork is the shared camouflage material handed in (so the winter mode
/// repaints them with the rest of the world) and their frames the shared metal. The tanker is a
/// path-driven hazard with its origin on the ground.
/// </summary>
public static class VehicleModels
{
    // Camouflage repeats every two metres or so on every panel, whatever its size.
    private const float CamoUv = 0.45f;

    public const float JeepWheelRadius = 0.42f, TruckWheelRadius = 0.55f, TankerWheelRadius = 0.5f;
    public static readonly Vector3[] JeepWheelPoints = [new(-0.85f, -0.15f, 1.3f), new(0.85f, -0.15f, 1.3f), new(-0.85f, -0.15f, -1.3f), new(0.85f, -0.15f, -1.3f)];
    public static readonly Vector3[] TruckWheelPoints = [new(-1.1f, -0.15f, 2.2f), new(1.1f, -0.15f, 2.2f), new(-1.1f, -0.15f, -2.2f), new(1.1f, -0.15f, -2.2f)];

    private static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR", "WheelRL2", "WheelRR2"];

    // The stand-ins' paint, one vertex-coloured mesh each; props of the menu and the missions share it.
    public static readonly Vector4 Olive = Colors.Rgb255(0x55, 0x60, 0x2e);
    public static readonly Vector4 OliveDark = Colors.Rgb255(0x3c, 0x44, 0x22);
    public static readonly Vector4 Tyre = Colors.Rgb255(0x1d, 0x1e, 0x20);
    public static readonly Vector4 Rim = Colors.Rgb255(0x8a, 0x8c, 0x8e);
    public static readonly Vector4 Glass = Colors.Rgb255(0x8c, 0xb4, 0xcc);
    public static readonly Vector4 Canvas = Colors.Rgb255(0x6f, 0x6a, 0x4a);
    public static readonly Vector4 Steel = Colors.Rgb255(0x5b, 0x63, 0x6b);
    public static readonly Vector4 Lamp = Colors.Rgb255(0xff, 0xe9, 0xa8);

    // Vertex colours on the white trim material.
    private static readonly Vector4 Black = Colors.Rgb(0.07f, 0.07f, 0.08f);
    private static readonly Vector4 Rubber = Colors.Rgb(0.1f, 0.1f, 0.11f);
    private static readonly Vector4 SeatCloth = Colors.Rgb(0.27f, 0.24f, 0.17f);
    private static readonly Vector4 OliveShade = Colors.Rgb(0.3f, 0.33f, 0.2f);
    private static readonly Vector4 White = Colors.Rgb(0.93f, 0.93f, 0.9f);
    private static readonly Vector4 TankerRed = Colors.Rgb(0.78f, 0.1f, 0.08f);
    private static readonly Vector4 HazardOrange = Colors.Rgb(0.96f, 0.52f, 0.06f);
    private static readonly Vector4 Chrome = Colors.Rgb(0.82f, 0.84f, 0.86f);

    /// <summary>The few materials of their own the vehicles wear, made once per engine.</summary>
    private sealed class Kit : EngineSystem
    {
        public readonly Material Tyre = new("Tyre", Colors.Rgb(0.11f, 0.11f, 0.12f)) { Smoothness = 0.1f };
        public readonly Material Trim = new("VehicleTrim") { Smoothness = 0.25f };
        public readonly Material Glass = new("VehicleGlass", Colors.Rgb(0.5f, 0.68f, 0.8f, 0.5f)) { Transparent = true, Smoothness = 0.95f };
        public readonly Material Headlamp = new("Headlamp", Colors.Rgb(1f, 0.97f, 0.85f)) { EmissionColor = Colors.Rgb(1f, 0.9f, 0.62f), Smoothness = 0.9f };
        public readonly Material TailLamp = new("TailLamp", Colors.Rgb(0.8f, 0.08f, 0.06f)) { EmissionColor = Colors.Rgb(0.75f, 0.05f, 0.03f) };
        // Painted on a spare core for a window, like the shared sets; never for a run without one.
        public readonly Material Canvas = new("Canvas", Colors.White,
            new Texture("Canvas", 64, 64, () => TextureGen.Noise(Colors.Rgb(0.45f, 0.43f, 0.3f), Colors.Rgb(0.55f, 0.52f, 0.37f), 16, 3, 41, 64, "Canvas").Pixels).ReadyAhead());
        public readonly Material Paint = new("TankerPaint") { Smoothness = 0.55f };
    }

    private static Kit Materials => Engine.Current.GetSystem<Kit>() ?? Engine.Current.AddSystem(new Kit());

    // ================================================================ jeep

    /// <summary>
    /// An open-top military off-roader, 3.9 m long: tub with a rear-right door ("RR_Door", hinged
    /// at its front edge; a negative local yaw swings it open), flat fenders over chunky tyres,
    /// bonnet with a star, windscreen frame, roll bar, spare wheel and jerry can, seats, lit
    /// headlamps and tail lamps, and a rear seat anchor "prisonPosition" facing forward.
    /// </summary>
    public static VehicleModel BuildJeep(Transform? parent, Material camo, Material metal)
    {
        var k = Materials;
        var root = new GameObject("Jeep", parent?.GameObject);
        var body = new GameObject("Body", root);
        var b = new MeshBuilder();

        // 0: paintwork.
        b.Color = Vector4.One;
        b.At(new Vector3(0, -0.22f, -0.05f)).Box(new Vector3(1.4f, 0.08f, 3.5f), null, CamoUv);                 // floor
        b.At(new Vector3(0, 0.05f, 1.15f)).Box(new Vector3(1.4f, 0.55f, 1.4f), null, CamoUv);                   // engine bay
        b.At(new Vector3(0, 0.365f, 1.17f)).Box(new Vector3(1.46f, 0.07f, 1.44f), null, CamoUv);                // bonnet
        b.At(new Vector3(-0.68f, 0.055f, -0.7f)).Box(new Vector3(0.06f, 0.55f, 2.3f), null, CamoUv);           // left side
        b.At(new Vector3(0.68f, 0.055f, 0.075f)).Box(new Vector3(0.06f, 0.55f, 0.75f), null, CamoUv);          // right side, ahead of the door
        b.At(new Vector3(0.68f, 0.055f, -1.45f)).Box(new Vector3(0.06f, 0.55f, 0.8f), null, CamoUv);           // right side, behind it
        b.At(new Vector3(0, 0.055f, -1.82f)).Box(new Vector3(1.42f, 0.55f, 0.06f), null, CamoUv);              // tail panel
        b.At(new Vector3(0, 0.36f, 0.43f)).Box(new Vector3(1.4f, 0.1f, 0.1f), null, CamoUv);                   // scuttle under the windscreen
        foreach (float x in new[] { -0.86f, 0.86f })
        {
            b.At(new Vector3(x, 0.33f, 1.32f)).Box(new Vector3(0.42f, 0.05f, 1.12f), null, CamoUv);            // front fender
            b.At(new Vector3(x, 0.33f, -1.3f)).Box(new Vector3(0.4f, 0.05f, 1.0f), null, CamoUv);              // rear fender
            b.At(new Vector3(x, -0.2f, 0.03f)).Box(new Vector3(0.3f, 0.05f, 1.5f), null, CamoUv);              // step
        }
        b.NextSubMesh();

        // 1: steel.
        b.At(new Vector3(0, 0.08f, 1.87f)).Box(new Vector3(1.3f, 0.44f, 0.05f));                 // grille panel
        b.At(new Vector3(0, -0.2f, 1.96f)).Box(new Vector3(1.9f, 0.14f, 0.16f));                 // front bumper
        b.At(new Vector3(0, -0.2f, -1.93f)).Box(new Vector3(1.7f, 0.12f, 0.14f));                // rear bumper
        foreach (float x in new[] { -0.45f, 0.45f }) b.At(new Vector3(x, -0.2f, 2.07f)).Box(new Vector3(0.08f, 0.08f, 0.08f)); // tow hooks
        // Windscreen frame, leaning back.
        var wsL0 = new Vector3(-0.7f, 0.4f, 0.46f); var wsL1 = new Vector3(-0.7f, 1.0f, 0.34f);
        var wsR0 = new Vector3(0.7f, 0.4f, 0.46f); var wsR1 = new Vector3(0.7f, 1.0f, 0.34f);
        Tube(b, wsL0, wsL1, 0.035f); Tube(b, wsR0, wsR1, 0.035f);
        Tube(b, wsL1 + new Vector3(-0.03f, 0, 0), wsR1 + new Vector3(0.03f, 0, 0), 0.04f);
        Tube(b, wsL0, wsR0, 0.035f);
        // Roll bar behind the front seats, braced to the tail.
        foreach (float x in new[] { -0.63f, 0.63f })
        {
            Tube(b, new Vector3(x, 0.33f, -0.62f), new Vector3(x, 1.16f, -0.62f), 0.045f);
            Tube(b, new Vector3(x, 1.12f, -0.64f), new Vector3(x, 0.33f, -1.72f), 0.04f);
        }
        Tube(b, new Vector3(-0.67f, 1.16f, -0.62f), new Vector3(0.67f, 1.16f, -0.62f), 0.045f);
        // Steering column and the spare wheel's hub.
        Tube(b, new Vector3(-0.36f, 0.28f, 0.42f), new Vector3(-0.36f, 0.55f, 0.22f), 0.03f);
        b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.18f, 0.2f, -2.0f);
        b.Cylinder(0.19f, 0.3f, 10);
        b.NextSubMesh();

        // 2: trim coloured per vertex.
        b.Color = Black;
        for (int i = 0; i < 7; i++) b.At(new Vector3(-0.3f + i * 0.1f, 0.1f, 1.9f)).Box(new Vector3(0.05f, 0.32f, 0.02f)); // grille slots
        foreach (float x in new[] { -0.5f, 0.5f })
        {
            b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.14f, 1.9f);
            b.Cylinder(0.14f, 0.06f, 12);                                                        // headlamp rims
        }
        b.Matrix = Matrix4x4.CreateRotationX(-MathF.PI * 0.3f) * Matrix4x4.CreateTranslation(-0.36f, 0.57f, 0.2f);
        b.Cylinder(0.18f, 0.035f, 12);                                                           // steering wheel
        b.At(new Vector3(0, 0.3f, 0.36f)).Box(new Vector3(1.3f, 0.14f, 0.08f));                  // dashboard
        b.Color = Rubber;
        b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.18f, 0.2f, -2.0f);
        b.Cylinder(0.38f, 0.26f, 14);                                                             // spare tyre
        b.Color = SeatCloth;
        foreach (float x in new[] { -0.34f, 0.34f })
        {
            b.At(new Vector3(x, -0.08f, -0.12f)).Box(new Vector3(0.48f, 0.14f, 0.5f));
            b.At(new Vector3(x, 0.22f, -0.4f), new Vector3(-10, 0, 0)).Box(new Vector3(0.48f, 0.5f, 0.1f));
        }
        b.At(new Vector3(0, -0.08f, -1.28f)).Box(new Vector3(1.2f, 0.14f, 0.46f));               // rear bench
        b.At(new Vector3(0, 0.2f, -1.7f), new Vector3(-8, 0, 0)).Box(new Vector3(1.2f, 0.44f, 0.1f));
        b.Color = OliveShade;
        b.At(new Vector3(-0.4f, 0.12f, -2.0f)).Box(new Vector3(0.2f, 0.44f, 0.3f));             // jerry can
        b.At(new Vector3(-0.4f, 0.36f, -1.94f)).Box(new Vector3(0.06f, 0.05f, 0.14f));
        b.Color = Black;
        Tube(b, new Vector3(-0.62f, 0.33f, -1.76f), new Vector3(-0.62f, 2.15f, -1.86f), 0.012f, 4); // whip aerial
        b.Color = White;
        Star(b, new Vector3(0, 0.402f, 1.2f), 0.3f);                                             // bonnet star
        b.Color = Vector4.One;
        b.NextSubMesh();

        // 3: glass.
        var glassCentre = (wsL0 + wsL1 + wsR0 + wsR1) / 4;
        b.Matrix = Matrix4x4.CreateRotationX(-MathF.Atan2(0.12f, 0.6f)) * Matrix4x4.CreateTranslation(glassCentre);
        b.Box(new Vector3(1.36f, 0.58f, 0.02f));
        b.NextSubMesh();

        // 4: headlamps; 5: tail lamps.
        foreach (float x in new[] { -0.5f, 0.5f })
        {
            b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.14f, 1.93f);
            b.Cylinder(0.11f, 0.03f, 12);
        }
        b.NextSubMesh();
        foreach (float x in new[] { -0.64f, 0.64f }) b.At(new Vector3(x, 0.22f, -1.86f)).Box(new Vector3(0.13f, 0.1f, 0.03f));

        Render(body, b.Build("JeepBody"), camo, metal, k.Trim, k.Glass, k.Headlamp, k.TailLamp);

        // The rear-right door, hinged at its front edge so it swings out backwards.
        var door = new GameObject("RR_Door", body);
        door.Transform.LocalPosition = new Vector3(0.68f, 0.055f, -0.3f);
        var d = new MeshBuilder();
        d.At(new Vector3(0, 0, -0.375f)).Box(new Vector3(0.06f, 0.55f, 0.74f), null, CamoUv);
        d.NextSubMesh();
        d.At(new Vector3(0.05f, 0.12f, -0.62f)).Box(new Vector3(0.04f, 0.04f, 0.14f));            // handle
        d.Matrix = Matrix4x4.CreateTranslation(0.02f, 0.1f, 0.01f);
        d.Cylinder(0.025f, 0.18f, 6);                                                            // hinge
        Render(door, d.Build("JeepDoor"), camo, metal);

        var seat = new GameObject("prisonPosition", body);
        seat.Transform.LocalPosition = new Vector3(0.32f, 0.0f, -1.28f);

        var wheels = Wheels(root, JeepWheelPoints, JeepWheelRadius, 0.32f, metal, 12);
        return new VehicleModel(root, body, wheels, door.Transform, seat.Transform);
    }

    // ================================================================ truck

    /// <summary>
    /// An army truck, 6.9 m long: cab and bonnet in the camouflage paint, a cargo bed under a canvas
    /// hood with benches along its sides, a tailgate ("Tailgate", hinged at its foot; a negative
    /// local pitch lowers it) and a seat anchor "prisonPosition" on the right bench facing inward.
    /// </summary>
    public static VehicleModel BuildTruck(Transform? parent, Material camo, Material metal)
    {
        var k = Materials;
        var root = new GameObject("Truck", parent?.GameObject);
        var body = new GameObject("Body", root);
        var b = new MeshBuilder();

        // 0: paintwork.
        b.At(new Vector3(0, 0.5f, 2.85f)).Box(new Vector3(1.5f, 0.72f, 1.0f), null, CamoUv);                   // bonnet
        b.At(new Vector3(0, 1.05f, 1.75f)).Box(new Vector3(2.1f, 1.2f, 1.2f), null, CamoUv);                   // cab
        b.At(new Vector3(0, 1.69f, 1.72f)).Box(new Vector3(2.18f, 0.08f, 1.3f), null, CamoUv);                 // cab roof
        foreach (float x in new[] { -1.1f, 1.1f })
        {
            b.At(new Vector3(x, 0.5f, 2.55f)).Box(new Vector3(0.5f, 0.07f, 1.3f), null, CamoUv);               // front wings
            b.At(new Vector3(x * 0.94f, 0.3f, 3.18f)).Box(new Vector3(0.34f, 0.4f, 0.06f), null, CamoUv);
        }
        b.At(new Vector3(0, 0.55f, -1.15f)).Box(new Vector3(2.5f, 0.12f, 4.4f), null, CamoUv);                 // bed floor
        foreach (float x in new[] { -1.22f, 1.22f }) b.At(new Vector3(x, 0.84f, -1.15f)).Box(new Vector3(0.06f, 0.5f, 4.4f), null, CamoUv);
        b.At(new Vector3(0, 0.84f, 1.03f)).Box(new Vector3(2.5f, 0.5f, 0.06f), null, CamoUv);                  // headboard
        b.NextSubMesh();

        // 1: steel.
        foreach (float x in new[] { -0.5f, 0.5f }) b.At(new Vector3(x, 0.12f, -0.1f)).Box(new Vector3(0.16f, 0.22f, 6.5f)); // chassis rails
        b.At(new Vector3(0, 0.5f, 3.36f)).Box(new Vector3(1.3f, 0.6f, 0.05f));                   // grille
        b.At(new Vector3(0, 0.05f, 3.45f)).Box(new Vector3(2.3f, 0.22f, 0.2f));                  // bumper
        b.At(new Vector3(0, 0.2f, -3.42f)).Box(new Vector3(2.2f, 0.14f, 0.12f));                 // rear bar
        foreach (float z in new[] { -2.2f, 2.2f }) b.At(new Vector3(0, -0.15f, z)).Box(new Vector3(2.0f, 0.14f, 0.14f)); // axles
        b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(-1.0f, 0.15f, 0.4f);
        b.Cylinder(0.24f, 1.0f, 10);                                                             // fuel tank
        Tube(b, new Vector3(1.12f, 0.3f, 1.12f), new Vector3(1.12f, 2.05f, 1.12f), 0.06f, 8);   // exhaust stack
        foreach (float x in new[] { -1.14f, 1.14f })
        {
            b.At(new Vector3(x * 1.02f, 1.28f, 2.3f)).Box(new Vector3(0.04f, 0.3f, 0.04f));      // mirror arms
            b.At(new Vector3(x * 1.08f, 1.3f, 2.3f)).Box(new Vector3(0.06f, 0.26f, 0.16f));
        }
        b.NextSubMesh();

        // 2: trim.
        b.Color = Black;
        for (int i = 0; i < 6; i++) b.At(new Vector3(-0.45f + i * 0.18f, 0.5f, 3.39f)).Box(new Vector3(0.06f, 0.5f, 0.02f));
        foreach (float x in new[] { -0.88f, 0.88f })
        {
            b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.7f, 2.95f);
            b.Cylinder(0.17f, 0.16f, 12);
        }
        b.At(new Vector3(0, 1.42f, -3.38f)).Box(new Vector3(2.1f, 0.95f, 0.02f));                // the dark of the open back
        b.Color = SeatCloth;
        foreach (float x in new[] { -0.95f, 0.95f }) b.At(new Vector3(x, 0.86f, -1.3f)).Box(new Vector3(0.42f, 0.08f, 3.6f));
        b.Color = Vector4.One;
        b.NextSubMesh();

        // 3: glass; 4: headlamps; 5: tail lamps.
        b.At(new Vector3(0, 1.3f, 2.36f)).Box(new Vector3(1.8f, 0.55f, 0.03f));
        foreach (float x in new[] { -1.06f, 1.06f }) b.At(new Vector3(x, 1.3f, 1.95f)).Box(new Vector3(0.03f, 0.5f, 0.6f));
        b.NextSubMesh();
        foreach (float x in new[] { -0.88f, 0.88f })
        {
            b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.7f, 3.04f);
            b.Cylinder(0.14f, 0.03f, 12);
        }
        b.NextSubMesh();
        foreach (float x in new[] { -1.0f, 1.0f }) b.At(new Vector3(x, 0.32f, -3.43f)).Box(new Vector3(0.18f, 0.1f, 0.04f));
        b.NextSubMesh();

        // 6: the canvas hood over the bed, with darker hoops.
        b.At(new Vector3(0, 1.47f, -1.15f)).Box(new Vector3(2.44f, 1.14f, 4.36f));
        b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateScale(1, 0.42f, 1) * Matrix4x4.CreateTranslation(0, 2.04f, -1.15f);
        b.Cylinder(1.22f, 4.36f, 14);
        b.Color = Colors.Rgb(0.75f, 0.75f, 0.72f);
        for (int i = 0; i < 4; i++)
        {
            float z = 0.75f - i * 1.3f;
            b.At(new Vector3(0, 1.47f, z)).Box(new Vector3(2.47f, 1.14f, 0.08f));
            b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateScale(1, 0.43f, 1) * Matrix4x4.CreateTranslation(0, 2.04f, z);
            b.Cylinder(1.235f, 0.08f, 14);
        }
        b.Color = Vector4.One;

        Render(body, b.Build("TruckBody"), camo, metal, k.Trim, k.Glass, k.Headlamp, k.TailLamp, k.Canvas);

        var gate = new GameObject("Tailgate", body);
        gate.Transform.LocalPosition = new Vector3(0, 0.6f, -3.36f);
        Render(gate, new MeshBuilder().At(new Vector3(0, 0.25f, 0)).Box(new Vector3(2.5f, 0.5f, 0.06f), null, CamoUv).Build("Tailgate"), camo);

        var seat = new GameObject("prisonPosition", body);
        seat.Transform.LocalPosition = new Vector3(0.95f, 0.9f, -1.6f);
        seat.Transform.LocalEulerAngles = new Vector3(0, -90, 0);

        var wheels = Wheels(root, TruckWheelPoints, TruckWheelRadius, 0.42f, metal, 14);
        return new VehicleModel(root, body, wheels, gate.Transform, seat.Transform);
    }

    // ================================================================ tanker

    /// <summary>
    /// A civilian fuel tanker, 8 m long, red cab and a white tank with red bands and orange hazard
    /// panels, origin on the ground between its axles (it drives a path, not a controller). Its
    /// FIRST child is its blast, "Blast", inactive: activating it plays the explosion (see
    /// <see cref="BlastEffect"/>) without a sound of its own. Wheels: front pair, then the two rear axles left and right.
    /// </summary>
    public static VehicleModel BuildFuelTanker(Transform? parent, Material metal)
    {
        var k = Materials;
        var root = new GameObject("FuelTanker", parent?.GameObject);
        // Silent: whatever blows it up plays the blast sound (the player's vehicle does), so it never plays twice.
        var blast = BuildBlast(root.Transform, 5.5f, sound: false);
        blast.Transform.LocalPosition = new Vector3(0, 1.6f, -0.6f);
        var body = new GameObject("Body", root);
        float hub = TankerWheelRadius;
        var b = new MeshBuilder();

        // 0: paint coloured per vertex.
        b.Color = TankerRed;
        b.At(new Vector3(0, 1.85f, 2.85f)).Box(new Vector3(2.3f, 1.5f, 1.5f));                   // cab
        b.At(new Vector3(0, 2.64f, 2.8f)).Box(new Vector3(2.34f, 0.1f, 1.62f));                  // roof
        b.At(new Vector3(0, 0.8f, 2.9f)).Box(new Vector3(1.6f, 0.6f, 1.4f));                     // nose between the wheels
        foreach (float x in new[] { -1.1f, 1.1f }) b.At(new Vector3(x, 1.08f, 2.6f)).Box(new Vector3(0.46f, 0.07f, 1.2f)); // wings
        b.Color = White;
        b.At(new Vector3(0, 1.6f, 3.61f)).Box(new Vector3(2.1f, 0.08f, 0.04f));                  // cab stripe
        b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.75f, -1.0f);
        b.Cylinder(1.08f, 5.6f, 16);                                                             // tank
        b.Color = TankerRed;
        foreach (float z in new[] { 1.55f, -3.55f })
        {
            b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.75f, z);
            b.Cylinder(1.1f, 0.28f, 16);                                                         // bands
        }
        b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.75f, -1.0f);
        b.Cylinder(1.095f, 0.7f, 16);
        b.Color = HazardOrange;
        foreach (float x in new[] { -1.11f, 1.11f })
        {
            b.Matrix = DiamondAt(new Vector3(x, 1.75f, -2.3f), x > 0);
            b.Box(new Vector3(0.03f, 0.5f, 0.5f));
        }
        b.At(new Vector3(-0.6f, 1.75f, -3.82f), new Vector3(0, 0, 45)).Box(new Vector3(0.5f, 0.5f, 0.03f)); // rear panel
        b.Color = Black;
        foreach (float x in new[] { -1.12f, 1.12f })
        {
            b.Matrix = DiamondAt(new Vector3(x * 1.003f, 1.75f, -2.3f), x > 0);
            b.Box(new Vector3(0.03f, 0.14f, 0.14f));
        }
        b.At(new Vector3(-0.6f, 1.75f, -3.84f), new Vector3(0, 0, 45)).Box(new Vector3(0.14f, 0.14f, 0.03f));
        for (int i = 0; i < 5; i++) b.At(new Vector3(-0.5f + i * 0.25f, 0.85f, 3.62f)).Box(new Vector3(0.1f, 0.42f, 0.02f)); // grille
        b.Color = Vector4.One;
        b.NextSubMesh();

        // 1: steel: chassis, bumper, walkway, ladder.
        foreach (float x in new[] { -0.55f, 0.55f }) b.At(new Vector3(0 + x, 0.62f, -0.4f)).Box(new Vector3(0.18f, 0.24f, 7.4f));
        b.At(new Vector3(0, 0.55f, 3.68f)).Box(new Vector3(2.35f, 0.26f, 0.2f));
        b.At(new Vector3(0, 0.6f, -3.95f)).Box(new Vector3(2.2f, 0.16f, 0.14f));
        b.At(new Vector3(0, 2.86f, -1.0f)).Box(new Vector3(0.5f, 0.05f, 5.0f));
        foreach (float z in new[] { -2.5f, 0.5f }) Tube(b, new Vector3(0, 2.83f, z), new Vector3(0, 2.98f, z), 0.22f, 10); // hatches
        Tube(b, new Vector3(0.3f, 0.6f, -3.85f), new Vector3(0.3f, 2.85f, -3.85f), 0.025f, 5);
        Tube(b, new Vector3(-0.3f, 0.6f, -3.85f), new Vector3(-0.3f, 2.85f, -3.85f), 0.025f, 5);
        for (int i = 0; i < 6; i++) Tube(b, new Vector3(-0.3f, 0.95f + i * 0.36f, -3.86f), new Vector3(0.3f, 0.95f + i * 0.36f, -3.86f), 0.02f, 4);
        b.Color = Chrome;
        Tube(b, new Vector3(1.0f, 1.1f, 1.95f), new Vector3(1.0f, 3.1f, 1.95f), 0.07f, 8);      // exhaust
        b.Color = Vector4.One;
        b.NextSubMesh();

        // 2: trim: axles and tyre arches.
        b.Color = Black;
        foreach (float z in new[] { 2.6f, -1.9f, -3.0f }) b.At(new Vector3(0, hub, z)).Box(new Vector3(2.0f, 0.14f, 0.14f));
        foreach (float x in new[] { -1.08f, 1.08f }) b.At(new Vector3(x, 1.05f, -2.45f)).Box(new Vector3(0.5f, 0.06f, 2.2f)); // mudguards
        b.Color = Vector4.One;
        b.NextSubMesh();

        // 3: glass; 4: headlamps; 5: tail lamps.
        b.At(new Vector3(0, 2.12f, 3.61f)).Box(new Vector3(2.0f, 0.7f, 0.03f));
        foreach (float x in new[] { -1.16f, 1.16f }) b.At(new Vector3(x, 2.1f, 3.0f)).Box(new Vector3(0.03f, 0.6f, 0.8f));
        b.NextSubMesh();
        foreach (float x in new[] { -0.85f, 0.85f }) b.At(new Vector3(x, 1.28f, 3.62f)).Box(new Vector3(0.32f, 0.18f, 0.04f));
        b.NextSubMesh();
        foreach (float x in new[] { -0.95f, 0.95f }) b.At(new Vector3(x, 0.62f, -4.03f)).Box(new Vector3(0.22f, 0.12f, 0.04f));

        Render(body, b.Build("TankerBody"), k.Paint, metal, k.Trim, k.Glass, k.Headlamp, k.TailLamp);

        Vector3[] points = [new(-1.05f, hub, 2.6f), new(1.05f, hub, 2.6f), new(-1.05f, hub, -1.9f), new(1.05f, hub, -1.9f), new(-1.05f, hub, -3.0f), new(1.05f, hub, -3.0f)];
        var wheels = Wheels(root, points, TankerWheelRadius, 0.4f, metal, 12);
        return new VehicleModel(root, body, wheels, null, null, blast);
    }

    /// <summary>
    /// An explosion made ready and kept inactive under <paramref name="parent"/>: a fireball of
    /// flames round a hot core, and a plume of smoke puffs, played by its <see cref="BlastEffect"/> when activated.
    /// <paramref name="radius"/> is the fireball's full radius in metres; <paramref name="sound"/>
    /// plays the blast sound when it goes off.
    /// </summary>
    public static GameObject BuildBlast(Transform parent, float radius = 5f, bool sound = true)
    {
        var go = new GameObject("Blast", parent.GameObject);
        go.SetActive(false);
        var fire = new Material("BlastFire", Colors.Rgb(1f, 0.55f, 0.12f, 0.92f)) { Transparent = true, EmissionColor = Colors.Rgb(0.75f, 0.32f, 0.05f) };
        var flameTone = new Material("BlastFlame", Colors.Rgb(0.95f, 0.32f, 0.06f, 0.88f)) { Transparent = true, EmissionColor = Colors.Rgb(0.6f, 0.16f, 0.02f) };
        var core = new Material("BlastCore", Colors.Rgb(1f, 0.93f, 0.55f, 1f)) { Unlit = true, Transparent = true };
        var smoke = new Material("BlastSmoke", Colors.Rgb(0.26f, 0.25f, 0.24f, 0.72f)) { Transparent = true, Smoothness = 0 };
        var sphere = MeshBuilder.CreateSphere(1f, 16, 10);
        var rng = new Random(5);
        // A plume: a wide ring of puffs low down, a narrower one above, a crown on top (sizes are
        // final ones as fractions of the radius; the effect grows them from small).
        (int Count, float Ring, float Height, float Size)[] tiers = [(5, 0.55f, 0.15f, 0.5f), (4, 0.3f, 0.65f, 0.55f), (2, 0.15f, 1.1f, 0.5f)];
        int n = 0;
        foreach (var (count, ring, height, size) in tiers)
            for (int i = 0; i < count; i++)
            {
                float a = i * MathF.Tau / count + rng.NextSingle() * 0.6f;
                var puff = new GameObject("Smoke" + n++, go);
                puff.Transform.LocalPosition = new Vector3(MathF.Sin(a) * ring, height + rng.NextSingle() * 0.15f, MathF.Cos(a) * ring) * radius;
                puff.Transform.LocalScale = new Vector3(size * (0.8f + rng.NextSingle() * 0.4f));
                Render(puff, sphere, smoke).CastShadows = false;
            }
        Render(new GameObject("Fireball", go), sphere, fire).CastShadows = false;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6 + rng.NextSingle() * 0.5f;
            var flame = new GameObject("Flame" + i, go);
            flame.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 0.5f, 0.05f + rng.NextSingle() * 0.45f, MathF.Cos(a) * 0.5f) * radius;
            flame.Transform.LocalScale = new Vector3(0.45f + rng.NextSingle() * 0.25f);
            Render(flame, sphere, i % 2 == 0 ? flameTone : fire).CastShadows = false;
        }
        Render(new GameObject("Core", go), sphere, core).CastShadows = false;
        var effect = go.AddComponent<BlastEffect>();
        effect.Radius = radius;
        effect.PlaySound = sound;
        return go;
    }

    // ================================================================ stand-ins

    // One vertex-coloured mesh per vehicle, on the white vertex-colour material: the menu backdrop
    // shows them, and the mission scene's vehicle placeholders wear them until the set pieces put
    // the real models in.

    private static void StandInWheel(MeshBuilder b, Vector3 at, float radius, float width)
    {
        b.At(at, new Vector3(0, 0, 90)).WithColor(Tyre).Cylinder(radius, width, 14);
        b.At(at + new Vector3(MathF.Sign(at.X) * (width / 2 + 0.01f), 0, 0), new Vector3(0, 0, 90)).WithColor(Rim).Cylinder(radius * 0.5f, 0.04f, 10);
    }

    /// <summary>An open-top army jeep, about 4 m long, facing +Z.</summary>
    public static Mesh JeepMesh(Vector4? paint = null)
    {
        var body = paint ?? Olive;
        var b = new MeshBuilder();
        b.At(new Vector3(0, 0.85f, 0)).WithColor(body).Box(new Vector3(1.8f, 0.6f, 3.9f));
        b.At(new Vector3(0, 1.2f, 1.25f)).WithColor(body).Box(new Vector3(1.7f, 0.22f, 1.3f));
        b.At(new Vector3(0, 1.55f, 0.55f), new Vector3(-12, 0, 0)).WithColor(Glass).Box(new Vector3(1.6f, 0.55f, 0.06f));
        b.At(new Vector3(0, 1.55f, 0.55f), new Vector3(-12, 0, 0)).WithColor(OliveDark).Box(new Vector3(1.72f, 0.08f, 0.1f));
        foreach (float x in new[] { -0.8f, 0.8f }) b.At(new Vector3(x, 1.55f, -0.9f)).WithColor(OliveDark).Box(new Vector3(0.08f, 0.8f, 0.08f));
        b.At(new Vector3(0, 1.95f, -0.9f)).WithColor(OliveDark).Box(new Vector3(1.68f, 0.08f, 0.08f));
        foreach (float z in new[] { 0.0f, -1.0f }) b.At(new Vector3(0, 1.35f, z)).WithColor(OliveDark).Box(new Vector3(1.5f, 0.5f, 0.5f));
        b.At(new Vector3(0, 1.1f, -2.05f), new Vector3(90, 0, 0)).WithColor(Tyre).Cylinder(0.38f, 0.25f, 14);
        foreach (float x in new[] { -0.6f, 0.6f }) b.At(new Vector3(x, 1.0f, 1.96f)).WithColor(Lamp).Box(new Vector3(0.22f, 0.16f, 0.04f));
        b.At(new Vector3(0, 0.95f, 1.97f)).WithColor(OliveDark).Box(new Vector3(0.7f, 0.3f, 0.04f));
        foreach (float x in new[] { -0.95f, 0.95f })
            foreach (float z in new[] { -1.25f, 1.25f }) StandInWheel(b, new Vector3(x, 0.42f, z), 0.42f, 0.32f);
        return b.Build("Jeep");
    }

    /// <summary>A prison truck with a covered cargo bed, about 7.5 m long, facing +Z.</summary>
    public static Mesh TruckMesh()
    {
        var b = new MeshBuilder();
        b.At(new Vector3(0, 0.9f, 0)).WithColor(OliveDark).Box(new Vector3(2.2f, 0.4f, 7.2f));
        b.At(new Vector3(0, 1.9f, 2.6f)).WithColor(Olive).Box(new Vector3(2.4f, 1.8f, 1.9f));
        b.At(new Vector3(0, 2.2f, 3.56f)).WithColor(Glass).Box(new Vector3(2.1f, 0.7f, 0.05f));
        foreach (float x in new[] { -0.8f, 0.8f }) b.At(new Vector3(x, 1.35f, 3.56f)).WithColor(Lamp).Box(new Vector3(0.3f, 0.2f, 0.04f));
        b.At(new Vector3(0, 2.3f, -1.1f)).WithColor(Canvas).Box(new Vector3(2.5f, 2.4f, 4.9f));
        b.At(new Vector3(0, 3.55f, -1.1f), new Vector3(0, 0, 90)).WithColor(Canvas).Cylinder(0.25f, 2.5f, 10);
        b.At(new Vector3(0, 1.6f, -3.56f)).WithColor(OliveDark).Box(new Vector3(2.3f, 1.2f, 0.05f));
        foreach (float x in new[] { -1.1f, 1.1f })
            foreach (float z in new[] { -2.6f, -1.4f, 2.5f }) StandInWheel(b, new Vector3(x, 0.55f, z), 0.55f, 0.4f);
        return b.Build("Truck");
    }

    /// <summary>A small two-seat helicopter body (rotor separate, see <see cref="RotorMesh"/>), facing +Z.</summary>
    public static Mesh HelicopterMesh()
    {
        var b = new MeshBuilder();
        b.At(new Vector3(0, 1.5f, 0.4f), null, new Vector3(1.6f, 1.5f, 2.6f)).WithColor(Olive).Sphere(0.6f, 14, 8);
        b.At(new Vector3(0, 1.65f, 1.3f), null, new Vector3(1.2f, 1.0f, 1.0f)).WithColor(Glass).Sphere(0.45f, 12, 6);
        b.At(new Vector3(0, 1.7f, -2.3f), new Vector3(90, 0, 0)).WithColor(OliveDark).Frustum(0.35f, 0.14f, 3.6f, 8);
        b.At(new Vector3(0, 2.3f, -4.0f)).WithColor(OliveDark).Box(new Vector3(0.08f, 1.0f, 0.6f));
        b.At(new Vector3(0.12f, 2.2f, -4.0f), new Vector3(0, 0, 90)).WithColor(Steel).Box(new Vector3(0.9f, 0.04f, 0.12f));
        b.At(new Vector3(0, 2.45f, 0.3f)).WithColor(Steel).Cylinder(0.08f, 0.45f, 8);
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            b.At(new Vector3(x, 0.12f, 0.3f), new Vector3(90, 0, 0)).WithColor(Steel).Cylinder(0.05f, 2.8f, 6);
            foreach (float z in new[] { -0.4f, 1.0f }) b.At(new Vector3(x * 0.85f, 0.5f, z), new Vector3(0, 0, x > 0 ? 20 : -20)).WithColor(Steel).Box(new Vector3(0.06f, 0.75f, 0.06f));
        }
        return b.Build("Helicopter");
    }

    public static Mesh RotorMesh()
    {
        var b = new MeshBuilder();
        b.WithColor(Tyre).Box(new Vector3(9f, 0.05f, 0.3f));
        b.At(Vector3.Zero, new Vector3(0, 90, 0)).WithColor(Tyre).Box(new Vector3(9f, 0.05f, 0.3f));
        b.At(new Vector3(0, 0.05f, 0)).WithColor(Steel).Cylinder(0.18f, 0.14f, 8);
        return b.Build("Rotor");
    }

    /// <summary>A small submarine, about 12 m long, facing +Z, floating with its deck at y 0.</summary>
    public static Mesh SubmarineMesh()
    {
        var b = new MeshBuilder();
        var hull = Colors.Rgb255(0x2b, 0x33, 0x3b);
        b.At(new Vector3(0, 0, 0), new Vector3(90, 0, 0), new Vector3(1, 1, 1)).WithColor(hull).Capsule(1.3f, 12f, 14, 6);
        b.At(new Vector3(0, 1.8f, 1.0f)).WithColor(Colors.Rgb255(0x34, 0x3d, 0x46)).Box(new Vector3(1.0f, 1.6f, 2.6f));
        b.At(new Vector3(0, 3.0f, 1.4f)).WithColor(Steel).Cylinder(0.06f, 1.2f, 6);
        b.At(new Vector3(0, 0.4f, -6.0f)).WithColor(hull).Box(new Vector3(0.1f, 1.6f, 1.0f));
        b.At(new Vector3(0, 0.2f, -6.0f)).WithColor(hull).Box(new Vector3(3.0f, 0.1f, 0.8f));
        return b.Build("Submarine");
    }

    // ================================================================ parts

    private static Transform[] Wheels(GameObject root, Vector3[] points, float radius, float width, Material metal, int lugs)
    {
        var mesh = WheelMesh(radius, width, lugs);
        var k = Materials;
        var wheels = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            string name = i < WheelNames.Length ? WheelNames[i] : "Wheel" + i;
            var w = new GameObject(name, root);
            w.Transform.LocalPosition = points[i];
            Render(w, mesh, k.Tyre, metal);
            wheels[i] = w.Transform;
        }
        return wheels;
    }

    /// <summary>A chunky tyre with tread blocks and a stepped hub, axle along X.</summary>
    private static Mesh WheelMesh(float radius, float width, int lugs)
    {
        var b = new MeshBuilder();
        var axle = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        b.Matrix = axle;
        b.Cylinder(radius * 0.93f, width, 16);
        b.Matrix = axle;
        b.Cylinder(radius * 0.8f, width * 1.08f, 16);                                            // sidewall bulge
        float block = MathF.Tau * radius / lugs * 0.62f;
        for (int i = 0; i < lugs; i++)
        {
            float a = i * MathF.Tau / lugs;
            float x = (i & 1) == 0 ? width * 0.12f : -width * 0.12f;                              // staggered tread
            b.Matrix = Matrix4x4.CreateTranslation(x, radius * 0.955f, 0) * Matrix4x4.CreateRotationX(a);
            b.Box(new Vector3(width * 0.76f, radius * 0.09f, block), BoxSides.Standing);           // its foot is in the tyre
        }
        b.NextSubMesh();
        b.Matrix = axle;
        b.Cylinder(radius * 0.52f, width * 1.1f, 12);
        b.Cylinder(radius * 0.22f, width * 1.3f, 8);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            foreach (float side in new[] { -1f, 1f })
            {
                b.Matrix = Matrix4x4.CreateTranslation(side * width * 0.56f, radius * 0.33f, 0) * Matrix4x4.CreateRotationX(a);
                // Wheel nuts; the face toward the hub is inside it.
                b.Box(new Vector3(0.03f, 0.05f, 0.05f), BoxSides.All & ~(side > 0 ? BoxSides.Left : BoxSides.Right));
            }
        }
        return b.Build("Wheel");
    }

    private static MeshRenderer Render(GameObject go, Mesh mesh, params Material[] materials)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials;
        return r;
    }

    /// <summary>A cylinder from <paramref name="a"/> to <paramref name="c"/>.</summary>
    private static void Tube(MeshBuilder b, Vector3 a, Vector3 c, float radius, int segments = 8)
    {
        var d = c - a;
        float length = d.Length();
        if (length < 1e-5f) return;
        b.Matrix = Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, d / length)) * Matrix4x4.CreateTranslation((a + c) / 2);
        b.Cylinder(radius, length, segments);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(dot));
    }

    /// <summary>A hazard diamond on a tank side: a square turned 45° in the side's plane.</summary>
    private static Matrix4x4 DiamondAt(Vector3 at, bool right)
        => Matrix4x4.CreateRotationX(MathF.PI / 4) * Matrix4x4.CreateTranslation(at + new Vector3(right ? 0.01f : -0.01f, 0, 0));

    /// <summary>A flat five-pointed star facing up.</summary>
    private static void Star(MeshBuilder b, Vector3 centre, float radius)
    {
        b.Matrix = Matrix4x4.Identity;
        var up = Vector3.UnitY;
        for (int i = 0; i < 10; i++)
        {
            float a0 = i * MathF.PI / 5, a1 = (i + 1) * MathF.PI / 5;
            float r0 = (i & 1) == 0 ? radius : radius * 0.4f, r1 = (i & 1) == 0 ? radius * 0.4f : radius;
            var p0 = centre + new Vector3(MathF.Sin(a0) * r0, 0, MathF.Cos(a0) * r0);
            var p1 = centre + new Vector3(MathF.Sin(a1) * r1, 0, MathF.Cos(a1) * r1);
            if (Vector3.Dot(Vector3.Cross(p0 - centre, p1 - centre), up) > 0) b.Triangle(centre, p0, p1);
            else b.Triangle(centre, p1, p0);
        }
    }
}
