namespace Velmora.Platform;

/// <summary>One player's best accepted score in a season; rank 1 is the best.</summary>
public sealed record LeaderboardRow(int Rank, string PlayerId, string Name, double Score, DateTime UpdatedUtc);

/// <summary>GET /v1/leaderboard: a season's top rows and, with a token, the player's own row.</summary>
public sealed record LeaderboardAnswer(string Season, DateTime StartsUtc, DateTime EndsUtc, int Total, List<LeaderboardRow> Top, LeaderboardRow? Own);

/// <summary>GET /v1/time: the time service's form ("dateTime" in UTC without a zone mark).</summary>
public sealed record TimeAnswer([property: System.Text.Json.Serialization.JsonPropertyName("dateTime")] string DateTime);
