using System.Numerics;
using EngineTexture = Velmora.Engine.Rendering.Texture;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Shapes for the symbols a font may lack (star, check mark, play, pause, arrows), drawn in code into
/// one atlas of cells <see cref="Cell"/> pixels tall, laid out like font glyphs on a line box.
/// </summary>
public static class SymbolGlyphs
{
    public const int Cell = UiFonts.BakeSize;
    /// <summary>Cell (and advance) width as a fraction of the height.</summary>
    public const float Width = 0.8f;

    /// <summary>The symbols that can be drawn.</summary>
    public static readonly int[] Codepoints = ['★', '✓', '▶', '⏸', '←', '→', '↑', '↓', '•'];

    static readonly Vector2 Centre = new(0.4f, 0.53f);

    /// <summary>The shape of a symbol as polygons in cell units (x right, y down, height 1); empty when unknown.</summary>
    public static Vector2[][] Shape(int codepoint)
    {
        switch (codepoint)
        {
            case '★':
            {
                var p = new Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 0.33f : 0.14f;
                    p[i] = Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                }
                return [p];
            }
            case '✓': return [Stroke(new(0.12f, 0.55f), new(0.31f, 0.74f), 0.055f), Stroke(new(0.27f, 0.74f), new(0.70f, 0.28f), 0.055f)];
            case '▶': return [[new(0.14f, 0.25f), new(0.70f, 0.53f), new(0.14f, 0.81f)]];
            case '⏸': return [Box(0.15f, 0.27f, 0.32f, 0.80f), Box(0.48f, 0.27f, 0.65f, 0.80f)];
            case '•': return [Circle(Centre, 0.11f)];
            case '→': return Arrow(0);
            case '↓': return Arrow(MathF.PI / 2);
            case '←': return Arrow(MathF.PI);
            case '↑': return Arrow(-MathF.PI / 2);
            default: return [];
        }
    }

    static Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    static Vector2[] Circle(Vector2 c, float r)
    {
        var p = new Vector2[24];
        for (int i = 0; i < p.Length; i++) { float a = i * 2 * MathF.PI / p.Length; p[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r; }
        return p;
    }

    static Vector2[] Stroke(Vector2 a, Vector2 b, float half)
    {
        var d = Vector2.Normalize(b - a); var n = new Vector2(-d.Y, d.X) * half;
        return [a + n, b + n, b - n, a - n];
    }

    static Vector2[][] Arrow(float angle)
    {
        Vector2[] shaft = Box(0.08f, 0.48f, 0.48f, 0.58f);
        Vector2[] head = [new(0.44f, 0.31f), new(0.74f, 0.53f), new(0.44f, 0.75f)];
        var rot = Matrix3x2.CreateRotation(angle, Centre);
        return [shaft.Select(p => Vector2.Transform(p, rot)).ToArray(), head.Select(p => Vector2.Transform(p, rot)).ToArray()];
    }

    static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Coverage (0..1) of a symbol at a point in cell units, from 4 x 4 samples over one pixel.</summary>
    public static float Coverage(Vector2[][] shape, float x, float y, float pixel)
    {
        int hits = 0;
        for (int sy = 0; sy < 4; sy++)
            for (int sx = 0; sx < 4; sx++)
            {
                var p = new Vector2(x + (sx + 0.5f) * pixel / 4, y + (sy + 0.5f) * pixel / 4);
                foreach (var poly in shape) if (Inside(poly, p)) { hits++; break; }
            }
        return hits / 16f;
    }

    /// <summary>An atlas with one cell per codepoint, left to right: white, alpha = coverage.</summary>
    public static EngineTexture Atlas(IReadOnlyList<int> codepoints)
    {
        int cellW = (int)(Cell * Width), w = Math.Max(1, cellW * codepoints.Count), h = Cell;
        var list = codepoints.ToArray();
        return new EngineTexture("ui-symbols", w, h, () =>
        {
            var px = new byte[w * h * 4];
            float pixel = 1f / Cell;
            for (int k = 0; k < list.Length; k++)
            {
                var shape = Shape(list[k]);
                var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
                foreach (var poly in shape) foreach (var p in poly) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < cellW; x++)
                    {
                        int i = (y * w + k * cellW + x) * 4;
                        px[i] = px[i + 1] = px[i + 2] = 255;
                        float fx = x * pixel, fy = y * pixel;
                        if (fx + pixel < lo.X || fx > hi.X || fy + pixel < lo.Y || fy > hi.Y) continue;
                        px[i + 3] = (byte)MathF.Round(Coverage(shape, fx, fy, pixel) * 255);
                    }
            }
            return px;
        }) { Smooth = true };
    }
}
