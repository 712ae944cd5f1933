/*
 * Exercises the match service over HTTP: submitting records, ownership, malformed requests, size
 * limits and what gets logged. The tests share one server, started by the SharedServer fixture
 * with a fixed seed, and each test that needs a player signs in its own, so progress and history
 * start empty for it. A typical test starts a match, builds a record for it with Records.For,
 * submits it and reads the verdict. Verdicts come back as match states in a 200 answer, while
 * requests turned away before judging show up as HTTP error codes.
 */
using System.Net;
using System.Text.Json.Nodes;
using Velmora.Platform;

namespace Velmora.Server.Tests;

/// <summary>One server for the tests that each play their own matches on it.</summary>
public sealed class SharedServer : IDisposable
{
    /// <summary>
    /// The seed must be the one Practice620 was played with, since the recorded shots score 620
    /// only on that deal.
    /// </summary>
    public ServerProcess Server { get; } = new("--seed", Records.Practice620Seed.ToString());

    public void Dispose() => Server.Dispose();
}

/// <summary>
/// xUnit builds the fixture once for the class and disposes it after the last test, so server state
/// such as the log and the leaderboard builds up across tests.
/// </summary>
public sealed class SubmissionTests(SharedServer shared) : IClassFixture<SharedServer>
{
    Uri Url => shared.Server.Url;

    /// <summary>
    /// Each row holds the tournament, the change to make and a part of the expected reason. The
    /// change text is also the key of the switch in the test below, so the two must be reworded
    /// together; a key the switch does not know leaves the record unedited.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "practice", "power-ups claimed in a practice without them", "the tournament 'practice' offers no power-ups" },
        { "practice", "another match's id", "not of this one" },
        { "practice", "another seed", "dealt from seed 1;" },
        { "practice", "an ending that adds up to more", "the score 999 is not its parts added up" },
        { "practice", "a score the record does not give", "the score 700 is not the score of the re-played match (620)" },
        { "practice", "a shot aimed elsewhere", "shot 2" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_record_that_is_not_the_honest_one_of_this_match_is_refused_with_its_reason(string tournament, string change, string reason)
    {
        using var player = await ApiClient.SignIn(Url, "Tess");
        var match = await player.Start(tournament);
        // Each edit spoils one thing in an otherwise honest record, so the reason can only come
        // from that. Shots are indexed from 0 in the JSON but counted from 1 in the reason:
        // changing shots[1] is reported as "shot 2".
        Action<JsonObject> edit = change switch
        {
            "power-ups claimed in a practice without them" => r => r["power_ups"] = true,
            "another match's id" => r => r["match"] = match.Id + 1,
            "another seed" => r => r["seed"] = 1,
            "an ending that adds up to more" => r => r["ending"]!["score"] = 999,
            "a shot aimed elsewhere" => r => r["shots"]![1]!["dir"]![0] = -2.0,
            _ => _ => { },
        };
        // In this case the record stays honest and only the claim beside it is wrong: 700 claimed
        // against 620 re-played.
        string claimed = change == "a score the record does not give" ? "700" : "620";
        var (status, verdict) = await player.Submit(match.Id, claimed, Records.For(Records.Practice620, match, edit));
        // A refusal is a verdict on a request that was itself in order, hence 200 and not an error
        // code.
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(MatchStates.Refused, verdict!.State);
        Assert.Contains(reason, verdict.Reason);
        // A refused match must not count as a game played.
        Assert.Equal("0", (await player.Progression())["games_played"]);
    }

    [Fact]
    public async Task An_honest_score_is_accepted_once_and_a_second_different_one_is_turned_away()
    {
        using var player = await ApiClient.SignIn(Url, "Hal");
        var match = await player.Start("practice");
        Assert.Equal(Records.Practice620Seed, match.Seed);
        var record = Records.For(Records.Practice620, match);
        var (status, accepted) = await player.Submit(match.Id, "620", record);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal((MatchStates.Accepted, 620.0), (accepted!.State, accepted.Score));

        // sent again after a lost answer: the same verdict, not a second score
        var (again, same) = await player.Submit(match.Id, "620", record);
        Assert.Equal((HttpStatusCode.OK, MatchStates.Accepted), (again, same!.State));
        // Only the claimed score differs from the accepted submission, and that is enough for a
        // 409.
        var (conflict, _) = await player.Submit(match.Id, "900", record);
        Assert.Equal(HttpStatusCode.Conflict, conflict);

        var (_, history) = await player.Send<MatchList>(HttpMethod.Get, "/v1/me/history");
        // Three submissions leave one match in the history, and the figures below count it once.
        Assert.Equal([match.Id], history!.Matches.Select(m => m.Id));
        var progress = await player.Progression();
        Assert.Equal(("1", "620"), (progress["games_played"], progress["best_score_lifetime"]));
        Assert.Equal(620.0, (await player.Leaderboard()).Own?.Score);
    }

    [Fact]
    public async Task A_player_reaches_only_their_own_matches_and_nothing_without_a_token()
    {
        using var owner = await ApiClient.SignIn(Url, "Owen");
        using var other = await ApiClient.SignIn(Url, "Otto");
        using var nobody = new ApiClient(Url);
        using var forger = new ApiClient(Url, "not-a-token-of-this-server");
        var match = await owner.Start("practice");
        var record = Records.For(Records.Practice620, match);

        // Otto gets 404, not 403, so the answer does not tell him that the match exists.
        Assert.Equal(HttpStatusCode.NotFound, (await other.Submit(match.Id, "620", record)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await other.Send<MatchInfo>(HttpMethod.Get, $"/v1/matches/{match.Id}")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await other.Send<ErrorAnswer>(HttpMethod.Get, $"/v1/matches/{match.Id}/record")).Status);
        // A missing token and an unknown one must be answered alike. The submit below names a real
        // match and still gets 401, so the token is checked before the match.
        foreach (var client in new[] { nobody, forger })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await client.Send<ErrorAnswer>(HttpMethod.Get, "/v1/me")).Status);
            Assert.Equal(HttpStatusCode.Unauthorized, (await client.Send<ErrorAnswer>(HttpMethod.Post, "/v1/matches", new MatchStartRequest("practice"))).Status);
            Assert.Equal(HttpStatusCode.Unauthorized, (await client.Submit(match.Id, "620", record)).Status);
        }
        // the board itself is public
        Assert.Equal(HttpStatusCode.OK, (await nobody.Send<LeaderboardAnswer>(HttpMethod.Get, "/v1/leaderboard?limit=30")).Status);
    }

    public static TheoryData<string, string, HttpStatusCode, string> BadRequests => new()
    {
        { "/v1/players", """{"name":"   "}""", HttpStatusCode.BadRequest, "the display name is empty" },
        { "/v1/players", """{"name":"A name far longer than thirty-two letters"}""", HttpStatusCode.BadRequest, "longer than 32" },
        { "/v1/players", "{\"name\":\"Eve\\u202Egnp.exe\"}", HttpStatusCode.BadRequest, "invisible formatting character" },
        { "/v1/players", """{"name":"Eve","avatar_url":"file:///etc/passwd"}""", HttpStatusCode.BadRequest, "not an http or https address" },
        { "/v1/players", """{"name":"Eve","avatar_url":"https://user:pw@pics.example/a.png"}""", HttpStatusCode.BadRequest, "user name or password" },
        { "/v1/players", "not json", HttpStatusCode.BadRequest, "not the JSON" },
        { "/v1/players", "{\"name\":\"" + new string('x', 9000) + "\"}", HttpStatusCode.RequestEntityTooLarge, "larger than 8192 bytes" },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task Bad_requests_get_a_plain_refusal(string path, string body, HttpStatusCode status, string message)
    {
        // A plain HttpClient is used because the body must go out exactly as written, even when it
        // is not JSON.
        using var http = new HttpClient { BaseAddress = Url };
        using var answer = await http.PostAsync(path, new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(status, answer.StatusCode);
        var error = Velmora.Platform.PlatformJson.Read<ErrorAnswer>(await answer.Content.ReadAsStringAsync());
        Assert.Contains(message, error!.Message);
    }

    [Fact]
    public async Task A_score_larger_than_its_limit_is_refused_before_it_is_read()
    {
        using var player = await ApiClient.SignIn(Url, "Max");
        var match = await player.Start("practice");
        // Spaces alone can never parse as a record, so getting 413 shows that the size is checked
        // before the content.
        var (status, _) = await player.Submit(match.Id, "620", new string(' ', ServerOptions.MaxScoreBytes + 1));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        // The match is still Running: an oversized upload does not use up the match.
        Assert.Equal(MatchStates.Running, (await player.Get(match.Id)).State);
    }

    [Fact]
    public async Task The_time_and_health_answer_in_their_own_forms_and_tokens_never_reach_the_log()
    {
        using var http = new HttpClient { BaseAddress = Url };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
        var time = JsonNode.Parse(await http.GetStringAsync("/v1/time"))!["dateTime"]!.GetValue<string>();
        // These styles read a time without an offset as UTC and keep the result in UTC; otherwise
        // the comparison below would be off by the machine's time zone.
        Assert.True(DateTime.TryParse(time, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal, out var utc));
        Assert.InRange(utc, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));

        using var player = await ApiClient.SignIn(Url, "Quiet");
        var match = await player.Start("practice");
        await player.Submit(match.Id, "620", Records.For(Records.Practice620, match));
        var log = File.ReadAllText(Path.Combine(shared.Server.DataDir, "server.log"));
        // Finding the match id proves that the log covers this player's requests, so the missing
        // token is not just the result of an empty log.
        Assert.Contains(match.Id.ToString(), log);
        Assert.DoesNotContain(player.Token!, log + shared.Server.Output);
        // The pattern also takes in SQLite's side files such as server.db-wal, where recent writes
        // can sit before they reach the main file.
        foreach (var db in Directory.GetFiles(shared.Server.DataDir, "server.db*"))
            Assert.DoesNotContain(player.Token!, File.ReadAllText(db));
    }
}
