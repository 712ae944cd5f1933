/*
 * Checks that the coin manager stores a balance change as soon as it is asked for, while the
 * flying coins and the label's count-up only catch up with it. Register declares the scenes and is
 * called again after NewRuntime; Open stores a balance, loads the scene and ticks once so that the
 * label shows it. Each load fills coins, label, counter and buyButton anew. Tests then start
 * flights, tick with RunOut and compare the label, the data on disk and the recorded haptics.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.progression;
using Velmora.Services.Haptics;

namespace Velmora.Game.Tests.progression;

public class CoinManagerTests : ProgressionTest
{
    CoinManager coins = null!;
    Text label = null!;
    RectTransform counter = null!, buyButton = null!;

    public CoinManagerTests()
    {
        UseCulture("de-DE");   // "N0" with the culture's group separator
        // The record of played haptics is static, so plays from earlier tests would otherwise be
        // counted here.
        Haptics.Reset();
        Register();
    }

    void Register()
    {
        rt.Scenes.Register("Coins", 5, _ =>
        {
            var canvasObject = SceneObject.CreateUI("Canvas");
            var canvas = canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<CanvasScaler>();
            var root = canvasObject.RectTransform!;
            counter = Rect("counter", root, new Vector2(0.8f, 0.95f));
            buyButton = Rect("buy", root, new Vector2(0.5f, 0.3f));
            label = Rect("label", root, new Vector2(0.9f, 0.95f)).SceneObject.AddComponent<Text>();
            var coin = Rect("coin", root, new Vector2(0.5f, 0.5f)).SceneObject;
            coin.AddComponent<Image>();
            // The template stays inactive as the canvas's fourth child, after counter, buy and
            // label. The flight test relies on that count of 4 to see that the flown coins are
            // gone.
            coin.SetActive(false);
            coins = new SceneObject("CoinManager").AddComponent<CoinManager>();
            coins.canvas = canvas;
            coins.coinPrefab = coin;
            coins.coinTargetPoint = counter;
            coins.totalCoinsText = label;
            coins.coinsmovementspeed = 0.5f;
            coins.random = new Random(7);
        });
        rt.Scenes.Register("Elsewhere", 6, _ => new SceneObject("nothing"));
    }

    static RectTransform Rect(string name, RectTransform parent, Vector2 anchor)
    {
        var r = SceneObject.CreateUI(name, parent).RectTransform!;
        r.AnchorMin = r.AnchorMax = anchor;
        r.SizeDelta = new Vector2(80, 80);
        return r;
    }

    void Open(int storedCoins)
    {
        StoredKeys.TotalCoins.Set(storedCoins);
        rt.Scenes.LoadNow("Coins");
        rt.Tick(1 / 60.0);
    }

    /// <summary>Ticks until no flight runs and no count-up is left, recording every label text.</summary>
    List<string> RunOut(double seconds = 6)
    {
        var seen = new List<string> { label.Value };
        // Time alone ends the loop, after about 360 ticks by default. Only a changed text is
        // added, so neighbours in the list differ.
        for (double t = 0; t < seconds; t += 1 / 60.0)
        {
            rt.Tick(1 / 60.0);
            if (seen[^1] != label.Value) seen.Add(label.Value);
        }
        return seen;
    }

    /// <summary>
    /// The inverse of the label's N0 format in the same culture: under de-DE, 1.000 gives 1000.
    /// </summary>
    static int Parse(string shown) => int.Parse(shown, NumberStyles.AllowThousands | NumberStyles.AllowLeadingSign, CultureInfo.CurrentCulture);

    /// <summary>
    /// The third row nets to zero, 1000 + 250 + 150 - 400 = 1000; the fourth flies no sprite yet
    /// still counts up to 75; the last would pass int.MaxValue and stops there.
    /// </summary>
    public static TheoryData<int, int[], int[], int> Flights => new()
    {
        // start, amounts of flights started together, their coin sprites, end balance
        { 0, [250], [10], 250 },
        { 1000, [-300], [10], 700 },
        { 1000, [250, 150, -400], [10, 15, 10], 1000 },
        { 40, [35], [0], 75 },
        { int.MaxValue - 10, [250], [10], int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_flight_stores_the_balance_at_once_and_the_label_counts_to_it(int start, int[] amounts, int[] sprites, int end)
    {
        Open(start);
        Assert.Equal(start.ToString("N0", CultureInfo.CurrentCulture), label.Value);
        for (int i = 0; i < amounts.Length; i++) coins.createfromoutside(buyButton, sprites[i], amounts[i]);

        // No frame has run since the flights started, so the stored balance cannot depend on a
        // coin landing.
        Assert.Equal(end, OnDisk().GetInt("TotalCoins"));
        Assert.Equal(end, coins.Balance);
        Assert.Equal(start, Parse(label.Value));   // the label only moves once coins arrive

        var shown = RunOut().Select(Parse).ToList();
        Assert.Equal(end, shown[^1]);
        Assert.Equal(end.ToString("N0", CultureInfo.CurrentCulture), label.Value);
        Assert.Equal(0, coins.FlightsRunning);
        Assert.Equal(4, coins.canvas!.Transform.ChildCount);   // every flown coin is gone
        // A single flight must move the label in one direction, so the signs of its steps reduce
        // to one. The row that mixes gains and a spend may go both ways and is left out.
        if (amounts.Length == 1)
        {
            var steps = shown.Zip(shown.Skip(1), (a, b) => Math.Sign(b - a)).Distinct().ToList();
            Assert.Equal([Math.Sign(end - start)], steps);   // one way only: no jumps back
        }
        // One haptic per sprite, for gains and spends alike: 10 + 15 + 10 = 35 in the third row.
        Assert.Equal(sprites.Sum(), Haptics.Played.Count(c => c == coins.coinarrive));
    }

    [Theory]
    [InlineData(0.05)]   // coins still popping up
    [InlineData(0.5)]    // coins in the air
    [InlineData(1.2)]    // the label counting
    public void A_scene_change_mid_flight_keeps_every_coin(double after)
    {
        Open(500);
        coins.createfromoutside(buyButton, 10, 250);
        coins.createfromcenter(150);
        for (double t = 0; t < after; t += 1 / 60.0) rt.Tick(1 / 60.0);

        rt.Scenes.LoadNow("Elsewhere");
        // Three more seconds in a scene without a coin manager let anything left of the flights
        // run; the balance must stay 500 + 250 + 150 = 900.
        RunOut(3);
        Assert.Equal(900, OnDisk().GetInt("TotalCoins"));

        NewRuntime();
        Register();
        rt.Scenes.LoadNow("Coins");
        rt.Tick(1 / 60.0);
        Assert.Equal("900", label.Value);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_spend_flies_to_its_own_target_and_leaves_the_counter_as_the_target()
    {
        Open(1000);
        // Both calls are refused and leave the balance alone: 1200 is more than the 1000 held, and
        // -5 is negative.
        Assert.False(coins.Spend(1200, buyButton, buyButton));
        Assert.False(coins.Spend(-5));
        Assert.Equal(1000, OnDisk().GetInt("TotalCoins"));

        Assert.True(coins.Spend(300, counter, buyButton));
        Assert.Equal(700, OnDisk().GetInt("TotalCoins"));
        Assert.Same(counter, coins.coinTargetPoint);
        RunOut();
        Assert.Equal("700", label.Value);

        // the next reward flies to the counter again
        coins.createfromoutside(buyButton, 3, 50);
        // The scale shows where coins arrive: the counter must grow past 1.01 within 240 frames,
        // while the target of the earlier spend stays at rest.
        bool counterPulsed = false;
        for (int i = 0; i < 240; i++)
        {
            rt.Tick(1 / 60.0);
            counterPulsed |= counter.LocalScale.X > 1.01f;
            Assert.True(buyButton.LocalScale.X <= 1.001f);
        }
        Assert.True(counterPulsed);
        Assert.Equal("750", label.Value);
    }

    [Fact]
    public void Every_unlock_operation_writes_and_saves_its_key()
    {
        Open(0);
        var operations = new (Action Unlock, string Key)[]
        {
            (coins.unlcockmissions, "missionsenabled"),
            (coins.unlcockCashJourney, "cashenabled"),
            (coins.unlcockdailyspins, "spinsenabled"),
            (coins.unlcockBackgrounds, "levelsenabled"),
            (coins.unlcockCards, "cardsenabled"),
            (coins.unlcockdailyrewards, "dailyrewardsenabled"),
            (coins.unlcockAchivements, "achivementsenabled"),
        };
        // Ties this list to FeatureUnlocks.InOrder, so a feature added there but not here fails
        // the test.
        Assert.Equal(FeatureUnlocks.InOrder.Select(f => FeatureUnlocks.KeyOf(f).Name), operations.Select(o => o.Key));
        foreach (var (unlock, key) in operations)
        {
            // The key is still missing just before its own operation, so no earlier operation
            // wrote it.
            Assert.False(OnDisk().HasKey(key), key);
            unlock();
            Assert.Equal(1, OnDisk().GetInt(key));
        }
        Assert.All(FeatureUnlocks.InOrder, f => Assert.True(FeatureUnlocks.IsUnlocked(f)));
    }
}
