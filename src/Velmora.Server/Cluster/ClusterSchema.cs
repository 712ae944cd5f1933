using Microsoft.Extensions.Logging;
using Npgsql;

namespace Velmora.Server.Cluster;

/// <summary>
/// The tables and queries of a cluster's membership and grain state in PostgreSQL, made by the first silo
/// to find them missing. Silos starting together take an advisory lock, so one makes them and the rest
/// wait for it.
/// </summary>
public static class ClusterSchema
{
    /// <summary>The scripts in the order they run (each one transaction).</summary>
    public static readonly string[] Scripts = ["1-queries.sql", "2-clustering.sql", "3-persistence.sql"];

    const long LockKey = 0x56454c4d4f5241; // any fixed number shared by the silos

    public static string Read(string name)
    {
        using var stream = typeof(ClusterSchema).Assembly.GetManifestResourceStream("Velmora.Server.Cluster.Sql." + name)
            ?? throw new InvalidOperationException("the script " + name + " is not built in");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Makes what is missing; true when it made the tables, false when they were there.</summary>
    public static async Task<bool> EnsureAsync(string connectionString, ILogger log, CancellationToken cancel = default)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync(cancel);
        await Run(connection, $"SELECT pg_advisory_lock({LockKey});", cancel);
        try
        {
            await using (var probe = new NpgsqlCommand("SELECT to_regclass('orleansstorage') IS NOT NULL;", connection))
                if ((bool)(await probe.ExecuteScalarAsync(cancel))!) return false;
            await using var tx = await connection.BeginTransactionAsync(cancel);
            foreach (var name in Scripts)
            {
                await using var cmd = new NpgsqlCommand(Read(name), connection, tx);
                await cmd.ExecuteNonQueryAsync(cancel);
            }
            await tx.CommitAsync(cancel);
            log.LogInformation("Made the cluster's tables in database {Database}", connection.Database);
            return true;
        }
        finally
        {
            await Run(connection, $"SELECT pg_advisory_unlock({LockKey});", CancellationToken.None);
        }
    }

    static async Task Run(NpgsqlConnection connection, string sql, CancellationToken cancel)
    {
        await using var cmd = new NpgsqlCommand(sql, connection);
        await cmd.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>The connection string read strictly, with a message that leaves out any password.</summary>
    public static bool TryCheck(string text, out string? error)
    {
        error = null;
        try
        {
            var b = new NpgsqlConnectionStringBuilder(text);
            if (string.IsNullOrWhiteSpace(b.Host)) error = "the cluster's connection string names no Host";
            else if (string.IsNullOrWhiteSpace(b.Database)) error = "the cluster's connection string names no Database";
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or KeyNotFoundException)
        {
            error = "the cluster's connection string cannot be read (" + ex.GetType().Name + "); write it as Host=...;Port=...;Database=...;Username=...";
        }
        return error == null;
    }
}
