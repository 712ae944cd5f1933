/*
 * Keeps each grain's state as a JSON row in SQLite and uses a counter in that row to detect
 * competing writes. Read, write and clear hand their bodies to Locked, which runs them one by one
 * on the thread pool. A read gives the grain the counter as ETag text, a write compares it with
 * the row and hands back the raised number, and a clear removes both. Dispose passes through the
 * same gate.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;
using Orleans.Storage;

namespace Velmora.Server.Storage;

/// <summary>
/// Grain state in one SQLite file: a row per grain and state name, the state as JSON, and a version
/// number as its ETag, so a write made from a stale copy is refused. Each write is committed before it
/// returns (WAL, full sync), so a state a grain has written survives a kill of the process. Calls run
/// off the silo's threads, one at a time on one connection.
/// </summary>
public sealed class SqliteGrainStorage : IGrainStorage, IDisposable
{
    public const string ProviderName = "velmora";
    public const string FileName = "server.db";

    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.General) { IncludeFields = false };

    readonly SqliteConnection connection;
    readonly SemaphoreSlim gate = new(1, 1);
    readonly ILogger log;
    bool disposed;

    public SqliteGrainStorage(string dataDir, ILogger<SqliteGrainStorage> log)
    {
        this.log = log;
        Directory.CreateDirectory(dataDir);
        FilePath = Path.Combine(dataDir, FileName);
        // Without pooling, disposing the connection closes the file instead of keeping its handle
        // for reuse.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode = WAL;");
        // Unlike the journal mode, which the file remembers, this setting and the next belong to
        // the connection and must be set at each open.
        Execute("PRAGMA synchronous = FULL;");
        Execute("PRAGMA busy_timeout = 5000;");
        Execute("""
            CREATE TABLE IF NOT EXISTS grain_state(
                grain_id TEXT NOT NULL, state_name TEXT NOT NULL, etag INTEGER NOT NULL, data TEXT NOT NULL,
                updated_utc TEXT NOT NULL, PRIMARY KEY(grain_id, state_name));
            """);
    }

    public string FilePath { get; }

    void Execute(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    async Task<T> Locked<T>(Func<T> work)
    {
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            // Checked after the wait, because Dispose may have run while this call stood in line.
            ObjectDisposedException.ThrowIf(disposed, this);
            // SQLite's calls block: keep them off the silo's scheduler
            return await Task.Run(work).ConfigureAwait(false);
        }
        finally { gate.Release(); }
    }

    public Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) => Locked(() =>
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT etag, data FROM grain_state WHERE grain_id = $g AND state_name = $s;";
        cmd.Parameters.AddWithValue("$g", grainId.ToString());
        cmd.Parameters.AddWithValue("$s", stateName);
        using var r = cmd.ExecuteReader();
        if (!r.Read())
        {
            // With no row the grain keeps the State it came with; the null ETag sends its next
            // write down the insert branch.
            grainState.ETag = null;
            grainState.RecordExists = false;
            return 0;
        }
        long etag = r.GetInt64(0);
        T? state;
        try { state = JsonSerializer.Deserialize<T>(r.GetString(1), Json); }
        catch (JsonException ex)
        {
            // a state this build cannot read is not silently replaced: the grain fails to activate
            log.LogError("The stored state '{State}' of {Grain} cannot be read: {Message}", stateName, grainId, ex.Message);
            // Nothing in grainState has been assigned yet, so a failed read leaves it as it was.
            throw;
        }
        if (state != null) grainState.State = state;
        grainState.ETag = etag.ToString(CultureInfo.InvariantCulture);
        grainState.RecordExists = true;
        return 0;
    });

    public Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) => Locked(() =>
    {
        var data = JsonSerializer.Serialize(grainState.State, Json);
        var now = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
        // Leaving the method before Commit disposes the transaction, which rolls the change back.
        using var tx = connection.BeginTransaction();
        long next;
        using (var cmd = connection.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.Parameters.AddWithValue("$g", grainId.ToString());
            cmd.Parameters.AddWithValue("$s", stateName);
            cmd.Parameters.AddWithValue("$d", data);
            cmd.Parameters.AddWithValue("$t", now);
            if (grainState.ETag is not { } etagText)
            {
                next = 1;
                // A row that already exists makes this insert affect 0 rows instead of raising a
                // key error, so the check below reports it as a conflict.
                cmd.CommandText = "INSERT INTO grain_state(grain_id, state_name, etag, data, updated_utc) VALUES ($g, $s, 1, $d, $t) ON CONFLICT DO NOTHING;";
            }
            else
            {
                // With ETag "4" the update looks for etag 4 and stores 5; if another write has
                // already made it 5, no row matches.
                long current = long.Parse(etagText, CultureInfo.InvariantCulture);
                next = current + 1;
                cmd.Parameters.AddWithValue("$e", current);
                cmd.Parameters.AddWithValue("$n", next);
                cmd.CommandText = "UPDATE grain_state SET etag = $n, data = $d, updated_utc = $t WHERE grain_id = $g AND state_name = $s AND etag = $e;";
            }
            if (cmd.ExecuteNonQuery() != 1)
                throw new InconsistentStateException($"the stored state '{stateName}' of {grainId} changed since it was read", StoredEtag(tx, grainId, stateName), grainState.ETag);
        }
        tx.Commit();
        // Set only after the commit, so a failed write leaves the grain with the ETag it had.
        grainState.ETag = next.ToString(CultureInfo.InvariantCulture);
        grainState.RecordExists = true;
        return 0;
    });

    public Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) => Locked(() =>
    {
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "DELETE FROM grain_state WHERE grain_id = $g AND state_name = $s;";
            cmd.Parameters.AddWithValue("$g", grainId.ToString());
            cmd.Parameters.AddWithValue("$s", stateName);
            cmd.ExecuteNonQuery();
        }
        // A row that was already gone is no error; memory is reset all the same, and the next
        // write starts again at version 1.
        grainState.ETag = null;
        grainState.RecordExists = false;
        grainState.State = Activator.CreateInstance<T>();
        return 0;
    });

    /// <summary>
    /// Gives the conflict report the version now in the table, or null when the row is gone. The
    /// caller must already hold the gate.
    /// </summary>
    string? StoredEtag(SqliteTransaction tx, GrainId grainId, string stateName)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT etag FROM grain_state WHERE grain_id = $g AND state_name = $s;";
        cmd.Parameters.AddWithValue("$g", grainId.ToString());
        cmd.Parameters.AddWithValue("$s", stateName);
        return cmd.ExecuteScalar() is long e ? e.ToString(CultureInfo.InvariantCulture) : null;
    }

    public void Dispose()
    {
        // Waits for the running call to end, so the connection is not closed under it. The gate
        // stays usable, so later calls reach the disposed check.
        gate.Wait();
        try
        {
            if (disposed) return;
            disposed = true;
            connection.Dispose();
        }
        finally { gate.Release(); }
    }
}
