using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Counts generators switched on. At <see cref="totalGenerators"/> (and again for every one after)
/// it enables the ending trigger, disables another trigger and moves the lobster into place.
/// </summary>
public sealed class GeneratorManager : Component
{
    public int activeGenerators;
    public int totalGenerators = 3;
    public NarrationTrigger? ending;
    public NarrationTrigger? toDisable;
    public Transform? lobster;
    /// <summary>World position the lobster is put at when the threshold is reached.</summary>
    public Vector3 lobsterFinalPos;

    protected override void Start()
    {
        activeGenerators = 0;
        if (totalGenerators <= 0) ThresholdReached();
    }

    public void AddGenerator()
    {
        activeGenerators++;
        if (activeGenerators >= totalGenerators) ThresholdReached();
    }

    /// <summary>Enable the ending, disable the other trigger, move the lobster; in that order.</summary>
    public void ThresholdReached()
    {
        if (Alive(ending)) ending.Enabled = true;
        if (Alive(toDisable)) toDisable.Enabled = false;
        if (Alive(lobster)) lobster.Position = lobsterFinalPos;
    }
}
