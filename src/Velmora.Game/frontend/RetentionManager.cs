using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.UI;
using Velmora.Game.progression;
using Velmora.Services.Launch;
using Velmora.Services.Web;

namespace Velmora.Game.frontend;

/// <summary>
/// Brings players back: a coin gift every 12 hours, a one-time reward for visiting the community group
/// and the social profile, the store's rating page, its popup, deep links (one containing "autumn" opens
/// the leaderboard) and the launcher's quick actions.
/// </summary>
public sealed class RetentionManager : Component
{
    public const int GiftCoins = 150;
    public const int CommunityCoins = 35;
    public const string LeaderboardWord = "autumn";

    /// <summary>The manager in the current scene, or null.</summary>
    public static RetentionManager? Instance { get; private set; }

    /// <summary>The device's local time; the system clock unless a test sets it.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public SceneObject? RetentionText;
    public CanvasGroup? canvasgroup;
    public Transform? settingsimage;
    public CoinManager? coinn;
    public SceneObject? Instagramreward, Facebookreward;
    public TimeSpan timeInterval = TimeSpan.FromHours(12);
    public DateTime lastExecutionTime = DateTime.MinValue;
    public LeaderboardTop? leaderr;

    AppLinks? links;

    /// <summary>True once the first frame has run: quick actions may be handed to it from then on.</summary>
    public bool IsReady { get; private set; }

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstFrame()
    {
        if (settingsimage != null) settingsimage.LocalScale = Vector3.Zero;
        if (canvasgroup != null) canvasgroup.Alpha = 0;
        lastExecutionTime = StoredKeys.LastExecutionTime.TryGet(out var stored) ? stored : DateTime.MinValue;
        if (StoredKeys.FacebookGroup.IsPresent) Facebookreward?.SetActive(false);
        if (StoredKeys.Instagram.IsPresent) Instagramreward?.SetActive(false);
        links = AppLinks.Current;
        if (links != null)
        {
            links.DeepLinkActivated += OnDeepLink;
            // the launch link opens its page once per launch, not again each time the menu comes back
            if (links.TryTakeLaunchUrl(out var url)) OnDeepLink(url);
        }
        IsReady = true;
    }

    protected override void OnDestroyed()
    {
        if (links != null) links.DeepLinkActivated -= OnDeepLink;
        links = null;
        if (Instance == this) Instance = null;
    }

    // ----- the 12-hour gift -----

    /// <summary>When the next gift is due (local time).</summary>
    public DateTime NextGiftAt => lastExecutionTime == DateTime.MinValue ? DateTime.MinValue : lastExecutionTime + timeInterval;

    public void Gift12Hours()
    {
        if (Now() - lastExecutionTime >= timeInterval) ExecuteAction();
        else
        {
            RetentionText?.SetActive(true);
            CancelInvoke(nameof(HideRetentionText));
            Invoke(nameof(HideRetentionText), 3f);
        }
    }

    /// <summary>Pays the gift and stores its time, in one write.</summary>
    public void ExecuteAction() => StoredKeys.InOneWrite(() =>
    {
        if (!Grant(GiftCoins, "the timed gift")) return;
        lastExecutionTime = Now();
        StoredKeys.LastExecutionTime.Set(lastExecutionTime);
    });

    public void HideRetentionText() => RetentionText?.SetActive(false);

    // ----- quick actions and deep links -----

    public void OnQuickAction(string action)
    {
        switch (action)
        {
            case "Gift": Gift12Hours(); break;
            case "Facebook": Open(a => a.GroupPage, "the community group"); break;
            default: Log.Info("[RetentionManager] Quick action '" + action + "' ignored"); break;
        }
    }

    public void OnDeepLink(string url)
    {
        Log.Info("Deep link received: " + url);
        if (url == null || !url.Contains(LeaderboardWord, StringComparison.Ordinal)) return;
        var board = leaderr.IsAlive() ? leaderr : LeaderboardTop.Instance;
        if (board == null) { Log.Warning("[RetentionManager] No leaderboard screen to open for the link"); return; }
        board.ShowInfo();
    }

    // ----- community pages and rating -----

    public void JoinCommunity() => Open(a => a.GroupPage, "the community group");

    public void FacebookGroup() => PayOnce(StoredKeys.FacebookGroup, Facebookreward, a => a.GroupPage, "the community group");

    public void Instagram() => PayOnce(StoredKeys.Instagram, Instagramreward, a => a.PhotoPage, "the photo page");

    public void RateUs() => Open(a => a.RatePage, "the rating page");

    // the coins and the claimed mark come first, in one write: whatever the page does, the reward is kept once
    void PayOnce(IntKey claimed, SceneObject? badge, Func<WebAddresses, string> page, string what)
    {
        bool paid = StoredKeys.InOneWrite(() =>
        {
            if (claimed.IsPresent || !Grant(CommunityCoins, "visiting " + what)) return false;
            claimed.Set(1);
            return true;
        });
        if (paid) badge?.SetActive(false);
        Open(page, what);
    }

    public void VideoAds() { }

    /// <summary>Adds coins through the coin manager (stored at once); false, logged, when there is none.</summary>
    bool Grant(int coins, string why)
    {
        var manager = coinn.IsAlive() ? coinn : CoinManager.instance;
        if (manager == null)
        {
            Log.Error("[RetentionManager] No coin manager: " + coins + " coins for " + why + " were not granted");
            return false;
        }
        manager.createfromcenter(coins);
        return true;
    }

    static void Open(Func<WebAddresses, string> page, string what)
    {
        var web = WebService.Current;
        if (web == null)
        {
            Log.Warning("[RetentionManager] No browser is set up to open " + what);
            Toast.Show("The page cannot be opened here");
            return;
        }
        web.Open(page(web.Addresses));
    }

    // ----- the popup -----

    public void ShowSettings()
    {
        if (canvasgroup != null)
        {
            canvasgroup.SceneObject.SetActive(true);
            canvasgroup.DoFade(1, 0.2f);
        }
        settingsimage?.DoScale(Vector3.One, 0.3f).SetEase(Ease.OutExpo);
    }

    public void closesettings()
    {
        settingsimage?.DoScale(Vector3.Zero, 0.4f).SetEase(Ease.Linear);
        if (canvasgroup != null) canvasgroup.DoFade(0, 0.2f).OnComplete(closecomplete);
        else closecomplete();
    }

    public void closecomplete()
    {
        canvasgroup?.SceneObject.SetActive(false);
        if (settingsimage != null) settingsimage.LocalScale = Vector3.Zero;
    }
}
