using System.Collections;
using System.Reflection;
using Velmora.Engine.Physics;
using Velmora.Engine.Timing;

namespace Velmora.Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the On* methods; a subclass overrides
/// those it needs. Components are created through <see cref="SceneObject.AddComponent{T}"/>.
/// <para>
/// The hooks, in order: <see cref="OnCreate"/> once, then <see cref="OnShown"/>; at the next frame
/// <see cref="OnFirstFrame"/> once, then <see cref="OnFrame"/> every frame. At each fixed step of a frame
/// (before the frames) <see cref="OnPhysicsStep"/>, then the world steps, then <see cref="OnContact"/> and
/// <see cref="OnTriggerEnter"/>. <see cref="OnHidden"/> and <see cref="OnShown"/> follow each disable and
/// enable; at the end <see cref="OnHidden"/>, then <see cref="OnDestroyed"/>. <see cref="OnFocusChanged"/>
/// comes at the start of a frame, whenever the window gains or loses focus; <see cref="OnSessionEnd"/> once, when
/// the session ends without unloading the scene.
/// </para>
/// <para>
/// Only live components get calls: a template's components (and those of any object outside a loaded
/// scene) get none until a copy is instantiated. An exception from a hook is logged and the frame goes on.
/// </para>
/// </summary>
public abstract class Component
{
    bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject?.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && enabled && SceneObject.ActiveInHierarchy && SceneObject.IsLive;
    public bool IsDestroyed { get; internal set; }

    // engine bookkeeping
    internal bool created;
    internal bool firstFrameDone;
    internal bool shown;
    internal int liveIndex = -1;
    internal TypeHooks hooks = null!;

    /// <summary>Once, when the object is first active in a loaded scene (even if this component is disabled): at once, inside AddComponent, Instantiate, SetActive or the scene's load.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Once, before the first OnFrame, at the first frame step that finds the component enabled and active; one made during that step's own calls waits for the next frame.</summary>
    protected internal virtual void OnFirstFrame() { }
    /// <summary>Every frame while enabled and active, after the fixed steps and every first frame, before the routines, tweens and layout.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>At each fixed step (none or several a frame), before the physics world steps; <see cref="Timing.Time.DeltaTime"/> is then the fixed step.</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>After a fixed step, for each impact of a collider on this object or on its body; a position written here is taken at the next step.</summary>
    protected internal virtual void OnContact(Contact contact) { }
    /// <summary>After a fixed step, when <paramref name="other"/> has entered a trigger on this object or its body.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Right after OnCreate, and again whenever the component is enabled and its object active again.</summary>
    protected internal virtual void OnShown() { }
    /// <summary>When the component is disabled, its object deactivated, or either destroyed; its routines stop with it.</summary>
    protected internal virtual void OnHidden() { }
    /// <summary>Once, after OnHidden, when the component or its object is destroyed: <see cref="Destroy"/> waits for the end of the frame, <see cref="DestroyImmediate"/> does not. Never called on one that was not created.</summary>
    protected internal virtual void OnDestroyed() { }
    /// <summary>At the start of the frame after the host reports a focus change, before the input stage; losing focus releases every held input first.</summary>
    protected internal virtual void OnFocusChanged(bool focused) { }
    /// <summary>Once, when the session ends with the scene still loaded (the window closes, the game quits): finish
    /// what a scene change would finish, such as a grant still owed. Every created component that is not destroyed
    /// gets it, shown or not; the store is saved right after.</summary>
    protected internal virtual void OnSessionEnd() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // ----- timed routines and delayed calls -----

    public Routine StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(routine, this);
    public void StopRoutine(Routine? routine) { if (routine != null) Runtime.Current.Routines.Stop(routine); }
    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    /// <summary>Calls the named method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Routines.Invoke(this, methodName, delay, -1);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Runtime.Current.Routines.Invoke(this, methodName, delay, repeatRate);
    public void CancelInvoke(string? methodName = null) => Runtime.Current.Routines.CancelInvoke(this, methodName);
    public bool IsInvoking(string? methodName = null) => Runtime.Current.Routines.IsInvoking(this, methodName);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public static void Destroy(Component c) => Runtime.Current.DestroyComponent(c, immediate: false);
    public static void DestroyImmediate(Component c) => Runtime.Current.DestroyComponent(c, immediate: true);

    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.created = c.firstFrameDone = c.shown = false;
        c.liveIndex = -1;
        c.IsDestroyed = false;
        return c;
    }

    public override string ToString() => $"{GetType().Name}({SceneObject?.Name})";
}

/// <summary>Which engine calls a component type overrides, found once per type.</summary>
internal sealed class TypeHooks
{
    static readonly Dictionary<Type, TypeHooks> Cache = new();
    public bool Frame, FirstFrame, Physics, Focus;

    public static TypeHooks For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            h = new TypeHooks
            {
                Frame = Overrides(t, nameof(Component.OnFrame)),
                FirstFrame = Overrides(t, nameof(Component.OnFirstFrame)),
                Physics = Overrides(t, nameof(Component.OnPhysicsStep)),
                Focus = Overrides(t, nameof(Component.OnFocusChanged)),
            };
            Cache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType
               || m != null && m.DeclaringType != typeof(Component);
    }
}
