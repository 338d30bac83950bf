using Gatehouse.Host.UI;

namespace Gatehouse.Host.Packages;

/// <summary>
/// A draggable on-screen stick. <see cref="h"/> and <see cref="v"/> are the knob's offset from its
/// rest point in whole screen pixels (right and up positive), truncated toward zero and each
/// clamped to ±<see cref="MovementRange"/>. Pressing the stick and dragging moves the knob;
/// releasing puts it back and sets both to 0. While nobody drags it and it is on screen, the
/// keyboard's "Horizontal" and "Vertical" axes push it (full travel for a held key).
/// Put it on the stick's base element; <see cref="Knob"/> is the element that is drawn moving.
/// </summary>
public sealed class OnScreenStick : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public int MovementRange = 100;
    public RectTransform? Knob;
    /// <summary>Lets the keyboard push the stick while it is not dragged.</summary>
    public bool UseKeyboard = true;

    public int h;
    public int v;

    private bool _dragging;
    private int _pointerId;
    private Vector2 _restScreen;
    private Vector2 _knobRest;
    private bool _knobRestKnown;

    public bool IsDragging => _dragging;

    protected internal override void Awake() => CaptureKnobRest();

    public void OnPointerDown(PointerEvent e)
    {
        _dragging = true;
        _pointerId = e.PointerId;
        _restScreen = RestPoint(e.Position);
        Drag(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (_dragging && e.PointerId == _pointerId) Drag(e.Position);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!_dragging || e.PointerId != _pointerId) return;
        Release();
    }

    /// <summary>Puts the knob back at rest and both offsets to 0.</summary>
    public void Release()
    {
        _dragging = false;
        Set(0, 0);
    }

    /// <summary>Moves the knob for a pointer at <paramref name="screen"/> (window pixels, origin top-left, y down).</summary>
    public void Drag(Vector2 screen)
    {
        var d = screen - _restScreen;
        Set(Clamp(d.X), Clamp(-d.Y));
    }

    /// <summary>The named axes the keyboard and pad move the knob by.</summary>
    public string HorizontalAxis = "Horizontal", VerticalAxis = "Vertical";

    protected internal override void Update()
    {
        if (_dragging || !UseKeyboard) return; // a held knob moves with its pointer's drags
        Set(Clamp(Input.GetAxisRaw(HorizontalAxis) * MovementRange), Clamp(Input.GetAxisRaw(VerticalAxis) * MovementRange));
    }

    protected internal override void OnDisable() => Release();

    private int Clamp(float pixels)
    {
        int range = Math.Max(0, MovementRange);
        if (float.IsNaN(pixels)) return 0;
        float t = MathF.Truncate(Math.Clamp(pixels, -range, range));
        return (int)t;
    }

    private void Set(int x, int y)
    {
        h = x;
        v = y;
        if (Knob is null || !Knob.IsAlive) return;
        CaptureKnobRest();
        float ppu = PixelsPerUnit();
        Knob.AnchoredPosition = _knobRest + new Vector2(x, y) / ppu;
    }

    private void CaptureKnobRest()
    {
        if (_knobRestKnown || Knob is null) return;
        _knobRest = Knob.AnchoredPosition;
        _knobRestKnown = true;
    }

    // Where the knob rests on screen; the press point stands in when there is no laid-out knob.
    private Vector2 RestPoint(Vector2 pressedAt)
    {
        var rt = Knob ?? GetComponent<RectTransform>();
        var ui = Engine.Current.GetSystem<UiSystem>();
        if (rt is null || !rt.IsAlive || ui is null || rt.GetComponentInParentCanvas() is null) return pressedAt;
        // The knob may sit off its rest point (keyboard push): take that back out. Screen y runs down.
        return ui.GetScreenRect(rt).Center - (ReferenceEquals(rt, Knob) ? new Vector2(h, -v) : Vector2.Zero);
    }

    private float PixelsPerUnit()
    {
        var ui = Engine.Current.GetSystem<UiSystem>();
        if (ui is null || Knob is null) return 1f;
        float ppu = ui.ScaleFactor(Knob.GetComponentInParentCanvas());
        return ppu > 0 ? ppu : 1f;
    }

    /// <summary>
    /// A stick drawn as a round base with a round knob, at <paramref name="place"/> under a UI parent;
    /// the knob is <paramref name="knobSize"/> units across.
    /// </summary>
    public static OnScreenStick Create(GameObject parent, string name, UiPlace place, float knobSize = 90f, int movementRange = 100)
    {
        var bed = UiBuilder.Image(parent, name, place, new Vector4(0.05f, 0.07f, 0.1f, 0.55f));
        bed.CornerRadius = Math.Min(place.Size.X, place.Size.Y) / 2;
        var knob = UiBuilder.Image(bed.GameObject, "Knob", UiPlace.Center(knobSize, knobSize), new Vector4(0.92f, 0.94f, 0.97f, 0.85f));
        knob.CornerRadius = knobSize / 2;
        knob.RaycastTarget = false; // presses land on the base, which holds the stick
        var stick = bed.GameObject.AddComponent<OnScreenStick>();
        stick.Knob = knob.GameObject.GetComponent<RectTransform>();
        stick.MovementRange = movementRange;
        return stick;
    }
}
