namespace Gatehouse.Host.UI;

/// <summary>A list of listeners called in the order they were added (button clicks, slider changes).</summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];
    public int ListenerCount => _listeners.Length;
    public void AddListener(Action a) => _listeners = [.. _listeners, a];
    public void RemoveListener(Action a)
    {
        int i = Array.IndexOf(_listeners, a);
        if (i < 0) return;
        var copy = new List<Action>(_listeners);
        copy.RemoveAt(i);
        _listeners = copy.ToArray();
    }
    public void RemoveAllListeners() => _listeners = [];
    public void Invoke() { foreach (var a in _listeners) a(); }
}

/// <summary>A listener list with an argument.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];
    public int ListenerCount => _listeners.Length;
    public void AddListener(Action<T> a) => _listeners = [.. _listeners, a];
    public void RemoveListener(Action<T> a)
    {
        int i = Array.IndexOf(_listeners, a);
        if (i < 0) return;
        var copy = new List<Action<T>>(_listeners);
        copy.RemoveAt(i);
        _listeners = copy.ToArray();
    }
    public void RemoveAllListeners() => _listeners = [];
    public void Invoke(T value) { foreach (var a in _listeners) a(value); }
}

/// <summary>Root of a user interface; its children are laid out in reference units (1280×720, scaled to fit).</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>Canvases with a higher order draw on top.</summary>
    public int SortOrder;
}

/// <summary>
/// Layout rectangle of a UI element. Its position is the transform's local position (x, y in the
/// parent's units, y up, relative to the anchor point); this adds anchors, pivot and size.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Size added to the anchors' span; with equal anchors it is the size.</summary>
    public Vector2 SizeDelta = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }
}

/// <summary>Base of everything drawn in the UI.</summary>
public abstract class Graphic : Component
{
    public Vector4 Color = Vector4.One;
    /// <summary>Whether the pointer can hit this element.</summary>
    public bool RaycastTarget = true;
}

public enum FillMethod { Horizontal, Vertical, Radial360 }
public enum ImageType { Simple, Sliced, Filled }

public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    public Rendering.Texture? Texture;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>Corner radius in UI units for rounded panels.</summary>
    public float CornerRadius;

    /// <summary>0..1, clamped.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Text : Graphic
{
    public string Content = "";
    public int FontSize = 24;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool RichText = true;
    public bool Wrap = true;
    public bool Bold;
    public Text() => RaycastTarget = false;
}

/// <summary>Anything clickable: an interactable flag and click listeners.</summary>
public class Selectable : Component
{
    public bool Interactable = true;
}

public sealed class Button : Selectable
{
    public readonly UiEvent OnClick = new();
    /// <summary>Played on every click when set (the game's button sound).</summary>
    public AudioClip? ClickSound;
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

public sealed class Slider : Selectable
{
    private float _value;
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public readonly UiEvent<float> OnValueChanged = new();

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }
}

/// <summary>A clipped viewport over a taller content rectangle.</summary>
public sealed class ScrollRect : Component
{
    private float _vertical = 1f;
    /// <summary>The content object that scrolls (a child of the viewport).</summary>
    public RectTransform? Content;
    public bool Vertical = true;
    public bool Horizontal;

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition { get => _vertical; set => _vertical = Math.Clamp(value, 0f, 1f); }
}

/// <summary>Pointer notifications any component on a UI element can receive.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

public readonly record struct PointerEvent(Vector2 Position, int PointerId);
