using System.Globalization;
using Velmora.Engine;

namespace Velmora.Services.Notifications;

/// <summary>How a <see cref="LocalNotifications"/> is set up.</summary>
public sealed class LocalNotificationsOptions
{
    /// <summary>The folder holding "notifications.json"; empty keeps the schedule in memory.</summary>
    public string DataDir { get; init; } = "";

    /// <summary>The current UTC time; the system clock when null.</summary>
    public Func<DateTime>? Clock { get; init; }

    /// <summary>Where due notifications also go; none when null.</summary>
    public IDesktopNotifier? Desktop { get; init; }

    /// <summary>How long after opening the one notification missed while the game was closed is shown.</summary>
    public TimeSpan MissedDelay { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>A notification found due later than this (the computer slept) counts as missed.</summary>
    public TimeSpan LateAfter { get; init; } = TimeSpan.FromMinutes(1);
}

/// <summary>
/// Local notifications on this machine. The schedule lives in the data folder, so it survives the game
/// closing. While the game runs, <see cref="Update"/> raises each notification as it falls due and
/// hands it to the desktop. Notifications that fell due while the game was closed (or the computer
/// slept) are not all shown at once: only the latest of them is shown, a moment after opening; a
/// repeating one moves on to its next time in the future.
/// </summary>
public sealed class LocalNotifications : INotificationService, IDisposable
{
    readonly LocalNotificationsOptions options;
    readonly NotificationsFile file;
    readonly Func<DateTime> clock;
    readonly List<NotificationChannel> channels;
    readonly List<ScheduledNotification> scheduled;
    readonly DateTime openedUtc;
    DeliveredNotification? missed;
    int nextId;
    bool disposed;

    public LocalNotifications(string dataDir) : this(new LocalNotificationsOptions { DataDir = dataDir }) { }

    public LocalNotifications(LocalNotificationsOptions options)
    {
        this.options = options;
        clock = options.Clock ?? (() => DateTime.UtcNow);
        file = new NotificationsFile(options.DataDir);
        var contents = file.Load();
        channels = contents.Channels;
        scheduled = contents.Scheduled;
        nextId = contents.NextId;
        openedUtc = clock();
        var overdue = TakeDue(openedUtc, late: TimeSpan.Zero, out int missedCount);
        if (overdue.Count > 0)
        {
            missed = overdue[0];
            Log.Info("[Notifications] " + Count(missedCount) + " fell due while the game was closed; showing the latest");
            Save();
        }
    }

    /// <summary>The schedule file, or null when the schedule lives in memory.</summary>
    public string? FilePath => file.Path;

    /// <summary>Where an unreadable schedule file was moved on open, or null.</summary>
    public string? KeptAsidePath => file.KeptAsidePath;

    public event Action<DeliveredNotification>? Delivered;

    public IReadOnlyList<NotificationChannel> Channels => channels.ToArray();

    public IReadOnlyList<ScheduledNotification> Scheduled => scheduled.ToArray();

    public void CreateChannel(NotificationChannel channel)
    {
        if (channel == null || string.IsNullOrEmpty(channel.Id))
        {
            Log.Warning("[Notifications] a channel needs an id; none was made");
            return;
        }
        int i = channels.FindIndex(c => c.Id == channel.Id);
        if (i >= 0 && channels[i] == channel) return;
        if (i >= 0) channels[i] = channel; else channels.Add(channel);
        Save();
    }

    public int Send(NotificationRequest request)
    {
        if (request == null) return Refuse("no notification was given");
        if (!channels.Exists(c => c.Id == request.ChannelId))
            return Refuse("the channel '" + request.ChannelId + "' does not exist");
        if (request.RepeatInterval < TimeSpan.Zero) return Refuse("the repeat interval is negative");
        if (request.RepeatInterval > TimeSpan.Zero && request.RepeatInterval < TimeSpan.FromSeconds(1))
            return Refuse("a repeat interval under a second");
        if (request.RepeatInterval > NotificationsFile.MaxRepeat) return Refuse("a repeat interval over a year");
        DateTime fireUtc = request.FireTime.Kind == DateTimeKind.Utc ? request.FireTime : request.FireTime.ToUniversalTime();
        var item = new ScheduledNotification(nextId++, request.ChannelId, request.Title ?? "", request.Text ?? "",
            request.SmallIcon ?? "", request.LargeIcon ?? "", fireUtc, request.RepeatInterval);
        int at = scheduled.FindIndex(s => s.FireUtc > fireUtc);
        scheduled.Insert(at < 0 ? scheduled.Count : at, item);
        Save();
        Log.Info("[Notifications] #" + item.Id.ToString(CultureInfo.InvariantCulture) + " \"" + item.Title + "\" at "
                 + fireUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
                 + (item.RepeatInterval > TimeSpan.Zero ? ", then every " + Span(item.RepeatInterval) : ""));
        return item.Id;
    }

    public void CancelAll()
    {
        bool had = scheduled.Count > 0;
        scheduled.Clear();
        if (had) Save();
        options.Desktop?.CloseAll();
    }

    public void Update()
    {
        if (disposed) return;
        var now = clock();
        if (missed != null && now >= openedUtc + options.MissedDelay)
        {
            var m = missed;
            missed = null;
            Deliver(m);
        }
        if (scheduled.Count == 0 || scheduled[0].FireUtc > now) return;
        var due = TakeDue(now, options.LateAfter, out int late);
        if (late > 1) Log.Info("[Notifications] " + Count(late) + " fell due while the computer slept; showing the latest");
        Save();
        foreach (var d in due) Deliver(d);
    }

    /// <summary>
    /// Takes what is due at <paramref name="now"/> out of the schedule (a repeating one moves to its next
    /// time after now). Those due within <paramref name="late"/> are all returned; of those due longer
    /// ago only the latest is, as missed, first; <paramref name="missedCount"/> counts every missed showing.
    /// </summary>
    List<DeliveredNotification> TakeDue(DateTime now, TimeSpan late, out int missedCount)
    {
        missedCount = 0;
        var onTime = new List<DeliveredNotification>();
        DeliveredNotification? latestMissed = null;
        for (int i = 0; i < scheduled.Count;)
        {
            var s = scheduled[i];
            if (s.FireUtc > now) { i++; continue; }
            var dueUtc = s.FireUtc;
            long skipped = 0;
            if (s.RepeatInterval > TimeSpan.Zero)
            {
                skipped = (now - s.FireUtc).Ticks / s.RepeatInterval.Ticks;
                dueUtc = s.FireUtc + TimeSpan.FromTicks(skipped * s.RepeatInterval.Ticks);
                scheduled[i] = s with { FireUtc = dueUtc + s.RepeatInterval };
                i++;
            }
            else scheduled.RemoveAt(i);
            // at opening everything due was missed; while running, what is far overdue was slept through
            bool isMissed = late == TimeSpan.Zero || now - s.FireUtc > late;
            var d = new DeliveredNotification(s.Id, s.ChannelId, s.Title, s.Text, s.SmallIcon, s.LargeIcon, dueUtc, isMissed);
            if (!isMissed) { onTime.Add(d); continue; }
            missedCount += (int)Math.Min(skipped + 1, int.MaxValue - missedCount);
            if (latestMissed == null || dueUtc >= latestMissed.DueUtc) latestMissed = d;
        }
        scheduled.Sort((a, b) => a.FireUtc.CompareTo(b.FireUtc));
        onTime.Sort((a, b) => a.DueUtc.CompareTo(b.DueUtc));
        if (latestMissed != null) onTime.Insert(0, latestMissed);
        return onTime;
    }

    void Deliver(DeliveredNotification d)
    {
        Log.Info("[Notifications] due: #" + d.Id.ToString(CultureInfo.InvariantCulture) + " \"" + d.Title + "\"" + (d.Missed ? " (missed)" : ""));
        try { Delivered?.Invoke(d); }
        catch (Exception ex) { Log.Error("[Notifications] a handler of a due notification failed: " + ex.GetType().Name + ": " + ex.Message); }
        options.Desktop?.Show(d);
    }

    int Refuse(string why)
    {
        Log.Warning("[Notifications] not scheduled: " + why);
        return -1;
    }

    void Save() => file.Save(new NotificationsFile.Contents(nextId, channels, scheduled));

    static string Count(int n) => n == 1 ? "1 notification" : n.ToString(CultureInfo.InvariantCulture) + " notifications";

    static string Span(TimeSpan t) =>
        t.TotalDays >= 1 && t.Ticks % TimeSpan.TicksPerDay == 0 ? t.TotalDays.ToString(CultureInfo.InvariantCulture) + " d"
        : t.TotalHours >= 1 && t.Ticks % TimeSpan.TicksPerHour == 0 ? t.TotalHours.ToString(CultureInfo.InvariantCulture) + " h"
        : t.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        (options.Desktop as IDisposable)?.Dispose();
        if (ReferenceEquals(NotificationService.Current, this)) NotificationService.Current = null;
    }
}
