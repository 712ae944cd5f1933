/*
 * Exercises the small helpers that the shell layer builds on: the two singleton bases, the
 * rectangle presets, the pointer relay and the value scroller. Each test drives the runtime `rt`
 * and reads the captured `log`, both inherited from ShellTest, and moves time only by calling
 * Tick. Pointer input is set first and takes effect in the Tick that follows, so the number and
 * order of ticks is part of what is asserted. The layout tests share NewRect, which gives them a
 * child with known size and pivot under a 1000 by 2000 parent.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Game.shell;

namespace Velmora.Game.Tests.shell;

/// <summary>
/// An empty subclass gives the lookup a type that only this test creates, so no other component can
/// satisfy it.
/// </summary>
public class ProbeConfig : MonoSingleton<ProbeConfig> { }

public class ShellUtilTests : ShellTest
{
    [Fact]
    public void MonoSingleton_finds_the_active_component_and_the_new_scenes_one_after_a_change()
    {
        Assert.Null(ProbeConfig.Instance);
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<ProbeConfig>();
        // An inactive object must not be found, and the null result must not stick: the next
        // lookup has to find the active component.
        hidden.SetActive(false);
        Assert.Null(ProbeConfig.Instance);
        var first = new SceneObject("config").AddComponent<ProbeConfig>();
        Assert.Same(first, ProbeConfig.Instance);

        ProbeConfig? second = null;
        // The scene's build callback creates its own ProbeConfig, so a reference kept from the
        // previous scene would fail the final check.
        rt.Scenes.Register("next", 7, _ => second = new SceneObject("config").AddComponent<ProbeConfig>());
        rt.Scenes.LoadNow("next");
        Assert.Same(second, ProbeConfig.Instance);
    }

    [Fact]
    public void Singleton_makes_one_instance_until_reset()
    {
        var a = ResourceManager.Instance;
        Assert.Same(a, ResourceManager.Instance);
        ResourceManager.ResetInstance();
        Assert.NotSame(a, ResourceManager.Instance);
    }

    /// <summary>
    /// The pivot is off centre and matches none of the presets, so a preset that writes it without
    /// being asked shows up in the comparison.
    /// </summary>
    static RectTransform NewRect()
    {
        var parent = SceneObject.CreateUI("parent").RectTransform!;
        parent.SizeDelta = new Vector2(1000, 2000);
        var r = SceneObject.CreateUI("r", parent).RectTransform!;
        r.SizeDelta = new Vector2(100, 50);
        r.Pivot = new Vector2(0.25f, 0.75f);
        return r;
    }

    [Theory]
    [InlineData(RectAlignment.TopLeft, 0f, 1f)]
    [InlineData(RectAlignment.Right, 1f, 0.5f)]
    [InlineData(RectAlignment.Bottom, 0.5f, 0f)]
    public void Alignment_presets_set_both_anchors_and_optionally_the_pivot(RectAlignment a, float x, float y)
    {
        var r = NewRect();
        RectTransformUtil.Align(r, a);
        Assert.Equal(new Vector2(x, y), r.AnchorMin);
        Assert.Equal(new Vector2(x, y), r.AnchorMax);
        Assert.Equal(new Vector2(0.25f, 0.75f), r.Pivot);
        RectTransformUtil.Align(r, a, true);
        Assert.Equal(new Vector2(x, y), r.Pivot);
        // A value outside the enum is accepted without an exception and leaves the anchors from
        // the previous call in place.
        RectTransformUtil.Align(r, (RectAlignment)42, true);
        Assert.Equal(new Vector2(x, y), r.AnchorMin);
    }

    [Fact]
    public void Stretch_presets_fill_the_parent_with_paddings()
    {
        var r = NewRect();
        // With a horizontal stretch the numbers mean left inset, vertical position, right inset
        // and height. The right inset turns into a negative OffsetMax.X, and the width follows
        // from the parent: 1000 - 10 - 20 = 970.
        RectTransformUtil.Stretch(r, RectStretch.HorizontalTop, 10, -30, 20, 80, true);
        Assert.Equal((new Vector2(0, 1), new Vector2(1, 1), 1f), (r.AnchorMin, r.AnchorMax, r.Pivot.Y));
        Assert.Equal(10, r.OffsetMin.X, 3);
        Assert.Equal(-20, r.OffsetMax.X, 3);
        Assert.Equal(-30, r.AnchoredPosition.Y, 3);
        Assert.Equal(80, r.SizeDelta.Y, 3);
        Assert.Equal(970, r.Rect.Width, 3);

        // With a vertical stretch the numbers mean horizontal position, top inset, width and
        // bottom inset, so 40 becomes OffsetMax.Y = -40 while 60 goes to OffsetMin.Y unchanged.
        RectTransformUtil.Stretch(r, RectStretch.VerticalRight, -15, 40, 120, 60, true);
        Assert.Equal((new Vector2(1, 0), new Vector2(1, 1), 1f), (r.AnchorMin, r.AnchorMax, r.Pivot.X));
        Assert.Equal(60, r.OffsetMin.Y, 3);
        Assert.Equal(-40, r.OffsetMax.Y, 3);
        Assert.Equal(-15, r.AnchoredPosition.X, 3);
        Assert.Equal(120, r.SizeDelta.X, 3);

        // Here the four numbers are left, top, right and bottom insets. Left and bottom form
        // OffsetMin as (1, 4); right and top are negated into OffsetMax as (-3, -2).
        RectTransformUtil.Stretch(r, RectStretch.FullStretch, 1, 2, 3, 4, true);
        Assert.Equal((Vector2.Zero, Vector2.One), (r.AnchorMin, r.AnchorMax));
        Assert.Equal((new Vector2(1, 4), new Vector2(-3, -2)), (r.OffsetMin, r.OffsetMax));
    }

    [Fact]
    public void The_pointer_relay_reports_presses_clicks_and_drags_past_the_threshold()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var es = new SceneObject("EventSystem").AddComponent<EventSystem>();
        // The threshold sits between the two moves made below: 1 pixel is too little to start a
        // drag, 30 pixels is enough.
        es.PixelDragThreshold = 2;
        var pad = SceneObject.CreateUI("pad", canvas.Transform).RectTransform!;
        pad.SizeDelta = new Vector2(400, 400);
        pad.SceneObject.AddComponent<Image>().Sprite = SpriteFactory.Solid();
        var seen = new List<string>();
        var relay = EventTriggerListener.Get(pad.SceneObject);
        // Asking twice must return the same relay, otherwise handlers set through one call would
        // be missing from the other.
        Assert.Same(relay, EventTriggerListener.Get(pad.SceneObject));
        relay.onDown = go => seen.Add("down:" + go.Name);
        relay.onUp = _ => seen.Add("up");
        relay.onClick = _ => seen.Add("click");
        relay.onInitializePotentialDrag = _ => seen.Add("potential");
        relay.onBeginDrag = _ => seen.Add("begin");
        relay.onDrag = e => seen.Add($"drag:{e.Position.X}");
        relay.onEndDrag = _ => seen.Add("end");
        rt.Tick(1 / 60.0);

        var c = pad.ScreenRect.Center;
        rt.Input.SetPointer(c, true); rt.Tick(1 / 60.0);
        rt.Input.SetPointer(c, false); rt.Tick(1 / 60.0);
        // The order matters to callers: the potential drag is announced right after the press, and
        // the release comes before the click.
        Assert.Equal(new[] { "down:pad", "potential", "up", "click" }, seen);

        seen.Clear();
        // The pointer moves in two steps while held, first inside the threshold and then past it.
        // The drag reports the absolute pointer position, c.X + 30, and a press that became a drag
        // must not end as a click.
        rt.Input.SetPointer(c, true); rt.Tick(1 / 60.0);
        rt.Input.SetPointer(c + new Vector2(1, 0), true); rt.Tick(1 / 60.0);
        rt.Input.SetPointer(c + new Vector2(30, 0), true); rt.Tick(1 / 60.0);
        rt.Input.SetPointer(c + new Vector2(30, 0), false); rt.Tick(1 / 60.0);
        Assert.Contains("begin", seen);
        Assert.Contains($"drag:{c.X + 30}", seen);
        Assert.Contains("end", seen);
        Assert.DoesNotContain("click", seen);

        // A null object still yields a relay whose handlers can be assigned, so callers need no
        // null check; the only trace is a warning in the log.
        var loose = EventTriggerListener.Get(null);
        loose.onClick = _ => { };
        Assert.Contains(log.Warnings, w => w.Contains("EventTriggerListener"));
    }

    [Fact]
    public void ScrollValue_runs_a_value_with_its_ease_and_calls_back_at_the_end()
    {
        var values = new List<float>();
        bool done = false;
        // Half of the 0.5 s gives an InQuad fraction of 0.5 * 0.5 = 0.25, hence 10 + 0.25 * 10 =
        // 12.5. That this is values[0] also shows that the start value 10 is not reported before
        // the first frame.
        new UI_Common().ScrollValue(values.Add, 10, 20, 0.5f, () => done = true, Tweener.Ease.InQuad);
        rt.Tick(0.25);
        rt.Tick(0.25);
        Assert.Equal(12.5f, values[0]);
        Assert.Equal(20f, values[^1]);
        Assert.True(done);
    }
}
