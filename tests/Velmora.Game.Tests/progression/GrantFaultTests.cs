/*
 * Proves that flows which pay or spend coins survive a write that fails or a process that dies at
 * any one of their writes. A GrantFlow says how to prepare the store, what the player does and how
 * to judge the disk; a FaultAttempt is the running game on a temporary folder of its own. WritesOf
 * first runs the flow with nothing failing to count its writes, then the theory repeats it once
 * per write with the fault armed there. After each run the game restarts on the same folder, and
 * the check compares the balance with the marks the grant left.
 */
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.Engine.UI.Controls;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Game.match;
using Velmora.Game.progression;
using Velmora.Game.shell;
using Velmora.Game.Tests.match;
using Velmora.Services.Adplex;
using Velmora.Services.Haptics;
using Velmora.Services.Leaderboard;
using Velmora.Services.TimeService;
using Velmora.Services.Tournex;
using Velmora.Tests;

namespace Velmora.Game.Tests.progression;

/// <summary>
/// One try at a flow on its own data folder: the game as it starts (the menu or the match scene, a time
/// service, an ad network and a platform the test drives), and a restart on the same folder.
/// </summary>
public sealed class FaultAttempt : IDisposable
{
    public static readonly DateTime T0 = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
    const double Frame = 1 / 60.0;

    public readonly string Dir = Path.Combine(Path.GetTempPath(), "velmora-fault-" + Guid.NewGuid().ToString("N"));
    public readonly FakeTime Time = new();
    public readonly RecordingTournex Platform = new();
    public readonly RecordingLeaderboard Board = new();
    public Runtime Rt = null!;
    DataFolderLock? held;

    public FaultAttempt() => Start();

    /// <summary>The game starts on the folder: it takes the folder (clearing what a dead run left) and reads its store.</summary>
    void Start()
    {
        // The lock is held until Restart or Dispose releases it, and the folder must be ready
        // before the runtime below reads its store.
        held = DataFolder.Open(Dir);
        Assert.True(held.IsReady, held.Problem);
        // Statics outlive a runtime within one test process, so they are cleared by hand to make
        // the start behave like a new process.
        GlobalEvent.Clear();
        ResourceManager.ResetInstance();
        UIManager.ResetInstance();
        PlayerStats.ResetAll();
        ScoreScreen.ResetStatics();
        ScoreScreen.Now = () => T0.ToLocalTime();
        ScoreManager.instance = null;
        timereffect.instance = null;
        AudioManager.Instance = null;
        CoinManager.instance = null;
        adsmanager.instance = null;
        Haptics.Reset();
        // Restart passes here too and sets the clock back to T0. A daily claim or gift that was
        // kept is therefore not due again on the second try.
        Time.Utc = T0;
        TimeServices.Current = Time;
        DailyRewards.DeviceUtcNow = () => T0;
        RetentionManager.Now = () => T0.ToLocalTime();
        TournexPlatform.Current = Platform;
        LeaderboardService.Current = Board;
        Rt = new Runtime(new RuntimeOptions { DataDir = Dir, ScreenWidth = 1080, ScreenHeight = 1920 });
        GameSetup.Install(Rt);
        Rt.AddSystem(new TournexPump(Platform));
        Rt.AddSystem(new LeaderboardPump(Board));
        var ads = new AdplexSdk(new AdplexOptions { LoadDelay = TimeSpan.FromSeconds(1), AutoClose = true });
        AdplexSdk.Current = ads;
        AdplexIds.Current = new AdplexIds("1a2b3c4d5", "rewardedunit0001", "interstitial0001", "bannerunit000001");
        Rt.AddSystem(new AdplexPump(ads));
    }

    /// <summary>The process is gone (killed, or its session ended): the game starts again on the same folder.</summary>
    public void Restart()
    {
        // The folder is released first because Start opens it again. The old runtime is neither
        // saved nor ended here, so whatever it held only in memory is lost, as in a kill; a flow
        // that should close normally calls EndSession before this.
        held?.Dispose();
        Start();
    }

    /// <summary>
    /// Reads the folder through a separate store, so the checks see what was written and not what
    /// the running game holds in memory.
    /// </summary>
    public Prefs Disk() => new(Dir);

    /// <summary>Sets entries and saves them, as an earlier session (past the first launch's pages) left the store.</summary>
    public void Store(params (string Key, int Value)[] entries)
    {
        Rt.Prefs.SetInt("AppLaunchCountRate", 1);
        foreach (var (k, v) in entries) Rt.Prefs.SetInt(k, v);
        Assert.True(Rt.Prefs.SaveNow());
    }

    public void Seconds(double s)
    {
        for (int i = 0; i < (int)Math.Round(s / Frame); i++) Rt.Tick(Frame);
    }

    public void Menu(double settle = 0.2)
    {
        Rt.Scenes.LoadNow(MenuContent.SceneName);
        Seconds(settle);
    }

    /// <summary>
    /// Throws when the scene lacks the component, so a broken scene stops the flow at the lookup
    /// instead of passing as a flow that did nothing.
    /// </summary>
    public T Find<T>() where T : class => Rt.Scenes.FindFirstOfType<T>(true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public ScoreScreen Match()
    {
        Rt.Scenes.LoadNow("game_main");
        var screen = Find<ScoreScreen>();
        Rt.Tick(Frame);
        return screen;
    }

    /// <summary>A match ends: the score screen opens with these parts and its reveal runs.</summary>
    public void Finish(ScoreScreen screen, int baseScore, int trickShots, float secondsLeft)
    {
        // The match scene's clock is used when there is one; otherwise one is made, so that the
        // time left agrees with the bonus computed below from the same seconds.
        var clock = timereffect.instance ?? new SceneObject("clock").AddComponent<timereffect>();
        clock.timeRemaining = secondsLeft;
        PlayerStats.RecordWin();
        screen.BaseScore = baseScore;
        screen.RoundsScore = trickShots;
        screen.TimesScore = ScoreScreen.TimeBonus(secondsLeft);
        screen.ShowScore();
        Seconds(9);
    }

    public void Dispose()
    {
        // The lock goes before the folder is deleted. An IOException from the deletion is
        // swallowed, so a folder that cannot be removed stays behind without failing the test.
        held?.Dispose();
        TimeServices.Current = null;
        AdplexSdk.Current = null;
        AdplexIds.Current = null;
        adsmanager.instance = null;
        TournexPlatform.Current = null;
        LeaderboardService.Current = null;
        DailyRewards.DeviceUtcNow = () => DateTime.UtcNow;
        RetentionManager.Now = () => DateTime.Now;
        ScoreScreen.ResetStatics();
        PlayerStats.ResetAll();
        Haptics.Reset();
        GlobalEvent.Clear();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// A flow that pays or spends: how the store and the scene stand before it, what the player does, the same
/// again after a restart (null when a second try is a new grant), and what must hold on disk at any moment:
/// <see cref="Check"/> gives how many times the grant is there and a fault, or null, in what is stored.
/// </summary>
public sealed record GrantFlow(string Name, Action<FaultAttempt> Arrange, Action<FaultAttempt> Act, Action<FaultAttempt>? Again,
    Func<Prefs, (int Granted, string? Fault)> Check)
{
    /// <summary>
    /// A record prints its members by default; the name alone keeps the assertion messages
    /// readable.
    /// </summary>
    public override string ToString() => Name;
}

public class GrantFaultTests
{
    /// <summary>
    /// The balance before each flow. Being above zero, it lets a purchase be paid for and makes a
    /// lost balance differ from an untouched one.
    /// </summary>
    const int Start = 1000;

    /// <summary>The grant's count with the first fault found: <paramref name="fault"/>, else a balance that is not <paramref name="coins"/>.</summary>
    static (int, string?) Ledger(Prefs disk, int granted, int coins, string? fault = null)
    {
        int stored = disk.GetInt("TotalCoins");
        if (fault != null) return (granted, fault);
        return (granted, stored == coins ? null : $"{stored} coins stored, {coins} paid for (granted {granted} times)");
    }

    /// <summary>
    /// For grants that leave no mark of their own, the count is read off the balance. With a grant
    /// of 40, 1000 coins mean 0 and 1040 mean 1, while 1080 (paid twice) or 1020 is reported as a
    /// fault.
    /// </summary>
    static (int, string?) Either(Prefs disk, int grant)
    {
        int got = disk.GetInt("TotalCoins") - Start;
        return got == 0 || got == grant ? (got / grant, null) : (0, $"{got} coins for a grant of {grant}");
    }

    // ----- the flows -----

    static int ChestCoins(int opened) => ChestContent.Chests(_ => { }).Take(opened).Sum(c => c.rewardItems.Sum(r => r.amount));

    static void ChestMatch(FaultAttempt a) => a.Finish(a.Match(), 1200, 100, 30f);   // under every mission's target

    /// <summary>
    /// The chest index, the unlocks and the coins must move together: with one chest opened, the
    /// first feature is unlocked, the rest are not, and the balance holds that chest's coins.
    /// Rewards of completed missions are added so that they do not read as a wrong balance.
    /// </summary>
    static readonly GrantFlow Chest = new("chest",
        a => a.Store(("TotalCoins", Start)),
        ChestMatch, ChestMatch,
        disk =>
        {
            int opened = disk.GetInt("CurrentChestIndex");
            var wrong = chestprogress.UnlockByChestsOpened.Take(Math.Max(0, opened)).Where(f => disk.GetInt(FeatureUnlocks.KeyOf(f).Name) != 1)
                .Concat(chestprogress.UnlockByChestsOpened.Skip(Math.Max(0, opened)).Where(f => disk.GetInt(FeatureUnlocks.KeyOf(f).Name) != 0)).ToList();
            return Ledger(disk, opened, Start + ChestCoins(opened) + MissionManager.RewardCoins * disk.GetInt("CurrentMissionIndex"),
                wrong.Count > 0 ? $"{opened} chests opened, unlocks wrong for {string.Join(", ", wrong)}" : null);
        });

    static void MissionMatch(FaultAttempt a) => a.Finish(a.Match(), 2600, 300, 65f);   // 2,965: the first mission asks for 2,000

    /// <summary>
    /// A second match may complete a further mission, so the count is capped at 1 while the balance
    /// still owes one reward per completed mission: index 2 passes as one grant only with two
    /// rewards stored. The first mission's own mark must agree with the index.
    /// </summary>
    static readonly GrantFlow Mission = new("mission",
        a => a.Store(("TotalCoins", Start), ("ChestFinished", 1), ("missionsenabled", 1)),
        MissionMatch, MissionMatch,
        disk =>
        {
            int done = disk.GetInt("CurrentMissionIndex");
            var first = MissionsContent.Missions()[0].Title;
            return Ledger(disk, Math.Min(done, 1), Start + MissionManager.RewardCoins * done,
                (disk.GetInt(first) == 1) != (done >= 1) ? $"mission index {done} but \"{first}\" marked {disk.GetInt(first)}" : null);
        });

    /// <summary>
    /// Index 2 here, in Buy's list and in the BGBought_2 key all have to name the same table, or
    /// the check would expect the wrong price.
    /// </summary>
    static readonly int TablePrice = ShopArt.Tables[2].Price;

    static void Buy(FaultAttempt a)
    {
        a.Menu();
        var shop = a.Find<ShopManager>();
        shop.BuyBG(shop.BGList[2]);
        a.Seconds(2);
    }

    /// <summary>
    /// Price and ownership are tied in both directions: a table owned without being paid for fails
    /// the balance, and so does a payment without the table. Buying again must not charge again.
    /// </summary>
    static readonly GrantFlow Shop = new("shop purchase",
        a => a.Store(("TotalCoins", Start), ("cardsenabled", 1), ("levelsenabled", 1)),
        Buy, Buy,
        disk =>
        {
            int owned = disk.GetInt("BGBought_2");
            return Ledger(disk, owned, Start - TablePrice * owned);
        });

    static void Claim(FaultAttempt a)
    {
        a.Menu();
        a.Find<DailyRewards>().ClaimReward();
        a.Seconds(3);
    }

    static GrantFlow DailyClaim(string name, int daysBefore, int paid) => new(name,
        a =>
        {
            // CurrentDay is left unset, so the claim is for day 1 whatever the earlier count. With
            // earlier claims, the last one is put 24 hours before T0, which makes the next one
            // due.
            a.Store(("TotalCoins", Start), ("dailyrewardsenabled", 1), ("TotalDaysLogged", daysBefore));
            if (daysBefore > 0) a.Rt.Prefs.SetString("LastClaimTime", StoredDate.ToPackedText(FaultAttempt.T0.AddDays(-1)));
        },
        Claim, Claim,
        disk =>
        {
            int claims = disk.GetInt("TotalDaysLogged") - daysBefore;
            // the claim's time: the service's answer and the seconds since
            DateTime? stamp = StoredDate.TryParsePacked(disk.GetString("LastClaimTime"), out var t) ? t : null;
            // A kept claim is stamped at T0; a lost one must leave the earlier stamp, or none,
            // untouched. The minute of tolerance below covers the seconds the game ran before the
            // press.
            DateTime? expected = claims == 1 ? FaultAttempt.T0 : daysBefore > 0 ? FaultAttempt.T0.AddDays(-1) : null;
            bool stampRight = stamp == null ? expected == null : expected != null && Math.Abs((stamp.Value - expected.Value).TotalMinutes) < 1;
            int day = disk.GetInt("CurrentDay", 1);
            return Ledger(disk, claims, Start + paid * claims,
                day != (claims == 1 ? 2 : 1) ? $"{claims} claims but day {day} next"
                : !stampRight ? $"{claims} claims but the last claim stored at {stamp?.ToString("O") ?? "none"}" : null);
        });

    static readonly GrantFlow FirstClaim = DailyClaim("daily claim", 0, DailyRewardsContent.DayCoins[0]);
    /// <summary>
    /// Seven claims before this one make the first milestone chest due, so its coins come on top of
    /// day 1's.
    /// </summary>
    static readonly GrantFlow MilestoneClaim = DailyClaim("daily claim with a milestone chest", 7,
        DailyRewardsContent.DayCoins[0] + DailyRewardsContent.MilestoneCoins[0]);

    static GrantFlow DailySpin(string name, string label, int amount, string? item)
    {
        void Spin(FaultAttempt a)
        {
            a.Menu();
            var spinner = a.Find<SpinnerButton>();
            // A wheel with a single piece makes the prize certain, which lets the check name the
            // exact amount.
            spinner.spinWheel!.SetPieces([new WheelPiece { Label = label, Amount = amount, Chance = 100 }]);
            spinner.showdailyspins();
            spinner.DailySpin();
            a.Seconds(8);
        }
        return new(name,
            a => a.Store(("TotalCoins", Start), ("spinsenabled", 1)),
            Spin, Spin,
            disk =>
            {
                // The stored time is the proof of a spin and can count only to 1, so a coin prize
                // paid twice shows in the balance: 1500 instead of 1250. For an item prize the
                // balance must stay at 1000 and the item's key must match the spin.
                int spun = disk.HasKey("LastSpinTime") ? 1 : 0;
                int owned = item == null ? spun : disk.GetInt(item);
                return Ledger(disk, spun, Start + (item == null ? amount * spun : 0),
                    owned != spun ? $"spin stored {spun} times, its prize {owned}" : null);
            });
    }

    static readonly GrantFlow SpinCoins = DailySpin("daily spin won coins", "Coins", 250, null);
    static readonly GrantFlow SpinCue = DailySpin("daily spin won a cue cover", "Cue", 2, "CardBought_2");

    /// <summary>
    /// A second video would be a new grant, so there is no second try. The extra spin gets more
    /// seconds than the coins because the wheel turns after the video has ended.
    /// </summary>
    static GrantFlow Ad(string name, int kind, int grant, double seconds) => new(name,
        a => a.Store(("TotalCoins", Start), ("spinsenabled", 1)),
        a =>
        {
            a.Menu(2.5);   // the network starts and loads its ads
            a.Find<SpinnerButton>().spinWheel!.SetPieces([new WheelPiece { Label = "Coins", Amount = 40, Chance = 100 }]);
            adsmanager.instance!.ShowRewardedVideo(kind);
            a.Seconds(seconds);
        },
        null,
        disk => Either(disk, grant));

    static readonly GrantFlow AdCoins = Ad("rewarded video's coins", adsmanager.CoinReward, adsmanager.RewardCoins, 7);
    static readonly GrantFlow AdSpin = Ad("rewarded video's extra spin", adsmanager.SpinReward, 40, 12);

    static GrantFlow Retention(string name, Action<RetentionManager> press, string mark, int grant)
    {
        void Press(FaultAttempt a)
        {
            a.Menu();
            // Instance is read only now, after Menu has loaded the scene.
            press(RetentionManager.Instance!);
            a.Seconds(3);
        }
        return new(name, a => a.Store(("TotalCoins", Start)), Press, Press, disk =>
        {
            // The mark's presence counts at most one grant; a second payment shows as a balance
            // too high for it.
            int given = disk.HasKey(mark) ? 1 : 0;
            return Ledger(disk, given, Start + grant * given);
        });
    }

    static readonly GrantFlow Gift = Retention("12-hour gift", r => r.Gift12Hours(), "LastExecutionTime", RetentionManager.GiftCoins);
    static readonly GrantFlow Community = Retention("community page reward", r => r.FacebookGroup(), "FacebookGroup", RetentionManager.CommunityCoins);

    static void ClaimLevel(FaultAttempt a)
    {
        a.Menu();
        var journey = a.Find<CashJourney>();
        journey.GetComponentInParent<MenuPopup>()!.Show();
        a.Seconds(0.5);
        // The platform object outlives a restart and keeps its earlier requests, so the newest one
        // is the request the popup has just made.
        var asked = a.Platform.ProgressionAsked[^1];
        asked.OnSuccess!(new Dictionary<string, ProgressionValue> { ["games_played"] = new("12"), ["cash_games_won"] = new("7") });
        a.Seconds(1.2);
        journey.OnClaimReward();
        a.Seconds(2);
    }

    static readonly GrantFlow Journey = new("cash journey level",
        a => a.Store(("TotalCoins", Start), ("cashenabled", 1)),
        ClaimLevel, ClaimLevel,
        disk =>
        {
            // The stored level starts at 1, so level 2 means one claim. That claim must also store
            // the 7 cash games won from the answer above as level 2's starting count; the 12 games
            // played are not what it keeps.
            int claimed = disk.GetInt("PlayerLevel", 1) - 1;
            bool baseline = disk.HasKey("CashGamesPlayed_Level2");
            return Ledger(disk, claimed, Start + CashJourneyContent.Levels[0].Coins * claimed,
                claimed == 1 && (!baseline || disk.GetInt("CashGamesPlayed_Level2") != 7) ? "level 2 became current without its starting count" : null);
        });

    /// <summary>
    /// Static fields are initialised in the order they are written, so this array has to stay below
    /// every flow it lists; above one, it would hold null for it.
    /// </summary>
    static readonly GrantFlow[] All = [Chest, Mission, Shop, FirstClaim, MilestoneClaim, SpinCoins, SpinCue, AdCoins, AdSpin, Gift, Community, Journey];

    // by name, so that each case is a test of its own that a filter can pick
    public static TheoryData<string, WriteFaultKind> Flows()
    {
        var data = new TheoryData<string, WriteFaultKind>();
        foreach (var flow in All)
            foreach (var kind in Enum.GetValues<WriteFaultKind>()) data.Add(flow.Name, kind);
        return data;
    }

    /// <summary>
    /// Shared by the theory's cases, so a flow is measured once and not again for each fault kind.
    /// A count is stored only after the clean run has passed its check.
    /// </summary>
    static readonly Dictionary<string, int> measured = new();

    /// <summary>The writes the flow makes into its folder when nothing fails.</summary>
    static int WritesOf(GrantFlow flow)
    {
        if (measured.TryGetValue(flow.Name, out int n)) return n;
        using var a = new FaultAttempt();
        flow.Arrange(a);
        // The preparation is saved before counting starts, so only the flow's own writes are
        // numbered.
        a.Rt.Prefs.SaveNow();
        using (var count = WriteFault.Count(a.Dir))
        {
            flow.Act(a);
            // Ending the session may write as well, so it belongs inside the count, just as it
            // runs inside the armed fault.
            a.Rt.EndSession();
            n = count.Writes;
        }
        a.Restart();
        var (granted, fault) = flow.Check(a.Disk());
        Assert.True(fault == null && granted == 1, $"{flow}: with nothing failing, granted {granted} times ({fault})");
        return measured[flow.Name] = n;
    }

    [Theory]
    [MemberData(nameof(Flows))]
    public void Every_write_of_a_flow_may_fail_or_die_and_after_a_restart_nothing_is_lost_or_paid_twice(string name, WriteFaultKind kind)
    {
        var flow = All.Single(f => f.Name == name);
        int writes = WritesOf(flow);
        Assert.True(writes > 0, $"{flow} writes nothing");
        // Announced only for failing writes, where the game lives on to log the failed save.
        if (kind == WriteFaultKind.Fail) StrayErrors.Expect("could not be saved");
        for (int n = 1; n <= writes; n++)
        {
            // Each write number gets a new folder and a new game, so one run has exactly one
            // fault. A flow with 3 writes is run three times, with the fault at write 1, then 2,
            // then 3.
            using var a = new FaultAttempt();
            string at = $"{flow}, {kind} at write {n} of {writes}";
            flow.Arrange(a);
            // Saved before arming, as in WritesOf, so that write n is the same write in both runs.
            a.Rt.Prefs.SaveNow();
            using (var fault = WriteFault.Arm(a.Dir, n, kind))
            {
                // a failed write leaves the session running to its end; after a kill nothing more reaches the disk
                flow.Act(a);
                a.Rt.EndSession();
                // Without this, a run whose fault never struck would pass while testing nothing.
                Assert.True(fault.Hit, $"{at}: the write never came ({fault.Writes} writes)");
            }
            // The fault is disarmed by now, so the new start can write; it must also clear the
            // temporary files an interrupted write left.
            a.Restart();
            Assert.Empty(Directory.GetFiles(a.Dir, ".*.tmp", SearchOption.AllDirectories));
            var (granted, problem) = flow.Check(a.Disk());
            Assert.True(problem == null, $"{at}: {problem}");
            Assert.True(granted is 0 or 1, $"{at}: granted {granted} times");
            // After a kill the grant may be wholly missing, but a session that lived on has had
            // until its end to save it again, so there it must be present.
            if (kind == WriteFaultKind.Fail) Assert.True(granted == 1, $"{at}: the grant was lost");
            if (flow.Again == null) continue;

            // the player tries again: what was kept is not paid again, what was lost is paid now
            flow.Again(a);
            a.Rt.EndSession();
            a.Restart();
            (granted, problem) = flow.Check(a.Disk());
            // Both outcomes of the first try have to end at exactly one grant: 1 stays 1, and 0
            // becomes 1.
            Assert.True(problem == null && granted == 1, $"{at}, then again: granted {granted} times ({problem})");
        }
    }
}
