/*
 * Answers leaderboard requests from a local SQLite store while behaving like a remote service,
 * with delays and failures that can be switched on. Task-returning operations hand their work to
 * Call, which waits on a worker, then runs the state and argument checks and the database step, so
 * a broken rule shows up as a faulted task and not as an exception at the call site. Callers must
 * await InitializeAsync, then SignInAnonymouslyAsync, before they use scores. Workers and callers
 * share the volatile environment and player fields. Post and Update carry awaiting code to the
 * thread calling Update.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine;
using Velmora.Services.Storage;

namespace Velmora.Services.Leaderboard;

/// <summary>How a <see cref="LocalLeaderboard"/> is set up.</summary>
public sealed class LocalLeaderboardOptions
{
    /// <summary>The folder holding "leaderboard.db".</summary>
    public string DataDir { get; init; } = "";

    /// <summary>How long the service takes to answer a call.</summary>
    public TimeSpan ResponseDelay { get; init; } = TimeSpan.FromMilliseconds(150);

    /// <summary>How long a call that gets no answer waits before it fails.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Reported through LocalLeaderboard.ProjectId; it does not select the database, which depends
    /// on DataDir.
    /// </summary>
    public string ProjectId { get; init; } = "velmora-local";

    /// <summary>The environments that exist; each keeps its own scores.</summary>
    public IReadOnlyList<string> Environments { get; init; } = [LocalLeaderboard.DefaultEnvironment];

    /// <summary>The leaderboards that exist (higher scores rank first, each player's best is kept).</summary>
    public IReadOnlyList<string> Leaderboards { get; init; } = [LocalLeaderboard.DefaultLeaderboardId];

    /// <summary>The current UTC time; the system clock when null.</summary>
    public Func<DateTime>? Clock { get; init; }

    /// <summary>Makes a name discriminator in [0, 9999]; random when null.</summary>
    public Func<int>? DiscriminatorSource { get; init; }
}

/// <summary>
/// The cloud leaderboard run on this machine: players and scores kept in SQLite in the data folder.
/// Calls are answered on a worker after <see cref="LocalLeaderboardOptions.ResponseDelay"/>.
/// </summary>
public sealed partial class LocalLeaderboard : ILeaderboardService, IDisposable
{
    public const string DefaultEnvironment = "production";
    public const string DefaultLeaderboardId = "Velmora_Live";
    /// <summary>
    /// Counted in UTF-16 units, as string.Length does, so a character outside the basic plane uses
    /// two.
    /// </summary>
    public const int MaxNameLength = 50;
    public const int MaxLimit = 1000;
    /// <summary>
    /// Key of the meta row whose value is the player id to resume at the next sign-in.
    /// </summary>
    const string SessionKey = "session_player";
    const string DefaultFailure = "the connection to the leaderboard service was lost";

    readonly LocalLeaderboardOptions options;
    readonly LeaderboardStore store;
    readonly MainThreadQueue outbox = new("[Leaderboard]");
    readonly Func<DateTime> clock;
    readonly Func<int> discriminators;
    /// <summary>
    /// Guards initializing and signingIn, so that overlapping callers share one running task.
    /// </summary>
    readonly object stateGate = new();
    Task? initializing;
    Task? signingIn;
    /// <summary>
    /// Volatile because workers write these three while other threads read them without the lock. A
    /// null environment means not initialised, and a null playerId means signed out.
    /// </summary>
    volatile string? environment;
    volatile string? playerId;
    volatile string? playerName;
    /// <summary>
    /// The last sequence number handed to a stored score. Of two equal scores the lower number
    /// ranks ahead, so numbering has to carry on across restarts.
    /// </summary>
    long achievedSeq;
    readonly BackgroundWork background = new();
    int failCalls;
    int timeOutCalls;
    string failMessage = DefaultFailure;
    volatile bool disposed;

    public LocalLeaderboard(string dataDir) : this(new LocalLeaderboardOptions { DataDir = dataDir }) { }

    public LocalLeaderboard(LocalLeaderboardOptions options)
    {
        this.options = options;
        clock = options.Clock ?? (() => DateTime.UtcNow);
        discriminators = options.DiscriminatorSource ?? (() => System.Random.Shared.Next(10000));
        store = new LeaderboardStore(options.DataDir);
        try
        {
            // With 41 as the highest stored sequence, the next score gets 42; an empty table gives
            // 0. SQLite sorts text and blobs above numbers in MAX, so without the typeof filter
            // one damaged row would hide the real maximum.
            achievedSeq = store.Use("reading the scores", c =>
                LeaderboardStore.ScalarOf(c, "SELECT COALESCE(MAX(achieved_seq), 0) FROM scores WHERE typeof(achieved_seq) = 'integer';") is long n ? n : 0L);
        }
        catch (LeaderboardException) { achievedSeq = 0; }
    }

    /// <summary>The database file in use (null when the data lives in memory).</summary>
    public string? DatabasePath => store.InMemory ? null : store.FilePath;

    /// <summary>Where an unreadable database was moved on open, or where it was copied before its unreadable rows
    /// were removed; null when it was fine.</summary>
    public string? KeptAsidePath => store.KeptAsidePath ?? store.RepairedCopyPath;

    public bool IsInitialized => environment != null;
    public string? Environment => environment;
    public string ProjectId => options.ProjectId;
    public bool IsSignedIn => playerId != null;
    public string? PlayerId => playerId;
    /// <summary>
    /// Null when signed out, empty when the signed-in player has no name yet. The fallback also
    /// covers a sign-out that lands between the two reads.
    /// </summary>
    public string? PlayerName => playerId == null ? null : playerName ?? "";

    /// <summary>Makes the next n calls fail as a lost connection would, with the given message.</summary>
    public void FailNextCalls(int n, string? message = null)
    {
        if (n < 0) { Log.Warning("[Leaderboard] FailNextCalls(" + n + ") ignored: the count cannot be negative"); n = 0; }
        // The message is written before the count, because Call takes from the count first and
        // then reads the message; the other order could pair a new failure with an old message.
        Volatile.Write(ref failMessage, string.IsNullOrEmpty(message) ? DefaultFailure : message);
        // Replaces the count still pending and does not add to it, so 0 cancels the remaining
        // failures.
        Volatile.Write(ref failCalls, n);
    }

    /// <summary>Makes the next n calls get no answer: each fails after the request timeout.</summary>
    public void TimeOutNextCalls(int n)
    {
        if (n < 0) { Log.Warning("[Leaderboard] TimeOutNextCalls(" + n + ") ignored: the count cannot be negative"); n = 0; }
        Volatile.Write(ref timeOutCalls, n);
    }

    // ------------------------------------------------------------------ initialisation and sign-in

    public Task InitializeAsync(string? environment = null)
    {
        var wanted = string.IsNullOrEmpty(environment) ? DefaultEnvironment : environment;
        lock (stateGate)
        {
            if (this.environment != null)
            {
                if (this.environment != wanted)
                    Log.Warning("[Leaderboard] already initialised in '" + this.environment + "'; '" + wanted + "' ignored");
                return Task.CompletedTask;
            }
            // A call made while another is running gets that same task, even if it names a
            // different environment. A failed attempt leaves the field null and its task
            // completed, so the next call starts afresh.
            if (initializing is { IsCompleted: false }) return initializing;
            var t = Call("initialisation", () =>
            {
                if (!options.Environments.Contains(wanted))
                    throw new LeaderboardException(LeaderboardErrorKind.NotFound, "the environment '" + wanted + "' does not exist");
                // The qualifier matters: the parameter has the same name as the field, and setting
                // the field is what makes IsInitialized true.
                this.environment = wanted;
                return 0;
            });
            initializing = t;
            return t;
        }
    }

    public Task SignInAnonymouslyAsync()
    {
        lock (stateGate)
        {
            // Sharing the running task keeps two quick calls from each creating a player.
            if (signingIn is { IsCompleted: false }) return signingIn;
            var t = Call("anonymous sign-in", () =>
            {
                RequireInitialized();
                // Already signed in: the call succeeds and leaves the database alone.
                if (playerId != null) return 0;
                var (id, name) = store.Use("anonymous sign-in", c =>
                {
                    using var tx = c.BeginTransaction();
                    // The join finds the session only if its player row still exists. A session
                    // that points to a missing player gives null, and a new player is made.
                    var found = LeaderboardStore.ScalarOf(c, "SELECT p.id FROM players p JOIN meta m ON m.value = p.id WHERE m.key = $k;", ("$k", SessionKey)) as string;
                    if (found == null)
                    {
                        found = "lb" + Guid.NewGuid().ToString("N");
                        // The player row and the session row are written in one transaction, so a
                        // failure between them rolls both back. The name stays NULL until
                        // UpdatePlayerNameAsync sets it.
                        LeaderboardStore.Execute(c, "INSERT INTO players(id, name, discriminator, created_utc) VALUES ($id, NULL, $d, $t);",
                            ("$id", found), ("$d", Discriminator()), ("$t", FormatTime(clock())));
                        // An upsert, because a stale session row that the join rejected may still
                        // hold this key.
                        LeaderboardStore.Execute(c, "INSERT INTO meta(key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value;",
                            ("$k", SessionKey), ("$v", found));
                    }
                    var full = ReadFullName(c, found);
                    tx.Commit();
                    return (found, full);
                });
                // The name is set before the id, since PlayerName looks at the id first: whoever
                // sees the new id also sees its name. SignOut clears them in the opposite order
                // for the same reason.
                playerName = name;
                playerId = id;
                Log.Info("[Leaderboard] signed in anonymously as " + id);
                return 0;
            });
            signingIn = t;
            return t;
        }
    }

    public void SignOut()
    {
        // Only the in-memory state is cleared. The session row stays, so the next sign-in resumes
        // the same player.
        playerId = null;
        playerName = null;
    }

    public void ClearSessionToken()
    {
        if (playerId != null)
        {
            Log.Warning("[Leaderboard] the session cannot be cleared while a player is signed in");
            return;
        }
        // Runs at once on the caller's thread, without Call's delay or fault switches. The player
        // and the scores remain in the database, but the next sign-in finds no session and creates
        // a new player.
        try { store.Use("clearing the session", c => LeaderboardStore.Execute(c, "DELETE FROM meta WHERE key = $k;", ("$k", SessionKey))); }
        catch (LeaderboardException) { /* logged by the store */ }
    }

    // ------------------------------------------------------------------ names

    /// <summary>Checks a name; returns the refusal or null.</summary>
    public static string? ValidateName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "the player name is empty";
        // A name of exactly 50 units passes and one of 51 is refused.
        if (name.Length > MaxNameLength) return "the player name is longer than " + MaxNameLength + " characters";
        foreach (char ch in name)
            if (char.IsControl(ch)) return "the player name holds a control character";
        return null;
    }

    public Task<string> UpdatePlayerNameAsync(string name)
    {
        return Call("updating the player name", () =>
        {
            var id = RequireSignedIn();
            var refusal = ValidateName(name);
            if (refusal != null) throw new LeaderboardException(LeaderboardErrorKind.InvalidArgument, refusal);
            var full = store.Use("updating the player name", c =>
            {
                using var tx = c.BeginTransaction();
                // Read inside the transaction that later writes it. A missing row means that the
                // player was removed after sign-in, which is reported as not signed in.
                var disc = LeaderboardStore.ScalarOf(c, "SELECT discriminator FROM players WHERE id = $id;", ("$id", id)) is { } d
                           ? Convert.ToString(d, CultureInfo.InvariantCulture)!
                           : throw new LeaderboardException(LeaderboardErrorKind.NotSignedIn, "the signed-in player no longer exists");
                // The player keeps the discriminator unless another player already holds that full name.
                for (int attempt = 0; Taken(c, id, name, disc); attempt++)
                {
                    // Up to 50 fresh discriminators are drawn; if the last of them is taken too,
                    // the call fails. Throwing here leaves the transaction uncommitted, so the old
                    // name stands.
                    if (attempt >= 50) throw new LeaderboardException(LeaderboardErrorKind.ServiceError, "no free discriminator for the name");
                    disc = Discriminator();
                }
                LeaderboardStore.Execute(c, "UPDATE players SET name = $n, discriminator = $d WHERE id = $id;", ("$n", name), ("$d", disc), ("$id", id));
                tx.Commit();
                return name + "#" + disc;
            });
            // The player may have signed out or changed while the call ran, and the cached name
            // must not be attached to someone else.
            if (playerId == id) playerName = full;
            return full;
        });
    }

    /// <summary>
    /// Leaves out the player's own row, so saving an unchanged name keeps its discriminator. A
    /// player #0042 who takes the name "Bob" becomes "Bob#0042" unless another row already holds
    /// that pair.
    /// </summary>
    static bool Taken(SqliteConnection c, string id, string name, string disc) =>
        LeaderboardStore.ScalarOf(c, "SELECT 1 FROM players WHERE name = $n AND discriminator = $d AND id <> $id;",
            ("$n", name), ("$d", disc), ("$id", id)) != null;

    static string ReadFullName(SqliteConnection c, string id)
    {
        using var cmd = LeaderboardStore.Command(c, "SELECT name, discriminator FROM players WHERE id = $id;", ("$id", id));
        using var r = cmd.ExecuteReader();
        // A missing player and a player without a name both give an empty string, never a bare
        // "#0042".
        if (!r.Read() || r.IsDBNull(0)) return "";
        return LeaderboardStore.Text(r, 0) + "#" + LeaderboardStore.Text(r, 1);
    }

    /// <summary>
    /// Gives four digits: 7 becomes "0007", and a source that returns 12000 is held to "9999".
    /// </summary>
    string Discriminator() => Math.Clamp(discriminators(), 0, 9999).ToString("0000", CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ scores

    public Task<LeaderboardEntry> AddPlayerScoreAsync(string leaderboardId, double score)
    {
        return Call("adding a score", () =>
        {
            var env = RequireInitialized();
            var id = RequireSignedIn();
            RequireLeaderboard(leaderboardId);
            if (double.IsNaN(score) || double.IsInfinity(score))
                throw new LeaderboardException(LeaderboardErrorKind.InvalidArgument, "the score is not a finite number");
            return store.Use("adding a score", c =>
            {
                using var tx = c.BeginTransaction();
                // Read in the same transaction as the write, so the comparison and the update
                // belong together.
                var old = LeaderboardStore.ScalarOf(c, "SELECT score FROM scores WHERE environment = $e AND leaderboard_id = $b AND player_id = $p;",
                    ("$e", env), ("$b", leaderboardId), ("$p", id));
                // a stored score that is not a number is no best to keep
                if (LeaderboardStore.Number(old) is not double best || score > best)
                {
                    // Reached for a first score or a strictly better one. An equal score leaves
                    // the row alone, so the player keeps the earlier sequence number and the place
                    // it earned among ties. A number used up by a write that is then rolled back
                    // only leaves a gap, which does not affect the order.
                    LeaderboardStore.Execute(c, """
                        INSERT INTO scores(environment, leaderboard_id, player_id, score, achieved_seq, updated_utc)
                        VALUES ($e, $b, $p, $s, $q, $t)
                        ON CONFLICT(environment, leaderboard_id, player_id)
                        DO UPDATE SET score = excluded.score, achieved_seq = excluded.achieved_seq, updated_utc = excluded.updated_utc;
                        """,
                        ("$e", env), ("$b", leaderboardId), ("$p", id), ("$s", score),
                        ("$q", Interlocked.Increment(ref achievedSeq)), ("$t", FormatTime(clock())));
                }
                // Gives the retained entry, which may not be the score just sent: after a best of
                // 90, sending 70 returns 90. The row must exist by now, either from before or from
                // the insert above.
                var entry = ReadEntry(c, env, leaderboardId, id)!;
                tx.Commit();
                return entry;
            });
        });
    }

    public Task<LeaderboardScoresPage> GetScoresAsync(string leaderboardId, int limit = 10, int offset = 0)
    {
        return Call("reading the scores", () =>
        {
            var env = RequireInitialized();
            RequireSignedIn();
            RequireLeaderboard(leaderboardId);
            if (limit < 1 || limit > MaxLimit)
                throw new LeaderboardException(LeaderboardErrorKind.InvalidArgument, "the limit must be between 1 and " + MaxLimit);
            if (offset < 0) throw new LeaderboardException(LeaderboardErrorKind.InvalidArgument, "the offset cannot be negative");
            return store.Use("reading the scores", c =>
            {
                // Counts the whole board regardless of limit and offset, so an offset past the end
                // gives an empty page with the true total.
                int total = Convert.ToInt32(LeaderboardStore.ScalarOf(c, "SELECT COUNT(*) FROM scores WHERE environment = $e AND leaderboard_id = $b;",
                    ("$e", env), ("$b", leaderboardId)), CultureInfo.InvariantCulture);
                var list = new List<LeaderboardEntry>();
                // The sort must agree with the rank subquery in ReadEntry, or a player's rank
                // would differ between the two calls. The left join keeps scores whose player row
                // is missing; those get an empty name.
                using var cmd = LeaderboardStore.Command(c, """
                    SELECT s.player_id, p.name, p.discriminator, s.score, s.updated_utc
                    FROM scores s LEFT JOIN players p ON p.id = s.player_id
                    WHERE s.environment = $e AND s.leaderboard_id = $b
                    ORDER BY s.score DESC, s.achieved_seq ASC
                    LIMIT $n OFFSET $o;
                    """, ("$e", env), ("$b", leaderboardId), ("$n", limit), ("$o", offset));
                // The rank is worked out before the entry is added: with offset 20 the first row
                // gets 20 + 0 and the second 20 + 1.
                using var r = cmd.ExecuteReader();
                while (r.Read()) list.Add(Entry(r, offset + list.Count));
                return new LeaderboardScoresPage(offset, limit, total, list);
            });
        });
    }

    public Task<LeaderboardEntry> GetPlayerScoreAsync(string leaderboardId)
    {
        return Call("reading the player's score", () =>
        {
            var env = RequireInitialized();
            var id = RequireSignedIn();
            RequireLeaderboard(leaderboardId);
            // ReadEntry gives null when the player has no row on this board, and that becomes
            // EntryNotFound.
            return store.Use("reading the player's score", c => ReadEntry(c, env, leaderboardId, id))
                   ?? throw new LeaderboardException(LeaderboardErrorKind.EntryNotFound, "the player has no score on '" + leaderboardId + "'");
        });
    }

    /// <summary>
    /// Works out the rank by counting and not by reading the board. With scores 90 (sequence 1), 80
    /// (sequence 2) and 80 (sequence 5), the last one has two entries ahead and gets rank 2.
    /// </summary>
    static LeaderboardEntry? ReadEntry(SqliteConnection c, string env, string board, string id)
    {
        // Rank: the entries ahead, better score or the same score reached earlier.
        using var cmd = LeaderboardStore.Command(c, """
            SELECT s.player_id, p.name, p.discriminator, s.score, s.updated_utc,
                   (SELECT COUNT(*) FROM scores o WHERE o.environment = s.environment AND o.leaderboard_id = s.leaderboard_id
                        AND (o.score > s.score OR (o.score = s.score AND o.achieved_seq < s.achieved_seq)))
            FROM scores s LEFT JOIN players p ON p.id = s.player_id
            WHERE s.environment = $e AND s.leaderboard_id = $b AND s.player_id = $p;
            """, ("$e", env), ("$b", board), ("$p", id));
        using var r = cmd.ExecuteReader();
        // Column 5 is the count of entries ahead, limited to the int range before the cast.
        return r.Read() ? Entry(r, (int)Math.Min(int.MaxValue, LeaderboardStore.Number(r, 5) ?? 0)) : null;
    }

    /// <summary>
    /// Both score queries must select player id, name, discriminator, score and time in this order,
    /// because the columns are read by position.
    /// </summary>
    static LeaderboardEntry Entry(SqliteDataReader r, int rank)
    {
        var name = r.IsDBNull(1) ? "" : LeaderboardStore.Text(r, 1) + "#" + LeaderboardStore.Text(r, 2);
        var score = LeaderboardStore.Number(r, 3) ?? throw new FormatException("a score is not a number");
        return new LeaderboardEntry(LeaderboardStore.Text(r, 0), name, rank, score, ParseTime(LeaderboardStore.Text(r, 4)));
    }

    /// <summary>
    /// Called inside the work given to Call, so it judges the state after the response delay and
    /// not at the moment of the request.
    /// </summary>
    string RequireInitialized() =>
        environment ?? throw new LeaderboardException(LeaderboardErrorKind.NotInitialized, "the services are not initialised");

    string RequireSignedIn() =>
        playerId ?? throw new LeaderboardException(LeaderboardErrorKind.NotSignedIn, "no player is signed in");

    void RequireLeaderboard(string leaderboardId)
    {
        if (string.IsNullOrEmpty(leaderboardId) || !options.Leaderboards.Contains(leaderboardId))
            throw new LeaderboardException(LeaderboardErrorKind.NotFound, "the leaderboard '" + leaderboardId + "' does not exist");
    }

    // ------------------------------------------------------------------ calls and pump

    /// <summary>Runs a call on a worker after the response delay, or fails it as the fault switches say.</summary>
    Task<T> Call<T>(string what, Func<T> work)
    {
        // Returns a faulted task and does not throw, so callers handle a closed service like other
        // failures.
        if (disposed)
            return Task.FromException<T>(new LeaderboardException(LeaderboardErrorKind.ServiceError, what + ": the leaderboard service is closed"));
        bool fail = BackgroundWork.TakeOne(ref failCalls);
        // Failures are used up before timeouts: after FailNextCalls(2) and TimeOutNextCalls(1),
        // the first two calls fail and the third times out.
        bool timeOut = !fail && BackgroundWork.TakeOne(ref timeOutCalls);
        var message = Volatile.Read(ref failMessage);
        // Counted before the task is queued, so PendingWork and Dispose see the call even if no
        // worker has picked it up. The finally block below balances it on every outcome.
        background.Begin();
        return Task.Run(async () =>
        {
            try
            {
                if (timeOut)
                {
                    // RequestTimeout applies only to calls picked to time out; slow database work
                    // is not cut short by it.
                    await Task.Delay(options.RequestTimeout).ConfigureAwait(false);
                    throw new LeaderboardException(LeaderboardErrorKind.Timeout,
                        what + " timed out after " + options.RequestTimeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s");
                }
                if (options.ResponseDelay > TimeSpan.Zero) await Task.Delay(options.ResponseDelay).ConfigureAwait(false);
                if (fail) throw new LeaderboardException(LeaderboardErrorKind.Network, message);
                // Checked again because the service may have been closed during the delay, and the
                // work needs an open store.
                if (disposed) throw new LeaderboardException(LeaderboardErrorKind.ServiceError, what + ": the leaderboard service is closed");
                return work();
            }
            finally { background.End(); }
        });
    }

    public void Post(Action action)
    {
        if (action == null) return;
        // After closing, the action is logged and discarded, so code awaiting through OnMainThread
        // does not resume.
        if (disposed) { Log.Warning("[Leaderboard] an answer was dropped: the service is closed"); return; }
        outbox.Enqueue(action);
    }

    /// <summary>
    /// The game has to call this regularly, since posted continuations wait in the queue until it
    /// is drained.
    /// </summary>
    public void Update() => outbox.Drain();

    /// <summary>Calls still being answered on a worker.</summary>
    public int PendingWork => background.Pending;

    /// <summary>
    /// Stores UTC cut to whole milliseconds. ToUniversalTime treats a time of unspecified kind as
    /// local, so a custom Clock should return times marked as UTC.
    /// </summary>
    static string FormatTime(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    static DateTime ParseTime(string text) => SqliteFile.ParseUtc(text);

    /// <summary>Waits briefly for calls on their way, then closes the database.</summary>
    public void Dispose()
    {
        if (disposed) return;
        // Waits before setting the flag, so that calls in their delay can still finish their work.
        // A call that outlasts the two seconds meets the second check in Call and fails with
        // ServiceError.
        background.WaitIdle(TimeSpan.FromSeconds(2));
        disposed = true;
        store.Dispose();
        // Clears the shared reference only if it still points here, so a replacement already
        // installed is kept.
        if (ReferenceEquals(LeaderboardService.Current, this)) LeaderboardService.Current = null;
    }
}
