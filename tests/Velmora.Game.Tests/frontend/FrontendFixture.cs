/*
 * Gives the frontend tests a small scene and a local leaderboard service, both on one temporary
 * folder. The constructor installs the service, the web recorder and the scene entry in shared
 * static places, and Dispose clears them again. Open loads the scene, which runs Build, then
 * Settle ticks until the page has loaded. Tests usually post scores with Others and Me before
 * Open, so that the first load already finds them.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Game.progression;
using Velmora.Game.Tests.shell;
using Velmora.Services.Launch;
using Velmora.Services.Leaderboard;
using Velmora.Services.Web;

namespace Velmora.Game.Tests.frontend;

/// <summary>
/// A menu-like scene holding the leaderboard page, a coin manager and the retention manager, on a fresh
/// data folder and leaderboard service that answers without delay.
/// </summary>
public abstract class FrontendTest : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so stored scores never leak from
    /// one test into another.
    /// </summary>
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-frontend-" + Guid.NewGuid().ToString("N"));
    protected readonly Runtime rt;
    /// <summary>
    /// A field initialiser runs before the constructor body, so lines logged while the runtime is
    /// being set up are captured too.
    /// </summary>
    protected readonly LogCapture log = new();
    public const string Board = LeaderboardSubmitter.LeaderboardId;
    protected const double Frame = 1 / 60.0;
    protected readonly LocalLeaderboard service;
    /// <summary>
    /// Read when Build runs, so a test that wants other links must replace it before Open.
    /// </summary>
    protected AppLinks links = new();
    /// <summary>
    /// This and the two managers below are assigned in Build and stay null until the scene is
    /// loaded.
    /// </summary>
    protected LeaderboardTop lb = null!;
    protected RetentionManager retention = null!;
    protected CoinManager coins = null!;
    protected readonly List<string> opened = new();

    /// <summary>
    /// Only registers the scene; nothing is built until Open. The service is made current here so
    /// that it is in place before any page component exists.
    /// </summary>
    protected FrontendTest()
    {
        rt = new Runtime(new RuntimeOptions { DataDir = dir, ScreenWidth = 1080, ScreenHeight = 1920 });
        service = new LocalLeaderboard(new LocalLeaderboardOptions { DataDir = dir, ResponseDelay = TimeSpan.Zero });
        LeaderboardService.Current = service;
        rt.AddSystem(new LeaderboardPump(service));
        WebService.Current = new RecordingWeb(opened);
        rt.Scenes.Register("Front", 5, _ => Build());
    }

    void Build()
    {
        AppLinks.Current = links;
        var canvas = UiBuilder.Canvas("Canvas", 0);
        var root = canvas.RectTransform!;
        var page = UiFactory.Stretch("page", root);
        // Insets the page by 200 at the bottom and 170 at the top; the top offset is negative
        // because it points down from the upper edge.
        page.OffsetMin = new Vector2(0, 200);
        page.OffsetMax = new Vector2(0, -170);
        lb = LeaderboardContent.Make(page);

        var coinObject = new SceneObject("CoinManager");
        coins = coinObject.AddComponent<CoinManager>();
        coins.canvas = canvas;
        coins.coinsmovementspeed = 0.2f;
        var holder = new SceneObject("Retention");
        // Kept inactive while the fields are filled in, so that the manager first becomes active
        // with its coin manager, page and badges all set.
        holder.SetActive(false);
        retention = holder.AddComponent<RetentionManager>();
        retention.coinn = coins;
        retention.leaderr = lb;
        retention.RetentionText = new SceneObject("not_yet");
        retention.RetentionText.SetActive(false);
        retention.Facebookreward = new SceneObject("fb_badge");
        retention.Instagramreward = new SceneObject("ig_badge");
        holder.SetActive(true);
    }

    /// <summary>Loads the scene and runs frames until the leaderboard has loaded.</summary>
    protected void Open()
    {
        rt.Scenes.LoadNow("Front");
        Settle();
    }

    /// <summary>Runs frames (the service answers on workers meanwhile) until the leaderboard is idle.</summary>
    protected void Settle()
    {
        // A limit in real time, since the workers run on real time and not on frames. The loop
        // ticks before it tests, so a load that starts in this very frame is noticed. If the limit
        // is hit while the page is still loading, the assertion at the end fails the test instead
        // of letting it hang.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        do
        {
            rt.Tick(Frame);
            Thread.Sleep(1);
        } while ((lb.IsLoading || service.PendingWork > 0) && DateTime.UtcNow < until);
        rt.Tick(Frame);
        Assert.False(lb.IsLoading);
    }

    protected void Run(double seconds)
    {
        // Advances game time without sleeping, so 1.2 seconds, about 72 frames, pass almost at
        // once. Zero or less runs no frame.
        for (double t = 0; t < seconds; t += Frame) rt.Tick(Frame);
    }

    /// <summary>Players who play elsewhere, with scores from <paramref name="top"/> down by 10.</summary>
    protected void Others(int count, int top = 5000) =>
        service.AddGuestScoresAsync(Enumerable.Range(0, count).Select(i => new GuestScore("g" + i, "Guest " + i, top - 10 * i)).ToArray()).Wait();

    /// <summary>Signs the player in, names them and posts a score, as a finished match would.</summary>
    protected string Me(double score, string name = "Ann")
    {
        // The guards let a test call this twice: the second call keeps the same player and only
        // sends a new name and score. Each Wait finishes a step before the next, which depends on
        // it.
        if (!service.IsInitialized) service.InitializeAsync().Wait();
        if (!service.IsSignedIn) service.SignInAnonymouslyAsync().Wait();
        service.UpdatePlayerNameAsync(name).Wait();
        service.AddPlayerScoreAsync(Board, score).Wait();
        return service.PlayerId!;
    }

    /// <summary>
    /// Expects a row component on every child of the list; one without it would come back as a null
    /// entry.
    /// </summary>
    protected List<LeaderboardRow> ListRows() =>
        lb.content!.Children.Select(c => c.SceneObject.GetComponent<LeaderboardRow>()!).ToList();

    /// <summary>
    /// Unlike ListRows, skips children that carry no row component, because OfType drops nulls.
    /// </summary>
    protected List<LeaderboardRow> SlotRows() =>
        lb.myRowContainer!.Children.Select(c => c.SceneObject.GetComponent<LeaderboardRow>()).OfType<LeaderboardRow>().ToList();

    /// <summary>
    /// Puts the static services and clocks back so the next test starts from the defaults. The
    /// service is disposed before its folder is deleted, and a folder that cannot be deleted is
    /// left behind without failing the test.
    /// </summary>
    public void Dispose()
    {
        LeaderboardService.Current = null;
        AppLinks.Current = null;
        WebService.Current = null;
        RetentionManager.Now = () => DateTime.Now;
        LeaderboardTop.UtcNow = () => DateTime.UtcNow;
        service.Dispose();
        log.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>A browser that records the addresses it is asked to open.</summary>
sealed class RecordingWeb(List<string> opened) : IWeb
{
    public WebAddresses Addresses { get; } = new()
    {
        GroupPage = "https://group.example/velmora", PhotoPage = "https://photos.example/velmora", RatePage = "https://store.example/velmora",
    };
    /// <summary>
    /// Subscribers are dropped, as the event is never raised.
    /// </summary>
    public event Action<string>? Notice { add { } remove { } }
    /// <summary>
    /// Writes into the list it was given, which the test base exposes as opened. A null address is
    /// kept as an empty string, so the call still counts.
    /// </summary>
    public WebOutcome Open(string? address) { opened.Add(address ?? ""); return WebOutcome.Opened; }
    public WebOutcome Share(string subject, string text) => WebOutcome.Copied;
}
