using System.Numerics;

namespace Velmora.Engine.Rendering.Art;

/// <summary>
/// Reusable textures painted in code. Each returns a texture whose pixels are painted on first use,
/// so building many is cheap until a host draws them. The same arguments always give the same pixels.
/// </summary>
public static class ArtRecipes
{
    /// <summary>The ink colour of numbers on balls.</summary>
    public static readonly Color BallInk = new(0.07f, 0.07f, 0.08f);
    /// <summary>The white of the number discs, stripe caps and the cue ball.</summary>
    public static readonly Color BallWhite = new(0.96f, 0.95f, 0.91f);

    /// <summary>Angular radius (radians) of the number disc on a ball: large, so the number reads on a ball
    /// twenty pixels across.</summary>
    public const float BallDiscRadius = 0.66f;
    /// <summary>Half-height (radians of latitude) of a striped ball's colour band.</summary>
    public const float BallStripeHalfHeight = 0.62f;

    /// <summary>A rounded rectangle filling the texture, with an optional border inside its edge.</summary>
    public static Texture RoundedPanel(int width, int height, float radius, Color fill, Color? border = null, float borderWidth = 2f)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        return new Texture($"RoundedPanel {width}x{height} r{radius}", width, height, () =>
        {
            var p = new Pixmap(width, height);
            p.FillRoundedRect(0, 0, width, height, radius, fill);
            if (border is Color b && borderWidth > 0) p.StrokeRoundedRect(0, 0, width, height, radius, borderWidth, b);
            return p.Pixels;
        });
    }

    /// <summary>A gradient from <paramref name="top"/> (row 0) to <paramref name="bottom"/> (last row), exact at both.</summary>
    public static Texture VerticalGradient(int width, int height, Color top, Color bottom)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        return new Texture($"VerticalGradient {width}x{height} {top.ToHex()}-{bottom.ToHex()}", width, height, () =>
        {
            var p = new Pixmap(width, height);
            for (int y = 0; y < height; y++)
            {
                var c = Color.Lerp(top, bottom, height == 1 ? 0 : y / (float)(height - 1));
                for (int x = 0; x < width; x++) p.SetPixel(x, y, c);
            }
            return p.Pixels;
        });
    }

    /// <summary>An anti-aliased disc filling a square texture of the given diameter.</summary>
    public static Texture Circle(int diameter, Color color)
    {
        diameter = Math.Max(1, diameter);
        return new Texture($"Circle {diameter} {color.ToHex()}", diameter, diameter, () =>
        {
            var p = new Pixmap(diameter, diameter);
            p.FillCircle(diameter / 2f, diameter / 2f, diameter / 2f, color);
            return p.Pixels;
        });
    }

    /// <summary>
    /// A round soft shadow: black, <paramref name="opacity"/> at the centre fading smoothly to nothing
    /// at <paramref name="radius"/> pixels; the texture is 2 x radius square.
    /// </summary>
    public static Texture SoftShadow(float radius, float opacity = 0.55f)
    {
        if (!(radius >= 1)) { Log.Warning($"SoftShadow radius {radius} is too small; using 1"); radius = 1; }
        int size = Math.Max(2, (int)MathF.Ceiling(radius * 2));
        return new Texture($"SoftShadow r{radius}", size, size, () =>
        {
            var p = new Pixmap(size, size);
            float c = size / 2f;
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c)) / radius;
                float a = opacity * (1 - SmoothStep(0.15f, 1f, d));
                p.SetPixel(x, y, new Color(0, 0, 0, a));
            }
            return p.Pixels;
        });
    }

    /// <summary>
    /// Cloth: the base colour with subtle seeded noise (soft blotches and a fine grain), tiling
    /// seamlessly; the texture repeats.
    /// </summary>
    public static Texture Felt(int size, Color baseColor, int seed)
    {
        size = Math.Clamp(size, 8, 4096);
        var t = new Texture($"Felt {size} {baseColor.ToHex()} #{seed}", size, size, () =>
        {
            var p = new Pixmap(size, size, baseColor with { A = 1 });
            p.ApplyNoise(0.05f, size / 8f, seed, 4);
            var px = p.Pixels;
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float k = 1 + 0.03f * (Noise.Hash(x, y, seed ^ 0x5F3759DF) * 2 - 1);
                int i = (y * size + x) * 4;
                for (int ch = 0; ch < 3; ch++) px[i + ch] = (byte)Math.Clamp((int)(px[i + ch] * k + 0.5f), 0, 255);
            }
            return px;
        });
        t.Repeat = true;
        return t;
    }

    /// <summary>
    /// A pool ball's equirectangular texture (see <see cref="SphereMapping"/>; width x width/2):
    /// solid colour, or white with a colour band around the equator when striped; a white disc with
    /// the number in rounded strokes faces +Z and another faces -Z, each reading upright (+Y up) from
    /// outside. A number of 0 or below draws no discs (the cue ball).
    /// </summary>
    public static Texture BallTexture(int number, Color color, bool striped, int width = 512)
    {
        width = Math.Clamp(width & ~1, 16, 4096);
        int height = width / 2;
        if (number > 99) { Log.Warning($"Ball number {number} has more than two digits; drawn without a number"); number = 0; }
        return new Texture($"Ball {number} {color.ToHex()}{(striped ? " striped" : "")}", width, height,
            () => PaintBall(number, color with { A = 1 }, striped, width, height));
    }

    static byte[] PaintBall(int number, Color color, bool striped, int width, int height)
    {
        var p = new Pixmap(width, height);
        float texel = MathF.PI / height;
        var glyph = number > 0 ? Glyphs.Layout(number) : null;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            var d = SphereMapping.ToDirection((x + 0.5f) / width, (y + 0.5f) / height);
            var c = color;
            if (striped)
            {
                float lat = MathF.Abs(MathF.Asin(Math.Clamp(d.Y, -1f, 1f)));
                float band = Math.Clamp(0.5f - (lat - BallStripeHalfHeight) / texel, 0f, 1f);
                c = Color.Lerp(BallWhite, color, band);
            }
            if (glyph != null)
            {
                // the face towards the nearer pole: +Z read with -X to the right, -Z with +X to the right
                float facing = d.Z >= 0 ? 1 : -1;
                float cosA = d.Z * facing;
                float angle = MathF.Acos(Math.Clamp(cosA, -1f, 1f));
                float disc = Math.Clamp(0.5f - (angle - BallDiscRadius) / texel, 0f, 1f);
                if (disc > 0)
                {
                    c = Color.Lerp(c, BallWhite, disc);
                    var g = new Vector2(-facing * d.X / cosA, d.Y / cosA);
                    float ink = Math.Clamp(0.5f - glyph.Distance(g) / texel, 0f, 1f);
                    if (ink > 0) c = Color.Lerp(c, BallInk, ink);
                }
            }
            p.SetPixel(x, y, c);
        }
        return p.Pixels;
    }

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}

/// <summary>Digits drawn as rounded strokes, in the style of a seven-segment display.</summary>
internal sealed class Glyphs
{
    // segment endpoints in a unit glyph box (x 0..1, y 0..1, y up): a b c d e f g
    static readonly (Vector2 A, Vector2 B)[] Segments =
    [
        (new(0, 1), new(1, 1)), (new(1, 1), new(1, 0.5f)), (new(1, 0.5f), new(1, 0)),
        (new(0, 0), new(1, 0)), (new(0, 0), new(0, 0.5f)), (new(0, 0.5f), new(0, 1)),
        (new(0, 0.5f), new(1, 0.5f)),
    ];

    static readonly string[] DigitSegments = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];

    readonly List<(Vector2 A, Vector2 B)> strokes = new();
    float halfThickness;

    /// <summary>
    /// The strokes of a number centred on the origin, in tangent-plane units of a unit sphere:
    /// one digit 0.78 high, two digits 0.62 high side by side, in bold strokes.
    /// </summary>
    public static Glyphs Layout(int number)
    {
        var g = new Glyphs();
        var digits = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool one = digits.Length == 1;
        float h = one ? 0.78f : 0.62f;
        float w = h * (one ? 0.56f : 0.5f), gap = h * 0.16f;
        g.halfThickness = h * (one ? 0.1f : 0.105f);
        // a one beside another digit takes a narrow box, so "10" keeps its 0 wide
        float Width(char c) => !one && c == '1' ? w * 0.6f : w;
        float total = (digits.Length - 1) * gap;
        foreach (var c in digits) total += Width(c);
        float x = -total / 2;
        for (int i = 0; i < digits.Length; i++)
        {
            int dgt = digits[i] - '0';
            float dw = Width(digits[i]);
            var origin = new Vector2(x, -h / 2);
            x += dw + gap;
            // strokes are inset by their half thickness so the glyph keeps its box
            var box = new Vector2(dw - 2 * g.halfThickness, h - 2 * g.halfThickness);
            var inset = origin + new Vector2(g.halfThickness);
            if (dgt == 1)
            {
                // a one is a single stem with a small flag, more legible than the right-hand segments
                float stem = one ? 0.6f : 0.75f;
                var top = inset + new Vector2(box.X * stem, box.Y);
                g.strokes.Add((inset + new Vector2(box.X * stem, 0), top));
                g.strokes.Add((top, inset + new Vector2(box.X * (one ? 0.15f : 0f), box.Y * 0.78f)));
                continue;
            }
            foreach (var s in DigitSegments[dgt])
            {
                var seg = Segments[s - 'a'];
                g.strokes.Add((inset + seg.A * box, inset + seg.B * box));
            }
            if (dgt is 6 or 9)
            {
                // underline tells 6 from 9 when the ball lies upside down
                float uy = origin.Y - h * 0.16f;
                g.strokes.Add((new Vector2(origin.X + w * 0.15f, uy), new Vector2(origin.X + w * 0.85f, uy)));
            }
        }
        return g;
    }

    /// <summary>Signed distance from a point to the ink (negative inside a stroke).</summary>
    public float Distance(Vector2 p)
    {
        float d = float.MaxValue;
        foreach (var (a, b) in strokes) d = MathF.Min(d, Sdf.Segment(p, a, b));
        return d - halfThickness;
    }
}
