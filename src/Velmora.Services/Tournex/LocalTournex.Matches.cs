/*
 * Opens, restores, closes and reads back tournament matches, with the database rows as the lasting
 * state and CurrentMatch as the one open match in memory. StartMatch pairs the player, stores the
 * row and hands the match to Begin, which seeds the random stream; RestoreRunningMatch reaches
 * Begin from a stored row instead. CloseCurrentMatch drops the in-memory part through ClearMatch
 * and settles the state of the row. Events are queued with Post and reach subscribers when Update
 * drains the queue. The set of sent match ids, locked on itself, marks scores still on their way,
 * which closing and restoring must not abandon.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine;
using Velmora.Platform;

namespace Velmora.Services.Tournex;

public sealed partial class LocalTournex
{
    /// <summary>
    /// Returns null, with no event raised, when nobody is signed in, the tournament is unknown or
    /// the store gives no match. MatchStarted is only queued here, so the caller holds the returned
    /// match before subscribers hear of it through Update.
    /// </summary>
    public TournexMatch? StartMatch(string tournamentId)
    {
        var player = CurrentPlayer;
        if (player == null) { Log.Warning("[Tournex] a match needs a signed-in player"); return null; }
        var tournament = FindTournament(tournamentId);
        if (tournament == null) { Log.Warning("[Tournex] no tournament '" + tournamentId + "'"); return null; }
        // The open match is closed before matchmaking starts, so it stays closed even when the
        // store then fails to give a new one.
        if (CurrentMatch != null)
        {
            Log.Warning("[Tournex] a new match starts while match " + CurrentMatch.Id + " is open; that one is closed");
            CloseCurrentMatch();
        }
        var now = clock();
        var match = store.Use<TournexMatch?>("matchmaking", null, c =>
        {
            // Finding an opponent's score, claiming it through opponent_match_id and taking the
            // entry fee share one transaction. An exception before the commit rolls all of it
            // back, so no fee is booked without its match.
            using var tx = c.BeginTransaction();
            long seed;
            MatchOpponent? opponent = null;
            long? opponentMatch = null;
            if (tournament.Kind == TournamentKind.HeadToHead)
            {
                // Pair with the oldest scored match of another player that nobody has been compared with yet,
                // on a seed this player has not played here.
                using (var cmd = TournexStore.Command(c, """
                    SELECT m.id, m.seed, p.display_name, m.score FROM matches m JOIN players p ON p.id = m.player_id
                    WHERE m.tournament_id = $t AND m.player_id <> $p AND m.score IS NOT NULL
                      AND NOT EXISTS (SELECT 1 FROM matches o WHERE o.opponent_match_id = m.id)
                      AND m.seed NOT IN (SELECT s.seed FROM matches s WHERE s.player_id = $p AND s.tournament_id = $t)
                    ORDER BY m.id LIMIT 1;
                    """, ("$t", tournament.Id), ("$p", player.Id)))
                using (var r = cmd.ExecuteReader())
                {
                    // Taking over the other match's seed makes both players meet the same random
                    // stream, which is what makes their scores comparable. Without a row a fresh
                    // seed is drawn and opponentMatch stays null.
                    if (r.Read())
                    {
                        opponentMatch = r.GetInt64(0);
                        seed = r.GetInt64(1);
                        opponent = new MatchOpponent(r.GetString(2), r.GetDouble(3), false);
                    }
                    else seed = seedSource();
                }
                // Reached with no opponent only when the query found no row; the seed is already
                // settled by then, and the bot is derived from it.
                opponent ??= BotOpponent(seed, options.BotScoreMin, options.BotScoreMax);
            }
            else seed = seedSource();
            TournexStore.Execute(c, """
                INSERT INTO matches(player_id, tournament_id, seed, state, started_utc, opponent_name, opponent_score, opponent_is_bot, opponent_match_id)
                VALUES ($p, $t, $s, $st, $time, $on, $os, $ob, $om);
                """, ("$p", player.Id), ("$t", tournament.Id), ("$s", seed), ("$st", (int)MatchState.Running), ("$time", FormatTime(now)),
                ("$on", opponent?.Name), ("$os", opponent?.Score), ("$ob", opponent == null ? null : opponent.IsBot ? 1 : 0), ("$om", opponentMatch));
            // Read before the ledger insert below, because last_insert_rowid follows the latest
            // insert on the connection. The entry is booked as a negative amount: a fee of 300
            // cents is stored as -300, and a refusal later books its negation, 300, as the refund.
            long id = (long)TournexStore.ScalarOf(c, "SELECT last_insert_rowid();")!;
            // a paid tournament takes its entry with the match
            if (tournament.EntryFeeCents > 0)
                TournexStore.Execute(c, "INSERT INTO ledger(match_id, kind, player_id, cents, utc) VALUES ($id, $k, $p, $c, $t);",
                    ("$id", id), ("$k", EntryKind), ("$p", player.Id), ("$c", -tournament.EntryFeeCents), ("$t", FormatTime(now)));
            tx.Commit();
            return new TournexMatch(id, tournament, player.Id, seed, MatchState.Running, now, null, opponent, MatchOutcome.None);
        });
        if (match == null) return null;
        Begin(match);
        Log.Info("[Tournex] match " + match.Id + " of '" + tournament.Id + "' starts on seed " + match.Seed.ToString(CultureInfo.InvariantCulture)
            + (match.Opponent == null ? "" : " against " + match.Opponent.Name));
        Post(() => MatchStarted?.Invoke(match), "the match start");
        return match;
    }

    /// <summary>The opponent made from a seed when no earlier score is there to compare with.</summary>
    public static MatchOpponent BotOpponent(long seed, int minScore, int maxScore)
    {
        // The changed seed starts a stream apart from the one Begin makes from the plain seed, so
        // the bot's draws do not use up or mirror the match's own. The same seed and bounds give
        // the same name and score again.
        var r = new SeededMatchRandom(unchecked(seed ^ 0x5DEECE66DL));
        string name = BotNames[r.NextInt(0, BotNames.Length)];
        // The upper bound is exclusive, as the array index above requires. Equal or reversed
        // bounds, such as 500 and 500, give minScore without a draw.
        int score = maxScore > minScore ? r.NextInt(minScore, maxScore) : minScore;
        return new MatchOpponent(name, score, true);
    }

    /// <summary>
    /// Makes a match the open one. Random and MatchRandom.Current get the same stream object, so a
    /// draw through either moves both on; two separate streams would each repeat the sequence from
    /// its start.
    /// </summary>
    void Begin(TournexMatch match)
    {
        CurrentMatch = match;
        // The id is kept apart from CurrentMatch and written with Volatile so that another thread
        // can read it without a lock; ClearMatch sets it to -1 for no open match.
        Volatile.Write(ref currentMatchId, match.Id);
        var stream = new SeededMatchRandom(match.Seed);
        Random = stream;
        MatchRandom.Current = stream;
    }

    void ClearMatch()
    {
        CurrentMatch = null;
        Volatile.Write(ref currentMatchId, -1);
        Random = null;
    }

    /// <summary>
    /// A match left open by an earlier session: a practice match goes on with a fresh stream of its seed;
    /// a head-to-head match still without a score was left midway and is closed as abandoned, so that its
    /// table cannot be played again from the start.
    /// </summary>
    void RestoreRunningMatch()
    {
        var player = CurrentPlayer;
        if (player == null || CurrentMatch != null) return;
        var left = store.Use("closing left matches", new List<long>(), c =>
        {
            // Only unscored head-to-head matches of this player that are still Running are
            // candidates. Ids in the sent set are taken out before the update, since abandoning
            // them would close a match whose score may yet be accepted.
            using var tx = c.BeginTransaction();
            var ids = new List<long>();
            using (var cmd = TournexStore.Command(c, """
                SELECT m.id FROM matches m JOIN tournaments t ON t.id = m.tournament_id
                WHERE m.player_id = $p AND m.state = $run AND m.score IS NULL AND t.kind = $h2h;
                """, ("$p", player.Id), ("$run", (int)MatchState.Running), ("$h2h", (int)TournamentKind.HeadToHead)))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) ids.Add(r.GetInt64(0));
            // a score sent in this session is still on its way
            lock (sent) ids.RemoveAll(sent.Contains);
            foreach (var id in ids)
                TournexStore.Execute(c, "UPDATE matches SET state = $ab WHERE id = $id AND state = $run AND score IS NULL;",
                    ("$ab", (int)MatchState.Abandoned), ("$id", id), ("$run", (int)MatchState.Running));
            tx.Commit();
            return ids;
        });
        foreach (var id in left)
            Log.Warning("[Tournex] head-to-head match " + id.ToString(CultureInfo.InvariantCulture) + " was left before its score was sent; it is closed as abandoned");
        // Takes only the newest open match; older ones keep their state. Unlike StartMatch,
        // restoring raises no MatchStarted event.
        var open = store.Use<TournexMatch?>("reading the open match", null, c =>
            ReadMatches(c, "SELECT " + MatchColumns + " FROM matches WHERE player_id = $p AND state IN (0, 1) ORDER BY id DESC LIMIT 1;", ("$p", player.Id)).FirstOrDefault());
        if (open == null) return;
        lock (sent) if (sent.Contains(open.Id)) return;   // left with its score on its way: not to be played on
        Begin(open);
        Log.Info("[Tournex] match " + open.Id + " is still open; its seed is " + open.Seed.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// ReadMatches reads these columns by position, 0 to 13, so a change of order or number must be
    /// made in both places. The two subqueries name matches.id, so a query using this list must
    /// select from matches without an alias.
    /// </summary>
    const string MatchColumns = "id, tournament_id, player_id, seed, state, started_utc, score, opponent_name, opponent_score, opponent_is_bot, outcome, score_text, "
        + "(SELECT verdict FROM match_records r WHERE r.match_id = matches.id), "
        + "(SELECT cents FROM ledger l WHERE l.match_id = matches.id AND l.kind = '" + RefundKind + "')";

    List<TournexMatch> ReadMatches(SqliteConnection c, string sql, params (string, object?)[] args)
    {
        var list = new List<TournexMatch>();
        using var cmd = TournexStore.Command(c, sql, args);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            // A row whose tournament is no longer known is skipped after the SQL limit has been
            // applied, so a history of 50 can come back shorter, and a single-row read can come
            // back empty.
            var tournament = FindTournament(r.GetString(1));
            if (tournament == null) continue;
            MatchOpponent? opponent = r.IsDBNull(7) ? null : new MatchOpponent(r.GetString(7), r.IsDBNull(8) ? 0 : r.GetDouble(8), !r.IsDBNull(9) && r.GetInt64(9) != 0);
            var state = (MatchState)r.GetInt32(4);
            double? score = r.IsDBNull(6) ? null : r.GetDouble(6);
            list.Add(new TournexMatch(r.GetInt64(0), tournament, r.GetString(2), r.GetInt64(3), state,
                ParseTime(r.GetString(5)), score, opponent, (MatchOutcome)r.GetInt32(10))
            {
                // A refused match has no score, but the text sent with it is kept: score_text
                // "1200" with a null score gives a ClaimedScore of 1200. Text that is missing or
                // does not parse falls back to the stored score.
                ClaimedScore = !r.IsDBNull(11) && ScoreText.TryParse(r.GetString(11), out var claimed) ? claimed : score,
                Refusal = state != MatchState.Refused ? null : r.IsDBNull(12) ? "the score was refused" : r.GetString(12),
                RefundedCents = r.IsDBNull(13) ? 0 : (int)r.GetInt64(13),
            });
        }
        return list;
    }

    /// <summary>A match by id (any player's), or null.</summary>
    public TournexMatch? GetMatch(long id) =>
        store.Use<TournexMatch?>("reading a match", null, c => ReadMatches(c, "SELECT " + MatchColumns + " FROM matches WHERE id = $id;", ("$id", id)).FirstOrDefault());

    public IReadOnlyList<TournexMatch> GetMatchHistory(int limit = 50)
    {
        var player = CurrentPlayer;
        if (player == null) return Array.Empty<TournexMatch>();
        // Out-of-range limits are pulled in, not rejected: 0 becomes 1 and 20,000 becomes 10,000.
        limit = Math.Clamp(limit, 1, 10_000);
        return store.Use("reading the history", new List<TournexMatch>(), c =>
            ReadMatches(c, "SELECT " + MatchColumns + " FROM matches WHERE player_id = $p ORDER BY id DESC LIMIT $n;", ("$p", player.Id), ("$n", limit)));
    }

    /// <summary>
    /// Hands out a new dictionary each time, so a caller that adds or removes entries does not
    /// change the tournament's own parameters.
    /// </summary>
    public IReadOnlyDictionary<string, string>? GetMatchInfo() =>
        CurrentMatch == null ? null : new Dictionary<string, string>(CurrentMatch.Tournament.GameParameters);

    public IReadOnlyDictionary<string, object>? GetMatchRules() =>
        CurrentMatch == null ? null : new Dictionary<string, object>(CurrentMatch.Tournament.Rules);

    /// <summary>True while the match's score is on its way (sent in this session, or arrived and being re-played) without a verdict.</summary>
    bool AwaitsVerdict(TournexMatch match)
    {
        lock (sent) if (sent.Contains(match.Id)) return true;
        return match.State == MatchState.Checking;
    }

    /// <summary>
    /// Closes the current match: ended when scored; one whose score is on its way stays open for its
    /// verdict, which then ends or refuses it; anything else is abandoned.
    /// </summary>
    void CloseCurrentMatch()
    {
        var match = CurrentMatch;
        if (match == null) return;
        ClearMatch();
        bool waiting;
        lock (sent) waiting = sent.Contains(match.Id);
        // The CASE tests the stored row, not the in-memory match, and its order matters: a score
        // wins first and gives Ended, then a Checking or sent match keeps its state, and the rest
        // become Abandoned. A Running match with waiting = 1 thus stays Running. The WHERE clause
        // leaves rows in other states, such as Refused, untouched.
        store.Use("closing a match", 0, c => TournexStore.Execute(c,
            "UPDATE matches SET state = CASE WHEN score IS NOT NULL THEN $end WHEN state = $chk OR $waiting = 1 THEN state ELSE $ab END "
            + "WHERE id = $id AND state IN ($run, $sc, $chk);",
            ("$ab", (int)MatchState.Abandoned), ("$end", (int)MatchState.Ended), ("$id", match.Id), ("$run", (int)MatchState.Running),
            ("$sc", (int)MatchState.Scored), ("$chk", (int)MatchState.Checking), ("$waiting", waiting ? 1 : 0)));
    }

    public void EndReplay()
    {
        var match = CurrentMatch;
        if (match == null) { Log.Warning("[Tournex] end of replay with no match open"); return; }
        if (match.State == MatchState.Running) Log.Warning("[Tournex] the replay of match " + match.Id + " ended before a score was stored");
        CloseCurrentMatch();
        // Read again after closing so that subscribers get the state the close has just stored;
        // the older in-memory match serves only when the read gives nothing.
        var closed = GetMatch(match.Id) ?? match;
        Log.Info("[Tournex] the replay of match " + match.Id + " has ended");
        Post(() => ReplayEnded?.Invoke(closed), "the end of replay");
    }

    public void ShowResults(int score)
    {
        // After EndReplay has cleared the current match, the player's newest stored match is used.
        // The score passed in is only compared with the opponent's here; it is not stored.
        var match = CurrentMatch ?? GetMatchHistory(1).FirstOrDefault();
        if (match == null) { Log.Warning("[Tournex] no match to show results for"); return; }
        // a refused match shows its refusal, whatever score it is asked for with
        var result = GetMatch(match.Id) is { State: MatchState.Refused } refused ? MatchResult.Of(refused)!
            : MatchResult.Compare(match.Id, match.Tournament.Id, match.Seed, score, match.Opponent) with { Checking = AwaitsVerdict(match) };
        // Set at once, while the ResultsShown event waits for the next Update.
        LastShownResult = result;
        Log.Info("[Tournex] results of match " + match.Id + ": " + score.ToString(CultureInfo.InvariantCulture) + " → "
            + (result.Refusal != null ? "refused" : result.Outcome.ToString()));
        Post(() => ResultsShown?.Invoke(result), "the results");
    }

    /// <summary>The results of a match as stored (scored, refused or still being checked), or null when it has none.</summary>
    public MatchResult? GetResult(long matchId) => GetMatch(matchId) is { } m ? MatchResult.Of(m) : null;

    static MatchOutcome Outcome(double score, MatchOpponent? opponent) => MatchResult.OutcomeOf(score, opponent);
}
