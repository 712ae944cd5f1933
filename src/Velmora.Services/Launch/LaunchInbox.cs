using System.Globalization;
using System.Text;
using Velmora.Engine;

namespace Velmora.Services.Launch;

/// <summary>
/// Hands deep links and quick actions from a launcher's command to the game running on the same data
/// folder: the command leaves one small file per request in "launch/", and the game takes them in
/// order. The running game holds "launch/listener.lock" open, so a command can tell whether anyone is
/// there to take a request or whether it must start the game itself.
/// </summary>
public sealed class LaunchInbox : IDisposable
{
    public const string FolderName = "launch";
    const string LockName = "listener.lock";
    const string Extension = ".request";

    readonly string folder;
    FileStream? listening;

    public LaunchInbox(string dataDir) => folder = Path.Combine(dataDir, FolderName);

    /// <summary>True while this inbox holds the listener lock.</summary>
    public bool IsListening => listening != null;

    /// <summary>Takes the listener lock; false when another process is already listening on this data folder.</summary>
    public bool TryListen()
    {
        if (listening != null) return true;
        try
        {
            Directory.CreateDirectory(folder);
            listening = new FileStream(Path.Combine(folder, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True when a game is listening on <paramref name="dataDir"/> now.</summary>
    public static bool SomeoneListens(string dataDir)
    {
        var path = Path.Combine(dataDir, FolderName, LockName);
        if (!File.Exists(path)) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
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

    /// <summary>Takes every waiting request, oldest first, and removes their files. An unreadable one is dropped with a warning.</summary>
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
                var text = File.ReadAllText(f, Encoding.UTF8);
                File.Delete(f);
                int nl = text.IndexOf('\n');
                var kind = nl < 0 ? text : text[..nl];
                var value = nl < 0 ? "" : text[(nl + 1)..];
                if (kind == "link") taken.Add(new LaunchRequest(LaunchKind.Link, value));
                else if (kind == "quick-action") taken.Add(new LaunchRequest(LaunchKind.QuickAction, value));
                else Log.Warning("[Launch] a request of an unknown kind ('" + kind + "') was dropped");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[Launch] a request could not be read (" + ex.Message + ")");
            }
        }
        return taken;
    }

    public void Dispose()
    {
        listening?.Dispose();
        listening = null;
    }
}
