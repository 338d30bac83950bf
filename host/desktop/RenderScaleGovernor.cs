namespace Gatehouse.Host.Desktop;

/// <summary>
/// Picks the 3D view's render scale from the frame times: a smoothed frame time over the 60 fps
/// budget steps the scale down by 0.1 (not below <see cref="Minimum"/>), a quick one steps it back
/// up by 0.05; after each step it waits, so one slow frame does not make the view flicker. With
/// vsync a frame never looks quick (it waits for the screen), so five seconds in a row within the
/// budget also earn a step up. When not adaptive the scale stays where it was set.
/// </summary>
public sealed class RenderScaleGovernor
{
    public const float Minimum = 0.6f;
    /// <summary>The smallest fixed scale a player can pick; the governor itself never goes below <see cref="Minimum"/>.</summary>
    public const float FixedMinimum = 0.5f;
    public const float SlowMilliseconds = 17.5f;
    public const float QuickMilliseconds = 11f;

    private float _scale = 1f;
    private float _smoothed;
    private int _cooldown;
    private int _withinBudget;
    public const int SteadyFrames = 300;

    public bool Adaptive { get; set; }
    public float Scale { get => _scale; set => _scale = Math.Clamp(float.IsNaN(value) ? 1f : value, FixedMinimum, 1f); }

    public void FrameTook(float milliseconds)
    {
        if (!Adaptive || !(milliseconds > 0)) return;
        milliseconds = MathF.Min(milliseconds, 50f); // a hitch (a scene load) counts as a slow frame, not as ten
        _smoothed = _smoothed == 0 ? milliseconds : _smoothed * 0.9f + milliseconds * 0.1f;
        _withinBudget = _smoothed < 17f ? _withinBudget + 1 : 0;
        if (--_cooldown > 0) return;
        if (_smoothed > SlowMilliseconds && _scale > Minimum) { Scale = MathF.Max(Minimum, _scale - 0.1f); _cooldown = 30; _withinBudget = 0; }
        else if ((_smoothed < QuickMilliseconds || _withinBudget >= SteadyFrames) && _scale < 1f)
        {
            Scale = _scale + 0.05f;
            _cooldown = 60;
            _withinBudget = 0;
        }
    }
}
