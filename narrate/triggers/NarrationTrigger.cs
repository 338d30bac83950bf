using System.Collections;
using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Base of every narration trigger. A kind decides when to call <see cref="Trigger"/>; the base
/// waits <see cref="delayPlayingBy"/>, asks the manager (or <see cref="narrationList"/>) and reacts
/// to the answer in the same step: with no delay the whole firing, reaction included, is over before
/// <see cref="Trigger"/> returns. The manager never reports the end of a narration.
/// <para>
/// <see cref="DisableEvent"/> is raised from the disable notification (disabling, deactivation, or
/// removal while enabled); <see cref="DestroyEvent"/> from the destroy notification. A trigger
/// that disables itself during its own creation step was never enabled, so the host gives it no
/// disable notification and no <see cref="DisableEvent"/> is raised.
/// </para>
/// </summary>
[CallsByName("CallReset")]
public class NarrationTrigger : Component
{
    public event DisableDestroyEventHandler? DisableEvent;
    public event DisableDestroyEventHandler? DestroyEvent;

    public bool UseNarrationList;
    public NarrationList? narrationList;
    public Narration? theNarration;
    /// <summary>Applied when the narration was refused, or the list was missing or disabled.</summary>
    public Reaction OnFailure = Reaction.Destroy;
    /// <summary>Applied when the narration was accepted.</summary>
    public Reaction OnSuccess = Reaction.Destroy;
    /// <summary>Seconds of scaled time between a <see cref="Reaction.Reset"/> and the re-arming.</summary>
    public float ResetCooldown;
    /// <summary>Seconds of scaled time between a firing and the request; 0 or less asks at once.</summary>
    public float delayPlayingBy;

    private bool resetting;
    private WaitForSeconds? delayWait;

    /// <summary>
    /// Fires the trigger unless it is re-arming. Each call starts its own firing; one still waiting
    /// out the delay is left alone. The enabled flag is not looked at.
    /// </summary>
    public void Trigger()
    {
        if (resetting) return;
        StartOwnRoutine(PlayNarration());
    }

    /// <summary>For events bound in scene data: reacts as if the manager had answered.</summary>
    public void PlayingFinished(bool success) => React(success ? OnSuccess : OnFailure);

    /// <summary>The kind's re-arming step, run once a reset has completed. Empty here.</summary>
    public virtual void Reset() { }

    /// <summary>
    /// Starts a routine on this trigger, or nothing when the trigger is gone or its object inactive:
    /// the host ends routines of inactive objects, so one started there would be an orphan that
    /// fires for an object the player cannot see (a delayed re-arm can land after deactivation).
    /// </summary>
    protected Coroutine? StartOwnRoutine(IEnumerator routine)
    {
        if (!IsAlive || !GameObject.ActiveInHierarchy) return null;
        return StartCoroutine(routine);
    }

    /// <summary>Creation step shared by the timer and enable kinds; other kinds replace it.</summary>
    protected override void Awake()
    {
        resetting = false;
        if (UseNarrationList && !Alive(narrationList))
        {
            Log.Warning("Warning: NarrationList null in NarrationTrigger attached to " + GameObject.Name + ". Disabling the trigger script");
            Enabled = false;
        }
    }

    protected override void OnDisable() => Disabled();

    protected override void OnDestroy() => Destroyed();

    /// <summary>Raises <see cref="DisableEvent"/>; kinds with their own disable step call it last.</summary>
    protected void Disabled() => DisableEvent?.Invoke(null, new EventArgs());

    protected void Destroyed() => DestroyEvent?.Invoke(null, new EventArgs());

    private IEnumerator PlayNarration()
    {
        if (delayPlayingBy > 0f) yield return DelayWait();

        // A reset that began during the wait does not stop a firing that already passed Trigger.
        bool success;
        if (UseNarrationList)
        {
            // The list's own enabled flag decides; whether its object is active is not looked at.
            success = Alive(narrationList) && narrationList.Enabled && narrationList.Play();
        }
        else
        {
            var manager = NarrationManager.instance;
            if (!Alive(manager)) yield break; // no manager: nothing asked, no reaction, still armed
            success = manager.PlayNarration(theNarration);
        }
        React(success ? OnSuccess : OnFailure);
    }

    private WaitForSeconds DelayWait()
    {
        if (delayWait is null || delayWait.Seconds != delayPlayingBy) delayWait = new WaitForSeconds(delayPlayingBy);
        return delayWait;
    }

    private void React(Reaction r)
    {
        switch (r)
        {
            case Reaction.Destroy:
                Destroy(this);
                break;
            case Reaction.DestroyGameobject:
                Destroy(GameObject);
                break;
            case Reaction.Disable:
                Enabled = false;
                break;
            case Reaction.DisableGameobject:
                GameObject.SetActive(false);
                break;
            case Reaction.Reset:
                resetting = true;
                Invoke("CallReset", ResetCooldown);
                break;
        }
    }

    private void CallReset()
    {
        resetting = false;
        Reset();
    }
}
