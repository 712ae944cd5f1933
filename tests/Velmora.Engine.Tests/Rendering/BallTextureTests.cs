using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Engine.Tests.Rendering;

public class BallTextureTests
{
    static readonly Color Red = Color.Hex("#C8102E");

    /// <summary>The texel the host would show for a direction from the ball's centre.</summary>
    static Color At(Texture t, Vector3 dir)
    {
        var uv = SphereMapping.ToUv(dir);
        int x = Math.Clamp((int)(uv.X * t.Width), 0, t.Width - 1), y = Math.Clamp((int)(uv.Y * t.Height), 0, t.Height - 1);
        var px = t.GetPixels();
        int i = (y * t.Width + x) * 4;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    static bool Like(Color expected, Color actual) =>
        MathF.Abs(expected.R - actual.R) < 0.03f && MathF.Abs(expected.G - actual.G) < 0.03f && MathF.Abs(expected.B - actual.B) < 0.03f;

    /// <summary>A direction tilted from a face's centre by angle radians towards the viewer's right (+) or up.</summary>
    static Vector3 Face(float zSign, float right, float up)
    {
        var rightAxis = zSign > 0 ? -Vector3.UnitX : Vector3.UnitX;
        return Vector3.Normalize(new Vector3(0, 0, zSign) + rightAxis * MathF.Tan(right) + Vector3.UnitY * MathF.Tan(up));
    }

    [Theory]
    [InlineData(0.25f, 0.5f, 0, 0, 1)]
    [InlineData(0.75f, 0.5f, 0, 0, -1)]
    [InlineData(0.5f, 0.5f, 1, 0, 0)]
    [InlineData(0.4f, 0.1f, 0, 0, 0)]
    public void SphereMappingRoundTripsAndPlacesTheFaces(float u, float v, float x, float y, float z)
    {
        var d = SphereMapping.ToDirection(u, v);
        Assert.Equal(1, d.Length(), 4);
        var back = SphereMapping.ToUv(d);
        Assert.Equal(u, back.X, 4);
        Assert.Equal(v, back.Y, 4);
        if (x != 0 || z != 0) Assert.True(Vector3.Distance(new Vector3(x, y, -z), d) < 1e-4f || Vector3.Distance(new Vector3(x, y, z), d) < 1e-4f);
        Assert.Equal(new Vector2(0.75f, 0.5f), SphereMapping.ToUv(Vector3.UnitZ));
        Assert.Equal(0, SphereMapping.ToUv(Vector3.UnitY).Y, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BallShowsItsColourAndWhiteDiscsAroundTheNumberOnBothFaces(bool striped)
    {
        var t = ArtRecipes.BallTexture(8, Red, striped);
        Assert.Equal(2 * t.Height, t.Width);
        // the sides between the faces are the ball's colour (a striped ball's band runs round the equator)
        Assert.True(Like(Red, At(t, Vector3.UnitX)));
        Assert.True(Like(Red, At(t, -Vector3.UnitX)));
        // the caps are white only on a striped ball
        Assert.Equal(striped, Like(ArtRecipes.BallWhite, At(t, Vector3.UnitY)));
        Assert.Equal(striped, Like(ArtRecipes.BallWhite, At(t, -Vector3.UnitY)));
        foreach (var z in new[] { 1f, -1f })
        {
            // white inside the disc's rim, ink at the centre of an 8 (its middle bar)
            const float rim = ArtRecipes.BallDiscRadius - 0.06f, outside = ArtRecipes.BallDiscRadius + 0.08f;
            Assert.True(Like(ArtRecipes.BallWhite, At(t, Face(z, rim, 0))), $"rim of face {z}");
            Assert.True(Like(ArtRecipes.BallWhite, At(t, Face(z, 0, -rim))), $"lower rim of face {z}");
            Assert.True(Like(ArtRecipes.BallInk, At(t, Face(z, 0, 0))), $"centre of face {z}");
            Assert.True(Like(Red, At(t, Face(z, outside, 0))), $"outside the disc of face {z}");
        }
    }

    [Fact]
    public void NumbersReadTheRightWayRoundFromOutside()
    {
        // a seven has its stroke on the right: seen from outside either face, right of centre is ink, left is white
        var t = ArtRecipes.BallTexture(7, Red, false);
        foreach (var z in new[] { 1f, -1f })
        {
            Assert.True(Like(ArtRecipes.BallInk, At(t, Face(z, 0.1f, -0.1f))), $"right of face {z}");
            Assert.True(Like(ArtRecipes.BallWhite, At(t, Face(z, -0.1f, -0.1f))), $"left of face {z}");
        }
    }

    [Fact]
    public void CueBallIsPlainAndTexturesRepeatExactly()
    {
        var cue = ArtRecipes.BallTexture(0, ArtRecipes.BallWhite, false, 64).GetPixels();
        Assert.All(Enumerable.Range(0, cue.Length / 4), i => Assert.Equal(ArtRecipes.BallWhite.R8, cue[i * 4]));
        Assert.Equal(ArtRecipes.BallTexture(12, Red, true, 128).GetPixels(), ArtRecipes.BallTexture(12, Red, true, 128).GetPixels());
    }
}
