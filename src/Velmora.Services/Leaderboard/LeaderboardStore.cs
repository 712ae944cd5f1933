using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine;

namespace Velmora.Services.Leaderboard;

/// <summary>
/// The leaderboard's SQLite file. Every statement is a constant text with parameters. One connection,
/// guarded by a lock, shared by the background calls.
/// </summary>
internal sealed class LeaderboardStore : IDisposable
{
    public const string FileName = "leaderboard.db";
    const int SchemaVersion = 1;

    readonly object gate = new();
    SqliteConnection? connection;

    public string? FilePath { get; }

    /// <summary>True when the file could not be used and the data lives in memory only.</summary>
    public bool InMemory { get; private set; }

    /// <summary>Where an unreadable file was moved, when that happened on open.</summary>
    public string? KeptAsidePath { get; private set; }

    public LeaderboardStore(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            FilePath = Path.Combine(dataDir, FileName);
        }
        catch (Exception ex)
        {
            Log.Error("[Leaderboard] the data folder '" + dataDir + "' cannot be used (" + ex.Message + "); keeping data in memory");
        }
        connection = FilePath == null ? null : TryOpen(FilePath);
        if (connection == null && FilePath != null && File.Exists(FilePath))
        {
            KeepAside(FilePath);
            connection = TryOpen(FilePath);
        }
        if (connection == null)
        {
            if (FilePath != null) Log.Error("[Leaderboard] no database file could be made at '" + FilePath + "'; keeping data in memory");
            InMemory = true;
            connection = TryOpen(":memory:");
        }
    }

    static SqliteConnection? TryOpen(string path)
    {
        SqliteConnection? c = null;
        try
        {
            var cs = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
            c = new SqliteConnection(cs);
            c.Open();
            var check = ScalarOf(c, "PRAGMA quick_check;") as string;
            if (check != "ok") throw new InvalidDataException("integrity check says: " + (check ?? "nothing"));
            CreateSchema(c);
            return c;
        }
        catch (Exception ex)
        {
            Log.Error("[Leaderboard] the database '" + path + "' cannot be read: " + ex.Message);
            try { c?.Dispose(); } catch { /* closing a broken connection may fail too */ }
            return null;
        }
    }

    void KeepAside(string path)
    {
        try
        {
            var aside = DataFolder.KeepAside(path);
            KeptAsidePath = aside;
            foreach (var extra in new[] { "-journal", "-wal", "-shm" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra, overwrite: true);
            Log.Warning("[Leaderboard] the unreadable database was kept aside as '" + aside + "'; starting a new one");
        }
        catch (Exception ex)
        {
            Log.Error("[Leaderboard] the unreadable database '" + path + "' could not be moved aside: " + ex.Message);
        }
    }

    static void CreateSchema(SqliteConnection c)
    {
        using var tx = c.BeginTransaction();
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY, value TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS players(
                    id TEXT PRIMARY KEY, name TEXT, discriminator TEXT NOT NULL, created_utc TEXT NOT NULL);
                CREATE UNIQUE INDEX IF NOT EXISTS players_full_name ON players(name, discriminator) WHERE name IS NOT NULL;
                CREATE TABLE IF NOT EXISTS scores(
                    environment TEXT NOT NULL, leaderboard_id TEXT NOT NULL, player_id TEXT NOT NULL,
                    score REAL NOT NULL, achieved_seq INTEGER NOT NULL, updated_utc TEXT NOT NULL,
                    PRIMARY KEY(environment, leaderboard_id, player_id));
                CREATE INDEX IF NOT EXISTS scores_order ON scores(environment, leaderboard_id, score DESC, achieved_seq);
                """;
            cmd.ExecuteNonQuery();
        }
        using (var cmd = Command(c, "INSERT OR IGNORE INTO meta(key, value) VALUES ($k, $v);",
                   ("$k", "schema_version"), ("$v", SchemaVersion.ToString(CultureInfo.InvariantCulture))))
        {
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>Runs work on the connection under the lock; a database failure becomes a service error.</summary>
    public T Use<T>(string what, Func<SqliteConnection, T> work)
    {
        lock (gate)
        {
            if (connection == null) throw new LeaderboardException(LeaderboardErrorKind.ServiceError, what + ": the leaderboard service is closed");
            try { return work(connection); }
            catch (SqliteException ex)
            {
                Log.Error("[Leaderboard] " + what + " failed: " + ex.Message);
                throw new LeaderboardException(LeaderboardErrorKind.ServiceError, what + " failed: " + ex.Message);
            }
        }
    }

    public static SqliteCommand Command(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public static int Execute(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteNonQuery();
    }

    public static object? ScalarOf(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(c, sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { connection?.Dispose(); } catch (Exception ex) { Log.Warning("[Leaderboard] closing the database: " + ex.Message); }
            connection = null;
        }
    }
}
