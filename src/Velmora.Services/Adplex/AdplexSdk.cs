using System.Globalization;
using System.Text.RegularExpressions;
using Velmora.Engine;

namespace Velmora.Services.Adplex;

/// <summary>
/// The local ad network. Initialisation and loads finish after <see cref="AdplexOptions.LoadDelay"/>;
/// a shown ad becomes <see cref="Showing"/> until it is closed. Every event is raised from
/// <see cref="Update"/>, that is on the game's thread, never inside the call that caused it. Its clock
/// is the one passed to <see cref="Update"/> (seconds), so a test drives it exactly.
/// </summary>
public sealed partial class AdplexSdk
{
    readonly List<(double due, Action action)> due = new();
    readonly List<AdObject> ads = new();
    bool initialising;

    public AdplexSdk(AdplexOptions? options = null) => Options = options ?? new AdplexOptions();

    public AdplexOptions Options { get; }

    /// <summary>The network the game uses, or null when none was set up.</summary>
    public static AdplexSdk? Current { get; set; }

    /// <summary>The clock of the last <see cref="Update"/>, seconds.</summary>
    public double Now { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The ad on screen, or null.</summary>
    public AdShowing? Showing { get; private set; }

    public event Action<AdplexConfiguration>? InitializationCompleted;
    public event Action<AdError>? InitializationFailed;
    public event Action<ImpressionData>? ImpressionDataReady;

    [GeneratedRegex("^[0-9a-f]{9}$")] private static partial Regex AppKeyForm();
    [GeneratedRegex("^[0-9a-z]{16}$")] private static partial Regex AdUnitForm();

    /// <summary>Whether a text has the form of an application key: 9 lowercase hexadecimal characters.</summary>
    public static bool IsAppKey(string? s) => s != null && AppKeyForm().IsMatch(s);

    /// <summary>Whether a text has the form of an ad unit id: 16 lowercase letters and digits.</summary>
    public static bool IsAdUnitId(string? s) => s != null && AdUnitForm().IsMatch(s);

    /// <summary>Initialises with the application key; the answer comes after the load delay. A second call while one runs or after success does nothing.</summary>
    public void Initialize(string appKey, string? userId = null)
    {
        if (IsInitialized || initialising) return;
        initialising = true;
        After(Options.LoadDelay, () =>
        {
            initialising = false;
            if (!IsAppKey(appKey)) InitializationFailed?.Invoke(new AdError(101, $"the application key '{appKey}' is not 9 lowercase hexadecimal characters"));
            else if (Options.FailInit) InitializationFailed?.Invoke(new AdError(102, "the ad network could not be reached"));
            else
            {
                IsInitialized = true;
                InitializationCompleted?.Invoke(new AdplexConfiguration(appKey, userId));
            }
        });
    }

    public AdplexRewardedAd CreateRewardedAd(string adUnitId) => Track(new AdplexRewardedAd(this, adUnitId));
    public AdplexInterstitialAd CreateInterstitialAd(string adUnitId) => Track(new AdplexInterstitialAd(this, adUnitId));
    public AdplexBannerAd CreateBannerAd(string adUnitId) => Track(new AdplexBannerAd(this, adUnitId));

    T Track<T>(T ad) where T : AdObject { ads.Add(ad); return ad; }

    internal void Forget(AdObject ad) => ads.Remove(ad);

    /// <summary>Runs what has come due by <paramref name="now"/> and advances the ad on screen.</summary>
    public void Update(double now)
    {
        Now = now;
        for (int guard = 0; guard < 1000; guard++)
        {
            int next = -1;
            for (int i = 0; i < due.Count; i++)
                if (due[i].due <= now && (next < 0 || due[i].due < due[next].due)) next = i;
            if (next < 0) break;
            var action = due[next].action;
            due.RemoveAt(next);
            try { action(); }
            catch (Exception ex) { Log.Error("[Adplex] an event handler failed: " + ex.GetType().Name + ": " + ex.Message); }
        }
        if (Showing is { } s)
        {
            if (Options.CloseEarly && s.Elapsed >= s.Length.TotalSeconds / 2) s.Close();
            else if (Options.AutoClose && s.Remaining <= TimeSpan.Zero) s.Close();
        }
    }

    internal void After(TimeSpan delay, Action action) => due.Add((Now + delay.TotalSeconds, action));

    internal void Post(Action action) => due.Add((Now, action));

    internal AdInfo InfoFor(AdObject ad) => new(ad.AdUnitId, ad.Format.ToString().ToUpperInvariant(), "Adplex Local", ad.Format == AdFormat.Rewarded ? 0.012 : 0.006);

    internal void BeginShowing(AdShowing showing)
    {
        Showing = showing;
        var info = showing.Info;
        var data = string.Create(CultureInfo.InvariantCulture, $"{{\"adUnitId\":\"{info.AdUnitId}\",\"adFormat\":\"{info.AdFormat}\",\"network\":\"{info.NetworkName}\",\"revenue\":{info.Revenue}}}");
        Post(() => ImpressionDataReady?.Invoke(new ImpressionData(info, data)));
    }

    internal void EndShowing(AdShowing showing)
    {
        if (ReferenceEquals(Showing, showing)) Showing = null;
    }
}

/// <summary>
/// An ad on screen. Whoever draws it shows <see cref="Remaining"/> and offers <see cref="Close"/>;
/// a rewarded video pays only when closed after its countdown has run out.
/// </summary>
public sealed class AdShowing
{
    readonly AdplexSdk sdk;
    readonly double started;
    readonly Action<bool> closed;

    internal AdShowing(AdplexSdk sdk, AdInfo info, AdFormat format, TimeSpan length, Action<bool> closed)
    {
        this.sdk = sdk;
        Info = info;
        Format = format;
        Length = length;
        this.closed = closed;
        started = sdk.Now;
    }

    public AdInfo Info { get; }
    public AdFormat Format { get; }
    public TimeSpan Length { get; }
    public bool IsClosed { get; private set; }

    /// <summary>Seconds shown so far, on the network's clock.</summary>
    public double Elapsed => sdk.Now - started;

    public TimeSpan Remaining => TimeSpan.FromSeconds(Math.Max(0, Length.TotalSeconds - Elapsed));

    /// <summary>Whether the ad has run its full length.</summary>
    public bool Watched => Remaining <= TimeSpan.Zero;

    /// <summary>Closes the ad; its events follow at the next update. A second call does nothing.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        bool watched = Watched;
        sdk.EndShowing(this);
        sdk.Post(() => closed(watched));
    }
}
