using Velmora.Engine.Raylib;
using Velmora.Services.Web;

namespace Velmora;

/// <summary>The web stand-in of a running game: the addresses from the settings, the window's clipboard.</summary>
public static class WebWiring
{
    /// <summary>Makes the desktop's web stand-in the current one and returns it.</summary>
    public static DesktopWeb Install(AppSettings settings)
    {
        var addresses = new WebAddresses
        {
            DownloadPage = settings.Get("web.download_page") ?? "",
            RatePage = settings.Get("web.rate_page") ?? "",
            GroupPage = settings.Get("web.group_page") ?? "",
            PhotoPage = settings.Get("web.photo_page") ?? "",
        };
        var web = new DesktopWeb(addresses, DesktopClipboard.Set);
        WebService.Current = web;
        return web;
    }
}
