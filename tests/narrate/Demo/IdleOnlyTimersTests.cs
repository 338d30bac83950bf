using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Narrate;

namespace Narrate.Tests.Demo;

public sealed class IdleOnlyTimersTests : DemoFixture
{
    /// <summary>
    /// A 2 s idle line and a player who walks for <paramref name="walkSeconds"/> and then stands:
    /// the line may only come once he has stood its full time.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(6f)]
    public void IdleLine_WaitsUntilThePlayerHasStoodItsFullTime(float walkSeconds)
    {
        var m = Manager();
        var idle = Spawn<TimerNarrationTrigger>("idle", t => { t.time = 2f; t.theNarration = Line("bored"); t.OnSuccess = Reaction.Disable; });
        Rigidbody2D body = null!;
        Build("Player", go =>
        {
            body = go.AddComponent<Rigidbody2D>();
            body.GravityScale = 0f;
            go.AddComponent<IdleOnlyTimers>().timers = new[] { idle };
        });
        Frames(1);
        body.Velocity = new Vector2(3f, 0f);
        Seconds(walkSeconds);
        Assert.False(m.isPlaying, "an idle line while walking");
        body.Velocity = Vector2.Zero;
        Seconds(1.8f);
        Assert.False(m.isPlaying, "an idle line before the player stood its time");
        Seconds(0.8f);
        Assert.True(m.isPlaying, "no idle line once the player stood still");
    }
}
