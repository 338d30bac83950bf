using System.Collections;

namespace Gatehouse.Host;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine
{
    internal Component Owner = null!;
    internal IEnumerator Routine = null!;
    internal Coroutine? Parent; // a routine that yielded a nested enumerator waits on its child
    internal WaitKind Wait;
    internal double Due;
    internal Coroutine? WaitOn;
    internal Func<bool>? Until;
    internal int LastStepFrame;
    public bool IsDone { get; internal set; }
}

internal enum WaitKind { NextFrame, ScaledTime, RealTime, Routine, Until, EndOfFrame, Child }

/// <summary>
/// Runs routines and delayed calls. Both live in flat lists scanned once per frame; nothing is
/// allocated per frame once running (handles are made when a routine starts).
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// Slack when comparing due times: frame times are floats, so fifty frames of 0.01 s sum to a hair
    /// under 0.5 s. A wait is over when the clock is within this of its end.
    /// </summary>
    public const double TimeEpsilon = 1e-5;

    private readonly Engine _engine;
    private readonly List<Coroutine> _routines = new(1024);
    private readonly List<DelayedCall> _calls = new(1024);
    private long _callSeq;
    private bool _routinesDirty;

    internal Scheduler(Engine engine) => _engine = engine;

    public int RoutineCount => _routines.Count;
    public int PendingCallCount => _calls.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine { Owner = owner, Routine = routine };
        _routines.Add(co);
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        Finish(co);
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var co = _routines[i];
            if (!co.IsDone && co.Owner == owner) Finish(co);
        }
    }

    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        _routinesDirty = true;
        (co.Routine as IDisposable)?.Dispose();
        if (co.Wait == WaitKind.Child)
            for (int i = 0; i < _routines.Count; i++)
                if (_routines[i].Parent == co && !_routines[i].IsDone) Finish(_routines[i]);
    }

    /// <summary>Runs the routine until its next wait.</summary>
    private void Step(Coroutine co)
    {
        co.LastStepFrame = _engine.Time.FrameCount;
        while (true)
        {
            bool more;
            try { more = co.Routine.MoveNext(); }
            catch (Exception ex)
            {
                _engine.Lifecycle.Report(co.Owner, "routine", ex);
                more = false;
            }
            if (co.IsDone) return; // stopped from inside itself
            if (!more)
            {
                Finish(co);
                if (co.Parent is { IsDone: false } parent && parent.Wait == WaitKind.Child) Step(parent);
                ResumeWaitersOf(co);
                return;
            }
            switch (co.Routine.Current)
            {
                case null: co.Wait = WaitKind.NextFrame; return;
                case WaitForSeconds w: co.Wait = WaitKind.ScaledTime; co.Due = _engine.Time.TimeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime w: co.Wait = WaitKind.RealTime; co.Due = _engine.Time.UnscaledTimeAsDouble + w.Seconds; return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.Wait = WaitKind.Routine; co.WaitOn = other; return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    co.Wait = WaitKind.Until; co.Until = u.Condition; return;
                case WaitForEndOfFrame: co.Wait = WaitKind.EndOfFrame; return;
                case IEnumerator nested:
                    // A nested routine runs as a child; the parent resumes when it ends.
                    co.Wait = WaitKind.Child;
                    var child = new Coroutine { Owner = co.Owner, Routine = nested, Parent = co };
                    _routines.Add(child);
                    Step(child);
                    return;
                default: co.Wait = WaitKind.NextFrame; return; // anything else waits a frame
            }
        }
    }

    /// <summary>
    /// A routine that waits on another resumes in the frame that one ends, whichever of the two was
    /// started first (a scan alone would leave an earlier waiter a frame behind).
    /// </summary>
    private void ResumeWaitersOf(Coroutine done)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var w = _routines[i];
            if (!w.IsDone && w.Wait == WaitKind.Routine && w.WaitOn == done) Step(w);
        }
    }

    /// <summary>Resumes routines whose wait is over (called once per frame, after the frame steps).</summary>
    internal void ResumeRoutines(bool endOfFrame)
    {
        int frame = _engine.Time.FrameCount;
        double now = _engine.Time.TimeAsDouble, realNow = _engine.Time.UnscaledTimeAsDouble;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _routines[i];
            if (co.IsDone) continue;
            bool ready;
            if (endOfFrame) ready = co.Wait == WaitKind.EndOfFrame;
            else
            {
                if (co.LastStepFrame == frame) continue; // started or resumed this frame already
                ready = co.Wait switch
                {
                    WaitKind.NextFrame => true,
                    WaitKind.ScaledTime => now >= co.Due - TimeEpsilon,
                    WaitKind.RealTime => realNow >= co.Due - TimeEpsilon,
                    WaitKind.Routine => co.WaitOn!.IsDone,
                    WaitKind.Until => co.Until!(),
                    WaitKind.EndOfFrame => false,
                    _ => false,
                };
            }
            if (ready) Step(co);
        }
        if (_routinesDirty)
        {
            _routines.RemoveAll(static c => c.IsDone);
            _routinesDirty = false;
        }
    }

    internal void Invoke(Component target, BoundMethod method, float delay)
    {
        var call = new DelayedCall(target, method, _engine.Time.TimeAsDouble + Math.Max(0f, delay), ++_callSeq);
        // Keep the list sorted by (due, sequence) so calls fire in order.
        int lo = 0, hi = _calls.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_calls[mid].Due <= call.Due) lo = mid + 1; else hi = mid;
        }
        _calls.Insert(lo, call);
    }

    internal void CancelInvokes(Component target, string? name)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].Target == target && (name is null || _calls[i].Method.Name == name)) _calls.RemoveAt(i);
    }

    internal bool IsInvoking(Component target, string name)
    {
        foreach (var c in _calls)
            if (c.Target == target && c.Method.Name == name) return true;
        return false;
    }

    /// <summary>Fires delayed calls that are due, in due order; calls scheduled now for now wait a frame.</summary>
    internal void FireDueCalls()
    {
        double now = _engine.Time.TimeAsDouble;
        long seqLimit = _callSeq;
        int fired = 0;
        while (fired < _calls.Count)
        {
            var call = _calls[fired];
            if (call.Due > now + TimeEpsilon) break;
            if (call.Seq > seqLimit) { fired++; continue; }
            _calls.RemoveAt(fired);
            if (!call.Target.IsAlive) continue;
            try { call.Method.Call(call.Target); }
            catch (Exception ex) { _engine.Lifecycle.Report(call.Target, $"delayed call \"{call.Method.Name}\"", ex); }
        }
    }

    /// <summary>Drops every routine and delayed call whose owner is gone (after a scene unload).</summary>
    internal void DropDead()
    {
        _calls.RemoveAll(static c => !c.Target.IsAlive);
        foreach (var co in _routines) if (!co.Owner.IsAlive) co.IsDone = true;
        _routines.RemoveAll(static c => c.IsDone);
    }

    private readonly record struct DelayedCall(Component Target, BoundMethod Method, double Due, long Seq);
}
