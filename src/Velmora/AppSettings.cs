using System.Globalization;
using System.Text.Json;
using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora;

/// <summary>
/// Settings (addresses, service tuning; never secrets): "settings.json" beside the executable, then the
/// data folder's "settings.json" over it. Nested objects become dotted keys ("tournex.response_delay_ms").
/// A missing file is fine; one that cannot be read is logged, listed in <see cref="Problems"/> and skipped.
/// The test controls (<see cref="TestControls"/>) are taken only from beside the executable.
/// </summary>
public sealed class AppSettings
{
    public const string FileName = "settings.json";

    /// <summary>The largest settings file read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Settings that move the game's own clock or break its services on purpose: a player's data folder
    /// cannot set them, since they would pay timed rewards at will.</summary>
    public static readonly IReadOnlySet<string> TestControls = new HashSet<string>(StringComparer.Ordinal)
    {
        "time.clock_offset_minutes", "time.fault",
    };

    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    readonly List<string> problems = new();

    public IReadOnlyDictionary<string, string> Values => values;

    /// <summary>What the player should hear about settings that could not be used (a file, a value), one sentence each.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>The settings beside the executable with the data folder's over them.</summary>
    public static AppSettings Load(string? dataDir)
    {
        var s = new AppSettings();
        s.Merge(Path.Combine(AppContext.BaseDirectory, FileName));
        if (!string.IsNullOrEmpty(dataDir)) s.Merge(Path.Combine(dataDir, FileName), fromDataFolder: true);
        return s;
    }

    /// <summary>Adds one file's values over the present ones; false when the file exists but cannot be read.</summary>
    /// <param name="fromDataFolder">True for the player's data folder, which cannot set <see cref="TestControls"/>.</param>
    public bool Merge(string path, bool fromDataFolder = false)
    {
        var read = DataFile.Read(path, MaxFileBytes);
        if (read.Failure == ReadFailure.Missing) return true;
        string where = fromDataFolder ? "in the data folder" : "beside the game";
        try
        {
            if (!read.Ok) throw new InvalidDataException(read.Problem);
            using var doc = JsonDocument.Parse(read.Bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            var found = new Dictionary<string, string>(StringComparer.Ordinal);
            Flatten(doc.RootElement, "", found);
            foreach (var (key, value) in found)
            {
                if (fromDataFolder && TestControls.Contains(key))
                {
                    Log.Warning("Setting '" + key + "' in '" + path + "' is not used: it can be set only in the settings beside the executable");
                    continue;
                }
                values[key] = value;
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or InvalidOperationException)
        {
            string why = ex is InvalidDataException ? ex.Message : "it is not valid JSON";
            Log.Warning("Settings file '" + path + "' is not readable (" + ex.Message + "); its values are not used");
            problems.Add($"The settings file {where} ({FileName}) could not be read ({why}); the game runs without its settings.");
            return false;
        }
    }

    static void Flatten(JsonElement e, string prefix, Dictionary<string, string> values)
    {
        foreach (var p in e.EnumerateObject())
        {
            var key = prefix + p.Name;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Object: Flatten(p.Value, key + ".", values); break;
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
        problems.Add($"The setting '{key}' = '{text}' is not a whole number from {min} to {max}; {fallback} is used.");
        return fallback;
    }
}
