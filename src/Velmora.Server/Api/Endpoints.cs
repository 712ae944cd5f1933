/*
 * Maps the routes of the API and turns what the grains return into JSON answers. A handler that
 * needs a player resolves the token first, then checks its input, then calls the grains, and
 * leaves with a refusal at the first step that fails. Matches go out through the two Info helpers,
 * which join a match's view with its side of a duel. The handlers keep no state between requests;
 * they share only the grain factory and the options captured when Map runs.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Velmora.Platform;
using Velmora.Server.Grains;

namespace Velmora.Server.Api;

/// <summary>The HTTP API, version 1 (docs/server-api.md): every answer is JSON, every refusal an <see cref="ErrorAnswer"/>.</summary>
public static class Endpoints
{
    /// <summary>The longest a request may wait for a verdict, seconds.</summary>
    public const int MaxWaitSeconds = 30;

    /// <summary>
    /// Names the rate-limiting policy that the sign-in route asks for; the rate limiter must have a
    /// policy registered under this same name.
    /// </summary>
    public const string SignInPolicy = "sign-in";

    public static void Map(WebApplication app, ServerOptions options)
    {
        var grains = app.Services.GetRequiredService<IGrainFactory>();

        app.MapGet("/health", () => Results.Json(new { status = "ok" }));

        var v1 = app.MapGroup("/v1");

        v1.MapPost("/players", async (HttpContext ctx) =>
        {
            var (request, bad) = await Body.Read<SignInRequest>(ctx, ServerOptions.MaxBodyBytes);
            if (bad != null) return bad;
            if (Checks.Player(request!.Name, request.AvatarUrl, out var name, out var avatar) is { } refusal) return Error(400, ErrorCodes.BadRequest, refusal);
            // The plain token leaves only in this answer; the grains are given its hash, which is
            // also the key of the token grain that later requests look up.
            var token = Tokens.New();
            var hash = Tokens.Hash(token);
            var id = Tokens.NewPlayerId();
            var now = DateTime.UtcNow;
            // Cuts the time to whole seconds, so 12:00:05.73 becomes 12:00:05; the player grain
            // and the answer get the same value.
            now = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
            // The player is created before the token is bound, so a bound token does not point to
            // a player still to be created.
            await grains.GetGrain<IPlayerGrain>(id).Create(name, avatar, hash, now);
            await grains.GetGrain<ITokenGrain>(hash).Bind(id);
            return Answer(201, new SignInAnswer(new PlayerInfo(id, name, avatar, now), token));
        }).RequireRateLimiting(SignInPolicy);

        v1.MapGet("/me", async (HttpContext ctx) =>
        {
            if (await Auth.Player(ctx, grains) is not { } me) return Auth.Refused;
            // A token that leads to a player without a profile is refused like an unknown token.
            return await grains.GetGrain<IPlayerGrain>(me).Profile() is { } p ? Answer(200, p.ToInfo()) : Auth.Refused;
        });

        v1.MapGet("/me/progression", async (HttpContext ctx, string? keys) =>
        {
            if (await Auth.Player(ctx, grains) is not { } me) return Auth.Refused;
            var all = await grains.GetGrain<IPlayerGrain>(me).Progression();
            if (string.IsNullOrWhiteSpace(keys)) return Answer(200, new ProgressionAnswer(all));
            var asked = keys.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // Keys the player grain did not return are left out without an error. Distinct is
            // needed because ToDictionary throws on a repeated key: "games_won,games_won,foo"
            // gives one entry when only games_won is known.
            return Answer(200, new ProgressionAnswer(asked.Where(all.ContainsKey).Distinct().ToDictionary(k => k, k => all[k])));
        });

        v1.MapGet("/me/history", async (HttpContext ctx, string? limit) =>
        {
            if (await Auth.Player(ctx, grains) is not { } me) return Auth.Refused;
            if (!Whole(limit, 1, 200, 50, out var n)) return Error(400, ErrorCodes.BadRequest, "limit must be a whole number from 1 to 200");
            var ids = await grains.GetGrain<IPlayerGrain>(me).Matches(n);
            // The matches are looked up concurrently, yet WhenAll keeps the order of the ids;
            // OfType then drops those whose grain returned null.
            var infos = await Task.WhenAll(ids.Select(id => Info(grains, id)));
            return Answer(200, new MatchList(infos.OfType<MatchInfo>().ToList()));
        });

        v1.MapGet("/tournaments", () => Answer(200, new TournamentList(TournamentCatalog.All.Select(t => t.ToInfo()).ToList())));

        v1.MapPost("/matches", async (HttpContext ctx) =>
        {
            if (await Auth.Player(ctx, grains) is not { } me) return Auth.Refused;
            var (request, bad) = await Body.Read<MatchStartRequest>(ctx, ServerOptions.MaxBodyBytes);
            if (bad != null) return bad;
            if (TournamentCatalog.Find(request!.Tournament) is not { } tournament)
                return Error(404, ErrorCodes.NotFound, "there is no tournament '" + Clip(request.Tournament) + "'");
            var player = grains.GetGrain<IPlayerGrain>(me);
            var profile = await player.Profile();
            // The tournament grain picks or makes the match and reports a refusal as text,
            // answered as 409. Only a started match is added to the player's list, which the
            // history route reads.
            var started = await grains.GetGrain<ITournamentGrain>(tournament.Id).Start(me, profile?.Name ?? "");
            if (started.Error != null) return Error(409, ErrorCodes.Conflict, started.Error);
            await player.AddMatch(started.MatchId);
            return await Info(grains, started.MatchId) is { } info ? Answer(201, info) : Error(503, ErrorCodes.Unavailable, "the match could not be started");
        });

        v1.MapGet("/matches/{id}", async (HttpContext ctx, string id, string? wait) =>
        {
            if (await Auth.Player(ctx, grains) is not { } me) return Auth.Refused;
            if (!MatchId(id, out var matchId)) return NoMatch(id);
            if (!Whole(wait, 0, MaxWaitSeconds, 0, out var seconds)) return WaitError;
            var view = await grains.GetGrain<IMatchGrain>(matchId).WaitDecided(TimeSpan.FromSeconds(seconds));
            // Another player's match gets the same 404 as a missing one, so the answer does not
            // tell which ids exist.
            if (view == null || view.PlayerId != me) return NoMatch(id);
            return Answer(200, await Info(grains, view));
        });

        v1.MapPost("/matches/{id}/score", async (HttpContext ctx, string id, string? wait) =>
        {
            if (await Auth.Player(ctx, grains) is not { } me) return Auth.Refused;
            if (!MatchId(id, out var matchId)) return NoMatch(id);
            // Without a wait parameter a submission waits up to 10 seconds for the verdict, while
            // reading a match returns at once.
            if (!Whole(wait, 0, MaxWaitSeconds, 10, out var seconds)) return WaitError;
            var (request, bad) = await Body.Read<ScoreRequest>(ctx, ServerOptions.MaxScoreBytes);
            if (bad != null) return bad;
            if (string.IsNullOrWhiteSpace(request!.Score) || request.Score.Length > 32) return Error(400, ErrorCodes.BadRequest, "the score is missing");
            if (string.IsNullOrWhiteSpace(request.Record)) return Error(400, ErrorCodes.BadRequest, "the score came without the record of its match");
            var match = grains.GetGrain<IMatchGrain>(matchId);
            var submitted = await match.Submit(me, request.Score, request.Record);
            if (submitted.Error != null && submitted.Status == 404) return NoMatch(id);
            if (submitted.Error != null) return Error(submitted.Status, ErrorCodes.Conflict, submitted.Error);
            // Submit returns before the verdict is needed; the wait then gives the newer view, and
            // the view from Submit stands in when the wait returns null.
            var view = await match.WaitDecided(TimeSpan.FromSeconds(seconds)) ?? submitted.Match!;
            // 202 tells the client that the score is still being verified and that it should ask
            // again; a decided match gets 200, even when the score was refused.
            return Answer(view.State == MatchStates.Verifying ? 202 : 200, await Info(grains, view));
        });

        v1.MapGet("/matches/{id}/record", async (HttpContext ctx, string id) =>
        {
            if (await Auth.Player(ctx, grains) is not { } me) return Auth.Refused;
            if (!MatchId(id, out var matchId)) return NoMatch(id);
            var record = await grains.GetGrain<IMatchGrain>(matchId).Record(me);
            // The record is already JSON text, so it is sent as it stands; serializing it again
            // would wrap it in a quoted string.
            return record == null ? Error(404, ErrorCodes.NotFound, "match " + Clip(id) + " of yours has no record")
                : Results.Text(record, "application/json");
        });

        v1.MapGet("/leaderboard", async (HttpContext ctx, string? limit, string? season) =>
        {
            if (!Whole(limit, 1, 100, 30, out var n)) return Error(400, ErrorCodes.BadRequest, "limit must be a whole number from 1 to 100");
            DateTime start;
            if (season == null) start = Seasons.StartOf(DateTime.UtcNow, options.SeasonLength);
            else if (Seasons.Parse(season, options.SeasonLength) is { } s) start = s;
            else return Error(400, ErrorCodes.BadRequest, "season '" + Clip(season) + "' is not the first day of a season");
            // the own row needs a token; without one the board is public
            string? me = null;
            // A request without a token skips the lookup and leaves me null. One that carries an
            // unknown token is refused instead of quietly getting the public board.
            if (Auth.TokenHash(ctx) != null && (me = await Auth.Player(ctx, grains)) == null) return Auth.Refused;
            var page = await grains.GetGrain<ILeaderboardSeasonGrain>(Seasons.Format(start)).Page(n, me);
            static LeaderboardRow Row(SeasonRow r) => new(r.Rank, r.PlayerId, r.Name, r.Score, r.UpdatedUtc);
            // The end is the start plus one season length, so it is also the moment the next
            // season starts.
            return Answer(200, new LeaderboardAnswer(Seasons.Format(start), start, start + options.SeasonLength, page.Total,
                page.Top.Select(Row).ToList(), page.Own is { } own ? Row(own) : null));
        });

        // The property name set on TimeAnswer wins over the snake_case policy, so the field is
        // written as dateTime.
        v1.MapGet("/time", () => Answer(200, new Velmora.Platform.TimeAnswer(
            DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff", CultureInfo.InvariantCulture))));

        app.MapFallback(() => Error(404, ErrorCodes.NotFound, "there is no such address in this API"));
    }

    static readonly IResult WaitError = Error(400, ErrorCodes.BadRequest, "wait must be a whole number of seconds from 0 to " + MaxWaitSeconds);

    static IResult NoMatch(string id) => Error(404, ErrorCodes.NotFound, "there is no match " + Clip(id) + " of yours");

    /// <summary>
    /// NumberStyles.None takes digits only: "+5", "-5", " 5" and numbers too large for a long fail,
    /// and "0" fails the second test.
    /// </summary>
    static bool MatchId(string text, out long id) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0;

    /// <summary>
    /// Reads an optional whole number from the query. A missing parameter gives the fallback, but
    /// an empty one is an error. Both bounds are allowed: with 1 to 200, "200" passes and "201"
    /// fails. Use value only when the result is true, since a failed call can leave 0 or the
    /// out-of-range number in it.
    /// </summary>
    static bool Whole(string? text, int min, int max, int fallback, out int value)
    {
        value = fallback;
        if (text == null) return true;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
    }

    /// <summary>A client's text quoted back, cut short.</summary>
    static string Clip(string? text) => text == null ? "" : text.Length <= 40 ? text : text[..40] + "…";

    static async Task<MatchInfo?> Info(IGrainFactory grains, long id) =>
        await grains.GetGrain<IMatchGrain>(id).Get() is { } view ? await Info(grains, view) : null;

    /// <summary>
    /// A match without a duel, or whose duel grain knows no side for it, keeps the defaults: no
    /// opponent, no deadline and the outcome "none". Otherwise those three come from the duel
    /// grain, while state and score come from the match. The opponent stays null until the side has
    /// an opponent's name.
    /// </summary>
    static async Task<MatchInfo> Info(IGrainFactory grains, MatchView m)
    {
        OpponentInfo? opponent = null;
        string outcome = MatchOutcomes.None;
        DateTime? deadline = null;
        if (m.DuelId is long duel && await grains.GetGrain<IDuelGrain>(duel).SideOf(m.Id) is { } side)
        {
            opponent = side.OpponentName == null ? null : new OpponentInfo(side.OpponentName, side.OpponentIsBot, side.OpponentScore);
            outcome = side.Outcome;
            deadline = side.DeadlineUtc;
        }
        return new MatchInfo(m.Id, m.TournamentId, m.PlayerId, m.Seed, m.State, m.StartedUtc, m.Score, m.Reason, opponent, outcome, deadline);
    }

    /// <summary>
    /// Uses the shared platform options, so names are snake_case and null fields are missing from
    /// the body rather than written as null.
    /// </summary>
    public static IResult Answer<T>(int status, T body) => Results.Json(body, PlatformJson.Options, statusCode: status);

    public static IResult Error(int status, string code, string message) => Answer(status, new ErrorAnswer(code, message));
}
