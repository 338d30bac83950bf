namespace Gatehouse.Host.UI;

/// <summary>
/// One thing to draw: a graphic, where (screen pixels, origin top-left), its clip and its tinted colour.
/// A <paramref name="FocusRing"/> item is the ring around the focused widget, in <paramref name="Color"/>, not the graphic itself.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, UiRect ScreenRect, UiRect Clip, bool Clipped, Vector4 Color, Vector2 PixelsPerUnit, bool FocusRing = false);

/// <summary>
/// The retained UI: lays out every canvas, hit-tests the pointers and delivers their notifications,
/// and hands the renderer a draw list. Pointers are processed at the start of every frame, right
/// after the input edge, so click listeners run before components' Update.
///
/// Delivery: the topmost graphic under the pointer that takes hits (panels block what is behind
/// them) picks the target, the nearest object at or above it with a widget (button, slider,
/// scroll view), a pointer handler or an <c>OnPress(bool)</c> method. The target gets pointer-down,
/// <c>OnPress(true)</c>, later pointer-up and <c>OnPress(false)</c> (wherever the pointer is
/// released), and a click when released over the same target. A non-interactable widget
/// receives the pointer notifications but no click, press state or value change.
/// </summary>
public sealed partial class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<UiDrawItem> _hitList = new(256);
    private readonly List<Component> _scratch = new(8);

    public static UiSystem Ensure(Engine engine) => engine.GetSystem<UiSystem>() ?? engine.AddSystem(new UiSystem());

    /// <summary>Window size in pixels; the desktop sets it every frame, headless runs keep 1280×720.</summary>
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;
    /// <summary>How text is measured: the shipped font's own widths when its file is found, else an approximation; the window sets its own.</summary>
    public IFontMetrics Metrics { get; set; } = s_defaultMetrics.Value;
    private static readonly Lazy<IFontMetrics> s_defaultMetrics = new(() => (IFontMetrics?)TrueTypeMetrics.TryLoadShipped() ?? new ApproximateFontMetrics());
    /// <summary>Raised after every delivered button click (the game's click-sound hook, counters).</summary>
    public event Action<Button>? ButtonClicked;
    /// <summary>Played for clicks of buttons that have no click sound of their own.</summary>
    public AudioClip? DefaultClickSound { get; set; }
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The player's interface scale (0.9–1.5) on top of the fit to the window, for the canvases that follow it.</summary>
    public float UserScale { get; set; } = 1f;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    // Click sounds need the audio system; adding it later, from inside a frame's system loop, would break that loop.
    protected internal override void Attached() => AudioSystem.Ensure(Engine);

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }

    protected internal override void ComponentDestroyed(Component c)
    {
        if (c is Canvas canvas) _canvases.Remove(canvas);
        if (c is Selectable s) { _hovered.Remove(s); _hoveredNow.Remove(s); if (s == _focused) _focused = null; }
        if (c is FocusScope fs && fs == _topScope) _topScope = null;
        if (c is Text t) _measured.Remove(t);
    }

    // ---------------- layout queries ----------------

    /// <summary>Pixels per UI unit of a canvas at the current screen size.</summary>
    public float ScaleFactor(Canvas? canvas) => UiLayout.CanvasSize(canvas?.ReferenceResolution ?? new Vector2(1280, 720), ScreenWidth, ScreenHeight, UserScaleOf(canvas)).scale;

    internal float UserScaleOf(Canvas? canvas) => canvas is { FollowsUiScale: true } ? Math.Clamp(UserScale, 0.5f, 2f) : 1f;

    /// <summary>The element's rectangle in canvas units (y up), scales included.</summary>
    public UiRect GetCanvasRect(RectTransform rt) => UiLayout.Resolve(rt).CanvasRect;

    /// <summary>The element's rectangle in screen pixels (origin top-left, y down).</summary>
    public UiRect GetScreenRect(RectTransform rt)
    {
        var n = UiLayout.Resolve(rt);
        return ToScreen(n.CanvasRect, ScaleFactor(n.Canvas));
    }

    public UiRect ToScreen(UiRect canvasRect, float ppu)
        => new(canvasRect.X * ppu, ScreenHeight - canvasRect.YMax * ppu, canvasRect.Width * ppu, canvasRect.Height * ppu);

    /// <summary>
    /// Where a click on the element lands, or why it cannot: the object is inactive, the element has
    /// no size, it lies off the screen, or its centre is clipped away by a scroll view.
    /// </summary>
    public bool TryGetClickPoint(RectTransform rt, out Vector2 point, out string why)
    {
        point = default;
        if (!rt.IsAlive || !rt.GameObject.ActiveInHierarchy) { why = "it is not active"; return false; }
        var r = GetScreenRect(rt);
        if (r.IsEmpty) { why = $"its rectangle {r} is empty"; return false; }
        var visible = r.Intersect(new UiRect(0, 0, ScreenWidth, ScreenHeight));
        for (var t = rt.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<RectMask2D>() is not null && t.GameObject.GetComponent<RectTransform>() is { } m)
                visible = visible.Intersect(GetScreenRect(m));
        if (visible.IsEmpty) { why = $"it is off the screen (rectangle {r} on a {ScreenWidth}×{ScreenHeight} screen)"; return false; }
        point = visible.Center;
        why = "";
        return true;
    }

    // ---------------- frame ----------------

    protected internal override void BeginFrame()
    {
        _hitList.Clear();
        _scopes.Clear();
        _scopeSink = _scopes;
        try { BuildDrawList(_hitList); }
        finally { _scopeSink = null; }
        ProcessPointers();
        ProcessFocus();
    }

    /// <summary>Writes everything to draw, back to front, into <paramref name="sink"/> (cleared first is up to the caller).</summary>
    public void BuildDrawList(List<UiDrawItem> sink)
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsAlive && c.Enabled && c.GameObject.ActiveInHierarchy && !HasCanvasAbove(c.Transform.Parent)) _sorted.Add(c);
        // Stable: equal orders keep creation order.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i]; int j = i - 1;
            while (j >= 0 && _sorted[j].SortOrder > c.SortOrder) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        var screen = new UiRect(0, 0, ScreenWidth, ScreenHeight);
        foreach (var c in _sorted)
        {
            var root = UiLayout.Root(c, Engine);
            float ppu = ScaleFactor(c);
            Walk(c.GameObject, root, isRoot: true, ppu, screen, false, null, sink);
        }
    }

    private static bool HasCanvasAbove(Transform? t)
    {
        for (; t is not null; t = t.Parent) if (t.GameObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    private void Walk(GameObject go, UiLayout.Node parent, bool isRoot, float ppu, UiRect clip, bool clipped, Selectable? owner, List<UiDrawItem> sink)
    {
        if (!go.ActiveSelf || !go.IsAlive) return;
        // One pass over the components finds what the walk asks of them: the first live one of each
        // kind, and the live graphics in order (this walk runs every frame over every canvas).
        RectTransform? rt = null;
        Text? firstText = null;
        ScrollRect? firstScroll = null;
        Slider? firstSlider = null;
        FocusScope? firstScope = null;
        Selectable? firstSelectable = null;
        RectMask2D? firstMask = null;
        _scratch.Clear();
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive) continue;
            switch (c)
            {
                case RectTransform r: rt ??= r; break;
                case Graphic g:
                    if (g is Text t) firstText ??= t;
                    _scratch.Add(g);
                    break;
                case ScrollRect s: firstScroll ??= s; break;
                case FocusScope fs: firstScope ??= fs; break;
                case RectMask2D m: firstMask ??= m; break;
                case Selectable sel:
                    firstSelectable ??= sel;
                    if (sel is Slider slider) firstSlider ??= slider;
                    break;
            }
        }
        var node = isRoot || rt is null ? parent : UiLayout.Child(parent, rt);
        if (!isRoot && rt is not null && firstText is { AutoHeight: true } autoText && autoText.Enabled)
        {
            float want = MeasureHeight(autoText, node.Local.Width);
            if (MathF.Abs(want - node.Local.Height) > 0.01f)
            {
                rt.SizeDelta = new Vector2(rt.SizeDelta.X, rt.SizeDelta.Y + want - node.Local.Height);
                node = UiLayout.Child(parent, rt);
            }
        }
        if (firstScroll is { } sr && sr.Enabled) sr.Apply();
        firstSlider?.UpdateVisuals();

        if (_scopeSink is not null && firstScope is { Enabled: true } scope) _scopeSink.Add(scope);
        if (firstSelectable is { } own && own.Enabled) owner = own;
        var tintTarget = owner?.ResolveTarget();
        var screenRect = ToScreen(node.CanvasRect, ppu);
        foreach (var comp in _scratch)
        {
            if (comp is not Graphic g || !g.Enabled) continue;
            var color = g.Color;
            if (owner is not null && tintTarget == g) color *= owner.CurrentTint;
            // The rest of a disabled widget (its label, its icon) fades with it.
            else if (owner is { Interactable: false }) color.W *= owner.DisabledTint.W;
            sink.Add(new UiDrawItem(g, screenRect, clip, clipped, Vector4.Clamp(color, Vector4.Zero, Vector4.One), node.Scale * ppu));
        }
        if (firstMask is { Enabled: true })
        {
            clip = clipped ? clip.Intersect(screenRect) : screenRect;
            clipped = true;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, node, false, ppu, clip, clipped, owner, sink);
        // Over the widget and its label, so the ring is never hidden by the button's own face.
        if (owner is { IsFocused: true } f && owner.GameObject == go && f == _focused && tintTarget is not null)
            sink.Add(new UiDrawItem(tintTarget, screenRect, clip, clipped, FocusRingColor, node.Scale * ppu, FocusRing: true));
    }

    private readonly Dictionary<Text, (string content, int size, bool bold, bool wrap, float spacing, float width, IFontMetrics m, float height)> _measured = new(ReferenceEqualityComparer.Instance);

    /// <summary>Height in UI units of a label's text wrapped to a width (remembered until the text or width changes).</summary>
    public float MeasureHeight(Text text, float width)
    {
        if (_measured.TryGetValue(text, out var c) && ReferenceEquals(c.content, text.Content) && c.size == text.FontSize && c.bold == text.Bold
            && c.wrap == text.Wrap && c.spacing == text.LineSpacing && c.width == width && ReferenceEquals(c.m, Metrics))
            return c.height;
        float h = MeasureUncached(text, width);
        _measured[text] = (text.Content, text.FontSize, text.Bold, text.Wrap, text.LineSpacing, width, Metrics, h);
        return h;
    }

    private readonly TextRun[] _oneRun = new TextRun[1];

    private float MeasureUncached(Text text, float width)
    {
        // Text without tags is one run (what the parser would give): no list, no copy of the text.
        IReadOnlyList<TextRun> runs;
        if (!text.RichText) runs = Single(new TextRun(text.Content, text.FontSize, text.Color, text.Bold, false));
        else if (text.Content.Length > 0 && !text.Content.Contains('<')) runs = Single(new TextRun(text.Content, text.FontSize, text.Color, text.Bold, false));
        else runs = RichText.Parse(text.Content, text.FontSize, text.Color, text.Bold);
        float h = TextLayout.Measure(runs, width, text.Wrap, Metrics, text.LineSpacing).Y;
        _oneRun[0] = default;
        return h;
    }

    private TextRun[] Single(TextRun run)
    {
        _oneRun[0] = run;
        return _oneRun;
    }

    public override void Dispose() { _tracks.Clear(); _canvases.Clear(); }
}

internal static class UiComponentExtensions
{
    public static Canvas? GetComponentInParentCanvas(this Component c)
    {
        Canvas? found = null;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } cv) found = cv;
        return found;
    }
}
