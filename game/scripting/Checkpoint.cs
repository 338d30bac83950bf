using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>A checkpoint volume that tells its listeners when anything touches it.</summary>
public sealed class Checkpoint : Component
{
    /// <summary>Parameterless callbacks, called in the order they were added.</summary>
    public Action? CheckpointActivated;

    protected override void OnTriggerEnter(Contact contact)
    {
        Log.Info("Activate");
        CheckpointActivated?.Invoke();
    }
}
