/*
 * Turns an easing name into a curve and a curve into a progress value, with no state kept between
 * calls. `TweenDriver.Step` passes elapsed time over total time to `Evaluate` and multiplies the
 * start-to-end difference by the result, so a value above 1 carries the object past its goal.
 */
namespace Gatehouse.Host.Tweening;

/// <summary>Easing curves by the names the menu code passes ("easeOutElastic", "linear"...).</summary>
public enum EaseType
{
    /// <summary>
    /// Member names are the accepted spellings, since `TryParse` matches them ignoring case;
    /// renaming one changes what callers may pass.
    /// </summary>
    linear,
    easeInQuad, easeOutQuad, easeInOutQuad,
    easeInCubic, easeOutCubic, easeInOutCubic,
    easeInSine, easeOutSine, easeInOutSine,
    easeInExpo, easeOutExpo, easeInOutExpo,
    easeInBack, easeOutBack,
    easeOutBounce,
    easeInElastic, easeOutElastic,
}

/// <summary>Each curve maps progress 0..1 to 0..1 (0 at 0 and 1 at 1); elastic and back curves leave 0..1 on the way.</summary>
public static class Ease
{
    private const float ElasticPeriod = 0.3f;

    /// <summary>
    /// `Enum.TryParse` also accepts numbers, so `IsDefined` turns down "999"; "3" still passes, as
    /// `easeInOutQuad`.
    /// </summary>
    public static bool TryParse(string name, out EaseType ease)
        => Enum.TryParse(name, ignoreCase: true, out ease) && Enum.IsDefined(ease);

    public static float Evaluate(EaseType ease, float t)
    {
        // The end guards make both ends exact: `easeInExpo` alone would give 2^-10, about 0.001,
        // at 0.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case EaseType.linear: return t;
            case EaseType.easeInQuad: return t * t;
            case EaseType.easeOutQuad: return -t * (t - 2);
            case EaseType.easeInOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case EaseType.easeInCubic: return t * t * t;
            case EaseType.easeOutCubic: { float u = t - 1; return u * u * u + 1; }
            case EaseType.easeInOutCubic: return t < 0.5f ? 4 * t * t * t : 1 + 4 * (t - 1) * (t - 1) * (t - 1);
            case EaseType.easeInSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case EaseType.easeOutSine: return MathF.Sin(t * MathF.PI / 2);
            case EaseType.easeInOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1);
            case EaseType.easeInExpo: return MathF.Pow(2, 10 * (t - 1));
            case EaseType.easeOutExpo: return 1 - MathF.Pow(2, -10 * t);
            case EaseType.easeInOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2, 20 * t - 10) : 1 - 0.5f * MathF.Pow(2, -20 * t + 10);
            // Dips below 0 first: t = 0.5 gives about -0.088.
            case EaseType.easeInBack: { const float s = 1.70158f; return t * t * ((s + 1) * t - s); }
            case EaseType.easeOutBack: { const float s = 1.70158f; float u = t - 1; return u * u * ((s + 1) * u + s) + 1; }
            case EaseType.easeOutBounce: return Bounce(t);
            case EaseType.easeInElastic:
            {
                float u = t - 1;
                // Mirror of `easeOutElastic`: equals 1 minus that curve at 1 - t.
                return -MathF.Pow(2, 10 * u) * MathF.Sin((u - ElasticPeriod / 4) * (2 * MathF.PI) / ElasticPeriod);
            }
            // The quarter-period shift makes the sine -1 at t = 0, so the curve starts from 0.
            case EaseType.easeOutElastic:
                // Overshoots to about 1.37 early on and rings down to 1.
                return MathF.Pow(2, -10 * t) * MathF.Sin((t - ElasticPeriod / 4) * (2 * MathF.PI) / ElasticPeriod) + 1;
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that meet at height 1, with low points 0, 0.75, 0.9375 and 0.984375. For t =
    /// 0.5 the second applies: 7.5625 * 0.04545² + 0.75 = 0.765625.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
