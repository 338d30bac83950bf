using Gatehouse.Autoplay;
using Gatehouse.Game.Actors;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Vehicles;
using Xunit.Abstractions;
using static Gatehouse.App.Tests.MissionRun;

namespace Gatehouse.App.Tests;

/// <summary>
/// A first-time driver who keeps to town speed (50 km/h, 70 in a hurry) and stamps on the brake only once someone stands
/// in the jeep's lane within its stopping distance (a second to react, a plain arcade brake) gets
/// through every crossing: people wait at the kerb in view instead of stepping out in front of it.
/// </summary>
public sealed class CarefulDriverTests(ITestOutputHelper output)
{
    private const float ReactionSeconds = 1f, AssumedBrake = 8f, LaneHalfWidth = 2.6f;

    // Town speed, and a hurried driver near the jeep's top speed on the first two.
    [Theory]
    [InlineData(1, 1, 50f)]
    [InlineData(6, 2, 50f)]
    [InlineData(2, 1, 50f)]
    [InlineData(4, 1, 50f)]
    [InlineData(1, 1, 70f)]
    [InlineData(6, 2, 70f)]
    public void ACarefulDriver_NeverHitsAnyone_AndArrives(int level, int mode, float cruiseKmh)
    {
        using var run = new MissionRun(level, mode);
        var gm = run.Manager;
        var car = gm.jeep!.GetComponent<CarController>()!;
        run.PlayToHandOver(60);
        var people = run.Engine.Lifecycle.Objects.Where(g => g.IsAlive && g.GetComponent<collisionDetect>() is not null).ToList();
        Assert.NotEmpty(people);
        var crossers = people.Where(p => p.GetComponent<KerbWait>() is not null && p.ActiveInHierarchy).ToList();
        Assert.NotEmpty(crossers);
        var startedAt = crossers.ToDictionary(p => p, p => p.Transform.Position);
        var crossed = new HashSet<GameObject>();

        var route = new RouteDriver { Cruise = cruiseKmh, WatchPeople = false };
        car.ReadPlayerInput = false;
        int stops = 0;
        bool braking = false;
        float closest = 999f;
        // What it saw a reaction time ago is what its foot does now.
        var seen = new Queue<bool>();
        int lag = (int)MathF.Round(ReactionSeconds / run.Dt);
        float drive = run.Until(() =>
        {
            if (Shown("SuccessPanel") || Shown("FailPanel")) return true;
            foreach (var p in crossers)
                if (Vector3.Distance(p.Transform.Position, startedAt[p]) > 8) crossed.Add(p);
            var (steer, throttle) = route.Drive(car, run.Engine.Time.Time);
            seen.Enqueue(SomeoneInTheLane(car, people, ref closest));
            bool someone = seen.Count > lag && seen.Dequeue();
            if (someone && !braking) stops++;
            braking = someone;
            car.SteerInput = steer;
            car.ThrottleInput = someone ? (car.SpeedKmh > 0.5f ? -1f : 0f) : throttle;
            return false;
        }, 240, "the end of the drive", () => $"the jeep is at {car.Transform.Position}");

        var struck = people.Where(p => p.GetComponent<PathMover>()!.IsStopped).Select(p => p.Name).ToList();
        output.WriteLine($"level {level} at {cruiseKmh} km/h: {drive:0.0} s, braked for people {stops} times, nearest person in the lane {closest:0.0} m ahead");
        Assert.Empty(struck);
        // The crossings are live: everyone at one got across the road at some time during the drive.
        Assert.Equal(crossers.Count, crossed.Count);
        Assert.True(Shown("SuccessPanel"), "the drive ended in the fail panel");
        Assert.Empty(run.Errors());
    }

    /// <summary>Someone in the jeep's lane within the distance it needs to react and stop from its speed.</summary>
    private static bool SomeoneInTheLane(CarController car, List<GameObject> people, ref float closest)
    {
        var t = car.Transform;
        var fwd = Vector3.Normalize(t.Forward with { Y = 0 });
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        float v = Math.Max(0, car.SpeedKmh) / 3.6f;
        float reach = 3f + v * ReactionSeconds + v * v / (2 * AssumedBrake);
        bool any = false;
        foreach (var p in people)
        {
            if (!p.ActiveInHierarchy) continue;
            var rel = p.Transform.Position - t.Position;
            float along = Vector3.Dot(rel, fwd), side = MathF.Abs(Vector3.Dot(rel, right));
            if (along <= 0 || side > LaneHalfWidth || along > 60) continue;
            closest = Math.Min(closest, along);
            if (along < reach) any = true;
        }
        return any;
    }
}
