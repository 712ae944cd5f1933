namespace Velmora.Services.Tournex;

/// <summary>How a <see cref="LocalTournex"/> is set up.</summary>
public sealed class LocalTournexOptions
{
    /// <summary>The folder holding "tournex.db".</summary>
    public string DataDir { get; init; } = "";

    /// <summary>How long the platform takes to answer a submission or a progression request.</summary>
    public TimeSpan ResponseDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Makes the seed of a new match; a random 63-bit value when null.</summary>
    public Func<long>? SeedSource { get; init; }

    /// <summary>The current UTC time; the system clock when null.</summary>
    public Func<DateTime>? Clock { get; init; }

    /// <summary>The range of a generated opponent's score, lower bound included, upper excluded.</summary>
    public int BotScoreMin { get; init; } = 150;
    public int BotScoreMax { get; init; } = 1400;
}
