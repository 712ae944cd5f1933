/*
 * Supplies the menu's sprites, drawn with shape calls on a pixmap. The picture methods either pass
 * a name, a size and a paint callback to Painted, which keeps each result in one static
 * dictionary, or ask SpriteFactory for a rounded panel directly. Glyph chooses a picture by name
 * and falls back to the popup kit's home icon for a name it doesn't know. Coordinates start at the
 * top left with y growing downwards, and later shapes cover earlier ones, so the order of the
 * calls inside a callback matters.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>
/// The menu's pictures, painted in code on first use: the backdrop, the bar, the coin, the padlock and
/// the icons of the pages and tiles (white glyphs, tinted by the images that show them).
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// Keyed by the short name, without the "menu_" prefix that SpriteFactory receives. Nothing
    /// removes entries, so a painted sprite stays referenced for the life of the process.
    /// </summary>
    static readonly Dictionary<string, Sprite> cache = new();

    /// <summary>
    /// The name alone identifies a picture: a second call with the same name returns the first
    /// sprite and ignores its own size, callback and border. A new picture therefore needs a name
    /// of its own.
    /// </summary>
    static Sprite Painted(string name, int w, int h, Action<Pixmap> paint, Vector4 border = default)
    {
        if (cache.TryGetValue(name, out var s)) return s;
        // The assignment stores the sprite and is also the returned value. If painting throws,
        // nothing is stored and the next call paints again.
        return cache[name] = SpriteFactory.Painted("menu_" + name, w, h, paint, border);
    }

    /// <summary>The menu's backdrop: deep navy with a soft felt-green glow behind the home page.</summary>
    public static Sprite Backdrop() => Painted("backdrop", 270, 480, p =>
    {
        p.Fill(Paint.Linear(new Vector2(0, 0), new Vector2(0, 480), new Color(0.07f, 0.11f, 0.22f), new Color(0.02f, 0.04f, 0.10f)));
        // The glow's gradient reaches zero alpha at radius 230, exactly where the circle ends, so
        // no edge shows. The circle is wider than the 270-pixel picture and is cut off at both
        // sides.
        p.FillCircle(135, 210, 230, Paint.Radial(new Vector2(135, 210), 230, Palette.Felt.WithAlpha(0.55f), Palette.Felt.WithAlpha(0f)));
        p.ApplyNoise(0.025f, 3, 11, 2);
    });

    /// <summary>The bottom bar: navy with a gold line along its top.</summary>
    public static Sprite Bar() => Painted("bar", 64, 64, p =>
    {
        p.Fill(Paint.Linear(new Vector2(0, 0), new Vector2(0, 64), Palette.NavyLight, Palette.Navy));
        // The line is 3 pixels high and each border value is at least 4, so slicing keeps the line
        // out of the stretched middle.
        p.FillRect(0, 0, 64, 3, Palette.Gold.WithAlpha(0.8f));
    }, new Vector4(4, 4, 4, 8));

    /// <summary>The top bar: a dark band fading downwards.</summary>
    public static Sprite TopBar() => Painted("topbar", 16, 64, p =>
        p.Fill(Paint.Linear(new Vector2(0, 0), new Vector2(0, 64), new Color(0.02f, 0.03f, 0.08f, 0.85f), new Color(0.02f, 0.03f, 0.08f, 0f))));

    /// <summary>The highlight under the chosen button.</summary>
    public static Sprite Indicator() => SpriteFactory.RoundedPanel(40, Palette.Gold.WithAlpha(0.22f), Palette.Gold.WithAlpha(0.9f), 3f);

    /// <summary>A chip behind the name and the coins.</summary>
    public static Sprite Chip() => SpriteFactory.RoundedPanel(40, new Color(0.02f, 0.04f, 0.10f, 0.75f), Palette.Gold.WithAlpha(0.55f), 2.5f);

    /// <summary>A tile of the home page.</summary>
    public static Sprite Tile() => SpriteFactory.RoundedPanel(36, Palette.Navy, Palette.Gold.WithAlpha(0.7f), 3f);

    /// <summary>A gold coin with a rim, a star and a gloss.</summary>
    public static Sprite Coin() => Painted("coin", 96, 96, p =>
    {
        // The same disc in a darker gold, 3 pixels lower, leaves a thin lip under the coin; its
        // bottom at 51 + 44 = 95 just fits the 96-pixel picture.
        p.FillCircle(48, 51, 44, Palette.GoldDeep * new Color(0.7f, 0.7f, 0.7f));
        p.FillCircle(48, 48, 44, Paint.Linear(new Vector2(0, 4), new Vector2(0, 92), Palette.GoldPale, Palette.GoldDeep));
        // The inner disc runs from dark to light, the reverse of the outer one, which makes the
        // face look sunk inside a raised rim.
        p.FillCircle(48, 48, 33, Paint.Linear(new Vector2(0, 15), new Vector2(0, 81), Palette.GoldDeep, Palette.Gold));
        p.FillPolygon(Star(48, 49, 20, 9), Palette.GoldPale);
        p.FillEllipse(36, 26, 16, 7, new Color(1, 1, 1, 0.35f));
    });

    /// <summary>The game's emblem: a numbered ball in a gold ring.</summary>
    public static Sprite Emblem() => Painted("emblem", 256, 256, p =>
    {
        p.FillCircle(128, 134, 118, new Color(0, 0, 0, 0.35f));
        // The ring's inner radius equals the radius of the ball painted next, so the two meet
        // without a gap.
        p.FillRing(128, 128, 120, 104, Paint.Linear(new Vector2(0, 8), new Vector2(0, 248), Palette.GoldPale, Palette.GoldDeep));
        p.FillCircle(128, 128, 104, Paint.Radial(new Vector2(100, 96), 150, new Color(0.28f, 0.55f, 1f), new Color(0.02f, 0.12f, 0.45f)));
        // The white disc is left blank here: the "10" is a text that MenuContent lays over the
        // emblem.
        p.FillCircle(128, 128, 52, Color.White);
        p.FillRing(128, 128, 52, 46, new Color(0.85f, 0.88f, 0.95f));
        p.FillEllipse(92, 74, 40, 20, new Color(1, 1, 1, 0.35f));
    });

    /// <summary>A padlock for locked pages and tiles.</summary>
    public static Sprite Padlock() => Painted("padlock", 128, 128, p =>
    {
        // The shackle is a full ring spanning y 16 to 84; the body painted next starts at y 54 and
        // hides its lower part, so the ring has to come first.
        p.FillRing(64, 50, 34, 22, Color.White);
        p.FillRoundedRect(20, 54, 88, 66, 14, Paint.Linear(new Vector2(0, 54), new Vector2(0, 120), Palette.GoldPale, Palette.GoldDeep));
        p.FillCircle(64, 80, 9, Palette.Ink);
        p.FillRect(60, 82, 8, 20, Palette.Ink);
    });

    /// <summary>A gear for the settings button.</summary>
    public static Sprite Gear() => Painted("gear", 96, 96, p =>
    {
        // Eight teeth, 45 degrees apart, run from radius 24 to 40. The ring painted afterwards
        // covers radius 13 to 33, hiding their inner ends and leaving 7 pixels of each tooth
        // outside, while the hole stays clear.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.DrawLine(48 + d.X * 24, 48 + d.Y * 24, 48 + d.X * 40, 48 + d.Y * 40, 14, Color.White, LineCap.Butt);
        }
        p.FillRing(48, 48, 33, 13, Color.White);
    });

    // ----- glyphs of the pages and tiles -----

    /// <summary>The glyph for a page or tile by its slot name.</summary>
    public static Sprite Glyph(string slot) => slot switch
    {
        "Shop" => Painted("g_shop", 128, 128, p =>
        {
            p.StrokeRoundedRect(40, 14, 48, 50, 22, 9, Color.White);
            p.FillRoundedRect(16, 40, 96, 78, 14, Color.White);
            // The two dots are translucent black painted over the white, not holes, so they stay
            // darker than the bag under whatever tint is used.
            p.FillCircle(44, 62, 6, new Color(0, 0, 0, 0.35f));
            p.FillCircle(84, 62, 6, new Color(0, 0, 0, 0.35f));
        }),
        "Missions" => Painted("g_missions", 128, 128, p =>
        {
            p.FillRing(64, 64, 56, 44, Color.White);
            p.FillRing(64, 64, 34, 22, Color.White);
            p.FillCircle(64, 64, 12, Color.White);
            p.DrawLine(64, 64, 112, 16, 8, Color.White);
            p.FillPolygon([new(100, 8), new(122, 6), new(120, 28)], Color.White);
        }),
        "Home" => Painted("g_home", 128, 128, p =>
        {
            p.FillPolygon([new(64, 10), new(120, 60), new(8, 60)], Color.White);
            // The walls start at y 54, 6 pixels above the roof's lower edge at 60, so no seam
            // shows between them.
            p.FillRoundedRect(24, 54, 80, 62, 6, Color.White);
            p.FillRoundedRect(52, 78, 24, 38, 4, new Color(0.05f, 0.08f, 0.18f, 0.8f));
        }),
        "Trophies" => Painted("g_trophies", 128, 128, p =>
        {
            p.FillRoundedRect(32, 10, 64, 56, 26, Color.White);
            // The cup's corners are all rounded by 26; this 24-pixel strip squares off the upper
            // two and leaves the bowl round below.
            p.FillRect(32, 10, 64, 24, Color.White);
            p.StrokeCircle(28, 34, 16, 7, Color.White);
            p.StrokeCircle(100, 34, 16, 7, Color.White);
            p.FillRect(56, 62, 16, 28, Color.White);
            p.FillRoundedRect(34, 90, 60, 14, 4, Color.White);
            p.FillRoundedRect(26, 104, 76, 16, 5, Color.White);
        }),
        "Leaderboard" => Painted("g_leaderboard", 128, 128, p =>
        {
            // The three bars differ in height but share a baseline: 30 + 90, 58 + 62 and 74 + 46
            // all give y 120. Keep the sums equal when changing one.
            p.FillRoundedRect(48, 30, 32, 90, 5, Color.White);
            p.FillRoundedRect(10, 58, 32, 62, 5, Color.White);
            p.FillRoundedRect(86, 74, 32, 46, 5, Color.White);
            p.FillPolygon(Star(64, 16, 13, 6), Color.White);
        }),
        "CashJourney" => Painted("g_cash", 128, 128, p =>
        {
            p.DrawPolyline([new(14, 112), new(44, 84), new(70, 96), new(104, 56)], 9, Color.White);
            p.DrawLine(104, 56, 104, 10, 7, Color.White);
            p.FillPolygon([new(106, 10), new(124, 20), new(106, 32)], Color.White);
            p.FillCircle(14, 112, 9, Color.White);
        }),
        "DailyRewards" => Painted("g_daily", 128, 128, p =>
        {
            p.FillRoundedRect(14, 46, 100, 26, 6, Color.White);
            p.FillRoundedRect(22, 70, 84, 50, 6, Color.White);
            p.FillRect(58, 46, 12, 74, new Color(0.05f, 0.08f, 0.18f, 0.7f));
            p.StrokeCircle(48, 34, 14, 7, Color.White);
            p.StrokeCircle(80, 34, 14, 7, Color.White);
        }),
        "Spinner" => Painted("g_spinner", 128, 128, p =>
        {
            p.FillRing(64, 66, 56, 46, Color.White);
            // The eight spokes stop at radius 46, the inner edge of the ring, and the hub covers
            // the point where they meet.
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                p.DrawLine(64, 66, 64 + MathF.Cos(a) * 46, 66 + MathF.Sin(a) * 46, 5, Color.White);
            }
            p.FillCircle(64, 66, 12, Color.White);
            p.FillPolygon([new(52, 2), new(76, 2), new(64, 22)], Color.White);
        }),
        "MoreGames" => Painted("g_more", 128, 128, p =>
        {
            p.FillRoundedRect(12, 12, 46, 46, 10, Color.White);
            p.FillRoundedRect(70, 12, 46, 46, 10, Color.White);
            p.FillRoundedRect(12, 70, 46, 46, 10, Color.White);
            // The circle takes the fourth cell of the grid: its centre 93 is 70 + 46 / 2.
            p.FillCircle(93, 93, 24, Color.White);
        }),
        "Share" => Painted("g_share", 128, 128, p =>
        {
            p.DrawLine(34, 64, 92, 30, 8, Color.White);
            p.DrawLine(34, 64, 92, 98, 8, Color.White);
            // The discs come after the lines so that they cover the line ends.
            p.FillCircle(34, 64, 18, Color.White);
            p.FillCircle(92, 30, 18, Color.White);
            p.FillCircle(92, 98, 18, Color.White);
        }),
        "Rate" => Painted("g_rate", 128, 128, p => p.FillPolygon(Star(64, 68, 58, 24), Color.White)),
        "Help" => Painted("g_help", 128, 128, p =>
        {
            p.StrokeCircle(64, 64, 52, 9, Color.White);
            p.DrawPolyline([new(46, 48), new(50, 36), new(64, 30), new(78, 36), new(82, 50), new(64, 64), new(64, 76)], 10, Color.White);
            p.FillCircle(64, 96, 7, Color.White);
        }),
        _ => PopupKit.HomeIcon(),
    };

    /// <summary>The points of a five-pointed star, outer and inner radii, point up.</summary>
    public static Vector2[] Star(float cx, float cy, float outer, float inner)
    {
        // Ten points, because outer tips and inner notches alternate around the outline.
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // The angle starts at -90 degrees, which is up because y grows downwards, and advances
            // 36 degrees a point. For Star(48, 49, 20, 9), point 0 is the tip at (48, 29) and
            // point 1 is the notch at about (53.3, 41.7).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }
}
