/*
 * Plays the match screen through simulated keys and gamepad input and checks the aim, the pulled
 * power, the spin and the shots the controller fired. Most tests call Open, which boots the screen
 * and runs out the countdown, because the keys are ignored until then. Input is set on the runtime
 * and takes effect only as frames tick, so the helpers press, tick, release and tick again. Speeds
 * are checked by holding an input for a known number of frames, 60 to the second.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Game.match;
using Velmora.Game.shell;
using Velmora.Services.Tournex;
using Velmora.Game.table;

namespace Velmora.Game.Tests.table;

/// <summary>The match played with keys and a gamepad: the same aim, pull, release and spin as the pointer's.</summary>
public sealed class KeyboardPlayTests : MatchScreenTest
{
    GameScene Table => panel.gameScene!;

    void Open()
    {
        Boot();
        FinishCountdown();
    }

    /// <summary>
    /// Holds a key for the given frames and then runs one more, so that the release is seen too; a
    /// hold of 30 frames therefore takes 31 ticks. Shift goes down before the key, so the first
    /// frame already counts as a fine turn.
    /// </summary>
    void Hold(Key key, int frames, bool shift = false)
    {
        rt.Input.SetKey(Key.LeftShift, shift);
        rt.Input.SetKey(key, true);
        Tick(frames);
        rt.Input.SetKey(key, false);
        rt.Input.SetKey(Key.LeftShift, false);
        Tick();
    }

    void Button(GamepadButton b)
    {
        rt.Input.SetGamepadButton(b, true);
        Tick();
        rt.Input.SetGamepadButton(b, false);
        Tick();
    }

    /// <summary>
    /// Signed turn between two angles, taken the short way across 0/360: from 350 to 10 the raw
    /// difference of -340 becomes 20. It holds only for turns of less than half a circle.
    /// </summary>
    static float Turned(float from, float to)
    {
        float d = to - from;
        return d > 180 ? d - 360 : d < -180 ? d + 360 : d;
    }

    [Theory]
    [InlineData(Key.Left, false, MainPanel.KeyTurnSpeed)]
    [InlineData(Key.Right, false, -MainPanel.KeyTurnSpeed)]
    [InlineData(Key.Left, true, MainPanel.FineTurnSpeed)]
    [InlineData(Key.Right, true, -MainPanel.FineTurnSpeed)]
    public void The_arrows_turn_the_aim_and_shift_turns_it_finely_through_the_wheel(Key key, bool shift, float degreesPerSecond)
    {
        Open();
        float angle = Table.angle, ribs = panel.trim_y;
        Hold(key, 30);
        // The fine rows make a coarse turn first, then take new baselines, so only the second hold
        // is measured.
        if (shift) { angle = Table.angle; ribs = panel.trim_y; Hold(key, 30, shift: true); }
        Assert.Equal(degreesPerSecond * 0.5f, Turned(angle, Table.angle), 1);
        // the fine wheel's ribs scroll with a fine turn, as under a drag
        Assert.Equal(shift, MathF.Abs(panel.trim_y - ribs + 31 * Frame) > 0.01f);
    }

    [Fact]
    public void Up_pulls_the_knob_down_pushes_it_back_and_a_space_tap_shoots_at_that_power()
    {
        Open();
        // A full second of Up gives KeyPowerSpeed, and half a second of Down takes half of it
        // back. Neither release shoots.
        Hold(Key.Up, 60);
        Assert.Equal(MainPanel.KeyPowerSpeed, panel.PulledFraction, 2);
        Hold(Key.Down, 30);
        float pulled = panel.PulledFraction;
        Assert.Equal(MainPanel.KeyPowerSpeed / 2, pulled, 2);
        Assert.Empty(Controller.Fired);

        // The power was read before this tap and is compared exactly, so a tap that added any pull
        // of its own would fail.
        Hold(Key.Space, 1);
        Tick(30);
        Assert.Equal([pulled], Controller.Fired);
    }

    [Fact]
    public void A_held_space_pulls_the_knob_from_rest_and_its_release_shoots()
    {
        Open();
        // Pressed by hand, not through Hold, so that the pull can be read before the release fires
        // the shot.
        rt.Input.SetKey(Key.Space, true);
        Tick(60);
        Assert.Equal(MainPanel.ChargeSpeed, panel.PulledFraction, 2);
        Assert.Empty(Controller.Fired);
        float pulled = panel.PulledFraction;
        rt.Input.SetKey(Key.Space, false);
        Tick(30);
        Assert.Equal([pulled], Controller.Fired);
    }

    [Fact]
    public void A_space_tap_from_rest_and_keys_during_the_countdown_or_the_pause_do_nothing()
    {
        Boot();
        float angle = Table.angle;
        Hold(Key.Left, 20);
        Hold(Key.Up, 20);
        Assert.Equal(angle, Table.angle);
        Assert.Equal(0, panel.PulledFraction);

        FinishCountdown();
        // A two-frame press with the knob at rest is too short to count as a charge, so it neither
        // shoots nor leaves any pull behind.
        Hold(Key.Space, 2);
        Tick(10);
        Assert.Empty(Controller.Fired);
        Assert.Equal(0, panel.PulledFraction);

        PressKey(Key.Escape);
        Assert.Equal(1, settings.Shown);
        angle = Table.angle;
        Hold(Key.Left, 20);
        Hold(Key.Up, 20);
        Assert.Equal(angle, Table.angle);
        Assert.Equal(0, panel.PulledFraction);
    }

    /// <summary>
    /// A replay with no shots or choices to give, so any shot fired while it is set could only come
    /// from the keys.
    /// </summary>
    sealed class NoReplay : IMatchReplay
    {
        public RecordedShot? Shot(int n) => null;
        public RecordedPowerUp? Choice(int shots) => null;
    }

    [Fact]
    public void The_keys_play_no_shot_into_a_record_being_re_played()
    {
        Open();
        // The replay is shared static state. The finally clears it even when an assertion fails,
        // or later tests would find their keys ignored.
        MatchTape.Replay = new NoReplay();
        try
        {
            float angle = Table.angle;
            Hold(Key.Left, 20);
            Hold(Key.Space, 40);
            Tick(30);
            Assert.Equal(angle, Table.angle);
            Assert.Empty(Controller.Fired);
        }
        finally { MatchTape.Replay = null; }
    }

    [Fact]
    public void A_gamepad_aims_with_the_sticks_sets_the_power_with_the_trigger_shoots_with_a_and_pauses_with_start()
    {
        Open();
        var input = rt.Input;
        input.SetGamepadConnected(true);
        float angle = Table.angle;
        // Right on the stick turns the aim the negative way, as the right arrow does; half a
        // second gives half of StickTurnSpeed.
        input.SetGamepadAxis(GamepadAxis.LeftX, 1);
        Tick(30);
        input.SetGamepadAxis(GamepadAxis.LeftX, 0);
        Tick();
        Assert.Equal(-MainPanel.StickTurnSpeed * 0.5f, Turned(angle, Table.angle), 1);

        angle = Table.angle;
        input.SetGamepadAxis(GamepadAxis.RightX, -1);
        Tick(60);
        input.SetGamepadAxis(GamepadAxis.RightX, 0);
        Tick();
        Assert.Equal(MainPanel.FineTurnSpeed, Turned(angle, Table.angle), 1);

        input.SetGamepadAxis(GamepadAxis.RightTrigger, 1);
        Tick();
        Assert.Equal(1f, panel.PulledFraction, 3);
        // Easing the trigger lowers the pull without shooting, unlike letting go of space. Only
        // the A button fires, at the pull held at that moment.
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.7f);
        Tick();
        float pulled = panel.PulledFraction;
        Assert.InRange(pulled, 0.68f, 0.70f); // the trigger's dead zone takes a little off the top
        Button(GamepadButton.A);
        Tick(30);
        Assert.Equal([pulled], Controller.Fired);

        Button(GamepadButton.Start);
        Assert.Equal(1, settings.Shown);
    }

    [Fact]
    public void S_opens_the_spin_disc_the_arrows_move_the_tip_and_enter_sets_that_spin()
    {
        Open();
        PressKey(Key.S);
        Tick(3);
        var aim = UIManager.Instance.GetPanel<GameAim>();
        Assert.NotNull(aim);
        // Lets the opening animation finish before the keys move the tip.
        Seconds(GameAim.AnimSeconds + 0.05f);

        // held right, then left beyond the rim: the tip stays on it
        Hold(Key.Right, 15);
        // 15 frames are a quarter of a second. The tip's offset is divided by the disc's radius
        // because KeyDotSpeed counts in radii per second.
        Assert.Equal(GameAim.KeyDotSpeed * 0.25f, (aim.img_aim!.AnchoredPosition - aim.center_pos).X / GameAim.DiscRadius, 2);
        Assert.Empty(Controller.Fired);
        Hold(Key.Up, 120);
        // Two seconds of Up bring the tip to the rim, where its distance from the centre stays at
        // the radius while the key is still held.
        Assert.Equal(GameAim.DiscRadius, (aim.img_aim.AnchoredPosition - aim.center_pos).Length(), 1);
        var tip = (aim.img_aim.AnchoredPosition - aim.center_pos) / GameAim.DiscRadius;

        PressKey(Key.Enter);
        Seconds(GameAim.CloseDelay + 0.05f);
        // The spin is the tip's offset as a fraction of the radius, read before Enter. It reaches
        // the table after CloseDelay, before the closing animation has ended.
        Assert.Equal(new Vector3(tip.X, tip.Y, 0), Table.force_offset);
        Seconds(GameAim.AnimSeconds + 0.05f);
        Assert.True(aim.IsClosed);
        Assert.Equal(0, settings.Shown); // keys in the disc were its own, not the table's
    }

    [Fact]
    public void Esc_closes_the_spin_disc_without_pausing_the_match()
    {
        Open();
        Button(GamepadButton.X);
        Tick(3);
        var aim = UIManager.Instance.GetPanel<GameAim>()!;
        Seconds(GameAim.AnimSeconds + 0.05f);
        PressKey(Key.Escape);
        Seconds(GameAim.CloseDelay + GameAim.AnimSeconds + 0.1f);
        Assert.True(aim.IsClosed);
        // On the table Esc would open the settings, so a count of 0 shows that the disc kept the
        // key to itself. The spin stays at zero because nothing was confirmed.
        Assert.Equal(0, settings.Shown);
        Assert.Equal(Vector3.Zero, Table.force_offset);
    }
}
