namespace Velmora.Server.Grains;

/// <summary>What a match is started with.</summary>
[GenerateSerializer, Immutable]
public sealed record MatchStart(
    [property: Id(0)] string PlayerId,
    [property: Id(1)] string PlayerName,
    [property: Id(2)] string TournamentId,
    [property: Id(3)] long Seed,
    [property: Id(4)] long? DuelId,
    [property: Id(5)] DateTime StartedUtc);

/// <summary>A match as the grain holds it.</summary>
[GenerateSerializer, Immutable]
public sealed record MatchView(
    [property: Id(0)] long Id,
    [property: Id(1)] string PlayerId,
    [property: Id(2)] string TournamentId,
    [property: Id(3)] long Seed,
    [property: Id(4)] string State,
    [property: Id(5)] DateTime StartedUtc,
    [property: Id(6)] double? Score,
    [property: Id(7)] string? Reason,
    [property: Id(8)] long? DuelId);

/// <summary>A submission's answer: the match, or the refusal of the request (its HTTP status and message).</summary>
[GenerateSerializer, Immutable]
public sealed record SubmitAnswer(
    [property: Id(0)] MatchView? Match,
    [property: Id(1)] int Status,
    [property: Id(2)] string? Error);

/// <summary>A match start's answer: the match id, or why there is none.</summary>
[GenerateSerializer, Immutable]
public sealed record StartAnswer(
    [property: Id(0)] long MatchId,
    [property: Id(1)] string? Error);

/// <summary>One side of a duel.</summary>
[GenerateSerializer, Immutable]
public sealed record DuelSeat(
    [property: Id(0)] string PlayerId,
    [property: Id(1)] string Name,
    [property: Id(2)] long MatchId);

/// <summary>A second player's place in a duel: the seed to play, or why the duel cannot be joined.</summary>
[GenerateSerializer, Immutable]
public sealed record JoinAnswer(
    [property: Id(0)] bool Joined,
    [property: Id(1)] long Seed);

/// <summary>A duel seen from one of its matches.</summary>
[GenerateSerializer, Immutable]
public sealed record DuelSideView(
    [property: Id(0)] string? OpponentName,
    [property: Id(1)] bool OpponentIsBot,
    [property: Id(2)] double? OpponentScore,
    [property: Id(3)] string Outcome,
    [property: Id(4)] DateTime DeadlineUtc);

/// <summary>One row of a season.</summary>
[GenerateSerializer, Immutable]
public sealed record SeasonRow(
    [property: Id(0)] int Rank,
    [property: Id(1)] string PlayerId,
    [property: Id(2)] string Name,
    [property: Id(3)] double Score,
    [property: Id(4)] DateTime UpdatedUtc);

/// <summary>A season's top rows and a player's own.</summary>
[GenerateSerializer, Immutable]
public sealed record SeasonPage(
    [property: Id(0)] int Total,
    [property: Id(1)] List<SeasonRow> Top,
    [property: Id(2)] SeasonRow? Own);

/// <summary>The matches and duels still owed work.</summary>
[GenerateSerializer, Immutable]
public sealed record PendingWork(
    [property: Id(0)] List<long> Matches,
    [property: Id(1)] List<long> Duels);

/// <summary>A record to re-play, bound to the match the server started.</summary>
[GenerateSerializer, Immutable]
public sealed record VerifyJob(
    [property: Id(0)] long MatchId,
    [property: Id(1)] long Seed,
    [property: Id(2)] string TournamentId,
    [property: Id(3)] string Record);

/// <summary>What the re-play of a record found.</summary>
[GenerateSerializer, Immutable]
public sealed record Verdict(
    [property: Id(0)] bool Holds,
    [property: Id(1)] int? Score,
    [property: Id(2)] string Reason,
    [property: Id(3)] double Ms);

/// <summary>A player's public face.</summary>
[GenerateSerializer, Immutable]
public sealed record PlayerProfile(
    [property: Id(0)] string Id,
    [property: Id(1)] string Name,
    [property: Id(2)] string AvatarUrl,
    [property: Id(3)] DateTime CreatedUtc)
{
    public Velmora.Platform.PlayerInfo ToInfo() => new(Id, Name, AvatarUrl, CreatedUtc);
}
