namespace Velmora.Services.Tournex;

/// <summary>
/// The tournament platform as the game sees it. Callbacks and events are never raised inside a call:
/// they are queued and raised by <see cref="Update"/>, which the host calls once a frame on the game's
/// thread.
/// </summary>
public interface ITournex
{
    // --- account ---

    /// <summary>The signed-in player, or null.</summary>
    TournexPlayer? CurrentPlayer { get; }

    /// <summary>Signs in (creating the player on first use) with a display name and an avatar address.</summary>
    SignInResult SignIn(string? displayName, string? avatarUrl);

    void SignOut();

    /// <summary>What the lobby should say about the connection to the platform (offline), or null when all is well.</summary>
    string? ConnectionNotice => null;

    /// <summary>The address to download a player's avatar picture from (by default the one they signed in with).</summary>
    string AvatarAddress(TournexPlayer player) => player.AvatarUrl;

    // --- screens ---

    /// <summary>Shows the platform's own screens (no match handler).</summary>
    void Launch();

    /// <summary>Hands the player back to the platform's screens.</summary>
    void ReturnToPlatform();

    /// <summary>Raised when the platform's screens should take over.</summary>
    event Action<TournexScreenRequest>? ScreensRequested;

    /// <summary>Raised when a match starts: the host loads the match scene anew.</summary>
    event Action<TournexMatch>? MatchStarted;

    /// <summary>Raised when the game asks for the results screen.</summary>
    event Action<MatchResult>? ResultsShown;

    /// <summary>Raised when the game says the replay of a match has ended.</summary>
    event Action<TournexMatch>? ReplayEnded;

    // --- tournaments and matches ---

    IReadOnlyList<Tournament> Tournaments { get; }

    /// <summary>Matchmaking: starts a match of the tournament for the current player; null on failure.</summary>
    TournexMatch? StartMatch(string tournamentId);

    /// <summary>The running match (started, not yet ended), or null.</summary>
    TournexMatch? CurrentMatch { get; }

    /// <summary>The running match's stream, or null when no match runs.</summary>
    IMatchRandom? Random { get; }

    /// <summary>The running match's game parameters (a copy), or null when no match runs.</summary>
    IReadOnlyDictionary<string, string>? GetMatchInfo();

    /// <summary>The running match's rules (a copy), or null when no match runs.</summary>
    IReadOnlyDictionary<string, object>? GetMatchRules();

    /// <summary>Submits the running match's score as text; exactly one callback follows, from Update.</summary>
    void SubmitScore(string scoreText, Action? onSuccess, Action<string>? onFailure);

    /// <summary>Submits the score with the record of the match that made it (JSON, or null when there is none);
    /// a platform that checks records answers a refusal as a failure whose reason <see cref="ScoreRefusal.Is"/> knows.</summary>
    void SubmitScore(string scoreText, string? recordJson, Action? onSuccess, Action<string>? onFailure) =>
        SubmitScore(scoreText, onSuccess, onFailure);

    /// <summary>
    /// Submits the score of one of the player's matches by its id: the running one, or one the player has
    /// left since its score was first sent (a lost answer is sent again after the score screen is gone).
    /// </summary>
    void SubmitScore(long matchId, string scoreText, string? recordJson, Action? onSuccess, Action<string>? onFailure) =>
        SubmitScore(scoreText, recordJson, onSuccess, onFailure);

    /// <summary>
    /// Raised when the platform has checked a score, whoever is still waiting for it: the match as stored,
    /// scored (or ended) when the score stands, refused when it does not.
    /// </summary>
    event Action<TournexMatch>? ScoreChecked { add { } remove { } }

    /// <summary>The replay of the running match has ended; the match closes.</summary>
    void EndReplay();

    /// <summary>Shows the results of the running (or last) match for the given score.</summary>
    void ShowResults(int score);

    /// <summary>The current player's matches, newest first.</summary>
    IReadOnlyList<TournexMatch> GetMatchHistory(int limit = 50);

    /// <summary>One match by id, or null when the platform does not know it.</summary>
    TournexMatch? GetMatch(long matchId)
    {
        foreach (var m in GetMatchHistory()) if (m.Id == matchId) return m;
        return null;
    }

    // --- progression ---

    /// <summary>Answers the asked keys known in the namespace (null or empty means the default one).</summary>
    void GetProgressionData(string? nameSpace, IReadOnlyList<string> keys,
        Action<IReadOnlyDictionary<string, ProgressionValue>>? onSuccess, Action<string>? onFailure);

    // --- pump ---

    /// <summary>Raises queued callbacks and events; call once a frame on the game's thread.</summary>
    void Update();
}

/// <summary>Where game code finds the platform.</summary>
public static class TournexPlatform
{
    /// <summary>The platform in use, or null when none was set up.</summary>
    public static ITournex? Current { get; set; }
}
