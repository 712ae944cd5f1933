using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Services.Launch;

/// <summary>
/// Hands deep links and quick actions from a launcher's command to the game running on the same data
/// folder: the command leaves one small file per request in "launch/", and the game takes them in
/// order. The running game writes its process id and start time to "launch/listener.pid", so a command
/// can tell whether anyone is there to take a request or whether it must start the game itself.
/// </summary>
public sealed class LaunchInbox : IDisposable
{
    public const string FolderName = "launch";
    const string ListenerName = "listener.pid";
    const string Extension = ".request";
    /// <summary>The largest listener file and request read; anything larger was not written here.</summary>
    const int MaxListenerBytes = 256, MaxRequestBytes = 64 * 1024;

    readonly string folder;
    bool listening;

    public LaunchInbox(string dataDir) => folder = Path.Combine(dataDir, FolderName);

    /// <summary>True while this inbox is the data folder's listener.</summary>
    public bool IsListening => listening;

    /// <summary>Becomes the listener; false when another running game already is.</summary>
    public bool TryListen()
    {
        if (listening) return true;
        if (ListenerAlive(folder, out int pid) && pid != Environment.ProcessId) return false;
        try
        {
            using var me = Process.GetCurrentProcess();
            var text = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + " " +
                       me.StartTime.ToUniversalTime().Ticks.ToString(CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, ListenerName);
            // a folder in the file's place would refuse the new file for good: it is moved aside first
            if (Directory.Exists(path)) Log.Warning("[Launch] '" + path + "' was a folder; it is kept as '" + DataFolder.KeepAside(path) + "'");
            DataFolder.WriteAtomic(path, Encoding.UTF8.GetBytes(text));
            listening = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning("[Launch] links from launchers cannot be taken while the game runs (" + ex.Message + ")");
            return false;
        }
    }

    /// <summary>True when a game is listening on <paramref name="dataDir"/> now.</summary>
    public static bool SomeoneListens(string dataDir) => ListenerAlive(Path.Combine(dataDir, FolderName), out _);

    // the process named in the file is alive and is the one that wrote it (not a later one with its id)
    static bool ListenerAlive(string folder, out int pid)
    {
        pid = 0;
        try
        {
            if (ReadText(Path.Combine(folder, ListenerName), MaxListenerBytes) is not { } text) return false;
            var parts = text.Split(' ');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out pid) ||
                !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long startTicks)) return false;
            using var p = Process.GetProcessById(pid);
            if (p.HasExited) return false;
            return Math.Abs(p.StartTime.ToUniversalTime().Ticks - startTicks) < TimeSpan.TicksPerSecond;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException
                                       or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Leaves a request for the game; false (with the reason) when the data folder refuses.</summary>
    public static bool Post(string dataDir, LaunchRequest request, out string? error)
    {
        error = null;
        var name = DateTime.UtcNow.Ticks.ToString("D19", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + Extension;
        var text = (request.Kind == LaunchKind.Link ? "link" : "quick-action") + "\n" + request.Value;
        try
        {
            DataFolder.WriteAtomic(Path.Combine(dataDir, FolderName, name), Encoding.UTF8.GetBytes(text));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Takes every waiting request, oldest first, and removes their files. One that is no request (not a
    /// regular file, too large, of an unknown kind) is moved aside with a warning; one that cannot be read now stays.</summary>
    public IReadOnlyList<LaunchRequest> TakeAll()
    {
        if (!Directory.Exists(folder)) return [];
        string[] files;
        try { files = Directory.GetFiles(folder, "*" + Extension); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return []; }
        if (files.Length == 0) return [];
        Array.Sort(files, StringComparer.Ordinal);
        var taken = new List<LaunchRequest>();
        foreach (var f in files)
        {
            try
            {
                var read = DataFile.Read(f, MaxRequestBytes);
                if (read.Failure is ReadFailure.Denied or ReadFailure.Failed)
                {
                    Log.Once("launch-unreadable:" + f, LogLevel.Warning, "[Launch] a request could not be read (" + read.Problem + "); it is left where it is");
                    continue;
                }
                if (!read.Ok)
                {
                    Log.Warning("[Launch] a request that was not one (" + read.Problem + ") is kept as '" + DataFolder.KeepAside(f) + "'");
                    continue;
                }
                var text = Encoding.UTF8.GetString(read.Bytes!);
                int nl = text.IndexOf('\n');
                var kind = nl < 0 ? text : text[..nl];
                var value = nl < 0 ? "" : text[(nl + 1)..];
                if (kind is not ("link" or "quick-action"))
                {
                    var shown = kind.Length > 40 ? kind[..40] + "…" : kind;
                    Log.Warning("[Launch] a request of an unknown kind ('" + shown + "') is kept as '" + DataFolder.KeepAside(f) + "'");
                    continue;
                }
                File.Delete(f);
                taken.Add(new LaunchRequest(kind == "link" ? LaunchKind.Link : LaunchKind.QuickAction, value));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[Launch] a request could not be read (" + ex.Message + ")");
            }
        }
        return taken;
    }

    static string? ReadText(string path, int maxBytes) =>
        DataFile.Read(path, maxBytes) is { Ok: true, Bytes: { } bytes } ? Encoding.UTF8.GetString(bytes) : null;

    public void Dispose()
    {
        if (!listening) return;
        listening = false;
        try
        {
            var path = Path.Combine(folder, ListenerName);
            if (ReadText(path, MaxListenerBytes) is { } text && text.StartsWith(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + " ", StringComparison.Ordinal))
                File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a stale file names a dead process: harmless */ }
    }
}
