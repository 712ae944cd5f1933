/*
 * Paints the leaderboard's sprites in code. The shaped ones are drawn back to front on a Pixmap
 * and turned into a sprite by SpriteFactory, while the card, well and pill come from its
 * rounded-panel helper. Each public method goes through one shared cache with its own key, so the
 * painting sits in a callback. LeaderboardContent places the sprites and uses the two row colours
 * as tints.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>The leaderboard's art: medals, the row face, the trophy and the clock of the season countdown.</summary>
public static class LeaderboardArt
{
    /// <summary>
    /// Every key used with this cache must stay distinct, since two pictures under one key would
    /// share an entry. That is why the medal's key includes its rank.
    /// </summary>
    static readonly SpriteCache Cache = new();

    /// <summary>Rows of other players; the player's own row is green.</summary>
    public static readonly Color RowNormal = new(0.17f, 0.24f, 0.40f);
    public static readonly Color RowMine = new(0.20f, 0.62f, 0.38f);
    /// <summary>
    /// Each metal is a pair: the light tone starts the disc's gradient at the top, the deep one
    /// ends it and also colours the inner ring. Gold's pair comes from Palette.
    /// </summary>
    public static readonly Color Silver = new(0.86f, 0.89f, 0.94f);
    public static readonly Color SilverDeep = new(0.52f, 0.57f, 0.66f);
    public static readonly Color Bronze = new(0.93f, 0.62f, 0.36f);
    public static readonly Color BronzeDeep = new(0.58f, 0.32f, 0.14f);

    /// <summary>A white rounded face with a soft top light, tinted by the row's colour.</summary>
    public static Sprite RowFace() => Cache.Get("lb_row", () =>
    {
        const int w = 128, h = 128;
        var p = new Pixmap(w, h);
        p.FillRoundedRect(0, 4, w, h - 4, 30, new Color(0, 0, 0, 0.35f));
        // The face ends at y 122 while the shadow under it reaches 128, which leaves a 6-pixel
        // dark lip. It is near-white because the row's colour is laid over it as a tint.
        p.FillRoundedRect(0, 0, w, h - 6, 30, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), new Color(1, 1, 1), new Color(0.82f, 0.84f, 0.88f)));
        p.StrokeRoundedRect(2, 2, w - 4, h - 10, 28, 2.5f, new Color(1, 1, 1, 0.45f));
        // The 40-pixel borders are wider than the 30-pixel corner radius, so nine-slicing leaves
        // the corners unstretched.
        return SpriteFactory.FromPixmap("lb_row", p, new Vector4(40, 40, 40, 40));
    });

    /// <summary>A medal for rank 1, 2 or 3: a ribbon and a disc with the rank on it.</summary>
    public static Sprite Medal(int rank) => Cache.Get("lb_medal_" + rank, () =>
    {
        // Any rank other than 1 or 2 gets bronze, and DrawDigit likewise falls back to a 3, so
        // only ranks 1 to 3 give a truthful medal.
        var (top, deep) = rank switch { 1 => (Palette.Gold, Palette.GoldDeep), 2 => (Silver, SilverDeep), _ => (Bronze, BronzeDeep) };
        const int s = 128;
        var p = new Pixmap(s, s);
        var ribbonA = new Color(0.85f, 0.20f, 0.24f);
        var ribbonB = new Color(0.18f, 0.36f, 0.80f);
        // The two bands cross, and both end at y 56. The disc drawn later starts at y 36 and hides
        // those ends.
        p.FillPolygon([new(34, 0), new(58, 0), new(74, 56), new(50, 56)], ribbonA);
        p.FillPolygon([new(70, 0), new(94, 0), new(78, 56), new(54, 56)], ribbonB);
        float cx = s / 2f, cy = 80, r = 44;
        p.FillCircle(cx, cy + 3, r, new Color(0, 0, 0, 0.35f));
        p.FillCircle(cx, cy, r, Paint.Linear(new Vector2(0, cy - r), new Vector2(0, cy + r), top, deep));
        p.FillRing(cx, cy, r - 6, r - 11, deep.WithAlpha(0.8f));
        p.FillEllipse(cx - 10, cy - 18, 20, 10, new Color(1, 1, 1, 0.35f));
        DrawDigit(p, rank, cx, cy + 1, 38, Palette.Ink.WithAlpha(0.85f));
        return SpriteFactory.FromPixmap("lb_medal_" + rank, p);
    });

    /// <summary>A gold cup with two handles on a stepped base.</summary>
    public static Sprite Trophy() => Cache.Get("lb_trophy", () =>
    {
        const int s = 160;
        var p = new Pixmap(s, s);
        var gold = Paint.Linear(new Vector2(0, 10), new Vector2(0, 150), Palette.GoldPale, Palette.GoldDeep);
        // The handles are full circles drawn before the cup, so that the cup covers their inner
        // halves.
        p.StrokeCircle(36, 52, 22, 9, Palette.GoldDeep);
        p.StrokeCircle(124, 52, 22, 9, Palette.GoldDeep);
        p.FillPolygon([new(30, 16), new(130, 16), new(122, 70), new(100, 98), new(60, 98), new(38, 70)], gold);
        p.FillRect(72, 96, 16, 22, Palette.GoldDeep);
        p.FillRoundedRect(48, 116, 64, 14, 4, gold);
        p.FillRoundedRect(38, 130, 84, 20, 5, Paint.Linear(new Vector2(0, 130), new Vector2(0, 150), Palette.Wood, Palette.WoodEdge));
        p.FillEllipse(62, 36, 12, 18, new Color(1, 1, 1, 0.35f));
        return SpriteFactory.FromPixmap("lb_trophy", p);
    });

    /// <summary>A small clock face for the season countdown.</summary>
    public static Sprite Clock() => Cache.Get("lb_clock", () =>
    {
        const int s = 64;
        var p = new Pixmap(s, s);
        p.FillCircle(32, 32, 29, Palette.Gold);
        p.FillCircle(32, 32, 23, Palette.Navy);
        p.DrawLine(32, 32, 32, 16, 4.5f, Palette.Gold);
        // With y growing downwards, this short hand points to about four o'clock while the long
        // one points to twelve.
        p.DrawLine(32, 32, 43, 38, 4.5f, Palette.Gold);
        p.FillCircle(32, 32, 4, Palette.Gold);
        return SpriteFactory.FromPixmap("lb_clock", p);
    });

    /// <summary>The list's card: navy with a gold frame.</summary>
    public static Sprite ListCard() => Cache.Get("lb_card", () => SpriteFactory.RoundedPanel(44, Palette.Navy, Palette.Gold, 5f));

    /// <summary>The dark well the rows scroll in.</summary>
    public static Sprite ListWell() => Cache.Get("lb_well", () => SpriteFactory.RoundedPanel(30, new Color(0.03f, 0.05f, 0.11f, 0.85f)));

    /// <summary>The countdown's pill.</summary>
    public static Sprite CountdownPill() => Cache.Get("lb_pill", () => SpriteFactory.RoundedPanel(36, Palette.NavyLight, Palette.Gold.WithAlpha(0.7f), 3f));

    // seven-segment style digits 1 to 3, enough for the medals
    static void DrawDigit(Pixmap p, int digit, float cx, float cy, float height, Color ink)
    {
        // The medal's height of 38 gives a digit 20.9 wide with strokes about 6 thick, which fits
        // inside the ring's inner radius of 33.
        float w = height * 0.55f, h = height, t = height * 0.16f;
        float l = cx - w / 2, r = cx + w / 2, top = cy - h / 2, mid = cy, bot = cy + h / 2;
        void Seg(float x0, float y0, float x1, float y1) => p.DrawLine(x0, y0, x1, y1, t, ink);
        switch (digit)
        {
            case 1:
                Seg(cx, top, cx, bot);
                Seg(cx, top, cx - w * 0.35f, top + h * 0.2f);
                break;
            case 2:
                Seg(l, top, r, top); Seg(r, top, r, mid); Seg(r, mid, l, mid); Seg(l, mid, l, bot); Seg(l, bot, r, bot);
                break;
            default:
                // The middle bar starts a quarter of the width in from the left, which gives the 3
                // a shorter middle arm.
                Seg(l, top, r, top); Seg(r, top, r, bot); Seg(l + w * 0.25f, mid, r, mid); Seg(l, bot, r, bot);
                break;
        }
    }
}
