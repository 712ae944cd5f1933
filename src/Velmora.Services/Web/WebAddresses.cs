namespace Velmora.Services.Web;

/// <summary>Where the game's outside pages live.</summary>
public sealed record WebAddresses
{
    /// <summary>The game's download page on the tournament platform's web site, quoted in the invitation.</summary>
    public string DownloadPage { get; init; } = "";
    /// <summary>The rating page of the game's store listing.</summary>
    public string RatePage { get; init; } = "";
    /// <summary>The community group page.</summary>
    public string GroupPage { get; init; } = "";
    /// <summary>The photo-sharing page.</summary>
    public string PhotoPage { get; init; } = "";
}
