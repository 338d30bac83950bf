namespace Gatehouse.Host.UI;

/// <summary>
/// Anything the pointer works: an interactable flag, hover and press state, and a tint for each
/// state applied to <see cref="TargetGraphic"/> (the image on the same object when not set).
/// A non-interactable widget still receives the pointer (it blocks what is behind it) and ignores it.
/// </summary>
public class Selectable : Component
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public Vector4 NormalTint = Vector4.One;
    public Vector4 HighlightedTint = new(1.15f, 1.15f, 1.15f, 1f);
    public Vector4 PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    public Vector4 DisabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);
    /// <summary>False keeps the keyboard and pad focus away from it (a hidden extra on a title).</summary>
    public bool Navigable = true;

    /// <summary>A pointer is over this widget (or over a child that does not take the pointer itself).</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>A pointer went down on this widget and has not been released yet (held buttons read this).</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>The keyboard and pad focus rests on this widget (see <see cref="FocusScope"/>).</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>The tint the widget shows now.</summary>
    public Vector4 CurrentTint
    {
        get
        {
            if (!Interactable) return DisabledTint;
            if (IsPressed && IsHovered) return PressedTint;
            if (IsHovered || IsPressed || IsFocused) return HighlightedTint;
            return NormalTint;
        }
    }

    internal Graphic? ResolveTarget() => TargetGraphic is { IsAlive: true } g ? g : GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }
}

/// <summary>A clickable button: click listeners added and removed by code, and an optional click sound.</summary>
public sealed class Button : Selectable
{
    public readonly UiEvent OnClick = new();
    /// <summary>Played on every click when set (the game's button sound).</summary>
    public AudioClip? ClickSound;
    public float ClickVolume = 1f;
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, dragged with the pointer along
/// its rectangle (or its <see cref="HandleArea"/> when set). <see cref="FillRect"/> and
/// <see cref="HandleRect"/> follow the value.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public readonly UiEvent<float> OnValueChanged = new();
    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? FillRect;
    /// <summary>Placed at the value along its parent, centred across it.</summary>
    public RectTransform? HandleRect;
    /// <summary>The rectangle the pointer's position maps onto (the handle's parent when not set).</summary>
    public RectTransform? HandleArea;

    /// <summary>
    /// What one press of an arrow along the slider moves its value by while it has the keyboard
    /// focus (left and right, or up and down when vertical). At 0 those arrows move the focus on.
    /// </summary>
    public float KeyStep;

    public bool IsVertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    public bool IsReversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            if (v == _value) return;
            _value = v;
            UpdateVisuals();
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        UpdateVisuals();
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f) * (MaxValue - MinValue);
    }

    private float Clamp(float value)
    {
        if (float.IsNaN(value)) value = MinValue;
        float v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>Moves the fill and the handle to the value; called on change and by the layout.</summary>
    public void UpdateVisuals()
    {
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        int axis = IsVertical ? 1 : 0;
        if (FillRect is { IsAlive: true } f)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            if (IsReversed) Set(ref min, axis, 1 - t); else Set(ref max, axis, t);
            f.AnchorMin = min; f.AnchorMax = max;
        }
        if (HandleRect is { IsAlive: true } h)
        {
            // Centred across the track, so its size delta is its size.
            var min = new Vector2(0.5f, 0.5f); var max = new Vector2(0.5f, 0.5f);
            float at = IsReversed ? 1 - t : t;
            Set(ref min, axis, at); Set(ref max, axis, at);
            h.AnchorMin = min; h.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    protected internal override void Awake() => UpdateVisuals();
}
