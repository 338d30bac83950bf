/*
 * Checks Tween and Ease by starting moves on game objects and stepping an engine through fixed
 * frames. Button makes a child under a panel, so that local and world positions can differ. Frames
 * and Seconds advance the engine, which is what drives the tweens; a Tween call by itself finishes
 * nothing. Arguments travel as name and value pairs through TweenArgs.Hash. The cases cover where
 * a move ends, which time it runs on, and what happens when it is stopped, replaced, paused or
 * given bad arguments.
 */
using Gatehouse.Host;
using Gatehouse.Host.Tweening;

namespace Gatehouse.Host.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// A sixteenth of a second has an exact binary form, so adding up frames gives exact times and
    /// the tests can compare many positions without a tolerance.
    /// </summary>
    private const float Dt = 1f / 16f;
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each one starts with a fresh
    /// engine and time scale, and Dispose ends it before the next case begins.
    /// </summary>
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    private void Frames(int n) { for (int i = 0; i < n; i++) _engine.RunFrame(Dt); }
    /// <summary>
    /// Rounds up to whole frames, so at least s seconds pass: 0.5 s is exactly 8 frames.
    /// </summary>
    private void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt));

    private static GameObject Button(Vector3 local, Vector3? parentAt = null)
    {
        var panel = new GameObject("panel");
        panel.Transform.Position = parentAt ?? Vector3.Zero;
        var b = new GameObject("button", panel);
        b.Transform.LocalPosition = local;
        return b;
    }

    [Theory]
    [InlineData("easeOutElastic")]
    [InlineData("linear")]
    [InlineData("easeInOutSine")]
    [InlineData("easeOutQuad")]
    public void MoveTo_OnlyY_RestsExactlyAtTheTarget_AfterDelayPlusTime_KeepingXAndZ(string ease)
    {
        var b = Button(new Vector3(37, 590.9999f, 0), parentAt: new Vector3(640, 360, 0));
        Tween.MoveTo(b, TweenArgs.Hash("y", -114f, "time", 0.5f, "islocal", true, "easeType", ease, "delay", 0.7f));
        Frames(11);
        Assert.Equal(590.9999f, b.Transform.LocalPosition.Y); // 0.6875 s: still waiting for its delay
        Frames(9); // 1.25 s
        // The move is due at 0.7 + 0.5 = 1.2 s. Exact equality demands that the last step writes
        // the target itself, not a start plus a scaled distance that may round off it, and that X
        // and Z stay untouched.
        Assert.Equal(new Vector3(37, -114, 0), b.Transform.LocalPosition);
        Assert.False(Tween.IsTweening(b));
        Frames(10);
        Assert.Equal(new Vector3(37, -114, 0), b.Transform.LocalPosition);
    }

    [Fact]
    public void MoveTo_InWorldSpace_UnderAMovedParent_EndsAtTheWorldTarget()
    {
        var b = Button(new Vector3(1, 2, 3), parentAt: new Vector3(10, 0, 0));
        // The values mix float, int, double and an enum, and all are accepted. World x = 0 means
        // local x = -10 under this parent, so treating the target as local would end at world x =
        // 10.
        Tween.MoveTo(b, TweenArgs.Hash("x", 0f, "z", 5, "time", 1.0, "easeType", EaseType.linear));
        Seconds(1f);
        var p = b.Transform.Position;
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(5f, p.Z, 4);
    }

    [Fact]
    public void ElasticEase_OvershootsTheTarget_ThenSettlesOnIt()
    {
        var b = Button(Vector3.Zero);
        Tween.MoveTo(b, TweenArgs.Hash("y", 100f, "time", 1f, "islocal", true, "easeType", "easeOutElastic"));
        float highest = float.MinValue, lowestAfterPeak = float.MaxValue;
        for (int i = 0; i < 16; i++)
        {
            Frames(1);
            float y = b.Transform.LocalPosition.Y;
            // A sample that sets no new high lands in lowestAfterPeak, which so records how far
            // the curve swings back after its peak.
            if (y > highest) highest = y;
            else lowestAfterPeak = Math.Min(lowestAfterPeak, y);
        }
        Assert.InRange(highest, 120f, 140f); // the curve's first peak is near 1.37
        Assert.True(lowestAfterPeak < 100f, "rings back below the target before settling");
        Assert.Equal(100f, b.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// The middle points follow from the formulas: easeOutQuad at 0.5 is 1 - 0.5² = 0.75, and
    /// easeInOutSine at 0.25 is (1 - cos 45°) / 2 = 0.14645. The ends are compared exactly, since a
    /// move has to start and rest without an offset.
    /// </summary>
    [Theory]
    [InlineData(EaseType.easeOutElastic, 0.15f, 1.354f)]
    [InlineData(EaseType.easeOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.easeInOutSine, 0.25f, 0.14645f)]
    [InlineData(EaseType.linear, 0.3f, 0.3f)]
    public void Curves_StartAtZero_EndAtOne_AndPassTheirKnownPoints(EaseType ease, float t, float expected)
    {
        Assert.Equal(0f, Ease.Evaluate(ease, 0f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1f));
        Assert.Equal(expected, Ease.Evaluate(ease, t), 2);
    }

    [Fact]
    public void PausedGame_HaltsTweens_UnlessTheyIgnoreTheTimeScale()
    {
        var a = Button(Vector3.Zero);
        var b = Button(Vector3.Zero);
        Tween.MoveTo(a, TweenArgs.Hash("y", 10f, "time", 0.5f, "islocal", true));
        Tween.MoveTo(b, TweenArgs.Hash("y", 10f, "time", 0.5f, "islocal", true, "ignoretimescale", true));
        _engine.Time.TimeScale = 0;
        Seconds(1f);
        Assert.Equal(0f, a.Transform.LocalPosition.Y);
        Assert.Equal(10f, b.Transform.LocalPosition.Y);
        _engine.Time.TimeScale = 1;
        // The paused second did not count for a: it still needs its full 0.5 s once the scale is
        // back at 1.
        Seconds(0.5f);
        Assert.Equal(10f, a.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Stop_EndsEveryTweenOfTheObject_RunningOrWaiting_AndLeavesItWhereItIs()
    {
        var b = Button(Vector3.Zero);
        var other = Button(Vector3.Zero);
        Tween.MoveTo(b, TweenArgs.Hash("y", 10f, "time", 1f, "islocal", true, "easeType", "linear"));
        Tween.MoveTo(b, TweenArgs.Hash("x", 10f, "time", 1f, "islocal", true, "delay", 2f));
        Tween.MoveTo(other, TweenArgs.Hash("y", 10f, "time", 1f, "islocal", true));
        Seconds(0.5f);
        Tween.Stop(b);
        var at = b.Transform.LocalPosition;
        Assert.Equal(new Vector3(0, 5, 0), at);
        // The waiting x move would have started at 2 s and ended at 3 s. Running on to 3.5 s shows
        // that Stop removed it too, although it had not begun.
        Seconds(3f);
        Assert.Equal(at, b.Transform.LocalPosition);
        Assert.Equal(0, Tween.Count(b));
        Assert.Equal(10f, other.Transform.LocalPosition.Y);
    }

    [Fact]
    public void ANewerMove_TakesOverTheAxesItShares_WhenItStarts()
    {
        var b = Button(Vector3.Zero);
        Tween.MoveTo(b, TweenArgs.Hash("y", 100f, "x", 7f, "time", 2f, "islocal", true));
        Tween.MoveTo(b, TweenArgs.Hash("y", -50f, "time", 0.5f, "islocal", true, "delay", 0.5f));
        // At 0.5 s the delayed move starts and claims y. The older move ends as a whole rather
        // than going on with x alone, so x stays short of 7. Running to 2.5 s passes the older
        // move's own end and shows that it does not come back.
        Seconds(2.5f);
        Assert.Equal(-50f, b.Transform.LocalPosition.Y);
        Assert.NotEqual(7f, b.Transform.LocalPosition.X); // the older move ended with its y
    }

    [Fact]
    public void ReEnteringWhileAnOldMoveHangsMidway_StartsCleanlyFromTheResetPlace()
    {
        // A panel put away mid-tween keeps its old move; showing it again resets and asks anew.
        var b = Button(Vector3.Zero);
        // This first move is asked for at y = 0 and the position is changed only afterwards, so it
        // is left hanging with values that no longer fit when the object is switched off.
        Tween.MoveTo(b, TweenArgs.Hash("y", 0f, "time", 0.5f, "islocal", true, "easeType", "linear"));
        b.Transform.LocalPosition = new Vector3(0, 161, 0);
        Frames(4);
        b.SetActive(false);
        b.Transform.LocalPosition = new Vector3(0, 161, 0);
        b.SetActive(true);
        Tween.MoveTo(b, TweenArgs.Hash("y", 0f, "time", 0.5f, "islocal", true, "easeType", "linear"));
        Frames(1);
        // One frame is 0.0625 / 0.5 = 1/8 of the move, so y is 161 - 20.125 = 140.875.
        Assert.Equal(161f - 161f / 8, b.Transform.LocalPosition.Y); // only the new move stepped, from 161
        Frames(8);
        Assert.Equal(0f, b.Transform.LocalPosition.Y);
        Assert.Equal(0, Tween.Count(b));
    }

    [Fact]
    public void MoveFrom_StartsAtTheGivenPlace_AndReturns()
    {
        var b = Button(new Vector3(0, 50, 0));
        Tween.MoveFrom(b, TweenArgs.Hash("y", 300f, "time", 0.5f, "islocal", true, "easeType", "linear"));
        Frames(1);
        // The move runs from 300 back to the 50 where the button stood at the call. After one of
        // eight steps it is at 300 - 250 / 8 = 268.75.
        Assert.True(b.Transform.LocalPosition.Y > 250f);
        Seconds(0.5f);
        Assert.Equal(50f, b.Transform.LocalPosition.Y);
    }

    [Fact]
    public void ScaleTo_EndsAtTheGivenScale_AndMovesDoNotFightIt()
    {
        var b = Button(Vector3.Zero);
        Tween.ScaleTo(b, TweenArgs.Hash("x", 2f, "y", 2f, "time", 0.5f));
        // Both tweens name y, but one drives scale and the other position, so taking over shared
        // axes must not end either. Scale z is not named and stays at 1.
        Tween.MoveTo(b, TweenArgs.Hash("y", 3f, "time", 0.5f, "islocal", true));
        Seconds(0.5f);
        Assert.Equal(new Vector3(2, 2, 1), b.Transform.LocalScale);
        Assert.Equal(3f, b.Transform.LocalPosition.Y);
    }

    [Fact]
    public void InactiveObject_WaitsWithItsTween()
    {
        var b = Button(Vector3.Zero);
        Tween.MoveTo(b, TweenArgs.Hash("y", 10f, "time", 0.5f, "islocal", true, "easeType", "linear"));
        b.SetActive(false);
        // This is twice the tween's length; time spent inactive must not count, or the button
        // would jump to its target when switched on.
        Seconds(1f);
        Assert.Equal(0f, b.Transform.LocalPosition.Y);
        b.SetActive(true);
        Seconds(0.5f);
        Assert.Equal(10f, b.Transform.LocalPosition.Y);
    }

    [Fact]
    public void BadArguments_FailWithAMessageThatSaysWhich()
    {
        var b = Button(Vector3.Zero);
        Assert.Contains("odd", Assert.Throws<ArgumentException>(() => TweenArgs.Hash("y", 1f, "time")).Message);
        Assert.Contains("easeOutElastik", Assert.Throws<ArgumentException>(() => Tween.MoveTo(b, TweenArgs.Hash("y", 1f, "easeType", "easeOutElastik"))).Message);
        Assert.Contains("\"y\"", Assert.Throws<ArgumentException>(() => Tween.MoveTo(b, TweenArgs.Hash("y", "up"))).Message);
        Assert.Contains("\"time\"", Assert.Throws<ArgumentException>(() => Tween.MoveTo(b, TweenArgs.Hash("y", 1f, "time", -1f))).Message);
        // A rejected call must leave no half-made tween behind. The count is taken before the next
        // call, whose misspelt name is only logged and does not throw.
        Assert.Equal(0, Tween.Count(b));
        Tween.MoveTo(b, TweenArgs.Hash("y", 1f, "tiem", 2f));
        Assert.True(_engine.Log.Contains("unknown argument \"tiem\""));
    }
}
