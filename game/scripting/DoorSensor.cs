using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Paths;

namespace Gatehouse.Game.Scripting;

/// <summary>
/// A door that sees who comes: it swings open when the first walker steps into this volume and
/// shut once the last one has left it (or been taken away). A swing that turns back midway starts
/// from where the door is, not from the other end.
/// </summary>
public sealed class DoorSensor : Component
{
    /// <summary>The hinge whose animator holds the two swings.</summary>
    public GameObject? Door;
    public string OpenState = "Open";
    public string ShutState = "Shut";

    private int _inside;

    /// <summary>How many walkers are in the doorway now.</summary>
    public int Inside => _inside;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (contact.Other.GetComponent<PathMover>() is null) return;
        if (_inside++ == 0) Swing(OpenState, ShutState);
    }

    protected override void OnTriggerExit(Contact contact)
    {
        if (contact.Other.GetComponent<PathMover>() is null || _inside == 0) return;
        if (--_inside == 0) Swing(ShutState, OpenState);
    }

    private void Swing(string state, string opposite)
    {
        var anim = MissionActions.Need<Animator>(Door);
        float from = 0;
        if (anim.Enabled && anim.IsInState(opposite) && anim.NormalizedTime < 1) from = 1 - anim.NormalizedTime;
        anim.Enabled = true;
        anim.Play(state, 0, from);
    }
}
