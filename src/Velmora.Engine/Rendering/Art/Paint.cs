using System.Numerics;

namespace Velmora.Engine.Rendering.Art;

/// <summary>What a shape is filled with: a colour, or a colour that varies across the pixmap.</summary>
public abstract class Paint
{
    /// <summary>The colour at a point in pixmap pixels (origin top-left, y down).</summary>
    public abstract Color At(float x, float y);

    public static implicit operator Paint(Color c) => new SolidPaint(c);

    /// <summary>A gradient from <paramref name="from"/> (colour c0) to <paramref name="to"/> (c1), clamped beyond.</summary>
    public static LinearGradient Linear(Vector2 from, Vector2 to, Color c0, Color c1) => new(from, to, new GradientStop(0, c0), new GradientStop(1, c1));

    /// <summary>A gradient from the centre (c0) out to <paramref name="radius"/> (c1), clamped beyond.</summary>
    public static RadialGradient Radial(Vector2 center, float radius, Color c0, Color c1) => new(center, radius, new GradientStop(0, c0), new GradientStop(1, c1));
}

public sealed class SolidPaint(Color color) : Paint
{
    public Color Color { get; } = color;
    public override Color At(float x, float y) => Color;
}

/// <summary>A colour at a position 0..1 along a gradient.</summary>
public readonly record struct GradientStop(float Position, Color Color);

/// <summary>Stops sorted by position; colours are interpolated linearly between neighbours.</summary>
public abstract class GradientPaint : Paint
{
    readonly GradientStop[] stops;

    protected GradientPaint(GradientStop[] stops)
    {
        if (stops.Length == 0)
        {
            Log.Warning("Gradient without stops; using transparent");
            stops = [new GradientStop(0, Color.Clear)];
        }
        this.stops = (GradientStop[])stops.Clone();
        Array.Sort(this.stops, (a, b) => a.Position.CompareTo(b.Position));
    }

    public ReadOnlySpan<GradientStop> Stops => stops;

    /// <summary>The colour at position <paramref name="t"/> (clamped to the end stops).</summary>
    public Color Evaluate(float t)
    {
        if (float.IsNaN(t)) t = 0;
        if (t <= stops[0].Position) return stops[0].Color;
        for (int i = 1; i < stops.Length; i++)
        {
            var b = stops[i];
            if (t <= b.Position)
            {
                var a = stops[i - 1];
                float span = b.Position - a.Position;
                return span <= 0 ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (t - a.Position) / span);
            }
        }
        return stops[^1].Color;
    }
}

public sealed class LinearGradient : GradientPaint
{
    readonly Vector2 from, axis;
    readonly float invLenSq;

    public LinearGradient(Vector2 from, Vector2 to, params GradientStop[] stops) : base(stops)
    {
        this.from = from;
        axis = to - from;
        var l = axis.LengthSquared();
        invLenSq = l > 1e-12f ? 1f / l : 0f;
    }

    public override Color At(float x, float y) => Evaluate(Vector2.Dot(new Vector2(x, y) - from, axis) * invLenSq);
}

public sealed class RadialGradient : GradientPaint
{
    readonly Vector2 center;
    readonly float invRadius;

    public RadialGradient(Vector2 center, float radius, params GradientStop[] stops) : base(stops)
    {
        this.center = center;
        invRadius = radius > 1e-6f ? 1f / radius : 0f;
    }

    public override Color At(float x, float y) => Evaluate(Vector2.Distance(new Vector2(x, y), center) * invRadius);
}
