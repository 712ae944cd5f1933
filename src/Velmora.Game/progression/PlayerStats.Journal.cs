using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Engine;
using Velmora.Game.frontend;
using Velmora.Services.Tournex;

namespace Velmora.Game.progression;

/// <summary>One finished match waiting for the platform's verdict, or (once applied) for the leaderboard to take its score.</summary>
/// <param name="MatchId">The platform's match; 0 when the match had none (it can only be settled in its own session).</param>
/// <param name="EndedAt">The device's clock when the score screen opened: the day its best of the day belongs to.</param>
/// <param name="PlayerName">The platform's name for the player, for the leaderboard; null sends nothing there.</param>
/// <param name="Applied">The statistics have taken the match; only the leaderboard is left.</param>
public sealed record PendingMatch(long MatchId, int Score, int TrickShots, bool Won, DateTime EndedAt, string? PlayerName, bool Applied);

/// <summary>What <see cref="PlayerStats.Settle"/> did with a verdict.</summary>
public enum Settlement
{
    /// <summary>Nothing: the match was not waiting (already settled, or never recorded).</summary>
    None,
    /// <summary>The accepted match's statistics were applied.</summary>
    Applied,
    /// <summary>The refused match was dropped; nothing of it counts.</summary>
    Dropped,
}

// A match's statistics follow the platform's verdict. When the score screen opens, the match is stored as
// pending (saved at once, before the score is sent). The verdict settles it: an accepted match is added to
// the lifetime counters and the bests in the same save that marks it applied, so a crash at any point
// either leaves it pending (applied at the next start, when the platform says it was accepted) or applied
// (never again). A refused one is dropped. The leaderboard, which keeps each player's best, is sent the
// score after that save and until it takes it.
public static partial class PlayerStats
{
    /// <summary>The pending matches, oldest first, as JSON.</summary>
    static readonly TextKey PendingKey = new("PendingMatchStats", "", false);

    /// <summary>Most matches kept waiting; beyond it the oldest is given up (its platform never answered).</summary>
    public const int MaxPending = 64;

    static readonly HashSet<ITournex> followed = new(ReferenceEqualityComparer.Instance);

    /// <summary>The matches waiting for a verdict or for the leaderboard, oldest first.</summary>
    public static IReadOnlyList<PendingMatch> Pending => ReadPending();

    /// <summary>
    /// The score screen is shown: the match's own values are kept and the match is stored as pending,
    /// saved at once. The lifetime counters and the bests wait for the platform's verdict.
    /// </summary>
    public static void RecordMatchEnd(float secondsLeft, int finalScore, long matchId, DateTime endedAt, string? playerName)
    {
        TimeSpent = secondsLeft;
        TotalScore = finalScore;
        var list = ReadPending();
        list.RemoveAll(p => p.MatchId == matchId);
        list.Add(new PendingMatch(matchId, finalScore, Trickshots, Won, endedAt, string.IsNullOrEmpty(playerName) ? null : playerName, false));
        while (list.Count > MaxPending)
        {
            Log.Warning("Statistics: match " + list[0].MatchId.ToString(CultureInfo.InvariantCulture) + " never had a verdict; it is given up");
            list.RemoveAt(0);
        }
        WritePending(list);
        Runtime.CurrentOrNull?.Prefs.Save();
    }

    /// <summary>
    /// The platform's verdict on a match: accepted, its score, trick shots and win are added to the lifetime
    /// counters and its score to the bests, in one save with the mark that it is applied; refused, it is dropped.
    /// A match already settled, or unknown, is left alone.
    /// </summary>
    public static Settlement Settle(long matchId, bool accepted)
    {
        var prefs = Runtime.CurrentOrNull?.Prefs;
        if (prefs == null) return Settlement.None;
        var list = ReadPending();
        int i = list.FindIndex(p => p.MatchId == matchId);
        if (i < 0 || list[i].Applied) return Settlement.None;
        var match = list[i];
        string id = matchId.ToString(CultureInfo.InvariantCulture);
        if (!accepted)
        {
            list.RemoveAt(i);
            WritePending(list);
            prefs.Save();
            Log.Info("Statistics: the score of match " + id + " was refused; it counts nowhere");
            return Settlement.Dropped;
        }

        // the statistics and the mark that they have the match, in one write
        StoredKeys.InOneWrite(() =>
        {
            StoredKeys.LifetimeScore.Set(Saturating(StoredKeys.LifetimeScore.Get(), match.Score));
            StoredKeys.TotalTrickshots.Set(Saturating(StoredKeys.TotalTrickshots.Get(), match.TrickShots));
            if (match.Won) StoredKeys.GamesWon.Set(Saturating(StoredKeys.GamesWon.Get(), 1));
            if (match.Score > StoredKeys.BestScoreAllTime.Get()) StoredKeys.BestScoreAllTime.Set(match.Score);
            var day = StoredKeys.LastSavedDate.Get().Date;
            // a later day starts its best again; a match of a day already over leaves today's best alone
            if (match.EndedAt.Date > day || (match.EndedAt.Date == day && match.Score > StoredKeys.BestScoreToday.Get()))
            {
                StoredKeys.BestScoreToday.Set(match.Score);
                StoredKeys.LastSavedDate.Set(match.EndedAt);
            }
            if (match.PlayerName != null) list[i] = match with { Applied = true };
            else list.RemoveAt(i);
            WritePending(list);
        });

        GamesWon = StoredKeys.GamesWon.Get();
        LifetimeScore = StoredKeys.LifetimeScore.Get();
        TotalTrickshots = StoredKeys.TotalTrickshots.Get();
        Log.Info("Statistics: match " + id + " counts (score " + match.Score.ToString(CultureInfo.InvariantCulture) + ")");
        if (match.PlayerName != null) SendToLeaderboard(list[i]);
        return Settlement.Applied;
    }

    /// <summary>
    /// Follows the platform's verdicts from now on, and settles at once what it decided while nobody was
    /// listening (matches accepted or refused before a crash or a close); leaderboard scores still owed are sent.
    /// </summary>
    public static void FollowVerdicts(ITournex platform)
    {
        if (followed.Add(platform)) platform.ScoreChecked += OnScoreChecked;
        foreach (var match in ReadPending())
        {
            if (match.Applied) { SendToLeaderboard(match); continue; }
            if (match.MatchId <= 0)
            {
                // no platform match to ask about: it could only have been settled in its own session
                Settle(match.MatchId, accepted: false);
                continue;
            }
            switch (platform.GetMatch(match.MatchId)?.State)
            {
                case MatchState.Scored or MatchState.Ended: Settle(match.MatchId, accepted: true); break;
                case MatchState.Refused or MatchState.Abandoned: Settle(match.MatchId, accepted: false); break;
            }
        }
    }

    /// <summary>Stops following a platform (it is closing).</summary>
    public static void StopFollowing(ITournex platform)
    {
        if (followed.Remove(platform)) platform.ScoreChecked -= OnScoreChecked;
    }

    static void OnScoreChecked(TournexMatch match)
    {
        if (match.State is MatchState.Scored or MatchState.Ended) Settle(match.Id, accepted: true);
        else if (match.State == MatchState.Refused) Settle(match.Id, accepted: false);
    }

    /// <summary>Sends an applied match's score to the leaderboard; once it is taken the match is no longer pending.</summary>
    static void SendToLeaderboard(PendingMatch match)
    {
        if (match.PlayerName == null) return;
        _ = LeaderboardSubmitter.SubmitScoreAsync(match.Score, match.PlayerName, taken =>
        {
            if (!taken) return;   // tried again at the next start
            var list = ReadPending();
            if (list.RemoveAll(p => p.MatchId == match.MatchId && p.Applied) == 0) return;
            WritePending(list);
            Runtime.CurrentOrNull?.Prefs.Save();
        });
    }

    // ----- the stored list -----

    static List<PendingMatch> ReadPending()
    {
        var text = PendingKey.Get();
        var list = new List<PendingMatch>();
        if (text.Length == 0) return list;
        try
        {
            if (JsonNode.Parse(text) is not JsonArray items) throw new JsonException("not a list");
            foreach (var item in items)
            {
                if (item is not JsonObject o) throw new JsonException("an entry is not an object");
                var ended = (string?)o["ended"];
                if (!StoredDate.TryParseText(ended, out var endedAt)) throw new JsonException("an entry has no date");
                list.Add(new PendingMatch((long?)o["match"] ?? 0, (int?)o["score"] ?? 0, (int?)o["tricks"] ?? 0, (bool?)o["won"] ?? false,
                    endedAt, (string?)o["player"], (bool?)o["applied"] ?? false));
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            Log.Warning("Statistics: the pending matches cannot be read (" + ex.Message + "); they are given up: " + text);
            list.Clear();
        }
        return list;
    }

    static void WritePending(List<PendingMatch> list)
    {
        var prefs = Runtime.CurrentOrNull?.Prefs;
        if (prefs == null) return;
        if (list.Count == 0) { prefs.DeleteKey(PendingKey.Name); return; }
        var items = new JsonArray();
        foreach (var p in list)
            items.Add(new JsonObject
            {
                ["match"] = p.MatchId, ["score"] = p.Score, ["tricks"] = p.TrickShots, ["won"] = p.Won,
                ["ended"] = StoredDate.ToText(p.EndedAt), ["player"] = p.PlayerName, ["applied"] = p.Applied,
            });
        prefs.SetString(PendingKey.Name, items.ToJsonString());
    }
}
