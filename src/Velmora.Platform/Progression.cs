namespace Velmora.Platform;

/// <summary>The progression keys the platform answers in its default namespace.</summary>
public static class ProgressionKeys
{
    public const string DefaultNamespace = "default";

    public const string GamesPlayed = "games_played";
    public const string CashGamesPlayed = "cash_games_played";
    public const string GamesWon = "games_won";
    public const string CashGamesWon = "cash_games_won";
    public const string BestScoreLifetime = "best_score_lifetime";
    public const string AverageScore = "average_score";
    public const string PlayerLevel = "player_level";
    public const string TournexLevel = "tournex_level";
    public const string InstallDate = "install_date";

    /// <summary>Every key, in the order the game asks for them.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        GamesPlayed, CashGamesPlayed, GamesWon, CashGamesWon, BestScoreLifetime,
        AverageScore, PlayerLevel, TournexLevel, InstallDate,
    ];
}
