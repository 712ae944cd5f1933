using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A region of a texture, with optional nine-slice borders (left, bottom, right, top, in texture
/// pixels) and pixels-per-unit for world sprites.
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Region in texture pixels, origin top-left.</summary>
    public (int X, int Y, int W, int H) Rect { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }
    public float PixelsPerUnit { get; init; } = 100f;
    public Vector2 Size => new(Rect.W, Rect.H);

    public Sprite(string name, Texture texture, (int X, int Y, int W, int H)? rect = null)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? (0, 0, texture.Width, texture.Height);
    }

    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => $"Sprite({Name})";
}
