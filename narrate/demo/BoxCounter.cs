using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Narrate;

/// <summary>
/// Counts the boxes the player has found and shows "N of M found". The first counter of a scene is
/// the global <see cref="instance"/>; a second one disables itself and boxes keep reporting to the
/// first. Each box raises the shared <see cref="countElem"/> (counting triggers narrate inside that
/// call, before the label changes) and postpones the boredom narration.
/// </summary>
public sealed class BoxCounter : Component
{
    public static BoxCounter? instance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineStatic<BoxCounter?> s_instance = new(StaticScope.Scene);

    public Text? display;
    public int totalBoxes;
    /// <summary>Boxes found so far; not capped at <see cref="totalBoxes"/>.</summary>
    public int count;
    public NarrationCountElement? countElem;
    public TimerNarrationTrigger? boredTrig;

    protected override void Awake()
    {
        // A counter left over from an unloaded scene tests as empty and gives way.
        if (!Alive(instance)) instance = this;
        else if (instance != this) Enabled = false;
    }

    protected override void Start()
    {
        count = 0;
        ShowProgress();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>One more box: postpone boredom, count, tell the shared counter, then the label.</summary>
    public void BoxCollected()
    {
        if (Alive(boredTrig) && boredTrig.Enabled) boredTrig.ResetClock();
        count++;
        if (Alive(countElem)) countElem.Increment(1f);
        ShowProgress();
    }

    /// <summary>The label's line for a count, e.g. "3 of 5 found".</summary>
    public static string ProgressLine(int count, int total) => count + " of " + total + " found";

    private void ShowProgress()
    {
        if (Alive(display)) display.Content = ProgressLine(count, totalBoxes);
    }
}
