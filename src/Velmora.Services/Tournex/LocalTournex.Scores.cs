using System.Globalization;
using Velmora.Engine;
using Velmora.Platform;
using Velmora.Services.Storage;

namespace Velmora.Services.Tournex;

public sealed partial class LocalTournex
{
    /// <summary>The kinds of the ledger's lines: a paid entry (negative cents) and its refund.</summary>
    public const string EntryKind = "entry", RefundKind = "refund";

    public void SubmitScore(string scoreText, Action? onSuccess, Action<string>? onFailure) =>
        SubmitScore(scoreText, null, onSuccess, onFailure);

    public void SubmitScore(long matchId, string scoreText, string? recordJson, Action? onSuccess, Action<string>? onFailure)
    {
        var match = CurrentMatch?.Id == matchId ? CurrentMatch : GetMatch(matchId);
        string? missing = null;
        if (match == null) missing = "the platform knows no match " + matchId.ToString(CultureInfo.InvariantCulture);
        else if (match.PlayerId != CurrentPlayer?.Id)
        {
            missing = "match " + matchId.ToString(CultureInfo.InvariantCulture) + " is not the signed-in player's";
            match = null;
        }
        Submit(match, missing, scoreText, recordJson, onSuccess, onFailure);
    }

    /// <summary>
    /// Sends a score on its way: from now until its verdict the match is not abandoned when the player
    /// leaves it, and a lost answer can be sent again by the match's id.
    /// </summary>
    void Submit(TournexMatch? match, string? missing, string scoreText, string? recordJson, Action? onSuccess, Action<string>? onFailure)
    {
        bool fail = BackgroundWork.TakeOne(ref failSubmissions);
        var verifier = Verifier;
        Log.Info("[Tournex] score submitted: \"" + scoreText + "\"" + (recordJson == null ? " without a match record" : " with its match record"));
        if (match != null)
        {
            lock (sent) sent.Add(match.Id);
            if (CurrentMatch is { State: MatchState.Running } running && running.Id == match.Id) CurrentMatch = running with { State = MatchState.Checking };
        }
        RunLater("the score submission", () =>
        {
            string? failure = fail ? "the connection to the platform was lost" : Receive(match, missing, scoreText, recordJson, verifier);
            // a verdict either way: nothing more is on its way
            if (match != null && (failure == null || ScoreRefusal.Is(failure))) lock (sent) sent.Remove(match.Id);
            if (failure == null)
                return () => onSuccess?.Invoke();
            Log.Warning("[Tournex] score submission failed: " + failure);
            return () => onFailure?.Invoke(failure);
        });
    }

    /// <summary>Takes a submission in on the worker: the verdict (null when the score stands, else why not).</summary>
    string? Receive(TournexMatch? match, string? missing, string scoreText, string? recordJson, IMatchVerifier? verifier)
    {
        if (match == null) return missing ?? "no match is running";
        if (!ScoreText.TryParse(scoreText, out var score)) return "the score \"" + scoreText + "\" is not a number";
        // a submission sent again is answered from what the platform holds
        switch (GetMatch(match.Id))
        {
            case null: return "the platform could not read match " + match.Id.ToString(CultureInfo.InvariantCulture);
            case { State: MatchState.Abandoned }: return "the match is closed";
            case { State: MatchState.Refused } refused: return ScoreRefusal.Make(refused.Refusal ?? "the score was refused");
            case { Score: double stored }: return stored == score ? null : "a different score was already stored for this match";
        }
        if (verifier == null)
        {
            CheckRecord(match, scoreText, recordJson, null);
            return Accept(match, scoreText, null, null);
        }
        if (!Arrive(match, scoreText, recordJson)) return "the match is closed";
        return CheckRecord(match, scoreText, recordJson, verifier);
    }

    /// <summary>
    /// Stores the score, with the record that proved it when one did, in one transaction: the running match
    /// is scored, one the player has left is ended. Returns why it could not be, or null.
    /// </summary>
    string? Accept(TournexMatch match, string scoreText, string? recordJson, string? verdict)
    {
        if (!ScoreText.TryParse(scoreText, out var score)) return "the score \"" + scoreText + "\" is not a number";
        var outcome = Outcome(score, match.Opponent);
        var now = FormatTime(clock());
        string? error = store.Use<string?>("storing a score", "the platform could not store the score", c =>
        {
            using var tx = c.BeginTransaction();
            object? existing = TournexStore.ScalarOf(c, "SELECT score FROM matches WHERE id = $id;", ("$id", match.Id));
            if (existing is double stored)
                return stored == score ? null : "a different score was already stored for this match";
            int n = TournexStore.Execute(c, """
                UPDATE matches SET score = $s, score_text = $txt, submitted_utc = $t, outcome = $o,
                    state = CASE WHEN id = $current THEN $sc ELSE $end END
                WHERE id = $id AND state IN ($run, $chk);
                """, ("$s", score), ("$txt", scoreText), ("$t", now), ("$o", (int)outcome), ("$id", match.Id),
                ("$current", Volatile.Read(ref currentMatchId)), ("$run", (int)MatchState.Running), ("$chk", (int)MatchState.Checking),
                ("$sc", (int)MatchState.Scored), ("$end", (int)MatchState.Ended));
            if (n == 0) return "the match is closed";
            if (recordJson != null) StoreRecord(c, match.Id, recordJson, verdict ?? "holds", true, now);
            tx.Commit();
            return null;
        });
        if (error == null) Checked(match.Id);
        return error;
    }

    /// <summary>A verdict is stored: the game's copy of the match learns it, then <see cref="ScoreChecked"/> is raised, before the submission's own callback.</summary>
    void Checked(long matchId)
    {
        if (GetMatch(matchId) is not { } stored) return;
        Post(() =>
        {
            if (CurrentMatch?.Id == matchId) CurrentMatch = stored;
            ScoreChecked?.Invoke(stored);
        }, "the match update");
    }

    /// <summary>The ledger's lines for a match: its entry (negative cents) and any refund.</summary>
    public IReadOnlyList<(string Kind, int Cents)> GetLedger(long matchId) =>
        store.Use("reading the ledger", new List<(string, int)>(), c =>
        {
            var lines = new List<(string, int)>();
            using var cmd = TournexStore.Command(c, "SELECT kind, cents FROM ledger WHERE match_id = $id ORDER BY rowid;", ("$id", matchId));
            using var r = cmd.ExecuteReader();
            while (r.Read()) lines.Add((r.GetString(0), (int)r.GetInt64(1)));
            return lines;
        });
}
