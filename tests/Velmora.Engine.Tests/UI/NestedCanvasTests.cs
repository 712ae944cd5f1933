using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class NestedCanvasTests
{
    static readonly Color A = new(1, 0, 0), Sub = new(0, 1, 0), After = new(0, 0, 1), B = new(1, 1, 0);

    /// <summary>
    /// The fixture's canvas (order 0) holds image "a", then a panel "sub" with image "s", then image
    /// "after"; a second root canvas (order 2) holds image "b". All four overlap at the screen centre.
    /// </summary>
    sealed class Scene
    {
        public readonly UiFixture F = new();
        public readonly Image ImageA, ImageS, ImageAfter, ImageB;
        public readonly SceneObject SubObject;

        public Scene()
        {
            ImageA = Img("a", F.Root, A);
            SubObject = UiFixture.Rect("sub", F.Root, 30, -20, 300, 300);
            ImageS = Img("s", SubObject.Transform, Sub);
            ImageAfter = Img("after", F.Root, After);
            var other = F.AddCanvas("other", 2);
            ImageB = Img("b", other.Transform, B);
            F.Frame();
        }

        static Image Img(string name, Transform parent, Color c)
        {
            var i = UiFixture.Add<Image>(name, parent, 0, 0, 100, 100);
            i.Color = c;
            return i;
        }

        /// <summary>What game code does: its own canvas overriding the sorting, and a raycaster unless ignored.</summary>
        public Canvas GiveOwnCanvas(int layer, bool raycaster = true)
        {
            var c = SubObject.GetComponent<Canvas>() ?? SubObject.AddComponent<Canvas>();
            c.OverrideSorting = true;
            c.SortingOrder = layer;
            if (raycaster && SubObject.GetComponent<GraphicRaycaster>() == null) SubObject.AddComponent<GraphicRaycaster>();
            return c;
        }

        public Color[] DrawOrder() => F.Draw().Quads.Select(q => q.Color).ToArray();

        public Image? Hit() => F.Events.Raycast(new Vector2(540, 960)).Graphic as Image;
    }

    [Theory]
    [InlineData(5, new[] { 0, 2, 3, 1 })]  // above the other root
    [InlineData(1, new[] { 0, 2, 1, 3 })]  // between the two roots
    [InlineData(-1, new[] { 1, 0, 2, 3 })] // below its own root
    public void An_overriding_sub_canvas_is_drawn_and_hit_in_the_global_order_where_the_layout_put_it(int layer, int[] order)
    {
        var s = new Scene();
        var inParent = s.F.Draw().Quads.Single(q => q.Color == Sub);
        Assert.Equal(new[] { A, Sub, After, B }, s.DrawOrder());

        s.GiveOwnCanvas(layer);
        Color[] colours = { A, Sub, After, B };
        Assert.Equal(order.Select(i => colours[i]).ToArray(), s.DrawOrder());
        var own = s.F.Draw().Quads.Single(q => q.Color == Sub);
        Assert.Equal(inParent.P0, own.P0);
        Assert.Equal(inParent.P2, own.P2);

        // the front-most drawn is the front-most hit
        Image[] images = { s.ImageA, s.ImageS, s.ImageAfter, s.ImageB };
        Assert.Same(images[order[^1]], s.Hit());
    }

    [Fact]
    public void Raycasts_follow_the_sub_canvas_raycaster_and_components_taking_effect_at_once()
    {
        var s = new Scene();
        var canvas = s.GiveOwnCanvas(5);
        var hit = s.F.Events.Raycast(new Vector2(540, 960));
        Assert.Same(s.ImageS, hit.Graphic);
        Assert.Same(canvas, hit.Canvas);

        var ray = s.SubObject.GetComponent<GraphicRaycaster>()!;
        ray.Enabled = false;
        Assert.Same(s.ImageB, s.Hit()); // still drawn on top, but the pointer falls through
        Assert.Equal(Sub, s.DrawOrder()[^1]);
        ray.Enabled = true;
        Assert.Same(s.ImageS, s.Hit());

        // removed at runtime: deferred inside a frame, then gone; the canvas alone cannot be hit
        s.F.Rt.Tick(1 / 60.0);
        Component.Destroy(ray);
        s.F.Frame();
        Assert.Null(s.SubObject.GetComponent<GraphicRaycaster>());
        Assert.Same(s.ImageB, s.Hit());

        // the canvas removed too: the panel is part of its root again, drawn and hit there
        Component.DestroyImmediate(canvas);
        Assert.Equal(new[] { A, Sub, After, B }, s.DrawOrder());
        Assert.Same(s.ImageB, s.Hit());
        s.ImageB.RaycastTarget = false;
        Assert.Same(s.ImageAfter, s.Hit());
        s.ImageAfter.RaycastTarget = false;
        Assert.Same(s.ImageS, s.Hit());

        // and given back: on top again at the next raycast, and clickable through the event system
        s.GiveOwnCanvas(5);
        Assert.Same(s.ImageS, s.Hit());
        var rec = s.ImageS.SceneObject.AddComponent<Recorder>();
        s.F.Tap(540, 960);
        Assert.Contains("click", rec.Log);
    }

    [Fact]
    public void A_nested_canvas_inside_its_parent_needs_its_own_raycaster_and_a_disabled_one_hides_its_subtree()
    {
        var s = new Scene();
        s.ImageAfter.RaycastTarget = false;
        s.ImageB.RaycastTarget = false;
        var canvas = s.SubObject.AddComponent<Canvas>(); // not overriding
        Assert.Equal(new[] { A, Sub, After, B }, s.DrawOrder());
        Assert.Same(s.ImageA, s.Hit());

        s.SubObject.AddComponent<GraphicRaycaster>();
        var hit = s.F.Events.Raycast(new Vector2(540, 960));
        Assert.Same(s.ImageS, hit.Graphic);
        Assert.Same(canvas, hit.Canvas);

        canvas.Enabled = false;
        Assert.Equal(new[] { A, After, B }, s.DrawOrder());
        Assert.Same(s.ImageA, s.Hit());
        canvas.OverrideSorting = true; // a disabled canvas stays hidden wherever it would sort
        Assert.Equal(new[] { A, After, B }, s.DrawOrder());
    }

    [Fact]
    public void An_overriding_sub_canvas_keeps_the_root_scale_and_the_groups_above_it_but_not_the_masks()
    {
        var f = new UiFixture(1080, 2400); // root scale 1.118
        var panel = UiFixture.Rect("panel", f.Root, 0, 0, 50, 50);
        panel.AddComponent<RectMask2D>();
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var sub = UiFixture.Rect("sub", panel.Transform, 0, 0, 200, 200);
        var img = UiFixture.Add<Image>("img", sub.Transform, 0, 0, 200, 200);
        var canvas = sub.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        sub.AddComponent<GraphicRaycaster>();
        var scaler = sub.AddComponent<CanvasScaler>(); // a scaler on a nested canvas has no say
        scaler.UiScaleMode = ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 3;
        f.Frame();

        Assert.Equal(f.Canvas.ScaleFactor, canvas.ScaleFactor);
        Assert.Same(f.Canvas, canvas.RootCanvas);
        var q = f.Draw().Quads.Single();
        Assert.Null(q.Clip);
        Assert.Equal(0.5f, q.Color.A, 4);
        Assert.Equal(200 * 1.118034f, q.P2.X - q.P0.X, 2);
        // outside the parent's mask, still hit
        Assert.Same(img, f.Events.Raycast(new Vector2(540 + 80, 1200)).Graphic);

        group.BlocksRaycasts = false;
        Assert.False(f.Events.Raycast(new Vector2(540 + 80, 1200)).IsValid);
        group.Alpha = 0;
        Assert.Empty(f.Draw().Quads);
    }

    [Theory]
    // (mode, camera depth or null for none) of two canvases with orders 10 and -10: which draws first
    [InlineData(RenderMode.ScreenSpaceCamera, 0f, RenderMode.ScreenSpaceOverlay, null, true)]   // overlay on top whatever its order
    [InlineData(RenderMode.ScreenSpaceCamera, 0f, RenderMode.ScreenSpaceCamera, 0f, false)]      // same camera: by order
    [InlineData(RenderMode.ScreenSpaceCamera, 0f, RenderMode.ScreenSpaceCamera, 1f, true)]       // the deeper camera draws later
    [InlineData(RenderMode.ScreenSpaceCamera, null, RenderMode.ScreenSpaceOverlay, null, false)] // no camera: an overlay
    [InlineData(RenderMode.ScreenSpaceOverlay, null, RenderMode.ScreenSpaceOverlay, null, false)]
    public void Camera_canvases_sort_below_overlays(RenderMode modeHigh, float? depthHigh, RenderMode modeLow, float? depthLow, bool highFirst)
    {
        var f = new UiFixture();
        f.Canvas.Enabled = false;
        var high = Make(f, "high", 10, modeHigh, depthHigh);
        var low = Make(f, "low", -10, modeLow, depthLow);
        f.Frame();
        var sorted = UiSystem.For(f.Rt).SortedCanvases;
        Assert.Equal(highFirst ? new[] { high, low } : new[] { low, high }, sorted.ToArray());
        // a camera canvas still fills the screen
        Assert.Equal(new Rect(0, 0, 1080, 1920), high.RectTransform!.ScreenRect);
        Assert.Equal(UiSystem.For(f.Rt).SortedCanvases[^1], f.Events.Raycast(new Vector2(540, 960)).Canvas);
    }

    static Canvas Make(UiFixture f, string name, int order, RenderMode mode, float? depth)
    {
        var c = f.AddCanvas(name, order);
        c.RenderMode = mode;
        if (depth is { } d)
        {
            var cam = new SceneObject(name + " camera").AddComponent<Camera>();
            cam.Depth = d;
            c.WorldCamera = cam;
        }
        UiFixture.Add<Image>("img", c.Transform, 0, 0, 100, 100);
        return c;
    }
}
