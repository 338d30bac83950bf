using BenchmarkDotNet.Attributes;
using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Gatehouse.Bench;

/// <summary>
/// One physics step (one engine frame of 0.02 s) with 60 dynamic bodies driven around an arena of
/// 200 static colliders and 100 trigger volumes, so that bodies stay awake, hit things and keep
/// entering and leaving triggers.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private Engine _engine = null!;

    /// <summary>Pushes its body along a heading that turns slowly, as a driver would.</summary>
    public sealed class Driver : Component
    {
        public float Heading;
        public float Turn;
        private Rigidbody? _body;
        protected override void Start() => _body = GetComponent<Rigidbody>();
        protected override void FixedUpdate()
        {
            Heading += Turn * Time.FixedDeltaTime;
            var dir = new Vector3(MathF.Sin(Heading), 0, MathF.Cos(Heading));
            if (_body!.Velocity.LengthSquared() < 16) _body.AddForce(dir * 20f);
        }
    }

    /// <summary>Hears trigger and collision contacts and does nothing with them.</summary>
    public sealed class Listener : Component
    {
        public int Heard;
        protected override void OnTriggerEnter(Contact c) => Heard++;
        protected override void OnTriggerExit(Contact c) => Heard++;
        protected override void OnCollisionEnter(Contact c) => Heard++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false });
        var random = new Random(7);
        const float half = 40f;

        // 200 static colliders: ground, four walls, 195 pillars.
        Static("Ground", new Vector3(0, -0.5f, 0), new Vector3(2 * half, 1, 2 * half));
        Static("WallN", new Vector3(0, 1, half), new Vector3(2 * half, 2, 1));
        Static("WallS", new Vector3(0, 1, -half), new Vector3(2 * half, 2, 1));
        Static("WallE", new Vector3(half, 1, 0), new Vector3(1, 2, 2 * half));
        Static("WallW", new Vector3(-half, 1, 0), new Vector3(1, 2, 2 * half));
        for (int i = 0; i < 195; i++)
            Static($"Pillar{i}", new Vector3(Spread(random, half - 3), 1, Spread(random, half - 3)), new Vector3(0.8f, 2, 0.8f));

        // 100 trigger volumes on the floor.
        for (int i = 0; i < 100; i++)
        {
            var zone = Static($"Zone{i}", new Vector3(Spread(random, half - 4), 1, Spread(random, half - 4)), new Vector3(3, 2, 3));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone.AddComponent<Listener>();
        }

        // 60 dynamic bodies: boxes, spheres and capsules.
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject($"Body{i}");
            go.Transform.Position = new Vector3(Spread(random, half - 5), 1.5f, Spread(random, half - 5));
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>(); break;
                case 1: go.AddComponent<SphereCollider>(); break;
                default: go.AddComponent<CapsuleCollider>().Height = 1.6f; break;
            }
            go.AddComponent<Rigidbody>().Mass = 1 + i % 4;
            var d = go.AddComponent<Driver>();
            d.Heading = (float)random.NextDouble() * 6.28f;
            d.Turn = 0.3f + (float)random.NextDouble();
            go.AddComponent<Listener>();
        }

        for (int i = 0; i < 600; i++) _engine.RunFrame(0.02f); // settle, grow every table
    }

    private static float Spread(Random r, float extent) => ((float)r.NextDouble() * 2 - 1) * extent;

    private static GameObject Static(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "physics step: 60 dynamic, 200 static, 100 triggers")]
    public void Step() => _engine.RunFrame(0.02f);
}
