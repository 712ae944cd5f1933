/*
 * Checks how a canvas derives its scale from the screen size and how its rect follows. The theory
 * calls the scaler directly with many sizes; the other test runs the whole path, where a changed
 * match value or screen size is read back after the next frame.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class CanvasTests
{
    [Theory]
    [InlineData(1080, 2400, 0f, 1f)]          // tall phone matching width
    [InlineData(1080, 2400, 0.5f, 1.118034f)] // the same blended: sqrt(1 * 1.25)
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)] // log-space blend of 2 and 1
    [InlineData(2160, 1920, 7f, 1f)]          // a factor above 1 counts as 1
    public void Scale_blends_width_and_height_in_log_space(int w, int h, float match, float expected)
    {
        new Runtime();
        var o = SceneObject.CreateUI("c");
        var s = o.AddComponent<CanvasScaler>();
        s.MatchWidthOrHeight = match;
        // The expected values fit a reference of 1080 by 1920: at 1080 by 2400 the ratios are 1
        // and 1.25, and an even blend gives sqrt(1.25) = 1.118.
        Assert.Equal(expected, s.ComputeScaleFactor(w, h), 4);
    }

    [Fact]
    public void Canvas_fills_the_screen_and_follows_a_match_change_and_a_resize_at_the_next_frame()
    {
        var f = new UiFixture(1080, 2400);
        var rect = f.Root.Rect;
        // The canvas rect is in canvas units, the screen size divided by the scale, while
        // ScreenRect stays in pixels.
        Assert.Equal(1080 / 1.118034f, rect.Width, 2);
        Assert.Equal(2400 / 1.118034f, rect.Height, 2);
        Assert.Equal(new Rect(0, 0, 1080, 2400), Round(f.Root.ScreenRect));

        // a full-screen child covers the screen in pixels whatever the scale
        var child = UiFixture.Rect("full", f.Root, 0, 0, 0, 0).RectTransform!;
        child.Stretch();
        f.Scaler.MatchWidthOrHeight = 0;
        f.Frame();
        Assert.Equal(new Vector2(1080, 2400), f.Root.Rect.Size);
        Assert.Equal(1f, f.Canvas.ScaleFactor);

        f.Rt.SetScreenSize(540, 1200);
        f.Frame();
        // Match is 0 by now, so width alone counts: 540 / 1080 = 0.5.
        Assert.Equal(0.5f, f.Canvas.ScaleFactor);
        Assert.Equal(new Rect(0, 0, 540, 1200), Round(child.ScreenRect));
    }

    static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
