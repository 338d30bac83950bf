using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gatehouse.Host.Physics;

/// <summary>
/// The engine's first step ever is slow (its code is made ready on first use, some 10–20 ms).
/// A throwaway world takes that step on a spare core as soon as this assembly loads, while the
/// scene is still being built; the first real world waits for it, so Jitter's ids are never
/// handed out on two threads at once.
/// </summary>
internal static class JitterWarmup
{
    private static Task? s_task;

#pragma warning disable CA2255 // a library start-up hook on purpose: the head start is the point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Start() => s_task = Task.Run(Run);

    /// <summary>Returns once the throwaway step is done (at once when it already is).</summary>
    public static void Wait()
    {
        try { s_task?.Wait(); }
        catch (AggregateException) { } // only a head start: the real world works without it
    }

    private static void Run()
    {
        var world = new World();
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(new JVector(8, 1, 8)));
        floor.MotionType = MotionType.Static;
        var box = world.CreateRigidBody();
        box.AddShape(new BoxShape(1f));
        box.Position = new JVector(0, 0.9f, 0);
        world.Step(0.02f, false);
        world.Dispose();
    }
}
