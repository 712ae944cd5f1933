/*
 * Paints the sprites of the power-up bar and the choice screen and synthesises their two sounds.
 * Each sprite method passes a name, a size and a painter to SpriteFactory.Painted; plates and
 * cards that get stretched also pass nine-slice borders. Painters work from back to front, from
 * shadow to body to gloss, so the order of calls decides what is seen. Down, Star, Sparkle, Badge
 * and Plus are shared by the painters, and y grows downwards in all of them.
 */
using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>
/// Art and sounds of the power-up bar and its choice screen, painted and synthesised in code. Pixels
/// are painted when a texture is first drawn, so building the scene costs nothing.
/// </summary>
public static class PowerUpArt
{

    /// <summary>
    /// The icon painters use fixed coordinates for a 240 square with its middle at 120, so changing
    /// this alone moves the edges and doesn't scale the drawings.
    /// </summary>
    const int IconSize = 240;

    /// <summary>
    /// A top-to-bottom gradient. Callers mostly pass the shape's own upper and lower edge, so that
    /// the full range of colour falls inside it.
    /// </summary>
    static LinearGradient Down(float y0, float y1, Color top, Color bottom) => Paint.Linear(new Vector2(0, y0), new Vector2(0, y1), top, bottom);

    // ----- the bar -----

    /// <summary>The bar's backing plate: a dark pill with a thin gold rim (nine-sliced).</summary>
    public static Sprite BarBack() => SpriteFactory.Painted("powerup_bar_back", 64, 64, p =>
    {
        // The shadow reaches 2 pixels below the plate, which ends at 60. The border of 31 leaves
        // only the middle 2 pixels to stretch, so the round ends keep their shape.
        p.FillRoundedRect(0, 2, 64, 62, 30, new Color(0, 0, 0, 0.35f));
        p.FillRoundedRect(1, 0, 62, 60, 29, Down(0, 60, new Color(0.12f, 0.17f, 0.30f), new Color(0.05f, 0.08f, 0.15f)));
        p.StrokeRoundedRect(1, 0, 62, 60, 29, 3, Palette.Gold.WithAlpha(0.85f));
    }, new Vector4(31));

    /// <summary>An unlit segment: a recessed slate groove.</summary>
    public static Sprite SegmentOff() => SpriteFactory.Painted("powerup_segment_off", 48, 32, p =>
    {
        p.FillRoundedRect(0, 0, 48, 32, 14, new Color(0.02f, 0.03f, 0.07f));
        // Set in by 3 at the top and 2 at the bottom and darker above than below, which makes the
        // groove look sunk. The borders of 16 and 15 are wider than the corner radius of 14.
        p.FillRoundedRect(2, 3, 44, 27, 12, Down(3, 30, new Color(0.16f, 0.20f, 0.30f), new Color(0.22f, 0.27f, 0.38f)));
    }, new Vector4(16, 15, 16, 15));

    /// <summary>A lit segment: glowing amber to gold with a glossy top.</summary>
    public static Sprite SegmentOn() => SpriteFactory.Painted("powerup_segment_on", 48, 32, p =>
    {
        p.FillRoundedRect(0, 0, 48, 32, 14, new Color(0.55f, 0.28f, 0.02f));
        p.FillRoundedRect(2, 2, 44, 28, 12, Down(2, 30, new Color(1f, 0.93f, 0.55f), new Color(1f, 0.58f, 0.10f)));
        // The gloss covers only y 4 to 14 of the 32 and fades downwards. Size and borders match
        // the unlit segment, so the two can take each other's place.
        p.FillRoundedRect(6, 4, 36, 10, 5, Down(4, 14, new Color(1, 1, 1, 0.75f), new Color(1, 1, 1, 0.1f)));
    }, new Vector4(16, 15, 16, 15));

    /// <summary>A lightning bolt in a gold disc, at the bar's left end.</summary>
    public static Sprite Bolt() => SpriteFactory.Painted("powerup_bolt", 96, 96, p =>
    {
        p.FillCircle(48, 50, 46, new Color(0, 0, 0, 0.35f));
        // Covers y 3 to 91, the same range as its gradient. The disc on top has a radius 7 smaller
        // and leaves a gold ring of that width.
        p.FillCircle(48, 47, 44, Down(3, 91, Palette.Gold, Palette.PowerUpGoldDeep));
        p.FillCircle(48, 47, 37, Down(10, 84, new Color(0.16f, 0.22f, 0.40f), Palette.Navy));
        // The corners go once around the outline, and their order makes the zigzag. The shape
        // spans y 14 to 82, the range of its gradient.
        Vector2[] bolt = [new(54, 14), new(28, 52), new(45, 52), new(38, 82), new(68, 40), new(51, 40), new(60, 14)];
        p.FillPolygon(bolt, Down(14, 82, new Color(1f, 0.97f, 0.70f), Palette.Gold));
    });

    // ----- the choice screen -----

    /// <summary>A card: navy gradient, gold frame, a lighter header glow (nine-sliced).</summary>
    public static Sprite Card() => SpriteFactory.Painted("powerup_card", 160, 160, p =>
    {
        p.FillRoundedRect(0, 0, 160, 160, 40, Down(0, 160, Palette.Gold, Palette.PowerUpGoldDeep));
        // Inset by 6 with a radius of 34 instead of 40, so the gold beneath forms an even frame.
        // The slice border of 48 takes in the whole corner.
        p.FillRoundedRect(6, 6, 148, 148, 34, Down(6, 154, Palette.PowerUpNavyLight, Palette.Navy));
        // Fades to clear at y 50. At the slice border of 48 hardly anything is left of it, so the
        // stretched middle shows no band.
        p.FillRoundedRect(12, 10, 136, 40, 28, Down(10, 50, new Color(1, 1, 1, 0.14f), new Color(1, 1, 1, 0f)));
    }, new Vector4(48));

    /// <summary>A soft drop shadow for cards (nine-sliced).</summary>
    public static Sprite CardShadow() => SpriteFactory.Painted("powerup_card_shadow", 128, 128, p =>
    {
        // The margin of 24 on each side gives the blur room to spread; a larger square would have
        // its soft edge cut off. The blur works on what is already painted, so it comes second.
        p.FillRoundedRect(24, 24, 80, 80, 30, new Color(0, 0, 0, 0.6f));
        p.Blur(12);
    }, new Vector4(56));

    /// <summary>A round golden glow behind an icon.</summary>
    public static Sprite Glow() => SpriteFactory.Painted("powerup_glow", 128, 128, p =>
        p.Fill(new RadialGradient(new Vector2(64, 64), 64,
            new GradientStop(0f, new Color(1f, 0.85f, 0.4f, 0.55f)),
            new GradientStop(0.5f, new Color(1f, 0.7f, 0.2f, 0.18f)),
            new GradientStop(1f, new Color(1f, 0.7f, 0.2f, 0f)))));

    /// <summary>The dimmed backdrop: darker at the edges.</summary>
    public static Sprite Backdrop() => SpriteFactory.Painted("powerup_backdrop", 90, 160, p =>
        p.Fill(new RadialGradient(new Vector2(45, 80), 110,
            new GradientStop(0f, new Color(0.04f, 0.07f, 0.16f, 0.72f)),
            new GradientStop(1f, new Color(0.01f, 0.02f, 0.05f, 0.9f)))));

    /// <summary>A burst of golden rays and sparkles shown on the chosen card.</summary>
    public static Sprite Burst() => SpriteFactory.Painted("powerup_burst", 256, 256, p =>
    {
        // Fully clear at radius 128, the distance to the edges, so the square outline of the
        // picture doesn't show.
        p.Fill(new RadialGradient(new Vector2(128, 128), 128,
            new GradientStop(0f, new Color(1f, 0.95f, 0.7f, 0.7f)),
            new GradientStop(0.35f, new Color(1f, 0.8f, 0.3f, 0.25f)),
            new GradientStop(1f, new Color(1f, 0.8f, 0.3f, 0f))));
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays, 30 degrees apart: even ones reach 120 from the centre, odd ones 86.
            float a = i * MathF.PI / 6, len = i % 2 == 0 ? 120 : 86;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The direction turned by 90 degrees and scaled to half the ray's width at its base.
            // For a ray pointing right, (1, 0), it is (0, 6).
            var side = new Vector2(-dir.Y, dir.X) * (i % 2 == 0 ? 6f : 4f);
            var c = new Vector2(128, 128);
            Vector2[] ray = [c + dir * 34 + side, c + dir * len, c + dir * 34 - side];
            // The gradient runs along the ray from its base, 34 from the centre, to its tip, where
            // it is clear. Each ray needs its own because the direction differs.
            p.FillPolygon(ray, Paint.Linear(c + dir * 34, c + dir * len, new Color(1f, 0.95f, 0.7f, 0.85f), new Color(1f, 0.8f, 0.3f, 0f)));
        }
        Sparkle(p, 60, 58, 16, Color.White);
        Sparkle(p, 200, 80, 12, Color.White);
        Sparkle(p, 186, 204, 18, new Color(1f, 0.95f, 0.7f));
        Sparkle(p, 52, 190, 11, Color.White);
    });

    // ----- the five icons -----

    /// <summary>Bonus points: a faceted gold star with a shine.</summary>
    public static Sprite IconBonusPoints() => SpriteFactory.Painted("powerup_icon_bonus", IconSize, IconSize, p =>
    {
        // The centre is 6 below the middle because a five-pointed star reaches further up than
        // down: 104 to the upper tip, but only about 84 to the lower ones.
        var c = new Vector2(120, 126);
        p.FillPolygon(Star(c + new Vector2(0, 6), 104, 46, 5), new Color(0, 0, 0, 0.35f));
        p.FillPolygon(Star(c, 104, 46, 5), Down(20, 230, new Color(1f, 0.93f, 0.45f), Palette.PowerUpGoldDeep));
        // The same star again but smaller; the part of the larger one left uncovered looks like a
        // bevelled edge.
        p.FillPolygon(Star(c, 80, 35, 5), Down(40, 200, new Color(1f, 0.86f, 0.30f), new Color(0.98f, 0.62f, 0.10f)));
        p.FillEllipse(100, 88, 26, 12, new Color(1, 1, 1, 0.45f));
        Sparkle(p, 196, 46, 16, Color.White);
        Sparkle(p, 40, 196, 11, new Color(1f, 0.95f, 0.7f));
    });

    /// <summary>An extra cue ball: a glossy white ball with a green plus badge.</summary>
    public static Sprite IconExtraCueBall() => SpriteFactory.Painted("powerup_icon_cueball", IconSize, IconSize, p =>
    {
        p.FillEllipse(112, 212, 74, 16, new Color(0, 0, 0, 0.35f));
        // The gradient's bright centre lies up and to the left of the ball's own, (86, 88) against
        // (110, 116), so the light seems to come from there. The gloss below is on the same side.
        p.FillCircle(110, 116, 86, Paint.Radial(new Vector2(86, 88), 130, Color.White, new Color(0.62f, 0.66f, 0.72f)));
        p.FillCircle(110, 116, 26, new Color(0.85f, 0.20f, 0.18f, 0.9f));
        p.FillEllipse(80, 72, 28, 16, new Color(1, 1, 1, 0.85f));
        // The badge overlaps the ball and has to follow it. The plus shares its centre, so both
        // calls must be moved together.
        Badge(p, 182, 178, 44, new Color(0.45f, 0.88f, 0.34f), new Color(0.11f, 0.58f, 0.22f));
        Plus(p, 182, 178, 22, 9, Color.White);
    });

    /// <summary>×10 pockets: a gold medallion with "x10" drawn in strokes.</summary>
    public static Sprite IconTenX() => SpriteFactory.Painted("powerup_icon_tenx", IconSize, IconSize, p =>
    {
        p.FillCircle(120, 128, 104, new Color(0, 0, 0, 0.35f));
        p.FillCircle(120, 120, 104, Down(16, 224, new Color(1f, 0.9f, 0.45f), Palette.PowerUpGoldDeep));
        p.FillCircle(120, 120, 88, Down(32, 208, new Color(0.85f, 0.16f, 0.22f), new Color(0.50f, 0.04f, 0.12f)));
        p.StrokeCircle(120, 120, 80, 3, new Color(1f, 0.85f, 0.4f, 0.7f));
        var ink = Color.White;
        // The caption is made of strokes and needs no font: two crossing lines for the x, a short
        // flag and a stem for the 1, and a ring for the 0.
        p.DrawLine(48, 102, 84, 148, 13, ink);
        p.DrawLine(84, 102, 48, 148, 13, ink);
        p.DrawLine(112, 90, 124, 80, 13, ink);
        p.DrawLine(124, 80, 124, 156, 14, ink);
        p.FillRing(170, 118, 32, 18, ink);
        p.FillEllipse(96, 58, 40, 14, new Color(1, 1, 1, 0.30f));
    });

    /// <summary>The table-clear bonus: a broom sweeping under sparkles.</summary>
    public static Sprite IconClearTable() => SpriteFactory.Painted("powerup_icon_clear", IconSize, IconSize, p =>
    {
        p.FillEllipse(120, 214, 90, 14, new Color(0, 0, 0, 0.3f));
        p.DrawLine(178, 26, 112, 132, 18, new Color(0.36f, 0.20f, 0.09f));
        // Narrower than the dark line beneath, 10 against 18, so about 4 pixels of it remain as an
        // outline on each side.
        p.DrawLine(176, 28, 112, 130, 10, new Color(0.70f, 0.45f, 0.22f));
        Vector2[] bristles = [new(96, 118), new(136, 142), new(118, 214), new(30, 194)];
        p.FillPolygon(bristles, Down(118, 214, new Color(1f, 0.88f, 0.45f), new Color(0.86f, 0.56f, 0.14f)));
        for (int i = 0; i < 5; i++)
        {
            // Gives 1/6 to 5/6, so no line falls on the outer edges of the bristles. For i = 0 the
            // line runs from about (102, 126) to (48, 195).
            float t = (i + 1) / 6f;
            var top = Vector2.Lerp(new Vector2(96, 122), new Vector2(134, 144), t);
            var bottom = Vector2.Lerp(new Vector2(34, 192), new Vector2(118, 210), t);
            p.DrawLine(top.X, top.Y, bottom.X, bottom.Y, 3, new Color(0.62f, 0.38f, 0.08f, 0.8f));
        }
        // Painted after the bristles and the handle, so the band covers the place where they meet.
        p.DrawLine(98, 120, 136, 142, 12, new Color(0.85f, 0.16f, 0.22f));
        Sparkle(p, 56, 72, 26, Color.White);
        Sparkle(p, 206, 150, 18, new Color(1f, 0.95f, 0.7f));
        Sparkle(p, 112, 36, 13, Color.White);
    });

    /// <summary>Extra time: a stopwatch with a green plus badge.</summary>
    public static Sprite IconExtraTime() => SpriteFactory.Painted("powerup_icon_time", IconSize, IconSize, p =>
    {
        // The button on top is painted before the case, which starts at y 32 and covers its lower
        // 8 pixels.
        p.FillRoundedRect(100, 14, 40, 26, 8, Down(14, 40, Palette.Gold, Palette.PowerUpGoldDeep));
        p.DrawLine(178, 50, 196, 34, 14, Palette.PowerUpGoldDeep);
        p.FillCircle(120, 134, 96, new Color(0, 0, 0, 0.35f));
        p.FillCircle(120, 128, 96, Down(32, 224, Palette.Gold, Palette.PowerUpGoldDeep));
        p.FillCircle(120, 128, 80, Paint.Radial(new Vector2(100, 100), 120, Color.White, new Color(0.80f, 0.84f, 0.90f)));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            // Sine and negated cosine make the angle start at the top and run clockwise: i = 0
            // gives (0, -1), i = 3 gives (1, 0).
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Every third mark starts further in and is thicker, as for 12, 3, 6 and 9 on a clock;
            // all of them end at 72, inside the face's radius of 80.
            float r0 = i % 3 == 0 ? 58 : 64;
            p.DrawLine(120 + d.X * r0, 128 + d.Y * r0, 120 + d.X * 72, 128 + d.Y * 72, i % 3 == 0 ? 7 : 4, Palette.Ink);
        }
        // A plain triangle from the hub, painted before the hands so that they stay visible over
        // it.
        p.FillPolygon([new(120, 128), new(120, 48), new(164, 80)], new Color(0.45f, 0.88f, 0.34f, 0.55f));
        p.DrawLine(120, 128, 120, 62, 8, Palette.Ink);
        p.DrawLine(120, 128, 156, 150, 8, Palette.Ink);
        // Covers the point where the two hands start.
        p.FillCircle(120, 128, 9, new Color(0.85f, 0.16f, 0.22f));
        Badge(p, 188, 190, 42, new Color(0.45f, 0.88f, 0.34f), new Color(0.11f, 0.58f, 0.22f));
        Plus(p, 188, 190, 21, 9, Color.White);
    });

    // ----- sounds -----

    /// <summary>The screen opening: a bright rising sweep under a sparkling arpeggio.</summary>
    public static AudioClip ShowSound()
    {
        // The sweep rises from 300 to 1200 Hz in 0.35 seconds.
        var sweep = Synth.Sweep(300, 1200, 0.35f, Waveform.Triangle, new Envelope(0.02f, 0.2f, 0.3f, 0.1f), 0.3f);
        float[] notes = [76, 79, 83, 88];
        var hz = notes.Select(Synth.NoteToHz).ToArray();
        var bells = Synth.Arpeggio(hz, 0.07f, 0.5f, Waveform.Sine, Envelope.Percussive(0.35f), 0.3f);
        // Only the sweep goes through the low-pass, so the bells keep their high tones.
        // Normalising comes last, because the level of the sum isn't known before the mix. The
        // synthesis runs again on each call.
        return Synth.ToClip("powerup_show", Synth.Normalize(Synth.Mix(Synth.LowPass(sweep, 3000), bells), 0.6f));
    }

    /// <summary>A choice made: a round pop with a short chime.</summary>
    public static AudioClip ClickSound()
    {
        // Falls from 900 to 260 Hz in 0.09 seconds, which is heard as a pop. The chime is mixed in
        // at 0.25 against 0.6 and lasts longer, so it is what remains.
        var pop = Synth.Sweep(900, 260, 0.09f, Waveform.Sine, Envelope.Percussive(0.08f), 0.6f);
        var chime = Synth.Tone(Synth.NoteToHz(84), 0.3f, Waveform.Sine, Envelope.Percussive(0.25f), 0.25f);
        return Synth.ToClip("powerup_click", Synth.Normalize(Synth.Mix(pop, chime), 0.65f));
    }

    // ----- painting helpers -----

    /// <summary>The points of a star with <paramref name="points"/> tips, the first straight up.</summary>
    static Vector2[] Star(Vector2 c, float outer, float inner, int points)
    {
        // Tips and notches alternate, which takes two corners per tip. With five tips there are
        // ten corners, 36 degrees apart.
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Starts at -90 degrees, which is up because y grows downwards; the first corner is at
            // (c.X, c.Y - outer).
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>A four-point twinkle.</summary>
    static void Sparkle(Pixmap p, float x, float y, float r, Color c)
    {
        p.FillPolygon(Star(new Vector2(x, y), r, r * 0.22f, 4), c);
        // The disc is a little wider than the star's waist, 0.28 against 0.22 of r, and gives the
        // thin star a solid core.
        p.FillCircle(x, y, r * 0.28f, c);
    }

    /// <summary>
    /// A round button look from three discs: a shadow 4 lower, a white one, and the gradient with a
    /// radius 5 smaller, which leaves a white rim. So r has to be more than 5.
    /// </summary>
    static void Badge(Pixmap p, float x, float y, float r, Color top, Color bottom)
    {
        p.FillCircle(x, y + 4, r, new Color(0, 0, 0, 0.35f));
        p.FillCircle(x, y, r, Color.White);
        p.FillCircle(x, y, r - 5, Down(y - r, y + r, top, bottom));
    }

    /// <summary>
    /// Two crossed strokes that reach half to each side of the centre. They are drawn 1.4 times as
    /// thick as asked: 9 becomes 12.6.
    /// </summary>
    static void Plus(Pixmap p, float x, float y, float half, float thickness, Color c)
    {
        p.DrawLine(x - half, y, x + half, y, thickness * 1.4f, c);
        p.DrawLine(x, y - half, x, y + half, thickness * 1.4f, c);
    }
}
