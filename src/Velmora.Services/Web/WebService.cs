namespace Velmora.Services.Web;

/// <summary>Where game code finds the web stand-in.</summary>
public static class WebService
{
    /// <summary>The stand-in in use, or null when none was set up.</summary>
    public static IWeb? Current { get; set; }
}
