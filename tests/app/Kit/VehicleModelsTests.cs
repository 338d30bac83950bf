/*
 * Checks the built jeep, truck and fuel tanker as working objects: wheels under a car controller,
 * shared paint, door hinges and the tanker's blast. Each test builds a model, sometimes adds
 * physics parts to its root, steps the engine with Run and then reads transforms, materials or the
 * count of sounds played. xUnit makes a new instance for each case, so each has its own engine and
 * paint materials, and Dispose ends that engine. Within a test the steps build on each other,
 * above all in the blast test, where elapsed time and the sound count carry on from one stage to
 * the next.
 */
using Gatehouse.Game.Actors;
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.Vehicles;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.App.Tests.Kit;

public sealed class VehicleModelsTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private readonly Material _camo = new("Camouflage"), _metal = new("Metal");
    private const float Dt = 1 / 60f;
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Steps whole frames of 1/60 s: 0.1 s is 6 frames and 3 s is 180. Rounding before the cast
    /// keeps a quotient just under a whole number from losing a frame.
    /// </summary>
    private void Run(float seconds) { for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) _engine.RunFrame(Dt); }

    public static TheoryData<string> Drivables => new() { "jeep", "truck" };

    private VehicleModel Build(string which) => which == "jeep"
        ? VehicleModels.BuildJeep(null, _camo, _metal)
        : VehicleModels.BuildTruck(null, _camo, _metal);

    [Theory]
    [MemberData(nameof(Drivables))]
    public void OnACarController_TheWheelsSitOnTheGround_AndTurnWhereTheControllerPutsThem(string which)
    {
        var ground = new GameObject("ground");
        // A box 2 high centred at -1 has its top at y = 0, so below a wheel's height can be
        // compared with its radius directly.
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 2, 400);

        var model = Build(which);
        bool jeep = which == "jeep";
        var points = jeep ? VehicleModels.JeepWheelPoints : VehicleModels.TruckWheelPoints;
        float radius = jeep ? VehicleModels.JeepWheelRadius : VehicleModels.TruckWheelRadius;
        var root = model.Root;
        // Starts above the ground, so the body has to drop and settle on its springs before
        // anything is measured.
        root.Transform.Position = new Vector3(0, 1.5f, 0);
        root.AddComponent<Rigidbody>().Mass = jeep ? 1200 : 5000;
        root.AddComponent<BoxCollider>().Size = jeep ? new Vector3(1.6f, 0.8f, 3.9f) : new Vector3(2.4f, 1.6f, 6.8f);
        var car = root.AddComponent<CarController>();
        car.ReadPlayerInput = false;
        car.WheelPoints = points;
        car.WheelRadius = radius;
        // Points run front left, front right, rear left, rear right, so 0 minus 2 is the distance
        // from front to rear axle. The name check below holds the wheel visuals to the same order.
        car.WheelBase = points[0].Z - points[2].Z;
        car.WheelVisuals = model.Wheels;
        root.AddComponent<WheelTravel>();
        Assert.Equal(["WheelFL", "WheelFR", "WheelRL", "WheelRR"], model.Wheels.Select(w => w.GameObject.Name));
        for (int i = 0; i < 4; i++) Assert.Equal(points[i], model.Wheels[i].LocalPosition);
        // Taken before any frame runs. Vector3 is a value, so this stays the built position when
        // the wheel moves later.
        var frontRight = model.Wheels[1].LocalPosition;
        if (jeep) Assert.Equal(new CarController().WheelPoints, points); // the controller's own defaults

        Run(3);
        Assert.Equal(4, car.WheelsOnGround);
        // At rest the tyres touch the ground: they hang below the hub points by the springs' travel.
        foreach (var w in model.Wheels) Assert.InRange(w.Position.Y - radius, -0.03f, 0.03f);
        // Suspension may move a wheel up and down only; sideways and lengthwise it must stay
        // exactly where it was built.
        Assert.Equal(frontRight.X, model.Wheels[1].LocalPosition.X);
        Assert.Equal(frontRight.Z, model.Wheels[1].LocalPosition.Z);

        car.ThrottleInput = 1;
        car.SteerInput = 1;
        Run(1);
        // Wheel yaw relative to the body, wrapped into -180 to 180. With the wheel at 10 and the
        // body at 350, -340 + 540 = 200, and 200 - 180 = 20 degrees to the right.
        float Heading(Transform w) => (Angles.Yaw(w.Forward) - Angles.Yaw(root.Transform.Forward) + 540) % 360 - 180;
        Assert.InRange(Heading(model.Wheels[0]), 5f, 40f);   // the front wheels point right
        Assert.InRange(Heading(model.Wheels[1]), 5f, 40f);
        // A rear wheel must keep the body's heading while the front pair steers.
        Assert.InRange(Heading(model.Wheels[2]), -0.5f, 0.5f);
    }

    [Theory]
    [MemberData(nameof(Drivables))]
    public void Paintwork_IsTheSharedCamouflage_SoTheWinterModeRepaintsIt(string which)
    {
        var model = Build(which);
        var renderers = new List<MeshRenderer>();
        model.Root.GetComponentsInChildren(renderers, includeInactive: true);
        var painted = renderers.Where(r => r.Materials.Contains(_camo)).ToList();
        Assert.Contains(model.Body.GetComponent<MeshRenderer>()!, painted);
        Assert.Contains(model.Door!.GetComponent<MeshRenderer>()!, painted);
        // The paint sits in the body's material list beside the metal, whose slot 1 is fixed here.
        Assert.Same(_metal, model.Body.GetComponent<MeshRenderer>()!.Materials[1]);
        Assert.NotNull(model.PrisonPosition);
        Assert.Equal("prisonPosition", model.PrisonPosition!.GameObject.Name);
        Assert.Equal(which == "jeep" ? "RR_Door" : "Tailgate", model.Door.GameObject.Name);
        // The seat is inside the body's outline, above the floor.
        var seat = model.PrisonPosition.Position;
        Assert.InRange(MathF.Abs(seat.X), 0.1f, 1.1f);
        Assert.InRange(seat.Z, -3.2f, -0.5f);
        // The door swings outward (away from the body's centre) with a negative yaw, the tailgate drops with a negative pitch.
        var local = model.Door.LocalPosition;
        if (which == "jeep") model.Door.LocalEulerAngles = new Vector3(0, -70, 0);
        else model.Door.LocalEulerAngles = new Vector3(-80, 0, 0);
        // Follows a point on the free edge into the body's frame. The jeep door's point lies 0.7
        // behind its hinge, and at 70 degrees moves out by 0.7 × sin 70, about 0.66, past the 0.5
        // asked. The tailgate's lies 0.45 above its hinge, and at 80 degrees goes back about 0.44
        // and stays about 0.08 above it, within the 0.3 and 0.15 limits.
        var far = model.Body.Transform.InverseTransformPoint(model.Door.TransformPoint(which == "jeep" ? new Vector3(0, 0, -0.7f) : new Vector3(0, 0.45f, 0)));
        if (which == "jeep") Assert.True(far.X > local.X + 0.5f, $"door edge at {far}");
        else Assert.True(far.Z < local.Z - 0.3f && far.Y < local.Y + 0.15f, $"tailgate edge at {far}");
        // Emissive headlamps.
        Assert.Contains(model.Body.GetComponent<MeshRenderer>()!.Materials, m => m.EmissionColor.X > 0.5f);
    }

    [Fact]
    public void Tanker_BlastIsItsFirstChild_InactiveUntilItGoesOff_ThenBurnsOutIntoSmoke_Silently()
    {
        var tanker = VehicleModels.BuildFuelTanker(null, _metal);
        // Frames pass before the check, so the blast must stay off while the engine runs and not
        // only at build time.
        Run(0.1f);
        var first = tanker.Root.Transform.Children[0].GameObject;
        Assert.Same(tanker.Blast, first);
        Assert.False(first.ActiveSelf);
        var fire = first.Transform.Find("Fireball")!.GameObject;
        var smoke = first.Transform.Children.Where(c => c.GameObject.Name.StartsWith("Smoke", StringComparison.Ordinal)).ToList();
        Assert.True(smoke.Count >= 5);

        // Baseline for both sound checks below; the lone blast is counted against it too, so the
        // total also covers the tanker's silence.
        int sounds = AudioSystem.Ensure(_engine).OneShotCount;
        first.SetActive(true);
        Run(0.2f);
        var effect = first.GetComponent<BlastEffect>()!;
        // Twelve frames make 0.2 s; the range leaves a few frames either way for when the effect
        // starts counting.
        Assert.InRange(effect.Elapsed, 0.15f, 0.25f);
        Assert.Equal(sounds, AudioSystem.Ensure(_engine).OneShotCount); // the vehicle that hit it plays the bang
        float early = fire.Transform.LocalScale.X;
        var fireMaterial = fire.GetComponent<MeshRenderer>()!.Material!;
        float earlyAlpha = fireMaterial.Color.W;
        // The blast is now about 1 s old, late enough to have grown and faded but with the
        // fireball still to be switched off; the next second sees it gone.
        Run(0.8f);
        Assert.True(fire.Transform.LocalScale.X > early * 1.5f, "the fireball grows");
        Assert.True(fireMaterial.Color.W < earlyAlpha, "and fades");
        Run(1f);
        Assert.False(fire.ActiveSelf);
        var smokeMaterial = smoke[0].GameObject.GetComponent<MeshRenderer>()!.Material!;
        Assert.True(smokeMaterial.Color.W > 0.5f, "the smoke stays");
        Assert.True(smoke.All(s => s.GameObject.ActiveInHierarchy));

        // A blast on its own makes its own bang, once.
        var lone = VehicleModels.BuildBlast(new GameObject("crater").Transform);
        lone.SetActive(true);
        Run(0.5f);
        Assert.Same(VehicleSounds.Blast, AudioSystem.Ensure(_engine).LastOneShot);
        Assert.Equal(sounds + 1, AudioSystem.Ensure(_engine).OneShotCount);

        // A second tanker fades its own fireball, not the first one's.
        var other = VehicleModels.BuildFuelTanker(null, _metal);
        other.Blast!.SetActive(true);
        Run(0.1f);
        // With one shared material, the first tanker's fade would also show on the second's
        // fireball.
        Assert.NotSame(fireMaterial, other.Blast.Transform.Find("Fireball")!.GameObject.GetComponent<MeshRenderer>()!.Material);
    }
}
