/*
 * Runs three server processes on one PostgreSQL database and checks that each score is decided
 * once even when a process is killed during a re-play. The test spreads one player's calls over
 * the silos, queues nine more matches, kills a silo found busy and then asks the two survivors for
 * the results. What a silo did is learned from the server.log in its data folder, so the two
 * regular expressions have to follow the wording the server logs. Verdicts and progression arrive
 * later than the calls that cause them, so the Wait helpers poll over HTTP until a deadline.
 */
using System.Net;
using System.Text.RegularExpressions;
using Velmora.Platform;

namespace Velmora.Server.Tests.Cluster;

/// <summary>Three <c>serve --cluster</c> processes on one PostgreSQL database of the test's own.</summary>
public sealed class ClusterTests
{
    [SkippableFact]
    public async Task Three_silos_serve_one_server_and_a_silo_killed_mid_replay_leaves_each_score_decided_once()
    {
        using var pg = TempPostgres.StartOrSkip();
        // ToArray runs the query once. Left lazy, each later enumeration of starting would launch
        // three more processes.
        var starting = Enumerable.Range(0, 3).Select(_ => Task.Run(() =>
            new ServerProcess("--seed", Records.Practice620Seed.ToString(), "--cluster", pg.ConnectionString()))).ToArray();
        // WhenAll throws only after all three tasks have ended, so the catch block can tell every
        // silo that started from those that failed.
        try { await Task.WhenAll(starting); }
        catch
        {
            // the silos that did start are stopped too
            foreach (var t in starting.Where(t => t.IsCompletedSuccessfully)) t.Result.Dispose();
            throw;
        }
        var silos = starting.Select(t => t.Result).ToArray();
        try
        {
            // signed in on one silo, started on a second, submitted on the third: every silo knows the player
            using var ann = await ApiClient.SignIn(silos[0].Url, "Ann");
            using var annOn1 = new ApiClient(silos[1].Url, ann.Token);
            using var annOn2 = new ApiClient(silos[2].Url, ann.Token);
            var first = await annOn1.Start("practice");
            var (status, decided) = await annOn2.Submit(first.Id, "620", Records.For(Records.Practice620, first));
            Assert.Equal((HttpStatusCode.OK, MatchStates.Accepted), (status, decided!.State));
            Assert.Equal(620.0, (await ann.Leaderboard()).Own?.Score);
            Assert.Equal("1", (await annOn1.Progression())["games_played"]);

            // a queue of re-plays over the three, then the silo busy with one is killed
            var players = new List<(ApiClient Client, MatchInfo Match)>();
            // With i % 3 each silo signs in three of the nine players: silo 0 gets 0, 3 and 6.
            for (int i = 0; i < 9; i++)
            {
                var client = await ApiClient.SignIn(silos[i % 3].Url, "Player" + i);
                var match = await client.Start("practice");
                // With wait: 0 the server answers 202 before the verdict, which lets re-plays pile
                // up. Ann's submission above left the wait at its default and came back decided.
                var (accepted, _) = await client.Submit(match.Id, "620", Records.For(Records.Practice620, match), wait: 0);
                Assert.Equal(HttpStatusCode.Accepted, accepted);
                players.Add((client, match));
            }
            // Ann's match is left out, so its lines in the logs don't count below.
            var ids = players.Select(p => p.Match.Id).ToHashSet();
            var victim = await BusySilo(silos, ids, TimeSpan.FromSeconds(60));
            silos[victim].Kill();
            // Matches the victim began and did not decide. Its log is read again after the kill,
            // so a verdict logged since BusySilo looked takes that match out of the set.
            var cut = Matching(silos[victim], Replaying).Except(DecidedIn(silos[victim])).Where(ids.Contains).ToHashSet();
            var survivors = silos.Where((_, i) => i != victim).ToArray();

            for (int i = 0; i < players.Count; i++)
            {
                // The player's first client may point at the killed silo, so a new one carries the
                // same token to a survivor.
                using var again = new ApiClient(survivors[i % 2].Url, players[i].Client.Token);
                var match = await WaitDecided(again, players[i].Match.Id, TimeSpan.FromSeconds(90));
                Assert.Equal((MatchStates.Accepted, 620.0), (match.State, match.Score));
                // a verdict reached while the player's silo was going down reaches the player at a later sweep
                Assert.Equal("1", await WaitGamesPlayed(again, "1", TimeSpan.FromSeconds(60)));
            }
            // each verdict was reached once, whichever silo reached it
            var verdicts = silos.SelectMany(s => DecidedIn(s)).Where(ids.Contains).GroupBy(id => id).ToDictionary(g => g.Key, g => g.Count());
            Assert.All(ids, id => Assert.True(verdicts.GetValueOrDefault(id) <= 1, $"match {id} was decided {verdicts.GetValueOrDefault(id)} times"));
            // At least one interrupted match must have been decided by a survivor. This also fails
            // when cut is empty, so the test can't pass without a re-play having been interrupted.
            Assert.Contains(cut, id => survivors.Any(s => DecidedIn(s).Contains(id)));
            using var reader = new ApiClient(survivors[0].Url, ann.Token);
            var board = await reader.Leaderboard(limit: 50);
            // Nine players and Ann make ten rows. The next check rules out a player listed twice.
            Assert.Equal((players.Count + 1, players.Count + 1), (board.Total, board.Top.Count));
            Assert.Equal(board.Top.Count, board.Top.Select(e => e.PlayerId).Distinct().Count());

            // the two left keep serving new players
            using var bob = await ApiClient.SignIn(survivors[1].Url, "Bob");
            var late = await bob.Start("practice");
            using var bobOn0 = new ApiClient(survivors[0].Url, bob.Token);
            var (lateStatus, lateMatch) = await bobOn0.Submit(late.Id, "620", Records.For(Records.Practice620, late));
            Assert.Equal((HttpStatusCode.OK, MatchStates.Accepted), (lateStatus, lateMatch!.State));
            foreach (var p in players) p.Client.Dispose();
        }
        catch (Exception ex) when (ex is not SkipException)
        {
            // The log tails are gathered here because the finally block disposes the silos
            // afterwards. A SkipException is not caught, so a skipped test is still reported as
            // skipped.
            throw new Xunit.Sdk.XunitException(ex.Message + "\n" + string.Join("\n", silos.Select((s, i) => "silo " + i + ":\n" + LogTail(s))) + "\n" + ex);
        }
        finally
        {
            foreach (var s in silos) s.Dispose();
        }
    }

    /// <summary>
    /// Group 1 is the match id: "Match 42: re-playing" gives 42.
    /// </summary>
    static readonly Regex Replaying = new(@"Match (\d+): re-playing", RegexOptions.Compiled);
    static readonly Regex Decided = new(@"Match (\d+): (accepted|refused) \(", RegexOptions.Compiled | RegexOptions.IgnoreCase);

    /// <summary>
    /// Yields the ids in log order, repeats included, and nothing when there is no log yet. It is
    /// lazy, so each enumeration reads the file afresh and sees lines added since.
    /// </summary>
    static IEnumerable<long> Matching(ServerProcess silo, Regex pattern)
    {
        var log = Path.Combine(silo.DataDir, "server.log");
        if (!File.Exists(log)) yield break;
        // The silo may still have its log open for writing; without FileShare.ReadWrite the open
        // could fail on a sharing conflict.
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
            if (pattern.Match(line) is { Success: true } m) yield return long.Parse(m.Groups[1].Value);
    }

    static string LogTail(ServerProcess silo)
    {
        var log = Path.Combine(silo.DataDir, "server.log");
        if (!File.Exists(log)) return "(no log)";
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        // Keeps the last 25 lines, or the whole log when it is shorter.
        return string.Join("\n", lines.TakeLast(25));
    }

    static IEnumerable<long> DecidedIn(ServerProcess silo) => Matching(silo, Decided);

    /// <summary>A silo that has begun re-playing one of <paramref name="ids"/> and not yet decided it.</summary>
    static async Task<int> BusySilo(ServerProcess[] silos, HashSet<long> ids, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
        {
            for (int i = 0; i < silos.Length; i++)
            {
                var done = DecidedIn(silos[i]).ToHashSet();
                if (Matching(silos[i], Replaying).Any(id => ids.Contains(id) && !done.Contains(id))) return i;
            }
            // The pause is short because a re-play that begins and ends between two looks would be
            // missed.
            await Task.Delay(10);
        }
        throw new TimeoutException("no silo began a re-play");
    }

    /// <summary>The player's "games_played" once it reads <paramref name="expected"/>, or what it reads when the time is up.</summary>
    static async Task<string> WaitGamesPlayed(ApiClient client, string expected, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (true)
        {
            // Cleared each round, so a value from an earlier round is not returned after a failed
            // call. A connection error leaves it null and the loop tries again.
            string? played = null;
            try
            {
                var (status, answer) = await client.Send<ProgressionAnswer>(HttpMethod.Get, "/v1/me/progression");
                if (status == HttpStatusCode.OK) played = answer!.Values.GetValueOrDefault("games_played");
            }
            catch (HttpRequestException) { }
            // Running out of time returns the last reading instead of throwing, so the caller's
            // Assert.Equal shows what the player had.
            if (played == expected || DateTime.UtcNow > until) return played ?? "(no answer)";
            await Task.Delay(250);
        }
    }

    static async Task<MatchInfo> WaitDecided(ApiClient client, long id, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (true)
        {
            // The query asks the server to hold the answer for a while, which keeps the number of
            // polls low. A status other than OK counts as undecided and is retried until the
            // deadline.
            var (status, match) = await client.Send<MatchInfo>(HttpMethod.Get, $"/v1/matches/{id}?wait=10");
            if (status == HttpStatusCode.OK && match!.State != MatchStates.Verifying) return match;
            if (DateTime.UtcNow > until) throw new TimeoutException($"match {id} is still {match?.State ?? status.ToString()}");
            await Task.Delay(200);
        }
    }
}
