using System.Security.Cryptography;
using Velmora.Server.Storage;

namespace Velmora.Server.Grains;

public sealed class TournamentState
{
    public List<OpenDuel> Open { get; set; } = new();
}

/// <summary>A duel waiting for its second player.</summary>
public sealed class OpenDuel
{
    public long DuelId { get; set; }
    public string FirstPlayerId { get; set; } = "";
    public DateTime DeadlineUtc { get; set; }
}

/// <summary>
/// Matchmaking in one tournament. Practice: a match on a fresh seed. Duel: the oldest open duel of
/// another player is joined on its seed; when there is none, a new duel opens and waits for one.
/// </summary>
public sealed class TournamentGrain(
    [PersistentState("tournament", SqliteGrainStorage.ProviderName)] IPersistentState<TournamentState> stored,
    ServerOptions options) : Grain, ITournamentGrain
{
    /// <summary>The longest a second player is given to play once they join, within the duel's own deadline.</summary>
    public static readonly TimeSpan PlayAllowance = TimeSpan.FromMinutes(15);

    public async Task<StartAnswer> Start(string playerId, string playerName)
    {
        var rules = TournamentCatalog.Find(this.GetPrimaryKeyString());
        if (rules == null) return new StartAnswer(0, "there is no tournament '" + this.GetPrimaryKeyString() + "'");
        var now = DateTime.UtcNow;
        long matchId = NewId();
        if (!rules.IsHeadToHead)
        {
            await Match(matchId).Start(new MatchStart(playerId, playerName, rules.Id, NewSeed(), null, now));
            return new StartAnswer(matchId, null);
        }

        var seat = new DuelSeat(playerId, playerName, matchId);
        bool changed = stored.State.Open.RemoveAll(o => o.DeadlineUtc <= now) > 0;
        foreach (var open in stored.State.Open.Where(o => o.FirstPlayerId != playerId).ToList())
        {
            stored.State.Open.Remove(open);
            changed = true;
            var joined = await GrainFactory.GetGrain<IDuelGrain>(open.DuelId).Join(seat, now);
            if (!joined.Joined) continue;
            await stored.WriteStateAsync();
            await Match(matchId).Start(new MatchStart(playerId, playerName, rules.Id, joined.Seed, open.DuelId, now));
            return new StartAnswer(matchId, null);
        }

        long duelId = NewId(), seed = NewSeed();
        var deadline = now + options.DuelDeadline;
        await Match(matchId).Start(new MatchStart(playerId, playerName, rules.Id, seed, duelId, now));
        await GrainFactory.GetGrain<IDuelGrain>(duelId).Create(rules.Id, rules.IsCash, seed, seat, now, deadline);
        stored.State.Open.Add(new OpenDuel { DuelId = duelId, FirstPlayerId = playerId, DeadlineUtc = deadline });
        changed = true;
        if (changed) await stored.WriteStateAsync();
        return new StartAnswer(matchId, null);
    }

    IMatchGrain Match(long id) => GrainFactory.GetGrain<IMatchGrain>(id);

    long NewSeed() => options.FixedSeed ?? RandomNumberGenerator.GetInt32(int.MaxValue) * (long)int.MaxValue + RandomNumberGenerator.GetInt32(int.MaxValue);

    /// <summary>A random id that a JSON number holds exactly (below 2^53).</summary>
    public static long NewId() => 1 + (long)(RandomNumberGenerator.GetInt32(1 << 26)) * (1L << 26) + RandomNumberGenerator.GetInt32(1 << 26);
}
