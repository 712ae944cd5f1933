namespace Velmora.Game.progression;

/// <summary>
/// The player's statistics: lifetime counters kept in the preferences store (<see cref="GamesWon"/>,
/// <see cref="Undercut"/>, <see cref="TotalTrickshots"/>, <see cref="LifetimeScore"/>) and the values of the
/// match just played (<see cref="TimeSpent"/>, <see cref="TotalScore"/>, <see cref="Won"/>,
/// <see cref="Trickshots"/>). The per-match values keep their last values until the next match starts.
/// A match reaches the lifetime counters and the best scores only once the platform accepts its score
/// (see <see cref="Settle"/>).
/// </summary>
public static partial class PlayerStats
{
    static int gamesWon;
    static float timeSpent;
    static int undercut;
    static int totalTrickshots;
    static int totalScore;
    static bool won;
    static int trickshots;
    static int lifetimeScore;

    /// <summary>Matches that ended with the table cleared.</summary>
    public static int GamesWon { get => gamesWon; set => gamesWon = value; }

    /// <summary>Seconds left on the match clock when the score screen was shown (time remaining, not played).</summary>
    public static float TimeSpent { get => timeSpent; set => timeSpent = value; }

    /// <summary>Loaded from the store; nothing increases it.</summary>
    public static int Undercut { get => undercut; set => undercut = value; }

    /// <summary>Trick shots over all matches.</summary>
    public static int TotalTrickshots { get => totalTrickshots; set => totalTrickshots = value; }

    /// <summary>Final score of the match just finished.</summary>
    public static int TotalScore { get => totalScore; set => totalScore = value; }

    /// <summary>True once the current match has ended with the table cleared.</summary>
    public static bool Won { get => won; set => won = value; }

    /// <summary>Trick shots in the current match.</summary>
    public static int Trickshots { get => trickshots; set => trickshots = value; }

    /// <summary>Sum of the final scores of all finished matches.</summary>
    public static int LifetimeScore { get => lifetimeScore; set => lifetimeScore = value; }

    /// <summary>The statistic names missions use, spelled as the properties.</summary>
    public static readonly IReadOnlyList<string> MissionStatNames =
        ["GamesWon", "TimeSpent", "Undercut", "TotalTrickshots", "TotalScore", "Trickshots", "LifetimeScore"];

    /// <summary>Reads a statistic by its mission name (exact spelling); false for any other name.</summary>
    public static bool TryGetValue(string? name, out double value)
    {
        switch (name)
        {
            case "GamesWon": value = gamesWon; return true;
            case "TimeSpent": value = timeSpent; return true;
            case "Undercut": value = undercut; return true;
            case "TotalTrickshots": value = totalTrickshots; return true;
            case "TotalScore": value = totalScore; return true;
            case "Trickshots": value = trickshots; return true;
            case "LifetimeScore": value = lifetimeScore; return true;
            default: value = 0; return false;
        }
    }

    /// <summary>
    /// Start of a match: lifetime counters fresh from the store, per-match values cleared.
    /// <see cref="TimeSpent"/> is left as it is.
    /// </summary>
    public static void LoadForNewMatch()
    {
        Won = false;
        GamesWon = StoredKeys.GamesWon.Get();
        LifetimeScore = StoredKeys.LifetimeScore.Get();
        Trickshots = 0;
        TotalTrickshots = StoredKeys.TotalTrickshots.Get();
        Undercut = StoredKeys.Undercut.Get();
        TotalScore = 0;
    }

    /// <summary>A trick shot of the current match; the lifetime count takes it when the match's score is accepted.</summary>
    public static void AddTrickshot() => Trickshots = Saturating(Trickshots, 1);

    /// <summary>The current match ended with the table cleared; the lifetime wins take it when the match's score is accepted.</summary>
    public static void RecordWin() => Won = true;

    static int Saturating(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>Every value back to zero (tests only).</summary>
    internal static void ResetAll()
    {
        gamesWon = undercut = totalTrickshots = totalScore = trickshots = lifetimeScore = 0;
        timeSpent = 0f;
        won = false;
    }
}
