namespace Velmora.Engine.Animation;

/// <summary>
/// A timeline of tweens and callbacks, played as one tween. Tweens added to it belong to it: they
/// are advanced only by it, start (capture their start values) when the timeline reaches them, and
/// die with it. Build it before it starts (in the frame it is created); its default ease is Linear.
/// </summary>
/// <remarks>
/// A callback at time t fires on the frame the timeline reaches t. Yoyo loops play the timeline
/// backwards and fire callbacks on the way back too; Restart loops rewind the tweens without
/// firing anything. Endless loops are not allowed for tweens inside a sequence.
/// </remarks>
public sealed class Sequence : Tween
{
    struct Item
    {
        public double Time;
        public Tween? Tween;
        public Action? Callback;
    }

    readonly List<Item> items = new();
    double duration;
    double lastStart;

    internal Sequence() { ease = Ease.Linear; }

    internal override double DurationD => duration;

    // ----- building -----

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Adopt(tween, "Append")) AddTween(duration, tween);
        return this;
    }

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!Adopt(tween, "Prepend")) return this;
        Shift(tween.FullLength);
        AddTween(0, tween);
        return this;
    }

    /// <summary>Adds a tween at the start time of the last tween or callback added.</summary>
    public Sequence Join(Tween tween)
    {
        if (Adopt(tween, "Join")) AddTween(lastStart, tween);
        return this;
    }

    /// <summary>Adds a tween at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (Adopt(tween, "Insert")) AddTween(Seconds(atPosition, "Insert"), tween);
        return this;
    }

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (CanBuild("AppendInterval")) duration += Seconds(seconds, "AppendInterval");
        return this;
    }

    /// <summary>Adds empty time at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (CanBuild("PrependInterval")) Shift(Seconds(seconds, "PrependInterval"));
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (CanBuildCallback(callback, "AppendCallback")) AddCallback(duration, callback);
        return this;
    }

    /// <summary>Adds a callback at the very start.</summary>
    public Sequence PrependCallback(Action callback)
    {
        if (CanBuildCallback(callback, "PrependCallback")) AddCallback(0, callback);
        return this;
    }

    /// <summary>Adds a callback at the start time of the last tween or callback added.</summary>
    public Sequence JoinCallback(Action callback)
    {
        if (CanBuildCallback(callback, "JoinCallback")) AddCallback(lastStart, callback);
        return this;
    }

    /// <summary>Adds a callback at <paramref name="atPosition"/> seconds.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (CanBuildCallback(callback, "InsertCallback")) AddCallback(Seconds(atPosition, "InsertCallback"), callback);
        return this;
    }

    static double Seconds(float value, string what)
    {
        if (float.IsFinite(value) && value >= 0) return value;
        Log.Warning($"Sequence {what}: time {value} is not a finite non-negative number; 0 used");
        return 0;
    }

    bool CanBuild(string what)
    {
        if (killed) { Log.Warning($"Sequence {what}: ignored, the sequence is killed"); return false; }
        if (started) { Log.Warning($"Sequence {what}: ignored, the sequence has already started"); return false; }
        if (parent != null) { Log.Warning($"Sequence {what}: ignored, the sequence is inside another sequence"); return false; }
        return true;
    }

    bool CanBuildCallback(Action? callback, string what)
    {
        if (callback == null) { Log.Warning($"Sequence {what}: the callback is null"); return false; }
        return CanBuild(what);
    }

    bool Adopt(Tween? tween, string what)
    {
        if (!CanBuild(what)) return false;
        string? problem = tween == null ? "the tween is null"
            : tween == this ? "a sequence cannot contain itself"
            : tween.killed ? "the tween is killed"
            : tween.parent != null ? "the tween is already in a sequence"
            : tween.started ? "the tween has already started"
            : tween.system != system ? "the tween belongs to another runtime"
            : null;
        if (problem != null) { Log.Warning($"Sequence {what}: {problem}"); return false; }
        if (tween!.loops < 0)
        {
            Log.Warning($"Sequence {what}: endless loops are not allowed inside a sequence; one loop used");
            tween.loops = 1;
        }
        tween.parent = this;
        return true;
    }

    void AddTween(double at, Tween tween)
    {
        lastStart = at;
        Insert(new Item { Time = at, Tween = tween });
        duration = Math.Max(duration, at + tween.FullLength);
    }

    void AddCallback(double at, Action callback)
    {
        lastStart = at;
        Insert(new Item { Time = at, Callback = callback });
        duration = Math.Max(duration, at);
    }

    /// <summary>Keeps items ordered by time; equal times keep the order they were added in.</summary>
    void Insert(Item item)
    {
        int i = items.Count;
        while (i > 0 && items[i - 1].Time > item.Time) i--;
        items.Insert(i, item);
    }

    void Shift(double by)
    {
        if (by <= 0) return;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            it.Time += by;
            items[i] = it;
        }
        duration += by;
        lastStart += by;
    }

    // ----- playing -----

    double Map(double v)
    {
        if (duration <= 0 || (ease == Ease.Linear && customEase == null)) return v;
        return Math.Clamp(duration * EaseAt(v / duration), 0, duration);
    }

    internal override void Render(int loopIndex, double fromV, double toV, bool includeFrom, bool callbacks)
    {
        double ef = Map(fromV), et = Map(toV);
        double eps = Eps(duration);
        if (et >= ef)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Tween is not { } c)
                {
                    if (callbacks && it.Time <= et + eps && (it.Time > ef + eps || (includeFrom && it.Time >= ef - eps)))
                    {
                        Fire(it.Callback);
                        if (killed) return;
                    }
                    continue;
                }
                if (c.killed) continue;
                double local;
                if (et + eps < it.Time)
                {
                    if (!c.started) continue;
                    local = -1;
                }
                else local = Math.Min(Math.Max(0, et - it.Time), c.FullLength);
                if (local == c.localTime) continue;
                if (!TweenSystem.IsTargetAlive(c.Target)) { c.KillQuietly(); continue; }
                c.GotoLocal(local, callbacks);
                if (killed) return;
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (it.Tween is not { } c)
                {
                    if (callbacks && it.Time >= et - eps && it.Time < ef - eps)
                    {
                        Fire(it.Callback);
                        if (killed) return;
                    }
                    continue;
                }
                if (c.killed || !c.started) continue;
                double local = et + eps < it.Time ? -1 : Math.Min(Math.Max(0, et - it.Time), c.FullLength);
                if (local == c.localTime) continue;
                if (!TweenSystem.IsTargetAlive(c.Target)) { c.KillQuietly(); continue; }
                c.GotoLocal(local, callbacks);
                if (killed) return;
            }
        }
    }

    internal override void KillChildren(bool quietly)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Tween is not { } c) continue;
            if (quietly) c.KillQuietly(); else c.Kill();
        }
    }

    /// <summary>Kills the tweens inside (at any depth) that match; the timeline carries on.</summary>
    internal int KillNested(object targetOrId)
    {
        int n = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Tween is not { } c || c.killed) continue;
            if (TweenSystem.Matches(c, targetOrId)) { c.Kill(); n++; }
            else if (c is Sequence s) n += s.KillNested(targetOrId);
        }
        return n;
    }

    /// <summary>True when a live, unfinished tween inside matches.</summary>
    internal bool HasNested(object targetOrId)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Tween is not { } c || c.killed) continue;
            if (TweenSystem.Matches(c, targetOrId) && !c.complete) return true;
            if (c is Sequence s && s.HasNested(targetOrId)) return true;
        }
        return false;
    }
}
