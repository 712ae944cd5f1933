namespace Velmora.Platform;

/// <summary>The states of a match, as written in the API.</summary>
public static class MatchStates
{
    /// <summary>Started; no score submitted.</summary>
    public const string Running = "running";
    /// <summary>A score and its record arrived; the server is re-playing the record.</summary>
    public const string Verifying = "verifying";
    /// <summary>The re-play gave the score: it counts.</summary>
    public const string Accepted = "accepted";
    /// <summary>The re-play did not give the score (the reason says why): it counts nowhere.</summary>
    public const string Refused = "refused";

    /// <summary>True once the server has decided the score (accepted or refused).</summary>
    public static bool IsDecided(string state) => state is Accepted or Refused;
}

/// <summary>The outcomes of a match, as written in the API.</summary>
public static class MatchOutcomes
{
    /// <summary>Not decided yet (a duel waiting for its other side).</summary>
    public const string Pending = "pending";
    /// <summary>Nothing to win or lose (practice, a duel nobody came to, a refused score).</summary>
    public const string None = "none";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Draw = "draw";
}

/// <summary>POST /v1/matches: matchmaking in a tournament.</summary>
public sealed record MatchStartRequest(string? Tournament);

/// <summary>The other side of a duel; the score is shown once the duel is decided.</summary>
public sealed record OpponentInfo(string Name, bool IsBot, double? Score);

/// <summary>One match of a player.</summary>
/// <param name="Seed">The seed every player of this match's table draws from.</param>
/// <param name="State">One of <see cref="MatchStates"/>.</param>
/// <param name="Score">The accepted score, once accepted.</param>
/// <param name="Reason">Why a score was refused, or the summary of the re-play that accepted it.</param>
/// <param name="Outcome">One of <see cref="MatchOutcomes"/>.</param>
/// <param name="DeadlineUtc">When a duel is decided at the latest.</param>
public sealed record MatchInfo(
    long Id,
    string Tournament,
    string PlayerId,
    long Seed,
    string State,
    DateTime StartedUtc,
    double? Score,
    string? Reason,
    OpponentInfo? Opponent,
    string Outcome,
    DateTime? DeadlineUtc);

/// <summary>POST /v1/matches/{id}/score: the score as text and the record of the match that made it.</summary>
public sealed record ScoreRequest(string? Score, string? Record);

/// <summary>GET /v1/me/history.</summary>
public sealed record MatchList(List<MatchInfo> Matches);
