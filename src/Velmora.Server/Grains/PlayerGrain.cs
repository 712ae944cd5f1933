/*
 * Keeps a player's account, match history and progress counters in stored grain state, and
 * separately ties a token's hash to a player id. Create has to come first: until it has set
 * Exists, the profile is null and calls that add matches, scores or duel results change nothing.
 * MatchGrain reports accepted scores through MatchScored and may repeat a report when it retries
 * its settling, so matches already counted are remembered by id. Averages and levels are worked
 * out from the counters on request and are not stored.
 */
using System.Globalization;
using Velmora.Platform;
using Velmora.Server.Storage;

namespace Velmora.Server.Grains;

public sealed class PlayerState
{
    public bool Exists { get; set; }
    public string Name { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
    public string TokenHash { get; set; } = "";
    public DateTime CreatedUtc { get; set; }
    /// <summary>
    /// Oldest first, each id at most once; AddMatch drops ids from the front beyond HistoryLength.
    /// </summary>
    public List<long> Matches { get; set; } = new();
    /// <summary>
    /// Ids already counted into the score totals, kept apart from Matches so that trimming the
    /// history cannot let an old match count again.
    /// </summary>
    public HashSet<long> Scored { get; set; } = new();
    /// <summary>
    /// Ids whose duel outcome was handled, won or not; a separate set from Scored because the same
    /// match id passes through both methods.
    /// </summary>
    public HashSet<long> Decided { get; set; } = new();
    public long GamesPlayed { get; set; }
    public long CashGamesPlayed { get; set; }
    public long GamesWon { get; set; }
    public long CashGamesWon { get; set; }
    public double BestScore { get; set; }
    public double ScoreSum { get; set; }
}

/// <summary>A player's account and the progression counted from their accepted scores and decided duels.</summary>
public sealed class PlayerGrain(
    [PersistentState("player", SqliteGrainStorage.ProviderName)] IPersistentState<PlayerState> stored) : Grain, IPlayerGrain
{
    /// <summary>Matches a player's history keeps.</summary>
    public const int HistoryLength = 1000;

    PlayerState S => stored.State;

    public async Task<bool> Create(string name, string avatarUrl, string tokenHash, DateTime createdUtc)
    {
        if (S.Exists) return false;
        stored.State = new PlayerState { Exists = true, Name = name, AvatarUrl = avatarUrl, TokenHash = tokenHash, CreatedUtc = createdUtc };
        await stored.WriteStateAsync();
        return true;
    }

    public Task<PlayerProfile?> Profile() =>
        Task.FromResult(S.Exists ? new PlayerProfile(this.GetPrimaryKeyString(), S.Name, S.AvatarUrl, S.CreatedUtc) : null);

    public async Task AddMatch(long matchId)
    {
        if (!S.Exists || S.Matches.Contains(matchId)) return;
        S.Matches.Add(matchId);
        if (S.Matches.Count > HistoryLength) S.Matches.RemoveRange(0, S.Matches.Count - HistoryLength);
        await stored.WriteStateAsync();
    }

    /// <summary>
    /// Newest first, by reading the stored list backwards; a limit of zero or less gives an empty
    /// list.
    /// </summary>
    public Task<IReadOnlyList<long>> Matches(int limit) =>
        Task.FromResult<IReadOnlyList<long>>(Enumerable.Reverse(S.Matches).Take(limit).ToList());

    public async Task MatchScored(long matchId, double score, bool cash)
    {
        // Add returns false for an id already in the set, so a repeated report leaves the totals
        // untouched.
        if (!S.Exists || !S.Scored.Add(matchId)) return;
        S.GamesPlayed++;
        if (cash) S.CashGamesPlayed++;
        S.BestScore = Math.Max(S.BestScore, score);
        S.ScoreSum += score;
        await stored.WriteStateAsync();
    }

    public async Task DuelDecided(long matchId, string outcome, bool cash)
    {
        if (!S.Exists || !S.Decided.Add(matchId)) return;
        if (outcome == MatchOutcomes.Win)
        {
            S.GamesWon++;
            if (cash) S.CashGamesWon++;
        }
        await stored.WriteStateAsync();
    }

    public Task<Dictionary<string, string>> Progression()
    {
        var inv = CultureInfo.InvariantCulture;
        // Without the zero check, a player with no games would get 0.0 / 0, which is NaN, as their
        // average.
        double average = S.GamesPlayed == 0 ? 0 : S.ScoreSum / S.GamesPlayed;
        // Both levels start at 1 and use integer division: 4 games played give PlayerLevel 1 + 4 /
        // 5 = 1 and 5 give 2, while TournexLevel rises with every third cash win.
        return Task.FromResult(new Dictionary<string, string>
        {
            [ProgressionKeys.GamesPlayed] = S.GamesPlayed.ToString(inv),
            [ProgressionKeys.CashGamesPlayed] = S.CashGamesPlayed.ToString(inv),
            [ProgressionKeys.GamesWon] = S.GamesWon.ToString(inv),
            [ProgressionKeys.CashGamesWon] = S.CashGamesWon.ToString(inv),
            [ProgressionKeys.BestScoreLifetime] = S.BestScore.ToString("0.##", inv),
            [ProgressionKeys.AverageScore] = average.ToString("0.##", inv),
            [ProgressionKeys.PlayerLevel] = (1 + S.GamesPlayed / 5).ToString(inv),
            [ProgressionKeys.TournexLevel] = (1 + S.CashGamesWon / 3).ToString(inv),
            [ProgressionKeys.InstallDate] = S.CreatedUtc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", inv),
        });
    }
}


/// <summary>Maps a token's hash to its player.</summary>
public sealed class TokenGrain(
    [PersistentState("token", SqliteGrainStorage.ProviderName)] IPersistentState<TokenState> stored) : Grain, ITokenGrain
{
    public async Task Bind(string playerId)
    {
        // The first binding wins: a later call for the same hash returns without an error and
        // without changing the player.
        if (stored.State.PlayerId != null) return;
        stored.State.PlayerId = playerId;
        await stored.WriteStateAsync();
    }

    public Task<string?> Player()
    {
        // a hash nobody holds is not kept in memory
        if (stored.State.PlayerId == null) this.DeactivateOnIdle();
        return Task.FromResult(stored.State.PlayerId);
    }
}

public sealed class TokenState
{
    public string? PlayerId { get; set; }
}
