/*
 * Builds tweens and sequences, registers them with the current `TweenSystem`, and forwards bulk
 * commands to it. Every `To` overload goes through `Make`, which checks the arguments before it
 * creates and registers the tween. Unusable arguments are logged and give an already killed tween,
 * so callers always get an object they can chain on. When no runtime exists, creation still
 * returns an object that nothing advances, and the bulk commands return 0.
 */
using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Animation;

/// <summary>Creates and controls tweens in the current runtime.</summary>
public static class Tweens
{
    /// <summary>Ease given to new value tweens (sequences start Linear).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>
    /// The typed overloads differ only in the arithmetic they pass on; null delegates and bad
    /// durations are handled in `Make`.
    /// </summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMaths.Float);

    public static Tweener<double> To(Func<double> getter, Action<double> setter, double endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMaths.Double);

    /// <summary>Integer tween; values are rounded.</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMaths.Int);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMaths.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMaths.Vector3);

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMaths.Vector4);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMaths.Color);

    /// <summary>Rotation tween along the shortest arc (spherical interpolation).</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMaths.Quaternion);

    /// <summary>Tween of any type, interpolated by <paramref name="lerp"/> (a, b, t).</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        // Checked here because `FuncMath` would hide the null until the first interpolation.
        if (lerp == null)
        {
            Log.Error("Tweens.To: no interpolation function; tween not run");
            // The function returning `a` only fills the math argument, as this tween is never
            // registered.
            return Dead(endValue, new FuncMath<T>(static (a, _, _) => a));
        }
        return Make(getter, setter, endValue, duration, new FuncMath<T>(lerp));
    }

    /// <summary>An empty sequence to build on.</summary>
    public static Sequence Sequence()
    {
        // Registered while still empty; the caller appends the steps afterwards.
        var s = new Sequence();
        Register(s);
        return s;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (of game time, or real time).</summary>
    public static Sequence Delay(float seconds, Action callback, bool realTime = false)
    {
        var s = Sequence();
        s.AppendInterval(seconds);
        // The callback is appended after the interval, which is what delays it. With a null
        // callback the sequence is still returned and just waits.
        if (callback != null) s.AppendCallback(callback);
        else Log.Warning("Tweens.Delay: the callback is null");
        s.realTime = realTime;
        return s;
    }

    /// <summary>Same as <see cref="Delay"/>.</summary>
    public static Sequence DelayedCall(float seconds, Action callback, bool realTime = false) => Delay(seconds, callback, realTime);

    /// <summary>
    /// Kills the tweens whose target (or id) is <paramref name="targetOrId"/>, also inside sequences
    /// (the sequence carries on without them); returns how many.
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        // Null must stop here, because `TweenSystem.Apply` takes a null target to mean all tweens;
        // passing it on would turn a missing reference into `KillAll`.
        if (targetOrId == null) { Log.Warning("Tweens.Kill: target is null (use KillAll)"); return 0; }
        return TweenSystem.Current?.Apply(targetOrId, complete ? TweenSystem.Op.KillAndComplete : TweenSystem.Op.Kill) ?? 0;
    }

    /// <summary>
    /// The null target selects everything. The result is 0 when there is no current system.
    /// </summary>
    public static int KillAll(bool complete = false) =>
        TweenSystem.Current?.Apply(null, complete ? TweenSystem.Op.KillAndComplete : TweenSystem.Op.Kill) ?? 0;

    /// <summary>True when a live, unfinished tween has this target or id (paused ones count).</summary>
    public static bool IsTweening(object targetOrId) =>
        targetOrId != null && TweenSystem.Current?.IsTweening(targetOrId) == true;

    /// <summary>
    /// These three share the private `Apply`, which refuses a null target; `PauseAll` and `PlayAll`
    /// call the system directly because they pass null on purpose.
    /// </summary>
    public static int Complete(object targetOrId) => Apply(targetOrId, TweenSystem.Op.Complete);
    public static int Pause(object targetOrId) => Apply(targetOrId, TweenSystem.Op.Pause);
    public static int Play(object targetOrId) => Apply(targetOrId, TweenSystem.Op.Play);
    public static int PauseAll() => TweenSystem.Current?.Apply(null, TweenSystem.Op.Pause) ?? 0;
    public static int PlayAll() => TweenSystem.Current?.Apply(null, TweenSystem.Op.Play) ?? 0;

    /// <summary>Top-level tweens alive in the current runtime.</summary>
    public static int ActiveCount => TweenSystem.Current?.ActiveCount ?? 0;

    static int Apply(object targetOrId, TweenSystem.Op op)
    {
        // The operation's name doubles as the public method's name, so a null passed to `Pause`
        // logs "Tweens.Pause: target is null".
        if (targetOrId == null) { Log.Warning($"Tweens.{op}: target is null"); return 0; }
        return TweenSystem.Current?.Apply(targetOrId, op) ?? 0;
    }

    static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
    {
        // If both delegates are null, the message names only the getter.
        if (getter == null || setter == null)
        {
            Log.Error($"Tweens.To: the {(getter == null ? "getter" : "setter")} is null; tween not run");
            return Dead(endValue, math);
        }
        // `IsFinite` is needed because NaN passes the `< 0` test. The tween is repaired, not
        // refused: a duration of -2 becomes 0, and `Tweener.Render` then shows the end value from
        // time 0 on.
        if (!float.IsFinite(duration) || duration < 0)
        {
            Log.Warning($"Tweens.To: duration {duration} is not a finite non-negative number; 0 used");
            duration = 0;
        }
        var t = new Tweener<T>(getter, setter, endValue, duration, math);
        // Registration comes before the caller sees the tween, so settings chained on the result,
        // such as `From`, act on one the system already holds.
        Register(t);
        return t;
    }

    /// <summary>
    /// Gives a failed `To` call a harmless result instead of null. The delegates do nothing, the
    /// tween is killed before it is returned, and it never reaches the system; `EndValue` still
    /// reports the requested end.
    /// </summary>
    static Tweener<T> Dead<T>(T endValue, TweenMath<T> math)
    {
        var t = new Tweener<T>(static () => default!, static _ => { }, endValue, 0, math);
        t.KillQuietly();
        return t;
    }

    static void Register(Tween t)
    {
        var system = TweenSystem.Current;
        if (system == null)
        {
            // The fixed key lets many creations without a runtime share one warning. The tween
            // isn't killed, only left without a system to advance it.
            Log.Once("tweens-no-runtime", LogLevel.Warning, "Tweens: no engine runtime exists; tweens will not run");
            return;
        }
        system.Add(t);
    }
}
