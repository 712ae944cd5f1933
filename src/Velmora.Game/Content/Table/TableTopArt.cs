using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>
/// The table seen from above, painted from the table's own geometry: the wooden rail with its sights,
/// the cushions with their lit noses rounded into the pocket mouths, the pockets' liners in the rail,
/// and the holes, whose front edge is the line where the pocket's trigger takes a ball. The top is one
/// picture laid over the cushions (clear over the cloth and the holes); each hole is a picture of its
/// own laid on the cloth under the balls, so a potted ball sinks into it.
/// </summary>
public static class TableTopArt
{
    const float W = TableContent.HalfWidth, L = TableContent.HalfLength;
    const float Band = TableContent.CushionWidth, Rail = TableContent.RailWidth;
    const float OuterX = W + Band + Rail, OuterZ = L + Band + Rail;
    const float Sqrt2 = 1.41421356f;

    /// <summary>Rounding of the cushions' noses, in table units.</summary>
    const float NoseRadius = 0.9f;
    /// <summary>Rounding of a hole's front corners: a ball's radius, since no ball's centre comes nearer the jaws.</summary>
    const float LipRadius = TableContent.BallRadius;
    /// <summary>Width of a pocket's liner round the back of its hole.</summary>
    const float LinerWidth = 0.85f;
    /// <summary>Texture pixels per table unit of the top, and of a hole.</summary>
    const float TopPpu = 12, HolePpu = 24;

    static readonly Color CushionTop = Shade(Palette.Felt, 0.80f);
    static readonly Color CushionNose = Shade(Palette.Felt, 1.28f);
    static readonly Color Liner = new(0.07f, 0.06f, 0.05f);
    static readonly Color LinerLit = new(0.30f, 0.26f, 0.22f);
    static readonly Color HoleLip = Shade(Palette.Felt, 0.30f);
    static readonly Color HoleDeep = new(0.005f, 0.005f, 0.005f);

    // ----- the geometry, in the quarter x ≥ 0, z ≥ 0 (the table is symmetric in both) -----

    static readonly Vector2 Diagonal = Vector2.Normalize(new Vector2(1, 1));
    static readonly Vector2 Across = new(Diagonal.X, -Diagonal.Y);

    /// <summary>The corner pocket's centre (the trigger's origin) and its hole: the throat between the jaws, of
    /// half-width <see cref="CornerHalfThroat"/>, from the drop line back to a round end.</summary>
    static readonly Vector2 CornerCentre = new(TableContent.PocketCentres[1].X, TableContent.PocketCentres[1].Z);
    static readonly float CornerHalfThroat = TableContent.CornerCut * Sqrt2 / 2;
    static readonly Vector2 SideCentre = new(TableContent.PocketCentres[2].X, 0);

    /// <summary>A hole in its pocket's frame: <c>along</c> runs outwards from the pocket's centre, the drop line at
    /// <paramref name="drop"/>; the round end has radius <paramref name="radius"/>.</summary>
    readonly record struct Hole(float Drop, float Radius)
    {
        public float RoundCentre => Drop + Radius;

        /// <summary>Signed distance (negative inside) at <paramref name="along"/>, <paramref name="lateral"/>.</summary>
        public float Distance(float along, float lateral)
        {
            float circle = new Vector2(along - RoundCentre, lateral).Length() - Radius;
            float half = (RoundCentre - Drop) / 2;
            float box = Sdf.RoundedBox(new Vector2(along - (Drop + half), lateral), new Vector2(half, Radius), LipRadius);
            return MathF.Min(circle, box);
        }
    }

    static readonly Hole CornerHole = new(-TableContent.CornerDropInset, CornerHalfThroat);
    static readonly Hole SideHole = new(-TableContent.SideDropInset, TableContent.SideHalfMouth);

    static (float Along, float Lateral) CornerFrame(Vector2 q) => (Vector2.Dot(q - CornerCentre, Diagonal), Vector2.Dot(q - CornerCentre, Across));
    static (float Along, float Lateral) SideFrame(Vector2 q) => (q.X - SideCentre.X, q.Y);

    static float HoleDistance(Vector2 q)
    {
        var (ca, cl) = CornerFrame(q);
        var (sa, sl) = SideFrame(q);
        return MathF.Min(CornerHole.Distance(ca, cl), SideHole.Distance(sa, sl));
    }

    /// <summary>Distance to the round end of either hole, less its radius: the liner lies within <see cref="LinerWidth"/> of it.</summary>
    static float LinerDistance(Vector2 q)
    {
        var (ca, cl) = CornerFrame(q);
        var (sa, sl) = SideFrame(q);
        float corner = new Vector2(ca - CornerHole.RoundCentre, cl).Length() - CornerHole.Radius;
        float side = new Vector2(sa - SideHole.RoundCentre, sl).Length() - SideHole.Radius;
        return MathF.Min(corner, side) - LinerWidth;
    }

    // The cushions as convex outlines reaching under the rail, their corners rounded into noses.
    static readonly Vector2[] LongCushion = Inset(
    [
        new(W, TableContent.SideHalfMouth), new(W + Band + 1, TableContent.SideHalfMouth),
        new(W + Band + 1, L - TableContent.CornerCut + Band + 1), new(W, L - TableContent.CornerCut),
    ], NoseRadius);
    static readonly Vector2[] ShortCushion = Inset(
    [
        new(-1, L), new(W - TableContent.CornerCut, L),
        new(W - TableContent.CornerCut + Band + 1, L + Band + 1), new(-1, L + Band + 1),
    ], NoseRadius);

    static float CushionDistance(Vector2 q) => MathF.Min(Sdf.Polygon(q, LongCushion), Sdf.Polygon(q, ShortCushion)) - NoseRadius;

    /// <summary>A convex outline moved inwards by <paramref name="r"/> (each edge parallel to itself).</summary>
    static Vector2[] Inset(Vector2[] pts, float r)
    {
        int n = pts.Length;
        float area = 0;
        for (int i = 0; i < n; i++) area += pts[i].X * pts[(i + 1) % n].Y - pts[(i + 1) % n].X * pts[i].Y;
        float inward = area > 0 ? 1 : -1;
        var lines = new (Vector2 P, Vector2 D)[n];
        for (int i = 0; i < n; i++)
        {
            var d = Vector2.Normalize(pts[(i + 1) % n] - pts[i]);
            var normal = new Vector2(-d.Y, d.X) * inward;
            lines[i] = (pts[i] + normal * r, d);
        }
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var (p1, d1) = lines[(i + n - 1) % n];
            var (p2, d2) = lines[i];
            float cross = d1.X * d2.Y - d1.Y * d2.X;
            float t = ((p2.X - p1.X) * d2.Y - (p2.Y - p1.Y) * d2.X) / cross;
            result[i] = p1 + d1 * t;
        }
        return result;
    }

    // ----- the pictures -----

    /// <summary>The top of the table, <c>2 × OuterX</c> by <c>2 × OuterZ</c> units; painted when first drawn.</summary>
    public static Sprite Top() => top ??= MakeTop();

    static Sprite? top;
    static readonly Sprite?[] holes = new Sprite?[2];

    static Sprite MakeTop()
    {
        int w = (int)MathF.Round(2 * OuterX * TopPpu), h = (int)MathF.Round(2 * OuterZ * TopPpu);
        var painted = SpriteFactory.Painted("table_top", w, h, () => PaintTop(w, h));
        return new Sprite(painted.Name, painted.Texture) { PixelsPerUnit = TopPpu };
    }

    static Pixmap PaintTop(int w, int h)
    {
        var p = new Pixmap(w, h);
        var px = p.Pixels;
        float texel = 1 / TopPpu;
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                var at = new Vector2(-OuterX + (x + 0.5f) * texel, OuterZ - (y + 0.5f) * texel);
                var c = TopAt(at, texel);
                int i = (y * w + x) * 4;
                px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8; px[i + 3] = c.A8;
            }
        });
        return p;
    }

    static float Coverage(float distance, float texel) => Math.Clamp(0.5f - distance / texel, 0, 1);

    static Color Shade(Color c, float k) => new(Math.Min(1, c.R * k), Math.Min(1, c.G * k), Math.Min(1, c.B * k), c.A);

    /// <summary>Paints <paramref name="over"/> on <paramref name="under"/> by <paramref name="amount"/> (both opaque colours).</summary>
    static Color Over(Color under, Color over, float amount) =>
        amount <= 0 ? under : amount >= 1 ? over : Color.Lerp(under, over, amount) with { A = 1 };

    /// <summary>A layer of colour <paramref name="top"/> and opacity <paramref name="alpha"/> over a see-through picture.</summary>
    static Color Layer(Color under, Color top, float alpha)
    {
        if (alpha <= 0) return under;
        float a = alpha + under.A * (1 - alpha);
        if (a <= 1e-6f) return Color.Clear;
        float k = under.A * (1 - alpha) / a, t = alpha / a;
        return new Color(top.R * t + under.R * k, top.G * t + under.G * k, top.B * t + under.B * k, a);
    }

    /// <summary>The top's colour at a table point (x, z) in units.</summary>
    static Color TopAt(Vector2 at, float texel)
    {
        var q = new Vector2(MathF.Abs(at.X), MathF.Abs(at.Y));
        // most of the cloth is clear: away from its edges and the corner mouths there is nothing to work out
        if (q.X < W - 1 && q.Y < L - 1 && !(q.X > W - 6 && q.Y > L - 6)) return Color.Clear;
        float cushion = CushionDistance(q);
        float bed = Sdf.Box(q, new Vector2(W + Band, L + Band));   // the cloth and the cushions, inside the rail
        var c = Color.Clear;

        // a soft shadow the cushions cast on the cloth
        if (cushion > 0 && cushion < 0.9f && q.X < W + 0.5f && q.Y < L + 0.5f)
        {
            float k = 1 - cushion / 0.9f;
            c = Layer(c, Color.Black, 0.3f * k * k);
        }

        // the rail, cut by the pockets and lined round their backs
        float rail = Coverage(-bed, texel);
        if (rail > 0)
        {
            var wood = Wood(at, q);
            float linerDistance = LinerDistance(q);
            float liner = Coverage(linerDistance, texel);
            if (liner > 0)
            {
                float rim = Math.Clamp(-linerDistance / LinerWidth, 0, 1);   // 1 at the hole's edge
                wood = Over(wood, Color.Lerp(Liner, LinerLit, rim * rim), liner);
            }
            c = Layer(c, wood, rail);
        }

        // the cushions: lit along the nose, darker towards the rail, a dark seam where they meet it
        float cover = Coverage(cushion, texel);
        if (cover > 0)
        {
            float depth = -cushion;   // how far in from the nose
            var top = Color.Lerp(CushionNose, CushionTop, SmoothStep(0.05f, 0.75f, depth));
            top = Shade(top, 1 - 0.18f * SmoothStep(0.8f, Band + 1, depth));
            float seam = Coverage(MathF.Abs(bed) - 0.12f, texel);
            top = Over(top, Shade(CushionTop, 0.45f), seam * 0.8f);
            c = Layer(c, top, cover);
        }

        // the holes show through
        float open = Coverage(HoleDistance(q), texel);
        if (open > 0) c = c with { A = c.A * (1 - open) };
        return c;
    }

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Warm wood with its grain along each rail, a bevelled outer edge and pearl sights.</summary>
    static Color Wood(Vector2 at, Vector2 q)
    {
        bool endRail = q.Y - (L + Band) > q.X - (W + Band);   // mitred at the corners
        float acrossGrain = endRail ? at.Y : at.X, alongGrain = endRail ? at.X : at.Y;
        float grain = 0.5f + 0.5f * MathF.Sin(acrossGrain * 6.5f + 2.5f * Noise.Value(acrossGrain * 1.1f, alongGrain * 0.22f, 5));
        float fine = Noise.Value(acrossGrain * 10f, alongGrain * 0.6f, 9);
        float k = 0.82f + 0.12f * grain + 0.06f * fine;
        var wood = new Color(Palette.Wood.R * k * 1.35f, Palette.Wood.G * k * 1.3f, Palette.Wood.B * k * 1.2f);

        // the outer edge rounds away: a lit line, then darker to the edge
        float toEdge = MathF.Min(OuterX - q.X, OuterZ - q.Y);
        if (toEdge < 1.1f)
        {
            float lit = MathF.Max(0, 1 - MathF.Abs(toEdge - 0.85f) / 0.2f);
            wood = Shade(wood, 1 + 0.25f * lit - 0.45f * SmoothStep(0.7f, 0f, toEdge));
        }
        // the inner edge, against the cushions, in a little shade
        float toBed = MathF.Min(q.X - (W + Band), q.Y - (L + Band));
        wood = Shade(wood, 0.78f + 0.22f * SmoothStep(0, 0.6f, MathF.Max(toBed, toBed < 0 ? 0.6f : toBed)));

        // diamond sights: three between each pair of pockets, in the middle of the rail
        float mid = Band + Rail / 2;
        float sight = float.MaxValue;
        for (int k2 = 1; k2 <= 3; k2++)
        {
            sight = MathF.Min(sight, Diamond(q - new Vector2(-W + k2 * W / 2, L + mid)));
            sight = MathF.Min(sight, Diamond(q - new Vector2(W + mid, k2 * L / 4)));
        }
        float inSight = Math.Clamp(0.5f - sight * TopPpu, 0, 1);
        if (inSight > 0)
        {
            var pearl = Color.Lerp(new Color(1f, 0.98f, 0.92f), new Color(0.74f, 0.71f, 0.65f), Math.Clamp(0.5f + (q.X + q.Y) % 1.4f - 0.7f, 0, 1));
            wood = Over(wood, pearl, inSight);
        }
        return wood;
    }

    /// <summary>A diamond 1.4 units tip to tip, signed distance.</summary>
    static float Diamond(Vector2 d) => (MathF.Abs(d.X) + MathF.Abs(d.Y) - 0.7f) / Sqrt2;

    /// <summary>
    /// A pocket's hole in the pocket's frame (x outwards, y across): from the drop line, where the cloth falls
    /// away into shadow, to the dark round end under the rail. Its sprite's centre sits <see cref="HoleOffset"/>
    /// outwards from the pocket's centre.
    /// </summary>
    public static Sprite HoleSprite(bool side) => holes[side ? 1 : 0] ??= MakeHole(side);

    static Sprite MakeHole(bool side)
    {
        var hole = side ? SideHole : CornerHole;
        float margin = 0.3f;
        float length = hole.RoundCentre + hole.Radius - hole.Drop + 2 * margin, width = 2 * (hole.Radius + margin);
        int w = (int)MathF.Ceiling(length * HolePpu), h = (int)MathF.Ceiling(width * HolePpu);
        float texel = 1 / HolePpu;
        var p = new Pixmap(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float along = hole.Drop - margin + (x + 0.5f) * texel, lateral = (h / 2f - (y + 0.5f)) * texel;
                float d = hole.Distance(along, lateral);
                float cover = Coverage(d, texel);
                if (cover <= 0) continue;
                // the drop: the cloth's edge in shadow, falling to black within a ball's radius
                float fall = SmoothStep(0f, 1.6f, -d);
                var c = Color.Lerp(HoleLip, HoleDeep, fall);
                p.SetPixel(x, y, c with { A = cover });
            }
        return SpriteFactory.FromPixmap(side ? "pocket_hole_side" : "pocket_hole_corner", p, default, HolePpu);
    }

    /// <summary>How far outwards from its pocket's centre a hole sprite's centre lies.</summary>
    public static float HoleOffset(bool side)
    {
        var hole = side ? SideHole : CornerHole;
        return (hole.Drop + hole.RoundCentre + hole.Radius) / 2;
    }
}
