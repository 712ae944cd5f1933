/*
 * Drives buttons, sliders, toggles and scroll views through simulated pointer input and checks
 * what they show and report. Each test builds a UiFixture, places controls by their offset from
 * the screen centre (540, 960), and then sends presses, drags or taps in pixels, with y growing
 * upwards. Fades, inertia and spring-back need time, so those tests run further frames before they
 * compare.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The Image goes on first because it gives the button something to be hit on and to tint; the
    /// Button then joins it on the same object.
    /// </summary>
    static Button MakeButton(Transform parent, string name, float x = 0, float y = 0)
        => UiFixture.Add<Image>(name, parent, x, y, 100, 100).SceneObject.AddComponent<Button>();

    [Fact]
    public void Copying_a_template_retargets_listeners_that_point_into_the_copied_tree()
    {
        var f = new UiFixture();
        var template = UiFixture.Rect("panel", f.Root, 0, 0, 300, 300);
        var counter = template.AddComponent<Counter>();
        var button = MakeButton(template.Transform, "ok");
        var outside = new SceneObject("outside").AddComponent<Counter>();
        // One listener targets a component inside the template and one targets an object outside
        // it, so the copy has to treat the two differently.
        button.OnClick.AddListener(counter.Hit);
        button.OnClick.AddListener(outside.Hit);
        var label = UiFixture.Add<Text>("label", template.Transform, 0, 120, 200, 40);
        label.Value = "template";
        // The template is hidden before copying, so the tap at the centre can reach only the
        // copy's button, which lies at the same spot.
        template.SetActive(false);

        var copy = SceneObject.Instantiate(template, f.Root);
        copy.SetActive(true);
        f.Frame();
        f.Tap(540, 960);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Hits);
        Assert.Equal(0, counter.Hits);
        Assert.Equal(1, outside.Hits); // a target outside the tree stays

        // the copy has its own listeners and its own mesh
        copy.GetComponentInChildren<Button>()!.OnClick.RemoveAllListeners();
        // Clearing the copy's listeners must leave the template's two in place, which proves that
        // the list is not shared.
        Assert.Equal(2, button.OnClick.ListenerCount);
        var copyLabel = copy.GetComponentInChildren<Text>()!;
        copyLabel.Value = "copy!";
        // One quad per character: 5 for "copy!" and still 8 for "template".
        Assert.Equal(5, copyLabel.GetMesh().QuadCount);
        Assert.Equal(8, label.GetMesh().QuadCount);
    }

    [Fact]
    public void Button_tint_fades_to_the_state_colour_and_shows_disabled_at_once()
    {
        var f = new UiFixture();
        var b = MakeButton(f.Root, "b");
        var colors = ColorBlock.Default with { Pressed = new Color(0.5f, 0.5f, 0.5f), FadeDuration = 0.1f };
        b.Colors = colors;
        var g = b.TargetGraphic!;
        f.Pointer(540, 960, true);
        Assert.NotEqual(colors.Pressed, g.TintColor);   // still fading
        // Seven frames of 1/60 s are about 0.117 s, just longer than the 0.1 s fade.
        f.Frame(7);
        Assert.Equal(colors.Pressed, g.TintColor);
        b.Interactable = false;
        f.Frame(7);
        Assert.Equal(colors.Disabled, g.TintColor);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
        // Letting go of a press that began before the button was disabled must not bring it back
        // to another state.
        f.Pointer(540, 960, false);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
    }

    [Fact]
    public void Slider_takes_its_value_from_a_press_and_a_drag_and_moves_fill_and_handle()
    {
        var f = new UiFixture();
        // 400 wide and centred on x 540, so the track starts at x 340; the presses below are
        // written as 340 plus the distance along it.
        var slider = UiFixture.Add<Image>("slider", f.Root, 0, 0, 400, 40).SceneObject.AddComponent<Slider>();
        var area = UiFixture.Rect("area", slider.Transform, 0, 0, 0, 0).RectTransform!;
        area.Stretch();
        var fill = UiFixture.Rect("fill", area, 0, 0, 0, 0).RectTransform!;
        fill.Stretch();
        slider.FillRect = fill;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        f.Pointer(340 + 120, 960, true); // 30% along
        Assert.Equal(3, slider.Value);
        // 300 of 400 is 7.5 on the 0 to 10 range, which whole numbers turn into the 8 seen in the
        // list below.
        f.Pointer(340 + 300, 960, true);
        f.Pointer(340 + 900, 960, true);  // past the end clamps
        f.Pointer(340 + 900, 960, false);
        Assert.Equal(10, slider.Value);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        slider.Value = 4;
        Assert.Equal(new Vector2(0.4f, 1), fill.AnchorMax);
        // The fill is 0.4 of 400 = 160 wide, and its lower edge is 960 - 20 = 940.
        Assert.Equal(new Rect(340, 940, 160, 40), fill.ScreenRect);
        // NaN is ignored: the value stays 4 and the list below gains no entry for it.
        slider.Value = float.NaN;
        Assert.Equal(4, slider.Value);
        // Distinct drops repeats, so this checks which values were reported and in what order, not
        // how often.
        Assert.Equal(new[] { 3f, 8f, 10f, 4f }, seen.Distinct());
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var f = new UiFixture();
        var group = new SceneObject("group").AddComponent<ToggleGroup>();
        var a = UiFixture.Add<Image>("a", f.Root, -100, 0, 100, 100).SceneObject.AddComponent<Toggle>();
        var b = UiFixture.Add<Image>("b", f.Root, 100, 0, 100, 100).SceneObject.AddComponent<Toggle>();
        var check = UiFixture.Add<Image>("check", b.Transform, 0, 0, 20, 20);
        b.Graphic = check;
        a.Group = group; b.Group = group;
        // Switched on before the listeners are attached, so this change is not in the recorded
        // list.
        a.IsOn = true;
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("a" + v));
        b.OnValueChanged.AddListener(v => changes.Add("b" + v));
        f.Tap(640, 960);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.True(check.Enabled);
        // This second tap on b must add nothing to the list either, which the exact comparison
        // below confirms.
        f.Tap(640, 960); // the only one on cannot switch off
        Assert.True(b.IsOn);
        Assert.Equal(new[] { "aFalse", "bTrue" }, changes); // the others switch off first
    }

    /// <summary>
    /// Builds a 200 by 400 view over content 1000 high, which leaves 600 to scroll. The content is
    /// anchored and pivoted at the top, so y is 0 at the top and grows to 600 at the bottom. One
    /// frame runs before returning so that the view has settled.
    /// </summary>
    static (UiFixture f, ScrollRect sr, RectTransform content) ScrollView(MovementType movement)
    {
        var f = new UiFixture();
        var view = UiFixture.Add<Image>("view", f.Root, 0, 0, 200, 400);
        view.SceneObject.AddComponent<RectMask2D>();
        var sr = view.SceneObject.AddComponent<ScrollRect>();
        var content = UiFixture.Rect("content", view.Transform, 0, 0, 0, 1000).RectTransform!;
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        sr.Content = content;
        sr.Horizontal = false;
        sr.MovementType = movement;
        f.Frame();
        return (f, sr, content);
    }

    [Fact]
    public void Scroll_view_normalized_position_maps_top_to_one_and_bottom_to_zero()
    {
        var (_, sr, content) = ScrollView(MovementType.Clamped);
        Assert.Equal(1, sr.VerticalNormalizedPosition, 4);
        sr.VerticalNormalizedPosition = 0;
        Assert.Equal(600, content.AnchoredPosition.Y, 3);
        sr.VerticalNormalizedPosition = 0.25f;
        // Position 1 is the top, so 0.25 lies (1 - 0.25) * 600 = 450 down.
        Assert.Equal(450, content.AnchoredPosition.Y, 3);
        Assert.Equal(0.25f, sr.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Dragging_moves_the_content_then_inertia_carries_it_and_the_edges_hold()
    {
        var (f, sr, content) = ScrollView(MovementType.Clamped);
        // Five steps of 20 px each; the first only carries the pointer past the drag threshold, so
        // about 80 of the 100 px count.
        f.Drag(540, 900, 540, 1000, steps: 5);
        float afterDrag = content.AnchoredPosition.Y;
        // the drag counts from where it began (past the threshold, 20 px in), then the release frame coasts
        Assert.InRange(afterDrag, 80, 100);
        f.Frame(10);
        Assert.True(content.AnchoredPosition.Y > afterDrag + 5, "inertia keeps it moving");
        // Ten seconds of frames let the inertia die out, and the velocity must then be exactly 0,
        // not merely small.
        f.Frame(600);
        Assert.Equal(0, sr.Velocity.Y);

        // 1100 px of drag is well over the 600 available, so only the clamp can produce the exact
        // edge value.
        f.Drag(540, 800, 540, 1900, steps: 6);
        f.Frame(120);
        Assert.Equal(600, content.AnchoredPosition.Y, 3); // clamped at the bottom edge
        f.Drag(540, 1100, 540, 100, steps: 6);
        f.Frame(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Elastic_content_pulled_past_its_edge_springs_back()
    {
        var (f, _, content) = ScrollView(MovementType.Elastic);
        f.Pointer(540, 900, true);
        // Pulls down 200 px in steps of 40 with the button held, so the content is past its top
        // edge and has not yet been let go.
        for (int i = 1; i <= 5; i++) f.Pointer(540, 900 - 40 * i, true);
        Assert.True(content.AnchoredPosition.Y < -20, "pulled down past the top");
        Assert.True(content.AnchoredPosition.Y > -200, "with resistance");
        f.Pointer(540, 700, false);
        // Two seconds after the release are enough for the spring to bring it back to the edge.
        f.Frame(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }
}
