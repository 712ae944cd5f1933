/*
 * Checks the software painter pixel by pixel: shape coverage, alpha blending, gradients, blur and
 * shadows, and the felt and panel art built for the renderer. Tests paint on a small Pixmap or
 * call a recipe, then read the raw bytes, four per pixel in red, green, blue, alpha order, row by
 * row. Alpha serves as the measure of coverage, read for one pixel by Alpha or summed over the
 * image by TotalAlpha. Colours are stored unpremultiplied, so a faint pixel keeps its full hue.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Engine.Tests.Rendering;

public class PixmapTests
{
    static float Alpha(Pixmap p, int x, int y) => p.Pixels[(y * p.Width + x) * 4 + 3] / 255f;

    /// <summary>
    /// For an opaque shape the sum equals its area in pixels, because a half-covered pixel adds
    /// 0.5. Starting at 3 and stepping by 4 visits the alpha bytes alone.
    /// </summary>
    static double TotalAlpha(Pixmap p)
    {
        double sum = 0;
        for (int i = 3; i < p.Pixels.Length; i += 4) sum += p.Pixels[i] / 255.0;
        return sum;
    }

    [Fact]
    public void DiscEdgeIsAntiAliasedAndCoversItsArea()
    {
        var p = new Pixmap(40, 40);
        // The centre lies off the pixel grid, so the edge crosses pixels at uneven fractions. The
        // summed alpha must come within 1% of the true area, about 490.9 pixels.
        p.FillCircle(20.3f, 19.6f, 12.5f, Color.White);
        Assert.Equal(1f, Alpha(p, 20, 20));
        Assert.Equal(0f, Alpha(p, 2, 2));
        int partial = 0;
        for (int y = 0; y < 40; y++) for (int x = 0; x < 40; x++) { var a = Alpha(p, x, y); if (a > 0.05f && a < 0.95f) partial++; }
        Assert.True(partial > 20, $"only {partial} soft edge pixels");
        Assert.Equal(Math.PI * 12.5 * 12.5, TotalAlpha(p), 0.01 * Math.PI * 12.5 * 12.5);
    }

    /// <summary>
    /// Pixel 4 spans x from 4 to 5, so a rectangle starting at 4.25 covers 0.75 of it. The top
    /// stays at 4 and the height is 8, which makes rows 3 and 12 the first ones outside.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 1f, 1f)]       // pixel-aligned: full inside, nothing outside
    [InlineData(4.5f, 4, 0.5f, 1f)]  // half-pixel left edge: half cover
    [InlineData(4.25f, 4, 0.75f, 1f)]
    public void RectEdgesCoverByArea(float x, float y, float edgeAlpha, float innerAlpha)
    {
        var p = new Pixmap(16, 16);
        p.FillRect(x, y, 8, 8, Color.Red);
        Assert.Equal(edgeAlpha, Alpha(p, 4, 6), 2);
        Assert.Equal(innerAlpha, Alpha(p, 6, 6), 2);
        Assert.Equal(0f, Alpha(p, 3, 6));
        Assert.Equal(0f, Alpha(p, 6, 3));
        Assert.Equal(0f, Alpha(p, 6, 12));
    }

    /// <summary>
    /// The last row works out as alpha 0.5 + 0.5 * (1 - 0.5) = 0.75. Red is then 0.5 / 0.75 =
    /// 0.6667 and green 0.25 / 0.75 = 0.3333; without that division the colour would come out too
    /// dark.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0f, 0.5f, 0.5f, 1f)]   // half red over opaque blue
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f, 0f, 0.5f, 0.5f)]     // over nothing: colour kept, alpha as painted
    [InlineData(0f, 1f, 0f, 0.5f, 0.6667f, 0.3333f, 0f, 0.5f, 0.75f)]
    public void SourceOverCompositing(float dr, float dg, float db, float da, float r, float g, float b, float srcA, float a)
    {
        var p = new Pixmap(1, 1, new Color(dr, dg, db, da));
        p.BlendPixel(0, 0, new Color(1, 0, 0, srcA));
        var c = p.GetPixel(0, 0);
        Assert.Equal(r, c.R, 2);
        Assert.Equal(g, c.G, 2);
        Assert.Equal(b, c.B, 2);
        Assert.Equal(a, c.A, 2);
    }

    /// <summary>
    /// A row holds a label, a drawing on a 32 by 32 pixmap, the pixel to probe and whether it
    /// should be covered. Probes sit clear of the soft edges. For the line from x = 8 with width 6,
    /// a round cap reaches back 3 to x = 5 and covers pixel 6, while a butt cap stops at 8.
    /// </summary>
    public static TheoryData<string, Action<Pixmap>, int, int, bool> Shapes => new()
    {
        { "rounded corner is cut", p => p.FillRoundedRect(0, 0, 32, 32, 10, Color.White), 1, 1, false },
        { "rounded middle is filled", p => p.FillRoundedRect(0, 0, 32, 32, 10, Color.White), 16, 1, true },
        { "ring hole is empty", p => p.FillRing(16, 16, 12, 6, Color.White), 16, 16, false },
        { "ring band is filled", p => p.FillRing(16, 16, 12, 6, Color.White), 16, 7, true },
        { "ellipse long axis reaches", p => p.FillEllipse(16, 16, 14, 5, Color.White), 4, 16, true },
        { "ellipse short axis stops", p => p.FillEllipse(16, 16, 14, 5, Color.White), 16, 24, false },
        { "triangle inside", p => p.FillPolygon(new Vector2[] { new(2, 30), new(16, 2), new(30, 30) }, Color.White), 16, 20, true },
        { "triangle outside", p => p.FillPolygon(new Vector2[] { new(2, 30), new(16, 2), new(30, 30) }, Color.White), 4, 6, false },
        { "round cap passes the end", p => p.DrawLine(8, 16, 24, 16, 6, Color.White), 6, 16, true },
        { "butt cap stops at the end", p => p.DrawLine(8, 16, 24, 16, 6, Color.White, LineCap.Butt), 6, 16, false },
        { "stroke border is painted", p => p.StrokeRoundedRect(0, 0, 32, 32, 4, 3, Color.White), 16, 1, true },
        { "stroke centre stays empty", p => p.StrokeRoundedRect(0, 0, 32, 32, 4, 3, Color.White), 16, 16, false },
        { "polyline joint is painted", p => p.DrawPolyline(new Vector2[] { new(4, 4), new(16, 28), new(28, 4) }, 4, Color.White), 16, 27, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesCoverWhatTheyShould(string what, Action<Pixmap> draw, int x, int y, bool covered)
    {
        var p = new Pixmap(32, 32);
        draw(p);
        // The limits 0.9 and 0.1 leave room for rounding but reject a half-covered pixel either
        // way.
        if (covered) Assert.True(Alpha(p, x, y) > 0.9f, what);
        else Assert.True(Alpha(p, x, y) < 0.1f, what);
    }

    [Fact]
    public void PolylineJointsAreNotBlendedTwice()
    {
        var p = new Pixmap(32, 32);
        p.DrawPolyline(new Vector2[] { new(4, 16), new(16, 16), new(16, 4) }, 6, new Color(1, 1, 1, 0.5f));
        // Both segments cover the joint at (16, 16). Painting them one after the other would give
        // 0.5 + 0.5 * 0.5 = 0.75 there, so the line has to be blended as a single shape.
        Assert.Equal(0.5f, Alpha(p, 16, 16), 2);
    }

    [Fact]
    public void GradientsHitTheirEndColoursAndClampBeyond()
    {
        var top = Color.Hex("#204080");
        var bottom = Color.Hex("#F0E0D0");
        // With 33 rows the last index is 32, so row 16 falls exactly halfway and can be compared
        // with the 0.5 blend.
        var px = ArtRecipes.VerticalGradient(4, 33, top, bottom).GetPixels();
        // A row is 4 pixels of 4 bytes, hence the stride of 16.
        Color Row(int y) => Color.FromBytes(px[y * 16], px[y * 16 + 1], px[y * 16 + 2], px[y * 16 + 3]);
        Assert.Equal(top.ToHex(), Row(0).ToHex());
        Assert.Equal(bottom.ToHex(), Row(32).ToHex());
        Assert.Equal(Color.Lerp(top, bottom, 0.5f).ToHex(), Row(16).ToHex());

        var lin = Paint.Linear(new Vector2(10, 0), new Vector2(20, 0), Color.Black, Color.White);
        Assert.Equal(Color.Black, lin.At(0, 5));
        Assert.Equal(Color.White, lin.At(50, 5));
        // Only the position along the axis counts: x = 15 is halfway from 10 to 20, whatever y is.
        Assert.Equal(0.5f, lin.At(15, 99).R, 4);
        var rad = Paint.Radial(new Vector2(0, 0), 10, Color.White, Color.Clear);
        // The point (3, 4) is 5 from the centre, half the radius of 10.
        Assert.Equal(0.5f, rad.At(3, 4).R, 4);
        Assert.Equal(Color.Clear, rad.At(30, 0));
    }

    [Fact]
    public void BlurKeepsTheAmountOfInkAndItsColour()
    {
        var p = new Pixmap(48, 48);
        // The 16-pixel margin around the square keeps the blur from spilling over the image edge,
        // which would lose ink and break the total compared below.
        p.FillRect(16, 16, 16, 16, new Color(1, 0.5f, 0));
        var before = TotalAlpha(p);
        p.Blur(4);
        Assert.Equal(before, TotalAlpha(p), before * 0.01);
        Assert.InRange(Alpha(p, 14, 24), 0.05f, 0.95f);
        // premultiplied blurring: the faint fringe keeps the orange, never darkens to brown
        var fringe = p.GetPixel(13, 24);
        Assert.True(fringe.A > 0);
        Assert.Equal(1f, fringe.R, 1);
        Assert.Equal(0.5f, fringe.G, 1);

        var shadow = new Pixmap(30, 30, Color.White).MakeShadow(6, new Color(0, 0, 0, 0.5f));
        // The shadow grows by the blur radius on both sides: 30 + 2 * 6 = 42, which puts its
        // centre at 21.
        Assert.Equal(42, shadow.Width);
        Assert.Equal(0.5f, Alpha(shadow, 21, 21), 2);
        // Column 3 lies in the added margin, outside the shape, so it must be fainter than half of
        // the shadow's 0.5 alpha.
        Assert.True(Alpha(shadow, 3, 21) > 0 && Alpha(shadow, 3, 21) < 0.25f);
        Assert.Equal(Color.Black, shadow.GetPixel(21, 21) with { A = 1 });
    }

    [Fact]
    public void FeltIsDeterministicSubtleAndTiles()
    {
        var baseColor = Color.Hex("#1E6B3A");
        var a = ArtRecipes.Felt(128, baseColor, 7).GetPixels();
        var b = ArtRecipes.Felt(128, baseColor, 7).GetPixels();
        var c = ArtRecipes.Felt(128, baseColor, 8).GetPixels();
        // The same seed must give identical bytes and a different seed a different pattern.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);

        double sum = 0; int maxDev = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            sum += a[i + 1];
            maxDev = Math.Max(maxDev, Math.Abs(a[i + 1] - baseColor.G8));
            Assert.Equal(255, a[i + 3]);
        }
        // The average green may drift by at most 3 levels from the base colour. The largest
        // deviation must reach 2, or the felt would be flat, and stay within 20 to remain subtle.
        Assert.Equal(baseColor.G8, sum / (a.Length / 4), 3.0);
        Assert.InRange(maxDev, 2, 20);

        // the noise repeats with its period, so the texture has no seam when repeated
        for (float x = 0; x < 8; x += 0.37f)
            Assert.Equal(Noise.Value(x, 2.5f, 3, period: 8), Noise.Value(x + 8, 2.5f - 8, 3, period: 8), 5);
        Assert.True(ArtRecipes.Felt(64, baseColor, 1).Repeat);
    }

    [Fact]
    public void NinePanelSpriteKeepsItsCorners()
    {
        var s = SpriteFactory.RoundedPanel(12, Color.White, Color.Black, 2);
        Assert.True(s.HasBorder);
        // The border must contain the whole 12-pixel corner, and the size must exceed two borders
        // so that a middle strip is left to stretch.
        Assert.True(s.Border.X >= 12 && s.Size.X > 2 * s.Border.X, $"border {s.Border}, size {s.Size}");
        var px = s.Texture.GetPixels();
        int w = s.Texture.Width;
        Assert.Equal(0, px[3]);                                  // the rounded-off corner
        Assert.Equal(255, px[((w / 2) * w + w / 2) * 4 + 3]);    // the stretchable middle
        Assert.Equal(0, px[((w / 2) * w + 0) * 4]);              // the border at the left edge is black
    }

    [Fact]
    public void BadSizesAreLoggedNotThrown()
    {
        using var log = new LogCapture();
        // An invalid size falls back to a usable pixmap at least one pixel wide. The log capture
        // is opened first so that it also hears the constructor's message.
        var p = new Pixmap(0, -5);
        Assert.Equal(1, p.Width);
        p.FillRect(0, 0, float.NaN, 3, Color.White);
        // A NaN coordinate must leave the pixel untouched, still fully transparent.
        Assert.Equal(0, p.Pixels[3]);
        Assert.True(log.Lines.Count >= 2);
    }
}
