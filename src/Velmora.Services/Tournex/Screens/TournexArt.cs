using System.Globalization;
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Services.Tournex.Screens;

/// <summary>
/// The platform's own look: deep indigo backdrops, white cards with soft shadows, a cyan accent.
/// Every picture is painted in code; textures paint lazily and are shared by every build of a screen.
/// </summary>
public static class TournexArt
{
    public static readonly Color Ink = new(0.11f, 0.09f, 0.27f);          // text on cards
    public static readonly Color InkSoft = new(0.42f, 0.40f, 0.58f);      // secondary text on cards
    public static readonly Color Cyan = new(0.13f, 0.83f, 0.93f);
    public static readonly Color CyanDeep = new(0.02f, 0.55f, 0.72f);
    public static readonly Color Magenta = new(0.93f, 0.28f, 0.60f);
    public static readonly Color Amber = new(1f, 0.72f, 0.20f);
    public static readonly Color Win = new(0.20f, 0.85f, 0.55f);
    public static readonly Color Lose = new(1f, 0.42f, 0.48f);
    public static readonly Color Field = new(0.95f, 0.94f, 1f);
    public static readonly Color Error = new(0.90f, 0.20f, 0.32f);
    public static readonly Color OnDark = new(1f, 1f, 1f, 0.92f);
    public static readonly Color OnDarkSoft = new(0.80f, 0.78f, 1f, 0.70f);

    static readonly SpriteCache cache = new();

    static Sprite Cached(string key, Func<Sprite> make) => cache.Get(key, make);

    static Sprite Lazy(string name, int w, int h, Vector4 border, Action<Pixmap> paint) => SpriteFactory.Painted(name, w, h, paint, border);

    /// <summary>The full-screen backdrop: indigo deepening to violet, with a cyan glow at the top.</summary>
    public static Sprite Backdrop() => Cached("backdrop", () => Lazy("tournex_backdrop", 180, 320, default, p =>
    {
        p.Fill(Paint.Linear(new Vector2(0, 0), new Vector2(0, 320), new Color(0.16f, 0.10f, 0.42f), new Color(0.07f, 0.04f, 0.18f)));
        p.Fill(new RadialGradient(new Vector2(150, 10), 170,
            new GradientStop(0, new Color(0.13f, 0.83f, 0.93f, 0.30f)), new GradientStop(1, new Color(0.13f, 0.83f, 0.93f, 0))));
        p.Fill(new RadialGradient(new Vector2(10, 300), 190,
            new GradientStop(0, new Color(0.93f, 0.28f, 0.60f, 0.20f)), new GradientStop(1, new Color(0.93f, 0.28f, 0.60f, 0))));
    }));

    /// <summary>A white card with a faint lavender foot; nine-sliced.</summary>
    public static Sprite Card(float radius = 36) => Cached("card" + radius, () =>
    {
        int slice = (int)radius + 2, size = 2 * slice + 4;
        return Lazy("tournex_card", size, size, new Vector4(slice), p =>
        {
            p.FillRoundedRect(0, 0, size, size, radius, Paint.Linear(Vector2.Zero, new Vector2(0, size), Color.White, new Color(0.95f, 0.94f, 1f)));
            p.StrokeRoundedRect(0, 0, size, size, radius, 2, new Color(1, 1, 1, 0.9f));
        });
    });

    /// <summary>The soft shadow under a card; place it 40 px larger than the card on every side.</summary>
    public static Sprite CardShadow() => Cached("shadow", () => Lazy("tournex_card_shadow", 160, 160, new Vector4(76), p =>
    {
        p.FillRoundedRect(40, 40, 80, 80, 30, new Color(0.02f, 0, 0.10f, 0.55f));
        p.Blur(16);
    }));

    /// <summary>A flat rounded box of one colour (tint it through the image colour); nine-sliced.</summary>
    public static Sprite Rounded(float radius) => Cached("rounded" + radius, () => SpriteFactory.RoundedPanel(radius, Color.White));

    /// <summary>A rounded outline (white, tint it); nine-sliced.</summary>
    public static Sprite Outline(float radius, float width) => Cached("outline" + radius + "/" + width, () =>
    {
        int slice = (int)MathF.Ceiling(radius) + 2, size = 2 * slice + 4;
        return Lazy("tournex_outline", size, size, new Vector4(slice), p => p.StrokeRoundedRect(0, 0, size, size, radius, width, Color.White));
    });

    /// <summary>The cyan pill of the main action: a glossy top and a deeper rim.</summary>
    public static Sprite PrimaryButton() => Cached("primary", () => Lazy("tournex_button", 300, 150, new Vector4(74, 74, 74, 74), p =>
    {
        p.FillRoundedRect(0, 8, 300, 142, 71, CyanDeep);
        p.FillRoundedRect(0, 0, 300, 138, 69, Paint.Linear(Vector2.Zero, new Vector2(0, 138), new Color(0.45f, 0.95f, 1f), new Color(0.05f, 0.70f, 0.86f)));
        p.FillRoundedRect(30, 10, 240, 52, 26, Paint.Linear(new Vector2(0, 10), new Vector2(0, 62), new Color(1, 1, 1, 0.42f), new Color(1, 1, 1, 0.04f)));
    }));

    /// <summary>A small pill for badges and chips (white, tint it).</summary>
    public static Sprite Pill() => Cached("pill", () => Lazy("tournex_pill", 64, 64, new Vector4(31), p => p.FillRoundedRect(0, 0, 64, 64, 32, Color.White)));

    /// <summary>A disc (white, tint it).</summary>
    public static Sprite Disc() => Cached("disc", () => Lazy("tournex_disc", 128, 128, default, p => p.FillCircle(64, 64, 63, Color.White)));

    /// <summary>A ring for the selected avatar (white, tint it).</summary>
    public static Sprite Ring() => Cached("ring", () => Lazy("tournex_ring", 160, 160, default, p => p.FillRing(80, 80, 79, 70, Color.White)));

    /// <summary>The matchmaking spinner: a cyan arc fading along its length.</summary>
    public static Sprite Spinner() => Cached("spinner", () => Lazy("tournex_spinner", 256, 256, default, p =>
    {
        p.FillRing(128, 128, 120, 104, new Color(1, 1, 1, 0.10f));
        const int steps = 90;
        for (int i = 0; i < steps; i++)
        {
            float a0 = i / (float)steps * MathF.PI * 1.5f;
            float a = a0 - MathF.PI / 2;
            var c = Color.Lerp(new Color(Cyan.R, Cyan.G, Cyan.B, 0), Cyan, i / (float)steps);
            p.FillCircle(128 + MathF.Cos(a) * 112, 128 + MathF.Sin(a) * 112, 8.5f, c);
        }
    }));

    /// <summary>The lightning bolt of the power-up badge.</summary>
    public static Sprite Bolt() => Cached("bolt", () => Lazy("tournex_bolt", 64, 64, default, p =>
        p.FillPolygon([new(38, 2), new(12, 36), new(30, 36), new(24, 62), new(52, 24), new(34, 24), new(42, 2)], Color.White)));

    /// <summary>Icon of a tournament kind: a target for practice, crossed cues for head-to-head.</summary>
    public static Sprite KindIcon(TournamentKind kind) => Cached("kind" + (int)kind, () => Lazy("tournex_kind_" + kind, 160, 160, default, p =>
    {
        if (kind == TournamentKind.Practice)
        {
            p.FillRoundedRect(0, 0, 160, 160, 40, Paint.Linear(Vector2.Zero, new Vector2(160, 160), new Color(0.30f, 0.85f, 0.70f), new Color(0.05f, 0.55f, 0.55f)));
            p.FillRing(80, 80, 54, 42, Color.White);
            p.FillRing(80, 80, 30, 18, Color.White);
            p.FillCircle(80, 80, 8, Color.White);
        }
        else
        {
            p.FillRoundedRect(0, 0, 160, 160, 40, Paint.Linear(Vector2.Zero, new Vector2(160, 160), new Color(0.55f, 0.45f, 1f), new Color(0.30f, 0.18f, 0.75f)));
            p.DrawLine(36, 124, 124, 36, 12, Color.White);
            p.DrawLine(36, 36, 124, 124, 12, Color.White);
            p.FillCircle(36, 124, 12, Amber);
            p.FillCircle(124, 124, 12, Cyan);
        }
    }));

    // ------------------------------------------------------------------ avatars

    /// <summary>How many painted avatars there are to pick from.</summary>
    public const int AvatarCount = 6;

    const string AvatarBase = "https://avatars.tournex.local/";
    /// <summary>Where the platform's loopback avatar server answers for the same pictures.</summary>
    const string ServedBase = "http://127.0.0.1:", ServedPath = "/avatars/";

    /// <summary>The address of a painted avatar.</summary>
    public static string AvatarUrl(int index) =>
        AvatarBase + Math.Clamp(index, 0, AvatarCount - 1).ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>Which painted avatar an address names; -1 for any other address.</summary>
    public static int AvatarIndex(string? url)
    {
        if (url == null || !url.EndsWith(".png", StringComparison.Ordinal)) return -1;
        int start;
        if (url.StartsWith(AvatarBase, StringComparison.Ordinal)) start = AvatarBase.Length;
        else if (url.StartsWith(ServedBase, StringComparison.Ordinal) && url.IndexOf(ServedPath, StringComparison.Ordinal) is int at and > 0)
            start = at + ServedPath.Length;
        else return -1;
        if (start > url.Length - 4) return -1;
        var digits = url.AsSpan(start, url.Length - start - 4);
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < AvatarCount ? i : -1;
    }

    /// <summary>A stable painted avatar for a name (opponents have no address of ours).</summary>
    public static int AvatarForName(string? name)
    {
        uint h = 2166136261;
        foreach (char c in name ?? "") h = (h ^ c) * 16777619;
        return (int)(h % AvatarCount);
    }

    static readonly (Color A, Color B)[] AvatarColours =
    [
        (new Color(1f, 0.55f, 0.30f), new Color(0.90f, 0.20f, 0.35f)),
        (new Color(0.35f, 0.90f, 1f), new Color(0.15f, 0.40f, 0.95f)),
        (new Color(0.70f, 0.50f, 1f), new Color(0.40f, 0.15f, 0.75f)),
        (new Color(0.45f, 0.95f, 0.55f), new Color(0.05f, 0.55f, 0.45f)),
        (new Color(1f, 0.85f, 0.35f), new Color(0.95f, 0.50f, 0.10f)),
        (new Color(1f, 0.50f, 0.80f), new Color(0.65f, 0.15f, 0.55f)),
    ];

    /// <summary>A painted avatar disc; an unknown index gives a plain figure.</summary>
    public static Sprite Avatar(int index) => Cached("avatar" + index, () => Lazy("tournex_avatar_" + index, 192, 192, default, p =>
    {
        var (a, b) = index >= 0 && index < AvatarCount ? AvatarColours[index] : (new Color(0.75f, 0.75f, 0.85f), new Color(0.45f, 0.45f, 0.60f));
        p.FillCircle(96, 96, 95, Paint.Linear(new Vector2(20, 0), new Vector2(172, 192), a, b));
        p.FillEllipse(96, 60, 70, 40, new Color(1, 1, 1, 0.16f));
        var w = Color.White;
        switch (index)
        {
            case 0: // star
                Span<Vector2> star = stackalloc Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    float r = i % 2 == 0 ? 58 : 24, ang = -MathF.PI / 2 + i * MathF.PI / 5;
                    star[i] = new Vector2(96 + MathF.Cos(ang) * r, 100 + MathF.Sin(ang) * r);
                }
                p.FillPolygon(star, w);
                break;
            case 1: // a ball with its number disc
                p.FillCircle(96, 96, 52, new Color(0.08f, 0.08f, 0.12f));
                p.FillCircle(96, 96, 24, w);
                p.FillCircle(80, 78, 9, new Color(1, 1, 1, 0.5f));
                break;
            case 2: // crown
                p.FillPolygon([new(44, 134), new(44, 70), new(72, 100), new(96, 56), new(120, 100), new(148, 70), new(148, 134)], w);
                p.FillCircle(96, 52, 9, w);
                break;
            case 3: // lightning
                p.FillPolygon([new(110, 36), new(58, 104), new(92, 104), new(80, 158), new(136, 86), new(102, 86), new(118, 36)], w);
                break;
            case 4: // diamond
                p.FillPolygon([new(96, 40), new(146, 96), new(96, 152), new(46, 96)], w);
                p.FillPolygon([new(96, 58), new(128, 96), new(96, 134), new(64, 96)], new Color(1, 1, 1, 0.55f));
                break;
            case 5: // heart
                p.FillCircle(74, 82, 26, w);
                p.FillCircle(118, 82, 26, w);
                p.FillPolygon([new(50, 92), new(142, 92), new(96, 148)], w);
                break;
            default: // a figure
                p.FillCircle(96, 74, 30, w);
                p.FillEllipse(96, 150, 54, 38, w);
                break;
        }
    }));
}
