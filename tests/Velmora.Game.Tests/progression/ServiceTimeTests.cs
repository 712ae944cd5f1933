/*
 * Puts impossible times into the service's answer or the stored claim and checks what the daily
 * reward and the spinner show. The first theory sets the answer before the inherited Visit opens
 * the menu, then tries to claim and spin while offline. The next two tests store a claim time
 * before Visit, so the screen finds it there and must turn it into a countdown. The last calls the
 * countdown formatter directly.
 */
using Velmora.Game.progression;

namespace Velmora.Game.Tests.progression;

/// <summary>Time-service answers that cannot be the time, and stored claim times far from it.</summary>
public class ServiceTimeTests : DailyTest
{
    public static TheoryData<DateTime> AbsurdAnswers => new()
    {
        new DateTime(9999, 12, 31, 23, 59, 59, DateTimeKind.Utc),
        new DateTime(1, 1, 1, 0, 0, 0, DateTimeKind.Utc),
        new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc),
        T0.AddDays(400),     // in the calendar, but a year and more from the device's clock
        T0.AddDays(-400),
    };

    [Theory]
    [MemberData(nameof(AbsurdAnswers))]
    public void An_answer_that_cannot_be_the_time_counts_as_offline_and_nothing_throws(DateTime answer)
    {
        time.Utc = answer;
        // Declared before the visit, so the error is already expected when the refused answer logs
        // it.
        Velmora.Tests.StrayErrors.Expect("Error fetching date and time: the time service answered");
        Visit();
        Seconds(3);
        Assert.True(daily.IsOffline);
        Assert.Equal(ServiceClock.UnreachableMessage, Timer);
        Assert.Equal(ServiceClock.UnreachableMessage, SpinCaption);
        // Both presses must be refused while offline. The six seconds that follow give a late
        // store of coins or times the chance to show up below.
        daily.ClaimReward();
        spinner.DailySpin();
        Seconds(6);
        Assert.False(StoredKeys.LastClaimTime.IsPresent || StoredKeys.LastSpinTime.IsPresent);
        Assert.Equal(0, StoredCoins);
    }

    /// <summary>
    /// The wait is 24 hours from the stored claim: 26 hours ahead gives 50 hours, and two seconds
    /// later that reads 2d 01:59:58. The patterns leave the last digit open, so a few frames more
    /// or less do not matter.
    /// </summary>
    [Theory]
    [InlineData(26, "^2d 01:59:5\\d$")]               // the service's clock went back a day: the wait shows its days
    [InlineData(24 * 365.0 * 73, "^23:59:5\\d$")]     // stored under a broken answer: it counts as made now
    [InlineData(-24 * 365.0 * 2000, "^Claim available!$")]
    public void A_stored_claim_far_from_the_service_time_is_shown_as_it_stands_or_taken_as_made_now(double hoursAhead, string timer)
    {
        StoredKeys.LastClaimTime.Set(T0.AddHours(hoursAhead));
        Visit();
        Seconds(2);
        Assert.Matches(timer, Timer);
    }

    [Fact]
    public void A_claim_stored_at_the_last_representable_moment_never_throws_a_frame()
    {
        // Adding 24 hours to this value would overflow DateTime and throw, so the claim has to be
        // replaced before the wait is worked out. The warning checked below shows that it was.
        StoredKeys.LastClaimTime.Set(DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc));
        Visit();
        Seconds(2);
        Assert.Matches("^23:59:5\\d$", Timer);
        Assert.Contains(log.Warnings, l => l.Contains("counts as made now"));
    }

    /// <summary>
    /// The day prefix starts at one whole day: 23:59:59 has none, and a second more reads 1d
    /// 00:00:00.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 5, "00:00:05")]
    [InlineData(0, 23, 59, 59, "23:59:59")]
    [InlineData(1, 0, 0, 0, "1d 00:00:00")]
    [InlineData(26663, 12, 20, 24, "26663d 12:20:24")]
    public void The_countdown_shows_whole_days_before_the_time_of_day(int days, int hours, int minutes, int seconds, string shown) =>
        Assert.Equal(shown, DailyRewards.CountdownText(new TimeSpan(days, hours, minutes, seconds)));
}
