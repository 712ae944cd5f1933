namespace Velmora.Engine.Audio;

/// <summary>
/// The software mixer of a runtime. It mixes every playing voice into 48000 Hz stereo float,
/// resampling by pitch and by clip rate (linear interpolation), applies the mixer groups' gains and
/// keeps the result within [-1, 1] with a soft limiter.
/// <para>
/// A host pulls sound with <see cref="Render"/> and sets <see cref="HostDriven"/>; playback then
/// advances only as it is rendered. Without a host, playback advances by each frame's unscaled
/// delta at the start of the frame, so playing, positions and endings behave the same in tests.
/// Everything runs on the main thread; the mixing path does not allocate.
/// </para>
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    public const int OutputRate = 48000;
    public const int OutputChannels = 2;

    /// <summary>Above this level the limiter bends the signal smoothly towards 1.</summary>
    const float Knee = 0.8f;

    readonly List<Voice> voices = new(64);
    readonly Stack<Voice> pool = new(64);
    float volume = 1f;

    public FrameStages Stages => FrameStages.Input;
    public int Order => SystemOrder.Audio;

    public AudioMixer Mixer { get; } = new();

    /// <summary>True when a host calls <see cref="Render"/>; false advances playback with frame time.</summary>
    public bool HostDriven { get; set; }

    /// <summary>The listener's volume, 0..1, over everything.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"Audio volume {value} is not a number; kept {volume}"); return; }
            volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>While true nothing advances and the output is silent.</summary>
    public bool Paused { get; set; }

    /// <summary>Largest absolute sample of the last rendered block.</summary>
    public float Peak { get; private set; }
    /// <summary>Root mean square of the last rendered block.</summary>
    public float Rms { get; private set; }

    /// <summary>Voices playing or paused.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>The audio system of a runtime, added on first use.</summary>
    public static AudioSystem Of(Runtime runtime) => runtime.GetOrAddSystem(static () => new AudioSystem());
    public static AudioSystem Current => Of(Runtime.Current);

    public void OnStage(FrameStage stage, Runtime runtime)
    {
        if (HostDriven) return;
        var dt = runtime.Time.UnscaledDeltaTime;
        if (dt > 0) Advance(dt);
    }

    /// <summary>Plays a clip once through a group (Master when null), owned by no source.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f, AudioMixerGroup? group = null)
    {
        if (clip == null) { Log.Warning("PlayOneShot without a clip"); return; }
        var v = Start(null, clip, volumeScale, oneShot: true, 0);
        v.Group = group;
    }

    // ----- voices -----

    internal Voice Start(AudioSource? source, AudioClip clip, float volumeScale, bool oneShot, double startFrame)
    {
        var v = pool.Count > 0 ? pool.Pop() : new Voice();
        v.Source = source; v.Clip = clip; v.VolumeScale = float.IsFinite(volumeScale) ? Math.Max(0, volumeScale) : 1f;
        v.OneShot = oneShot; v.Paused = false; v.Position = Math.Clamp(startFrame, 0, clip.Samples);
        v.LastGain = -1; v.Group = null; v.Active = true;
        voices.Add(v);
        return v;
    }

    internal void End(Voice v)
    {
        if (!v.Active) return;
        v.Active = false;
        int i = voices.IndexOf(v);
        if (i >= 0) { voices[i] = voices[^1]; voices.RemoveAt(voices.Count - 1); }
        var src = v.Source;
        v.Source = null; v.Clip = null!; v.Group = null;
        pool.Push(v);
        src?.VoiceEnded(v);
    }

    internal void ForEachOf(AudioSource source, Action<Voice> action)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (i < voices.Count && voices[i].Source == source) action(voices[i]);
    }

    internal bool AnyPlaying(AudioSource source)
    {
        foreach (var v in voices) if (v.Source == source && !v.Paused) return true;
        return false;
    }

    /// <summary>Moves playback on by <paramref name="seconds"/> without producing sound.</summary>
    public void Advance(double seconds)
    {
        if (Paused || !(seconds > 0)) return;
        double frames = seconds * OutputRate;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count) continue;
            var v = voices[i];
            if (v.Paused) continue;
            int len = v.Clip.Samples;
            v.Position += frames * v.Step();
            if (v.Position < len) continue;
            if (v.Looping && len > 0) v.Position %= len;
            else End(v);
        }
    }

    /// <summary>
    /// Mixes the next frames into <paramref name="interleavedStereo"/> (left, right, ...), advancing
    /// playback; returns the frames written (half the span's length). Silence when nothing plays.
    /// </summary>
    public int Render(Span<float> interleavedStereo)
    {
        int frames = interleavedStereo.Length / 2;
        var outBuf = interleavedStereo[..(frames * 2)];
        outBuf.Clear();
        if (frames == 0) return 0;
        if (!Paused)
        {
            for (int i = voices.Count - 1; i >= 0; i--)
                if (i < voices.Count) MixVoice(voices[i], outBuf, frames);
        }
        float peak = 0; double sum = 0;
        for (int i = 0; i < outBuf.Length; i++)
        {
            var x = Limit(outBuf[i]);
            outBuf[i] = x;
            var a = MathF.Abs(x);
            if (a > peak) peak = a;
            sum += x * x;
        }
        Peak = peak;
        Rms = (float)Math.Sqrt(sum / outBuf.Length);
        return frames;
    }

    void MixVoice(Voice v, Span<float> output, int frames)
    {
        if (v.Paused) return;
        float target = v.TargetGain(Mixer) * volume;
        float start = v.LastGain < 0 ? target : v.LastGain;
        v.LastGain = target;
        var (panL, panR) = v.Pan();
        var clip = v.Clip;
        var data = clip.Raw;
        int len = clip.Samples, ch = clip.Channels;
        double step = v.Step();
        bool loop = v.Looping;
        double pos = v.Position;
        float gainStep = (target - start) / frames;
        float g = start;
        bool ended = false;
        if (len == 0) { End(v); return; }
        for (int i = 0; i < frames; i++, g += gainStep)
        {
            if (pos >= len)
            {
                if (loop) { pos %= len; }
                else { ended = true; break; }
            }
            int i0 = (int)pos;
            float f = (float)(pos - i0);
            int i1 = i0 + 1;
            bool hasNext = i1 < len;
            if (!hasNext && loop) { i1 = 0; hasNext = true; }
            float l, r;
            if (ch == 1)
            {
                float a = data[i0], b = hasNext ? data[i1] : 0f;
                l = r = a + (b - a) * f;
            }
            else
            {
                float al = data[2 * i0], ar = data[2 * i0 + 1];
                float bl = hasNext ? data[2 * i1] : 0f, br = hasNext ? data[2 * i1 + 1] : 0f;
                l = al + (bl - al) * f;
                r = ar + (br - ar) * f;
            }
            output[2 * i] += l * g * panL;
            output[2 * i + 1] += r * g * panR;
            pos += step;
        }
        v.Position = pos;
        if (ended || (!loop && pos >= len)) End(v);
    }

    /// <summary>Identity up to the knee, then a smooth bend that never reaches past 1.</summary>
    static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        if (!float.IsFinite(a)) return float.IsNaN(x) ? 0 : MathF.Sign(x);
        float over = (a - Knee) / (1 - Knee);
        float y = Knee + (1 - Knee) * MathF.Tanh(over);
        return x < 0 ? -y : y;
    }

    /// <summary>One playing sound: a source's clip or a one-shot.</summary>
    internal sealed class Voice
    {
        public AudioSource? Source;
        public AudioClip Clip = null!;
        public AudioMixerGroup? Group;
        public double Position;
        public float VolumeScale = 1;
        public float LastGain = -1;
        public bool OneShot, Paused, Active;

        public bool Looping => !OneShot && Source is { Loop: true };

        public double Step() => (Source?.Pitch ?? 1f) * Clip.SampleRate / (double)OutputRate;

        public float TargetGain(AudioMixer mixer)
        {
            float g = VolumeScale;
            var group = Group;
            if (Source != null)
            {
                if (Source.Mute) return 0;
                g *= Source.Volume;
                group = Source.OutputGroup;
            }
            if (group != null && group.Mixer != mixer) group = null;
            return g * (group ?? mixer.Master).EffectiveGain;
        }

        public (float L, float R) Pan()
        {
            float p = Source?.StereoPan ?? 0;
            return (p > 0 ? 1 - p : 1, p < 0 ? 1 + p : 1);
        }
    }
}
