/*
 * Paints the pictures for the more-games popup: a square icon and a wide banner per game, and the
 * arrows of the slideshow. Icon and Banner pick a colour pair by index, paint a background and let
 * Emblem draw the game's symbol over it at a given centre and scale. Finished sprites are kept in
 * one shared cache under a key made of the kind and the index. The order of Colours and the cases
 * in Emblem have to match, since the same index selects both.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>Pictures of the studio's other games, painted in code: square tile icons and wide banners.</summary>
public static class MoreGamesArt
{
    /// <summary>
    /// Keys look like "icon2", "banner2" or "arrowTrue"; the prefix keeps the kinds apart.
    /// </summary>
    static readonly SpriteCache made = new();

    /// <summary>The background colours of each game's icon.</summary>
    static readonly (Color Top, Color Bottom)[] Colours =
    [
        (new Color(0.95f, 0.35f, 0.30f), new Color(0.55f, 0.08f, 0.16f)),
        (new Color(0.40f, 0.70f, 1f), new Color(0.12f, 0.22f, 0.65f)),
        (new Color(0.55f, 0.90f, 0.45f), new Color(0.08f, 0.45f, 0.25f)),
        (new Color(0.75f, 0.55f, 1f), new Color(0.32f, 0.14f, 0.62f)),
        (new Color(1f, 0.72f, 0.30f), new Color(0.80f, 0.32f, 0.05f)),
    ];

    /// <summary>How many promoted games have pictures.</summary>
    public static int Count => Colours.Length;

    /// <summary>The square tile icon of game <paramref name="i"/>.</summary>
    public static Sprite Icon(int i) => made.Get("icon" + i, () => SpriteFactory.Painted("more_icon_" + i, 256, 256, p =>
    {
        // The index wraps here and in Emblem alike, so 5 gives the colours and symbol of game 0,
        // though cached under its own key. It must not be negative: -1 % 5 is -1 and the array
        // access throws.
        var (top, bottom) = Colours[i % Colours.Length];
        p.FillRoundedRect(0, 0, 256, 256, 48, Paint.Linear(new Vector2(0, 0), new Vector2(0, 256), top, bottom));
        p.FillEllipse(128, 40, 120, 46, new Color(1, 1, 1, 0.14f));
        // Centred 8 pixels below the middle of the 256 square, away from the gloss at the top.
        Emblem(p, i, 128, 136, 1f);
        p.StrokeRoundedRect(2, 2, 252, 252, 46, 4, new Color(1, 1, 1, 0.35f));
    }));

    /// <summary>A wide banner of game <paramref name="i"/>: its emblem large at the right over rays.</summary>
    public static Sprite Banner(int i) => made.Get("banner" + i, () => SpriteFactory.Painted("more_banner_" + i, 440, 210, p =>
    {
        var (top, bottom) = Colours[i % Colours.Length];
        p.FillRoundedRect(0, 0, 440, 210, 34, Paint.Linear(new Vector2(0, 0), new Vector2(440, 210), top, bottom));
        // Steps by two, so six rays of 30 degrees alternate with gaps of the same width: 0 to 30,
        // 60 to 90 and so on.
        for (int k = 0; k < 12; k += 2)
        {
            float a0 = k / 12f * MathF.Tau, a1 = (k + 1) / 12f * MathF.Tau;
            // Each ray is a triangle from the emblem's centre. The length of 400 is more than the
            // 330 pixels to the left edge, so the rays run out of the picture.
            Vector2[] ray = [new(330, 105), new(330 + MathF.Cos(a0) * 400, 105 + MathF.Sin(a0) * 400), new(330 + MathF.Cos(a1) * 400, 105 + MathF.Sin(a1) * 400)];
            p.FillPolygon(ray, new Color(1, 1, 1, 0.07f));
        }
        Emblem(p, i, 330, 108, 0.75f);
        p.StrokeRoundedRect(2, 2, 436, 206, 32, 4, new Color(1, 1, 1, 0.35f));
    }));

    /// <summary>A white chevron for the slide buttons, pointing right or left.</summary>
    public static Sprite Arrow(bool right) => made.Get("arrow" + right, () => SpriteFactory.Painted("more_arrow_" + (right ? "next" : "prev"), 64, 64, p =>
    {
        // Mirrors the chevron about x = 32: pointing right its corners are at x 22, 46 and 22,
        // pointing left at 42, 18 and 42.
        float s = right ? 1 : -1;
        Vector2[] chevron = [new(32 - s * 10, 12), new(32 + s * 14, 32), new(32 - s * 10, 52)];
        p.DrawPolyline(chevron, 9, Color.White);
    }));

    /// <summary>
    /// Draws the symbol of game i around (cx, cy). Offsets, radii and line widths are multiplied by
    /// k, so it keeps its proportions at the icon's 1 and the banner's 0.75. The y axis runs
    /// downwards.
    /// </summary>
    static void Emblem(Pixmap p, int i, float cx, float cy, float k)
    {
        var white = Color.White;
        var ink = new Color(0.10f, 0.08f, 0.16f);
        switch (i % Colours.Length)
        {
            case 0: // darts: a target with a dart
                // From the largest disc to the smallest, as each covers the middle of the one
                // before: radius 85 white, 68 red, 51 white, 34 red and 17 white. The other way
                // round, only the largest would be seen.
                for (int r = 5; r >= 1; r--) p.FillCircle(cx, cy, r * 17 * k, r % 2 == 1 ? white : new Color(0.85f, 0.12f, 0.15f));
                p.DrawLine(cx + 70 * k, cy - 70 * k, cx + 4 * k, cy - 4 * k, 9 * k, ink);
                Vector2[] flight = [new(cx + 70 * k, cy - 70 * k), new(cx + 96 * k, cy - 70 * k), new(cx + 70 * k, cy - 96 * k)];
                p.FillPolygon(flight, new Color(1f, 0.85f, 0.2f));
                break;
            case 1: // bowling: a pin beside a ball
                p.FillEllipse(cx - 20 * k, cy + 10 * k, 30 * k, 62 * k, white);
                p.FillCircle(cx - 20 * k, cy - 58 * k, 20 * k, white);
                p.FillRect(cx - 40 * k, cy - 36 * k, 40 * k, 8 * k, new Color(0.85f, 0.12f, 0.15f));
                p.FillCircle(cx + 42 * k, cy + 36 * k, 38 * k, ink);
                // The finger holes are offsets from the emblem's centre and not from the ball's,
                // which lies at (42, 36), so moving the ball means moving these too.
                foreach (var (dx, dy) in new[] { (30f, 22f), (46f, 18f), (40f, 34f) }) p.FillCircle(cx + dx * k, cy + dy * k, 5 * k, new Color(1, 1, 1, 0.5f));
                break;
            case 2: // golf: a flag on a green with a ball
                p.FillEllipse(cx, cy + 62 * k, 92 * k, 24 * k, new Color(0.12f, 0.35f, 0.12f, 0.8f));
                p.DrawLine(cx - 10 * k, cy + 60 * k, cx - 10 * k, cy - 80 * k, 7 * k, white);
                Vector2[] flag = [new(cx - 8 * k, cy - 80 * k), new(cx + 62 * k, cy - 58 * k), new(cx - 8 * k, cy - 36 * k)];
                p.FillPolygon(flag, new Color(0.95f, 0.22f, 0.22f));
                p.FillCircle(cx + 40 * k, cy + 50 * k, 14 * k, white);
                break;
            case 3: // air hockey: a puck and a mallet
                // The dark ellipse lies 8 lower than the coloured one drawn over it, and the strip
                // left showing gives the puck its thickness.
                p.FillEllipse(cx - 28 * k, cy + 34 * k, 52 * k, 22 * k, ink);
                p.FillEllipse(cx - 28 * k, cy + 26 * k, 52 * k, 22 * k, new Color(0.95f, 0.30f, 0.75f));
                p.FillEllipse(cx + 30 * k, cy - 6 * k, 44 * k, 20 * k, new Color(0.9f, 0.9f, 1f));
                p.FillCircle(cx + 30 * k, cy - 34 * k, 20 * k, new Color(0.9f, 0.9f, 1f));
                p.DrawLine(cx + 30 * k, cy - 30 * k, cx + 30 * k, cy - 8 * k, 16 * k, new Color(0.9f, 0.9f, 1f));
                break;
            // Index 4, the last one the remainder can give. A sixth colour pair would land here
            // too unless it gets a case of its own.
            default: // basketball
                p.FillCircle(cx, cy, 70 * k, new Color(0.98f, 0.55f, 0.15f));
                p.DrawLine(cx - 70 * k, cy, cx + 70 * k, cy, 5 * k, ink);
                p.DrawLine(cx, cy - 70 * k, cx, cy + 70 * k, 5 * k, ink);
                foreach (float side in new[] { -1f, 1f })
                {
                    var seam = new Vector2[13];
                    for (int j = 0; j < seam.Length; j++)
                    {
                        // Runs from -1 through 0 to 1 over the 13 points. The seam is 44 from the
                        // middle at t = 0 and 28 at both ends, where y is 56 away, so it curves
                        // outwards and ends about 63 from the centre, inside the radius of 70.
                        float t = j / 6f - 1;
                        seam[j] = new Vector2(cx + side * (44 * k - 16 * k * t * t), cy + t * 56 * k);
                    }
                    p.DrawPolyline(seam, 5 * k, ink);
                }
                // Drawn last, so the outline covers the ends of the cross lines, which reach the
                // rim.
                p.StrokeCircle(cx, cy, 70 * k, 4 * k, ink);
                break;
        }
    }
}
