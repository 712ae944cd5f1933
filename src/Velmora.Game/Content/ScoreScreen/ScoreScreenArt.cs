using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>
/// Art and sounds of the score screen, made in code. Textures paint on first use, so a headless match
/// never pays for them; the clips are synthesised once per process and shared.
/// </summary>
public static class ScoreScreenArt
{

    /// <summary>A nine-slice sprite painted lazily into a <paramref name="w"/> x <paramref name="h"/> texture.</summary>
    static Sprite Sliced(string name, int w, int h, float slice, Action<Pixmap> paint) =>
        SpriteFactory.Painted(name, w, h, paint, new Vector4(slice));

    static Sprite Whole(string name, int w, int h, Action<Pixmap> paint) => Sliced(name, w, h, 0, paint);

    /// <summary>The big card: a gold frame with a bright top edge around a navy face that darkens downwards.</summary>
    public static Sprite Card() => Sliced("score_card", 200, 400, 70, p =>
    {
        int w = p.Width, h = p.Height;
        p.FillRoundedRect(0, 0, w, h, 60, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), Palette.GoldPale, Palette.GoldDeep));
        p.FillRoundedRect(5, 5, w - 10, h - 10, 55, new LinearGradient(new Vector2(0, 0), new Vector2(0, h),
            new GradientStop(0, Palette.Gold), new GradientStop(0.5f, Palette.GoldDeep), new GradientStop(1, Palette.Gold)));
        p.FillRoundedRect(10, 10, w - 20, h - 20, 50, new LinearGradient(new Vector2(0, 10), new Vector2(0, h - 10),
            new GradientStop(0, Palette.ScoreScreenNavyLight), new GradientStop(0.25f, Palette.Navy), new GradientStop(1, Palette.ScoreScreenNavyDeep)));
        p.StrokeRoundedRect(14, 14, w - 28, h - 28, 46, 1.5f, new Color(1, 1, 1, 0.10f));
    });

    /// <summary>The soft dark shadow under the card.</summary>
    public static Sprite CardShadow() => Sliced("score_card_shadow", 240, 240, 100, p =>
    {
        p.FillRoundedRect(40, 40, p.Width - 80, p.Height - 80, 60, new Color(0, 0, 0, 0.6f));
        p.Blur(18);
    });

    /// <summary>The gold ribbon across the card's top edge.</summary>
    public static Sprite Ribbon() => Sliced("score_ribbon", 240, 130, 60, p =>
    {
        int w = p.Width, h = p.Height;
        p.FillRoundedRect(0, 8, w, h - 8, 56, new Color(0.35f, 0.22f, 0.03f));
        p.FillRoundedRect(0, 0, w, h - 10, 56, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), Palette.GoldPale, Palette.GoldDeep));
        p.FillRoundedRect(18, 8, w - 36, h * 0.36f, 24, Paint.Linear(new Vector2(0, 8), new Vector2(0, h * 0.45f),
            new Color(1, 1, 1, 0.45f), new Color(1, 1, 1, 0.02f)));
        p.StrokeRoundedRect(3, 3, w - 6, h - 16, 53, 2f, new Color(1, 1, 1, 0.35f));
    });

    /// <summary>The slot behind a score line: a faint lighter bar with a gold hairline.</summary>
    public static Sprite RowSlot() => Sliced("score_row", 120, 90, 36, p =>
    {
        p.FillRoundedRect(1, 1, p.Width - 2, p.Height - 2, 32, Paint.Linear(new Vector2(0, 0), new Vector2(0, p.Height),
            new Color(1, 1, 1, 0.09f), new Color(1, 1, 1, 0.03f)));
        p.StrokeRoundedRect(1, 1, p.Width - 2, p.Height - 2, 32, 1.5f, Palette.Gold.WithAlpha(0.28f));
    });

    /// <summary>A best-score box: deep navy with a gold rim and a glossy top.</summary>
    public static Sprite BestBox() => Sliced("score_best", 140, 140, 44, p =>
    {
        int w = p.Width, h = p.Height;
        p.FillRoundedRect(0, 0, w, h, 40, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), Palette.Gold, Palette.GoldDeep));
        p.FillRoundedRect(4, 4, w - 8, h - 8, 36, Paint.Linear(new Vector2(0, 4), new Vector2(0, h), new Color(0.12f, 0.18f, 0.33f), Palette.ScoreScreenNavyDeep));
        p.FillRoundedRect(12, 8, w - 24, h * 0.3f, 20, Paint.Linear(new Vector2(0, 8), new Vector2(0, h * 0.4f),
            new Color(1, 1, 1, 0.14f), new Color(1, 1, 1, 0)));
    });

    /// <summary>The "NEW!" badge: a red-orange pill with a white rim and gloss.</summary>
    public static Sprite NewBadge() => Whole("score_new_badge", 200, 90, p =>
    {
        int w = p.Width, h = p.Height;
        p.FillRoundedRect(2, 6, w - 4, h - 8, 40, new Color(0.45f, 0.05f, 0.04f, 0.9f));
        p.FillRoundedRect(2, 2, w - 4, h - 10, 40, new Color(1, 1, 1));
        p.FillRoundedRect(7, 7, w - 14, h - 20, 35, Paint.Linear(new Vector2(0, 7), new Vector2(0, h - 13),
            new Color(1f, 0.55f, 0.20f), new Color(0.88f, 0.12f, 0.10f)));
        p.FillRoundedRect(18, 11, w - 36, h * 0.28f, 14, Paint.Linear(new Vector2(0, 11), new Vector2(0, h * 0.4f),
            new Color(1, 1, 1, 0.5f), new Color(1, 1, 1, 0.05f)));
    });

    /// <summary>The green "go" pill of the main control.</summary>
    public static Sprite GreenButton() => Pill("score_btn_green", new Color(0.55f, 0.92f, 0.35f), new Color(0.11f, 0.58f, 0.22f),
        new Color(0.04f, 0.28f, 0.09f), new Color(0.85f, 1f, 0.7f, 0.55f));

    /// <summary>The navy pill with a gold rim of the second control.</summary>
    public static Sprite NavyButton() => Pill("score_btn_navy", new Color(0.24f, 0.32f, 0.52f), new Color(0.10f, 0.15f, 0.29f),
        new Color(0.02f, 0.04f, 0.10f), Palette.Gold.WithAlpha(0.85f));

    static Sprite Pill(string name, Color top, Color bottom, Color under, Color rim) => Sliced(name, 200, 140, 66, p =>
    {
        int w = p.Width, h = p.Height;
        float r = h / 2f - 6;
        p.FillRoundedRect(2, 8, w - 4, h - 10, r, under);
        p.FillRoundedRect(2, 2, w - 4, h - 12, r, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), top, bottom));
        p.FillRoundedRect(20, 10, w - 40, h * 0.36f, h * 0.17f, Paint.Linear(new Vector2(0, 10), new Vector2(0, h * 0.5f),
            new Color(1, 1, 1, 0.36f), new Color(1, 1, 1, 0.03f)));
        p.StrokeRoundedRect(3, 3, w - 6, h - 14, r, 3f, rim);
    });

    /// <summary>A soft golden glow behind the final score.</summary>
    public static Sprite Glow() => Whole("score_glow", 256, 256, p =>
        p.Fill(new RadialGradient(new Vector2(128, 128), 128,
            new GradientStop(0, new Color(1f, 0.85f, 0.35f, 0.55f)),
            new GradientStop(0.45f, new Color(1f, 0.75f, 0.2f, 0.18f)),
            new GradientStop(1, new Color(1f, 0.7f, 0.2f, 0)))));

    /// <summary>Darker corners over the dimmed table.</summary>
    public static Texture Vignette() => new("score_vignette", 90, 160, () =>
    {
        var p = new Pixmap(90, 160);
        p.Fill(new RadialGradient(new Vector2(45, 80), 105,
            new GradientStop(0, new Color(0, 0, 0, 0)),
            new GradientStop(0.55f, new Color(0, 0, 0, 0.15f)),
            new GradientStop(1, new Color(0, 0, 0, 0.6f))));
        return p.Pixels;
    });

    /// <summary>A thin gold rule that fades out at both ends.</summary>
    public static Sprite Rule() => Whole("score_rule", 256, 8, p =>
        p.Fill(new LinearGradient(new Vector2(0, 0), new Vector2(256, 0),
            new GradientStop(0, Palette.Gold.WithAlpha(0)), new GradientStop(0.5f, Palette.Gold), new GradientStop(1, Palette.Gold.WithAlpha(0)))));

    // ------------------------------------------------------------------ sounds

    static readonly Lazy<AudioClip> bubble = new(() => Synth.ToClip("score_bubble", MakeBubble()));
    static readonly Lazy<AudioClip> counter = new(() => Synth.ToClip("score_counter", MakeCounter()));
    static readonly Lazy<AudioClip> fanfare = new(() => Synth.ToClip("score_fanfare", MakeFanfare()));
    static readonly Lazy<AudioClip> open = new(() => Synth.ToClip("score_open", MakeOpen()));

    /// <summary>A line appearing: a round, rising bloop.</summary>
    public static AudioClip BubbleSound => bubble.Value;
    /// <summary>The final count: ticks that slow down and climb in pitch over 1.4 s.</summary>
    public static AudioClip CounterSound => counter.Value;
    /// <summary>The final pulse: a short bright fanfare.</summary>
    public static AudioClip FanfareSound => fanfare.Value;
    /// <summary>The screen opening: a soft whoosh under a two-note chime.</summary>
    public static AudioClip OpenSound => open.Value;

    static float[] MakeBubble()
    {
        var body = Synth.Sweep(380, 980, 0.14f, Waveform.Sine, new Envelope(0.004f, 0.12f, 0, 0.01f), 0.6f);
        var top = Synth.Sweep(760, 1960, 0.10f, Waveform.Sine, Envelope.Percussive(0.08f), 0.15f);
        return Synth.Normalize(Synth.Mix(body, top), 0.6f);
    }

    static float[] MakeCounter()
    {
        const float length = 1.45f;
        var total = new float[Synth.SamplesFor(length)];
        const int ticks = 26;
        for (int i = 0; i < ticks; i++)
        {
            float u = i / (float)(ticks - 1);
            float at = (1 - MathF.Pow(1 - u, 1f / 3f)) * 1.38f;   // the inverse of an OutCubic count: dense, then sparse
            float hz = 900 + 900 * u;
            var tick = Synth.Mix(
                Synth.Tone(hz, 0.035f, Waveform.Triangle, Envelope.Percussive(0.03f), 0.35f),
                Synth.FilteredNoise(0.02f, 20 + i, 8000, 2500, 0.2f, Envelope.Percussive(0.015f)));
            Synth.MixInto(total, tick, at);
        }
        return Synth.Normalize(total, 0.55f);
    }

    static float[] MakeFanfare()
    {
        float[] notes = [67, 72, 76, 79];
        var total = new float[Synth.SamplesFor(1.5f)];
        for (int i = 0; i < notes.Length; i++)
        {
            var f = Synth.NoteToHz(notes[i]);
            float len = i == notes.Length - 1 ? 1.0f : 0.16f;
            var brass = Synth.Mix(
                Synth.Tone(f, len, Waveform.Saw, new Envelope(0.01f, 0.12f, 0.6f, 0.25f), 0.22f),
                Synth.Tone(f * 1.004f, len, Waveform.Square, new Envelope(0.01f, 0.12f, 0.5f, 0.25f), 0.08f));
            Synth.MixInto(total, Synth.LowPass(brass, 2600), i * 0.11f);
        }
        foreach (var n in new[] { 60f, 64f, 67f })
            Synth.MixInto(total, Synth.LowPass(Synth.Tone(Synth.NoteToHz(n), 1.05f, Waveform.Saw, new Envelope(0.02f, 0.2f, 0.5f, 0.4f), 0.12f), 1800), 0.33f);
        var sparkle = Synth.Arpeggio([Synth.NoteToHz(91), Synth.NoteToHz(96), Synth.NoteToHz(100)], 0.07f, 0.4f, Waveform.Sine, Envelope.Percussive(0.3f), 0.1f);
        Synth.MixInto(total, sparkle, 0.35f);
        return Synth.Normalize(total, 0.65f);
    }

    static float[] MakeOpen()
    {
        var whoosh = Synth.FilteredNoise(0.35f, 5, 3200, 400, 0.4f, new Envelope(0.12f, 0.2f, 0, 0.03f));
        var chime = Synth.Arpeggio([Synth.NoteToHz(79), Synth.NoteToHz(84)], 0.08f, 0.5f, Waveform.Sine, Envelope.Percussive(0.35f), 0.3f);
        var total = new float[Synth.SamplesFor(0.7f)];
        Synth.MixInto(total, whoosh, 0);
        Synth.MixInto(total, chime, 0.12f);
        return Synth.Normalize(total, 0.5f);
    }
}
