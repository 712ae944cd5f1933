using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine;
using Velmora.Services.Storage;

namespace Velmora.Services.Leaderboard;

/// <summary>
/// The leaderboard's SQLite file. Rows whose values are not of their column's kind (text where a number
/// belongs, and the like) are found on open: the file is copied aside as it was, those rows are removed and
/// every other row is kept. Values are read defensively, so a damaged row met later is a service error.
/// </summary>
internal sealed class LeaderboardStore : SqliteFile
{
    public const string FileName = "leaderboard.db";

    const string Schema = """
                CREATE TABLE IF NOT EXISTS players(
                    id TEXT PRIMARY KEY, name TEXT, discriminator TEXT NOT NULL, created_utc TEXT NOT NULL);
                CREATE UNIQUE INDEX IF NOT EXISTS players_full_name ON players(name, discriminator) WHERE name IS NOT NULL;
                CREATE TABLE IF NOT EXISTS scores(
                    environment TEXT NOT NULL, leaderboard_id TEXT NOT NULL, player_id TEXT NOT NULL,
                    score REAL NOT NULL, achieved_seq INTEGER NOT NULL, updated_utc TEXT NOT NULL,
                    PRIMARY KEY(environment, leaderboard_id, player_id));
                CREATE INDEX IF NOT EXISTS scores_order ON scores(environment, leaderboard_id, score DESC, achieved_seq);
                """;

    // rows that cannot be read back as their columns say
    const string BadScores = """
        typeof(environment) <> 'text' OR typeof(leaderboard_id) <> 'text' OR typeof(player_id) <> 'text'
        OR typeof(score) NOT IN ('integer', 'real') OR typeof(achieved_seq) <> 'integer' OR typeof(updated_utc) <> 'text'
        """;
    const string BadPlayers = """
        typeof(id) <> 'text' OR typeof(name) NOT IN ('text', 'null') OR typeof(discriminator) <> 'text' OR typeof(created_utc) <> 'text'
        """;

    public LeaderboardStore(string dataDir) : base(dataDir, FileName, "[Leaderboard]", "the leaderboard's database", Schema, schemaVersion: 1)
    {
        Locked(c => { if (c != null) RemoveUnreadableRows(c); return 0; });
    }

    /// <summary>Where the file was copied before unreadable rows were removed from it, or null.</summary>
    public string? RepairedCopyPath { get; private set; }

    void RemoveUnreadableRows(SqliteConnection c)
    {
        long scores, players;
        try
        {
            scores = Count(c, "SELECT COUNT(*) FROM scores WHERE " + BadScores + ";");
            players = Count(c, "SELECT COUNT(*) FROM players WHERE " + BadPlayers + ";");
        }
        catch (SqliteException ex)
        {
            Log.Error(LogPrefix + " the leaderboard's database could not be checked: " + ex.Message);
            return;
        }
        if (scores == 0 && players == 0) return;
        string copy = "(no copy: the data is in memory)";
        if (!InMemory && FilePath != null)
        {
            try { copy = "'" + (RepairedCopyPath = DataFolder.KeepCopy(FilePath)) + "'"; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // without a copy nothing is removed: the rows stay for whoever can mend them, and reading skips them
                Log.Error(LogPrefix + " the leaderboard's database holds " + Rows(scores, players) + " that cannot be read, and no copy of it could be made ("
                          + ex.Message + "); they are left as they are");
                return;
            }
        }
        try
        {
            using var tx = c.BeginTransaction();
            Execute(c, "DELETE FROM scores WHERE " + BadScores + ";");
            Execute(c, "DELETE FROM players WHERE " + BadPlayers + ";");
            tx.Commit();
        }
        catch (SqliteException ex)
        {
            Log.Error(LogPrefix + " the unreadable rows of the leaderboard's database could not be removed: " + ex.Message);
            return;
        }
        Log.Warning(LogPrefix + " the leaderboard's database held " + Rows(scores, players) + " that could not be read (a value of the wrong kind); "
                    + "the file was kept as " + copy + ", those rows were removed and the rest kept");
    }

    static string Rows(long scores, long players) => (scores, players) switch
    {
        (> 0, > 0) => scores + " score rows and " + players + " player rows",
        (> 0, _) => scores + (scores == 1 ? " score row" : " score rows"),
        _ => players + (players == 1 ? " player row" : " player rows"),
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
