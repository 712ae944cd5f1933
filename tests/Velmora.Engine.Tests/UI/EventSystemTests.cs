/*
 * Checks how pointer input becomes UI events: which object is hit, and which of enter, down, drag,
 * up, click and select reach it. Tests place recorders or buttons around the screen centre (540,
 * 960), feed pointer positions and button states through the fixture, and compare the recorded
 * event names. Hit tests cover sibling and canvas order, masks, zero scale and canvas groups. The
 * last tests cover when events arrive within a frame and what happens when a handler throws.
 */
using System.Numerics;
using Velmora.Engine.UI;
using Velmora.Tests;

namespace Velmora.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>An image with a recorder, centred at (540 + x, 960 + y) on screen.</summary>
    static Recorder Target(Transform parent, string name, float x = 0, float y = 0, float w = 200, float h = 200)
    {
        // The image gives the pointer something to hit; the recorder on the same object notes the
        // events that arrive.
        var img = UiFixture.Add<Image>(name, parent, x, y, w, h);
        return img.SceneObject.AddComponent<Recorder>();
    }

    [Theory]
    [InlineData(0, 1, true)]   // within the 2 px threshold: a click
    [InlineData(1, 1, true)]
    [InlineData(3, 0, false)]  // beyond it: a drag and no click
    [InlineData(0, -40, false)]
    public void Press_and_release_is_a_click_unless_the_pointer_moved_past_the_drag_threshold(float dx, float dy, bool click)
    {
        var f = new UiFixture();
        var r = Target(f.Root, "t");
        // The first call presses, the second moves while held, and the third releases in place, so
        // the distance moved alone decides between click and drag.
        f.Pointer(540, 960, true);
        f.Pointer(540 + dx, 960 + dy, true);
        f.Pointer(540 + dx, 960 + dy, false);
        var expected = click
            ? new[] { "enter", "down", "potential", "up", "click" }
            : new[] { "enter", "down", "potential", "begin", "drag", "up", "end" };
        Assert.Equal(expected, r.Log);
    }

    [Fact]
    public void A_drag_handed_to_a_parent_cancels_the_press_of_the_child()
    {
        var f = new UiFixture();
        var parent = Target(f.Root, "list", w: 600, h: 600);
        var button = UiFixture.Add<Image>("button", parent.Transform, 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The drag starts on the button, which has no drag handling here, so the parent list
        // receives it; 40 px is far past the threshold.
        f.Drag(540, 960, 540, 1000);
        Assert.Equal(0, clicks);
        Assert.Equal(1, parent.Count("begin"));
        Assert.Equal(1, parent.Count("end"));
        Assert.Equal(0, parent.Count("down")); // the button took the press
        Assert.False(button.IsPressed);        // and was released when the drag began

        // A later plain tap still clicks, so the cancelled press leaves nothing behind.
        f.Tap(540, 960);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Release_over_another_object_is_no_click()
    {
        var f = new UiFixture();
        var a = Target(f.Root, "a", -200);
        var b = Target(f.Root, "b", 200);
        // The pointer travels 400 px below; with the threshold above that, only the change of
        // object can prevent the click.
        f.Events.PixelDragThreshold = 1000; // no drag starts
        f.Pointer(340, 960, true);
        f.Pointer(740, 960, true);
        f.Pointer(740, 960, false);
        Assert.Equal(0, a.Count("click") + b.Count("click"));
        Assert.Equal(1, a.Count("up"));     // the release goes to the pressed object
        // b sees the pointer arrive but gets no "up", because the press never belonged to it.
        Assert.Equal(new[] { "enter" }, b.Log);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_up_to_the_common_parent()
    {
        var f = new UiFixture();
        var a = Target(f.Root, "a", 0, 0, 400, 400);
        var inner = Target(a.Transform, "inner", 0, 0, 100, 100);
        var b = Target(f.Root, "b", 400, 0, 200, 200);
        // a covers x 340 to 740 and inner 490 to 590, so 690 is over a but not over inner.
        f.Pointer(540 + 150, 960, false);    // over a only
        f.Pointer(540, 960, false);          // over inner (child of a)
        // Moving onto a child does not leave the parent: a has one "enter" and no "exit", nor a
        // second "enter" later.
        Assert.Equal(new[] { "enter" }, a.Log);
        Assert.Equal(new[] { "enter" }, inner.Log);
        f.Pointer(940, 960, false);          // over b
        Assert.Equal(new[] { "enter", "exit" }, a.Log);
        Assert.Equal(new[] { "enter", "exit" }, inner.Log);
        Assert.Equal(new[] { "enter" }, b.Log);
        f.Pointer(20, 20, false);            // over nothing
        Assert.Equal(new[] { "enter", "exit" }, b.Log);
    }

    [Fact]
    public void Later_siblings_and_higher_sorting_orders_are_in_front()
    {
        var f = new UiFixture();
        var back = Target(f.Root, "back");
        // Covers back exactly, so order among siblings alone decides who takes the tap.
        var front = Target(f.Root, "front");
        f.Tap(540, 960);
        Assert.Equal(0, back.Count("click"));
        Assert.Equal(1, front.Count("click"));

        // a canvas made later but sorted lower stays behind
        var low = f.AddCanvas("low", -5);
        var under = Target(low.Transform, "under");
        // Sorting orders -5 and 5 lie on either side of the fixture's own canvas, so a single tap
        // tests both directions.
        var high = f.AddCanvas("high", 5);
        var over = Target(high.Transform, "over");
        f.Tap(540, 960);
        Assert.Equal(1, over.Count("click"));
        Assert.Equal(0, under.Count("click"));
        // Still the one click from the first tap: the higher canvas took this one.
        Assert.Equal(1, front.Count("click"));
        Assert.Equal(over.SceneObject, f.Events.Raycast(new Vector2(540, 960)).SceneObject);
    }

    [Fact]
    public void A_popup_scaled_to_nothing_takes_no_touch_nor_do_its_children()
    {
        var f = new UiFixture();
        var behind = Target(f.Root, "behind");
        var popup = UiFixture.Rect("popup", f.Root, 0, 0, 600, 600);
        var inside = Target(popup.Transform, "inside");
        // Only the popup is scaled, not its child, so the child must be skipped because of its
        // parent.
        popup.Transform.LocalScale = Vector3.Zero;
        f.Tap(540, 960);
        Assert.Equal(1, behind.Count("click"));
        Assert.Equal(0, inside.Count("click"));
        popup.Transform.LocalScale = Vector3.One;
        f.Tap(540, 960);
        // At full scale the child is in front of behind and is hit again, so the zero scale alone
        // had let the tap through.
        Assert.Equal(1, inside.Count("click"));
    }

    [Fact]
    public void A_disabled_raycaster_or_a_group_not_blocking_lets_the_pointer_through()
    {
        var f = new UiFixture();
        var behind = Target(f.Root, "behind");
        var top = f.AddCanvas("top", 10);
        var onTop = Target(top.Transform, "onTop");
        // With its raycaster off the whole canvas is passed over, although its order of 10 puts it
        // in front.
        top.GetComponent<GraphicRaycaster>()!.Enabled = false;
        f.Tap(540, 960);
        Assert.Equal(1, behind.Count("click"));
        Assert.Equal(0, onTop.Count("click"));

        top.GetComponent<GraphicRaycaster>()!.Enabled = true;
        // The raycaster is on again before the group is tested, so only BlocksRaycasts can explain
        // the second miss.
        var group = onTop.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        f.Tap(540, 960);
        Assert.Equal(2, behind.Count("click"));
        Assert.Equal(0, onTop.Count("click"));
        // The pointer passed through the top target but still landed on behind, so it counts as
        // over the UI.
        Assert.True(f.Events.IsPointerOverUI);
    }

    [Fact]
    public void A_group_that_is_not_interactable_blocks_the_pointer_but_its_button_does_not_react()
    {
        var f = new UiFixture();
        var behind = Target(f.Root, "behind");
        var panel = UiFixture.Rect("panel", f.Root, 0, 0, 300, 300);
        var group = panel.AddComponent<CanvasGroup>();
        group.Interactable = false;
        var button = UiFixture.Add<Image>("button", panel.Transform, 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Tap(540, 960);
        Assert.Equal(0, clicks);
        // The disabled button still swallows the tap, and nothing behind it is clicked through it.
        Assert.Equal(0, behind.Count("click"));
        group.Interactable = true;
        f.Tap(540, 960);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Children_outside_a_mask_are_not_hit()
    {
        var f = new UiFixture();
        var view = UiFixture.Rect("view", f.Root, 0, 0, 200, 200);
        view.AddComponent<RectMask2D>();
        var inside = Target(view.Transform, "inside", 0, 0, 100, 100);
        // 300 above the centre, this covers y 1210 to 1310, while the mask ends at 1060.
        var outside = Target(view.Transform, "outside", 0, 300, 100, 100);
        Assert.Equal(inside.SceneObject, f.Events.Raycast(new Vector2(540, 960)).SceneObject);
        Assert.False(f.Events.Raycast(new Vector2(540, 1260)).IsValid);
        f.Tap(540, 1260);
        Assert.Empty(outside.Log);
    }

    [Fact]
    public void Pressing_a_control_selects_it_updates_it_each_frame_and_a_press_elsewhere_deselects_it()
    {
        var f = new UiFixture();
        var img = UiFixture.Add<Image>("button", f.Root, 0, 0, 100, 100);
        img.SceneObject.AddComponent<Button>();
        var r = img.SceneObject.AddComponent<Recorder>();
        f.Tap(540, 960);
        Assert.Equal(img.SceneObject, f.Events.CurrentSelected);
        Assert.Equal(1, r.Count("select"));
        // The count is read after the tap because the tap's own frames may already have sent
        // updates; only the three that follow are compared.
        int updates = r.Count("update");
        f.Frame(3);
        Assert.Equal(updates + 3, r.Count("update"));
        // Nothing lies at (100, 100), and a press on empty space is enough to deselect.
        f.Tap(100, 100);
        Assert.Null(f.Events.CurrentSelected);
        Assert.Equal(1, r.Count("deselect"));
    }

    [Fact]
    public void Events_reach_handlers_before_components_run_their_frame()
    {
        var f = new UiFixture();
        var r = Target(f.Root, "t");
        var probe = r.SceneObject.AddComponent<FrameProbe>();
        probe.Recorder = r;
        f.Pointer(540, 960, true);
        // The probe reads the count during its own frame step, so 1 means that the press was
        // delivered earlier in the same frame.
        Assert.Equal(1, probe.DownSeenInFrame);
    }

    /// <summary>
    /// Notes in each frame how many "down" events the recorder has at that moment. Recorder must be
    /// set before the first frame, since OnFrame uses it without a null check.
    /// </summary>
    sealed class FrameProbe : Component
    {
        public Recorder? Recorder;
        public int DownSeenInFrame;
        protected internal override void OnFrame() => DownSeenInFrame = Recorder!.Count("down");
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        StrayErrors.Expect("boom");
        var f = new UiFixture();
        var img = UiFixture.Add<Image>("b", f.Root, 0, 0, 100, 100);
        var button = img.SceneObject.AddComponent<Button>();
        int after = 0;
        // The throwing listener is added first, so the second can run only if the exception is
        // caught between the two.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        var logged = new List<string>();
        Action<LogLevel, string> sink = (_, m) => logged.Add(m);
        Log.AddSink(sink);
        try { f.Tap(540, 960); }
        finally { Log.RemoveSink(sink); }
        Assert.Equal(1, after);
        Assert.Contains(logged, m => m.Contains("boom"));
    }
}
