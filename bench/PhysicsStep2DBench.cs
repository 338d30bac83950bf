/*
 * Setup builds a seeded world once and runs it for 600 frames, so Step measures a world already in
 * motion and not its construction. Ledge lays the static boxes and sensors, while the Hopper on
 * each dynamic body casts the rays and gives the kicks that keep the bodies moving. Step advances
 * the same engine each time, so a call starts from the state the previous one left.
 */
using BenchmarkDotNet.Attributes;
using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Gatehouse.Bench;

/// <summary>
/// One 2D physics step (one engine frame of 0.02 s): 30 dynamic bodies bouncing across 100 static
/// ledges and 20 sensors, kicked back up whenever they come to rest, plus two foot rays per body.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStep2DBench
{
    private Engine _engine = null!;

    /// <summary>Kicks its body up when it is nearly still and casts two foot rays, as the demo character does.</summary>
    public sealed class Hopper : Component
    {
        public float Side;
        private Rigidbody2D? _body;
        /// <summary>
        /// Counts ray hits, not steps: a body with both feet over a ledge adds two.
        /// </summary>
        public int Grounded;
        protected override void Start() => _body = GetComponent<Rigidbody2D>();
        protected override void FixedUpdate()
        {
            var p = _body!.Position;
            // The ray starts 0.55 below the centre, just under an upright box's bottom at 0.5 or a
            // circle's at 0.45, and reaches down to 0.75.
            if (Physics2D.Raycast(p + new Vector2(-0.2f, -0.55f), -Vector2.UnitY, 0.2f)) Grounded++;
            if (Physics2D.Raycast(p + new Vector2(0.2f, -0.55f), -Vector2.UnitY, 0.2f)) Grounded++;
            // The speed is squared here, so 0.01 means slower than 0.1 units per second.
            if (_body.Velocity.LengthSquared() < 0.01f) _body.AddForce(new Vector2(Side, 6f), ForceMode2D.Impulse);
            if (p.Y < -20) _body.MovePosition(new Vector2(p.X, 20));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false });
        // Every random value comes from this one seeded sequence, so adding or reordering a draw
        // changes everything placed after it.
        var random = new Random(11);
        Ledge("Floor", new Vector2(0, -10), new Vector2(80, 1), false);
        for (int i = 0; i < 99; i++)
            Ledge($"Ledge{i}", new Vector2(Spread(random, 38), Spread(random, 8)), new Vector2(2 + (float)random.NextDouble() * 3, 0.3f), false);
        for (int i = 0; i < 20; i++)
            Ledge($"Sensor{i}", new Vector2(Spread(random, 36), Spread(random, 8)), new Vector2(3, 2), true);
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject($"Body{i}");
            go.Transform.Position = new Vector3(Spread(random, 35), 12 + i * 0.5f, 0);
            if (i % 2 == 0) go.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 1f);
            else go.AddComponent<CircleCollider2D>().Radius = 0.45f;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.FreezeRotation = i % 3 == 0;
            go.AddComponent<Hopper>().Side = (float)(random.NextDouble() * 4 - 2);
        }
        for (int i = 0; i < 600; i++) _engine.RunFrame(0.02f);
    }

    /// <summary>
    /// Maps [0, 1) onto [-extent, extent): a draw of 0.75 with extent 38 gives 19.
    /// </summary>
    private static float Spread(Random r, float extent) => ((float)r.NextDouble() * 2 - 1) * extent;

    private static void Ledge(string name, Vector2 position, Vector2 size, bool sensor)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = sensor;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "2D physics step: 30 dynamic, 100 static, 20 sensors, 60 rays")]
    public void Step() => _engine.RunFrame(0.02f);
}
