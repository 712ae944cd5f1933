/*
 * Drives LocalNotifications with a clock that moves only when a test moves it, so days of schedule
 * pass without waiting. Send adds a request, Advance shifts the clock and calls Update, and
 * whatever falls due arrives in the fixture's Shown list and at the recording desktop. Reopen
 * closes the service and opens another on the same folder, which shows what notifications.json
 * preserved and how missed notifications are treated. Tests of a damaged file dispose the service
 * first, change the file, and only then reopen.
 */
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.Services.Notifications;
using Velmora.Tests;

namespace Velmora.Services.Tests.Notifications;

/// <summary>A fresh data folder, a settable clock and a service opened on them; records what falls due.</summary>
sealed class NotificationsFixture : IDisposable
{
    public const string Channel = "default_channel";
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "notifications-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The service reads this field through a closure at each clock call, so assigning it is enough
    /// to move its time. It is UTC because fire times are compared as UTC instants.
    /// </summary>
    public DateTime Now = new(2027, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    public readonly List<DeliveredNotification> Shown = new();
    public readonly RecordingDesktop Desktop = new();
    public LocalNotifications Service;

    /// <summary>
    /// Field initialisers run before this body, so the folder, clock and lists that Open uses
    /// already exist.
    /// </summary>
    public NotificationsFixture() => Service = Open();

    /// <summary>
    /// The channel is registered on every opening because a request for an unknown channel is
    /// refused. Shown and Desktop belong to the fixture, so they go on collecting across
    /// reopenings.
    /// </summary>
    public LocalNotifications Open()
    {
        var s = new LocalNotifications(new LocalNotificationsOptions
        {
            DataDir = Dir, Clock = () => Now, Desktop = Desktop, MissedDelay = TimeSpan.FromSeconds(4),
        });
        s.CreateChannel(new NotificationChannel(Channel, "Reminders", "Tips and reminders"));
        s.Delivered += Shown.Add;
        return s;
    }

    public LocalNotifications Reopen()
    {
        // The old service lets go of the folder before the new one reads it. Tests that edit the
        // file have disposed it already, so Dispose must tolerate a second call.
        Service.Dispose();
        return Service = Open();
    }

    /// <summary>
    /// Returns the service's id for the notification, or -1 when the request was refused.
    /// </summary>
    public int Send(string title, TimeSpan after, TimeSpan repeat = default) =>
        Service.Send(new NotificationRequest(Channel, title, title + " body", "icon_0", "icon_1", Now + after, repeat));

    /// <summary>
    /// Moves the clock in a single jump and then updates once, so a long step looks to the service
    /// like a computer that slept.
    /// </summary>
    public void Advance(TimeSpan by)
    {
        Now += by;
        Service.Update();
    }

    public void Dispose()
    {
        Service.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

sealed class RecordingDesktop : IDesktopNotifier
{
    public readonly List<string> Shown = new();
    public int Closes;
    public void Show(DeliveredNotification n) => Shown.Add(n.Title);
    public void CloseAll() => Closes++;
}

public class NotificationsTests
{
    static readonly TimeSpan Hour = TimeSpan.FromHours(1), Day = TimeSpan.FromDays(1);

    [Fact]
    public void Notifications_fall_due_in_time_order_while_the_game_runs_and_a_repeating_one_comes_back()
    {
        using var f = new NotificationsFixture();
        // Sent first but due last, which shows that the order comes from the due time. The two
        // that share an instant keep the order they were sent in.
        f.Send("weekly", 5 * Day, 7 * Day);
        f.Send("tip", 3 * Hour);
        f.Send("same minute", 3 * Hour);

        // One second short of three hours, to pin the boundary: nothing may show before the exact
        // instant.
        f.Advance(3 * Hour - TimeSpan.FromSeconds(1));
        Assert.Empty(f.Shown);
        f.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(new[] { "tip", "same minute" }, f.Shown.Select(n => n.Title));
        Assert.Equal(new[] { "tip", "same minute" }, f.Desktop.Shown);
        Assert.All(f.Shown, n => Assert.False(n.Missed));

        f.Advance(5 * Day - 3 * Hour);
        f.Advance(7 * Day);
        f.Advance(TimeSpan.FromSeconds(30));    // nothing more due: no second showing of the same week
        Assert.Equal(new[] { "tip", "same minute", "weekly", "weekly" }, f.Shown.Select(n => n.Title));
        var next = Assert.Single(f.Service.Scheduled);
        // The clock stands at day 12 plus 30 seconds. Taking off the 30 seconds and adding 7 days
        // gives day 19, so a repeat is counted from the due time and not from when it was shown.
        Assert.Equal(f.Now - TimeSpan.FromSeconds(30) + 7 * Day, next.FireUtc);
    }

    [Fact]
    public void The_schedule_outlives_the_game_and_of_those_missed_while_closed_only_the_latest_is_shown_a_moment_after_opening()
    {
        using var f = new NotificationsFixture();
        f.Send("return", 29 * Day);
        f.Send("tip 1", 2 * Hour);
        f.Send("tip 2", 3 * Day);
        f.Send("weekly", 5 * Day, 7 * Day);
        var opened = f.Now;
        f.Service.Dispose();

        // Two hours, day 3, day 5 and day 12 all lie before day 13, which makes the four missed
        // ones.
        f.Now = opened + 13 * Day;    // tip 1, tip 2 and the weekly twice fell due while closed
        var lines = new List<string>();
        void Sink(LogLevel l, string m) => lines.Add(m);
        Log.AddSink(Sink);
        // Log sinks are global, so this one is removed even if reopening throws; otherwise it
        // would go on collecting lines from other tests.
        try { f.Reopen(); }
        finally { Log.RemoveSink(Sink); }

        Assert.Contains(lines, l => l.Contains("4 notifications fell due while the game was closed"));
        // Scheduled is ordered by fire time: the weekly one has moved on to day 19, ahead of day
        // 29.
        Assert.Equal(new[] { "weekly", "return" }, f.Service.Scheduled.Select(s => s.Title));
        Assert.Equal(opened + 19 * Day, f.Service.Scheduled[0].FireUtc);

        // MissedDelay is 4 seconds, so 3 seconds after opening is too early and one more second is
        // just enough.
        f.Advance(TimeSpan.FromSeconds(3));
        Assert.Empty(f.Shown);
        f.Advance(TimeSpan.FromSeconds(1));
        var shown = Assert.Single(f.Shown);
        // The notification carries the time it was really due, day 12, and not the time it was
        // shown.
        Assert.Equal(("weekly", true, opened + 12 * Day), (shown.Title, shown.Missed, shown.DueUtc));
        f.Service.CancelAll();           // cancelling the schedule does not take back what was already shown
        f.Advance(Day);
        Assert.Single(f.Shown);

        f.Reopen();                       // nothing left: nothing missed
        f.Advance(Day);
        Assert.Single(f.Shown);
    }

    [Fact]
    public void After_the_computer_slept_through_several_only_the_latest_is_shown()
    {
        using var f = new NotificationsFixture();
        f.Send("tip 1", Hour);
        f.Send("tip 2", 2 * Hour);
        f.Send("daily", 3 * Hour, Day);
        f.Advance(3 * Day);
        var shown = Assert.Single(f.Shown);
        Assert.Equal(("daily", true), (shown.Title, shown.Missed));
        // The daily one falls due at 3, 27 and 51 hours within the 72 that pass. The latest is 51
        // hours, or 2 days and 3 hours after the start, and the next is at 75.
        Assert.Equal(f.Now - 3 * Day + 3 * Hour + 2 * Day, shown.DueUtc);
        Assert.Equal(f.Now - 3 * Day + 3 * Hour + 3 * Day, Assert.Single(f.Service.Scheduled).FireUtc);
    }

    [Fact]
    public void Cancel_all_empties_the_schedule_on_disk_and_closes_the_desktops_notifications()
    {
        using var f = new NotificationsFixture();
        f.Send("a", Hour);
        f.Send("b", Day, Day);
        f.Service.CancelAll();
        Assert.Equal(1, f.Desktop.Closes);
        // Reading the folder afresh proves that the cancellation reached the file and not only the
        // memory.
        f.Reopen();
        Assert.Empty(f.Service.Scheduled);
        f.Advance(30 * Day);
        Assert.Empty(f.Shown);
    }

    /// <summary>
    /// Each row has a single fault: the missing channel comes with a valid repeat of 0, and the bad
    /// repeats, -1 second and 400 days, come with a valid channel.
    /// </summary>
    [Theory]
    [InlineData("no_such_channel", 0)]
    [InlineData(NotificationsFixture.Channel, -1)]
    [InlineData(NotificationsFixture.Channel, 400 * 24 * 3600)]
    public void A_notification_for_a_missing_channel_or_with_a_negative_or_yearlong_repeat_is_refused(string channel, int repeatSeconds)
    {
        using var f = new NotificationsFixture();
        int id = f.Service.Send(new NotificationRequest(channel, "t", "b", "icon_0", "icon_1", f.Now + Hour, TimeSpan.FromSeconds(repeatSeconds)));
        Assert.Equal(-1, id);
        Assert.Empty(f.Service.Scheduled);
    }

    [Fact]
    public void A_local_fire_time_is_kept_as_the_same_instant()
    {
        using var f = new NotificationsFixture();
        var local = (f.Now + Hour).ToLocalTime();
        f.Service.Send(new NotificationRequest(NotificationsFixture.Channel, "t", "b", "", "", local, TimeSpan.Zero));
        // Reopening sends the time through the file, so the instant must survive both the
        // conversion from local time and the saving.
        f.Reopen();
        Assert.Equal(f.Now + Hour, Assert.Single(f.Service.Scheduled).FireUtc);
    }

    /// <summary>
    /// Three ways to be unusable: broken JSON, valid JSON whose only entry has no readable time,
    /// and a version the service does not accept.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\": 1, \"scheduled\": [{\"id\": 1, \"channel\": \"default_channel\", \"fire_utc\": \"yesterday\"}]}")]
    [InlineData("{\"version\": 9}")]
    public void An_unreadable_schedule_file_is_kept_aside_and_the_schedule_starts_empty(string content)
    {
        using var f = new NotificationsFixture();
        f.Service.Dispose();
        File.WriteAllText(Path.Combine(f.Dir, "notifications.json"), content);
        f.Reopen();
        Assert.Empty(f.Service.Scheduled);
        Assert.NotNull(f.Service.KeptAsidePath);
        Assert.Equal(content, File.ReadAllText(f.Service.KeptAsidePath!));
        // Any id but -1 means the service still accepts requests after it set the file aside.
        Assert.NotEqual(-1, f.Send("after", Hour));
    }

    /// <summary>
    /// Each row replaces the field of the same name. A trillion seconds is more than a TimeSpan can
    /// hold (about 922 billion), so it must be caught before conversion, in plain and in exponent
    /// form.
    /// </summary>
    [Theory]
    [InlineData("\"repeat_seconds\": 1000000000000")]
    [InlineData("\"repeat_seconds\": 1e12")]
    [InlineData("\"repeat_seconds\": -5")]
    [InlineData("\"repeat_seconds\": \"weekly\"")]
    [InlineData("\"fire_utc\": \"9999-99-99T00:00:00Z\"")]
    [InlineData("\"channel\": null")]
    public void An_entry_that_cannot_be_used_is_left_out_and_the_rest_of_the_schedule_kept(string damage)
    {
        using var f = new NotificationsFixture();
        f.Send("kept", Day, 7 * Day);
        f.Send("damaged", 2 * Day);
        f.Service.Dispose();
        var file = Path.Combine(f.Dir, "notifications.json");
        var text = File.ReadAllText(file);
        // the second entry gets the damage in place of one of its fields
        int second = text.IndexOf("\"id\": 2", StringComparison.Ordinal);
        // Takes the quoted name with its colon, for example "repeat_seconds":, to find the field
        // to replace.
        var field = damage[..(damage.IndexOf(':') + 1)];
        // The search starts at the second entry's id, so the first entry stays intact. This relies
        // on the id being written before the other fields.
        int at = text.IndexOf(field, second, StringComparison.Ordinal);
        // The old value ends at the next comma, or at the line break when it is the last field.
        int stop = text.IndexOfAny([',', '\n'], at);
        text = text[..at] + damage + text[stop..];
        File.WriteAllText(file, text);

        f.Reopen();
        Assert.Equal("kept", Assert.Single(f.Service.Scheduled).Title);
        Assert.Equal(text, File.ReadAllText(f.Service.KeptAsidePath!));
        Assert.Contains("left out", Assert.Single(DataNotices.Take(f.Dir)).Text);
        // The kept entry falls due on day 1 and day 8, so by day 8 and one hour it must have shown
        // at least once.
        f.Advance(8 * Day + Hour);
        Assert.Contains("kept", f.Shown.Select(n => n.Title));
    }

    [Theory]
    [InlineData(Damage.ZeroLink)]
    [InlineData(Damage.Pipe)]
    [InlineData(Damage.Folder)]
    [InlineData(Damage.Huge)]
    public async Task Something_that_is_no_schedule_file_is_kept_aside_as_it_is(string damage)
    {
        using var f = new NotificationsFixture();
        f.Service.Dispose();
        Damage.Apply(Path.Combine(f.Dir, "notifications.json"), damage);
        await Task.Run(f.Reopen).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(Damage.Holds(f.Service.KeptAsidePath!, damage));
        Assert.Single(DataNotices.Take(f.Dir));
        Assert.NotEqual(-1, f.Send("after", Hour));
        // A second opening shows that a real file could be saved where the damage had been.
        f.Reopen();
        Assert.Equal("after", Assert.Single(f.Service.Scheduled).Title);
    }
}
