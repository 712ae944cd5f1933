/*
 * Drives the game's client classes and its autoplay command against a real server process. Client
 * builds a RemoteTournex on a data folder, and two clients given the same folder stand for the
 * game being closed and started again. Answers come through callbacks while the test calls Update,
 * so each wait is a loop that pumps the client until a flag changes or a deadline passes. The
 * folders are listed in dirs and deleted by Dispose after each test.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Velmora.Platform;
using Velmora.Services.Remote;
using Velmora.Services.Tournex;

namespace Velmora.Server.Tests;

/// <summary>The game's own clients (the platform and leaderboard it plays on) against a real server.</summary>
public sealed class GameClientTests : IDisposable
{
    readonly List<string> dirs = new();

    /// <summary>
    /// Without dir the client gets a new folder, which is listed for deletion. A caller that passes
    /// one has to create it and add it to dirs itself.
    /// </summary>
    RemoteTournex Client(ServerProcess server, string? dir = null)
    {
        if (dir == null)
        {
            dir = Path.Combine(Path.GetTempPath(), "velmora-client-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            dirs.Add(dir);
        }
        // No retries and a five-second timeout make a call to a stopped server fail quickly.
        return new RemoteTournex(new RemoteOptions { Endpoint = server.Url, DataDir = dir, Timeout = TimeSpan.FromSeconds(5), Retries = 0, FlushInterval = TimeSpan.FromMilliseconds(300) });
    }

    /// <summary>Submits the running match's score and pumps the client until its answer: null when accepted, else the failure.</summary>
    static string? Submit(RemoteTournex client, string score, string record)
    {
        string? failure = null;
        bool answered = false;
        // Either callback ends the wait. failure stays null on success, which is how the caller
        // tells the two apart.
        client.SubmitScore(score, record, () => answered = true, why => { failure = why; answered = true; });
        for (var until = DateTime.UtcNow.AddSeconds(60); !answered && DateTime.UtcNow < until; Thread.Sleep(10)) client.Update();
        Assert.True(answered, "the submission was answered");
        return failure;
    }

    /// <summary>
    /// Records.For works on the server's MatchInfo, so the client's match is repacked with its id,
    /// tournament, player, seed and start time; score and opponent are left null.
    /// </summary>
    static string RecordFor(string file, TournexMatch match, Action<JsonObject>? edit = null) =>
        Records.For(file, new MatchInfo(match.Id, match.Tournament.Id, match.PlayerId, match.Seed, MatchStates.Running, match.StartedUtc, null, null, null, MatchOutcomes.None, null), edit);

    [Fact]
    public async Task Two_game_clients_duel_on_one_seed_and_the_cash_journey_counts_the_win()
    {
        using var server = new ServerProcess("--seed", Records.Duel1457Seed.ToString());
        using var ann = Client(server);
        using var bob = Client(server);
        Assert.True(ann.SignIn("Ann", "").Ok && bob.SignIn("Bob", "").Ok);
        Assert.Contains(ann.Tournaments, t => t.Id == "duel-1" && t.IsCash);

        var first = ann.StartMatch("duel-1")!;
        var second = bob.StartMatch("duel-1")!;
        Assert.Equal(first.Seed, second.Seed);
        // The client's own random source must use the seed the server dealt, or Bob's table would
        // differ from Ann's.
        Assert.Equal(first.Seed, ((SeededMatchRandom)bob.Random!).Seed);
        Assert.Equal("Ann", second.Opponent?.Name);

        Assert.Null(Submit(ann, "1457", RecordFor(Records.Duel1457, first)));
        Assert.Equal((MatchState.Scored, 1457.0), (ann.CurrentMatch!.State, ann.CurrentMatch.Score));
        // Only the power_ups flag of the record is changed. ScoreRefusal.Is then tells a verdict
        // against the score from a failure to reach the server.
        var refused = Submit(bob, "1457", RecordFor(Records.Duel1457, second, r => r["power_ups"] = true));
        Assert.True(ScoreRefusal.Is(refused), refused);
        Assert.Contains("offers no power-ups", refused);

        IReadOnlyDictionary<string, ProgressionValue>? progress = null;
        // The callbacks set progress or fail the test, and run as Update is pumped in the loop
        // below.
        ann.GetProgressionData(null, ProgressionKeys.All, p => progress = p, why => Assert.Fail(why));
        for (var until = DateTime.UtcNow.AddSeconds(10); progress == null && DateTime.UtcNow < until; Thread.Sleep(10)) ann.Update();
        Assert.Equal("1", progress![ProgressionKeys.CashGamesWon].Text);
        Assert.Equal(MatchOutcome.Win, ann.ReadHistoryNow().Single().Outcome);

        var board = new RemoteLeaderboard(bob);
        await board.InitializeAsync();
        var top = await board.GetScoresAsync("any", 10);
        // The client's ranks start at 0, and Bob's refused score adds no second row.
        Assert.Equal([(0, 1457.0)], top.Results.Select(r => (r.Rank, r.Score)));
        // The name carries a suffix after "#", so just its beginning is compared.
        Assert.StartsWith("Ann#", top.Results[0].PlayerName);
    }

    [Fact]
    public void A_score_finished_while_the_server_is_down_waits_in_the_data_folder_and_counts_once_it_is_back()
    {
        using var server = new ServerProcess("--seed", Records.Practice620Seed.ToString());
        // Made here because both clients of this test must find the same folder.
        var dir = Path.Combine(Path.GetTempPath(), "velmora-client-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        dirs.Add(dir);
        TournexMatch match;
        using (var game = Client(server, dir))
        {
            Assert.True(game.SignIn("Ann", "").Ok);
            match = game.StartMatch("practice")!;
            // The match has to be started first, so that the server knows it when the score
            // arrives after the restart.
            server.Kill();
            var failure = Submit(game, "620", RecordFor(Records.Practice620, match));
            // A kept score is reported through the failure callback too, but must not look like a
            // refusal, which would be final.
            Assert.Equal(RemoteTournex.KeptForLater, failure);
            Assert.False(ScoreRefusal.Is(failure));
            Assert.Equal(RemoteTournex.OfflineNotice, ((ITournex)game).ConnectionNotice);
            Assert.Equal(1, game.WaitingScores);
        }

        // the game is started again later, with the server back
        server.Restart();
        // The first client was disposed at the end of its using block, so the two never hold the
        // folder at once.
        using var again = Client(server, dir);
        var checkedMatches = new List<TournexMatch>();
        // Attached before the first Update, so the event for the waiting score can't be missed.
        again.ScoreChecked += checkedMatches.Add;
        // Nobody signs in on this client: the player is restored from the data folder.
        Assert.Equal("Ann", again.CurrentPlayer?.DisplayName);
        var waited = Stopwatch.StartNew();
        while (again.WaitingScores > 0 && waited.Elapsed < TimeSpan.FromSeconds(30)) { again.Update(); Thread.Sleep(20); }
        Assert.Equal(0, again.WaitingScores);
        // The waiting count can reach zero before the event is raised, so the client is pumped a
        // little longer.
        for (var until = DateTime.UtcNow.AddSeconds(5); checkedMatches.Count == 0 && DateTime.UtcNow < until; Thread.Sleep(10)) again.Update();
        Assert.Equal([(match.Id, MatchState.Scored)], checkedMatches.Select(m => (m.Id, m.State)));
        Assert.Null(((ITournex)again).ConnectionNotice);
        var kept = again.ReadHistoryNow().Single();
        Assert.Equal((match.Id, MatchState.Scored, 620.0), (kept.Id, kept.State, kept.Score));
    }

    [Fact]
    public void A_player_the_server_no_longer_knows_is_signed_in_anew_and_one_it_knows_is_kept()
    {
        using var server = new ServerProcess();
        using var game = Client(server);
        var first = game.SignIn("Ann", "").Player!;
        Assert.Equal(first.Id, game.SignIn("Ann", "").Player!.Id);

        server.Kill();
        // Deleted while the server is down, so it comes back with no memory of Ann. The same
        // client then has to obtain a new player id under the old name.
        Directory.Delete(server.DataDir, true);
        server.Restart();
        var again = game.SignIn("Ann", "").Player!;
        Assert.NotEqual(first.Id, again.Id);
        Assert.NotNull(game.StartMatch("practice"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Autoplay_plays_whole_matches_through_the_server_on_the_seeds_it_deals(bool powerUps)
    {
        using var server = new ServerProcess();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ServerProcess.ExePath, "autoplay", "--platform", server.Url.ToString(), "--matches", "2", "--json" }) psi.ArgumentList.Add(a);
        // with power-ups the match is started before its scene, on the server's seed
        if (powerUps) psi.ArgumentList.Add("--power-ups");
        psi.Environment.Remove("VELMORA_DATA_DIR");
        using var autoplay = Process.Start(psi)!;
        // Errors are read in the background while the next line reads the output to its end;
        // reading them one after the other could block autoplay on a full pipe.
        var errors = autoplay.StandardError.ReadToEndAsync();
        var lines = autoplay.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(autoplay.WaitForExit(120_000));
        Assert.True(autoplay.ExitCode == 0, string.Join("\n", lines) + await errors);
        // Each output line is one match as JSON, and a line without a score fails the test here.
        var scores = lines.Select(l => JsonNode.Parse(l)!["score"]!.GetValue<int>()).ToList();

        using var reader = new ApiClient(server.Url);
        var board = await reader.Leaderboard();
        // one guest played both: the board keeps its best
        Assert.Equal([scores.Max()], board.Top.Select(r => (int)r.Score));
    }

    public void Dispose()
    {
        foreach (var d in dirs)
        {
            try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
