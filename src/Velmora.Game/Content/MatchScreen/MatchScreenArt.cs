using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>
/// Art of the match screen and the spin popup, painted in code. Textures are recipes: their pixels are
/// painted the first time a host draws them, and each sprite is made once per process.
/// </summary>
public static class MatchScreenArt
{

    /// <summary>Pixel height of one dash period of the aim line texture.</summary>
    public const int AimDashPeriod = 36;
    /// <summary>Pixel height of one chevron of the object-ball arrow texture.</summary>
    public const int ArrowPeriod = 40;
    /// <summary>Pixel height of one rib of the fine wheel texture.</summary>
    public const int WheelRibPeriod = 32;

    static readonly SpriteCache made = new();

    static Sprite Make(string name, int w, int h, Action<Pixmap> paint, Vector4 border = default, bool repeat = false) =>
        made.Get(name, () => SpriteFactory.Painted("match_" + name, w, h, paint, border, repeat));

    /// <summary>A plain white square for flat tinted images.</summary>
    public static Sprite White => Make("white", 4, 4, p => p.Clear(Color.White));

    // ----- lines and cue -----

    /// <summary>The aim line: a crisp white dash down the middle with a soft glow either side; repeats vertically.</summary>
    public static Sprite AimLine => Make("aim_line", 28, AimDashPeriod, p =>
    {
        for (int x = 0; x < 28; x++)
        {
            float d = MathF.Abs(x + 0.5f - 14f);
            float glow = MathF.Max(0, 1 - d / 14f);
            var c = new Color(1, 1, 1, 0.22f * glow * glow);
            p.FillRect(x, 0, 1, AimDashPeriod, c);
        }
        p.FillRoundedRect(11, 4, 6, AimDashPeriod - 12, 3, new Color(1, 1, 1, 0.96f));
    }, repeat: true);

    /// <summary>A thin ring where the cue ball meets what it hits.</summary>
    public static Sprite GhostBall => Make("ghost_ball", 96, 96, p =>
    {
        p.FillCircle(48, 48, 44, new Color(1, 1, 1, 0.10f));
        p.FillRing(48, 48, 46, 40, new Color(1, 1, 1, 0.90f));
    });

    /// <summary>Chevrons pointing up (the direction of travel), white so the ball colour tints them; repeats vertically.</summary>
    public static Sprite ArrowStrip => Make("arrow_strip", 40, ArrowPeriod, p =>
    {
        Span<Vector2> chevron = stackalloc Vector2[6];
        chevron[0] = new(4, 30); chevron[1] = new(20, 12); chevron[2] = new(36, 30);
        chevron[3] = new(36, 38); chevron[4] = new(20, 22); chevron[5] = new(4, 38);
        p.FillRect(17, 0, 6, ArrowPeriod, new Color(1, 1, 1, 0.35f));
        p.FillPolygon(chevron, Color.White);
    }, repeat: true);

    /// <summary>A light outline around each chevron of <see cref="ArrowStrip"/>, drawn untinted so a dark ball's arrows still read on the cloth.</summary>
    public static Sprite ArrowRim => Make("arrow_rim", 40, ArrowPeriod, p =>
    {
        Span<Vector2> chevron = stackalloc Vector2[6];
        chevron[0] = new(4, 30); chevron[1] = new(20, 12); chevron[2] = new(36, 30);
        chevron[3] = new(36, 38); chevron[4] = new(20, 22); chevron[5] = new(4, 38);
        p.DrawPolyline(chevron, 2.2f, new Color(1, 1, 1, 0.5f), closed: true);
    }, repeat: true);

    /// <summary>A soft glow behind the arrow, fading to the sides and towards its far end.</summary>
    public static Sprite ArrowGlow => Make("arrow_glow", 64, 128, p =>
    {
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 64; x++)
            {
                float across = 1 - MathF.Abs(x + 0.5f - 32f) / 32f;
                float along = 0.25f + 0.75f * (y / 127f); // bright at the ball (bottom), faint at the far end
                p.SetPixel(x, y, new Color(1, 1, 1, 0.55f * across * across * along));
            }
    });

    /// <summary>The cue, tip at the top: blue chalked tip, white ferrule, maple shaft, dark butt with inlaid points and a wrap.</summary>
    public static Sprite Cue => Make("cue", 32, 720, p =>
    {
        const int h = 720;
        float Half(float y) => 6.5f + 8.5f * (y / h); // tapers from 13 px at the tip to 30 px at the butt
        for (int y = 0; y < h; y++)
        {
            float half = Half(y);
            float x0 = 16 - half, x1 = 16 + half;
            Color baseColor;
            if (y < 8) baseColor = new Color(0.20f, 0.45f, 0.85f);
            else if (y < 26) baseColor = new Color(0.96f, 0.95f, 0.90f);
            else if (y < 430) baseColor = Color.Lerp(new Color(0.93f, 0.80f, 0.58f), new Color(0.85f, 0.66f, 0.40f), (y - 26) / 404f);
            else if (y < 440) baseColor = Palette.Gold;
            else if (y < 560) baseColor = new Color(0.33f, 0.16f, 0.08f);
            else if (y < 690) baseColor = ((y / 6) % 2 == 0) ? new Color(0.10f, 0.10f, 0.12f) : new Color(0.18f, 0.18f, 0.21f);
            else baseColor = new Color(0.33f, 0.16f, 0.08f);
            for (int x = (int)MathF.Floor(x0); x <= (int)MathF.Ceiling(x1); x++)
            {
                float cover = Math.Clamp(MathF.Min(x + 1 - x0, x1 - x), 0, 1);
                if (cover <= 0) continue;
                float u = (x + 0.5f - 16) / half; // -1 .. 1 across the cue
                float shade = 0.72f + 0.45f * MathF.Max(0, 1 - (u + 0.35f) * (u + 0.35f)); // a highlight left of centre
                var c = new Color(MathF.Min(1, baseColor.R * shade), MathF.Min(1, baseColor.G * shade), MathF.Min(1, baseColor.B * shade));
                p.BlendPixel(x, y, c, cover);
            }
        }
        // inlaid points of light wood in the dark forearm
        Span<Vector2> point = stackalloc Vector2[3];
        for (int k = -1; k <= 1; k++)
        {
            float cx = 16 + k * 7;
            point[0] = new(cx, 462); point[1] = new(cx + 3.5f, 552); point[2] = new(cx - 3.5f, 552);
            p.FillPolygon(point, new Color(0.90f, 0.78f, 0.55f, 0.9f));
        }
        p.FillRect(0, h - 6, 32, 6, new Color(0.05f, 0.05f, 0.06f));
    });

    // ----- bottom bar -----

    /// <summary>Dark glass: a navy gradient with a gold rim along the top edge and a faint gloss; nine-sliced.</summary>
    public static Sprite BottomBar => Make("bottom_bar", 128, 128, p =>
    {
        p.FillRoundedRect(0, 0, 128, 140, 40, Paint.Linear(new Vector2(0, 0), new Vector2(0, 128), new Color(0.13f, 0.19f, 0.33f, 0.96f), new Color(0.03f, 0.05f, 0.11f, 0.98f)));
        p.FillRoundedRect(6, 6, 116, 40, 30, Paint.Linear(new Vector2(0, 6), new Vector2(0, 46), new Color(1, 1, 1, 0.12f), new Color(1, 1, 1, 0f)));
        p.StrokeRoundedRect(1.5f, 1.5f, 125, 140, 39, 3f, Palette.Gold.WithAlpha(0.85f));
    }, border: new Vector4(44, 20, 44, 44));

    /// <summary>The slider's groove, dark and inset, nine-sliced.</summary>
    public static Sprite SliderTrack => Make("slider_track", 96, 96, p =>
    {
        p.FillRoundedRect(0, 0, 96, 96, 40, new Color(0, 0, 0, 0.55f));
        p.FillRoundedRect(4, 4, 88, 88, 36, Paint.Linear(new Vector2(0, 0), new Vector2(0, 96), new Color(0.02f, 0.03f, 0.07f), new Color(0.10f, 0.14f, 0.24f)));
        p.StrokeRoundedRect(2, 2, 92, 92, 38, 2.5f, Palette.Gold.WithAlpha(0.6f));
    }, border: new Vector4(42, 42, 42, 42));

    /// <summary>The power gradient, green through yellow to red, with a glossy upper half.</summary>
    /// <summary>Drawn at its pixel size (560 × 60) so its rounded ends match the mask over it.</summary>
    public static Sprite PowerFill => Make("power_fill", 560, 60, p =>
    {
        p.FillRoundedRect(0, 0, 560, 60, 26, new LinearGradient(new Vector2(0, 0), new Vector2(560, 0),
            new GradientStop(0f, new Color(0.20f, 0.85f, 0.30f)),
            new GradientStop(0.55f, new Color(1f, 0.86f, 0.20f)),
            new GradientStop(1f, new Color(0.95f, 0.22f, 0.16f))));
        p.FillRoundedRect(12, 4, 536, 22, 11, Paint.Linear(new Vector2(0, 4), new Vector2(0, 26), new Color(1, 1, 1, 0.40f), new Color(1, 1, 1, 0.05f)));
    });

    /// <summary>A rounded white shape the power mask and fills take their tint on; nine-sliced.</summary>
    public static Sprite RoundedWhite => Make("rounded_white", 64, 64, p => p.FillRoundedRect(0, 0, 64, 64, 26, Color.White), border: new Vector4(30, 30, 30, 30));

    /// <summary>The slider knob: a gold pill with grip grooves.</summary>
    public static Sprite Knob => Make("knob", KnobWidth, KnobHeight, p => PaintKnob(p, new Color(1f, 0.92f, 0.55f), Palette.MatchGoldDark, new Color(0.40f, 0.26f, 0.05f, 0.85f)));

    public const int KnobWidth = 72, KnobHeight = 120;

    /// <summary>Paints a slider knob (a pill shaded from <paramref name="top"/> to <paramref name="bottom"/>, with grip grooves) on a <see cref="KnobWidth"/> by <see cref="KnobHeight"/> pixmap.</summary>
    public static void PaintKnob(Pixmap p, Color top, Color bottom, Color groove)
    {
        p.FillRoundedRect(4, 8, 64, 110, 26, new Color(0, 0, 0, 0.45f));
        p.FillRoundedRect(4, 2, 64, 110, 26, Paint.Linear(new Vector2(0, 2), new Vector2(0, 112), top, bottom));
        p.FillRoundedRect(12, 8, 48, 36, 16, Paint.Linear(new Vector2(0, 8), new Vector2(0, 44), new Color(1, 1, 1, 0.55f), new Color(1, 1, 1, 0.05f)));
        for (int i = 0; i < 3; i++)
        {
            float x = 24 + i * 12;
            p.DrawLine(x, 42, x, 84, 4, groove);
            p.DrawLine(x + 1.5f, 42, x + 1.5f, 84, 1.5f, new Color(1, 1, 1, 0.35f));
        }
        p.StrokeRoundedRect(5, 3, 62, 108, 25, 2, new Color(1, 1, 1, 0.45f));
    }

    // ----- fine wheel -----

    /// <summary>The ribs of the fine wheel: shaded like a cylinder across, one rib per period; repeats vertically.</summary>
    public static Sprite WheelRibs => Make("wheel_ribs", 64, WheelRibPeriod, p =>
    {
        for (int y = 0; y < WheelRibPeriod; y++)
            for (int x = 0; x < 64; x++)
            {
                float u = (x + 0.5f) / 64f * 2 - 1;
                float cyl = 0.35f + 0.65f * MathF.Sqrt(MathF.Max(0, 1 - u * u));
                float rib = y < 6 ? 0.45f : y < 8 ? 1.25f : 1f;
                float k = cyl * rib;
                p.SetPixel(x, y, new Color(Math.Min(1, 0.24f * k), Math.Min(1, 0.30f * k), Math.Min(1, 0.44f * k)));
            }
    }, repeat: true);

    /// <summary>The wheel's housing: a gold-rimmed navy slot, nine-sliced.</summary>
    public static Sprite WheelFrame => Make("wheel_frame", 96, 96, p =>
    {
        p.FillRoundedRect(0, 0, 96, 96, 40, Paint.Linear(new Vector2(0, 0), new Vector2(96, 0), Palette.MatchNavyLight, Palette.MatchNavy));
        p.StrokeRoundedRect(2, 2, 92, 92, 38, 3.5f, Palette.Gold);
    }, border: new Vector4(42, 42, 42, 42));

    /// <summary>Dark at both ends, clear in the middle: makes the ribbed strip read as a turning drum.</summary>
    public static Sprite WheelShade => Make("wheel_shade", 16, 128, p =>
    {
        for (int y = 0; y < 128; y++)
        {
            float v = MathF.Abs(y + 0.5f - 64) / 64f;
            p.FillRect(0, y, 16, 1, new Color(0, 0, 0, 0.85f * v * v * v));
        }
    });

    // ----- buttons -----

    /// <summary>A cue ball face: white with soft shading and a gloss, in a gold ring.</summary>
    public static Sprite SpinButton => Make("spin_button", 160, 160, p =>
    {
        p.FillCircle(80, 86, 76, new Color(0, 0, 0, 0.40f));
        p.FillCircle(80, 80, 76, Paint.Linear(new Vector2(0, 4), new Vector2(0, 156), new Color(1f, 0.90f, 0.50f), Palette.MatchGoldDark));
        p.FillCircle(80, 80, 66, new RadialGradient(new Vector2(64, 62), 96,
            new GradientStop(0, Color.White), new GradientStop(0.6f, new Color(0.92f, 0.92f, 0.90f)), new GradientStop(1, new Color(0.62f, 0.64f, 0.68f))));
        p.FillEllipse(62, 46, 22, 12, new Color(1, 1, 1, 0.75f));
        // the dot's reach at full spin (25 canvas units on the 140-unit button), with a crosshair
        var guide = new Color(0.30f, 0.34f, 0.42f, 0.45f);
        p.StrokeCircle(80, 80, 28.6f, 1.6f, guide);
        p.DrawLine(80, 46, 80, 114, 1.2f, guide);
        p.DrawLine(46, 80, 114, 80, 1.2f, guide);
    });

    /// <summary>The red dot that shows the chosen cue-tip position.</summary>
    public static Sprite SpinDot => Make("spin_dot", 48, 48, p =>
    {
        p.FillCircle(24, 26, 21, new Color(0, 0, 0, 0.35f));
        p.FillCircle(24, 24, 20, new RadialGradient(new Vector2(18, 17), 26,
            new GradientStop(0, new Color(1f, 0.55f, 0.50f)), new GradientStop(1, new Color(0.75f, 0.05f, 0.08f))));
        p.StrokeCircle(24, 24, 19, 2, new Color(1, 1, 1, 0.8f));
    });

    /// <summary>A navy round button with a gold rim and two white bars.</summary>
    public static Sprite PauseButton => Make("pause_button", 150, 150, p =>
    {
        p.FillCircle(75, 81, 70, new Color(0, 0, 0, 0.40f));
        p.FillCircle(75, 75, 70, Paint.Linear(new Vector2(0, 5), new Vector2(0, 145), new Color(1f, 0.90f, 0.50f), Palette.MatchGoldDark));
        p.FillCircle(75, 75, 61, Paint.Linear(new Vector2(0, 14), new Vector2(0, 136), Palette.MatchNavyLight, Palette.MatchNavy));
        p.FillEllipse(75, 44, 40, 18, new Color(1, 1, 1, 0.12f));
        p.FillRoundedRect(52, 46, 16, 58, 6, Color.White);
        p.FillRoundedRect(82, 46, 16, 58, 6, Color.White);
    });

    // ----- banners -----

    /// <summary>A navy ribbon with a gold frame and a soft drop shadow; nine-sliced.</summary>
    public static Sprite Banner => Make("banner", 160, 160, p =>
    {
        p.FillRoundedRect(6, 14, 148, 140, 48, new Color(0, 0, 0, 0.45f));
        p.FillRoundedRect(4, 4, 152, 140, 46, Paint.Linear(new Vector2(0, 4), new Vector2(0, 144), Palette.Gold, Palette.MatchGoldDark));
        p.FillRoundedRect(12, 12, 136, 124, 38, Paint.Linear(new Vector2(0, 12), new Vector2(0, 136), Palette.MatchNavyLight, Palette.MatchNavy));
        p.FillRoundedRect(18, 16, 124, 44, 26, Paint.Linear(new Vector2(0, 16), new Vector2(0, 60), new Color(1, 1, 1, 0.16f), new Color(1, 1, 1, 0f)));
    }, border: new Vector4(56, 60, 56, 60));

    // ----- spin popup -----

    /// <summary>The spin disc: a large cue ball face with crosshair rings, in a gold frame. The ball's radius is 0.8 of half the size.</summary>
    public static Sprite SpinDisc => Make("spin_disc", 340, 340, p =>
    {
        const float c = 170, r = 134;
        p.FillCircle(c, c + 8, 166, new Color(0, 0, 0, 0.45f));
        p.FillCircle(c, c, 166, Paint.Linear(new Vector2(0, 4), new Vector2(0, 336), new Color(1f, 0.90f, 0.50f), Palette.MatchGoldDark));
        p.FillCircle(c, c, 152, Paint.Linear(new Vector2(0, 18), new Vector2(0, 322), Palette.MatchNavyLight, Palette.MatchNavy));
        p.FillCircle(c, c, r, new RadialGradient(new Vector2(140, 126), 190,
            new GradientStop(0, Color.White), new GradientStop(0.55f, new Color(0.93f, 0.93f, 0.91f)), new GradientStop(1, new Color(0.58f, 0.60f, 0.66f))));
        var ink = new Color(0.25f, 0.32f, 0.48f, 0.55f);
        p.StrokeCircle(c, c, r * 0.66f, 2.5f, ink);
        p.StrokeCircle(c, c, r * 0.33f, 2.5f, ink);
        p.DrawLine(c - r + 10, c, c + r - 10, c, 2, ink);
        p.DrawLine(c, c - r + 10, c, c + r - 10, 2, ink);
        p.FillEllipse(128, 96, 50, 22, new Color(1, 1, 1, 0.55f));
    });
}
