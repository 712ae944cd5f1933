/*
 * Builds the time client and the ad SDK from settings and publishes them in static Current slots,
 * so other code can reach them without holding this object. Install does the whole set-up in the
 * constructor: the time endpoint is settled first because the client is built on it, then come the
 * ad SDK, its identifiers and a pump added to the runtime. Dispose removes the pump, empties the
 * client and SDK slots and closes the client and any server.
 */
using System.Globalization;
using Velmora.Engine;
using Velmora.Game.frontend;
using Velmora.Services.Adplex;
using Velmora.Services.TimeService;

namespace Velmora;

/// <summary>
/// The time service and the ad network of a running game. Without a "time.endpoint" setting the local
/// time server is started on the loopback address and the game asks it; with one, that service is asked
/// and no server runs. The ad network takes its identifiers and faults from settings.
/// </summary>
public sealed class DailyServicesWiring : IDisposable
{
    readonly Runtime rt;
    readonly AdplexPump adplexPump;
    bool disposed;

    public LocalTimeServer? TimeServer { get; }
    public TimeServiceClient TimeClient { get; }
    public AdplexSdk Adplex { get; }

    DailyServicesWiring(Runtime rt, AppSettings settings)
    {
        this.rt = rt;
        var endpoint = settings.Get("time.endpoint");
        if (string.IsNullOrWhiteSpace(endpoint))
        {
            // An unknown fault name parses to null, which is logged and then replaced by None
            // below, so a mistyped setting does not stop the set-up.
            var fault = TimeServerOptions.ParseFault(settings.Get("time.fault"));
            if (fault == null) Log.Warning("Setting 'time.fault' = '" + settings.Get("time.fault") + "' is not none, slow, refused, error or malformed; using none");
            // The clock offset may go either way by 5,256,000 minutes, which is 3,650 days of
            // 1,440 minutes.
            TimeServer = new LocalTimeServer(new TimeServerOptions
            {
                ClockOffset = TimeSpan.FromMinutes(settings.GetInt("time.clock_offset_minutes", -5_256_000, 5_256_000, 0)),
                Fault = fault ?? TimeServerFault.None,
                SlowDelay = TimeSpan.FromMilliseconds(settings.GetInt("time.slow_ms", 0, 600_000, 10_000)),
            });
            TimeServer.Start();
            endpoint = TimeServer.Endpoint;
        }
        TimeClient = new TimeServiceClient(endpoint, TimeSpan.FromMilliseconds(settings.GetInt("time.timeout_ms", 100, 120_000, 5_000)));
        TimeServices.Current = TimeClient;

        Adplex = new AdplexSdk(new AdplexOptions
        {
            LoadDelay = TimeSpan.FromMilliseconds(settings.GetInt("adplex.load_delay_ms", 0, 60_000, 1_200)),
            FailInit = Flag(settings, "adplex.fail_init"),
            FailLoad = Flag(settings, "adplex.fail_load"),
            FailShow = Flag(settings, "adplex.fail_show"),
            CloseEarly = Flag(settings, "adplex.close_early"),
            RewardedLength = TimeSpan.FromSeconds(settings.GetInt("adplex.rewarded_seconds", 1, 120, 5)),
            InterstitialLength = TimeSpan.FromSeconds(settings.GetInt("adplex.interstitial_seconds", 0, 120, 3)),
        });
        AdplexSdk.Current = Adplex;
        AdplexIds.Current = new AdplexIds(
            settings.Get("adplex.app_key") ?? "",
            settings.Get("adplex.rewarded_ad_unit_id") ?? "",
            settings.Get("adplex.interstitial_ad_unit_id") ?? "",
            settings.Get("adplex.banner_ad_unit_id") ?? "");
        adplexPump = new AdplexPump(Adplex);
        rt.AddSystem(adplexPump);
    }

    public static DailyServicesWiring Install(Runtime rt, AppSettings settings) => new(rt, settings);

    /// <summary>
    /// A missing key gives false without a warning. Booleans are tried first, in either case of
    /// letters, then whole numbers, where anything but zero is true: "TRUE", "1" and "-1" give
    /// true, "0" gives false, and "yes" is logged and gives false.
    /// </summary>
    static bool Flag(AppSettings settings, string key)
    {
        var text = settings.Get(key);
        if (text == null) return false;
        if (bool.TryParse(text, out var b)) return b;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n != 0;
        Log.Warning("Setting '" + key + "' = '" + text + "' is not true or false; using false");
        return false;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        rt.RemoveSystem(adplexPump);
        // The slot is emptied only while it still holds this client, so one put there later by
        // other code stays; the SDK's slot follows the same rule.
        if (ReferenceEquals(TimeServices.Current, TimeClient)) TimeServices.Current = null;
        if (ReferenceEquals(AdplexSdk.Current, Adplex)) AdplexSdk.Current = null;
        // The client goes before the local server it may be asking.
        TimeClient.Dispose();
        TimeServer?.Dispose();
    }
}
