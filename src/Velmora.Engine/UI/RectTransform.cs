using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The overlap of two rects; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>
/// The transform of a UI element: anchors (fractions of the parent rect), a pivot, an anchored
/// position and a size delta, from which the element's rect is derived.
/// The local position's x and y are the anchored position: the pivot's offset from the anchor
/// reference point (the point of the anchor rect at the pivot's fractions).
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left, Right, Top, Bottom }

    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 sizeDelta = new(100, 100);

    // cache of the rect and of the reference point, valid for one version and one parent
    int cacheVersion = -1;
    Transform? cacheParent;
    Rect cachedRect;
    Vector3 cachedReference;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin == value) return; anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax == value) return; anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => pivot; set { if (pivot == value) return; pivot = value; Changed(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta == value) return; sizeDelta = value; Changed(); } }

    /// <summary>Position of the pivot relative to the anchor reference point (the local position's x and y).</summary>
    public Vector2 AnchoredPosition
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set { if (AnchoredPosition != value) LocalPosition = new Vector3(value.X, value.Y, LocalPosition.Z); }
    }

    /// <summary>Sets both anchors at once (one change instead of two).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (anchorMin == min && anchorMax == max) return;
        anchorMin = min; anchorMax = max; Changed();
    }

    /// <summary>The rect of the parent in its local space; zero when the parent is not a UI rect.</summary>
    public Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>The element's rect in its own local space: the pivot is at the origin.</summary>
    public Rect Rect { get { Refresh(); return cachedRect; } }

    /// <summary>Lower-left corner of the element relative to its anchor-min corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - (AnchoredPosition - sizeDelta * pivot);
            sizeDelta -= offset;
            var ap = AnchoredPosition + offset * (Vector2.One - pivot);
            LocalPosition = new Vector3(ap.X, ap.Y, LocalPosition.Z);
        }
    }

    /// <summary>Upper-right corner of the element relative to its anchor-max corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - (AnchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            var ap = AnchoredPosition + offset * pivot;
            LocalPosition = new Vector3(ap.X, ap.Y, LocalPosition.Z);
        }
    }

    /// <summary>Sets the rect's size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect.Size;
        var sd = sizeDelta;
        int i = (int)axis;
        if (i == 0) sd.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else sd.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Anchors the element to one edge of its parent, <paramref name="inset"/> from it, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool vertical = edge is Edge.Top or Edge.Bottom;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1 : 0;
        var amin = anchorMin; var amax = anchorMax; var sd = sizeDelta; var ap = AnchoredPosition;
        if (vertical)
        {
            amin.Y = amax.Y = a;
            sd.Y = size;
            ap.Y = end ? -inset - size * (1 - pivot.Y) : inset + size * pivot.Y;
        }
        else
        {
            amin.X = amax.X = a;
            sd.X = size;
            ap.X = end ? -inset - size * (1 - pivot.X) : inset + size * pivot.X;
        }
        if (amin == anchorMin && amax == anchorMax && sd == sizeDelta && ap == AnchoredPosition) return;
        anchorMin = amin; anchorMax = amax; sizeDelta = sd;
        LocalPosition = new Vector3(ap.X, ap.Y, LocalPosition.Z); // one change for all of it
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero;
        LocalPosition = new Vector3(0, 0, LocalPosition.Z);
        Changed();
    }

    /// <summary>The four corners in world space (screen pixels under a screen canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The bounding rect of the world corners in screen pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
            for (int i = 1; i < 4; i++)
            {
                x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
                y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
            }
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>True when a screen point lies inside the element's rect (rotation and scale honoured).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var local = InverseTransformPoint(new Vector3(screen, 0));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A screen point in this element's local rect space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var l = InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(l.X, l.Y);
    }

    protected override Vector3 ReferenceOffset { get { Refresh(); return cachedReference; } }

    void Refresh()
    {
        var parent = Parent;
        if (cacheVersion == Version && ReferenceEquals(cacheParent, parent)) return;
        var pr = parent is RectTransform p ? p.Rect : default;
        var ps = pr.Size;
        var size = ps * (anchorMax - anchorMin) + sizeDelta;
        cachedRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var refPoint = pr.Min + ps * (anchorMin + (anchorMax - anchorMin) * pivot);
        cachedReference = new Vector3(refPoint, 0);
        cacheVersion = Version;
        cacheParent = parent;
    }

    protected internal override void CopyFrom(Transform src)
    {
        base.CopyFrom(src);
        if (src is RectTransform r)
        {
            anchorMin = r.anchorMin; anchorMax = r.anchorMax; pivot = r.pivot; sizeDelta = r.sizeDelta;
        }
        cacheVersion = -1;
    }
}
