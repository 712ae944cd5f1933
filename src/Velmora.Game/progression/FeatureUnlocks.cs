using Velmora.Engine;

namespace Velmora.Game.progression;

/// <summary>
/// Which feature the number of opened chests unlocks: one chest opens missions, two the cash journey,
/// three the daily spin, four table backgrounds, five cue covers, six daily rewards; achievements open
/// once every chest of the list is opened.
/// </summary>
public static class FeatureUnlocks
{
    /// <summary>The key each chest count from 1 unlocks.</summary>
    public static readonly IReadOnlyList<IntKey> ByChestsOpened =
    [
        StoredKeys.MissionsEnabled, StoredKeys.CashEnabled, StoredKeys.SpinsEnabled,
        StoredKeys.LevelsEnabled, StoredKeys.CardsEnabled, StoredKeys.DailyRewardsEnabled,
    ];

    /// <summary>Raised after any feature key is written 1, so a screen showing locks can update at once.</summary>
    public static event Action<IntKey>? Unlocked;

    /// <summary>Applies the unlock for <paramref name="chestsOpened"/>: index 0 only logs, 1 to 6 unlock their feature, others warn.</summary>
    public static void ApplyForIndex(int chestsOpened)
    {
        if (chestsOpened == 0) { Log.Info("No chest selected yet (index 0)."); return; }
        if (chestsOpened < 1 || chestsOpened > ByChestsOpened.Count)
        {
            Log.Warning($"Chest index {chestsOpened} is out of range (1–6).");
            return;
        }
        Unlock(ByChestsOpened[chestsOpened - 1]);
    }

    /// <summary>Writes 1 under <paramref name="key"/> (saved at once) and tells the listeners.</summary>
    public static void Unlock(IntKey key)
    {
        bool was = key.Get() == 1;
        key.Set(1);
        if (was) return;
        Log.Info($"Feature unlocked: {key.Name}");
        try { Unlocked?.Invoke(key); }
        catch (Exception ex) { Log.Exception(ex, "A feature-unlock listener failed"); }
    }

    /// <summary>Listeners forgotten (tests only).</summary>
    internal static void ResetStatics() => Unlocked = null;
}
