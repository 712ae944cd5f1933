namespace Velmora.Engine.Rendering.Art;

/// <summary>
/// Sprites made once per process and shared by every build of a screen, by key. Safe to call from any
/// thread: a screen may be built off the main thread while another draws.
/// </summary>
public sealed class SpriteCache
{
    readonly Dictionary<string, Sprite> made = new(StringComparer.Ordinal);
    readonly object gate = new();

    /// <summary>The sprite made for <paramref name="key"/>, made by <paramref name="make"/> on the first call.</summary>
    public Sprite Get(string key, Func<Sprite> make)
    {
        lock (gate)
        {
            if (!made.TryGetValue(key, out var s)) made[key] = s = make();
            return s;
        }
    }
}
