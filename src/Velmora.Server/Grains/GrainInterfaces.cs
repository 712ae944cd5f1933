using Orleans.Concurrency;
using Velmora.Platform;

namespace Velmora.Server.Grains;

/// <summary>A player: account, token hash, matches and the progression counted from them (key: the player id).</summary>
public interface IPlayerGrain : IGrainWithStringKey
{
    Task<bool> Create(string name, string avatarUrl, string tokenHash, DateTime createdUtc);
    Task<PlayerProfile?> Profile();
    Task AddMatch(long matchId);
    Task<IReadOnlyList<long>> Matches(int limit);
    /// <summary>An accepted score of one of the player's matches; counted once.</summary>
    Task MatchScored(long matchId, double score, bool cash);
    /// <summary>The decided outcome of one of the player's duels; counted once.</summary>
    Task DuelDecided(long matchId, string outcome, bool cash);
    Task<Dictionary<string, string>> Progression();
}

/// <summary>Which player a token belongs to (key: the token's hash; the token itself is never kept).</summary>
public interface ITokenGrain : IGrainWithStringKey
{
    Task Bind(string playerId);
    [AlwaysInterleave] Task<string?> Player();
}

/// <summary>A tournament: its rules, and for a duel tournament the duels waiting for a second player (key: its id).</summary>
public interface ITournamentGrain : IGrainWithStringKey
{
    Task<StartAnswer> Start(string playerId, string playerName);
}

/// <summary>One match: seed, record and verdict, decided exactly once (key: the match id).</summary>
public interface IMatchGrain : IGrainWithIntegerKey
{
    Task<bool> Start(MatchStart start);
    [AlwaysInterleave] Task<MatchView?> Get();
    /// <summary>The match once its score is decided, or as it is when the wait runs out.</summary>
    [AlwaysInterleave] Task<MatchView?> WaitDecided(TimeSpan wait);
    Task<SubmitAnswer> Submit(string playerId, string scoreText, string record);
    [AlwaysInterleave] Task<string?> Record(string playerId);
    /// <summary>Re-plays a submitted record, or finishes what follows its verdict, when nothing is doing so already
    /// (a call while that work runs returns at once instead of waiting behind it).</summary>
    [OneWay, AlwaysInterleave] Task Resume();
}

/// <summary>Two matches on one seed (key: the duel id).</summary>
public interface IDuelGrain : IGrainWithIntegerKey
{
    Task Create(string tournamentId, bool cash, long seed, DuelSeat first, DateTime createdUtc, DateTime deadlineUtc);
    Task<JoinAnswer> Join(DuelSeat second, DateTime nowUtc);
    Task Submitted(long matchId);
    Task Report(long matchId, double? score);
    /// <summary>Decides the duel when its deadline has passed; true once decided.</summary>
    Task<bool> CheckDeadline(DateTime nowUtc);
    [AlwaysInterleave] Task<DuelSideView?> SideOf(long matchId);
}

/// <summary>A leaderboard season: each player's best accepted score in it (key: the season's first day).</summary>
public interface ILeaderboardSeasonGrain : IGrainWithStringKey
{
    Task Add(string playerId, string name, double score, long matchId, DateTime utc);
    [AlwaysInterleave] Task<SeasonPage> Page(int limit, string? playerId);
}

/// <summary>What is still owed after a restart: submitted scores without a settled verdict, undecided duels (key: 0).</summary>
public interface IPendingGrain : IGrainWithIntegerKey
{
    Task AddMatch(long matchId);
    Task RemoveMatch(long matchId);
    Task AddDuel(long duelId);
    Task RemoveDuel(long duelId);
    [AlwaysInterleave] Task<PendingWork> List();
}

/// <summary>Hands records to the re-play workers; holds nothing, so any silo runs as many as it likes.</summary>
public interface IVerifierGrain : IGrainWithIntegerKey
{
    Task<Verdict> Verify(VerifyJob job);
}
