using System.Globalization;
using Velmora.Engine;
using Velmora.Services.Storage;

namespace Velmora.Services.Tournex;

/// <summary>
/// The platform run on this machine: players, tournaments, matches and scores kept in SQLite in the
/// data folder. Submissions and progression requests are answered on a worker after
/// <see cref="LocalTournexOptions.ResponseDelay"/>; their callbacks, like every event, are raised by
/// <see cref="Update"/> on the caller's thread.
/// </summary>
public sealed partial class LocalTournex : ITournex, IDisposable
{
    public const int MaxNameLength = 32;
    public const int MaxAvatarUrlLength = 2048;
    const string CurrentPlayerKey = "current_player";
    const string SeededKey = "tournaments_seeded";

    static readonly string[] BotNames =
    [
        "Cuebert", "Ivy Bankshot", "Marlo Spin", "Dex Corner", "Nell Rails", "Otto Break",
        "Pia Chalk", "Rufus Kiss", "Suki Draw", "Tamsin Side", "Vic English", "Wren Pocket",
    ];

    readonly LocalTournexOptions options;
    readonly TournexStore store;
    readonly MainThreadQueue outbox = new("[Tournex]");
    readonly Func<DateTime> clock;
    readonly Func<long> seedSource;
    List<Tournament> tournaments = new();
    readonly object workGate = new();
    Task workTail = Task.CompletedTask;
    readonly BackgroundWork background = new();
    int failSubmissions;
    int failProgression;
    bool disposed;
    /// <summary>Matches whose score was sent in this session and has no verdict yet: leaving them does not abandon them.</summary>
    readonly HashSet<long> sent = new();
    /// <summary>The running match's id (-1 when none), for the worker: a verdict on the running match leaves it scored, on a left one ends it.</summary>
    long currentMatchId = -1;

    public LocalTournex(string dataDir) : this(new LocalTournexOptions { DataDir = dataDir }) { }

    public LocalTournex(LocalTournexOptions options)
    {
        this.options = options;
        clock = options.Clock ?? (() => DateTime.UtcNow);
        seedSource = options.SeedSource ?? (() => System.Random.Shared.NextInt64(long.MaxValue));
        store = new TournexStore(options.DataDir);
        SeedTournaments();
        tournaments = LoadTournaments();
        CurrentPlayer = LoadCurrentPlayer();
        if (CurrentPlayer != null) RestoreRunningMatch();
    }

    /// <summary>The database file in use (null when the data lives in memory).</summary>
    public string? DatabasePath => store.InMemory ? null : store.FilePath;

    /// <summary>Where an unreadable database was moved on open, or null.</summary>
    public string? KeptAsidePath => store.KeptAsidePath;

    public TournexPlayer? CurrentPlayer { get; private set; }
    public TournexMatch? CurrentMatch { get; private set; }
    public IMatchRandom? Random { get; private set; }
    public IReadOnlyList<Tournament> Tournaments => tournaments;

    public event Action<TournexScreenRequest>? ScreensRequested;
    public event Action<TournexMatch>? MatchStarted;
    public event Action<MatchResult>? ResultsShown;
    public event Action<TournexMatch>? ReplayEnded;
    public event Action<TournexMatch>? ScoreChecked;

    /// <summary>The last results asked for with <see cref="ShowResults"/>.</summary>
    public MatchResult? LastShownResult { get; private set; }

    /// <summary>Makes the next n score submissions fail (a lost connection).</summary>
    public void FailNextSubmissions(int n)
    {
        if (n < 0) { Log.Warning("[Tournex] FailNextSubmissions(" + n + ") ignored: the count cannot be negative"); n = 0; }
        Volatile.Write(ref failSubmissions, n);
    }

    /// <summary>Makes the next n progression requests fail.</summary>
    public void FailNextProgressionRequests(int n)
    {
        if (n < 0) { Log.Warning("[Tournex] FailNextProgressionRequests(" + n + ") ignored: the count cannot be negative"); n = 0; }
        Volatile.Write(ref failProgression, n);
    }

    static string FormatTime(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    static DateTime ParseTime(string text) => SqliteFile.ParseUtc(text);

    /// <summary>Waits briefly for answers on their way, then closes the database.</summary>
    public void Dispose()
    {
        if (disposed) return;
        verifyCancel.Cancel();
        background.WaitIdle(TimeSpan.FromSeconds(2));
        disposed = true;
        StopAvatarServer();
        store.Dispose();
        if (ReferenceEquals(TournexPlatform.Current, this)) TournexPlatform.Current = null;
    }
}
