/*
 * Drives a real server process over HTTP to check what survives its death and how requests are
 * limited. The first test keeps one ServerProcess through a kill and a clean stop, so both
 * restarts find the same data folder and port. After each restart a new ApiClient carries Ann's
 * old token instead of signing in again, which also shows that tokens outlive the process. The
 * second test starts a server of its own with a low limit.
 */
using System.Net;
using Velmora.Platform;

namespace Velmora.Server.Tests;

public sealed class RestartTests
{
    [Fact]
    public async Task A_score_submitted_before_a_kill_is_replayed_after_the_restart_and_a_clean_stop_keeps_everything()
    {
        using var server = new ServerProcess("--seed", Records.Practice620Seed.ToString());
        using var ann = await ApiClient.SignIn(server.Url, "Ann");
        var match = await ann.Start("practice");

        // answered as soon as it is stored; the re-play has not been waited for
        var (status, submitted) = await ann.Submit(match.Id, "620", Records.For(Records.Practice620, match), wait: 0);
        Assert.Equal(HttpStatusCode.Accepted, status);
        Assert.Equal(MatchStates.Verifying, submitted!.State);
        // Kill leaves no time for a flush at shutdown, so whatever the next process knows of this
        // match was already on disk.
        server.Kill();

        server.Restart();
        using var again = new ApiClient(server.Url, ann.Token);
        var decided = await again.Get(match.Id, wait: 30);
        Assert.Equal((MatchStates.Accepted, 620.0), (decided.State, decided.Score));
        Assert.Equal(620.0, (await again.Leaderboard()).Own?.Score);
        // A match counted both before the kill and after the restart would show here as "2".
        Assert.Equal("1", (await again.Progression())["games_played"]);

        // Interrupt also returns true for a process that had already ended, so it takes the exit
        // code of 0 below to show a clean stop.
        Assert.True(server.Interrupt(TimeSpan.FromSeconds(60)), "the server stops on Ctrl+C; it wrote:\n" + server.Output);
        Assert.Equal(0, server.ExitCode);
        server.Restart();
        using var third = new ApiClient(server.Url, ann.Token);
        var (_, me) = await third.Send<PlayerInfo>(HttpMethod.Get, "/v1/me");
        Assert.Equal(ann.Player.Id, me!.Id);
        var (_, history) = await third.Send<MatchList>(HttpMethod.Get, "/v1/me/history");
        Assert.Equal([(match.Id, MatchStates.Accepted)], history!.Matches.Select(m => (m.Id, m.State)));
    }

    [Fact]
    public async Task Each_token_has_its_own_request_limit()
    {
        using var server = new ServerProcess("--rate", "5");
        using var ann = await ApiClient.SignIn(server.Url, "Ann");
        using var bob = await ApiClient.SignIn(server.Url, "Bob");
        var answers = new List<HttpStatusCode>();
        // Seven calls against a limit of 5 give 200 five times, then 429 twice; the sign-in before
        // them uses up none of the five.
        for (int i = 0; i < 7; i++) answers.Add((await ann.Send<ErrorAnswer>(HttpMethod.Get, "/v1/me")).Status);
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 2)), answers);
        var (limited, error) = await ann.Send<ErrorAnswer>(HttpMethod.Get, "/v1/me");
        Assert.Equal((HttpStatusCode.TooManyRequests, ErrorCodes.RateLimited), (limited, error!.Error));
        Assert.Equal(HttpStatusCode.OK, (await bob.Send<PlayerInfo>(HttpMethod.Get, "/v1/me")).Status);
    }
}
