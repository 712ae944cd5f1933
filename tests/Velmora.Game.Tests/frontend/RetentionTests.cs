/*
 * Checks the retention rewards and the links into the game: the 12-hour gift, the one-time
 * community rewards, quick actions and launch links. Tests set the clock, the stored values or the
 * link first, load the scene, call the manager directly and then compare the saved coins and the
 * opened pages. The manager's clock is static and reads a field of the test, so a test changes the
 * time by assigning to it.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.frontend;
using Velmora.Game.progression;
using Velmora.Services.Launch;

namespace Velmora.Game.Tests.frontend;

public class RetentionTests : FrontendTest
{
    static readonly DateTime T0 = new(2027, 2, 10, 9, 30, 0);

    DateTime now = T0;

    public RetentionTests() => RetentionManager.Now = () => now;

    int Stored => StoredKeys.TotalCoins.Get();

    /// <summary>
    /// Pages are compared in the order they were opened, repeats included.
    /// </summary>
    const string Group = "https://group.example/velmora", Photos = "https://photos.example/velmora", Rating = "https://store.example/velmora";

    [Fact]
    public void The_gift_pays_150_once_in_12_hours_and_says_not_yet_for_3_seconds_the_second_time()
    {
        // The culture belongs to the running thread, so it is kept here and put back in the
        // finally block.
        var culture = CultureInfo.CurrentCulture;
        var german = (CultureInfo)CultureInfo.InvariantCulture.Clone();   // day first, dots: what a device in Germany writes
        german.DateTimeFormat.ShortDatePattern = "dd.MM.yyyy";
        german.DateTimeFormat.DateSeparator = ".";
        CultureInfo.CurrentCulture = german;
        try
        {
            Open();
            retention.Gift12Hours();
            Assert.Equal(150, Stored);
            // Month first, although the current culture writes the day first.
            Assert.Equal("02/10/2027 09:30:00", rt.Prefs.GetString("LastExecutionTime", ""));   // the store's invariant form

            // 11.99 hours is 36 seconds short of the limit.
            now = T0 + TimeSpan.FromHours(11.99);
            retention.Gift12Hours();
            Assert.Equal(150, Stored);
            Assert.True(retention.RetentionText!.ActiveSelf);
            // The checks at 2.9 and 3.1 seconds enclose the 3 seconds that the message stays.
            Run(2.9);
            Assert.True(retention.RetentionText.ActiveSelf);
            Run(0.2);
            Assert.False(retention.RetentionText.ActiveSelf);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// The limit itself counts as due: 12.0 hours pays and 11.9 does not. A time before the stored
    /// one gives a negative difference, which is never due, however large it is.
    /// </summary>
    [Theory]
    [InlineData(-1.0, false)]       // the clock moved back: not due until 12 hours after the stored time
    [InlineData(-30 * 24.0, false)]
    [InlineData(11.9, false)]
    [InlineData(12.0, true)]
    [InlineData(72.0, true)]        // the clock moved forward: due early
    public void The_gift_is_due_12_hours_after_the_stored_time_whichever_way_the_clock_moved(double hoursLater, bool due)
    {
        StoredKeys.LastExecutionTime.Set(T0);
        now = T0 + TimeSpan.FromHours(hoursLater);
        Open();
        retention.Gift12Hours();
        Assert.Equal(due ? 150 : 0, Stored);
        Assert.Equal(!due, retention.RetentionText!.ActiveSelf);
    }

    /// <summary>
    /// Either text falls back to the earliest date, which lies far more than 12 hours back, so the
    /// gift is paid. Paying also replaces the bad text with a readable time.
    /// </summary>
    [Theory]
    [InlineData("10.02.2027 09:30:00")]    // written under another culture
    [InlineData("soon")]
    public void An_unreadable_stored_gift_time_reads_as_never_with_a_warning_and_the_gift_is_due(string stored)
    {
        rt.Prefs.SetString("LastExecutionTime", stored);
        Open();
        Assert.Equal(DateTime.MinValue, retention.lastExecutionTime);
        Assert.Single(log.Warnings, w => w.Contains("\"LastExecutionTime\""));
        retention.Gift12Hours();
        Assert.Equal(150, Stored);
        Assert.Equal(StoredDate.ToText(T0), rt.Prefs.GetString("LastExecutionTime", ""));
    }

    /// <summary>
    /// Two pages at 35 coins make 70. Repeated calls still open their page, so four are opened
    /// although only two are paid.
    /// </summary>
    [Fact]
    public void Each_community_page_pays_35_the_first_time_only_and_its_badge_stays_hidden_after_a_restart()
    {
        Open();
        retention.FacebookGroup();
        retention.FacebookGroup();
        retention.Instagram();
        retention.Instagram();
        Assert.Equal(70, Stored);
        Assert.Equal(new[] { Group, Group, Photos, Photos }, opened);
        Assert.False(retention.Facebookreward!.ActiveSelf);
        Assert.False(retention.Instagramreward!.ActiveSelf);

        retention.JoinCommunity();
        retention.OnQuickAction("Facebook");
        retention.RateUs();
        Assert.Equal(70, Stored);
        // The first four pages were checked above, so only those opened since are compared.
        Assert.Equal(new[] { Group, Group, Rating }, opened.Skip(4));

        // Loading the scene again makes new objects, so the hidden badges and the refused second
        // payment cannot depend on the old ones.
        rt.Scenes.LoadNow("Front");
        Run(0.1);
        Assert.False(retention.Facebookreward!.ActiveSelf);
        Assert.False(retention.Instagramreward!.ActiveSelf);
        retention.FacebookGroup();
        Assert.Equal(70, Stored);
    }

    /// <summary>
    /// Words are matched by exact case, so "gift" does nothing. "Facebook" opens the group without
    /// paying, even on a first visit, and "Instagram" is not a quick action.
    /// </summary>
    [Theory]
    [InlineData("Gift", 150, 0)]
    [InlineData("Facebook", 0, 1)]
    [InlineData("gift", 0, 0)]
    [InlineData("Instagram", 0, 0)]
    public void Quick_actions_run_the_gift_or_open_the_group_and_any_other_word_is_ignored(string action, int coins, int pages)
    {
        Open();
        retention.OnQuickAction(action);
        Assert.Equal(coins, Stored);
        Assert.Equal(pages, opened.Count);
    }

    /// <summary>
    /// The word may stand in the path or in the query. A link without it is still logged but leaves
    /// the leaderboard closed.
    /// </summary>
    [Theory]
    [InlineData("velmora://open/autumn-cup", true)]
    [InlineData("https://velmora.example/events?season=autumn", true)]
    [InlineData("velmora://open/Autumn", false)]     // the word is matched as written
    [InlineData("velmora://open/shop", false)]
    public void A_launch_link_containing_autumn_opens_the_leaderboard_on_the_first_frame(string url, bool opens)
    {
        // The link has to be in place before the scene loads, and a single frame must be enough
        // for it to be received.
        links = new AppLinks(url);
        rt.Scenes.LoadNow("Front");
        rt.Tick(Frame);
        Assert.Contains(log.Lines, l => l.Text == "Deep link received: " + url);
        Run(0.8);
        Assert.Equal(opens ? 1f : 0f, lb.Screen!.Alpha, 3);
        Assert.Equal(opens ? Vector3.One : Vector3.Zero, lb.childObjects2[0].LocalScale);
    }

    /// <summary>
    /// A launch link is used up by the first menu, so a second load must leave the leaderboard
    /// hidden, while a link activated later opens it again. Two log lines for two links show that
    /// the reload did not receive the first one twice.
    /// </summary>
    [Fact]
    public void The_launch_link_opens_the_leaderboard_once_and_a_link_while_running_opens_it_again()
    {
        links = new AppLinks("velmora://autumn");
        Open();
        Run(0.8);
        Assert.Equal(1f, lb.Screen!.Alpha, 3);
        rt.Scenes.LoadNow("Front");            // back from a match: the menu is made again
        Run(0.8);
        Assert.Equal(0f, lb.Screen!.Alpha, 3);
        links.Activate("velmora://autumn/final");
        Run(0.8);
        Assert.Equal(1f, lb.Screen!.Alpha, 3);
        Assert.Equal(2, log.Lines.Count(l => l.Text.StartsWith("Deep link received: ")));
    }
}
