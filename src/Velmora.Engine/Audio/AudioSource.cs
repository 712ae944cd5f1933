namespace Velmora.Engine.Audio;

/// <summary>
/// Plays clips through the runtime's <see cref="AudioSystem"/>: one main clip (Play, Pause, UnPause,
/// Stop, Loop, Time) and any number of overlapping one-shots. A source plays only while its object
/// is active and it is enabled; hiding or destroying it stops everything it plays.
/// </summary>
public class AudioSource : Component
{
    AudioSystem? system;
    AudioSystem.Voice? main;
    AudioClip? clip;
    float volume = 1f, pitch = 1f, pan;
    double startTime;

    /// <summary>The main clip; changing it stops the main clip if it was playing (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            if (main != null) system?.End(main);
            clip = value;
            startTime = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = CheckNumber(value, volume, 0f, 1f, nameof(Volume));
    }

    /// <summary>Playback rate, 0..10: 2 plays twice as fast and an octave up.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = CheckNumber(value, pitch, 0f, 10f, nameof(Pitch));
    }

    /// <summary>-1 (left) .. 1 (right).</summary>
    public float StereoPan
    {
        get => pan;
        set => pan = CheckNumber(value, pan, -1f, 1f, nameof(StereoPan));
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Plays the clip whenever the source is shown (on creation too).</summary>
    public bool PlayOnShown { get; set; }
    /// <summary>The mixer group the source plays through; Master when null.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>True while the main clip or a one-shot plays (paused voices do not count).</summary>
    public bool IsPlaying => system != null && system.AnyPlaying(this);

    /// <summary>
    /// Position of the main clip in seconds of the clip. Setting it seeks; when nothing plays it
    /// sets where the next <see cref="Play"/> starts.
    /// </summary>
    public float Time
    {
        get => main != null ? (float)(main.Position / main.Clip.SampleRate) : (float)startTime;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"{this}: Time {value} is not a number"); return; }
            var len = clip?.Length ?? 0;
            var t = Math.Clamp(value, 0, len);
            if (main != null) main.Position = Math.Min(t * (double)main.Clip.SampleRate, main.Clip.Samples);
            else startTime = t;
        }
    }

    /// <summary>Starts the main clip from the beginning (or the time set while stopped).</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (clip == null) { Log.Warning($"{this}: Play without a clip"); return; }
        var sys = Attach();
        if (main != null) sys.End(main);
        main = sys.Start(this, clip, 1f, oneShot: false, startTime * clip.SampleRate);
        startTime = 0;
    }

    /// <summary>Plays a clip once over whatever else plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (oneShot == null) { Log.Warning($"{this}: PlayOneShot without a clip"); return; }
        Attach().Start(this, oneShot, volumeScale, oneShot: true, 0);
    }

    /// <summary>Holds everything the source plays where it is.</summary>
    public void Pause() => system?.ForEachOf(this, static v => v.Paused = true);

    /// <summary>Resumes what <see cref="Pause"/> held.</summary>
    public void UnPause() => system?.ForEachOf(this, static v => v.Paused = false);

    /// <summary>Stops the main clip and the one-shots.</summary>
    public void Stop()
    {
        startTime = 0;
        if (system == null) return;
        var sys = system;
        sys.ForEachOf(this, v => sys.End(v));
        main = null;
    }

    internal void VoiceEnded(AudioSystem.Voice v)
    {
        if (v == main) main = null;
    }

    AudioSystem Attach()
    {
        var sys = AudioSystem.Of(Runtime.Current);
        if (system != null && system != sys) Stop();
        system = sys;
        return sys;
    }

    bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{this}: {what} ignored: the source is not active and enabled");
        return false;
    }

    float CheckNumber(float value, float old, float min, float max, string what)
    {
        if (float.IsFinite(value)) return Math.Clamp(value, min, max);
        Log.Warning($"{this}: {what} {value} is not a number; kept {old}");
        return old;
    }

    protected internal override void OnCreate()
    {
        // a copy must not share the original's voices
        system = null;
        main = null;
    }

    protected internal override void OnShown()
    {
        if (PlayOnShown && clip != null) Play();
    }

    protected internal override void OnHidden() => Stop();
}
