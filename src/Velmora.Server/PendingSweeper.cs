/*
 * Repeatedly asks the pending grain what is owed, resumes each listed match and has each listed
 * duel check its deadline. It waits for the application to have started before the first sweep. A
 * failed sweep is logged and the next one lists the owed work afresh, so nothing is remembered
 * here between sweeps except whether the first listing was done.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Velmora.Server.Grains;

namespace Velmora.Server;

/// <summary>
/// Finishes what is owed, from the start and then every <see cref="Interval"/>: scores submitted but not
/// settled (a restart's re-plays, a verdict that could not be passed on) and duels past their deadline.
/// </summary>
public sealed class PendingSweeper(IGrainFactory grains, IHostApplicationLifetime lifetime, ServerOptions options, ILogger<PendingSweeper> log)
    : BackgroundService
{
    /// <summary>
    /// A tenth of the duel deadline, held between 250 ms and 5 s: a 20 s deadline gives 2 s, and 24
    /// hours gives 5 s.
    /// </summary>
    TimeSpan Interval => TimeSpan.FromTicks(Math.Clamp(options.DuelDeadline.Ticks / 10, TimeSpan.FromMilliseconds(250).Ticks, TimeSpan.FromSeconds(5).Ticks));

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        var started = new TaskCompletionSource();
        using (lifetime.ApplicationStarted.Register(() => started.TrySetResult()))
        using (stop.Register(() => started.TrySetCanceled()))
        {
            try { await started.Task; }
            catch (OperationCanceledException) { return; }
        }
        bool first = true;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var owed = await grains.GetGrain<IPendingGrain>(0).List();
                if (first && owed.Matches.Count > 0) log.LogInformation("{Count} submitted scores are owed their verdict; re-playing them", owed.Matches.Count);
                first = false;
                // One at a time, each call lasting until that match's work ends. Resume logs its
                // own failures, so one bad re-play does not keep the later ones from their turn.
                foreach (var id in owed.Matches) await grains.GetGrain<IMatchGrain>(id).Resume();
                var now = DateTime.UtcNow;
                foreach (var id in owed.Duels) await grains.GetGrain<IDuelGrain>(id).CheckDeadline(now);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                log.LogWarning("The sweep of owed work failed: {Message}", ex.Message);
            }
            try { await Task.Delay(Interval, stop); }
            catch (OperationCanceledException) { return; }
        }
    }
}
