/*
 * Plays the part of the device: sets buttons, axes and keys on a Runtime's Input, steps a frame,
 * then reads what a game would see. Down and up are edges that belong to one frame, so the number
 * of Frame calls between setting and reading matters. A back press differs: it stays pending until
 * TakeBack takes it.
 */
using Velmora.Engine.Input;

namespace Velmora.Engine.Tests.Input;

public class GamepadInputTests
{
    /// <summary>
    /// The divisor is written 60.0 because 1 / 60 in integers would be a step of zero.
    /// </summary>
    static void Frame(Runtime rt) => rt.Tick(1 / 60.0);

    [Fact]
    public void A_button_is_down_for_one_frame_up_for_one_and_a_tap_inside_a_frame_still_counts()
    {
        var rt = new Runtime();
        var input = rt.Input;
        input.SetGamepadConnected(true);
        input.SetGamepadButton(GamepadButton.A, true);
        Frame(rt);
        Assert.True(input.GamepadConnected);
        Assert.True(input.GetButtonDown(GamepadButton.A) && input.GetButton(GamepadButton.A));
        Frame(rt);
        Assert.False(input.GetButtonDown(GamepadButton.A));
        Assert.True(input.GetButton(GamepadButton.A));
        input.SetGamepadButton(GamepadButton.A, false);
        Frame(rt);
        Assert.True(input.GetButtonUp(GamepadButton.A));
        Assert.False(input.GetButton(GamepadButton.A));

        // pressed and let go between two frames
        input.SetGamepadButton(GamepadButton.X, true);
        input.SetGamepadButton(GamepadButton.X, false);
        Frame(rt);
        // The button is already up again, but the press is kept for this frame and the release is
        // reported in the next, so the two edges never share a frame.
        Assert.True(input.GetButtonDown(GamepadButton.X));
        Frame(rt);
        Assert.True(input.GetButtonUp(GamepadButton.X));
        Assert.False(input.GetButton(GamepadButton.X));
    }

    /// <summary>
    /// The stick rows fit a dead zone of 0.2 with the rest stretched to full range: 0.6 gives (0.6
    /// - 0.2) / 0.8 = 0.5, and -0.2 lies on the edge and reads 0.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftX, 0.15f, 0f)]       // inside the dead zone
    [InlineData(GamepadAxis.LeftX, -0.2f, 0f)]
    [InlineData(GamepadAxis.LeftX, 0.6f, 0.5f)]      // rescaled past the dead zone
    [InlineData(GamepadAxis.RightY, -1.4f, -1f)]     // clamped
    [InlineData(GamepadAxis.LeftY, float.NaN, 0f)]
    [InlineData(GamepadAxis.RightTrigger, 0.02f, 0f)]
    [InlineData(GamepadAxis.RightTrigger, 1f, 1f)]
    [InlineData(GamepadAxis.LeftTrigger, -0.5f, 0f)] // a trigger never reads below rest
    public void Axes_read_with_their_dead_zone(GamepadAxis axis, float raw, float expected)
    {
        var rt = new Runtime();
        rt.Input.SetGamepadConnected(true);
        rt.Input.SetGamepadAxis(axis, raw);
        Frame(rt);
        Assert.Equal(expected, rt.Input.GetAxis(axis), 4);
    }

    [Fact]
    public void Disconnecting_or_losing_the_focus_lets_go_of_the_buttons_and_centres_the_sticks()
    {
        var rt = new Runtime();
        var input = rt.Input;
        input.SetGamepadConnected(true);
        input.SetGamepadButton(GamepadButton.RightShoulder, true);
        input.SetGamepadAxis(GamepadAxis.LeftX, 1);
        Frame(rt);
        // Neither the button nor the stick is reset here, so the input must do it, and must still
        // report the release as an up edge.
        input.SetGamepadConnected(false);
        Frame(rt);
        Assert.False(input.GamepadConnected);
        Assert.True(input.GetButtonUp(GamepadButton.RightShoulder));
        Assert.Equal(0, input.GetAxis(GamepadAxis.LeftX));

        input.SetGamepadConnected(true);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 1);
        input.SetKey(Key.Space, true);
        Frame(rt);
        rt.SetFocus(false);
        Frame(rt);
        Frame(rt);
        Assert.Equal(0, input.GetAxis(GamepadAxis.RightTrigger));
        Assert.False(input.GetKey(Key.Space));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void One_back_press_is_taken_once_whether_it_came_from_esc_or_b(bool esc, bool b)
    {
        var rt = new Runtime();
        var input = rt.Input;
        input.SetKey(Key.Escape, esc);
        // The gamepad is not marked as connected in this test, and B counts as a back press all
        // the same.
        input.SetGamepadButton(GamepadButton.B, b);
        Frame(rt);
        Assert.True(input.BackPending);
        Assert.True(input.TakeBack());
        Assert.False(input.TakeBack());
        Assert.False(input.BackPending);
        Frame(rt); // still held: no new press
        Assert.False(input.TakeBack());
    }
}
