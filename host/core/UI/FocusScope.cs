namespace Gatehouse.Host.UI;

/// <summary>
/// A panel the keyboard and the pad can work. While it is the topmost active scope (drawn last),
/// one of its buttons holds the focus: Confirm (Enter, pad A) clicks it, the arrows, the d-pad and
/// the stick move it to the nearest button in that direction, and Back (Esc, pad B) clicks
/// <see cref="Back"/>, and so does Pause (Esc, pad Start) where <see cref="PauseIsBack"/> says so. The buttons of a scope are its active, interactable, navigable
/// widgets whose nearest scope is this one; a scope inside another covers it while shown.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Focused when the panel comes on top: the first of these that can take the focus.</summary>
    public Selectable[] Primary = [];
    /// <summary>Clicked by Back while this panel is on top (left empty, Back does nothing here).</summary>
    public Button? Back;
    /// <summary>False for a HUD over play: nothing takes the focus and only Back works.</summary>
    public bool Navigable = true;
    /// <summary>The pad's Start works <see cref="Back"/> too: on play and on the pause panel, not in menus.</summary>
    public bool PauseIsBack;
    /// <summary>A text to read: up and down scroll it when no button lies that way.</summary>
    public ScrollRect? Scroll;
    /// <summary>UI units one press of up or down scrolls <see cref="Scroll"/>.</summary>
    public float ScrollStep = 90f;
}
