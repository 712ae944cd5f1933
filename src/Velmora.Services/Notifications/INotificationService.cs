namespace Velmora.Services.Notifications;

/// <summary>
/// The device's local notifications as the game sees them: channels, scheduled notifications with a
/// fire time and a repeat interval, and cancelling. Due notifications are raised by <see cref="Update"/>
/// on the game's thread.
/// </summary>
public interface INotificationService
{
    /// <summary>Makes a channel, or updates the one with the same id.</summary>
    void CreateChannel(NotificationChannel channel);

    IReadOnlyList<NotificationChannel> Channels { get; }

    /// <summary>Schedules a notification; the answer is its id, or -1 when it was refused (logged).</summary>
    int Send(NotificationRequest request);

    /// <summary>Cancels every scheduled notification and closes those still shown on the desktop.</summary>
    void CancelAll();

    /// <summary>The schedule, soonest first.</summary>
    IReadOnlyList<ScheduledNotification> Scheduled { get; }

    /// <summary>Raised on the game's thread for each notification that falls due.</summary>
    event Action<DeliveredNotification>? Delivered;

    /// <summary>Raises what has fallen due; call once a frame on the game's thread.</summary>
    void Update();
}

/// <summary>Where game code finds the notification service.</summary>
public static class NotificationService
{
    /// <summary>The service in use, or null when none was set up.</summary>
    public static INotificationService? Current { get; set; }
}
