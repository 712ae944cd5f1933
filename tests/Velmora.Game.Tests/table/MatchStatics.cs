/*
 * Clears the static events, managers and services that would otherwise carry over from one test's
 * runtime to the next.
 */
using Velmora.Game.frontend;
using Velmora.Game.match;
using Velmora.Game.shell;
using Velmora.Game.table;
using Velmora.Services.Haptics;
using Velmora.Services.Leaderboard;
using Velmora.Services.Tournex;

namespace Velmora.Game.Tests.table;

/// <summary>Puts every process-wide piece a match touches back to its start state.</summary>
public static class MatchStatics
{
    /// <summary>
    /// The fixture calls this before GameSetup.Install and sets its platform and leaderboard
    /// afterwards, because this clears both; it runs again on Dispose.
    /// </summary>
    public static void Reset()
    {
        GlobalEvent.Clear();
        ResourceManager.ResetInstance();
        UIManager.ResetInstance();
        Haptics.Reset();
        MatchRandom.Reset();
        TournexPlatform.Current = null;
        LeaderboardService.Current = null;
        Ball.PotScoring = null;
        ScoreManager.instance = null;          // instances left by other tests' runtimes
        PotMultiplierManager.Instance = null;
        PowerUpManager.instance = null;
        timereffect.instance = null;
        BallsCouter.instance = null;
        LifeLostNotice.instance = null;
        ScoreScreen.instance = null;
        SettingsManager.instance = null;
    }
}
