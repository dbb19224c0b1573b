/*
 * Shapes tween progress without keeping state: Tween.Advance passes elapsed time over duration to
 * Evaluate and blends From towards To by the result, which the Back curves take outside 0..1.
 */
namespace Host;

/// <summary>Easing curves of a tween: progress 0..1 in, eased progress out (0 at 0, 1 at 1).</summary>
public enum Ease
{
    Linear,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    SineIn,
    SineOut,
    SineInOut,
    BackIn,
    BackOut,
}

/// <summary>The easing functions.</summary>
public static class Easing
{
    /// <summary>
    /// Sets the overshoot: BackIn dips to about -0.1 near t = 0.42, BackOut peaks at about 1.1 near
    /// t = 0.58.
    /// </summary>
    private const float Back = 1.70158f;

    /// <summary>The eased value of progress <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.QuadIn: return t * t;
            case Ease.QuadOut: return 1 - (1 - t) * (1 - t);
            // Both halves meet at 0.5; t = 0.25 gives 0.125, t = 0.75 gives 0.875.
            case Ease.QuadInOut: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.CubicIn: return t * t * t;
            case Ease.CubicOut: { var u = 1 - t; return 1 - u * u * u; }
            case Ease.CubicInOut: { var u = 1 - t; return t < 0.5f ? 4 * t * t * t : 1 - 4 * u * u * u; }
            case Ease.SineIn: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.SineOut: return MathF.Sin(t * MathF.PI / 2);
            case Ease.SineInOut: return (1 - MathF.Cos(MathF.PI * t)) / 2;
            case Ease.BackIn: return (Back + 1) * t * t * t - Back * t * t;
            case Ease.BackOut: { var u = t - 1; return 1 + (Back + 1) * u * u * u + Back * u * u; }
            // Linear has no case above and lands here, as does an undefined enum value.
            default: return t;
        }
    }
}
