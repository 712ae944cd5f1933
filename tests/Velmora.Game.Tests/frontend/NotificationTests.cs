/*
 * Checks which reminders are scheduled when the notification component starts, with what delays,
 * and what happens when its texts are missing. A recorder replaces the service and a fixed time
 * replaces the clock, so each delay is simply the fire time minus Now. Both replacements sit in
 * static members, which Dispose sets back. Tests go through Start, which configures and starts a
 * fresh component.
 */
using Velmora.Engine;
using Velmora.Game.frontend;
using Velmora.Game.Tests.shell;
using Velmora.Services.Notifications;

namespace Velmora.Game.Tests.frontend;

/// <summary>Records what is asked of the notification service, in order.</summary>
sealed class RecordingNotifications : INotificationService
{
    public readonly List<string> Calls = new();
    public readonly List<NotificationRequest> Sent = new();
    public IReadOnlyList<NotificationChannel> Channels => [];
    public IReadOnlyList<ScheduledNotification> Scheduled => [];
    /// <summary>
    /// Nothing is ever delivered here, so handlers are accepted and dropped.
    /// </summary>
    public event Action<DeliveredNotification>? Delivered { add { } remove { } }
    public void CreateChannel(NotificationChannel channel) { }
    public void CancelAll() => Calls.Add("cancel all");
    public void Update() { }

    public int Send(NotificationRequest request)
    {
        Calls.Add("send");
        Sent.Add(request);
        // The request is already in the list, so the first one gets 1.
        return Sent.Count;
    }
}

public class NotificationTests : IDisposable
{
    static readonly DateTime Now = new(2027, 5, 3, 18, 0, 0, DateTimeKind.Local);
    readonly Runtime rt = new(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
    readonly LogCapture log = new();
    readonly RecordingNotifications service = new();

    public NotificationTests()
    {
        NotificationService.Current = service;
        Notification.Now = () => Now;
    }

    public void Dispose()
    {
        NotificationService.Current = null;
        Notification.Now = () => DateTime.Now;
        log.Dispose();
    }

    /// <summary>
    /// The object is inactive while the component is added and set up, so the start-up code cannot
    /// run with the default values. Activating it and running one frame then starts it with the
    /// test's own.
    /// </summary>
    Notification Start(Action<Notification> setUp)
    {
        var o = new SceneObject("Notification");
        o.SetActive(false);
        var n = o.AddComponent<Notification>();
        setUp(n);
        o.SetActive(true);
        rt.Tick(1 / 60.0);
        return n;
    }

    /// <summary>
    /// The order of the requests is fixed: a reminder after 29 days, three tips, then one after 5
    /// days that repeats every 7. Cancelling has to come first, or it would remove what was just
    /// scheduled.
    /// </summary>
    [Fact]
    public void Every_start_cancels_everything_then_schedules_the_five_on_the_default_channel()
    {
        var n = Start(n =>
        {
            n.protip1_min_hours = 3; n.protip1_max_hours = 3;     // equal bounds give that bound
            // The upper end is excluded, so 2 to 3 days can only give 2.
            n.protip2_min_days = 2; n.protip2_max_days = 3;
            n.protip3_min_days = 9; n.protip3_max_days = 9;
        });
        Assert.Equal(["cancel all", "send", "send", "send", "send", "send"], service.Calls);
        var s = service.Sent;
        Assert.Equal(
            [TimeSpan.FromDays(29), TimeSpan.FromHours(3), TimeSpan.FromDays(2), TimeSpan.FromDays(9), TimeSpan.FromDays(5)],
            s.Select(r => r.FireTime - Now));
        Assert.Equal([TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero, TimeSpan.FromDays(7)], s.Select(r => r.RepeatInterval));
        Assert.All(s, r => Assert.Equal(("default_channel", "icon_0", "icon_1"), (r.ChannelId, r.SmallIcon, r.LargeIcon)));
        Assert.Contains(s[0].Title, n.D30Titles);
        Assert.Contains(s[0].Text, n.D30Bodies);
        Assert.Contains(s[4].Title, n.D30Titles);
        Assert.All(s.Skip(1).Take(3), r => { Assert.Contains(r.Title, n.ProtipsTitles); Assert.Contains(r.Text, n.Protipsbodies); });
        // Single holds only if the four lists have the same length, which must be 11.
        Assert.Equal(11, new[] { n.ProtipsTitles, n.Protipsbodies, n.D30Titles, n.D30Bodies }.Select(l => l.Count).Distinct().Single());
        Assert.Equal("Don’t Force Shots! 🛑 Missing a ball costs more than skipping a risky multiplier shot.", n.Protipsbodies[8]);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Empty D30 titles stop the first and the last request, and empty tip bodies stop the three
    /// tips, which gives five warnings and no send. With only the D30 bodies empty, the three tips
    /// remain, none of them repeating.
    /// </summary>
    [Fact]
    public void A_notification_whose_titles_or_texts_are_empty_is_not_sent_and_the_others_still_are()
    {
        Start(n =>
        {
            n.D30Titles = [];
            n.Protipsbodies = [];
        });
        Assert.Equal(["cancel all"], service.Calls);
        Assert.Equal(5, log.Warnings.Count(w => w.StartsWith("[Notification]")));

        service.Calls.Clear();
        Start(n => n.D30Bodies = []);
        Assert.Equal(["cancel all", "send", "send", "send"], service.Calls);
        Assert.All(service.Sent.TakeLast(3), r => Assert.Equal(TimeSpan.Zero, r.RepeatInterval));
    }

    /// <summary>
    /// Sixty seeds must between them produce every hour from 4 to 11 and never 12. With 12 and 4
    /// every start gives 12, the value of the min field.
    /// </summary>
    [Theory]
    [InlineData(4, 12)]
    [InlineData(12, 4)]        // a range set backwards uses its lower end
    public void A_tips_delay_is_drawn_from_its_range_upper_end_excluded(int min, int max)
    {
        var hours = new HashSet<double>();
        for (int seed = 0; seed < 60; seed++)
        {
            service.Sent.Clear();
            Start(n => { n.random = new Random(seed); n.protip1_min_hours = min; n.protip1_max_hours = max; });
            // Index 1 is the first tip, the one whose delay these hour fields set.
            hours.Add((service.Sent[1].FireTime - Now).TotalHours);
        }
        if (min < max) Assert.Equal(Enumerable.Range(min, max - min).Select(h => (double)h).ToHashSet(), hours);
        else Assert.Equal([min], hours);
    }
}
