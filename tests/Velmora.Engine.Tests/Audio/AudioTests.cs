/*
 * Checks audio clips, sources, the mixer and the final mix. A test creates a runtime, which
 * supplies the current audio system and mixer, then puts sources on scene objects and plays
 * generated tones. Playback time comes from one of two clocks: runtime ticks, or, once HostDriven
 * is set, the frames that Render fills. Loudness is judged by the peak of a rendered block, so the
 * number expected is the tone's amplitude multiplied by the gains on its way.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Tests.Rendering;

namespace Velmora.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// With a flat envelope a sine keeps reaching its full amplitude, so the peak of a block shows
    /// the gain directly.
    /// </summary>
    static AudioClip Tone(float seconds, float amplitude = 0.3f, int rate = 48000, float hz = 440) =>
        Synth.ToClip("tone", Synth.Tone(hz, seconds, Waveform.Sine, Envelope.Flat, amplitude, rate), rate);

    static AudioSource Source(AudioClip? clip = null, string name = "src")
    {
        var s = new SceneObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// Output is interleaved stereo, hence two floats per frame; the default 4800 frames are 0.1
    /// seconds at 48000. In host-driven mode each call also moves playback on.
    /// </summary>
    static float RenderPeak(AudioSystem sys, int frames = 4800)
    {
        var buf = new float[frames * 2];
        sys.Render(buf);
        return sys.Peak;
    }

    /// <summary>
    /// A frame holds one sample per channel: 12001 samples in stereo give 6000 whole frames, and
    /// 6000 / 48000 = 0.125 seconds.
    /// </summary>
    [Theory]
    [InlineData(48000, 1, 48000, 1.0f)]
    [InlineData(22050, 2, 44100, 1.0f)]
    [InlineData(48000, 2, 12001, 0.125f)]   // a trailing half frame is dropped
    public void ClipLengthComesFromFramesAndRate(int rate, int channels, int samples, float seconds)
    {
        var clip = AudioClip.Create("c", rate, channels, new float[samples]);
        Assert.Equal(samples / channels, clip.Samples);
        Assert.Equal(seconds, clip.Length, 4);
    }

    [Fact]
    public void BadClipDataIsRepairedAndLogged()
    {
        using var log = new LogCapture();
        // Each bad part is replaced on its own: the rate by 48000, the channel count by 1 and the
        // non-finite samples by 0, while the good 0.5 stays.
        var clip = AudioClip.Create("bad", -5, 6, new[] { 0.5f, float.NaN, float.PositiveInfinity });
        Assert.Equal(48000, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(new[] { 0.5f, 0f, 0f }, clip.Data.ToArray());
        Assert.True(log.Has("sample rate") && log.Has("channels") && log.Has("not finite"));
    }

    [Fact]
    public void PlayingLastsTheClipLengthWithHeadlessFrames()
    {
        new Runtime();
        var s = Source(Tone(1f));
        s.Play();
        for (int i = 1; i <= 3; i++)
        {
            Runtime.Current.Tick(0.25);
            Assert.True(s.IsPlaying);
            Assert.Equal(0.25f * i, s.Time, 3);
        }
        // The fourth quarter reaches the clip's one second exactly, and the voice must be gone in
        // that same tick.
        Runtime.Current.Tick(0.25);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, AudioSystem.Current.VoiceCount);
    }

    [Theory]
    [InlineData(48000, 1f, 1.0)]
    [InlineData(48000, 2f, 0.5)]
    [InlineData(24000, 1f, 1.0)]    // the clip's own rate is honoured
    [InlineData(24000, 0.5f, 2.0)]
    public void PitchAndClipRateSetTheDuration(int rate, float pitch, double seconds)
    {
        new Runtime();
        var s = Source(Tone(1f, 0.3f, rate));
        s.Pitch = pitch;
        s.Play();
        // Stops 0.05 short of the expected end and then goes 0.05 past it, so the length is
        // bracketed without relying on the exact tick.
        Runtime.Current.Run(seconds - 0.05, 0.01);
        Assert.True(s.IsPlaying);
        Runtime.Current.Run(0.1, 0.01);
        Assert.False(s.IsPlaying);

        // rendering takes as many output frames as the headless clock took seconds
        s.Play();
        var sys = AudioSystem.Current;
        sys.HostDriven = true;
        var buf = new float[2 * 480];
        int blocks = 0;
        // A block is 480 frames, or 0.01 seconds, so a playback of 0.5 seconds takes about 50
        // blocks. The cap of 1000 ends the loop if playback never does.
        while (s.IsPlaying && blocks < 1000) { sys.Render(buf); blocks++; }
        Assert.Equal(seconds * 100, blocks, 1.0);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseResumesIt()
    {
        new Runtime();
        var s = Source(Tone(1f));
        s.Play();
        Runtime.Current.Run(0.5, 0.125);
        s.Pause();
        // Two seconds are longer than the whole clip, so a pause that let time run on would show.
        Runtime.Current.Run(2, 0.125);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        Assert.Equal(0f, RenderPeak(AudioSystem.Current));
        s.UnPause();
        Runtime.Current.Tick(0.125);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.625f, s.Time, 3);
    }

    [Fact]
    public void LoopNeverEndsAndWraps()
    {
        new Runtime();
        var s = Source(Tone(0.3f));
        s.Loop = true;
        s.Play();
        Runtime.Current.Run(10, 0.05);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0f, 0.3f);
        Assert.True(RenderPeak(AudioSystem.Current, 48000) > 0.25f);
    }

    [Fact]
    public void OneShotsOverlapAndAddUp()
    {
        new Runtime();
        var knock = Tone(0.2f, 0.3f);
        var s = Source();
        var sys = AudioSystem.Current;
        s.PlayOneShot(knock);
        float single = RenderPeak(sys, 2400);
        s.Stop();
        s.PlayOneShot(knock);
        // Started together, the two tones are in phase, so their amplitudes add up to 0.6, still
        // low enough to stay clear of the limit of 1.
        s.PlayOneShot(knock, 1f);
        Assert.True(s.IsPlaying);
        float both = RenderPeak(sys, 2400);
        Assert.Equal(0.3f, single, 2);
        Assert.Equal(2 * single, both, 3);

        // a later one-shot keeps playing after the first has finished
        s.Stop();
        s.PlayOneShot(knock);
        Runtime.Current.Tick(0.15);
        s.PlayOneShot(knock);
        // At 0.25 seconds the first has passed its 0.2 while the second is only 0.1 in, which
        // leaves one voice.
        Runtime.Current.Tick(0.1);
        Assert.True(s.IsPlaying);
        Assert.Equal(1, sys.VoiceCount);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void DecibelsToGain(float db, float gain)
    {
        // Gain is 10^(dB / 20), so -20 gives 0.1. From -80 down it is cut to true zero, where the
        // formula would still give 0.0001.
        Assert.Equal(gain, AudioMixer.DbToGain(db), 4);
        // Silence is left out of the way back, since several decibel values lead to it.
        if (gain > 0) Assert.Equal(db, AudioMixer.GainToDb(gain), 3);
    }

    [Fact]
    public void ExposedParametersDriveTheirGroupsAndNestedGainsMultiply()
    {
        new Runtime();
        var mixer = AudioMixer.Current;
        Assert.Same(mixer.Master, mixer.FindGroup("Master"));
        Assert.Same(mixer.Master, mixer.FindGroup("SFX")!.Parent);
        Assert.Same(mixer.Music, mixer.FindGroup("Master/Music"));
        Assert.Null(mixer.FindGroup("Voice"));

        using var log = new LogCapture();
        Assert.True(mixer.SetFloat("SFXVolume", -6.0206f));
        Assert.True(mixer.SetFloat("MasterVolume", -6.0206f));
        Assert.True(mixer.GetFloat("SFXVolume", out var db));
        Assert.Equal(-6.0206f, db, 3);
        // Sfx sits under Master: 0.5 × 0.5 = 0.25, while Music gets only Master's 0.5.
        Assert.Equal(0.25f, mixer.Sfx.EffectiveGain, 3);
        Assert.Equal(0.5f, mixer.Music.EffectiveGain, 3);

        Assert.False(mixer.SetFloat("Volume", 0));
        Assert.False(mixer.GetFloat("Volume", out _));
        Assert.True(log.Has("Volume"));
        Assert.True(mixer.SetFloat("MusicVolume", -300));
        Assert.True(mixer.GetFloat("MusicVolume", out db));
        Assert.Equal(-80, db);
        Assert.Equal(0f, mixer.Music.EffectiveGain);
        Assert.True(mixer.ClearFloat("MasterVolume"));
        Assert.Equal(0.5f, mixer.Sfx.EffectiveGain, 3);
    }

    [Fact]
    public void TheMixHonoursGroupSourceVolumeAndMute()
    {
        new Runtime();
        var sys = AudioSystem.Current;
        sys.HostDriven = true;
        var s = Source(Tone(2f, 0.4f));
        s.OutputGroup = sys.Mixer.Sfx;
        s.Loop = true;
        s.Play();
        Assert.Equal(0.4f, RenderPeak(sys), 2);
        sys.Mixer.SetFloat("SFXVolume", -6.0206f);
        RenderPeak(sys);                       // the gain glides over one block against clicks
        Assert.Equal(0.2f, RenderPeak(sys), 2);
        sys.Mixer.SetFloat("MusicVolume", -80);
        // No block is thrown away here: the Music change must not touch a source routed to Sfx.
        Assert.Equal(0.2f, RenderPeak(sys), 2);
        s.Volume = 0.5f;
        // A volume change glides over a block too, so the next one is measured: 0.4 × 0.5 × 0.5 =
        // 0.1.
        RenderPeak(sys);
        Assert.Equal(0.1f, RenderPeak(sys), 2);
        s.Mute = true;
        RenderPeak(sys);
        Assert.Equal(0f, RenderPeak(sys));
    }

    [Fact]
    public void PlayingToneIsHeardAndStoppedSourceIsSilent()
    {
        new Runtime();
        var sys = AudioSystem.Current;
        var s = Source(Tone(1f, 0.5f));
        s.Play();
        var buf = new float[2 * 4800];
        Assert.Equal(4800, sys.Render(buf));
        Assert.Equal(0.5f, sys.Peak, 2);
        // 4800 frames hold 44 whole cycles of 440 Hz, so the RMS of the sine is its amplitude over
        // √2, about 0.354.
        Assert.Equal(0.5f / MathF.Sqrt(2), sys.Rms, 2);
        Assert.Equal(buf[0], buf[1]);          // mono plays on both sides
        s.Stop();
        Assert.False(s.IsPlaying);
        // The buffer still holds the tone from before, so Render has to overwrite it with zeros,
        // not leave it as it is.
        sys.Render(buf);
        Assert.Equal(0f, sys.Peak);
        Assert.All(buf, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void HiddenDestroyedOrInactiveSourcesDoNotPlay()
    {
        new Runtime();
        var clip = Tone(5f);
        var s = Source(clip);
        s.Play();
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        using (var log = new LogCapture())
        {
            s.Play();
            Assert.False(s.IsPlaying);
            Assert.True(log.Has("not active"));
        }
        s.SceneObject.SetActive(true);
        s.Play();
        SceneObject.DestroyImmediate(s.SceneObject);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, RenderPeak(AudioSystem.Current));

        // play-on-shown starts when the object is shown, a copy plays on its own
        var auto = new SceneObject("auto");
        // Hidden before the source is added and set up, so that showing the object is what starts
        // it.
        auto.SetActive(false);
        var a = auto.AddComponent<AudioSource>();
        a.Clip = clip; a.PlayOnShown = true;
        Assert.False(a.IsPlaying);
        auto.SetActive(true);
        Assert.True(a.IsPlaying);
        var copy = SceneObject.Instantiate(auto).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying);
        copy.Stop();
        Assert.True(a.IsPlaying);
    }

    [Fact]
    public void HostDrivenPlaybackAdvancesOnlyAsItIsRendered()
    {
        new Runtime();
        var sys = AudioSystem.Current;
        sys.HostDriven = true;
        var s = Source(Tone(1f));
        s.Play();
        // Three seconds of ticks, three times the clip, must not move it; 12000 rendered frames
        // then do, by 0.25 seconds.
        Runtime.Current.Run(3, 0.1);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        sys.Render(new float[2 * 12000]);
        Assert.Equal(0.25f, s.Time, 4);
        s.Time = 0.9f;
        sys.Render(new float[2 * 4800]);
        Assert.Equal(1.0f, s.Time, 3);
    }

    [Fact]
    public void LoudMixesAreLimitedWithinOne()
    {
        new Runtime();
        var sys = AudioSystem.Current;
        var clip = Synth.ToClip("loud", Synth.Tone(220, 0.5f, Waveform.Square, Envelope.Flat, 0.9f));
        // Six square waves of 0.9 in phase would sum to 5.4; the limiter has to bring that within
        // 1 and still leave a peak of at least 0.95.
        for (int i = 0; i < 6; i++) Source(clip).Play();
        var buf = new float[2 * 4800];
        sys.Render(buf);
        Assert.InRange(sys.Peak, 0.95f, 1f);
        Assert.All(buf, v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void RenderingAndHeadlessAdvanceDoNotAllocate()
    {
        new Runtime();
        var sys = AudioSystem.Current;
        var clip = Tone(0.5f);
        var sources = Enumerable.Range(0, 8).Select(i => Source(clip, "s" + i)).ToArray();
        foreach (var s in sources) { s.Loop = true; s.Play(); s.PlayOneShot(clip); }
        var buf = new float[2 * 1024];
        // warm every path up first, a voice ending included: a first call may run one-time initialisation
        sources[0].PlayOneShot(Tone(0.01f));
        for (int i = 0; i < 3; i++) { sys.Render(buf); sys.Advance(1 / 60.0); Runtime.Current.Tick(1 / 60.0); }
        // Measures both ways of moving playback, Render and Advance; whole runtime ticks take part
        // only in the warm-up.
        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 50; i++) sys.Render(buf);
            for (int i = 0; i < 50; i++) sys.Advance(1 / 60.0);
        });
        Assert.Equal(0, allocated);
    }
}
