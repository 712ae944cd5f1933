using System.Collections.Concurrent;
using Tmds.DBus.Protocol;
using Velmora.Engine;

namespace Velmora.Services.Notifications;

/// <summary>
/// Sends notifications to the desktop's notification service (org.freedesktop.Notifications) on the
/// session bus. Every call runs off the game's thread. Without a session bus, or when the service
/// cannot be reached, notifications show in the game only: that is said once, and nothing else is tried.
/// </summary>
public sealed class DBusNotifier : IDesktopNotifier, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string EnvVar = "DBUS_SESSION_BUS_ADDRESS";

    readonly string? address;
    readonly string appName;
    readonly Func<string, string?> iconFile;
    readonly object gate = new();
    readonly ConcurrentDictionary<uint, byte> open = new();
    Task<DBusConnection?>? connecting;
    Task tail = Task.CompletedTask;
    volatile bool unavailable;
    bool disposed;

    /// <param name="address">The bus address; the session bus of the environment when null.</param>
    /// <param name="iconFile">Maps an icon name to an image file to show, or null for none.</param>
    public DBusNotifier(string appName, string? address = null, Func<string, string?>? iconFile = null)
    {
        this.appName = appName;
        this.address = string.IsNullOrWhiteSpace(address) ? System.Environment.GetEnvironmentVariable(EnvVar) : address;
        this.iconFile = iconFile ?? (_ => null);
        unavailable = string.IsNullOrWhiteSpace(this.address);
    }

    /// <summary>False once the desktop's service turned out to be out of reach (or there is no bus).</summary>
    public bool Available => !unavailable;

    /// <summary>Notifications shown and not yet closed, by the desktop's ids.</summary>
    public IReadOnlyCollection<uint> OpenIds => open.Keys.ToArray();

    /// <summary>Waits, up to <paramref name="limit"/>, for the calls on their way; true when none is left.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        Task t;
        lock (gate) t = tail;
        try { return t.Wait(limit); } catch (AggregateException) { return true; }
    }

    public void Show(DeliveredNotification n)
    {
        if (disposed) return;
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Once("dbus-notifier:no-bus", LogLevel.Info, "[Notifications] no session bus: notifications show in the game only");
            return;
        }
        if (unavailable) return;
        Enqueue(async connection =>
        {
            uint id = await connection.CallMethodAsync(NotifyMessage(connection, n), static (m, _) => m.GetBodyReader().ReadUInt32(), null)
                .ConfigureAwait(false);
            open[id] = 0;
        });
    }

    public void CloseAll()
    {
        if (unavailable || disposed || open.IsEmpty) return;
        Enqueue(async connection =>
        {
            foreach (var id in open.Keys.ToArray())
            {
                open.TryRemove(id, out _);
                await connection.CallMethodAsync(CloseMessage(connection, id)).ConfigureAwait(false);
            }
        });
    }

    /// <summary>Runs calls one after another, in the order asked; the first failure turns the notifier off.</summary>
    void Enqueue(Func<DBusConnection, Task> call)
    {
        lock (gate)
        {
            tail = tail.ContinueWith(async _ =>
            {
                if (unavailable) return;
                var connection = await Connect().ConfigureAwait(false);
                if (connection == null) return;
                try { await call(connection).ConfigureAwait(false); }
                catch (Exception ex)
                {
                    GiveUp(ex.Message);
                }
            }, TaskScheduler.Default).Unwrap();
        }
    }

    Task<DBusConnection?> Connect()
    {
        lock (gate)
        {
            return connecting ??= Task.Run(async () =>
            {
                var c = new DBusConnection(address!);
                try
                {
                    await c.ConnectAsync().ConfigureAwait(false);
                    return c;
                }
                catch (Exception ex)
                {
                    c.Dispose();
                    GiveUp(ex.Message);
                    return null;
                }
            });
        }
    }

    void GiveUp(string why)
    {
        unavailable = true;
        Log.Once("dbus-notifier:unreachable", LogLevel.Warning,
            "[Notifications] the desktop's notification service cannot be reached (" + why + "); notifications show in the game only");
    }

    MessageBuffer NotifyMessage(DBusConnection connection, DeliveredNotification n)
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "Notify", "susssasa{sv}i", MessageFlags.None);
        w.WriteString(appName);
        w.WriteUInt32(0);
        w.WriteString(iconFile(n.SmallIcon) ?? "");
        w.WriteString(n.Title);
        w.WriteString(n.Text);
        w.WriteArray(Array.Empty<string>());
        var hints = new Dictionary<string, VariantValue> { ["category"] = "im.received" };
        if (iconFile(n.LargeIcon) is { } large) hints["image-path"] = large;
        w.WriteDictionary(hints);
        w.WriteInt32(-1);
        return w.CreateMessage();
    }

    static MessageBuffer CloseMessage(DBusConnection connection, uint id)
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "CloseNotification", "u", MessageFlags.None);
        w.WriteUInt32(id);
        return w.CreateMessage();
    }

    public void Dispose()
    {
        if (disposed) return;
        WaitIdle(TimeSpan.FromSeconds(1));
        disposed = true;
        Task<DBusConnection?>? c;
        lock (gate) c = connecting;
        if (c is { IsCompletedSuccessfully: true, Result: { } connection }) connection.Dispose();
    }
}
