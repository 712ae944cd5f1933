using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>
/// The cosmetics, painted in code: the cue covers (the cue of the match, its power knob and the shop's
/// preview are the same sprites) and the table backgrounds laid on the cloth. Ids are the index into
/// <see cref="Cues"/> and <see cref="Tables"/>; textures paint on first draw.
/// </summary>
public static class ShopArt
{
    static readonly SpriteCache made = new();

    /// <summary>A cue cover: its name, price and look.</summary>
    public sealed record CueStyle(string Name, int Price, Color Tip, Color Shaft, Color Collar, Func<float, float, Color> Forearm, Func<float, float, Color> Wrap, Color Butt, Color KnobTop, Color KnobBottom);

    /// <summary>A table background: its name and price; its decal is painted by <see cref="Decal"/>.</summary>
    public sealed record TableStyle(string Name, int Price, Color Swatch);

    static readonly Color Maple = new(0.92f, 0.78f, 0.55f);
    static readonly Color Chalk = new(0.20f, 0.45f, 0.85f);

    public static readonly IReadOnlyList<CueStyle> Cues =
    [
        new("Classic", 0, Chalk, Maple, Palette.Gold,
            (u, t) => Points(u, t, new Color(0.33f, 0.16f, 0.08f), new Color(0.90f, 0.78f, 0.55f)),
            (u, t) => Bands(t, 22, new Color(0.10f, 0.10f, 0.12f), new Color(0.18f, 0.18f, 0.21f)),
            new Color(0.33f, 0.16f, 0.08f), new Color(1f, 0.92f, 0.55f), Palette.MatchGoldDark),
        new("Ebony", 250, Chalk, new Color(0.86f, 0.70f, 0.48f), Palette.Gold,
            (u, t) => Points(u, t, new Color(0.07f, 0.06f, 0.07f), new Color(0.98f, 0.80f, 0.30f)),
            (u, t) => (int)(t * 48) % 8 == 0 ? new Color(0.95f, 0.76f, 0.28f) : new Color(0.06f, 0.06f, 0.07f),
            new Color(0.05f, 0.05f, 0.06f), new Color(0.30f, 0.28f, 0.30f), new Color(0.04f, 0.04f, 0.05f)),
        new("Royal", 500, Chalk, Maple, new Color(0.85f, 0.88f, 0.95f),
            (u, t) => Points(u, t, new Color(0.10f, 0.22f, 0.70f), new Color(0.88f, 0.92f, 1f)),
            (u, t) => Diamonds(u, t, new Color(0.06f, 0.10f, 0.35f), new Color(0.70f, 0.78f, 0.95f)),
            new Color(0.08f, 0.16f, 0.55f), new Color(0.45f, 0.62f, 1f), new Color(0.08f, 0.18f, 0.62f)),
        new("Inferno", 750, new Color(0.85f, 0.20f, 0.10f), Maple, new Color(1f, 0.55f, 0.10f),
            Flames,
            (u, t) => Bands(t, 18, new Color(0.60f, 0.06f, 0.05f), new Color(0.10f, 0.05f, 0.05f)),
            new Color(0.10f, 0.04f, 0.04f), new Color(1f, 0.62f, 0.20f), new Color(0.70f, 0.10f, 0.05f)),
        new("Emerald", 1000, Chalk, Maple, Palette.Gold,
            Marble,
            (u, t) => t > 0.45f && t < 0.55f ? Palette.Gold : new Color(0.04f, 0.25f, 0.14f),
            new Color(0.03f, 0.20f, 0.11f), new Color(0.40f, 0.95f, 0.60f), new Color(0.03f, 0.40f, 0.22f)),
        new("Neon", 1500, new Color(0.10f, 0.90f, 1f), new Color(0.20f, 0.20f, 0.26f), new Color(1f, 0.25f, 0.75f),
            NeonStripes,
            (u, t) => Bands(t, 12, new Color(1f, 0.20f, 0.70f), new Color(0.10f, 0.85f, 1f)),
            new Color(0.08f, 0.08f, 0.12f), new Color(0.30f, 0.95f, 1f), new Color(0.85f, 0.15f, 0.70f)),
        new("Tiger", 2000, Chalk, Maple, new Color(0.08f, 0.06f, 0.05f),
            Tiger,
            (u, t) => Bands(t, 14, new Color(0.98f, 0.55f, 0.08f), new Color(0.08f, 0.06f, 0.05f)),
            new Color(0.08f, 0.06f, 0.05f), new Color(1f, 0.70f, 0.20f), new Color(0.85f, 0.38f, 0.02f)),
        new("Frost", 3000, new Color(0.55f, 0.85f, 1f), new Color(0.95f, 0.93f, 0.90f), new Color(0.75f, 0.92f, 1f),
            (u, t) => Points(u, t, new Color(0.85f, 0.93f, 1f), new Color(0.30f, 0.60f, 0.95f)),
            (u, t) => Diamonds(u, t, new Color(0.92f, 0.97f, 1f), new Color(0.45f, 0.72f, 0.98f)),
            new Color(0.80f, 0.90f, 1f), new Color(0.95f, 0.98f, 1f), new Color(0.45f, 0.70f, 0.95f)),
    ];

    public static readonly IReadOnlyList<TableStyle> Tables =
    [
        new("Bare Cloth", 0, Palette.Felt),
        new("Crest", 250, Palette.Gold),
        new("Compass", 500, new Color(0.92f, 0.95f, 1f)),
        new("Sunburst", 750, new Color(1f, 0.85f, 0.35f)),
        new("Crown", 1000, new Color(1f, 0.78f, 0.25f)),
        new("Waves", 1500, new Color(0.35f, 0.75f, 1f)),
        new("Argyle", 2000, new Color(0.10f, 0.12f, 0.10f)),
        new("Galaxy", 3000, new Color(0.75f, 0.50f, 1f)),
    ];

    /// <summary>The style of cue cover <paramref name="id"/>; an unknown id gives cover 0.</summary>
    public static CueStyle CueOf(int id) => Cues[id >= 0 && id < Cues.Count ? id : 0];

    // ----- cue -----

    public const int CueWidth = 32, CueHeight = 720;

    /// <summary>The cue of cover <paramref name="id"/>, tip at the top, as the match draws it.</summary>
    public static Sprite Cue(int id) => made.Get("cue" + id, () => SpriteFactory.Painted("shop_cue_" + id, CueWidth, CueHeight, p => PaintCue(p, CueOf(id))));

    /// <summary>The lower part of the cue (from the collar down), for the shop's cards.</summary>
    public static Sprite CueButt(int id) => made.Get("butt" + id, () => new Sprite("shop_cue_butt_" + id, Cue(id).Texture, (0, ButtFrom, CueWidth, CueHeight - ButtFrom)));

    const int ButtFrom = CollarAt - 10;

    /// <summary>Every cue cover's cue, indexed by id.</summary>
    public static Sprite[] AllCues() => Enumerable.Range(0, Cues.Count).Select(Cue).ToArray();

    /// <summary>Every cue cover's power knob, indexed by id.</summary>
    public static Sprite[] AllKnobs() => Enumerable.Range(0, Cues.Count).Select(Knob).ToArray();

    /// <summary>Rows of the cue sprite where the collar, the forearm and the wrap begin: the cover runs well up the cue, so it shows above the match's bottom bar.</summary>
    const int CollarAt = 150, ForearmAt = 160, WrapAt = 470;

    static void PaintCue(Pixmap p, CueStyle s)
    {
        const int h = CueHeight;
        static float Half(float y) => 6.5f + 8.5f * (y / h); // 13 px at the tip to 30 px at the butt
        for (int y = 0; y < h; y++)
        {
            float half = Half(y);
            float x0 = 16 - half, x1 = 16 + half;
            for (int x = (int)MathF.Floor(x0); x <= (int)MathF.Ceiling(x1); x++)
            {
                float cover = Math.Clamp(MathF.Min(x + 1 - x0, x1 - x), 0, 1);
                if (cover <= 0) continue;
                float u = (x + 0.5f - 16) / half; // -1 .. 1 across the cue
                Color baseColor;
                if (y < 8) baseColor = s.Tip;
                else if (y < 26) baseColor = new Color(0.96f, 0.95f, 0.90f);
                else if (y < CollarAt) baseColor = Color.Lerp(s.Shaft, Shade(s.Shaft, 0.88f), (y - 26f) / (CollarAt - 26f));
                else if (y < ForearmAt) baseColor = s.Collar;
                else if (y < WrapAt) baseColor = s.Forearm(u, (y - ForearmAt) / (float)(WrapAt - ForearmAt));
                else if (y < 690) baseColor = s.Wrap(u, (y - WrapAt) / (690f - WrapAt));
                else if (y < 694) baseColor = s.Collar;
                else baseColor = s.Butt;
                float shade = 0.72f + 0.45f * MathF.Max(0, 1 - (u + 0.35f) * (u + 0.35f)); // a highlight left of centre
                p.BlendPixel(x, y, new Color(MathF.Min(1, baseColor.R * shade), MathF.Min(1, baseColor.G * shade), MathF.Min(1, baseColor.B * shade)), cover);
            }
        }
        p.FillRect(0, h - 6, 32, 6, new Color(0.05f, 0.05f, 0.06f));
    }

    /// <summary>Three long inlaid points rising from the wrap.</summary>
    static Color Points(float u, float t, Color wood, Color inlay)
    {
        for (int k = -1; k <= 1; k++)
        {
            float centre = k * 0.55f;
            float halfWidth = 0.22f * t; // the points narrow towards the shaft
            if (t > 0.12f && MathF.Abs(u - centre) < halfWidth) return inlay;
        }
        return wood;
    }

    /// <summary>The colour lightened or darkened by <paramref name="k"/>, alpha kept.</summary>
    static Color Shade(Color c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);

    static Color Bands(float t, int count, Color a, Color b) => (int)(t * count) % 2 == 0 ? a : b;

    static Color Diamonds(float u, float t, Color a, Color b)
    {
        float d = MathF.Abs(((u + 1) * 2f) % 2 - 1) + MathF.Abs(((t * 10) % 2) - 1);
        return d < 0.9f ? b : a;
    }

    static Color Flames(float u, float t)
    {
        // tongues of fire rising from the wrap (t = 1) towards the shaft (t = 0)
        float wave = 0.5f + 0.35f * MathF.Sin(u * 5.5f + 1.3f) + 0.2f * Noise.Value(u * 3 + 7, t * 4, 3);
        float height = 1 - t;
        if (height < wave * 0.55f) return new Color(1f, 0.85f, 0.25f);
        if (height < wave * 0.85f) return new Color(1f, 0.45f, 0.08f);
        if (height < wave * 1.05f) return new Color(0.80f, 0.10f, 0.05f);
        return new Color(0.08f, 0.04f, 0.04f);
    }

    static Color Marble(float u, float t)
    {
        float v = MathF.Sin((u * 2 + t * 9) + 4 * Noise.Fractal(u * 2 + 3, t * 3, 11, 3));
        var deep = new Color(0.03f, 0.35f, 0.18f);
        var light = new Color(0.55f, 0.90f, 0.65f);
        return Color.Lerp(deep, light, MathF.Pow(MathF.Max(0, v), 6));
    }

    static Color NeonStripes(float u, float t)
    {
        float s = (u * 0.6f + t * 6f) % 2f;
        if (s < 0.25f) return new Color(0.10f, 0.95f, 1f);
        if (s is >= 1f and < 1.25f) return new Color(1f, 0.25f, 0.80f);
        return new Color(0.07f, 0.07f, 0.11f);
    }

    static Color Tiger(float u, float t)
    {
        float s = MathF.Sin(t * 26 + MathF.Abs(u) * 3 + 3 * Noise.Value(u * 2 + 5, t * 6, 17));
        return s > 0.55f ? new Color(0.08f, 0.06f, 0.05f) : Color.Lerp(new Color(1f, 0.62f, 0.12f), new Color(0.92f, 0.42f, 0.04f), MathF.Abs(u));
    }

    /// <summary>The power knob in the cover's colours (cover 0 keeps the match's own gold knob).</summary>
    public static Sprite Knob(int id) => id <= 0 || id >= Cues.Count ? MatchScreenArt.Knob : made.Get("knob" + id, () =>
        SpriteFactory.Painted("shop_knob_" + id, MatchScreenArt.KnobWidth, MatchScreenArt.KnobHeight,
            p => MatchScreenArt.PaintKnob(p, Cues[id].KnobTop, Cues[id].KnobBottom, new Color(0, 0, 0, 0.45f))));

    // ----- table backgrounds -----

    public const int DecalWidth = 252, DecalHeight = 540;

    /// <summary>
    /// The decal of background <paramref name="id"/> covering the playing surface of
    /// <paramref name="width"/> x <paramref name="length"/> table units; null for 0 (the bare cloth) and unknown ids.
    /// </summary>
    public static Sprite? Decal(int id, float width = 2 * TableContent.HalfWidth, float length = 2 * TableContent.HalfLength)
    {
        if (id <= 0 || id >= Tables.Count) return null;
        var look = made.Get("decal" + id, () => SpriteFactory.Painted("shop_decal_" + id, DecalWidth, DecalHeight, p => PaintDecal(p, id)));
        return new Sprite(look.Name, look.Texture) { PixelsPerUnit = DecalHeight / length };
    }

    /// <summary>Every background's decal, indexed by id (entry 0, the bare cloth, is an empty sprite that is never shown).</summary>
    public static Sprite[] AllDecals() =>
        Enumerable.Range(0, Tables.Count).Select(i => Decal(i) ?? SpriteFactory.Solid(Color.Clear)).ToArray();

    /// <summary>Sprite of the decal for the shop's preview (any size: the image scales it).</summary>
    public static Sprite? DecalPreview(int id) => Decal(id);

    static void PaintDecal(Pixmap p, int id)
    {
        const float w = DecalWidth, h = DecalHeight, cx = w / 2, cy = h / 2;
        switch (id)
        {
            case 1: // crest: a gold ring with a star, a laurel of dots and a frame line
            {
                var gold = new Color(1f, 0.84f, 0.40f, 0.42f);
                p.StrokeRoundedRect(14, 14, w - 28, h - 28, 30, 3, new Color(1f, 0.84f, 0.40f, 0.28f));
                p.FillRing(cx, cy, 92, 84, gold);
                p.FillRing(cx, cy, 76, 73, gold);
                Star(p, cx, cy, 8, 62, 26, gold);
                for (int i = 0; i < 24; i++)
                {
                    float a = i / 24f * MathF.Tau;
                    p.FillCircle(cx + MathF.Cos(a) * 104, cy + MathF.Sin(a) * 104, 4, gold);
                }
                p.FillCircle(cx, cy, 12, new Color(0.05f, 0.20f, 0.12f, 0.5f));
                break;
            }
            case 2: // compass rose with a ticked ring
            {
                var white = new Color(1, 1, 1, 0.30f);
                p.FillRing(cx, cy, 110, 106, white);
                for (int i = 0; i < 32; i++)
                {
                    float a = i / 32f * MathF.Tau, r0 = i % 4 == 0 ? 92 : 99;
                    p.DrawLine(cx + MathF.Cos(a) * r0, cy + MathF.Sin(a) * r0, cx + MathF.Cos(a) * 106, cy + MathF.Sin(a) * 106, 2.5f, white);
                }
                Star(p, cx, cy, 4, 150, 20, new Color(1, 1, 1, 0.34f));
                Star(p, cx, cy, 4, 80, 14, new Color(1, 1, 1, 0.22f), MathF.PI / 4);
                p.DrawLine(cx, 40, cx, h - 40, 2, new Color(1, 1, 1, 0.16f));
                break;
            }
            case 3: // sunburst rays from the centre, fading outwards
            {
                for (int i = 0; i < 24; i += 2)
                {
                    float a0 = i / 24f * MathF.Tau, a1 = (i + 1) / 24f * MathF.Tau;
                    Vector2[] ray = [new(cx, cy), new(cx + MathF.Cos(a0) * 600, cy + MathF.Sin(a0) * 600), new(cx + MathF.Cos(a1) * 600, cy + MathF.Sin(a1) * 600)];
                    p.FillPolygon(ray, new RadialGradient(new Vector2(cx, cy), 280,
                        new GradientStop(0, new Color(1f, 0.90f, 0.45f, 0.30f)), new GradientStop(1, new Color(1f, 0.85f, 0.35f, 0f))));
                }
                p.FillCircle(cx, cy, 40, new Color(1f, 0.88f, 0.40f, 0.32f));
                p.FillRing(cx, cy, 52, 48, new Color(1f, 0.88f, 0.40f, 0.30f));
                break;
            }
            case 4: // crown over a pair of bars, with corner ornaments
            {
                var gold = new Color(1f, 0.80f, 0.30f, 0.45f);
                Vector2[] crown = [new(cx - 80, cy + 40), new(cx - 95, cy - 50), new(cx - 45, cy - 5), new(cx, cy - 75), new(cx + 45, cy - 5), new(cx + 95, cy - 50), new(cx + 80, cy + 40)];
                p.FillPolygon(crown, gold);
                p.FillRoundedRect(cx - 84, cy + 50, 168, 18, 6, gold);
                p.FillRoundedRect(cx - 70, cy + 76, 140, 8, 4, new Color(1f, 0.80f, 0.30f, 0.30f));
                foreach (var (jx, jy) in new[] { (cx - 95, cy - 50), (cx, cy - 75), (cx + 95, cy - 50) }) p.FillCircle(jx, jy - 8, 9, new Color(0.95f, 0.25f, 0.25f, 0.55f));
                p.FillCircle(cx, cy + 10, 10, new Color(0.30f, 0.55f, 1f, 0.55f));
                foreach (var (ox, oy) in new[] { (34f, 34f), (w - 34, 34f), (34f, h - 34), (w - 34, h - 34) }) Star(p, ox, oy, 4, 18, 6, new Color(1f, 0.80f, 0.30f, 0.35f));
                break;
            }
            case 5: // waves across the cloth, deepening towards the centre
            {
                for (int band = 0; band < 18; band++)
                {
                    float y0 = 20 + band * 29;
                    var c = new Color(0.55f, 0.85f, 1f, 0.10f + 0.10f * (1 - MathF.Abs(band - 8.5f) / 8.5f));
                    var pts = new Vector2[26];
                    for (int i = 0; i < pts.Length; i++)
                    {
                        float x = i / (pts.Length - 1f) * w;
                        pts[i] = new Vector2(x, y0 + 9 * MathF.Sin(x / w * MathF.Tau * 1.5f + band * 0.7f));
                    }
                    p.DrawPolyline(pts, 5, c);
                }
                break;
            }
            case 6: // argyle: a lattice of dark diamonds with thin light threads
            {
                const float dw = 63, dh = 90;
                for (int row = -1; row <= (int)(h / dh) + 1; row++)
                    for (int col = -1; col <= (int)(w / dw) + 1; col++)
                    {
                        if ((row + col) % 2 != 0) continue;
                        float x = col * dw + dw / 2, y = row * dh + dh / 2;
                        Vector2[] d = [new(x, y - dh / 2), new(x + dw / 2, y), new(x, y + dh / 2), new(x - dw / 2, y)];
                        p.FillPolygon(d, new Color(0, 0, 0, 0.16f));
                    }
                for (float k = -h; k < w + h; k += dw)
                {
                    p.DrawLine(k, 0, k + h * dw / (2 * dh), h, 1.5f, new Color(1, 1, 1, 0.14f));
                    p.DrawLine(k, 0, k - h * dw / (2 * dh), h, 1.5f, new Color(1, 1, 1, 0.14f));
                }
                break;
            }
            case 7: // galaxy: a violet glow, two spiral arms of stars
            {
                p.FillEllipse(cx, cy, 120, 200, new RadialGradient(new Vector2(cx, cy), 200,
                    new GradientStop(0, new Color(0.80f, 0.55f, 1f, 0.34f)), new GradientStop(0.6f, new Color(0.35f, 0.25f, 0.85f, 0.14f)), new GradientStop(1, new Color(0.2f, 0.1f, 0.6f, 0f))));
                for (int arm = 0; arm < 2; arm++)
                    for (int i = 0; i < 90; i++)
                    {
                        float t = i / 90f, a = arm * MathF.PI + t * 3.4f * MathF.PI / 2 + 0.4f * Noise.Hash(i, arm, 5);
                        float r = 14 + t * 170;
                        float x = cx + MathF.Cos(a) * r * 0.75f, y = cy + MathF.Sin(a) * r * 1.15f;
                        p.FillCircle(x, y, 1.2f + 2.2f * Noise.Hash(i, arm, 9), new Color(1, 1, 1, 0.25f + 0.35f * (1 - t)));
                    }
                for (int i = 0; i < 70; i++)
                    p.FillCircle(Noise.Hash(i, 1, 21) * w, Noise.Hash(i, 2, 21) * h, 1 + 1.5f * Noise.Hash(i, 3, 21), new Color(1, 1, 1, 0.22f));
                p.FillCircle(cx, cy, 12, new Color(1f, 0.95f, 1f, 0.45f));
                break;
            }
        }
    }

    static void Star(Pixmap p, float cx, float cy, int points, float outer, float inner, Color c, float turn = 0)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner, a = -MathF.PI / 2 + turn + i * MathF.PI / points;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        p.FillPolygon(pts, c);
    }

    // ----- shop pieces -----

    /// <summary>The shop's little table for background previews: wood frame around plain cloth.</summary>
    public static Sprite MiniTable() => made.Get("mini_table", () => SpriteFactory.Painted("shop_mini_table", 180, 340, p =>
    {
        p.FillRoundedRect(0, 4, 180, 336, 22, new Color(0, 0, 0, 0.35f));
        p.FillRoundedRect(0, 0, 180, 334, 22, Paint.Linear(new Vector2(0, 0), new Vector2(180, 334), new Color(0.55f, 0.32f, 0.16f), new Color(0.32f, 0.17f, 0.08f)));
        p.FillRect(14, 14, 152, 306, Paint.Radial(new Vector2(90, 150), 200, Shade(Palette.Felt, 1.15f), Shade(Palette.Felt, 0.8f)));
        foreach (var (x, y) in new[] { (15f, 15f), (165f, 15f), (15f, 167f), (165f, 167f), (15f, 319f), (165f, 319f) })
            p.FillCircle(x, y, 9, new Color(0.04f, 0.03f, 0.03f));
    }));
}
