using Microsoft.Data.Sqlite;
using Velmora.Engine;
using Velmora.Services.Storage;

namespace Velmora.Services.Leaderboard;

/// <summary>The leaderboard's SQLite file.</summary>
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

    public LeaderboardStore(string dataDir) : base(dataDir, FileName, "[Leaderboard]", "the leaderboard's database", Schema, schemaVersion: 1) { }

    /// <summary>Runs work on the connection under the lock; a database failure becomes a service error.</summary>
    public T Use<T>(string what, Func<SqliteConnection, T> work) => Locked(connection =>
    {
        if (connection == null) throw new LeaderboardException(LeaderboardErrorKind.ServiceError, what + ": the leaderboard service is closed");
        try { return work(connection); }
        catch (SqliteException ex)
        {
            Log.Error(LogPrefix + " " + what + " failed: " + ex.Message);
            throw new LeaderboardException(LeaderboardErrorKind.ServiceError, what + " failed: " + ex.Message);
        }
    });
}
