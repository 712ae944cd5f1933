using System.Numerics;

namespace Velmora.Engine.Rendering.Art;

/// <summary>Sprites from pixmaps and recipes, including nine-slice panels.</summary>
public static class SpriteFactory
{
    /// <summary>A sprite of a whole texture; <paramref name="border"/> is left, bottom, right, top in pixels.</summary>
    public static Sprite FromTexture(Texture texture, Vector4 border = default, float pixelsPerUnit = 100f, string? name = null) =>
        new(name ?? texture.Name, texture) { Border = border, PixelsPerUnit = pixelsPerUnit };

    public static Sprite FromPixmap(string name, Pixmap pixmap, Vector4 border = default, float pixelsPerUnit = 100f) =>
        FromTexture(pixmap.ToTexture(name), border, pixelsPerUnit, name);

    /// <summary>
    /// A nine-slice rounded panel: a small texture whose corners (radius and border) are kept and whose
    /// middle stretches, so one sprite serves panels of any size.
    /// </summary>
    public static Sprite RoundedPanel(float radius, Color fill, Color? border = null, float borderWidth = 2f, float pixelsPerUnit = 100f)
    {
        if (!(radius >= 0)) { Log.Warning($"Rounded panel radius {radius} is not usable; using 0"); radius = 0; }
        int slice = (int)MathF.Ceiling(Math.Max(radius, border != null ? borderWidth : 0)) + 1;
        int size = 2 * slice + 2;
        var tex = ArtRecipes.RoundedPanel(size, size, radius, fill, border, borderWidth);
        return new Sprite(tex.Name, tex) { Border = new Vector4(slice), PixelsPerUnit = pixelsPerUnit };
    }

    /// <summary>A disc sprite of the given diameter in pixels.</summary>
    public static Sprite Circle(int diameter, Color color, float pixelsPerUnit = 100f) =>
        FromTexture(ArtRecipes.Circle(diameter, color), default, pixelsPerUnit);

    /// <summary>A small opaque square of a colour (white by default, to be tinted).</summary>
    public static Sprite Solid(Color? color = null, int size = 4)
    {
        size = Math.Max(1, size);
        var c = color ?? Color.White;
        var p = new Pixmap(size, size, c);
        return FromPixmap($"Solid {c.ToHex()}", p);
    }

    /// <summary>A round soft shadow sprite; see <see cref="ArtRecipes.SoftShadow"/>.</summary>
    public static Sprite SoftShadow(float radius, float opacity = 0.55f, float pixelsPerUnit = 100f) =>
        FromTexture(ArtRecipes.SoftShadow(radius, opacity), default, pixelsPerUnit);
}
