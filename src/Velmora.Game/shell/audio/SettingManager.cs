using Velmora.Engine;

namespace Velmora.Game.shell;

/// <summary>The player's sound and music levels, cached in front of the preferences store.</summary>
public class SettingManager : Singleton<SettingManager>
{
    /// <summary>Values read or written in this run.</summary>
    public Dictionary<string, float> settings = new();
    /// <summary>The known keys with their defaults.</summary>
    public Dictionary<string, float> values = new();

    public SettingManager()
    {
        values["sound"] = 1f;
        values["music"] = 1f;
    }

    /// <summary>The cached value; on first use the stored one (or the default), which is then cached.</summary>
    public float getSetting(string key)
    {
        key ??= "";
        if (settings.TryGetValue(key, out var v)) return v;
        if (!values.TryGetValue(key, out var fallback))
        {
            Log.Warning($"SettingManager: unknown setting \"{key}\"; using 0");
            fallback = 0f;
        }
        v = Runtime.CurrentOrNull?.Prefs.GetFloat(key, fallback) ?? fallback;
        if (!float.IsFinite(v)) { Log.Warning($"SettingManager: stored \"{key}\" {v} is not a number; using {fallback}"); v = fallback; }
        settings[key] = v;
        return v;
    }

    /// <summary>Caches the value and writes it through to the preferences store.</summary>
    public void setSetting(string key, float value)
    {
        if (string.IsNullOrEmpty(key)) { Log.Warning("SettingManager: a setting needs a name"); return; }
        if (!float.IsFinite(value)) { Log.Warning($"SettingManager: \"{key}\" {value} is not a number; kept"); return; }
        if (!values.ContainsKey(key)) Log.Warning($"SettingManager: unknown setting \"{key}\" stored anyway");
        settings[key] = value;
        var prefs = Runtime.CurrentOrNull?.Prefs;
        if (prefs == null) return;
        prefs.SetFloat(key, value);
        prefs.Save();
    }
}
