/*
 * Holds one threshold or flag and compares it with the static PlayerStats on each call, caching
 * nothing, so an answer can change between calls.
 */
namespace Velmora.Game.progression;

/// <summary>One test of an achievement: a statistic at least <see cref="requiredValue"/>, or <see cref="PlayerStats.Won"/> equal to <see cref="requiredBool"/>.</summary>
public sealed class Condition
{
    public ConditionType conditionType;
    public int requiredValue;
    public bool requiredBool;

    /// <summary>
    /// Leaves GamesWon (0) with threshold 0, which is met as soon as PlayerStats.GamesWon is 0 or
    /// more.
    /// </summary>
    public Condition() { }

    /// <summary>
    /// For Won, pass requiredBool: its default false is met while PlayerStats.Won is false.
    /// </summary>
    public Condition(ConditionType type, int requiredValue = 0, bool requiredBool = false)
    {
        conditionType = type;
        this.requiredValue = requiredValue;
        this.requiredBool = requiredBool;
    }

    /// <summary>
    /// Thresholds are inclusive, so 10 passes at exactly 10; an undefined type yields false.
    /// </summary>
    public bool IsMet() => conditionType switch
    {
        ConditionType.GamesWon => PlayerStats.GamesWon >= requiredValue,
        ConditionType.TimeSpent => PlayerStats.TimeSpent >= (float)requiredValue,
        ConditionType.Undercut => PlayerStats.Undercut >= requiredValue,
        ConditionType.TotalTrickshots => PlayerStats.TotalTrickshots >= requiredValue,
        ConditionType.TotalScore => PlayerStats.TotalScore >= requiredValue,
        ConditionType.Won => PlayerStats.Won == requiredBool,
        ConditionType.Trickshots => PlayerStats.Trickshots >= requiredValue,
        ConditionType.LifetimeScore => PlayerStats.LifetimeScore >= requiredValue,
        _ => false,
    };
}
