namespace Velmora.Services.Notifications;

/// <summary>A channel notifications are sent to; the app makes its channels at set-up.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance = NotificationImportance.Default);

public enum NotificationImportance { Low, Default, High }

/// <summary>
/// A notification to schedule. <see cref="FireTime"/> is a local time unless its kind says UTC; a
/// <see cref="RepeatInterval"/> of zero fires once.
/// </summary>
public sealed record NotificationRequest(
    string ChannelId, string Title, string Text, string SmallIcon, string LargeIcon,
    DateTime FireTime, TimeSpan RepeatInterval);

/// <summary>A notification waiting in the schedule; its next fire time is kept in UTC.</summary>
public sealed record ScheduledNotification(
    int Id, string ChannelId, string Title, string Text, string SmallIcon, string LargeIcon,
    DateTime FireUtc, TimeSpan RepeatInterval);

/// <summary>
/// A notification that fell due. <see cref="Missed"/> is true for one that fell due while the game was
/// closed and is shown on the next start.
/// </summary>
public sealed record DeliveredNotification(
    int Id, string ChannelId, string Title, string Text, string SmallIcon, string LargeIcon,
    DateTime DueUtc, bool Missed);
