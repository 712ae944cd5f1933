using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Engine.Storage;

/// <summary>
/// The persistent preferences store: ints, floats and strings by key. Writes go to memory at once and
/// reach the disk on <see cref="Save"/> (and at the end of any frame in which something changed); the
/// file is replaced atomically, and a torn or invalid file is kept aside and replaced by defaults.
/// </summary>
public sealed class Prefs
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, string> strings = new();

    public string? FilePath { get; }
    public bool IsDirty { get; private set; }
    public int SaveCount { get; private set; }

    /// <summary>An in-memory store that never touches the disk.</summary>
    public Prefs() { }

    public Prefs(string dataDir)
    {
        FilePath = Path.Combine(dataDir, FileName);
        Load();
    }

    void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        var bad = new List<string>();
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("top level is not an object");
            ReadSection(root, "ints", ints, bad);
            ReadSection(root, "floats", floats, bad);
            ReadSection(root, "strings", strings, bad);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException)
        {
            ints.Clear(); floats.Clear(); strings.Clear();
            string aside;
            try { aside = DataFolder.KeepAside(FilePath); }
            catch (IOException) { aside = "(could not be moved)"; }
            Log.Error($"Preferences file {FilePath} is not valid ({ex.Message}); kept as {aside}, starting from defaults");
            return;
        }
        if (bad.Count == 0) return;
        // the readable values stay; a copy keeps the rest for whoever wants it back
        string copy;
        try { copy = DataFolder.KeepCopy(FilePath); }
        catch (IOException) { copy = "(could not be copied)"; }
        Log.Error($"Preferences file {FilePath} has unreadable entries ({string.Join(", ", bad)}); they read as their defaults, the file is kept as {copy}");
    }

    /// <summary>Reads one section's entries; an entry of the wrong type (or a section that is not an object) is listed in <paramref name="bad"/>.</summary>
    static void ReadSection<T>(JsonObject root, string name, Dictionary<string, T> into, List<string> bad)
    {
        switch (root[name])
        {
            case null: return;
            case JsonObject o:
                foreach (var (k, v) in o)
                {
                    try
                    {
                        if (v is JsonValue value && value.GetValue<T>() is { } read) into[k] = read;
                        else bad.Add(name + "." + k);
                    }
                    catch (Exception ex) when (ex is InvalidOperationException or FormatException) { bad.Add(name + "." + k); }
                }
                return;
            default: bad.Add(name); return;
        }
    }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value) { RemoveOthers(key); ints[key] = value; IsDirty = true; }
    public void SetFloat(string key, float value) { RemoveOthers(key); floats[key] = value; IsDirty = true; }
    public void SetString(string key, string value) { RemoveOthers(key); strings[key] = value ?? ""; IsDirty = true; }

    public void DeleteKey(string key) { if (RemoveOthers(key)) IsDirty = true; }
    public void DeleteAll() { ints.Clear(); floats.Clear(); strings.Clear(); IsDirty = true; }

    bool RemoveOthers(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    /// <summary>Writes the store to disk atomically. A failed write is logged and retried on the next save.</summary>
    public void Save()
    {
        if (FilePath == null) { IsDirty = false; return; }
        try
        {
            var root = new JsonObject
            {
                ["ints"] = ToObject(ints, v => JsonValue.Create(v)),
                ["floats"] = ToObject(floats, v => JsonValue.Create(v)),
                ["strings"] = ToObject(strings, v => JsonValue.Create(v)),
            };
            var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
            DataFolder.WriteAtomic(FilePath, bytes);
            IsDirty = false;
            SaveCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved to {FilePath}: {ex.Message}");
        }
    }

    static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var k in d.Keys.OrderBy(k => k, StringComparer.Ordinal)) o[k] = make(d[k]);
        return o;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Prefs({ints.Count} ints, {floats.Count} floats, {strings.Count} strings)");
}
