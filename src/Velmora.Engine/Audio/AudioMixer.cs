namespace Velmora.Engine.Audio;

/// <summary>A bus of the mixer with a volume in decibels; the gains of nested groups multiply.</summary>
public sealed class AudioMixerGroup
{
    readonly List<AudioMixerGroup> children = new();
    float volumeDb;

    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    public IReadOnlyList<AudioMixerGroup> Children => children;
    public AudioMixer Mixer { get; }

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer; Name = name; Parent = parent;
        parent?.children.Add(this);
    }

    /// <summary>Volume in dB, kept within -80 (silent) .. +20.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"Mixer group \"{Name}\": volume {value} dB is not a number; kept {volumeDb}"); return; }
            volumeDb = Math.Clamp(value, AudioMixer.MinDb, AudioMixer.MaxDb);
        }
    }

    public bool Mute { get; set; }

    /// <summary>This group's own linear gain.</summary>
    public float Gain => Mute ? 0 : AudioMixer.DbToGain(volumeDb);

    /// <summary>The gain of this group and all its ancestors multiplied.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1;
            for (var x = this; x != null; x = x.Parent) g *= x.Gain;
            return g;
        }
    }

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => $"AudioMixerGroup({Path})";
}

/// <summary>
/// The mixer of a runtime: groups under "Master" ("Music" and "SFX" by default) and exposed
/// parameters, each naming a group's volume in dB ("MasterVolume", "MusicVolume", "SFXVolume").
/// </summary>
public sealed class AudioMixer
{
    public const float MinDb = -80f;
    public const float MaxDb = 20f;

    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    public AudioMixerGroup Master { get; }
    public AudioMixerGroup Music { get; }
    public AudioMixerGroup Sfx { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IEnumerable<string> ExposedParameters => exposed.Keys;

    public AudioMixer()
    {
        Master = AddGroup("Master", null);
        Music = AddGroup("Music", Master);
        Sfx = AddGroup("SFX", Master);
        ExposeParameter("MasterVolume", Master);
        ExposeParameter("MusicVolume", Music);
        ExposeParameter("SFXVolume", Sfx);
    }

    /// <summary>The mixer of a runtime (its audio system's).</summary>
    public static AudioMixer Of(Runtime runtime) => AudioSystem.Of(runtime).Mixer;
    public static AudioMixer Current => Of(Runtime.Current);

    /// <summary>Linear gain of a level in dB: 10^(dB/20); -80 dB and below is silence.</summary>
    public static float DbToGain(float db) => !(db > MinDb) ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>Level in dB of a linear gain, -80 for silence.</summary>
    public static float GainToDb(float gain) => gain <= 1e-4f || !float.IsFinite(gain) ? MinDb : Math.Max(MinDb, 20f * MathF.Log10(gain));

    /// <summary>Adds a group under <paramref name="parent"/> (Master when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent)
    {
        if (groups.Count > 0) parent ??= Master;
        var g = new AudioMixerGroup(this, name, parent);
        groups.Add(g);
        return g;
    }

    /// <summary>A group by name, or by path from the root ("Master/SFX"); null when absent.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var g in groups) if (g.Name == name) return g;
        foreach (var g in groups) if (g.Path == name) return g;
        return null;
    }

    /// <summary>Exposes a group's volume under a parameter name (replacing any mapping of that name).</summary>
    public void ExposeParameter(string name, AudioMixerGroup group) => exposed[name] = group;

    /// <summary>Sets an exposed volume in dB (clamped to -80..20); false, with a log line, for an unknown name or a non-number.</summary>
    public bool SetFloat(string name, float db)
    {
        if (!exposed.TryGetValue(name ?? "", out var g)) { Log.Warning($"Mixer has no exposed parameter \"{name}\""); return false; }
        if (!float.IsFinite(db)) { Log.Warning($"Mixer parameter \"{name}\": {db} is not a number"); return false; }
        g.VolumeDb = db;
        return true;
    }

    public bool GetFloat(string name, out float db)
    {
        if (exposed.TryGetValue(name ?? "", out var g)) { db = g.VolumeDb; return true; }
        db = 0;
        return false;
    }

    /// <summary>Returns an exposed parameter to its default, 0 dB.</summary>
    public bool ClearFloat(string name)
    {
        if (!exposed.TryGetValue(name ?? "", out var g)) return false;
        g.VolumeDb = 0;
        return true;
    }
}
