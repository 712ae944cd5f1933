using System.Collections;
using Velmora.Engine;
using Velmora.Engine.Timing;
using Velmora.Game.progression;
using Velmora.Services.Adplex;

namespace Velmora.Game.frontend;

/// <summary>The ad network's identifiers for this game (settings, never code).</summary>
public sealed record AdplexIds(string AppKey, string RewardedAdUnitId, string InterstitialAdUnitId, string BannerAdUnitId)
{
    /// <summary>The identifiers in use; set where the game is wired.</summary>
    public static AdplexIds? Current { get; set; }
}

/// <summary>
/// The ad controller: one per process, kept across scenes. It keeps one rewarded video and one
/// interstitial loaded, shows an interstitial on every second request (counted over the installation's
/// life in "ClickCount"), and pays a completed rewarded video exactly once with the kind its button asked
/// for: 1 = 250 coins, 2 = an extra spin of the daily wheel. A manager made by a later scene hands over
/// to the first and removes itself, so no ad is ever paid twice; a video watched to the end is paid even when
/// the session ends before the player closes it.
/// </summary>
#pragma warning disable CS8981 // the ad controller keeps its lower-case name
public class adsmanager : Component
#pragma warning restore CS8981
{
    public static adsmanager? instance;

    /// <summary>
    /// The manager kept by the running engine, or null. One left behind by an engine that has stopped
    /// (a tool or test that ran another before this one) is not it: its card would never be drawn.
    /// </summary>
    public static adsmanager? Live =>
        instance.IsAlive() && Runtime.CurrentOrNull is { } rt && instance!.SceneObject.Scene == rt.Scenes.Kept ? instance : null;

    public AdplexBannerAd? bannerAd;
    public AdplexInterstitialAd? interstitialAd;
    public AdplexRewardedAd? rewardedVideoAd;
    public bool isAdsEnabled;
    /// <summary>The reward kind of the last <see cref="ShowRewardedVideo"/>.</summary>
    public int RewardItem;
    public int clickCount;
    /// <summary>The scene's default reward kind; a button's own kind wins.</summary>
    public int rewarditem;

    public const int CoinReward = 1, SpinReward = 2;
    public const int RewardCoins = 250;
    public const float ReloadDelay = 2f;
    const string P = "[AdplexSample] ";

    /// <summary>Objects kept across scenes with the controller (the card ads show on).</summary>
    public List<SceneObject> keptWith = new();

    AdplexSdk? sdk;
    /// <summary>The kind owed for the rewarded video on screen; null once paid or when none is on.</summary>
    int? owed;

    protected override void OnCreate()
    {
        if (Live is { } first && first != this)
        {
            foreach (var o in keptWith) SceneObject.Destroy(o);
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
        foreach (var o in keptWith) SceneObject.KeepAcrossLoads(o);
    }

    protected override void OnFirstFrame()
    {
        if (instance != this) return;
        clickCount = StoredKeys.ClickCount.Get();
        sdk = AdplexSdk.Current;
        var ids = AdplexIds.Current;
        Log.Info(P + "Initialising the ad network (engine " + typeof(Runtime).Assembly.GetName().Version + ")");
        if (sdk == null || ids == null) { Log.Warning(P + "No ad network is set up; ads stay off"); return; }
        sdk.InitializationCompleted += SdkInitializationCompletedEvent;
        sdk.InitializationFailed += SdkInitializationFailedEvent;
        sdk.Initialize(ids.AppKey, null);
    }

    protected override void OnDestroyed()
    {
        if (instance != this) return;
        instance = null;
        if (sdk != null)
        {
            sdk.InitializationCompleted -= SdkInitializationCompletedEvent;
            sdk.InitializationFailed -= SdkInitializationFailedEvent;
            sdk.ImpressionDataReady -= ImpressionDataReadyEvent;
        }
        bannerAd?.DestroyAd();
        interstitialAd?.DestroyAd();
        rewardedVideoAd?.DestroyAd();
    }

    /// <summary>The session ends with an ad up: a rewarded video watched to the end is closed and every event the
    /// network still owes is delivered now, so its reward is paid before the store's last save.</summary>
    protected override void OnSessionEnd()
    {
        if (instance != this || sdk == null) return;
        if (sdk.Showing is { Format: AdFormat.Rewarded, Watched: true } shown) shown.Close();
        sdk.Update(sdk.Now);
    }

    void SdkInitializationCompletedEvent(AdplexConfiguration config)
    {
        Log.Info(P + "Received SdkInitializationCompletedEvent with configuration: " + config);
        EnableAds();
        isAdsEnabled = true;
        LoadRewardedVideo();
        LoadInterstitial();
    }

    void SdkInitializationFailedEvent(AdError error) => Log.Info(P + "Received SdkInitializationFailedEvent with error: " + error);

    void ImpressionDataReadyEvent(ImpressionData data) =>
        Log.Info(P + "Received ImpressionDataReadyEvent: " + data.Info + ", all data: " + data.AllData);

    public void EnableAds()
    {
        var ids = AdplexIds.Current!;
        sdk!.ImpressionDataReady += ImpressionDataReadyEvent;

        rewardedVideoAd = sdk.CreateRewardedAd(ids.RewardedAdUnitId);
        rewardedVideoAd.OnAdLoaded += i => Received("RewardedVideoOnAdLoadedEvent", i);
        rewardedVideoAd.OnAdLoadFailed += e => Received("RewardedVideoOnAdLoadFailedEvent", e);
        rewardedVideoAd.OnAdDisplayed += i => Received("RewardedVideoOnAdDisplayedEvent", i);
        rewardedVideoAd.OnAdDisplayFailed += (e, i) => { Received("RewardedVideoOnAdDisplayFailedEvent", e, i); owed = null; StartRoutine(ReloadRewardedVideoWithDelay()); };
        rewardedVideoAd.OnAdClicked += i => Received("RewardedVideoOnAdClickedEvent", i);
        rewardedVideoAd.OnAdInfoChanged += i => Received("RewardedVideoOnAdInfoChangedEvent", i);
        rewardedVideoAd.OnAdRewarded += RewardedVideoOnAdRewardedEvent;
        rewardedVideoAd.OnAdClosed += i => { Received("RewardedVideoOnAdClosedEvent", i); owed = null; StartRoutine(ReloadRewardedVideoWithDelay()); };

        bannerAd = sdk.CreateBannerAd(ids.BannerAdUnitId);
        bannerAd.OnAdLoaded += i => Received("BannerOnAdLoadedEvent", i);
        bannerAd.OnAdLoadFailed += e => Received("BannerOnAdLoadFailedEvent", e);
        bannerAd.OnAdDisplayed += i => Received("BannerOnAdDisplayedEvent", i);
        bannerAd.OnAdDisplayFailed += (e, i) => Received("BannerOnAdDisplayFailedEvent", e, i);
        bannerAd.OnAdClicked += i => Received("BannerOnAdClickedEvent", i);
        bannerAd.OnAdCollapsed += i => Received("BannerOnAdCollapsedEvent", i);
        bannerAd.OnAdLeftApplication += i => Received("BannerOnAdLeftApplicationEvent", i);
        bannerAd.OnAdExpanded += i => Received("BannerOnAdExpandedEvent", i);

        interstitialAd = sdk.CreateInterstitialAd(ids.InterstitialAdUnitId);
        interstitialAd.OnAdLoaded += i => Received("InterstitialOnAdLoadedEvent", i);
        interstitialAd.OnAdLoadFailed += e => Received("InterstitialOnAdLoadFailedEvent", e);
        interstitialAd.OnAdDisplayed += i => Received("InterstitialOnAdDisplayedEvent", i);
        interstitialAd.OnAdDisplayFailed += (e, i) => { Received("InterstitialOnAdDisplayFailedEvent", e, i); StartRoutine(ReloadInterstitialWithDelay()); };
        interstitialAd.OnAdClicked += i => Received("InterstitialOnAdClickedEvent", i);
        interstitialAd.OnAdInfoChanged += i => Received("InterstitialOnAdInfoChangedEvent", i);
        interstitialAd.OnAdClosed += i => { Received("InterstitialOnAdClosedEvent", i); StartRoutine(ReloadInterstitialWithDelay()); };
    }

    static void Received(string handler, object what, object? more = null) =>
        Log.Info(P + "Received " + handler + " with " + what + (more != null ? ", " + more : ""));

    public void LoadRewardedVideo()
    {
        if (!isAdsEnabled) { Log.Warning(P + "Ads not enabled yet. Cannot load rewarded video."); return; }
        Log.Info(P + "LoadRewardedVideo");
        rewardedVideoAd?.LoadAd();
    }

    public void LoadInterstitial()
    {
        if (!isAdsEnabled) { Log.Warning(P + "Ads not enabled yet. Cannot load interstitial."); return; }
        Log.Info(P + "LoadInterstitial");
        interstitialAd?.LoadAd();
    }

    /// <summary>Shows a rewarded video that pays <paramref name="reward"/> (1 coins, 2 a spin) when watched to the end.</summary>
    public void ShowRewardedVideo(int reward)
    {
        if (!isAdsEnabled) { Log.Warning(P + "Ads not enabled yet. Cannot show rewarded video."); return; }
        RewardItem = reward;
        if (rewardedVideoAd != null && rewardedVideoAd.IsAdReady() && AdplexSdk.Current?.Showing == null)
        {
            Log.Info(P + "Showing Rewarded Video Ad");
            owed = reward;
            rewardedVideoAd.ShowAd();
        }
        else
        {
            Log.Warning(P + "Adplex Rewarded Video Ad is not ready");
            LoadRewardedVideo();
        }
    }

    void RewardedVideoOnAdRewardedEvent(AdReward reward, AdInfo info)
    {
        Log.Info(P + "Received RewardedVideoOnAdRewardedEvent with " + info + ", reward: " + reward);
        if (owed is not int kind) return;   // already paid, or no video of ours is on
        owed = null;
        switch (kind)
        {
            case SpinReward:
                var wheel = SceneObject.FindFirstOfType<SpinnerButton>(includeInactive: true);
                if (wheel == null) Log.Warning("SpinnerButton not found in the scene!");
                else wheel.RewardedSpin();
                break;
            case CoinReward:
                var coins = SceneObject.FindFirstOfType<CoinManager>();
                if (coins != null) coins.createfromcenter(RewardCoins);
                else
                {
                    // no counter to fly to: the coins are the player's all the same
                    Log.Warning(P + "CoinManager not found in scene; the coins are stored without their flight");
                    StoredKeys.TotalCoins.Add(RewardCoins);
                }
                LoadRewardedVideo();
                break;
        }
    }

    /// <summary>Counts a request; every second one shows an interstitial when one is loaded, the others prepare one.</summary>
    public void ShowInterstitial()
    {
        if (!isAdsEnabled) { Log.Warning(P + "Ads not enabled yet. Cannot show interstitial."); return; }
        int c = clickCount;
        clickCount = c + 1;
        if (c % 2 == 0) LoadInterstitial();
        else if (interstitialAd != null && interstitialAd.IsAdReady() && AdplexSdk.Current?.Showing == null)
        {
            Log.Info(P + "Showing Interstitial Ad");
            interstitialAd.ShowAd();
        }
        else
        {
            Log.Info(P + "Adplex Interstital Ad is not ready");
            LoadInterstitial();
        }
        StoredKeys.ClickCount.Set(clickCount);
        Runtime.Current.Prefs.Save();
    }

    public IEnumerator ReloadRewardedVideoWithDelay()
    {
        Log.Info(P + "Waiting 2 seconds before reloading Rewarded Video Ad");
        yield return new WaitForSecondsRealtime(ReloadDelay);
        LoadRewardedVideo();
    }

    public IEnumerator ReloadInterstitialWithDelay()
    {
        Log.Info(P + "Waiting 2 seconds before reloading Interstitial Ad");
        yield return new WaitForSecondsRealtime(ReloadDelay);
        LoadInterstitial();
    }

    /// <summary>The manager of this process, made (and kept across scenes) on first use.</summary>
    public static adsmanager Ensure()
    {
        if (Live is { } live) return live;
        return new SceneObject("adsmanager").AddComponent<adsmanager>();
    }
}
