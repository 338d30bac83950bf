using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>Walks through its checkpoints one at a time, showing only the current one and pointing the arrow at it.</summary>
public sealed class CheckpointController : Component
{
    public Checkpoint[] CheckpointsList = [];
    public LookAtTargetController? Arrow;
    private Checkpoint? CurrentCheckpoint;
    private int CheckpointId;
    private Action? _onActivated;

    /// <summary>Index of the current checkpoint in the list.</summary>
    public int CurrentIndex => CheckpointId;

    protected override void Start()
    {
        _onActivated ??= OnCheckpointActivated; // one delegate, so removing it finds it
        foreach (var c in CheckpointsList) c.GameObject.SetActive(false);
        CheckpointId = 0;
        if (CheckpointsList.Length > 0) MakeCurrent(CheckpointsList[0]);
    }

    private void MakeCurrent(Checkpoint next)
    {
        if (CurrentCheckpoint is not null)
        {
            CurrentCheckpoint.GameObject.SetActive(false);
            CurrentCheckpoint.CheckpointActivated -= _onActivated;
        }
        CurrentCheckpoint = next;
        next.CheckpointActivated += _onActivated;
        Arrow!.Target = next.Transform;
        next.GameObject.SetActive(true);
    }

    private void OnCheckpointActivated()
    {
        CheckpointId++;
        if (CheckpointId < CheckpointsList.Length)
        {
            MakeCurrent(CheckpointsList[CheckpointId]);
            return;
        }
        CurrentCheckpoint!.GameObject.SetActive(false);
        CurrentCheckpoint.CheckpointActivated -= _onActivated;
        Arrow!.GameObject.SetActive(false);
    }
}
