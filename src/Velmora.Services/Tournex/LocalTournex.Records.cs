using System.Globalization;
using Velmora.Engine;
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

    public void SubmitScore(string scoreText, string? recordJson, Action? onSuccess, Action<string>? onFailure)
    {
        var match = CurrentMatch;
        bool fail = BackgroundWork.TakeOne(ref failSubmissions);
        var verifier = Verifier;
        Log.Info("[Tournex] score submitted: \"" + scoreText + "\"" + (recordJson == null ? " without a match record" : " with its match record"));
        RunLater("the score submission", () =>
        {
            string? failure = fail ? "the connection to the platform was lost"
                : CheckRecord(match, scoreText, recordJson, verifier) ?? SubmitNow(match, scoreText);
            if (failure == null)
                return () => onSuccess?.Invoke();
            Log.Warning("[Tournex] score submission failed: " + failure);
            return () => onFailure?.Invoke(failure);
        });
    }

    /// <summary>Why the score cannot stand on its record (a refusal), or null. Runs on the platform's worker.</summary>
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
        if (recordJson == null) return ScoreRefusal.Make("the score came without the record of its match");
        MatchRecord record;
        try { record = MatchRecord.Parse(recordJson); }
        catch (MatchRecordFormatException ex) { return Keep(match, recordJson, ScoreRefusal.Make("the match record cannot be read: " + ex.Message)); }
        // the record must be this match's: seed, match, tournament, power-ups and entry fee
        if (record.MismatchWith(match) is { } mismatch) return Keep(match, recordJson, ScoreRefusal.Make(mismatch));

        // a submission sent again after a lost answer is not played again
        var stored = GetMatchRecord(match.Id);
        MatchVerdict verdict;
        if (stored != null && stored.Json == recordJson && stored.Verdict != UncheckedVerdict)
            verdict = new MatchVerdict(stored.Holds, stored.Holds ? record.Ending?.Score : null, stored.Verdict);
        else
        {
            try { verdict = verifier.Verify(record, verifyCancel.Token); }
            catch (Exception ex) { verdict = MatchVerdict.Refused("the re-play could not be run (" + ex.Message + ")"); }
            Log.Info("[Tournex] re-play of match " + match.Id.ToString(CultureInfo.InvariantCulture) + ": "
                + (verdict.Holds ? "holds" : "does not hold") + " (" + verdict.Reason + ", "
                + verdict.Milliseconds.ToString("F0", CultureInfo.InvariantCulture) + " ms)");
        }
        if (!verdict.Holds) return Keep(match, recordJson, ScoreRefusal.Make(verdict.Reason), verdict.Reason);
        if (!TryParseScore(scoreText, out var score) || verdict.Score is not int replayed || replayed != score)
            return Keep(match, recordJson, ScoreRefusal.Make("the score " + scoreText + " is not the score of the re-played match ("
                + (verdict.Score?.ToString(CultureInfo.InvariantCulture) ?? "none") + ")"));
        Keep(match, recordJson, null, verdict.Reason);
        return null;
    }

    static MatchRecord? TryRead(string json)
    {
        try { return MatchRecord.Parse(json); }
        catch (MatchRecordFormatException) { return null; }
    }

    /// <summary>Stores the record with its verdict; gives back <paramref name="refusal"/>.</summary>
    string? Keep(TournexMatch match, string json, string? refusal, string? verdict = null)
    {
        verdict ??= refusal != null ? ScoreRefusal.Reason(refusal) : "holds";
        bool holds = refusal == null;
        store.Use("storing a match record", 0, c => TournexStore.Execute(c, """
            INSERT INTO match_records(match_id, record, verdict, holds, checked_utc) VALUES ($id, $r, $v, $h, $t)
            ON CONFLICT(match_id) DO UPDATE SET record = excluded.record, verdict = excluded.verdict, holds = excluded.holds, checked_utc = excluded.checked_utc;
            """, ("$id", match.Id), ("$r", json), ("$v", verdict), ("$h", holds ? 1 : 0), ("$t", FormatTime(clock()))));
        return refusal;
    }

    /// <summary>The record kept for a match, or null when the match has none.</summary>
    public StoredMatchRecord? GetMatchRecord(long matchId) =>
        store.Use<StoredMatchRecord?>("reading a match record", null, c =>
        {
            using var cmd = TournexStore.Command(c, "SELECT record, holds, verdict, checked_utc FROM match_records WHERE match_id = $id;", ("$id", matchId));
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return null;
            return new StoredMatchRecord(matchId, r.GetString(0), r.GetInt64(1) != 0, r.GetString(2), ParseTime(r.GetString(3)));
        });
}
