/*
 * Draws the small pictures of the rewards popup from shapes and gradients, without image files.
 * Each method asks one shared SpriteCache for a sprite by key and passes the drawing code along
 * for when it is needed. The glyphs are painted into a Pixmap and turned into a sprite, while the
 * badge and row backgrounds come from SpriteFactory's rounded panels. RetentionContent places the
 * sprites and uses the community and photo colours for the round faces behind the glyphs.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>The rewards popup's art: the gift box, the community and photo-page glyphs, the rating star, the coin badge.</summary>
public static class RetentionArt
{
    /// <summary>
    /// Shared by all the methods here, so each key must be unique; two pictures with the same key
    /// would be taken for one another.
    /// </summary>
    static readonly SpriteCache Cache = new();

    public static readonly Color Ribbon = new(0.92f, 0.22f, 0.30f);
    public static readonly Color RibbonDeep = new(0.62f, 0.08f, 0.16f);
    public static readonly Color Group = new(0.26f, 0.47f, 0.92f);
    public static readonly Color GroupDeep = new(0.12f, 0.26f, 0.66f);
    /// <summary>
    /// Photo and PhotoDeep colour the top and bottom of the round face. PhotoDeep also paints the
    /// camera's lens, so changing it alters both.
    /// </summary>
    public static readonly Color Photo = new(0.86f, 0.30f, 0.62f);
    public static readonly Color PhotoDeep = new(0.52f, 0.14f, 0.46f);

    /// <summary>A gold box tied with a red ribbon and a bow.</summary>
    public static Sprite Gift() => Cache.Get("rt_gift", () =>
    {
        const int s = 160;
        // Pixmap coordinates start at the top left and y grows downwards, unlike the layout
        // offsets in the UI. Later shapes cover earlier ones, so the order runs from shadow to
        // box, lid, ribbon and bow.
        var p = new Pixmap(s, s);
        var gold = Paint.Linear(new Vector2(0, 50), new Vector2(0, 150), Palette.GoldPale, Palette.GoldDeep);
        p.FillRoundedRect(22, 66, 116, 84, 10, new Color(0, 0, 0, 0.3f));
        p.FillRoundedRect(20, 62, 120, 84, 10, gold);
        // The lid spans x 12 to 148 over a box spanning 20 to 140, so it overhangs by 8 on each
        // side, and it covers the top 14 rows of the box.
        p.FillRoundedRect(12, 46, 136, 30, 8, Paint.Linear(new Vector2(0, 46), new Vector2(0, 76), Palette.GoldPale, Palette.Gold));
        p.FillRect(70, 46, 20, 100, Paint.Linear(new Vector2(0, 46), new Vector2(0, 146), Ribbon, RibbonDeep));
        // the bow: two loops and a knot
        p.FillEllipse(56, 34, 24, 14, Ribbon);
        p.FillEllipse(104, 34, 24, 14, Ribbon);
        p.FillEllipse(56, 34, 12, 6, RibbonDeep);
        p.FillEllipse(104, 34, 12, 6, RibbonDeep);
        // The loops are centred 24 either side of x = 80 with a radius of 24, so they just meet at
        // the ribbon's middle. The knot goes on last to hide that join.
        p.FillCircle(80, 40, 12, RibbonDeep);
        p.FillEllipse(44, 70, 14, 5, new Color(1, 1, 1, 0.35f));
        return SpriteFactory.FromPixmap("rt_gift", p);
    });

    /// <summary>Three heads and shoulders: the community group.</summary>
    public static Sprite GroupGlyph() => Cache.Get("rt_group", () =>
    {
        const int s = 96;
        var p = new Pixmap(s, s);
        // The side figures are fainter and drawn first, so the white one in front overlaps their
        // shoulders and seems nearer.
        var dim = new Color(1, 1, 1, 0.75f);
        p.FillCircle(24, 36, 11, dim);
        p.FillEllipse(24, 66, 18, 13, dim);
        p.FillCircle(72, 36, 11, dim);
        p.FillEllipse(72, 66, 18, 13, dim);
        p.FillCircle(48, 30, 15, Color.White);
        p.FillEllipse(48, 70, 25, 17, Color.White);
        return SpriteFactory.FromPixmap("rt_group", p);
    });

    /// <summary>A camera with a lens and a flash: the photo-sharing page.</summary>
    public static Sprite PhotoGlyph() => Cache.Get("rt_photo", () =>
    {
        const int s = 96;
        var p = new Pixmap(s, s);
        p.FillRoundedRect(30, 18, 30, 16, 5, Color.White);
        p.FillRoundedRect(8, 28, 80, 54, 12, Color.White);
        // Circles of radius 19, 12 and 7 on one centre leave a dark ring, a white ring and a dark
        // middle; each must be drawn after the larger one or it would be hidden.
        p.FillCircle(48, 55, 19, PhotoDeep);
        p.FillCircle(48, 55, 12, Color.White);
        p.FillCircle(48, 55, 7, PhotoDeep);
        p.FillRoundedRect(70, 35, 10, 7, 2, PhotoDeep);
        return SpriteFactory.FromPixmap("rt_photo", p);
    });

    /// <summary>A five-pointed star: rating the game.</summary>
    public static Sprite Star() => Cache.Get("rt_star", () =>
    {
        const int s = 96;
        var p = new Pixmap(s, s);
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart alternate between radius 42 (tips) and 18 (notches).
            // Starting at -90 degrees puts the first tip straight up, at (48, 9), because y grows
            // downwards.
            float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 42 : 18;
            // The centre is at y = 51, not 48, because a star reaches less far below its centre
            // than above: this one runs from 9 to about 85, nearly even margins in 96 pixels.
            pts[i] = new Vector2(48 + r * MathF.Cos(a), 51 + r * MathF.Sin(a));
        }
        p.FillPolygon(pts, Color.White);
        return SpriteFactory.FromPixmap("rt_star", p);
    });

    /// <summary>A gold coin with a rim, for the reward badges.</summary>
    public static Sprite Coin() => Cache.Get("rt_coin", () =>
    {
        const int s = 64;
        var p = new Pixmap(s, s);
        p.FillCircle(32, 34, 28, new Color(0, 0, 0, 0.3f));
        // The gradient runs from y 4 to 60, exactly the coin's top and bottom (32 minus and plus
        // 28). The shadow before it sits 2 pixels lower and ends at 62, still inside the 64-pixel
        // image.
        p.FillCircle(32, 32, 28, Paint.Linear(new Vector2(0, 4), new Vector2(0, 60), Palette.GoldPale, Palette.GoldDeep));
        p.StrokeCircle(32, 32, 20, 3.5f, Palette.GoldDeep.WithAlpha(0.8f));
        p.FillEllipse(25, 22, 9, 5, new Color(1, 1, 1, 0.45f));
        return SpriteFactory.FromPixmap("rt_coin", p);
    });

    /// <summary>The "+35" badge's red pill.</summary>
    public static Sprite BadgePill() => Cache.Get("rt_badge", () => SpriteFactory.RoundedPanel(26, Palette.Red, Color.White, 3f));

    /// <summary>A row's dark face.</summary>
    public static Sprite RowFace() => Cache.Get("rt_row", () => SpriteFactory.RoundedPanel(34, Palette.NavyLight, new Color(1, 1, 1, 0.10f), 2f));
}
