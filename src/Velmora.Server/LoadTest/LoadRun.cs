/*
 * Drives a running server over HTTP with many simulated players and reports timings and faults.
 * RunAsync goes through fixed phases: all players sign in and submit, the undecided matches are
 * counted, every verdict is awaited, and then each player's history and progression are checked.
 * The phases share concurrent collections, filled by Player and Verdict and read for the final
 * table. Requests go through Send, which times the named calls and turns transport errors into
 * faults; any fault makes the exit code 1.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Platform;

namespace Velmora.Server.LoadTest;

/// <summary>What a load run is asked to do.</summary>
public sealed record LoadSettings(Uri Server, int Players, int Matches, string Record, string Score);

/// <summary>
/// Simulated players against a running server: each signs in, then plays its matches one after another
/// (start, submit the record without waiting for the verdict), all players at once; then every verdict is
/// waited for. Counts each call's latency, what was lost or doubled, and the verdicts' backlog.
/// </summary>
public sealed class LoadRun(LoadSettings settings, TextWriter output)
{
    readonly ConcurrentDictionary<string, ConcurrentBag<double>> latencies = new();
    readonly ConcurrentBag<string> faults = new();
    /// <summary>
    /// Submissions answered with 202, by match id, with the owner's token for later calls and the
    /// timestamp taken just before sending.
    /// </summary>
    readonly ConcurrentDictionary<long, (string Token, long SubmittedTicks)> submitted = new();
    readonly ConcurrentBag<double> verdictSeconds = new();

    public async Task<int> RunAsync(CancellationToken cancel = default)
    {
        // One client serves all players. With more than 1024 requests under way, the rest wait for
        // a connection, and that wait counts in their latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            // The timeout has to stay well above the 30 seconds that Verdict asks the server to
            // hold a request.
            BaseAddress = settings.Server, Timeout = TimeSpan.FromSeconds(100),
        };
        var clock = Stopwatch.StartNew();
        var tokens = await Task.WhenAll(Enumerable.Range(0, settings.Players).Select(i => Player(http, i, cancel)));
        double playSeconds = clock.Elapsed.TotalSeconds;

        var backlog = 0;
        // Asks with wait=0 so the count does not itself wait for verdicts. Matches are asked one
        // after another, so some may be decided while the count is still running.
        foreach (var (id, (token, _)) in submitted)
        {
            var (_, match) = await Send<MatchInfo>(http, token, HttpMethod.Get, $"/v1/matches/{id}?wait=0", null, null, cancel);
            if (match?.State == MatchStates.Verifying) backlog++;
        }
        var drain = Stopwatch.StartNew();
        await Task.WhenAll(submitted.Select(p => Verdict(http, p.Key, p.Value.Token, p.Value.SubmittedTicks, cancel)));
        double drainSeconds = drain.Elapsed.TotalSeconds;
        // Runs only after the verdicts are in, because games_played rises when an accepted score
        // is settled. Players whose sign-in failed have a null token and are left out.
        await Task.WhenAll(tokens.Where(t => t != null).Select(t => Check(http, t!, cancel)));

        int expected = settings.Players * settings.Matches;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{settings.Players} players x {settings.Matches} matches: {submitted.Count} of {expected} submissions accepted in {playSeconds:F1} s ({submitted.Count / Math.Max(playSeconds, 1e-9):F1} /s)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"verification backlog when the last was submitted: {backlog}; all decided {drainSeconds:F1} s later ({verdictSeconds.Count / Math.Max(clock.Elapsed.TotalSeconds, 1e-9):F1} verdicts/s overall)"));
        output.WriteLine("call               count     p50 ms     p99 ms     max ms");
        foreach (var (call, samples) in latencies.OrderBy(p => p.Key, StringComparer.Ordinal))
            output.WriteLine(Row(call, samples.ToArray()));
        output.WriteLine(Row("verdict (s)", verdictSeconds.ToArray()));
        // Prints at most 20 faults to keep the output short; the next line still gives the full
        // count.
        foreach (var fault in faults.Take(20)) output.WriteLine("fault: " + fault);
        output.WriteLine(faults.IsEmpty ? "nothing lost or doubled" : faults.Count + " faults");
        return faults.IsEmpty ? 0 : 1;
    }

    static string Row(string call, double[] samples)
    {
        // Sorts in place, which is fine for the callers' arrays because ToArray made them fresh
        // copies.
        Array.Sort(samples);
        // Nearest-rank percentile: with 5 samples, 0.5 gives Ceiling(2.5) - 1 = index 2, the
        // middle one, and 0.99 gives index 4, the largest. No samples gives NaN, as there is no
        // index to read.
        double At(double q) => samples.Length == 0 ? double.NaN : samples[Math.Min(samples.Length - 1, (int)Math.Ceiling(q * samples.Length) - 1)];
        return string.Create(CultureInfo.InvariantCulture, $"{call,-16} {samples.Length,8} {At(0.5),10:F1} {At(0.99),10:F1} {At(1),10:F1}");
    }

    /// <summary>
    /// Plays one player's matches strictly in turn and returns the token, or null when sign-in
    /// fails. A failed start skips only that match.
    /// </summary>
    async Task<string?> Player(HttpClient http, int index, CancellationToken cancel)
    {
        var (status, signedIn) = await Send<SignInAnswer>(http, null, HttpMethod.Post, "/v1/players", new SignInRequest("Load" + index, ""), "sign-in", cancel);
        if (status != HttpStatusCode.Created || signedIn == null) { faults.Add($"player {index}: sign-in answered {(int)status}"); return null; }
        var token = signedIn.Token;
        for (int m = 0; m < settings.Matches; m++)
        {
            var (started, match) = await Send<MatchInfo>(http, token, HttpMethod.Post, "/v1/matches", new MatchStartRequest("practice"), "start", cancel);
            if (started != HttpStatusCode.Created || match == null) { faults.Add($"player {index}: a start answered {(int)started}"); continue; }
            // Parsed anew for each match, because the shared template must be given this match's
            // own id and tournament before it is sent.
            var record = JsonNode.Parse(settings.Record)!.AsObject();
            record["match"] = match.Id;
            record["tournament"] = match.Tournament;
            // Taken before the submission is sent, so the verdict time measured from it includes
            // the submit call itself.
            long at = Stopwatch.GetTimestamp();
            var (accepted, _) = await Send<MatchInfo>(http, token, HttpMethod.Post, $"/v1/matches/{match.Id}/score?wait=0",
                new ScoreRequest(settings.Score, record.ToJsonString()), "submit", cancel);
            // Only 202 counts as accepted. A match id that is already in the dictionary means two
            // starts were given the same match.
            if (accepted != HttpStatusCode.Accepted) faults.Add($"match {match.Id}: its submission answered {(int)accepted}");
            else if (!submitted.TryAdd(match.Id, (token, at))) faults.Add($"match {match.Id}: started twice");
        }
        return token;
    }

    async Task Verdict(HttpClient http, long id, string token, long submittedAt, CancellationToken cancel)
    {
        // Up to 40 requests that each ask for a 30 second wait, so about 20 minutes when every
        // wait runs its full length. Tries that fail or find the match still verifying simply use
        // up one round.
        for (int tries = 0; tries < 40; tries++)
        {
            var (status, match) = await Send<MatchInfo>(http, token, HttpMethod.Get, $"/v1/matches/{id}?wait=30", null, null, cancel);
            if (status == HttpStatusCode.OK && match!.State != MatchStates.Verifying)
            {
                verdictSeconds.Add(Stopwatch.GetElapsedTime(submittedAt).TotalSeconds);
                // A refused match still adds its time to verdictSeconds, but is a fault too, since
                // the run expects its record and score to hold.
                if (match.State != MatchStates.Accepted) faults.Add($"match {id}: {match.State} ({match.Reason})");
                return;
            }
        }
        faults.Add($"match {id}: no verdict");
    }

    /// <summary>Each player's history holds its matches once each, and its progression counts each once.</summary>
    async Task Check(HttpClient http, string token, CancellationToken cancel)
    {
        var (_, history) = await Send<MatchList>(http, token, HttpMethod.Get, $"/v1/me/history?limit={Math.Max(settings.Matches, 1)}", null, null, cancel);
        var ids = history?.Matches.Select(m => m.Id).ToList() ?? [];
        if (ids.Count != ids.Distinct().Count()) faults.Add("a history lists a match twice");
        var (_, progression) = await Send<ProgressionAnswer>(http, token, HttpMethod.Get, "/v1/me/progression", null, null, cancel);
        var played = progression?.Values.GetValueOrDefault("games_played");
        int mine = submitted.Count(p => p.Value.Token == token);
        // Compared as text with the server's value. A missing progression gives null, which
        // differs from any count and so is reported as well.
        if (played != mine.ToString(CultureInfo.InvariantCulture)) faults.Add($"a player with {mine} accepted matches has games_played {played}");
    }

    /// <summary>
    /// Sends one request and returns its status with the parsed body. Pass null for call to keep a
    /// request out of the latency table, as the polling and checking calls do.
    /// </summary>
    async Task<(HttpStatusCode, T?)> Send<T>(HttpClient http, string? token, HttpMethod method, string path, object? body, string? call, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        if (body != null) request.Content = JsonContent.Create(body, body.GetType(), options: PlatformJson.Options);
        long at = Stopwatch.GetTimestamp();
        try
        {
            using var response = await http.SendAsync(request, cancel);
            var text = await response.Content.ReadAsStringAsync(cancel);
            // Recorded once the whole body has been read, and for error answers too, so the table
            // covers every response to a named call.
            if (call != null) latencies.GetOrAdd(call, _ => new()).Add(Stopwatch.GetElapsedTime(at).TotalMilliseconds);
            return (response.StatusCode, response.IsSuccessStatusCode && text.Length > 0 ? JsonSerializer.Deserialize<T>(text, PlatformJson.Options) : default);
        }
        catch (HttpRequestException ex)
        {
            faults.Add($"{method} {path}: {ex.Message}");
            // Status 0 equals no expected status, so callers treat a transport failure like any
            // other wrong answer.
            return (0, default);
        }
    }
}
