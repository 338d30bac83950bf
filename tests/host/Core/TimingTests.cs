/*
 * Runs an engine frame by frame to check what depends on time: coroutines, delayed calls, fixed
 * steps and systems added while a frame runs. Frames uses 0.01 s unless told otherwise, so a frame
 * count stands for a time: 50 frames are 0.5 s. The routines write to _seen, whose order shows
 * which of them went on first. StartCoroutine runs a routine up to its first yield before it
 * returns, so "start" is there with no frame run.
 */
using System.Collections;
using Gatehouse.Host;

namespace Gatehouse.Host.Tests.Core;

public sealed class TimingTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private readonly List<string> _seen = new();
    public void Dispose() => _engine.Dispose();
    private void Frames(int n, float dt = 0.01f) { for (int i = 0; i < n; i++) _engine.RunFrame(dt); }

    private sealed class Host : Component { }
    private Host NewHost() => new GameObject("h").AddComponent<Host>();

    private static readonly WaitForSeconds s_half = new(0.5f);

    private IEnumerator WaitHalf()
    {
        _seen.Add("start");
        yield return s_half;
        _seen.Add("after");
    }

    [Fact]
    public void WaitForSeconds_UsesScaledTime_AndFreezesAtScaleZero()
    {
        NewHost().StartCoroutine(WaitHalf());
        _engine.Time.TimeScale = 0;
        Frames(200);
        Assert.Equal(new[] { "start" }, _seen);
        _engine.Time.TimeScale = 1;
        // 49 frames reach 0.49 s, short of the wait; the 50th makes 0.50 s. The 200 frames at
        // scale zero counted for nothing.
        Frames(49);
        Assert.Equal(new[] { "start" }, _seen);
        Frames(1);
        Assert.Equal(new[] { "start", "after" }, _seen);
    }

    private IEnumerator Outer(Host h)
    {
        _seen.Add("outer");
        yield return h.StartCoroutine(WaitHalf());
        _seen.Add("outer-done");
        // A bare IEnumerator is run as a nested routine. Inner begins in the frame that wrote
        // "outer-done", and its yield of null then holds both until the next frame.
        yield return Inner();
        _seen.Add("outer-end");
    }

    private IEnumerator Inner()
    {
        yield return null;
        _seen.Add("inner");
    }

    [Fact]
    public void Routine_WaitsForAnotherRoutine_AndForNestedOnes()
    {
        var h = NewHost();
        h.StartCoroutine(Outer(h));
        Frames(50);
        // The waiter goes on in the frame the awaited routine ends, though it was started first.
        Assert.Equal(new[] { "outer", "start", "after", "outer-done" }, _seen);
        Frames(1);
        Assert.Equal(new[] { "outer", "start", "after", "outer-done", "inner", "outer-end" }, _seen);
    }

    private IEnumerator WaitOn(Coroutine other)
    {
        yield return other;
        _seen.Add("waiter");
    }

    [Fact]
    public void Waiter_StartedAfterTheRoutineItWaitsOn_AlsoGoesOnInTheSameFrame()
    {
        var h = NewHost();
        var first = h.StartCoroutine(WaitHalf());
        h.StartCoroutine(WaitOn(first));
        Frames(50);
        Assert.Equal(new[] { "start", "after", "waiter" }, _seen);
    }

    [Fact]
    public void StoppedRoutine_NeverResumes_AndStopAllEndsNestedChildren()
    {
        var h = NewHost();
        var co = h.StartCoroutine(WaitHalf());
        h.StopCoroutine(co);
        Assert.True(co.IsDone);
        h.StartCoroutine(Outer(h));
        h.StopAllCoroutines();
        Frames(100);
        // The first "start" is from the routine stopped alone, the other two entries from Outer
        // and its child. 100 frames are twice the wait, so a child left running would have added
        // "after".
        Assert.Equal(new[] { "start", "outer", "start" }, _seen);
    }

    public sealed class Caller : Component
    {
        public readonly List<string> Log = new();
        public void A() => Log.Add("A");
        public void B() => Log.Add("B");
        public void Boom() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void DelayedCalls_FireInDueOrder_EachScheduleOnce_AndCancel()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        c.Invoke("B", 0.2f);
        c.Invoke("A", 0.1f);
        c.Invoke("A", 0.3f);
        c.Invoke("B", 0.4f);
        // Drops both pending calls of B, at 0.2 s and 0.4 s, and leaves those of A. The 0.5 s run
        // goes past the last due time.
        c.CancelInvoke("B");
        Frames(50);
        Assert.Equal(new[] { "A", "A" }, c.Log);
        Assert.False(c.IsInvoking("A"));
    }

    [Fact]
    public void DelayedCalls_AreDroppedWithTheirObject()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        c.Invoke("A", 0.1f);
        EngineObject.Destroy(c.GameObject);
        Frames(20);
        Assert.Empty(c.Log);
    }

    [Fact]
    public void ThrowingStep_IsLoggedWithObjectAndType_AndTheGameGoesOn()
    {
        var c = new GameObject("bomb").AddComponent<Caller>();
        // Boom is scheduled ahead of A for the same moment, so A in the log shows that the throw
        // did not cut the rest short.
        c.Invoke("Boom", 0);
        c.Invoke("A", 0);
        Frames(2);
        Assert.Contains(_engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Caller") && l.Text.Contains("'bomb'") && l.Text.Contains("boom"));
        Assert.Equal(new[] { "A" }, c.Log);
    }

    [Fact]
    public void FixedSteps_FollowScaledTime_WithACatchUpCap()
    {
        var counter = new GameObject("f").AddComponent<FixedCounter>();
        Frames(10, 0.01f); // 0.1 s → 5 steps
        Assert.Equal(5, counter.Steps);
        _engine.Time.TimeScale = 0;
        Frames(10, 0.01f);
        Assert.Equal(5, counter.Steps);
        _engine.Time.TimeScale = 1;
        _engine.RunFrame(5f); // a stall: clamped and capped
        // Five seconds in full would be 250 steps of 0.02 s. The five steps from before are taken
        // off, and the rest must be at least one and no more than the cap.
        Assert.InRange(counter.Steps - 5, 1, _engine.Time.MaxFixedStepsPerFrame);
    }

    public sealed class FixedCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    private sealed class Adder : EngineSystem
    {
        public int Updates;
        protected override void Update()
        {
            Updates++;
            // The check keeps later frames from adding a second Late. Added in the middle of frame
            // 1, Late is first updated in frame 2, hence 3 and 2 after three frames.
            if (Engine.GetSystem<Late>() is null) Engine.AddSystem(new Late());
        }
    }

    private sealed class Late : EngineSystem
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void SystemAddedDuringAStep_JoinsAtTheNextFrame()
    {
        var adder = _engine.AddSystem(new Adder());
        Frames(1);
        var late = _engine.GetSystem<Late>()!;
        Assert.Equal(0, late.Updates);
        Frames(2);
        Assert.Equal((3, 2), (adder.Updates, late.Updates));
    }
}
