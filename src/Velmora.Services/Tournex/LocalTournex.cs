using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine;
using Velmora.Services.Storage;

namespace Velmora.Services.Tournex;

/// <summary>How a <see cref="LocalTournex"/> is set up.</summary>
public sealed class LocalTournexOptions
{
    /// <summary>The folder holding "tournex.db".</summary>
    public string DataDir { get; init; } = "";

    /// <summary>How long the platform takes to answer a submission or a progression request.</summary>
    public TimeSpan ResponseDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Makes the seed of a new match; a random 63-bit value when null.</summary>
    public Func<long>? SeedSource { get; init; }

    /// <summary>The current UTC time; the system clock when null.</summary>
    public Func<DateTime>? Clock { get; init; }

    /// <summary>The range of a generated opponent's score, lower bound included, upper excluded.</summary>
    public int BotScoreMin { get; init; } = 150;
    public int BotScoreMax { get; init; } = 1400;
}

/// <summary>
/// The platform run on this machine: players, tournaments, matches and scores kept in SQLite in the
/// data folder. Submissions and progression requests are answered on a worker after
/// <see cref="LocalTournexOptions.ResponseDelay"/>; their callbacks, like every event, are raised by
/// <see cref="Update"/> on the caller's thread.
/// </summary>
public sealed class LocalTournex : ITournex, IDisposable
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

    // ------------------------------------------------------------------ account

    /// <summary>Checks a display name and an avatar address; returns the refusal or null, with the cleaned values.</summary>
    public static string? Validate(string? displayName, string? avatarUrl, out string name, out string avatar)
    {
        name = (displayName ?? "").Trim();
        avatar = (avatarUrl ?? "").Trim();
        if (name.Length == 0) return "the display name is empty";
        if (name.Length > MaxNameLength) return "the display name is longer than " + MaxNameLength + " characters";
        foreach (char ch in name)
            if (char.IsControl(ch)) return "the display name holds a control character";
        if (avatar.Length == 0) return null;
        if (avatar.Length > MaxAvatarUrlLength) return "the avatar address is too long";
        if (!Uri.TryCreate(avatar, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
            return "the avatar address is not an http or https address";
        return null;
    }

    public SignInResult SignIn(string? displayName, string? avatarUrl)
    {
        var error = Validate(displayName, avatarUrl, out var name, out var avatar);
        if (error != null)
        {
            Log.Warning("[Tournex] sign-in refused: " + error);
            return new SignInResult(null, error);
        }
        var now = clock();
        now = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        var player = store.Use<TournexPlayer?>("sign-in", null, c =>
        {
            using var tx = c.BeginTransaction();
            var found = ReadPlayer(c, "SELECT id, display_name, avatar_url, created_utc FROM players WHERE display_name = $n;", ("$n", name));
            if (found == null)
            {
                found = new TournexPlayer("p-" + Guid.NewGuid().ToString("N"), name, avatar, now);
                TournexStore.Execute(c, "INSERT INTO players(id, display_name, avatar_url, created_utc) VALUES ($id, $n, $a, $t);",
                    ("$id", found.Id), ("$n", name), ("$a", avatar), ("$t", FormatTime(now)));
            }
            else if (found.AvatarUrl != avatar)
            {
                TournexStore.Execute(c, "UPDATE players SET avatar_url = $a WHERE id = $id;", ("$a", avatar), ("$id", found.Id));
                found = found with { AvatarUrl = avatar };
            }
            TournexStore.Execute(c, "INSERT INTO meta(key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value;",
                ("$k", CurrentPlayerKey), ("$v", found.Id));
            tx.Commit();
            return found;
        });
        if (player == null) return new SignInResult(null, "the platform could not store the player");
        if (CurrentPlayer?.Id != player.Id) ClearMatch();
        CurrentPlayer = player;
        Log.Info("[Tournex] signed in as " + player.DisplayName);
        RestoreRunningMatch();
        return new SignInResult(player, null);
    }

    public void SignOut()
    {
        store.Use("sign-out", 0, c => TournexStore.Execute(c, "DELETE FROM meta WHERE key = $k;", ("$k", CurrentPlayerKey)));
        CurrentPlayer = null;
        ClearMatch();
    }

    TournexPlayer? LoadCurrentPlayer()
    {
        return store.Use<TournexPlayer?>("reading the current player", null, c =>
            ReadPlayer(c, "SELECT p.id, p.display_name, p.avatar_url, p.created_utc FROM players p JOIN meta m ON m.value = p.id WHERE m.key = $k;",
                ("$k", CurrentPlayerKey)));
    }

    static TournexPlayer? ReadPlayer(SqliteConnection c, string sql, params (string, object?)[] args)
    {
        using var cmd = TournexStore.Command(c, sql, args);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new TournexPlayer(r.GetString(0), r.GetString(1), r.GetString(2), ParseTime(r.GetString(3)));
    }

    // ------------------------------------------------------------------ screens

    public void Launch()
    {
        Log.Info("[Tournex] launching the platform's screens");
        Post(() => ScreensRequested?.Invoke(TournexScreenRequest.Launch), "the screens request");
    }

    public void ReturnToPlatform()
    {
        if (CurrentMatch != null)
        {
            if (CurrentMatch.State == MatchState.Running) Log.Warning("[Tournex] returned to the platform before a score was submitted; the match is abandoned");
            CloseCurrentMatch();
        }
        Log.Info("[Tournex] returning to the platform's screens");
        Post(() => ScreensRequested?.Invoke(TournexScreenRequest.Return), "the screens request");
    }

    // ------------------------------------------------------------------ tournaments

    void SeedTournaments()
    {
        store.Use("seeding the tournaments", 0, c =>
        {
            if (TournexStore.ScalarOf(c, "SELECT value FROM meta WHERE key = $k;", ("$k", SeededKey)) != null) return 0;
            using var tx = c.BeginTransaction();
            int sort = 0;
            foreach (var t in DefaultTournaments())
            {
                TournexStore.Execute(c, "INSERT OR REPLACE INTO tournaments(id, name, kind, entry_fee_cents, prize_cents, sort) VALUES ($id, $n, $k, $f, $p, $s);",
                    ("$id", t.Id), ("$n", t.Name), ("$k", (int)t.Kind), ("$f", t.EntryFeeCents), ("$p", t.PrizeCents), ("$s", sort++));
                foreach (var (key, value) in t.GameParameters)
                    TournexStore.Execute(c, "INSERT OR REPLACE INTO tournament_params(tournament_id, key, value) VALUES ($t, $k, $v);",
                        ("$t", t.Id), ("$k", key), ("$v", value));
                foreach (var (key, value) in t.Rules)
                {
                    var (kind, text) = value switch
                    {
                        long l => ("int", l.ToString(CultureInfo.InvariantCulture)),
                        double d => ("float", d.ToString("R", CultureInfo.InvariantCulture)),
                        bool b => ("bool", b ? "1" : "0"),
                        _ => ("text", Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
                    };
                    TournexStore.Execute(c, "INSERT OR REPLACE INTO tournament_rules(tournament_id, key, value_kind, value) VALUES ($t, $k, $kind, $v);",
                        ("$t", t.Id), ("$k", key), ("$kind", kind), ("$v", text));
                }
            }
            TournexStore.Execute(c, "INSERT INTO meta(key, value) VALUES ($k, $v);", ("$k", SeededKey), ("$v", "1"));
            tx.Commit();
            return 0;
        });
    }

    static IEnumerable<Tournament> DefaultTournaments()
    {
        static Dictionary<string, object> Rules(long players, long fee, long prize, params (string, object)[] more)
        {
            var d = new Dictionary<string, object> { ["players"] = players, ["attempts"] = 1L, ["entry_fee_cents"] = fee, ["prize_cents"] = prize };
            foreach (var (k, v) in more) d[k] = v;
            return d;
        }
        var none = new Dictionary<string, string>();
        yield return new Tournament("practice", "Practice Table", TournamentKind.Practice, 0, 0, none, Rules(1, 0, 0));
        // Power-ups switched on through the rules table only.
        yield return new Tournament("practice-power", "Power-up Practice", TournamentKind.Practice, 0, 0, none, Rules(1, 0, 0, ("verss", "1")));
        yield return new Tournament("duel-free", "Friendly Duel", TournamentKind.HeadToHead, 0, 0, none, Rules(2, 0, 0));
        yield return new Tournament("duel-1", "Duel", TournamentKind.HeadToHead, 100, 180, none, Rules(2, 100, 180));
        yield return new Tournament("duel-power-2", "Power Duel", TournamentKind.HeadToHead, 200, 360,
            new Dictionary<string, string> { ["verss"] = "1" }, Rules(2, 200, 360));
    }

    List<Tournament> LoadTournaments()
    {
        return store.Use("reading the tournaments", new List<Tournament>(), c =>
        {
            var rows = new List<(string Id, string Name, int Kind, int Fee, int Prize)>();
            using (var cmd = TournexStore.Command(c, "SELECT id, name, kind, entry_fee_cents, prize_cents FROM tournaments ORDER BY sort, id;"))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) rows.Add((r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)));
            var list = new List<Tournament>(rows.Count);
            foreach (var row in rows)
            {
                var pars = new Dictionary<string, string>();
                using (var cmd = TournexStore.Command(c, "SELECT key, value FROM tournament_params WHERE tournament_id = $t;", ("$t", row.Id)))
                using (var r = cmd.ExecuteReader())
                    while (r.Read()) pars[r.GetString(0)] = r.GetString(1);
                var rules = new Dictionary<string, object>();
                using (var cmd = TournexStore.Command(c, "SELECT key, value_kind, value FROM tournament_rules WHERE tournament_id = $t;", ("$t", row.Id)))
                using (var r = cmd.ExecuteReader())
                    while (r.Read()) rules[r.GetString(0)] = RuleValue(r.GetString(1), r.GetString(2));
                var kind = Enum.IsDefined((TournamentKind)row.Kind) ? (TournamentKind)row.Kind : TournamentKind.Practice;
                list.Add(new Tournament(row.Id, row.Name, kind, row.Fee, row.Prize, pars, rules));
            }
            return list;
        });
    }

    static object RuleValue(string kind, string text) => kind switch
    {
        "int" when long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) => l,
        "float" when double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) => d,
        "bool" => text == "1",
        _ => text,
    };

    Tournament? FindTournament(string? id)
    {
        foreach (var t in tournaments) if (t.Id == id) return t;
        return null;
    }

    // ------------------------------------------------------------------ matches

    public TournexMatch? StartMatch(string tournamentId)
    {
        var player = CurrentPlayer;
        if (player == null) { Log.Warning("[Tournex] a match needs a signed-in player"); return null; }
        var tournament = FindTournament(tournamentId);
        if (tournament == null) { Log.Warning("[Tournex] no tournament '" + tournamentId + "'"); return null; }
        if (CurrentMatch != null)
        {
            Log.Warning("[Tournex] a new match starts while match " + CurrentMatch.Id + " is open; that one is closed");
            CloseCurrentMatch();
        }
        var now = clock();
        var match = store.Use<TournexMatch?>("matchmaking", null, c =>
        {
            using var tx = c.BeginTransaction();
            long seed;
            MatchOpponent? opponent = null;
            long? opponentMatch = null;
            if (tournament.Kind == TournamentKind.HeadToHead)
            {
                // Pair with the oldest scored match of another player that nobody has been compared with yet,
                // on a seed this player has not played here.
                using (var cmd = TournexStore.Command(c, """
                    SELECT m.id, m.seed, p.display_name, m.score FROM matches m JOIN players p ON p.id = m.player_id
                    WHERE m.tournament_id = $t AND m.player_id <> $p AND m.score IS NOT NULL
                      AND NOT EXISTS (SELECT 1 FROM matches o WHERE o.opponent_match_id = m.id)
                      AND m.seed NOT IN (SELECT s.seed FROM matches s WHERE s.player_id = $p AND s.tournament_id = $t)
                    ORDER BY m.id LIMIT 1;
                    """, ("$t", tournament.Id), ("$p", player.Id)))
                using (var r = cmd.ExecuteReader())
                {
                    if (r.Read())
                    {
                        opponentMatch = r.GetInt64(0);
                        seed = r.GetInt64(1);
                        opponent = new MatchOpponent(r.GetString(2), r.GetDouble(3), false);
                    }
                    else seed = seedSource();
                }
                opponent ??= BotOpponent(seed, options.BotScoreMin, options.BotScoreMax);
            }
            else seed = seedSource();
            TournexStore.Execute(c, """
                INSERT INTO matches(player_id, tournament_id, seed, state, started_utc, opponent_name, opponent_score, opponent_is_bot, opponent_match_id)
                VALUES ($p, $t, $s, $st, $time, $on, $os, $ob, $om);
                """, ("$p", player.Id), ("$t", tournament.Id), ("$s", seed), ("$st", (int)MatchState.Running), ("$time", FormatTime(now)),
                ("$on", opponent?.Name), ("$os", opponent?.Score), ("$ob", opponent == null ? null : opponent.IsBot ? 1 : 0), ("$om", opponentMatch));
            long id = (long)TournexStore.ScalarOf(c, "SELECT last_insert_rowid();")!;
            tx.Commit();
            return new TournexMatch(id, tournament, player.Id, seed, MatchState.Running, now, null, opponent, MatchOutcome.None);
        });
        if (match == null) return null;
        Begin(match);
        Log.Info("[Tournex] match " + match.Id + " of '" + tournament.Id + "' starts on seed " + match.Seed.ToString(CultureInfo.InvariantCulture)
            + (match.Opponent == null ? "" : " against " + match.Opponent.Name));
        Post(() => MatchStarted?.Invoke(match), "the match start");
        return match;
    }

    /// <summary>The opponent made from a seed when no earlier score is there to compare with.</summary>
    public static MatchOpponent BotOpponent(long seed, int minScore, int maxScore)
    {
        var r = new SeededMatchRandom(unchecked(seed ^ 0x5DEECE66DL));
        string name = BotNames[r.NextInt(0, BotNames.Length)];
        int score = maxScore > minScore ? r.NextInt(minScore, maxScore) : minScore;
        return new MatchOpponent(name, score, true);
    }

    void Begin(TournexMatch match)
    {
        CurrentMatch = match;
        var stream = new SeededMatchRandom(match.Seed);
        Random = stream;
        MatchRandom.Current = stream;
    }

    void ClearMatch()
    {
        CurrentMatch = null;
        Random = null;
    }

    /// <summary>
    /// A match left open by an earlier session: a practice match goes on with a fresh stream of its seed;
    /// a head-to-head match still without a score was left midway and is closed as abandoned, so that its
    /// table cannot be played again from the start.
    /// </summary>
    void RestoreRunningMatch()
    {
        var player = CurrentPlayer;
        if (player == null || CurrentMatch != null) return;
        var left = store.Use("closing left matches", new List<long>(), c =>
        {
            using var tx = c.BeginTransaction();
            var ids = new List<long>();
            using (var cmd = TournexStore.Command(c, """
                SELECT m.id FROM matches m JOIN tournaments t ON t.id = m.tournament_id
                WHERE m.player_id = $p AND m.state = $run AND m.score IS NULL AND t.kind = $h2h;
                """, ("$p", player.Id), ("$run", (int)MatchState.Running), ("$h2h", (int)TournamentKind.HeadToHead)))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) ids.Add(r.GetInt64(0));
            foreach (var id in ids)
                TournexStore.Execute(c, "UPDATE matches SET state = $ab WHERE id = $id AND state = $run AND score IS NULL;",
                    ("$ab", (int)MatchState.Abandoned), ("$id", id), ("$run", (int)MatchState.Running));
            tx.Commit();
            return ids;
        });
        foreach (var id in left)
            Log.Warning("[Tournex] head-to-head match " + id.ToString(CultureInfo.InvariantCulture) + " was left before its score was sent; it is closed as abandoned");
        var open = store.Use<TournexMatch?>("reading the open match", null, c =>
            ReadMatches(c, "SELECT " + MatchColumns + " FROM matches WHERE player_id = $p AND state IN (0, 1) ORDER BY id DESC LIMIT 1;", ("$p", player.Id)).FirstOrDefault());
        if (open == null) return;
        Begin(open);
        Log.Info("[Tournex] match " + open.Id + " is still open; its seed is " + open.Seed.ToString(CultureInfo.InvariantCulture));
    }

    const string MatchColumns = "id, tournament_id, player_id, seed, state, started_utc, score, opponent_name, opponent_score, opponent_is_bot, outcome";

    List<TournexMatch> ReadMatches(SqliteConnection c, string sql, params (string, object?)[] args)
    {
        var list = new List<TournexMatch>();
        using var cmd = TournexStore.Command(c, sql, args);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var tournament = FindTournament(r.GetString(1));
            if (tournament == null) continue;
            MatchOpponent? opponent = r.IsDBNull(7) ? null : new MatchOpponent(r.GetString(7), r.IsDBNull(8) ? 0 : r.GetDouble(8), !r.IsDBNull(9) && r.GetInt64(9) != 0);
            list.Add(new TournexMatch(r.GetInt64(0), tournament, r.GetString(2), r.GetInt64(3), (MatchState)r.GetInt32(4),
                ParseTime(r.GetString(5)), r.IsDBNull(6) ? null : r.GetDouble(6), opponent, (MatchOutcome)r.GetInt32(10)));
        }
        return list;
    }

    /// <summary>A match by id (any player's), or null.</summary>
    public TournexMatch? GetMatch(long id) =>
        store.Use<TournexMatch?>("reading a match", null, c => ReadMatches(c, "SELECT " + MatchColumns + " FROM matches WHERE id = $id;", ("$id", id)).FirstOrDefault());

    public IReadOnlyList<TournexMatch> GetMatchHistory(int limit = 50)
    {
        var player = CurrentPlayer;
        if (player == null) return Array.Empty<TournexMatch>();
        limit = Math.Clamp(limit, 1, 10_000);
        return store.Use("reading the history", new List<TournexMatch>(), c =>
            ReadMatches(c, "SELECT " + MatchColumns + " FROM matches WHERE player_id = $p ORDER BY id DESC LIMIT $n;", ("$p", player.Id), ("$n", limit)));
    }

    public IReadOnlyDictionary<string, string>? GetMatchInfo() =>
        CurrentMatch == null ? null : new Dictionary<string, string>(CurrentMatch.Tournament.GameParameters);

    public IReadOnlyDictionary<string, object>? GetMatchRules() =>
        CurrentMatch == null ? null : new Dictionary<string, object>(CurrentMatch.Tournament.Rules);

    /// <summary>Closes the current match: ended when scored, abandoned otherwise.</summary>
    void CloseCurrentMatch()
    {
        var match = CurrentMatch;
        if (match == null) return;
        ClearMatch();
        // The score may be stored by a submission still on its way; only an unscored match is abandoned.
        store.Use("closing a match", 0, c => TournexStore.Execute(c,
            "UPDATE matches SET state = CASE WHEN score IS NULL THEN $ab ELSE $end END WHERE id = $id AND state IN ($run, $sc);",
            ("$ab", (int)MatchState.Abandoned), ("$end", (int)MatchState.Ended), ("$id", match.Id), ("$run", (int)MatchState.Running), ("$sc", (int)MatchState.Scored)));
    }

    public void EndReplay()
    {
        var match = CurrentMatch;
        if (match == null) { Log.Warning("[Tournex] end of replay with no match open"); return; }
        if (match.State == MatchState.Running) Log.Warning("[Tournex] the replay of match " + match.Id + " ended before a score was stored");
        CloseCurrentMatch();
        var closed = GetMatch(match.Id) ?? match;
        Log.Info("[Tournex] the replay of match " + match.Id + " has ended");
        Post(() => ReplayEnded?.Invoke(closed), "the end of replay");
    }

    public void ShowResults(int score)
    {
        var match = CurrentMatch ?? GetMatchHistory(1).FirstOrDefault();
        if (match == null) { Log.Warning("[Tournex] no match to show results for"); return; }
        var result = Compare(match.Id, match.Tournament.Id, match.Seed, score, match.Opponent);
        LastShownResult = result;
        Log.Info("[Tournex] results of match " + match.Id + ": " + score.ToString(CultureInfo.InvariantCulture) + " → " + result.Outcome);
        Post(() => ResultsShown?.Invoke(result), "the results");
    }

    /// <summary>The results of a scored match, or null when it has no score.</summary>
    public MatchResult? GetResult(long matchId)
    {
        var m = GetMatch(matchId);
        return m?.Score is double s ? Compare(m.Id, m.Tournament.Id, m.Seed, s, m.Opponent) : null;
    }

    static MatchResult Compare(long id, string tournamentId, long seed, double score, MatchOpponent? opponent) =>
        new(id, tournamentId, seed, score, opponent, Outcome(score, opponent));

    static MatchOutcome Outcome(double score, MatchOpponent? opponent) =>
        opponent == null ? MatchOutcome.None
        : score > opponent.Score ? MatchOutcome.Win
        : score < opponent.Score ? MatchOutcome.Lose
        : MatchOutcome.Draw;

    // ------------------------------------------------------------------ scores

    /// <summary>Reads a score text strictly: invariant digits, optional point and exponent, finite, not negative.</summary>
    public static bool TryParseScore(string? text, out double score)
    {
        score = 0;
        if (string.IsNullOrEmpty(text) || text.Length > 32) return false;
        if (!double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out var v)) return false;
        if (!double.IsFinite(v) || v < 0) return false;
        score = v == 0 ? 0 : v;
        return true;
    }

    public void SubmitScore(string scoreText, Action? onSuccess, Action<string>? onFailure)
    {
        var match = CurrentMatch;
        bool fail = BackgroundWork.TakeOne(ref failSubmissions);
        Log.Info("[Tournex] score submitted: \"" + scoreText + "\"");
        RunLater("the score submission", () =>
        {
            string? failure = fail ? "the connection to the platform was lost" : SubmitNow(match, scoreText);
            if (failure == null)
                return () => onSuccess?.Invoke();
            Log.Warning("[Tournex] score submission failed: " + failure);
            return () => onFailure?.Invoke(failure);
        });
    }

    /// <summary>Stores the score; returns why it failed, or null.</summary>
    string? SubmitNow(TournexMatch? match, string scoreText)
    {
        if (match == null) return "no match is running";
        if (!TryParseScore(scoreText, out var score)) return "the score \"" + scoreText + "\" is not a number";
        var outcome = Outcome(score, match.Opponent);
        var now = clock();
        string? error = store.Use<string?>("storing a score", "the platform could not store the score", c =>
        {
            using var tx = c.BeginTransaction();
            object? existing = TournexStore.ScalarOf(c, "SELECT score FROM matches WHERE id = $id;", ("$id", match.Id));
            if (existing is double stored)
                return stored == score ? null : "a different score was already stored for this match";
            int n = TournexStore.Execute(c, """
                UPDATE matches SET score = $s, score_text = $txt, submitted_utc = $t, outcome = $o,
                    state = CASE WHEN state = $run THEN $sc ELSE state END
                WHERE id = $id AND state <> $ab;
                """, ("$s", score), ("$txt", scoreText), ("$t", FormatTime(now)), ("$o", (int)outcome), ("$id", match.Id),
                ("$run", (int)MatchState.Running), ("$sc", (int)MatchState.Scored), ("$ab", (int)MatchState.Abandoned));
            if (n == 0) return "the match is closed";
            tx.Commit();
            return null;
        });
        if (error != null) return error;
        // The game's copy of the match learns its score just before the success callback runs.
        Post(() =>
        {
            if (CurrentMatch?.Id == match.Id)
                CurrentMatch = CurrentMatch with { Score = score, Outcome = outcome, State = MatchState.Scored };
        }, "the match update");
        return null;
    }

    // ------------------------------------------------------------------ progression

    public void GetProgressionData(string? nameSpace, IReadOnlyList<string> keys,
        Action<IReadOnlyDictionary<string, ProgressionValue>>? onSuccess, Action<string>? onFailure)
    {
        var player = CurrentPlayer;
        var asked = keys?.ToArray() ?? Array.Empty<string>();
        bool fail = BackgroundWork.TakeOne(ref failProgression);
        RunLater("the progression request", () =>
        {
            string? failure = null;
            IReadOnlyDictionary<string, ProgressionValue>? answer = null;
            if (fail) failure = "the connection to the platform was lost";
            else if (player == null) failure = "no player is signed in";
            else if (!string.IsNullOrEmpty(nameSpace) && nameSpace != ProgressionKeys.DefaultNamespace) failure = "unknown namespace '" + nameSpace + "'";
            else
            {
                answer = ComputeProgression(player, asked);
                if (answer == null) failure = "the platform could not read the match history";
            }
            if (failure != null)
            {
                Log.Warning("[Tournex] progression request failed: " + failure);
                return () => onFailure?.Invoke(failure);
            }
            return () => onSuccess?.Invoke(answer!);
        });
    }

    /// <summary>The asked keys that the platform knows, computed from the player's scored matches.</summary>
    public IReadOnlyDictionary<string, ProgressionValue>? ComputeProgression(TournexPlayer player, IReadOnlyList<string> keys)
    {
        var all = store.Use<Dictionary<string, ProgressionValue>?>("computing progression", null, c =>
        {
            using var cmd = TournexStore.Command(c, """
                SELECT COUNT(*),
                       COALESCE(SUM(CASE WHEN t.kind = $h2h AND t.entry_fee_cents > 0 THEN 1 ELSE 0 END), 0),
                       COALESCE(SUM(CASE WHEN m.outcome = $win THEN 1 ELSE 0 END), 0),
                       COALESCE(SUM(CASE WHEN m.outcome = $win AND t.kind = $h2h AND t.entry_fee_cents > 0 THEN 1 ELSE 0 END), 0),
                       COALESCE(MAX(m.score), 0), COALESCE(AVG(m.score), 0)
                FROM matches m JOIN tournaments t ON t.id = m.tournament_id
                WHERE m.player_id = $p AND m.score IS NOT NULL;
                """, ("$h2h", (int)TournamentKind.HeadToHead), ("$win", (int)MatchOutcome.Win), ("$p", player.Id));
            using var r = cmd.ExecuteReader();
            r.Read();
            long played = r.GetInt64(0), cashPlayed = r.GetInt64(1), won = r.GetInt64(2), cashWon = r.GetInt64(3);
            double best = r.GetDouble(4), average = r.GetDouble(5);
            var inv = CultureInfo.InvariantCulture;
            return new Dictionary<string, ProgressionValue>
            {
                [ProgressionKeys.GamesPlayed] = new(played.ToString(inv)),
                [ProgressionKeys.CashGamesPlayed] = new(cashPlayed.ToString(inv)),
                [ProgressionKeys.GamesWon] = new(won.ToString(inv)),
                [ProgressionKeys.CashGamesWon] = new(cashWon.ToString(inv)),
                [ProgressionKeys.BestScoreLifetime] = new(best.ToString("0.##", inv)),
                [ProgressionKeys.AverageScore] = new(average.ToString("0.##", inv)),
                [ProgressionKeys.PlayerLevel] = new((1 + played / 5).ToString(inv)),
                [ProgressionKeys.TournexLevel] = new((1 + cashWon / 3).ToString(inv)),
                [ProgressionKeys.InstallDate] = new(FormatTime(player.CreatedUtc)),
            };
        });
        if (all == null) return null;
        var answer = new Dictionary<string, ProgressionValue>();
        foreach (var k in keys)
            if (k != null && all.TryGetValue(k, out var v)) answer[k] = v;
        return answer;
    }

    // ------------------------------------------------------------------ pump

    public void Update() => outbox.Drain();

    /// <summary>Background answers not yet queued for <see cref="Update"/>.</summary>
    public int PendingWork => background.Pending;

    /// <summary>Waits (up to the timeout) for background answers and pumps them; true when nothing is left.</summary>
    public bool RunPending(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            Update();
            if (PendingWork == 0 && outbox.IsEmpty) return true;
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(1);
        }
    }

    void Post(Action action, string what)
    {
        if (disposed) { Log.Warning("[Tournex] " + what + " dropped: the platform is closed"); return; }
        outbox.Enqueue(action);
    }

    /// <summary>
    /// Runs work on a worker after the response delay, one piece after another in call order; the
    /// callback it returns goes to the pump.
    /// </summary>
    void RunLater(string what, Func<Action> work)
    {
        if (disposed) { Log.Warning("[Tournex] " + what + " dropped: the platform is closed"); return; }
        background.Begin();
        var delay = options.ResponseDelay;
        lock (workGate)
        {
            workTail = workTail.ContinueWith(async _ =>
            {
                try
                {
                    if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
                    Action callback;
                    try { callback = work(); }
                    catch (Exception ex)
                    {
                        Log.Error("[Tournex] " + what + " failed: " + ex.Message);
                        callback = () => { };
                    }
                    outbox.Enqueue(callback);
                }
                finally { background.End(); }
            }, TaskScheduler.Default).Unwrap();
        }
    }

    static string FormatTime(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    static DateTime ParseTime(string text) => SqliteFile.ParseUtc(text);

    /// <summary>Waits briefly for answers on their way, then closes the database.</summary>
    public void Dispose()
    {
        if (disposed) return;
        background.WaitIdle(TimeSpan.FromSeconds(2));
        disposed = true;
        store.Dispose();
        if (ReferenceEquals(TournexPlatform.Current, this)) TournexPlatform.Current = null;
    }
}
