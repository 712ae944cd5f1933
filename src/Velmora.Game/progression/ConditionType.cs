namespace Velmora.Game.progression;

/// <summary>The statistic an achievement condition tests.</summary>
public enum ConditionType
{
    GamesWon = 0,
    TimeSpent = 1,
    Undercut = 2,
    TotalTrickshots = 3,
    TotalScore = 4,
    Won = 5,
    Trickshots = 6,
    LifetimeScore = 7,
}
