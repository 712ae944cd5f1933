/*
 * Tests the parts of the desktop host that need no window: letterbox and window sizes, frame
 * timing, mesh and camera conversion, glyph placement, font reading and the headless loop. Most
 * cases feed fixed numbers to a static function and compare the result with values worked out by
 * hand. The headless tests build a new Runtime each and step it through HeadlessHost, so no state
 * passes between them. Only the font and window size tests touch the disk.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Tests;

/// <summary>
/// Fit gives the game's area inside the window and ToGame maps a pointer into it. In a 1000 x 960
/// window the height decides: 960 * 9 / 16 = 540 wide, leaving (1000 - 540) / 2 = 230 on each side.
/// </summary>
public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exact 9:16
    [InlineData(1000, 960, 230, 0, 540, 960)]   // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars top and bottom
    [InlineData(1, 1, 0, 0, 1, 1)]              // degenerate window keeps a 1 px area
    [InlineData(0, -5, 0, 0, 1, 1)]
    public void Fit_is_the_largest_centred_area(int w, int h, int x, int y, int gw, int gh)
    {
        Assert.Equal(new PixelRect(x, y, gw, gh), Letterbox.Fit(w, h, 9f / 16f));
    }

    [Theory]
    [InlineData(230, 960, 0, 0)]        // bottom-left corner of the area
    [InlineData(770, 0, 540, 960)]      // top-right
    [InlineData(500, 480, 270, 480)]    // centre
    [InlineData(-50, 2000, 0, 0)]       // outside: clamped
    [InlineData(2000, -40, 540, 960)]
    public void Pointer_maps_to_game_pixels_y_up(float wx, float wy, float gx, float gy)
    {
        // The area starts at x 230 and is 960 high. Window y runs down and game y runs up, so
        // (500, 480) becomes (500 - 230, 960 - 480) = (270, 480). Points in the bars or beyond
        // clamp to the nearest edge.
        var area = Letterbox.Fit(1000, 960, 9f / 16f);
        Assert.Equal(new Vector2(gx, gy), Letterbox.ToGame(new Vector2(wx, wy), area));
    }
}

public class UnevenFramesTests
{
    [Fact]
    public void A_seed_gives_the_same_mix_of_normal_slow_and_stalled_frames_within_the_longest()
    {
        // Each call builds a new generator, so equal seeds are compared from their first frame on.
        double[] Lengths(long seed) { var u = new UnevenFrames(seed); return Enumerable.Range(0, 600).Select(_ => u.Next()).ToArray(); }
        var lengths = Lengths(42);
        Assert.Equal(lengths, Lengths(42));
        Assert.NotEqual(lengths, Lengths(43));
        Assert.All(lengths, l => Assert.InRange(l, UnevenFrames.Normal, UnevenFrames.Longest));
        // Of 600 frames, 40 to 70 percent must be exactly Normal, and the next check wants 5 to 17
        // percent longer than Slow. The bounds are wide because only the mix matters, not the
        // exact sequence.
        Assert.InRange(lengths.Count(l => l == UnevenFrames.Normal), 240, 420);
        Assert.InRange(lengths.Count(l => l > UnevenFrames.Slow), 30, 100);
        Assert.True(lengths.Max() > 0.25, "no frame near the longest");
    }
}

public class GeometryTests
{
    [Theory]
    [InlineData(Velmora.Engine.Rendering.MeshShape.Sphere)]
    [InlineData(Velmora.Engine.Rendering.MeshShape.Box)]
    [InlineData(Velmora.Engine.Rendering.MeshShape.Cylinder)]
    [InlineData(Velmora.Engine.Rendering.MeshShape.Plane)]
    [InlineData(Velmora.Engine.Rendering.MeshShape.Quad)]
    public void Mirrored_triangles_wind_counter_clockwise_outwards(Velmora.Engine.Rendering.MeshShape shape)
    {
        // ForGl returns flat arrays with three floats per vertex, which P and N read back as
        // vectors. Mirroring one axis flips the winding, so the index order has to be turned as
        // well or the faces would point inwards.
        var (pos, nor, _, idx) = ShapeGeometry.ForGl(ShapeGeometry.Build(shape));
        Vector3 P(int i) => new(pos[i * 3], pos[i * 3 + 1], pos[i * 3 + 2]);
        Vector3 N(int i) => new(nor[i * 3], nor[i * 3 + 1], nor[i * 3 + 2]);
        Assert.NotEmpty(idx);
        for (int t = 0; t < idx.Length; t += 3)
        {
            // The cross product of two edges points to the side from which the triangle looks
            // counter-clockwise. It must agree with the summed vertex normals; a triangle without
            // area gives 0 and fails too.
            var face = Vector3.Cross(P(idx[t + 1]) - P(idx[t]), P(idx[t + 2]) - P(idx[t]));
            Assert.True(Vector3.Dot(face, N(idx[t]) + N(idx[t + 1]) + N(idx[t + 2])) > 0, $"triangle {t / 3}");
        }
        // mirrored on z: an engine +z point ends up at GL -z
        Assert.Equal(new Vector3(1, 2, -3), ShapeGeometry.ToGl(new Vector3(1, 2, 3)));
    }

    [Fact]
    public void Sphere_mesh_uses_that_mapping()
    {
        var d = ShapeGeometry.Build(Velmora.Engine.Rendering.MeshShape.Sphere);
        for (int i = 0; i < d.Positions.Count; i++)
        {
            var p = d.Positions[i];
            var want = Velmora.Engine.Rendering.SphereMapping.ToUv(p);
            Assert.Equal(want.Y, d.Uvs[i].Y, 3);
            if (MathF.Abs(p.Y) > 0.499f) continue; // longitude is free at the poles
            // Longitude wraps, so u = 0 and u = 1 are the same place on the seam. A difference
            // close to 1 therefore counts as a match.
            var du = MathF.Abs(want.X - d.Uvs[i].X);
            Assert.True(du < 1e-3f || MathF.Abs(du - 1) < 1e-3f, $"vertex {i}: {d.Uvs[i]} vs {want}");
        }
    }

    [Fact]
    public void Top_down_camera_shows_plus_x_right_and_plus_z_up()
    {
        var cam = CameraView.Default;
        cam.Position = new Vector3(0, 30, 0);
        // A quarter turn about x takes +z to -y and +y to +z, so the camera looks straight down
        // with +z at the top of the picture.
        cam.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        cam.Orthographic = true;
        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection.
        var vp = SceneRenderer.GlView(cam, out _, out _) * SceneRenderer.GlProjection(cam, 9f / 16f);
        Vector2 Screen(Vector3 engine) { var c = Vector4.Transform(new Vector4(ShapeGeometry.ToGl(engine), 1), vp); return new(c.X / c.W, c.Y / c.W); }
        Assert.True(Screen(new Vector3(2, 0, 0)).X > 0.1f);
        Assert.True(Screen(new Vector3(0, 0, 2)).Y > 0.1f);
        // Moving along z alone must not shift the point sideways, which would show a rolled
        // camera.
        Assert.Equal(0, Screen(new Vector3(0, 0, 2)).X, 4);
    }
}

public class GlyphTests
{
    /// <summary>
    /// Corners run bottom-left, top-left, top-right, bottom-right with y up. PlaceGlyph's results
    /// are compared with them in that order.
    /// </summary>
    static UiQuad Box(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3) => new() { P0 = p0, P1 = p1, P2 = p2, P3 = p3, Codepoint = 'A', FontSize = 48 };

    [Fact]
    public void Glyph_ink_is_placed_inside_its_line_box_at_the_box_height()
    {
        // bake 96: ink 40 x 60 at (4, 20) from the box's top-left; advance 50
        var g = new GlyphSource(1, 512, 512, 0, 0, 40, 60, 4, 20, 50, 96);
        // The 48 px box over a bake of 96 gives a scale of 0.5. The ink's left edge is 100 + 4 *
        // 0.5 = 102 and its top 248 - 20 * 0.5 = 238. Its 40 x 60 size becomes 20 x 30, so it ends
        // at x 122 and y 208.
        var q = Box(new(100, 200), new(100, 248), new(125, 248), new(125, 200)); // 48 px line box, advance 25
        Assert.True(UiQuadRenderer.PlaceGlyph(q, g, out var bl, out var tl, out var tr, out var br));
        Assert.Equal(new Vector2(102, 248 - 10), tl);
        Assert.Equal(new Vector2(122, 248 - 40), br);
        Assert.Equal(new Vector2(102, 208), bl);
        Assert.Equal(new Vector2(122, 238), tr);
    }

    [Fact]
    public void Glyph_follows_a_sheared_box()
    {
        var g = new GlyphSource(1, 512, 512, 0, 0, 96, 96, 0, 0, 96, 96); // ink fills the box
        // The left edge leans 10 px over a height of 20. Ink that fills the bake must land on the
        // four corners exactly, so placement has to follow the box's edges and not the screen
        // axes.
        var q = Box(new(0, 0), new(10, 20), new(30, 20), new(20, 0));
        Assert.True(UiQuadRenderer.PlaceGlyph(q, g, out var bl, out var tl, out var tr, out var br));
        Assert.Equal((q.P0, q.P1, q.P2, q.P3), (bl, tl, tr, br));
    }

    [Fact]
    public void Collapsed_box_draws_nothing()
    {
        var g = new GlyphSource(1, 512, 512, 0, 0, 40, 60, 4, 20, 50, 96);
        // With all corners at one point there is no area to place ink in, and false tells the
        // caller to skip the quad.
        Assert.False(UiQuadRenderer.PlaceGlyph(Box(new(5, 5), new(5, 5), new(5, 5), new(5, 5)), g, out _, out _, out _, out _));
    }
}

public class FontFileTests
{
    /// <summary>
    /// A null from the search falls back to a fixed folder; if the font is not there either,
    /// reading it throws and the test fails.
    /// </summary>
    static string FontDir => UiFonts.FindFontDirectory() ?? "/work/wt/host/assets/fonts";

    [Fact]
    public void Reads_which_characters_the_font_has()
    {
        var data = File.ReadAllBytes(Path.Combine(FontDir, UiFonts.RegularFile));
        // 0x10FFFF is the last Unicode code point and a noncharacter, so it stands for one the
        // font does not have.
        var has = FontFile.Supported(data, new int[] { 'A', 'é', '€', '—', 0x10FFFF, '★' });
        Assert.Contains('A', has);
        Assert.Contains('é', has);
        Assert.Contains('€', has);
        Assert.DoesNotContain(0x10FFFF, has);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(200)]
    public void Garbage_is_not_a_font(int length)
    {
        var junk = new byte[length];
        // Seeding with the length gives each case the same bytes on every run. Length 0 leaves an
        // empty array, which must be handled without an exception.
        new Random(length).NextBytes(junk);
        Assert.Empty(FontFile.Supported(junk, new int[] { 'A' }));
    }

    [Fact]
    public void Symbols_have_ink_where_expected()
    {
        var star = SymbolGlyphs.Shape('★');
        Assert.Equal(1f, SymbolGlyphs.Coverage(star, 0.39f, 0.52f, 0.02f));   // centre
        Assert.Equal(0f, SymbolGlyphs.Coverage(star, 0.01f, 0.01f, 0.02f));   // corner
        Assert.Empty(SymbolGlyphs.Shape('x'));
    }
}

public class HeadlessHostTests
{
    /// <summary>
    /// Counts frames by their Input stage and asks to quit on frame QuitAt. The count rises before
    /// the comparison, so the first frame is 1.
    /// </summary>
    sealed class Quitter : IEngineSystem
    {
        public int Frames; public int QuitAt;
        public void OnStage(FrameStage stage, Runtime rt) { if (stage == FrameStage.Input && ++Frames == QuitAt) rt.RequestQuit(); }
    }

    [Fact]
    public void Runs_fixed_frames_and_stops_on_quit()
    {
        var rt = new Runtime();
        var q = new Quitter { QuitAt = 5 };
        rt.AddSystem(q);
        var host = new HeadlessHost(rt);
        // The frame that asks to quit still runs to its end and is counted, so five frames of time
        // have passed. After that, Step only returns false.
        Assert.Equal(5, host.RunFrames(100));
        Assert.Equal(5 / 60.0, rt.Time.RealTime, 9);
        Assert.False(host.Step());
    }

    [Fact]
    public void Run_until_reports_whether_the_condition_came()
    {
        var rt = new Runtime();
        var host = new HeadlessHost(rt, 0.1);
        // Nine frames of 0.1 make 0.9 and ten make about 1. Asking for 0.95 keeps rounding in the
        // sum from changing the count.
        Assert.True(host.RunUntil(() => rt.Time.RealTime >= 0.95, 100));
        Assert.Equal(10, rt.Time.FrameCount);
        Assert.False(host.RunUntil(() => false, 3));
        // A wait that fails still runs all its frames: 10 + 3.
        Assert.Equal(13, rt.Time.FrameCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    public void Bad_delta_falls_back_to_sixty_a_second(double delta)
    {
        // NaN is neither above nor below zero, so a plain test for delta <= 0 would let it
        // through.
        Assert.Equal(1.0 / 60, new HeadlessHost(new Runtime(), delta).Delta);
    }
}

public class WindowSizeTests
{
    static readonly WindowExtent Screen = new(1366, 768);

    [Theory]
    [InlineData(1366, 768, 0, 0, 432, 768)]      // no panels, no frame: the screen's full height
    [InlineData(1366, 740, 0, 40, 393, 700)]     // a panel and a title bar: the slider stays on the screen
    [InlineData(1920, 1040, 0, 40, 409, 728)]    // a work area claiming more than the screen is cut to it
    [InlineData(300, 700, 0, 0, 300, 533)]       // a narrow work area: width decides
    [InlineData(50, 60, 0, 0, 90, 160)]          // never below the smallest window
    public void The_window_is_the_largest_9_16_that_fits_the_work_area(int workW, int workH, int frameW, int frameH, int w, int h)
    {
        // The area is cut to the screen, then the frame is taken off, then the ratio applied and
        // rounded down. For 1920 x 1040 that is 768 - 40 = 728 high and 728 * 9 / 16 = 409.5, so
        // 409 wide.
        var size = WindowSize.Fit(new WindowExtent(workW, workH), Screen, 9f / 16f, new WindowExtent(frameW, frameH));
        Assert.Equal(new WindowExtent(w, h), size);
    }

    [Theory]
    [InlineData(600, 900, 600, 700)]   // chosen on a bigger screen: cut to this one's work area
    [InlineData(500, 600, 500, 600)]   // fits: kept as the player left it, aspect and all
    [InlineData(10, 10, 90, 160)]
    public void A_remembered_size_is_kept_within_the_screen(int w, int h, int ew, int eh)
    {
        // The title bar leaves 740 - 40 = 700 px of height. Each side is limited by itself, so 600
        // x 900 becomes 600 x 700 and the 9:16 shape is not restored.
        var size = WindowSize.Clamp(new WindowExtent(w, h), new WindowExtent(1366, 740), Screen, new WindowExtent(0, 40));
        Assert.Equal(new WindowExtent(ew, eh), size);
    }

    [Theory]
    [InlineData(null)]                            // nothing kept yet
    [InlineData("not json")]
    [InlineData("{\"width\": 5, \"height\": 9}")]  // too small to be a real choice
    [InlineData("{\"width\": \"wide\"}")]
    public void A_missing_or_bad_size_file_means_no_remembered_size(string? text)
    {
        var dir = Desktop.TempDir("velmora-winsize");
        try
        {
            var path = Path.Combine(dir, "window.json");
            if (text != null) File.WriteAllText(path, text);
            Assert.Null(WindowSize.Load(path));
            // Saving must work over a missing file and over a bad one, and the size must read back
            // unchanged.
            Assert.True(WindowSize.Save(path, new WindowExtent(410, 730)));
            Assert.Equal(new WindowExtent(410, 730), WindowSize.Load(path));
        }
        finally { Directory.Delete(dir, true); }
    }
}
