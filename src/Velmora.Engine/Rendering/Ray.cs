using System.Numerics;

namespace Velmora.Engine;

/// <summary>A half-line from <see cref="Origin"/> along a unit <see cref="Direction"/>.</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    /// <summary>Always of unit length (+Z when made from a zero vector).</summary>
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var len = direction.Length();
        Direction = len > 1e-12f && float.IsFinite(len) ? direction / len : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Where the ray meets the plane through <paramref name="planePoint"/> with normal
    /// <paramref name="planeNormal"/>; false when it runs parallel or the plane is behind the origin.
    /// </summary>
    public bool IntersectPlane(Vector3 planePoint, Vector3 planeNormal, out float distance)
    {
        distance = 0;
        var denom = Vector3.Dot(planeNormal, Direction);
        if (MathF.Abs(denom) < 1e-9f) return false;
        var t = Vector3.Dot(planePoint - Origin, planeNormal) / denom;
        if (t < 0) return false;
        distance = t;
        return true;
    }

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
