namespace Velmora.Services.Notifications;

/// <summary>The desktop's own notification service: shows a due notification outside the game's window.</summary>
public interface IDesktopNotifier
{
    /// <summary>Shows the notification; never throws and never waits for the desktop.</summary>
    void Show(DeliveredNotification notification);

    /// <summary>Closes the notifications this process has shown that are still open.</summary>
    void CloseAll();
}
