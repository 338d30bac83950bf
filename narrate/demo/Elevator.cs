using Gatehouse.Host;
using Gatehouse.Host.Rendering;

namespace Narrate;

/// <summary>
/// A lift platform: rises while an object tagged "Player" is inside its 2D trigger area and below
/// the upper extent, sinks back to the lower extent when nobody rides, and with
/// <see cref="overrideOn"/> rises for good. The extents are fixed at the first enabling from the
/// height it has then. The tests come before the step, so the lift may pass an extent by one
/// frame's travel before it stops.
/// </summary>
public sealed class Elevator : Component, IGizmoDrawer
{
    /// <summary>Units above the starting height the lift rises to.</summary>
    public float upperLim;
    /// <summary>Units below the starting height it sinks to.</summary>
    public float lowerLim;
    /// <summary>Flips the sign of <see cref="mvmtSpeed"/> at the first enabling (see the remarks in the scene that uses it).</summary>
    public bool playerRidesDown;
    /// <summary>Units per second of scaled time.</summary>
    public float mvmtSpeed;

    private float upperExtent;
    private float lowerExtent;
    private readonly float drawHeight = 0.2f;
    private bool playerOnboard;
    private bool started;

    /// <summary>Rise every frame, with no upper limit, rider or not. Never cleared.</summary>
    public bool overrideOn;

    /// <summary>For scene-bound events: rise for good.</summary>
    public void overrideON() => overrideOn = true;

    protected override void Start()
    {
        // A rider already standing here when the lift first wakes has to step on again.
        playerOnboard = false;
        ComputeExtents();
        started = true;
        if (playerRidesDown) mvmtSpeed = -mvmtSpeed;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        float y = p.Y;
        if ((playerOnboard && y < upperExtent) || overrideOn) y += mvmtSpeed * Time.DeltaTime;
        else if (!playerOnboard && y > lowerExtent) y -= mvmtSpeed * Time.DeltaTime;
        Transform.Position = new Vector3(p.X, y, p.Z);
    }

    protected override void OnTriggerEnter2D(Contact contact)
    {
        if (contact.Other.CompareTag("Player")) playerOnboard = true;
    }

    protected override void OnTriggerExit2D(Contact contact)
    {
        if (contact.Other.CompareTag("Player")) playerOnboard = false;
    }

    /// <summary>
    /// Debug overlay: the travel line and a mark at each extent. Before the lift has started they
    /// are worked out from its current height, as the first enabling will; once it runs they are the
    /// extents it uses. Drawing never writes them: the overlay is on during play, and extents
    /// re-derived from a moving lift would let it rise without end.
    /// </summary>
    public void OnDrawGizmos()
    {
        var p = Transform.Position;
        float upper = started ? upperExtent : p.Y + upperLim;
        float lower = started ? lowerExtent : p.Y - lowerLim;
        var green = new Vector4(0f, 1f, 0f, 1f);
        Gizmos.DrawLine(new Vector3(p.X, lower, p.Z), new Vector3(p.X, upper, p.Z), green);
        Gizmos.DrawLine(new Vector3(p.X + drawHeight, upper, p.Z), new Vector3(p.X - drawHeight, upper, p.Z), green);
        Gizmos.DrawLine(new Vector3(p.X + drawHeight, lower, p.Z), new Vector3(p.X - drawHeight, lower, p.Z), green);
    }

    private void ComputeExtents()
    {
        float y = Transform.Position.Y;
        upperExtent = y + upperLim;
        lowerExtent = y - lowerLim;
    }
}
