using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine;

namespace Velmora.Services.Tournex;

/// <summary>
/// The platform's SQLite file. Every statement is a constant text with parameters. One connection,
/// guarded by a lock so that the pump's background work and the game's thread can share it.
/// </summary>
internal sealed class TournexStore : IDisposable
{
    public const string FileName = "tournex.db";
    const int SchemaVersion = 1;

    readonly object gate = new();
    SqliteConnection? connection;

    public string? FilePath { get; }

    /// <summary>True when the file could not be used and the data lives in memory only.</summary>
    public bool InMemory { get; private set; }

    /// <summary>Where an unreadable file was moved, when that happened on open.</summary>
    public string? KeptAsidePath { get; private set; }

    public TournexStore(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            FilePath = Path.Combine(dataDir, FileName);
        }
        catch (Exception ex)
        {
            Log.Error("[Tournex] the data folder '" + dataDir + "' cannot be used (" + ex.Message + "); keeping data in memory");
        }
        connection = FilePath == null ? null : TryOpen(FilePath, out _);
        if (connection == null && FilePath != null && File.Exists(FilePath))
        {
            KeepAside(FilePath);
            connection = TryOpen(FilePath, out _);
        }
        if (connection == null)
        {
            if (FilePath != null) Log.Error("[Tournex] no database file could be made at '" + FilePath + "'; keeping data in memory");
            InMemory = true;
            connection = TryOpen(":memory:", out _);
        }
    }

    SqliteConnection? TryOpen(string path, out Exception? error)
    {
        error = null;
        SqliteConnection? c = null;
        try
        {
            var cs = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
            c = new SqliteConnection(cs);
            c.Open();
            var check = Scalar(c, "PRAGMA quick_check;") as string;
            if (check != "ok") throw new InvalidDataException("integrity check says: " + (check ?? "nothing"));
            CreateSchema(c);
            return c;
        }
        catch (Exception ex)
        {
            error = ex;
            Log.Error("[Tournex] the database '" + path + "' cannot be read: " + ex.Message);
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
            Log.Warning("[Tournex] the unreadable database was kept aside as '" + aside + "'; starting a new one");
        }
        catch (Exception ex)
        {
            Log.Error("[Tournex] the unreadable database '" + path + "' could not be moved aside: " + ex.Message);
        }
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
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
                    id TEXT PRIMARY KEY, display_name TEXT NOT NULL UNIQUE, avatar_url TEXT NOT NULL,
                    created_utc TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS tournaments(
                    id TEXT PRIMARY KEY, name TEXT NOT NULL, kind INTEGER NOT NULL,
                    entry_fee_cents INTEGER NOT NULL, prize_cents INTEGER NOT NULL, sort INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS tournament_params(
                    tournament_id TEXT NOT NULL, key TEXT NOT NULL, value TEXT NOT NULL,
                    PRIMARY KEY(tournament_id, key));
                CREATE TABLE IF NOT EXISTS tournament_rules(
                    tournament_id TEXT NOT NULL, key TEXT NOT NULL, value_kind TEXT NOT NULL, value TEXT NOT NULL,
                    PRIMARY KEY(tournament_id, key));
                CREATE TABLE IF NOT EXISTS matches(
                    id INTEGER PRIMARY KEY AUTOINCREMENT, player_id TEXT NOT NULL, tournament_id TEXT NOT NULL,
                    seed INTEGER NOT NULL, state INTEGER NOT NULL, started_utc TEXT NOT NULL,
                    score REAL, score_text TEXT, submitted_utc TEXT,
                    opponent_name TEXT, opponent_score REAL, opponent_is_bot INTEGER, opponent_match_id INTEGER,
                    outcome INTEGER NOT NULL DEFAULT 0);
                CREATE INDEX IF NOT EXISTS matches_player ON matches(player_id, id);
                CREATE INDEX IF NOT EXISTS matches_pairing ON matches(tournament_id, state);
                """;
            cmd.ExecuteNonQuery();
        }
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT OR IGNORE INTO meta(key, value) VALUES ($k, $v);";
            cmd.Parameters.AddWithValue("$k", "schema_version");
            cmd.Parameters.AddWithValue("$v", SchemaVersion.ToString(CultureInfo.InvariantCulture));
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>Runs work on the connection under the lock; a failure is logged and gives the fallback.</summary>
    public T Use<T>(string what, T fallback, Func<SqliteConnection, T> work)
    {
        lock (gate)
        {
            if (connection == null) { Log.Warning("[Tournex] " + what + ": the database is closed"); return fallback; }
            try { return work(connection); }
            catch (Exception ex)
            {
                Log.Error("[Tournex] " + what + " failed: " + ex.Message);
                return fallback;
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
            try { connection?.Dispose(); } catch (Exception ex) { Log.Warning("[Tournex] closing the database: " + ex.Message); }
            connection = null;
        }
    }
}
