/*
 * Assembles the whole yard in code from Build, then leaves it to run on the small components
 * nested at the end. The helpers create objects group by group, and those that others must reach
 * (walker, bench, dropper, camera orbit) are handed back so that BuildUi, which comes last, can
 * tie them to the map, button and stick. After that no central loop drives the scene. Volume
 * contacts start the bench and pad behaviour, delayed calls by name keep door and hatch cycling,
 * and events placed on animation clips carry a motion over to the next method. A sequence goes on
 * only while each step schedules or triggers its successor.
 */
using Gatehouse.Game.Actors;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.Tweening;
using Gatehouse.Host.UI;

namespace Gatehouse.Scenes;

/// <summary>
/// A yard where the moving parts can be watched: a prisoner walks a loop path, sits on the bench
/// (a stop volume) and waves when the sitting clip's event fires, then gets up and walks on; his
/// way crosses a pad that lights up while someone stands on it; a soldier opens the hut's door,
/// a cellar hatch lifts and drops, townspeople stroll behind, boxes and balls fall when the
/// tweened button is pressed. The stick (or A/D and W/S) turns and moves the camera; the corner
/// map follows the prisoner and marks the bench.
/// </summary>
public sealed class MotionSandbox : ISceneData
{
    public string Name => "MotionSandbox";
    public int BuildIndex => 12;

    /// <summary>
    /// Shared by the bench and the fourth path point, so moving it takes seat, stop volume and that
    /// corner of the walk along together.
    /// </summary>
    public static readonly Vector3 BenchSpot = new(5, 0, 5);

    public void Build(SceneContext context)
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);

        var grass = new Material("Grass", Colors.White, TextureGen.Grass(Colors.Rgb(0.38f, 0.56f, 0.24f), 31));
        var wood = new Material("Wood", Colors.White, TextureGen.Wood(Colors.Rgb(0.52f, 0.36f, 0.22f), seed: 32));
        var stone = new Material("Stone", Colors.White, TextureGen.PrisonStone(Colors.Rgb(0.62f, 0.6f, 0.56f), 33));
        var gravel = new Material("Path", Colors.White, TextureGen.Sand(Colors.Rgb(0.72f, 0.66f, 0.52f), 34));

        var ground = Solid("Ground", MeshBuilder.CreatePlane(60, 60, 1, 1, 0.1f), new Vector3(0, 0, 0), grass);
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vector3(60, 1, 60);
        // Half the box's height below zero, which puts its top face at y = 0, level with the
        // visible plane.
        groundBox.Center = new Vector3(0, -0.5f, 0);

        var (walker, bench) = BuildWalk(wood, gravel);
        BuildHut(stone, wood);
        BuildCellar(stone);
        BuildStrollers();
        var dropper = new GameObject("Bodies").AddComponent<BodyDropper>();
        var orbit = BuildCamera();
        BuildUi(dropper, walker, bench, orbit);
    }

    /// <summary>
    /// Lays out the loop, the bench and the pad, then the prisoner who uses them. The path must run
    /// through both trigger volumes, since his behaviour there starts from contacts alone.
    /// </summary>
    private static (GameObject walker, Transform bench) BuildWalk(Material wood, Material gravel)
    {
        var path = new GameObject("WalkPath");
        // The fourth point works out to (5, 0, 4.4). The stop volume covers z 4.1 to 5.1 and x 4.3
        // to 5.7, so the walker enters it on his way to that point.
        Vector3[] points = [new(-6, 0, -4), new(-6, 0, 4), new(0, 0, 7), BenchSpot + new Vector3(0, 0, -0.6f), new(6, 0, -2), new(0, 0, -6)];
        for (int i = 0; i < points.Length; i++)
        {
            new GameObject($"Point{i}", path).Transform.Position = points[i];
            var a = points[i];
            // The remainder closes the loop: with six points, i = 5 pairs the last point with
            // point 0. Each strip is 1.2 longer than its leg, so neighbours overlap by 0.6 past
            // each corner and leave no gap.
            var b = points[(i + 1) % points.Length];
            // A strip of gravel under each leg of the loop.
            var strip = Solid($"Gravel{i}", MeshBuilder.CreateBox(new Vector3(1.2f, 0.02f, Vector3.Distance(a, b) + 1.2f)), (a + b) / 2 + new Vector3(0, 0.01f, 0), gravel);
            // The box is long along its z axis, which this turns to point along the leg.
            strip.Transform.Rotation = Angles.LookRotation(b - a);
        }

        // The bench: seat, back and legs; the stop volume round it; the seat pose the sitter takes.
        var bench = new GameObject("Bench");
        bench.Transform.Position = BenchSpot;
        Solid("Seat", MeshBuilder.CreateBox(new Vector3(1.8f, 0.08f, 0.5f)), new Vector3(0, 0.46f, 0.05f), wood, bench);
        Solid("Back", MeshBuilder.CreateBox(new Vector3(1.8f, 0.5f, 0.08f)), new Vector3(0, 0.8f, 0.32f), wood, bench);
        foreach (float x in new[] { -0.8f, 0.8f })
            Solid("Leg", MeshBuilder.CreateBox(new Vector3(0.08f, 0.44f, 0.45f)), new Vector3(x, 0.22f, 0.08f), wood, bench);
        var seatPose = new GameObject("BenchSeat", bench);
        seatPose.Transform.LocalPosition = new Vector3(0, 0, -0.05f);
        // Half a turn makes the sitter face away from the backrest, which stands on the bench's +z
        // side. BenchSitter copies this pose as it is.
        seatPose.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        // BenchSitter compares this tag, which is how it tells the bench's volume from the pad's.
        var stop = new GameObject("BenchStop", bench) { Tag = "Bench" };
        stop.Transform.LocalPosition = new Vector3(0, 1, -0.4f);
        var stopBox = stop.AddComponent<BoxCollider>();
        stopBox.IsTrigger = true;
        stopBox.Size = new Vector3(1.4f, 2, 1.0f);

        // The pad on the way back lights up while the walker stands on it.
        var pad = Solid("LightPad", MeshBuilder.CreateBox(new Vector3(2.2f, 0.08f, 2.2f)), new Vector3(-6, 0.04f, 0), new Material("Pad", Colors.Rgb(0.25f, 0.3f, 0.35f)));
        var padBox = pad.AddComponent<BoxCollider>();
        padBox.IsTrigger = true;
        // Much taller than the visible slab: the volume reaches from y 0.04 to 2.04 and so takes
        // in the walker's body. The pad's place at (-6, 0) lies on the first leg, which runs along
        // x = -6 from z -4 to 4.
        padBox.Size = new Vector3(2.2f, 2f, 2.2f);
        padBox.Center = new Vector3(0, 1, 0);
        pad.AddComponent<LightPad>();

        var controller = FigureAnimations.Humanoid();
        // This event is the only link from sitting to waving. Without it StandUp would never be
        // scheduled and the walker would stay on the bench with his mover paused.
        controller.Find("Sit")!.OnEvent(1f, nameof(BenchSitter.Wave));
        var prisoner = MissionFigures.Prisoner("Walker", points[0], controller: controller);
        prisoner.Tag = "Player";
        // Kinematic, so gravity and pushes do not compete with the path mover and the bench step
        // for his position.
        prisoner.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = prisoner.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        // Half the capsule's height, so it stands on the figure's origin at the feet and ends at
        // 1.8.
        capsule.Center = new Vector3(0, 0.9f, 0);
        var mover = prisoner.AddComponent<PathMover>();
        mover.Path = path.Transform;
        mover.Loop = true;
        mover.Speed = 1.6f;
        prisoner.AddComponent<BenchSitter>().Seat = seatPose.Transform;
        return (prisoner, bench.Transform);
    }

    private static void BuildHut(Material stone, Material wood)
    {
        var hut = new GameObject("Hut");
        hut.Transform.Position = new Vector3(-9, 0, 10);
        const float w = 4.4f, d = 3.4f, h = 2.8f, door = 1.2f;
        Solid("Back", MeshBuilder.CreateBox(new Vector3(w, h, 0.2f)), new Vector3(0, h / 2, d / 2), stone, hut);
        Solid("Left", MeshBuilder.CreateBox(new Vector3(0.2f, h, d)), new Vector3(-w / 2, h / 2, 0), stone, hut);
        Solid("Right", MeshBuilder.CreateBox(new Vector3(0.2f, h, d)), new Vector3(w / 2, h / 2, 0), stone, hut);
        // What the door opening leaves of the front, halved: (4.4 - 1.2) / 2 = 1.6. The two front
        // walls then span x -2.2 to -0.6 and 0.6 to 2.2, and the lintel fills the gap from 2.1 up
        // to 2.8.
        float side = (w - door) / 2;
        Solid("FrontL", MeshBuilder.CreateBox(new Vector3(side, h, 0.2f)), new Vector3(-w / 2 + side / 2, h / 2, -d / 2), stone, hut);
        Solid("FrontR", MeshBuilder.CreateBox(new Vector3(side, h, 0.2f)), new Vector3(w / 2 - side / 2, h / 2, -d / 2), stone, hut);
        Solid("Lintel", MeshBuilder.CreateBox(new Vector3(door, h - 2.1f, 0.2f)), new Vector3(0, 2.1f + (h - 2.1f) / 2, -d / 2), stone, hut);
        Solid("Roof", new MeshBuilder().Wedge(new Vector3(w + 0.6f, 0.9f, d + 0.6f)).Build("Roof"), new Vector3(0, h + 0.45f, 0), wood, hut);
        // Hinged on the left edge of the opening, at x = -0.6. A change to the door width moves
        // walls, lintel, leaf and hinge together, but not the soldier, who is placed in world
        // coordinates.
        var doorObj = FigureBuilder.Door("HutDoor", new Vector3(door, 2.1f, 0.08f), Colors.Rgb255(120, 74, 40), hingeAt: new Vector3(-door / 2, 0, -d / 2), parent: hut);

        var soldier = MissionFigures.Soldier("DoorSoldier", new Vector3(-8.75f, 0, 7.55f), yaw: 0);
        // This is the soldier's own OpenDoor state, the reaching motion; the door's animator has a
        // state of the same name for the swing. The event partway through the reach is what sets
        // the door moving.
        soldier.GetComponent<Animator>()!.Controller!.Find("OpenDoor")!.OnEvent(0.45f, nameof(DoorKeeper.PushDoor));
        soldier.AddComponent<DoorKeeper>().Door = doorObj.GetComponent<Animator>();

        var guard = MissionFigures.Prisoner("Waiting", new Vector3(-11.8f, 0, 6.5f), yaw: 40);
        guard.GetComponent<Animator>()!.Controller!.DefaultState = "Idle1";
    }

    private static void BuildCellar(Material stone)
    {
        var cellar = new GameObject("Cellar");
        cellar.Transform.Position = new Vector3(9, 0, 9);
        Solid("Box", MeshBuilder.CreateBox(new Vector3(2.2f, 0.9f, 2.2f)), new Vector3(0, 0.45f, 0), stone, cellar);
        // The hinge height of 0.9 is the top of the cellar box, and its z of 0.8 is half the
        // hatch's depth.
        var hatch = FigureBuilder.Hatch("CellarHatch", new Vector3(1.6f, 0.08f, 1.6f), Colors.Rgb255(96, 70, 46), hingeAt: new Vector3(0, 0.9f, 0.8f), yaw: 180, parent: cellar);
        hatch.AddComponent<HatchCycle>();
        var soldier = MissionFigures.Soldier("CellarGuard", new Vector3(10.8f, 0, 7.2f), yaw: -30);
        soldier.GetComponent<Animator>()!.Controller!.DefaultState = "Idle3";
    }

    private static void BuildStrollers()
    {
        var path = new GameObject("StrollPath");
        Vector3[] points = [new(-16, 0, 15), new(16, 0, 15), new(16, 0, 19), new(-16, 0, 19)];
        for (int i = 0; i < points.Length; i++) new GameObject($"Point{i}", path).Transform.Position = points[i];
        for (int k = 0; k < 3; k++)
        {
            var p = MissionFigures.Pedestrian($"Stroller{k}", k * 3 + 1, points[k]);
            var m = p.AddComponent<PathMover>();
            m.Path = path.Transform;
            // One index ahead of the corner where the stroller is placed. With four points, k may
            // go up to 2 at most for this to remain a valid index.
            m.StartPoint = k + 1;
            m.Loop = true;
            m.Speed = 1.1f + 0.2f * k;
            m.IdleState = "Idle";
        }
    }

    private static StickOrbit BuildCamera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.FarClipPlane = 300;
        return go.AddComponent<StickOrbit>();
    }

    /// <summary>
    /// Runs after the other builders because it joins their results: the button gets the dropper,
    /// the orbit its stick, the map its target and goal.
    /// </summary>
    private static void BuildUi(BodyDropper dropper, GameObject walker, Transform bench, StickOrbit orbit)
    {
        var canvas = UiBuilder.Canvas("Canvas");
        var panel = UiBuilder.Panel(canvas, "Info", UiPlace.At(UiAnchor.TopLeft, 380, 120, 24, -24));
        UiBuilder.Label(panel, "Title", "<b>Motion sandbox</b>", UiPlace.At(UiAnchor.Top, 340, 40, 0, -10), 28, TextAlign.MiddleLeft);
        UiBuilder.Label(panel, "Hint", "<size=18>Walk, sit and wave, doors and hatches, tweens. Stick or A/D W/S: camera.</size>",
            UiPlace.At(UiAnchor.Top, 340, 60, 0, -50), 18, TextAlign.UpperLeft, UiPalette.TextDim);

        // The offset of -120 is the same as DropInButton.HiddenY, the height from which the button
        // makes its entrance.
        var button = UiBuilder.Button(canvas, "DropButton", "Drop boxes", UiPlace.At(UiAnchor.Bottom, 260, 64, 0, -120), null, ButtonStyle.Primary);
        var drop = button.GameObject.AddComponent<DropInButton>();
        drop.Dropper = dropper;
        button.OnClick.AddListener(drop.Pressed);

        orbit.Stick = OnScreenStick.Create(canvas.GameObject, "Stick", UiPlace.At(UiAnchor.BottomLeft, 180, 180, 130, 130), 80f);

        var map = new GameObject("Map").AddComponent<Minimap>();
        map.Radius = 16;
        map.SizePixels = 200;
        map.SetTarget(walker.Transform);
        map.SetGoal(bench);
    }

    /// <summary>
    /// Gives the object a mesh and a material but no collider. Ground and pad add their own; walls,
    /// bench parts and gravel are only seen. The position is relative to the parent when there is
    /// one.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Vector3 localPosition, Material material, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    // ---------------------------------------------------------------- the yard's small parts

    /// <summary>Sits on the bench at the stop volume, waves when the sitting clip ends, then walks on.</summary>
    [CallsByName(nameof(StandUp))]
    public sealed class BenchSitter : Component
    {
        public Transform? Seat;
        /// <summary>
        /// Seconds from the start of the wave to getting up, not counting the time taken to sit
        /// down.
        /// </summary>
        public float WaveSeconds = 3.5f;

        protected override void OnTriggerEnter(Contact contact)
        {
            // He also walks through the pad's volume, which must not make him sit. A missing seat
            // lets him walk past the bench.
            if (!contact.Other.CompareTag("Bench") || Seat is null) return;
            // Paused before the pose is set, or the mover could carry him off the seat again. The
            // seat lies inside the stop volume, so taking it does not count as leaving and
            // entering anew.
            GetComponent<PathMover>()!.Pause();
            Transform.Position = Seat.Position;
            Transform.EulerAngles = Seat.EulerAngles;
            GetComponent<Animator>()!.Play("Sit");
        }

        /// <summary>Called by the sitting clip's event.</summary>
        public void Wave()
        {
            GetComponent<Animator>()!.Play("SitWave");
            Invoke(nameof(StandUp), WaveSeconds);
        }

        public void StandUp() => GetComponent<PathMover>()!.Resume(); // the mover blends back into walking
    }

    /// <summary>Glows while anything stands in its volume.</summary>
    public sealed class LightPad : Component
    {
        /// <summary>
        /// A count rather than a flag: with two visitors, one leaving takes it from 2 to 1 and the
        /// pad stays lit.
        /// </summary>
        private int _inside;
        private Material? _material;

        public bool IsLit => _inside > 0;

        /// <summary>
        /// Gives the pad a material of its own, made from the renderer's, for Show to recolour. The
        /// renderer must already be there, which holds because Solid adds it before this component
        /// is attached.
        /// </summary>
        protected override void Awake()
        {
            var r = GetComponent<MeshRenderer>()!;
            _material = new Material(r.Material!, "LightPad");
            r.Material = _material;
        }

        protected override void OnTriggerEnter(Contact contact) { _inside++; Show(); }
        /// <summary>
        /// Held at zero, since a count of -1 would leave the pad dark at the next entry.
        /// </summary>
        protected override void OnTriggerExit(Contact contact) { _inside = Math.Max(0, _inside - 1); Show(); }

        private void Show()
        {
            if (_material is null) return;
            // The unlit colour repeats the one BuildWalk gives the pad; if they differ, the pad
            // changes its resting look after the first visit.
            _material.Color = IsLit ? Colors.Rgb(0.95f, 0.85f, 0.35f) : Colors.Rgb(0.25f, 0.3f, 0.35f);
            _material.EmissionColor = IsLit ? Colors.Rgb(1f, 0.8f, 0.25f) : Colors.Black;
        }
    }

    /// <summary>Opens the hut's door every few seconds: reaches for it, the clip's event swings it open, later it shuts.</summary>
    [CallsByName(nameof(Knock), nameof(Shut))]
    public sealed class DoorKeeper : Component
    {
        public Animator? Door;

        /// <summary>
        /// Starts a ring of calls: Knock plays the reach, its clip event calls PushDoor, that
        /// schedules Shut, and Shut schedules the next Knock. One round takes 3.5 + 3 seconds plus
        /// the time until the clip's event.
        /// </summary>
        protected override void Start() => Invoke(nameof(Knock), 1.5f);

        public void Knock() => GetComponent<Animator>()!.Play("OpenDoor");

        /// <summary>Called by the opening clip's event.</summary>
        public void PushDoor()
        {
            // Returning here also ends the ring, because Shut is scheduled only further down.
            if (Door is null) return;
            // Nothing here switches the animator off again, so rounds after the first take the
            // other branch.
            if (!Door.Enabled) Door.Enabled = true; // plays the opening from the start
            else Door.Play("OpenDoor");
            Invoke(nameof(Shut), 3.5f);
        }

        public void Shut()
        {
            Door?.Play("Close");
            GetComponent<Animator>()!.CrossFade("Idle3", 0.3f);
            Invoke(nameof(Knock), 3f);
        }
    }

    /// <summary>Lifts the cellar hatch and lets it fall again, over and over.</summary>
    [CallsByName(nameof(Open), nameof(Close))]
    public sealed class HatchCycle : Component
    {
        /// <summary>
        /// Runs on timers alone, with no clip event: it opens at 2.5 s, closes at 5.5 s, opens
        /// again at 8.5 s, and so on every 6 seconds. The delays do not wait for the clips to
        /// finish.
        /// </summary>
        protected override void Start() => Invoke(nameof(Open), 2.5f);

        public void Open()
        {
            var a = GetComponent<Animator>()!;
            if (!a.Enabled) a.Enabled = true;
            else a.Play("OpenHatch");
            Invoke(nameof(Close), 3f);
        }

        public void Close()
        {
            GetComponent<Animator>()!.Play("Close");
            Invoke(nameof(Open), 3f);
        }
    }

    /// <summary>Drops a handful of boxes and balls from the sky, clearing the last lot.</summary>
    public sealed class BodyDropper : Component
    {
        /// <summary>
        /// Shared by all the bodies. The sizes must agree with the colliders set in Drop (edge 0.7,
        /// radius 0.4), or bodies will seem to float or sink where they land.
        /// </summary>
        private static readonly Mesh s_box = MeshBuilder.CreateBox(0.7f);
        private static readonly Mesh s_ball = MeshBuilder.CreateSphere(0.4f, 10, 6);
        private readonly List<GameObject> _bodies = new();
        public int Count = 8;

        public IReadOnlyList<GameObject> Bodies => _bodies;

        protected override void Start() => Drop();

        public void Drop()
        {
            // The test skips bodies that have already been destroyed elsewhere. The list is
            // cleared afterwards, so it holds the latest lot only.
            foreach (var b in _bodies) if (b) Destroy(b);
            _bodies.Clear();
            for (int i = 0; i < Count; i++)
            {
                // Every third body is a ball: with a count of 8, indices 2 and 5, which leaves six
                // boxes.
                bool ball = i % 3 == 2;
                var go = new GameObject(ball ? "Ball" : "Box");
                // Starting heights climb by 1.2, from 5 to 13.4 for eight bodies, so they come
                // down one after another instead of in one clump.
                go.Transform.Position = new Vector3(GameRandom.Range(-2.5f, 2.5f), 5f + i * 1.2f, GameRandom.Range(-1.5f, 2.5f));
                go.Transform.EulerAngles = new Vector3(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), 0);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = ball ? s_ball : s_box;
                r.Material = FigureMaterials.For(ball ? Colors.Rgb(0.85f, 0.3f, 0.25f) : Colors.Rgb(0.8f, 0.62f, 0.3f));
                if (ball) go.AddComponent<SphereCollider>().Radius = 0.4f;
                else go.AddComponent<BoxCollider>().Size = new Vector3(0.7f);
                go.AddComponent<Rigidbody>().Mass = ball ? 0.5f : 1.5f;
                _bodies.Add(go);
            }
        }
    }

    /// <summary>The button drops in from below with an elastic bounce when shown and after every press.</summary>
    public sealed class DropInButton : Component
    {
        public const float RestY = 40f, HiddenY = -120f;
        public BodyDropper? Dropper;

        protected override void OnEnable() => Enter(0.6f);

        public void Pressed()
        {
            Dropper?.Drop();
            Enter(0f);
        }

        private void Enter(float delay)
        {
            // A press during the bounce must end the running tween first, or two tweens would move
            // the button at once.
            Tween.Stop(GameObject);
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, HiddenY, 0);
            // Local, to match the position set just above. The delay keeps the button at its
            // hidden height: on showing it waits 0.6 s and settles at 1.5 s, while after a press
            // it rises at once.
            Tween.MoveTo(GameObject, TweenArgs.Hash("y", RestY, "time", 0.9f, "delay", delay, "islocal", true, "easeType", "easeOutElastic"));
        }
    }

    /// <summary>Circles the yard; the on-screen stick (or the keys that push it) turns and zooms.</summary>
    public sealed class StickOrbit : Component
    {
        public OnScreenStick? Stick;
        public Vector3 Focus = new(-1, 1.2f, 3.5f);
        /// <summary>
        /// Yaw is in degrees. Height is the camera's rise above the focus at a distance of 15 and
        /// scales from there.
        /// </summary>
        public float Yaw = 0, Distance = 15, Height = 7;

        protected override void LateUpdate()
        {
            float h = 0, v = 0;
            // Two tests, for a stick never assigned and for one since destroyed; in both cases the
            // camera holds its place. A reading of 100 gives 1, which means 50 degrees or 8 units
            // of distance per second.
            if (Stick is not null && Stick) { h = Stick.h / 100f; v = Stick.v / 100f; }
            Yaw += h * 50f * Time.DeltaTime;
            Distance = Math.Clamp(Distance - v * 8f * Time.DeltaTime, 8f, 40f);
            // The half turn puts the camera on the -z side at yaw 0: with the starting values it
            // stands at Focus + (0, 7, -15).
            float a = (Yaw + 180f) * Angles.Deg2Rad;
            // Height grows in step with distance, about 3.7 at 8 and 18.7 at 40, so zooming keeps
            // the same downward angle.
            Transform.Position = Focus + new Vector3(MathF.Sin(a) * Distance, Height * Distance / 15f, MathF.Cos(a) * Distance);
            Transform.LookAt(Focus);
        }
    }
}
