/*
 * Drives the focus navigator through simulated keys, gamepad and pointer, and checks which control
 * holds the focus and which buttons were clicked. Tests build a Board, whose input helpers hold a
 * key or button down for one frame and release it for another, because the navigator reacts to
 * input only as frames run. Tests that add controls to the board run a frame before sending input
 * to them. The small components near the tests that use them play a screen that reads keys itself,
 * a screen that takes the back press, and a list that records scrolling.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class FocusNavigatorTests
{
    /// <summary>Four buttons on a 1080 x 1920 screen: two in the top row, one in the middle, one below it.</summary>
    sealed class Board
    {
        public readonly UiFixture F = new();
        public readonly FocusNavigator Nav;
        /// <summary>
        /// Holds only the four controls made in the constructor. Controls a test adds later are not
        /// entered here, so they are focused through Nav.Focus instead of FocusOn.
        /// </summary>
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly Dictionary<string, int> Clicks = new();

        public Board()
        {
            Nav = FocusNavigator.Of(F.Rt);
            foreach (var (name, x, y) in new[] { ("top_left", -200f, 300f), ("top_right", 200f, 300f), ("middle", 0f, 0f), ("bottom", 0f, -300f) })
                Buttons[name] = Add(F.Root, name, x, y);
            F.Frame();
        }

        /// <summary>
        /// Positions are offsets from the parent's centre with y upwards. The click count starts at
        /// zero under the control's name, so a test can assert that nothing was clicked; reusing a
        /// name would reset the count and make both buttons share it.
        /// </summary>
        public Button Add(Transform parent, string name, float x, float y, float w = 150, float h = 100)
        {
            var b = UiFixture.Add<Image>(name, parent, x, y, w, h).SceneObject.AddComponent<Button>();
            Clicks[name] = 0;
            b.OnClick.AddListener(() => Clicks[name]++);
            return b;
        }

        public string? Focused => Nav.Focused?.Name;

        /// <summary>
        /// Shift goes down before the key so that both are held in the same frame. Both are
        /// released before the second frame, which lets the click of a key such as Enter arrive
        /// before the method returns.
        /// </summary>
        public void Press(Key key, bool shift = false)
        {
            if (shift) F.Rt.Input.SetKey(Key.LeftShift, true);
            F.Rt.Input.SetKey(key, true);
            F.Frame();
            F.Rt.Input.SetKey(key, false);
            F.Rt.Input.SetKey(Key.LeftShift, false);
            F.Frame();
        }

        public void Button(GamepadButton b)
        {
            F.Rt.Input.SetGamepadButton(b, true);
            F.Frame();
            F.Rt.Input.SetGamepadButton(b, false);
            F.Frame();
        }

        public void FocusOn(string name) => Nav.Focus(Buttons[name].SceneObject);
    }

    [Fact]
    public void Tab_walks_the_controls_in_reading_order_and_wraps_and_shift_tab_walks_back()
    {
        var b = new Board();
        var seen = new List<string?>();
        // Five presses over four controls, so the last one shows the wrap to the start. Shift+Tab
        // from there then has to wrap the other way, to the bottom.
        for (int i = 0; i < 5; i++) { b.Press(Key.Tab); seen.Add(b.Focused); }
        Assert.Equal(["top_left", "top_right", "middle", "bottom", "top_left"], seen);
        b.Press(Key.Tab, shift: true);
        Assert.Equal("bottom", b.Focused);
    }

    [Theory]
    [InlineData("middle", Key.Down, "bottom")]
    [InlineData("top_left", Key.Right, "top_right")]
    [InlineData("top_right", Key.Down, "middle")]     // the nearer way down wins over the one straight below
    [InlineData("bottom", Key.Left, "bottom")]        // nothing that way: the focus stays
    [InlineData("bottom", Key.Up, "middle")]
    public void Arrows_move_the_focus_to_the_nearest_control_that_way(string from, Key key, string to)
    {
        var b = new Board();
        b.FocusOn(from);
        b.Press(key);
        Assert.Equal(to, b.Focused);
    }

    [Fact]
    public void Enter_presses_the_focused_control_as_a_tap_does_down_on_the_press_and_the_click_on_the_release()
    {
        var b = new Board();
        var rec = b.Buttons["middle"].SceneObject.AddComponent<Recorder>();
        b.FocusOn("middle");
        b.F.Rt.Input.SetKey(Key.Enter, true);
        // Held for three frames, the key must still give a single "down" and no click.
        b.F.Frame(3);
        // Drops whatever else the recorder logged, and reads the log afresh at each call.
        string[] Taps() => rec.Log.Where(e => e is "down" or "up" or "click").ToArray();
        Assert.Equal(["down"], Taps());
        Assert.Equal(0, b.Clicks["middle"]);
        b.F.Rt.Input.SetKey(Key.Enter, false);
        b.F.Frame();
        Assert.Equal(["down", "up", "click"], Taps());
        Assert.Equal(1, b.Clicks["middle"]);

        // Alt+Enter is the window's, not the focused control's
        b.F.Rt.Input.SetKey(Key.LeftAlt, true);
        // Press does not touch Alt, so it stays down through both the press and the release of
        // Enter.
        b.Press(Key.Enter);
        Assert.Equal(1, b.Clicks["middle"]);
    }

    [Fact]
    public void Nothing_is_pressed_without_a_focus_and_a_pointer_press_takes_the_focus_away()
    {
        var b = new Board();
        b.Press(Key.Enter);
        Assert.All(b.Clicks.Values, c => Assert.Equal(0, c));
        Assert.Null(b.Focused);

        b.FocusOn("bottom");
        // The point lies left of all four buttons, so the focus goes even when the press hits none
        // of them.
        b.F.Tap(50, 50);
        Assert.Null(b.Focused);
    }

    [Fact]
    public void A_popup_over_the_focus_takes_it_and_its_backdrop_is_no_place_for_it()
    {
        var b = new Board();
        b.FocusOn("middle");
        var popup = UiFixture.Rect("popup", b.F.Root, 0, 0, 1080, 1920);
        var backdrop = popup.AddComponent<Image>();
        popup.AddComponent<Button>(); // a tap outside the card closes: a click handler covering the screen
        b.Add(popup.Transform, "ok", 0, -100);
        b.F.Frame();
        // No key was pressed: the frame alone moved the focus off the covered button.
        Assert.Equal("ok", b.Focused);
        b.Press(Key.Tab);
        Assert.Equal("ok", b.Focused); // the buttons under the popup cannot be reached
        Assert.NotNull(backdrop);

        popup.SetActive(false);
        b.F.Frame();
        // The focus goes to the first control in reading order, not back to "middle", which had it
        // before the popup.
        Assert.Equal("top_left", b.Focused);
    }

    [Fact]
    public void Controls_that_cannot_be_used_are_passed_over()
    {
        var b = new Board();
        // Two ways of being unusable are covered: the button's own flag, and a canvas group on its
        // object while the button's flag is left alone.
        b.Buttons["top_right"].Interactable = false;
        var group = b.Buttons["middle"].SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        var seen = new List<string?>();
        for (int i = 0; i < 3; i++) { b.Press(Key.Tab); seen.Add(b.Focused); }
        Assert.Equal(["top_left", "bottom", "top_left"], seen);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_and_up_and_down_leave_it()
    {
        var b = new Board();
        var slider = UiFixture.Add<Image>("volume", b.F.Root, 0, -600, 600, 60).SceneObject.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.Value = 5;
        b.F.Frame();
        b.Nav.Focus(slider.SceneObject);
        b.Press(Key.Right);
        b.Press(Key.Right);
        b.Press(Key.Left);
        // Two steps right and one left leave one step of 0.5, a twentieth of the 0 to 10 range: 5
        // + 0.5 + 0.5 - 0.5 = 5.5.
        Assert.Equal(5.5f, slider.Value, 4);
        Assert.Equal("volume", b.Focused);
        b.Press(Key.Up);
        Assert.Equal("bottom", b.Focused);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        var b = new Board();
        b.FocusOn("top_left");
        // This button spans x 125 to 275 and would overlap "near_right" at 100 to 200, so it is
        // taken out to leave a clear order of two steps.
        b.Buttons["top_right"].SceneObject.SetActive(false);
        b.Add(b.F.Root, "far_right", 480, 300, 100, 100);
        b.Add(b.F.Root, "near_right", 150, 300, 100, 100);
        b.F.Frame();
        b.F.Rt.Input.SetKey(Key.Right, true);
        b.F.Frame();
        Assert.Equal("near_right", b.Focused);
        // Stops just short of the delay, counted at 60 frames a second; the four frames after that
        // carry the hold past it.
        int frames = (int)(FocusNavigator.RepeatDelay * 60) - 2;
        b.F.Frame(frames);
        Assert.Equal("near_right", b.Focused);
        b.F.Frame(4);
        Assert.Equal("far_right", b.Focused);
    }

    [Fact]
    public void A_gamepad_shows_the_focus_with_its_first_a_then_moves_it_with_the_d_pad_and_the_stick_and_presses_with_a()
    {
        var b = new Board();
        var input = b.F.Rt.Input;
        input.SetGamepadConnected(true);
        b.Button(GamepadButton.A);
        Assert.Equal("top_left", b.Focused);
        // With no focus yet, A only reveals it and must not click the control it lands on.
        Assert.Equal(0, b.Clicks["top_left"]);
        b.Button(GamepadButton.DPadRight);
        Assert.Equal("top_right", b.Focused);

        // one push of the stick is one step, however long it is held
        input.SetGamepadAxis(GamepadAxis.LeftY, -1);
        // A second step during these ten frames would have carried the focus on to "bottom".
        b.F.Frame(10);
        input.SetGamepadAxis(GamepadAxis.LeftY, 0);
        b.F.Frame();
        Assert.Equal("middle", b.Focused);

        b.Button(GamepadButton.A);
        Assert.Equal(1, b.Clicks["middle"]);
    }

    [Fact]
    public void A_screen_reading_the_keys_itself_suspends_the_navigator()
    {
        var b = new Board();
        var holder = new SceneObject("table").AddComponent<KeyHolder>();
        b.F.Frame();
        b.Press(Key.Tab);
        Assert.Null(b.Focused);
        holder.SceneObject.SetActive(false);
        // The suspension has to be renewed every frame, so it lapses once the holder is inactive.
        b.F.Frame(2);
        b.Press(Key.Tab);
        Assert.Equal("top_left", b.Focused);
    }

    sealed class KeyHolder : Component
    {
        protected internal override void OnFrame() => FocusNavigator.Current?.Suspend();
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_back_press_no_screen_took_presses_the_close_control(bool screenTakesIt, int closes)
    {
        var b = new Board();
        b.Add(b.F.Root, "btn_close", 400, 800, 90, 90);
        if (screenTakesIt) new SceneObject("screen").AddComponent<BackTaker>();
        b.F.Frame();
        b.Press(Key.Escape);
        // The count is cumulative: one click after Escape and two after B, or zero both times when
        // the screen takes the press.
        Assert.Equal(closes, b.Clicks["btn_close"]);
        b.Button(GamepadButton.B);
        Assert.Equal(2 * closes, b.Clicks["btn_close"]);
    }

    sealed class BackTaker : Component
    {
        /// <summary>
        /// Claims the back press on every frame without checking whether there is one.
        /// </summary>
        protected internal override void OnFrame() => Runtime.Current.Input.TakeBack();
    }

    [Fact]
    public void Down_past_the_last_control_of_a_list_scrolls_the_list()
    {
        var b = new Board();
        var list = UiFixture.Rect("list", b.F.Root, 0, -700, 600, 300);
        var scrolled = list.AddComponent<ScrollRecorder>();
        list.AddComponent<Image>().TintColor = Color.White;
        var row = b.Add(list.Transform, "row", 0, 0, 500, 100);
        b.F.Frame();
        b.Nav.Focus(row.SceneObject);
        b.Press(Key.Down);
        Assert.Equal("row", b.Focused);
        // Exactly one scroll must arrive although Press runs two frames, and its negative Y means
        // downwards.
        Assert.Equal(FocusNavigator.ScrollNotches * -1, Assert.Single(scrolled.Deltas).Y);
    }

    sealed class ScrollRecorder : Component, IScrollHandler
    {
        public readonly List<Vector2> Deltas = new();
        public void OnScroll(PointerEventData e) => Deltas.Add(e.ScrollDelta);
    }

    [Fact]
    public void Reading_order_keeps_a_slightly_lower_control_in_its_row()
    {
        var rects = new List<Rect> { new(300, 100, 100, 100), new(0, 90, 100, 100), new(0, 400, 100, 100) };
        // Higher y comes first. The rects at y 100 and 90 differ by a tenth of their height and
        // count as one row, so x decides between them; sorting by y alone would put the one at x
        // 300 ahead.
        FocusNavigator.SortReadingOrder(rects, r => r);
        Assert.Equal([new Rect(0, 400, 100, 100), new Rect(0, 90, 100, 100), new Rect(300, 100, 100, 100)], rects);
    }
}
