using Velmora.Engine;

namespace Velmora.Game.shell;

/// <summary>
/// An event handler: a method bound to an object, taking the broadcast's argument list (may be empty
/// or absent). Two handlers bound to the same object and method are equal, so a handler can be made
/// again to remove the registered one.
/// </summary>
public delegate void GameEventHandler(object?[]? data);

/// <summary>Empty base of event payloads.</summary>
public class IEventData
{
}

/// <summary>
/// Process-wide publish/subscribe bus keyed by event name, for the main thread. A broadcast calls the
/// most recently registered handlers first and may be limited to a count; removals requested while any
/// broadcast runs are queued and applied when a broadcast ends.
/// </summary>
public static class GlobalEvent
{
    /// <summary>When set, misuse and handler failures are written to the log.</summary>
    public static bool ShowDebugs = true;

    static OrderedDictionary<string, List<GameEventHandler>>? _eventMap = new();
    static bool _isDispatching;
    static OrderedDictionary<string, List<GameEventHandler>>? _unRegisterQueue = new();
    static List<string>? _currentEventsProcessing = new();
    // nested broadcasts keep removals queued until the outermost one ends
    static int _dispatchDepth;

    /// <summary>True while a broadcast is calling handlers.</summary>
    public static bool IsDispatching => _isDispatching;

    public static void Register(string eventName, GameEventHandler eventHandler)
    {
        _eventMap ??= new();
        _unRegisterQueue ??= new();
        _currentEventsProcessing ??= new();
        MapEvent(eventName, eventHandler, ref _eventMap);
    }

    public static void Unregister(string eventName, GameEventHandler eventHandler)
    {
        if (_isDispatching) MapEvent(eventName, eventHandler, ref _unRegisterQueue);
        else UnMapEvent(eventName, eventHandler, _eventMap);
    }

    /// <summary>Calls at most <paramref name="count"/> handlers of the event, newest first; at least one whatever the count.</summary>
    public static void Brocast(string eventName, int count, object?[]? data)
    {
        if (_eventMap == null || !_eventMap.TryGetValue(eventName, out var first) || first == null) return;
        (_currentEventsProcessing ??= new()).Add(eventName);
        _isDispatching = true;
        _dispatchDepth++;
        try
        {
            int index = first.Count - 1;
            while (index >= 0)
            {
                // the entry is looked up again: a handler may have cleared the bus, which ends the broadcast quietly
                if (_eventMap == null || !_eventMap.TryGetValue(eventName, out var handlers) || handlers == null || index >= handlers.Count)
                    break;
                handlers[index](data);
                count--;
                index--;
                if (count <= 0) break;
            }
        }
        catch (Exception e)
        {
            if (ShowDebugs)
                Log.Error("EventName: " + eventName + " Message: " + e.Message + "; StackTrace: " + e.StackTrace + "; EventName:" + eventName);
        }
        finally
        {
            _dispatchDepth--;
            try
            {
                // one listing per running broadcast: an outer broadcast of the same name stays in progress
                _currentEventsProcessing?.Remove(eventName);
                ProcessUnregisterQueue();
            }
            catch (Exception e)
            {
                if (ShowDebugs)
                    Log.Error("Removing Events Processing and Unregister queue: " + eventName + " Message: " + e.Message + "; StackTrace: " + e.StackTrace + "; EventName:" + eventName);
            }
            if (_dispatchDepth == 0) _isDispatching = false;
        }
    }

    /// <summary>Calls only the most recently registered handler.</summary>
    public static void BrocastOnce(string eventName, object?[]? data) => Brocast(eventName, 1, data);

    public static void BrocastOnce(string eventName) => Brocast(eventName, 1, null);

    public static bool IsEventRegistered(string eventName) =>
        _eventMap != null && _eventMap.TryGetValue(eventName, out var list) && list != null;

    /// <summary>Removes every event except those being broadcast now.</summary>
    public static void UnregisterAll() => UnMapAllEvents(ref _eventMap);

    /// <summary>Empties the handlers, the queued removals and the names in progress.</summary>
    public static void Clear()
    {
        _eventMap?.Clear();
        _unRegisterQueue?.Clear();
        _currentEventsProcessing?.Clear();
    }

    /// <summary>Adds a handler to a map (made if absent); a handler already there is logged and kept once.</summary>
    public static void MapEvent(string eventName, GameEventHandler eventHandler, ref OrderedDictionary<string, List<GameEventHandler>>? map)
    {
        map ??= new();
        if (!map.TryGetValue(eventName, out var list) || list == null)
        {
            map[eventName] = new List<GameEventHandler> { eventHandler };
            return;
        }
        if (!list.Contains(eventHandler)) list.Add(eventHandler);
        else if (ShowDebugs) Log.Error("This event handler is already registered!");
    }

    /// <summary>Removes the first equal handler of an event from a map; an emptied event loses its entry.</summary>
    public static void UnMapEvent(string eventName, GameEventHandler eventHandler, OrderedDictionary<string, List<GameEventHandler>>? map)
    {
        if (map != null && map.TryGetValue(eventName, out var list))
        {
            if (list == null) { map.Remove(eventName); return; }
            list.Remove(eventHandler);
            if (list.Count == 0) map.Remove(eventName);
            return;
        }
        if (ShowDebugs) Log.Warning("UnMapEvent eventName: " + eventName + " This event is not registered!");
    }

    /// <summary>Drops every entry whose event is not being broadcast; drops the map when nothing stayed.</summary>
    public static void UnMapAllEvents(ref OrderedDictionary<string, List<GameEventHandler>>? map)
    {
        if (map == null) return;
        for (int i = map.Count - 1; i >= 0; i--)
        {
            var name = map.GetAt(i).Key;
            if (_currentEventsProcessing == null || !_currentEventsProcessing.Contains(name)) map.RemoveAt(i);
        }
        if (map.Count == 0) map = null;
    }

    /// <summary>Applies the removals queued during broadcasts whose events are no longer being broadcast.</summary>
    public static void ProcessUnregisterQueue()
    {
        if (_unRegisterQueue == null) return;
        for (int i = 0; i < _unRegisterQueue.Count; i++)
        {
            var (name, handlers) = _unRegisterQueue.GetAt(i);
            if (handlers == null) continue;
            if (_currentEventsProcessing != null && _currentEventsProcessing.Contains(name)) continue;
            foreach (var h in handlers)
                if (h != null) UnMapEvent(name, h, _eventMap);
        }
        UnMapAllEvents(ref _unRegisterQueue);
    }
}
