using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>Art of the start scene, painted in code.</summary>
public static class StartArt
{

    /// <summary>A pill-shaped green button with a glossy top and a darker rim.</summary>
    public static Sprite PlayButton(int w = 640, int h = 200)
    {
        var p = new Pixmap(w, h);
        float r = h / 2f - 4;
        p.FillRoundedRect(2, 6, w - 4, h - 8, r, new Color(0.05f, 0.30f, 0.10f));
        p.FillRoundedRect(2, 2, w - 4, h - 12, r, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), new Color(0.55f, 0.92f, 0.35f), new Color(0.13f, 0.62f, 0.22f)));
        p.FillRoundedRect(24, 12, w - 48, h * 0.40f, h * 0.2f, Paint.Linear(new Vector2(0, 12), new Vector2(0, h * 0.5f), new Color(1, 1, 1, 0.38f), new Color(1, 1, 1, 0.04f)));
        p.StrokeRoundedRect(3, 3, w - 6, h - 13, r, 3, new Color(0.85f, 1f, 0.7f, 0.55f));
        return SpriteFactory.FromPixmap("play_button", p);
    }

    /// <summary>Dark edges over the table so the title and the button stand out.</summary>
    public static Texture Vignette() => new("start_vignette", 180, 320, () =>
    {
        var p = new Pixmap(180, 320);
        p.Fill(new RadialGradient(new Vector2(90, 150), 230,
            new GradientStop(0f, new Color(0, 0, 0, 0)),
            new GradientStop(0.40f, new Color(0, 0, 0, 0.08f)),
            new GradientStop(1f, new Color(0, 0, 0, 0.85f))));
        return p.Pixels;
    });

    public static Texture Felt() => ArtRecipes.Felt(256, Palette.StartFelt, seed: 11);
}
