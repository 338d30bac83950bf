using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;

namespace Gatehouse.App.Tests;

/// <summary>Level 8 played headless: the helipad pick-up, the hand-over to the playable helicopter and the flight to the mountain pad.</summary>
public sealed class Level8Tests : IDisposable
{
    private readonly MissionRun _run = new(8);

    public void Dispose() => _run.Dispose();

    private void Frames(int n) => _run.Frames(n);

    private GameObject Any(string name) => _run.Find(name);

    private GameManager_QV01 Manager => _run.Manager;

    private void Play()
    {
        Assert.False(Manager.plane!.ActiveSelf);
        Manager.playButton();
        Frames(1);
        Assert.False(Manager.mainCamera!.GetComponent<Camera>()!.Enabled);
        Assert.True(Any("HelipadCamera").ActiveInHierarchy);
    }

    /// <summary>Runs the pick-up until the countdown starts; returns the prison camera's offset height seen just before.</summary>
    private float PlayThePickUp()
    {
        var follow = Any("HelipadCamera").GetComponent<FollowOffset>()!;
        float start = follow.Offset.Y, lastY = start;
        for (int f = 0; f < 60 / _run.Dt && !Manager.timeCheck; f++)
        {
            lastY = follow.Offset.Y;
            Frames(1);
        }
        Assert.True(Manager.timeCheck, "the pick-up never handed the helicopter over");
        Assert.NotEqual(start, lastY);
        return lastY;
    }

    [Fact]
    public void Briefing_ShowsTheHelicopterOnThePad_AboveTheCard_UntilTheMissionStarts()
    {
        var set = Any("HelipadBriefing");
        Assert.True(set.ActiveInHierarchy);
        var view = Any("BriefingCamera").GetComponent<Camera>()!;
        // It is the camera on top: deeper than the chase and helicopter cameras.
        Assert.True(view.Depth > Manager.mainCamera!.GetComponent<Camera>()!.Depth && view.Depth > Manager.HeliCamera!.GetComponent<Camera>()!.Depth);
        var ui = _run.Engine.GetSystem<UiSystem>()!;
        var card = ui.GetScreenRect(Any("StatementPanel").Transform.Find("Card")!.GameObject.GetComponent<RectTransform>()!);
        var pad = Any("ParkedHelicopter").Transform.Position;
        foreach (var y in new[] { 0f, 2.7f })
        {
            var v = view.WorldToViewportPoint(pad + new Vector3(0, y, 0), ui.ScreenWidth / (float)ui.ScreenHeight);
            var p = new Vector2(v.X * ui.ScreenWidth, (1 - v.Y) * ui.ScreenHeight);
            Assert.True(v.Z > 0 && p.X > 0 && p.X < ui.ScreenWidth && p.Y > 0 && p.Y < card.Y, $"the helicopter at {p} is not in view above the card {card}");
        }

        Play();
        Assert.False(set.ActiveInHierarchy);
    }

    [Fact]
    public void AtTheHandOver_TheStickClearsTheHornAndCameraButtons()
    {
        Play();
        PlayThePickUp();
        Frames(2);
        var ui = _run.Engine.GetSystem<UiSystem>()!;
        UiRect Rect(string name) => ui.GetScreenRect(Any(name).GetComponent<RectTransform>()!);
        var stick = Rect("PlaneStick");
        Assert.True(Any("PlaneStick").ActiveInHierarchy);
        foreach (var button in new[] { "CameraButton", "HornButton" })
        {
            if (!Any(button).ActiveInHierarchy) continue;
            var r = Rect(button);
            bool apart = r.XMax <= stick.X || stick.XMax <= r.X || r.YMax <= stick.Y || stick.YMax <= r.Y;
            Assert.True(apart, $"{button} {r} overlaps the stick {stick}");
        }
    }

    [Fact]
    public void TheCameraKey_StepsTheHelicopterCamera_ThroughALookDownAtThePad_AndBackToTheChase()
    {
        Play();
        PlayThePickUp();
        Frames(2);
        var heliCam = Manager.HeliCamera!;
        var follow = heliCam.GetComponent<SmoothFollows>()!;
        var plane = Manager.plane!.Transform;
        var v = _run.Engine.Input.Virtual;
        void PressC() { v.Press(Key.C); Frames(1); v.Release(Key.C); }
        // Looking down at the aircraft: how far below the view's level the aircraft is seen, in degrees.
        float Down()
        {
            var to = Vector3.Normalize(plane.Position - heliCam.Transform.Position);
            return MathF.Asin(-to.Y) * 180 / MathF.PI;
        }
        Frames(120);
        float chase = Down();
        Assert.InRange(chase, 5f, 35f);

        PressC();
        Frames(150);
        // Steeply down: the ground under the skids (the pad, when landing) is in view.
        Assert.True(Down() > 60f, $"the landing view looks down only {Down()}°");
        Assert.True(Vector3.Distance(heliCam.Transform.Position, plane.Position) < 40f);

        PressC();
        Frames(150);
        Assert.True(Vector3.Distance(heliCam.Transform.Position, plane.Position) > Vector3.Distance(Vector3.Zero, new Vector3(0, 6.5f, 17f)) + 5f);

        PressC();
        Frames(150);
        Assert.InRange(Down(), chase - 3f, chase + 3f);
        Assert.Equal(17f, follow.distance);
        Assert.Equal(6.5f, follow.height);
        Assert.Contains("C  camera", Any("KeyHintsText").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void TheHintLine_SaysHowToComeDown_OnceThePadIsNear()
    {
        Play();
        PlayThePickUp();
        Frames(2);
        var line = Any("PlaneHint").GetComponent<Text>()!;
        Assert.Equal(LandingHint.FlyText, line.Content);
        // The key hints of the hand-over cover the hint lines' place: the lines wait until they go.
        Assert.True(Any("KeyHintsPanel").ActiveInHierarchy);
        Assert.False(line.GameObject.ActiveInHierarchy || Any("PlaneKeysBack").ActiveInHierarchy);
        _run.Run(11);
        Assert.False(Any("KeyHintsPanel").ActiveInHierarchy);
        Assert.True(line.GameObject.ActiveInHierarchy && Any("PlaneKeys").ActiveInHierarchy);
        var body = Manager.plane!.GetComponent<Rigidbody>()!;
        var pad = Manager.Target[5].Position;
        body.MovePosition(pad + new Vector3(40, 25, 0));
        Frames(3);
        Assert.Equal("Pad near: let go of the stick early · C looks down · Shift down · 25 m above it", line.Content);
        // Set down beside the pad the stick does nothing: the line says what lifts it off.
        var heli = Manager.plane!.GetComponent<HelicopterController>()!;
        heli.IsOnGround = true;
        Frames(1);
        Assert.Equal("Off the pad: the stick works only in the air · Space lifts you off", line.Content);
        heli.IsOnGround = false;
        Frames(1);
        Assert.StartsWith("Pad near", line.Content);
        // Far off in the air, "lift off" would be stale: the line says where to fly.
        body.MovePosition(pad + new Vector3(300, 25, 0));
        Frames(3);
        Assert.Equal(LandingHint.AirText, line.Content);
        // Coming in fast, the landing line comes early enough to slow down, and stays as the aircraft does.
        body.MovePosition(pad + new Vector3(130, 25, 0));
        Frames(3);
        Assert.Equal(LandingHint.AirText, line.Content);
        body.Velocity = new Vector3(-24, 0, 0);
        Frames(1);
        Assert.StartsWith("Pad near", line.Content);
        body.Velocity = Vector3.Zero;
        Frames(3);
        Assert.StartsWith("Pad near", line.Content);
    }

    [Fact]
    public void PickUp_PostsTheGuards_SwapsTheHelicopters_ThenTheFlightToTheMountainPadWins()
    {
        Play();
        Assert.Equal(1.5f, PlayThePickUp());

        // Guards at their posts as their posted figures; the cut-scene set, camera and crew gone.
        foreach (var guard in new[] { "MS8Guard1", "MS8Guard2" })
        {
            Assert.False(Any(guard).ActiveSelf);
            Assert.True(Any(guard + "Posted").ActiveInHierarchy);
        }
        Assert.False(Any("HelipadCutScene").ActiveSelf);
        Assert.False(Any("CutSceneHelicopter").ActiveSelf);
        Assert.False(Any("HelipadCrew").ActiveSelf);
        Assert.False(Any("HelipadCamera").ActiveSelf);
        Assert.True(Any("PlanePrisoner").ActiveInHierarchy);
        var plane = Manager.plane!;
        Assert.True(plane.ActiveInHierarchy);
        Assert.True(Manager.HeliCamera!.ActiveInHierarchy);
        Assert.True(Manager.planCanvas!.ActiveInHierarchy);
        Assert.True(Manager.gamePlayButtons!.ActiveInHierarchy);

        // Fly there with the keys: the throttle keys move the slider, the stick reads the arrow axes.
        var heli = plane.GetComponent<HelicopterController>()!;
        var pad = Manager.Target[5].Position;
        var v = _run.Engine.Input.Virtual;
        float top = 0;
        for (int f = 0; f < 170 / _run.Dt && !Manager.successPannel!.ActiveSelf; f++)
        {
            var (lift, turn, forward) = Pilot(plane.Transform, plane.GetComponent<Rigidbody>()!.Velocity, pad);
            Throttle(lift);
            v.SetAxis("Horizontal", turn);
            v.SetAxis("Vertical", forward);
            Frames(1);
            top = MathF.Max(top, plane.Transform.Position.Y);
        }
        Assert.True(Manager.successPannel!.ActiveSelf, $"no success; the helicopter was at {plane.Transform.Position}, the pad at {pad}");
        Assert.True(top > pad.Y, "it never climbed over the pad");
        Assert.Equal(1f, Manager.successPoint!.FillAmount);
        Assert.DoesNotContain(_run.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void OnThePad_TheStickDoesNothing_UntilTheThrottleLiftsItOff()
    {
        Play();
        PlayThePickUp();
        var plane = Manager.plane!;
        var heli = plane.GetComponent<HelicopterController>()!;
        var start = plane.Transform.Position;
        var v = _run.Engine.Input.Virtual;

        v.SetAxis("Horizontal", 1);
        v.SetAxis("Vertical", 1);
        Frames(100);
        Assert.True(heli.IsOnGround);
        Assert.True(Vector3.Distance(start, plane.Transform.Position) < 0.3f);
        Assert.Equal(0f, heli.EngineForce);

        v.SetAxis("Horizontal", 0);
        v.SetAxis("Vertical", 0);
        Throttle(1);
        Frames(150);
        Assert.Equal(1f, heli.upSlider!.Value);
        Assert.False(heli.IsOnGround);
        Assert.True(plane.Transform.Position.Y > start.Y + 2, $"still at {plane.Transform.Position.Y}");
        Assert.True(heli.MainRotorController!.RotarSpeed > 0);

        // Letting go of the key puts the throttle back to hold: the engine force stays where it got to.
        Throttle(0.5f);
        Frames(2);
        float held = heli.EngineForce;
        Frames(50);
        Assert.Equal(0.5f, heli.upSlider.Value);
        Assert.Equal(held, heli.EngineForce);
        Throttle(0);
        Frames(50);
        Assert.True(heli.EngineForce < held - 5);
    }

    /// <summary>Hands the helicopter over, lifts it well clear of the prison and lets it settle into a hover.</summary>
    private (GameObject plane, Rigidbody body) Airborne()
    {
        Play();
        PlayThePickUp();
        var plane = Manager.plane!;
        var body = plane.GetComponent<Rigidbody>()!;
        float ground = plane.Transform.Position.Y;
        Throttle(1);
        _run.Until(() => plane.Transform.Position.Y > ground + 30, 30, "the climb");
        Throttle(0.5f);
        _run.Run(4);
        return (plane, body);
    }

    private static float GroundSpeed(Rigidbody body) => new Vector2(body.Velocity.X, body.Velocity.Z).Length();

    [Theory]
    [InlineData(false, 14f, 3f)]  // let go at full speed: it hovers a short way on, not tens of metres
    [InlineData(true, 9f, 2.2f)]  // pulled back as well: a brake
    public void LettingGoOfTheStick_AtFullSpeed_TheHelicopterComesToAHoverShortly(bool pullBack, float maxMetres, float maxSeconds)
    {
        var (plane, body) = Airborne();
        var v = _run.Engine.Input.Virtual;
        v.Press(Key.W);
        _run.Run(8);
        Assert.True(GroundSpeed(body) > 14f, $"full speed is only {GroundSpeed(body)} m/s");
        v.Release(Key.W);
        if (pullBack) v.Press(Key.S);
        var from = plane.Transform.Position;
        float t = _run.Until(() => GroundSpeed(body) < 0.5f, 10, "the stop");
        var moved = plane.Transform.Position - from;
        Assert.True(new Vector2(moved.X, moved.Z).Length() <= maxMetres, $"it went on {new Vector2(moved.X, moved.Z).Length():F1} m");
        Assert.True(t <= maxSeconds, $"it took {t:F2} s");
    }

    [Theory]
    [InlineData(0.5f, 15f, 4f)]  // a tap to line up: it answers at once and stops where it was let go
    [InlineData(4f, 45f, 12f)]   // a long turn: brisk, and it does not swing on far past the heading
    public void TheTurnKey_TurnsAtOnce_AndTheTurnStopsSoonAfterItIsLetGo(float hold, float minRate, float maxAfter)
    {
        var (plane, _) = Airborne();
        var v = _run.Engine.Input.Virtual;
        float Yaw() => Angles.Yaw(plane.Transform.Forward);
        float last = Yaw(), rate = 0;
        v.Press(Key.D);
        for (int f = 0; f < hold / _run.Dt; f++)
        {
            Frames(1);
            rate = Angles.DeltaAngle(last, Yaw()) / _run.Dt;
            last = Yaw();
        }
        v.Release(Key.D);
        Assert.True(rate >= minRate, $"after {hold} s it turns only {rate:F1}°/s");
        float after = 0;
        for (int f = 0; f < 4 / _run.Dt; f++)
        {
            Frames(1);
            after += Angles.DeltaAngle(last, Yaw());
            last = Yaw();
        }
        Assert.InRange(after, 0f, maxAfter);
    }

    // The forward tilt turns part of the lift away from straight up; at hold throttle the aircraft
    // sank 1–2.6 m/s on the way to the pad, and a first pilot flew into the slope. At hold the
    // rotor settles at the height where its lift meets the weight; that settling comes first.
    [Theory]
    [InlineData(true, 0.1f)]
    [InlineData(false, -0.8f)] // without the help it sinks: the probe shows the fault
    public void FlyingForward_AtHoldThrottle_HoldsItsHeight(bool help, float lowestClimb)
    {
        var (plane, body) = Airborne();
        if (!help) plane.GetComponent<FlightAssist>()!.LevelHelp = 0;
        _run.Run(8);
        var v = _run.Engine.Input.Virtual;
        v.Press(Key.W);
        _run.Run(3);
        float y0 = plane.Transform.Position.Y;
        _run.Run(5);
        float climb = (plane.Transform.Position.Y - y0) / 5f;
        Assert.True(GroundSpeed(body) > 12f, $"only {GroundSpeed(body):F1} m/s forward");
        if (help) Assert.True(climb > -lowestClimb && climb < lowestClimb, $"at hold it climbs {climb:F2} m/s");
        else Assert.True(climb < lowestClimb, $"without the help it still climbs {climb:F2} m/s");
    }

    // Let go at speed, the nose comes level over a second or two; the lift it leaned away meanwhile
    // dropped the aircraft two metres on its way into the hover.
    [Fact]
    public void LettingGoOfTheStick_AtHoldThrottle_KeepsTheHeight_IntoTheHover()
    {
        var (plane, body) = Airborne();
        _run.Run(8);
        var v = _run.Engine.Input.Virtual;
        v.Press(Key.W);
        _run.Run(8);
        float y0 = plane.Transform.Position.Y, lowest = y0;
        v.Release(Key.W);
        for (int f = 0; f < 6 / _run.Dt; f++)
        {
            Frames(1);
            lowest = MathF.Min(lowest, plane.Transform.Position.Y);
        }
        Assert.True(y0 - lowest < 0.5f, $"it dropped {y0 - lowest:F2} m on the way into the hover");
        Assert.True(GroundSpeed(body) < 3f, $"still {GroundSpeed(body):F1} m/s forward");
    }

    [Fact]
    public void AtFullSpeed_TheTurnKey_BendsTheFlightPath_NotOnlyTheNose()
    {
        var (plane, body) = Airborne();
        var v = _run.Engine.Input.Virtual;
        v.Press(Key.W);
        _run.Run(6);
        float Path() => Angles.Yaw(new Vector3(body.Velocity.X, 0, body.Velocity.Z));
        float nose0 = Angles.Yaw(plane.Transform.Forward), path0 = Path();
        v.Press(Key.D);
        _run.Run(1);
        float nose1 = Angles.DeltaAngle(nose0, Angles.Yaw(plane.Transform.Forward));
        _run.Run(2);
        float path3 = Angles.DeltaAngle(path0, Path());
        // Before, forward input left the turn under a quarter of its hover strength: 5° in the first
        // second, and the path 37° round after three.
        Assert.True(nose1 >= 12f, $"the nose turned {nose1:F1}° in the first second");
        Assert.True(path3 >= 60f, $"the path turned {path3:F1}° in three seconds");
        Assert.True(GroundSpeed(body) > 12f, $"the turn slowed it to {GroundSpeed(body):F1} m/s");
    }

    // The chase view trailing far behind a turn hides how far the aircraft has come round, and a
    // pilot steering by the screen holds the key too long.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InASteadyTurn_TheChaseViewKeepsCloseBehindTheHeading(bool forward)
    {
        var (plane, _) = Airborne();
        var cam = Manager.HeliCamera!.Transform;
        var v = _run.Engine.Input.Virtual;
        if (forward) { v.Press(Key.W); _run.Run(6); }
        v.Press(Key.D);
        _run.Run(3);
        float lag = MathF.Abs(Angles.DeltaAngle(Angles.Yaw(cam.Forward), Angles.Yaw(plane.Transform.Forward)));
        Assert.True(lag <= 14f, $"the view trails the heading by {lag:F1}°");
    }

    private void Throttle(float lift)
    {
        var v = _run.Engine.Input.Virtual;
        if (lift > 0.6f) v.Press(Key.Space); else v.Release(Key.Space);
        if (lift < 0.4f) v.Press(Key.LeftShift); else v.Release(Key.LeftShift);
    }

    /// <summary>A plain autopilot: climb to a cruise height, turn to the pad, fly to it, come down onto it.</summary>
    private static (float lift, float turn, float forward) Pilot(Transform heli, Vector3 velocity, Vector3 pad)
    {
        var to = pad - heli.Position;
        to.Y = 0;
        float dist = to.Length();
        var flat = new Vector3(velocity.X, 0, velocity.Z);
        float wanted = dist > 30 ? pad.Y + 20 : pad.Y + 1.5f;
        float predicted = heli.Position.Y + velocity.Y * 1.5f;
        float lift = predicted < wanted - 1 ? 1f : predicted > wanted + 1 ? 0f : 0.5f;
        float yawError = Angles.DeltaAngle(Angles.Yaw(heli.Forward), Angles.Yaw(to));
        float turn = dist < 6 || MathF.Abs(yawError) < 4 ? 0 : Math.Clamp(yawError / 15f, -1f, 1f);
        bool clear = heli.Position.Y > MathF.Min(wanted - 6, 30);
        float forward = clear && MathF.Abs(yawError) < 20 && dist > 8 + flat.Length() * 2.2f ? 1 : 0;
        return (lift, turn, forward);
    }
}
