using System.Collections;
using Velmora.Engine.Input;
using Velmora.Engine.Storage;
using Velmora.Engine.Timing;

namespace Velmora.Engine;

/// <summary>The stages of a frame at which engine systems are called.</summary>
public enum FrameStage
{
    /// <summary>After the input snapshot and focus changes, before physics.</summary>
    Input,
    /// <summary>One fixed physics step, after the components' OnPhysicsStep.</summary>
    PhysicsStep,
    /// <summary>
    /// After the timed routines: the engine's tweens advance. The shell's own tween component is not this
    /// stage: it steps in its OnFrame, with the other components, before the routines.
    /// </summary>
    Animation,
    /// <summary>After animation: UI layout is rebuilt where dirty.</summary>
    Layout,
    /// <summary>Drawing (hosts only).</summary>
    Render,
}

/// <summary>A set of frame stages, one flag for each <see cref="FrameStage"/>.</summary>
[Flags]
public enum FrameStages
{
    None = 0,
    Input = 1 << FrameStage.Input,
    PhysicsStep = 1 << FrameStage.PhysicsStep,
    Animation = 1 << FrameStage.Animation,
    Layout = 1 << FrameStage.Layout,
    Render = 1 << FrameStage.Render,
    All = Input | PhysicsStep | Animation | Layout | Render,
}

/// <summary>A part of the engine that is stepped by the runtime (physics, animation, UI, audio, a host).</summary>
public interface IEngineSystem
{
    /// <summary>The stages the runtime calls <see cref="OnStage"/> at; all of them unless a system says otherwise.</summary>
    FrameStages Stages => FrameStages.All;
    /// <summary>Lower runs first within a stage: a place from <see cref="SystemOrder"/>.</summary>
    int Order => SystemOrder.Default;
    /// <summary>Called at each of <see cref="Stages"/>, in <see cref="Order"/>; an exception is logged and the frame goes on.</summary>
    void OnStage(FrameStage stage, Runtime runtime);
}

public sealed class RuntimeOptions
{
    /// <summary>Where preferences and logs go; null keeps preferences in memory only.</summary>
    public string? DataDir { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    /// <summary>Seconds per fixed step; a scene may choose its own later (the table does).</summary>
    public float FixedDeltaTime { get; init; } = TimeState.DefaultFixedDeltaTime;
}

/// <summary>
/// One running game: scenes, clocks, routines, resources, input and preferences, stepped frame by
/// frame through <see cref="Tick"/>. The most recently created runtime is <see cref="Current"/>.
/// </summary>
public sealed class Runtime
{
    static Runtime? current;
    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime has been created");
    public static Runtime? CurrentOrNull => current;

    readonly List<Component> live = new();
    // subsets of the live components, in live order: those that override OnPhysicsStep, those that
    // override OnFrame, and those that have not had their first frame yet
    readonly List<Component> livePhysics = new(), liveFrame = new(), awaitingFirstFrame = new();
    bool liveDirty;
    readonly List<IEngineSystem> systems = new();
    readonly List<SceneObject> pendingDestroy = new();
    readonly List<(double due, SceneObject obj)> delayedDestroy = new();
    readonly List<Component> pendingComponentDestroy = new();
    double physicsAccumulator;
    bool? pendingFocus;

    public TimeState Time { get; } = new();
    public SceneManager Scenes { get; }
    public Routines Routines { get; }
    public ResourceStore Resources { get; }
    public InputState Input { get; } = new();
    public Prefs Prefs { get; }
    public string? DataDir { get; }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public bool ScreenNeverSleeps { get; set; }
    public bool QuitRequested { get; private set; }
    public bool InFrame { get; private set; }

    /// <summary>Set while templates (or copies) are being built: new parentless objects stay detached.</summary>
    internal int BuildingTemplates;

    /// <summary>Most fixed steps run in one frame; the rest of a long frame's time is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 20;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        DataDir = options.DataDir;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Time.FixedDeltaTime = options.FixedDeltaTime;
        Scenes = new SceneManager(this);
        Routines = new Routines(this);
        Resources = new ResourceStore(this);
        current = this;
        if (DataDir != null) Directory.CreateDirectory(DataDir);
        Prefs = DataDir != null ? new Prefs(DataDir) : new Prefs();
    }

    /// <summary>Makes this runtime the one the static facades use.</summary>
    public void MakeCurrent() => current = this;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Reports a focus change; delivered at the start of the next frame.</summary>
    public void SetFocus(bool focused) => pendingFocus = focused;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>True once <see cref="EndSession"/> has run.</summary>
    public bool SessionEnded { get; private set; }

    /// <summary>
    /// Ends the session where it stands (a host calls it when its window closes or the game quits): every created
    /// component that is not destroyed gets <see cref="Component.OnSessionEnd"/>, in creation order, then the
    /// store is saved. Only the first call does anything.
    /// </summary>
    public void EndSession()
    {
        if (SessionEnded) return;
        SessionEnded = true;
        MakeCurrent();
        foreach (var c in live.ToArray())
            if (c.created && !c.IsDestroyed) Guard(c, static c => c.OnSessionEnd());
        Prefs.SaveNow();
    }

    // ----- systems -----

    public void AddSystem(IEngineSystem s)
    {
        if (systems.Contains(s)) return;
        systems.Add(s);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        byStage = null;
    }

    public void RemoveSystem(IEngineSystem s) { if (systems.Remove(s)) byStage = null; }

    // the systems of each stage, in order; a system's stages do not change
    IEngineSystem[][]? byStage;

    IEngineSystem[] SystemsOf(FrameStage stage)
    {
        if (byStage == null)
        {
            var stages = Enum.GetValues<FrameStage>();
            byStage = new IEngineSystem[stages.Max(s => (int)s) + 1][];
            foreach (var st in stages)
            {
                var flag = (FrameStages)(1 << (int)st);
                byStage[(int)st] = systems.Where(s => (s.Stages & flag) != 0).ToArray();
            }
        }
        return byStage[(int)stage];
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<T> make) where T : class, IEngineSystem
    {
        var s = GetSystem<T>();
        if (s != null) return s;
        s = make();
        AddSystem(s);
        return s;
    }

    void RunStage(FrameStage stage)
    {
        foreach (var s in SystemsOf(stage))
        {
            try { s.OnStage(stage, this); }
            catch (Exception ex) { Log.Exception(ex, $"{s.GetType().Name} at {stage}"); }
        }
    }

    /// <summary>The components that are created and not destroyed, in creation order.</summary>
    public IEnumerable<Component> LiveComponents
    {
        get { foreach (var c in live) if (!c.IsDestroyed) yield return c; }
    }

    // ----- the frame -----

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Tick(double realDelta)
    {
        MakeCurrent();
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        InFrame = true;
        try
        {
            var t = Time;
            t.FrameCount++;
            t.RealTime += realDelta;
            t.UnscaledTime += realDelta;
            t.UnscaledDeltaTime = (float)realDelta;
            t.DeltaTime = (float)Math.Min(realDelta, t.MaximumDeltaTime) * t.TimeScale;
            t.GameTime += t.DeltaTime;

            // 1. input and focus; loads that have come in
            Input.Snapshot();
            if (pendingFocus is bool f && f != IsFocused) DeliverFocus(f);
            pendingFocus = null;
            Resources.Step();
            RunStage(FrameStage.Input);

            // 2. fixed physics steps
            physicsAccumulator += t.DeltaTime;
            int steps = 0;
            var fixedDt = Math.Max(1e-4, t.FixedDeltaTime);
            while (physicsAccumulator >= fixedDt - 1e-9)
            {
                physicsAccumulator -= fixedDt;
                if (++steps > MaxPhysicsStepsPerFrame) { physicsAccumulator = 0; break; }
                t.FixedTime += fixedDt;
                t.InPhysicsStep = true;
                try
                {
                    PhysicsHooks();
                    RunStage(FrameStage.PhysicsStep);
                }
                finally { t.InPhysicsStep = false; }
            }

            // 3. first frames, then frames
            int waiting = awaitingFirstFrame.Count, framed = liveFrame.Count;
            bool started = false;
            for (int i = 0; i < waiting; i++)
            {
                var c = awaitingFirstFrame[i];
                if (c.firstFrameDone || !c.IsActiveAndEnabled) continue;
                c.firstFrameDone = true;
                started = true;
                if (c.hooks.FirstFrame) Guard(c, static c => c.OnFirstFrame());
            }
            if (started) awaitingFirstFrame.RemoveAll(static c => c.firstFrameDone);
            for (int i = 0; i < framed && i < liveFrame.Count; i++)
            {
                var c = liveFrame[i];
                if (!c.firstFrameDone || !c.IsActiveAndEnabled) continue;
                Guard(c, static c => c.OnFrame());
            }

            // 4. timed routines and delayed calls
            Routines.Step();

            // 5. animation, then layout
            RunStage(FrameStage.Animation);
            RunStage(FrameStage.Layout);

            // 6. render, then the end of the frame
            RunStage(FrameStage.Render);
            Routines.EndOfFrame();
            FlushDestroys();
            Scenes.ApplyPendingLoad();
            if (liveDirty)
            {
                live.RemoveAll(static c => c.IsDestroyed);
                livePhysics.RemoveAll(static c => c.IsDestroyed);
                liveFrame.RemoveAll(static c => c.IsDestroyed);
                awaitingFirstFrame.RemoveAll(static c => c.IsDestroyed);
                liveDirty = false;
            }
            if (Prefs.IsDirty) Prefs.Save();
        }
        finally { InFrame = false; }
    }

    /// <summary>Runs frames of a fixed delta until <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds, double delta = 1.0 / 60)
    {
        var frames = (int)Math.Round(seconds / delta);
        for (int i = 0; i < frames; i++) Tick(delta);
    }

    void PhysicsHooks()
    {
        int n = livePhysics.Count;
        for (int i = 0; i < n && i < livePhysics.Count; i++)
        {
            var c = livePhysics[i];
            if (!c.IsActiveAndEnabled) continue;
            Guard(c, static c => c.OnPhysicsStep());
        }
    }

    void DeliverFocus(bool focused)
    {
        IsFocused = focused;
        if (!focused) Input.ReleaseAll();
        ForEachLive(c => { if (c.hooks.Focus) c.OnFocusChanged(focused); });
    }

    static void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { Log.Exception(ex, c.ToString()); }
    }

    void ForEachLive(Action<Component> call)
    {
        int n = live.Count;
        for (int i = 0; i < n && i < live.Count; i++)
        {
            var c = live[i];
            if (!c.IsActiveAndEnabled) continue;
            Guard(c, call);
        }
    }

    /// <summary>Starts a routine owned by no component.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(routine, null);

    // ----- lifecycle -----

    internal void Activate(SceneObject root)
    {
        if (!root.ActiveInHierarchy || !root.IsLive) return;
        ActivateTree(root);
    }

    void ActivateTree(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        foreach (var c in o.components.ToArray())
        {
            if (c.IsDestroyed || !o.ActiveInHierarchy) continue;
            if (!c.created) CreateComponent(c);
            else UpdateShown(c);
        }
        foreach (var child in o.Transform.children.ToArray()) ActivateTree(child.SceneObject);
    }

    internal void CreateComponent(Component c)
    {
        if (c.created) return;
        c.created = true;
        c.liveIndex = live.Count;
        live.Add(c);
        if (c.hooks.Physics) livePhysics.Add(c);
        if (c.hooks.Frame) liveFrame.Add(c);
        awaitingFirstFrame.Add(c);
        Guard(c, static c => c.OnCreate());
        if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) UpdateShown(c);
    }

    internal void UpdateShown(Component c)
    {
        if (!c.created) { if (c.Enabled && c.SceneObject.ActiveInHierarchy) CreateComponent(c); return; }
        bool should = c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && c.SceneObject.IsLive;
        if (should == c.shown) return;
        c.shown = should;
        if (should) Guard(c, static c => c.OnShown());
        else { Routines.StopAll(c); Guard(c, static c => c.OnHidden()); }
    }

    internal void Deactivate(SceneObject root) => DeactivateTree(root);

    void DeactivateTree(SceneObject o)
    {
        foreach (var c in o.components.ToArray()) if (c.shown) UpdateShown(c);
        foreach (var child in o.Transform.children.ToArray())
            if (child.SceneObject.ActiveSelf) DeactivateTree(child.SceneObject);
    }

    internal void DestroyObject(SceneObject o, bool immediate, float delay)
    {
        if (o.IsDestroyed) return;
        if (delay > 0) { delayedDestroy.Add((Time.GameTime + delay, o)); return; }
        if (!immediate && InFrame)
        {
            if (!o.PendingDestroy) { o.PendingDestroy = true; pendingDestroy.Add(o); }
            return;
        }
        DestroyTree(o, true);
        o.Transform.DetachRaw();
        o.scene?.RemoveRoot(o);
        o.Transform.Changed();
    }

    void DestroyTree(SceneObject o, bool top)
    {
        foreach (var child in o.Transform.children.ToArray()) DestroyTree(child.SceneObject, false);
        foreach (var c in o.components.ToArray()) DestroyComponentCore(c);
        o.IsDestroyed = true;
    }

    void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.shown) { c.shown = false; Guard(c, static c => c.OnHidden()); }
        Routines.StopAll(c);
        Routines.CancelInvoke(c, null);
        c.IsDestroyed = true;
        if (c.created) { Guard(c, static c => c.OnDestroyed()); liveDirty = true; }
    }

    internal void DestroyComponent(Component c, bool immediate)
    {
        if (c.IsDestroyed) return;
        if (!immediate && InFrame) { if (!pendingComponentDestroy.Contains(c)) pendingComponentDestroy.Add(c); return; }
        DestroyComponentCore(c);
        c.SceneObject.components.Remove(c);
    }

    void FlushDestroys()
    {
        if (delayedDestroy.Count > 0)
        {
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
                if (delayedDestroy[i].due <= Time.GameTime)
                {
                    var o = delayedDestroy[i].obj;
                    delayedDestroy.RemoveAt(i);
                    if (!o.PendingDestroy && !o.IsDestroyed) { o.PendingDestroy = true; pendingDestroy.Add(o); }
                }
        }
        while (pendingComponentDestroy.Count > 0)
        {
            var batch = pendingComponentDestroy.ToArray();
            pendingComponentDestroy.Clear();
            foreach (var c in batch) DestroyComponent(c, true);
        }
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var o in batch) DestroyObject(o, true, 0);
        }
    }

    // ----- instantiation -----

    internal SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        return InstantiateCore(original, parent, worldPositionStays, map);
    }

    internal T InstantiateComponent<T>(T original, Transform? parent) where T : Component
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        InstantiateCore(original.SceneObject, parent, false, map);
        return (T)map[original];
    }

    SceneObject InstantiateCore(SceneObject original, Transform? parent, bool worldPositionStays, Dictionary<object, object> map)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate destroyed {original}");
        SceneObject copy;
        BuildingTemplates++;
        try { copy = Cloner.Clone(original, map); }
        finally { BuildingTemplates--; }
        if (worldPositionStays)
        {
            var p = original.Transform.Position; var r = original.Transform.Rotation;
            Attach(copy, parent);
            copy.Transform.Position = p;
            copy.Transform.Rotation = r;
        }
        else Attach(copy, parent);
        if (copy.IsLive && copy.ActiveInHierarchy) Activate(copy);
        return copy;
    }

    void Attach(SceneObject copy, Transform? parent)
    {
        if (parent != null) { parent.AttachChildRaw(copy.Transform); copy.Transform.Changed(); return; }
        var target = Scenes.SceneForNewRoots;
        target?.AddRoot(copy);
    }
}
