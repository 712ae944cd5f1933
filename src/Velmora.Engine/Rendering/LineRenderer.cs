using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>How a line's strip is turned.</summary>
public enum LineAlignment
{
    /// <summary>The strip faces the camera.</summary>
    View,
    /// <summary>The strip lies across the object's local Z axis (faces along its Forward).</summary>
    TransformZ,
}

/// <summary>
/// A polyline drawn as a strip whose width and colour run from the start values to the end values
/// along its length. Points are in world space by default, else in the object's local space.
/// </summary>
public class LineRenderer : Renderer
{
    readonly List<Vector3> positions = new();
    float startWidth = 0.1f, endWidth = 0.1f;

    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get => startWidth; set => startWidth = CheckWidth(value, startWidth); }
    public float EndWidth { get => endWidth; set => endWidth = CheckWidth(value, endWidth); }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Sets both colours; reads the start colour.</summary>
    public Color Color { get => StartColor; set { StartColor = value; EndColor = value; } }
    /// <summary>Optional texture stretched along the line (u along, v across).</summary>
    public Texture? Texture { get; set; }
    public LineAlignment Alignment { get; set; } = LineAlignment.View;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }
    /// <summary>Shaded by the scene light; lines are flat by default.</summary>
    public bool Lit { get; set; }

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => positions.Count;
        set
        {
            if (value < 0) { Log.Warning($"{this}: PositionCount {value} is negative; using 0"); value = 0; }
            if (value < positions.Count) positions.RemoveRange(value, positions.Count - value);
            else while (positions.Count < value) positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positions.Count)
        {
            Log.Warning($"{this}: SetPosition index {index} is outside 0..{positions.Count - 1}");
            return;
        }
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index < (uint)positions.Count) return positions[index];
        Log.Warning($"{this}: GetPosition index {index} is outside 0..{positions.Count - 1}");
        return Vector3.Zero;
    }

    /// <summary>Replaces all points (PositionCount becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions.Clear();
        foreach (var p in points) positions.Add(p);
    }

    public void SetPositions(Vector3[] points) => SetPositions(points.AsSpan());

    /// <summary>Copies up to <c>into.Length</c> points; returns how many.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, positions.Count);
        for (int i = 0; i < n; i++) into[i] = positions[i];
        return n;
    }

    /// <summary>A point in world space (local points go through the object's transform).</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>Width at a fraction 0..1 of the line's length.</summary>
    public float WidthAt(float t) => startWidth + (endWidth - startWidth) * Math.Clamp(t, 0f, 1f);

    /// <summary>Colour at a fraction 0..1 of the line's length.</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>Vertices <see cref="BuildStrip(Camera, Span{Vector3}, Span{Color})"/> writes: two a point (and two more for a loop).</summary>
    public int StripVertexCount => positions.Count < 2 ? 0 : 2 * (positions.Count + (Loop ? 1 : 0));

    /// <summary>Builds the strip as seen by <paramref name="camera"/>; see the other overload.</summary>
    public int BuildStrip(Camera camera, Span<Vector3> vertices, Span<Color> colors) =>
        BuildStrip(camera.Transform.Position, camera.Transform.Forward, camera.Orthographic, vertices, colors);

    /// <summary>
    /// Writes the world-space strip as a triangle strip: for point i, vertex 2i is on its left and
    /// 2i+1 on its right (seen from the camera), each pair <c>WidthAt(t)</c> apart, t being the
    /// fraction of the length travelled. Returns the vertices written, 0 when fewer than two points
    /// or the spans are shorter than <see cref="StripVertexCount"/>. Colours are optional (empty span).
    /// </summary>
    public int BuildStrip(Vector3 viewPosition, Vector3 viewForward, bool orthographic, Span<Vector3> vertices, Span<Color> colors)
    {
        int n = positions.Count;
        int total = StripVertexCount;
        if (total == 0 || vertices.Length < total) return 0;
        bool writeColors = colors.Length >= total;
        int points = total / 2;

        float length = 0;
        for (int i = 1; i < points; i++) length += Vector3.Distance(Point(i - 1), Point(i));

        var zAxis = Transform.Forward;
        var lastTangent = Vector3.UnitX;
        float travelled = 0;
        for (int i = 0; i < points; i++)
        {
            var p = Point(i);
            if (i > 0) travelled += Vector3.Distance(Point(i - 1), p);
            float t = length > 1e-12f ? travelled / length : points > 1 ? i / (float)(points - 1) : 0;

            var tangent = Vector3.Zero;
            if (i > 0) tangent += SafeNormalize(p - Point(i - 1));
            if (i < points - 1) tangent += SafeNormalize(Point(i + 1) - p);
            if (tangent.LengthSquared() < 1e-12f) tangent = lastTangent;
            tangent = Vector3.Normalize(tangent);
            lastTangent = tangent;

            var facing = Alignment == LineAlignment.TransformZ ? zAxis
                : orthographic ? viewForward : p - viewPosition;
            var side = Vector3.Cross(facing, tangent);
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(Vector3.UnitY, tangent);
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(Vector3.UnitZ, tangent);
            side = Vector3.Normalize(side) * (WidthAt(t) * 0.5f);

            vertices[2 * i] = p + side;
            vertices[2 * i + 1] = p - side;
            if (writeColors) colors[2 * i] = colors[2 * i + 1] = ColorAt(t);
        }
        return total;

        Vector3 Point(int i) => GetWorldPosition(i == n ? 0 : i);
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-12f ? v / l : Vector3.Zero;
    }

    float CheckWidth(float value, float old)
    {
        if (float.IsFinite(value) && value >= 0) return value;
        Log.Warning($"{this}: line width {value} is not a finite non-negative number; kept {old}");
        return old;
    }
}
