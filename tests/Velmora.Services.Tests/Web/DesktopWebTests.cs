/*
 * Checks how DesktopWeb handles an address or a shared text, with delegates in place of the real
 * clipboard and browser. Each delegate returns whether it accepted the text, and that answer
 * steers DesktopWeb from browser to clipboard to a plain notice.
 */
using Velmora.Services.Web;

namespace Velmora.Services.Tests.Web;

public class DesktopWebTests
{
    /// <summary>
    /// When browser and clipboard both decline, the notice contains the address itself, so the
    /// player can still type it in. The refused rows have both willing, which shows that refusal
    /// comes from the address alone.
    /// </summary>
    public static TheoryData<string?, bool, bool, WebOutcome, string?> Addresses => new()
    {
        // address, browser starts, clipboard takes it, outcome, notice
        { "https://store.example/rate", true, true, WebOutcome.Opened, null },
        { " https://store.example/rate ", false, true, WebOutcome.Copied, "copied to the clipboard" },
        { "http://store.example/rate", false, false, WebOutcome.Failed, "http://store.example/rate" },
        { "file:///etc/passwd", true, true, WebOutcome.Refused, "not available" },
        { "--help", true, true, WebOutcome.Refused, "not available" },
        { "", true, true, WebOutcome.Refused, "not available" },
        { null, true, true, WebOutcome.Refused, "not available" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void An_address_opens_in_the_browser_else_is_copied_and_the_player_is_told(string? address, bool browser, bool clipboard, WebOutcome outcome, string? notice)
    {
        var launched = new List<string>();
        var copied = new List<string>();
        var notices = new List<string>();
        // Text is recorded only when accepted, so the lists hold what really went through.
        var web = new DesktopWeb(new WebAddresses(),
            t => { if (clipboard) copied.Add(t); return clipboard; },
            u => { if (browser) launched.Add(u); return browser; });
        web.Notice += notices.Add;

        Assert.Equal(outcome, web.Open(address));
        // Surrounding spaces are trimmed before use, and an opened address must not be copied as
        // well, nor a copied one launched.
        Assert.Equal(outcome == WebOutcome.Opened ? [address!.Trim()] : [], launched);
        Assert.Equal(outcome == WebOutcome.Copied ? [address!.Trim()] : [], copied);
        if (notice == null) Assert.Empty(notices);
        else Assert.Contains(notice, Assert.Single(notices));
    }

    [Theory]
    [InlineData(true, WebOutcome.Copied, "Invitation copied")]
    [InlineData(false, WebOutcome.Failed, "could not be copied")]
    public void A_share_copies_the_text_and_says_so(bool clipboard, WebOutcome outcome, string notice)
    {
        string? copied = null;
        var notices = new List<string>();
        // The browser delegate throws, so a share that tried to open anything would fail the test.
        var web = new DesktopWeb(new WebAddresses(), t => { if (clipboard) copied = t; return clipboard; }, _ => throw new InvalidOperationException("no browser for a share"));
        web.Notice += notices.Add;
        Assert.Equal(outcome, web.Share("subject", "Let’s play 🎱"));
        Assert.Equal(clipboard ? "Let’s play 🎱" : null, copied);
        Assert.Contains(notice, Assert.Single(notices));
    }
}
