using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Services.Storage;

/// <summary>
/// A service's SQLite file in the data folder. Every statement is a constant text with parameters.
/// One connection, guarded by a lock so that background work and the game's thread can share it.
/// A damaged file (not a database, malformed, failing its integrity check, or not a file at all: a folder,
/// a pipe, a link to a device or to nothing) is kept aside and replaced. A file that is fine but cannot be
/// had now (another process holds it, it is read-only, access is refused) is left exactly as it is, and the
/// session's data lives in memory. Either way the player is told (<see cref="DataNotices"/>).
/// </summary>
internal abstract class SqliteFile : IDisposable
{
    // SQLite's primary result codes
    const int SqlitePerm = 3, SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8,
        SqliteCorrupt = 11, SqliteCantOpen = 14, SqliteAuth = 23, SqliteNotADb = 26;

    readonly object gate = new();
    readonly string logPrefix;
    readonly string description;
    readonly string forPlayer;
    readonly string whatIsLost;
    readonly string schema;
    readonly int schemaVersion;
    SqliteConnection? connection;

    public string? FilePath { get; }

    /// <summary>True when the file could not be used and the data lives in memory only.</summary>
    public bool InMemory { get; private set; }

    /// <summary>Where an unreadable file was moved, when that happened on open.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <param name="description">How the log names the file, e.g. "the platform's database".</param>
    /// <param name="forPlayer">How the player knows what the file holds, e.g. "Your tournament history".</param>
    /// <param name="whatIsLost">What of the session is not kept while the file cannot be used, e.g. "matches".</param>
    protected SqliteFile(string dataDir, string fileName, string logPrefix, string description, string schema, int schemaVersion,
        string forPlayer, string whatIsLost)
    {
        this.logPrefix = logPrefix;
        this.description = description;
        this.forPlayer = forPlayer;
        this.whatIsLost = whatIsLost;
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
        if (FilePath != null) connection = OpenFile(FilePath);
        if (connection == null)
        {
            InMemory = true;
            connection = TryOpen(":memory:", out var failure);
            if (connection == null) Log.Error(logPrefix + " not even a database in memory could be made: " + failure?.Message);
        }
    }

    /// <summary>Opens the file; a damaged one is kept aside and made anew. Null when the session must do without it.</summary>
    SqliteConnection? OpenFile(string path)
    {
        // a folder or a link to nothing is no database, and SQLite could only refuse it
        var shape = DataFile.Inspect(path);
        bool notAFile = shape.Kind is EntryKind.Folder or EntryKind.BadLink or EntryKind.Empty;
        SqliteConnection? c = null;
        Exception? failure = null;
        if (shape.Kind is not (EntryKind.Folder or EntryKind.BadLink))
        {
            // an empty file is a new database; a pipe or a device of no length fails to open and is damage
            c = TryOpen(path, out failure);
            if (c != null) return c;
        }
        bool existed = File.Exists(path) || Directory.Exists(path);
        if (existed && (notAFile || Classify(failure) == OpenFailure.Damaged))
        {
            string why = notAFile ? shape.Problem! : "it is damaged";
            if (!KeepAside(path, notAFile ? shape.Problem! : failure!.Message, why)) return null;
            c = TryOpen(path, out failure);
            if (c != null) return c;
            Log.Error(logPrefix + " no new database could be made at '" + path + "' (" + failure?.Message + "); this session runs on a temporary one");
            Tell(path, $"{forPlayer} ({Path.GetFileName(path)}) could not be started afresh ({failure?.Message}); this session's {whatIsLost} are not kept.");
            return null;
        }
        string problem = Classify(failure) == OpenFailure.Unavailable ? "is in use or cannot be written" : "cannot be used";
        Log.Error(existed
            ? logPrefix + " " + description + " '" + path + "' " + problem + " (" + failure?.Message + "); this session runs on a temporary one and the file is left as it is"
            : logPrefix + " " + description + " cannot be made at '" + path + "' (" + failure?.Message + "); this session runs on a temporary one");
        Tell(path, existed
            ? $"{forPlayer} ({Path.GetFileName(path)}) cannot be used now ({failure?.Message}); it is left as it is, and this session's {whatIsLost} are not kept."
            : $"{forPlayer} ({Path.GetFileName(path)}) cannot be made ({failure?.Message}); this session's {whatIsLost} are not kept.");
        return null;
    }

    /// <summary>Tells the player about the file, once the window shows.</summary>
    protected void Tell(string path, string text) => DataNotices.Report(path, text);

    internal enum OpenFailure
    {
        /// <summary>The file is not a database, or its contents are broken: keep it aside and start anew.</summary>
        Damaged,
        /// <summary>Busy, locked, read-only, refused or not openable: the file may be fine; leave it alone.</summary>
        Unavailable,
        /// <summary>Anything else (a disk error, a schema that does not fit): leave it alone too.</summary>
        Other,
    }

    /// <summary>What a failure to open says about the file.</summary>
    internal static OpenFailure Classify(Exception? failure) => failure switch
    {
        InvalidDataException => OpenFailure.Damaged,
        SqliteException e => (e.SqliteErrorCode & 0xFF) switch
        {
            SqliteCorrupt or SqliteNotADb => OpenFailure.Damaged,
            SqliteBusy or SqliteLocked or SqliteReadOnly or SqlitePerm or SqliteCantOpen or SqliteAuth => OpenFailure.Unavailable,
            _ => OpenFailure.Other,
        },
        UnauthorizedAccessException => OpenFailure.Unavailable,
        _ => OpenFailure.Other,
    };

    SqliteConnection? TryOpen(string path, out Exception? failure)
    {
        failure = null;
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
            failure = ex;
            try { c?.Dispose(); } catch { /* closing a broken connection may fail too */ }
            return null;
        }
    }

    bool KeepAside(string path, string failure, string forPlayerWhy)
    {
        try
        {
            var aside = DataFolder.KeepAside(path);
            KeptAsidePath = aside;
            foreach (var extra in new[] { "-journal", "-wal", "-shm" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra, overwrite: true);
            Log.Warning(logPrefix + " " + description + " was unreadable (" + failure + "); it was kept aside as '" + aside + "' and a new one started");
            Tell(path, $"{forPlayer} ({Path.GetFileName(path)}) could not be read ({forPlayerWhy}); it is kept as {Path.GetFileName(aside)} and a new one was started.");
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(logPrefix + " " + description + " '" + path + "' is unreadable and could not be moved aside (" + ex.Message + "); this session runs on a temporary one");
            Tell(path, $"{forPlayer} ({Path.GetFileName(path)}) could not be read ({forPlayerWhy}) nor moved aside; it is left as it is, and this session's {whatIsLost} are not kept.");
            return false;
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
