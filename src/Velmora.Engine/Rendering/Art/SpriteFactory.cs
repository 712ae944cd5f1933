using System.Numerics;

namespace Velmora.Engine.Rendering.Art;

/// <summary>Sprites from pixmaps and recipes, including nine-slice panels.</summary>
public static class SpriteFactory
{
    /// <summary>A sprite of a whole texture; <paramref name="border"/> is left, bottom, right, top in pixels.</summary>
    public static Sprite FromTexture(Texture texture, Vector4 border = default, float pixelsPerUnit = 100f, string? name = null) =>
        new(name ?? texture.Name, texture) { Border = border, PixelsPerUnit = pixelsPerUnit };

    /// <summary>
    /// A sprite whose texture is painted by <paramref name="paint"/> on a blank <paramref name="w"/> x <paramref name="h"/>
    /// pixmap the first time a host draws it, so building a screen paints nothing. <paramref name="border"/> is the nine-slice.
    /// </summary>
    public static Sprite Painted(string name, int w, int h, Action<Pixmap> paint, Vector4 border = default, bool repeat = false) =>
        Painted(name, w, h, () =>
        {
            var p = new Pixmap(w, h);
            paint(p);
            return p;
        }, border, repeat);

    /// <summary>A sprite whose texture is the pixmap <paramref name="paint"/> returns (of <paramref name="w"/> x <paramref name="h"/>), made on first draw.</summary>
    public static Sprite Painted(string name, int w, int h, Func<Pixmap> paint, Vector4 border = default, bool repeat = false) =>
        new(name, new Texture(name, w, h, () => paint().Pixels) { Repeat = repeat }) { Border = border };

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
