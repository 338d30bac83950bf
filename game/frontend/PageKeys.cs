using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// On a page of mission cards: left and right (arrow keys, d-pad) turn the page while a card or a
/// page button has the focus, as a player paging through expects. The focus goes to the card now
/// shown, or, while that one is locked, to the page button used, so the next press pages on.
/// </summary>
public sealed class PageKeys : Component
{
    public Button[] cards = [];
    public Button? left;
    public Button? right;
    private Selectable? _was;

    protected override void Start()
    {
        // A page turned by the mouse, or by Enter on a page button, hands the focus to the card
        // too, so Enter then plays the mission shown rather than turning on.
        left?.OnClick.AddListener(() => FocusShown(left));
        right?.OnClick.AddListener(() => FocusShown(right));
    }

    // The focus moves at the start of the frame; this sees where it was before that move.
    protected override void Update()
    {
        var ui = UiSystem.Ensure(Engine.Current);
        var input = Engine.Current.Input;
        bool onPager = _was is Button b && (Array.IndexOf(cards, b) >= 0 || b == left || b == right);
        Button? turn = input.GetButtonDown("NavLeft") ? left : input.GetButtonDown("NavRight") ? right : null;
        if (onPager && turn is { IsActiveAndEnabled: true, Interactable: true })
            ui.Click(turn); // its listener moves the focus on
        _was = ui.Focused;
    }

    private void FocusShown(Button turn)
    {
        Selectable focus = turn;
        foreach (var c in cards)
            if (c.GameObject.ActiveInHierarchy && c.Interactable) { focus = c; break; }
        UiSystem.Ensure(Engine.Current).SetFocus(focus);
    }

    protected override void OnDisable() => _was = null;
}
