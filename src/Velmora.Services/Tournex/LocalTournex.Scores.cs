/*
 * Turns a submitted score text into a stored result. SubmitNow runs on the worker as the last step
 * of a submission, after CheckRecord has raised no refusal; it parses the text, writes score and
 * outcome in one transaction, then posts the change to CurrentMatch for the pump. A returned null
 * means success and any text is the reason for failure.
 */
using System.Globalization;
using Velmora.Engine;
using Velmora.Services.Storage;

namespace Velmora.Services.Tournex;

public sealed partial class LocalTournex
{
    /// <summary>Reads a score text strictly: invariant digits, optional point and exponent, finite, not negative.</summary>
    public static bool TryParseScore(string? text, out double score)
    {
        score = 0;
        // The length cap and the narrow number styles reject spaces and group separators: "1,000"
        // fails, while "1.5e3" gives 1500.
        if (string.IsNullOrEmpty(text) || text.Length > 32) return false;
        if (!double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out var v)) return false;
        if (!double.IsFinite(v) || v < 0) return false;
        // "-0" passes the test for negatives because -0 equals 0; this stores it as plain 0.
        score = v == 0 ? 0 : v;
        return true;
    }

    public void SubmitScore(string scoreText, Action? onSuccess, Action<string>? onFailure) =>
        SubmitScore(scoreText, null, onSuccess, onFailure);

    /// <summary>Stores the score; returns why it failed, or null.</summary>
    string? SubmitNow(TournexMatch? match, string scoreText)
    {
        if (match == null) return "no match is running";
        if (!TryParseScore(scoreText, out var score)) return "the score \"" + scoreText + "\" is not a number";
        var outcome = Outcome(score, match.Opponent);
        var now = clock();
        string? error = store.Use<string?>("storing a score", "the platform could not store the score", c =>
        {
            using var tx = c.BeginTransaction();
            object? existing = TournexStore.ScalarOf(c, "SELECT score FROM matches WHERE id = $id;", ("$id", match.Id));
            // Sending the same score again succeeds without a second write, so a retry after a
            // lost answer is harmless; a different score never replaces the first.
            if (existing is double stored)
                return stored == score ? null : "a different score was already stored for this match";
            // Only a running match moves to scored; another state is kept, and an abandoned match
            // matches no row, which is reported as closed.
            int n = TournexStore.Execute(c, """
                UPDATE matches SET score = $s, score_text = $txt, submitted_utc = $t, outcome = $o,
                    state = CASE WHEN state = $run THEN $sc ELSE state END
                WHERE id = $id AND state <> $ab;
                """, ("$s", score), ("$txt", scoreText), ("$t", FormatTime(now)), ("$o", (int)outcome), ("$id", match.Id),
                ("$run", (int)MatchState.Running), ("$sc", (int)MatchState.Scored), ("$ab", (int)MatchState.Abandoned));
            if (n == 0) return "the match is closed";
            tx.Commit();
            return null;
        });
        if (error != null) return error;
        // The game's copy of the match learns its score just before the success callback runs.
        Post(() =>
        {
            // By the time the pump runs this, another match or none may be current, so the id is
            // compared first.
            if (CurrentMatch?.Id == match.Id)
                CurrentMatch = CurrentMatch with { Score = score, Outcome = outcome, State = MatchState.Scored };
        }, "the match update");
        return null;
    }
}
