namespace Velmora.Engine.Raylib;

/// <summary>
/// Frame lengths of a loaded machine, from a seed: most frames last 1/60 s, some are slow (up to
/// 0.1 s) and a few stall (up to <see cref="Longest"/>). The same seed gives the same lengths.
/// </summary>
public sealed class UnevenFrames
{
    public const double Normal = 1 / 60.0;
    public const double Slow = 0.1;
    public const double Longest = 0.3;

    readonly Random random;

    public UnevenFrames(long seed)
    {
        Seed = seed;
        random = new Random(unchecked((int)seed ^ (int)(seed >> 32)));
    }

    public long Seed { get; }

    /// <summary>How long the next frame lasts, in seconds.</summary>
    public double Next()
    {
        double kind = random.NextDouble();
        if (kind < 0.55) return Normal;
        if (kind < 0.9) return Normal + random.NextDouble() * (Slow - Normal);
        return Slow + random.NextDouble() * (Longest - Slow);
    }
}
