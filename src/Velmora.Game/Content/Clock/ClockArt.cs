/*
 * Paints the sprites for the clock, the lives and the time-over banner, and synthesises the three
 * clock sounds. Each sprite method draws onto a fresh Pixmap from back to front and hands it to
 * SpriteFactory, so a call repeats the painting and callers should keep the result. The sounds
 * work the other way: each clip is made on first request and kept in a static field, so later
 * calls return the same AudioClip. Pixmap coordinates start at the top left with y growing
 * downwards.
 */
using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>Art and sounds of the match clock, its time-over banner and the cue-ball lives, painted and synthesised in code.</summary>
public static class ClockArt
{
    /// <summary>A clock face: gold rim, white dial, two hands.</summary>
    public static Sprite ClockIcon(int size = 96)
    {
        // Every part is white, and only the dial's low alpha sets it apart from the rim. The pixel
        // offsets do not scale with size: below 28 the inner ring radius, c - 14, turns negative.
        var p = new Pixmap(size, size);
        float c = size / 2f;
        // The centre sits 4 px low to make room for the knob. At size 96 the centre is y 52 and
        // the rim radius 44, so the rim runs from y 8 to exactly the bottom edge, and the knob (y
        // 0 to 10) overlaps it by 2 px.
        p.FillCircle(c, c + 4, c - 10, new Color(1, 1, 1, 0.18f));
        p.FillRing(c, c + 4, c - 4, c - 14, Color.White);
        p.FillRoundedRect(c - 10, 0, 20, 10, 3, Color.White);
        p.DrawLine(c, c + 4, c, c + 4 - size * 0.24f, 7, Color.White);
        p.DrawLine(c, c + 4, c + size * 0.18f, c + 4 + size * 0.08f, 7, Color.White);
        p.FillCircle(c, c + 4, 6, Color.White);
        return SpriteFactory.FromPixmap("rc_clock", p);
    }

    /// <summary>A small cue ball; <paramref name="used"/> gives the faded look of a life already lost.</summary>
    public static Sprite LifeBall(bool used, int size = 72)
    {
        var p = new Pixmap(size, size);
        // The 4 px margin holds the shadow: at size 72 the radius is 32 and the shadow, 3 px
        // lower, ends at y 71.
        float c = size / 2f, r = c - 4;
        p.FillCircle(c, c + 3, r, new Color(0, 0, 0, used ? 0.15f : 0.35f));
        if (used)
        {
            p.FillCircle(c, c, r, Paint.Radial(new Vector2(c * 0.8f, c * 0.7f), r * 1.3f, new Color(0.42f, 0.46f, 0.55f, 0.75f), new Color(0.2f, 0.23f, 0.32f, 0.75f)));
            p.StrokeCircle(c, c, r - 1, 2.5f, new Color(1, 1, 1, 0.18f));
        }
        else
        {
            // The gradient centre lies up and to the left of the ball's centre, on the same side
            // as the highlight painted next, so both suggest one light.
            p.FillCircle(c, c, r, new RadialGradient(new Vector2(c * 0.75f, c * 0.65f), r * 1.5f,
                new GradientStop(0f, Color.White), new GradientStop(0.55f, new Color(0.93f, 0.92f, 0.88f)), new GradientStop(1f, new Color(0.62f, 0.62f, 0.6f))));
            p.FillCircle(c * 0.72f, c * 0.62f, r * 0.2f, new Color(1, 1, 1, 0.9f));
            p.FillCircle(c, c, r * 0.16f, new Color(0.85f, 0.2f, 0.2f, 0.85f));
        }
        return SpriteFactory.FromPixmap(used ? "rc_life_off" : "rc_life_on", p);
    }

    /// <summary>A wide ribbon banner in red and gold for the time-over notice.</summary>
    public static Sprite Banner(int w = 820, int h = 220)
    {
        var p = new Pixmap(w, h);
        float tail = 70;
        // The tails go first because the body covers their inner ends. At the default size the
        // left tail spans x 0 to 100 while the body starts at 70, and its notch point is at (38.5,
        // 120), halfway down the tail.
        p.FillPolygon([new(0, 40), new(tail + 30, 40), new(tail + 30, h - 20), new(0, h - 20), new(tail * 0.55f, (h + 20) / 2f)], Palette.RedDark);
        p.FillPolygon([new(w, 40), new(w - tail - 30, 40), new(w - tail - 30, h - 20), new(w, h - 20), new(w - tail * 0.55f, (h + 20) / 2f)], Palette.RedDark);
        // The body spans y 10 to h - 30, the same range as its gradient, so the tails show 10 px
        // below it.
        p.FillRoundedRect(tail, 10, w - 2 * tail, h - 40, 26, Paint.Linear(new Vector2(0, 10), new Vector2(0, h - 30), Palette.Red, Palette.RedDark));
        p.StrokeRoundedRect(tail + 4, 14, w - 2 * tail - 8, h - 48, 22, 6, Palette.Gold);
        p.FillRoundedRect(tail + 20, 22, w - 2 * tail - 40, (h - 40) * 0.35f, 16,
            Paint.Linear(new Vector2(0, 22), new Vector2(0, h * 0.45f), new Color(1, 1, 1, 0.3f), new Color(1, 1, 1, 0.02f)));
        return SpriteFactory.FromPixmap("rc_banner", p);
    }

    // ----- sounds -----

    static AudioClip? minute, thirty, timeOver;

    /// <summary>Two bright rising bell notes.</summary>
    public static AudioClip MinuteClip() => minute ??= Synth.ToClip("clock_minute",
        Synth.Normalize(Synth.Arpeggio([Synth.NoteToHz(76), Synth.NoteToHz(83)], 0.16f, 0.5f, Waveform.Sine, Envelope.Percussive(0.45f), 0.4f), 0.6f));

    /// <summary>Three quick, urgent beeps.</summary>
    public static AudioClip ThirtyClip() => thirty ??= Synth.ToClip("clock_thirty",
        Synth.Normalize(Synth.Arpeggio([Synth.NoteToHz(84), Synth.NoteToHz(84), Synth.NoteToHz(88)], 0.14f, 0.1f, Waveform.Triangle, new Envelope(0.003f, 0.05f, 0.6f, 0.03f), 0.4f), 0.6f));

    /// <summary>A falling buzzer.</summary>
    public static AudioClip TimeOverClip() => timeOver ??= Synth.ToClip("clock_time_over",
        Synth.Normalize(Synth.LowPass(Synth.Mix(
            Synth.Sweep(440, 180, 0.8f, Waveform.Saw, new Envelope(0.01f, 0.2f, 0.7f, 0.25f), 0.3f),
            Synth.Sweep(443, 182, 0.8f, Waveform.Square, new Envelope(0.01f, 0.2f, 0.7f, 0.25f), 0.15f)), 2400), 0.6f));
}
