using System.Numerics;

namespace Velmora.Engine.Raylib;

/// <summary>A signed distance to a shape in picture units (negative inside).</summary>
public delegate float Sdf(Vector2 p);

/// <summary>A straight (not premultiplied) RGBA colour at a point of a picture.</summary>
public delegate Vector4 Paint(Vector2 p);

/// <summary>
/// Shapes as signed distance functions in a unit square (x right, y down), combined, moved and turned.
/// Distances stay in picture units, so a painter can anti-alias any of them the same way.
/// </summary>
internal static class Shapes
{
    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Sdf Circle(float x, float y, float r) => Circle(new Vector2(x, y), r);

    /// <summary>An ellipse (close to the true distance near its edge, which is all anti-aliasing needs).</summary>
    public static Sdf Ellipse(float x, float y, float rx, float ry, float angle = 0)
    {
        var c = new Vector2(x, y); var r = new Vector2(rx, ry);
        Sdf s = p =>
        {
            var q = p - c;
            float k0 = (q / r).Length(), k1 = (q / (r * r)).Length();
            return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1) / k1;
        };
        return s.Turn(c, angle);
    }

    /// <summary>A box between two corners with rounded corners of radius <paramref name="round"/>.</summary>
    public static Sdf Box(float x0, float y0, float x1, float y1, float round = 0)
    {
        var c = new Vector2(x0 + x1, y0 + y1) * 0.5f;
        var half = new Vector2(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)) * 0.5f - new Vector2(round);
        return p =>
        {
            var d = Vector2.Abs(p - c) - half;
            return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - round;
        };
    }

    /// <summary>A stroke of half-width <paramref name="r"/> with round ends.</summary>
    public static Sdf Capsule(Vector2 a, Vector2 b, float r) => p => SegmentDistance(p, a, b) - r;

    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => Capsule(new(ax, ay), new(bx, by), r);

    /// <summary>A stroke through <paramref name="points"/> with round joins.</summary>
    public static Sdf Stroke(float r, params Vector2[] points) => p =>
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++) d = MathF.Min(d, SegmentDistance(p, points[i], points[i + 1]));
        return d - r;
    };

    /// <summary>An arc of a circle (angles in degrees, clockwise on screen from the right) stroked with half-width <paramref name="r"/>.</summary>
    public static Sdf Arc(float x, float y, float radius, float fromDeg, float toDeg, float r)
    {
        int n = Math.Max(4, (int)(MathF.Abs(toDeg - fromDeg) / 8));
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / n) * MathF.PI / 180;
            pts[i] = new Vector2(x + MathF.Cos(a) * radius, y + MathF.Sin(a) * radius);
        }
        return Stroke(r, pts);
    }

    /// <summary>A quadratic curve from <paramref name="a"/> to <paramref name="b"/> pulled towards <paramref name="control"/>, stroked.</summary>
    public static Sdf Curve(Vector2 a, Vector2 control, Vector2 b, float r)
    {
        var pts = new Vector2[13];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (pts.Length - 1f), u = 1 - t;
            pts[i] = u * u * a + 2 * u * t * control + t * t * b;
        }
        return Stroke(r, pts);
    }

    /// <summary>A closed polygon (any winding, convex or not).</summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]), s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    public static Sdf Polygon(params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return Polygon(v);
    }

    /// <summary>A heart <paramref name="size"/> wide-ish (about 1.2 x size across, 1.1 x size tall), centred at (x, y).</summary>
    public static Sdf Heart(float x, float y, float size, float angle = 0)
    {
        var c = new Vector2(x, y);
        Sdf s = p =>
        {
            // in a frame with the tip at the origin and y up
            var q = new Vector2(MathF.Abs(p.X - c.X) / size, (c.Y - p.Y) / size + 0.55f);
            float d;
            if (q.Y + q.X > 1) d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2) / 4;
            else
            {
                float a = Vector2.DistanceSquared(q, new Vector2(0, 1));
                float b = Vector2.DistanceSquared(q, 0.5f * MathF.Max(q.X + q.Y, 0) * Vector2.One);
                d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
            }
            return d * size;
        };
        return s.Turn(c, angle);
    }

    /// <summary>A star of <paramref name="points"/> points, the first pointing up.</summary>
    public static Sdf Star(float x, float y, float outer, float inner, int points = 5, float angle = 0)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2 + angle * MathF.PI / 180 + i * MathF.PI / points, r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
        }
        return Polygon(v);
    }

    /// <summary>Everything below the line y (screen down).</summary>
    public static Sdf Below(float y) => p => y - p.Y;
    public static Sdf Above(float y) => p => p.Y - y;
    public static Sdf LeftOf(float x) => p => p.X - x;
    public static Sdf RightOf(float x) => p => x - p.X;

    public static Sdf Union(params Sdf[] s) => p =>
    {
        float d = float.MaxValue;
        foreach (var f in s) d = MathF.Min(d, f(p));
        return d;
    };

    /// <summary>A union that melts the shapes together over a width <paramref name="k"/>.</summary>
    public static Sdf Blend(float k, params Sdf[] s) => p =>
    {
        float d = s[0](p);
        for (int i = 1; i < s.Length; i++)
        {
            float b = s[i](p), h = Math.Clamp(0.5f + 0.5f * (b - d) / k, 0, 1);
            d = b + (d - b) * h - k * h * (1 - h);
        }
        return d;
    };

    public static Sdf Intersect(this Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));
    public static Sdf Minus(this Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));
    /// <summary>The shape grown by <paramref name="r"/> (negative shrinks).</summary>
    public static Sdf Grow(this Sdf a, float r) => p => a(p) - r;
    /// <summary>A band of half-width <paramref name="r"/> along the shape's edge.</summary>
    public static Sdf Ring(this Sdf a, float r) => p => MathF.Abs(a(p)) - r;
    public static Sdf Move(this Sdf a, float dx, float dy) { var d = new Vector2(dx, dy); return p => a(p - d); }
    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) about <paramref name="about"/>.</summary>
    public static Sdf Turn(this Sdf a, Vector2 about, float degrees)
    {
        if (degrees == 0) return a;
        var back = Matrix3x2.CreateRotation(-degrees * MathF.PI / 180, about);
        return p => a(Vector2.Transform(p, back));
    }

    /// <summary>The shape mirrored left to right about x = 0.5.</summary>
    public static Sdf Mirror(this Sdf a) => p => a(new Vector2(1 - p.X, p.Y));

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-12f), 0, 1);
        return (pa - ba * h).Length();
    }
}

/// <summary>Colours and the soft shading of the painted art.</summary>
internal static class Paints
{
    public static Vector3 Rgb(uint hex) => new((hex >> 16 & 0xFF) / 255f, (hex >> 8 & 0xFF) / 255f, (hex & 0xFF) / 255f);

    public static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>A darker tone of the colour for its outline.</summary>
    public static Vector3 Edge(Vector3 c) => c * 0.5f;

    public static Paint Flat(Vector3 c, float alpha = 1) { var v = new Vector4(c, alpha); return _ => v; }

    /// <summary>Lighter at the top of the picture, darker at the bottom: the light comes from above.</summary>
    public static Paint Shaded(Vector3 c, float strength = 0.14f) => p =>
    {
        float t = Math.Clamp(p.Y, 0, 1) - 0.5f;
        var lit = t < 0 ? Mix(c, Vector3.One, -t * strength * 2) : c * (1 - t * strength * 2);
        return new Vector4(lit, 1);
    };

    /// <summary>A round body lit from the upper left: light near <paramref name="light"/>, the colour, then darker out to <paramref name="radius"/>.</summary>
    public static Paint Round(Vector3 c, Vector2 light, float radius, float strength = 0.22f) => p =>
    {
        float t = Math.Clamp(Vector2.Distance(p, light) / radius, 0, 1);
        var lit = t < 0.45f ? Mix(Mix(c, Vector3.One, strength), c, t / 0.45f) : Mix(c, c * (1 - strength), (t - 0.45f) / 0.55f);
        return new Vector4(lit, 1);
    };

    /// <summary>Alpha fading from <paramref name="alpha"/> at <paramref name="centre"/> to nothing at <paramref name="radius"/>: a glow.</summary>
    public static Paint Glow(Vector3 c, Vector2 centre, float radius, float alpha) => p =>
    {
        float t = Math.Clamp(1 - Vector2.Distance(p, centre) / radius, 0, 1);
        return new Vector4(c, alpha * t * t);
    };
}

/// <summary>
/// A picture made of shapes painted in order, with an outline option, rasterised anti-aliased into RGBA.
/// Pure: the same layers give the same pixels, on any thread.
/// </summary>
internal sealed class ShapePicture
{
    /// <summary>Outline width, in picture units.</summary>
    public const float Outline = 0.032f;

    readonly List<(Sdf Shape, Paint Paint)> layers = new();

    /// <summary>Degrees the whole picture is turned (clockwise) about its centre.</summary>
    public float Turn { get; set; }

    public int Count => layers.Count;

    public ShapePicture Add(Sdf shape, Paint paint) { layers.Add((shape, paint)); return this; }

    /// <summary>A shaded shape with a darker outline around it.</summary>
    public ShapePicture Solid(Sdf shape, Vector3 colour, float outline = Outline) =>
        Solid(shape, Paints.Shaded(colour), Paints.Edge(colour), outline);

    public ShapePicture Solid(Sdf shape, Vector3 colour, Vector3 edge, float outline = Outline) =>
        Solid(shape, Paints.Shaded(colour), edge, outline);

    public ShapePicture Solid(Sdf shape, Paint fill, Vector3 edge, float outline = Outline)
    {
        if (outline > 0) Add(shape.Grow(outline), Paints.Flat(edge));
        return Add(shape, fill);
    }

    public ShapePicture Flat(Sdf shape, Vector3 colour, float alpha = 1) => Add(shape, Paints.Flat(colour, alpha));

    public ShapePicture Include(ShapePicture other) { layers.AddRange(other.layers); return this; }

    /// <summary>Paints into <paramref name="rgba"/> (straight alpha, rows top-down, <paramref name="stride"/> pixels a row) the
    /// square at (<paramref name="left"/>, <paramref name="top"/>), <paramref name="size"/> pixels wide, where the unit square
    /// lands inset by <paramref name="margin"/> pixels.</summary>
    public void Render(byte[] rgba, int stride, int left, int top, int size, float margin)
    {
        float unit = size - 2 * margin, px = 1f / unit;
        var turn = Turn == 0 ? (Matrix3x2?)null : Matrix3x2.CreateRotation(-Turn * MathF.PI / 180, new Vector2(0.5f));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f - margin) * px, (y + 0.5f - margin) * px);
                if (turn is { } m) p = Vector2.Transform(p, m);
                var acc = Vector4.Zero; // premultiplied
                foreach (var (shape, paint) in layers)
                {
                    float cover = Math.Clamp(0.5f - shape(p) / px, 0, 1);
                    if (cover <= 0) continue;
                    var c = paint(p);
                    float a = c.W * cover;
                    if (a <= 0) continue;
                    acc = new Vector4(c.X * a, c.Y * a, c.Z * a, a) + acc * (1 - a);
                }
                int i = ((top + y) * stride + left + x) * 4;
                float alpha = acc.W;
                if (alpha > 1e-4f)
                {
                    rgba[i] = ToByte(acc.X / alpha);
                    rgba[i + 1] = ToByte(acc.Y / alpha);
                    rgba[i + 2] = ToByte(acc.Z / alpha);
                }
                rgba[i + 3] = ToByte(alpha);
            }
        Bleed(rgba, stride, left, top, size);
    }

    /// <summary>Gives clear pixels the colour of their inked neighbours, so filtering at the edge does not pull in black.</summary>
    static void Bleed(byte[] rgba, int stride, int left, int top, int size)
    {
        for (int pass = 0; pass < 3; pass++)
        {
            var filled = new List<(int At, byte R, byte G, byte B)>();
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    int i = ((top + y) * stride + left + x) * 4;
                    if (rgba[i + 3] != 0 || rgba[i] != 0 || rgba[i + 1] != 0 || rgba[i + 2] != 0) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= size || ny >= size) continue;
                            int j = ((top + ny) * stride + left + nx) * 4;
                            if (rgba[j + 3] == 0 && rgba[j] == 0 && rgba[j + 1] == 0 && rgba[j + 2] == 0) continue;
                            r += rgba[j]; g += rgba[j + 1]; b += rgba[j + 2]; n++;
                        }
                    if (n > 0) filled.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            if (filled.Count == 0) break;
            foreach (var (at, r, g, b) in filled) { rgba[at] = r; rgba[at + 1] = g; rgba[at + 2] = b; }
        }
    }

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
