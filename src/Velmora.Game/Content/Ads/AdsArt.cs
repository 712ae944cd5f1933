using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>The pictures of our own full-window ad card, painted in code and made once.</summary>
public static class AdsArt
{
    static readonly SpriteCache cache = new();

    /// <summary>A deep backdrop with a spotlight on the product.</summary>
    public static Sprite Backdrop() => cache.Get("ad_backdrop", () =>
    {
        int w = 270, h = 480;
        var p = new Pixmap(w, h);
        p.Fill(Paint.Linear(Vector2.Zero, new Vector2(0, h), new Color(0.10f, 0.05f, 0.22f), new Color(0.02f, 0.10f, 0.12f)));
        p.FillCircle(w / 2f, h * 0.42f, w * 0.62f, Paint.Radial(new Vector2(w / 2f, h * 0.42f), w * 0.62f, new Color(0.35f, 0.85f, 0.65f, 0.45f), new Color(0.3f, 0.8f, 0.6f, 0)));
        return SpriteFactory.FromPixmap("ad_backdrop", p);
    });

    /// <summary>The advertised product: a shiny cue ball on a strip of felt with a gold cue tip.</summary>
    public static Sprite Product() => cache.Get("ad_product", () =>
    {
        int d = 520;
        var p = new Pixmap(d, d);
        p.FillEllipse(d / 2f, d * 0.86f, d * 0.34f, d * 0.06f, new Color(0, 0, 0, 0.45f));
        p.FillCircle(d / 2f, d * 0.5f, d * 0.34f, Paint.Radial(new Vector2(d * 0.4f, d * 0.38f), d * 0.5f, Color.White, new Color(0.72f, 0.74f, 0.80f)));
        p.FillCircle(d / 2f, d * 0.5f, d * 0.1f, Palette.Red);
        p.FillEllipse(d * 0.4f, d * 0.32f, d * 0.09f, d * 0.05f, new Color(1, 1, 1, 0.85f));
        p.DrawLine(d * 0.06f, d * 0.94f, d * 0.3f, d * 0.72f, d * 0.05f, new Color(0.95f, 0.82f, 0.58f), LineCap.Butt);
        p.DrawLine(d * 0.3f, d * 0.72f, d * 0.33f, d * 0.69f, d * 0.05f, Palette.Gold, LineCap.Butt);
        return SpriteFactory.FromPixmap("ad_product", p);
    });

    /// <summary>A dark ring that holds the countdown.</summary>
    public static Sprite CountdownRing() => cache.Get("ad_ring", () =>
    {
        var p = new Pixmap(120, 120);
        p.FillCircle(60, 60, 56, new Color(0, 0, 0, 0.55f));
        p.StrokeCircle(60, 60, 50, 6, Palette.GoldPale);
        return SpriteFactory.FromPixmap("ad_ring", p);
    });
}
