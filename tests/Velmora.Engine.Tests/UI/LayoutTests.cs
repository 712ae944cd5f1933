/*
 * Checks the sizes and positions that layout groups give their children. Each test builds a group
 * around the screen centre (540, 960), adds children with stated preferences, runs a frame so that
 * the layout takes place, and compares rects in pixels with y growing upwards. The final test
 * forces the layout instead of waiting for a frame. Covered are vertical, horizontal and grid
 * groups, a content fitter and wrapped text.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Makes a child that starts at 30 by 30 and carries layout wishes; -1 leaves a wish unset, so
    /// the child asks for nothing in that direction.
    /// </summary>
    static RectTransform Item(Transform parent, string name, float prefW = -1, float prefH = -1, float flexW = -1)
    {
        var o = UiFixture.Rect(name, parent, 0, 0, 30, 30);
        var le = o.AddComponent<LayoutElement>();
        le.PreferredWidth = prefW; le.PreferredHeight = prefH; le.FlexibleWidth = flexW;
        return o.RectTransform!;
    }

    [Fact]
    public void Vertical_group_stacks_from_the_top_with_padding_and_spacing_and_skips_inactive_and_ignored_children()
    {
        var f = new UiFixture();
        var box = UiFixture.Add<VerticalLayoutGroup>("box", f.Root, 0, 0, 400, 600);
        // Left 10, right 20, top 30, bottom 0, as the rects below show: x starts at 350 and the
        // width is 400 - 30 = 370.
        box.Padding = new RectOffset(10, 20, 30, 0);
        box.Spacing = 5;
        box.ChildForceExpandWidth = true;
        box.ChildForceExpandHeight = false;
        var a = Item(box.Transform, "a", prefH: 100);
        // 999 would be plain to see in the positions and in the preferred height if a skipped
        // child were counted.
        var hidden = Item(box.Transform, "hidden", prefH: 999);
        hidden.SceneObject.SetActive(false);
        var ignored = Item(box.Transform, "ignored", prefH: 999);
        ignored.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var b = Item(box.Transform, "b", prefH: 50);
        f.Frame();
        // box spans x 340..740, y 660..1260 on screen
        Assert.Equal(new Rect(350, 1130, 370, 100), a.ScreenRect);
        // a ends at 1260 - 30 - 100 = 1130; less the spacing of 5 and b's 50, b starts at 1075,
        // directly after a.
        Assert.Equal(new Rect(350, 1075, 370, 50), b.ScreenRect);
        // The ignored child keeps the 30 by 30 it was made with.
        Assert.Equal(new Vector2(30, 30), ignored.Rect.Size);
        Assert.Equal(10 + 20, box.PreferredWidth); // the children ask for no width
        Assert.Equal(30 + 100 + 5 + 50, box.PreferredHeight);
    }

    [Fact]
    public void Horizontal_group_shares_surplus_by_flexible_size_and_shrinks_towards_minimum()
    {
        var f = new UiFixture();
        var row = UiFixture.Add<HorizontalLayoutGroup>("row", f.Root, 0, 0, 400, 100);
        row.ChildForceExpandWidth = false;
        var a = Item(row.Transform, "a", prefW: 100, flexW: 1);
        var b = Item(row.Transform, "b", prefW: 100, flexW: 3);
        f.Frame();
        // The two ask for 200 of 400; the surplus of 200 is split 1 to 3, giving 100 + 50 and 100
        // + 150.
        Assert.Equal(150, a.Rect.Width, 3);
        Assert.Equal(250, b.Rect.Width, 3);
        Assert.Equal(340 + 150, b.ScreenRect.X, 3);
        Assert.Equal(100, a.Rect.Height, 3); // force expand height fills the row

        // too narrow: sizes lerp from preferred down to min (0 here)
        row.RectTransform!.SizeDelta = new Vector2(100, 100);
        f.Frame();
        Assert.Equal(50, a.Rect.Width, 3);
        Assert.Equal(50, b.Rect.Width, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 340, 1010)]
    [InlineData(TextAnchor.MiddleCenter, 480, 935)]
    [InlineData(TextAnchor.LowerRight, 620, 860)]
    public void Children_that_keep_their_size_are_aligned_in_the_group(TextAnchor alignment, float firstX, float firstY)
    {
        var f = new UiFixture();
        var row = UiFixture.Add<HorizontalLayoutGroup>("row", f.Root, 0, 0, 400, 200);
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        row.ChildAlignment = alignment;
        row.Spacing = 20;
        var a = UiFixture.Rect("a", row.Transform, 0, 0, 50, 50).RectTransform!;
        var b = UiFixture.Rect("b", row.Transform, 0, 0, 50, 50).RectTransform!;
        f.Frame();
        // The two children and the gap measure 120 by 50 in a row covering x 340 to 740 and y 860
        // to 1060. Centred, they start at 340 + 280 / 2 = 480 and 860 + 150 / 2 = 935.
        Assert.Equal(new Rect(firstX, firstY, 50, 50), a.ScreenRect);
        // The alignment moves the children as one block, so b is always 50 + 20 = 70 to the right
        // of a.
        Assert.Equal(new Rect(firstX + 70, firstY, 50, 50), b.ScreenRect);
    }

    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 1, 1)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 2, 0)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, 1, 0)]
    public void Grid_places_cells_by_start_corner_and_axis(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, int col, int row)
    {
        var f = new UiFixture();
        var grid = UiFixture.Add<GridLayoutGroup>("grid", f.Root, 0, 0, 400, 300);
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.Padding = new RectOffset(5, 0, 7, 0);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        grid.ConstraintCount = 3;
        RectTransform? fifth = null;
        // Five cells in three columns make two rows. The fifth has index 4: row by row it is
        // column 1, row 1; column by column it is column 2, row 0; counted from the lower right it
        // is column 1, row 0.
        for (int i = 0; i < 5; i++) fifth = UiFixture.Rect("c" + i, grid.Transform, 0, 0, 1, 1).RectTransform!;
        f.Frame();
        // grid spans x 340.., top edge at y 1110; child 4 sits at (col, row) from the grid's upper-left
        Assert.Equal(new Rect(340 + 5 + 110 * col, 1110 - 7 - 60 * row - 50, 100, 50), fifth!.ScreenRect);
        // Three steps of 110 include one spacing too many, hence the - 10; the rows below do the
        // same.
        Assert.Equal(5 + 3 * 110 - 10, grid.PreferredWidth, 3);
        Assert.Equal(7 + 2 * 60 - 10, grid.PreferredHeight, 3);
    }

    [Fact]
    public void Fitter_sizes_content_to_its_group_and_wrapped_text_counts_its_lines()
    {
        var f = new UiFixture();
        var content = UiFixture.Rect("content", f.Root, 0, 0, 150, 10);
        content.RectTransform!.Pivot = new Vector2(0.5f, 1);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        group.Spacing = 10;
        group.Padding = new RectOffset(0, 0, 5, 5);
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var text = UiFixture.Add<Text>("t", content.Transform, 0, 0, 10, 10);
        text.FontSize = 20;
        text.Value = "aaaaa aaaaa aaaaa"; // words of 55 and spaces of 11 at the fixed metrics
        Item(content.Transform, "row", prefH: 40);
        // Read before the frame, while the content is still 10 high, to compare with the top edge
        // after it has grown.
        var top = content.RectTransform.ScreenRect.YMax;
        f.Frame();
        // 150 wide fits two words (121) a line: two lines of 20 with a 20 line step
        Assert.Equal(40, text.RectTransform!.Rect.Height, 3);
        // Top padding, text, spacing, row and bottom padding come to 100.
        Assert.Equal(5 + 40 + 10 + 40 + 5, content.RectTransform.Rect.Height, 3);
        Assert.Equal(top, content.RectTransform.ScreenRect.YMax, 3); // pivot at the top keeps the top
    }

    [Fact]
    public void Immediate_rebuild_lays_out_without_a_frame()
    {
        var f = new UiFixture();
        var box = UiFixture.Add<VerticalLayoutGroup>("box", f.Root, 0, 0, 200, 200);
        box.ChildForceExpandHeight = false;
        var a = Item(box.Transform, "a", prefH: 60);
        var b = Item(box.Transform, "b", prefH: 60);
        // No frame is run in this test, so the positions below can come only from this call.
        LayoutRebuilder.ForceRebuildLayoutImmediate(box.RectTransform);
        // With no spacing set, b follows directly below a, its lower edge one preferred height of
        // 60 further down.
        Assert.Equal(a.ScreenRect.YMin - 60, b.ScreenRect.YMin, 3);
        Assert.Equal(200, b.Rect.Width, 3);
    }
}
