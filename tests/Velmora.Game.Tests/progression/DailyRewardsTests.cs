/*
 * Drives the daily reward panel through whole visits of the scene and checks the claim, its
 * countdown, the seven-day week, the milestone chests and the loss of the time service. A test
 * that needs a past sets the stored keys and the clocks before Visit, which loads the scene anew,
 * then presses ClaimReward and runs frames for the star's flight. Coins are mostly read back from
 * disk and the panel from the live scene, which separates a payment already stored from an
 * animation still to come. The service clock decides whether a claim is due, the device clock
 * whether the streak has broken.
 */
using Velmora.Engine;
using Velmora.Game.progression;
using Velmora.Services.TimeService;

namespace Velmora.Game.Tests.progression;

public class DailyRewardsTests : DailyTest
{
    bool PanelShown => daily.IsPanelShown;

    [Fact]
    public void A_first_claim_is_due_at_once_opens_the_panel_once_and_is_stored_and_paid_before_the_star_lands()
    {
        Visit();
        Assert.Equal(DailyRewards.ClaimAvailableText, Timer);
        Assert.True(PanelShown);
        Assert.True(daily.claimButton!.Interactable);
        daily.Hidedailyrewards();
        Seconds(2);
        Assert.False(PanelShown);                       // once per visit, not every frame

        daily.ClaimReward();
        daily.ClaimReward();                            // a second press in the same frame pays nothing
        Leave();                                        // mid-flight: the star never lands
        var disk = OnDisk();
        Assert.Equal(50, disk.GetInt("TotalCoins"));
        Assert.Equal(2, disk.GetInt("CurrentDay"));
        Assert.Equal(1, disk.GetInt("TotalDaysLogged"));
        Assert.True(StoredDate.TryParsePacked(disk.GetString("LastClaimTime"), out var claimed));
        // The press comes 6 frames of the visit and 2 s after the service answered T0, so the
        // stamp is about T0 + 2.1 s, inside the 3 s allowed.
        Assert.InRange(claimed, T0, T0.AddSeconds(3));   // the service time of the press
        // One answer serves the whole visit: neither press asks the service again.
        Assert.Equal(1, time.Requests);
    }

    [Fact]
    public void The_countdown_runs_on_the_service_clock_whatever_the_device_clock_says()
    {
        Visit();
        daily.ClaimReward();
        Wait(3600);
        Assert.Matches("^(23:00:00|22:59:59)$", Timer);
        Leave();

        device = T0.AddDays(1.5);                       // the device runs far ahead; the service does not
        foreach (var (serviceTime, due) in new[] { (T0.AddHours(23).AddMinutes(59), false), (T0.AddDays(1), true) })
        {
            time.Utc = serviceTime;
            Visit();
            Assert.Equal(due, daily.ClaimDue);
            Assert.Equal(due, Timer == DailyRewards.ClaimAvailableText);
            Leave();
        }
    }

    [Theory]
    [InlineData(7, 25, 7, 1)]     // day 7 claimed: the week starts again
    [InlineData(3, 47.9, 3, 4)]   // under two days on the device clock: the streak holds
    [InlineData(3, 48, 1, 2)]     // two days: back to day 1, the milestone count kept
    public void The_week_wraps_after_day_7_and_a_two_day_gap_restarts_it(int storedDay, double deviceHoursSince, int dueDay, int nextDay)
    {
        // By the service clock, still at T0, the last claim is exactly 24 hours old in all rows,
        // so a claim is due and only the device's gap picks the day.
        var last = T0.AddDays(-1);
        StoredKeys.CurrentDay.Set(storedDay);
        StoredKeys.TotalDaysLogged.Set(40);
        StoredKeys.LastClaimTime.Set(last);
        device = last.AddHours(deviceHoursSince);
        Visit();
        Assert.Equal(dueDay, daily.currentDay);
        daily.ClaimReward();
        Seconds(3);
        Assert.Equal(nextDay, StoredKeys.CurrentDay.Get());
        Assert.Equal(41, StoredKeys.TotalDaysLogged.Get());
        // With nextDay 4, days 1 to 3 carry the check, day 4 carries neither mark and days 5 to 7
        // the lock; with nextDay 1 nothing is checked.
        for (int j = 0; j < 7; j++)
        {
            var day = daily.dayButtons[j].Transform;
            Assert.Equal(j < nextDay - 1, day.Find("Check")!.SceneObject.ActiveSelf);
            Assert.Equal(j > nextDay - 1, day.Find("Lock")!.SceneObject.ActiveSelf);
        }
    }

    /// <summary>
    /// The chest follows the claims already logged, modulo 30: 37 leaves 7 and pays 500 like the
    /// first row, 59 leaves 29 and pays 2000, while 30 leaves 0 and pays none. The slider counts
    /// the new claim too, so 29 and 59 bring it back to 0.
    /// </summary>
    [Theory]
    [InlineData(7, 500)]
    [InlineData(14, 750)]
    [InlineData(21, 1000)]
    [InlineData(29, 2000)]
    [InlineData(37, 500)]
    [InlineData(59, 2000)]
    [InlineData(4, 0)]
    [InlineData(30, 0)]
    public void Milestone_claims_pay_their_chest_with_the_claim_and_open_it_when_the_star_lands(int claimsBefore, int chestCoins)
    {
        StoredKeys.TotalDaysLogged.Set(claimsBefore);
        Visit();
        daily.ClaimReward();
        Assert.Equal(50 + chestCoins, StoredCoins);
        Assert.Equal(-1, ChestShown);
        Seconds(3);
        Assert.Equal(chestCoins == 0 ? -1 : chestCoins, ChestShown);
        Assert.Equal((claimsBefore + 1) % 30, daily.milestoneSlider!.Value, 3);
    }

    [Fact]
    public void A_milestone_chest_whose_star_never_landed_opens_on_the_next_visit_without_paying_again()
    {
        StoredKeys.TotalDaysLogged.Set(14);
        Visit();
        daily.ClaimReward();
        Leave();
        Assert.Equal(50 + 750, StoredCoins);
        // Two hours on, no new claim is due, so the only thing this visit can open is the chest
        // left over from the last one.
        time.Utc = T0.AddHours(2);
        Visit();
        Assert.Equal(750, ChestShown);
        Leave();
        Visit();
        Assert.Equal(-1, ChestShown);
        Assert.Equal(50 + 750, StoredCoins);
    }

    [Theory]
    [InlineData("cannot connect to the time service: Connection refused")]
    [InlineData("HTTP/1.1 500 Internal Server Error")]
    [InlineData("no answer within 5 s")]
    public void Without_the_time_service_nothing_can_be_claimed_or_spun_and_the_player_is_told(string error)
    {
        time.Answer = TimeAnswer.Failed(error);
        Velmora.Tests.StrayErrors.Expect("Error fetching date and time: ");
        Visit();
        Seconds(2);
        Assert.Contains("Error fetching date and time: " + error, log.Errors);
        Assert.False(PanelShown);
        Assert.Equal(ServiceClock.UnreachableMessage, Timer);
        Assert.Equal(ServiceClock.UnreachableMessage, SpinCaption);
        Assert.True(daily.dailyrewardsbutton!.Interactable);   // opens, and says why
        // Called directly, past any button state, so the refusal has to come from the methods
        // themselves.
        daily.ClaimReward();
        spinner.DailySpin();
        Seconds(6);
        Assert.Equal(0, StoredKeys.TotalDaysLogged.Get());
        Assert.False(StoredKeys.LastClaimTime.IsPresent || StoredKeys.LastSpinTime.IsPresent);
        Assert.Equal(0, StoredCoins);
    }
}
