using Gatehouse.Game.Flow;
using Gatehouse.Host;

namespace Gatehouse.Game.Actors;

/// <summary>
/// Leads the vehicle it sits on through its level's route: only the current waypoint is shown, the
/// arrow points at it, and touching a waypoint shows the next until the last one ends the guidance.
/// </summary>
public sealed class WayPointSystem : Component
{
    public GameObject? Arrow;
    public Transform[] CarWaypointGroup = [];
    public Transform[] TruckWayPointGroup = [];
    public Transform[] SamarinWayPointGroup = [];
    public Transform? ActiveWayPointGroup;
    public Transform?[] waypoints = [];
    public int currpoint;
    /// <summary>Shared by every instance in the scene: finishing one route stops all arrows.</summary>
    public static bool Looknow { get => s_looknow.Value; set => s_looknow.Value = value; }
    private static readonly EngineStatic<bool> s_looknow = new(StaticScope.Scene);
    private int temp;
    public AudioSource? audiosource1;
    public AudioClip? checkpoint;
    public bool Car;
    public bool Truck;
    public bool Samarin;

    /// <summary>Waypoints collected so far.</summary>
    public int Collected => temp;

    protected override void Start()
    {
        int level = Settings.GetInt(ProgressKeys.CurrentLevel);
        if (Car)
        {
            if (level is 1 or 6) ActiveWayPointGroup = CarWaypointGroup[0];
            else if (level is 2 or 7) ActiveWayPointGroup = CarWaypointGroup[1];
            else if (level is 4 or 9) ActiveWayPointGroup = CarWaypointGroup[2];
            foreach (var g in TruckWayPointGroup) g.GameObject.SetActive(false);
            foreach (var g in SamarinWayPointGroup) g.GameObject.SetActive(false);
            Add();
        }
        if (Truck)
        {
            if (level is 5 or 10) ActiveWayPointGroup = TruckWayPointGroup[0];
            Add();
            foreach (var g in CarWaypointGroup) g.GameObject.SetActive(false);
            foreach (var g in SamarinWayPointGroup) g.GameObject.SetActive(false);
        }
        if (Samarin)
        {
            if (level == 3) ActiveWayPointGroup = SamarinWayPointGroup[0];
            Add();
            foreach (var g in CarWaypointGroup) g.GameObject.SetActive(false);
            foreach (var g in TruckWayPointGroup) g.GameObject.SetActive(false);
        }
        waypoints[currpoint]!.GameObject.SetActive(true);
    }

    /// <summary>Collects the active group's children, inactive ones included, in child order.</summary>
    public void Add()
    {
        var group = ActiveWayPointGroup!;
        for (int i = 0; i < group.ChildCount; i++)
        {
            waypoints[temp] = group.GetChild(i);
            temp++;
        }
        Looknow = true;
    }

    protected override void Update()
    {
        if (Looknow) Arrow!.Transform.LookAt(waypoints[currpoint]!.Position);
    }

    protected override void OnTriggerEnter(Contact contact)
    {
        if (!contact.Other.CompareTag("waypoint")) return;
        if (currpoint < temp - 1)
        {
            audiosource1!.PlayOneShot(checkpoint);
            currpoint++;
            contact.Other.SetActive(false);
            waypoints[currpoint]!.GameObject.SetActive(true);
        }
        else
        {
            Looknow = false;
            audiosource1!.PlayOneShot(checkpoint);
            Arrow!.SetActive(false);
            contact.Other.SetActive(false);
        }
    }
}
