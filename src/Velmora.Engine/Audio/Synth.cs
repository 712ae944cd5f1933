namespace Velmora.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Attack, decay, sustain, release: rises from 0 to 1 over <see cref="Attack"/> seconds, falls to
/// <see cref="Sustain"/> over <see cref="Decay"/>, holds, and falls to 0 over the last
/// <see cref="Release"/> seconds of the note.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level from start to end (with 2 ms edges against clicks).</summary>
    public static Envelope Flat => new(0.002f, 0, 1, 0.002f);

    /// <summary>An instant hit that dies away over <paramref name="decay"/> seconds.</summary>
    public static Envelope Percussive(float decay) => new(0.001f, decay, 0, 0.002f);

    /// <summary>The level at <paramref name="t"/> seconds into a note of <paramref name="duration"/> seconds.</summary>
    public float Evaluate(float t, float duration)
    {
        if (t < 0 || t > duration) return 0;
        float release = Math.Clamp(Release, 0, duration);
        float releaseStart = duration - release;
        if (t < releaseStart || release <= 0) return Held(t);
        return Held(releaseStart) * (1 - (t - releaseStart) / release);
    }

    float Held(float t)
    {
        if (t < Attack) return Attack > 0 ? t / Attack : 1;
        t -= Attack;
        if (t < Decay) return 1 - (1 - Sustain) * (t / Decay);
        return Math.Clamp(Sustain, 0, 1);
    }
}

/// <summary>
/// Sound made in code: tones, sweeps, seeded noise, one-pole filters, mixing and normalising.
/// Every function works on mono float arrays at a sample rate (48000 by default) and is deterministic.
/// </summary>
public static class Synth
{
    public const int DefaultRate = 48000;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static int SamplesFor(float seconds, int sampleRate = DefaultRate) =>
        float.IsFinite(seconds) && seconds > 0 ? (int)MathF.Round(seconds * Math.Max(1, sampleRate)) : 0;

    public static float[] Silence(float seconds, int sampleRate = DefaultRate) => new float[SamplesFor(seconds, sampleRate)];

    /// <summary>A tone of a fixed frequency shaped by an envelope (flat when null).</summary>
    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, Envelope? envelope = null,
        float amplitude = 0.5f, int sampleRate = DefaultRate) =>
        Sweep(frequency, frequency, seconds, wave, envelope, amplitude, exponential: false, sampleRate);

    /// <summary>A tone gliding from one frequency to another, exponentially (even in pitch) or linearly.</summary>
    public static float[] Sweep(float startHz, float endHz, float seconds, Waveform wave = Waveform.Sine, Envelope? envelope = null,
        float amplitude = 0.5f, bool exponential = true, int sampleRate = DefaultRate)
    {
        var env = envelope ?? Envelope.Flat;
        int n = SamplesFor(seconds, sampleRate);
        var s = new float[n];
        if (!(startHz > 0) || !(endHz > 0)) { Log.Warning($"Synth: frequencies {startHz}..{endHz} Hz are not usable"); return s; }
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            float k = n > 1 ? i / (float)(n - 1) : 0;
            double f = exponential ? startHz * Math.Pow(endHz / startHz, k) : startHz + (endHz - startHz) * k;
            s[i] = Wave(wave, phase) * amplitude * env.Evaluate(t, seconds);
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
        }
        return s;
    }

    static float Wave(Waveform w, double phase) => w switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Saw => (float)(2 * phase - 1),
        _ => (float)Math.Sin(2 * Math.PI * phase),
    };

    /// <summary>White noise from a seed, shaped by an envelope (flat when null).</summary>
    public static float[] Noise(float seconds, int seed, float amplitude = 0.5f, Envelope? envelope = null, int sampleRate = DefaultRate)
    {
        var env = envelope ?? Envelope.Flat;
        int n = SamplesFor(seconds, sampleRate);
        var s = new float[n];
        uint state = (uint)seed * 2654435761u ^ 0xA511E9B3u;
        if (state == 0) state = 1;
        for (int i = 0; i < n; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float r = (state >> 8) * (2f / 16777216f) - 1f;
            s[i] = r * amplitude * env.Evaluate(i / (float)sampleRate, seconds);
        }
        return s;
    }

    /// <summary>Noise through a low-pass and a high-pass (either cut-off may be 0 for none).</summary>
    public static float[] FilteredNoise(float seconds, int seed, float lowPassHz, float highPassHz, float amplitude = 0.5f,
        Envelope? envelope = null, int sampleRate = DefaultRate)
    {
        var s = Noise(seconds, seed, 1f, null, sampleRate);
        if (lowPassHz > 0) LowPass(s, lowPassHz, sampleRate);
        if (highPassHz > 0) HighPass(s, highPassHz, sampleRate);
        Normalize(s, amplitude);
        if (envelope is Envelope env) ApplyEnvelope(s, env, sampleRate);
        return s;
    }

    /// <summary>One-pole low-pass in place; returns the same array.</summary>
    public static float[] LowPass(float[] samples, float cutoffHz, int sampleRate = DefaultRate)
    {
        if (!(cutoffHz > 0)) return samples;
        float a = 1 - MathF.Exp(-2 * MathF.PI * cutoffHz / sampleRate);
        float y = 0;
        for (int i = 0; i < samples.Length; i++) { y += a * (samples[i] - y); samples[i] = y; }
        return samples;
    }

    /// <summary>One-pole high-pass in place (the input less its low-passed part); returns the same array.</summary>
    public static float[] HighPass(float[] samples, float cutoffHz, int sampleRate = DefaultRate)
    {
        if (!(cutoffHz > 0)) return samples;
        float a = 1 - MathF.Exp(-2 * MathF.PI * cutoffHz / sampleRate);
        float y = 0;
        for (int i = 0; i < samples.Length; i++) { y += a * (samples[i] - y); samples[i] -= y; }
        return samples;
    }

    /// <summary>Multiplies by an envelope over the whole length, in place.</summary>
    public static float[] ApplyEnvelope(float[] samples, Envelope envelope, int sampleRate = DefaultRate)
    {
        float duration = samples.Length / (float)sampleRate;
        for (int i = 0; i < samples.Length; i++) samples[i] *= envelope.Evaluate(i / (float)sampleRate, duration);
        return samples;
    }

    public static float[] Gain(float[] samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>Sums the parts (as long as the longest).</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts) for (int i = 0; i < p.Length; i++) s[i] += p[i];
        return s;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from a start time, cutting what does not fit.</summary>
    public static void MixInto(float[] target, float[] source, float atSeconds, float gain = 1f, int sampleRate = DefaultRate)
    {
        int offset = Math.Max(0, SamplesFor(atSeconds, sampleRate));
        int n = Math.Min(source.Length, target.Length - offset);
        for (int i = 0; i < n; i++) target[offset + i] += source[i] * gain;
    }

    /// <summary>The parts one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var s = new float[n];
        int at = 0;
        foreach (var p in parts) { p.CopyTo(s, at); at += p.Length; }
        return s;
    }

    /// <summary>Notes one after another, each <paramref name="step"/> seconds after the previous and lasting <paramref name="noteSeconds"/>.</summary>
    public static float[] Arpeggio(float[] frequencies, float step, float noteSeconds, Waveform wave = Waveform.Triangle,
        Envelope? envelope = null, float amplitude = 0.4f, int sampleRate = DefaultRate)
    {
        if (frequencies.Length == 0) return [];
        var s = new float[SamplesFor(step * (frequencies.Length - 1) + noteSeconds, sampleRate)];
        for (int i = 0; i < frequencies.Length; i++)
            MixInto(s, Tone(frequencies[i], noteSeconds, wave, envelope, amplitude, sampleRate), step * i, 1f, sampleRate);
        return s;
    }

    /// <summary>Scales so the largest absolute sample is <paramref name="peak"/> (silence stays silent).</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        float max = 0;
        foreach (var v in samples) max = Math.Max(max, MathF.Abs(v));
        if (max > 1e-9f) Gain(samples, peak / max);
        return samples;
    }

    /// <summary>A mono clip of the samples.</summary>
    public static AudioClip ToClip(string name, float[] samples, int sampleRate = DefaultRate) =>
        AudioClip.Create(name, sampleRate, 1, samples);
}
