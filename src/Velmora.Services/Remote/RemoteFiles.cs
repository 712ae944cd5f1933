using System.Text;
using System.Text.Json;
using Velmora.Engine;
using Velmora.Platform;

namespace Velmora.Services.Remote;

/// <summary>A player this machine signed in on a server, with the token that proves it.</summary>
public sealed record SavedPlayer(string Endpoint, string Id, string Name, string AvatarUrl, DateTime CreatedUtc, string Token);

/// <summary>A finished match's score waiting to reach the server.</summary>
public sealed record WaitingScore(string Endpoint, string PlayerId, long MatchId, string Score, string Record, DateTime QueuedUtc);

/// <summary>
/// What the game keeps of its servers in the data folder: "platform-session.json" (the players signed in
/// and the current one) and "platform-outbox.json" (scores not yet decided by the server). Each write is
/// atomic; a file that cannot be read is kept aside and started afresh.
/// </summary>
public sealed class RemoteFiles
{
    public const string SessionFile = "platform-session.json";
    public const string OutboxFile = "platform-outbox.json";

    sealed record Session(string? Current, List<SavedPlayer> Players);

    readonly string dir;
    readonly object gate = new();

    public RemoteFiles(string dataDir) => dir = dataDir;

    public (string? Current, List<SavedPlayer> Players) LoadSession()
    {
        lock (gate)
        {
            var s = Read<Session>(SessionFile);
            return (s?.Current, s?.Players ?? new());
        }
    }

    public void SaveSession(string? current, IEnumerable<SavedPlayer> players)
    {
        lock (gate) Write(SessionFile, new Session(current, players.ToList()));
    }

    public List<WaitingScore> LoadOutbox()
    {
        lock (gate) return Read<List<WaitingScore>>(OutboxFile) ?? new();
    }

    /// <summary>Changes the outbox and writes it before returning.</summary>
    public void UpdateOutbox(Action<List<WaitingScore>> change)
    {
        lock (gate)
        {
            var list = Read<List<WaitingScore>>(OutboxFile) ?? new();
            change(list);
            Write(OutboxFile, list);
        }
    }

    T? Read<T>(string name) where T : class
    {
        var path = Path.Combine(dir, name);
        if (!File.Exists(path)) return null;
        try { return JsonSerializer.Deserialize<T>(File.ReadAllText(path), PlatformJson.Options); }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            Log.Warning("[Platform] '" + name + "' cannot be read (" + ex.Message + "); it is kept as " + Path.GetFileName(aside));
            try { File.Move(path, aside); } catch (Exception move) when (move is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }

    void Write<T>(string name, T value)
    {
        try { DataFolder.WriteAtomic(Path.Combine(dir, name), Encoding.UTF8.GetBytes(PlatformJson.Write(value))); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Platform] '" + name + "' cannot be written: " + ex.Message);
        }
    }
}
