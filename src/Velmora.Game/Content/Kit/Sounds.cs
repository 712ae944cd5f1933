using Velmora.Engine;
using Velmora.Engine.Audio;

namespace Velmora.Game.Content;

/// <summary>The game's sounds, synthesised on first load and registered as resources.</summary>
public static class Sounds
{
    public const string UiClick = "Sound/ui_click";
    public const string StartChime = "Sound/start_chime";
    public const string StartTheme = "Music/start_theme";

    public static void Register(ResourceStore resources)
    {
        resources.Register(UiClick, () => Synth.ToClip("ui_click", Click()));
        resources.Register(StartChime, () => Synth.ToClip("start_chime", Chime()));
        resources.Register(StartTheme, () => Synth.ToClip("start_theme", Theme()));
    }

    /// <summary>A soft, woody tick: a short filtered noise burst over a quick falling tone.</summary>
    internal static float[] Click()
    {
        var body = Synth.Sweep(1400, 700, 0.06f, Waveform.Sine, Envelope.Percussive(0.05f), 0.5f);
        var tick = Synth.FilteredNoise(0.03f, 7, 6000, 1500, 0.35f, Envelope.Percussive(0.02f));
        return Synth.Normalize(Synth.Mix(body, tick), 0.7f);
    }

    /// <summary>A bright rising major arpeggio with a bell-like shimmer.</summary>
    static float[] Chime()
    {
        float[] notes = [72, 76, 79, 84];
        var hz = notes.Select(Synth.NoteToHz).ToArray();
        var main = Synth.Arpeggio(hz, 0.09f, 0.9f, Waveform.Sine, new Envelope(0.004f, 0.5f, 0.15f, 0.35f), 0.35f);
        var shimmer = Synth.Arpeggio(hz.Select(f => f * 2).ToArray(), 0.09f, 0.6f, Waveform.Sine, Envelope.Percussive(0.4f), 0.12f);
        return Synth.Normalize(Synth.Mix(main, shimmer), 0.6f);
    }

    /// <summary>
    /// A calm four-chord loop (about 9.6 s): warm detuned pads, a plucked arpeggio and a soft bass.
    /// The loop length is a whole number of beats so it repeats without a seam.
    /// </summary>
    static float[] Theme()
    {
        const float beat = 0.6f;            // 100 beats a minute
        const float bar = beat * 4;
        int[][] chords = [[57, 60, 64, 67], [53, 57, 60, 64], [60, 64, 67, 71], [55, 59, 62, 67]]; // Am7 Fmaj7 Cmaj7 G
        var total = new float[Synth.SamplesFor(bar * chords.Length)];
        for (int c = 0; c < chords.Length; c++)
        {
            float at = c * bar;
            foreach (var n in chords[c])
            {
                var f = Synth.NoteToHz(n);
                var pad = Synth.Mix(
                    Synth.Tone(f * 0.998f, bar, Waveform.Triangle, new Envelope(0.5f, 0.4f, 0.7f, 0.6f), 0.05f),
                    Synth.Tone(f * 1.003f, bar, Waveform.Sine, new Envelope(0.6f, 0.4f, 0.7f, 0.6f), 0.06f));
                Synth.MixInto(total, Synth.LowPass(pad, 2200), at);
            }
            var bass = Synth.Tone(Synth.NoteToHz(chords[c][0] - 12), bar * 0.95f, Waveform.Sine, new Envelope(0.02f, 0.6f, 0.5f, 0.3f), 0.16f);
            Synth.MixInto(total, bass, at);
            int[] pattern = [0, 2, 1, 3, 2, 1, 3, 2];
            for (int i = 0; i < pattern.Length; i++)
            {
                var f = Synth.NoteToHz(chords[c][pattern[i]] + 12);
                var pluck = Synth.Tone(f, beat * 1.2f, Waveform.Triangle, Envelope.Percussive(0.45f), 0.07f);
                Synth.MixInto(total, Synth.LowPass(pluck, 3500), at + i * beat / 2);
            }
        }
        return Synth.Normalize(total, 0.5f);
    }
}
