using Velmora.Engine;

namespace Velmora.Game.shell;

/// <summary>One cached asset.</summary>
public class AssetInfo
{
    public object? asset;
    /// <summary>Protects the entry from <see cref="ResourceManager.ReleaseAsset"/>.</summary>
    public bool isKeepInMemory;
    public int stackCount;
}

/// <summary>One requested asset and everyone waiting for it.</summary>
public class RequestInfo
{
    /// <summary>The engine's load, absent until started.</summary>
    public ResourceRequest? request;
    public bool isKeepInMemory;
    /// <summary>Called with the loaded asset, in the order they were added.</summary>
    public List<Action<object>> linsteners = new();
    public string assetName = "";
    public Type type = typeof(SceneObject);

    public bool IsDone => request != null && request.IsDone;
    public object? Asset => request?.Asset;

    public void LoadAsync() => request = Runtime.Current.Resources.LoadAsync(assetName, type);
}

/// <summary>
/// Loads assets and object templates asynchronously, a bounded number at a time, caches them by path
/// and hands each to every listener that asked for it. Stepped once per frame by its owner.
/// </summary>
public class ResourceManager : Singleton<ResourceManager>
{
    public Dictionary<string, AssetInfo> mDicAaaet = new(StringComparer.Ordinal);
    public int mProcessorCount = 1;
    public List<RequestInfo> mInLoads = new();
    public Queue<RequestInfo> mWaitting = new();

    /// <summary>Where the device's processor count comes from; replaceable for tests.</summary>
    public static Func<int> ProcessorCountSource = static () => Environment.ProcessorCount;

    /// <summary>Loads in flight at once: the processor count when it is 1 to 8, else 1.</summary>
    public void Init()
    {
        int n;
        try { n = ProcessorCountSource(); }
        catch (Exception ex) { Log.Exception(ex, "ResourceManager: reading the processor count"); n = 1; }
        mProcessorCount = n >= 1 && n <= 8 ? n : 1;
    }

    /// <summary>A cached path answers at once, whatever type was asked for; otherwise the load is queued.</summary>
    public void Load(string assetName, Action<object>? listener, Type? type = null, bool isKeepInMemory = false)
    {
        if (assetName == null) { Log.Warning("ResourceManager: load of no path ignored"); return; }
        if (mDicAaaet.TryGetValue(assetName, out var info))
        {
            if (info.asset != null)
            {
                if (listener != null) Call(listener, info.asset, assetName);
                return;
            }
            mDicAaaet.Remove(assetName); // an emptied entry is loaded again
        }
        LoadAsync(assetName, listener, isKeepInMemory, type);
    }

    /// <summary>Joins a running or waiting request for the same path, or queues a new one.</summary>
    public void LoadAsync(string assetName, Action<object>? listener, bool isKeepInMemory = false, Type? type = null)
    {
        if (assetName == null) { Log.Warning("ResourceManager: load of no path ignored"); return; }
        var request = Find(mInLoads, assetName) ?? Find(mWaitting, assetName);
        if (request != null)
        {
            if (listener != null) request.linsteners.Add(listener);
            return;
        }
        request = new RequestInfo { assetName = assetName, isKeepInMemory = isKeepInMemory, type = type ?? typeof(SceneObject) };
        if (listener != null) request.linsteners.Add(listener);
        mWaitting.Enqueue(request);
    }

    static RequestInfo? Find(IEnumerable<RequestInfo> requests, string assetName)
    {
        foreach (var r in requests) if (r.assetName == assetName) return r;
        return null;
    }

    public AssetInfo? GetAsset(string assetName) => mDicAaaet.GetValueOrDefault(assetName);

    public void ReleaseAsset(string assetName)
    {
        if (mDicAaaet.TryGetValue(assetName, out var info) && !info.isKeepInMemory) mDicAaaet.Remove(assetName);
    }

    public void IsKeepInMemory(string assetName, bool IsKeepInMemory)
    {
        if (mDicAaaet.TryGetValue(assetName, out var info)) info.isKeepInMemory = IsKeepInMemory;
    }

    public void GC()
    {
        System.GC.Collect();
        System.GC.WaitForPendingFinalizers();
    }

    /// <summary>Finishes the loads that are done, then starts waiting ones up to the limit.</summary>
    public void FrameUpdate()
    {
        for (int i = mInLoads.Count - 1; i >= 0; i--)
        {
            if (i >= mInLoads.Count) continue; // a listener emptied the list
            var r = mInLoads[i];
            if (r.request == null || !r.IsDone) continue;
            LoadComplete(r);
            mInLoads.Remove(r);
        }
        while (mInLoads.Count < mProcessorCount && mWaitting.Count > 0)
        {
            var r = mWaitting.Dequeue();
            mInLoads.Add(r);
            r.LoadAsync();
        }
    }

    /// <summary>Caches the loaded asset and calls the request's listeners; a failed load calls nobody.</summary>
    public void LoadComplete(RequestInfo? info)
    {
        if (info?.request == null) return;
        var asset = info.Asset;
        if (asset == null) return;
        if (!mDicAaaet.ContainsKey(info.assetName))
            mDicAaaet[info.assetName] = new AssetInfo { asset = asset, isKeepInMemory = info.isKeepInMemory };
        // listeners may add to the list (a second load of the path is answered from the cache)
        for (int i = 0; i < info.linsteners.Count; i++) Call(info.linsteners[i], asset, info.assetName);
    }

    static void Call(Action<object> listener, object asset, string path)
    {
        try { listener(asset); }
        catch (Exception ex) { Log.Exception(ex, $"ResourceManager: listener of \"{path}\" failed"); }
    }

    /// <summary>Empties the cache and forgets running and waiting loads; their listeners are never called.</summary>
    public void Clear()
    {
        mDicAaaet.Clear();
        mInLoads.Clear();
        mWaitting.Clear();
    }
}
