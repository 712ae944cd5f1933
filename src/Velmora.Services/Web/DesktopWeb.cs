using System.Diagnostics;
using Velmora.Engine;

namespace Velmora.Services.Web;

/// <summary>
/// The desktop's browser and clipboard. An address opens through <c>xdg-open</c> where it is on the
/// path; otherwise (or when it cannot start) the address is copied and a notice says so. A share copies
/// the invitation and says so. Only http and https addresses are handed on, never a file or a command.
/// </summary>
public sealed class DesktopWeb : IWeb
{
    readonly Func<string, bool> copy;
    readonly Func<string, bool> launch;

    /// <param name="copy">Puts text on the clipboard; false when it could not.</param>
    /// <param name="launch">Starts the browser with an address; false when it could not (default: xdg-open).</param>
    public DesktopWeb(WebAddresses addresses, Func<string, bool> copy, Func<string, bool>? launch = null)
    {
        Addresses = addresses;
        this.copy = copy;
        this.launch = launch ?? XdgOpen;
    }

    public WebAddresses Addresses { get; }

    public event Action<string>? Notice;

    /// <summary>Every address and share handed over, oldest first (for tests and the log).</summary>
    public List<(string What, WebOutcome Outcome)> History { get; } = new();

    public WebOutcome Open(string? address)
    {
        if (!IsWebAddress(address))
        {
            Log.Warning($"[Web] not a web address: \"{address}\"");
            Say("This link is not available");
            return Record(address ?? "", WebOutcome.Refused);
        }
        var url = address!.Trim();
        if (TryRun(launch, url))
        {
            Log.Info($"[Web] opened {url}");
            return Record(url, WebOutcome.Opened);
        }
        if (TryRun(copy, url))
        {
            Say("No browser found: the address is copied to the clipboard");
            return Record(url, WebOutcome.Copied);
        }
        Say("Open this page in your browser: " + url);
        return Record(url, WebOutcome.Failed);
    }

    public WebOutcome Share(string subject, string text)
    {
        if (TryRun(copy, text))
        {
            Log.Info($"[Web] shared \"{subject}\" to the clipboard");
            Say("Invitation copied to the clipboard");
            return Record(text, WebOutcome.Copied);
        }
        Log.Warning("[Web] the invitation could not be copied");
        Say("The invitation could not be copied");
        return Record(text, WebOutcome.Failed);
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address?.Trim(), UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    WebOutcome Record(string what, WebOutcome outcome)
    {
        History.Add((what, outcome));
        return outcome;
    }

    void Say(string text)
    {
        try { Notice?.Invoke(text); }
        catch (Exception ex) { Log.Exception(ex, "[Web] notice"); }
    }

    static bool TryRun(Func<string, bool> f, string arg)
    {
        try { return f(arg); }
        catch (Exception ex) { Log.Warning($"[Web] {ex.Message}"); return false; }
    }

    /// <summary>The path of an executable found on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    static bool XdgOpen(string url)
    {
        var exe = FindOnPath("xdg-open");
        if (exe == null) return false;
        var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(url);
        using var p = Process.Start(info);
        return p != null;
    }
}
