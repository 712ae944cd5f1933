/*
 * Answers leaderboard calls with HTTP reads through the tournament platform, whose signed-in
 * player and token it shares instead of keeping its own. InitializeAsync must come first, because
 * Require turns away score reads and sign-in until it has run. Score calls then go through Page,
 * which fetches one answer or throws a LeaderboardException, and Entry, which converts the
 * server's rows. Actions given to Post wait until Update drains them.
 */
using System.Globalization;
using Velmora.Platform;
using Velmora.Services.Leaderboard;
using Velmora.Services.Storage;
using Velmora.Services.Tournex;

namespace Velmora.Services.Remote;

/// <summary>
/// The leaderboard of a tournament server, for the same player as its platform. The server ranks only
/// the scores its own re-plays accepted, so a score the game "adds" is not sent: the answer is the
/// player's row as the server keeps it. Names carry the end of the player id as their "#" discriminator.
/// </summary>
public sealed class RemoteLeaderboard(RemoteTournex platform) : ILeaderboardService
{
    readonly MainThreadQueue queue = new("[Leaderboard]");

    public bool IsInitialized { get; private set; }
    public string? Environment { get; private set; }
    public string ProjectId => "velmora-server";
    /// <summary>
    /// Depends on the platform's player, so a sign-in or sign-out made there shows here at once.
    /// </summary>
    public bool IsSignedIn => IsInitialized && platform.CurrentPlayer != null;
    public string? PlayerId => IsSignedIn ? platform.CurrentPlayer!.Id : null;
    public string? PlayerName => IsSignedIn ? FullName(platform.CurrentPlayer!.DisplayName, platform.CurrentPlayer.Id) : null;

    /// <summary>"Name#abcd": the name and the last four characters of the player id.</summary>
    public static string FullName(string name, string id) => name + "#" + (id.Length >= 4 ? id[^4..] : id);

    public Task InitializeAsync(string? environment = null)
    {
        Environment = string.IsNullOrEmpty(environment) ? "production" : environment;
        IsInitialized = true;
        return Task.CompletedTask;
    }

    public Task SignInAnonymouslyAsync()
    {
        // This method is not async, so a failed check throws straight at the caller rather than
        // through the returned task.
        Require(initialized: true);
        if (platform.CurrentPlayer != null) return Task.CompletedTask;
        // SignIn blocks its thread while it waits for the server, so it runs on a worker.
        return Task.Run(() =>
        {
            var signed = platform.SignIn(TournexSession.GuestName, "");
            // Online was set by the request SignIn just made, so it tells an unreachable server
            // from one that refused.
            if (!signed.Ok) throw new LeaderboardException(platform.Online ? LeaderboardErrorKind.ServiceError : LeaderboardErrorKind.Network, signed.Error ?? "sign-in failed");
        });
    }

    public void SignOut() { }

    public void ClearSessionToken() { }

    public Task<string> UpdatePlayerNameAsync(string name)
    {
        Require(signedIn: true);
        // the server's name is the platform's, given at sign-in
        return Task.FromResult(PlayerName!);
    }

    public async Task<LeaderboardEntry> AddPlayerScoreAsync(string leaderboardId, double score)
    {
        Require(signedIn: true);
        // Only Own and Total are read here, so one row is enough.
        var page = await Page(1).ConfigureAwait(false);
        // Without a row of their own the player is placed after the ranked ones: a Total of 40
        // gives rank 40, while Entry turns server rank 40 into 39.
        return page.Own is { } own ? Entry(own)
            : new LeaderboardEntry(PlayerId!, PlayerName!, page.Total, 0, DateTime.UtcNow);
    }

    public async Task<LeaderboardScoresPage> GetScoresAsync(string leaderboardId, int limit = 10, int offset = 0)
    {
        Require(initialized: true);
        if (limit < 1 || offset < 0) throw new LeaderboardException(LeaderboardErrorKind.InvalidArgument, "limit must be at least 1 and offset not negative");
        // The request has no offset, so rows before the window are fetched and skipped: limit 10
        // at offset 20 asks for 30 and drops 20.
        var page = await Page(Math.Min(100, limit + offset)).ConfigureAwait(false);
        var rows = page.Top.Skip(offset).Take(limit).Select(Entry).ToList();
        return new LeaderboardScoresPage(offset, limit, page.Total, rows);
    }

    public async Task<LeaderboardEntry> GetPlayerScoreAsync(string leaderboardId)
    {
        Require(signedIn: true);
        var page = await Page(1).ConfigureAwait(false);
        return page.Own is { } own ? Entry(own) : throw new LeaderboardException(LeaderboardErrorKind.EntryNotFound, "the player has no score this season");
    }

    async Task<LeaderboardAnswer> Page(int limit)
    {
        // Token is null when nobody is signed in, which GetScoresAsync permits. Calling Http
        // directly leaves the platform's Online flag unchanged.
        var reply = await platform.Http.SendAsync<LeaderboardAnswer>(HttpMethod.Get, "/v1/leaderboard?limit=" + limit.ToString(CultureInfo.InvariantCulture),
            null, platform.Token, retry: true).ConfigureAwait(false);
        if (reply.Body is { } page) return page;
        throw new LeaderboardException(reply.Reached ? LeaderboardErrorKind.ServiceError : LeaderboardErrorKind.Network, reply.Message);
    }

    /// <summary>
    /// Ranks drop by one, so the server's rank 1 becomes 0.
    /// </summary>
    static LeaderboardEntry Entry(LeaderboardRow r) => new(r.PlayerId, FullName(r.Name, r.PlayerId), r.Rank - 1, r.Score, r.UpdatedUtc);

    void Require(bool initialized = false, bool signedIn = false)
    {
        // Checked first, so a signed-in check before initialisation reports NotInitialized, not
        // NotSignedIn.
        if ((initialized || signedIn) && !IsInitialized) throw new LeaderboardException(LeaderboardErrorKind.NotInitialized, "the leaderboard is not initialised");
        if (signedIn && platform.CurrentPlayer == null) throw new LeaderboardException(LeaderboardErrorKind.NotSignedIn, "no player is signed in");
    }

    public void Post(Action action) => queue.Enqueue(action);

    public void Update() => queue.Drain();
}
