/*
 * Checks the ad network's initialisation, loading, showing and failure behaviour by comparing the
 * events it raises, in order. Nothing waits on real time: Net owns a clock, and its Run method
 * passes that clock to the SDK's Update, which is where the events come from. A usual test runs
 * past initialisation, creates a watched ad, loads it, runs again, shows it and then compares the
 * event list.
 */
using Velmora.Services.Adplex;

namespace Velmora.Services.Tests.Adplex;

public sealed class AdplexTests
{
    const string AppKey = "1a2b3c4d5";
    const string Unit = "abcd1234efgh5678";

    /// <summary>A network on a clock the test moves, with every event it raised written down in order.</summary>
    sealed class Net
    {
        public readonly AdplexSdk Sdk;
        public readonly List<string> Events = new();
        double now;

        public Net(AdplexOptions? o = null, string appKey = AppKey)
        {
            Sdk = new AdplexSdk(o ?? new AdplexOptions { LoadDelay = TimeSpan.FromSeconds(1) });
            Sdk.InitializationCompleted += _ => Events.Add("init");
            Sdk.InitializationFailed += e => Events.Add("init failed: " + e.Message);
            Sdk.ImpressionDataReady += _ => Events.Add("impression");
            Sdk.Initialize(appKey);
        }

        /// <summary>
        /// The clock carries on across calls. The small tolerance stops rounding from adding a
        /// step: ten additions of 0.1 give 0.9999999999999999, which would otherwise still count as
        /// less than 1.
        /// </summary>
        public void Run(double seconds) { for (double t = 0; t < seconds - 1e-9; t += 0.1) Sdk.Update(now += 0.1); }

        public T Watch<T>(T ad) where T : FullScreenAd
        {
            ad.OnAdLoaded += _ => Events.Add("loaded");
            ad.OnAdLoadFailed += e => Events.Add("load failed: " + e.Message);
            ad.OnAdDisplayed += _ => Events.Add("displayed");
            ad.OnAdDisplayFailed += (e, _) => Events.Add("display failed: " + e.Message);
            ad.OnAdClosed += _ => Events.Add("closed");
            // Only rewarded ads have this event, so the generic helper tests the type before
            // subscribing.
            if (ad is AdplexRewardedAd r) r.OnAdRewarded += (_, _) => Events.Add("rewarded");
            return ad;
        }
    }

    [Fact]
    public void Initialisation_and_loading_take_the_delay_and_events_come_only_from_update()
    {
        var net = new Net();
        net.Run(0.5);
        Assert.False(net.Sdk.IsInitialized);
        // 0.5 and 0.6 seconds add up to 1.1, just past the one-second delay; later runs of 1.1
        // clear it the same way.
        net.Run(0.6);
        Assert.Equal(["init"], net.Events);
        var ad = net.Watch(net.Sdk.CreateRewardedAd(Unit));
        ad.LoadAd();
        Assert.False(ad.IsAdReady());
        net.Run(1.1);
        Assert.True(ad.IsAdReady());
        Assert.Equal(["init", "loaded"], net.Events);
    }

    /// <summary>
    /// The two rows put the end of the countdown between 2.0 and 5.2 seconds of watching, and the
    /// reward is raised before the close.
    /// </summary>
    [Theory]
    [InlineData(5.2, "displayed,impression,rewarded,closed")]   // watched to the end
    [InlineData(2.0, "displayed,impression,closed")]            // closed during the countdown: no reward
    public void A_rewarded_video_pays_only_when_closed_after_its_countdown(double watchSeconds, string events)
    {
        var net = new Net();
        net.Run(1.1);
        var ad = net.Watch(net.Sdk.CreateRewardedAd(Unit));
        ad.LoadAd();
        net.Run(1.1);
        net.Events.Clear();
        ad.ShowAd();
        Assert.False(ad.IsAdReady());
        net.Run(watchSeconds);
        Assert.NotNull(net.Sdk.Showing);
        net.Sdk.Showing!.Close();
        // The null-conditional call covers the case where the first Close has already ended the
        // showing. The short run after it delivers the remaining events.
        net.Sdk.Showing?.Close();
        net.Run(0.2);
        Assert.Equal(events, string.Join(",", net.Events));
        Assert.Null(net.Sdk.Showing);
    }

    [Theory]
    [InlineData("fail_load", "load failed: no fill,display failed: no ad is ready")]
    [InlineData("fail_show", "display failed: the ad could not be displayed")]
    [InlineData("close_early", "displayed,impression,closed")]
    [InlineData("bad_unit", "load failed: the ad unit id 'ABC' is not 16 lowercase letters and digits,display failed: no ad is ready")]
    [InlineData("not_ready", "display failed: no ad is ready")]
    public void Faults_from_settings_show_as_the_events_a_real_network_sends(string fault, string expected)
    {
        // AutoClose lets a shown ad finish by itself within the 6 seconds below, so no test code
        // has to close it.
        var o = new AdplexOptions
        {
            LoadDelay = TimeSpan.FromSeconds(1), AutoClose = true,
            FailLoad = fault == "fail_load", FailShow = fault == "fail_show", CloseEarly = fault == "close_early",
        };
        var net = new Net(o);
        net.Run(1.1);
        var ad = net.Watch(net.Sdk.CreateRewardedAd(fault == "bad_unit" ? "ABC" : Unit));
        if (fault != "not_ready") ad.LoadAd();
        net.Run(1.1);
        // Initialisation and a successful load are common to several rows, so they are taken out
        // and the expected text holds only what the fault changes. Remove does nothing when the
        // event is absent.
        net.Events.Remove("init");
        net.Events.Remove("loaded");
        ad.ShowAd();
        net.Run(6);
        Assert.Equal(expected, string.Join(",", net.Events));
    }

    /// <summary>
    /// Set against the accepted nine-character key, the rows break one thing each: upper case, a
    /// length of eight, and a letter outside the hex digits.
    /// </summary>
    [Theory]
    [InlineData("1A2B3C4D5")]
    [InlineData("1a2b3c4d")]
    [InlineData("1a2b3c4dz")]
    public void An_app_key_of_the_wrong_form_fails_initialisation_and_loads_fail_after_it(string key)
    {
        var net = new Net(appKey: key);
        // The ad is created before initialisation has failed, and that alone raises no event, so
        // the initialisation failure comes first in the list.
        var ad = net.Watch(net.Sdk.CreateInterstitialAd(Unit));
        net.Run(1.1);
        ad.LoadAd();
        net.Run(1.1);
        Assert.StartsWith("init failed: the application key", net.Events[0]);
        Assert.Equal("load failed: the ad network is not initialised", net.Events[1]);
    }
}
