namespace Gatehouse.Host.UI;

/// <summary>
/// Root of a user interface. Its children are laid out in UI units: the canvas is scaled by
/// min(screen width / reference width, screen height / reference height), so the reference
/// rectangle always fits and keeps its aspect, and the canvas grows in the other direction to
/// cover the whole window. Units are y up with the origin at the canvas's bottom-left.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>Canvases with a higher order draw on top (and are hit first).</summary>
    public int SortOrder;
    /// <summary>
    /// True grows or shrinks this canvas with the player's interface scale. Only layouts anchored to
    /// the window's edges take it well (a HUD); panels laid out for the reference size keep the plain fit.
    /// </summary>
    public bool FollowsUiScale;

    protected internal override void Awake() => UiSystem.Ensure(Engine.Current).Register(this);
}

/// <summary>Clips the drawing and the pointer hits of this element's children to its rectangle.</summary>
public sealed class RectMask2D : Component { }
