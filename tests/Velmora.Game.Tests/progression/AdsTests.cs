using Velmora.Engine;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Services.Adplex;

namespace Velmora.Game.Tests.progression;

public class AdsTests : DailyTest
{
    /// <summary>
    /// Looked up on each use, because a restart replaces the instance; a scene must have been
    /// entered first.
    /// </summary>
    adsmanager Ads => adsmanager.instance!;

    /// <summary>Enters the scene and waits for the network to initialise and load both ads.</summary>
    void VisitWithAds()
    {
        Visit();
        Seconds(2.5);
    }

    [Fact]
    public void Every_second_interstitial_request_shows_an_ad_and_the_count_goes_on_after_a_restart()
    {
        var shown = new List<bool>();
        // Three requests per launch leave the count odd at the restart, so the fourth request must
        // show an ad. A count that began again would end with false, true, false.
        for (int launch = 0; launch < 2; launch++)
        {
            if (launch > 0) Boot(ads.Options);
            VisitWithAds();
            for (int i = 0; i < 3; i++)
            {
                Ads.ShowInterstitial();
                Frames(2);
                shown.Add(ads.Showing != null);
                Seconds(6);                              // the ad runs out and closes; a new one loads
            }
        }
        Assert.Equal([false, true, false, true, false, true], shown);
        Assert.Equal(6, OnDisk().GetInt("ClickCount"));
    }

    [Fact]
    public void A_manager_left_behind_by_a_stopped_engine_is_not_taken_for_the_running_ones()
    {
        VisitWithAds();
        var left = Ads;
        Boot(ads.Options);
        adsmanager.instance = left;                         // as a tool or test that ran another engine leaves it
        VisitWithAds();
        Assert.NotSame(left, adsmanager.instance);
        Ads.ShowRewardedVideo(adsmanager.CoinReward);
        Frames(2);
        // the ad is on this engine's card, where the player sees it
        Assert.NotNull(SceneObject.FindFirstOfType<AdCard>(true)?.Shown);
    }

    [Fact]
    public void Requests_before_the_network_is_ready_or_after_it_failed_change_nothing()
    {
        Boot(new AdplexOptions { LoadDelay = TimeSpan.FromSeconds(1), FailInit = true, AutoClose = true });
        Visit();
        Ads.ShowInterstitial();                             // not initialised yet
        Seconds(3);
        Ads.ShowInterstitial();                             // initialisation failed
        Ads.ShowRewardedVideo(adsmanager.CoinReward);
        Seconds(7);
        Assert.False(Ads.isAdsEnabled);
        // Refused requests are not counted either, so they cannot shift which later request shows
        // an ad.
        Assert.False(OnDisk().HasKey("ClickCount"));
        Assert.Equal(0, StoredCoins);
        Assert.Contains("[AdplexSample] Ads not enabled yet. Cannot show interstitial.", log.Warnings);
    }

    [Theory]
    [InlineData(adsmanager.CoinReward, 250, false)]
    [InlineData(adsmanager.SpinReward, 0, true)]
    [InlineData(7, 0, false)]
    public void A_watched_rewarded_video_pays_its_buttons_kind_exactly_once_after_many_visits(int kind, int coinsWon, bool spins)
    {
        for (int visit = 0; visit < 3; visit++) { Visit(); Leave(); }
        VisitWithAds();
        Assert.Single(rt.LiveComponents.OfType<adsmanager>());   // later scenes' managers stood down
        Ads.rewarditem = adsmanager.CoinReward;             // the scene's value never decides the payout
        OnlyPiece("Coins", 40);
        Ads.ShowRewardedVideo(kind);
        Seconds(5.5);
        Assert.Equal(coinsWon + (spins ? 40 : 0), StoredCoins);   // a spin's prize is stored as the wheel starts
        Assert.Equal(spins, spinner.spinWheel!.IsSpinning);
        Seconds(6);
        Assert.Equal(coinsWon + (spins ? 40 : 0), StoredCoins);
        Assert.False(spinner.spinWheel.IsSpinning);
        Assert.True(Ads.rewardedVideoAd!.IsAdReady());     // reloaded for the next press
    }

    // seconds of a 5 s video watched when the window closes (the player never pressed close) -> coins and spin prizes paid
    [Theory]
    [InlineData(adsmanager.CoinReward, 5.2, 250)]
    [InlineData(adsmanager.SpinReward, 5.2, 40)]
    [InlineData(adsmanager.CoinReward, 3, 0)]
    public void A_video_watched_to_the_end_is_paid_when_the_window_closes_before_the_player_closes_it(int kind, double watched, int paid)
    {
        Boot(new AdplexOptions { LoadDelay = TimeSpan.FromSeconds(1) });
        VisitWithAds();
        OnlyPiece("Coins", 40);
        Ads.ShowRewardedVideo(kind);
        Seconds(watched);
        Assert.NotNull(ads.Showing);
        rt.EndSession();
        Assert.Equal(paid, StoredCoins);
    }

    [Fact]
    public void A_video_that_closes_early_pays_nothing_and_a_new_one_loads()
    {
        Boot(new AdplexOptions { LoadDelay = TimeSpan.FromSeconds(1), CloseEarly = true });
        VisitWithAds();
        Ads.ShowRewardedVideo(adsmanager.CoinReward);
        Seconds(4);
        Assert.Null(ads.Showing);
        Assert.Equal(0, StoredCoins);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("[AdplexSample] Waiting 2 seconds before reloading Rewarded Video Ad"));
        // The two-second wait plus one second of loading makes 3 s, so the new video is ready
        // within 3.5 s.
        Seconds(3.5);
        Assert.True(Ads.rewardedVideoAd!.IsAdReady());
    }
}
