/*
 * Moves one value from a start to an end by reading it through a getter and writing it through a
 * setter, with the arithmetic for each type kept in a separate `TweenMath<T>`. The two ends are
 * settled either early by one of the `From` methods or in `Startup`, and `Render` relies on them
 * from then on. `Render` turns a time into an eased fraction, lets the math object interpolate,
 * shifts the result for incremental loops and hands it to `Apply`. Getter and setter are caller
 * code, so their exceptions are logged and end the tween instead of reaching the caller. The math
 * objects hold no changing state, so tweens can share them.
 */
using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Animation;

/// <summary>
/// Tweens one value of type <typeparamref name="T"/> through a getter and a setter. The start value
/// is read when the tween starts (after its delay), unless <see cref="From()"/> set it.
/// </summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly TweenMath<T> math;
    readonly double duration;
    T start = default!;
    T end;
    /// <summary>
    /// The end as the caller gave it. `end` is overwritten by `From()` and `Startup`, so both work
    /// from this copy, and `From(T)` uses it to undo an earlier `From()`.
    /// </summary>
    readonly T endSetting;
    /// <summary>
    /// Set by both `From` methods; it makes `Startup` keep their start and end.
    /// </summary>
    bool startFixed;
    /// <summary>Adjusts the end once the start is known (start, end → end).</summary>
    internal Func<T, T, T>? endFix;

    /// <summary>
    /// Checks nothing itself: `Tweens.Make` has already refused null delegates and replaced
    /// unusable durations. The default ease is read once here, so changing it later leaves this
    /// tween alone.
    /// </summary>
    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
    {
        this.getter = getter;
        this.setter = setter;
        this.math = math;
        this.duration = duration;
        end = endSetting = endValue;
        ease = Tweens.DefaultEase;
    }

    internal override double DurationD => duration;

    /// <summary>
    /// Holds the type's default until `Startup` or a `From` method has set it.
    /// </summary>
    public T StartValue => start;
    public T EndValue => end;

    /// <summary>
    /// Turns this into a tween from the given end value back to the current value: the value jumps
    /// to the given end at once, and the current value becomes the end.
    /// </summary>
    public Tweener<T> From()
    {
        if (!CanChangeStart("From")) return this;
        T current;
        try { current = getter(); }
        catch (Exception ex) { Log.Exception(ex, "Tween From: reading the value"); KillQuietly(); return this; }
        // `relative` is read now, so it must be set before this call. With a current value of 10
        // and a setting of 3, a relative tween runs from 13 to 10 and an absolute one from 3 to
        // 10.
        start = relative ? math.Add(current, endSetting) : endSetting;
        end = current;
        startFixed = true;
        Apply(start);
        return this;
    }

    /// <summary>Tweens from <paramref name="fromValue"/> to the end value; the value jumps to it at once.</summary>
    public Tweener<T> From(T fromValue)
    {
        if (!CanChangeStart("From")) return this;
        start = fromValue;
        end = endSetting;
        startFixed = true;
        Apply(start);
        return this;
    }

    /// <summary>
    /// Start and end may change only before the tween starts, since rendering depends on them
    /// afterwards. A killed tween is refused without a log line, a started one with a warning.
    /// </summary>
    bool CanChangeStart(string what)
    {
        if (killed) return false;
        if (started) { Log.Warning($"Tween {what}: ignored, the tween has already started"); return false; }
        return true;
    }

    internal override bool Startup()
    {
        // A fixed start skips the getter, the relative sum and `endFix`.
        if (startFixed) return true;
        try { start = getter(); }
        catch (Exception ex) { Log.Exception(ex, "Tween start: reading the value"); return false; }
        // With a start of 10 and a setting of 3, the end is 13 when relative and 3 otherwise.
        // `endFix` must come after this because it needs both final values.
        end = relative ? math.Add(start, endSetting) : endSetting;
        if (endFix != null) end = endFix(start, end);
        return true;
    }

    internal override void Render(int loopIndex, double fromV, double toV, bool includeFrom, bool callbacks)
    {
        double e;
        // A zero duration can't be divided by: any time before 0 shows the start, and 0 or later
        // shows the end at once.
        if (duration > 0) e = EaseAt(toV / duration);
        else e = toV < 0 ? 0 : 1;
        var value = math.Lerp(start, end, (float)e);
        // Each finished loop moves the value on by the whole distance. From 0 to 10 at fraction
        // 0.5 with loop index 2, the value is 5 + 2 × 10 = 25.
        if (loopType == LoopType.Incremental && loopIndex > 0) value = math.Step(value, start, end, loopIndex);
        Apply(value);
    }

    void Apply(T value)
    {
        // A throwing setter kills the tween, so the same failure isn't repeated at every render.
        try { setter(value); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Tween of {Target?.ToString() ?? typeof(T).Name}: setting the value; tween stopped");
            KillQuietly();
        }
    }
}

/// <summary>Arithmetic a value tween needs for one type.</summary>
public abstract class TweenMath<T>
{
    /// <summary>Interpolates; must return exactly <paramref name="a"/> at 0 and <paramref name="b"/> at 1.</summary>
    public abstract T Lerp(T a, T b, float t);
    /// <summary>The sum, used by relative tweens.</summary>
    public abstract T Add(T a, T b);
    /// <summary><paramref name="value"/> moved on by <paramref name="times"/> × (b − a), used by incremental loops.</summary>
    public abstract T Step(T value, T a, T b, int times);
}

/// <summary>Interpolation from a function, for types with no built-in support.</summary>
sealed class FuncMath<T>(Func<T, T, float, T> lerp) : TweenMath<T>
{
    public override T Lerp(T a, T b, float t)
    {
        // The caller's function may be inexact at its ends, so the exact values are returned
        // without calling it.
        if (t == 0) return a;
        if (t == 1) return b;
        return lerp(a, b, t);
    }

    public override T Add(T a, T b)
    {
        Log.Once("tween-relative-" + typeof(T).Name, LogLevel.Warning, $"Tween: relative values are not supported for {typeof(T).Name}; used as absolute");
        // An unknown type can't be added, so the setting itself becomes the result and a relative
        // tween acts as an absolute one.
        return b;
    }

    /// <summary>
    /// Without arithmetic there is no distance to add, so incremental loops repeat the same range.
    /// </summary>
    public override T Step(T value, T a, T b, int times) => value;
}

static class TweenMaths
{
    public static readonly TweenMath<float> Float = new FloatMath();
    public static readonly TweenMath<double> Double = new DoubleMath();
    public static readonly TweenMath<int> Int = new IntMath();
    public static readonly TweenMath<Vector2> Vector2 = new Vector2Math();
    public static readonly TweenMath<Vector3> Vector3 = new Vector3Math();
    public static readonly TweenMath<Vector4> Vector4 = new Vector4Math();
    public static readonly TweenMath<Color> Color = new ColorMath();
    public static readonly TweenMath<Quaternion> Quaternion = new QuaternionMath();

    sealed class FloatMath : TweenMath<float>
    {
        /// <summary>
        /// The exact test at 1 matters because of rounding: from 1e8 to 0.1, the formula gives 0
        /// instead of 0.1. Fractions outside 0..1 extrapolate.
        /// </summary>
        public override float Lerp(float a, float b, float t) => t == 0 ? a : t == 1 ? b : a + (b - a) * t;
        public override float Add(float a, float b) => a + b;
        public override float Step(float v, float a, float b, int n) => v + (b - a) * n;
    }

    sealed class DoubleMath : TweenMath<double>
    {
        public override double Lerp(double a, double b, float t) => t == 0 ? a : t == 1 ? b : a + (b - a) * t;
        public override double Add(double a, double b) => a + b;
        public override double Step(double v, double a, double b, int n) => v + (b - a) * n;
    }

    sealed class IntMath : TweenMath<int>
    {
        /// <summary>
        /// Working in double keeps `b - a` from overflowing int. Halves round away from zero, so 0
        /// to 5 at 0.5 gives 3, and 0 to -5 gives -3.
        /// </summary>
        public override int Lerp(int a, int b, float t) =>
            t == 0 ? a : t == 1 ? b : (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
        public override int Add(int a, int b) => a + b;
        public override int Step(int v, int a, int b, int n) => v + (b - a) * n;
    }

    sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => t == 0 ? a : t == 1 ? b : a + (b - a) * t;
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Step(Vector2 v, Vector2 a, Vector2 b, int n) => v + (b - a) * n;
    }

    sealed class Vector3Math : TweenMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 0 ? a : t == 1 ? b : a + (b - a) * t;
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Step(Vector3 v, Vector3 a, Vector3 b, int n) => v + (b - a) * n;
    }

    sealed class Vector4Math : TweenMath<Vector4>
    {
        public override Vector4 Lerp(Vector4 a, Vector4 b, float t) => t == 0 ? a : t == 1 ? b : a + (b - a) * t;
        public override Vector4 Add(Vector4 a, Vector4 b) => a + b;
        public override Vector4 Step(Vector4 v, Vector4 a, Vector4 b, int n) => v + (b - a) * n;
    }

    sealed class ColorMath : TweenMath<Color>
    {
        /// <summary>
        /// The type name is qualified because the `Color` field of the enclosing class hides it
        /// here; `Quaternion` below needs the same.
        /// </summary>
        public override Color Lerp(Color a, Color b, float t) => t == 0 ? a : t == 1 ? b : Rendering.Color.LerpUnclamped(a, b, t);
        public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
        public override Color Step(Color v, Color a, Color b, int n) =>
            new(v.R + (b.R - a.R) * n, v.G + (b.G - a.G) * n, v.B + (b.B - a.B) * n, v.A + (b.A - a.A) * n);
    }

    sealed class QuaternionMath : TweenMath<Quaternion>
    {
        public override Quaternion Lerp(Quaternion a, Quaternion b, float t) =>
            t == 0 ? a : t == 1 ? b : System.Numerics.Quaternion.Slerp(a, b, t);

        /// <summary>Relative rotation: <paramref name="b"/> applied in the frame of <paramref name="a"/>.</summary>
        public override Quaternion Add(Quaternion a, Quaternion b) => System.Numerics.Quaternion.Normalize(a * b);

        public override Quaternion Step(Quaternion v, Quaternion a, Quaternion b, int n)
        {
            // The rotation that takes `a` to `b`, so that `delta * a` equals `b`. Its angle is
            // multiplied by `n` below: from identity to 90° about Y with `n` = 2, the half angle
            // is 45° and the extra turn 180°.
            var delta = System.Numerics.Quaternion.Normalize(b * System.Numerics.Quaternion.Inverse(a));
            // Rounding can push W slightly past 1, where `Acos` would return NaN.
            var w = Math.Clamp(delta.W, -1f, 1f);
            var half = MathF.Acos(w);
            var s = MathF.Sin(half);
            // With almost no sine there is no usable axis, and dividing by it would blow up.
            if (s < 1e-6f) return v;
            var axis = new System.Numerics.Vector3(delta.X, delta.Y, delta.Z) / s;
            var turn = System.Numerics.Quaternion.CreateFromAxisAngle(axis, 2 * half * n);
            // Multiplying on the left applies the turn after `v`, matching the side on which
            // `delta` was built.
            return System.Numerics.Quaternion.Normalize(turn * v);
        }
    }
}
