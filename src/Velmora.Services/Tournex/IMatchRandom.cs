namespace Velmora.Services.Tournex;

/// <summary>
/// The tournament's synchronised random stream: every player of a match draws the same values in the
/// same order, so each draw must be made at the same point of the match by every client.
/// </summary>
public interface IMatchRandom
{
    /// <summary>The stream's next value v, in [0, 1).</summary>
    double NextValue();

    /// <summary>One draw: min + v × (max − min).</summary>
    float NextFloat(float min, float max);

    /// <summary>One draw: min + ⌊v × (max − min)⌋.</summary>
    int NextInt(int min, int max);
}

/// <summary>The draws every stream shares, built on <see cref="IMatchRandom.NextValue"/>.</summary>
public abstract class MatchRandomBase : IMatchRandom
{
    public abstract double NextValue();

    public float NextFloat(float min, float max) => (float)(min + NextValue() * ((double)max - min));

    public int NextInt(int min, int max) => min + (int)Math.Floor(NextValue() * ((double)max - min));
}

/// <summary>Where game code finds the current match's stream.</summary>
public static class MatchRandom
{
    static IMatchRandom? current;

    /// <summary>
    /// The stream of the match being played. Set by the platform when a match starts (and by tests);
    /// read before anyone set it, it is a stream of seed 0, so a match started outside the platform
    /// still gets a repeatable table.
    /// </summary>
    public static IMatchRandom Current
    {
        get
        {
            if (current == null)
            {
                Engine.Log.Info("[Tournex] no match stream was set; using the stream of seed 0");
                current = new SeededMatchRandom(0);
            }
            return current;
        }
        set => current = value;
    }

    /// <summary>True once a stream has been set or made.</summary>
    public static bool IsSet => current != null;

    /// <summary>Starts the current seeded stream again from its first draw (a restarted match is dealt as it was).</summary>
    public static void Rewind()
    {
        if (current is SeededMatchRandom s) current = new SeededMatchRandom(s.Seed);
    }

    /// <summary>Forgets the stream (the next read makes the seed-0 one).</summary>
    public static void Reset() => current = null;
}
