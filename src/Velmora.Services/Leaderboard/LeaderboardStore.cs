using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine;
using Velmora.Services.Storage;

namespace Velmora.Services.Leaderboard;

/// <summary>
/// The leaderboard's SQLite file. Damage inside it is mended on open, the file first copied aside as it was:
/// rows whose values are not of their column's kind (text where a number belongs, and the like) are removed,
/// and players sharing one full name (which would keep the name's unique index from being made, and every
/// later change from being saved) are merged into one that keeps each board's best score. Every other row is
/// kept. Values are read defensively, so a damaged row met later is a service error.
/// </summary>
internal sealed class LeaderboardStore : SqliteFile
{
    public const string FileName = "leaderboard.db";

    // the full name's unique index is made once duplicates are merged (see Repair)
    const string Schema = """
                CREATE TABLE IF NOT EXISTS players(
                    id TEXT PRIMARY KEY, name TEXT, discriminator TEXT NOT NULL, created_utc TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS scores(
                    environment TEXT NOT NULL, leaderboard_id TEXT NOT NULL, player_id TEXT NOT NULL,
                    score REAL NOT NULL, achieved_seq INTEGER NOT NULL, updated_utc TEXT NOT NULL,
                    PRIMARY KEY(environment, leaderboard_id, player_id));
                CREATE INDEX IF NOT EXISTS scores_order ON scores(environment, leaderboard_id, score DESC, achieved_seq);
                """;
    const string FullNameIndex = "CREATE UNIQUE INDEX IF NOT EXISTS players_full_name ON players(name, discriminator) WHERE name IS NOT NULL;";
    const string SessionKey = "session_player";

    // rows that cannot be read back as their columns say (an endless score included: none can be made)
    const string BadScores = """
        typeof(environment) <> 'text' OR typeof(leaderboard_id) <> 'text' OR typeof(player_id) <> 'text'
        OR typeof(score) NOT IN ('integer', 'real') OR abs(score) > 1.7976931348623157e308
        OR typeof(achieved_seq) <> 'integer' OR typeof(updated_utc) <> 'text'
        """;
    const string BadPlayers = """
        typeof(id) <> 'text' OR typeof(name) NOT IN ('text', 'null') OR typeof(discriminator) <> 'text' OR typeof(created_utc) <> 'text'
        """;
    // players beyond the first under one full name
    const string DuplicateNames = """
        SELECT COALESCE(SUM(n - 1), 0) FROM
            (SELECT COUNT(*) AS n FROM players WHERE name IS NOT NULL GROUP BY name, discriminator HAVING COUNT(*) > 1);
        """;

    public LeaderboardStore(string dataDir) : base(dataDir, FileName, "[Leaderboard]", "the leaderboard's database", Schema, schemaVersion: 1,
        forPlayer: "The leaderboard", whatIsLost: "scores")
    {
        Locked(c => { if (c != null) Repair(c); return 0; });
    }

    /// <summary>Where the file was copied before it was mended, or null.</summary>
    public string? RepairedCopyPath { get; private set; }

    void Repair(SqliteConnection c)
    {
        long scores, players, duplicates;
        try
        {
            scores = Count(c, "SELECT COUNT(*) FROM scores WHERE " + BadScores + ";");
            players = Count(c, "SELECT COUNT(*) FROM players WHERE " + BadPlayers + ";");
            duplicates = Count(c, DuplicateNames);
        }
        catch (SqliteException ex)
        {
            Log.Error(LogPrefix + " the leaderboard's database could not be checked: " + ex.Message);
            return;
        }
        if (scores == 0 && players == 0 && duplicates == 0)
        {
            MakeFullNameIndex(c);
            return;
        }
        string copy = "(no copy: the data is in memory)";
        if (!InMemory && FilePath != null)
        {
            try { copy = "'" + (RepairedCopyPath = DataFolder.KeepCopy(FilePath)) + "'"; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // without a copy nothing is changed: the rows stay for whoever can mend them, and reading skips them
                Log.Error(LogPrefix + " the leaderboard's database holds " + Damage(scores, players, duplicates) + ", and no copy of it could be made ("
                          + ex.Message + "); they are left as they are");
                Tell(FilePath, "The leaderboard (" + FileName + ") holds " + Damage(scores, players, duplicates) + " and no copy of it could be made, so it is left as it is.");
                return;
            }
        }
        try
        {
            using var tx = c.BeginTransaction();
            Execute(c, "DELETE FROM scores WHERE " + BadScores + ";");
            Execute(c, "DELETE FROM players WHERE " + BadPlayers + ";");
            if (duplicates > 0) MergeDuplicates(c);
            Execute(c, FullNameIndex);
            tx.Commit();
        }
        catch (SqliteException ex)
        {
            Log.Error(LogPrefix + " the leaderboard's database could not be mended: " + ex.Message);
            return;
        }
        Log.Warning(LogPrefix + " the leaderboard's database held " + Damage(scores, players, duplicates) + "; "
                    + "the file was kept as " + copy + ", " + Mended(scores, players, duplicates) + " and the rest kept");
        if (FilePath != null)
            Tell(FilePath, "The leaderboard (" + FileName + ") held " + Damage(scores, players, duplicates) + ": " + Mended(scores, players, duplicates)
                           + " and everything else was kept" + (RepairedCopyPath == null ? "." : " (the file as it was is kept as " + Path.GetFileName(RepairedCopyPath) + ")."));
    }

    void MakeFullNameIndex(SqliteConnection c)
    {
        try { Execute(c, FullNameIndex); }
        catch (SqliteException ex) { Log.Error(LogPrefix + " the leaderboard's name index could not be made: " + ex.Message); }
    }

    /// <summary>
    /// Merges the players that share a full name into one: the signed-in player when among them, else the one
    /// with the best score. It takes, on each board, the best score any of them had.
    /// </summary>
    static void MergeDuplicates(SqliteConnection c)
    {
        var session = ScalarOf(c, "SELECT value FROM meta WHERE key = $k;", ("$k", SessionKey)) as string;
        var groups = new List<List<string>>();
        using (var cmd = Command(c, """
                   SELECT id, name, discriminator FROM players
                   WHERE name IS NOT NULL AND (name, discriminator) IN
                       (SELECT name, discriminator FROM players WHERE name IS NOT NULL GROUP BY name, discriminator HAVING COUNT(*) > 1)
                   ORDER BY name, discriminator, rowid;
                   """))
        using (var r = cmd.ExecuteReader())
        {
            string? key = null;
            while (r.Read())
            {
                var k = r.GetString(1) + "#" + r.GetString(2);
                if (k != key) { groups.Add(new List<string>()); key = k; }
                groups[^1].Add(r.GetString(0));
            }
        }
        foreach (var ids in groups)
        {
            var keeper = ids.Contains(session ?? "") ? session! : ids.OrderByDescending(id => Number(ScalarOf(c, "SELECT MAX(score) FROM scores WHERE player_id = $p;", ("$p", id))) ?? double.NegativeInfinity).First();
            foreach (var other in ids.Where(id => id != keeper))
            {
                // the better score on each board moves to the keeper; the other's rows then go
                Execute(c, """
                    INSERT INTO scores(environment, leaderboard_id, player_id, score, achieved_seq, updated_utc)
                    SELECT environment, leaderboard_id, $keep, score, achieved_seq, updated_utc FROM scores WHERE player_id = $other
                    ON CONFLICT(environment, leaderboard_id, player_id) DO UPDATE
                        SET score = excluded.score, achieved_seq = excluded.achieved_seq, updated_utc = excluded.updated_utc
                        WHERE excluded.score > scores.score;
                    """, ("$keep", keeper), ("$other", other));
                Execute(c, "DELETE FROM scores WHERE player_id = $other;", ("$other", other));
                Execute(c, "DELETE FROM players WHERE id = $other;", ("$other", other));
            }
        }
    }

    static string Damage(long scores, long players, long duplicates)
    {
        var parts = new List<string>();
        if (scores > 0) parts.Add(scores + (scores == 1 ? " score row" : " score rows") + " that could not be read");
        if (players > 0) parts.Add(players + (players == 1 ? " player row" : " player rows") + " that could not be read");
        if (duplicates > 0) parts.Add(duplicates + (duplicates == 1 ? " player" : " players") + " under a name another player has");
        return string.Join(" and ", parts);
    }

    static string Mended(long scores, long players, long duplicates) => (scores + players > 0, duplicates > 0) switch
    {
        (true, true) => "the unreadable rows were removed, the players of one name merged keeping the best scores",
        (true, false) => "those rows were removed",
        _ => "the players of one name were merged keeping the best scores",
    };

    static long Count(SqliteConnection c, string sql) => ScalarOf(c, sql) is long n ? n : 0;

    /// <summary>Runs work on the connection under the lock; a database failure, or a value that cannot be read,
    /// becomes a service error.</summary>
    public T Use<T>(string what, Func<SqliteConnection, T> work) => Locked(connection =>
    {
        if (connection == null) throw new LeaderboardException(LeaderboardErrorKind.ServiceError, what + ": the leaderboard service is closed");
        try { return work(connection); }
        catch (SqliteException ex)
        {
            Log.Error(LogPrefix + " " + what + " failed: " + ex.Message);
            throw new LeaderboardException(LeaderboardErrorKind.ServiceError, what + " failed: " + ex.Message);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            Log.Error(LogPrefix + " " + what + " failed: the database holds a value that cannot be read (" + ex.Message + ")");
            throw new LeaderboardException(LeaderboardErrorKind.ServiceError, what + " failed: the leaderboard's data is damaged");
        }
    });

    // ----- reading values whatever kind the file holds -----

    /// <summary>A column as text: "" for null, numbers in invariant form.</summary>
    public static string Text(SqliteDataReader r, int i) => r.IsDBNull(i) ? "" : r.GetValue(i) switch
    {
        string s => s,
        byte[] b => System.Text.Encoding.UTF8.GetString(b),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        var v => v.ToString() ?? "",
    };

    /// <summary>A column as a number; null when it is null or not a number.</summary>
    public static double? Number(object? value) => value switch
    {
        long l => l,
        double d => d,
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) => d,
        _ => null,
    };

    public static double? Number(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : Number(r.GetValue(i));
}
