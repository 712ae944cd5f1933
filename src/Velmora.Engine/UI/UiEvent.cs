namespace Velmora.Engine.UI;

/// <summary>
/// A list of listeners called in the order they were added. A failing listener is logged and the
/// rest still run. Copying a template copies the listeners, pointing those whose target lies inside
/// the copied tree at the copy.
/// </summary>
public class UiEvent : ICloneRemap
{
    readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action? listener)
    {
        if (listener == null) { Log.Warning("UiEvent: a missing listener was not added"); return; }
        listeners.Add(listener);
    }

    /// <summary>Removes the last added copy of the listener (same method and target).</summary>
    public void RemoveListener(Action? listener)
    {
        if (listener == null) return;
        int i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        // listeners may change the list while it runs
        var snapshot = listeners.Count == 1 ? null : listeners.ToArray();
        if (snapshot == null) { Call(listeners[0]); return; }
        foreach (var l in snapshot) Call(l);
    }

    static void Call(Action l)
    {
        try { l(); }
        catch (Exception ex) { Log.Exception(ex, "UI event listener"); }
    }

    public object CloneWith(Func<object?, object?> remap)
    {
        var copy = (UiEvent)Activator.CreateInstance(GetType())!;
        foreach (var l in listeners) if (remap(l) is Action a) copy.listeners.Add(a);
        return copy;
    }
}

/// <summary>A list of listeners taking one value; see <see cref="UiEvent"/>.</summary>
public class UiEvent<T> : ICloneRemap
{
    readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T>? listener)
    {
        if (listener == null) { Log.Warning("UiEvent: a missing listener was not added"); return; }
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T>? listener)
    {
        if (listener == null) return;
        int i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        var snapshot = listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception ex) { Log.Exception(ex, "UI event listener"); }
        }
    }

    public object CloneWith(Func<object?, object?> remap)
    {
        var copy = (UiEvent<T>)Activator.CreateInstance(GetType())!;
        foreach (var l in listeners) if (remap(l) is Action<T> a) copy.listeners.Add(a);
        return copy;
    }
}
