using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws a sprite (or a flat colour with no sprite) into its rect: stretched, nine-sliced from the
/// sprite's border, tiled, or filled part-way. <see cref="UvOffset"/> and <see cref="UvScale"/> move the
/// sprite's uvs (in sprite fractions, y up) for scrolling textures that repeat.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    Sprite? sprite;
    ImageType type;
    FillMethod fillMethod = FillMethod.Horizontal;
    int fillOrigin;
    float fillAmount = 1f;
    bool fillClockwise = true, fillCenter = true, preserveAspect;
    Vector2 uvOffset, uvScale = Vector2.One;

    public Sprite? Sprite { get => sprite; set { if (sprite == value) return; sprite = value; SetVerticesDirty(); } }
    public ImageType Type { get => type; set { type = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => fillMethod; set { fillMethod = value; SetVerticesDirty(); } }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => fillOrigin; set { fillOrigin = value; SetVerticesDirty(); } }
    /// <summary>The filled fraction, in [0, 1].</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            if (float.IsNaN(value)) { Log.Warning($"Image {Name}: fill amount NaN ignored"); return; }
            var v = Math.Clamp(value, 0f, 1f);
            if (v == fillAmount) return;
            fillAmount = v; SetVerticesDirty();
        }
    }
    public bool FillClockwise { get => fillClockwise; set { fillClockwise = value; SetVerticesDirty(); } }
    public bool FillCenter { get => fillCenter; set { fillCenter = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => preserveAspect; set { preserveAspect = value; SetVerticesDirty(); } }
    public Vector2 UvOffset { get => uvOffset; set { if (uvOffset == value) return; uvOffset = value; SetVerticesDirty(); } }
    public Vector2 UvScale { get => uvScale; set { if (uvScale == value) return; uvScale = value; SetVerticesDirty(); } }

    public override Texture? MainTexture => sprite?.Texture;

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null || RectTransform is not { } rt) return;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, sprite.Rect.W);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, sprite.Rect.H);
    }

    // ----- uvs -----

    /// <summary>The uv of a point of the sprite given in fractions (x right, y up), after offset and scale.</summary>
    Vector2 Uv(float fx, float fy)
    {
        fx = fx * uvScale.X + uvOffset.X;
        fy = fy * uvScale.Y + uvOffset.Y;
        if (sprite == null) return new Vector2(fx, 1 - fy);
        var t = sprite.Texture;
        float tw = Math.Max(1, t.Width), th = Math.Max(1, t.Height);
        var r = sprite.Rect;
        float u = (r.X + fx * r.W) / tw;
        float v = (r.Y + (1 - fy) * r.H) / th;
        return new Vector2(u, v);
    }

    void Vert(UiMesh mesh, Rect rect, float fx, float fy, out UiVertex v)
    {
        v = new UiVertex(new Vector3(rect.X + fx * rect.Width, rect.Y + fy * rect.Height, 0), Uv(fx, fy), Color);
    }

    /// <summary>A quad of the rect between fractions (fx0, fy0) and (fx1, fy1), sampling the same fractions of the sprite.</summary>
    void FracQuad(UiMesh mesh, Rect rect, float fx0, float fy0, float fx1, float fy1)
    {
        Vert(mesh, rect, fx0, fy0, out var a); Vert(mesh, rect, fx0, fy1, out var b);
        Vert(mesh, rect, fx1, fy1, out var c); Vert(mesh, rect, fx1, fy0, out var d);
        mesh.AddQuad(a, b, c, d);
    }

    Rect AspectRect(Rect rect)
    {
        if (!preserveAspect || sprite == null || sprite.Rect.W <= 0 || sprite.Rect.H <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float spriteRatio = (float)sprite.Rect.W / sprite.Rect.H, rectRatio = rect.Width / rect.Height;
        var pivot = RectTransform?.Pivot ?? new Vector2(0.5f);
        if (spriteRatio > rectRatio)
        {
            float h = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        float w = rect.Height * spriteRatio;
        return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        switch (type)
        {
            case ImageType.Sliced when sprite is { HasBorder: true }: Sliced(mesh, rect); break;
            case ImageType.Tiled when sprite != null: Tiled(mesh, rect); break;
            case ImageType.Filled: Filled(mesh, AspectRect(rect)); break;
            default: FracQuad(mesh, AspectRect(rect), 0, 0, 1, 1); break;
        }
    }

    void Sliced(UiMesh mesh, Rect rect)
    {
        var s = sprite!;
        var b = s.Border; // left, bottom, right, top in sprite pixels
        float l = b.X, bo = b.Y, r = b.Z, t = b.W;
        // borders shrink together when the rect is smaller than them
        if (l + r > rect.Width && l + r > 0) { float k = rect.Width / (l + r); l *= k; r *= k; }
        if (bo + t > rect.Height && bo + t > 0) { float k = rect.Height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + bo, rect.YMax - t, rect.YMax };
        float sw = Math.Max(1, s.Rect.W), sh = Math.Max(1, s.Rect.H);
        Span<float> fx = stackalloc float[] { 0, b.X / sw, 1 - b.Z / sw, 1 };
        Span<float> fy = stackalloc float[] { 0, b.Y / sh, 1 - b.W / sh, 1 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                var c = Color;
                var u0 = Uv(fx[i], fy[j]); var u1 = Uv(fx[i + 1], fy[j + 1]);
                mesh.AddQuad(new UiVertex(new Vector3(xs[i], ys[j], 0), u0, c),
                    new UiVertex(new Vector3(xs[i], ys[j + 1], 0), new Vector2(u0.X, u1.Y), c),
                    new UiVertex(new Vector3(xs[i + 1], ys[j + 1], 0), u1, c),
                    new UiVertex(new Vector3(xs[i + 1], ys[j], 0), new Vector2(u1.X, u0.Y), c));
            }
    }

    const int MaxTiles = 4096;

    void Tiled(UiMesh mesh, Rect rect)
    {
        var s = sprite!;
        float tw = s.Rect.W, th = s.Rect.H;
        if (tw <= 0 || th <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        int nx = (int)MathF.Ceiling(rect.Width / tw), ny = (int)MathF.Ceiling(rect.Height / th);
        if ((long)nx * ny > MaxTiles)
        {
            Log.Warning($"Image {Name}: {nx}x{ny} tiles is too many; drawn stretched");
            FracQuad(mesh, rect, 0, 0, 1, 1);
            return;
        }
        var c = Color;
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                float x0 = rect.X + i * tw, y0 = rect.Y + j * th;
                float x1 = MathF.Min(x0 + tw, rect.XMax), y1 = MathF.Min(y0 + th, rect.YMax);
                var u0 = Uv(0, 0); var u1 = Uv((x1 - x0) / tw, (y1 - y0) / th);
                mesh.AddQuad(new UiVertex(new Vector3(x0, y0, 0), u0, c), new UiVertex(new Vector3(x0, y1, 0), new Vector2(u0.X, u1.Y), c),
                    new UiVertex(new Vector3(x1, y1, 0), u1, c), new UiVertex(new Vector3(x1, y0, 0), new Vector2(u1.X, u0.Y), c));
            }
    }

    void Filled(UiMesh mesh, Rect rect)
    {
        float a = fillAmount;
        if (a <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                if (fillOrigin == 1) FracQuad(mesh, rect, 1 - a, 0, 1, 1); else FracQuad(mesh, rect, 0, 0, a, 1);
                break;
            case FillMethod.Vertical:
                if (fillOrigin == 1) FracQuad(mesh, rect, 0, 1 - a, 1, 1); else FracQuad(mesh, rect, 0, 0, 1, a);
                break;
            default:
                Radial(mesh, rect, a);
                break;
        }
    }

    /// <summary>A fan of triangles (each a quad with its last corner on the centre) sweeping
    /// <paramref name="amount"/> of a full turn from the origin side, in the rect's square fractions.</summary>
    void Radial(UiMesh mesh, Rect rect, float amount)
    {
        if (amount >= 1f) { FracQuad(mesh, rect, 0, 0, 1, 1); return; }
        float start = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = fillClockwise ? -1f : 1f;
        float sweep = amount * 360f;
        // break the sweep where it passes a corner of the square (45 + 90k degrees)
        float done = 0;
        float a0 = start;
        while (done < sweep - 1e-4f)
        {
            float cur = a0;
            // degrees to the next corner in the sweep direction
            float rel = Mod(dir > 0 ? cur - 45f : 45f - cur, 90f);
            float toCorner = rel == 0 ? 90f : 90f - rel;
            float step = MathF.Min(toCorner, sweep - done);
            float a1 = cur + dir * step;
            AddFanTriangle(mesh, rect, cur, a1);
            done += step;
            a0 = a1;
        }
    }

    static float Mod(float x, float m) { var r = x % m; return r < 0 ? r + m : r; }

    void AddFanTriangle(UiMesh mesh, Rect rect, float deg0, float deg1)
    {
        var p0 = SquarePoint(deg0); var p1 = SquarePoint(deg1);
        Vert(mesh, rect, 0.5f, 0.5f, out var c);
        Vert(mesh, rect, p0.X, p0.Y, out var v0);
        Vert(mesh, rect, p1.X, p1.Y, out var v1);
        mesh.AddQuad(c, v0, v1, c);
    }

    /// <summary>The point of the unit square's edge seen from its centre at an angle (fractions, y up).</summary>
    static Vector2 SquarePoint(float deg)
    {
        float rad = deg * MathF.PI / 180f;
        float x = MathF.Cos(rad), y = MathF.Sin(rad);
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return new Vector2(0.5f + 0.5f * x / m, 0.5f + 0.5f * y / m);
    }

    // ----- layout -----

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => sprite == null ? 0 : type is ImageType.Sliced or ImageType.Tiled ? sprite.Border.X + sprite.Border.Z : sprite.Rect.W;
    public float PreferredHeight => sprite == null ? 0 : type is ImageType.Sliced or ImageType.Tiled ? sprite.Border.Y + sprite.Border.W : sprite.Rect.H;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}

/// <summary>Draws a texture (or flat colour) into its rect, sampling <see cref="UvRect"/>
/// (in uv space: x right, y down from the texture's top-left).</summary>
public class RawImage : Graphic
{
    Texture? texture;
    Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => texture; set { if (texture == value) return; texture = value; SetVerticesDirty(); } }
    public Rect UvRect { get => uvRect; set { if (uvRect == value) return; uvRect = value; SetVerticesDirty(); } }
    public override Texture? MainTexture => texture;

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        var u = uvRect;
        mesh.AddRect(rect.XMin, rect.YMin, rect.XMax, rect.YMax, u.X, u.Y + u.Height, u.X + u.Width, u.Y, Color);
    }
}
