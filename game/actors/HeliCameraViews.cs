using Gatehouse.Host;

namespace Gatehouse.Game.Actors;

/// <summary>
/// The helicopter camera's views (the CAM button and its C key step through them): 0 is the chase
/// view the scene set, 1 hangs high over the rotor looking down at the skids, so the pad shows
/// under the aircraft when landing, 2 stands far back for the way ahead. Each is a distance and
/// height of the damped follow camera; the view goes back to the chase while the aircraft is not
/// in the player's hands.
/// </summary>
public sealed class HeliCameraViews : Component
{
    public SmoothFollows? Follow;
    /// <summary>The aircraft; the views step only while it is flown.</summary>
    public GameObject? Plane;
    /// <summary>Distance and height of views 1 and 2.</summary>
    public Vector2[] Views = [new(5f, 26f), new(34f, 13f)];

    /// <summary>0 is the chase view.</summary>
    public int View { get; private set; }
    /// <summary>How many views there are, the chase view included.</summary>
    public int Count => Views.Length + 1;

    private Vector2 _chase;
    private bool _captured;

    private bool Flown => Plane && Plane!.ActiveInHierarchy && Flow.GameManager_QV01.InControl;

    public void Next()
    {
        if (!Follow || !Flown) return;
        Capture();
        View = (View + 1) % Count;
        Apply();
    }

    protected override void Update()
    {
        if (View != 0 && !Flown) { View = 0; Apply(); }
    }

    private void Capture()
    {
        if (_captured) return;
        _chase = new Vector2(Follow!.distance, Follow.height);
        _captured = true;
    }

    private void Apply()
    {
        if (!Follow || !_captured) return;
        var v = View == 0 ? _chase : Views[View - 1];
        Follow!.distance = v.X;
        Follow.height = v.Y;
    }
}
