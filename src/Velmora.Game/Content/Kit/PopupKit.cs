using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.Content;

/// <summary>
/// Painted art, sounds and small UI builders shared by the pause and result popups, the settings popup,
/// the match clock and the life icons: navy cards framed in gold, pill buttons, gold sliders.
/// </summary>
public static class RulesClockArt
{

    // ----- sprites -----

    /// <summary>A rounded button face with a darker rim and a glossy top.</summary>
    public static Sprite Pill(string name, int w, int h, Color top, Color bottom) => UiBuilder.Pill("rc_" + name, w, h, top, bottom);

    /// <summary>A round button with a gradient face, a rim and a gloss.</summary>
    public static Sprite RoundButton(string name, int d, Color top, Color bottom)
    {
        var p = new Pixmap(d, d);
        float c = d / 2f;
        p.FillCircle(c, c + 3, c - 3, bottom * new Color(0.55f, 0.55f, 0.55f));
        p.FillCircle(c, c, c - 5, Paint.Linear(new Vector2(0, 0), new Vector2(0, d), top, bottom));
        p.FillEllipse(c, d * 0.3f, d * 0.3f, d * 0.14f, new Color(1, 1, 1, 0.22f));
        p.StrokeCircle(c, c, c - 6, 2.5f, new Color(1, 1, 1, 0.4f));
        return SpriteFactory.FromPixmap("rc_" + name, p);
    }

    /// <summary>A white cross for close buttons.</summary>
    public static Sprite Cross(int size = 64)
    {
        var p = new Pixmap(size, size);
        float a = size * 0.2f, b = size * 0.8f;
        p.DrawLine(a, a, b, b, size * 0.14f, Color.White);
        p.DrawLine(b, a, a, b, size * 0.14f, Color.White);
        return SpriteFactory.FromPixmap("rc_cross", p);
    }

    /// <summary>A simple house glyph.</summary>
    public static Sprite HomeIcon(int size = 72)
    {
        var p = new Pixmap(size, size);
        float s = size;
        p.FillPolygon([new(s * 0.5f, s * 0.1f), new(s * 0.92f, s * 0.48f), new(s * 0.08f, s * 0.48f)], Color.White);
        p.FillRect(s * 0.2f, s * 0.44f, s * 0.6f, s * 0.44f, Color.White);
        p.FillRoundedRect(s * 0.42f, s * 0.6f, s * 0.16f, s * 0.28f, 3, new Color(0, 0, 0, 0));
        return SpriteFactory.FromPixmap("rc_home", p);
    }

    /// <summary>A clock face: gold rim, white dial, two hands.</summary>
    public static Sprite ClockIcon(int size = 96)
    {
        var p = new Pixmap(size, size);
        float c = size / 2f;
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
        float c = size / 2f, r = c - 4;
        p.FillCircle(c, c + 3, r, new Color(0, 0, 0, used ? 0.15f : 0.35f));
        if (used)
        {
            p.FillCircle(c, c, r, Paint.Radial(new Vector2(c * 0.8f, c * 0.7f), r * 1.3f, new Color(0.42f, 0.46f, 0.55f, 0.75f), new Color(0.2f, 0.23f, 0.32f, 0.75f)));
            p.StrokeCircle(c, c, r - 1, 2.5f, new Color(1, 1, 1, 0.18f));
        }
        else
        {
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
        p.FillPolygon([new(0, 40), new(tail + 30, 40), new(tail + 30, h - 20), new(0, h - 20), new(tail * 0.55f, (h + 20) / 2f)], Palette.RedDark);
        p.FillPolygon([new(w, 40), new(w - tail - 30, 40), new(w - tail - 30, h - 20), new(w, h - 20), new(w - tail * 0.55f, (h + 20) / 2f)], Palette.RedDark);
        p.FillRoundedRect(tail, 10, w - 2 * tail, h - 40, 26, Paint.Linear(new Vector2(0, 10), new Vector2(0, h - 30), Palette.Red, Palette.RedDark));
        p.StrokeRoundedRect(tail + 4, 14, w - 2 * tail - 8, h - 48, 22, 6, Palette.Gold);
        p.FillRoundedRect(tail + 20, 22, w - 2 * tail - 40, (h - 40) * 0.35f, 16,
            Paint.Linear(new Vector2(0, 22), new Vector2(0, h * 0.45f), new Color(1, 1, 1, 0.3f), new Color(1, 1, 1, 0.02f)));
        return SpriteFactory.FromPixmap("rc_banner", p);
    }

    /// <summary>The track of a slider: a dark inset groove.</summary>
    public static Sprite SliderTrack() => SpriteFactory.RoundedPanel(14, new Color(0.03f, 0.05f, 0.1f, 0.85f), new Color(1, 1, 1, 0.12f), 2f);

    /// <summary>The fill of a slider: a gold bar.</summary>
    public static Sprite SliderFill() => SpriteFactory.RoundedPanel(12, Palette.Gold);

    /// <summary>The knob of a slider: a white disc with a gold ring.</summary>
    public static Sprite SliderKnob(int d = 72)
    {
        var p = new Pixmap(d, d);
        float c = d / 2f;
        p.FillCircle(c, c + 3, c - 3, new Color(0, 0, 0, 0.35f));
        p.FillCircle(c, c, c - 5, Paint.Linear(new Vector2(0, 0), new Vector2(0, d), Color.White, new Color(0.82f, 0.84f, 0.88f)));
        p.StrokeCircle(c, c, c - 7, 4, Palette.Gold);
        return SpriteFactory.FromPixmap("rc_knob", p);
    }

    /// <summary>The haptics switch: a pill with the knob right (on, green) or left (off, grey).</summary>
    public static Sprite Switch(bool on, int w = 180, int h = 90)
    {
        var p = new Pixmap(w, h);
        float r = h / 2f - 4;
        p.FillRoundedRect(2, 4, w - 4, h - 6, r, new Color(0, 0, 0, 0.35f));
        p.FillRoundedRect(2, 2, w - 4, h - 8, r, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), on ? Palette.Green : Palette.Grey, on ? Palette.GreenDark : Palette.GreyDark));
        float kx = on ? w - h / 2f - 2 : h / 2f + 2;
        p.FillCircle(kx, h / 2f, r - 6, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), Color.White, new Color(0.85f, 0.86f, 0.9f)));
        return SpriteFactory.FromPixmap(on ? "rc_switch_on" : "rc_switch_off", p);
    }

    // ----- builders -----

    /// <summary>A screen-filling dim layer that takes the pointer.</summary>
    public static Image Dim(Transform parent, float alpha = 0.66f) =>
        UiBuilder.Image(Stretch("mask", parent, 0), SpriteFactory.Solid(Color.White), new Color(0.01f, 0.02f, 0.05f, alpha), raycast: true);

    /// <summary>A navy card framed in gold with a soft shadow and a lighter header holding a gold title.</summary>
    public static RectTransform Card(Transform parent, string name, Vector2 size, string title)
    {
        var card = Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        UiBuilder.Image(Stretch("shadow", card, -10, new Vector2(0, -16)), SpriteFactory.RoundedPanel(56, new Color(0, 0, 0, 0.45f)), sliced: true);
        UiBuilder.Image(Stretch("frame", card, 0), SpriteFactory.RoundedPanel(48, Palette.Navy, Palette.Gold, 5f), sliced: true, raycast: true);
        UiBuilder.Image(Rect("header", card, new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(size.X - 40, 150)), SpriteFactory.RoundedPanel(40, Palette.NavyLight), sliced: true);
        Label(Rect("txt_title_shadow", card, new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(size.X - 100, 110)), title, 70, new Color(0, 0, 0, 0.4f));
        Label(Rect("txt_title", card, new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(size.X - 100, 110)), title, 70, Palette.Gold);
        UiBuilder.Image(Rect("divider", card, new Vector2(0.5f, 1f), new Vector2(0, -176), new Vector2(size.X - 200, 4)), SpriteFactory.Solid(Color.White), Palette.Gold.WithAlpha(0.55f));
        return card;
    }

    /// <summary>A pill button with a caption.</summary>
    public static Button PillButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color top, Color bottom, float fontSize = 54)
    {
        var r = Rect(name, parent, anchor, position, size);
        var img = UiBuilder.Image(r, Pill(name, (int)size.X, (int)size.Y, top, bottom), raycast: true);
        var button = Pressable(r, img);
        Label(Stretch("label_shadow", r, 0, new Vector2(0, -3)), caption, fontSize, new Color(0, 0, 0, 0.35f));
        Label(Stretch("label", r, 0, new Vector2(0, 4)), caption, fontSize, Color.White);
        return button;
    }

    /// <summary>A round button with an icon.</summary>
    public static Button IconButton(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter, Sprite icon, Color top, Color bottom)
    {
        var r = Rect(name, parent, anchor, position, new Vector2(diameter));
        var img = UiBuilder.Image(r, RoundButton(name, (int)diameter, top, bottom), raycast: true);
        var button = Pressable(r, img);
        UiBuilder.Image(Rect("icon", r, new Vector2(0.5f), new Vector2(0, 2), new Vector2(diameter * 0.48f)), icon);
        return button;
    }

    public static Button Pressable(RectTransform r, Graphic target) => UiBuilder.Pressable(r, target);

    /// <summary>
    /// A horizontal slider named <paramref name="name"/>: groove, gold fill and a knob. The minimum is
    /// given so that a volume slider never reaches zero (whose level in decibels is not finite).
    /// </summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, float width, float min = 0f)
    {
        var r = Rect(name, parent, anchor, position, new Vector2(width, 72));
        UiBuilder.Image(Rect("track", r, new Vector2(0.5f), Vector2.Zero, new Vector2(width, 28)), SliderTrack(), sliced: true, raycast: true);
        var fillArea = Rect("fill_area", r, new Vector2(0.5f), Vector2.Zero, new Vector2(width - 8, 20));
        var fill = Stretch("fill", fillArea, 0);
        UiBuilder.Image(fill, SliderFill(), sliced: true);
        var handleArea = Rect("handle_area", r, new Vector2(0.5f), Vector2.Zero, new Vector2(width - 60, 72));
        var handle = Rect("handle", handleArea, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(72, 0));
        var knob = UiBuilder.Image(handle, SliderKnob(), raycast: true);
        var slider = r.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = knob;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = min;
        slider.MaxValue = 1;
        slider.Value = 1;
        return slider;
    }

    public static Text Label(RectTransform r, string value, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UiBuilder.Text(r, value, size, color, true, align);
        return t;
    }

    /// <summary>A row label with a small icon-like bullet, left-aligned.</summary>
    public static Text RowLabel(Transform parent, string name, Vector2 position, string caption) =>
        Label(Rect(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(620, 70)), caption, 46, new Color(1, 1, 1, 0.92f), TextAnchor.MiddleLeft);

    // ----- sounds -----

    static AudioClip? minute, thirty, timeOver, click;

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

    /// <summary>A soft tick for the popups' buttons.</summary>
    public static AudioClip ClickClip() => click ??= Synth.ToClip("settings_click",
        Synth.Normalize(Synth.Mix(
            Synth.Sweep(1400, 700, 0.06f, Waveform.Sine, Envelope.Percussive(0.05f), 0.5f),
            Synth.FilteredNoise(0.03f, 7, 6000, 1500, 0.35f, Envelope.Percussive(0.02f))), 0.7f));
}
