using System.Globalization;
using System.Text.Json;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Settings (addresses, service tuning; never secrets): "settings.json" beside the executable, then the
/// data folder's "settings.json" over it. Nested objects become dotted keys ("tournex.response_delay_ms").
/// A missing file is fine; an unreadable one is logged and skipped.
/// </summary>
public sealed class AppSettings
{
    public const string FileName = "settings.json";

    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Values => values;

    /// <summary>The settings beside the executable with the data folder's over them.</summary>
    public static AppSettings Load(string? dataDir)
    {
        var s = new AppSettings();
        s.Merge(Path.Combine(AppContext.BaseDirectory, FileName));
        if (!string.IsNullOrEmpty(dataDir)) s.Merge(Path.Combine(dataDir, FileName));
        return s;
    }

    /// <summary>Adds one file's values over the present ones; false when the file exists but cannot be read.</summary>
    public bool Merge(string path)
    {
        if (!File.Exists(path)) return true;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            Flatten(doc.RootElement, "");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("Settings file '" + path + "' is not readable (" + ex.Message + "); its values are not used");
            return false;
        }
    }

    void Flatten(JsonElement e, string prefix)
    {
        foreach (var p in e.EnumerateObject())
        {
            var key = prefix + p.Name;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Object: Flatten(p.Value, key + "."); break;
                case JsonValueKind.String: values[key] = p.Value.GetString() ?? ""; break;
                case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False: values[key] = p.Value.GetRawText(); break;
                default: break;
            }
        }
    }

    public void Set(string key, string value) => values[key] = value;

    public string? Get(string key) => values.GetValueOrDefault(key);

    /// <summary>A whole number in [min, max], else the fallback (a bad value is logged).</summary>
    public int GetInt(string key, int min, int max, int fallback)
    {
        if (!values.TryGetValue(key, out var text)) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        Log.Warning("Setting '" + key + "' = '" + text + "' is not a whole number from " + min + " to " + max + "; using " + fallback);
        return fallback;
    }
}
