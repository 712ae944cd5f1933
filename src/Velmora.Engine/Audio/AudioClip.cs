namespace Velmora.Engine.Audio;

/// <summary>Sound data: float samples in [-1, 1], interleaved when stereo.</summary>
public sealed class AudioClip
{
    readonly float[] data;

    public string Name { get; }
    public int SampleRate { get; }
    /// <summary>1 (mono) or 2 (stereo, interleaved left then right).</summary>
    public int Channels { get; }
    /// <summary>Frames: samples per channel.</summary>
    public int Samples { get; }
    /// <summary>Duration in seconds.</summary>
    public float Length => Samples / (float)SampleRate;

    AudioClip(string name, int sampleRate, int channels, float[] data)
    {
        Name = name; SampleRate = sampleRate; Channels = channels; this.data = data;
        Samples = data.Length / channels;
    }

    /// <summary>
    /// Makes a clip from samples (copied). Bad arguments are logged and repaired: a rate outside
    /// 1..384000 becomes 48000, a channel count other than 1 or 2 becomes 1, a trailing half frame is
    /// dropped, and non-finite samples become silence.
    /// </summary>
    public static AudioClip Create(string name, int sampleRate, int channels, float[]? samples)
    {
        name ??= "clip";
        if (sampleRate < 1 || sampleRate > 384000) { Log.Warning($"Audio clip \"{name}\": sample rate {sampleRate} is not usable; using 48000"); sampleRate = 48000; }
        if (channels is not (1 or 2)) { Log.Warning($"Audio clip \"{name}\": {channels} channels is not supported; using 1"); channels = 1; }
        if (samples == null) { Log.Warning($"Audio clip \"{name}\": no samples"); samples = []; }
        int n = samples.Length - samples.Length % channels;
        var copy = new float[n];
        int bad = 0;
        for (int i = 0; i < n; i++)
        {
            var v = samples[i];
            if (float.IsFinite(v)) copy[i] = v; else bad++;
        }
        if (bad > 0) Log.Warning($"Audio clip \"{name}\": {bad} samples were not finite numbers and are silent");
        return new AudioClip(name, sampleRate, channels, copy);
    }

    /// <summary>The samples (interleaved when stereo); read-only by convention.</summary>
    public ReadOnlySpan<float> Data => data;

    /// <summary>Copies samples from frame <paramref name="offsetFrames"/> into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetData(Span<float> into, int offsetFrames = 0)
    {
        int start = Math.Clamp(offsetFrames, 0, Samples) * Channels;
        int n = Math.Min(into.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(into);
        return n;
    }

    internal float[] Raw => data;

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
