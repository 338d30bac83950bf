using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Tests.Physics;

/// <summary>
/// Static colliders switched off when a scene loads get their bodies made then; switching one on
/// later must act exactly as a body built at that moment would, whatever changed in between.
/// </summary>
public sealed class MadeAheadTests : PhysicsFixture
{
    private GameObject _car = null!;
    private readonly List<GameObject> _gates = new();

    /// <summary>A car at rest at the origin and, switched off, gates three metres ahead of it.</summary>
    private void LoadRoad(int gates = 1)
    {
        Engine.Scenes.Register("Road", 0, _ =>
        {
            _car = Box("Car", Vector3.Zero, Vector3.One);
            Body(_car, gravity: false);
            for (int i = 0; i < gates; i++)
            {
                var gate = Box($"Gate{i}", new Vector3(3 + 10 * i, 0, 0), Vector3.One, trigger: true);
                gate.SetActive(false);
                _gates.Add(gate);
            }
        });
        Engine.Scenes.LoadImmediately("Road");
        Steps(1);
    }

    private World3D World => PhysicsSystem.Ensure(Engine).World3D;

    // What the car hears once the gate is switched on, and whether the gate then reaches 1.5 m out
    // toward the car (made at load it spans 2.5 to 3.5 m).
    public static TheoryData<string, string, bool> ChangesWhileOff => new()
    {
        { "nothing", "", false },
        { "moved onto the car", "TriggerEnter:Gate0", false },
        { "grown over the car", "TriggerEnter:Gate0", true },
        { "scaled over the car", "TriggerEnter:Gate0", true },
        { "grown, then made solid", "CollisionEnter:Gate0", true },
    };

    [Theory]
    [MemberData(nameof(ChangesWhileOff))]
    public void ASwitchedOffGate_SwitchedOn_TakesTheShapeAndPlaceItHasThen(string change, string heard, bool reaches)
    {
        LoadRoad();
        var gate = _gates[0];
        Assert.Equal(1, World.MadeAheadCount);
        var box = gate.GetComponent<BoxCollider>()!;
        switch (change)
        {
            case "moved onto the car": gate.Transform.Position = Vector3.Zero; break;
            case "grown over the car": box.Size = new Vector3(8, 1, 1); break;
            case "scaled over the car": gate.Transform.LocalScale = new Vector3(8, 1, 1); break;
            case "grown, then made solid": box.Size = new Vector3(8, 1, 1); box.IsTrigger = false; break;
        }
        var log = Listen(_car);
        gate.SetActive(true);
        Steps(2);

        Assert.Equal(heard, string.Join(",", log.Log));
        Assert.Equal(0, World.MadeAheadCount);
        var found = new List<Collider>();
        Gatehouse.Host.Physics.Physics.OverlapSphere(new Vector3(1.5f, 0, 0), 0.1f, found);
        Assert.Equal(reaches, found.Contains(box));
    }

    // How much a pass allocates is the play bench's to measure; this checks that bodies made ahead,
    // taken, and then parked as gates go by keep telling the car of each gate once.
    [Fact]
    public void GatesPassedOneAfterAnother_EachTellsTheCarOnce()
    {
        LoadRoad(gates: 8);
        var rb = _car.GetComponent<Rigidbody>()!;
        var seen = new Counter();
        _car.AddComponent<CounterComponent>().Counter = seen;
        rb.Velocity = new Vector3(20, 0, 0);
        for (int i = 0; i < _gates.Count; i++)
        {
            // Each gate shows once the car has passed the one before, as a route's do.
            if (i > 0) _gates[i - 1].SetActive(false);
            _gates[i].SetActive(true);
            for (int n = 0; seen.Enters == i && n < 100; n++) Steps(1);
        }

        Assert.Equal(8, seen.Enters);
        Assert.Equal(0, World.MadeAheadCount);
        Assert.Equal(2, World.BodyCount); // the car and the last gate
    }

    [Fact]
    public void AFigureWithItsOwnRigidbody_IsMadeAhead_AndWalksIntoAZoneAsAKinematicBody()
    {
        GameObject figure = null!, zone = null!;
        Engine.Scenes.Register("Yard", 0, _ =>
        {
            zone = Box("Zone", new Vector3(3, 0, 0), Vector3.One, trigger: true);
            figure = Box("Figure", Vector3.Zero, Vector3.One);
            Body(figure, kinematic: true);
            // A hand below the figure's Rigidbody joins the figure's body, made ahead with it.
            Box("Hand", new Vector3(0.5f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), parent: figure);
            figure.SetActive(false);
        });
        Engine.Scenes.LoadImmediately("Yard");
        Steps(1);
        Assert.Equal(1, World.MadeAheadCount);

        var log = Listen(zone);
        figure.SetActive(true);
        for (int i = 0; i < 30; i++)
        {
            figure.Transform.Position = new Vector3(0.1f * i, 0, 0);
            Steps(1);
        }
        // The hand (at 0.5 m) reaches the zone first; both are the figure's body.
        Assert.Equal(["TriggerEnter:Figure"], log.Log);
        Assert.Equal(0, World.MadeAheadCount);
        Assert.Same(figure.GetComponent<Rigidbody>(), figure.Transform.Children[0].GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHullUnderASwitchedOffVehicle_IsMadeInTheVehiclesFrame_AndFollowsAMoveWhileOff(bool movedWhileOff)
    {
        GameObject truck = null!, hull = null!;
        Engine.Scenes.Register("Depot", 0, _ =>
        {
            Box("Ground", new Vector3(0, -5, 0), new Vector3(50, 1, 50));
            truck = new GameObject("Truck");
            truck.Transform.Position = new Vector3(10, 0, 0);
            Body(truck, kinematic: true, gravity: false);
            hull = Box("Hull", new Vector3(10, 0, 0), Vector3.One, parent: truck);
            truck.SetActive(false);
        });
        Engine.Scenes.LoadImmediately("Depot");
        Steps(1);
        Assert.Equal(1, World.MadeAheadCount);
        if (movedWhileOff) hull.Transform.LocalPosition = new Vector3(0, 0, 3);
        truck.SetActive(true);
        Steps(1);

        var found = new List<Collider>();
        var box = hull.GetComponent<BoxCollider>()!;
        Gatehouse.Host.Physics.Physics.OverlapSphere(new Vector3(10, 0, 3), 0.1f, found);
        Assert.Equal(movedWhileOff, found.Contains(box));
        Gatehouse.Host.Physics.Physics.OverlapSphere(new Vector3(10, 0, 0), 0.1f, found);
        Assert.Equal(!movedWhileOff, found.Contains(box));
        Assert.Same(truck.GetComponent<Rigidbody>(), box.AttachedRigidbody);
    }

    [Fact]
    public void AGateDestroyedWhileOff_LeavesNothingBehind_AndANewSceneMakesItsOwn()
    {
        LoadRoad(gates: 2);
        EngineObject.Destroy(_gates[0]);
        Steps(1);
        Assert.Equal(1, World.MadeAheadCount);
        Engine.Scenes.LoadImmediately("Road");
        Steps(1);
        Assert.Equal(2, World.MadeAheadCount);
        Assert.Equal(1, World.BodyCount); // the new car
    }

    [Fact]
    public void AnEngineBodyLeftByAGate_ServesAFallingBox_AsAFreshOneWould()
    {
        LoadRoad();
        var floor = Box("Floor", new Vector3(0, -3, 0), new Vector3(20, 1, 20));
        var gate = _gates[0];
        gate.SetActive(true);
        Steps(1);
        gate.SetActive(false); // its engine body is kept for the next body made
        Steps(1);
        var crate = Box("Crate", new Vector3(5, 0, 0), Vector3.One);
        var rb = Body(crate);
        Steps(100);

        // Resting on the floor's top (-2.5), half a metre up.
        Assert.InRange(crate.Transform.Position.Y, -2.05f, -1.95f);
        Assert.InRange(crate.Transform.Position.X, 4.99f, 5.01f);
        Assert.True(floor.GetComponent<BoxCollider>()!.AttachedRigidbody is null);
        Assert.Same(rb, crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    private sealed class Counter { public int Enters; }

    private sealed class CounterComponent : Component
    {
        public Counter Counter = null!;
        protected override void OnTriggerEnter(Contact c) => Counter.Enters++;
    }
}
