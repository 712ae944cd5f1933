/*
 * Synthesises seven scoring sounds in code and offers them to the resource store under fixed
 * paths. Register pairs each path with a generator method, and Add wraps that generator in a
 * factory, so samples are computed when the store runs the factory and not at registration.
 * ScoringContent registers these paths first and later loads clips by the same constants, so
 * registration has to come before the scoring HUD is built. Each generator layers tones or noise
 * into a float array and normalises the sum last, which sets the level of the finished mix.
 */
using Velmora.Engine;
using Velmora.Engine.Audio;

namespace Velmora.Game.Content;

/// <summary>The scoring's sounds, synthesised on first load.</summary>
public static class ScoringSounds
{
    /// <summary>
    /// These paths are the keys for both registering and loading, and the part after the last slash
    /// also becomes the clip's name.
    /// </summary>
    public const string CountBeep = "Sound/score_count";
    public const string CountGo = "Sound/score_go";
    public const string ScoreTick = "Sound/score_tick";
    public const string TrickshotChime = "Sound/score_trickshot";
    public const string ClearFanfare = "Sound/score_clear";
    public const string OverFanfare = "Sound/score_gameover";
    public const string Spin = "Sound/score_spin";

    /// <summary>Registers every clip that is not registered yet.</summary>
    public static void Register(ResourceStore resources)
    {
        Add(resources, CountBeep, Beep);
        Add(resources, CountGo, GoBell);
        Add(resources, ScoreTick, Tick);
        Add(resources, TrickshotChime, Trickshot);
        Add(resources, ClearFanfare, Clear);
        Add(resources, OverFanfare, Over);
        Add(resources, Spin, SpinWhir);
    }

    static void Add(ResourceStore resources, string path, Func<float[]> make)
    {
        // A path that already exists keeps its sound, so a repeated call changes nothing and a
        // clip registered earlier wins.
        if (resources.Exists(path)) return;
        // "Sound/score_count" gives "score_count"; a path without a slash would be used whole,
        // since LastIndexOf returns -1.
        var name = path[(path.LastIndexOf('/') + 1)..];
        resources.Register(path, () => Synth.ToClip(name, make()));
    }

    /// <summary>A clean countdown beep with a soft click on top.</summary>
    static float[] Beep()
    {
        var tone = Synth.Tone(Synth.NoteToHz(76), 0.22f, Waveform.Sine, new Envelope(0.003f, 0.12f, 0.35f, 0.08f), 0.5f);
        // Note 88 is twelve semitones above 76, so the 0.05 s edge sounds an octave over the start
        // of the 0.22 s tone.
        var edge = Synth.Tone(Synth.NoteToHz(88), 0.05f, Waveform.Triangle, Envelope.Percussive(0.04f), 0.12f);
        return Synth.Normalize(Synth.Mix(tone, edge), 0.6f);
    }

    /// <summary>The start: a rising whoosh into a bright bell.</summary>
    static float[] GoBell()
    {
        var whoosh = Synth.FilteredNoise(0.35f, 21, 5000, 600, 0.3f, new Envelope(0.25f, 0.08f, 0, 0.02f));
        var total = new float[Synth.SamplesFor(1.2f)];
        Synth.MixInto(total, whoosh, 0);
        // The bell notes enter at 0.3 s, overlapping the end of the 0.35 s whoosh, and last 0.9 s,
        // which fills the 1.2 s buffer exactly.
        foreach (var (note, gain) in new[] { (84f, 0.35f), (91f, 0.18f), (96f, 0.1f), (72f, 0.2f) })
            Synth.MixInto(total, Synth.Tone(Synth.NoteToHz(note), 0.9f, Waveform.Sine, Envelope.Percussive(0.7f), gain), 0.3f);
        return Synth.Normalize(total, 0.7f);
    }

    /// <summary>A short bright tick for points landing.</summary>
    static float[] Tick()
    {
        var a = Synth.Tone(Synth.NoteToHz(84), 0.12f, Waveform.Sine, Envelope.Percussive(0.09f), 0.4f);
        var b = Synth.Tone(Synth.NoteToHz(91), 0.12f, Waveform.Sine, Envelope.Percussive(0.07f), 0.25f);
        var total = new float[Synth.SamplesFor(0.2f)];
        Synth.MixInto(total, a, 0);
        // The higher note starts 0.05 s late and ends at 0.17 s, inside the 0.2 s buffer.
        Synth.MixInto(total, b, 0.05f);
        return Synth.Normalize(total, 0.5f);
    }

    /// <summary>A sparkling rising arpeggio for a trick shot.</summary>
    static float[] Trickshot()
    {
        float[] notes = [79, 83, 86, 91, 95];
        var hz = notes.Select(Synth.NoteToHz).ToArray();
        var main = Synth.Arpeggio(hz, 0.06f, 0.5f, Waveform.Sine, Envelope.Percussive(0.35f), 0.3f);
        // Doubling each frequency puts the sparkle an octave up; the 0.06f argument must match the
        // main arpeggio's to keep the two in step.
        var sparkle = Synth.Arpeggio(hz.Select(f => f * 2).ToArray(), 0.06f, 0.35f, Waveform.Triangle, Envelope.Percussive(0.2f), 0.08f);
        return Synth.Normalize(Synth.Mix(main, sparkle), 0.6f);
    }

    /// <summary>A bright major fanfare for a cleared table.</summary>
    static float[] Clear()
    {
        var total = new float[Synth.SamplesFor(1.8f)];
        (float at, float len, int[] chord)[] parts = [(0, 0.16f, [72, 76, 79]), (0.18f, 0.16f, [72, 76, 79]), (0.36f, 0.16f, [74, 77, 81]), (0.56f, 1.2f, [76, 79, 84])];
        // Three 0.16 s chords lead to a held one that ends at 0.56 + 1.2 = 1.76 s; a longer part
        // needs a larger buffer than 1.8 s.
        foreach (var (at, len, chord) in parts)
            foreach (var n in chord)
            {
                var f = Synth.NoteToHz(n);
                // The second layer is 0.4% sharp, so the two beat slowly against each other and
                // thicken the note, about 4 Hz apart at 1000 Hz.
                var voice = Synth.Mix(
                    Synth.Tone(f, len, Waveform.Saw, new Envelope(0.01f, 0.1f, 0.6f, 0.15f), 0.06f),
                    Synth.Tone(f * 1.004f, len, Waveform.Triangle, new Envelope(0.01f, 0.1f, 0.7f, 0.15f), 0.08f));
                Synth.MixInto(total, Synth.LowPass(voice, 3800), at);
            }
        return Synth.Normalize(total, 0.65f);
    }

    /// <summary>A falling minor phrase for a lost match.</summary>
    static float[] Over()
    {
        var total = new float[Synth.SamplesFor(1.7f)];
        (float at, float len, int note)[] parts = [(0, 0.3f, 67), (0.3f, 0.3f, 66), (0.6f, 0.3f, 65), (0.9f, 0.8f, 64)];
        // The notes fall by semitones from 67 to 64, each starting as the previous one ends, and
        // the last ends at 0.9 + 0.8 = 1.7 s, the buffer's full length.
        foreach (var (at, len, note) in parts)
        {
            var f = Synth.NoteToHz(note);
            var voice = Synth.Mix(
                Synth.Tone(f, len, Waveform.Triangle, new Envelope(0.02f, 0.15f, 0.6f, 0.12f), 0.14f),
                Synth.Tone(f / 2, len, Waveform.Sine, new Envelope(0.02f, 0.15f, 0.6f, 0.12f), 0.12f));
            Synth.MixInto(total, Synth.LowPass(voice, 2500), at);
        }
        return Synth.Normalize(total, 0.6f);
    }

    /// <summary>A quick ratchet whir for a label turn.</summary>
    static float[] SpinWhir()
    {
        var total = new float[Synth.SamplesFor(0.45f)];
        for (int i = 0; i < 7; i++)
        {
            // The gain falls from 0.3 on the first click to 0.3 * (1 - 6/9) = 0.1 on the seventh,
            // which starts at 0.33 s.
            var click = Synth.FilteredNoise(0.025f, 40 + i, 7000, 1800, 0.3f * (1 - i / 9f), Envelope.Percussive(0.02f));
            Synth.MixInto(total, click, i * 0.055f);
        }
        Synth.MixInto(total, Synth.Sweep(500, 900, 0.4f, Waveform.Sine, new Envelope(0.02f, 0.2f, 0.3f, 0.1f), 0.08f), 0);
        return Synth.Normalize(total, 0.5f);
    }
}
