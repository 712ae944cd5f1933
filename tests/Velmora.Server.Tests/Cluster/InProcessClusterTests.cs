/*
 * Hosts three Orleans silos in the test process over one shared storage folder, kills the silo
 * that holds an undecided match and checks that all nine scores are accepted and counted once. The
 * test calls the grains directly, without HTTP: it creates a player, starts a match, adds it to
 * the player and submits the recorded game. The management grain then tells which silo to kill,
 * and the same grains are asked again through the cluster client. The silos share Options, whose
 * WorkerStart describes how a verifying process is launched.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Orleans.Configuration;
using Orleans.Hosting;
using Orleans.Runtime.Hosting;
using Orleans.Runtime;
using Orleans.TestingHost;
using Velmora.Platform;
using Velmora.Server.Grains;
using Velmora.Server.Storage;
using Velmora.Server.Verification;

namespace Velmora.Server.Tests.Cluster;

/// <summary>The grains on three silos in this process sharing one state database: a silo killed while it re-plays.</summary>
public sealed class InProcessClusterTests
{
    /// <summary>
    /// FixedSeed is the seed that goes with the recorded game, so its shots can be re-played to
    /// 620. With one worker per silo, nine submissions are likely to leave some still undecided
    /// when the kill comes.
    /// </summary>
    static readonly ServerOptions Options = new()
    {
        DataDir = Path.GetTempPath(), Workers = 1, FixedSeed = Records.Practice620Seed,
        WorkerStart = () =>
        {
            // The worker is the server program run through dotnet, because the current process is
            // the test host and has no verify command.
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
            foreach (var a in new[] { ServerProcess.ExePath, "verify", "--worker" }) start.ArgumentList.Add(a);
            // A data folder set in the environment of the test run must not reach the worker.
            start.Environment.Remove("VELMORA_DATA_DIR");
            return start;
        },
    };

    [Fact]
    public async Task A_silo_killed_while_it_replays_leaves_every_score_decided_and_counted_once()
    {
        // The folder lies outside any silo, so the state written by the killed one can still be
        // read by the others.
        var shared = Path.Combine(Path.GetTempPath(), "velmora-silos-" + Guid.NewGuid().ToString("N"));
        var builder = new InProcessTestClusterBuilder(3);
        builder.ConfigureSilo((_, silo) =>
        {
            // Each silo builds its own storage object, but all of them open the same folder.
            silo.Services.AddGrainStorage(SqliteGrainStorage.ProviderName, (sp, _) =>
                new SqliteGrainStorage(shared, sp.GetRequiredService<Microsoft.Extensions.Logging.ILogger<SqliteGrainStorage>>()));
            silo.Services.AddSingleton(Options);
            silo.Services.AddSingleton<WorkerPool>();
            silo.Services.AddHostedService<PendingSweeper>();
            // Two missed probes one second apart are enough to suspect a silo, so the survivors
            // can drop the dead one well inside the 90 seconds allowed below.
            silo.Configure<ClusterMembershipOptions>(m => { m.ProbeTimeout = TimeSpan.FromSeconds(1); m.NumMissedProbesLimit = 2; });
        });
        var cluster = builder.Build();
        await cluster.DeployAsync();
        try
        {
            var grains = cluster.Client;
            var matches = new List<(string Player, long Match)>();
            for (int i = 0; i < 9; i++)
            {
                string player = "player-" + i;
                Assert.True(await grains.GetGrain<IPlayerGrain>(player).Create("P" + i, "", "hash-" + i, DateTime.UtcNow));
                var started = await grains.GetGrain<ITournamentGrain>("practice").Start(player, "P" + i);
                await grains.GetGrain<IPlayerGrain>(player).AddMatch(started.MatchId);
                var answer = await grains.GetGrain<IMatchGrain>(started.MatchId).Submit(player, "620", Record(started.MatchId));
                Assert.Equal(202, answer.Status);
                matches.Add((player, started.MatchId));
            }

            // the silo holding a match still being re-played is killed
            var management = grains.GetGrain<IManagementGrain>(0);
            SiloAddress? busy = null;
            foreach (var (_, id) in matches)
            {
                var match = grains.GetGrain<IMatchGrain>(id);
                // Decided matches are passed over, since killing their silo would interrupt
                // nothing. If all nine are decided already, busy stays null and the test fails at
                // the assertion below.
                if ((await match.Get())!.State != MatchStates.Verifying) continue;
                busy = await management.GetActivationAddress(match);
                if (busy != null) break;
            }
            Assert.NotNull(busy);
            // KillSiloAsync ends the silo without the orderly shutdown that StopAllSilosAsync
            // gives, so its grains get no chance to finish.
            await cluster.KillSiloAsync(cluster.Silos.Single(s => s.SiloAddress.Equals(busy)));

            foreach (var (player, id) in matches)
            {
                // A match grain that lived on the dead silo is activated on a survivor by this
                // call, if it isn't active there already.
                var decided = await WaitDecided(grains.GetGrain<IMatchGrain>(id), TimeSpan.FromSeconds(90));
                Assert.Equal((MatchStates.Accepted, 620.0), (decided.State, decided.Score));
                // Each player has one match, so "1" rules out both a lost and a doubled count.
                Assert.Equal("1", (await grains.GetGrain<IPlayerGrain>(player).Progression())["games_played"]);
            }
            var season = Seasons.IdOf(DateTime.UtcNow, Options.SeasonLength);
            var page = await grains.GetGrain<ILeaderboardSeasonGrain>(season).Page(50, null);
            Assert.Equal(matches.Count, page.Total);
        }
        finally
        {
            await cluster.StopAllSilosAsync();
            await cluster.DisposeAsync();
            try { Directory.Delete(shared, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Puts the new match id and tournament into the recorded game and leaves the rest as it was,
    /// since the record must name the match it is submitted for.
    /// </summary>
    static string Record(long matchId)
    {
        var record = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Records", Records.Practice620)))!.AsObject();
        record["match"] = matchId;
        record["tournament"] = "practice";
        return record.ToJsonString();
    }

    static async Task<MatchView> WaitDecided(IMatchGrain match, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (true)
        {
            // Calls may still be routed to the dead silo until the cluster has noticed its loss.
            // Those errors are swallowed and the call is repeated until the deadline.
            try
            {
                var view = await match.WaitDecided(TimeSpan.FromSeconds(5));
                if (view!.State != MatchStates.Verifying) return view;
            }
            catch (Exception ex) when (ex is SiloUnavailableException or TimeoutException or OrleansMessageRejectionException) { }
            if (DateTime.UtcNow > until) throw new TimeoutException("the match was not decided in time");
            await Task.Delay(200);
        }
    }
}
