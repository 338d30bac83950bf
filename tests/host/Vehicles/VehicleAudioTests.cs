/*
 * Listens to a simulated car through its VehicleAudio component: the looping engine hum, the crash
 * on impact and the tyre screech. Car builds the ground and the vehicle, and Run steps the engine.
 * Looped sound is checked on the component's Source, one-shot sounds through the AudioSystem's
 * count and last clip. Tests take the count after the car has settled and compare against it, so
 * sounds made while it lands do not matter.
 */
using Gatehouse.Host.Physics;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Host.Tests.Vehicles;

public sealed class VehicleAudioTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private const float Dt = 1 / 60f;
    public void Dispose() => _engine.Dispose();

    private AudioSystem Audio => AudioSystem.Ensure(_engine);

    private (CarController Car, Rigidbody Body, VehicleAudio Sound) Car(Vector3 at)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 2, 400);
        var go = new GameObject("jeep");
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 1200;
        body.AngularDrag = 1f;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.1f, 4.2f);
        var car = go.AddComponent<CarController>();
        car.ReadPlayerInput = false;
        var sound = go.AddComponent<VehicleAudio>();
        return (car, body, sound);
    }

    private void Run(float seconds) { for (int i = 0; i < (int)(seconds / Dt); i++) _engine.RunFrame(Dt); }

    [Fact]
    public void EngineHum_LoopsThroughTheControllersSource_AndRunsOnlyWhileTheCarIsDriveable()
    {
        var (car, _, sound) = Car(new Vector3(0, 1, 0));
        Run(0.5f);
        Assert.Same(sound.Source, car.EngineSound);
        Assert.Same(VehicleSounds.EngineHum, sound.Source!.Clip);
        Assert.True(sound.Source.IsPlaying && sound.Source.Loop);
        car.ThrottleInput = 1;
        Run(2);
        Assert.True(sound.Source.Pitch > 0.9f, $"pitch {sound.Source.Pitch}");

        // The hum must follow both ways of stopping a car: disabling the controller here, and
        // deactivating the whole object below.
        car.Enabled = false;
        Run(0.1f);
        Assert.False(sound.Source.IsPlaying);
        car.Enabled = true;
        Run(0.1f);
        Assert.True(sound.Source.IsPlaying);

        car.GameObject.SetActive(false);
        Run(0.2f);
        Assert.False(sound.Source.IsPlaying);
        car.GameObject.SetActive(true);
        Run(0.2f);
        Assert.True(sound.Source.IsPlaying);
    }

    [Theory]
    [InlineData(9f, true)]
    [InlineData(2f, false)]
    public void HittingAWall_CrashesOnlyAboveTheCrashSpeed(float speed, bool crash)
    {
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 1, 12);
        // The near face is at z 11.5 and the car reaches 2.1 m ahead of its centre, so they touch
        // with the centre near z 9.4.
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 3, 1);
        var (_, body, _) = Car(new Vector3(0, 1, 0));
        Run(1);
        int before = Audio.OneShotCount;
        body.Velocity = new Vector3(0, 0, speed);
        // The car coasts into the wall (the slow one is helped along so it arrives at walking pace).
        for (int i = 0; i < 300 && body.Transform.Position.Z < 9.2f; i++)
        {
            if (!crash && body.Velocity.Z < speed * 0.9f) body.Velocity = new Vector3(body.Velocity.X, body.Velocity.Y, speed);
            _engine.RunFrame(Dt);
        }
        Run(0.5f);
        Assert.True(body.Transform.Position.Z > 8.5f, $"the car never reached the wall: z {body.Transform.Position.Z}");
        Assert.Equal(crash, Audio.OneShotCount > before && Audio.LastOneShot == VehicleSounds.Crash);
        // Exactly one crash, even though the car may stay pressed against the wall for the rest of
        // the run.
        if (crash) Assert.Equal(before + 1, Audio.OneShotCount);
    }

    [Fact]
    public void SlidingSideways_ScreechesOncePerSlide()
    {
        var (_, body, sound) = Car(new Vector3(0, 1, 0));
        Run(1);
        int before = Audio.OneShotCount;
        for (int i = 0; i < 30; i++)
        {
            // The car faces along z, so 8 m/s along x is a pure sideways slide. It is set again
            // before each frame because the tyres' grip would otherwise end it; half a second of
            // sliding must still give a single screech.
            body.Velocity = new Vector3(8, body.Velocity.Y, 0);
            _engine.RunFrame(Dt);
        }
        Assert.True(sound.Screeching);
        Assert.Equal(before + 1, Audio.OneShotCount);
        Assert.Same(VehicleSounds.TyreScreech, Audio.LastOneShot);

        Run(2); // the grip stops the slide
        Assert.False(sound.Screeching);
        // Sliding the other way after a rest counts as a new slide, hence the second screech.
        body.Velocity = new Vector3(-8, body.Velocity.Y, 0);
        Run(0.2f);
        Assert.Equal(before + 2, Audio.OneShotCount);
    }
}
