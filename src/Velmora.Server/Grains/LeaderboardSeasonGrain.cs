/*
 * Holds the stored state of a leaderboard season and of the work still owed, each behind its own
 * grain. Both grains change their state in memory and then write it, and skip the write when a
 * call changes nothing. The season grain also keeps a sorted copy of its entries, which a page
 * request builds when needed and a new best score discards.
 */
using Velmora.Server.Storage;

namespace Velmora.Server.Grains;

public sealed class SeasonState
{
    public Dictionary<string, SeasonEntry> Best { get; set; } = new();
}

public sealed class SeasonEntry
{
    public string Name { get; set; } = "";
    public double Score { get; set; }
    public long MatchId { get; set; }
    public DateTime UpdatedUtc { get; set; }
}

/// <summary>
/// One season of the leaderboard: each player's best accepted score. Ranks run from the best score down;
/// a tie goes to the one who reached it first.
/// </summary>
public sealed class LeaderboardSeasonGrain(
    [PersistentState("season", SqliteGrainStorage.ProviderName)] IPersistentState<SeasonState> stored) : Grain, ILeaderboardSeasonGrain
{
    List<KeyValuePair<string, SeasonEntry>>? ranked;

    public async Task Add(string playerId, string name, double score, long matchId, DateTime utc)
    {
        var best = stored.State.Best;
        // A repeat of the stored match, or a score no better than the stored one, changes nothing.
        // With 900 stored, another 900 returns here and keeps the earlier time that wins ties,
        // while 901 replaces the entry.
        if (best.TryGetValue(playerId, out var old) && (old.MatchId == matchId || old.Score >= score)) return;
        best[playerId] = new SeasonEntry { Name = name, Score = score, MatchId = matchId, UpdatedUtc = utc };
        // Cleared before the write is awaited, since Page may interleave during it and would
        // otherwise answer with the old order.
        ranked = null;
        await stored.WriteStateAsync();
    }

    public Task<SeasonPage> Page(int limit, string? playerId)
    {
        // The player id is the last key, so equal scores with equal times still get a fixed order.
        ranked ??= stored.State.Best
            .OrderByDescending(e => e.Value.Score).ThenBy(e => e.Value.UpdatedUtc).ThenBy(e => e.Key, StringComparer.Ordinal)
            .ToList();
        SeasonRow Row(int i) => new(i + 1, ranked[i].Key, ranked[i].Value.Name, ranked[i].Value.Score, ranked[i].Value.UpdatedUtc);
        var top = Enumerable.Range(0, Math.Min(limit, ranked.Count)).Select(Row).ToList();
        SeasonRow? own = null;
        if (playerId != null)
        {
            // Searches the whole ranking, so a player below the top rows still gets a row; index
            // 11 becomes rank 12, and a player without a score gets null.
            int at = ranked.FindIndex(e => e.Key == playerId);
            if (at >= 0) own = Row(at);
        }
        return Task.FromResult(new SeasonPage(ranked.Count, top, own));
    }
}

public sealed class PendingState
{
    public HashSet<long> Matches { get; set; } = new();
    public HashSet<long> Duels { get; set; } = new();
}

/// <summary>The matches whose verdict is not settled and the duels not decided, so a restarted server finishes them.</summary>
public sealed class PendingGrain(
    [PersistentState("pending", SqliteGrainStorage.ProviderName)] IPersistentState<PendingState> stored) : Grain, IPendingGrain
{
    /// <summary>
    /// The set's Add returns false for an id already present, so a repeated call costs no write.
    /// </summary>
    public Task AddMatch(long matchId) => stored.State.Matches.Add(matchId) ? stored.WriteStateAsync() : Task.CompletedTask;

    public Task RemoveMatch(long matchId) => stored.State.Matches.Remove(matchId) ? stored.WriteStateAsync() : Task.CompletedTask;

    public Task AddDuel(long duelId) => stored.State.Duels.Add(duelId) ? stored.WriteStateAsync() : Task.CompletedTask;

    public Task RemoveDuel(long duelId) => stored.State.Duels.Remove(duelId) ? stored.WriteStateAsync() : Task.CompletedTask;

    public Task<PendingWork> List() => Task.FromResult(new PendingWork(stored.State.Matches.ToList(), stored.State.Duels.ToList()));
}
