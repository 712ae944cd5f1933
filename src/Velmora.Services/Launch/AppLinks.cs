namespace Velmora.Services.Launch;

/// <summary>
/// The application's links as the game sees them: the address it was launched through, the event raised
/// when a deep link arrives while it runs, and quick actions waiting for whoever handles them. Used on
/// the game's thread only.
/// </summary>
public sealed class AppLinks
{
    /// <summary>The links of the running application, or null when none were set up.</summary>
    public static AppLinks? Current { get; set; }

    readonly Queue<string> quickActions = new();

    /// <summary>The deep link the application was launched or last activated through; empty when none.</summary>
    public string AbsoluteUrl { get; private set; } = "";

    /// <summary>Raised when a deep link arrives while the application runs.</summary>
    public event Action<string>? DeepLinkActivated;

    bool launchTaken;

    /// <param name="launchUrl">The deep link the application was started with, if any.</param>
    public AppLinks(string? launchUrl = null) => AbsoluteUrl = launchUrl ?? "";

    /// <summary>
    /// The link the application was launched through, the first time it is asked for; false after that
    /// (and when there was none), so a screen made again later does not act on the launch once more.
    /// </summary>
    public bool TryTakeLaunchUrl(out string url)
    {
        url = AbsoluteUrl;
        if (launchTaken || url.Length == 0) return false;
        launchTaken = true;
        return true;
    }

    /// <summary>
    /// A deep link arrives: it becomes <see cref="AbsoluteUrl"/> and <see cref="DeepLinkActivated"/> is raised.
    /// With no handler listening yet (the game is still starting), it waits as the launch link instead.
    /// </summary>
    public void Activate(string url)
    {
        AbsoluteUrl = url ?? "";
        var handlers = DeepLinkActivated;
        launchTaken = handlers != null;
        handlers?.Invoke(AbsoluteUrl);
    }

    /// <summary>Quick actions asked for and not yet handled, oldest first.</summary>
    public int PendingQuickActions => quickActions.Count;

    public void RequestQuickAction(string action) => quickActions.Enqueue(action ?? "");

    /// <summary>Takes the oldest quick action waiting; false when none is.</summary>
    public bool TryTakeQuickAction(out string action) => quickActions.TryDequeue(out action!);
}
