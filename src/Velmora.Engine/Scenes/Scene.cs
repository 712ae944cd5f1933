namespace Velmora.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }

    internal void AddRoot(SceneObject o)
    {
        if (o.scene == this && roots.Contains(o)) return;
        o.scene?.roots.Remove(o);
        o.scene = this;
        SceneObject.HierarchyChanged();
        roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        roots.Remove(o);
        if (o.scene == this) { o.scene = null; SceneObject.HierarchyChanged(); }
    }

    public override string ToString() => $"Scene({Name}, #{BuildIndex})";
}

/// <summary>
/// Scenes registered by name and build index, the active scene, and the objects kept across loads.
/// Loading is done at the end of the frame that asked for it (or at once outside a frame).
/// </summary>
public sealed class SceneManager
{
    readonly Runtime rt;
    readonly Dictionary<string, (int index, Action<Scene> build)> byName = new();
    readonly Dictionary<int, string> byIndex = new();
    string? pendingLoad;
    readonly Stack<Scene> building = new();

    /// <summary>Objects kept across loads live here.</summary>
    public Scene Kept { get; }
    public Scene Active { get; private set; }

    internal SceneManager(Runtime rt)
    {
        this.rt = rt;
        Kept = new Scene("KeptAcrossLoads", -1) { IsLoaded = true };
        Active = new Scene("Untitled", -1) { IsLoaded = true };
    }

    /// <summary>Where an object created without a parent goes.</summary>
    internal Scene? SceneForNewRoots => rt.BuildingTemplates > 0 ? null : building.Count > 0 ? building.Peek() : Active;

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        byName[name] = (buildIndex, build);
        if (buildIndex >= 0) byIndex[buildIndex] = name;
    }

    /// <summary>Forgets a registered scene, its name and its build index; false when it was not registered.</summary>
    public bool Unregister(string name)
    {
        if (!byName.Remove(name, out var entry)) return false;
        if (entry.index >= 0 && byIndex.TryGetValue(entry.index, out var n) && n == name) byIndex.Remove(entry.index);
        return true;
    }

    public bool IsRegistered(string name) => byName.ContainsKey(name);
    public IEnumerable<string> RegisteredNames => byName.Keys;
    public string? NameOf(int buildIndex) => byIndex.GetValueOrDefault(buildIndex);

    public event Action<Scene>? Loaded;

    /// <summary>Asks for a scene by name; done at the end of the current frame.</summary>
    public void Load(string name)
    {
        if (!byName.ContainsKey(name)) { Log.Error($"Scene \"{name}\" is not registered"); return; }
        if (rt.InFrame) pendingLoad = name;
        else LoadNow(name);
    }

    public void Load(int buildIndex)
    {
        if (!byIndex.TryGetValue(buildIndex, out var name)) { Log.Error($"No scene has build index {buildIndex}"); return; }
        Load(name);
    }

    internal void ApplyPendingLoad()
    {
        if (pendingLoad == null) return;
        var n = pendingLoad;
        pendingLoad = null;
        LoadNow(n);
    }

    /// <summary>Replaces the active scene's objects with a fresh build of the named scene.</summary>
    public void LoadNow(string name)
    {
        if (!byName.TryGetValue(name, out var entry)) { Log.Error($"Scene \"{name}\" is not registered"); return; }
        ReleaseFrame();
        var old = Active;
        foreach (var root in old.roots.ToArray()) rt.DestroyObject(root, immediate: true, 0);
        old.IsLoaded = false;

        var scene = new Scene(name, entry.index);
        building.Push(scene);
        try { entry.build(scene); }
        catch (Exception ex) { Log.Exception(ex, $"Building scene \"{name}\""); }
        finally { building.Pop(); }
        Active = scene;
        scene.IsLoaded = true;
        foreach (var root in scene.roots.ToArray())
            if (!root.IsDestroyed && root.ActiveSelf) rt.Activate(root);
        Log.Debug($"Scene \"{name}\" loaded");
        Loaded?.Invoke(scene);
    }

    // ----- holding the last frame -----

    double holdUntil = double.NegativeInfinity;

    /// <summary>
    /// Asks hosts to keep showing the last frame they drew instead of a scene still putting its screen
    /// together, until <see cref="ReleaseFrame"/> or for at most <paramref name="maxSeconds"/> of real time
    /// (a screen that never comes is then shown as it is). Loading a scene releases the hold.
    /// </summary>
    public void HoldFrame(double maxSeconds) => holdUntil = rt.Time.RealTime + Math.Max(0, maxSeconds);

    /// <summary>Lets hosts draw the scene again.</summary>
    public void ReleaseFrame() => holdUntil = double.NegativeInfinity;

    /// <summary>True while hosts keep showing their last frame.</summary>
    public bool FrameHeld => rt.Time.RealTime < holdUntil;

    public void KeepAcrossLoads(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        if (root.scene == Kept) return;
        root.scene?.RemoveRoot(root);
        Kept.AddRoot(root);
    }

    IEnumerable<SceneObject> LiveRoots()
    {
        foreach (var r in Active.roots) yield return r;
        foreach (var r in Kept.roots) yield return r;
    }

    public SceneObject? Find(string nameOrPath)
    {
        var parts = nameOrPath.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        if (parts.Length == 2 || nameOrPath.StartsWith('/'))
        {
            foreach (var r in LiveRoots())
            {
                if (r.Name != parts[0] || !r.ActiveSelf) continue;
                if (parts.Length == 1) return r;
                var t = r.Transform.Find(parts[1]);
                if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var r in LiveRoots())
        {
            var f = FindActive(r, nameOrPath);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveSelf) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.children)
        {
            var f = FindActive(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in LiveRoots())
            foreach (var o in Walk(r, false))
                if (o.Tag == tag) return o;
        return null;
    }

    public T? FindFirstOfType<T>(bool includeInactive) where T : class
    {
        foreach (var r in LiveRoots())
        {
            var f = r.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> FindAllOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var r in LiveRoots()) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    internal static IEnumerable<SceneObject> Walk(SceneObject o, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveSelf) yield break;
        yield return o;
        foreach (var c in o.Transform.children.ToArray())
            foreach (var d in Walk(c.SceneObject, includeInactive))
                yield return d;
    }
}
