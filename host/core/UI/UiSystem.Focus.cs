namespace Gatehouse.Host.UI;

// Keyboard and pad focus: the topmost FocusScope's buttons, Confirm, Back and spatial navigation.
public sealed partial class UiSystem
{
    /// <summary>Stick travel that counts as a push in one direction.</summary>
    public const float NavStickThreshold = 0.5f;
    /// <summary>Seconds a pushed stick waits before it repeats, then between repeats (unscaled).</summary>
    public const float NavRepeatDelay = 0.4f, NavRepeatInterval = 0.18f;

    /// <summary>UI units shown beyond a list row that the arrows scrolled into view.</summary>
    public const float ListRevealMargin = 8f;

    private readonly List<FocusScope> _scopes = new(8);
    private readonly List<Selectable> _candidates = new(32);
    private readonly List<Selectable> _scopeScratch = new(32);
    private List<FocusScope>? _scopeSink;
    private FocusScope? _topScope;
    private Selectable? _focused;
    // The panel's own choice is still to come (its button is flying in): take it when it can be focused.
    private bool _wantPrimary;
    // Where the focus was on panels now covered by another: it goes back there when they come on top again.
    private readonly Dictionary<FocusScope, Selectable> _covered = new();
    private readonly List<FocusScope> _gone = new();
    private Vector2 _stickDir;
    private double _stickNext;
    // A panel flying in: an arrow pressed while its widgets still move waits for them to settle.
    private double _openedAt = double.MinValue;
    private float _layoutSig;
    private Vector2 _pendingDir;
    private bool _pendingConfirm;

    /// <summary>Seconds after a panel comes on top during which an arrow waits for its widgets to stop moving.</summary>
    public const float NavSettleTime = 0.8f;

    /// <summary>The panel that the keyboard and pad work now (the topmost active scope), or null.</summary>
    public FocusScope? TopScope => _topScope;
    /// <summary>The widget Confirm would press now, or null.</summary>
    public Selectable? Focused => _focused is { IsAlive: true } f ? f : null;
    /// <summary>Colour of the ring drawn around the focused widget.</summary>
    public Vector4 FocusRingColor { get; set; } = Vector4.One;

    /// <summary>Moves the focus to a widget of the top panel (a pointer press does this too).</summary>
    public void SetFocus(Selectable? s)
    {
        // A panel opening over the top one may take the focus before it is on top: the panel it
        // covers keeps where its own focus was, to give it back when it is on top again.
        if (s is not null && _topScope is { IsAlive: true } top && _focused is { IsAlive: true } was && was != s
            && NearestScope(was.Transform) == top && NearestScope(s.Transform) is { } other && other != top)
            _covered[top] = was;
        if (_focused is { IsAlive: true } old) old.IsFocused = false;
        _focused = s;
        if (s is not null) s.IsFocused = true;
    }

    /// <summary>True when the element belongs to the panel on top (or no panel is marked at all).</summary>
    public bool IsOnTop(Component c) => _topScope is null || NearestScope(c.Transform) == _topScope;

    /// <summary>The widgets of a scope that can take the focus, in draw order.</summary>
    public void GetFocusCandidates(FocusScope scope, List<Selectable> sink)
    {
        sink.Clear();
        _scopeScratch.Clear();
        scope.GameObject.GetComponentsInChildren(_scopeScratch);
        foreach (var s in _scopeScratch)
            if (CanFocus(s, scope)) sink.Add(s);
    }

    private void GetListRows(FocusScope scope, ScrollRect list, List<Selectable> sink)
    {
        sink.Clear();
        _scopeScratch.Clear();
        list.Content!.GameObject.GetComponentsInChildren(_scopeScratch);
        foreach (var s in _scopeScratch)
            if (s is { IsAlive: true, IsActiveAndEnabled: true, Interactable: true, Navigable: true } && NearestScope(s.Transform) == scope
                && s.GetComponent<RectTransform>() is { } rt && !GetScreenRect(rt).IsEmpty)
                sink.Add(s);
    }

    private bool CanFocus(Selectable? s, FocusScope scope)
    {
        if (s is not { IsAlive: true } || !s.IsActiveAndEnabled || !s.Interactable || !s.Navigable) return false;
        if (NearestScope(s.Transform) != scope) return false;
        return s.GetComponent<RectTransform>() is { } rt && TryGetClickPoint(rt, out _, out _);
    }

    private static FocusScope? NearestScope(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<FocusScope>() is { Enabled: true } fs) return fs;
        return null;
    }

    private Selectable? PrimaryOf(FocusScope scope)
    {
        if (!scope.Navigable) return null;
        foreach (var p in scope.Primary) if (CanFocus(p, scope)) return p;
        GetFocusCandidates(scope, _candidates);
        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    // A press on a widget moves the focus there, so keys carry on from where the mouse left off.
    private void FocusFromPointer(Selectable s)
    {
        if (_topScope is { } scope && scope.Navigable && CanFocus(s, scope)) { SetFocus(s); _wantPrimary = false; }
    }

    private void ProcessFocus()
    {
        FocusScope? top = _scopes.Count > 0 ? _scopes[^1] : null;
        // A panel that was closed meanwhile opens afresh next time.
        _gone.Clear();
        foreach (var s in _covered.Keys) if (!_scopes.Contains(s)) _gone.Add(s);
        foreach (var s in _gone) _covered.Remove(s);
        if (top != _topScope)
        {
            if (_topScope is { IsAlive: true } below && _focused is { IsAlive: true } was && _scopes.Contains(below)
                && NearestScope(was.Transform) == below)
                _covered[below] = was;
            _topScope = top;
            // The new panel may have placed its focus itself while opening (on the tab it shows).
            bool placed = top is not null && CanFocus(_focused, top);
            _wantPrimary = !placed && top is { Navigable: true, Primary.Length: > 0 };
            // A stick still held from driving must not wander off the new panel's primary: it has to come back first.
            _stickDir = StickDirection(Engine.Input.Stick);
            _stickNext = double.MaxValue;
            SetFocus(placed ? _focused : top is null ? null : PrimaryOf(top));
            _openedAt = Engine.Time.UnscaledTimeAsDouble;
            _pendingDir = Vector2.Zero;
            _pendingConfirm = false;
            _layoutSig = float.NaN;
            if (top is not null && _covered.Remove(top, out var before) && CanFocus(before, top)) { SetFocus(before); _wantPrimary = false; }
        }
        else if (top is not null && !CanFocus(_focused, top)) SetFocus(PrimaryOf(top));
        if (_wantPrimary && top is not null)
            foreach (var p in top.Primary)
                if (CanFocus(p, top)) { SetFocus(p); _wantPrimary = false; break; }
        if (top is null) return;

        var input = Engine.Input;
        if ((input.GetButtonDown("Back") || top.PauseIsBack && input.GetButtonDown("Pause")) && top.Back is { IsAlive: true } back && back.IsActiveAndEnabled && back.Interactable)
        {
            Click(back);
            return;
        }
        var dir = NavDirection(input);
        if (_focused is null) return;
        bool confirm = input.GetButtonDown("Confirm");
        // A key skips the panel's entrance: buttons still flying in (or waiting their turn) are put in place,
        // and the arrow then waits the frame the layout takes to settle.
        if ((dir != Vector2.Zero || confirm) && FinishEntrance(top)) { _openedAt = Engine.Time.UnscaledTimeAsDouble; _layoutSig = float.NaN; }
        // A confirm after an arrow still waiting waits with it: the keys act in the order they were pressed.
        if (confirm && _pendingDir != Vector2.Zero) { _pendingConfirm = true; confirm = false; }
        if (Settling(top, ref dir)) return;
        if (dir != Vector2.Zero) Navigate(top, dir);
        if (confirm || _pendingConfirm)
        {
            _pendingConfirm = false;
            if (_focused is Button b) Click(b);
        }
    }

    /// <summary>
    /// True while an arrow is held back: just after a panel came on top its widgets may still be flying
    /// in, and picking a neighbour from where they are mid-flight sends the focus the wrong way. The
    /// arrow waits (at most <see cref="NavSettleTime"/> after the panel opened) until the layout is the
    /// same two frames running, then <paramref name="dir"/> is the arrow to act on.
    /// </summary>
    private bool Settling(FocusScope top, ref Vector2 dir)
    {
        double now = Engine.Time.UnscaledTimeAsDouble;
        if (now - _openedAt > NavSettleTime)
        {
            if (_pendingDir != Vector2.Zero && dir == Vector2.Zero) dir = _pendingDir;
            _pendingDir = Vector2.Zero;
            return false;
        }
        float was = _layoutSig;
        _layoutSig = LayoutSignature(top);
        if (dir != Vector2.Zero) _pendingDir = dir;
        if (_pendingDir == Vector2.Zero) return false;
        if (_layoutSig != was) { dir = Vector2.Zero; return true; }
        dir = _pendingDir;
        _pendingDir = Vector2.Zero;
        return false;
    }

    private bool FinishEntrance(FocusScope top)
    {
        bool any = false;
        _scopeScratch.Clear();
        top.GameObject.GetComponentsInChildren(_scopeScratch);
        foreach (var s in _scopeScratch)
            for (var t = s.Transform; t is not null; t = t.Parent)
            {
                if (Tweening.Tween.IsTweening(t.GameObject)) { Tweening.Tween.Finish(t.GameObject); any = true; }
                if (t == top.Transform) break;
            }
        return any;
    }

    private float LayoutSignature(FocusScope top)
    {
        GetFocusCandidates(top, _candidates);
        float sig = 0;
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i].GetComponent<RectTransform>() is { } rt)
            {
                var c = GetScreenRect(rt).Center;
                sig += c.X * (i + 1) + c.Y * (i + 7);
            }
        return sig;
    }

    private void Navigate(FocusScope top, Vector2 dir)
    {
        if (_focused is null) return;
        if (_focused is Slider { KeyStep: > 0 } slider && StepSlider(slider, dir)) return;
        if (dir.Y != 0 && top.Scroll is { IsActiveAndEnabled: true } list && IsIn(_focused, list)
            && Neighbour(top, _focused, dir, list) is { } row)
        {
            // Rows scrolled out of sight are still rows: the list scrolls to show the one the arrow picked.
            SetFocus(row);
            _wantPrimary = false;
            ScrollIntoView(list, row);
        }
        else if (Neighbour(top, _focused, dir) is { } next) { SetFocus(next); _wantPrimary = false; }
        else if (dir.Y != 0 && top.Scroll is { IsActiveAndEnabled: true } scroll) scroll.ScrollBy(new Vector2(0, dir.Y * top.ScrollStep));
    }

    // Arrows along a slider change its value, so a volume can be set without the mouse.
    private static bool StepSlider(Slider s, Vector2 dir)
    {
        float along = s.IsVertical ? -dir.Y : dir.X;
        if (along == 0) return false;
        if (s.IsReversed) along = -along;
        s.Value += along * s.KeyStep;
        return true;
    }

    private static bool IsIn(Selectable s, ScrollRect list)
    {
        if (list.Content is not { IsAlive: true } content) return false;
        for (var t = s.Transform.Parent; t is not null; t = t.Parent)
            if (t == content.Transform) return true;
        return false;
    }

    private void ScrollIntoView(ScrollRect list, Selectable s)
    {
        if (s.GetComponent<RectTransform>() is not { } rt) return;
        var view = GetScreenRect(list.Viewport is { IsAlive: true } v ? v : list.GetComponent<RectTransform>()!);
        var r = GetScreenRect(rt);
        float ppu = ScaleFactor(UiLayout.Resolve(rt).Canvas);
        if (ppu <= 0) return;
        // A little more than the row, so its focus ring is not cut by the list's edge.
        float margin = ListRevealMargin * ppu;
        if (r.YMax + margin > view.YMax) list.ScrollBy(new Vector2(0, (r.YMax + margin - view.YMax) / ppu));
        else if (r.Y - margin < view.Y) list.ScrollBy(new Vector2(0, (r.Y - margin - view.Y) / ppu));
    }

    /// <summary>The direction asked this frame in screen terms (y down): a key or d-pad press, or a stick push with repeat.</summary>
    private Vector2 NavDirection(InputState input)
    {
        if (input.GetButtonDown("NavLeft")) return new Vector2(-1, 0);
        if (input.GetButtonDown("NavRight")) return new Vector2(1, 0);
        if (input.GetButtonDown("NavUp")) return new Vector2(0, -1);
        if (input.GetButtonDown("NavDown")) return new Vector2(0, 1);
        var dir = StickDirection(input.Stick);
        double now = Engine.Time.UnscaledTimeAsDouble;
        if (dir == Vector2.Zero) { _stickDir = Vector2.Zero; return dir; }
        if (dir != _stickDir) { _stickDir = dir; _stickNext = now + NavRepeatDelay; return dir; }
        if (now < _stickNext) return Vector2.Zero;
        _stickNext = now + NavRepeatInterval;
        return dir;
    }

    private static Vector2 StickDirection(Vector2 s)
    {
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < NavStickThreshold) return Vector2.Zero;
        return MathF.Abs(s.X) >= MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0) : new Vector2(0, -MathF.Sign(s.Y));
    }

    /// <summary>
    /// The nearest widget of the scope beyond <paramref name="from"/> in a direction (screen terms,
    /// y down): distance along the direction plus twice the gap across it (and half the offset of the
    /// centres), so a button in line beats a nearer one off to the side. Null when nothing lies that way.
    /// </summary>
    public Selectable? Neighbour(FocusScope scope, Selectable from, Vector2 dir) => Neighbour(scope, from, dir, null);

    // With a list: only its rows count, scrolled out of sight or not.
    private Selectable? Neighbour(FocusScope scope, Selectable from, Vector2 dir, ScrollRect? list)
    {
        if (from.GetComponent<RectTransform>() is not { } fromRt) return null;
        var a = GetScreenRect(fromRt);
        if (list is null) GetFocusCandidates(scope, _candidates);
        else GetListRows(scope, list, _candidates);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == from || c.GetComponent<RectTransform>() is not { } rt) continue;
            var b = GetScreenRect(rt);
            var v = b.Center - a.Center;
            float along = Vector2.Dot(v, dir);
            // Beyond the start's edge, not merely its centre: side-by-side buttons are not above each other.
            float reach = MathF.Abs(dir.X) > 0 ? (a.Width + b.Width) / 4 : (a.Height + b.Height) / 4;
            if (along < reach) continue;
            // Across counts mostly the gap between the two spans: a wide slider left-aligned over a
            // button is straight above it, not off to the side by the difference of their centres.
            float offset = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            float halfSpans = MathF.Abs(dir.X) > 0 ? (a.Height + b.Height) / 2 : (a.Width + b.Width) / 2;
            float gap = MathF.Max(0, offset - halfSpans);
            float score = along + 2 * gap + offset / 2;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }
}
