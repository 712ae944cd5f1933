/*
 * Checks how Text lays characters out into a mesh, how a mesh effect edits that mesh, and what
 * reaches the draw list. Label makes a text of size 20, where the fixed metrics give an 11 wide
 * advance and a 20 tall line, and most expected positions follow from those two numbers. The mesh
 * holds four vertices per UTF-16 code unit, in the order bottom-left, top-left, top-right,
 * bottom-right, so character k starts at vertex 4 * k. Mesh positions are relative to the rect's
 * pivot, while draw list quads are in screen coordinates. One test swaps the global default font
 * and must put it back.
 */
using System.Numerics;
using Velmora.Engine.UI;
using Velmora.Tests;

namespace Velmora.Engine.Tests.UI;

public class TextTests
{
    // fixed metrics: advance 0.55 of the size, ascent 0.8, descent -0.2, no line gap
    static Text Label(UiFixture f, string value, TextAnchor alignment, float w = 200, float h = 100)
    {
        var t = UiFixture.Add<Text>("label", f.Root, 0, 0, w, h);
        t.FontSize = 20;
        t.Alignment = alignment;
        t.Value = value;
        return t;
    }

    [Fact]
    public void Every_code_unit_gets_a_quad_and_the_stream_repeats_corners_two_and_zero()
    {
        var f = new UiFixture();
        var t = Label(f, "ab\nc d\U0001F600", TextAnchor.UpperLeft);
        var mesh = t.GetMesh();
        // The string has 8 code units, as the emoji is a surrogate pair. The quad of its first
        // half, number 6, carries the whole code point.
        Assert.Equal(t.Value.Length, mesh.QuadCount);
        Assert.Equal('\n', mesh.GetCodepoint(2));
        Assert.Equal(0x1F600, mesh.GetCodepoint(6));
        var stream = new List<UiVertex>();
        mesh.GetTriangleStream(stream);
        Assert.Equal(6 * mesh.QuadCount, stream.Count);
        int[] corners = { 0, 1, 2, 2, 3, 0 };
        for (int j = 0; j < stream.Count; j++)
        {
            Assert.Equal(mesh.GetVertex(4 * (j / 6) + corners[j % 6]).Position, stream[j].Position);
            // For example j = 8 falls in quad 1 at stream place 2, which is corner 2, so vertex 4
            // + 2 = 6.
            Assert.Equal(4 * (j / 6) + corners[j % 6], UiMesh.StreamToVertex(j));
        }
    }

    [Fact]
    public void Spaces_and_line_breaks_keep_their_quad_so_quad_k_is_character_k()
    {
        var f = new UiFixture();
        const string s = "ab c\nde";
        var t = Label(f, s, TextAnchor.UpperLeft);
        var mesh = t.GetMesh();
        Assert.Equal(s.Length, mesh.QuadCount);
        for (int k = 0; k < s.Length; k++) Assert.Equal(s[k], mesh.GetCodepoint(k));
        // the space advances the pen like a letter; the break is an empty quad where the line ends
        float Left(int q) => mesh.GetVertex(4 * q).Position.X;
        // Corner 2 is the top-right one, so its x is the quad's right edge.
        float Right(int q) => mesh.GetVertex(4 * q + 2).Position.X;
        float Bottom(int q) => mesh.GetVertex(4 * q).Position.Y;
        // Runs up to 4, the line break, so the break too must start where the 'c' before it ends.
        for (int k = 1; k <= 4; k++) Assert.Equal(Right(k - 1), Left(k), 3);
        Assert.Equal(11, Right(2) - Left(2), 3);
        // The break has no width, but it stays on the line it ends, as the next check shows.
        Assert.Equal(Left(4), Right(4), 3);
        Assert.Equal(Bottom(0), Bottom(4), 3);
        // the second line starts at the left edge, one line lower
        Assert.Equal(Left(0), Left(5), 3);
        Assert.Equal(Bottom(0) - 20, Bottom(5), 3);
        Assert.Equal(Right(5), Left(6), 3);
        var stream = new List<UiVertex>();
        mesh.GetTriangleStream(stream);
        Assert.Equal(6 * s.Length, stream.Count);
    }

    [Theory]
    // first glyph's left and bottom for a 200 x 100 rect spanning x 440..640, y 910..1010
    [InlineData(TextAnchor.UpperLeft, 440, 990)]
    [InlineData(TextAnchor.MiddleCenter, 540 - 16.5f, 960)]        // two lines of 20: the block spans 940..980
    [InlineData(TextAnchor.LowerRight, 640 - 33, 910 + 20)]
    public void Alignment_places_each_line_in_the_rect(TextAnchor alignment, float x, float y)
    {
        // The first line is 33 wide and the second 11, so centre and right alignment must give
        // them different left edges.
        var f = new UiFixture();
        var t = Label(f, "abc\nd", alignment);
        var v = t.GetMesh().Vertices;
        // the first glyph is the advance box: 11 wide, the line box 20 tall
        Assert.Equal(x - 540, v[0].Position.X, 3);
        Assert.Equal(y - 960, v[0].Position.Y, 3);
        Assert.Equal(11, v[2].Position.X - v[0].Position.X, 3);
        Assert.Equal(20, v[1].Position.Y - v[0].Position.Y, 3);
        // the second line sits one line step lower, aligned on its own width
        int col = (int)alignment % 3;
        float secondX = col == 0 ? x : col == 1 ? 540 - 5.5f : 640 - 11;
        // Vertex 16 opens quad 4, the 'd': the line break before it has taken quad 3.
        Assert.Equal(secondX - 540, v[16].Position.X, 3);
        Assert.Equal(y - 20 - 960, v[16].Position.Y, 3);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_keeps_a_quad_for_every_character()
    {
        var f = new UiFixture();
        var t = Label(f, "aaa bbb cc", TextAnchor.UpperLeft, w: 80); // words of 33, spaces of 11
        // With its trailing space the first line would be 88 wide, over the limit of 80, so a
        // space at the break does not count towards the fit. Adding "cc" would need 110.
        Assert.Equal(2, t.LineCount);
        var mesh = t.GetMesh();
        Assert.Equal(10, mesh.QuadCount);
        // "aaa bbb " on the first line (77 wide fits 80), "cc" starts the second at the left edge
        Assert.Equal(mesh.GetVertex(0).Position.X, mesh.GetVertex(8 * 4).Position.X, 3);
        Assert.Equal(mesh.GetVertex(0).Position.Y - 20, mesh.GetVertex(8 * 4).Position.Y, 3);
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, t.LineCount);
        // Ten characters of 11, now on a single line.
        Assert.Equal(110, t.PreferredWidth, 3);
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits()
    {
        var f = new UiFixture();
        var t = Label(f, "abcdefghij", TextAnchor.UpperLeft, w: 100, h: 100); // 5.5 per point of size
        // Keeps the letters on one line, so the width of 100 decides the size.
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.BestFit = true;
        t.MinSize = 4; t.MaxSize = 60;
        Assert.Equal(18, t.BuiltFontSize); // 10 * 0.55 * 18 = 99 <= 100 < 104.5
    }

    [Fact]
    public void A_mesh_effect_moves_real_vertices_and_the_draw_list_shows_them()
    {
        var f = new UiFixture();
        var t = Label(f, "ab\ncd", TextAnchor.UpperLeft);
        // Read before the effect is added, as the reference for how far the 'b' moves.
        var before = t.GetMesh().GetVertex(4).Position; // 'b'
        t.SceneObject.AddComponent<Spacing>().Amount = 7;
        f.Frame();
        var mesh = t.GetMesh();
        Assert.Equal(before.X + 7, mesh.GetVertex(4).Position.X, 3);
        // Vertex 12 is 'c', first on its line and so not moved; 'd' is 11 further by its advance
        // and 7 by the effect.
        Assert.Equal(mesh.GetVertex(12).Position.X, mesh.GetVertex(16).Position.X - 11 - 7, 3); // 'd' moved by one step
        var quads = f.Draw().Quads;
        var b = quads.Single(q => q.Codepoint == 'b');
        Assert.Equal(540 - 100 + 11 + 7, b.P0.X, 3);
        Assert.Equal(20, b.FontSize, 3);
        // The break keeps its quad in the mesh for the sake of indexing, but is left out of the
        // draw list.
        Assert.DoesNotContain(quads, q => q.Codepoint == '\n');
    }

    /// <summary>Moves the k-th character of each line right by k * Amount through the triangle stream.</summary>
    sealed class Spacing : MeshEffect
    {
        public float Amount;
        readonly List<UiVertex> stream = new();
        public override void ModifyMesh(UiMesh mesh)
        {
            var text = GetComponent<Text>()!.Value;
            // The stream is a list of six entries per quad; the edits reach the mesh only when it
            // is handed back at the end.
            mesh.GetTriangleStream(stream);
            int quad = 0;
            foreach (var line in text.Split('\n'))
            {
                // k runs to line.Length inclusive to step over the quad of the line break that
                // Split removed; otherwise later lines would be one quad off. The last line has no
                // break, and the quad count stops it there. In "ab\ncd" the first line takes quads
                // 0 to 2 and the second 3 and 4.
                for (int k = 0; k <= line.Length && quad < mesh.QuadCount; k++, quad++)
                    for (int c = 0; c < 6; c++)
                    {
                        // All six entries must move, since corners 0 and 2 occur twice; the
                        // changed copy is then stored back.
                        var v = stream[quad * 6 + c];
                        v.Position.X += k * Amount;
                        stream[quad * 6 + c] = v;
                    }
            }
            mesh.SetTriangleStream(stream);
        }
    }

    [Fact]
    public void Glyph_quads_carry_the_screen_size_under_a_scaled_canvas()
    {
        var f = new UiFixture(540, 960); // scale 0.5
        var t = Label(f, "A", TextAnchor.MiddleCenter);
        t.Bold = true;
        var q = f.Draw().Quads.Single();
        // The size of 20 is halved by the canvas scale, and the quad's height with it.
        Assert.Equal(10, q.FontSize, 3);
        Assert.Equal(10, q.P1.Y - q.P0.Y, 3);
        Assert.True(q.Bold);
        Assert.Null(q.Texture);
    }

    [Fact]
    public void A_real_font_gives_its_own_advances_and_the_line_box_is_the_font_size()
    {
        var regular = Font.Load(UiFixture.FontPath("Lato-Bold.ttf"));
        var bold = Font.Load(UiFixture.FontPath("Lato-Black.ttf"));
        Assert.NotNull(regular); Assert.NotNull(bold);
        Assert.False(regular!.IsFixed);
        // Ascent less descent is one em, which is why the line box below is exactly the font size.
        Assert.Equal(1f, regular.Ascent - regular.Descent, 5);
        Assert.True(regular.Advance('W') > regular.Advance('i') * 2);
        Assert.True(regular.Advance(' ') > 0);
        foreach (var ch in "×…’—") Assert.True(regular.HasGlyph(ch), $"no glyph for {ch}");
        Assert.False(regular.HasGlyph(0xE123));
        Assert.NotEqual(regular.Advance('M'), bold!.Advance('M'));

        var f = new UiFixture();
        // The default font is shared by all texts, so the finally block clears it even after a
        // failed check; otherwise tests counting on the fixed metrics would measure with this
        // font.
        Font.Default = regular;
        try
        {
            var t = Label(f, "Wii", TextAnchor.UpperLeft);
            var v = t.GetMesh().Vertices;
            Assert.Equal(20, v[1].Position.Y - v[0].Position.Y, 3);
            Assert.Equal(regular.Advance('W') * 20, v[2].Position.X - v[0].Position.X, 3);
            // measuring and building agree (kerning included)
            Assert.Equal(v[11].Position.X - v[0].Position.X, t.PreferredWidth, 3);
            // The margin of 2 leaves room for kerning, which the plain sum of advances does not
            // include.
            Assert.InRange(t.PreferredWidth, (regular.Advance('W') + 2 * regular.Advance('i')) * 20 - 2, (regular.Advance('W') + 2 * regular.Advance('i')) * 20 + 2);
            Assert.Equal(20, t.PreferredHeight, 3);
        }
        finally { Font.Default = null!; }
    }

    [Theory]
    [InlineData("missing.ttf", false)]
    [InlineData("garbage.ttf", true)]
    public void A_missing_or_broken_font_file_is_logged_and_gives_no_font(string file, bool write)
    {
        // Announced before the load, which logs an error in both cases.
        StrayErrors.Expect("Font");
        // The fresh identifier keeps the missing file truly missing and separates parallel runs;
        // the path still ends with the given name, which the log is searched for.
        var path = Path.Combine(Path.GetTempPath(), "velmora-" + Guid.NewGuid() + file);
        if (write) File.WriteAllBytes(path, new byte[] { 0, 1, 0, 0, 0, 9, 1, 2, 3 });
        var logged = new List<string>();
        Action<LogLevel, string> sink = (_, m) => logged.Add(m);
        Log.AddSink(sink);
        try { Assert.Null(Font.Load(path)); }
        finally { Log.RemoveSink(sink); if (write) File.Delete(path); }
        Assert.Contains(logged, m => m.Contains(file));
    }
}
