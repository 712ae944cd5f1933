namespace Velmora.Engine;

/// <summary>An asynchronous load. It completes at the start of a later frame, never in the frame that asked.</summary>
public sealed class ResourceRequest : Timing.IWait
{
    internal int framesLeft;
    public string Path { get; }
    public Type Type { get; }
    public bool IsDone { get; internal set; }
    public object? Asset { get; internal set; }
    public event Action<ResourceRequest>? Completed;
    public bool KeepWaiting => !IsDone;

    internal ResourceRequest(string path, Type type, int frames) { Path = path; Type = type; framesLeft = frames; }

    internal void Complete(object? asset)
    {
        Asset = asset;
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, $"Load of \"{Path}\" completed"); }
    }
}

/// <summary>
/// The resource folders: assets and object templates registered by path, built on first load and kept.
/// A template is a scene-object tree that is never live; instantiate it to use it.
/// </summary>
public sealed class ResourceStore
{
    readonly Runtime rt;
    readonly Dictionary<string, Func<object?>> factories = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> built = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> latency = new(StringComparer.Ordinal);
    readonly List<ResourceRequest> pending = new();

    internal ResourceStore(Runtime rt) { this.rt = rt; }

    /// <summary>Frames an asynchronous load takes unless set per path (at least 1).</summary>
    public int DefaultLatencyFrames { get; set; } = 1;

    /// <summary>How many loads (synchronous or not) each path has had; for tests and diagnostics.</summary>
    public Dictionary<string, int> LoadCounts { get; } = new(StringComparer.Ordinal);

    public void Register(string path, Func<object?> factory)
    {
        factories[path] = factory;
        built.Remove(path);
    }

    /// <summary>Registers a template: the builder makes a detached scene-object tree.</summary>
    public void RegisterTemplate(string path, Func<SceneObject> builder) => Register(path, builder);

    public bool Exists(string path) => factories.ContainsKey(path);

    public void SetLatency(string path, int frames) => latency[path] = Math.Max(1, frames);

    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>Loads at once. A missing path or a wrong type is logged and gives null.</summary>
    public object? Load(string path, Type type)
    {
        LoadCounts[path] = LoadCounts.GetValueOrDefault(path) + 1;
        var asset = Get(path);
        if (asset == null)
        {
            Log.Warning($"Resource \"{path}\" not found");
            return null;
        }
        if (!type.IsInstanceOfType(asset))
        {
            Log.Warning($"Resource \"{path}\" is a {asset.GetType().Name}, not a {type.Name}");
            return null;
        }
        return asset;
    }

    public ResourceRequest LoadAsync<T>(string path) => LoadAsync(path, typeof(T));

    public ResourceRequest LoadAsync(string path, Type type)
    {
        LoadCounts[path] = LoadCounts.GetValueOrDefault(path) + 1;
        var r = new ResourceRequest(path, type, latency.GetValueOrDefault(path, Math.Max(1, DefaultLatencyFrames)));
        pending.Add(r);
        return r;
    }

    public int PendingCount => pending.Count;

    object? Get(string path)
    {
        if (built.TryGetValue(path, out var a)) return a;
        if (!factories.TryGetValue(path, out var f)) return null;
        rt.BuildingTemplates++;
        try { a = f(); }
        catch (Exception ex) { Log.Exception(ex, $"Building resource \"{path}\""); a = null; }
        finally { rt.BuildingTemplates--; }
        built[path] = a;
        return a;
    }

    /// <summary>Completes the loads whose time has come (start of a frame).</summary>
    internal void Step()
    {
        if (pending.Count == 0) return;
        var due = new List<ResourceRequest>();
        foreach (var r in pending) if (--r.framesLeft <= 0) due.Add(r);
        foreach (var r in due)
        {
            pending.Remove(r);
            var asset = Get(r.Path);
            if (asset == null) Log.Warning($"Resource \"{r.Path}\" not found");
            else if (!r.Type.IsInstanceOfType(asset)) { Log.Warning($"Resource \"{r.Path}\" is a {asset.GetType().Name}, not a {r.Type.Name}"); asset = null; }
            r.Complete(asset);
        }
    }
}

/// <summary>Static view of the current runtime's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);
    public static object? Load(string path, Type type) => Runtime.Current.Resources.Load(path, type);
    public static ResourceRequest LoadAsync(string path, Type type) => Runtime.Current.Resources.LoadAsync(path, type);
    public static ResourceRequest LoadAsync<T>(string path) => Runtime.Current.Resources.LoadAsync(path, typeof(T));
}
