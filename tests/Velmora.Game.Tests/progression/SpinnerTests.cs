/*
 * Spins the menu's prize wheel and compares what is on disk, what the coin counter shows and where
 * the wheel stops. A spin stores its prize when it is pressed, so the tests read the stored values
 * straight away and only then let time run to the landing. Each test calls Visit before it uses
 * the spinner, and OnlyPiece where the prize must be known beforehand.
 */
using Velmora.Game.progression;

namespace Velmora.Game.Tests.progression;

public class SpinnerTests : DailyTest
{
    [Fact]
    public void The_caption_says_Spin_then_counts_down_24_hours_of_service_time()
    {
        Visit();
        Assert.Equal("Spin", SpinCaption);
        Assert.True(spinner.uiSpinButton!.Interactable);
        spinner.showdailyspins();
        spinner.DailySpin();
        Assert.Equal("Next spin in 23:59:59", SpinCaption);
        Assert.True(StoredKeys.LastSpinTime.TryGet(out var stored));
        Assert.Equal(T0, stored);
        // Slightly over a second, so the caption is sure to have passed the next whole second.
        Seconds(1.02);
        Assert.Equal("Next spin in 23:59:58", SpinCaption);
        spinner.DailySpin();                                 // not due: nothing more
        Seconds(6);
        Assert.False(spinner.spinWheel!.IsSpinning);
        Leave();

        // The device's clock is now past the 24 hours. If it counted, the first visit below, 30
        // seconds before the wait ends by the service's time, would already say Spin.
        device = T0.AddDays(5);
        foreach (var (at, caption, shine) in new[] { (T0.AddHours(23).AddMinutes(59).AddSeconds(30), "Next spin in 00:00:30", false), (T0.AddDays(1), "Spin", true) })
        {
            time.Utc = at;
            Visit();
            Assert.Equal(caption, SpinCaption);
            Assert.Equal(shine, spinner.uishiny!.ActiveSelf);
            Leave();
        }
    }

    /// <summary>
    /// Labels are matched by exact case: "coins" pays nothing, like the unknown "Gem", yet the spin
    /// itself is still stored. An empty ownedKey matches neither item key, so both must read 0.
    /// </summary>
    [Theory]
    [InlineData("Coins", 100, 100, "")]
    [InlineData("Cue", 4, 0, "CardBought_4")]
    [InlineData("Decal", 2, 0, "BGBought_2")]
    [InlineData("Gem", 9, 0, "")]
    [InlineData("coins", 100, 0, "")]
    public void Each_prize_kind_is_stored_with_the_spin_before_the_wheel_turns(string label, int amount, int coinsWon, string ownedKey)
    {
        Visit();
        OnlyPiece(label, amount);
        spinner.showdailyspins();
        spinner.DailySpin();
        // The first pass checks the disk while the wheel still turns, and its eight seconds bring
        // the landing. The second pass repeats the checks, so a prize paid again on landing would
        // fail.
        foreach (bool landed in new[] { false, true })
        {
            var disk = OnDisk();
            Assert.True(disk.HasKey("LastSpinTime"));
            Assert.Equal(coinsWon, disk.GetInt("TotalCoins"));
            foreach (var key in new[] { "CardBought_" + amount, "BGBought_" + amount })
                Assert.Equal(key == ownedKey ? 1 : 0, disk.GetInt(key));
            Assert.Equal(landed ? coinsWon : 0, coins.DisplayedCoins);   // the counter waits for the landing
            Seconds(8);
            Assert.False(spinner.spinWheel!.IsSpinning);
        }
    }

    [Fact]
    public void The_wheel_lands_on_the_prize_that_was_stored()
    {
        Visit();
        var wheel = spinner.spinWheel!;
        string[] items = ["CardBought_1", "CardBought_2", "BGBought_1", "BGBought_2"];
        var kinds = new HashSet<string>();
        for (int seed = 0; seed < 12; seed++)
        {
            // Items are cleared so that a repeated win shows up as a fresh 1. Coins are left to
            // add up, so their win is measured against the balance before the spin.
            foreach (var k in items) rt.Prefs.DeleteKey(k);
            wheel.SetSeed(seed);
            int before = StoredCoins;
            spinner.RewardedSpin();
            var disk = OnDisk();
            int coinsWon = disk.GetInt("TotalCoins") - before;
            var won = items.Where(k => disk.GetInt(k) == 1).ToList();
            Seconds(6);
            // Read from the angle at which the wheel stopped, independently of what was stored
            // when the spin began.
            var piece = wheel.PieceAt(wheel.Angle)!;
            kinds.Add(piece.Label);
            var expected = piece.Label switch
            {
                "Coins" => (piece.Amount, ""),
                "Cue" => (0, "CardBought_" + piece.Amount),
                _ => (0, "BGBought_" + piece.Amount),
            };
            // Joining the won keys also catches a spin that stores two items: a "Cue" piece of
            // amount 2 must give exactly 0 coins and "CardBought_2".
            Assert.Equal(expected, (coinsWon, string.Join(" ", won)));
        }
        Assert.Equal(3, kinds.Count);   // coins and both kinds of item came up
    }

    [Fact]
    public void A_daily_spin_during_an_extra_spin_stores_both_prizes_at_once_and_frees_the_extra_spin_button_after_both()
    {
        Visit();
        OnlyPiece("Coins", 100);
        spinner.showdailyspins();
        spinner.RewardedSpin();
        Assert.Equal(100, StoredCoins);
        Assert.False(spinner.Freespinbutton!.Interactable);
        // One second in, the extra spin is still turning, so the daily spin has to queue behind
        // it.
        Seconds(1);
        spinner.DailySpin();
        Assert.Equal(200, StoredCoins);
        Assert.True(StoredKeys.LastSpinTime.IsPresent);
        Seconds(4);
        Assert.True(spinner.spinWheel!.IsSpinning);          // the daily spin follows
        // An upper bound, not an exact value, because the counter may still be counting up the
        // first 100.
        Assert.True(coins.DisplayedCoins <= 100);            // its coins wait for its landing
        Assert.True(spinner.IsPanelShown);
        Seconds(5);
        Assert.True(spinner.Freespinbutton.Interactable);
        Seconds(2);
        Assert.Equal(200, coins.DisplayedCoins);
        Assert.False(spinner.IsPanelShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_menu_or_closing_the_window_while_the_wheel_turns_keeps_every_prize(bool close)
    {
        Visit();
        OnlyPiece("Coins", 100);
        spinner.showdailyspins();
        spinner.RewardedSpin();
        Seconds(1);
        spinner.DailySpin();
        // Both ways out come with the first spin unfinished and the second waiting, so 200 coins
        // can only come from storing at the press.
        if (close) rt.EndSession();
        else Leave();
        Assert.Equal(200, StoredCoins);
        Assert.True(OnDisk().HasKey("LastSpinTime"));
    }
}
