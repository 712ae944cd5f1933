using Velmora.Engine;
using Velmora.Services.Storage;

namespace Velmora.Services.Notifications;

/// <summary>Pumps the notification service once a frame, at the start of the frame, so due notifications reach game code on the game's thread.</summary>
public sealed class NotificationPump(INotificationService service) : ServicePump(service.Update, SystemOrder.NotificationPump);
