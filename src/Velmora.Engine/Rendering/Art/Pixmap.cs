using System.Numerics;

namespace Velmora.Engine.Rendering.Art;

/// <summary>How the ends of a drawn line look.</summary>
public enum LineCap { Round, Butt }

/// <summary>
/// A painter's canvas of RGBA pixels (8 bits a channel, straight alpha, rows from the top).
/// Coordinates are in pixels with the origin at the top-left corner and y down; pixel (i, j) covers
/// [i, i+1) x [j, j+1). Shapes are anti-aliased from their signed distance (coverage over one pixel)
/// and composited source-over.
/// </summary>
public sealed class Pixmap
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>The pixels, RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public Pixmap(int width, int height)
    {
        if (width < 1 || height < 1 || (long)width * height > 64L * 1024 * 1024)
        {
            Log.Warning($"Pixmap size {width}x{height} is not usable; using 1x1");
            width = height = 1;
        }
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public Pixmap(int width, int height, Color fill) : this(width, height) => Clear(fill);

    public Pixmap Clone()
    {
        var p = new Pixmap(Width, Height);
        Pixels.AsSpan().CopyTo(p.Pixels);
        return p;
    }

    // ----- pixels -----

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    /// <summary>Composites a colour over one pixel with a coverage 0..1.</summary>
    public void BlendPixel(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Blend((y * Width + x) * 4, c, coverage);
    }

    void Blend(int i, Color c, float coverage)
    {
        float sa = Math.Clamp(c.A, 0f, 1f) * coverage;
        if (!(sa > 0)) return;
        var px = Pixels;
        float da = px[i + 3] * (1f / 255f);
        float keep = da * (1 - sa);
        float oa = sa + keep;
        if (oa <= 0) return;
        float inv = 1f / oa;
        px[i] = ToByte((c.R * sa + px[i] * (1f / 255f) * keep) * inv);
        px[i + 1] = ToByte((c.G * sa + px[i + 1] * (1f / 255f) * keep) * inv);
        px[i + 2] = ToByte((c.B * sa + px[i + 2] * (1f / 255f) * keep) * inv);
        px[i + 3] = ToByte(oa);
    }

    static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 1 ? (byte)255 : (byte)(v * 255f + 0.5f);

    /// <summary>Sets every pixel (no blending).</summary>
    public void Clear(Color c)
    {
        byte r = c.R8, g = c.G8, b = c.B8, a = c.A8;
        var px = Pixels;
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
    }

    /// <summary>Composites a paint over the whole pixmap.</summary>
    public void Fill(Paint paint) => FillShape(0, 0, Width, Height, static (_, _) => -1e9f, paint);

    // ----- shapes -----

    /// <summary>
    /// Fills a shape given by a signed distance function in pixels (negative inside) over the
    /// bounds (x, y, w, h); the edge is anti-aliased across one pixel.
    /// </summary>
    public void FillShape(float bx, float by, float bw, float bh, Func<float, float, float> signedDistance, Paint paint)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(bx - 1)), y0 = Math.Max(0, (int)MathF.Floor(by - 1));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(bx + bw + 1)), y1 = Math.Min(Height, (int)MathF.Ceiling(by + bh + 1));
        if (x0 >= x1 || y0 >= y1) return;
        var solid = (paint as SolidPaint)?.Color;
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                float d = signedDistance(px, py);
                float cov = 0.5f - d;
                if (cov <= 0) continue;
                if (cov > 1) cov = 1;
                Blend((row + x) * 4, solid ?? paint.At(px, py), cov);
            }
        }
    }

    public void FillRect(float x, float y, float w, float h, Paint paint)
    {
        if (!Valid(w, h)) return;
        var c = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2, h / 2);
        FillShape(x, y, w, h, (px, py) => Sdf.Box(new Vector2(px, py) - c, half), paint);
    }

    /// <summary>A border of <paramref name="thickness"/> pixels just inside the rect.</summary>
    public void StrokeRect(float x, float y, float w, float h, float thickness, Paint paint) =>
        StrokeRoundedRect(x, y, w, h, 0, thickness, paint);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Paint paint)
    {
        if (!Valid(w, h)) return;
        var c = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2, h / 2);
        radius = Math.Clamp(radius, 0, Math.Min(half.X, half.Y));
        FillShape(x, y, w, h, (px, py) => Sdf.RoundedBox(new Vector2(px, py) - c, half, radius), paint);
    }

    /// <summary>A border of <paramref name="thickness"/> pixels just inside the rounded rect.</summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Paint paint)
    {
        if (!Valid(w, h) || !(thickness > 0)) return;
        var c = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2, h / 2);
        radius = Math.Clamp(radius, 0, Math.Min(half.X, half.Y));
        var innerHalf = Vector2.Max(half - new Vector2(thickness), Vector2.Zero);
        float innerRadius = Math.Max(0, radius - thickness);
        FillShape(x, y, w, h, (px, py) =>
        {
            var p = new Vector2(px, py) - c;
            float outer = Sdf.RoundedBox(p, half, radius);
            float inner = innerHalf.X <= 0 || innerHalf.Y <= 0 ? 1e9f : Sdf.RoundedBox(p, innerHalf, innerRadius);
            return MathF.Max(outer, -inner);
        }, paint);
    }

    public void FillCircle(float cx, float cy, float radius, Paint paint)
    {
        if (!(radius > 0)) return;
        FillShape(cx - radius, cy - radius, 2 * radius, 2 * radius,
            (px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - radius, paint);
    }

    /// <summary>The band between two radii around a centre.</summary>
    public void FillRing(float cx, float cy, float outerRadius, float innerRadius, Paint paint)
    {
        if (!(outerRadius > 0) || !(outerRadius > innerRadius)) return;
        FillShape(cx - outerRadius, cy - outerRadius, 2 * outerRadius, 2 * outerRadius, (px, py) =>
        {
            float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
            return MathF.Max(d - outerRadius, innerRadius - d);
        }, paint);
    }

    /// <summary>A circle outline of <paramref name="thickness"/> pixels centred on the radius.</summary>
    public void StrokeCircle(float cx, float cy, float radius, float thickness, Paint paint) =>
        FillRing(cx, cy, radius + thickness / 2, radius - thickness / 2, paint);

    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint)
    {
        if (!(rx > 0) || !(ry > 0)) return;
        FillShape(cx - rx, cy - ry, 2 * rx, 2 * ry, (px, py) => Sdf.Ellipse(new Vector2(px - cx, py - cy), rx, ry), paint);
    }

    /// <summary>Fills a polygon (even-odd rule) through the points in order.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint)
    {
        if (points.Length < 3) return;
        var pts = points.ToArray();
        var min = pts[0]; var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        FillShape(min.X, min.Y, max.X - min.X, max.Y - min.Y, (px, py) => Sdf.Polygon(new Vector2(px, py), pts), paint);
    }

    /// <summary>A thick line from (x0, y0) to (x1, y1).</summary>
    public void DrawLine(float x0, float y0, float x1, float y1, float thickness, Paint paint, LineCap cap = LineCap.Round)
    {
        if (!(thickness > 0)) return;
        var a = new Vector2(x0, y0); var b = new Vector2(x1, y1);
        float r = thickness / 2;
        var min = Vector2.Min(a, b) - new Vector2(r); var max = Vector2.Max(a, b) + new Vector2(r);
        FillShape(min.X, min.Y, max.X - min.X, max.Y - min.Y,
            cap == LineCap.Round ? (px, py) => Sdf.Segment(new Vector2(px, py), a, b) - r
                                 : (px, py) => Sdf.ButtSegment(new Vector2(px, py), a, b, r), paint);
    }

    /// <summary>Thick lines through the points with round joins, optionally closed; joins are not blended twice.</summary>
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Paint paint, bool closed = false)
    {
        if (points.Length < 2 || !(thickness > 0)) return;
        var pts = points.ToArray();
        float r = thickness / 2;
        var min = pts[0]; var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        min -= new Vector2(r); max += new Vector2(r);
        int segs = closed ? pts.Length : pts.Length - 1;
        FillShape(min.X, min.Y, max.X - min.X, max.Y - min.Y, (px, py) =>
        {
            var p = new Vector2(px, py);
            float d = float.MaxValue;
            for (int i = 0; i < segs; i++) d = MathF.Min(d, Sdf.Segment(p, pts[i], pts[(i + 1) % pts.Length]));
            return d - r;
        }, paint);
    }

    // ----- layers, blur, shadow, noise -----

    /// <summary>Composites another pixmap over this one with its top-left at (dx, dy).</summary>
    public void DrawPixmap(Pixmap src, int dx, int dy, float opacity = 1f)
    {
        opacity = Math.Clamp(opacity, 0f, 1f);
        if (opacity <= 0) return;
        int x0 = Math.Max(0, dx), y0 = Math.Max(0, dy);
        int x1 = Math.Min(Width, dx + src.Width), y1 = Math.Min(Height, dy + src.Height);
        var sp = src.Pixels;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            int si = ((y - dy) * src.Width + (x - dx)) * 4;
            if (sp[si + 3] == 0) continue;
            var c = new Color(sp[si] / 255f, sp[si + 1] / 255f, sp[si + 2] / 255f, sp[si + 3] / 255f);
            Blend((y * Width + x) * 4, c, opacity);
        }
    }

    /// <summary>
    /// Blurs in place with three box passes each way (close to a Gaussian of about
    /// <paramref name="radius"/> pixels), on premultiplied colour so edges do not darken. Outside is transparent.
    /// </summary>
    public void Blur(int radius)
    {
        if (radius <= 0) return;
        int n = Width * Height;
        var buf = new float[n * 4];
        var tmp = new float[n * 4];
        for (int i = 0; i < n; i++)
        {
            float a = Pixels[i * 4 + 3] / 255f;
            buf[i * 4] = Pixels[i * 4] / 255f * a;
            buf[i * 4 + 1] = Pixels[i * 4 + 1] / 255f * a;
            buf[i * 4 + 2] = Pixels[i * 4 + 2] / 255f * a;
            buf[i * 4 + 3] = a;
        }
        for (int pass = 0; pass < 3; pass++)
        {
            BoxPass(buf, tmp, Width, Height, radius, horizontal: true);
            BoxPass(tmp, buf, Width, Height, radius, horizontal: false);
        }
        for (int i = 0; i < n; i++)
        {
            float a = buf[i * 4 + 3];
            float inv = a > 1e-6f ? 1f / a : 0;
            Pixels[i * 4] = ToByte(buf[i * 4] * inv);
            Pixels[i * 4 + 1] = ToByte(buf[i * 4 + 1] * inv);
            Pixels[i * 4 + 2] = ToByte(buf[i * 4 + 2] * inv);
            Pixels[i * 4 + 3] = ToByte(a);
        }
    }

    static void BoxPass(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        int lines = horizontal ? h : w, len = horizontal ? w : h;
        int step = horizontal ? 4 : w * 4;
        float norm = 1f / (2 * r + 1);
        for (int line = 0; line < lines; line++)
        {
            int start = horizontal ? line * w * 4 : line * 4;
            for (int ch = 0; ch < 4; ch++)
            {
                float sum = 0;
                for (int k = 0; k <= Math.Min(r, len - 1); k++) sum += src[start + k * step + ch];
                for (int i = 0; i < len; i++)
                {
                    dst[start + i * step + ch] = sum * norm;
                    int add = i + r + 1, sub = i - r;
                    if (add < len) sum += src[start + add * step + ch];
                    if (sub >= 0) sum -= src[start + sub * step + ch];
                }
            }
        }
    }

    /// <summary>
    /// A new pixmap, <paramref name="blurRadius"/> pixels larger on every side, holding this
    /// pixmap's silhouette in <paramref name="color"/> blurred: a soft drop shadow to draw beneath it.
    /// </summary>
    public Pixmap MakeShadow(int blurRadius, Color color)
    {
        blurRadius = Math.Max(0, blurRadius);
        var s = new Pixmap(Width + 2 * blurRadius, Height + 2 * blurRadius);
        byte r = color.R8, g = color.G8, b = color.B8;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            int si = (y * Width + x) * 4, di = ((y + blurRadius) * s.Width + x + blurRadius) * 4;
            s.Pixels[di] = r; s.Pixels[di + 1] = g; s.Pixels[di + 2] = b;
            s.Pixels[di + 3] = ToByte(Pixels[si + 3] / 255f * color.A);
        }
        s.Blur(blurRadius / 2 + (blurRadius > 0 ? 1 : 0));
        return s;
    }

    /// <summary>
    /// Scales each pixel's colour by 1 + amount * (noise * 2 - 1), noise being fractal value noise of
    /// cells <paramref name="cellSize"/> pixels wide; tiles seamlessly when the size is a multiple of the cell.
    /// </summary>
    public void ApplyNoise(float amount, float cellSize, int seed, int octaves = 3)
    {
        cellSize = Math.Max(1f, cellSize);
        int period = Width % (int)cellSize == 0 && Width == Height ? (int)(Width / cellSize) : 0;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float nz = Noise.Fractal(x / cellSize, y / cellSize, seed, octaves, period);
            float k = 1 + amount * (nz * 2 - 1);
            int i = (y * Width + x) * 4;
            Pixels[i] = ToByte(Pixels[i] / 255f * k);
            Pixels[i + 1] = ToByte(Pixels[i + 1] / 255f * k);
            Pixels[i + 2] = ToByte(Pixels[i + 2] / 255f * k);
        }
    }

    // ----- output -----

    /// <summary>A texture holding a copy of the pixels.</summary>
    public Texture ToTexture(string name) => new(name, Width, Height, (byte[])Pixels.Clone());

    /// <summary>A sprite of the whole pixmap.</summary>
    public Sprite ToSprite(string name, float pixelsPerUnit = 100f) => new(name, ToTexture(name)) { PixelsPerUnit = pixelsPerUnit };

    bool Valid(float w, float h)
    {
        if (float.IsFinite(w) && float.IsFinite(h) && w > 0 && h > 0) return true;
        if (!(w == 0 || h == 0)) Log.Warning($"Pixmap: shape size {w}x{h} is not usable; skipped");
        return false;
    }
}

/// <summary>Signed distances (negative inside) of the basic shapes, in the units of the point.</summary>
public static class Sdf
{
    public static float Box(Vector2 p, Vector2 half)
    {
        var q = Vector2.Abs(p) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
    }

    public static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>Distance to the segment a–b (never negative).</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l = ab.LengthSquared();
        float t = l > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / l, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A segment a–b thickened by <paramref name="r"/> to each side with flat ends.</summary>
    public static float ButtSegment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float len = ab.Length();
        if (len < 1e-6f) return Vector2.Distance(p, a) - r;
        var dir = ab / len;
        var rel = p - (a + b) * 0.5f;
        var local = new Vector2(Vector2.Dot(rel, dir), dir.X * rel.Y - dir.Y * rel.X);
        return Box(local, new Vector2(len / 2, r));
    }

    /// <summary>An approximate distance to an ellipse, exact on the axes and close near the edge.</summary>
    public static float Ellipse(Vector2 p, float rx, float ry)
    {
        float kx = p.X / rx, ky = p.Y / ry;
        float k0 = MathF.Sqrt(kx * kx + ky * ky);
        float gx = p.X / (rx * rx), gy = p.Y / (ry * ry);
        float k1 = MathF.Sqrt(gx * gx + gy * gy);
        if (k1 < 1e-9f) return -MathF.Min(rx, ry);
        return (k0 - 1) * k0 / k1;
    }

    /// <summary>Distance to a polygon's outline, negative inside (even-odd rule).</summary>
    public static float Polygon(Vector2 p, Vector2[] pts)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j]; var b = pts[i];
            d = MathF.Min(d, Segment(p, a, b));
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside ? -d : d;
    }
}
