using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>Colours and textures of the match table, painted in code.</summary>
public static class TableArt
{
    public static readonly Color Felt = new(0.05f, 0.40f, 0.28f);
    public static readonly Color Cushion = new(0.03f, 0.27f, 0.18f);
    public static readonly Color Jaw = new(0.02f, 0.22f, 0.15f);
    public static readonly Color Wood = new(0.36f, 0.20f, 0.10f);
    public static readonly Color WoodEdge = new(0.24f, 0.13f, 0.06f);
    public static readonly Color PocketHole = new(0.02f, 0.02f, 0.02f);
    public static readonly Color PotFlash = new(1f, 0.93f, 0.55f, 0.9f);
    public static readonly Color LostFlash = new(1f, 0.25f, 0.2f, 0.9f);

    /// <summary>Pool colours of balls 1 to 10: yellow, blue, red, purple, orange, green, maroon, black, then 9 and 10 striped.</summary>
    public static readonly Color[] BallColors =
    [
        new(0.98f, 0.78f, 0.10f), new(0.10f, 0.32f, 0.80f), new(0.86f, 0.14f, 0.12f), new(0.42f, 0.18f, 0.62f),
        new(0.98f, 0.48f, 0.08f), new(0.05f, 0.55f, 0.28f), new(0.55f, 0.10f, 0.14f), new(0.08f, 0.08f, 0.09f),
        new(0.98f, 0.78f, 0.10f), new(0.10f, 0.32f, 0.80f),
    ];

    public static Texture FeltTexture() => ArtRecipes.Felt(256, Felt, seed: 23);

    /// <summary>Ball 0 is the cue ball; 9 and 10 are striped.</summary>
    public static Texture Ball(int number) =>
        number <= 0 ? ArtRecipes.BallTexture(0, ArtRecipes.BallWhite, false, 256)
                    : ArtRecipes.BallTexture(number, BallColors[(number - 1) % BallColors.Length], number > 8, 256);

    /// <summary>A soft round shadow <paramref name="diameter"/> units across.</summary>
    public static Sprite Shadow(float diameter) => SpriteFactory.SoftShadow(48, 0.5f, 96f / diameter);

    /// <summary>A dark pocket hole <paramref name="diameter"/> units across.</summary>
    public static Sprite Hole(float diameter) => SpriteFactory.Circle(128, PocketHole, 128f / diameter);

    /// <summary>A ring <paramref name="diameter"/> units across, for the pocket flashes.</summary>
    public static Sprite Ring(float diameter, Color color)
    {
        var p = new Pixmap(128, 128);
        p.StrokeCircle(64, 64, 56, 10, color);
        return SpriteFactory.FromPixmap($"ring {color.ToHex()}", p, default, 128f / diameter);
    }
}
