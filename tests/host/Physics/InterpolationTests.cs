/*
 * Checks the pose used for drawing against the simulated one. A body flying along Z at 10 m/s is
 * first run through whole steps, then through frames of other lengths, and both poses are compared
 * after a frame. A child marker shows whether the drawn pose passes down the hierarchy.
 */
using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Tests.Physics;

/// <summary>Bodies drawn between their last two physics steps, while the pose gameplay reads stays the simulated one.</summary>
public sealed class InterpolationTests : PhysicsFixture
{
    private (Rigidbody body, Transform child) Flyer(bool interpolate)
    {
        // The full name is needed because plain Physics means this namespace here. Without gravity
        // the body moves along Z only, which the Z checks rely on.
        Gatehouse.Host.Physics.Physics.Gravity = Vector3.Zero;
        var go = new GameObject("flyer");
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = go.AddComponent<Rigidbody>();
        body.Interpolate = interpolate;
        body.Velocity = new Vector3(0, 0, 10);
        var child = new GameObject("marker", go).Transform;
        child.LocalPosition = new Vector3(0, 2, 0);
        return (body, child);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 144f)]
    [InlineData(1 / 35f)]
    public void DrawnPose_AdvancesEveryFrame_WhileTheRealPoseMovesInWholeSteps(float frame)
    {
        var (body, child) = Flyer(true);
        Steps(3);
        float lastDrawn = body.Transform.DrawnPosition.Z;
        for (int i = 0; i < 40; i++)
        {
            Engine.RunFrame(frame);
            float real = body.Transform.Position.Z, drawn = body.Transform.DrawnPosition.Z;
            // The real pose sits on the grid of whole steps, the drawn one at most one step behind it.
            Assert.Equal(0f, real / (10 * Dt) - MathF.Round(real / (10 * Dt)), 2);
            Assert.InRange(real - drawn, -1e-3f, 10 * Dt + 1e-3f);
            // At 1/144 s a frame is shorter than a step of 0.02 s, so some frames run no step; a
            // pose that moved only with steps would advance by 0 there and fail.
            Assert.InRange(drawn - lastDrawn, 10 * frame * 0.5f, 10 * frame * 1.5f);
            Assert.Equal(body.Transform.DrawnPosition + new Vector3(0, 2, 0), child.DrawnPosition);
            Assert.Equal(drawn, child.GameObject.Transform.DrawnToWorld.Translation.Z, 3);
            lastDrawn = drawn;
        }
    }

    [Fact]
    public void WithoutTheFlag_OrAfterATeleport_TheBodyIsDrawnWhereItIs()
    {
        var (plain, _) = Flyer(false);
        var (smooth, _) = Flyer(true);
        Steps(3);
        Engine.RunFrame(0.01f);
        Assert.Equal(plain.Transform.Position, plain.Transform.DrawnPosition);
        Assert.NotEqual(smooth.Transform.Position, smooth.Transform.DrawnPosition);
        // No frame runs before the next check, so setting the position must itself end the blend
        // from the old pose.
        smooth.Transform.Position = new Vector3(50, 0, 0);
        Assert.Equal(new Vector3(50, 0, 0), smooth.Transform.DrawnPosition);
    }
}
