using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine;

namespace Velmora.Services.Storage;

/// <summary>
/// A service's SQLite file in the data folder. Every statement is a constant text with parameters.
/// One connection, guarded by a lock so that background work and the game's thread can share it.
/// A file that cannot be read is kept aside and replaced; when nothing can be written, the data lives
/// in memory.
/// </summary>
internal abstract class SqliteFile : IDisposable
{
    readonly object gate = new();
    readonly string logPrefix;
    readonly string schema;
    readonly int schemaVersion;
    SqliteConnection? connection;

    public string? FilePath { get; }

    /// <summary>True when the file could not be used and the data lives in memory only.</summary>
    public bool InMemory { get; private set; }

    /// <summary>Where an unreadable file was moved, when that happened on open.</summary>
    public string? KeptAsidePath { get; private set; }

    protected SqliteFile(string dataDir, string fileName, string logPrefix, string schema, int schemaVersion)
    {
        this.logPrefix = logPrefix;
        this.schema = schema;
        this.schemaVersion = schemaVersion;
        try
        {
            Directory.CreateDirectory(dataDir);
            FilePath = Path.Combine(dataDir, fileName);
        }
        catch (Exception ex)
        {
            Log.Error(logPrefix + " the data folder '" + dataDir + "' cannot be used (" + ex.Message + "); keeping data in memory");
        }
        connection = FilePath == null ? null : TryOpen(FilePath);
        if (connection == null && FilePath != null && File.Exists(FilePath))
        {
            KeepAside(FilePath);
            connection = TryOpen(FilePath);
        }
        if (connection == null)
        {
            if (FilePath != null) Log.Error(logPrefix + " no database file could be made at '" + FilePath + "'; keeping data in memory");
            InMemory = true;
            connection = TryOpen(":memory:");
        }
    }

    SqliteConnection? TryOpen(string path)
    {
        SqliteConnection? c = null;
        try
        {
            // a file another process holds is given up after a short wait, not the default half minute
            var cs = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate, DefaultTimeout = 2 }.ToString();
            c = new SqliteConnection(cs);
            c.Open();
            var check = ScalarOf(c, "PRAGMA quick_check;") as string;
            if (check != "ok") throw new InvalidDataException("integrity check says: " + (check ?? "nothing"));
            CreateSchema(c);
            return c;
        }
        catch (Exception ex)
        {
            Log.Error(logPrefix + " the database '" + path + "' cannot be read: " + ex.Message);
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
            Log.Warning(logPrefix + " the unreadable database was kept aside as '" + aside + "'; starting a new one");
        }
        catch (Exception ex)
        {
            Log.Error(logPrefix + " the unreadable database '" + path + "' could not be moved aside: " + ex.Message);
        }
    }

    void CreateSchema(SqliteConnection c)
    {
        using var tx = c.BeginTransaction();
        using (var cmd = Command(c, "CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY, value TEXT NOT NULL);\n" + schema))
        {
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }
        using (var cmd = Command(c, "INSERT OR IGNORE INTO meta(key, value) VALUES ($k, $v);",
                   ("$k", "schema_version"), ("$v", schemaVersion.ToString(CultureInfo.InvariantCulture))))
        {
            cmd.Transaction = tx;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>Runs work on the connection under the lock; the connection is null once closed.</summary>
    protected T Locked<T>(Func<SqliteConnection?, T> work)
    {
        lock (gate) return work(connection);
    }

    protected string LogPrefix => logPrefix;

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

    /// <summary>A stored UTC time text read back; <see cref="DateTime.MinValue"/> when it is not one.</summary>
    public static DateTime ParseUtc(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;

    public void Dispose()
    {
        lock (gate)
        {
            try { connection?.Dispose(); } catch (Exception ex) { Log.Warning(logPrefix + " closing the database: " + ex.Message); }
            connection = null;
        }
    }
}
