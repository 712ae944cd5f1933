/*
 * Measures generated audio numerically instead of comparing it with stored recordings: each test
 * builds samples in memory and checks their length, peak, period, zero crossings or average step
 * between neighbours. The expected counts rest on a rate of 48000 samples per second. The tests
 * share no state, so they can run in any order.
 */
using Velmora.Engine.Audio;

namespace Velmora.Engine.Tests.Audio;

public class SynthTests
{
    [Theory]
    [InlineData(0.00f, 0f)]
    [InlineData(0.05f, 0.5f)]    // halfway up the attack
    [InlineData(0.10f, 1f)]
    [InlineData(0.20f, 0.6f)]    // halfway down the decay to 0.2
    [InlineData(0.50f, 0.2f)]    // sustain
    [InlineData(0.90f, 0.1f)]    // halfway through the release of the last 0.2 s
    [InlineData(1.00f, 0f)]
    [InlineData(1.50f, 0f)]
    public void EnvelopeRisesDecaysHoldsAndReleases(float t, float level)
    {
        // The arguments act as attack time, decay time, sustain level and release time. With a
        // note length of 1 the release starts at 1 - 0.2 = 0.8 s, so the level holds at 0.2 until
        // then.
        var env = new Envelope(0.1f, 0.2f, 0.2f, 0.2f);
        Assert.Equal(level, env.Evaluate(t, 1f), 4);
    }

    [Fact]
    public void ShortNotesReleaseFromWhereTheyAre()
    {
        // release starts mid-attack: no jump up to full level
        var env = new Envelope(0.2f, 0.1f, 0.5f, 0.1f);
        // A 0.2 s note with a 0.1 s release starts releasing at 0.1 s, where the attack has
        // reached 0.1 / 0.2 = 0.5. Halfway through the release, at 0.15 s, half of that is left.
        Assert.Equal(0.5f, env.Evaluate(0.1f, 0.2f), 4);
        Assert.Equal(0.25f, env.Evaluate(0.15f, 0.2f), 4);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void ToneHasItsPeriodLengthAndAmplitude(Waveform wave)
    {
        var s = Synth.Tone(480, 0.5f, wave, Envelope.Flat, 0.6f);
        Assert.Equal(24000, s.Length);
        // 480 Hz at 48000 Hz repeats every 100 samples
        for (int i = 2000; i < 2100; i++) Assert.Equal(s[i], s[i + 100], 3);
        Assert.Equal(0.6f, s.Max(MathF.Abs), 2);
    }

    [Fact]
    public void SweepGlidesBetweenItsFrequencies()
    {
        var s = Synth.Sweep(200, 2000, 1f, Waveform.Sine, Envelope.Flat, 0.5f);
        // One upward zero crossing happens per cycle, so the count over 0.1 s is about a tenth of
        // the average frequency.
        static int Crossings(ReadOnlySpan<float> x) { int n = 0; for (int i = 1; i < x.Length; i++) if (x[i - 1] < 0 && x[i] >= 0) n++; return n; }
        Assert.InRange(Crossings(s.AsSpan(0, 4800)), 20, 24);       // first 0.1 s: 200-250 Hz
        // A glide even in hertz would end at 1820-2000 Hz, about 191 cycles, and fall outside this
        // range.
        Assert.InRange(Crossings(s.AsSpan(43200, 4800)), 170, 188); // last 0.1 s: 1590-2000 Hz, even in pitch
    }

    [Fact]
    public void NoiseIsSeededAndFiltersShapeIt()
    {
        Assert.Equal(Synth.Noise(0.1f, 5), Synth.Noise(0.1f, 5));
        Assert.NotEqual(Synth.Noise(0.1f, 5), Synth.Noise(0.1f, 6));

        static double Roughness(float[] x) { double d = 0; for (int i = 1; i < x.Length; i++) d += Math.Abs(x[i] - x[i - 1]); return d / x.Length; }
        static double Mean(float[] x) => x.Average(v => (double)v);
        var white = Synth.Noise(0.5f, 1, 0.5f);
        // The clone keeps white unchanged whatever the filter does to its input, since white is
        // measured and used again below.
        var low = Synth.LowPass((float[])white.Clone(), 300);
        Assert.True(Roughness(low) < Roughness(white) * 0.1, "low-pass keeps the slow part");
        var offset = white.Select(v => v + 0.3f).ToArray();
        var high = Synth.HighPass(offset, 500);
        // The first 4800 samples, 0.1 s, are skipped to give the filter time to settle.
        Assert.Equal(0, Mean(high[4800..]), 2);           // a high-pass removes a constant
        var filtered = Synth.FilteredNoise(0.2f, 3, 2000, 100, 0.7f);
        Assert.Equal(0.7f, filtered.Max(MathF.Abs), 4);
    }

    [Fact]
    public void MixingConcatenatingAndNormalising()
    {
        var a = new[] { 0.1f, 0.2f };
        var b = new[] { 0.5f, 0.5f, 0.5f };
        // Mix adds index by index and takes the longer length; the shorter input counts as silence
        // after its end.
        Assert.Equal(new[] { 0.6f, 0.7f, 0.5f }, Synth.Mix(a, b));
        Assert.Equal(new[] { 0.1f, 0.2f, 0.5f, 0.5f, 0.5f }, Synth.Concat(a, b));
        var target = new float[4];
        // The start time of 2 / 48000 s is sample 2 and the gain doubles 0.5 to 1. The third
        // sample of b falls past the end of target and is dropped.
        Synth.MixInto(target, b, 2 / 48000f, 2f);
        Assert.Equal(new[] { 0f, 0f, 1f, 1f }, target);
        var n = Synth.Normalize(new[] { -0.4f, 0.2f });
        // The peak, 0.4, is scaled to 0.9, a factor of 2.25 that keeps the signs.
        Assert.Equal(-0.9f, n[0], 5);
        Assert.Equal(0.45f, n[1], 5);
        // Silence has no peak to scale by and must come back as zeros, not NaN.
        Assert.Equal(new[] { 0f, 0f }, Synth.Normalize(new[] { 0f, 0f }));

        var fanfare = Synth.Arpeggio(new[] { Synth.NoteToHz(60), Synth.NoteToHz(64), Synth.NoteToHz(67) }, 0.1f, 0.3f);
        // Notes start 0.1 s apart, so the third starts at 0.2 s and its 0.3 s end at 0.5 s.
        Assert.Equal(Synth.SamplesFor(0.5f), fanfare.Length);
        Assert.Equal(440f, Synth.NoteToHz(69), 3);
        Assert.Equal(880f, Synth.NoteToHz(81), 3);
    }
}
