using Velmora.Engine;
using Velmora.Engine.Audio;

namespace Velmora.Game.Content;

/// <summary>The menu's sounds and its two music tracks, synthesised on first load.</summary>
public static class MenuSounds
{
    public const string CoinArrive = "Sound/coin_arrive";
    public const string CoinPop = "Sound/coin_pop";
    public const string ItemPop = "Sound/item_pop";
    public const string Woosh = "Sound/item_woosh";
    public const string ThemeA = "Music/menu_theme_a";
    public const string ThemeB = "Music/menu_theme_b";

    public static void Register(ResourceStore resources)
    {
        resources.Register(CoinArrive, () => Synth.ToClip("coin_arrive", Ding()));
        resources.Register(CoinPop, () => Synth.ToClip("coin_pop", Pop(900, 1500, 0.07f)));
        resources.Register(ItemPop, () => Synth.ToClip("item_pop", Pop(500, 1100, 0.12f)));
        resources.Register(Woosh, () => Synth.ToClip("item_woosh", Woosh_()));
        resources.Register(ThemeA, () => Synth.ToClip("menu_theme_a", Theme([[62, 66, 69, 73], [59, 62, 66, 69], [55, 59, 62, 66], [57, 61, 64, 67]], 0.52f, 7)));
        resources.Register(ThemeB, () => Synth.ToClip("menu_theme_b", Theme([[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 65]], 0.56f, 5)));
    }

    /// <summary>A bright two-tone coin ding with a metallic overtone.</summary>
    static float[] Ding()
    {
        var a = Synth.Tone(Synth.NoteToHz(88), 0.35f, Waveform.Sine, Envelope.Percussive(0.25f), 0.4f);
        var b = Synth.Tone(Synth.NoteToHz(95), 0.3f, Waveform.Sine, Envelope.Percussive(0.18f), 0.25f);
        var shine = Synth.Tone(Synth.NoteToHz(88) * 2.76f, 0.15f, Waveform.Sine, Envelope.Percussive(0.06f), 0.12f);
        var total = Synth.Silence(0.45f);
        Synth.MixInto(total, a, 0);
        Synth.MixInto(total, shine, 0);
        Synth.MixInto(total, b, 0.06f);
        return Synth.Normalize(total, 0.55f);
    }

    /// <summary>A round pop: a quick rising tone over a puff of noise.</summary>
    static float[] Pop(float from, float to, float seconds)
    {
        var body = Synth.Sweep(from, to, seconds, Waveform.Sine, Envelope.Percussive(seconds * 0.8f), 0.5f);
        var puff = Synth.FilteredNoise(seconds * 0.5f, 3, 3000, 400, 0.2f, Envelope.Percussive(seconds * 0.3f));
        return Synth.Normalize(Synth.Mix(body, puff), 0.5f);
    }

    /// <summary>Air rushing past: band-limited noise that swells and fades.</summary>
    static float[] Woosh_() =>
        Synth.Normalize(Synth.FilteredNoise(0.45f, 9, 2500, 300, 0.5f, new Envelope(0.18f, 0.1f, 0.6f, 0.2f)), 0.45f);

    /// <summary>
    /// A light looping groove of four bars: soft pads, a bouncing bass, a plucked melody and a brushed
    /// hi-hat. Its length is a whole number of beats, so it repeats without a seam.
    /// </summary>
    static float[] Theme(int[][] chords, float beat, int seed)
    {
        float bar = beat * 4;
        var total = new float[Synth.SamplesFor(bar * chords.Length * 2)];
        var rng = new Random(seed);
        for (int rep = 0; rep < 2; rep++)
            for (int c = 0; c < chords.Length; c++)
            {
                float at = (rep * chords.Length + c) * bar;
                foreach (var n in chords[c])
                {
                    var f = Synth.NoteToHz(n);
                    var pad = Synth.Mix(
                        Synth.Tone(f * 0.997f, bar, Waveform.Triangle, new Envelope(0.3f, 0.5f, 0.6f, 0.5f), 0.04f),
                        Synth.Tone(f * 1.004f, bar, Waveform.Sine, new Envelope(0.4f, 0.5f, 0.6f, 0.5f), 0.05f));
                    Synth.MixInto(total, Synth.LowPass(pad, 1800), at);
                }
                var root = Synth.NoteToHz(chords[c][0] - 24);
                for (int b = 0; b < 4; b++)
                {
                    var bass = Synth.Tone(b % 2 == 0 ? root : root * 1.5f, beat * 0.9f, Waveform.Sine, new Envelope(0.01f, 0.3f, 0.4f, 0.1f), 0.2f);
                    Synth.MixInto(total, bass, at + b * beat);
                    var hat = Synth.FilteredNoise(0.05f, seed + b, 12000, 6000, 0.08f, Envelope.Percussive(0.04f));
                    Synth.MixInto(total, hat, at + b * beat + beat / 2);
                }
                for (int i = 0; i < 8; i++)
                {
                    if (rep == 0 && i % 4 == 3) continue;
                    // the loop's last note would ring past its end and click at the seam
                    if (rep == 1 && c == chords.Length - 1 && i == 7) continue;
                    var note = chords[c][rng.Next(chords[c].Length)] + 12 + (rng.Next(4) == 0 ? 12 : 0);
                    var pluck = Synth.Tone(Synth.NoteToHz(note), beat * 0.9f, Waveform.Triangle, Envelope.Percussive(0.3f), 0.06f);
                    Synth.MixInto(total, Synth.LowPass(pluck, 4000), at + i * beat / 2);
                }
            }
        return Synth.Normalize(total, 0.5f);
    }
}
