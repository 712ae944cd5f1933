using Velmora.Engine;

namespace Velmora.Game.progression;

/// <summary>
/// Every key the game keeps in the preferences store, each named once with its type, default and whether
/// its writer saves the store at once. Dates and numbers in stored text use the invariant culture. A grant
/// or a spend stores all its keys through <see cref="InOneWrite(Action)"/>.
/// </summary>
public static class StoredKeys
{
    static readonly List<StoredKey> all = new();

    /// <summary>The fixed keys, in the order they are declared here.</summary>
    public static IReadOnlyList<StoredKey> All => all;

    /// <summary>
    /// Runs <paramref name="change"/> as one change of the store: all it stores (a payment with what it pays for)
    /// reaches the disk in one write, or none of it when it throws. Without a runtime it only runs.
    /// </summary>
    public static void InOneWrite(Action change)
    {
        if (Runtime.CurrentOrNull?.Prefs is { } p) p.Atomically(change);
        else change();
    }

    /// <inheritdoc cref="InOneWrite(Action)"/>
    public static T InOneWrite<T>(Func<T> change) =>
        Runtime.CurrentOrNull?.Prefs is { } p ? p.Atomically(change) : change();

    static IntKey Int(string name, int defaultValue, bool save) => Add(new IntKey(name, defaultValue, save));
    static FloatKey Float(string name, float defaultValue, bool save) => Add(new FloatKey(name, defaultValue, save));
    static DateTextKey Date(string name, bool save) => Add(new DateTextKey(name, DateTime.MinValue, save));
    static T Add<T>(T key) where T : StoredKey { all.Add(key); return key; }

    // Coins and feature unlocks (1 = unlocked).
    public static readonly IntKey TotalCoins = Int("TotalCoins", 0, true);
    public static readonly IntKey MissionsEnabled = Int("missionsenabled", 0, true);
    public static readonly IntKey CashEnabled = Int("cashenabled", 0, true);
    public static readonly IntKey SpinsEnabled = Int("spinsenabled", 0, true);
    public static readonly IntKey LevelsEnabled = Int("levelsenabled", 0, true);
    public static readonly IntKey CardsEnabled = Int("cardsenabled", 0, true);
    public static readonly IntKey DailyRewardsEnabled = Int("dailyrewardsenabled", 0, true);
    public static readonly IntKey AchivementsEnabled = Int("achivementsenabled", 0, true);

    // Chests.
    /// <summary>Fill of the current chest bar, 0 to 1.</summary>
    public static readonly FloatKey ChestFillAmount = Float("ChestFillAmount", 0f, false);
    /// <summary>Index of the chest being filled; also the number of chests opened.</summary>
    public static readonly IntKey CurrentChestIndex = Int("CurrentChestIndex", 0, false);
    /// <summary>1 = every chest has been opened.</summary>
    public static readonly IntKey ChestFinished = Int("ChestFinished", 0, false);

    // Missions: index of the current mission = missions completed.
    public static readonly IntKey CurrentMissionIndex = Int("CurrentMissionIndex", 0, true);

    // Lifetime statistics.
    public static readonly IntKey GamesWon = Int("GamesWon", 0, false);
    public static readonly IntKey LifetimeScore = Int("LifetimeScore", 0, true);
    public static readonly IntKey TotalTrickshots = Int("TotalTrickshots", 0, false);
    /// <summary>Read only: nothing writes it.</summary>
    public static readonly IntKey Undercut = Int("Undercut", 0, false);

    // Score screen.
    /// <summary>Best final score of the day held in <see cref="LastSavedDate"/>.</summary>
    public static readonly IntKey BestScoreToday = Int("BestScoreToday", 0, false);
    /// <summary>Device-clock time "BestScoreToday" was last written; the minimum date when absent.</summary>
    public static readonly DateTextKey LastSavedDate = Date("LastSavedDate", false);
    public static readonly IntKey BestScoreAllTime = Int("BestScoreAllTime", 0, false);
    /// <summary>Score screens that finished their animation.</summary>
    public static readonly IntKey ScorelaunchCount = Int("ScorelaunchCount", 0, true);

    // Cash journey.
    public static readonly IntKey CashGamesPlayed = Int("CashGamesPlayed", 0, false);
    /// <summary>Current journey level, 1-based.</summary>
    public static readonly IntKey PlayerLevel = Int("PlayerLevel", 1, false);
    public static readonly IntKey CashJourneyCompleted = Int("CashJourneyCompleted", 0, true);

    // Daily rewards.
    /// <summary>Day of the 7-day week claimed next, 1 to 7.</summary>
    public static readonly IntKey CurrentDay = Int("CurrentDay", 1, true);
    public static readonly IntKey TotalDaysLogged = Int("TotalDaysLogged", 0, true);
    /// <summary>Time-service time of the last claim, packed; read by presence and value.</summary>
    public static readonly PackedDateKey LastClaimTime = Add(new PackedDateKey("LastClaimTime", true));

    // Daily spin.
    /// <summary>Time-service (UTC) time of the last spin; absent = a spin is available.</summary>
    public static readonly DateTextKey LastSpinTime = Date("LastSpinTime", true);

    // Shop.
    public static readonly IntKey SelectedCardCover = Int("SelectedCardCover", 0, true);
    /// <summary>Equipped table background; 0 = none shown.</summary>
    public static readonly IntKey SelectedBackgroundCover = Int("SelectedBackgroundCover", 0, true);

    // Menu and ads.
    /// <summary>Times the menu has started; 0 before the first start.</summary>
    public static readonly IntKey AppLaunchCountRate = Int("AppLaunchCountRate", 0, true);
    /// <summary>Play presses.</summary>
    public static readonly IntKey TutolaunchCount = Int("TutolaunchCount", 0, true);
    /// <summary>Interstitial requests.</summary>
    public static readonly IntKey ClickCount = Int("ClickCount", 0, true);

    // Retention.
    /// <summary>Device-clock time of the last timed gift; the minimum date when absent.</summary>
    public static readonly DateTextKey LastExecutionTime = Date("LastExecutionTime", true);
    /// <summary>Presence only: present (value 1) = the group-page reward was paid.</summary>
    public static readonly IntKey FacebookGroup = Int("FacebookGroup", 0, true);
    /// <summary>Presence only: present (value 1) = the photo-page reward was paid.</summary>
    public static readonly IntKey Instagram = Int("Instagram", 0, true);

    // Settings (menu scene): haptics 1 = on; mixer levels 0 to 1.
    public static readonly IntKey Haptic = Int("haptic", 1, true);
    public static readonly FloatKey MusicVolume = Float("MusicVolume", 1f, false);
    public static readonly FloatKey SFXVolume = Float("SFXVolume", 1f, false);

    // Sound settings (match scene).
    public static readonly FloatKey Sound = Float("sound", 1f, false);
    public static readonly FloatKey Music = Float("music", 1f, false);

    // Built keys.
    public const string CardBoughtPrefix = "CardBought_";
    public const string BGBoughtPrefix = "BGBought_";
    public const string CashGamesPlayedLevelPrefix = "CashGamesPlayed_Level";
    public const string InitialValueSuffix = "_InitialValue";

    /// <summary>1 = cue cover <paramref name="id"/> is owned.</summary>
    public static IntKey CardBought(int id) => new(CardBoughtPrefix + id.ToString(StoredDate.Culture), 0, true);

    /// <summary>1 = table background <paramref name="id"/> is owned.</summary>
    public static IntKey BGBought(int id) => new(BGBoughtPrefix + id.ToString(StoredDate.Culture), 0, true);

    /// <summary>"CashGamesPlayed" at the moment journey level <paramref name="level"/> (1-based) became current.</summary>
    public static IntKey CashGamesPlayedLevel(int level) =>
        new(CashGamesPlayedLevelPrefix + level.ToString(StoredDate.Culture), 0, false);

    /// <summary>
    /// Baseline of a mission's statistic. Its default is the statistic's current value, so read it with
    /// <see cref="IntKey.Get(int)"/>.
    /// </summary>
    public static IntKey MissionInitialValue(string title) => new(Title(title) + InitialValueSuffix, 0, true);

    /// <summary>Set to 1 when the mission is completed; never read.</summary>
    public static IntKey MissionCompleted(string title) => new(Title(title), 0, true);

    /// <summary>1 = the achievement is earned.</summary>
    public static IntKey Achievement(string title) => new(Title(title), 0, true);

    static string Title(string? title)
    {
        if (title != null) return title;
        Log.Warning("A mission or achievement has no title; its stored key is the empty text");
        return "";
    }
}
