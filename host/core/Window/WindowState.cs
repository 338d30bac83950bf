using Gatehouse.Host.UI;

namespace Gatehouse.Host;

/// <summary>
/// What the game wants of its window and what the window reports back. The desktop reads the wishes
/// (borderless fullscreen, vsync, 3D resolution, frame-rate overlay) every frame and applies them,
/// and reports the focus and the windowed size and position; headless runs keep the values and
/// hear focus changes only from tests and scripts. The wishes and the last windowed rectangle are
/// player options, kept in <see cref="GameOptions"/> so the window comes back as it was left.
/// </summary>
public sealed class WindowState : EngineSystem
{
    public const string FullscreenKey = "Display.Fullscreen";
    public const string VSyncKey = "Display.VSync";
    /// <summary>0 follows the frame time; 50, 75 or 100 fixes the 3D view's size in percent of the window.</summary>
    public const string RenderScaleKey = "Display.RenderScale";
    public const string UiScaleKey = "Display.UiScale";
    public const string FrameRateKey = "Display.FrameRate";
    /// <summary>1 (the default): losing the focus pauses a mission and mutes the game.</summary>
    public const string PauseOnFocusLossKey = "Window.PauseOnFocusLoss";
    public const string XKey = "Window.X", YKey = "Window.Y", WidthKey = "Window.Width", HeightKey = "Window.Height";
    public const int MinUiScale = 90, MaxUiScale = 150;
    public static readonly int[] RenderScales = [0, 50, 75, 100];

    private GameOptions _options = null!;

    public static WindowState Of(Engine engine) => engine.GetSystem<WindowState>() ?? engine.AddSystem(new WindowState());
    public static WindowState Current => Of(Engine.Current);

    protected internal override void Attached()
    {
        _options = GameOptions.Of(Engine);
        _options.Changed += key => { if (key == UiScaleKey) ApplyUiScale(); };
        ApplyUiScale();
    }

    private void ApplyUiScale() => UiSystem.Ensure(Engine).UserScale = UiScalePercent / 100f;

    /// <summary>True while the window has the keyboard focus (always true headless until told otherwise).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised with the new focus when it changes.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The desktop (or a test, a script) reports the focus; a change raises <see cref="FocusChanged"/>.</summary>
    public void ReportFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        Engine.Log.Info(focused ? "window focus gained" : "window focus lost");
        FocusChanged?.Invoke(focused);
    }

    public bool Fullscreen { get => _options.GetBool(FullscreenKey, false); set => _options.SetBool(FullscreenKey, value); }
    public bool VSync { get => _options.GetBool(VSyncKey, true); set => _options.SetBool(VSyncKey, value); }
    public bool PauseOnFocusLoss { get => _options.GetBool(PauseOnFocusLossKey, true); set => _options.SetBool(PauseOnFocusLossKey, value); }
    /// <summary>True while the window is away and the player wants the game to step back then.</summary>
    public bool AwayAndHeld => !HasFocus && PauseOnFocusLoss;
    public bool ShowFrameRate { get => _options.GetBool(FrameRateKey, false); set => _options.SetBool(FrameRateKey, value); }

    public int RenderScalePercent
    {
        get { int v = _options.GetInt(RenderScaleKey, 0); return RenderScales.Contains(v) ? v : 0; }
        set => _options.SetInt(RenderScaleKey, RenderScales.Contains(value) ? value : 0);
    }

    public int UiScalePercent
    {
        get => Math.Clamp(_options.GetInt(UiScaleKey, 100), MinUiScale, MaxUiScale);
        set => _options.SetInt(UiScaleKey, value, MinUiScale, MaxUiScale);
    }

    /// <summary>The last windowed rectangle (screen pixels), or null before the window ever reported one.</summary>
    public (int x, int y, int width, int height)? SavedBounds
        => _options.HasKey(WidthKey) && _options.HasKey(HeightKey)
            ? (_options.GetInt(XKey, 0), _options.GetInt(YKey, 0), _options.GetInt(WidthKey, 1280), _options.GetInt(HeightKey, 720))
            : null;

    /// <summary>The desktop reports where its window sits while it is windowed.</summary>
    public void ReportBounds(int x, int y, int width, int height)
    {
        if (width < 320 || height < 180) return;
        _options.SetInt(XKey, x);
        _options.SetInt(YKey, y);
        _options.SetInt(WidthKey, width);
        _options.SetInt(HeightKey, height);
    }
}
