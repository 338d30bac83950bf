using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// A generator beside an <see cref="InteractiveNarrationTrigger"/> on the same object. It switches
/// on once that trigger is no longer enabled (normally its own reaction after the player pressed
/// the interaction button near it): lights swap, the manager counts it, and the generator disables
/// itself. A generator with no trigger, or one whose trigger starts disabled, is on at its first frame.
/// </summary>
public sealed class Generator : Component
{
    public GameObject? onLight;
    public GameObject? offLight;
    private InteractiveNarrationTrigger? trig;
    public GeneratorManager? manager;
    private bool on;

    /// <summary>Whether the generator has switched on.</summary>
    public bool IsOn => on;

    protected override void Start()
    {
        trig = GetComponent<InteractiveNarrationTrigger>();
        on = false;
        SetLights();
    }

    protected override void Update()
    {
        // The trigger's own enabled flag: a trigger whose object was deactivated still reads enabled.
        if (Alive(trig) && trig.Enabled) return;
        on = true;
        SetLights();
        if (Alive(manager)) manager.AddGenerator();
        Enabled = false;
    }

    private void SetLights()
    {
        if (Alive(onLight)) onLight.SetActive(on);
        if (Alive(offLight)) offLight.SetActive(!on);
    }
}
