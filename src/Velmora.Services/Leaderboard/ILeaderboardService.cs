namespace Velmora.Services.Leaderboard;

/// <summary>
/// The cloud leaderboard service as the game sees it: initialisation in an environment, anonymous
/// sign-in, the player's name, scores per leaderboard. Every call returns a task that completes on a
/// background thread; game code resumes on its own thread with <see cref="MainThreadAwaiting.OnMainThread{T}"/>,
/// whose continuations run in <see cref="Update"/>.
/// </summary>
public interface ILeaderboardService
{
    /// <summary>True once <see cref="InitializeAsync"/> has succeeded.</summary>
    bool IsInitialized { get; }

    /// <summary>The environment chosen on initialisation, or null before.</summary>
    string? Environment { get; }

    /// <summary>The cloud project's id.</summary>
    string ProjectId { get; }

    /// <summary>True while a player is signed in.</summary>
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's id, or null.</summary>
    string? PlayerId { get; }

    /// <summary>The signed-in player's full name ("Name#1234"), empty when none was set, null when signed out.</summary>
    string? PlayerName { get; }

    /// <summary>Initialises the services in an environment ("production" when null or empty).</summary>
    Task InitializeAsync(string? environment = null);

    /// <summary>Signs in anonymously; the same player comes back on every sign-in until the session is cleared.</summary>
    Task SignInAnonymouslyAsync();

    /// <summary>Signs the player out; the session is kept, so the next sign-in is the same player.</summary>
    void SignOut();

    /// <summary>Forgets the session (signed out only): the next anonymous sign-in makes a new player.</summary>
    void ClearSessionToken();

    /// <summary>Sets the player's name; the answer is the stored name with its "#" discriminator.</summary>
    Task<string> UpdatePlayerNameAsync(string name);

    /// <summary>Adds a score; the answer is the player's retained entry (the best score) with its rank.</summary>
    Task<LeaderboardEntry> AddPlayerScoreAsync(string leaderboardId, double score);

    /// <summary>Entries from the best down, starting at offset.</summary>
    Task<LeaderboardScoresPage> GetScoresAsync(string leaderboardId, int limit = 10, int offset = 0);

    /// <summary>The signed-in player's entry; fails with <see cref="LeaderboardErrorKind.EntryNotFound"/> without a score.</summary>
    Task<LeaderboardEntry> GetPlayerScoreAsync(string leaderboardId);

    /// <summary>Queues an action for the next <see cref="Update"/>.</summary>
    void Post(Action action);

    /// <summary>Runs the queued actions; call once a frame on the game's thread.</summary>
    void Update();
}

/// <summary>Where game code finds the leaderboard service.</summary>
public static class LeaderboardService
{
    /// <summary>The service in use, or null when none was set up.</summary>
    public static ILeaderboardService? Current { get; set; }
}
