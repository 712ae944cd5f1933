using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.Game.match;
using Velmora.Game.progression;
using Velmora.Game.shell;
using Velmora.Game.Tests.shell;
using Velmora.Services.Haptics;
using Velmora.Services.Leaderboard;
using Velmora.Services.Tournex;

namespace Velmora.Game.Tests.match;

/// <summary>
/// A platform that records what the game asks of it. Each submission is answered <see cref="AnswerAfterFrames"/>
/// pumps later, failing while <see cref="FailuresLeft"/> lasts. Its matches are what the test puts in <see cref="Matches"/>,
/// and each verdict it gives on a match is kept there, as the platform keeps it.
/// </summary>
public sealed class RecordingTournex : ITournex
{
    readonly List<(int Due, Action Call)> pending = new();
    int pumps;

    public int AnswerAfterFrames = 1;
    public int FailuresLeft;
    public readonly List<string> Submitted = new();
    /// <summary>The match each submission named (0 for the running match).</summary>
    public readonly List<long> SubmittedFor = new();
    public readonly List<int> ResultsShownFor = new();
    public int ReplaysEnded, Returns;

    public TournexPlayer? CurrentPlayer { get; set; } = new("p-1", "Ivy Bankshot", "", DateTime.UnixEpoch);

    /// <summary>When set, every submission is refused for good with this reason.</summary>
    public string? RefuseWith;
    /// <summary>False while the game's process counts as dead: what it sends never arrives, what was on its way is not answered.</summary>
    public Func<bool> Reachable = static () => true;
    /// <summary>The match record sent with each submission (null when none came).</summary>
    public readonly List<string?> Records = new();

    public void SubmitScore(string scoreText, Action? onSuccess, Action<string>? onFailure) => SubmitScore(scoreText, null, onSuccess, onFailure);

    public void SubmitScore(long matchId, string scoreText, string? recordJson, Action? onSuccess, Action<string>? onFailure)
    {
        SubmittedFor.Add(matchId);
        Answer(matchId, scoreText, recordJson, onSuccess, onFailure);
    }

    public void SubmitScore(string scoreText, string? recordJson, Action? onSuccess, Action<string>? onFailure)
    {
        SubmittedFor.Add(0);
        Answer(CurrentMatch?.Id ?? 0, scoreText, recordJson, onSuccess, onFailure);
    }

    void Answer(long matchId, string scoreText, string? recordJson, Action? onSuccess, Action<string>? onFailure)
    {
        if (!Reachable()) return;
        Submitted.Add(scoreText);
        Records.Add(recordJson);
        void Decide(MatchState state)
        {
            if (matchId <= 0) return;
            var m = Matches.GetValueOrDefault(matchId) ?? Match(matchId, MatchState.Running);
            Matches[matchId] = m with { State = state, Score = state == MatchState.Ended ? double.Parse(scoreText, System.Globalization.CultureInfo.InvariantCulture) : null };
        }
        Action answer;
        if (RefuseWith is { } reason) answer = () => { Decide(MatchState.Refused); onFailure?.Invoke(ScoreRefusal.Make(reason)); };
        else if (FailuresLeft > 0)
        {
            FailuresLeft--;
            answer = () => onFailure?.Invoke("the connection was lost");
        }
        else answer = () => { Decide(MatchState.Ended); onSuccess?.Invoke(); };
        pending.Add((pumps + AnswerAfterFrames, () => { if (Reachable()) answer(); }));
    }

    public void EndReplay() => ReplaysEnded++;
    public void ShowResults(int score) => ResultsShownFor.Add(score);

    /// <summary>Counts the return and, as the platform does, closes the running match.</summary>
    public void ReturnToPlatform()
    {
        Returns++;
        CurrentMatch = null;
    }

    public void Update()
    {
        pumps++;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due > pumps) continue;
            var call = pending[i].Call;
            pending.RemoveAt(i--);
            call();
        }
    }

    public SignInResult SignIn(string? displayName, string? avatarUrl) => new(CurrentPlayer, null);
    public void SignOut() => CurrentPlayer = null;
    /// <summary>Launch calls, and what each one does (nothing unless set).</summary>
    public int Launches;
    public Action? OnLaunch;
    public void Launch() { Launches++; OnLaunch?.Invoke(); }
    public event Action<TournexScreenRequest>? ScreensRequested { add { } remove { } }
    public event Action<TournexMatch>? MatchStarted { add { } remove { } }
    public event Action<MatchResult>? ResultsShown { add { } remove { } }
    public event Action<TournexMatch>? ReplayEnded { add { } remove { } }
    public event Action<TournexMatch>? ScoreChecked;
    /// <summary>Raises <see cref="ScoreChecked"/> as the platform does when a verdict is stored.</summary>
    public void RaiseChecked(TournexMatch match) => ScoreChecked?.Invoke(match);
    public IReadOnlyList<Tournament> Tournaments => Array.Empty<Tournament>();
    public TournexMatch? StartMatch(string tournamentId) => null;
    public TournexMatch? CurrentMatch { get; set; }
    /// <summary>The matches the platform knows, by id.</summary>
    public readonly Dictionary<long, TournexMatch> Matches = new();
    public TournexMatch? GetMatch(long matchId) => Matches.GetValueOrDefault(matchId);

    /// <summary>A head-to-head match of a tournament with the given entry fee, in the given state.</summary>
    public static TournexMatch Match(long id, MatchState state, int entryFeeCents = 100) =>
        new(id, new Tournament("duel", "Duel", TournamentKind.HeadToHead, entryFeeCents, 180, new Dictionary<string, string>(), new Dictionary<string, object>()),
            "p-1", 77, state, DateTime.UnixEpoch, state is MatchState.Scored or MatchState.Ended ? 562 : null, null, MatchOutcome.None);
    public IMatchRandom? Random => null;
    public IReadOnlyDictionary<string, string>? GetMatchInfo() => null;
    public IReadOnlyDictionary<string, object>? GetMatchRules() => null;
    public IReadOnlyList<TournexMatch> GetMatchHistory(int limit = 50) => Array.Empty<TournexMatch>();
    /// <summary>Progression requests waiting for the test to answer them.</summary>
    public readonly List<(string? NameSpace, IReadOnlyList<string> Keys, Action<IReadOnlyDictionary<string, ProgressionValue>>? OnSuccess, Action<string>? OnFailure)> ProgressionAsked = new();

    public void GetProgressionData(string? nameSpace, IReadOnlyList<string> keys,
        Action<IReadOnlyDictionary<string, ProgressionValue>>? onSuccess, Action<string>? onFailure) =>
        ProgressionAsked.Add((nameSpace, keys, onSuccess, onFailure));
}

/// <summary>A leaderboard answering at once (on the next pump), recording the scores added; it can refuse them.</summary>
public sealed class RecordingLeaderboard : ILeaderboardService
{
    readonly Queue<Action> posted = new();
    public bool FailScores;
    public readonly List<double> Added = new();

    public bool IsInitialized { get; private set; }
    public string? Environment { get; private set; }
    public string ProjectId => "test";
    public bool IsSignedIn { get; private set; }
    public string? PlayerId => IsSignedIn ? "lb-1" : null;
    public string? PlayerName { get; private set; } = "";

    public Task InitializeAsync(string? environment = null) { IsInitialized = true; Environment = environment ?? "production"; return Task.CompletedTask; }
    public Task SignInAnonymouslyAsync() { IsSignedIn = true; return Task.CompletedTask; }
    public void SignOut() => IsSignedIn = false;
    public void ClearSessionToken() { }
    public Task<string> UpdatePlayerNameAsync(string name) => Task.FromResult(PlayerName = name + "#0001");

    public Task<LeaderboardEntry> AddPlayerScoreAsync(string leaderboardId, double score)
    {
        Added.Add(score);
        return FailScores
            ? Task.FromException<LeaderboardEntry>(new InvalidOperationException("the leaderboard is down"))
            : Task.FromResult(new LeaderboardEntry("lb-1", PlayerName ?? "", 0, score, DateTime.UnixEpoch));
    }

    public Task<LeaderboardScoresPage> GetScoresAsync(string leaderboardId, int limit = 10, int offset = 0) =>
        Task.FromResult(new LeaderboardScoresPage(offset, limit, 0, Array.Empty<LeaderboardEntry>()));
    public Task<LeaderboardEntry> GetPlayerScoreAsync(string leaderboardId) =>
        Task.FromException<LeaderboardEntry>(new InvalidOperationException("no entry"));

    public void Post(Action action) { lock (posted) posted.Enqueue(action); }

    public void Update()
    {
        while (true)
        {
            Action next;
            lock (posted) { if (posted.Count == 0) return; next = posted.Dequeue(); }
            next();
        }
    }
}

/// <summary>
/// The real match scene on its own data folder, with a recording platform and leaderboard pumped every
/// frame, a fixed "now", and every static the score screen touches reset.
/// </summary>
public abstract class ScoreScreenTest : IDisposable
{
    public const double Frame = 1 / 60.0;
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-scorescreen-" + Guid.NewGuid().ToString("N"));
    protected readonly Runtime rt;
    protected readonly LogCapture log = new();
    protected readonly RecordingTournex platform = new();
    protected readonly RecordingLeaderboard leaderboard = new();
    protected DateTime now = new(2025, 6, 14, 18, 30, 0);
    /// <summary>False lets the chest bar take part, as on a fresh install.</summary>
    protected bool chestsDone = true;

    protected ScoreScreenTest()
    {
        rt = new Runtime(new RuntimeOptions { DataDir = dir, ScreenWidth = 1080, ScreenHeight = 1920 });
        ResetStatics();
        ScoreScreen.Now = () => now;
        TournexPlatform.Current = platform;
        LeaderboardService.Current = leaderboard;
        rt.AddSystem(new TournexPump(platform));
        rt.AddSystem(new LeaderboardPump(leaderboard));
        GameSetup.Install(rt);
    }

    static void ResetStatics()
    {
        GlobalEvent.Clear();
        ResourceManager.ResetInstance();
        UIManager.ResetInstance();
        PlayerStats.ResetAll();
        ScoreScreen.ResetStatics();
        ScoreManager.instance = null;
        timereffect.instance = null;
        AudioManager.Instance = null;
        Haptics.Reset();
    }

    /// <summary>Loads the match scene; <paramref name="beforeFirstFrame"/> may seed the store or wire the screen before its first frame.</summary>
    protected ScoreScreen LoadMatch(Action<ScoreScreen>? beforeFirstFrame = null)
    {
        // every chest opened already, unless a test wants the chest bar: the reveal then runs straight to the controls
        if (chestsDone) StoredKeys.ChestFinished.Set(1);
        rt.Scenes.LoadNow("game_main");
        var screen = rt.Scenes.FindFirstOfType<ScoreScreen>(true);
        Assert.NotNull(screen);
        beforeFirstFrame?.Invoke(screen);
        rt.Tick(Frame);
        return screen;
    }

    /// <summary>Fills the summary as the scorer does and opens the screen.</summary>
    protected void Finish(ScoreScreen screen, int baseScore, int trickShots, float secondsLeft)
    {
        var clock = timereffect.instance ?? new SceneObject("clock").AddComponent<timereffect>();
        clock.timeRemaining = secondsLeft;
        screen.BaseScore = baseScore;
        screen.RoundsScore = trickShots;
        screen.TimesScore = ScoreScreen.TimeBonus(secondsLeft);
        screen.ShowScore();
    }

    protected void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) rt.Tick(Frame);
    }

    /// <summary>Runs frames until the condition holds; the seconds it took, or null when it never did.</summary>
    protected double? RunUntil(Func<bool> done, double seconds)
    {
        for (int i = 1; i <= (int)Math.Round(seconds / Frame); i++)
        {
            rt.Tick(Frame);
            if (done()) return i * Frame;
        }
        return null;
    }

    protected Prefs OnDisk() => new(dir);

    public virtual void Dispose()
    {
        TournexPlatform.Current = null;
        LeaderboardService.Current = null;
        ResetStatics();
        log.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
