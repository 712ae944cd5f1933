namespace Velmora.Services.Adplex;

/// <summary>An ad object of one ad unit: load, is-ready, show, destroy, with its events.</summary>
public abstract class AdObject
{
    protected readonly AdplexSdk sdk;
    bool loading;

    internal AdObject(AdplexSdk sdk, string adUnitId, AdFormat format)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
        Format = format;
    }

    public string AdUnitId { get; }
    public AdFormat Format { get; }
    public bool IsDestroyed { get; private set; }
    protected bool Ready { get; set; }

    public event Action<AdInfo>? OnAdLoaded;
    public event Action<AdError>? OnAdLoadFailed;
    public event Action<AdInfo>? OnAdDisplayed;
    public event Action<AdError, AdInfo>? OnAdDisplayFailed;
    public event Action<AdInfo>? OnAdClicked;
    public event Action<AdInfo>? OnAdInfoChanged;

    /// <summary>Asks for an ad; the answer comes after the load delay. Does nothing while a load runs or one is ready.</summary>
    public void LoadAd()
    {
        if (IsDestroyed || loading || Ready) return;
        loading = true;
        sdk.After(sdk.Options.LoadDelay, () =>
        {
            loading = false;
            if (IsDestroyed) return;
            if (!sdk.IsInitialized) OnAdLoadFailed?.Invoke(new AdError(501, "the ad network is not initialised"));
            else if (!AdplexSdk.IsAdUnitId(AdUnitId)) OnAdLoadFailed?.Invoke(new AdError(502, $"the ad unit id '{AdUnitId}' is not 16 lowercase letters and digits"));
            else if (sdk.Options.FailLoad) OnAdLoadFailed?.Invoke(new AdError(509, "no fill"));
            else
            {
                Ready = true;
                var info = sdk.InfoFor(this);
                OnAdLoaded?.Invoke(info);
                OnAdInfoChanged?.Invoke(info);
            }
        });
    }

    public bool IsAdReady() => Ready && !IsDestroyed;

    public void DestroyAd()
    {
        IsDestroyed = true;
        Ready = false;
        sdk.Forget(this);
    }

    /// <summary>A click on the ad on screen (the card's call-to-action).</summary>
    public void Click() => sdk.Post(() => OnAdClicked?.Invoke(sdk.InfoFor(this)));

    protected void RaiseDisplayed(AdInfo info) => OnAdDisplayed?.Invoke(info);
    protected void RaiseDisplayFailed(AdError e, AdInfo info) => OnAdDisplayFailed?.Invoke(e, info);
}

/// <summary>A full-screen ad that takes over the screen until closed.</summary>
public abstract class FullScreenAd : AdObject
{
    internal FullScreenAd(AdplexSdk sdk, string adUnitId, AdFormat format) : base(sdk, adUnitId, format) { }

    public event Action<AdInfo>? OnAdClosed;

    protected abstract TimeSpan Length { get; }

    /// <summary>Shows the ready ad; one that is not ready, or another ad on screen, fails to display.</summary>
    public void ShowAd(string? placementName = null)
    {
        var info = sdk.InfoFor(this);
        if (!IsAdReady()) { sdk.Post(() => RaiseDisplayFailed(new AdError(601, "no ad is ready"), info)); return; }
        if (sdk.Showing != null) { sdk.Post(() => RaiseDisplayFailed(new AdError(602, "another ad is on screen"), info)); return; }
        Ready = false;
        if (sdk.Options.FailShow) { sdk.Post(() => RaiseDisplayFailed(new AdError(603, "the ad could not be displayed"), info)); return; }
        var showing = new AdShowing(sdk, info, Format, Length, watched =>
        {
            if (watched) Completed(info);
            OnAdClosed?.Invoke(info);
        });
        sdk.Post(() => RaiseDisplayed(info));
        sdk.BeginShowing(showing);
    }

    /// <summary>Called when the ad is closed after running its full length, before the close event.</summary>
    protected virtual void Completed(AdInfo info) { }
}

public sealed class AdplexRewardedAd : FullScreenAd
{
    internal AdplexRewardedAd(AdplexSdk sdk, string adUnitId) : base(sdk, adUnitId, AdFormat.Rewarded) { }

    /// <summary>Raised for a video watched to the end, before its close event.</summary>
    public event Action<AdReward, AdInfo>? OnAdRewarded;

    protected override TimeSpan Length => sdk.Options.RewardedLength;

    protected override void Completed(AdInfo info) => OnAdRewarded?.Invoke(new AdReward("reward", 1), info);
}

public sealed class AdplexInterstitialAd : FullScreenAd
{
    internal AdplexInterstitialAd(AdplexSdk sdk, string adUnitId) : base(sdk, adUnitId, AdFormat.Interstitial) { }

    protected override TimeSpan Length => sdk.Options.InterstitialLength;
}

/// <summary>A banner: loads like the others; the game never shows one, so only its events exist.</summary>
public sealed class AdplexBannerAd : AdObject
{
    internal AdplexBannerAd(AdplexSdk sdk, string adUnitId) : base(sdk, adUnitId, AdFormat.Banner) { }

#pragma warning disable CS0067 // raised by a shown banner, which this game never has
    public event Action<AdInfo>? OnAdCollapsed;
    public event Action<AdInfo>? OnAdExpanded;
    public event Action<AdInfo>? OnAdLeftApplication;
#pragma warning restore CS0067
}

/// <summary>Steps the ad network once a frame, at the start of the frame, on the runtime's unscaled clock.</summary>
public sealed class AdplexPump(AdplexSdk sdk) : Velmora.Engine.IEngineSystem
{
    public int Order => -98;

    public void OnStage(Velmora.Engine.FrameStage stage, Velmora.Engine.Runtime runtime)
    {
        if (stage == Velmora.Engine.FrameStage.Input) sdk.Update(runtime.Time.UnscaledTime);
    }
}
