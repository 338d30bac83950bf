using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// A key point: once every box is found and the player ("Player", found by name at the start)
/// comes within <see cref="prox"/>, it enables its unlock components, deactivates the boredom
/// trigger's object and deactivates its own object.
/// </summary>
public sealed class KeyChecker : Component
{
    private Transform? player;
    public BoxCounter? counter;
    /// <summary>World units, all three axes.</summary>
    public float prox;
    public Component?[]? enableOnUnlock;
    public NarrationTrigger? bored;

    protected override void Start()
    {
        player = GameObject.Find("Player")?.Transform;
        if (player is null)
        {
            // Nothing to measure against; a key point that can never open is a scene error.
            Log.Warning("KeyChecker on " + GameObject.Name + " found no active object named \"Player\". Disabling script");
            Enabled = false;
        }
    }

    protected override void Update()
    {
        if (!Alive(player) || !Alive(counter)) return;
        if (Vector3.Distance(Transform.Position, player.Position) > prox) return;
        if (counter.count < counter.totalBoxes) return;
        if (enableOnUnlock is not null)
            foreach (var c in enableOnUnlock)
                if (Alive(c)) c.Enabled = true;
        if (Alive(bored)) bored.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }
}
