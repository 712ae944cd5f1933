/*
 * Follows the prize wheel over visits to the menu: when the daily spin is due, what the caption
 * counts down and how a prize gets into the stored keys. A test opens the menu with Visit, shows
 * the panel, starts a spin and lets Seconds run the frames until the wheel stops. A prize is
 * stored when the wheel lands, or when the menu is left before that, so balances are read after
 * one of the two.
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
        // The press itself stores the time, before the wheel lands, so the countdown is already
        // running during the spin.
        Assert.True(StoredKeys.LastSpinTime.TryGet(out var stored));
        Assert.Equal(T0, stored);
        Seconds(1.02);
        Assert.Equal("Next spin in 23:59:58", SpinCaption);
        spinner.DailySpin();                                 // not due: nothing more
        // Had the second press counted, its spin would follow the first and the wheel would still
        // be turning now.
        Seconds(6);
        Assert.False(spinner.spinWheel!.IsSpinning);
        Leave();

        // Moving this value five days on must not make the spin due; the caption follows time.Utc.
        device = T0.AddDays(5);
        // At 23:59:30 after the spin 30 seconds remain, and at exactly 24 hours it is due again.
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
    /// Labels are matched with their case, so "coins" pays nothing, just like the unknown "Gem".
    /// </summary>
    [Theory]
    [InlineData("Coins", 100, 100, "")]
    [InlineData("Cue", 4, 0, "CardBought_4")]
    [InlineData("Decal", 2, 0, "BGBought_2")]
    [InlineData("Gem", 9, 0, "")]
    [InlineData("coins", 100, 0, "")]
    public void Each_prize_kind_is_stored_when_the_wheel_lands(string label, int amount, int coinsWon, string ownedKey)
    {
        Visit();
        OnlyPiece(label, amount);
        spinner.showdailyspins();
        spinner.DailySpin();
        Seconds(5);
        Assert.False(spinner.spinWheel!.IsSpinning);
        var disk = OnDisk();
        Assert.Equal(coinsWon, disk.GetInt("TotalCoins"));
        // Both keys are read in every case, so a cue stored as a background, or the reverse, is
        // caught.
        foreach (var key in new[] { "CardBought_" + amount, "BGBought_" + amount })
            Assert.Equal(key == ownedKey ? 1 : 0, disk.GetInt(key));
    }

    [Fact]
    public void A_daily_spin_during_an_extra_spin_pays_both_and_frees_the_extra_spin_button()
    {
        Visit();
        OnlyPiece("Coins", 100);
        spinner.showdailyspins();
        spinner.RewardedSpin();
        Assert.False(spinner.Freespinbutton!.Interactable);
        Seconds(1);
        // The wheel is busy, so this spin waits its turn. Five seconds after the start 100 coins
        // are in and the second spin is running; after ten there are 200.
        spinner.DailySpin();
        Seconds(4);
        Assert.Equal(100, StoredCoins);
        Assert.True(spinner.spinWheel!.IsSpinning);          // the daily spin follows
        Assert.True(spinner.IsPanelShown);
        Seconds(5);
        Assert.Equal(200, StoredCoins);
        Assert.True(spinner.Freespinbutton.Interactable);
        Assert.True(StoredKeys.LastSpinTime.IsPresent);
        Seconds(2);
        Assert.False(spinner.IsPanelShown);
    }

    [Fact]
    public void Leaving_the_menu_while_the_wheel_turns_still_pays_every_spin()
    {
        Visit();
        OnlyPiece("Coins", 100);
        spinner.showdailyspins();
        spinner.RewardedSpin();
        Seconds(1);
        spinner.DailySpin();
        // One second in, the first spin is turning and the second is waiting. Leaving pays both, 2
        // x 100.
        Leave();
        Assert.Equal(200, StoredCoins);
    }
}
