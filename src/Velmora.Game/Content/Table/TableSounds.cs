using Velmora.Engine;
using Velmora.Engine.Audio;

namespace Velmora.Game.Content;

/// <summary>The table's sound effects in the "BGM" folder, synthesised on first load.</summary>
public static class TableSounds
{
    public const string Folder = "BGM";
    public const string BallIntoPocket = "ball_into_pocket";
    public const string LoseLife = "lose_life";
    public const string CueCollision = "cue_collision";
    public const string BallCollision = "ball_collision";
    public const string CushionTable = "cushion_table";

    /// <summary>Every clip name, each loaded from <see cref="Folder"/> + "/" + name.</summary>
    public static readonly string[] Names = [BallIntoPocket, LoseLife, CueCollision, BallCollision, CushionTable];

    public static void Register(ResourceStore resources)
    {
        Add(resources, BallIntoPocket, Pocket);
        Add(resources, LoseLife, LifeLost);
        Add(resources, CueCollision, CueTock);
        Add(resources, BallCollision, BallClick);
        Add(resources, CushionTable, CushionThud);
    }

    static void Add(ResourceStore resources, string name, Func<float[]> make) =>
        resources.Register(Folder + "/" + name, () => Synth.ToClip(name, make()));

    /// <summary>A soft wooden tock: a falling mid tone, a hollow low body and a tiny tip scrape.</summary>
    static float[] CueTock()
    {
        var knock = Synth.Sweep(950, 520, 0.12f, Waveform.Sine, Envelope.Percussive(0.07f), 0.6f);
        var body = Synth.Tone(230, 0.14f, Waveform.Triangle, Envelope.Percussive(0.09f), 0.3f);
        var tip = Synth.FilteredNoise(0.02f, 11, 3200, 500, 0.25f, Envelope.Percussive(0.012f));
        return Finish(Synth.Mix(knock, Synth.LowPass(body, 1200), tip), 0.75f);
    }

    /// <summary>A crisp click of two hard balls: a bright ping over a very short noise tick.</summary>
    static float[] BallClick()
    {
        var ping = Synth.Sweep(2700, 2300, 0.07f, Waveform.Sine, Envelope.Percussive(0.03f), 0.5f);
        var ring = Synth.Tone(4100, 0.05f, Waveform.Sine, Envelope.Percussive(0.015f), 0.15f);
        var tick = Synth.FilteredNoise(0.012f, 23, 9000, 1800, 0.4f, Envelope.Percussive(0.006f));
        return Finish(Synth.Mix(ping, ring, tick), 0.8f);
    }

    /// <summary>A muffled thud into the rubber: a low falling thump and dull filtered noise.</summary>
    static float[] CushionThud()
    {
        var thump = Synth.Sweep(170, 85, 0.22f, Waveform.Sine, Envelope.Percussive(0.14f), 0.7f);
        var dull = Synth.FilteredNoise(0.08f, 37, 650, 60, 0.3f, Envelope.Percussive(0.05f));
        return Finish(Synth.Mix(thump, dull), 0.8f);
    }

    /// <summary>The ball drops and rattles down the pocket (knocks closer and lower), over a low rumble.</summary>
    static float[] Pocket()
    {
        const float seconds = 0.85f;
        var s = new float[Synth.SamplesFor(seconds)];
        float[] at = [0f, 0.13f, 0.23f, 0.3f, 0.35f];
        for (int i = 0; i < at.Length; i++)
        {
            float hz = 520 - i * 60;
            var knock = Synth.Sweep(hz, hz * 0.7f, 0.09f, Waveform.Sine, Envelope.Percussive(0.05f), 0.5f * (1 - i * 0.14f));
            var clack = Synth.FilteredNoise(0.015f, 50 + i, 2500, 300, 0.2f * (1 - i * 0.15f), Envelope.Percussive(0.01f));
            Synth.MixInto(s, Synth.Mix(knock, clack), at[i]);
        }
        var rumble = Synth.FilteredNoise(0.6f, 71, 180, 30, 0.35f, new Envelope(0.05f, 0.2f, 0.5f, 0.3f));
        var low = Synth.Sweep(80, 55, 0.6f, Waveform.Sine, new Envelope(0.04f, 0.3f, 0.4f, 0.25f), 0.3f);
        Synth.MixInto(s, Synth.Mix(rumble, low), 0.12f);
        return Finish(s, 0.8f);
    }

    /// <summary>A gentle falling two-note figure on a soft triangle voice.</summary>
    static float[] LifeLost()
    {
        float[] notes = [Synth.NoteToHz(76), Synth.NoteToHz(71)];
        var main = Synth.Arpeggio(notes, 0.2f, 0.42f, Waveform.Triangle, new Envelope(0.01f, 0.25f, 0.35f, 0.15f), 0.35f);
        var under = Synth.Arpeggio([notes[0] / 2, notes[1] / 2], 0.2f, 0.42f, Waveform.Sine, new Envelope(0.02f, 0.3f, 0.3f, 0.15f), 0.2f);
        return Finish(Synth.LowPass(Synth.Mix(main, under), 3000), 0.6f);
    }

    /// <summary>Scales to a peak and fades the last few milliseconds so no clip ends on a click.</summary>
    static float[] Finish(float[] s, float peak)
    {
        Synth.Normalize(s, peak);
        int fade = Math.Min(s.Length, Synth.SamplesFor(0.004f));
        for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        return s;
    }
}
