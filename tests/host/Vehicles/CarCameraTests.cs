/*
 * Checks how CarCamera shortens its boom when a collider comes between it and the car. Chase
 * builds ground, a parked car and a camera and runs the scene until the boom has settled; Across
 * then drops a box onto the line of sight, and Run advances the engine so BoomLength can be read
 * again. The full length must be read before the box is placed, since the expectations are
 * relative to it. xUnit creates a new instance for each case, so the engine and scene start fresh.
 */
using Gatehouse.Host.Physics;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Host.Tests.Vehicles;

/// <summary>The chase camera keeps the car in sight: it pulls in short of what stands between them.</summary>
public sealed class CarCameraTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private const float Dt = 1 / 60f;
    public void Dispose() => _engine.Dispose();

    private CarCamera Chase()
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 2, 400);
        var go = new GameObject("jeep");
        go.Transform.Position = new Vector3(0, 1, 0);
        go.AddComponent<Rigidbody>().Mass = 1200;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.1f, 4.2f);
        var car = go.AddComponent<CarController>();
        car.ReadPlayerInput = false;
        var cam = new GameObject("camera").AddComponent<CarCamera>();
        cam.Target = car;
        Run(1);
        return cam;
    }

    /// <summary>
    /// The cast truncates, and the float 1 / 60 lies slightly above the true value, so Run(1) gives
    /// 59 frames. Run(Dt) gives exactly one.
    /// </summary>
    private void Run(float seconds) { for (int i = 0; i < (int)(seconds / Dt); i++) _engine.RunFrame(Dt); }

    /// <summary>A box halfway down the boom, behind and above the car.</summary>
    private static GameObject Across(int layer, bool trigger)
    {
        var go = new GameObject("between") { Layer = layer };
        // With 3 m sides the box spans z -8.5 to -5.5, so its near face is 5.5 m behind the car.
        // That is why a pulled-in boom is expected below 6.5 m.
        go.Transform.Position = new Vector3(0, 3.8f, -7);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(3, 3, 3);
        box.IsTrigger = trigger;
        return go;
    }

    [Theory]
    [InlineData(Layers.Default, false, true)]          // a wall
    [InlineData(CarCamera.SightLayer, true, true)]     // a tree crown or lamp post
    [InlineData(Layers.Default, true, false)]          // a waypoint gate or goal volume
    public void SomethingBetweenCameraAndCar_PullsTheCameraIn_UnlessItIsAVolumeToDriveInto(int layer, bool trigger, bool pullsIn)
    {
        var cam = Chase();
        float full = cam.BoomLength;
        Assert.True(full > 13f, $"the boom starts at {full:0.0} m");
        Across(layer, trigger);
        Run(1);
        if (pullsIn) Assert.InRange(cam.BoomLength, 1.5f, 6.5f);
        else Assert.Equal(full, cam.BoomLength, 0.01f);
    }

    [Fact]
    public void ACrownComingBetween_IsEasedPast_WhileAWallCutsInAtOnce()
    {
        var cam = Chase();
        float full = cam.BoomLength;
        var crown = Across(CarCamera.SightLayer, true);
        Run(Dt);
        // One frame on, still outside the crown, on its way in.
        Assert.InRange(cam.BoomLength, 7f, full - 0.5f);
        Run(1);
        float inside = cam.BoomLength;
        // The crown must go, and the boom must run back out, before the wall is tried; otherwise
        // the camera would already be inside the range that the wall is meant to force.
        crown.SetActive(false);
        Run(Dt);
        Assert.InRange(cam.BoomLength, inside + 0.01f, inside + 1f);
        Run(4);
        Assert.Equal(full, cam.BoomLength, 0.2f);

        Across(Layers.Default, false);
        Run(Dt);
        Assert.InRange(cam.BoomLength, 1.5f, 6.5f);
    }
}
