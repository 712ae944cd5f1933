using Velmora.Engine;

namespace Velmora.Game.shell;

/// <summary>A lazily made single instance of a plain class; it lives for the whole process.</summary>
public class Singleton<T> where T : class, new()
{
    protected static T? instance;
    protected static readonly object syncObject = new();

    public static T Instance
    {
        get
        {
            lock (syncObject) return instance ??= new T();
        }
    }

    /// <summary>Forgets the instance so the next access makes a new one (tests).</summary>
    internal static void ResetInstance()
    {
        lock (syncObject) instance = null;
    }
}

/// <summary>
/// The single component of a class: the one known while it lives, else the first active one found in
/// the loaded scenes (none when there is none). After a scene change the new scene's one is found.
/// </summary>
public class MonoSingleton<T> : Component where T : Component
{
    protected static T? instance;
    protected static readonly object syncObject = new();
    static Runtime? instanceRuntime;

    public static T? Instance
    {
        get
        {
            lock (syncObject)
            {
                var rt = Runtime.CurrentOrNull;
                if (rt == null) return null;
                if (instance == null || instanceRuntime != rt || instance.IsDestroyed || instance.SceneObject == null
                    || instance.SceneObject.IsDestroyed || !instance.SceneObject.IsLive)
                {
                    instance = SceneObject.FindFirstOfType<T>();
                    instanceRuntime = rt;
                }
                return instance;
            }
        }
    }
}
