/*
 * Keeps players, tournaments, matches, match records and ledger entries in one SQLite database
 * under the given data folder. The constructor hands the file name and table script to the base
 * class, which supplies the connection. Callers pass their database work to Use as a delegate, and
 * it runs inside the base's Locked. An exception there becomes a log line and the caller's
 * fallback, so failure can be told from an empty result only if the fallback is a value that
 * successful work never returns.
 */
using Velmora.Engine;
using Velmora.Services.Storage;

namespace Velmora.Services.Tournex;

/// <summary>The platform's SQLite file.</summary>
internal sealed class TournexStore : SqliteFile
{
    public const string FileName = "tournex.db";

    /// <summary>
    /// IF NOT EXISTS leaves a present table as it is, so editing a column here does not change an
    /// existing database. The ledger key allows one row per match and kind: a second row of the
    /// same kind for match 7 is a conflict.
    /// </summary>
    const string Schema = """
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
                CREATE TABLE IF NOT EXISTS match_records(
                    match_id INTEGER PRIMARY KEY, record TEXT NOT NULL, verdict TEXT NOT NULL, holds INTEGER NOT NULL,
                    checked_utc TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS ledger(
                    match_id INTEGER NOT NULL, kind TEXT NOT NULL, player_id TEXT NOT NULL, cents INTEGER NOT NULL,
                    utc TEXT NOT NULL, PRIMARY KEY(match_id, kind));
                CREATE INDEX IF NOT EXISTS matches_player ON matches(player_id, id);
                CREATE INDEX IF NOT EXISTS matches_pairing ON matches(tournament_id, state);
                """;

    public TournexStore(string dataDir) : base(dataDir, FileName, "[Tournex]", "the platform's database", Schema, schemaVersion: 1,
        forPlayer: "Your tournament history", whatIsLost: "matches") { }

    /// <summary>Runs work on the connection under the lock; a failure is logged and gives the fallback.</summary>
    public T Use<T>(string what, T fallback, Func<Microsoft.Data.Sqlite.SqliteConnection, T> work) => Locked(connection =>
    {
        if (connection == null) { Log.Warning(LogPrefix + " " + what + ": the database is closed"); return fallback; }
        // No transaction is opened here, so work that writes several rows needs its own to keep
        // them all or none.
        try { return work(connection); }
        catch (Exception ex)
        {
            Log.Error(LogPrefix + " " + what + " failed: " + ex.Message);
            return fallback;
        }
    });
}
