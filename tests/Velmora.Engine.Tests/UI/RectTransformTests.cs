/*
 * Checks how a RectTransform turns anchors, pivot, size delta and anchored position into a rect,
 * and how its setters solve the other way. Every test builds on Parent, whose corner at the origin
 * makes screen coordinates equal parent coordinates, and hangs rects from it with Child. The tests
 * then change one property and compare the resulting rect or the values solved for it. The y axis
 * points up, so a top anchor has y = 1.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>A 400 x 200 parent whose lower-left corner is at the world origin.</summary>
    static RectTransform Parent()
    {
        // The instance is not kept: it is constructed for its effect on the UI objects created
        // next, which name no runtime themselves.
        new Runtime();
        var p = SceneObject.CreateUI("parent").RectTransform!;
        p.Pivot = Vector2.Zero;
        p.SizeDelta = new Vector2(400, 200);
        return p;
    }

    static RectTransform Child(RectTransform parent, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 size, Vector2 pos)
    {
        var c = SceneObject.CreateUI("child", parent).RectTransform!;
        c.AnchorMin = amin; c.AnchorMax = amax; c.Pivot = pivot; c.SizeDelta = size; c.AnchoredPosition = pos;
        return c;
    }

    /// <summary>
    /// Size is the anchor span plus the size delta, and the pivot sits at its fraction of the span
    /// plus the anchored position. In the right column the span is 0 x 200, so the size is 80 x
    /// 180; the pivot lies at (400 - 10, 100), and taking off 80 and half of 180 gives the corner
    /// (310, 10).
    /// </summary>
    [Theory]
    // anchors min x,y  max x,y   pivot     size delta   anchored pos   expected screen rect x, y, w, h
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 100, 50, 10, 20, 160, 95, 100, 50)]     // centred
    [InlineData(0, 0, 1, 1, .5f, .5f, -20, -40, 0, 0, 10, 20, 380, 160)]              // full stretch with insets
    [InlineData(0, 1, 0, 1, 0, 1, 50, 30, 5, -5, 5, 165, 50, 30)]                     // top-left corner
    [InlineData(0, 0, 1, 0, .5f, 0, 0, 40, 0, 10, 0, 10, 400, 40)]                    // bottom strip
    [InlineData(1, 0, 1, 1, 1, .5f, 80, -20, -10, 0, 310, 10, 80, 180)]               // right column, pivot on the right
    [InlineData(.25f, .5f, .75f, .5f, 0, 0, 10, 60, 0, 0, 100, 100, 210, 60)]         // partial stretch, pivot lower-left
    public void Anchors_pivot_and_size_place_the_rect(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float sx, float sy, float ax, float ay, float ex, float ey, float ew, float eh)
    {
        var c = Child(Parent(), new(aminX, aminY), new(amaxX, amaxY), new(px, py), new(sx, sy), new(ax, ay));
        var r = c.ScreenRect;
        Assert.Equal(ex, r.X, 3); Assert.Equal(ey, r.Y, 3);
        Assert.Equal(ew, r.Width, 3); Assert.Equal(eh, r.Height, 3);
        // the local rect has the pivot at the origin
        Assert.Equal(-px * ew, c.Rect.X, 3);
        Assert.Equal(-py * eh, c.Rect.Y, 3);
    }

    [Fact]
    public void Offsets_move_one_edge_and_keep_the_other()
    {
        // An uneven pivot makes the case strict: moving one edge changes the size, so the anchored
        // position must shift by a pivot-weighted share to hold the opposite edge still.
        var c = Child(Parent(), Vector2.Zero, Vector2.One, new(.3f, .7f), Vector2.Zero, Vector2.Zero);
        c.OffsetMin = new Vector2(10, 20);
        Assert.Equal(new Rect(10, 20, 390, 180), c.ScreenRect);
        c.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(10, 20, 360, 140), c.ScreenRect);
        Assert.Equal(new Vector2(10, 20), c.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), c.OffsetMax);
    }

    [Fact]
    public void Size_with_current_anchors_accounts_for_the_stretch()
    {
        var c = Child(Parent(), new(0, 0), new(0.5f, 1), new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        c.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 250);
        c.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 50);
        // The anchors span 200 x 200 of the parent, so the deltas are 250 - 200 = 50 and 50 - 200
        // = -150.
        Assert.Equal(new Vector2(50, -150), c.SizeDelta);
        Assert.Equal(new Vector2(250, 50), c.Rect.Size);
    }

    [Fact]
    public void Cached_rects_follow_changes_of_the_parent_and_of_the_parent_chain()
    {
        var p = Parent();
        var mid = Child(p, Vector2.Zero, Vector2.One, new(.5f, .5f), Vector2.Zero, Vector2.Zero);
        var leaf = Child(mid, new(1, 1), new(1, 1), new(1, 1), new(20, 20), Vector2.Zero);
        // Reading the rect here, before the parent changes, gives a cache the chance to go stale;
        // the leaf must notice a change two levels up.
        Assert.Equal(new Rect(380, 180, 20, 20), leaf.ScreenRect);
        p.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Rect(580, 280, 20, 20), leaf.ScreenRect);
        p.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The scale works about the parent's pivot at the origin, so position and size both halve.
        Assert.Equal(new Rect(290, 140, 10, 10), leaf.ScreenRect);
    }

    [Fact]
    public void World_position_is_the_pivot_and_setting_it_solves_for_the_anchored_position()
    {
        var p = Parent();
        var c = Child(p, new(1, 1), new(1, 1), new(.5f, .5f), new(40, 40), Vector2.Zero);
        Assert.Equal(new Vector3(400, 200, 0), c.Position);
        c.Position = new Vector3(100, 50, 0);
        // The anchor point is (400, 200), hence 100 - 400 and 50 - 200.
        Assert.Equal(new Vector2(-300, -150), c.AnchoredPosition);
        Assert.Equal(new Rect(80, 30, 40, 40), c.ScreenRect);
    }

    [Fact]
    public void Reparenting_with_world_position_kept_lands_on_the_same_spot()
    {
        var p = Parent();
        var a = Child(p, new(0, 0), new(0, 0), new(.5f, .5f), new(10, 10), new(50, 50));
        var b = Child(p, new(1, 1), new(1, 1), new(.5f, .5f), new(100, 100), Vector2.Zero);
        var before = a.Position;
        // The corner of b that a is anchored to lies at (350, 150), so the anchored position has
        // to change for the world position to stay.
        a.SetParent(b, worldPositionStays: true);
        Assert.Equal(before.X, a.Position.X, 3);
        Assert.Equal(before.Y, a.Position.Y, 3);
        a.SetParent(p, worldPositionStays: true);
        Assert.Equal(50, a.AnchoredPosition.X, 3);
        Assert.Equal(50, a.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Inset_from_parent_edge_measures_from_that_edge()
    {
        var p = Parent();
        var c = Child(p, new(.5f, .5f), new(.5f, .5f), new(.5f, .5f), new(10, 10), Vector2.Zero);
        c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 30, 40);
        c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 10, 60);
        // Each call settles one axis: the top edge is at 200 - 30 = 170, so the bottom is at 130;
        // the right edge is at 390, so the left is at 330.
        Assert.Equal(new Rect(330, 130, 60, 40), c.ScreenRect);
    }
}
