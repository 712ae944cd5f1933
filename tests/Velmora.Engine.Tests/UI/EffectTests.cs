/*
 * Checks two visual effects through the meshes they produce: per-character scaling of text,
 * including its pop-in animation, and a shine band that sweeps over a rect. The tests read quads
 * and vertices back from GetMesh after setting a scale or moving time on. The pop-in advances with
 * the fixture's frames, while the shine is stepped by hand, which allows exact times within its
 * cycle.
 */
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.UI;
using Velmora.Engine.UI.Controls;

namespace Velmora.Engine.Tests.UI;

public class EffectTests
{
    /// <summary>
    /// Each quad has four vertices; 0 and 2 are opposite corners, so their midpoint is the centre.
    /// </summary>
    static Vector3 Centre(UiMesh m, int quad) => (m.GetVertex(quad * 4).Position + m.GetVertex(quad * 4 + 2).Position) / 2;
    static float Height(UiMesh m, int quad) => m.GetVertex(quad * 4 + 1).Position.Y - m.GetVertex(quad * 4).Position.Y;

    [Fact]
    public void The_glyph_effect_scales_each_visible_character_about_its_centre_skipping_spaces()
    {
        var f = new UiFixture();
        var t = UiFixture.Add<Text>("title", f.Root, 0, 0, 400, 100);
        t.FontSize = 20;
        t.Value = "A B";
        var plain = t.GetMesh();
        // ToArray reads the centres now, before the effect is added, so they describe the unscaled
        // text.
        var centres = Enumerable.Range(0, 3).Select(q => Centre(plain, q)).ToArray();
        var fx = t.SceneObject.AddComponent<GlyphEffect>();
        // The effect counts visible characters and the mesh counts all of them: index 1 here is
        // quad 2, because the space holds quad 1.
        fx.SetScale(1, 2);   // the second visible character is "B", quad 2
        var mesh = t.GetMesh();
        Assert.Equal(2, fx.VisibleCount);
        Assert.Equal(20, Height(mesh, 0), 3);
        Assert.Equal(40, Height(mesh, 2), 3);
        Assert.Equal(centres[2], Centre(mesh, 2));
    }

    [Fact]
    public void Pop_in_starts_every_letter_at_zero_peaks_in_turn_and_ends_at_one()
    {
        var f = new UiFixture();
        var t = UiFixture.Add<Text>("title", f.Root, 0, 0, 400, 100);
        t.Value = "WIN";
        var fx = t.SceneObject.AddComponent<GlyphEffect>();
        bool done = false;
        fx.PopIn(0.25f, 0.1f).OnComplete(() => done = true);
        Assert.Equal([0f, 0f, 0f], Enumerable.Range(0, 3).Select(fx.GetScale));
        f.Frame(16);   // 0.27 s: the first letter has peaked and begun to settle, the last is still growing
        Assert.True(fx.GetScale(0) > 1.3f);
        // With 0.1 s between letters the third starts at 0.2 s, so it has grown for only about
        // 0.07 s.
        Assert.InRange(fx.GetScale(2), 0.01f, 1.3f);
        f.Frame(30);   // 0.1 × 2 + 0.5 = 0.7 s in all
        Assert.True(done);
        Assert.Equal([1f, 1f, 1f], Enumerable.Range(0, 3).Select(fx.GetScale));
    }

    [Fact]
    public void The_shine_band_stays_inside_its_rect_and_shows_only_while_it_sweeps()
    {
        var f = new UiFixture();
        var shine = UiFixture.Add<Shine>("shine", f.Root, 0, 0, 300, 100);
        shine.StartDelay = 0; shine.Duration = 1; shine.Interval = 1; shine.Inset = 6;
        // Halfway through the 1 s sweep. The 300 by 100 rect less an inset of 6 leaves 144 by 44
        // either side of the centre, the bounds used below.
        shine.Step(0.5f);
        var mesh = shine.GetMesh();
        Assert.True(mesh.QuadCount > 0);
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            var p = mesh.GetVertex(v).Position;
            Assert.InRange(p.X, -144.01f, 144.01f);
            Assert.InRange(p.Y, -44.01f, 44.01f);
            Assert.InRange(mesh.GetVertex(v).Uv.X, 0, 1);
        }
        // Time is now 1.3 s, inside the pause from 1 to 2 s; the next step reaches 2.1 s, just
        // into the second sweep.
        shine.Step(0.8f);   // waiting between sweeps
        Assert.Equal(0, shine.GetMesh().QuadCount);
        shine.Step(0.8f);   // the next sweep has begun
        Assert.True(shine.GetMesh().QuadCount > 0);
    }
}
