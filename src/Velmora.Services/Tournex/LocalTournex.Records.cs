using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine;
using Velmora.Platform;
using Velmora.Services.Storage;

namespace Velmora.Services.Tournex;

/// <summary>A match's record as the platform keeps it, with what its re-play found.</summary>
public sealed record StoredMatchRecord(long MatchId, string Json, bool Holds, string Verdict, DateTime CheckedUtc);

public sealed partial class LocalTournex
{
    readonly CancellationTokenSource verifyCancel = new();

    /// <summary>The verdict kept with a record that no re-player checked.</summary>
    public const string UncheckedVerdict = "kept unchecked";

    /// <summary>
    /// Re-plays the record that comes with each score; a score is accepted only when its re-play holds
    /// and gives that score. Null (tests of the platform alone) accepts scores as they come.
    /// </summary>
    public IMatchVerifier? Verifier { get; set; }

    public void SubmitScore(string scoreText, string? recordJson, Action? onSuccess, Action<string>? onFailure) =>
        Submit(CurrentMatch, null, scoreText, recordJson, onSuccess, onFailure);

    /// <summary>
    /// Why the score cannot stand on its record (a refusal, stored with the match), or null: with a re-player,
    /// the score is then stored with the record that proved it. Runs on the platform's worker.
    /// </summary>
    string? CheckRecord(TournexMatch? match, string scoreText, string? recordJson, IMatchVerifier? verifier)
    {
        if (match == null) return null; // the store says so
        if (verifier == null)
        {
            // a platform that checks nothing takes the score as it comes and keeps a record that is this match's
            if (recordJson != null && TryRead(recordJson) is { } kept && kept.MismatchWith(match) == null)
                Keep(match, recordJson, null, UncheckedVerdict);
            return null;
        }
        if (recordJson == null) return Keep(match, "", ScoreRefusal.Make("the score came without the record of its match"));
        MatchRecord record;
        try { record = MatchRecord.Parse(recordJson); }
        catch (MatchRecordFormatException ex) { return Keep(match, recordJson, ScoreRefusal.Make("the match record cannot be read: " + ex.Message)); }
        // the record must be this match's: seed, match, tournament, power-ups and entry fee
        if (record.MismatchWith(match) is { } mismatch) return Keep(match, recordJson, ScoreRefusal.Make(mismatch));

        // a submission sent again after a lost answer is not played again
        var stored = GetMatchRecord(match.Id);
        MatchVerdict verdict;
        if (stored != null && stored.Json == recordJson && stored.Verdict is not (UncheckedVerdict or CheckingVerdict))
            verdict = new MatchVerdict(stored.Holds, stored.Holds ? record.Ending?.Score : null, stored.Verdict);
        else
        {
            try { verdict = verifier.Verify(record, verifyCancel.Token); }
            catch (Exception ex) { verdict = MatchVerdict.Refused("the re-play could not be run (" + ex.Message + ")"); }
            // a re-play cut short by the platform closing is no verdict: the score waits for the next start
            if (verifyCancel.IsCancellationRequested) return "the platform closed before the re-play of the match ended";
            Log.Info("[Tournex] re-play of match " + match.Id.ToString(CultureInfo.InvariantCulture) + ": "
                + (verdict.Holds ? "holds" : "does not hold") + " (" + verdict.Reason + ", "
                + verdict.Milliseconds.ToString("F0", CultureInfo.InvariantCulture) + " ms)");
        }
        if (!verdict.Holds) return Keep(match, recordJson, ScoreRefusal.Make(verdict.Reason), verdict.Reason);
        if (!ScoreText.TryParse(scoreText, out var score) || verdict.Score is not int replayed || replayed != score)
            return Keep(match, recordJson, ScoreRefusal.Make("the score " + scoreText + " is not the score of the re-played match ("
                + (verdict.Score?.ToString(CultureInfo.InvariantCulture) ?? "none") + ")"));
        return Accept(match, scoreText, recordJson, verdict.Reason);
    }

    static MatchRecord? TryRead(string json)
    {
        try { return MatchRecord.Parse(json); }
        catch (MatchRecordFormatException) { return null; }
    }

    /// <summary>
    /// Stores the record with its verdict; gives back <paramref name="refusal"/>. A refusal closes the match
    /// as refused in the same transaction: no score, its paid entry given back, and its opponent's score free
    /// to be met by another player.
    /// </summary>
    string? Keep(TournexMatch match, string json, string? refusal, string? verdict = null)
    {
        verdict ??= refusal != null ? ScoreRefusal.Reason(refusal) : "holds";
        bool holds = refusal == null;
        var now = FormatTime(clock());
        bool refused = store.Use("storing a match record", false, c =>
        {
            using var tx = c.BeginTransaction();
            StoreRecord(c, match.Id, json, verdict, holds, now);
            int n = refusal == null ? 0 : TournexStore.Execute(c,
                "UPDATE matches SET state = $ref, opponent_match_id = NULL WHERE id = $id AND state IN ($run, $chk);",
                ("$ref", (int)MatchState.Refused), ("$id", match.Id), ("$run", (int)MatchState.Running), ("$chk", (int)MatchState.Checking));
            if (n > 0)
                TournexStore.Execute(c, """
                    INSERT OR IGNORE INTO ledger(match_id, kind, player_id, cents, utc)
                    SELECT match_id, $refund, player_id, -cents, $t FROM ledger WHERE match_id = $id AND kind = $entry;
                    """, ("$refund", RefundKind), ("$t", now), ("$id", match.Id), ("$entry", EntryKind));
            tx.Commit();
            return n > 0;
        });
        if (refused)
        {
            Log.Warning("[Tournex] the score of match " + match.Id.ToString(CultureInfo.InvariantCulture) + " is refused: " + verdict);
            Checked(match.Id);
        }
        return refusal;
    }

    static void StoreRecord(SqliteConnection c, long matchId, string json, string verdict, bool holds, string utc) => TournexStore.Execute(c, """
        INSERT INTO match_records(match_id, record, verdict, holds, checked_utc) VALUES ($id, $r, $v, $h, $t)
        ON CONFLICT(match_id) DO UPDATE SET record = excluded.record, verdict = excluded.verdict, holds = excluded.holds, checked_utc = excluded.checked_utc;
        """, ("$id", matchId), ("$r", json), ("$v", verdict), ("$h", holds ? 1 : 0), ("$t", utc));

    /// <summary>The verdict kept with a record whose re-play has not ended yet.</summary>
    public const string CheckingVerdict = "waiting for its re-play";

    /// <summary>
    /// The score and its record have arrived: the match waits for its re-play's verdict, kept so that a
    /// platform closed meanwhile checks it at its next start. False when the match is closed.
    /// </summary>
    bool Arrive(TournexMatch match, string scoreText, string? json) => store.Use("storing a submission", false, c =>
    {
        using var tx = c.BeginTransaction();
        var now = FormatTime(clock());
        int n = TournexStore.Execute(c, "UPDATE matches SET state = $chk, score_text = $txt, submitted_utc = $t WHERE id = $id AND state IN ($run, $chk);",
            ("$chk", (int)MatchState.Checking), ("$txt", scoreText), ("$t", now), ("$id", match.Id), ("$run", (int)MatchState.Running));
        if (n == 0) return false;
        if (json != null) StoreRecord(c, match.Id, json, CheckingVerdict, false, now);
        tx.Commit();
        return true;
    });

    /// <summary>
    /// Re-plays the scores that had arrived and had no verdict when the platform last closed; each verdict
    /// is raised as <see cref="ScoreChecked"/>. Needs the <see cref="Verifier"/>; returns how many were queued.
    /// </summary>
    public int ResumeChecks()
    {
        var verifier = Verifier;
        if (verifier == null) return 0;
        var waiting = store.Use("reading the scores being checked", new List<(long Id, string Text, string? Json)>(), c =>
        {
            var list = new List<(long, string, string?)>();
            using var cmd = TournexStore.Command(c, """
                SELECT m.id, COALESCE(m.score_text, ''), r.record FROM matches m LEFT JOIN match_records r ON r.match_id = m.id
                WHERE m.state = $chk ORDER BY m.id;
                """, ("$chk", (int)MatchState.Checking));
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add((r.GetInt64(0), r.GetString(1), r.IsDBNull(2) || r.GetString(2).Length == 0 ? null : r.GetString(2)));
            return list;
        });
        foreach (var (id, text, json) in waiting)
        {
            if (GetMatch(id) is not { } match) continue;
            Log.Info("[Tournex] the score of match " + id.ToString(CultureInfo.InvariantCulture) + " arrived before the platform last closed; it is checked now");
            RunLater("the check of match " + id.ToString(CultureInfo.InvariantCulture), () =>
            {
                var failure = ScoreText.TryParse(text, out _) ? CheckRecord(match, text, json, verifier)
                    : Keep(match, json ?? "", ScoreRefusal.Make("the score \"" + text + "\" is not a number"));
                if (failure != null && !ScoreRefusal.Is(failure)) Log.Warning("[Tournex] match " + id.ToString(CultureInfo.InvariantCulture) + " is still not checked: " + failure);
                return () => { };
            });
        }
        return waiting.Count;
    }

    /// <summary>The record kept for a match, or null when the match has none.</summary>
    public StoredMatchRecord? GetMatchRecord(long matchId) =>
        store.Use<StoredMatchRecord?>("reading a match record", null, c =>
        {
            using var cmd = TournexStore.Command(c, "SELECT record, holds, verdict, checked_utc FROM match_records WHERE match_id = $id;", ("$id", matchId));
            using var r = cmd.ExecuteReader();
            // a refusal of a score that came without a record keeps its reason under an empty record
            if (!r.Read() || r.GetString(0).Length == 0) return null;
            return new StoredMatchRecord(matchId, r.GetString(0), r.GetInt64(1) != 0, r.GetString(2), ParseTime(r.GetString(3)));
        });
}
