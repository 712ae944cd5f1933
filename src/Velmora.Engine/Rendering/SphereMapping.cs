using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// The equirectangular (longitude/latitude) mapping of textures onto spheres, in the sphere's local
/// space. Row 0 (v = 0) is the +Y pole, v = 1 the -Y pole. Along the equator u grows to the right as
/// seen from outside: +Z sits at u = 0.75, +X at 0.5, -Z at 0.25 and -X on the seam (u = 0 or 1).
/// </summary>
public static class SphereMapping
{
    /// <summary>Texture uv (origin top-left) of a direction from the centre.</summary>
    public static Vector2 ToUv(Vector3 direction)
    {
        var len = direction.Length();
        if (!(len > 1e-12f)) return new Vector2(0.75f, 0.5f);
        var d = direction / len;
        float lon = MathF.Atan2(-d.X, d.Z);
        float lat = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        float u = 0.75f + lon / (2 * MathF.PI);
        if (u >= 1f) u -= 1f;
        if (u < 0f) u += 1f;
        return new Vector2(u, 0.5f - lat / MathF.PI);
    }

    /// <summary>The unit direction that a texture uv maps to.</summary>
    public static Vector3 ToDirection(Vector2 uv) => ToDirection(uv.X, uv.Y);

    public static Vector3 ToDirection(float u, float v)
    {
        float lon = (u - 0.75f) * 2 * MathF.PI;
        float lat = (0.5f - v) * MathF.PI;
        float c = MathF.Cos(lat);
        return new Vector3(-MathF.Sin(lon) * c, MathF.Sin(lat), MathF.Cos(lon) * c);
    }
}
