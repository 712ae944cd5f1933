using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>The toast's card and the game's icon on it (also the picture the desktop gets with a notification).</summary>
public static class ToastArt
{
    static readonly SpriteCache Cache = new();

    public static Sprite Card() => Cache.Get("toast_card", () => SpriteFactory.RoundedPanel(40, Palette.Navy.WithAlpha(0.97f), Palette.Gold, 4f));

    public static Sprite Shadow() => Cache.Get("toast_shadow", () => SpriteFactory.RoundedPanel(48, new Color(0, 0, 0, 0.45f)));

    /// <summary>The game's icon: a black ball with the white disc and a gold ring, on felt.</summary>
    public static Pixmap IconPixmap(int s = 128)
    {
        var p = new Pixmap(s, s);
        float c = s / 2f;
        p.FillRoundedRect(0, 0, s, s, s * 0.22f, Paint.Linear(new Vector2(0, 0), new Vector2(0, s), Palette.Felt * new Color(1.3f, 1.3f, 1.3f), Palette.Cushion));
        p.FillCircle(c, c + s * 0.03f, s * 0.36f, new Color(0, 0, 0, 0.4f));
        p.FillCircle(c, c, s * 0.36f, Paint.Radial(new Vector2(c - s * 0.1f, c - s * 0.12f), s * 0.45f, new Color(0.28f, 0.28f, 0.32f), new Color(0.02f, 0.02f, 0.03f)));
        p.FillCircle(c, c, s * 0.17f, new Color(0.97f, 0.96f, 0.92f));
        p.StrokeCircle(c, c, s * 0.17f, s * 0.025f, Palette.Gold);
        // the 8: two stacked rings
        p.StrokeCircle(c, c - s * 0.055f, s * 0.045f, s * 0.03f, Palette.Ink);
        p.StrokeCircle(c, c + s * 0.06f, s * 0.055f, s * 0.03f, Palette.Ink);
        p.FillEllipse(c - s * 0.13f, c - s * 0.17f, s * 0.08f, s * 0.04f, new Color(1, 1, 1, 0.35f));
        return p;
    }

    public static Sprite Icon() => Cache.Get("toast_icon", () => SpriteFactory.FromPixmap("toast_icon", IconPixmap()));
}
