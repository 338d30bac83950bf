/*
 * Builds a drawing load with a fixed layout and times how long it takes to draw. Build places the
 * static and moving objects from one seeded random sequence, then adds a turning main camera, a
 * corner camera and a probe object. After that the components do the work: Circler moves the
 * objects, Turner moves the main camera, and FrameProbe gathers frame times from RenderWorld until
 * it has enough, logs them and quits. The layout depends on the order of the random draws, so
 * adding or dropping one makes new results hard to compare with earlier ones.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Scenes;

/// <summary>
/// Draw-cost benchmark: 1,000 static objects (houses, trees, crates, walls, tanks over a 240 m
/// field, six shared materials) and 50 moving ones (jeeps and balls on circles), lit by the sun
/// with shadows, seen by a slowly turning camera and a minimap corner view. After
/// <see cref="FrameProbe.Frames"/> drawn frames it logs the median frame time and quits.
/// </summary>
public sealed class RenderBench : ISceneData
{
    public const int StaticCount = 1000;
    public const int MovingCount = 50;

    public string Name => "RenderBench";
    public int BuildIndex => 11;

    public void Build(SceneContext context)
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);

        var set = TextureSets.Mode1();
        Material M(string name, int slot, float tiling = 1) => new(name, Colors.White, set[slot]) { MainTextureScale = new Vector2(tiling) };
        var ground = M("Ground", 0, 24); var wall = M("Wall", 2); var roof = M("Roof", 3); var stone = M("Stone", 4);
        var leaves = M("Foliage", 7); var metal = M("Metal", 8); var camo = M("Camo", 9); var pave = M("Pavement", 10);

        var g = new GameObject("Ground").AddComponent<MeshRenderer>();
        g.Mesh = MeshBuilder.CreatePlane(260, 260, 8, 8);
        g.Material = ground;
        g.Static = true;
        g.CastShadows = false;

        var house = new MeshBuilder();
        // The walls fill heights 0 to 3 and the two wedges 3.0 to 4.6, so the roof sits exactly on
        // the box. NextSubMesh separates them, and the material array must follow that order: wall
        // first, then roof.
        house.At(new Vector3(0, 1.5f, 0)).Box(new Vector3(5, 3, 4));
        house.NextSubMesh();
        house.At(new Vector3(0, 3.8f, 1), new Vector3(0, 180, 0)).Wedge(new Vector3(5.4f, 1.6f, 2));
        house.At(new Vector3(0, 3.8f, -1)).Wedge(new Vector3(5.4f, 1.6f, 2));
        var tree = new MeshBuilder();
        tree.At(new Vector3(0, 1, 0)).Cylinder(0.3f, 2, 6);
        tree.At(new Vector3(0, 3, 0)).Cone(1.6f, 2.8f, 7);
        tree.At(new Vector3(0, 4.4f, 0)).Cone(1.1f, 2f, 7);
        var kinds = new (Mesh Mesh, Material[] Materials)[]
        {
            (house.Build("House"), [wall, roof]),
            (tree.Build("Tree"), [leaves]),
            (MeshBuilder.Transformed(MeshBuilder.CreateBox(1.2f), Matrix4x4.CreateTranslation(0, 0.6f, 0)), [pave]),
            (MeshBuilder.Transformed(MeshBuilder.CreateBox(new Vector3(6, 2, 0.8f)), Matrix4x4.CreateTranslation(0, 1, 0)), [stone]),
            (MeshBuilder.Transformed(MeshBuilder.CreateCapsule(1, 3, 8, 4), Matrix4x4.CreateTranslation(0, 1.5f, 0)), [metal]),
        };
        // The fixed seed gives the same layout on each run. The moving objects draw from this same
        // sequence later, so a change to StaticCount shifts them too.
        var rng = new Random(11);
        for (int i = 0; i < StaticCount; i++)
        {
            // Cycles through the five kinds, giving 200 of each for 1000 objects. Objects of one
            // kind share the same mesh and the same material array.
            var (mesh, mats) = kinds[i % kinds.Length];
            var go = new GameObject($"Static{i}");
            // NextSingle is at least 0 and below 1, so X and Z run from -120 up to just under 120,
            // inside the 260-unit ground.
            go.Transform.Position = new Vector3(rng.NextSingle() * 240 - 120, 0, rng.NextSingle() * 240 - 120);
            go.Transform.EulerAngles = new Vector3(0, rng.NextSingle() * 360, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Materials = mats;
            r.Static = true;
        }

        var jeep = new MeshBuilder();
        jeep.At(new Vector3(0, 0.9f, 0)).Box(new Vector3(2, 0.8f, 4));
        jeep.At(new Vector3(0, 1.6f, -0.6f)).Box(new Vector3(1.8f, 0.7f, 1.8f));
        // The cylinder stands upright by default, so the 90 degree turn about Z lays its axis
        // across the jeep. A centre height equal to the radius, 0.45, puts the wheels on the
        // ground.
        foreach (var (x, z) in new[] { (-1f, 1.3f), (1f, 1.3f), (-1f, -1.3f), (1f, -1.3f) })
            jeep.At(new Vector3(x, 0.45f, z), new Vector3(0, 0, 90)).Cylinder(0.45f, 0.3f, 8);
        var jeepMesh = jeep.Build("Jeep");
        var ball = MeshBuilder.CreateSphere(0.8f, 10, 8);
        for (int i = 0; i < MovingCount; i++)
        {
            var go = new GameObject($"Moving{i}");
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = i % 2 == 0 ? jeepMesh : ball;
            r.Material = i % 2 == 0 ? camo : metal;
            var c = go.AddComponent<Circler>();
            // Even objects are jeeps, with their origin at ground level. Odd ones are balls of
            // radius 0.8 centred at 1.5, which clears the ground by 0.7.
            c.Center = new Vector3(rng.NextSingle() * 160 - 80, i % 2 == 0 ? 0 : 1.5f, rng.NextSingle() * 160 - 80);
            c.Radius = 6 + rng.NextSingle() * 14;
            c.Phase = rng.NextSingle() * MathF.Tau;
        }

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FarClipPlane = 500;
        cam.AddComponent<Turner>();
        var mini = new GameObject("Minimap Camera").AddComponent<Camera>();
        mini.Orthographic = true;
        mini.OrthographicSize = 60;
        // Left, bottom, width and height as fractions of the window: 0.8 + 0.18 leaves 2% free at
        // the right, 0.65 + 0.32 leaves 3% at the top.
        mini.Rect = new Vector4(0.8f, 0.65f, 0.18f, 0.32f);
        mini.Depth = 1;
        mini.Transform.Position = new Vector3(0, 100, 0);
        mini.Transform.EulerAngles = new Vector3(90, 0, 0);

        new GameObject("Probe").AddComponent<FrameProbe>();
    }

    /// <summary>Moves round a circle, facing along it.</summary>
    public sealed class Circler : Component
    {
        public Vector3 Center;
        public float Radius = 10;
        public float Phase;
        /// <summary>
        /// Radians per second, so wide circles are driven faster: radius 6 gives 3.6 units per
        /// second and radius 20 gives 12.
        /// </summary>
        public float Speed = 0.6f;

        protected override void Update()
        {
            Phase += Speed * Time.DeltaTime;
            Transform.Position = Center + new Vector3(MathF.Sin(Phase), 0, MathF.Cos(Phase)) * Radius;
            // This direction is the derivative of the position by Phase, so the object faces its
            // way of travel as long as Speed is positive.
            Transform.Rotation = Angles.LookRotation(new Vector3(MathF.Cos(Phase), 0, -MathF.Sin(Phase)));
        }
    }

    /// <summary>Circles the field slowly, looking across it, so batches go in and out of view.</summary>
    public sealed class Turner : Component
    {
        public float Angle;
        protected override void LateUpdate()
        {
            // Ten degrees per second makes a full turn in 36 seconds.
            Angle += 10 * Time.DeltaTime;
            float a = Angle * Angles.Deg2Rad;
            Transform.Position = new Vector3(MathF.Sin(a) * 70, 30, MathF.Cos(a) * 70);
            Transform.LookAt(new Vector3(0, 0, 0));
        }
    }

    /// <summary>Collects the window's frame times and reports their median; quits after the run.</summary>
    public sealed class FrameProbe : Component
    {
        public const float BudgetMilliseconds = 1000f / 60f;
        public int Warmup = 30;
        public int Frames = 300;
        private readonly List<float> _times = new();

        protected override void Update()
        {
            var world = RenderWorld.Of(Engine.Current);
            if (!world.HasDisplay)
            {
                // Tied to frame 1 so that the message is logged once and not on each undrawn
                // frame.
                if (Time.FrameCount == 1) Log.Info("RenderBench: no window is drawing, so there are no frame times to measure");
                return;
            }
            // With Warmup at 30, frames up to 31 are skipped and sampling starts at frame 32.
            if (Time.FrameCount <= Warmup + 1) return; // the first frames upload meshes and textures
            _times.Add(world.LastFrameMilliseconds);
            if (_times.Count < Frames) return;
            float median = Median(_times);
            var sorted = new List<float>(_times);
            sorted.Sort();
            // Multiplying before the integer division keeps the index exact: 300 samples give
            // index 270. It stays below the count for any non-empty list.
            float p90 = sorted[sorted.Count * 9 / 10];
            Log.Info($"RenderBench: median frame {median:F2} ms (90th percentile {p90:F2} ms) over {_times.Count} frames = {median / BudgetMilliseconds:F2} of the 16.7 ms budget ({StaticCount} static, {MovingCount} moving, 3D drawn at {world.RenderScale:P0} of the window)");
            Application.Quit();
        }

        /// <summary>
        /// Sorts a copy, so the caller's list keeps its order.
        /// </summary>
        public static float Median(List<float> values)
        {
            var sorted = new List<float>(values);
            sorted.Sort();
            int n = sorted.Count;
            // An empty list gives 0. An odd count takes the middle value, so 5, 1, 3 gives 3; an
            // even count averages the middle two, so 4, 1, 3, 2 gives 2.5.
            return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        }
    }
}
