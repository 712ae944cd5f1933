namespace Velmora.Services.Web;

/// <summary>
/// Outside pages and sharing as the game sees them: opening an address in the desktop's browser and
/// handing an invitation to the player. Whatever happens, the player is told on screen through
/// <see cref="Notice"/> when the page could not be shown as asked.
/// </summary>
public interface IWeb
{
    /// <summary>The addresses the game links to (from the settings).</summary>
    WebAddresses Addresses { get; }

    /// <summary>Opens a web address (http or https only); what became of it.</summary>
    WebOutcome Open(string? address);

    /// <summary>Hands a share text to the player (on the desktop: the clipboard); what became of it.</summary>
    WebOutcome Share(string subject, string text);

    /// <summary>Raised on the caller's thread with a short text for the player.</summary>
    event Action<string>? Notice;
}

/// <summary>What became of an address or a share.</summary>
public enum WebOutcome
{
    /// <summary>The browser was started with the address.</summary>
    Opened,
    /// <summary>The address or text is on the clipboard.</summary>
    Copied,
    /// <summary>Nothing could be done; the notice says what to do instead.</summary>
    Failed,
    /// <summary>The address was refused (empty or not a web address).</summary>
    Refused,
}
