/*
 * Answers requests for a player's progression values, which are computed afresh from the stored
 * scored matches each time and not kept anywhere. GetProgressionData captures its inputs, lets
 * RunLater call ComputeProgression on a worker, and returns the fitting callback for Update to
 * run.
 */
using System.Globalization;
using Velmora.Engine;
using Velmora.Platform;
using Velmora.Services.Storage;

namespace Velmora.Services.Tournex;

public sealed partial class LocalTournex
{
    /// <summary>
    /// Calls onSuccess or onFailure, never both, and neither when the platform is already closed,
    /// because RunLater then drops the request.
    /// </summary>
    public void GetProgressionData(string? nameSpace, IReadOnlyList<string> keys,
        Action<IReadOnlyDictionary<string, ProgressionValue>>? onSuccess, Action<string>? onFailure)
    {
        // The player, a copy of the keys and the failure flag are taken at the call, so a sign-out
        // or an edit of the list before the worker runs does not alter this request. A null list
        // counts as empty and succeeds with an empty answer.
        var player = CurrentPlayer;
        var asked = keys?.ToArray() ?? Array.Empty<string>();
        bool fail = BackgroundWork.TakeOne(ref failProgression);
        RunLater("the progression request", () =>
        {
            string? failure = null;
            IReadOnlyDictionary<string, ProgressionValue>? answer = null;
            if (fail) failure = "the connection to the platform was lost";
            else if (player == null) failure = "no player is signed in";
            else if (!string.IsNullOrEmpty(nameSpace) && nameSpace != ProgressionKeys.DefaultNamespace) failure = "unknown namespace '" + nameSpace + "'";
            else
            {
                answer = ComputeProgression(player, asked);
                if (answer == null) failure = "the platform could not read the match history";
            }
            if (failure != null)
            {
                Log.Warning("[Tournex] progression request failed: " + failure);
                return () => onFailure?.Invoke(failure);
            }
            return () => onSuccess?.Invoke(answer!);
        });
    }

    /// <summary>The asked keys that the platform knows, computed from the player's scored matches.</summary>
    public IReadOnlyDictionary<string, ProgressionValue>? ComputeProgression(TournexPlayer player, IReadOnlyList<string> keys)
    {
        // Aggregates without GROUP BY give one row even when no match fits, so the single Read
        // needs no test, and COALESCE turns the null sums into 0. Refused and unscored matches
        // have no score and are not counted.
        var all = store.Use<Dictionary<string, ProgressionValue>?>("computing progression", null, c =>
        {
            using var cmd = TournexStore.Command(c, """
                SELECT COUNT(*),
                       COALESCE(SUM(CASE WHEN t.kind = $h2h AND t.entry_fee_cents > 0 THEN 1 ELSE 0 END), 0),
                       COALESCE(SUM(CASE WHEN m.outcome = $win THEN 1 ELSE 0 END), 0),
                       COALESCE(SUM(CASE WHEN m.outcome = $win AND t.kind = $h2h AND t.entry_fee_cents > 0 THEN 1 ELSE 0 END), 0),
                       COALESCE(MAX(m.score), 0), COALESCE(AVG(m.score), 0)
                FROM matches m JOIN tournaments t ON t.id = m.tournament_id
                WHERE m.player_id = $p AND m.score IS NOT NULL;
                """, ("$h2h", (int)TournamentKind.HeadToHead), ("$win", (int)MatchOutcome.Win), ("$p", player.Id));
            using var r = cmd.ExecuteReader();
            r.Read();
            long played = r.GetInt64(0), cashPlayed = r.GetInt64(1), won = r.GetInt64(2), cashWon = r.GetInt64(3);
            double best = r.GetDouble(4), average = r.GetDouble(5);
            var inv = CultureInfo.InvariantCulture;
            // Levels use whole-number division: 14 games played give 1 + 14 / 5 = 3, and 7 cash
            // wins give 1 + 7 / 3 = 3.
            return new Dictionary<string, ProgressionValue>
            {
                [ProgressionKeys.GamesPlayed] = new(played.ToString(inv)),
                [ProgressionKeys.CashGamesPlayed] = new(cashPlayed.ToString(inv)),
                [ProgressionKeys.GamesWon] = new(won.ToString(inv)),
                [ProgressionKeys.CashGamesWon] = new(cashWon.ToString(inv)),
                [ProgressionKeys.BestScoreLifetime] = new(best.ToString("0.##", inv)),
                [ProgressionKeys.AverageScore] = new(average.ToString("0.##", inv)),
                [ProgressionKeys.PlayerLevel] = new((1 + played / 5).ToString(inv)),
                [ProgressionKeys.TournexLevel] = new((1 + cashWon / 3).ToString(inv)),
                [ProgressionKeys.InstallDate] = new(FormatTime(player.CreatedUtc)),
            };
        });
        // Null means the store failed, which the caller reports as a failure. Unknown or null keys
        // are merely left out of the answer, and a repeated key gives one entry.
        if (all == null) return null;
        var answer = new Dictionary<string, ProgressionValue>();
        foreach (var k in keys)
            if (k != null && all.TryGetValue(k, out var v)) answer[k] = v;
        return answer;
    }
}
