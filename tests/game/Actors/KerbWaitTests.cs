using Gatehouse.Game.Actors;
using Gatehouse.Host;
using Gatehouse.Host.Paths;

namespace Gatehouse.Game.Tests.Actors;

/// <summary>A person crossing an east–west road at x = 0 (kerbs at z = ±7.5) and one car.</summary>
public sealed class KerbWaitTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();
    private const float Dt = 0.02f;

    private (PathMover walker, KerbWait wait) Crossing()
    {
        var path = new GameObject("path");
        new GameObject("A", path).Transform.Position = new Vector3(0, 0, -7.5f);
        new GameObject("B", path).Transform.Position = new Vector3(0, 0, 7.5f);
        var go = new GameObject("walker");
        go.Transform.Position = new Vector3(0, 0, -7.5f);
        var mover = go.AddComponent<PathMover>();
        mover.Path = path.Transform;
        mover.Loop = true;
        mover.Speed = 1.5f;
        var wait = go.AddComponent<KerbWait>();
        wait.Centre = Vector3.Zero;
        return (mover, wait);
    }

    private GameObject Car(Vector3 at, float yaw, string tag = "Vehicle")
    {
        var car = new GameObject("car") { Tag = tag };
        car.Transform.Position = at;
        car.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return car;
    }

    private void Run(float seconds, GameObject? car = null, Vector3 velocity = default)
    {
        for (float t = 0; t < seconds; t += Dt)
        {
            if (car is not null) car.Transform.Position += velocity * Dt;
            _engine.RunFrame(Dt);
        }
    }

    [Fact]
    public void WithNoTraffic_TheWalkerLooksForABeat_ThenCrosses()
    {
        var (walker, wait) = Crossing();
        Run(0.5f);
        Assert.True(wait.Holding);
        Assert.Equal(-7.5f, walker.Transform.Position.Z, 2);
        Run(2f);
        Assert.False(wait.Holding);
        Assert.True(walker.Transform.Position.Z > -7f, $"still at {walker.Transform.Position}");
    }

    // A car coming toward the crossing on the crossed road or from beside it, or standing on the road
    // facing it within the lookout, keeps the walker at the kerb; so does a car on the crossing. Cars
    // driving away, parked with their backs to it or off the road, far off and slow, or on another road do not.
    [Theory]
    [InlineData(-60f, 0f, 90f, 10f, true)]     // coming at 36 km/h from 60 m
    [InlineData(-90f, 1.5f, 90f, 0f, true)]    // waiting 90 m off, facing the crossing
    [InlineData(-5f, 0f, 0f, 0f, true)]        // standing on the crossing
    [InlineData(-180f, 0f, 90f, 25f, true)]    // beyond the lookout but fast: there within the time
    [InlineData(-30f, 0f, 270f, 10f, false)]   // driving away
    [InlineData(-30f, 0f, 270f, 0f, false)]    // parked, facing away
    [InlineData(-150f, 0f, 90f, 5f, false)]    // far off and slow
    [InlineData(-40f, -25f, 45f, 8f, true)]    // cutting across a yard toward the crossing
    [InlineData(-40f, 25f, 90f, 0f, false)]    // parked off the road, facing along it
    [InlineData(-40f, 40f, 90f, 10f, false)]   // on a road 40 m to the north
    public void TheWalkerStaysAtTheKerb_OnlyForTrafficComingAtTheCrossing(float x, float z, float yaw, float speed, bool waits)
    {
        var (walker, wait) = Crossing();
        var car = Car(new Vector3(x, 0.7f, z), yaw);
        var velocity = speed * new Vector3(MathF.Sin(yaw * MathF.PI / 180), 0, MathF.Cos(yaw * MathF.PI / 180));
        Run(2.5f, car, velocity);
        Assert.Equal(waits, wait.Holding);
        Assert.Equal(waits, walker.Transform.Position.Z < -7.4f);
    }

    [Fact]
    public void OnceOnTheRoad_TheWalkerGoesOn_AndWaitsAgainAtTheFarKerb()
    {
        var (walker, wait) = Crossing();
        Run(3f);
        Assert.False(wait.Holding);
        // A tanker turns up while the walker is on the road: the walk goes on to the far kerb, and stops there.
        var tanker = Car(new Vector3(-70, 0, 0), 90, "msFail");
        Run(10f, tanker, new Vector3(4, 0, 0));
        Assert.True(wait.Holding);
        Assert.Equal(7.5f, walker.Transform.Position.Z, 2);
        // It passes and drives on; after a beat the walker heads back.
        Run(20f, tanker, new Vector3(4, 0, 0));
        Assert.True(walker.Transform.Position.Z < 7f, $"at {walker.Transform.Position}");
    }

    [Fact]
    public void AStruckWalker_IsNotSetGoingAgain()
    {
        var (walker, wait) = Crossing();
        Run(0.5f);
        walker.Stop();
        Run(3f);
        Assert.False(wait.Holding);
        Assert.True(walker.IsStopped);
        Assert.Equal(-7.5f, walker.Transform.Position.Z, 2);
    }
}
