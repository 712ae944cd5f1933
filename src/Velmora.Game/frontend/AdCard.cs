using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Services.Adplex;

namespace Velmora.Game.frontend;

/// <summary>Shows the ad on screen, counts it down and offers the close control when it may close.</summary>
public sealed class AdCard : Component
{
    public SceneObject? card, countdown;
    public Text? seconds, status, title;
    public Button? close;

    /// <summary>The ad now on the card, or null.</summary>
    public AdShowing? Shown { get; private set; }

    /// <summary>Puts the ad on screen now (null takes it off).</summary>
    public void Refresh()
    {
        var showing = AdplexSdk.Current?.Showing;
        if (!ReferenceEquals(showing, Shown))
        {
            Shown = showing;
            card?.SetActive(showing != null);
        }
        if (showing == null) return;
        int left = (int)Math.Ceiling(showing.Remaining.TotalSeconds);
        bool rewarded = showing.Format == AdFormat.Rewarded;
        // the close control takes the countdown's place when it runs out
        countdown?.SetActive(left > 0);
        close?.SceneObject.SetActive(left <= 0);
        if (seconds != null) seconds.Value = left > 0 ? left.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        if (status != null)
            status.Value = rewarded
                ? (left > 0 ? $"Reward in {left} s" : "Reward earned! Close to collect")
                : (left > 0 ? "Ad" : "");
    }

    public void Close()
    {
        Shown?.Close();
        Refresh();
    }

    public void Click()
    {
        if (Shown == null) return;
        var ads = adsmanager.instance;
        (Shown.Format == AdFormat.Rewarded ? (AdObject?)ads?.rewardedVideoAd : ads?.interstitialAd)?.Click();
    }
}

/// <summary>Keeps the card in step with the network every frame (the card's own object is hidden between ads).</summary>
public sealed class AdCardWatcher : Component
{
    public AdCard? view;

    protected override void OnFrame() => view?.Refresh();
}
