using Velmora.Engine.Timing;

namespace Velmora.Engine.Animation;

/// <summary>How a looping tween begins each new loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
    /// <summary>Each loop carries on from where the previous one ended, by the same change (value tweens only).</summary>
    Incremental,
}

/// <summary>
/// Something that animates over time: a value tween (<see cref="Tweener{T}"/>) or a
/// <see cref="Sequence"/>. Created playing; advanced each frame by the <see cref="TweenSystem"/>;
/// killed automatically when complete (see SetAutoKill). Settings and callbacks are set fluently
/// through the extensions in <see cref="TweenSettings"/>.
/// </summary>
/// <remarks>
/// Timing: a tween first advances on the frame after the one it was created in (or on the next
/// frame when created between frames), so its elapsed time is the time since its creation minus
/// its delay. It lands exactly on its end on the frame its elapsed time reaches its duration;
/// loops carry the leftover time into the next loop.
/// </remarks>
public abstract class Tween
{
    /// <summary>Most loop ends (each with its step callback) passed in one advance; the rest are skipped.</summary>
    const int MaxLoopsPerAdvance = 1000;

    internal TweenSystem? system;
    internal Sequence? parent;
    internal long skipFrame = -1;

    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal float overshoot = EaseFunctions.DefaultOvershoot;
    internal float period;
    internal Func<float, float>? customEase;
    internal bool realTime;
    internal bool autoKill = true;
    internal bool relative;
    internal float timeScale = 1f;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;
    /// <summary>Runs once when the tween starts, before OnStart (used by shortcuts to capture an origin).</summary>
    internal Action? startupHook;

    internal bool killed, started, complete, playing = true;
    double delayElapsed;
    double elapsed;
    int loop;
    double pos;
    bool includeStart = true;
    /// <summary>This tween's position (delay included) on its sequence's timeline; -1 before it, NaN never placed.</summary>
    internal double localTime = double.NaN;

    private protected Tween() { }

    // ----- state -----

    /// <summary>The object this tween animates, used by <see cref="Tweens.Kill"/>; dead targets stop the tween.</summary>
    public object? Target { get; internal set; }
    /// <summary>Any id to find the tween by with <see cref="Tweens.Kill"/>.</summary>
    public object? Id { get; internal set; }

    /// <summary>False once killed (including after completing, unless auto-kill is off).</summary>
    public bool IsActive => !killed;
    public bool IsPlaying => !killed && playing && !complete;
    public bool IsComplete => complete;
    /// <summary>True once its delay is over and its start values are captured.</summary>
    public bool HasStarted => started;
    public bool IsInSequence => parent != null;

    public float Delay => delay;
    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => (float)DurationD;
    /// <summary>Length of all loops (not the delay); infinite for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : (float)(DurationD * loops);
    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => (float)elapsed;
    /// <summary>Seconds played in the current loop.</summary>
    public float ElapsedInLoop => (float)pos;
    public int CompletedLoops => complete ? loop + 1 : loop;
    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public Ease Ease => ease;
    /// <summary>True when advanced by unscaled time (unaffected by the time scale).</summary>
    public bool IsRealTime => realTime;

    /// <summary>Speed multiplier of this tween (1 = normal).</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsFinite(value) && value >= 0) timeScale = value;
            else Log.Warning($"Tween: time scale {value} is not a finite non-negative number; kept {timeScale}");
        }
    }

    internal abstract double DurationD { get; }
    internal double FullLength => delay + DurationD * Math.Max(1, loops);

    /// <summary>Captures start values; false when the tween cannot run.</summary>
    internal virtual bool Startup() => true;

    /// <summary>
    /// Shows the tween at virtual position <paramref name="toV"/> (seconds into one forward loop),
    /// coming from <paramref name="fromV"/>. Sequences fire the callbacks passed on the way.
    /// </summary>
    internal abstract void Render(int loopIndex, double fromV, double toV, bool includeFrom, bool callbacks);

    internal virtual void KillChildren(bool quietly) { }

    internal static double Eps(double span) => 1e-5 + Math.Abs(span) * 1e-7;

    // ----- control -----

    /// <summary>Stops and removes the tween; with <paramref name="complete"/> it first jumps to its end (firing OnComplete).</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && parent == null && !this.complete)
        {
            Complete();
            if (killed) return;
        }
        killed = true;
        playing = false;
        KillChildren(false);
        Fire(onKill);
    }

    /// <summary>Stops without any callback (its target died or it failed).</summary>
    internal void KillQuietly()
    {
        if (killed) return;
        killed = true;
        playing = false;
        KillChildren(true);
    }

    /// <summary>Jumps to the end (for endless loops, the end of the current loop) and completes.</summary>
    public void Complete()
    {
        if (killed || complete) return;
        if (parent != null) { Log.Warning("Tween: a tween inside a sequence is completed by its sequence"); return; }
        if (!started)
        {
            delayElapsed = delay;
            if (!Begin(true)) return;
        }
        GotoElapsed(elapsed, true, forceComplete: true);
    }

    /// <summary>Goes back to the start and plays again (start values stay as first captured).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (killed) { Log.Warning("Tween: cannot restart a killed tween (turn auto-kill off to reuse one)"); return; }
        if (parent != null) { Log.Warning("Tween: a tween inside a sequence is restarted by its sequence"); return; }
        if (started) GotoElapsed(-1, false);
        complete = false;
        delayElapsed = includeDelay ? 0 : delay;
        playing = true;
    }

    /// <summary>Goes back to the start and pauses.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (killed || parent != null) return;
        if (started) GotoElapsed(-1, false);
        complete = false;
        delayElapsed = includeDelay ? 0 : delay;
        playing = false;
    }

    internal void SetPlaying(bool value)
    {
        if (killed) return;
        if (parent != null) { Log.Warning("Tween: a tween inside a sequence plays with its sequence"); return; }
        playing = value;
    }

    /// <summary>Waits in a routine until the tween completes or is killed.</summary>
    public IWait WaitForCompletion() => new TweenWait(this, TweenWait.Until.Completion);
    /// <summary>Waits in a routine until the tween is killed.</summary>
    public IWait WaitForKill() => new TweenWait(this, TweenWait.Until.Kill);
    /// <summary>Waits in a routine until the tween has started (its delay is over).</summary>
    public IWait WaitForStart() => new TweenWait(this, TweenWait.Until.Start);

    // ----- stepping -----

    /// <summary>Advances a top-level tween by a frame's delta.</summary>
    internal void Advance(double dt)
    {
        if (killed || complete || !playing) return;
        dt *= timeScale;
        if (delayElapsed < delay)
        {
            double left = delay - delayElapsed;
            if (dt < left - Eps(delay)) { delayElapsed += dt; return; }
            dt = Math.Max(0, dt - left);
            delayElapsed = delay;
            if (!started)
            {
                if (!Begin(true)) return;
                GotoElapsed(elapsed + dt, true); // also when dt is 0, so the start shows
                return;
            }
        }
        else if (!started)
        {
            if (!Begin(true)) return;
            GotoElapsed(elapsed + dt, true);
            return;
        }
        if (dt <= 0) return;
        GotoElapsed(elapsed + dt, true);
    }

    internal bool Begin(bool callbacks)
    {
        started = true;
        bool ok;
        try { ok = Startup(); }
        catch (Exception ex) { Log.Exception(ex, "Tween start"); ok = false; }
        if (!ok) { KillQuietly(); return false; }
        if (startupHook != null) { Fire(startupHook); if (killed) return false; }
        if (callbacks) Fire(onStart);
        return !killed;
    }

    /// <summary>Moves a tween inside a sequence to <paramref name="local"/> seconds of its own timeline (delay included; negative = before it).</summary>
    internal void GotoLocal(double local, bool callbacks)
    {
        localTime = local;
        double t = local < 0 ? -1 : local - delay;
        if (t < 0 && local >= 0 && t > -Eps(delay)) t = 0;
        if (t < 0)
        {
            if (!started) return;
            t = -1;
        }
        if (!started && !Begin(callbacks)) return;
        GotoElapsed(t, callbacks);
    }

    double Virtual(int k, double p, double d) => loopType == LoopType.Yoyo && (k & 1) == 1 ? d - p : p;

    /// <summary>
    /// Moves to <paramref name="target"/> seconds after the start (over all loops; negative = before
    /// the start), rendering and firing callbacks on the way.
    /// </summary>
    internal void GotoElapsed(double target, bool callbacks, bool forceComplete = false)
    {
        double d = DurationD;
        bool before = target < 0 || double.IsNaN(target);
        if (before) target = 0;
        int newLoop;
        double newPos;
        bool done;
        if (d <= 0)
        {
            newLoop = 0;
            newPos = before ? -1 : 0;
            done = !before;
        }
        else if (forceComplete)
        {
            newLoop = loops < 0 ? loop : loops - 1;
            newPos = d;
            done = true;
            target = (newLoop + 1.0) * d;
        }
        else
        {
            double full = d * loops;
            if (loops > 0 && target >= full - Eps(full))
            {
                newLoop = loops - 1;
                newPos = d;
                done = true;
                target = full;
            }
            else
            {
                double k = Math.Floor((target + Eps(target)) / d);
                newLoop = k >= int.MaxValue - 1 ? int.MaxValue - 2 : (int)k;
                newPos = Math.Clamp(target - newLoop * d, 0, d);
                done = false;
            }
        }

        if (newLoop > loop)
        {
            if (newLoop - loop > MaxLoopsPerAdvance)
            {
                loop = newLoop - MaxLoopsPerAdvance;
                pos = 0;
            }
            while (loop < newLoop)
            {
                int k = loop;
                Render(k, Virtual(k, pos, d), Virtual(k, d, d), includeStart, callbacks);
                if (killed) return;
                includeStart = false;
                loop = k + 1;
                pos = 0;
                if (callbacks) { Fire(onStepComplete); if (killed) return; }
                if (loopType == LoopType.Restart)
                {
                    Render(k + 1, Virtual(k, d, d), 0, false, false);
                    if (killed) return;
                    includeStart = true;
                }
            }
        }

        bool wentBack = before || newLoop < loop || (newLoop == loop && newPos < pos);
        Render(newLoop, Virtual(loop, pos, d), Virtual(newLoop, newPos, d), includeStart, callbacks);
        if (killed) return;
        loop = newLoop;
        pos = newPos;
        elapsed = before ? 0 : target;
        includeStart = wentBack && elapsed <= 0;

        if (callbacks) { Fire(onUpdate); if (killed) return; }
        if (!done) { complete = false; return; }
        if (complete) return;
        complete = true;
        if (callbacks)
        {
            Fire(onStepComplete);
            if (killed) return;
            Fire(onComplete);
            if (killed) return;
        }
        if (autoKill && parent == null) Kill();
    }

    /// <summary>Eased progress for normalised time <paramref name="t"/>.</summary>
    internal double EaseAt(double t)
    {
        if (customEase != null)
        {
            try { return customEase((float)t); }
            catch (Exception ex)
            {
                Log.Exception(ex, "Tween custom ease; using Linear");
                customEase = null;
                ease = Ease.Linear;
            }
        }
        return EaseFunctions.Evaluate(ease, (float)t, overshoot, period);
    }

    internal static void Fire(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex, "Tween callback"); }
    }

    public override string ToString() =>
        $"{GetType().Name}(target={Target?.ToString() ?? "none"}, id={Id?.ToString() ?? "none"}, {Elapsed:0.###}/{FullDuration:0.###}s{(killed ? ", killed" : "")})";
}

/// <summary>Waits in a routine on a tween.</summary>
public sealed class TweenWait : IWait
{
    internal enum Until { Completion, Kill, Start }

    readonly Tween tween;
    readonly Until until;

    internal TweenWait(Tween tween, Until until) { this.tween = tween; this.until = until; }

    public bool KeepWaiting => until switch
    {
        Until.Completion => tween.IsActive && !tween.IsComplete,
        Until.Kill => tween.IsActive,
        _ => tween.IsActive && !tween.HasStarted,
    };
}
