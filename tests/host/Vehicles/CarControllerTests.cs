/*
 * Drives a simulated car by writing its throttle, steering and hand brake inputs and stepping the
 * engine, then checks speeds, distances, turning and the chase camera against ranges. Car builds
 * the scene, and a short run lets the car drop onto its wheels before input is given. Run steps
 * with the inputs as they stand, while Cruise rewrites the throttle before each frame to hold a
 * speed. Inputs stay set until changed, so the order in which a test writes them matters.
 */
using Gatehouse.Host.Physics;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Host.Tests.Vehicles;

public sealed class CarControllerTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private const float Dt = 1 / 60f;
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Builds ground whose top is at y 0 and which reaches from z -2000 to 2000, plus a wall with
    /// its near face at z 299 and x from -25 to 25. Tests that need a long straight start far down
    /// negative z so they finish before the wall: 25 s at 80 km/h is about 556 m.
    /// </summary>
    private CarController Car(Vector3 at)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 2, 4000);
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 2, 300);
        wall.AddComponent<BoxCollider>().Size = new Vector3(50, 4, 2);

        var go = new GameObject("jeep") { Tag = "Vehicle" };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 1200;
        body.AngularDrag = 1f;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.1f, 4.2f);
        var car = go.AddComponent<CarController>();
        // The tests write the inputs themselves, so the car must not take them from the player.
        car.ReadPlayerInput = false;
        return car;
    }

    private void Run(float seconds) { for (int i = 0; i < (int)(seconds / Dt); i++) _engine.RunFrame(Dt); }

    /// <summary>Holds the car near a speed with the throttle for a while (a driver's foot).</summary>
    private void Cruise(CarController car, float kmh, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Dt); i++)
        {
            // Proportional control: full throttle from 5 km/h below the target, then less as the
            // gap closes. At 27 km/h with a target of 30 it asks for 0.6, and at 32 for -0.4,
            // which brakes. Holding a speed against drag needs some gap, hence the 2 km/h
            // tolerance in the tests. The last value stays in ThrottleInput after the method
            // returns.
            car.ThrottleInput = Math.Clamp((kmh - car.SpeedKmh) / 5f, -1f, 1f);
            _engine.RunFrame(Dt);
        }
    }

    [Fact]
    public void BrakeFromTopSpeed_StopsInAboutThirtyMetres_AndWaitsBeforeReversing()
    {
        var car = Car(new Vector3(0, 1, -1800));
        Run(1);
        car.ThrottleInput = 1;
        Run(25);
        Assert.InRange(car.SpeedKmh, 76f, 81f);
        var from = car.Transform.Position;
        // Negative throttle brakes while the car rolls forward and reverses it only after a stop,
        // so one held input covers the braking, the pause and the backing up.
        car.ThrottleInput = -1;
        float held = 0;
        // Steps frame by frame to catch the stop itself, because the distance must be taken before
        // the car begins to reverse. The 6 s cap ends the loop if the car never stops.
        while (car.SpeedKmh > 0.3f && held < 6) { _engine.RunFrame(Dt); held += Dt; }
        Assert.InRange(Vector3.Distance(from, car.Transform.Position), 25f, 35f);
        // Still held: the car stays stopped a moment, then backs up.
        Run(0.25f);
        Assert.InRange(car.SpeedKmh, -0.6f, 0.6f);
        Run(2f);
        Assert.True(car.SpeedKmh < -5f, $"speed {car.SpeedKmh}");
    }

    [Theory]
    [InlineData(30f, 8f, 14f, 3.5f)]   // let go just short of a goal in town: it stops in the zone, not past it
    [InlineData(57f, 22f, 38f, 5.5f)]
    [InlineData(75f, 36f, 58f, 6.5f)]
    public void LettingGoOfTheThrottle_RollsToAStop_FarShorterThanACoast_LongerThanABrake(float kmh, float minMetres, float maxMetres, float maxSeconds)
    {
        var car = Car(new Vector3(0, 1, -1500));
        Run(1);
        Cruise(car, kmh, 10);
        Assert.InRange(car.SpeedKmh, kmh - 2, kmh + 2);
        var from = car.Transform.Position;
        // Cruise leaves its last throttle value behind, so it has to be cleared for the car to
        // roll freely.
        car.ThrottleInput = 0;
        float t = 0;
        // The 20 s cap is well above the longest permitted time, so a car that rolls too long
        // fails on the limits below instead of hanging the test.
        while (car.SpeedKmh > 0.3f && t < 20) { _engine.RunFrame(Dt); t += Dt; }
        Assert.InRange(Vector3.Distance(from, car.Transform.Position), minMetres, maxMetres);
        Assert.True(t <= maxSeconds, $"rolled {t:F1} s");
        Run(1);
        Assert.InRange(car.SpeedKmh, -0.3f, 0.3f); // and stays there: no creep
    }

    [Fact]
    public void SteeringKey_RampsInAndOut_InsteadOfSnappingToFullLock()
    {
        var car = Car(new Vector3(0, 1, 0));
        Run(1);
        // The car stands still here because the lock narrows with speed; while driving, the angle
        // would not come near MaxSteerAngle.
        car.SteerInput = 1;
        Run(0.1f);
        float early = car.SteerAngle;
        Run(0.4f);
        float full = car.SteerAngle;
        Assert.InRange(full, car.MaxSteerAngle * 0.95f, car.MaxSteerAngle);
        Assert.InRange(early, full * 0.15f, full * 0.6f);
        car.SteerInput = 0;
        // 0.04 s is 2.4 frames, cut to 2. The lower bound of 1 degree shows that the wheel has not
        // snapped straight, the upper one that it is already on its way back.
        Run(0.04f);
        Assert.InRange(car.SteerAngle, 1f, full * 0.75f);
        Run(0.25f);
        Assert.InRange(car.SteerAngle, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(20f, 2.5f, 5.5f)]  // a town corner
    [InlineData(45f, 4f, 6.5f)]    // still one at town speed: it stays inside a junction
    [InlineData(60f, 5f, 20f)]     // the lock narrows with speed
    public void FullLock_TurnsOnACircle_ThatWidensWithSpeed(float kmh, float minRadius, float maxRadius)
    {
        var car = Car(new Vector3(0, 1, 0));
        Run(1);
        Cruise(car, kmh, 8);
        car.SteerInput = 1;
        // Two seconds let the steering reach its lock and the car settle on the circle before
        // points are recorded.
        Cruise(car, kmh, 2);
        var points = new List<Vector3>();
        // Dt * 1.5f truncates to one frame, so this records 240 frames, about 4 s. Height is
        // dropped so that only the path over the ground counts.
        for (int i = 0; i < 240; i++) { Cruise(car, kmh, Dt * 1.5f); points.Add(car.Transform.Position with { Y = 0 }); }
        // The mean of the points is the circle's centre when they lie evenly round it. At 20 km/h,
        // 4 s covers about 22 m, roughly one lap of a 3.5 m radius.
        var centre = points.Aggregate(Vector3.Zero, (a, b) => a + b) / points.Count;
        float radius = points.Average(p => Vector3.Distance(p, centre with { Y = 0 }));
        Assert.InRange(radius, minRadius, maxRadius);
        // The dot product is the cosine of the tilt, so 0.97 allows about 14 degrees of lean.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.97f, $"up {car.Transform.Up}");
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(45f)]
    public void LettingGoOfTheSteeringKey_StopsTheTurn_WithinAFewDegrees(float kmh)
    {
        var car = Car(new Vector3(0, 1, -500));
        Run(1);
        Cruise(car, kmh, 8);
        car.SteerInput = 1;
        Cruise(car, kmh, 1);
        car.SteerInput = 0;
        float released = car.Transform.EulerAngles.Y;
        Cruise(car, kmh, 3);
        float further = Angles.DeltaAngle(released, car.Transform.EulerAngles.Y);
        // A right turn gives a positive difference, so the range allows a small overrun but no
        // swing back to the left of the released heading.
        Assert.InRange(further, 0f, 5.5f);
    }

    [Fact]
    public void HandBrake_LocksTheRear_TheTailSwingsOutAndTheCarStops()
    {
        float Turned(bool handBrake)
        {
            // Both runs share one engine, and the first car stays in the scene, so they start 600
            // m apart and cannot meet.
            var car = Car(new Vector3(handBrake ? 300 : -300, 1, -500));
            Run(1);
            Cruise(car, 50, 8);
            float yaw = car.Transform.EulerAngles.Y;
            car.ThrottleInput = 0;
            car.SteerInput = 0.5f;
            car.HandBrakeInput = handBrake;
            Run(0.8f);
            float turned = Angles.DeltaAngle(yaw, car.Transform.EulerAngles.Y);
            // The turn has been measured by now, so straightening the wheels and waiting for the
            // stop do not affect the value that is compared.
            if (handBrake)
            {
                car.SteerInput = 0;
                Run(3f);
                Assert.InRange(car.SpeedKmh, -0.5f, 0.5f);
            }
            car.Transform.Parent?.GameObject.SetActive(false);
            return turned;
        }
        float rolling = Turned(false), locked = Turned(true);
        Assert.True(locked > rolling * 1.3f, $"hand brake turned {locked}°, rolling {rolling}°");
    }

    [Fact]
    public void Car_SettlesOnItsWheels_Level()
    {
        var car = Car(new Vector3(0, 1.5f, 0));
        Run(3);
        Assert.Equal(4, car.WheelsOnGround);
        Assert.InRange(car.Transform.Position.Y, 0.3f, 1.0f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.995f);
        Assert.InRange(MathF.Abs(car.SpeedKmh), 0f, 0.5f);
    }

    [Fact]
    public void FullThrottle_ReachesAboutEightyKmh_AndBrakingStops()
    {
        var car = Car(new Vector3(0, 1, -800));
        Run(1);
        car.ThrottleInput = 1;
        Run(20);
        Assert.InRange(car.SpeedKmh, 70f, 82f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f);
        car.ThrottleInput = -1; // brakes first; held on after the stop it would reverse
        // Stopping from about 78 km/h (21.7 m/s) within 30 m takes roughly 2.8 s, so after 2.7 s
        // the car is close to standstill. The range accepts a little speed left over or the start
        // of reversing.
        Run(2.7f);
        Assert.InRange(car.SpeedKmh, -6f, 6f);
        // The throttle is released first, since holding it negative would drive the car backwards
        // against the hand brake.
        car.ThrottleInput = 0;
        car.HandBrakeInput = true;
        Run(1);
        Assert.InRange(car.SpeedKmh, -0.5f, 0.5f);
    }

    [Fact]
    public void SteeringRight_TurnsTowardPlusX_WithoutTippingOver()
    {
        var car = Car(new Vector3(0, 1, -500));
        Run(1);
        car.ThrottleInput = 1;
        Run(3);
        car.SteerInput = 1;
        Run(1.5f);
        float yaw = car.Transform.EulerAngles.Y;
        // A left turn would read as a negative angle or one above 180, and both fall outside the
        // range.
        Assert.InRange(yaw, 20f, 180f);
        car.SteerInput = 0;
        Run(4);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.98f, $"up {car.Transform.Up}");
        Assert.Equal(4, car.WheelsOnGround);
    }

    [Fact]
    public void Reverse_IsSlowerThanForward()
    {
        var car = Car(new Vector3(0, 1, 0));
        Run(1);
        car.ThrottleInput = -1;
        Run(10);
        Assert.InRange(car.SpeedKmh, -26f, -15f);
    }

    [Fact]
    public void WallStopsTheCar()
    {
        var car = Car(new Vector3(0, 1, 200));
        Run(1);
        car.ThrottleInput = 1;
        Run(12);
        // Pressed against the wall face at z 299, the car's centre is near 296.9, half its 4.2 m
        // length short. A centre beyond 299 means it went through.
        Assert.True(car.Transform.Position.Z < 299, $"z {car.Transform.Position.Z}");
    }

    [Fact]
    public void ChaseCamera_SitsBehindAndAbove_AtTheWrittenDistance()
    {
        var car = Car(new Vector3(0, 1, 0));
        var cam = new GameObject("cam").AddComponent<CarCamera>();
        cam.Target = car;
        cam.ThirdPersonDistance = 10;
        cam.ThirdPersonHeight = 4;
        Run(2);
        var offset = cam.Transform.Position - car.Transform.Position;
        // Precision 0 compares rounded whole metres, so about half a metre either way passes.
        Assert.Equal(-10f, offset.Z, 0);
        Assert.Equal(4f, offset.Y, 0);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.8f);
    }

    [Fact]
    public void ChaseCamera_CutsBehindACarThatWasPutFarAway_InsteadOfGliding()
    {
        var car = Car(new Vector3(0, 1, 0));
        var cam = new GameObject("cam").AddComponent<CarCamera>();
        cam.Target = car;
        Run(1);
        // The jump is 400 m and only a few frames follow, so a camera that glided after the car
        // would still be far outside the 20 m limit.
        car.Transform.Position = new Vector3(400, 1, 0);
        Run(0.05f);
        Assert.True(Vector3.Distance(cam.Transform.Position, car.Transform.Position) < 20f, $"camera at {cam.Transform.Position}");
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(45f)]
    public void ChaseCamera_ThroughAHeldNinetyDegreeTurn_StaysSquareBehind_AndSettlesWithoutSwingingPast(float kmh)
    {
        var car = Car(new Vector3(0, 1, -500));
        var cam = new GameObject("cam").AddComponent<CarCamera>();
        cam.Target = car;
        Cruise(car, kmh, 8);
        float start = Angles.Yaw(car.Transform.Forward), worstLag = 0, worstPast = 0;
        bool released = false;
        car.SteerInput = 1;
        for (int i = 0; i < 300; i++)
        {
            // The small surplus over Dt keeps truncation from yielding zero frames, so the lag is
            // sampled after each single frame.
            Cruise(car, kmh, Dt * 1.01f);
            // Positive: the view points short of the heading; negative: past it.
            float lag = Angles.DeltaAngle(Angles.Yaw(cam.Transform.Forward), Angles.Yaw(car.Transform.Forward));
            // The key is let go on the first frame at or past 90 degrees, and from that frame on
            // samples count towards worstPast. The rest of the 300 frames shows how the view
            // settles.
            if (!released && Angles.DeltaAngle(start, Angles.Yaw(car.Transform.Forward)) >= 90) { released = true; car.SteerInput = 0; }
            if (released) worstPast = MathF.Max(worstPast, -lag);
            else worstLag = MathF.Max(worstLag, lag);
        }
        Assert.True(released, "never turned 90 degrees");
        Assert.True(worstLag < 6f, $"view trailed the heading by {worstLag:F1} degrees");
        Assert.True(worstPast < 3f, $"view swung {worstPast:F1} degrees past the heading after the turn");
    }

    [Fact]
    public void ChaseCamera_ACarTurnedRoundInOneGo_GetsTheCameraBehindItAtOnce()
    {
        // Put back on the road facing the other way a few metres off: a cut, not a slow swing round.
        var car = Car(new Vector3(0, 1, 0));
        var cam = new GameObject("cam").AddComponent<CarCamera>();
        cam.Target = car;
        Run(2);
        car.Transform.Position = new Vector3(3, 1, 0);
        car.Transform.Rotation = Angles.FromEuler(0, 120, 0);
        Run(0.05f);
        // Uses the direction from camera to car, not the way the camera faces, so turning the view
        // without moving the camera behind the car would fail.
        var boom = car.Transform.Position - cam.Transform.Position;
        Assert.InRange(MathF.Abs(Angles.DeltaAngle(Angles.Yaw(boom), 120)), 0f, 2f);
    }

    [Theory]
    [InlineData(3f, 20f)]   // a tall building close behind: no room to pull in, the camera lifts over
    [InlineData(9f, 20f)]   // a building within the boom: the camera pulls in in front of it
    [InlineData(4f, 2f)]    // a low wall close behind: lifted over it, still behind the car
    public void ChaseCamera_WithAWallBehind_StaysOutOfIt_KeepsItsDistance_AndSeesTheCar(float gap, float wallHeight)
    {
        var car = Car(new Vector3(0, 1, 0));
        var wall = new GameObject("building");
        // Places the near face at z -2 - gap, with -2 standing for the car's tail: a gap of 3 puts
        // the centre at -10 and the face at -5. Half the height as y rests the wall on the ground.
        wall.Transform.Position = new Vector3(0, wallHeight / 2, -2f - gap - 5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(40, wallHeight, 10);
        var cam = new GameObject("cam").AddComponent<CarCamera>();
        cam.Target = car;
        Run(2);
        // Swing the car a little each way, as a driver parking would; the camera follows round.
        foreach (float steer in new[] { 1f, -1f, 0f })
        {
            car.SteerInput = steer;
            // Slight reverse throttle backs the car towards the wall while it steers, which
            // narrows the room during the checks.
            car.ThrottleInput = steer == 0 ? 0 : -0.3f;
            for (int i = 0; i < 30; i++)
            {
                _engine.RunFrame(Dt);
                var eye = cam.Transform.Position;
                var pivot = car.Transform.Position + new Vector3(0, cam.LookHeight, 0);
                Assert.False(Gatehouse.Host.Physics.Physics.CheckSphere(eye, 0.2f, cam.ObstacleMask, QueryTriggerInteraction.Ignore), $"camera inside the wall at {eye}");
                // The ray stops half a metre short of the pivot, so only something well between
                // the eye and the car counts as hiding it.
                Assert.False(Gatehouse.Host.Physics.Physics.Raycast(eye, pivot - eye, Vector3.Distance(eye, pivot) - 0.5f, cam.ObstacleMask, QueryTriggerInteraction.Ignore), $"the wall hides the car from {eye}");
                Assert.True(Vector3.Distance(eye, pivot) >= cam.MinDistance - 0.5f, $"camera pushed in to {Vector3.Distance(eye, pivot)} m");
                // A negative dot product means the eye is on the rear side of the pivot.
                Assert.True(Vector3.Dot(eye - pivot, car.Transform.Forward) < 0, "camera went past the car");
            }
        }
    }

    [Fact]
    public void ChaseCamera_AFarWrittenDistance_IsShortened_KeepingItsAngle()
    {
        var car = Car(new Vector3(0, 1, 0));
        var cam = new GameObject("cam").AddComponent<CarCamera>();
        cam.Target = car;
        cam.ThirdPersonDistance = 120;
        cam.ThirdPersonHeight = 22;
        Run(2);
        var offset = cam.Transform.Position - car.Transform.Position;
        Assert.Equal(-cam.MaxDistance, offset.Z, 1);
        // Height has to shrink in the same proportion as distance: 22 / 120 is about 0.18,
        // whatever MaxDistance is. Keeping the full 22 m would give a much steeper view.
        Assert.Equal(22f / 120f, offset.Y / -offset.Z, 2);
    }
}
