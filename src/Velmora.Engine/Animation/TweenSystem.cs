namespace Velmora.Engine.Animation;

/// <summary>
/// Advances the engine's tweens of one runtime at <see cref="FrameStage.Animation"/>, after the
/// components' frames and the routines: by the game delta, or by the unscaled delta for tweens set to
/// real time. Tweens created during a frame first advance on the next frame. (The shell's Tweener is
/// a separate engine that steps in its own OnFrame.)
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    readonly Runtime runtime;
    readonly List<Tween> tweens = new();
    bool updating;

    public TweenSystem(Runtime runtime) { this.runtime = runtime; }

    public FrameStages Stages => FrameStages.Animation;
    public int Order => SystemOrder.Tweens;

    /// <summary>The system of <paramref name="runtime"/>, added on first use.</summary>
    public static TweenSystem Of(Runtime runtime) =>
        runtime.GetSystem<TweenSystem>() ?? runtime.GetOrAddSystem(() => new TweenSystem(runtime));

    /// <summary>The system of the current runtime, or null when no runtime exists.</summary>
    public static TweenSystem? Current => Runtime.CurrentOrNull is { } rt ? Of(rt) : null;

    public Runtime Runtime => runtime;

    /// <summary>Top-level tweens that are alive (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (!t.killed && t.parent == null) n++;
            return n;
        }
    }

    internal void Add(Tween t)
    {
        t.system = this;
        if (runtime.InFrame) t.skipFrame = runtime.Time.FrameCount;
        tweens.Add(t);
    }

    public void OnStage(FrameStage stage, Runtime rt) => Update(rt.Time.DeltaTime, rt.Time.UnscaledDeltaTime);

    /// <summary>Advances every playing top-level tween by one frame.</summary>
    public void Update(float gameDelta, float unscaledDelta)
    {
        if (updating) { Log.Warning("TweenSystem: Update called from inside a tween callback; ignored"); return; }
        updating = true;
        long frame = runtime.Time.FrameCount;
        try
        {
            int n = tweens.Count; // tweens created from callbacks wait for the next update
            for (int i = 0; i < n; i++)
            {
                var t = tweens[i];
                if (t.killed || t.parent != null || !t.playing || t.complete || t.skipFrame == frame) continue;
                if (!IsTargetAlive(t.Target)) { t.KillQuietly(); continue; }
                try { t.Advance(t.realTime ? unscaledDelta : gameDelta); }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Tween {t}; stopped");
                    t.KillQuietly();
                }
            }
        }
        finally { updating = false; }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.killed || t.parent != null) continue;
            tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    /// <summary>True unless the target is a destroyed scene object, component or transform.</summary>
    public static bool IsTargetAlive(object? target) => target switch
    {
        null => true,
        Component c => c.IsAlive(),
        SceneObject o => o.IsAlive(),
        Transform t => t.SceneObject is { } o && o.IsAlive(),
        _ => true,
    };

    internal static bool Matches(Tween t, object targetOrId) =>
        ReferenceEquals(t.Target, targetOrId) || (t.Id != null && t.Id.Equals(targetOrId));

    internal enum Op { Kill, KillAndComplete, Complete, Pause, Play }

    /// <summary>Applies an operation to the tweens whose target or id matches (null = all); returns how many.</summary>
    internal int Apply(object? targetOrId, Op op)
    {
        int done = 0;
        int n = tweens.Count;
        for (int i = 0; i < n && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.killed || t.parent != null) continue;
            if (targetOrId == null || Matches(t, targetOrId))
            {
                done++;
                switch (op)
                {
                    case Op.Kill: t.Kill(); break;
                    case Op.KillAndComplete: t.Kill(complete: true); break;
                    case Op.Complete: t.Complete(); break;
                    case Op.Pause: t.SetPlaying(false); break;
                    case Op.Play: t.SetPlaying(true); break;
                }
            }
            else if ((op == Op.Kill || op == Op.KillAndComplete) && t is Sequence s)
                done += s.KillNested(targetOrId);
        }
        return done;
    }

    internal bool IsTweening(object targetOrId)
    {
        foreach (var t in tweens)
        {
            if (t.killed || t.parent != null) continue;
            if (Matches(t, targetOrId) && !t.complete) return true;
            if (t is Sequence s && !t.complete && s.HasNested(targetOrId)) return true;
        }
        return false;
    }
}
