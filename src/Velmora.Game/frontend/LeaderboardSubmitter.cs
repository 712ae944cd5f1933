using Velmora.Engine;
using Velmora.Services.Leaderboard;

namespace Velmora.Game.frontend;

/// <summary>
/// Posts a finished match's score to the cloud leaderboard under the player's name. Each step waits
/// for the service and resumes on the game's thread; every failure is logged, none reaches the caller.
/// </summary>
public static class LeaderboardSubmitter
{
    public const string LeaderboardId = "Velmora_Live";

    static readonly Dictionary<ILeaderboardService, int> inFlight = new(ReferenceEqualityComparer.Instance);

    /// <summary>True while a submission to <paramref name="service"/> has steps still to run.</summary>
    public static bool IsSubmittingTo(ILeaderboardService service)
    {
        lock (inFlight) return inFlight.ContainsKey(service);
    }

    static void Count(ILeaderboardService service, int delta)
    {
        lock (inFlight)
        {
            int n = inFlight.GetValueOrDefault(service) + delta;
            if (n > 0) inFlight[service] = n; else inFlight.Remove(service);
        }
    }

    /// <summary>
    /// Uses <see cref="LeaderboardService.Current"/>: initialises and signs in when needed, sets the name when
    /// one is given, then adds the score. <paramref name="done"/> hears, on the game's thread, whether the
    /// board took the score.
    /// </summary>
    public static async Task SubmitScoreAsync(int score, string playerName, Action<bool>? done = null)
    {
        var service = LeaderboardService.Current;
        if (service == null)
        {
            Log.Error("[LeaderboardSubmitter] Failed to submit score: no leaderboard service is set up");
            done?.Invoke(false);
            return;
        }
        Count(service, 1);
        bool taken = false;
        try { taken = await Submit(service, score, playerName); }
        finally { Count(service, -1); }
        try { done?.Invoke(taken); }
        catch (Exception ex) { Log.Exception(ex, "[LeaderboardSubmitter] after a submission"); }
    }

    static async Task<bool> Submit(ILeaderboardService service, int score, string playerName)
    {
        try
        {
            if (!service.IsInitialized) await service.InitializeAsync().OnMainThread(service);
            if (!service.IsSignedIn) await service.SignInAnonymouslyAsync().OnMainThread(service);
        }
        catch (Exception ex)
        {
            Log.Error("[LeaderboardSubmitter] Failed to submit score: " + ex.Message);
            return false;
        }

        if (!string.IsNullOrEmpty(playerName))
        {
            try { await service.UpdatePlayerNameAsync(playerName).OnMainThread(service); }
            catch (Exception ex) { Log.Warning("[LeaderboardSubmitter] Failed to update player name: " + ex.Message); }
        }

        try
        {
            var entry = await service.AddPlayerScoreAsync(LeaderboardId, score).OnMainThread(service);
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            // the board keeps each player's best: say so when this score is not it
            Log.Info("[LeaderboardSubmitter] Score submitted: " + score.ToString(inv)
                     + (entry.Score > score ? " (best kept: " + entry.Score.ToString(inv) + ")" : "") + ", rank " + entry.Rank);
            Log.Info("[LeaderboardSubmitter] Player name: " + entry.PlayerName);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("[LeaderboardSubmitter] Failed to submit score: " + ex.Message);
            return false;
        }
    }
}
