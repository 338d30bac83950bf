/*
 * Checks the moving props: SimpleTranslate doors, ObjRotate boxes, Elevator lifts and the overlay
 * lines that show a lift's travel. Slider and Lift spawn a prop with its fields set; a test then
 * enables it or sends it contacts and runs frames. Lifts here move 1 unit per second, and their
 * limits are distances below and above the starting height. A rider exists only through the
 * contacts sent with Touch; the player object itself is never moved.
 */
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Narrate;

namespace Narrate.Tests.Demo;

public sealed class PropsTests : DemoFixture
{
    /// <summary>
    /// Compares by distance, since positions summed over many 0.01 s frames carry rounding error.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    private SimpleTranslate Slider(float duration, Vector3 start)
    {
        var s = Spawn<SimpleTranslate>("door", x =>
        {
            x.moveBy = new Vector3(0, 3, 0);
            x.duration = duration;
            // Spawned switched off, so the slide begins at the moment the test enables it and the
            // elapsed time is known.
            x.Enabled = false;
        }, start);
        return s;
    }

    /// <summary>
    /// The last row shows that zero takes the same fallback as -1: after 0.5 s the whole rise of 3
    /// is done.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1.5f)]   // halfway at half the time
    [InlineData(-1f, 0.25f, 1.5f)] // no positive time: a 0.5 s slide
    [InlineData(0f, 0.5f, 3f)]
    public void SimpleTranslate_SlidesStraightOverItsDuration(float duration, float after, float expectedRise)
    {
        var s = Slider(duration, new Vector3(4, 1, 0));
        Seconds(1f); // nothing moves before it is enabled
        Near(new Vector3(4, 1, 0), s.Transform.Position);
        s.Enabled = true;
        Seconds(after);
        Near(new Vector3(4, 1 + expectedRise, 0), s.Transform.Position);
    }

    [Fact]
    public void SimpleTranslate_SlidesOnce_ThenEnablingAgainJumpsToTheEnd()
    {
        var s = Slider(1f, Vector3.Zero);
        s.Enabled = true;
        Seconds(1.2f);
        Assert.False(s.Enabled);
        Near(new Vector3(0, 3, 0), s.Transform.Position);

        // The end point belongs to the first start: enabling again puts the door at 0 + 3 = 3, not
        // at -5 + 3 = -2, and it switches itself off in that same frame.
        s.Transform.Position = new Vector3(0, -5, 0); // something else moved it meanwhile
        s.Enabled = true;
        Frames(1);
        Near(new Vector3(0, 3, 0), s.Transform.Position);
        Assert.False(s.Enabled);
    }

    [Fact]
    public void ObjRotate_DefaultRate_TurnsTwentyThirtyFortyPerSecond_AndKeepsOneSpinPastNinety()
    {
        var r = Spawn<ObjRotate>("box");
        Seconds(1f);
        Near(new Vector3(20, 30, 40), r.Transform.LocalEulerAngles, 0.05f);

        Seconds(4f); // x passes 90: the read-back form flips, the spin must not
        // Five seconds at (20, 30, 40) per second is (100, 150, 200). The check compares
        // quaternions because one rotation can read back as different Euler angles. The absolute
        // value is needed since q and -q are the same rotation.
        var expected = Angles.FromEuler(new Vector3(100, 150, 200));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, r.Transform.LocalRotation)) > 0.9999f,
            $"rotation drifted: {r.Transform.LocalEulerAngles}");
    }

    private (Elevator lift, GameObject player) Lift(Action<Elevator>? setup = null, bool enabled = true)
    {
        var lift = Spawn<Elevator>("lift", e =>
        {
            e.upperLim = 2f;
            e.lowerLim = 0f;
            e.mvmtSpeed = 1f;
            e.Enabled = enabled;
            setup?.Invoke(e);
        });
        return (lift, Tagged("Player", "Player"));
    }

    [Fact]
    public void Elevator_RiderLeavingHalfwaySinksBackToTheLowerExtentAndStops()
    {
        // The first frame lets the lift start and fix its extents before the rider boards; a
        // contact sent earlier would be forgotten.
        var (lift, player) = Lift();
        Frames(1);
        Touch(lift.GameObject, ContactKind.TriggerEnter2D, player);
        Seconds(1f);
        Assert.InRange(lift.Transform.Position.Y, 0.95f, 1.05f);

        Touch(lift.GameObject, ContactKind.TriggerExit2D, player);
        // Sinking from about 1 takes 1 s, so 1.5 s is enough to arrive. The extra second
        // afterwards shows that it rests there without jitter.
        Seconds(1.5f);
        float y = lift.Transform.Position.Y;
        Assert.InRange(y, -0.011f, 0f); // at, or one step below, the lower extent
        Seconds(1f);
        Assert.Equal(y, lift.Transform.Position.Y);
    }

    [Fact]
    public void Elevator_RiderAtTheTopKeepsTheLiftThere()
    {
        var (lift, player) = Lift();
        Frames(1);
        Touch(lift.GameObject, ContactKind.TriggerEnter2D, player);
        // The climb of 2 takes 2 s. The range allows one 0.01 step past the limit, because the
        // lift may stop only after crossing it.
        Seconds(3f);
        float y = lift.Transform.Position.Y;
        Assert.InRange(y, 2f, 2.011f);
        Seconds(1f);
        Assert.Equal(y, lift.Transform.Position.Y);
    }

    [Theory]
    [InlineData(true, false)]  // override: rises with nobody aboard
    [InlineData(false, true)]  // rides down: the flipped speed makes an empty lift rise
    public void Elevator_OverrideOrFlippedSpeed_RisesPastTheUpperExtentWithNobodyOn(bool overrideOn, bool ridesDown)
    {
        // A lowerLim of 1 puts the lower extent at -1, so the lift starts above it and an empty
        // lift has a reason to move; with 0 it would already be at rest. Four seconds bring it
        // near 4, well past the upper extent of 2.
        var (lift, _) = Lift(e => { e.lowerLim = 1f; e.overrideOn = overrideOn; e.playerRidesDown = ridesDown; });
        Seconds(4f);
        Assert.True(lift.Transform.Position.Y > 3.9f, $"y = {lift.Transform.Position.Y}");
    }

    [Fact]
    public void Elevator_OverrideON_IsTheSwitchForSceneEvents()
    {
        var (lift, _) = Lift();
        lift.overrideON();
        Assert.True(lift.overrideOn);
    }

    /// <summary>
    /// The match is case-sensitive and does not trim: a lower-case first letter or a trailing space
    /// is enough to be ignored.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("player")]
    [InlineData("Player ")]
    public void Elevator_OnlyTheExactPlayerTagRides(string tag)
    {
        var (lift, _) = Lift();
        Frames(1);
        Touch(lift.GameObject, ContactKind.TriggerEnter2D, Tagged("crate", tag));
        Seconds(1f);
        Assert.Equal(0f, lift.Transform.Position.Y);
    }

    [Fact]
    public void Elevator_PlayerAlreadyAboardWhenFirstEnabled_RidesOnlyAfterEnteringAgain()
    {
        var (lift, player) = Lift(enabled: false);
        // The lift has never been enabled, so its start still lies ahead, and starting clears the
        // rider noted here. That is why the player must leave and enter again below.
        Touch(lift.GameObject, ContactKind.TriggerEnter2D, player); // contacts reach a disabled lift
        lift.Enabled = true;
        Seconds(1f);
        Assert.Equal(0f, lift.Transform.Position.Y);

        Touch(lift.GameObject, ContactKind.TriggerExit2D, player);
        Touch(lift.GameObject, ContactKind.TriggerEnter2D, player);
        Seconds(1f);
        Assert.True(lift.Transform.Position.Y > 0.9f);
    }

    [Fact]
    public void ALiftParkedAfterItsStart_CountsTheRiderWhoBoardedWhileParked()
    {
        var (lift, player) = Lift();
        // ParkAfterStart switches the lift off only once it has started. A rider who boards after
        // that is remembered, unlike one who boards before the first start.
        lift.GameObject.AddComponent<ParkAfterStart>().target = lift;
        Frames(2);
        Assert.False(lift.Enabled);
        Touch(lift.GameObject, ContactKind.TriggerEnter2D, player);
        Seconds(1f);
        Assert.Equal(0f, lift.Transform.Position.Y); // parked: it waits for the ending

        lift.Enabled = true;
        Seconds(1f);
        Assert.True(lift.Transform.Position.Y > 0.9f, $"at {lift.Transform.Position.Y}");
    }

    [Fact]
    public void Elevator_GizmoLines_OnlyWithTheOverlay_FromTheCurrentHeight()
    {
        var (lift, _) = Lift(e => { e.lowerLim = 1f; }, enabled: false);
        lift.Transform.Position = new Vector3(5, 1, 0);
        Assert.Empty(Gizmos.Collect(Engine));

        Gizmos.OverlayOn = true;
        var green = new Vector4(0, 1, 0, 1);
        // With the lift at y = 1, the travel runs from 1 - 1 = 0 to 1 + 2 = 3. The end bars reach
        // 0.2 to either side of x = 5, and the order of the lines is part of the check.
        Assert.Equal(new[]
        {
            new GizmoLine(new Vector3(5, 0, 0), new Vector3(5, 3, 0), green),
            new GizmoLine(new Vector3(5.2f, 3, 0), new Vector3(4.8f, 3, 0), green),
            new GizmoLine(new Vector3(5.2f, 0, 0), new Vector3(4.8f, 0, 0), green),
        }, Gizmos.Collect(Engine));
    }

    [Fact]
    public void Elevator_WithTheOverlayOn_KeepsTheExtentsItStartedWith()
    {
        var (lift, player) = Lift();
        Gizmos.OverlayOn = true;
        Frames(1);
        Touch(lift.GameObject, ContactKind.TriggerEnter2D, player);
        // Four seconds are twice what the climb needs. If drawing recomputed the extents from the
        // current height, the upper one would move up with the lift and it would never stop at 2.
        for (int i = 0; i < 400; i++)
        {
            Gizmos.Collect(Engine); // drawn every frame, as the window does
            Frames(1);
        }
        Assert.InRange(lift.Transform.Position.Y, 2f, 2.011f);
        var lines = Gizmos.Collect(Engine);
        Assert.Equal(new Vector3(0, 0, 0), lines[0].From);
        Assert.Equal(new Vector3(0, 2, 0), lines[0].To);
    }

    [Fact]
    public void Overlay_F3ShowsTheLiftsLinesAndHidesThemAgain()
    {
        Lift(enabled: false); // a lift still waiting for the end shows its travel too
        var overlay = Spawn<GizmoOverlay>("overlay");
        Frames(2);
        Assert.False(overlay.Showing);

        Engine.Input.SetKey(Key.F3, true);
        Frames(1);
        // Released before the second press, so that press counts as a new one; a key held down
        // must not be what toggles the overlay back.
        Engine.Input.SetKey(Key.F3, false);
        Assert.True(Gizmos.OverlayOn);
        Assert.True(overlay.Showing);
        var mesh = overlay.GetComponent<MeshRenderer>()!.Mesh!;
        // The expected count comes from MeshBuilder itself, so it holds even if the number of
        // vertices in a box changes.
        Assert.Equal(3 * MeshBuilder.CreateBox(1f).VertexCount, mesh.VertexCount); // three bars of one box each

        Engine.Input.SetKey(Key.F3, true);
        Frames(1);
        Assert.False(Gizmos.OverlayOn);
        Assert.False(overlay.Showing);
    }
}
