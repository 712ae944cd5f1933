/*
 * Checks the quads that UI graphics put in the draw list: their corners, uvs, colours, clips and
 * order. Each test places graphics on a UiFixture, whose default screen has its centre at (540,
 * 960), and reads the result of Draw or, for the allocation test, calls UiRenderer.Build on a list
 * of its own. Corner P0 is the bottom-left and P2 the top-right of an upright quad, while v runs
 * downwards in the texture. Properties are changed between draws in some tests, so a later Draw
 * must reflect them.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class RendererTests
{
    /// <summary>
    /// Four bytes per pixel; the tests look at sizes and uvs, not at pixel contents.
    /// </summary>
    static Texture Tex(int w, int h) => new("t", w, h, new byte[w * h * 4]);

    /// <summary>
    /// When P3 repeats P0 the closing edge adds nothing, so the same sum gives a triangle's area.
    /// The absolute value makes the winding direction irrelevant.
    /// </summary>
    static float Area(UiQuad q)
    {
        // shoelace over the quad's outline (a fan triangle repeats its centre)
        Vector2[] p = { q.P0, q.P1, q.P2, q.P3 };
        float a = 0;
        for (int i = 0; i < 4; i++) a += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
        return MathF.Abs(a) / 2;
    }

    [Fact]
    public void An_image_without_a_sprite_is_one_flat_quad_and_a_sprite_maps_its_region_from_the_top_left()
    {
        var f = new UiFixture();
        var img = UiFixture.Add<Image>("img", f.Root, 0, 0, 100, 50);
        img.Color = Color.Red;
        var q = f.Draw().Quads.Single();
        Assert.Null(q.Texture);
        Assert.Equal(0, q.Codepoint);
        Assert.Equal(Color.Red, q.Color);
        Assert.Equal(new Vector2(490, 935), q.P0);
        Assert.Equal(new Vector2(590, 985), q.P2);

        var tex = Tex(64, 32);
        // The region is x, y, width, height in pixels from the top: u runs from 16/64 to 48/64,
        // and v from 8/32 at the top to 24/32 at the bottom.
        img.Sprite = new Sprite("s", tex, (16, 8, 32, 16));
        q = f.Draw().Quads.Single();
        Assert.Same(tex, q.Texture);
        Assert.Equal(new Vector2(0.25f, 0.75f), q.Uv0); // bottom-left of the region
        Assert.Equal(new Vector2(0.75f, 0.25f), q.Uv2); // top-right
    }

    [Fact]
    public void Sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var f = new UiFixture();
        var img = UiFixture.Add<Image>("img", f.Root, 0, 0, 200, 100);
        // The y and w borders are bottom and top, as the centre piece shows: the rect spans y
        // 910..1010 and the centre 915..995, 5 above the bottom and 15 below the top.
        img.Sprite = new Sprite("s", Tex(40, 40)) { Border = new Vector4(10, 5, 10, 15) };
        img.Type = ImageType.Sliced;
        var quads = f.Draw().Quads;
        Assert.Equal(9, quads.Count);
        // bottom-left corner piece: 10 x 5 on screen, the sprite's corner in uv
        Assert.Equal(new Vector2(440, 910), quads[0].P0);
        Assert.Equal(new Vector2(450, 915), quads[0].P2);
        Assert.Equal(new Vector2(0, 1), quads[0].Uv0);
        Assert.Equal(new Vector2(0.25f, 1 - 5 / 40f), quads[0].Uv2);
        // the centre takes the rest
        Assert.Equal(new Vector2(450, 915), quads[4].P0);
        Assert.Equal(new Vector2(630, 995), quads[4].P2);
        img.FillCenter = false;
        // Only the centre piece goes; the eight border pieces remain.
        Assert.Equal(8, f.Draw().Quads.Count);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f)]
    [InlineData(FillMethod.Radial360, 0, 0.5f)]
    [InlineData(FillMethod.Radial360, 1, 0.375f)]
    [InlineData(FillMethod.Radial360, 3, 0.875f)]
    public void Filled_image_covers_the_fill_amount_of_its_rect(FillMethod method, int origin, float amount)
    {
        var f = new UiFixture();
        // the radial sweep is even in angle: on a square, eighths of a turn are eighths of the area
        float w = method == FillMethod.Radial360 ? 100 : 200;
        var img = UiFixture.Add<Image>("img", f.Root, 0, 0, w, 100);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var quads = f.Draw().Quads;
        // Summing the areas catches gaps and overlaps between pieces alike. For three eighths of a
        // turn on the square, three triangles of 50 * 50 / 2 = 1250 make 3750.
        Assert.Equal(w * 100 * amount, quads.Sum(Area), 0);
        if (method == FillMethod.Radial360) Assert.All(quads, q => Assert.Equal(q.P0, q.P3)); // fan triangles from the centre
    }

    /// <summary>
    /// Origins 0, 1 and 2 start at the bottom (-90 degrees), right (0) and top (90). The sweep is
    /// amount * 360, subtracted when clockwise: 0.3 gives 108, so the first case ends at -90 - 108.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0.3f, -90 - 108)]
    [InlineData(1, false, 0.3f, 108)]
    [InlineData(2, true, 0.6f, 90 - 216)]
    public void Radial_fill_ends_at_its_angle_from_the_origin_side(int origin, bool clockwise, float amount, float endDegrees)
    {
        var f = new UiFixture();
        var img = UiFixture.Add<Image>("img", f.Root, 0, 0, 100, 100);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        // Pieces come in sweep order, so the last one's P2 lies on the closing ray, with P0 at the
        // centre.
        var last = f.Draw().Quads[^1];
        var d = last.P2 - last.P0;
        var expected = endDegrees * MathF.PI / 180;
        // P2 lies on the rect's outline at a distance that varies with the angle, so only the
        // direction is compared. Cosine and sine also make -198 and 162 degrees equal.
        Assert.Equal(MathF.Cos(expected), d.X / d.Length(), 3);
        Assert.Equal(MathF.Sin(expected), d.Y / d.Length(), 3);
    }

    [Fact]
    public void Horizontal_fill_from_the_right_clips_geometry_and_uvs_together()
    {
        var f = new UiFixture();
        var img = UiFixture.Add<Image>("img", f.Root, 0, 0, 200, 100);
        img.Sprite = new Sprite("s", Tex(8, 8));
        img.Type = ImageType.Filled;
        img.FillOrigin = 1;
        img.FillAmount = 0.25f;
        var q = f.Draw().Quads.Single();
        // A quarter of 200 is 50, measured back from the right edge at 640. The uvs must be cut by
        // the same share, or the sprite would be squeezed into the strip.
        Assert.Equal(590, q.P0.X, 3);
        Assert.Equal(0.75f, q.Uv0.X, 5);
        Assert.Equal(1f, q.Uv2.X, 5);
    }

    [Fact]
    public void Uv_offset_scrolls_the_sampled_region()
    {
        var f = new UiFixture();
        var img = UiFixture.Add<Image>("img", f.Root, 0, 0, 100, 100);
        var tex = Tex(16, 16);
        tex.Repeat = true;
        img.Sprite = new Sprite("s", tex);
        img.UvScale = new Vector2(2, 1);
        img.UvOffset = new Vector2(0.5f, 0);
        var q = f.Draw().Quads.Single();
        // The scale widens the range and the offset then shifts it, so u runs from 0.5 to 0.5 + 2.
        // The range exceeds 1, which samples a repeated image because the texture repeats.
        Assert.Equal(0.5f, q.Uv0.X, 5);
        Assert.Equal(2.5f, q.Uv2.X, 5);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_masks_clip_only_their_children()
    {
        var f = new UiFixture();
        var outer = UiFixture.Rect("outer", f.Root, 0, 0, 400, 400);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var mask = UiFixture.Add<Image>("mask", outer.Transform, 0, 0, 200, 200);
        mask.SceneObject.AddComponent<RectMask2D>();
        mask.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var child = UiFixture.Add<Image>("child", mask.Transform, 0, 0, 300, 50);
        child.Color = new Color(1, 1, 1, 0.8f);
        var quads = f.Draw().Quads;
        // The outer group has no graphic, so the mask's own image is the first quad. Both groups
        // apply to it, 0.5 * 0.5, yet its own mask does not clip it.
        Assert.Equal(0.25f, quads[0].Color.A, 5);
        Assert.Null(quads[0].Clip);
        // The image's own alpha joins the product: 0.8 * 0.25. The clip is x, y, width, height of
        // the mask's rect, and the child's 300 wide quad relies on it.
        Assert.Equal(0.2f, quads[1].Color.A, 5);
        Assert.Equal((440f, 860f, 200f, 200f), quads[1].Clip);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_creation_and_siblings_back_to_front()
    {
        var f = new UiFixture();
        UiFixture.Add<Image>("a", f.Root, 0, 0, 10, 10).Color = new Color(0.1f, 0, 0);
        UiFixture.Add<Image>("b", f.Root, 0, 0, 10, 10).Color = new Color(0.2f, 0, 0);
        var late = f.AddCanvas("late", 0);
        UiFixture.Add<Image>("c", late.Transform, 0, 0, 10, 10).Color = new Color(0.3f, 0, 0);
        var early = f.AddCanvas("back", -1);
        UiFixture.Add<Image>("d", early.Transform, 0, 0, 10, 10).Color = new Color(0.4f, 0, 0);
        var hidden = f.AddCanvas("hidden", 9);
        UiFixture.Add<Image>("e", hidden.Transform, 0, 0, 10, 10);
        hidden.SceneObject.SetActive(false);
        f.Frame();
        // The red channel identifies each image: order -1 comes first, then the fixture's canvas
        // with its siblings in creation order, then the later canvas of equal order. The inactive
        // canvas adds nothing despite its high order.
        Assert.Equal(new[] { 0.4f, 0.1f, 0.2f, 0.3f }, f.Draw().Quads.Select(q => q.Color.R).ToArray());
    }

    [Fact]
    public void Drawing_an_unchanged_frame_allocates_nothing()
    {
        var f = new UiFixture();
        // The scene mixes sliced images, text, a layout group and an overriding canvas with a
        // raycaster, so that the measured calls go through each of those paths.
        for (int i = 0; i < 20; i++)
        {
            var row = UiFixture.Add<Image>("row" + i, f.Root, 0, i * 30, 300, 25);
            row.Type = ImageType.Sliced;
            row.Sprite = new Sprite("s", Tex(8, 8)) { Border = new Vector4(2, 2, 2, 2) };
            UiFixture.Add<Text>("t" + i, row.Transform, 0, 0, 300, 25).Value = "Row " + i;
        }
        var box = UiFixture.Add<VerticalLayoutGroup>("box", f.Root, 0, 0, 300, 300);
        for (int i = 0; i < 5; i++) UiFixture.Add<Text>("item" + i, box.Transform, 0, 0, 10, 10).Value = "item";
        var sub = box.SceneObject.AddComponent<Canvas>();
        sub.OverrideSorting = true;
        sub.SortingOrder = 3;
        box.SceneObject.AddComponent<GraphicRaycaster>();
        var list = new UiDrawList();
        // Layout, drawing and raycasting all run once before measuring, so that first-time work
        // such as growing buffers is not counted. The same list is reused below for that reason.
        f.Frame(2);
        UiRenderer.Build(f.Rt, list);
        f.Events.Raycast(new Vector2(540, 960));
        long layout = Allocations.Fewest(() => { for (int i = 0; i < 10; i++) Canvas.ForceUpdateCanvases(); });
        long drawing = Allocations.Fewest(() => { for (int i = 0; i < 10; i++) { UiRenderer.Build(f.Rt, list); f.Events.Raycast(new Vector2(540, 960 + i)); } });
        Assert.Equal((0L, 0L), (layout, drawing));
    }
}
