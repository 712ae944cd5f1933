using System.Globalization;
using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Animation;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast,
    /// <summary>Tweens the Euler angles as given, so turns past 360° happen (e.g. z to −720 spins twice).</summary>
    FastBeyond360,
}

/// <summary>
/// Tween shortcuts on engine types. Each tween's target is the object it is called on, so
/// <see cref="Tweens.Kill"/> with that object stops it; a destroyed target stops it quietly.
/// </summary>
public static class TweenShortcuts
{
    // ----- Transform: position -----

    /// <summary>Moves the world position.</summary>
    public static Tweener<Vector3> DoMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, endValue, duration).SetTarget(t);

    public static Tweener<float> DoMoveX(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.Position.X, x => { var p = t.Position; p.X = x; t.Position = p; }, endValue, duration).SetTarget(t);

    public static Tweener<float> DoMoveY(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.Position.Y, y => { var p = t.Position; p.Y = y; t.Position = p; }, endValue, duration).SetTarget(t);

    public static Tweener<float> DoMoveZ(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.Position.Z, z => { var p = t.Position; p.Z = z; t.Position = p; }, endValue, duration).SetTarget(t);

    /// <summary>Moves the position relative to the parent.</summary>
    public static Tweener<Vector3> DoLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration).SetTarget(t);

    public static Tweener<float> DoLocalMoveX(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalPosition.X, x => { var p = t.LocalPosition; p.X = x; t.LocalPosition = p; }, endValue, duration).SetTarget(t);

    public static Tweener<float> DoLocalMoveY(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, y => { var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }, endValue, duration).SetTarget(t);

    public static Tweener<float> DoLocalMoveZ(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalPosition.Z, z => { var p = t.LocalPosition; p.Z = z; t.LocalPosition = p; }, endValue, duration).SetTarget(t);

    // ----- Transform: scale -----

    public static Tweener<Vector3> DoScale(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration).SetTarget(t);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static Tweener<Vector3> DoScale(this Transform t, float endValue, float duration) =>
        t.DoScale(new Vector3(endValue), duration);

    public static Tweener<float> DoScaleX(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalScale.X, x => { var s = t.LocalScale; s.X = x; t.LocalScale = s; }, endValue, duration).SetTarget(t);

    public static Tweener<float> DoScaleY(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalScale.Y, y => { var s = t.LocalScale; s.Y = y; t.LocalScale = s; }, endValue, duration).SetTarget(t);

    public static Tweener<float> DoScaleZ(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalScale.Z, z => { var s = t.LocalScale; s.Z = z; t.LocalScale = s; }, endValue, duration).SetTarget(t);

    // ----- Transform: rotation -----

    /// <summary>Rotates (world) to the Euler angles <paramref name="endValue"/>, in degrees.</summary>
    public static Tween DoRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? t.DoRotateQuaternion(Rot.Euler(endValue), duration)
            : Tweens.To(() => t.EulerAngles, v => t.EulerAngles = v, endValue, duration).SetTarget(t);

    /// <summary>Rotates (relative to the parent) to the Euler angles <paramref name="endValue"/>, in degrees.</summary>
    public static Tween DoLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? t.DoLocalRotateQuaternion(Rot.Euler(endValue), duration)
            : Tweens.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endValue, duration).SetTarget(t);

    public static Tweener<Quaternion> DoRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tweens.To(() => t.Rotation, q => t.Rotation = q, endValue, duration).SetTarget(t);

    public static Tweener<Quaternion> DoLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tweens.To(() => t.LocalRotation, q => t.LocalRotation = q, endValue, duration).SetTarget(t);

    // ----- Transform: punch and shake -----

    /// <summary>
    /// Kicks the local position by <paramref name="punch"/> and springs back, swinging
    /// <paramref name="vibrato"/> times; <paramref name="elasticity"/> (0..1) scales the back-swings.
    /// Ends exactly where it started.
    /// </summary>
    public static Tween DoPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity, t);

    /// <summary>Kicks the scale by <paramref name="punch"/> and springs back; ends at the starting scale.</summary>
    public static Tween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity, t);

    /// <summary>Kicks the local Euler angles by <paramref name="punch"/> degrees and springs back.</summary>
    public static Tween DoPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, punch, duration, vibrato, elasticity, t);

    /// <summary>
    /// Shakes the local position randomly by up to <paramref name="strength"/> per axis, changing
    /// direction <paramref name="vibrato"/> times, fading out; ends exactly where it started.
    /// </summary>
    public static Tween DoShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true, int? seed = null) =>
        Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, fadeOut, seed, t);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on x and y.</summary>
    public static Tween DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true, int? seed = null) =>
        t.DoShakePosition(duration, new Vector3(strength, strength, 0), vibrato, fadeOut, seed);

    // ----- RectTransform -----

    public static Tweener<Vector2> DoAnchorPos(this RectTransform t, Vector2 endValue, float duration) =>
        Tweens.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, endValue, duration).SetTarget(t);

    public static Tweener<float> DoAnchorPosX(this RectTransform t, float endValue, float duration) =>
        Tweens.To(() => t.AnchoredPosition.X, x => { var p = t.AnchoredPosition; p.X = x; t.AnchoredPosition = p; }, endValue, duration).SetTarget(t);

    public static Tweener<float> DoAnchorPosY(this RectTransform t, float endValue, float duration) =>
        Tweens.To(() => t.AnchoredPosition.Y, y => { var p = t.AnchoredPosition; p.Y = y; t.AnchoredPosition = p; }, endValue, duration).SetTarget(t);

    public static Tweener<Vector2> DoSizeDelta(this RectTransform t, Vector2 endValue, float duration) =>
        Tweens.To(() => t.SizeDelta, v => t.SizeDelta = v, endValue, duration).SetTarget(t);

    /// <summary>Kicks the anchored position and springs back; ends where it started.</summary>
    public static Tween DoPunchAnchorPos(this RectTransform t, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(() => new Vector3(t.AnchoredPosition, 0), v => t.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(punch, 0), duration, vibrato, elasticity, t);

    /// <summary>Shakes the anchored position by up to <paramref name="strength"/>; ends where it started.</summary>
    public static Tween DoShakeAnchorPos(this RectTransform t, float duration, Vector2 strength, int vibrato = 10, bool fadeOut = true, int? seed = null) =>
        Shake(() => new Vector3(t.AnchoredPosition, 0), v => t.AnchoredPosition = new Vector2(v.X, v.Y), duration, new Vector3(strength, 0), vibrato, fadeOut, seed, t);

    // ----- UI -----

    /// <summary>Tweens the colour, alpha included.</summary>
    public static Tweener<Color> DoColor(this Graphic g, Color endValue, float duration) =>
        Tweens.To(() => g.Color, c => g.Color = c, endValue, duration).SetTarget(g);

    /// <summary>Tweens only the alpha of the colour.</summary>
    public static Tweener<float> DoFade(this Graphic g, float endValue, float duration) =>
        Tweens.To(() => g.Color.A, a => g.Color = g.Color with { A = a }, endValue, duration).SetTarget(g);

    /// <summary>Tweens the fill amount; the end is kept within [0, 1].</summary>
    public static Tweener<float> DoFillAmount(this Image image, float endValue, float duration) =>
        Tweens.To(() => image.FillAmount, f => image.FillAmount = f, Unit(endValue, "DoFillAmount"), duration).SetTarget(image);

    public static Tweener<float> DoFade(this CanvasGroup group, float endValue, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, endValue, duration).SetTarget(group);

    public static Tweener<float> DoValue(this Slider slider, float endValue, float duration) =>
        Tweens.To(() => slider.Value, v => slider.Value = v, endValue, duration).SetTarget(slider);

    public static Tweener<float> DoPreferredWidth(this LayoutElement e, float endValue, float duration) =>
        Tweens.To(() => e.PreferredWidth, w => e.PreferredWidth = w, endValue, duration).SetTarget(e);

    public static Tweener<float> DoPreferredHeight(this LayoutElement e, float endValue, float duration) =>
        Tweens.To(() => e.PreferredHeight, h => e.PreferredHeight = h, endValue, duration).SetTarget(e);

    /// <summary>Tweens preferred width (x) and height (y) together.</summary>
    public static Tweener<Vector2> DoPreferredSize(this LayoutElement e, Vector2 endValue, float duration) =>
        Tweens.To(() => new Vector2(e.PreferredWidth, e.PreferredHeight), v => { e.PreferredWidth = v.X; e.PreferredHeight = v.Y; }, endValue, duration).SetTarget(e);

    /// <summary>Tweens the volume; the end is kept within [0, 1].</summary>
    public static Tweener<float> DoFade(this AudioSource source, float endValue, float duration) =>
        Tweens.To(() => source.Volume, v => source.Volume = v, Unit(endValue, "AudioSource DoFade"), duration).SetTarget(source);

    /// <summary>Types <paramref name="endValue"/> out character by character (starting from empty).</summary>
    public static Tweener<int> DoText(this Text text, string endValue, float duration)
    {
        var full = endValue ?? "";
        int shown = -1;
        return Tweens.To(() => 0, n =>
        {
            n = Math.Clamp(n, 0, full.Length);
            if (n == shown) return;
            shown = n;
            text.Value = n == full.Length ? full : full[..n];
        }, full.Length, duration).SetTarget(text);
    }

    /// <summary>
    /// Counts the text from <paramref name="from"/> to <paramref name="to"/> as a whole number, with
    /// group separators ("1,234") unless <paramref name="separators"/> is false.
    /// </summary>
    public static Tweener<double> DoCounter(this Text text, long from, long to, float duration, bool separators = true, CultureInfo? culture = null)
    {
        var format = separators ? "N0" : "0";
        var c = culture ?? CultureInfo.InvariantCulture;
        long shown = long.MinValue;
        return Tweens.To(() => (double)from, v =>
        {
            var n = (long)Math.Round(v, MidpointRounding.AwayFromZero);
            if (n == shown) return;
            shown = n;
            text.Value = n.ToString(format, c);
        }, to, duration).SetTarget(text);
    }

    // ----- helpers -----

    static float Unit(float v, string what)
    {
        if (v >= 0 && v <= 1) return v;
        var clamped = float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);
        Log.Warning($"{what}: end value {v} is outside [0, 1]; {clamped} used");
        return clamped;
    }

    static Tween Punch(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity, object target)
    {
        vibrato = Math.Max(1, vibrato);
        elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0, 1) : 1;
        var origin = Vector3.Zero;
        var tw = Tweens.To(static () => 0f, p => set(origin + punch * PunchWave(p, vibrato, elasticity)), 1f, duration);
        tw.startupHook = () => origin = get();
        return tw.SetEase(Ease.Linear).SetTarget(target);
    }

    /// <summary>A decaying swing: 0 at both ends, first towards +1.</summary>
    internal static float PunchWave(float p, int vibrato, float elasticity)
    {
        if (p <= 0 || p >= 1) return 0;
        var s = MathF.Sin(p * vibrato * 2 * MathF.PI);
        if (s < 0) s *= elasticity;
        return s * (1 - p);
    }

    static Tween Shake(Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato, bool fadeOut, int? seed, object target)
    {
        vibrato = Math.Max(1, vibrato);
        var rng = seed is int s ? new Random(s) : new Random();
        var points = new Vector3[vibrato + 1];
        for (int i = 1; i < vibrato; i++)
            points[i] = new Vector3(R(rng), R(rng), R(rng)) * strength;
        var origin = Vector3.Zero;
        var tw = Tweens.To(static () => 0f, p =>
        {
            var seg = Math.Clamp(p, 0, 1) * vibrato;
            int i = Math.Min((int)seg, vibrato - 1);
            var off = Vector3.Lerp(points[i], points[i + 1], seg - i);
            if (fadeOut) off *= 1 - Math.Clamp(p, 0, 1);
            set(p >= 1 ? origin : origin + off);
        }, 1f, duration);
        tw.startupHook = () => origin = get();
        return tw.SetEase(Ease.Linear).SetTarget(target);

        static float R(Random r) => (float)(r.NextDouble() * 2 - 1);
    }
}
