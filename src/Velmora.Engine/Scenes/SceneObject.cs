using Velmora.Engine.UI;

namespace Velmora.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a transform and components.
/// An object is live when it belongs to a loaded scene (or to the objects kept across loads);
/// a template tree is not live, and its components get no calls until it is instantiated.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    internal Scene? scene;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => layer;
        set { if (layer == value) return; layer = value; Interlocked.Increment(ref layerEpoch); }
    }
    int layer;
    static int layerEpoch;
    /// <summary>Changes whenever any object's layer changes, so layers copied elsewhere can be kept until then.</summary>
    internal static int LayerEpoch => Volatile.Read(ref layerEpoch);
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public IReadOnlyList<Component> Components => components;

    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy { get; set; }

    /// <summary>The scene this object belongs to; null for a template or a detached object.</summary>
    public Scene? Scene { get { Recount(); return inScene; } }

    public bool IsLive => !IsDestroyed && Scene is { IsLoaded: true };

    /// <summary>Creates an object. With no parent it becomes a root of the active scene, or, while a
    /// template or a scene is being built, a detached object of that build.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null, bool rect = false)
    {
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.SceneObject = this;
        if (parent != null)
        {
            Layer = parent.SceneObject.Layer;
            parent.AttachChildRaw(Transform);
            Transform.Changed();
            if (IsLive && ActiveInHierarchy) Runtime.Current.Activate(this);
            return;
        }
        var rt = Runtime.CurrentOrNull;
        if (rt == null) return;
        var target = rt.Scenes.SceneForNewRoots;
        if (target != null) target.AddRoot(this);
    }

    /// <summary>A UI object with a rect transform.</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null) => new(name, parent, rect: true);

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get { Recount(); return activeInHierarchy; } }

    // where the object stands in the hierarchy (active, and in which scene), worked out again only
    // after something anywhere has been shown, hidden, moved to another parent or scene
    int countedAt = -1;
    bool activeInHierarchy;
    Scene? inScene;
    static int hierarchyEpoch;

    /// <summary>Called after an object is shown or hidden, or changes parent or scene, or a pose is copied without Changed.</summary>
    internal static void HierarchyChanged() => Interlocked.Increment(ref hierarchyEpoch);
    internal static int HierarchyEpoch => Volatile.Read(ref hierarchyEpoch);

    void Recount()
    {
        int epoch = HierarchyEpoch;
        if (countedAt == epoch) return;
        bool active = true;
        Scene? found = null;
        // the scene is the one of the highest object that has one
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!o.activeSelf) active = false;
            if (o.scene != null) found = o.scene;
        }
        activeInHierarchy = active;
        inScene = found;
        countedAt = epoch;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        HierarchyChanged();
        var nowActive = ActiveInHierarchy;
        if (!IsLive || wasActive == nowActive) return;
        if (nowActive) Runtime.Current.Activate(this);
        else Runtime.Current.Deactivate(this);
    }

    internal void OnReparented(bool wasActive)
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == null) return;
        if (Transform.Parent != null) scene?.RemoveRoot(this);
        else if (scene == null && rt.Scenes.SceneForNewRoots is { } s) s.AddRoot(this);
        var nowActive = ActiveInHierarchy && IsLive;
        if (nowActive && !wasActive) rt.Activate(this);
        else if (!nowActive && wasActive) rt.Deactivate(this);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!IsLive || !ActiveInHierarchy) return;
        Runtime.Current.UpdateShown(c);
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c.SceneObject != null) throw new InvalidOperationException("component already attached");
        c.SceneObject = this;
        c.hooks = TypeHooks.For(c.GetType());
        components.Add(c);
        if (IsLive && ActiveInHierarchy) Runtime.Current.CreateComponent(c);
        return c;
    }

    internal void AddComponentRaw(Component c)
    {
        c.SceneObject = this;
        c.hooks = TypeHooks.For(c.GetType());
        components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var f = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> list, bool inc)
        {
            if (!inc && !o.activeSelf) return;
            foreach (var c in o.components) if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var child in o.Transform.children) Collect(child.SceneObject, list, inc);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var f = t.SceneObject.GetComponent<T>();
            if (f != null) return f;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ----- creation, search and destruction -----

    /// <summary>Copies a tree (a template or a live object) under <paramref name="parent"/>, with fresh components.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
        => Runtime.Current.Instantiate(original, parent, worldPositionStays);

    /// <summary>Copies the tree of a component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
        => Runtime.Current.InstantiateComponent(original, parent);

    /// <summary>Destroys an object (and its children) at the end of the current frame.</summary>
    public static void Destroy(SceneObject? o, float delay = 0)
    {
        if (o == null) return;
        Runtime.Current.DestroyObject(o, immediate: false, delay);
    }

    public static void DestroyImmediate(SceneObject? o)
    {
        if (o == null) return;
        Runtime.Current.DestroyObject(o, immediate: true, 0);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject o) => Runtime.Current.Scenes.KeepAcrossLoads(o);

    /// <summary>Finds an active object by name, or by a slash-separated path from a root.</summary>
    public static SceneObject? Find(string nameOrPath) => Runtime.Current.Scenes.Find(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => Runtime.Current.Scenes.FindWithTag(tag);

    public static T? FindFirstOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.Scenes.FindFirstOfType<T>(includeInactive);

    public static List<T> FindAllOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.Scenes.FindAllOfType<T>(includeInactive);

    internal int RootIndex() => scene?.roots.IndexOf(this) ?? -1;

    internal void SetRootIndex(int index)
    {
        if (scene == null) return;
        scene.roots.Remove(this);
        scene.roots.Insert(Math.Clamp(index, 0, scene.roots.Count), this);
    }

    public override string ToString() => $"SceneObject({Name})";
}

public static class SceneObjectExtensions
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive(this SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyed;
}
