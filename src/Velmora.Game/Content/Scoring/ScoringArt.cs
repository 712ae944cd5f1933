using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>
/// Art of the score display, the pocket labels, the countdown and the end banners, painted in code.
/// Textures are painted on first use.
/// </summary>
public static class ScoringArt
{

    /// <summary>The score display: a dark navy pill with a gold frame, a soft shadow and a glossy top.</summary>
    public static Sprite ScorePill(int w = 460, int h = 170) => SpriteFactory.Painted("score_pill", w, h, () =>
    {
        var p = new Pixmap(w, h);
        const int pad = 14;
        float bw = w - 2 * pad, bh = h - 2 * pad - 6, r = bh / 2;
        var body = new Pixmap(w, h);
        body.FillRoundedRect(pad, pad, bw, bh, r, Color.Black);
        p.DrawPixmap(body.MakeShadow(10, new Color(0, 0, 0, 0.6f)), -10, -4);
        p.FillRoundedRect(pad, pad, bw, bh, r, Paint.Linear(new Vector2(0, pad), new Vector2(0, pad + bh), Palette.ScoringGoldDeep, Palette.Gold));
        p.FillRoundedRect(pad + 6, pad + 6, bw - 12, bh - 12, r - 6,
            Paint.Linear(new Vector2(0, pad), new Vector2(0, pad + bh), new Color(0.13f, 0.20f, 0.40f), Palette.ScoringNavyDeep));
        p.FillRoundedRect(pad + 24, pad + 10, bw - 48, bh * 0.36f, bh * 0.18f,
            Paint.Linear(new Vector2(0, pad + 10), new Vector2(0, pad + bh * 0.5f), new Color(1, 1, 1, 0.22f), new Color(1, 1, 1, 0.01f)));
        p.StrokeRoundedRect(pad + 1, pad + 1, bw - 2, bh - 2, r - 1, 2, new Color(1, 0.95f, 0.75f, 0.7f));
        return p;
    });

    /// <summary>A pocket label's size in canvas units: small enough to leave the pocket's mouth in view.</summary>
    public static readonly Vector2 BadgeSize = new(96, 54);

    /// <summary>A pocket label's badge: a see-through navy pill with a thin gold rim, so the pocket shows through it.</summary>
    public static Sprite Badge(int w = 96, int h = 54) => SpriteFactory.Painted("multiplier_badge", w, h, () =>
    {
        var p = new Pixmap(w, h);
        float r = (h - 6) / 2f;
        p.FillRoundedRect(3, 3, w - 6, h - 6, r, Paint.Linear(new Vector2(0, 3), new Vector2(0, h), new Color(0.10f, 0.15f, 0.32f, 0.62f), new Color(0.02f, 0.04f, 0.12f, 0.62f)));
        p.FillRoundedRect(12, 6, w - 24, h * 0.26f, h * 0.13f, new Color(1, 1, 1, 0.08f));
        p.StrokeRoundedRect(4, 4, w - 8, h - 8, r - 1, 2.5f, new Color(Palette.Gold.R, Palette.Gold.G, Palette.Gold.B, 0.8f));
        return p;
    });

    /// <summary>The turning indicator: four gold arrows chasing round a ring, clockwise on screen.</summary>
    public static Sprite TurnIndicator(int size = 240) => SpriteFactory.Painted("multiplier_turn", size, size, () =>
    {
        var p = new Pixmap(size, size);
        float c = size / 2f, r = size * 0.36f, th = size * 0.075f;
        var shadow = new Pixmap(size, size);
        for (int k = 0; k < 4; k++) DrawArrow(shadow, c, c, r, k * 90 - 80, k * 90 - 15, th, Color.Black);
        p.DrawPixmap(shadow.MakeShadow(8, new Color(0, 0, 0, 0.5f)), -8, -4);
        p.FillCircle(c, c, r - th, new Color(0.02f, 0.04f, 0.12f, 0.45f));
        for (int k = 0; k < 4; k++) DrawArrow(p, c, c, r, k * 90 - 80, k * 90 - 15, th, Paint.Linear(new Vector2(0, 0), new Vector2(0, size), Palette.Gold, Palette.ScoringGoldDeep));
        return p;
    });

    /// <summary>An arc from <paramref name="a0"/> to <paramref name="a1"/> degrees (y down, so growing angles turn clockwise) with a head at its end.</summary>
    static void DrawArrow(Pixmap p, float cx, float cy, float r, float a0, float a1, float th, Paint paint)
    {
        var pts = Arc(cx, cy, r, a0, a1, 16);
        p.DrawPolyline(pts, th, paint);
        float a = a1 * MathF.PI / 180;
        var tip = new Vector2(cx + r * MathF.Cos(a + 0.22f), cy + r * MathF.Sin(a + 0.22f));
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var basePt = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        p.FillPolygon([basePt + radial * th * 1.4f, tip, basePt - radial * th * 1.4f], paint);
    }

    static Vector2[] Arc(float cx, float cy, float r, float a0, float a1, int steps)
    {
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (a0 + (a1 - a0) * i / steps) * MathF.PI / 180;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    // ----- countdown -----

    /// <summary>A countdown digit (3, 2 or 1) in thick gold strokes with a dark rim.</summary>
    public static Sprite Digit(int digit) => SpriteFactory.Painted($"countdown_{digit}", 240, 320, () => Strokes(240, 320, DigitStrokes(digit), Palette.Gold, Palette.ScoringGoldDeep));

    /// <summary>The start picture "GO!" in green strokes with a dark rim.</summary>
    public static Sprite Go() => SpriteFactory.Painted("countdown_go", 520, 320, () => Strokes(520, 320, GoStrokes(), Palette.GoGreen, Palette.GoGreenDeep));

    /// <summary>Glyph strokes in a 100 × 140 box (y down).</summary>
    static List<Vector2[]> DigitStrokes(int digit) => digit switch
    {
        3 => [Arc(50, 38, 30, -200, 90, 24), Arc(50, 100, 34, -90, 160, 24)],
        2 => [Concat(Arc(50, 42, 32, -170, 25, 20), [new Vector2(16, 130), new Vector2(86, 130)])],
        _ => [[new Vector2(30, 36), new Vector2(58, 12), new Vector2(58, 130)]],
    };

    static List<Vector2[]> GoStrokes() =>
    [
        Concat(Arc(50, 70, 52, -40, -340, 32), [new Vector2(66, 88)]),
        Arc(168, 70, 50, 0, 360, 40),
        [new Vector2(252, 18), new Vector2(252, 92)],
        [new Vector2(252, 128), new Vector2(252, 129)],
    ];

    static Vector2[] Concat(Vector2[] a, Vector2[] b)
    {
        var all = new Vector2[a.Length + b.Length];
        a.CopyTo(all, 0);
        b.CopyTo(all, a.Length);
        return all;
    }

    /// <summary>Paints strokes fitted into the picture: a soft shadow, a dark rim, a gradient body and a light inner line.</summary>
    static Pixmap Strokes(int w, int h, List<Vector2[]> strokes, Color light, Color deep)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var s in strokes)
            foreach (var v in s) { minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X); minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y); }
        const float margin = 44;
        float scale = MathF.Min((w - 2 * margin) / Math.Max(1, maxX - minX), (h - 2 * margin) / Math.Max(1, maxY - minY));
        var offset = new Vector2((w - (maxX - minX) * scale) / 2 - minX * scale, (h - (maxY - minY) * scale) / 2 - minY * scale);
        var fitted = strokes.Select(s => s.Select(v => v * scale + offset).ToArray()).ToList();
        float th = 19 * scale;

        var p = new Pixmap(w, h);
        var rim = new Pixmap(w, h);
        foreach (var s in fitted) rim.DrawPolyline(s, th + 14, Color.Black);
        p.DrawPixmap(rim.MakeShadow(12, new Color(0, 0, 0, 0.55f)), -12, -4);
        foreach (var s in fitted) p.DrawPolyline(s, th + 14, Palette.ScoringNavyDeep);
        var body = Paint.Linear(new Vector2(0, margin), new Vector2(0, h - margin), light, deep);
        foreach (var s in fitted) p.DrawPolyline(s, th, body);
        foreach (var s in fitted) p.DrawPolyline(s.Select(v => v + new Vector2(-th * 0.12f, -th * 0.14f)).ToArray(), th * 0.28f, new Color(1, 1, 1, 0.45f));
        return p;
    }

    // ----- banners -----

    /// <summary>An end banner: a wide ribbon in the given colours with gold edges and folded tails.</summary>
    public static Sprite Banner(string name, Color top, Color bottom, int w = 960, int h = 260) => SpriteFactory.Painted(name, w, h, () =>
    {
        var p = new Pixmap(w, h);
        float y0 = 50, y1 = h - 50, tail = 120;
        var shape = new Pixmap(w, h);
        shape.FillRect(20, y0 + 24, w - 40, y1 - y0 - 24, Color.Black);
        p.DrawPixmap(shape.MakeShadow(14, new Color(0, 0, 0, 0.55f)), -14, -2);
        // tails behind the ribbon
        var tailPaint = bottom * new Color(0.55f, 0.55f, 0.55f);
        p.FillPolygon([new Vector2(10, y0 + 40), new Vector2(tail + 20, y0 + 40), new Vector2(tail + 20, y1 + 26), new Vector2(10, y1 + 26), new Vector2(48, (y0 + y1) / 2 + 33)], tailPaint);
        p.FillPolygon([new Vector2(w - 10, y0 + 40), new Vector2(w - tail - 20, y0 + 40), new Vector2(w - tail - 20, y1 + 26), new Vector2(w - 10, y1 + 26), new Vector2(w - 48, (y0 + y1) / 2 + 33)], tailPaint);
        // ribbon body with gold edges and a gloss
        p.FillRect(tail - 10, y0 - 8, w - 2 * tail + 20, y1 - y0 + 16, Paint.Linear(new Vector2(0, y0), new Vector2(0, y1), Palette.Gold, Palette.ScoringGoldDeep));
        p.FillRect(tail - 10, y0, w - 2 * tail + 20, y1 - y0, Paint.Linear(new Vector2(0, y0), new Vector2(0, y1), top, bottom));
        p.FillRect(tail, y0 + 8, w - 2 * tail, (y1 - y0) * 0.34f, Paint.Linear(new Vector2(0, y0 + 8), new Vector2(0, y0 + (y1 - y0) * 0.42f), new Color(1, 1, 1, 0.26f), new Color(1, 1, 1, 0.02f)));
        return p;
    });
}
