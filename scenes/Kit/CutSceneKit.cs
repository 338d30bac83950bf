using Gatehouse.Game.Actors;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Scenes.Kit;

/// <summary>
/// The pieces the boarding scenes are made of: people who walk a path and are seen by trigger
/// volumes, seated stand-ins, fixed and tracking cut-scene cameras, and the cut-scene jeep.
/// </summary>
public static class CutSceneKit
{
    /// <summary>Cut-scene cameras draw above the chase camera even if both are on for a frame.</summary>
    public const float CameraDepth = 2f;

    /// <summary>
    /// A figure walking <paramref name="points"/> (a path object named <c>name + "Path"</c> is made
    /// under <paramref name="parent"/>). Its body is kinematic and its capsule a trigger, so it
    /// reports the volumes it walks into and pushes nothing.
    /// </summary>
    public static GameObject Walker(GameObject figure, GameObject parent, IReadOnlyList<Vector3> points, float speed)
    {
        var path = PathOf(figure.Name + "Path", parent, points);
        figure.Transform.SetParent(parent.Transform, false);
        figure.Transform.Position = points[0];
        if (points.Count > 1) figure.Transform.EulerAngles = new Vector3(0, Angles.Yaw(points[1] - points[0]), 0);
        var body = figure.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 70;
        var capsule = figure.AddComponent<CapsuleCollider>();
        // Lifted off the ground so standing on the floor is not a contact.
        capsule.Center = new Vector3(0, 1.0f, 0);
        capsule.Height = 1.7f;
        capsule.Radius = 0.3f;
        capsule.IsTrigger = true;
        var mover = figure.AddComponent<PathMover>();
        mover.Path = path;
        mover.Speed = speed;
        mover.MoveToPath = false;
        mover.IdleState = "Idle";
        return figure;
    }

    /// <summary>
    /// A figure made to walk a path as a solid body: kinematic, with an upright capsule that vehicles
    /// hit. The caller gives the mover its path.
    /// </summary>
    public static PathMover SolidWalker(GameObject figure, float speed, float mass = 1f)
    {
        var body = figure.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = mass;
        var capsule = figure.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Height = 1.8f;
        capsule.Radius = 0.3f;
        var mover = figure.AddComponent<PathMover>();
        mover.Speed = speed;
        mover.IdleState = "Idle";
        return mover;
    }

    /// <summary>Gives <paramref name="mover"/> a path through <paramref name="points"/>, an object named after its figure plus "Path" under <paramref name="parent"/>.</summary>
    public static PathMover Path(PathMover mover, GameObject parent, IReadOnlyList<Vector3> points)
    {
        mover.Path = PathOf(mover.GameObject.Name + "Path", parent, points);
        return mover;
    }

    private static Transform PathOf(string name, GameObject parent, IReadOnlyList<Vector3> points)
    {
        var path = new GameObject(name, parent);
        foreach (var p in points) new GameObject("P", path).Transform.Position = p;
        return path.Transform;
    }

    /// <summary>A figure that sits from the start (its default state is "Sitting"), facing <paramref name="yaw"/> in its parent.</summary>
    public static GameObject Seated(string name, GameObject parent, Vector3 localPosition, float localYaw, bool soldier = false)
    {
        var controller = FigureAnimations.Humanoid("Sitting");
        var go = soldier
            ? MissionFigures.Soldier(name, localPosition, localYaw, parent, controller)
            : MissionFigures.Prisoner(name, localPosition, localYaw, parent, controller);
        return go;
    }

    /// <summary>A figure standing its post in <paramref name="state"/>.</summary>
    public static GameObject Posted(string name, GameObject parent, Vector3 position, float yaw, string state = "Idle3", bool soldier = true)
    {
        var controller = FigureAnimations.Humanoid(state);
        var go = soldier
            ? MissionFigures.Soldier(name, Vector3.Zero, 0, parent, controller)
            : MissionFigures.Prisoner(name, Vector3.Zero, 0, parent, controller);
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return go;
    }

    /// <summary>A cut-scene camera at <paramref name="at"/> looking at <paramref name="lookAt"/>; with <paramref name="track"/> it keeps turning toward it.</summary>
    public static GameObject Camera(string name, GameObject parent, Vector3 at, Vector3 lookAt, float fov, Transform? track = null, bool active = true, float far = 900)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.FarClipPlane = far;
        cam.Depth = CameraDepth;
        if (track is not null) go.AddComponent<follow_Target>().target = track;
        go.SetActive(active);
        return go;
    }

    /// <summary>The transform named <paramref name="name"/> at any depth under <paramref name="root"/>, or null.</summary>
    public static Transform? FindDeep(Transform root, string name)
    {
        foreach (var c in root.Children)
        {
            if (c.GameObject.Name == name) return c;
            if (FindDeep(c, name) is { } t) return t;
        }
        return null;
    }

    /// <summary>A joint of a figure to aim cameras at (the chest rather than the feet).</summary>
    public static Transform Chest(GameObject figure) => FindDeep(figure.Transform, FigureJoints.Spine) ?? figure.Transform;

    /// <summary>
    /// The jeep as it stands in a cut scene: the vehicle model without controls or body, its
    /// rear-right door "RR_Door" hung on an animator whose "RR-Animation 0" swings it open (the
    /// animator stays off until a script plays the state), and its rear seat "prisonPosition".
    /// </summary>
    public static VehicleModel StandingJeep(string name, GameObject parent, Vector3 groundPoint, float yaw, Material camo, Material metal)
    {
        var model = VehicleModels.BuildJeep(parent.Transform, camo, metal);
        model.Root.Name = name;
        model.Root.Transform.Position = groundPoint + new Vector3(0, VehicleModels.JeepWheelRadius + 0.15f, 0);
        model.Root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var door = model.Door!.GameObject.AddComponent<Animator>();
        door.Controller = FigureAnimations.Swing("RR-Animation 0", new Vector3(0, -80, 0), 0.9f);
        door.Enabled = false;
        return model;
    }

    /// <summary>A trigger volume of <paramref name="size"/> standing on <paramref name="groundPoint"/>.</summary>
    public static GameObject Volume(string name, GameObject parent, Vector3 groundPoint, Vector3 size, string tag)
    {
        var go = WorldKit.Object(name, parent.Transform, groundPoint);
        WorldKit.TriggerBox(go, size, tag, new Vector3(0, size.Y / 2, 0));
        return go;
    }

    /// <summary>
    /// A door that swings open in <paramref name="openState"/> (the default, so enabling its
    /// animator opens it), stays open for <paramref name="holdSeconds"/> and swings shut again.
    /// </summary>
    public static AnimatorController SwingOpenAndShut(string openState, Vector3 swing, float openSeconds, float holdSeconds)
    {
        var c = new AnimatorController(openState);
        c.AddState(openState, new AnimationClip(openState, openSeconds).Rotate("", (0f, Vector3.Zero), (openSeconds, swing)), loop: false).Then("Held");
        c.AddState("Held", new AnimationClip("Held", holdSeconds).Rotate("", (0f, swing), (holdSeconds, swing)), loop: false).Then("Close");
        c.AddState("Close", new AnimationClip("Close", openSeconds).Rotate("", (0f, swing), (openSeconds, Vector3.Zero)), loop: false).Then("Closed");
        c.AddState("Closed", new AnimationClip("Closed", 1f).Rotate("", (0f, Vector3.Zero), (1f, Vector3.Zero)), loop: false);
        c.DefaultState = openState;
        c.Validate();
        return c;
    }

    /// <summary>
    /// The two swings a <see cref="DoorSensor"/> plays: "Open" turns the hinge by <paramref name="swing"/>
    /// from where it was built (shut), "Shut" turns it back; "Closed" (the default) holds it shut, so
    /// enabling the animator alone moves nothing.
    /// </summary>
    public static AnimatorController SensorSwing(Vector3 swing, float seconds)
    {
        var c = new AnimatorController("SensorSwing");
        c.AddState("Closed", new AnimationClip("Closed", 1f).Rotate("", (0f, Vector3.Zero), (1f, Vector3.Zero)), loop: false);
        c.AddState("Open", new AnimationClip("Open", seconds).Rotate("", (0f, Vector3.Zero), (seconds, swing)), loop: false);
        c.AddState("Shut", new AnimationClip("Shut", seconds).Rotate("", (0f, swing), (seconds, Vector3.Zero)), loop: false);
        c.DefaultState = "Closed";
        c.Validate();
        return c;
    }

    /// <summary>
    /// A doorway volume of <paramref name="size"/> on <paramref name="groundPoint"/> that opens
    /// <paramref name="door"/> (given a <see cref="SensorSwing"/> controller, animator off) while walkers are in it.
    /// </summary>
    public static DoorSensor DoorSensor(string name, GameObject parent, Vector3 groundPoint, Vector3 size, GameObject door, Vector3 swing, float seconds)
    {
        var anim = door.GetComponent<Animator>() ?? door.AddComponent<Animator>();
        anim.Controller = SensorSwing(swing, seconds);
        anim.Enabled = false;
        var sensor = Volume(name, parent, groundPoint, size, "Untagged").AddComponent<DoorSensor>();
        sensor.Door = door;
        return sensor;
    }

    private static readonly Vector3 SeatDrop = new(0, -0.45f, 0.08f);

    /// <summary>Seated with the hands on the hips: the at-ease of a soldier who has sat down.</summary>
    public static readonly AnimationClip SeatedAtEase = new AnimationClip("Idle3", 2f)
        .Move(FigureJoints.Hips, (0f, SeatDrop), (2f, SeatDrop))
        .Rotate(FigureJoints.LegL, (0f, new Vector3(-88, 0, 0)), (2f, new Vector3(-88, 0, 0)))
        .Rotate(FigureJoints.LegR, (0f, new Vector3(-88, 0, 0)), (2f, new Vector3(-88, 0, 0)))
        .Rotate(FigureJoints.ShinL, (0f, new Vector3(88, 0, 0)), (2f, new Vector3(88, 0, 0)))
        .Rotate(FigureJoints.ShinR, (0f, new Vector3(88, 0, 0)), (2f, new Vector3(88, 0, 0)))
        .Rotate(FigureJoints.ArmL, (0f, new Vector3(10, 0, -38)), (1f, new Vector3(10, 0, -41)), (2f, new Vector3(10, 0, -38)))
        .Rotate(FigureJoints.ForearmL, (0f, new Vector3(-20, 0, 95)), (2f, new Vector3(-20, 0, 95)))
        .Rotate(FigureJoints.ArmR, (0f, new Vector3(10, 0, 38)), (1f, new Vector3(10, 0, 41)), (2f, new Vector3(10, 0, 38)))
        .Rotate(FigureJoints.ForearmR, (0f, new Vector3(-20, 0, -95)), (2f, new Vector3(-20, 0, -95)))
        .Rotate(FigureJoints.Spine, (0f, new Vector3(-4, 0, 0)), (1f, new Vector3(-6, 0, 0)), (2f, new Vector3(-4, 0, 0)));

    /// <summary>
    /// The people controller of a figure that sits down when it shows ("Sit", then "Sitting") and
    /// whose "Idle3" is the seated at-ease.
    /// </summary>
    public static AnimatorController SittingDown()
    {
        var c = new AnimatorController("SittingDown");
        c.AddState("Sit", FigureAnimations.Sit, loop: false).Then("Sitting", 0.1f);
        c.AddState("Sitting", FigureAnimations.Sitting, loop: true);
        c.AddState("Idle3", SeatedAtEase, loop: true);
        c.DefaultState = "Sit";
        c.Validate();
        return c;
    }
}
