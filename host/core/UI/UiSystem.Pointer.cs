/*
 * Turns the pointers of each step into hover, press, drag, click and wheel scrolling on UI
 * objects. ProcessPointers hit-tests against _hitList, FindTarget climbs from the graphic hit to
 * the object that handles pointers, and Press, Drag and Release carry that object through the
 * gesture in one PointerTrack per pointer id. Handlers are reached through Deliver, by interface
 * or by a method named OnPress found by reflection. A click needs an eligible press and a fresh
 * hit test that finds the same target at release.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gatehouse.Host.UI;

// Hit testing and the pointers: press, drag, release and click delivery.
public sealed partial class UiSystem
{
    /// <summary>Pointer travel in pixels after which a press in a scroll view becomes a drag (and no click).</summary>
    public const float DragThreshold = 8f;
    /// <summary>
    /// A null entry records that a type has no usable OnPress, so the reflection walk isn't
    /// repeated for it. The cache is static and so shared between engines, hence the concurrent
    /// dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Action<Component, bool>?> s_onPress = new();
    /// <summary>
    /// Keyed by pointer id. Release leaves the entry in place, and the next Press under that id
    /// resets its fields.
    /// </summary>
    private readonly Dictionary<int, PointerTrack> _tracks = new();
    private readonly List<Selectable> _hovered = new(), _hoveredNow = new();

    /// <summary>True when a pointer is over a UI element that takes the pointer (game code ignores such clicks).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>True when a pointer rests on an interactable widget (the desktop shows a hand cursor).</summary>
    public bool PointerOverInteractable
    {
        get
        {
            foreach (var s in _hovered) if (s.IsAlive && s.Interactable) return true;
            return false;
        }
    }

    // ---------------- hit testing ----------------

    /// <summary>The object of the topmost graphic that takes hits at a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 pixel) => RaycastIn(_hitList, pixel);

    /// <summary>Like <see cref="Raycast"/> on the layout as it is now (after changes made this frame).</summary>
    public GameObject? RaycastNow(Vector2 pixel)
    {
        // Builds into its own list, so _hitList stays as it was for the rest of the step.
        var list = new List<UiDrawItem>(64);
        BuildDrawList(list);
        return RaycastIn(list, pixel);
    }

    private static GameObject? RaycastIn(List<UiDrawItem> list, Vector2 pixel)
    {
        // Later items are drawn over earlier ones, so the walk runs from the end and the first
        // match is the topmost.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var it = list[i];
            if (it.FocusRing || !it.Graphic.RaycastTarget || !it.Graphic.IsAlive) continue;
            if (!it.ScreenRect.Contains(pixel)) continue;
            if (it.Clipped && !it.Clip.Contains(pixel)) continue;
            return it.Graphic.GameObject;
        }
        return null;
    }

    /// <summary>The object that receives the pointer for a hit object (itself or the nearest parent with a widget or handler).</summary>
    public static GameObject? FindTarget(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            foreach (var c in go.ComponentList)
            {
                if (!c.IsAlive) continue;
                if (c is Selectable or ScrollRect or IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IDragHandler || OnPressOf(c.GetType()) is not null)
                    return go;
            }
            // The search ends at the outermost canvas. A nested canvas doesn't stop it, so a
            // widget around that canvas can still be the target.
            if (go.GetComponent<Canvas>() is not null && !HasCanvasAbove(t.Parent)) return null;
        }
        return null;
    }

    private static Action<Component, bool>? OnPressOf(Type type) => s_onPress.GetOrAdd(type, static t => BindOnPress(t));

    /// <summary>
    /// Looks up what <see cref="FindTarget"/> will ask of the components on <paramref name="go"/> and
    /// above it, so a panel shown mid-mission under a pointer does not look its types up then.
    /// </summary>
    internal static void KnowTargetTypes(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.ComponentList) OnPressOf(c.GetType());
    }

    private static Action<Component, bool>? BindOnPress(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) return null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Goes from the most derived type upwards one declared level at a time, because reflection
        // on a derived type does not return private methods of its bases. An OnPress with another
        // return type is passed over and the walk goes on.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod("OnPress", flags, binder: null, [typeof(bool)], modifiers: null);
            if (m is null || m.ReturnType != typeof(void)) continue;
            // An open delegate, as the method binder makes them: compiling an expression costs far more.
            return (Action<Component, bool>)s_pressOf.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
        }
        return null;
    }

    /// <summary>
    /// Looked up by name alone, so PressOf must stay static, non-public and without overloads.
    /// </summary>
    private static readonly MethodInfo s_pressOf = typeof(UiSystem).GetMethod(nameof(PressOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// Wraps a typed open delegate so that callers need only a Component. The cast holds because
    /// the delegate is looked up by the component's own type, and T is that type or one of its
    /// bases.
    /// </summary>
    private static Action<Component, bool> PressOf<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T, bool>>();
        return (c, b) => call((T)(object)c, b);
    }

    // ---------------- pointers ----------------

    private sealed class PointerTrack
    {
        public GameObject? Target;
        public Selectable? Pressed;
        public Slider? Slider;
        public ScrollRect? Scroll;
        /// <summary>
        /// Dragging is set once the press has become a scroll, which also clears ClickEligible
        /// until the next Press.
        /// </summary>
        public bool Dragging, ClickEligible;
        public Vector2 DownPos, LastPos;
    }

    private void ProcessPointers()
    {
        var input = Engine.Input;
        _hoveredNow.Clear();
        PointerOverUi = false;
        var pointers = input.Pointers;
        for (int pi = 0; pi < pointers.Count; pi++)
        {
            var p = pointers[pi];
            // A graphic that takes hits is enough here, even when FindTarget would find nothing to
            // handle the pointer.
            PointerOverUi |= Raycast(p.Position) is not null;
            if (!_tracks.TryGetValue(p.Id, out var track)) _tracks[p.Id] = track = new PointerTrack();
            // Down and up in one step while still held means the up ended the earlier press, so it
            // is released before the new one starts. A quick tap, no longer held, takes the other
            // branch: press, then release.
            if (p.WentDown && p.WentUp && p.Held) { Release(track, p.Id, p.UpPosition); Press(track, p.Id, p.DownPosition); }
            else
            {
                if (p.WentDown) Press(track, p.Id, p.DownPosition);
                if (p.Held && !p.WentDown) Drag(track, p.Id, p.Position);
                if (p.WentUp) Release(track, p.Id, p.UpPosition);
            }
            if (FindTarget(Raycast(p.Position))?.GetComponent<Selectable>() is { } hover && hover.IsActiveAndEnabled && !_hoveredNow.Contains(hover))
                _hoveredNow.Add(hover);
        }
        // Old flags are cleared before new ones are set, so a widget hovered in both steps ends up
        // true.
        foreach (var s in _hovered) if (s.IsAlive) s.IsHovered = false;
        _hovered.Clear();
        foreach (var s in _hoveredNow) { s.IsHovered = true; _hovered.Add(s); }

        // Only the nearest active scroll view above the hit graphic takes the wheel; outer ones
        // don't move.
        if (input.ScrollDelta != 0)
            for (var t = Raycast(input.PointerPosition)?.Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<ScrollRect>() is { } sr && sr.IsActiveAndEnabled)
                {
                    sr.ScrollBy(new Vector2(0, -input.ScrollDelta * sr.ScrollSensitivity));
                    break;
                }
    }

    private void Press(PointerTrack track, int id, Vector2 pos)
    {
        var target = FindTarget(Raycast(pos));
        track.Target = target;
        track.DownPos = track.LastPos = pos;
        track.ClickEligible = true;
        track.Dragging = false;
        track.Pressed = null; track.Slider = null; track.Scroll = null;
        if (target is null) return;
        var e = new PointerEvent(pos, id);
        Deliver(target, e, static (c, e) => { if (c is IPointerDownHandler h) h.OnPointerDown(e); OnPressOf(c.GetType())?.Invoke(c, true); }, "OnPointerDown");
        // A handler may have destroyed the target during the delivery.
        if (!target.IsAlive) return;
        if (target.GetComponent<Selectable>() is { } sel && sel.IsActiveAndEnabled && sel.Interactable)
        {
            sel.IsPressed = true;
            track.Pressed = sel;
            FocusFromPointer(sel);
            if (sel is Slider slider) { track.Slider = slider; SetSliderFromPointer(slider, pos); }
        }
        // A slider keeps the drag for itself, so a list around it does not scroll while its value
        // changes.
        if (track.Slider is null)
            for (var t = target.Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<ScrollRect>() is { } sr && sr.IsActiveAndEnabled) { track.Scroll = sr; break; }
    }

    private void Drag(PointerTrack track, int id, Vector2 pos)
    {
        if (track.Target is { IsAlive: true } target && pos != track.LastPos)
        {
            var e = new PointerEvent(pos, id);
            Deliver(target, e, static (c, e) => { if (c is IDragHandler h) h.OnDrag(e); }, "OnDrag");
        }
        if (track.Slider is { } s)
        {
            if (s.IsActiveAndEnabled && s.Interactable) SetSliderFromPointer(s, pos);
        }
        else if (track.Scroll is { } sr && sr.IsActiveAndEnabled)
        {
            if (!track.Dragging && Vector2.Distance(pos, track.DownPos) > DragThreshold)
            {
                track.Dragging = true;
                track.ClickEligible = false;
                if (track.Pressed is { } p) p.IsPressed = false;
                // Goes back to the press point so the travel spent below the threshold isn't lost.
                // Pressed at y 100, moved to 105 and then 110: the second move passes 8 pixels and
                // scrolls by the full 10, not 5.
                track.LastPos = track.DownPos;
            }
            if (track.Dragging)
            {
                // Pointer travel is in pixels and ScrollBy takes canvas units: at scale 2, 10
                // pixels scroll by 5.
                float ppu = ScaleFactor(sr.GetComponentInParentCanvas());
                var d = (pos - track.LastPos) / ppu;
                sr.ScrollBy(new Vector2(-d.X, -d.Y));
            }
        }
        track.LastPos = pos;
    }

    private void Release(PointerTrack track, int id, Vector2 pos)
    {
        var target = track.Target;
        // The track is emptied before any handler runs; the locals carry what the rest of the
        // release needs.
        track.Target = null;
        if (track.Pressed is { IsAlive: true } p) p.IsPressed = false;
        var slider = track.Slider;
        track.Pressed = null; track.Slider = null; track.Scroll = null;
        if (target is null || !target.IsAlive) return;
        if (slider is not null && slider.IsActiveAndEnabled && slider.Interactable) SetSliderFromPointer(slider, pos);
        var e = new PointerEvent(pos, id);
        Deliver(target, e, static (c, e) => { if (c is IPointerUpHandler h) h.OnPointerUp(e); OnPressOf(c.GetType())?.Invoke(c, false); }, "OnPointerUp");
        if (!track.ClickEligible || !target.IsAlive || !target.ActiveInHierarchy) return;
        // Tests the layout as it is after the up handlers ran. A release off the target, or on
        // something now covering it, gives no click.
        if (FindTarget(RaycastNow(pos)) != target) return;
        Deliver(target, e, static (c, e) => { if (c is IPointerClickHandler h) h.OnPointerClick(e); }, "OnPointerClick");
        if (target.GetComponent<Button>() is { } b && b.IsActiveAndEnabled && b.Interactable) Click(b);
    }

    /// <summary>A click on a button as the pointer would give it: sound, hook, then the listeners.</summary>
    public void Click(Button b)
    {
        var sound = b.ClickSound ?? DefaultClickSound;
        if (sound is not null) AudioSystem.Ensure(Engine).PlayOneShot(sound, b.ClickVolume);
        // One try covers the hook and the listeners, so an exception in either skips the listeners
        // still to come and is reported against the button.
        try
        {
            ButtonClicked?.Invoke(b);
            b.OnClick.Invoke();
        }
        catch (Exception ex) { Engine.Lifecycle.Report(b, "OnClick", ex); }
    }

    // A handler may deliver again (a press that opens a panel under the pointer), so each delivery
    // walks its own pooled copy of the target's components; the calls are static and take their state.
    private readonly Stack<List<Component>> _deliverLists = new();

    private void Deliver<T>(GameObject target, T state, Action<Component, T> call, string step)
    {
        var list = _deliverLists.Count > 0 ? _deliverLists.Pop() : new List<Component>();
        list.Clear();
        target.GetComponents(list);
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // Checked at each turn, so a component that an earlier handler disabled is
                // skipped. An exception is reported and the remaining components still get the
                // call.
                if (!c.IsActiveAndEnabled) continue;
                try { call(c, state); }
                catch (Exception ex) { Engine.Lifecycle.Report(c, step, ex); }
            }
        }
        finally
        {
            // Emptied before pooling so the list does not keep destroyed components in memory.
            list.Clear();
            _deliverLists.Push(list);
        }
    }

    private void SetSliderFromPointer(Slider s, Vector2 pos)
    {
        var area = s.HandleArea is { IsAlive: true } ha ? ha
            : s.HandleRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? s.GetComponent<RectTransform>();
        if (area is null) return;
        var r = GetScreenRect(area);
        // Screen y runs down, so a vertical slider measures from its bottom edge: in an area from
        // y 100 to 300, a pointer at 250 gives 0.25, or 0.75 when reversed. An area without extent
        // gives 0 before reversal, which avoids dividing by zero.
        float t = s.IsVertical
            ? (r.Height > 0 ? (r.YMax - pos.Y) / r.Height : 0)
            : (r.Width > 0 ? (pos.X - r.X) / r.Width : 0);
        t = Math.Clamp(t, 0f, 1f);
        s.NormalizedValue = s.IsReversed ? 1 - t : t;
    }
}
