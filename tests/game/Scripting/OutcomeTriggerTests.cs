/*
 * Checks the contacts that end a mission: a pedestrian being hit, a jeep running into a hazard,
 * and a submarine reaching its goal. Each test starts a level on MissionFixture, builds the object
 * carrying the script, and sends it a contact directly instead of waiting for physics to produce
 * one. Failures show their panel after a delay, so those tests run the clock up to and past it,
 * while the win shows at once.
 */
using Gatehouse.Game.Actors;
using Gatehouse.Game.Scripting;
using Gatehouse.Game.Tests.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Physics;

namespace Gatehouse.Game.Tests.Scripting;

public sealed class OutcomeTriggerTests : IDisposable
{
    private readonly MissionFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The points become children in the order given, which is the order in which the tests expect
    /// them to be walked.
    /// </summary>
    private static GameObject Path(string name, params Vector3[] points)
    {
        var p = new GameObject(name);
        foreach (var pt in points) new GameObject("pt", p).Transform.Position = pt;
        return p;
    }

    /// <summary>
    /// A walker heading along +z with a kinematic body, so the path moves him until a hit makes the
    /// body dynamic. The heading matters because the throw is measured against it.
    /// </summary>
    private GameObject Pedestrian()
    {
        var ped = MissionFigures.Pedestrian("Pedestrian", 1, new Vector3(0, 0, 20));
        var body = ped.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 50;
        ped.AddComponent<CapsuleCollider>().Center = new Vector3(0, 0.9f, 0);
        ped.AddComponent<AudioSource>();
        var mover = ped.AddComponent<PathMover>();
        mover.Path = Path("walk", new Vector3(0, 0, 20), new Vector3(0, 0, 40)).Transform;
        mover.Speed = 1.2f;
        var hit = ped.AddComponent<collisionDetect>();
        hit.dieSound = AudioClip.Silent("cry", 0.4f);
        return ped;
    }

    private static void Collide(GameObject target, GameObject other) => MissionFixture.Touch(target, other, ContactKind.CollisionEnter);

    [Fact]
    public void HitPedestrian_StopsFallsIsThrownBackward_AndFailsFiveSecondsLater()
    {
        _f.StartLevel(1);
        var ped = Pedestrian();
        // Lets him get going first, so that the later stop is a real change.
        _f.Frame(30);
        Assert.True(ped.GetComponent<PathMover>()!.IsMoving);
        var car = new GameObject("jeep") { Tag = "Vehicle" };
        car.Transform.EulerAngles = new Vector3(0, 90, 0); // whatever the car's heading
        Collide(ped, car);
        var mover = ped.GetComponent<PathMover>()!;
        Assert.True(mover.IsStopped);
        Assert.Equal("Death", ped.GetComponent<Animator>()!.CurrentStateName);
        Assert.False(ped.GetComponent<Rigidbody>()!.IsKinematic);
        _f.Frame(3);
        var v = ped.GetComponent<Rigidbody>()!.Velocity;
        // Backward means against his own +z walk, hence negative Z and almost no X, although the
        // car faces along X.
        Assert.True(v.Z < -0.1f && MathF.Abs(v.X) < 0.01f, $"velocity {v}");
        // Three frames and 4.8 s stay short of the 5 s delay; the next 0.3 s carry it over.
        _f.Run(4.8f);
        Assert.False(_f.Manager.failPannel!.ActiveSelf);
        _f.Run(0.3f);
        Assert.True(_f.Manager.failPannel!.ActiveSelf);
        Assert.Equal(ped.GetComponent<collisionDetect>()!.failReason, _f.Manager.failNote!.Content);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("vehicle")]
    public void OtherCollisions_LeaveThePedestrianWalking(string tag)
    {
        _f.StartLevel(1);
        var ped = Pedestrian();
        _f.Frame();
        Collide(ped, new GameObject("x") { Tag = tag });
        Assert.True(ped.GetComponent<Rigidbody>()!.IsKinematic);
        // Longer than the 5 s delay, so a failure wrongly scheduled by the contact would have
        // shown by now.
        _f.Run(6);
        Assert.False(_f.Manager.failPannel!.ActiveSelf);
    }

    [Fact]
    public void DeadlyCollision_BlowsUpTheHazard_StopsIt_AndFails()
    {
        _f.StartLevel(1);
        var jeep = new GameObject("jeep");
        jeep.AddComponent<AudioSource>();
        // Here the script sits on the jeep and reads the tag of what it hits, the reverse of the
        // pedestrian, whose script looks at the car.
        jeep.AddComponent<missionFail>().blastSound = AudioClip.Silent("blast", 1);
        var tanker = new GameObject("tanker") { Tag = "msFail" };
        var blast = new GameObject("Blast", tanker);
        blast.SetActive(false);
        var mover = tanker.AddComponent<PathMover>();
        mover.Path = Path("road", new Vector3(0, 0, 0), new Vector3(100, 0, 0)).Transform;
        _f.Frame();
        // An ordinary wall comes first, to show that contact alone sets off nothing.
        Collide(jeep, new GameObject("wall") { Tag = "Untagged" });
        Assert.False(blast.ActiveSelf);
        Collide(jeep, tanker);
        Assert.True(blast.ActiveSelf);
        Assert.True(mover.IsStopped);
        Collide(jeep, tanker); // each hit schedules one more fail
        _f.Run(5.1f);
        Assert.True(_f.Manager.failPannel!.ActiveSelf);
        // Both scheduled failures run, so the event is logged twice although there is one panel.
        Assert.Equal(2, _f.LogCount("level_started_GP_Fail_"));
        Assert.Equal(jeep.GetComponent<missionFail>()!.failReason, _f.Manager.failNote!.Content);
    }

    [Fact]
    public void SubmarineGoal_WinsOnlyOnItsTag()
    {
        _f.StartLevel(3);
        var sub = new GameObject("sub").AddComponent<successPoint>();
        // The contact's geometry is left at default; the goal goes by the tag of the zone.
        // "Level1" is a valid-looking tag that must not win here.
        _f.Engine.Lifecycle.DispatchContact(sub.GameObject, ContactKind.TriggerEnter, new Contact(new GameObject("z") { Tag = "Level1" }, null, default, default, default));
        Assert.False(_f.Manager.successPannel!.ActiveSelf);
        _f.Engine.Lifecycle.DispatchContact(sub.GameObject, ContactKind.TriggerEnter, new Contact(new GameObject("z") { Tag = "Level3" }, null, default, default, default));
        Assert.True(_f.Manager.successPannel!.ActiveSelf);
        Assert.Contains(_f.Engine.Log.Lines, l => l.Text == "success");
    }
}
