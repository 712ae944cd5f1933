/*
 * Paints the trophy medals, the panels around them and the zoom sound from shapes and synthesis.
 * Each public medal method picks a colour scheme (Gold, Blue, Green or Purple) and passes a glyph
 * painter down to Medal, which paints ribbon, disc and gloss and then calls the glyph. Glyphs
 * therefore use the picture's own pixel coordinates, 220 by 300 with y running down, and must
 * centre themselves near (110, 142).
 */
using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>The trophies' art and sounds, made in code: a medal per kind of feat, the locked medal, the tile, the detail panel and the zoom sound.</summary>
public static class TrophiesArt
{
    static Sprite Whole(string name, int w, int h, Action<Pixmap> paint) => SpriteFactory.Painted(name, w, h, paint);

    /// <summary>A medal on a ribbon in the given colours, with <paramref name="glyph"/> on its face; the bottom of the picture is left clear for a caption.</summary>
    static Sprite Medal(string name, Color top, Color bottom, Color ribbon, Action<Pixmap> glyph) => Whole(name, 220, 300, p =>
    {
        // The ribbon goes first because the disc, whose top is at 142 - 88 = 54, has to cover its
        // lower ends at 90.
        p.FillPolygon([new(70, 0), new(104, 0), new(118, 90), new(84, 90)], ribbon);
        p.FillPolygon([new(116, 0), new(150, 0), new(136, 90), new(102, 90)], ribbon * new Color(0.8f, 0.8f, 0.8f));
        // The shadow is the same disc 6 pixels lower, so only a crescent shows. It ends at 148 +
        // 88 = 236, which leaves 64 rows clear for the caption.
        p.FillCircle(110, 148, 88, new Color(0, 0, 0, 0.35f));
        // The gradient's ends are the disc's own top and bottom, 142 ± 88; move or resize the disc
        // and they must follow.
        p.FillCircle(110, 142, 88, ChestArt.Vertical(54, 230, (0, Palette.GoldPale), (1, Palette.GoldDeep)));
        // Radius 74 inside 88 leaves a gold rim 14 pixels wide; 68 and 216 are again 142 ± 74.
        p.FillCircle(110, 142, 74, ChestArt.Vertical(68, 216, (0, top), (1, bottom)));
        p.StrokeCircle(110, 142, 66, 2.5f, new Color(1, 1, 1, 0.3f));
        p.FillEllipse(110, 102, 52, 22, new Color(1, 1, 1, 0.22f));
        // Last, so that the gloss does not veil the glyph.
        glyph(p);
    });

    static void Star(Pixmap p, float cx, float cy, float r, Color c) => p.FillPolygon(MenuArt.Star(cx, cy, r, r * 0.45f), c);

    static Sprite Gold(string name, Action<Pixmap> glyph) => Medal(name, new Color(1f, 0.78f, 0.3f), new Color(0.85f, 0.45f, 0.08f), new Color(0.85f, 0.15f, 0.18f), glyph);
    static Sprite Blue(string name, Action<Pixmap> glyph) => Medal(name, new Color(0.4f, 0.8f, 1f), new Color(0.1f, 0.35f, 0.75f), new Color(0.15f, 0.35f, 0.85f), glyph);
    static Sprite Green(string name, Action<Pixmap> glyph) => Medal(name, new Color(0.55f, 0.95f, 0.45f), new Color(0.1f, 0.5f, 0.22f), new Color(0.1f, 0.6f, 0.3f), glyph);
    static Sprite Purple(string name, Action<Pixmap> glyph) => Medal(name, new Color(0.8f, 0.55f, 1f), new Color(0.4f, 0.15f, 0.7f), new Color(0.5f, 0.2f, 0.75f), glyph);

    static readonly Color Ink = Color.White;

    public static Sprite WinMedal() => Gold("trophy_win", p => Star(p, 110, 144, 46, Ink));
    public static Sprite TrickMedal() => Blue("trophy_trick", p =>
    {
        // A bent path from the ball to the arrowhead; its last point lies inside the triangle,
        // which hides the line's blunt end.
        p.DrawPolyline([new(72, 176), new(82, 126), new(112, 104), new(146, 114)], 9, Ink);
        p.FillPolygon([new(138, 96), new(162, 118), new(132, 130)], Ink);
        p.FillCircle(76, 180, 13, Ink);
    });
    public static Sprite ScoreMedal() => Purple("trophy_score", p =>
    {
        // The three bars share a base line: 150 + 30, 126 + 54 and 104 + 76 all come to 180.
        p.FillRoundedRect(74, 150, 18, 30, 4, Ink);
        p.FillRoundedRect(100, 126, 18, 54, 4, Ink);
        p.FillRoundedRect(126, 104, 18, 76, 4, Ink);
    });
    public static Sprite SpeedMedal() => Green("trophy_speed", p =>
    {
        p.StrokeCircle(110, 146, 40, 8, Ink);
        p.DrawLine(110, 146, 110, 118, 7, Ink);
        p.DrawLine(110, 146, 130, 156, 7, Ink);
        // The stopwatch's button reaches down to 108, past the ring's outer edge at 146 - 44 =
        // 102, so the two join.
        p.FillRoundedRect(100, 96, 20, 12, 4, Ink);
    });
    public static Sprite PerfectMedal() => Gold("trophy_perfect", p =>
    {
        // The rings are filled discs painted from the largest to the smallest, so the order
        // matters.
        p.FillCircle(110, 142, 38, Ink);
        p.FillCircle(110, 142, 22, new Color(0.1f, 0.1f, 0.12f));
        p.FillCircle(110, 142, 14, Ink);
        Star(p, 148, 104, 16, Ink);
    });
    public static Sprite VeteranMedal() => Green("trophy_veteran", p =>
    {
        Star(p, 84, 150, 22, Ink); Star(p, 110, 124, 26, Ink); Star(p, 136, 150, 22, Ink);
    });
    public static Sprite HoardMedal() => Purple("trophy_hoard", p =>
    {
        // Stacked from the bottom up, so each coin overlaps the one below; the dark ellipse 4
        // pixels lower shows as the coin's edge.
        for (int i = 0; i < 3; i++)
        {
            p.FillEllipse(110, 176 - i * 20, 38, 14, new Color(0.6f, 0.4f, 0.05f));
            p.FillEllipse(110, 172 - i * 20, 38, 14, Palette.GoldPale);
        }
    });

    /// <summary>The medal of a trophy not yet earned: grey, with a padlock.</summary>
    public static Sprite Locked() => Medal("trophy_locked", new Color(0.45f, 0.48f, 0.56f), new Color(0.22f, 0.24f, 0.30f), new Color(0.35f, 0.37f, 0.44f), p =>
    {
        // The shackle is a full ring whose lower half is hidden by the body, so the body must be
        // painted after it.
        p.StrokeCircle(110, 132, 20, 9, new Color(0.85f, 0.87f, 0.92f));
        p.FillRoundedRect(82, 138, 56, 44, 9, new Color(0.85f, 0.87f, 0.92f));
        p.FillCircle(110, 156, 7, new Color(0.25f, 0.27f, 0.33f));
    });

    /// <summary>A tile of the trophy grid.</summary>
    public static Sprite Tile() => SpriteFactory.Painted("trophy_tile", 120, 120, p =>
    {
        // The border is a larger rectangle under a smaller one. The inner radius is the outer less
        // the inset, 34 - 3 = 31, which keeps the border equally wide round the corners.
        p.FillRoundedRect(0, 0, 120, 120, 34, Palette.Gold.WithAlpha(0.45f));
        p.FillRoundedRect(3, 3, 114, 114, 31, ChestArt.Vertical(3, 117, (0, Palette.NavyLight), (1, Palette.ScoreScreenNavyDeep)));
    }, new Vector4(40));

    /// <summary>The detail panel under a zoomed medal.</summary>
    public static Sprite Details() => SpriteFactory.Painted("trophy_details", 120, 120, p =>
    {
        // The slice border of 36 exceeds the corner radius of 30, so the corners keep their shape
        // when the panel is stretched.
        p.FillRoundedRect(0, 0, 120, 120, 30, ChestArt.Vertical(0, 120, (0, Palette.GoldPale), (1, Palette.GoldDeep)));
        p.FillRoundedRect(3, 3, 114, 114, 27, Palette.Navy);
    }, new Vector4(36));

    /// <summary>The pop-up entry's plate on the score screen.</summary>
    public static Sprite PopupPlate() => SpriteFactory.Painted("trophy_plate", 140, 100, p =>
    {
        // A radius of 48 on a height of 100 makes the ends almost half circles.
        p.FillRoundedRect(0, 0, 140, 100, 48, ChestArt.Vertical(0, 100, (0, Palette.GoldPale), (1, Palette.GoldDeep)));
        p.FillRoundedRect(4, 4, 132, 92, 44, ChestArt.Vertical(4, 96, (0, Palette.ScoreScreenNavyLight), (1, Palette.ScoreScreenNavyDeep)));
    }, new Vector4(48));

    /// <summary>
    /// Synthesised on the first read of ZoomSound and shared afterwards. Normalising comes after
    /// the mix, so 0.45 sets the level of noise and sweep together.
    /// </summary>
    static readonly Lazy<AudioClip> zoom = new(() => Synth.ToClip("trophy_zoom", Synth.Normalize(Synth.Mix(
        Synth.FilteredNoise(0.25f, 61, 900, 3000, 0.3f, new Envelope(0.08f, 0.15f, 0, 0.02f)),
        Synth.Sweep(500, 900, 0.18f, Waveform.Sine, Envelope.Percussive(0.16f), 0.3f)), 0.45f)));

    /// <summary>A medal zooming in or out.</summary>
    public static AudioClip ZoomSound => zoom.Value;
}
