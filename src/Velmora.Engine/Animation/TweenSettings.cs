namespace Velmora.Engine.Animation;

/// <summary>Fluent settings and callbacks of tweens; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    /// <summary>Seconds to wait before starting; set it before the tween starts.</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (t.started) { Log.Warning("Tween SetDelay: ignored, the tween has already started"); return t; }
        if (!float.IsFinite(seconds) || seconds < 0)
        {
            Log.Warning($"Tween SetDelay: {seconds} is not a finite non-negative number; 0 used");
            seconds = 0;
        }
        t.delay = seconds;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        t.customEase = null;
        return t;
    }

    /// <summary>An ease with its overshoot (Back eases).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        t.SetEase(ease);
        if (float.IsFinite(overshoot)) t.overshoot = overshoot;
        else Log.Warning($"Tween SetEase: overshoot {overshoot} is not finite; default kept");
        return t;
    }

    /// <summary>An ease with its overshoot (Back eases) and period (Elastic eases; 0 = default).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot, float period) where T : Tween
    {
        t.SetEase(ease, overshoot);
        t.period = float.IsFinite(period) && period > 0 ? period : 0;
        return t;
    }

    /// <summary>A custom ease: normalised time in [0, 1] to progress.</summary>
    public static T SetEase<T>(this T t, Func<float, float> ease) where T : Tween
    {
        if (ease == null) { Log.Warning("Tween SetEase: the ease function is null; kept the current ease"); return t; }
        t.customEase = ease;
        return t;
    }

    public static T SetEase<T>(this T t, EaseCurve curve) where T : Tween
    {
        if (curve == null) { Log.Warning("Tween SetEase: the curve is null; kept the current ease"); return t; }
        t.customEase = curve.Evaluate;
        return t;
    }

    /// <summary>Number of loops (-1 = forever) and how each new loop begins.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops < -1) loops = -1;
        if (loops == 0) loops = 1;
        if (loops < 0 && t.parent != null)
        {
            Log.Warning("Tween SetLoops: endless loops are not allowed inside a sequence; one loop used");
            loops = 1;
        }
        if (loopType == LoopType.Incremental && t is Sequence)
        {
            Log.Warning("Sequence SetLoops: incremental loops are for value tweens; Restart used");
            loopType = LoopType.Restart;
        }
        t.loops = loops;
        t.loopType = loopType;
        return t;
    }

    /// <summary>True: advance by unscaled time, unaffected by the time scale.</summary>
    public static T SetUpdate<T>(this T t, bool realTime) where T : Tween
    {
        if (t.parent != null) Log.Warning("Tween SetUpdate: a tween inside a sequence runs on its sequence's clock");
        t.realTime = realTime;
        return t;
    }

    /// <summary>The object animated; <see cref="Tweens.Kill"/> finds the tween by it, and a destroyed target stops it.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.Target = target;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.Id = id;
        return t;
    }

    /// <summary>False keeps the tween after it completes, so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    /// <summary>Treats the end value as a change from the start value (value tweens only).</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        if (t.started) { Log.Warning("Tween SetRelative: ignored, the tween has already started"); return t; }
        if (t is Sequence) Log.Warning("Sequence SetRelative: relative values are for value tweens; ignored");
        else t.relative = relative;
        return t;
    }

    public static T SetTimeScale<T>(this T t, float timeScale) where T : Tween
    {
        t.TimeScale = timeScale;
        return t;
    }

    /// <summary>Called once, when the tween starts after its delay.</summary>
    public static T OnStart<T>(this T t, Action callback) where T : Tween { t.onStart = callback; return t; }
    /// <summary>Called each time the tween moves.</summary>
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t.onUpdate = callback; return t; }
    /// <summary>Called at the end of each loop.</summary>
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween { t.onStepComplete = callback; return t; }
    /// <summary>Called once when the tween reaches its end.</summary>
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.onComplete = callback; return t; }
    /// <summary>Called when the tween is killed (also after completing, when auto-kill is on).</summary>
    public static T OnKill<T>(this T t, Action callback) where T : Tween { t.onKill = callback; return t; }

    public static T Play<T>(this T t) where T : Tween { t.SetPlaying(true); return t; }
    public static T Pause<T>(this T t) where T : Tween { t.SetPlaying(false); return t; }
    public static T TogglePause<T>(this T t) where T : Tween { t.SetPlaying(!t.playing); return t; }
}
