using Orleans.Concurrency;
using Velmora.Platform;
using Velmora.Server.Verification;

namespace Velmora.Server.Grains;

/// <summary>Hands a record to the warm re-play workers and waits for the answer without holding a thread; the
/// pool, not the grain, limits how many run at once.</summary>
[StatelessWorker, Reentrant]
public sealed class VerifierGrain(WorkerPool pool) : Grain, IVerifierGrain
{
    public async Task<Verdict> Verify(VerifyJob job)
    {
        var tournament = TournamentCatalog.Find(job.TournamentId)
            ?? throw new InvalidOperationException("the match's tournament '" + job.TournamentId + "' is not offered");
        var request = new VerifyRequest(job.MatchId, job.Record, new VerifyMatch(job.MatchId, job.Seed, tournament.ToVerify()));
        var answer = await pool.VerifyAsync(request, CancellationToken.None);
        return new Verdict(answer.Holds, answer.Score, answer.Reason, answer.Ms);
    }
}
