using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>Colours and textures of the match table, painted in code.</summary>
public static class TableArt
{

    /// <summary>Pool colours of balls 1 to 10: yellow, blue, red, purple, orange, green, maroon, black, then 9 and 10 striped.</summary>
    public static readonly Color[] BallColors =
    [
        new(0.98f, 0.78f, 0.10f), new(0.10f, 0.32f, 0.80f), new(0.86f, 0.14f, 0.12f), new(0.42f, 0.18f, 0.62f),
        new(0.98f, 0.48f, 0.08f), new(0.05f, 0.55f, 0.28f), new(0.55f, 0.10f, 0.14f), new(0.08f, 0.08f, 0.09f),
        new(0.98f, 0.78f, 0.10f), new(0.10f, 0.32f, 0.80f),
    ];

    public static Texture FeltTexture() => ArtRecipes.Felt(256, Palette.Felt, seed: 23);

    /// <summary>Ball 0 is the cue ball; 9 and 10 are striped.</summary>
    public static Texture Ball(int number) =>
        number <= 0 ? ArtRecipes.BallTexture(0, ArtRecipes.BallWhite, false, 256)
                    : ArtRecipes.BallTexture(number, BallColors[(number - 1) % BallColors.Length], number > 8, 256);

    /// <summary>A soft round shadow <paramref name="diameter"/> units across.</summary>
    public static Sprite Shadow(float diameter) => SpriteFactory.SoftShadow(48, 0.6f, 96f / diameter);

    /// <summary>Warm wood with long soft grain, for the rails; it repeats.</summary>
    public static Texture WoodTexture() => new("rail_wood", 64, 256, () =>
    {
        var p = new Pixmap(64, 256);
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 64; x++)
            {
                float grain = 0.5f + 0.5f * MathF.Sin(x * 0.55f + 2.5f * Noise.Value(x * 0.08f, y * 0.02f, 5));
                float fine = Noise.Value(x * 0.9f, y * 0.05f, 9);
                float k = 0.82f + 0.12f * grain + 0.06f * fine;
                p.SetPixel(x, y, new Color(Palette.Wood.R * k * 1.35f, Palette.Wood.G * k * 1.3f, Palette.Wood.B * k * 1.2f));
            }
        return p.Pixels;
    }) { Repeat = true };

    /// <summary>A ring <paramref name="diameter"/> units across, for the pocket flashes.</summary>
    public static Sprite Ring(float diameter, Color color)
    {
        var p = new Pixmap(128, 128);
        p.StrokeCircle(64, 64, 56, 10, color);
        return SpriteFactory.FromPixmap($"ring {color.ToHex()}", p, default, 128f / diameter);
    }
}
