using System.Globalization;
using Velmora.Engine;
using Velmora.Game.frontend;
using Velmora.Services.Leaderboard;
using Velmora.Services.Launch;
using Velmora.Services.Notifications;

namespace Velmora;

/// <summary>
/// The services of the menu's front end in a running game: local notifications (kept in the data folder,
/// also sent to the desktop over D-Bus), the bots' scores on the leaderboard, the launcher's deep links and
/// quick actions (taken from the data folder's inbox while the game runs), and the front end's settings.
/// </summary>
public sealed class FrontendWiring : IDisposable
{
    public const string AppName = "Velmora Pool";

    readonly Runtime rt;
    readonly NotificationPump notificationPump;
    readonly LaunchPump launchPump;
    readonly QuickActionRelay relay;
    readonly BotScoreFeed bots;
    bool disposed;

    public LocalNotifications Notifications { get; }
    public LaunchInbox Inbox { get; }
    public AppLinks Links { get; }

    FrontendWiring(Runtime rt, LocalNotifications notifications, LaunchInbox inbox, AppLinks links, BotScoreFeed bots)
    {
        this.rt = rt;
        Notifications = notifications;
        Inbox = inbox;
        Links = links;
        this.bots = bots;
        NotificationService.Current = notifications;
        AppLinks.Current = links;
        notificationPump = new NotificationPump(notifications);
        launchPump = new LaunchPump(inbox, links);
        relay = new QuickActionRelay(links);
        rt.AddSystem(notificationPump);
        rt.AddSystem(launchPump);
        rt.AddSystem(relay);
    }

    /// <summary>
    /// Opens the front end's services in <paramref name="dataDir"/> (after <see cref="PlatformWiring"/>),
    /// with the deep link and quick action the game was launched with, if any.
    /// </summary>
    public static FrontendWiring Install(Runtime rt, string dataDir, PlatformWiring platform, AppSettings settings,
        string? launchUrl = null, string? quickAction = null)
    {
        ApplySettings(settings);
        var notifications = new LocalNotifications(new LocalNotificationsOptions
        {
            DataDir = dataDir,
            Desktop = settings.Get("notifications.desktop") == "false" ? null : new DBusNotifier(AppName),
        });
        // made by the app's set-up, as a phone app makes its channels, not by the game's code
        notifications.CreateChannel(new NotificationChannel(Notification.Channel, "Reminders and tips",
            "Pro tips and reminders to come back to the table", NotificationImportance.Default));
        var inbox = new LaunchInbox(dataDir);
        if (!inbox.TryListen()) Log.Warning("[Launch] another game is listening on this data folder; links sent to it are not taken here");
        // requests left while no game was running wait in the inbox: the latest link counts as the launch link
        var waiting = inbox.TakeAll();
        if (string.IsNullOrEmpty(launchUrl)) launchUrl = waiting.LastOrDefault(r => r.Kind == LaunchKind.Link)?.Value;
        var links = new AppLinks(launchUrl);
        foreach (var r in waiting)
            if (r.Kind == LaunchKind.QuickAction) links.RequestQuickAction(r.Value);
        if (!string.IsNullOrEmpty(quickAction)) links.RequestQuickAction(quickAction);
        var bots = new BotScoreFeed(platform.Leaderboard, platform.Tournex);
        return new FrontendWiring(rt, notifications, inbox, links, bots);
    }

    static void ApplySettings(AppSettings settings)
    {
        if (settings.Get("leaderboard.season_end_utc") is { } end)
        {
            if (DateTime.TryParse(end, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
                LeaderboardTop.SeasonEndUtc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
            else
                Log.Warning("Setting 'leaderboard.season_end_utc' = '" + end + "' is not a date; the season ends "
                            + LeaderboardTop.SeasonEndUtc.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        rt.RemoveSystem(notificationPump);
        rt.RemoveSystem(launchPump);
        rt.RemoveSystem(relay);
        bots.Dispose();
        Notifications.Dispose();
        Inbox.Dispose();
        if (ReferenceEquals(AppLinks.Current, Links)) AppLinks.Current = null;
    }

    /// <summary>Hands each waiting quick action to the menu's retention manager once it has started; they wait until then.</summary>
    sealed class QuickActionRelay(AppLinks links) : IEngineSystem
    {
        public FrameStages Stages => FrameStages.Input;
        public int Order => SystemOrder.QuickActionRelay;

        public void OnStage(FrameStage stage, Runtime runtime)
        {
            if (links.PendingQuickActions == 0) return;
            var manager = RetentionManager.Instance;
            if (manager == null || !manager.IsReady || !manager.IsActiveAndEnabled) return;
            while (links.TryTakeQuickAction(out var action)) manager.OnQuickAction(action);
        }
    }
}
