using System.Collections;
using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Fires <see cref="time"/> seconds of scaled time after it is enabled. Each enabling and each
/// <see cref="ResetClock"/> restarts the countdown from the full time; disabling stops it (a firing
/// already waiting out its delay goes on).
/// </summary>
public sealed class TimerNarrationTrigger : NarrationTrigger
{
    /// <summary>Length of the countdown in seconds of scaled time; 0 or less fires on the next frame.</summary>
    public float time;

    private Coroutine? ienum;
    private WaitForSeconds? wait;
    // Bumped at every disabling. A re-arm leaves the countdown it finds running, so more than one
    // can run; a disabled timer must not fire from any of them, not only from the last.
    private int enabling;

    /// <summary>Restarts the countdown from the full <see cref="time"/> (postpones the firing).</summary>
    public void ResetClock() => Restart();

    /// <summary>
    /// Re-arming after a cooldown: fire at once for a zero time, else count down again. A timer
    /// disabled during its cooldown stays silent: its next enabling starts the countdown anyway.
    /// </summary>
    public override void Reset()
    {
        if (!IsActiveAndEnabled) return;
        if (time <= 0f) Trigger();
        else ienum = StartOwnRoutine(CountDown(time)); // the previous countdown keeps running
    }

    protected override void OnEnable() => Restart();

    protected override void OnDisable()
    {
        StopCoroutine(ienum);
        ienum = null;
        enabling++;
        Disabled();
    }

    private void Restart()
    {
        StopCoroutine(ienum);
        ienum = StartOwnRoutine(CountDown(time));
    }

    private IEnumerator CountDown(float t)
    {
        int startedIn = enabling;
        if (t > 0f) yield return WaitFor(t);
        else yield return null;
        if (startedIn == enabling) Trigger();
    }

    private WaitForSeconds WaitFor(float t)
    {
        if (wait is null || wait.Seconds != t) wait = new WaitForSeconds(t);
        return wait;
    }
}
