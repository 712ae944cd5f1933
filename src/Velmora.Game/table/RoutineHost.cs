using System.Collections;
using Velmora.Engine;
using Velmora.Engine.Timing;

namespace Velmora.Game.table;

/// <summary>
/// The process-wide host of timed routines for plain objects: a component made on first use on its
/// own scene object "RoutineHost", kept across scene loads. One per runtime; a new runtime gets a new one.
/// </summary>
public sealed class RoutineHost : Component
{
    public const string ObjectName = "RoutineHost";

    static RoutineHost? _instance;
    static Runtime? _instanceRuntime;

    /// <summary>The host of the current runtime, made when missing.</summary>
    public static RoutineHost Instance
    {
        get
        {
            var rt = Runtime.Current;
            if (_instance != null && (_instanceRuntime != rt || _instance.IsDestroyed || _instance.SceneObject.IsDestroyed || !_instance.SceneObject.IsLive))
                _instance = null;
            if (_instance == null)
            {
                var o = new SceneObject(ObjectName);
                SceneObject.KeepAcrossLoads(o);
                _instance = o.AddComponent<RoutineHost>();
                _instanceRuntime = rt;
            }
            return _instance;
        }
    }

    /// <summary>Starts <paramref name="routine"/> on the host; it runs at once up to its first yield.</summary>
    public static Routine Run(IEnumerator routine) => Instance.StartRoutine(routine);

    /// <summary>Stops a routine started on the host; nothing for none.</summary>
    public static void Stop(Routine? routine)
    {
        if (routine != null && _instance != null && !_instance.IsDestroyed) _instance.StopRoutine(routine);
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }
}
