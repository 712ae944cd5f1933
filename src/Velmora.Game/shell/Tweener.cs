using Velmora.Engine;

namespace Velmora.Game.shell;

/// <summary>The kind of a sequence step.</summary>
public enum SequenceNodeType
{
    Tween = 0,
    Interval = 1,
}

/// <summary>One step of a sequence: a tween, or an interval when <see cref="tween"/> is none.</summary>
public readonly record struct SequenceNode(Tweener.Tween? tween, float duration, bool isParallel, int originalLoops, SequenceNodeType type);

/// <summary>
/// The shell's own tween engine: one component that advances every started tween and sequence each
/// frame with the frame's game-time delta, and keeps the tweens registered per target object.
/// It is not the engine's tween system: it steps in its OnFrame, among the components' frames, before
/// the timed routines and before the engine's tweens advance at the animation stage.
/// </summary>
public class Tweener : Component
{
    /// <summary>An easing curve from progress 0..1.</summary>
    public delegate float EaseFunction(float t);

    /// <summary>How a further pass of a looping tween starts.</summary>
    public enum LoopType
    {
        Restart = 0,
        Yoyo = 1,
    }

    /// <summary>The standard curves.</summary>
    public static class Ease
    {
        public static readonly EaseFunction Linear = t => t;
        public static readonly EaseFunction InQuad = t => t * t;
        public static readonly EaseFunction OutQuad = t => 1 - (1 - t) * (1 - t);
        public static readonly EaseFunction InOutQuad = t => t < 0.5f ? 2 * t * t : 1 - (2 - 2 * t) * (2 - 2 * t) / 2;
    }

    static Tweener? _instance;
    static Runtime? _instanceRuntime;

    public readonly List<Tween> activeTweens = new();
    public readonly Dictionary<object, List<Tween>> targetTweens = new(ReferenceEqualityComparer.Instance);

    readonly List<Tween> finished = new();
    bool walking;

    /// <summary>The instance: the one known, else the first in the scene, else a new object "Tweener".</summary>
    public static Tweener Instance
    {
        get
        {
            var rt = Runtime.Current;
            if (_instance != null && (_instanceRuntime != rt || _instance.IsDestroyed || _instance.SceneObject.IsDestroyed || !_instance.SceneObject.IsLive))
                _instance = null;
            if (_instance == null)
            {
                _instance = SceneObject.FindFirstOfType<Tweener>();
                _instance ??= new SceneObject("Tweener").AddComponent<Tweener>();
                _instanceRuntime = rt;
            }
            return _instance;
        }
    }

    protected override void OnCreate()
    {
        if (_instance == null || _instance.IsDestroyed || _instanceRuntime != Runtime.Current)
        {
            _instance = this;
            _instanceRuntime = Runtime.Current;
        }
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnFrame() => Step(Engine.Timing.Time.DeltaTime);

    /// <summary>Advances every active tween by <paramref name="dt"/> seconds (the frame step).</summary>
    public void Step(float dt)
    {
        walking = true;
        try
        {
            // tweens started during the walk are advanced in this frame as well
            for (int i = 0; i < activeTweens.Count; i++)
            {
                var t = activeTweens[i];
                bool running;
                if (t.IsSequence) running = false; // taken over by a sequence during the walk
                else
                {
                    try { running = t.FrameUpdate(dt); }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, "Tweener: a tween failed and was stopped");
                        t.Kill(false);
                        running = false;
                    }
                }
                if (!running) finished.Add(t);
            }
        }
        finally
        {
            walking = false;
            for (int i = 0; i < finished.Count; i++) activeTweens.Remove(finished[i]);
            finished.Clear();
        }
    }

    // ----- building -----

    /// <summary>Starts a tween of a value from getter() to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<float>? getter, Action<float>? setter, float endValue, float duration, object? target)
    {
        var tweener = Instance;
        var t = new Tween(getter, setter, endValue, duration, target);
        tweener.activeTweens.Add(t);
        if (target != null) tweener.RegisterTarget(target, t);
        return t;
    }

    /// <summary>Starts an empty sequence; it is playing at once.</summary>
    public static Sequence CreateSequence()
    {
        var s = new Sequence();
        Instance.activeTweens.Add(s);
        return s;
    }

    internal void TakeOver(Tween t)
    {
        // during the walk the tween is dropped by the walk itself, so indices stay put
        if (!walking) activeTweens.Remove(t);
    }

    // ----- targets -----

    public void RegisterTarget(object target, Tween tween)
    {
        if (!targetTweens.TryGetValue(target, out var list)) targetTweens[target] = list = new List<Tween>();
        list.Add(tween);
        tween.OnComplete(() => UnregisterTarget(target, tween));
    }

    public void UnregisterTarget(object target, Tween tween)
    {
        if (!targetTweens.TryGetValue(target, out var list)) return;
        list.Remove(tween);
        if (list.Count == 0) targetTweens.Remove(target);
    }

    /// <summary>Kills every tween of a target; their registrations stay.</summary>
    public void KillTarget(object target, bool complete)
    {
        if (!targetTweens.TryGetValue(target, out var list)) return;
        foreach (var t in list.ToArray()) t.Kill(complete);
    }

    /// <summary>Kills everything without completion and forgets all tweens.</summary>
    public void ClearAll()
    {
        foreach (var t in activeTweens.ToArray()) t.Kill(false);
        activeTweens.Clear();
        targetTweens.Clear();
    }

    internal static bool IsDestroyedObject(object? target) => target switch
    {
        null => false,
        Component c => c.IsDestroyed || c.SceneObject == null || c.SceneObject.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Transform tr => tr.SceneObject == null || tr.SceneObject.IsDestroyed,
        _ => false,
    };

    internal static void RunCallbacks(List<Action> callbacks)
    {
        for (int i = 0; i < callbacks.Count; i++)
        {
            try { callbacks[i](); }
            catch (Exception ex) { Log.Exception(ex, "Tweener: completion callback failed"); }
        }
    }

    /// <summary>A float driven from a start to an end value over a duration with an easing curve.</summary>
    public class Tween
    {
        public float Duration;
        public float Elapsed;
        public bool IsPlaying;
        public bool IsKilled;
        public bool IsSequence;
        public object? Target { get; set; }
        public bool needTarget;
        public Func<float>? getter;
        public Action<float>? setter;
        public float startValue, endValue;
        public EaseFunction ease = Ease.Linear;
        public int loops;
        public LoopType loopType;
        public List<Action> onComplete = new();

        public Tween(Func<float>? getter, Action<float>? setter, float endValue, float duration, object? target)
        {
            this.getter = getter;
            this.setter = setter;
            this.endValue = endValue;
            Duration = float.IsFinite(duration) ? Math.Max(0, duration) : 0;
            Target = target;
            needTarget = target != null;
            IsPlaying = true;
            if (getter != null)
            {
                try { startValue = getter(); }
                catch (Exception ex) { Log.Exception(ex, "Tweener: reading a start value"); }
            }
        }

        public void Play() => IsPlaying = true;
        public void Pause() => IsPlaying = false;

        public Tween SetEase(EaseFunction easeFunction)
        {
            ease = easeFunction ?? Ease.Linear;
            return this;
        }

        public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
        {
            this.loops = loops;
            this.loopType = loopType;
            return this;
        }

        public Tween OnComplete(Action? callback)
        {
            if (callback != null) onComplete.Add(callback);
            return this;
        }

        /// <summary>Sets the end value and runs the completion callbacks.</summary>
        public void Complete()
        {
            setter?.Invoke(endValue);
            RunCallbacks(onComplete);
        }

        /// <summary>Advances one frame; false once the tween has finished or was killed.</summary>
        public virtual bool FrameUpdate(float dt)
        {
            if (IsKilled) return false;
            if (!IsPlaying) return true;
            Elapsed += dt;
            float p = Duration <= 0 ? 1 : Math.Clamp(Elapsed / Duration, 0, 1);
            if (needTarget && IsDestroyedObject(Target))
            {
                var tw = Instance;
                var target = Target!;
                tw.KillTarget(target, false);
                // nothing can tween a destroyed object again: forget all its tweens
                tw.targetTweens.Remove(target);
                return true;
            }
            setter?.Invoke(startValue + (endValue - startValue) * ease(p));
            if (Elapsed < Duration) return true;
            if (loops > 0) loops--;
            else if (loops != -1)
            {
                Complete();
                return false;
            }
            if (loopType == LoopType.Yoyo) (startValue, endValue) = (endValue, startValue);
            Elapsed = 0;
            return true;
        }

        /// <summary>True while playing, not killed and not at the end of its last pass.</summary>
        public virtual bool GetUpdateState() => IsPlaying && !IsKilled && (Elapsed < Duration || loops > 0 || loops == -1);

        /// <summary>Stops the tween for good; with <paramref name="complete"/> it is first brought to its end.</summary>
        public virtual void Kill(bool complete)
        {
            if (IsKilled) return;
            if (complete)
            {
                IsKilled = true; // a callback that kills this tween again does nothing
                Complete();
            }
            IsKilled = true;
            onComplete.Clear();
        }
    }

    /// <summary>Tweens, intervals and callbacks played one after the other.</summary>
    public class Sequence : Tween
    {
        public readonly List<SequenceNode> nodes = new();
        public int currentIndex;
        public float nodeStartTime;

        public Sequence() : base(static () => 0, static _ => { }, 1, 0, null) { }

        public Sequence Append(Tween tween) => AddTween(tween, parallel: false);

        public Sequence AppendInterval(float interval)
        {
            if (!float.IsFinite(interval) || interval < 0) { Log.Warning($"Tweener: interval {interval} taken as 0"); interval = 0; }
            nodes.Add(new SequenceNode(null, interval, false, 0, SequenceNodeType.Interval));
            Duration += interval;
            return this;
        }

        /// <summary>Adds a step marked parallel; it still runs after the step before it.</summary>
        public Sequence Join(Tween tween) => nodes.Count == 0 ? Append(tween) : AddTween(tween, parallel: true);

        /// <summary>Takes the tween over from the engine's list; only a step of its own adds to the length.</summary>
        Sequence AddTween(Tween tween, bool parallel)
        {
            if (tween == null || ReferenceEquals(tween, this)) return this;
            tween.loops = 0;
            tween.loopType = LoopType.Restart;
            Instance.TakeOver(tween);
            tween.IsSequence = true;
            tween.IsPlaying = false;
            nodes.Add(new SequenceNode(tween, tween.Duration, parallel, tween.loops, SequenceNodeType.Tween));
            if (!parallel) Duration += tween.Duration;
            return this;
        }

        public override bool FrameUpdate(float dt)
        {
            if (IsKilled) return false;
            if (!IsPlaying) return true; // a paused sequence waits
            while (currentIndex < nodes.Count)
            {
                var node = nodes[currentIndex];
                bool done;
                if (node.type == SequenceNodeType.Interval || node.tween == null)
                {
                    done = Elapsed - nodeStartTime >= node.duration;
                    if (done) nodeStartTime += node.duration;
                }
                else
                {
                    node.tween.IsPlaying = true;
                    done = !node.tween.FrameUpdate(dt);
                    if (done) nodeStartTime += node.tween.Duration;
                }
                if (IsKilled) return false; // a step's callback killed the sequence
                if (!done)
                {
                    Elapsed += dt;
                    return true;
                }
                currentIndex++;
            }
            Elapsed += dt;
            if (loops > 0) loops--;
            else if (loops != -1)
            {
                Complete();
                return false;
            }
            Elapsed = 0;
            currentIndex = 0;
            nodeStartTime = 0;
            foreach (var n in nodes)
            {
                if (n.tween == null) continue;
                n.tween.Elapsed = 0;
                n.tween.loops = n.originalLoops;
            }
            return true;
        }

        /// <summary>Kills the sequence, then its steps; with <paramref name="complete"/> the steps not yet played are completed.</summary>
        public override void Kill(bool complete)
        {
            if (IsKilled) return;
            base.Kill(complete);
            for (int i = 0; i < nodes.Count; i++)
                nodes[i].tween?.Kill(complete && i >= currentIndex);
        }
    }
}

/// <summary>Sequence helpers.</summary>
public static class SequenceExtensions
{
    /// <summary>Appends a zero-length step that runs <paramref name="callback"/>.</summary>
    public static Tweener.Sequence AppendCallback(this Tweener.Sequence sequence, Action callback)
    {
        var t = Tweener.To(static () => 0, static _ => { }, 1, 0, null);
        t.OnComplete(callback);
        return sequence.Append(t);
    }
}
