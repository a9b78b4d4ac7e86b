/*
 * Turns a tween's progress into an eased weight. Tween.Apply calls Evaluate with the progress of
 * one loop, already mirrored on backward yoyo loops, and uses the result to blend, punch or shake.
 * Evaluate picks a closed formula per curve and hands the piecewise ones to BounceOut and
 * FlashCurve. Nothing is stored between calls, so the same input gives the same weight and calls
 * may come in any order.
 */
namespace CoilArena.Host.Tweening;

/// <summary>The standard Penner equations over t in [0, 1], giving 0 at t = 0 and 1 at t = 1.</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves overshoot: with 1.70158, BackIn dips to about -0.1 near t =
    /// 0.42 before it climbs to 1.
    /// </summary>
    private const float BACK = 1.70158f;

    /// <summary>
    /// Does not clamp t, so callers must keep it in [0, 1]; above 1, CircIn takes the root of a
    /// negative number and returns NaN. Results may leave [0, 1] for the Back and Elastic curves.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.QuadIn: return t * t;
            case Ease.QuadOut: return -t * (t - 2);
            case Ease.QuadInOut: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.CubicIn: return t * t * t;
            case Ease.CubicOut: { float u = t - 1; return u * u * u + 1; }
            case Ease.CubicInOut: return t < 0.5f ? 4 * t * t * t : (t - 1) * (2 * t - 2) * (2 * t - 2) + 1;
            case Ease.QuartIn: return t * t * t * t;
            case Ease.QuartOut: { float u = t - 1; return 1 - u * u * u * u; }
            case Ease.QuartInOut: { if (t < 0.5f) return 8 * t * t * t * t; float u = t - 1; return 1 - 8 * u * u * u * u; }
            case Ease.QuintIn: return t * t * t * t * t;
            case Ease.QuintOut: { float u = t - 1; return 1 + u * u * u * u * u; }
            case Ease.QuintInOut: { if (t < 0.5f) return 16 * t * t * t * t * t; float u = t - 1; return 1 + 16 * u * u * u * u * u; }
            case Ease.SineIn: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.SineOut: return MathF.Sin(t * MathF.PI / 2);
            case Ease.SineInOut: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            // Without the test, t = 0 would give 2^-10, about 0.001, and the value would jump at
            // the start.
            case Ease.ExpoIn: return t == 0 ? 0 : MathF.Pow(2, 10 * (t - 1));
            case Ease.ExpoOut: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.ExpoInOut:
                if (t == 0 || t == 1) return t;
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.CircIn: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.CircOut: { float u = t - 1; return MathF.Sqrt(1 - u * u); }
            case Ease.CircInOut:
                return t < 0.5f
                    ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2
                    : (MathF.Sqrt(1 - (-2 * t + 2) * (-2 * t + 2)) + 1) / 2;
            case Ease.Linear: return t;
            case Ease.Spring:
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            case Ease.BounceIn: return 1 - BounceOut(1 - t);
            case Ease.BounceOut: return BounceOut(t);
            // Each half squeezes a full bounce into half the range: t = 0.25 gives (1 -
            // BounceOut(0.5)) / 2 = (1 - 0.765625) / 2, about 0.117.
            case Ease.BounceInOut: return t < 0.5f ? (1 - BounceOut(1 - 2 * t)) / 2 : (1 + BounceOut(2 * t - 1)) / 2;
            case Ease.BackIn: return t * t * ((BACK + 1) * t - BACK);
            case Ease.BackOut: { float u = t - 1; return u * u * ((BACK + 1) * u + BACK) + 1; }
            case Ease.BackInOut:
            {
                // Both halves share S, and each yields 0.5 at t = 0.5, so they meet without a
                // step.
                const float S = BACK * 1.525f;
                if (t < 0.5f) { float u = 2 * t; return u * u * ((S + 1) * u - S) / 2; }
                float v = 2 * t - 2;
                return (v * v * ((S + 1) * v + S) + 2) / 2;
            }
            case Ease.ElasticIn:
                if (t == 0 || t == 1) return t;
                return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3));
            case Ease.ElasticOut:
                if (t == 0 || t == 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.ElasticInOut:
            {
                if (t == 0 || t == 1) return t;
                const float C = 2 * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * C)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * C) / 2 + 1;
            }
            case Ease.Flash: return FlashCurve(t);
            // An undefined ease runs as linear here; Tween.SetEase rejects such values earlier by
            // throwing.
            default: return t;
        }
    }

    /// <summary>Flickers between the ends (three on/off blinks) and settles exactly on 1.</summary>
    private static float FlashCurve(float t)
    {
        if (t >= 1) return 1;
        if (t <= 0) return 0;
        const int BLINKS = 3;
        float phase = t * BLINKS * 2;
        // Even sixths of the run are on and return 1, odd ones return t rather than 0: t = 0.4
        // gives phase 2.4, so 1, while t = 0.25 gives phase 1.5, so 0.25.
        bool on = ((int)phase & 1) == 0;
        // Ramp the last blink so the curve ends on 1 without a jump.
        return on ? 1f : t;
    }

    private static float BounceOut(float t)
    {
        // N is D squared, so the first parabola reaches exactly 1 at t = 1 / D. The later arcs are
        // the same parabola shifted sideways and raised, each touching 1 at its ends; the tests
        // must stay in ascending order.
        const float N = 7.5625f, D = 2.75f;
        if (t < 1 / D) return N * t * t;
        if (t < 2 / D) { t -= 1.5f / D; return N * t * t + 0.75f; }
        if (t < 2.5f / D) { t -= 2.25f / D; return N * t * t + 0.9375f; }
        t -= 2.625f / D;
        return N * t * t + 0.984375f;
    }
}
