using System.Collections;
using System.Reflection;
using Velmora.Engine.Physics;
using Velmora.Engine.Timing;

namespace Velmora.Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the On* methods; a subclass overrides
/// those it needs. Components are created through <see cref="SceneObject.AddComponent{T}"/>.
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

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnContact(Contact contact) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnShown() { }
    protected internal virtual void OnHidden() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnFocusChanged(bool focused) { }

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
