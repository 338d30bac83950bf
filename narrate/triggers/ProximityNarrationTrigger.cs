using System.Collections;
using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Fires when <see cref="triggeredBy"/> has been within <see cref="proximity"/> for
/// <see cref="timeInProximityToTrigger"/> seconds. The distance is sampled at once and then every
/// 0.33 s of scaled time, each near sample counting 0.33 s; the firing comes one wait after the
/// last sample needed. A watch starts at every enabling and at every re-arm; disabling stops all of
/// this trigger's routines, including a firing waiting out its delay.
/// </summary>
public sealed class ProximityNarrationTrigger : NarrationTrigger
{
    private const float SampleInterval = 0.33f;
    private const float ShortestNearTime = 0.01f;
    private static readonly WaitForSeconds s_sample = new(SampleInterval);

    /// <summary>Measure in the x-y plane only (depth does not count).</summary>
    public bool is2D;
    public Transform? triggeredBy;
    /// <summary>World units; at or below this the watched object is near.</summary>
    public float proximity;
    /// <summary>Near time needed to fire, seconds; 0 or less stands for 0.01.</summary>
    public float timeInProximityToTrigger;
    /// <summary>A far sample clears the gathered time.</summary>
    public bool timeMustBeConsecutive;

    // Shared by every watch running at once, so two watches gather twice as fast.
    private float delayTimer;

    /// <summary>
    /// Re-arming after a cooldown starts a fresh watch, unless the trigger was disabled meanwhile:
    /// a disabled proximity trigger does not watch, and its next enabling starts a watch anyway.
    /// </summary>
    public override void Reset()
    {
        if (IsActiveAndEnabled) StartOwnRoutine(DistanceWatch());
    }

    protected override void Awake()
    {
        if (!Alive(triggeredBy))
        {
            Log.Warning("ProximityNarrationTrigger Warning: " + GameObject.Name + " has no TriggeredBy object and will never fire unless one is assigned. Disabling script.");
            Enabled = false;
        }
    }

    protected override void OnEnable() => StartOwnRoutine(DistanceWatch());

    protected override void OnDisable()
    {
        StopAllCoroutines();
        Disabled();
    }

    private IEnumerator DistanceWatch()
    {
        float required = timeInProximityToTrigger > 0f ? timeInProximityToTrigger : ShortestNearTime;
        delayTimer = 0f;
        while (true)
        {
            if (delayTimer >= required)
            {
                Trigger();
                yield break;
            }
            if (!Alive(triggeredBy)) yield break;
            var offset = triggeredBy.Position - Transform.Position;
            if (is2D) offset.Z = 0f;
            if (offset.Length() <= proximity) delayTimer += SampleInterval;
            else if (timeMustBeConsecutive) delayTimer = 0f;
            yield return s_sample;
        }
    }
}
