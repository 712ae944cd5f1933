/*
 * Plays duels over HTTP against a real server process, once with two players and once with nobody
 * to join. The first player to start opens the duel and the second is paired with them on the same
 * seed, so one recorded game of 1457 can be sent honestly by one and altered by the other. An
 * outcome stays pending until the other side is settled, by a verdict or by the deadline, and the
 * tests read each match again after that point.
 */
using System.Net;
using System.Text.Json.Nodes;
using Velmora.Platform;

namespace Velmora.Server.Tests;

public sealed class DuelTests
{
    [Fact]
    public async Task Two_players_duel_on_one_seed_and_only_the_honest_score_counts()
    {
        using var server = new ServerProcess("--seed", Records.Duel1457Seed.ToString());
        using var ann = await ApiClient.SignIn(server.Url, "Ann");
        using var bob = await ApiClient.SignIn(server.Url, "Bob");

        var first = await ann.Start("duel-1");
        var second = await bob.Start("duel-1");
        Assert.Equal(first.Seed, second.Seed);
        Assert.Equal("Ann", second.Opponent?.Name);
        // Ann's own Start was answered before Bob joined, so her opponent's name has to be fetched
        // again.
        Assert.Equal("Bob", (await ann.Get(first.Id)).Opponent?.Name);

        var (status, annMatch) = await ann.Submit(first.Id, "1457", Records.For(Records.Duel1457, first));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(MatchStates.Accepted, annMatch!.State);
        // the duel waits for the other side
        Assert.Equal(MatchOutcomes.Pending, annMatch.Outcome);
        Assert.Null(annMatch.Opponent!.Score);

        // Bob sends Ann's shots with a softer break: the re-play leaves another table
        var forged = Records.For(Records.Duel1457, second, r => r["shots"]![0]!["strength"] = 0.5);
        var (_, bobMatch) = await bob.Submit(second.Id, "1457", forged);
        Assert.Equal(MatchStates.Refused, bobMatch!.State);
        // The edit changed index 0 of the shots, and the reason counts from one.
        Assert.Contains("shot 1", bobMatch.Reason);
        Assert.Null(bobMatch.Score);

        // Bob's refusal settles the duel: Ann wins although he has no score to compare with.
        Assert.Equal(MatchOutcomes.Win, (await ann.Get(first.Id)).Outcome);
        Assert.Equal(MatchOutcomes.Lose, (await bob.Get(second.Id)).Outcome);
        var annProgress = await ann.Progression();
        Assert.Equal(("1", "1", "1"), (annProgress["games_played"], annProgress["cash_games_played"], annProgress["cash_games_won"]));
        var bobProgress = await bob.Progression();
        // A refused match does not even count as played.
        Assert.Equal(("0", "0"), (bobProgress["games_played"], bobProgress["cash_games_won"]));

        var board = await bob.Leaderboard();
        Assert.Equal([("Ann", 1457.0)], board.Top.Select(r => (r.Name, r.Score)));
        // Bob has no accepted score, so the board has no row of his own to show.
        Assert.Null(board.Own);
    }

    [Fact]
    public async Task A_duel_nobody_joins_is_decided_at_its_deadline_by_a_bot_only_when_the_server_has_bots()
    {
        using var withBots = new ServerProcess("--seed", Records.Duel1457Seed.ToString(), "--bots", "--duel-seconds", "2");
        using var withoutBots = new ServerProcess("--seed", Records.Duel1457Seed.ToString(), "--duel-seconds", "2");
        foreach (var (server, bots) in new[] { (withBots, true), (withoutBots, false) })
        {
            using var ann = await ApiClient.SignIn(server.Url, "Ann");
            var match = await ann.Start("duel-1");
            var (_, scored) = await ann.Submit(match.Id, "1457", Records.For(Records.Duel1457, match));
            Assert.Equal(MatchStates.Accepted, scored!.State);

            var decided = await ann.Get(match.Id);
            // The loop's last clause reads the match again after each pause, and 20 seconds leave
            // ample room beyond the two-second deadline.
            for (var until = DateTime.UtcNow.AddSeconds(20); decided.Outcome == MatchOutcomes.Pending && DateTime.UtcNow < until; decided = await ann.Get(match.Id))
                await Task.Delay(200);
            if (bots)
            {
                Assert.True(decided.Opponent is { IsBot: true, Score: not null }, "a bot took the empty seat");
                // The bot's score is not known beforehand, so the expected outcome is worked out
                // from it: 1200 means Ann wins, 1500 means she loses.
                Assert.Equal(1457 > decided.Opponent!.Score ? MatchOutcomes.Win : MatchOutcomes.Lose, decided.Outcome);
            }
            else
            {
                // With no bots the seat stays empty and the duel ends without a winner, so Ann's
                // accepted score earns her no win.
                Assert.Null(decided.Opponent);
                Assert.Equal(MatchOutcomes.None, decided.Outcome);
                Assert.Equal("0", (await ann.Progression())["games_won"]);
            }
        }
    }
}
