using Velmora.Engine;
using Velmora.Services.Remote;

namespace Velmora;

/// <summary>
/// The tournament server the game plays on, when one is set: "platform.endpoint" in settings (or
/// --platform URL). Its clock then serves the daily rewards too, unless "time.endpoint" names another.
/// </summary>
public static class RemoteWiring
{
    public const string EndpointKey = "platform.endpoint";

    /// <summary>The server's platform, or null when no endpoint is set; a bad endpoint stops the command.</summary>
    public static RemoteTournex? Open(string dataDir, AppSettings settings)
    {
        var text = settings.Get(EndpointKey);
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (PlatformHttp.Check(text, out var endpoint) is { } bad) throw new CommandError($"the platform endpoint {bad}");
        if (string.IsNullOrWhiteSpace(settings.Get("time.endpoint"))) settings.Set("time.endpoint", new Uri(endpoint!, "v1/time").ToString());
        var remote = new RemoteTournex(new RemoteOptions
        {
            Endpoint = endpoint!,
            DataDir = dataDir,
            Timeout = TimeSpan.FromMilliseconds(settings.GetInt("platform.timeout_ms", 200, 120_000, 5_000)),
            Retries = settings.GetInt("platform.retries", 0, 10, 2),
        });
        Log.Info("[Platform] playing on the tournament server at " + endpoint + (remote.Online ? "" : " (it cannot be reached now)"));
        return remote;
    }

    /// <summary>Puts --platform URL over the settings.</summary>
    public static void Apply(CommandLine cl, AppSettings settings)
    {
        if (cl.Get("platform") is { } url) settings.Set(EndpointKey, url);
    }
}
