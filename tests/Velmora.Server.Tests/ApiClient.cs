/*
 * Talks to a test server as one player and prepares the match records that tests submit. SignIn
 * creates the player and keeps the returned token, which then goes out with every later request of
 * that client. The server calls all pass through Send, which pairs the HTTP status with the parsed
 * body. Start, Get, Progression and Leaderboard assert the status themselves, while Submit hands
 * it back for the test to judge. Records.For takes the match that Start returned and builds the
 * text for Submit.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Platform;

namespace Velmora.Server.Tests;

/// <summary>One player's client of a test server, over plain HTTP.</summary>
public sealed class ApiClient : IDisposable
{
    readonly HttpClient http;

    public ApiClient(Uri server, string? token = null)
    {
        // A reply that takes longer than 60 seconds makes the call throw, so a server holding its
        // answer for a wait must reply sooner.
        http = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(60) };
        if (token != null) Token = token;
    }

    public string? Token
    {
        get => http.DefaultRequestHeaders.Authorization?.Parameter;
        // The default headers are the only store for the token; setting null removes the header,
        // and later requests go out unauthenticated.
        set => http.DefaultRequestHeaders.Authorization = value == null ? null : new AuthenticationHeaderValue("Bearer", value);
    }

    /// <summary>
    /// Filled by SignIn alone, so it stays null on a client built with the constructor, even when a
    /// token was given.
    /// </summary>
    public PlayerInfo Player { get; private set; } = null!;

    public static async Task<ApiClient> SignIn(Uri server, string name)
    {
        var client = new ApiClient(server);
        var (status, answer) = await client.Send<SignInAnswer>(HttpMethod.Post, "/v1/players", new SignInRequest(name, ""));
        Assert.Equal(HttpStatusCode.Created, status);
        client.Token = answer!.Token;
        client.Player = answer.Player;
        return client;
    }

    /// <summary>
    /// An error status does not throw. Its body is still read as T, an empty one gives default, and
    /// text that is not JSON throws.
    /// </summary>
    public async Task<(HttpStatusCode Status, T? Body)> Send<T>(HttpMethod method, string path, object? body = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body != null) request.Content = JsonContent.Create(body, body.GetType(), options: PlatformJson.Options);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, text.Length == 0 ? default : JsonSerializer.Deserialize<T>(text, PlatformJson.Options));
    }

    public async Task<MatchInfo> Start(string tournament)
    {
        var (status, match) = await Send<MatchInfo>(HttpMethod.Post, "/v1/matches", new MatchStartRequest(tournament));
        Assert.Equal(HttpStatusCode.Created, status);
        return match!;
    }

    public Task<(HttpStatusCode Status, MatchInfo? Match)> Submit(long match, string score, string record, int wait = 30) =>
        Send<MatchInfo>(HttpMethod.Post, $"/v1/matches/{match}/score?wait={wait}", new ScoreRequest(score, record));

    public async Task<MatchInfo> Get(long match, int wait = 0)
    {
        var (status, info) = await Send<MatchInfo>(HttpMethod.Get, $"/v1/matches/{match}?wait={wait}");
        Assert.Equal(HttpStatusCode.OK, status);
        return info!;
    }

    public async Task<Dictionary<string, string>> Progression()
    {
        var (status, answer) = await Send<ProgressionAnswer>(HttpMethod.Get, "/v1/me/progression");
        Assert.Equal(HttpStatusCode.OK, status);
        return answer!.Values;
    }

    public async Task<LeaderboardAnswer> Leaderboard(int limit = 30)
    {
        var (status, answer) = await Send<LeaderboardAnswer>(HttpMethod.Get, $"/v1/leaderboard?limit={limit}");
        Assert.Equal(HttpStatusCode.OK, status);
        return answer!;
    }

    public void Dispose() => http.Dispose();
}

/// <summary>The honest records the tests submit, bound to a match of the server's, and ways to spoil them.</summary>
public static class Records
{
    /// <summary>A practice match that ends on time with 620.</summary>
    public const string Practice620 = "practice-time-out-620.json";
    public const long Practice620Seed = 3225335472202599535;
    /// <summary>A $1 duel that ends with the lives out on 1457.</summary>
    public const string Duel1457 = "duel-lives-out-1457.json";
    public const long Duel1457Seed = 6801898424844831340;

    /// <summary>The record as a client playing <paramref name="match"/> would send it, changed by <paramref name="edit"/>.</summary>
    public static string For(string file, MatchInfo match, Action<JsonObject>? edit = null)
    {
        // Parsed anew on each call, so one test's edit cannot reach another's record.
        var record = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Records", file)))!.AsObject();
        record["match"] = match.Id;
        record["tournament"] = match.Tournament;
        // Runs last so that it can also spoil the binding, for example by setting "match" to
        // match.Id + 1.
        edit?.Invoke(record);
        return record.ToJsonString();
    }
}
