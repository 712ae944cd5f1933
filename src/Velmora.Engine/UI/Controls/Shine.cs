using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;

namespace Velmora.Engine.UI.Controls;

/// <summary>
/// A band of light that sweeps across its rect now and then: a slanted strip, soft at both edges, clipped
/// to the rect (shrunk by <see cref="Inset"/>, so rounded corners stay clean). Put it on an object laid
/// over the element to shine; disabling the component hides it.
/// </summary>
public sealed class Shine : Graphic
{
    static readonly Lazy<Texture> band = new(() => new Texture("ui_shine_band", 64, 1, () =>
    {
        var px = new byte[64 * 4];
        for (int x = 0; x < 64; x++)
        {
            float u = (x + 0.5f) / 64f;
            float a = MathF.Pow(MathF.Sin(u * MathF.PI), 2);   // soft edges, bright middle
            px[x * 4] = px[x * 4 + 1] = px[x * 4 + 2] = 255;
            px[x * 4 + 3] = (byte)MathF.Round(a * 255);
        }
        return px;
    }));

    float clock;

    public Shine()
    {
        RaycastTarget = false;
        Color = new Color(1, 1, 1, 0.35f);
    }

    /// <summary>Width of the band across its slant, in rect units.</summary>
    public float BandWidth { get; set; } = 90;
    /// <summary>Slant of the band from the vertical, degrees.</summary>
    public float Slant { get; set; } = 25;
    /// <summary>Seconds the band takes to cross.</summary>
    public float Duration { get; set; } = 0.8f;
    /// <summary>Seconds between the end of a sweep and the next.</summary>
    public float Interval { get; set; } = 2.2f;
    /// <summary>Seconds before the first sweep.</summary>
    public float StartDelay { get; set; } = 0.4f;
    /// <summary>How far inside the rect the band is clipped.</summary>
    public float Inset { get; set; }

    /// <summary>Where the band is in its sweep: 0 to 1 while crossing, negative while waiting.</summary>
    public float Progress
    {
        get
        {
            float t = clock - StartDelay;
            if (t < 0) return -1;
            float period = Math.Max(0.01f, Duration) + Math.Max(0, Interval);
            t %= period;
            return t < Duration ? t / Math.Max(0.01f, Duration) : -1;
        }
    }

    public override Texture? MainTexture => band.Value;

    /// <summary>Starts the cycle again from its delay.</summary>
    public void Restart() { clock = 0; SetVerticesDirty(); }

    protected internal override void OnFrame() => Step(Time.DeltaTime);

    public void Step(float delta)
    {
        float before = Progress;
        clock += delta;
        if (before >= 0 || Progress >= 0) SetVerticesDirty();
    }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        float p = Progress;
        if (p < 0) return;
        float x0 = rect.XMin + Inset, x1 = rect.XMax - Inset, y0 = rect.YMin + Inset, y1 = rect.YMax - Inset;
        if (x1 <= x0 || y1 <= y0 || !(BandWidth > 0)) return;
        float slope = MathF.Tan(Math.Clamp(Slant, -80, 80) * MathF.PI / 180f);
        float cy = (y0 + y1) * 0.5f;
        float lean = MathF.Abs(slope) * (y1 - y0) * 0.5f;
        // the band's centre line crosses y = cy at c: from fully left of the rect to fully right
        float c = x0 - lean - BandWidth * 0.5f + p * (x1 - x0 + 2 * lean + BandWidth);
        // across-band coordinate of a point: 0 on the left edge, 1 on the right
        float Across(Vector2 v) => (v.X - (v.Y - cy) * slope - (c - BandWidth * 0.5f)) / BandWidth;

        Span<Vector2> poly = stackalloc Vector2[8];
        Span<Vector2> tmp = stackalloc Vector2[8];
        poly[0] = new(x0, y0); poly[1] = new(x0, y1); poly[2] = new(x1, y1); poly[3] = new(x1, y0);
        int n = 4;
        n = Clip(poly, n, tmp, v => Across(v));      // keep across >= 0
        n = Clip(tmp, n, poly, v => 1 - Across(v));  // keep across <= 1
        if (n < 3) return;
        var col = Color;
        UiVertex V(Vector2 v) => new(new Vector3(v, 0), new Vector2(Math.Clamp(Across(v), 0, 1), 0.5f), col);
        for (int i = 1; i + 1 < n; i += 2)
        {
            var d = i + 2 < n ? poly[i + 2] : poly[i + 1];
            mesh.AddQuad(V(poly[0]), V(poly[i]), V(poly[i + 1]), V(d));
        }
    }

    // one Sutherland–Hodgman step: keeps the part of the convex polygon where side(v) >= 0
    static int Clip(Span<Vector2> src, int n, Span<Vector2> dst, Func<Vector2, float> side)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = src[i];
            var b = src[(i + 1) % n];
            float sa = side(a), sb = side(b);
            if (sa >= 0 && m < dst.Length) dst[m++] = a;
            if ((sa >= 0) != (sb >= 0) && m < dst.Length)
            {
                float t = sa / (sa - sb);
                dst[m++] = Vector2.Lerp(a, b, t);
            }
        }
        return m;
    }
}
