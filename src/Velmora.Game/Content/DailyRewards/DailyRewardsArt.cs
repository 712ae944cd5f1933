/*
 * Paints the daily rewards' sprites and synthesises the claim chime, each on first use. A sprite
 * method asks the shared cache for its key and passes a painter that draws on a Pixmap, with
 * shadows and large shapes first and details last, then turns it into a sprite. Most measures are
 * fractions of the requested size, so pictures scale, while shadow offsets and some rims are fixed
 * pixels.
 */
using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>The daily rewards' pictures and sounds, painted in code and made once.</summary>
public static class DailyRewardsArt
{
    /// <summary>
    /// Shared by all the sprite methods, so keys must be unique across the class. Tile's keys end
    /// in the flag, as in dr_tile_True, and those of Coin, Star and Chest end in the size, as in
    /// dr_coin96, so each variant has its own entry.
    /// </summary>
    static readonly SpriteCache cache = new();
    /// <summary>
    /// Filled by the first ClaimClip call and returned by later ones, so the chime is synthesised
    /// once.
    /// </summary>
    static AudioClip? claim;

    /// <summary>A day tile: navy face, gold rim; the day to claim gets a brighter face.</summary>
    public static Sprite Tile(bool bright) => cache.Get("dr_tile_" + bright, () =>
        SpriteFactory.RoundedPanel(30, bright ? Palette.NavyLight : Palette.Navy, bright ? Palette.Gold : Palette.Gold.WithAlpha(0.45f), bright ? 5 : 3));

    /// <summary>A gold coin with a rim and a shine.</summary>
    public static Sprite Coin(int d = 96) => cache.Get("dr_coin" + d, () =>
    {
        var p = new Pixmap(d, d);
        float c = d / 2f;
        // The dark disc lies 2 px lower than the face and shows as the coin's thickness. At d = 96
        // its centre is y 50 and its radius 46, so it just touches the bottom edge.
        p.FillCircle(c, c + 2, c - 2, Palette.GoldDeep * new Color(0.7f, 0.7f, 0.7f));
        p.FillCircle(c, c, c - 4, Paint.Linear(Vector2.Zero, new Vector2(0, d), Palette.GoldPale, Palette.GoldDeep));
        p.StrokeCircle(c, c, c * 0.68f, d * 0.05f, Palette.GoldDeep.WithAlpha(0.8f));
        // The upright bar is centred by starting half its size before c: 0.07 of the 0.14 width
        // and 0.22 of the 0.44 height.
        p.FillRect(c - d * 0.07f, c - d * 0.22f, d * 0.14f, d * 0.44f, Palette.GoldDeep.WithAlpha(0.85f));
        p.FillEllipse(c - d * 0.16f, c - d * 0.2f, d * 0.12f, d * 0.07f, new Color(1, 1, 1, 0.55f));
        return SpriteFactory.FromPixmap("dr_coin" + d, p);
    });

    /// <summary>A pile of coins for the big seventh day.</summary>
    public static Sprite CoinPile() => cache.Get("dr_pile", () =>
    {
        // One 80 px coin is painted once and then stamped six times.
        var coin = new Pixmap(80, 80);
        coin.FillCircle(40, 42, 38, Palette.GoldDeep * new Color(0.7f, 0.7f, 0.7f));
        coin.FillCircle(40, 40, 36, Paint.Linear(Vector2.Zero, new Vector2(0, 80), Palette.GoldPale, Palette.GoldDeep));
        coin.StrokeCircle(40, 40, 26, 4, Palette.GoldDeep.WithAlpha(0.8f));
        var p = new Pixmap(200, 150);
        // The order matters: the bottom row of three comes first, then two, then the top coin, so
        // higher coins overlap lower ones. The offsets are top-left corners; the lowest coin, at y
        // 70, ends exactly at the 150 px height.
        foreach (var (x, y) in new[] { (10, 66), (60, 70), (110, 66), (35, 34), (85, 36), (60, 4) }) p.DrawPixmap(coin, x, y);
        return SpriteFactory.FromPixmap("dr_pile", p);
    });

    /// <summary>A green disc with a white tick.</summary>
    public static Sprite Check(int d = 84) => cache.Get("dr_check", () =>
    {
        var p = new Pixmap(d, d);
        float c = d / 2f;
        p.FillCircle(c, c + 2, c - 2, new Color(0, 0, 0, 0.35f));
        p.FillCircle(c, c, c - 4, Paint.Linear(Vector2.Zero, new Vector2(0, d), Palette.Green, Palette.GreenDark));
        // The tick is a single line through three points. At d = 84 it runs from about (23, 44)
        // down to (36, 57) and up to (62, 29).
        p.DrawPolyline([new(d * 0.27f, d * 0.52f), new(d * 0.43f, d * 0.68f), new(d * 0.74f, d * 0.34f)], d * 0.11f, Color.White);
        return SpriteFactory.FromPixmap("dr_check", p);
    });

    /// <summary>A grey padlock.</summary>
    public static Sprite Lock(int s = 72) => cache.Get("dr_lock", () =>
    {
        var p = new Pixmap(s, s);
        // The shackle is a full rounded outline reaching down to 0.58 of the height. The body
        // starts at 0.4 and is painted afterwards, which hides the lower part and leaves an arch.
        p.StrokeRoundedRect(s * 0.28f, s * 0.08f, s * 0.44f, s * 0.5f, s * 0.2f, s * 0.1f, new Color(0.85f, 0.88f, 0.95f));
        p.FillRoundedRect(s * 0.16f, s * 0.4f, s * 0.68f, s * 0.52f, s * 0.1f, Paint.Linear(Vector2.Zero, new Vector2(0, s), new Color(0.9f, 0.92f, 0.97f), new Color(0.55f, 0.6f, 0.7f)));
        p.FillCircle(s * 0.5f, s * 0.62f, s * 0.07f, Palette.Navy);
        // The slot starts at the centre of the round hole and is centred under it (0.47 + 0.03 =
        // 0.5), so the two join into one keyhole.
        p.FillRect(s * 0.47f, s * 0.62f, s * 0.06f, s * 0.16f, Palette.Navy);
        return SpriteFactory.FromPixmap("dr_lock", p);
    });

    /// <summary>A soft gold glow behind the day that can be claimed.</summary>
    public static Sprite Glow(int d = 256) => cache.Get("dr_glow", () =>
    {
        var p = new Pixmap(d, d);
        // The gold fades to zero alpha at d / 2, one pixel beyond the circle's radius, so the glow
        // has no visible hard edge.
        p.FillCircle(d / 2f, d / 2f, d / 2f - 1, Paint.Radial(new Vector2(d / 2f), d / 2f, Palette.GoldPale.WithAlpha(0.85f), Palette.Gold.WithAlpha(0)));
        return SpriteFactory.FromPixmap("dr_glow", p);
    });

    /// <summary>A five-pointed gold star.</summary>
    public static Sprite Star(int d = 120) => cache.Get("dr_star" + d, () =>
    {
        var p = new Pixmap(d, d);
        // The shadow loop reads indices 0 to 9, so MenuArt.Star has to return at least ten points:
        // five tips and the five corners between them.
        var pts = MenuArt.Star(d / 2f, d * 0.53f, 0.48f * d, 0.21f * d);
        var shadow = new Vector2[10];
        // The shadow is a separate array, so the points used for the face and outline stay
        // unmoved.
        for (int i = 0; i < 10; i++) shadow[i] = pts[i] + new Vector2(0, 3);
        p.FillPolygon(shadow, new Color(0, 0, 0, 0.35f));
        p.FillPolygon(pts, Paint.Linear(Vector2.Zero, new Vector2(0, d), Palette.GoldPale, Palette.GoldDeep));
        // closed joins the last point to the first; without it one edge of the star would lack its
        // outline.
        p.DrawPolyline(pts, 2.5f, new Color(1, 1, 1, 0.6f), closed: true);
        return SpriteFactory.FromPixmap("dr_star" + d, p);
    });

    /// <summary>A wooden chest with gold bands.</summary>
    public static Sprite Chest(int w = 200) => cache.Get("dr_chest" + w, () =>
    {
        // The height follows from the width: 200 gives 164. Shapes are placed as fractions of
        // both, so the chest keeps its proportions.
        int h = (int)(w * 0.82f);
        var p = new Pixmap(w, h);
        // One gradient over the full height serves both body and lid, so the shading carries on
        // across the joint.
        var wood = Paint.Linear(Vector2.Zero, new Vector2(0, h), new Color(0.72f, 0.40f, 0.18f), new Color(0.42f, 0.20f, 0.08f));
        p.FillRoundedRect(w * 0.06f, h * 0.42f, w * 0.88f, h * 0.54f, w * 0.05f, wood);
        p.FillRoundedRect(w * 0.06f, h * 0.08f, w * 0.88f, h * 0.38f, w * 0.2f, wood);
        p.StrokeRoundedRect(w * 0.06f, h * 0.08f, w * 0.88f, h * 0.88f, w * 0.06f, w * 0.03f, Palette.GoldDeep);
        // The band covers y 0.40 to 0.47, hiding the place where the lid (down to 0.46) overlaps
        // the body (from 0.42).
        p.FillRect(w * 0.06f, h * 0.4f, w * 0.88f, h * 0.07f, Palette.Gold);
        p.FillRect(w * 0.22f, h * 0.08f, w * 0.07f, h * 0.88f, Palette.Gold);
        // Mirrors the band on the left: it ends at 0.78, leaving the same 0.22 to the edge.
        p.FillRect(w * 0.71f, h * 0.08f, w * 0.07f, h * 0.88f, Palette.Gold);
        p.FillRoundedRect(w * 0.42f, h * 0.36f, w * 0.16f, h * 0.2f, w * 0.03f, Palette.GoldPale);
        p.FillCircle(w * 0.5f, h * 0.46f, w * 0.025f, Palette.Ink);
        return SpriteFactory.FromPixmap("dr_chest" + w, p);
    });

    /// <summary>A gold badge with a calendar page: the panel's logo.</summary>
    public static Sprite Logo(int d = 220) => cache.Get("dr_logo", () =>
    {
        var p = new Pixmap(d, d);
        float c = d / 2f;
        p.FillCircle(c, c + 4, c - 4, new Color(0, 0, 0, 0.4f));
        p.FillCircle(c, c, c - 6, Paint.Linear(Vector2.Zero, new Vector2(0, d), Palette.GoldPale, Palette.GoldDeep));
        // The navy disc is 12 px smaller in radius than the gold one beneath it, and that
        // difference forms the rim.
        p.FillCircle(c, c, c - 18, Paint.Linear(Vector2.Zero, new Vector2(0, d), Palette.NavyLight, Palette.Navy));
        p.FillRoundedRect(d * 0.28f, d * 0.3f, d * 0.44f, d * 0.42f, d * 0.05f, Color.White);
        p.FillRoundedRect(d * 0.28f, d * 0.3f, d * 0.44f, d * 0.12f, d * 0.05f, Palette.Red);
        p.FillRect(d * 0.36f, d * 0.24f, d * 0.05f, d * 0.12f, Palette.GoldPale);
        p.FillRect(d * 0.59f, d * 0.24f, d * 0.05f, d * 0.12f, Palette.GoldPale);
        // Draws two rows of three day cells. The test k + r * 3 == 4 holds only for r = 1, k = 1,
        // so the middle cell of the lower row is the gold one.
        for (int r = 0; r < 2; r++)
            for (int k = 0; k < 3; k++)
                p.FillRect(d * (0.33f + k * 0.12f), d * (0.48f + r * 0.11f), d * 0.08f, d * 0.07f, k + r * 3 == 4 ? Palette.Gold : Palette.Grey);
        return SpriteFactory.FromPixmap("dr_logo", p);
    });

    /// <summary>A chime that rises: the claim.</summary>
    public static AudioClip ClaimClip() => claim ??= Synth.ToClip("daily_claim",
        Synth.Normalize(Synth.Arpeggio([Synth.NoteToHz(72), Synth.NoteToHz(76), Synth.NoteToHz(79), Synth.NoteToHz(84)], 0.07f, 0.35f), 0.7f));
}
