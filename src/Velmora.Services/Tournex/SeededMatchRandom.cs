namespace Velmora.Services.Tournex;

/// <summary>
/// A match stream made from a seed: a 64-bit split-mix sequence, the same on every machine and run.
/// Each value uses the top 53 bits of one output, so it lies in [0, 1).
/// </summary>
public sealed class SeededMatchRandom : MatchRandomBase
{
    ulong state;

    public SeededMatchRandom(long seed)
    {
        Seed = seed;
        state = unchecked((ulong)seed);
    }

    public long Seed { get; }

    /// <summary>Values drawn so far.</summary>
    public int Draws { get; private set; }

    public override double NextValue()
    {
        Draws++;
        ulong z = unchecked(state += 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return (z >> 11) * (1.0 / (1UL << 53));
    }
}
