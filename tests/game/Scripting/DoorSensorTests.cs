/*
 * Checks a door that opens while walkers stand in its doorway and shuts after the last one leaves.
 * Doorway builds the hinge, its three-state animator and the DoorSensor; Touch then delivers enter
 * and exit contacts straight to the sensor, so no physics is involved. Run moves the animation on
 * between contacts, and the tests read the door's state, yaw and the sensor's Inside count.
 */
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Paths;

namespace Gatehouse.Game.Tests.Scripting;

public sealed class DoorSensorTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    private static readonly Vector3 Swing = new(0, -90, 0);

    private (DoorSensor sensor, Animator door) Doorway()
    {
        var c = new AnimatorController("Door");
        // Every clip lasts 1 s, so normalized time reads as seconds. Shut is Open played
        // backwards, which lets a position in one be turned into a position in the other.
        c.AddState("Closed", new AnimationClip("Closed", 1f).Rotate("", (0f, Vector3.Zero), (1f, Vector3.Zero)), loop: false);
        c.AddState("Open", new AnimationClip("Open", 1f).Rotate("", (0f, Vector3.Zero), (1f, Swing)), loop: false);
        c.AddState("Shut", new AnimationClip("Shut", 1f).Rotate("", (0f, Swing), (1f, Vector3.Zero)), loop: false);
        c.DefaultState = "Closed";
        var hinge = new GameObject("hinge");
        var anim = hinge.AddComponent<Animator>();
        anim.Controller = c;
        // Starts disabled so that a test can tell whether the sensor has touched the door.
        anim.Enabled = false;
        var sensor = new GameObject("doorway").AddComponent<DoorSensor>();
        sensor.Door = hinge;
        Run(0.02f);
        return (sensor, anim);
    }

    private void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / 0.02f); i++) _engine.RunFrame(0.02f);
    }

    private static GameObject Walker(string name)
    {
        var go = new GameObject(name);
        // The PathMover is what makes the sensor count an object as a walker; it does not need to
        // move, so it is kept from starting.
        go.AddComponent<PathMover>().PlayOnStart = false;
        return go;
    }

    /// <summary>
    /// Folds the angle to the short way round, so 270 degrees reads as -90 and can be compared with
    /// Swing.
    /// </summary>
    private static float Yaw(Animator a) => Angles.DeltaAngle(0, a.Transform.LocalEulerAngles.Y);

    [Fact]
    public void OpensForTheFirstWalker_StaysOpenWhileAnyoneIsIn_AndShutsBehindTheLast()
    {
        var (sensor, door) = Doorway();
        var a = Walker("a");
        var b = Walker("b");
        Flow.MissionFixture.Touch(sensor.GameObject, a);
        Assert.True(door.Enabled && door.IsInState("Open"));
        Run(0.5f);
        Flow.MissionFixture.Touch(sensor.GameObject, b);
        Assert.True(door.IsInState("Open") && door.NormalizedTime > 0.4f); // not started over
        Flow.MissionFixture.Touch(sensor.GameObject, a, ContactKind.TriggerExit);
        // Walker b is still inside, so the first exit only lowers the count.
        Assert.True(door.IsInState("Open"));
        // 0.5 s and 0.6 s make 1.1 s, just past the end of the 1 s clip.
        Run(0.6f);
        Assert.Equal(-90f, Yaw(door), 1);
        Flow.MissionFixture.Touch(sensor.GameObject, b, ContactKind.TriggerExit);
        Assert.True(door.IsInState("Shut"));
        Run(1.1f);
        Assert.Equal(0f, Yaw(door), 1);
        Assert.Equal(0, sensor.Inside);
    }

    [Fact]
    public void ATurnBackMidway_StartsFromWhereTheDoorIs()
    {
        var (sensor, door) = Doorway();
        var a = Walker("a");
        Flow.MissionFixture.Touch(sensor.GameObject, a);
        Run(0.3f);
        float midway = Yaw(door);
        // An even swing would stand at -27 degrees after 0.3 s; the range leaves room for the
        // curve and frame timing.
        Assert.InRange(midway, -40f, -15f);
        Flow.MissionFixture.Touch(sensor.GameObject, a, ContactKind.TriggerExit);
        Assert.Equal(midway, Yaw(door), 1);
        // A door 0.3 of the way open matches Shut at 1 - 0.3 = 0.7. Starting Shut from 0 would
        // make it jump to fully open first.
        Assert.InRange(door.NormalizedTime, 0.65f, 0.75f);
    }

    [Fact]
    public void WhatIsNotAWalker_LeavesTheDoorAlone()
    {
        var (sensor, door) = Doorway();
        Flow.MissionFixture.Touch(sensor.GameObject, new GameObject("truck"));
        // An exit that was never counted as an entry must not push Inside below zero.
        Flow.MissionFixture.Touch(sensor.GameObject, new GameObject("truck2"), ContactKind.TriggerExit);
        Assert.False(door.Enabled);
        Assert.Equal(0, sensor.Inside);
    }
}
