using Velmora.Platform;
using Velmora.Server.Storage;

namespace Velmora.Server.Grains;

public sealed class DuelState
{
    public bool Exists { get; set; }
    public string TournamentId { get; set; } = "";
    public bool Cash { get; set; }
    public long Seed { get; set; }
    public DateTime CreatedUtc { get; set; }
    public DateTime DeadlineUtc { get; set; }
    public List<DuelSide> Sides { get; set; } = new();
    public bool Decided { get; set; }
    /// <summary>True once both players' progression has the outcome.</summary>
    public bool Told { get; set; }
}

public sealed class DuelSide
{
    public string PlayerId { get; set; } = "";
    public string Name { get; set; } = "";
    public long MatchId { get; set; }
    public bool IsBot { get; set; }
    /// <summary>A score was submitted; its verdict may still be on its way.</summary>
    public bool Submitted { get; set; }
    /// <summary>The verdict is in: <see cref="Score"/> is the accepted score, or null for a refused one.</summary>
    public bool Final { get; set; }
    public double? Score { get; set; }
    public string Outcome { get; set; } = MatchOutcomes.Pending;
}

/// <summary>
/// Two players on one seed: the second plays the first's seed later. It is decided when both scores
/// have their verdicts, or at the deadline: a side that never submitted has no score then (a verdict
/// still on its way is waited for), and an empty seat is taken by a bot only when the server runs with
/// bots; without one, a lone player's duel is decided with no winner.
/// </summary>
public sealed class DuelGrain(
    [PersistentState("duel", SqliteGrainStorage.ProviderName)] IPersistentState<DuelState> stored,
    ServerOptions options) : Grain, IDuelGrain
{
    static readonly string[] BotNames =
    [
        "Cuebert", "Ivy Bankshot", "Marlo Spin", "Dex Corner", "Nell Rails", "Otto Break",
        "Pia Chalk", "Rufus Kiss", "Suki Draw", "Tamsin Side", "Vic English", "Wren Pocket",
    ];

    DuelState S => stored.State;

    public async Task Create(string tournamentId, bool cash, long seed, DuelSeat first, DateTime createdUtc, DateTime deadlineUtc)
    {
        if (S.Exists) return;
        await GrainFactory.GetGrain<IPendingGrain>(0).AddDuel(this.GetPrimaryKeyLong());
        stored.State = new DuelState
        {
            Exists = true, TournamentId = tournamentId, Cash = cash, Seed = seed, CreatedUtc = createdUtc, DeadlineUtc = deadlineUtc,
            Sides = [new DuelSide { PlayerId = first.PlayerId, Name = first.Name, MatchId = first.MatchId }],
        };
        await stored.WriteStateAsync();
    }

    public async Task<JoinAnswer> Join(DuelSeat second, DateTime nowUtc)
    {
        if (!S.Exists || S.Decided || S.Sides.Count != 1 || nowUtc >= S.DeadlineUtc || S.Sides[0].PlayerId == second.PlayerId)
            return new JoinAnswer(false, 0);
        S.Sides.Add(new DuelSide { PlayerId = second.PlayerId, Name = second.Name, MatchId = second.MatchId });
        var allowance = TournamentGrain.PlayAllowance < options.DuelDeadline ? TournamentGrain.PlayAllowance : options.DuelDeadline;
        if (S.DeadlineUtc < nowUtc + allowance) S.DeadlineUtc = nowUtc + allowance;
        await stored.WriteStateAsync();
        return new JoinAnswer(true, S.Seed);
    }

    public async Task Submitted(long matchId)
    {
        if (Side(matchId) is not { Submitted: false } side) return;
        side.Submitted = true;
        await stored.WriteStateAsync();
    }

    public async Task Report(long matchId, double? score)
    {
        if (Side(matchId) is { } side && !side.Final)
        {
            side.Submitted = true;
            side.Final = true;
            side.Score = score;
            if (!S.Decided && S.Sides.Count == 2 && S.Sides.All(s => s.Final)) Decide();
            await stored.WriteStateAsync();
        }
        await Tell();
    }

    public async Task<bool> CheckDeadline(DateTime nowUtc)
    {
        if (!S.Exists) { await GrainFactory.GetGrain<IPendingGrain>(0).RemoveDuel(this.GetPrimaryKeyLong()); return true; }
        if (!S.Decided && nowUtc >= S.DeadlineUtc && !S.Sides.Any(s => s.Submitted && !s.Final))
        {
            if (S.Sides.Count == 1 && options.Bots)
                S.Sides.Add(new DuelSide { PlayerId = "", Name = BotName(S.Seed), MatchId = 0, IsBot = true, Submitted = true, Final = true, Score = BotScore(S.Seed) });
            foreach (var side in S.Sides.Where(s => !s.Submitted)) side.Final = true;
            Decide();
            await stored.WriteStateAsync();
        }
        await Tell();
        return S.Decided;
    }

    void Decide()
    {
        S.Decided = true;
        if (S.Sides.Count < 2)
        {
            foreach (var side in S.Sides) side.Outcome = MatchOutcomes.None;
            return;
        }
        var (a, b) = (S.Sides[0], S.Sides[1]);
        (a.Outcome, b.Outcome) = (a.Score, b.Score) switch
        {
            (null, null) => (MatchOutcomes.None, MatchOutcomes.None),
            (not null, null) => (MatchOutcomes.Win, MatchOutcomes.Lose),
            (null, not null) => (MatchOutcomes.Lose, MatchOutcomes.Win),
            var (x, y) when x > y => (MatchOutcomes.Win, MatchOutcomes.Lose),
            var (x, y) when x < y => (MatchOutcomes.Lose, MatchOutcomes.Win),
            _ => (MatchOutcomes.Draw, MatchOutcomes.Draw),
        };
    }

    /// <summary>Gives each player the outcome once the duel is decided; until all have it, the duel stays owed.</summary>
    async Task Tell()
    {
        if (!S.Decided || S.Told) return;
        foreach (var side in S.Sides.Where(s => !s.IsBot))
            await GrainFactory.GetGrain<IPlayerGrain>(side.PlayerId).DuelDecided(side.MatchId, side.Outcome, S.Cash);
        S.Told = true;
        await stored.WriteStateAsync();
        await GrainFactory.GetGrain<IPendingGrain>(0).RemoveDuel(this.GetPrimaryKeyLong());
    }

    public Task<DuelSideView?> SideOf(long matchId)
    {
        if (Side(matchId) is not { } side) return Task.FromResult<DuelSideView?>(null);
        var other = S.Sides.FirstOrDefault(s => !ReferenceEquals(s, side));
        return Task.FromResult<DuelSideView?>(new DuelSideView(other?.Name, other?.IsBot == true,
            S.Decided ? other?.Score : null, side.Outcome, S.DeadlineUtc));
    }

    DuelSide? Side(long matchId) => S.Sides.FirstOrDefault(s => !s.IsBot && s.MatchId == matchId);

    /// <summary>A bot's score on a seed: the same for the seed every time, from 150 to 1399.</summary>
    public static double BotScore(long seed) => 150 + (long)(Mix(seed) % 1250UL);

    static string BotName(long seed) => BotNames[(int)(Mix(seed ^ 0x5bd1e995) % (ulong)BotNames.Length)];

    static ulong Mix(long seed)
    {
        ulong z = unchecked((ulong)seed + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }
}
