namespace Velmora.Game.progression;

/// <summary>The features that open one by one as reward chests are opened, in that order.</summary>
public enum UnlockableFeature
{
    Missions,
    CashJourney,
    DailySpins,
    Backgrounds,
    Cards,
    DailyRewards,
    Achivements,
}

/// <summary>
/// The stored switch of each unlockable feature (1 = unlocked). An unlock writes its key and saves the
/// store at once, so it survives a scene change or a crash right after the chest that granted it.
/// </summary>
public static class FeatureUnlocks
{
    /// <summary>Every feature in unlock order.</summary>
    public static readonly IReadOnlyList<UnlockableFeature> InOrder = Enum.GetValues<UnlockableFeature>();

    /// <summary>The stored key that says whether <paramref name="feature"/> is unlocked.</summary>
    public static IntKey KeyOf(UnlockableFeature feature) => feature switch
    {
        UnlockableFeature.Missions => StoredKeys.MissionsEnabled,
        UnlockableFeature.CashJourney => StoredKeys.CashEnabled,
        UnlockableFeature.DailySpins => StoredKeys.SpinsEnabled,
        UnlockableFeature.Backgrounds => StoredKeys.LevelsEnabled,
        UnlockableFeature.Cards => StoredKeys.CardsEnabled,
        UnlockableFeature.DailyRewards => StoredKeys.DailyRewardsEnabled,
        UnlockableFeature.Achivements => StoredKeys.AchivementsEnabled,
        _ => throw new ArgumentOutOfRangeException(nameof(feature), feature, "not an unlockable feature"),
    };

    /// <summary>True once the feature's key holds 1.</summary>
    public static bool IsUnlocked(UnlockableFeature feature) => KeyOf(feature).Get() == 1;

    /// <summary>Writes 1 under the feature's key and saves the store.</summary>
    public static void Unlock(UnlockableFeature feature) => KeyOf(feature).Set(1);

    /// <summary>The player-facing name of a feature, for locked overlays and unlock notices.</summary>
    public static string Title(UnlockableFeature feature) => feature switch
    {
        UnlockableFeature.Missions => "Missions",
        UnlockableFeature.CashJourney => "Cash Journey",
        UnlockableFeature.DailySpins => "Daily Spin",
        UnlockableFeature.Backgrounds => "Table Backgrounds",
        UnlockableFeature.Cards => "Cue Covers",
        UnlockableFeature.DailyRewards => "Daily Rewards",
        UnlockableFeature.Achivements => "Trophies",
        _ => feature.ToString(),
    };
}
