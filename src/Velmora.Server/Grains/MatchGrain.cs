using System.Globalization;
using Microsoft.Extensions.Logging;
using Velmora.Platform;
using Velmora.Server.Storage;

namespace Velmora.Server.Grains;

/// <summary>A match as stored.</summary>
public sealed class MatchRecordState
{
    public bool Exists { get; set; }
    public string PlayerId { get; set; } = "";
    public string PlayerName { get; set; } = "";
    public string TournamentId { get; set; } = "";
    public long Seed { get; set; }
    public DateTime StartedUtc { get; set; }
    public long? DuelId { get; set; }
    public string State { get; set; } = MatchStates.Running;
    public string? ClaimedScore { get; set; }
    public string? Record { get; set; }
    public double? Score { get; set; }
    public string? Reason { get; set; }
    public double ReplayMs { get; set; }
    public DateTime? DecidedUtc { get; set; }
    /// <summary>True once the player, the leaderboard and the duel have heard the verdict.</summary>
    public bool Settled { get; set; }
}

/// <summary>
/// One match: started once with its seed, takes one score with its record, and decides it exactly once
/// from the server's own re-play. The submission is stored (and listed as owed) before it is answered,
/// so a restart re-plays what a stopped server had not finished; the verdict is stored before anyone
/// hears it, and what follows it (progression, leaderboard, duel) is told until it is done.
/// </summary>
public sealed class MatchGrain(
    [PersistentState("match", SqliteGrainStorage.ProviderName)] IPersistentState<MatchRecordState> stored,
    ServerOptions options, ILogger<MatchGrain> log) : Grain, IMatchGrain
{
    MatchRecordState S => stored.State;
    bool working;
    TaskCompletionSource? decided;

    public async Task<bool> Start(MatchStart start)
    {
        if (S.Exists) return false;
        stored.State = new MatchRecordState
        {
            Exists = true, PlayerId = start.PlayerId, PlayerName = start.PlayerName, TournamentId = start.TournamentId,
            Seed = start.Seed, StartedUtc = start.StartedUtc, DuelId = start.DuelId,
        };
        await stored.WriteStateAsync();
        return true;
    }

    public Task<MatchView?> Get() => Task.FromResult(View());

    MatchView? View() => S.Exists
        ? new MatchView(this.GetPrimaryKeyLong(), S.PlayerId, S.TournamentId, S.Seed, S.State, S.StartedUtc, S.Score, S.Reason, S.DuelId)
        : null;

    public async Task<MatchView?> WaitDecided(TimeSpan wait)
    {
        if (S.Exists && S.State == MatchStates.Verifying && wait > TimeSpan.Zero)
        {
            decided ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            await Task.WhenAny(decided.Task, Task.Delay(wait));
        }
        return View();
    }

    public Task<string?> Record(string playerId) => Task.FromResult(S.Exists && S.PlayerId == playerId ? S.Record : null);

    public async Task<SubmitAnswer> Submit(string playerId, string scoreText, string record)
    {
        if (!S.Exists || S.PlayerId != playerId) return new SubmitAnswer(null, 404, "there is no match " + this.GetPrimaryKeyLong() + " of yours");
        if (S.State != MatchStates.Running)
        {
            // the same submission sent again after a lost answer gets the same match back
            if (S.ClaimedScore == scoreText && S.Record == record) return new SubmitAnswer(View(), 200, null);
            return new SubmitAnswer(View(), 409, "a score was already submitted for this match");
        }
        var pending = GrainFactory.GetGrain<IPendingGrain>(0);
        await pending.AddMatch(this.GetPrimaryKeyLong());
        S.State = MatchStates.Verifying;
        S.ClaimedScore = scoreText;
        S.Record = record;
        await stored.WriteStateAsync();
        if (S.DuelId is long duel) await GrainFactory.GetGrain<IDuelGrain>(duel).Submitted(this.GetPrimaryKeyLong());
        this.AsReference<IMatchGrain>().Resume().Ignore();
        return new SubmitAnswer(View(), 202, null);
    }

    public async Task Resume()
    {
        if (working || !S.Exists) return;
        working = true;
        try
        {
            if (S.State == MatchStates.Running)
            {
                // listed as owed, but the submission never got stored
                await GrainFactory.GetGrain<IPendingGrain>(0).RemoveMatch(this.GetPrimaryKeyLong());
                return;
            }
            if (S.State == MatchStates.Verifying) await Decide();
            if (!S.Settled) await Settle();
        }
        catch (Exception ex)
        {
            // left owed: the next sweep tries again
            log.LogWarning("Match {Match}: the verdict could not be finished yet ({Message})", this.GetPrimaryKeyLong(), ex.Message);
        }
        finally
        {
            working = false;
            // waiters hear the verdict once what follows it is done (or has failed for now)
            if (S.State != MatchStates.Verifying)
            {
                decided?.TrySetResult();
                decided = null;
            }
        }
    }

    async Task Decide()
    {
        long id = this.GetPrimaryKeyLong();
        log.LogInformation("Match {Match}: re-playing its record", id);
        var verdict = await GrainFactory.GetGrain<IVerifierGrain>(0).Verify(new VerifyJob(id, S.Seed, S.TournamentId, S.Record ?? ""));
        string? refusal = !verdict.Holds ? verdict.Reason
            : !ScoreText.TryParse(S.ClaimedScore, out var claimed) || verdict.Score is not int replayed || replayed != claimed
                ? "the score " + S.ClaimedScore + " is not the score of the re-played match ("
                  + (verdict.Score?.ToString(CultureInfo.InvariantCulture) ?? "none") + ")"
                : null;
        S.State = refusal == null ? MatchStates.Accepted : MatchStates.Refused;
        S.Score = refusal == null ? verdict.Score : null;
        S.Reason = refusal ?? verdict.Reason;
        S.ReplayMs = verdict.Ms;
        S.DecidedUtc = DateTime.UtcNow;
        S.Settled = false;
        await stored.WriteStateAsync();
        log.LogInformation("Match {Match}: {State} ({Reason}, {Ms:F0} ms)", id, S.State, S.Reason, verdict.Ms);
    }

    async Task Settle()
    {
        long id = this.GetPrimaryKeyLong();
        var tournament = TournamentCatalog.Find(S.TournamentId);
        bool cash = tournament?.IsCash == true;
        if (S.State == MatchStates.Accepted && S.Score is double score)
        {
            await GrainFactory.GetGrain<IPlayerGrain>(S.PlayerId).MatchScored(id, score, cash);
            var season = Seasons.IdOf(S.StartedUtc, options.SeasonLength);
            await GrainFactory.GetGrain<ILeaderboardSeasonGrain>(season).Add(S.PlayerId, S.PlayerName, score, id, S.DecidedUtc ?? DateTime.UtcNow);
        }
        if (S.DuelId is long duel) await GrainFactory.GetGrain<IDuelGrain>(duel).Report(id, S.Score);
        S.Settled = true;
        await stored.WriteStateAsync();
        await GrainFactory.GetGrain<IPendingGrain>(0).RemoveMatch(id);
    }

}
