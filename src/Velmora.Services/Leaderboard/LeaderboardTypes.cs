namespace Velmora.Services.Leaderboard;

/// <summary>One player's retained score on a leaderboard. <see cref="Rank"/> is 0 for the best.</summary>
public sealed record LeaderboardEntry(string PlayerId, string PlayerName, int Rank, double Score, DateTime UpdatedUtc);

/// <summary>A slice of a leaderboard: <see cref="Total"/> entries exist, <see cref="Results"/> start at <see cref="Offset"/>.</summary>
public sealed record LeaderboardScoresPage(int Offset, int Limit, int Total, IReadOnlyList<LeaderboardEntry> Results);

public enum LeaderboardErrorKind
{
    /// <summary>The connection failed.</summary>
    Network,
    /// <summary>No answer came within the request timeout.</summary>
    Timeout,
    NotInitialized,
    NotSignedIn,
    /// <summary>An unknown environment or leaderboard.</summary>
    NotFound,
    /// <summary>The player has no score on the leaderboard.</summary>
    EntryNotFound,
    InvalidArgument,
    /// <summary>The service could not read or write its data, or is closed.</summary>
    ServiceError,
}

/// <summary>How a leaderboard call failed.</summary>
public sealed class LeaderboardException : Exception
{
    public LeaderboardErrorKind Kind { get; }

    public LeaderboardException(LeaderboardErrorKind kind, string message) : base(message) => Kind = kind;
}
