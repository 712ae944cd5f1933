using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Services.Tournex.Screens;

/// <summary>
/// The platform's own screens — sign-in, lobby, matchmaking, results, history — as engine scenes, and
/// the way between them and the game: <see cref="Attach"/> answers the platform's events (a started
/// match loads the match scene, a screens request shows the lobby — or, on the return from a scored
/// match, that match's results — and results show the comparison).
/// </summary>
public sealed class TournexScreens
{
    public const string SignInScene = "Tournex_SignIn";
    public const string LobbyScene = "Tournex_Lobby";
    public const string MatchmakingScene = "Tournex_Matchmaking";
    public const string ResultsScene = "Tournex_Results";
    public const string HistoryScene = "Tournex_History";

    /// <summary>The build index of the first platform scene; the others follow.</summary>
    public const int FirstBuildIndex = 20;

    /// <summary>The results shown over a scene that is not the platform's (the match's score screen).</summary>
    public const string OverlayName = "TournexResultsOverlay";

    /// <summary>How long matchmaking searches, then how long the opponent card stays, in real seconds.</summary>
    public const float FindSeconds = 1.6f, CardSeconds = 2.0f;

    /// <summary>How many matches the history screen lists.</summary>
    public const int HistoryRows = 8;

    static readonly string[] Scenes = [SignInScene, LobbyScene, MatchmakingScene, ResultsScene, HistoryScene];

    readonly Runtime rt;
    string? matchScene;
    long preparedMatch = -1;
    long playedMatch = -1;
    bool attached;

    public ITournex Platform { get; }

    /// <summary>Whether a match has a record to watch again; the game's wiring sets it (null: no Replay controls).</summary>
    public Func<long, bool>? CanReplay { get; set; }
    /// <summary>Shows a match again from its record; set with <see cref="CanReplay"/>.</summary>
    public Action<long>? Replay { get; set; }

    /// <summary>True when the Replay control of a match is shown.</summary>
    public bool HasReplay(long matchId) => Replay != null && CanReplay?.Invoke(matchId) == true;

    /// <summary>The way back to the game's home, offered on the lobby and the sign-in screen; null shows none.</summary>
    public Action? BackToGame { get; set; }

    /// <summary>The caption of the way back to the game.</summary>
    public string BackToGameCaption { get; set; } = "← Menu";

    /// <summary>The tournament matchmaking runs for.</summary>
    public string? SelectedTournamentId { get; private set; }

    /// <summary>The results the results screen (or overlay) shows.</summary>
    public MatchResult? ShownResult { get; private set; }

    TournexScreens(Runtime rt, ITournex platform)
    {
        this.rt = rt;
        Platform = platform;
    }

    /// <summary>Registers the platform's scenes with the runtime.</summary>
    public static TournexScreens Register(Runtime rt, ITournex platform)
    {
        var s = new TournexScreens(rt, platform);
        rt.Scenes.Register(SignInScene, FirstBuildIndex, _ => s.Build(SignInScene, TournexScreenBuilder.SignIn));
        rt.Scenes.Register(LobbyScene, FirstBuildIndex + 1, _ => s.Build(LobbyScene, TournexScreenBuilder.Lobby));
        rt.Scenes.Register(MatchmakingScene, FirstBuildIndex + 2, _ => s.Build(MatchmakingScene, TournexScreenBuilder.Matchmaking));
        rt.Scenes.Register(ResultsScene, FirstBuildIndex + 3, _ => s.Build(ResultsScene, TournexScreenBuilder.Results));
        rt.Scenes.Register(HistoryScene, FirstBuildIndex + 4, _ => s.Build(HistoryScene, TournexScreenBuilder.History));
        return s;
    }

    void Build(string name, Action<TournexScreens> build)
    {
        try { build(this); }
        catch (Exception ex) { Log.Error("[Tournex] building " + name + " failed: " + ex.Message); }
    }

    /// <summary>True for the names of the platform's own scenes.</summary>
    public static bool IsPlatformScene(string? name) => name != null && Array.IndexOf(Scenes, name) >= 0;

    // ------------------------------------------------------------------ navigation

    /// <summary>The sign-in screen when nobody is signed in, else the lobby.</summary>
    public void ShowHome() => rt.Scenes.Load(Platform.CurrentPlayer == null ? SignInScene : LobbyScene);

    public void ShowSignIn() => rt.Scenes.Load(SignInScene);

    public void ShowLobby() => ShowHome();

    public void ShowHistory() => rt.Scenes.Load(Platform.CurrentPlayer == null ? SignInScene : HistoryScene);

    /// <summary>Shows the sign-in screen; the current player stays signed in until another one signs in, so Back can return.</summary>
    public void ChangePlayer() => rt.Scenes.Load(SignInScene);

    /// <summary>Shows matchmaking for a tournament; an unknown one is logged and the lobby stays.</summary>
    public void FindMatch(string tournamentId)
    {
        if (FindTournament(tournamentId) == null) { Log.Warning("[Tournex] no tournament '" + tournamentId + "' to play"); return; }
        SelectedTournamentId = tournamentId;
        rt.Scenes.Load(MatchmakingScene);
    }

    /// <summary>Shows results: over the match scene as an overlay (the match goes on underneath), else as the results screen.</summary>
    public void ShowResults(MatchResult result)
    {
        ShownResult = result;
        var active = rt.Scenes.Active.Name;
        if (IsPlatformScene(active) || matchScene == null || active != matchScene) rt.Scenes.Load(ResultsScene);
        else TournexScreenBuilder.ResultsOverlay(this);
    }

    /// <summary>The results of one of the player's matches: scored, refused, or still being checked; null when no score came.</summary>
    public static MatchResult? ResultOf(TournexMatch match) => MatchResult.Of(match);

    internal Tournament? FindTournament(string? id)
    {
        foreach (var t in Platform.Tournaments) if (t.Id == id) return t;
        return null;
    }

    // ------------------------------------------------------------------ the game

    /// <summary>
    /// Answers the platform's events: a started match enters <paramref name="matchSceneName"/> (after
    /// the opponent card when matchmaking shows one), a screens request shows the lobby (the results
    /// screen first on the return from a scored match), results show the comparison.
    /// </summary>
    public void Attach(string matchSceneName)
    {
        matchScene = matchSceneName;
        if (attached) return;
        attached = true;
        Platform.MatchStarted += OnMatchStarted;
        Platform.ScreensRequested += OnScreensRequested;
        Platform.ResultsShown += ShowResults;
        Platform.ReplayEnded += OnReplayEnded;
        Platform.ScoreChecked += OnScoreChecked;
    }

    public void Detach()
    {
        if (!attached) return;
        attached = false;
        Platform.MatchStarted -= OnMatchStarted;
        Platform.ScreensRequested -= OnScreensRequested;
        Platform.ResultsShown -= ShowResults;
        Platform.ReplayEnded -= OnReplayEnded;
        Platform.ScoreChecked -= OnScoreChecked;
    }

    /// <summary>A verdict reaches the screens that show its match: the results (or their overlay) and the history are built again.</summary>
    void OnScoreChecked(TournexMatch match)
    {
        var active = rt.Scenes.Active.Name;
        if (ShownResult?.MatchId == match.Id && ResultOf(match) is { } result)
        {
            ShownResult = result;
            if (active == ResultsScene) rt.Scenes.Load(ResultsScene);
            else if (SceneObject.Find(OverlayName) != null) TournexScreenBuilder.ResultsOverlay(this);
        }
        if (active == HistoryScene) rt.Scenes.Load(HistoryScene);
    }

    void OnReplayEnded(TournexMatch match)
    {
        if (ShownResult?.MatchId == match.Id) TournexScreenBuilder.ReplayEnded(match);
    }

    /// <summary>
    /// Whether a match's score is stored: false while it is still on its way (sent, or being checked), true
    /// once stored, null when the match was closed without a score, was refused, or is not known.
    /// </summary>
    internal bool? ScoreStateOf(long matchId)
    {
        var m = Platform.CurrentMatch is { } current && current.Id == matchId ? current : Platform.GetMatch(matchId);
        if (m == null) return null;
        return m.Score != null ? true : m.State is MatchState.Running or MatchState.Checking ? false : null;
    }

    void OnScreensRequested(TournexScreenRequest request)
    {
        var finished = request == TournexScreenRequest.Return ? ResultOfPlayedMatch() : null;
        playedMatch = -1;
        if (finished == null) { ShowHome(); return; }
        // Not ShowResults: the match scene is still active here, and the results take the whole screen.
        ShownResult = finished;
        rt.Scenes.Load(ResultsScene);
    }

    /// <summary>The results of the match last entered, when it was scored; null when it was left without a score.</summary>
    MatchResult? ResultOfPlayedMatch()
    {
        if (playedMatch < 0) return null;
        foreach (var m in Platform.GetMatchHistory(HistoryRows))
            if (m.Id == playedMatch) return ResultOf(m);
        return null;
    }

    void OnMatchStarted(TournexMatch match)
    {
        playedMatch = match.Id;
        if (matchScene == null) return;
        // A match the match scene was already built for (the game started it) needs no second load.
        if (rt.Scenes.Active.Name == matchScene && preparedMatch == match.Id) return;
        var name = matchScene;
        RunMatch(match, () => rt.Scenes.Load(name));
    }

    /// <summary>Enters a started match: at once, or when the matchmaking screen has shown this match's opponent card.</summary>
    public void RunMatch(TournexMatch match, Action enter)
    {
        var matchmaking = rt.Scenes.FindFirstOfType<TournexMatchmaking>(false);
        if (matchmaking != null && matchmaking.Hold(match, enter)) return;
        enter();
    }

    long restartMatch = -1;

    /// <summary>The running match is played again from its start: the next build of the match scene deals its table from the first draw.</summary>
    public void RestartMatch()
    {
        if (Platform.CurrentMatch is { State: MatchState.Running } m) restartMatch = m.Id;
    }

    /// <summary>
    /// Called while the match scene is built: makes sure a match runs (a practice match when the game
    /// was started without the lobby) and that its stream starts from the first draw. A head-to-head
    /// match is built for once; entering the scene again after that starts a practice match.
    /// </summary>
    public TournexMatch? PrepareMatchScene()
    {
        var current = Platform.CurrentMatch;
        long restart = restartMatch;
        restartMatch = -1;
        if (current is { State: MatchState.Running } && current.Id == restart)
        {
            // the player restarted the match: the same match on its table from the first draw
            MatchRandom.Current = new SeededMatchRandom(current.Seed);
            preparedMatch = playedMatch = current.Id;
            return current;
        }
        if (current is { State: MatchState.Running, Tournament.Kind: TournamentKind.HeadToHead } && current.Id != preparedMatch)
        {
            preparedMatch = playedMatch = current.Id;
            return current;
        }
        var match = Platform.EnsureMatch();
        if (match == null) return null;
        // A second build for the same match replays the same draws.
        if (preparedMatch == match.Id) MatchRandom.Current = new SeededMatchRandom(match.Seed);
        preparedMatch = playedMatch = match.Id;
        return match;
    }

    // ------------------------------------------------------------------ texts

    internal static string Money(int cents) => ScoreRefusal.Money(cents);

    internal static string Score(double score) => Math.Round(score).ToString("N0", CultureInfo.InvariantCulture);

    internal static string Describe(Tournament t)
    {
        var kind = t.Kind == TournamentKind.Practice ? "Practice" : "Head-to-head";
        if (t.EntryFeeCents <= 0 && t.PrizeCents <= 0) return kind + "  •  Free";
        return kind + "  •  Entry " + Money(t.EntryFeeCents) + "  •  Prize " + Money(t.PrizeCents);
    }

    /// <summary>The headline of a refused score, and of one still being checked.</summary>
    public const string RefusedHeadline = "NOT ACCEPTED", CheckingHeadline = "CHECKING…";

    /// <summary>What the results say about a refused score, in the player's words (the re-play's own reason comes under it).</summary>
    public const string RefusedExplanation = "We could not verify this score, so it does not count.";

    /// <summary>The names of the lines under the card of a refused score: what happened to the entry, and the re-play's reason.</summary>
    public const string EntryNote = "entry_note", RefusalReason = "refusal_reason";

    /// <summary>What the results say while the score is checked.</summary>
    public const string CheckingExplanation = "We are replaying your match to confirm the score.";

    /// <summary>The results' headline: refused or being checked first; a match with no opponent is praised only when it scored.</summary>
    internal static string Headline(MatchResult result) =>
        result.Refusal != null ? RefusedHeadline : result.Checking ? CheckingHeadline : Headline(result.Outcome, result.PlayerScore);

    internal static string Headline(MatchOutcome outcome, double score) => outcome switch
    {
        MatchOutcome.Win => "YOU WIN!",
        MatchOutcome.Lose => "YOU LOSE",
        MatchOutcome.Draw => "IT'S A DRAW",
        _ => Math.Round(score) > 0 ? "WELL PLAYED" : "NO SCORE",
    };

    /// <summary>The short tag of a seed shown to both players of a table.</summary>
    public static string SeedTag(long seed) => "#" + ((ulong)seed % 0xFFFFFF).ToString("X6", CultureInfo.InvariantCulture);

    internal static Vector2 V(float x, float y) => new(x, y);
}
