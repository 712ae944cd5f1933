using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Engine.Storage;

/// <summary>
/// The persistent preferences store: ints, floats and strings by key. Writes go to memory at once and
/// reach the disk on <see cref="Save"/> (and at the end of any frame in which something changed); the
/// file is replaced atomically. A file that cannot be read, or holds entries that cannot be used, is
/// reported once and kept aside; every entry that can be read is kept. A failed save is retried after a
/// growing pause and each cause of failure is logged once.
/// </summary>
public sealed class Prefs
{
    public const string FileName = "prefs.json";

    /// <summary>First pause after a failed save, in seconds; it doubles with each failure.</summary>
    public const double FirstRetrySeconds = 1;
    /// <summary>Longest pause between save attempts, in seconds.</summary>
    public const double MaxRetrySeconds = 60;

    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, string> strings = new();
    readonly Func<double> clock;
    readonly HashSet<string> loggedCauses = new();
    double retryAt = double.NegativeInfinity;
    double retryPause;
    /// <summary>Set when the file on disk could not be read nor moved aside: saving over it would lose it.</summary>
    string? keepOff;

    public string? FilePath { get; }
    public bool IsDirty { get; private set; }
    public int SaveCount { get; private set; }
    /// <summary>Save attempts that failed since the last one that succeeded.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>An in-memory store that never touches the disk.</summary>
    public Prefs() { clock = DefaultClock; }

    /// <param name="clock">Seconds from any fixed origin, for the pause between failed saves; a monotonic clock when null.</param>
    public Prefs(string dataDir, Func<double>? clock = null)
    {
        this.clock = clock ?? DefaultClock;
        FilePath = Path.Combine(dataDir, FileName);
        Load();
    }

    static double DefaultClock() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    // ----- loading -----

    /// <summary>The largest preferences file read; a larger one is not the store's and is kept aside.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    void Load()
    {
        if (FilePath == null) return;
        var read = DataFile.Read(FilePath, MaxFileBytes);
        if (read.Failure == ReadFailure.Missing) return;
        if (read.Failure is ReadFailure.Denied or ReadFailure.Failed)
        {
            // the file may well be fine: it stays as it is and nothing is saved over it
            keepOff = $"the file there cannot be read ({read.Problem}) and is left as it is";
            Log.Error($"Preferences file {FilePath} cannot be read ({read.Problem}); it is left as it is, nothing is saved over it and this session starts from defaults");
            DataNotices.Report(FilePath, $"Your saved progress ({FileName}) cannot be read ({read.Problem}). It is left as it is, and nothing from this session is saved over it.");
            return;
        }
        JsonDocument doc;
        try
        {
            if (!read.Ok) throw new InvalidDataException(read.Problem);
            doc = JsonDocument.Parse(read.Bytes);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            SetAside(ex is JsonException ? "it is not valid JSON" : ex.Message, ex.Message);
            return;
        }
        var bad = new List<string>();
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside("it holds no saved values", "its top level is not an object");
                return;
            }
            var seenSections = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (!seenSections.Add(section.Name)) bad.Add(section.Name + " (given twice)");
                switch (section.Name)
                {
                    case "ints": ReadSection(section, ints, bad, ReadInt); break;
                    case "floats": ReadSection(section, floats, bad, ReadFloat); break;
                    case "strings": ReadSection(section, strings, bad, ReadString); break;
                }
            }
        }
        if (bad.Count == 0) return;
        // the readable values stay; a copy keeps the rest for whoever wants it back
        var copy = Aside(move: false);
        Log.Error($"Preferences file {FilePath} has unreadable entries ({string.Join(", ", bad)}); they read as their defaults, the file is kept as {copy ?? "it is (no copy could be made)"}");
        var values = bad.Count == 1 ? "One saved value" : bad.Count.ToString(CultureInfo.InvariantCulture) + " saved values";
        DataNotices.Report(FilePath, $"{values} in {FileName} could not be read and {(bad.Count == 1 ? "starts" : "start")} afresh; everything else was kept"
            + (copy == null ? "." : $" (the file as it was is kept as {Path.GetFileName(copy)})."));
    }

    /// <summary>Moves a file that cannot be used at all aside and starts from defaults, telling the player.</summary>
    void SetAside(string forPlayer, string detail)
    {
        var aside = Aside(move: true);
        Log.Error($"Preferences file {FilePath} is not valid ({detail}); kept as {aside ?? "it is (it could not be moved)"}, starting from defaults");
        DataNotices.Report(FilePath!, aside != null
            ? $"Your saved progress ({FileName}) could not be read ({forPlayer}). It is kept as {Path.GetFileName(aside)} and the game starts afresh."
            : $"Your saved progress ({FileName}) could not be read ({forPlayer}) nor moved aside. It is left as it is, and nothing from this session is saved over it.");
    }

    delegate bool Reader<T>(JsonElement e, out T value);

    /// <summary>Reads one section's entries. An entry of the wrong type, out of range, or given twice (the last
    /// one is kept) is listed in <paramref name="bad"/>, as is a section that is not an object.</summary>
    static void ReadSection<T>(JsonProperty section, Dictionary<string, T> into, List<string> bad, Reader<T> read)
    {
        if (section.Value.ValueKind != JsonValueKind.Object) { bad.Add(section.Name); return; }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in section.Value.EnumerateObject())
        {
            var name = section.Name + "." + entry.Name;
            bool twice = !seen.Add(entry.Name);
            if (read(entry.Value, out var v))
            {
                into[entry.Name] = v;
                if (twice) bad.Add(name + " (given twice)");
            }
            else bad.Add(name);
        }
    }

    static bool ReadInt(JsonElement e, out int v)
    {
        v = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out v);
    }

    static bool ReadFloat(JsonElement e, out float v)
    {
        v = 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d)) return false;
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return false;
        v = (float)d;
        return true;
    }

    static bool ReadString(JsonElement e, out string v)
    {
        v = "";
        if (e.ValueKind != JsonValueKind.String) return false;
        try { v = e.GetString() ?? ""; }
        catch (InvalidOperationException) { return false; }   // an escape that makes no text (a lone surrogate)
        return true;
    }

    /// <summary>Moves (or copies) the file on disk aside; returns where it went, or why it could not.</summary>
    string? Aside(bool move)
    {
        try { return move ? DataFolder.KeepAside(FilePath!) : DataFolder.KeepCopy(FilePath!); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (move) keepOff = $"the unreadable file there could not be moved aside ({ex.Message}) and is left as it is";
            return null;
        }
    }

    // ----- values -----

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value) { RemoveOthers(key); ints[key] = value; IsDirty = true; }

    /// <summary>Stores a float; infinity and NaN cannot be stored and are refused with a warning.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preferences: {value.ToString(CultureInfo.InvariantCulture)} cannot be stored under \"{key}\"; it keeps its value");
            return;
        }
        RemoveOthers(key); floats[key] = value; IsDirty = true;
    }

    public void SetString(string key, string value) { RemoveOthers(key); strings[key] = value ?? ""; IsDirty = true; }

    public void DeleteKey(string key) { if (RemoveOthers(key)) IsDirty = true; }
    public void DeleteAll() { ints.Clear(); floats.Clear(); strings.Clear(); IsDirty = true; }

    bool RemoveOthers(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    // ----- changes of several entries -----

    readonly List<PrefsChange> openChanges = new();

    /// <summary>True while a change begun with <see cref="BeginChange"/> is open: saves wait for its commit.</summary>
    public bool InChange => openChanges.Count > 0;

    /// <summary>
    /// Starts a change of several entries that reaches the disk in one write, such as a payment with what it pays
    /// for. Until the outermost change commits, every save (a key's own, the end of the frame's) writes nothing;
    /// its commit saves once. A change disposed without a commit is undone: every entry is as it was when it
    /// began. Changes nest, and are ended innermost first, within the frame that began them.
    /// </summary>
    public PrefsChange BeginChange()
    {
        var change = new PrefsChange(this, new Snapshot(new(ints), new(floats), new(strings), IsDirty));
        openChanges.Add(change);
        return change;
    }

    /// <summary>Runs <paramref name="change"/> as one change (<see cref="BeginChange"/>): what it stores is saved in
    /// one write, or, when it throws, none of it is kept and the exception goes on.</summary>
    public void Atomically(Action change)
    {
        using var c = BeginChange();
        change();
        c.Commit();
    }

    /// <inheritdoc cref="Atomically(Action)"/>
    public T Atomically<T>(Func<T> change)
    {
        using var c = BeginChange();
        var result = change();
        c.Commit();
        return result;
    }

    internal sealed record Snapshot(Dictionary<string, int> Ints, Dictionary<string, float> Floats, Dictionary<string, string> Strings, bool Dirty);

    /// <summary>Ends an open change: a commit of the outermost one saves, an undo restores what it began with.</summary>
    internal void End(PrefsChange change, bool commit)
    {
        int at = openChanges.LastIndexOf(change);
        if (at < 0) return;
        if (at != openChanges.Count - 1)
        {
            // a change left open inside this one ends with it: kept by its commit, undone by its undo
            Log.Error($"A preferences change was ended with {openChanges.Count - 1 - at} change(s) begun inside it still open");
            foreach (var inner in openChanges.GetRange(at + 1, openChanges.Count - at - 1)) inner.Abandon();
        }
        openChanges.RemoveRange(at, openChanges.Count - at);
        if (!commit)
        {
            Restore(ints, change.Before.Ints);
            Restore(floats, change.Before.Floats);
            Restore(strings, change.Before.Strings);
            IsDirty = change.Before.Dirty;
            return;
        }
        if (!InChange && IsDirty) Save();
    }

    static void Restore<T>(Dictionary<string, T> into, Dictionary<string, T> from)
    {
        into.Clear();
        foreach (var (k, v) in from) into[k] = v;
    }

    // ----- saving -----

    /// <summary>Writes the store to disk atomically. After a failed write the next attempt waits a pause that
    /// doubles with each failure (up to <see cref="MaxRetrySeconds"/>); calls before then keep the changes in memory.
    /// Inside an open change it writes nothing: the change's commit saves.</summary>
    public void Save()
    {
        if (InChange) return;
        if (FilePath != null && clock() < retryAt) return;
        SaveNow();
    }

    /// <summary>Writes the store to disk now, whatever pause a failed write set (e.g. on the way out). False when
    /// nothing could be written, or a change is open (its commit saves).</summary>
    public bool SaveNow()
    {
        if (InChange) return false;
        if (FilePath == null) { IsDirty = false; return true; }
        try
        {
            if (keepOff != null) throw new IOException(keepOff);
            var root = new JsonObject
            {
                ["ints"] = ToObject(ints, v => JsonValue.Create(v)),
                ["floats"] = ToObject(floats, v => JsonValue.Create(v)),
                ["strings"] = ToObject(strings, v => JsonValue.Create(v)),
            };
            var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
            DataFolder.WriteAtomic(FilePath, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FailedSaves++;
            retryPause = retryPause <= 0 ? FirstRetrySeconds : Math.Min(MaxRetrySeconds, retryPause * 2);
            retryAt = clock() + retryPause;
            if (loggedCauses.Add(ex.GetType().Name + ": " + ex.Message))
                Log.Error($"Preferences could not be saved to {FilePath}: {ex.Message}; the changes are kept and saving is tried again now and then");
            return false;
        }
        if (FailedSaves > 0) Log.Info($"Preferences saved to {FilePath} again after {FailedSaves} failed attempts");
        FailedSaves = 0;
        retryPause = 0;
        retryAt = double.NegativeInfinity;
        loggedCauses.Clear();
        IsDirty = false;
        SaveCount++;
        return true;
    }

    static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var k in d.Keys.OrderBy(k => k, StringComparer.Ordinal)) o[k] = make(d[k]);
        return o;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Prefs({ints.Count} ints, {floats.Count} floats, {strings.Count} strings)");
}
