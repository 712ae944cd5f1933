/*
 * Turns linear progress into shaped progress, either by a named formula or by a curve through
 * keys. EaseFunctions.Evaluate settles NaN and both ends itself and passes only values strictly
 * between 0 and 1 to EvaluateCore, which works in double and leans on Pow and OutBounce. EaseCurve
 * is independent of that path: its constructor filters and sorts the keys once, and its Evaluate
 * then relies on that order for every lookup. Neither route changes state while evaluating.
 */
namespace Velmora.Engine.Animation;

/// <summary>The shape of a tween's progress over time.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// The classic easing equations on normalised time. Every ease gives exactly 0 at t = 0 and exactly
/// 1 at t = 1; t outside [0, 1] is clamped.
/// </summary>
public static class EaseFunctions
{
    /// <summary>Overshoot of the Back eases (about 10 % past the end).</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Period of the In and Out Elastic eases; InOut uses 1.5 times it.</summary>
    public const float DefaultPeriod = 0.3f;

    const double HalfPi = Math.PI / 2;
    const double TwoPi = Math.PI * 2;

    /// <summary>
    /// Eased progress for <paramref name="t"/> in [0, 1]. <paramref name="overshoot"/> shapes the Back
    /// eases; <paramref name="period"/> (0 = default) the Elastic ones.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0)
    {
        if (!(t > 0)) return 0; // also NaN
        // Pinning both ends here matters because some formulas miss them: InExpo at 0 would give
        // 2^-10, about 0.001, and OutExpo at 1 about 0.999.
        if (t >= 1) return 1;
        return (float)EvaluateCore(ease, t, overshoot, period);
    }

    static double EvaluateCore(Ease ease, double x, double s, double p)
    {
        switch (ease)
        {
            case Ease.Linear: return x;
            case Ease.InSine: return 1 - Math.Cos(x * HalfPi);
            case Ease.OutSine: return Math.Sin(x * HalfPi);
            case Ease.InOutSine: return -(Math.Cos(Math.PI * x) - 1) / 2;
            case Ease.InQuad: return x * x;
            case Ease.OutQuad: return 1 - (1 - x) * (1 - x);
            // The InOut eases run the In shape at double speed and half height, then its mirror
            // image. At x = 0.75 the base is 0.5, so the result is 1 - 0.25 / 2 = 0.875.
            case Ease.InOutQuad: return x < 0.5 ? 2 * x * x : 1 - Pow(-2 * x + 2, 2) / 2;
            case Ease.InCubic: return x * x * x;
            case Ease.OutCubic: return 1 - Pow(1 - x, 3);
            case Ease.InOutCubic: return x < 0.5 ? 4 * x * x * x : 1 - Pow(-2 * x + 2, 3) / 2;
            case Ease.InQuart: return Pow(x, 4);
            case Ease.OutQuart: return 1 - Pow(1 - x, 4);
            case Ease.InOutQuart: return x < 0.5 ? 8 * Pow(x, 4) : 1 - Pow(-2 * x + 2, 4) / 2;
            case Ease.InQuint: return Pow(x, 5);
            case Ease.OutQuint: return 1 - Pow(1 - x, 5);
            case Ease.InOutQuint: return x < 0.5 ? 16 * Pow(x, 5) : 1 - Pow(-2 * x + 2, 5) / 2;
            case Ease.InExpo: return Math.Pow(2, 10 * x - 10);
            case Ease.OutExpo: return 1 - Math.Pow(2, -10 * x);
            case Ease.InOutExpo:
                return x < 0.5 ? Math.Pow(2, 20 * x - 10) / 2 : (2 - Math.Pow(2, -20 * x + 10)) / 2;
            case Ease.InCirc: return 1 - Math.Sqrt(1 - x * x);
            case Ease.OutCirc: return Math.Sqrt(1 - (x - 1) * (x - 1));
            case Ease.InOutCirc:
                return x < 0.5
                    ? (1 - Math.Sqrt(1 - 4 * x * x)) / 2
                    : (Math.Sqrt(1 - Pow(-2 * x + 2, 2)) + 1) / 2;
            case Ease.InElastic:
            {
                var per = p > 0 ? p : DefaultPeriod;
                // A quarter period of phase puts the sine at -1 when x = 1, so the negated product
                // ends on 1.
                var q = per / 4;
                return -(Math.Pow(2, 10 * (x - 1)) * Math.Sin((x - 1 - q) * TwoPi / per));
            }
            case Ease.OutElastic:
            {
                var per = p > 0 ? p : DefaultPeriod;
                var q = per / 4;
                return Math.Pow(2, -10 * x) * Math.Sin((x - q) * TwoPi / per) + 1;
            }
            case Ease.InOutElastic:
            {
                // The factor 1.5 applies only to the default, giving 0.45; a period passed in is
                // used as it is.
                var per = p > 0 ? p : DefaultPeriod * 1.5;
                var q = per / 4;
                // Recentres progress to -1..1, so the growing and decaying halves meet at y = 0,
                // where both give 0.5.
                var y = x * 2 - 1;
                return y < 0
                    ? -0.5 * Math.Pow(2, 10 * y) * Math.Sin((y - q) * TwoPi / per)
                    : 0.5 * Math.Pow(2, -10 * y) * Math.Sin((y - q) * TwoPi / per) + 1;
            }
            // Negative while x < s / (s + 1), about 0.63 with the default overshoot, so callers
            // must accept results outside 0 to 1.
            case Ease.InBack: return (s + 1) * x * x * x - s * x * x;
            case Ease.OutBack:
            {
                var y = x - 1;
                return 1 + (s + 1) * y * y * y + s * y * y;
            }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, which would shrink the overshoot too; the
                // larger factor (about 2.59 by default) brings it back to roughly 10 %.
                var c = s * 1.525;
                return x < 0.5
                    ? 4 * x * x * ((c + 1) * 2 * x - c) / 2
                    : (Pow(2 * x - 2, 2) * ((c + 1) * (2 * x - 2) + c) + 2) / 2;
            }
            case Ease.InBounce: return 1 - OutBounce(1 - x);
            case Ease.OutBounce: return OutBounce(x);
            case Ease.InOutBounce: return x < 0.5 ? (1 - OutBounce(1 - 2 * x)) / 2 : (1 + OutBounce(2 * x - 1)) / 2;
            // An undefined enum value falls back to linear progress.
            default: return x;
        }
    }

    /// <summary>
    /// Repeated multiplication for small whole exponents; negative bases work, and n of 0 or less
    /// gives 1.
    /// </summary>
    static double Pow(double x, int n)
    {
        double r = 1;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// Four parabolas of equal steepness that meet at 1, each later one with a higher low point. At
    /// x = 2 / 2.75 the second gives 7.5625 * (0.5 / 2.75)² + 0.75 = 1, just where the third
    /// begins.
    /// </summary>
    static double OutBounce(double x)
    {
        const double n = 7.5625, d = 2.75;
        if (x < 1 / d) return n * x * x;
        if (x < 2 / d) { x -= 1.5 / d; return n * x * x + 0.75; }
        if (x < 2.5 / d) { x -= 2.25 / d; return n * x * x + 0.9375; }
        x -= 2.625 / d;
        return n * x * x + 0.984375;
    }
}

/// <summary>A key of an <see cref="EaseCurve"/>: a value at a time, with the slopes either side.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>
/// A custom ease drawn as a curve through keys (cubic Hermite between keys, flat outside them).
/// Pass it to SetEase; it may end anywhere, it is not forced to 1.
/// </summary>
public sealed class EaseCurve
{
    /// <summary>
    /// Never empty, all finite and in ascending time; Evaluate indexes it without checking.
    /// </summary>
    readonly CurveKey[] keys;

    public EaseCurve(params CurveKey[] keys)
    {
        var valid = new List<CurveKey>(keys?.Length ?? 0);
        if (keys != null)
            foreach (var k in keys)
            {
                if (float.IsFinite(k.Time) && float.IsFinite(k.Value) && float.IsFinite(k.InTangent) && float.IsFinite(k.OutTangent)) valid.Add(k);
                else Log.Warning($"EaseCurve: key {k} is not finite and is left out");
            }
        // This sort is not stable, so keys sharing a time may end up in either order.
        valid.Sort((a, b) => a.Time.CompareTo(b.Time));
        if (valid.Count == 0)
        {
            Log.Warning("EaseCurve: no keys; using a straight line from 0 to 1");
            valid.Add(new CurveKey(0, 0, 1, 1));
            valid.Add(new CurveKey(1, 1, 1, 1));
        }
        this.keys = valid.ToArray();
    }

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static EaseCurve Linear() => new(new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1));

    /// <summary>An S-shaped curve from (0, 0) to (1, 1) with flat ends.</summary>
    public static EaseCurve EaseInOut() => new(new CurveKey(0, 0), new CurveKey(1, 1));

    public IReadOnlyList<CurveKey> Keys => keys;

    public float Evaluate(float t)
    {
        if (float.IsNaN(t)) t = 0;
        if (t <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (t >= last.Time) return last.Value;
        // The checks above leave t strictly between the first and last times, so the scan stops
        // inside the array. Where keys share a time, the curve jumps: t exactly there yields the
        // first of them, and later t starts from the last.
        int i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        if (span <= 0) return b.Value;
        var u = (t - a.Time) / span;
        var u2 = u * u;
        var u3 = u2 * u;
        // Tangents are slopes per unit of time, hence the scaling by span. Keys (0, 0) and (1, 1)
        // with flat tangents give 3 * 0.0625 - 2 * 0.015625 = 0.15625 at t = 0.25.
        return (2 * u3 - 3 * u2 + 1) * a.Value
             + (u3 - 2 * u2 + u) * span * a.OutTangent
             + (-2 * u3 + 3 * u2) * b.Value
             + (u3 - u2) * span * b.InTangent;
    }
}
