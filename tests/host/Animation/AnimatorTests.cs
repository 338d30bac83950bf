/*
 * Checks how the animator plays states, fires events, follows transitions and poses joints, frame
 * by frame. Rig gives a figure with one child, Arm; a typical test adds states to a controller,
 * hands it to an Animator and steps the engine with Frames, then reads the state name, normalized
 * time or arm pitch. EventSink takes the calls that events make by method name and notes when each
 * came. An animator starts in the first state added, so the order of the AddState calls matters.
 */
using Gatehouse.Host;
using Gatehouse.Host.Animation;

namespace Gatehouse.Host.Tests.Animation;

/// <summary>Receives animation events and notes the animator's normalized time at each.</summary>
public sealed class EventSink : Component
{
    /// <summary>
    /// Each entry is taken at the moment of the call, so it shows the state and time that the
    /// handler itself sees.
    /// </summary>
    public readonly List<(string name, float at, string state)> Calls = new();
    public string? PlayOnPing;

    /// <summary>
    /// Looked up on each use, since the tests add the sink before the animator.
    /// </summary>
    private Animator A => GetComponent<Animator>()!;
    public void Ping()
    {
        // Noted before Play, which changes the state and time that the entry should hold.
        Calls.Add(("Ping", A.NormalizedTime, A.CurrentStateName));
        if (PlayOnPing is { } s) A.Play(s);
    }
    public void Pong() => Calls.Add(("Pong", A.NormalizedTime, A.CurrentStateName));
    /// <summary>
    /// The entry is written first, while the object is still active; switching it off ends the
    /// pass.
    /// </summary>
    public void Hide() { Calls.Add(("Hide", A.NormalizedTime, A.CurrentStateName)); GameObject.SetActive(false); }
}

public sealed class AnimatorTests : IDisposable
{
    // 1/16 s frames keep every time in these tests exact in binary.
    private const float Dt = 1f / 16f;
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    private void Frames(int n) { for (int i = 0; i < n; i++) _engine.RunFrame(Dt); }

    private static (GameObject go, Transform arm) Rig()
    {
        var go = new GameObject("figure");
        var arm = new GameObject("Arm", go).Transform;
        return (go, arm);
    }

    /// <summary>
    /// The pitch grows evenly from 0 to 90 over the clip, so it equals 90 times the normalized
    /// time: half way is 45.
    /// </summary>
    private static AnimationClip Raise(float length = 1f) => new AnimationClip("raise", length).Rotate("Arm", (0f, Vector3.Zero), (length, new Vector3(90, 0, 0)));

    private static float Pitch(Transform t) => Angles.ToEuler(t.LocalRotation).X;

    [Theory]
    // loop, event time, seconds run, expected normalized times of the calls
    [InlineData(true, 0.5f, 2.5f, new[] { 0.5f, 1.5f, 2.5f })]
    [InlineData(true, 0.25f, 1.0f, new[] { 0.25f })]
    [InlineData(false, 0.5f, 3f, new[] { 0.5f })]
    [InlineData(false, 1f, 3f, new[] { 1f })]
    [InlineData(true, 0f, 2.0f, new[] { Dt, 1f, 2f })] // entered at 0: its first step fires the event at 0
    public void Event_FiresOncePerPass_AtItsNormalizedTime(bool loop, float at, float seconds, float[] expected)
    {
        // Normalized time goes on counting over loops, so an event at 0.5 is met at 0.5, 1.5 and
        // 2.5. In a clip that does not loop it fires once, though the run lasts three clip
        // lengths.
        var (go, _) = Rig();
        var sink = go.AddComponent<EventSink>();
        var ctrl = new AnimatorController("c");
        ctrl.AddState("S", Raise(), loop).OnEvent(at, "Ping");
        go.AddComponent<Animator>().Controller = ctrl;
        // The division is exact for a step of 1/16: 2.5 s gives 40 frames, with nothing lost in
        // the cast.
        Frames((int)(seconds / Dt));
        Assert.Equal(expected, sink.Calls.Select(c => c.at).ToArray());
    }

    [Fact]
    public void Events_OfOnePass_FireInTimeOrder_AndAHandlerThatSwitchesStateEndsThePass()
    {
        var (go, _) = Rig();
        var sink = go.AddComponent<EventSink>();
        sink.PlayOnPing = "Other";
        var ctrl = new AnimatorController("c");
        // Pong is added first but lies later, so Ping comes first by time. Ping plays Other, and
        // Pong must not fire although the 40 frames, 2.5 s, run well past 0.75.
        ctrl.AddState("S", Raise(), loop: true).OnEvent(0.75f, "Pong").OnEvent(0.25f, "Ping");
        ctrl.AddState("Other", Raise(), loop: false);
        go.AddComponent<Animator>().Controller = ctrl;
        Frames(40);
        Assert.Equal(new[] { ("Ping", 0.25f, "S") }, sink.Calls);
        Assert.True(go.GetComponent<Animator>()!.IsInState("Other"));
    }

    [Fact]
    public void AHandlerThatDeactivatesTheObject_EndsThePass_AndReactivationStartsOver()
    {
        var (go, _) = Rig();
        var sink = go.AddComponent<EventSink>();
        var ctrl = new AnimatorController("c");
        // Both events lie at 0.5 and come due in the same frame. Hide is met first and switches
        // the figure off, so Pong must not be called.
        ctrl.AddState("S", Raise(), loop: true).OnEvent(0.5f, "Hide").OnEvent(0.5f, "Pong");
        var anim = go.AddComponent<Animator>();
        anim.Controller = ctrl;
        // Hide comes at the eighth of these frames; the other eight pass with the figure off.
        Frames(16);
        Assert.Equal(new[] { "Hide" }, sink.Calls.Select(c => c.name));
        go.SetActive(true); // enabling again restarts the default state
        Assert.Equal(0f, anim.NormalizedTime);
        Frames(8);
        Assert.Equal(new[] { "Hide", "Hide" }, sink.Calls.Select(c => c.name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayAtNormalizedTimeOne_LandsOnTheLastFrame_AtOnce(bool loop)
    {
        var (go, arm) = Rig();
        var sink = go.AddComponent<EventSink>();
        var ctrl = new AnimatorController("c");
        ctrl.AddState("Idle", new AnimationClip("still", 1f).Rotate("Arm", (0f, Vector3.Zero)), loop: true);
        // A length of 2 s keeps normalized time apart from seconds: one second of frames moves it
        // by 0.5.
        ctrl.AddState("Raise", Raise(2f), loop).OnEvent(0.5f, "Ping");
        var anim = go.AddComponent<Animator>();
        anim.Controller = ctrl;
        Frames(3);
        anim.Play("Raise", 0, 1f);
        Assert.Equal("Raise", anim.CurrentStateName);
        // No frame has run since Play, so the pose is set by the call itself.
        Assert.Equal(90f, Pitch(arm), 3);
        Assert.Equal(1f, anim.NormalizedTime);
        Assert.Empty(sink.Calls); // nothing before the start point fires
        Frames(16); // a second more: normalized 1.5
        if (loop) Assert.Equal(45f, Pitch(arm), 2); // the next pass is half way
        else Assert.Equal(90f, Pitch(arm), 3); // holds its last frame
        Assert.Equal(loop ? new[] { 1.5f } : [], sink.Calls.Select(c => c.at).ToArray()); // looping: the next pass's event
    }

    [Fact]
    public void ClipEnd_GoesOnToItsNextState_WhichStartsFromZero()
    {
        var (go, _) = Rig();
        var ctrl = new AnimatorController("c");
        ctrl.AddState("Open", Raise(0.5f), loop: false).Then("Rest");
        ctrl.AddState("Rest", Raise(), loop: true);
        var anim = go.AddComponent<Animator>();
        anim.Controller = ctrl;
        // A clip of 0.5 s lasts eight frames. After seven it stands at 0.4375 s, and the eighth
        // reaches the end and enters Rest at 0.
        Frames(7);
        Assert.Equal("Open", anim.CurrentStateName);
        Frames(1);
        Assert.Equal("Rest", anim.CurrentStateName);
        Assert.Equal(0f, anim.NormalizedTime);
    }

    [Fact]
    public void IntegerParameter_DrivesTransitions_FromAnyStateAndFromOneState()
    {
        var (go, _) = Rig();
        var ctrl = new AnimatorController("c").AddParameter("State");
        ctrl.AddState("Idle", Raise(), loop: true);
        ctrl.AddState("Walk", Raise(), loop: true).When("State", Compare.Equal, 0, "Idle", blendSeconds: 0);
        ctrl.AddState("Jump", Raise(), loop: false);
        ctrl.AnyState("State", Compare.Equal, 1, "Walk").AnyState("State", Compare.Equal, 2, "Jump");
        var anim = go.AddComponent<Animator>();
        anim.Controller = ctrl;
        Frames(1);
        var seen = new List<string>();
        // The second 1 shows that Walk holds, then 2 goes to Jump. The 0 after it changes nothing,
        // the next 1 leaves Jump through the any-state rule, and the last 0 takes Walk's own
        // transition.
        foreach (int state in new[] { 1, 1, 2, 0, 1, 0 })
        {
            anim.SetInteger("State", state);
            Frames(1);
            seen.Add(anim.CurrentStateName);
        }
        // From Jump nothing leads back on 0: only Walk has a transition to Idle.
        Assert.Equal(new[] { "Walk", "Walk", "Jump", "Jump", "Walk", "Idle" }, seen);
        Assert.Equal(0, anim.GetInteger("State"));
    }

    [Fact]
    public void Enabling_StartsTheDefaultState_FromTheBeginning_AndDisablingFreezesThePose()
    {
        var (go, arm) = Rig();
        var ctrl = new AnimatorController("door");
        ctrl.AddState("Open", Raise(), loop: false);
        ctrl.AddState("Shut", new AnimationClip("shut", 1f).Rotate("Arm", (0f, new Vector3(-10, 0, 0))), loop: false);
        var anim = go.AddComponent<Animator>();
        anim.Enabled = false;
        anim.Controller = ctrl;
        Frames(8);
        Assert.Equal(0f, Pitch(arm), 3); // a disabled animator does nothing
        // A Play while disabled leaves no trace: enabling starts Open, the default, and not Shut.
        anim.Play("Shut");
        anim.Enabled = true;
        Assert.Equal("Open", anim.CurrentStateName);
        Frames(8);
        Assert.Equal(45f, Pitch(arm), 2);
        anim.Enabled = false;
        Frames(8);
        Assert.Equal(45f, Pitch(arm), 2);
        anim.Enabled = true; // starts over
        Assert.Equal(0f, Pitch(arm), 2);
    }

    [Fact]
    public void Keys_AreOffsetsFromTheRestPose_SoAPlacedDoorSwingsFromWhereItStands()
    {
        var door = new GameObject("door");
        door.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        door.Transform.LocalPosition = new Vector3(5, 0, 0);
        var ctrl = new AnimatorController("door");
        // The empty path means the object that holds the animator. Its rest yaw is 90, so the last
        // key of -80 leaves it at 10, and with no position keys it stays at x = 5.
        ctrl.AddState("OpenDoor", new AnimationClip("swing", 1f).Rotate("", (0f, Vector3.Zero), (1f, new Vector3(0, -80, 0))), loop: false);
        var anim = door.AddComponent<Animator>();
        anim.Controller = ctrl;
        anim.Play("OpenDoor", 0, 1f);
        Assert.Equal(10f, door.Transform.EulerAngles.Y, 2);
        Assert.Equal(new Vector3(5, 0, 0), door.Transform.LocalPosition);
    }

    [Theory]
    // Each clip poses its own joint; the one met only in the second clip must still be found, and a joint a clip leaves alone rests.
    [InlineData("RaiseArm", 90f, 0f)]
    [InlineData("RaiseLeg", 0f, 45f)]
    public void A_JointTheCurrentClipDoesNotPose_ReturnsToItsRestPose(string last, float armPitch, float legPitch)
    {
        var (go, arm) = Rig();
        var leg = new GameObject("Leg", go).Transform;
        var ctrl = new AnimatorController("c");
        ctrl.AddState("RaiseArm", Raise(), loop: false);
        ctrl.AddState("RaiseLeg", new AnimationClip("kick", 1f).Rotate("Leg", (0f, Vector3.Zero), (1f, new Vector3(45, 0, 0))), loop: false);
        var anim = go.AddComponent<Animator>();
        anim.Controller = ctrl;
        // The other clip is first played to its end to bring its joint off rest. For RaiseArm, the
        // leg goes to 45 and must be back at 0 when the arm stands at 90.
        anim.Play(last == "RaiseArm" ? "RaiseLeg" : "RaiseArm", 0, 1f);
        anim.Play(last, 0, 1f);
        Assert.Equal(armPitch, Pitch(arm), 2);
        Assert.Equal(legPitch, Pitch(leg), 2);
    }

    [Fact]
    public void UnknownNames_AreReported_AndChangeNothing()
    {
        var (go, _) = Rig();
        var ctrl = new AnimatorController("c").AddParameter("State");
        ctrl.AddState("Idle", Raise(), loop: true).OnEvent(0.5f, "NoSuchMethod");
        var anim = go.AddComponent<Animator>();
        anim.Controller = ctrl;
        Frames(1);
        Assert.Contains("NoSuchMethod", Assert.Single(anim.UnboundEvents()));
        Assert.Contains(_engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("\"NoSuchMethod\"") && l.Text.Contains("'figure'"));
        // Neither name exists: an unknown state or parameter is logged and leaves Idle running,
        // while a second argument of 1 to Play, further down, throws.
        anim.Play("Idel", 0, 1);
        anim.SetInteger("Stat", 3);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.True(_engine.Log.Contains("no state named \"Idel\""));
        Assert.True(_engine.Log.Contains("no parameter named \"Stat\""));
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.Play("Idle", 1));
        Frames(16); // the unbound event passes without harm
    }

    [Fact]
    public void Controller_WithAMissingTarget_FailsWhenTheAnimatorIsSetUp()
    {
        var ctrl = new AnimatorController("c");
        // Naming an unknown target is allowed while building, since a state may point to one that
        // is added after it, as Open does with Rest above. The check comes in Validate.
        ctrl.AddState("A", Raise(), loop: false).Then("B");
        var ex = Assert.Throws<InvalidOperationException>(ctrl.Validate);
        Assert.Contains("\"B\"", ex.Message);
    }

    [Fact]
    public void PausedGame_HaltsAnimation_UnlessUnscaled()
    {
        var (go, arm) = Rig();
        var ctrl = new AnimatorController("c");
        ctrl.AddState("Raise", Raise(), loop: false);
        var anim = go.AddComponent<Animator>();
        anim.Controller = ctrl;
        _engine.Time.TimeScale = 0;
        Frames(8);
        Assert.Equal(0f, Pitch(arm), 3);
        // The halted frames are not saved up: eight more, 0.5 s of unscaled time, bring the arm
        // from 0 to 45.
        anim.UseUnscaledTime = true;
        Frames(8);
        Assert.Equal(45f, Pitch(arm), 2);
    }

    [Fact]
    public void AvatarSwap_RecoloursTheFiguresParts_ByRole()
    {
        var (go, arm) = Rig();
        var sleeve = arm.GameObject.AddComponent<FigurePart>();
        sleeve.Role = "shirt";
        var head = new GameObject("Head", go).AddComponent<FigurePart>();
        head.Role = "skin";
        head.Color = new Vector4(0.8f, 0.6f, 0.5f, 1);
        var anim = go.AddComponent<Animator>();
        var orange = new Vector4(1, 0.5f, 0, 1);
        // Setting the avatar recolours the parts at once, without a frame. It gives a colour for
        // "shirt" but none for "skin", so the head keeps its own.
        anim.Avatar = new Avatar("prisoner", ("shirt", orange));
        Assert.Equal(orange, sleeve.Color);
        Assert.Equal(new Vector4(0.8f, 0.6f, 0.5f, 1), head.Color);
    }
}
