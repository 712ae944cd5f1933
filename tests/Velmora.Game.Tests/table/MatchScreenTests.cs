/*
 * Plays the match screen through the real scene, using the base class to boot it, end the
 * countdown and move the pointer, wheel and keys. Most input tests call Boot, then
 * FinishCountdown, then AimUp, because the blocked table ignores the knob and a shot needs an
 * aimed cue. A pull on the knob becomes PulledFraction, which sets the cue's draw-back and the
 * strength passed to Fire once the cue has returned. Other tests feed the line methods world
 * positions directly and check the canvas positions, sizes and angles that come out.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.shell;
using Velmora.Game.table;

namespace Velmora.Game.Tests.table;

/// <summary>The match screen through the real match scene: boot, countdown, slider, lines, pause and the end banners.</summary>
public sealed class MatchScreenTests : MatchScreenTest
{
    /// <summary>
    /// A missing transform counts as inactive, and so does one under a hidden parent, so this tells
    /// what can be seen rather than the object's own flag.
    /// </summary>
    static bool Active(Transform? t) => t != null && t.SceneObject.ActiveInHierarchy;

    [Fact]
    public void Boot_opens_the_screen_on_a_racked_table_and_holds_everything_for_the_countdown()
    {
        Boot();
        Assert.True(UIManager.Instance.openedPanel.OfType<LoadingPanel>().All(p => p.IsClosed));
        var table = panel.gameScene!;
        Assert.Same(table, Controller.gameScene);
        Assert.Equal(10, table.ballList.Count);
        // The triangle starts at z = 24 and its tip lies at about 15.43, so 15 sits just short of
        // the whole rack.
        Assert.All(table.ballList, b => Assert.True(b.Transform.Position.Z > 15, $"ball {b.num} at {b.Transform.Position}"));
        // Boot puts the scorer in place after the scene loads but before the frames that open the
        // panel, so the panel links itself to it while opening.
        Assert.Same(Controller, scorer!.gameController);
        Assert.Same(panel, scorer.mainPanel);
        Assert.Equal(1, scorer.Countdowns);

        // the countdown: controller held, lines and cue hidden, the clock held on every frame
        for (int i = 0; i < 30; i++)
        {
            // Releasing the clock before each frame proves that the panel holds it again every
            // time; a single pause at the start would fail here.
            clock.Unpause();
            Tick();
            Assert.False(clock.timerIsRunning);
        }
        Assert.True(Controller.isPause);
        Assert.False(Active(panel.nodeLine));
        Assert.False(Active(panel.imgCue));
        Assert.True(table.isGameplayBlocked);

        FinishCountdown();
        Assert.False(Controller.isPause);
        Assert.True(clock.timerIsRunning);
        Assert.True(Active(panel.nodeLine));
        Assert.True(Active(panel.imgCue));
        Assert.Equal(0f, panel.PulledFraction);
        Assert.Equal(MainPanel.MaskAlpha, panel.imgForceMask!.Color.A);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Without_a_scorer_the_match_opens_at_once()
    {
        // With no scorer there is nobody to end a countdown, so the panel has to unblock the table
        // and start the clock itself.
        Boot(scorerPresent: false);
        Tick();
        Assert.False(panel.gameScene!.isGameplayBlocked);
        Assert.False(Controller.isPause);
        Assert.True(clock.timerIsRunning);
        Assert.True(Active(panel.nodeLine));
    }

    /// <summary>Aims the screen's cue straight up the table, as the table's prediction does.</summary>
    void AimUp()
    {
        var ball = panel.gameScene!.GetWhiteBallPos();
        // The target is 40 units up the table (+z), and the 2D direction (0, 1) agrees with it.
        panel.UpdateWhiteLine(ball, ball + new Vector3(0, 0, 40), new Vector2(0, 1));
    }

    /// <summary>
    /// Read afresh on each use, so it gives the knob's present place, also in the middle of a pull.
    /// </summary>
    Vector2 Knob => ScreenCentre(panel.imgForce);

    [Fact]
    public void A_half_pull_fires_half_strength_after_the_cue_returns_and_the_clock_stays_held_meanwhile()
    {
        Boot();
        FinishCountdown();
        AimUp();
        var rest = panel.imgCueSrcPos;

        // Full travel is 500 units to the right, so 250 gives 0.5. The pointer stays down to let
        // the drawn cue be checked before the shot.
        Drag(Knob, new Vector2(250, 0), release: false);
        Assert.Equal(0.5f, panel.PulledFraction, 4);
        Assert.Equal(rest.Y - 150, panel.imgCue!.AnchoredPosition.Y, 2); // drawn back 300 × 0.5
        // The mask has its full alpha at rest and fades as the pull grows.
        Assert.Equal(MainPanel.MaskAlpha * 0.5f, panel.imgForceMask!.Color.A, 4);

        rt.Input.SetPointer(Knob, false);
        Tick();
        Assert.True(Controller.isFiring);
        Assert.True(Active(panel.imgMask));
        Assert.Empty(Controller.Fired); // the cue is still travelling: 150 units at 1500 per second

        // something else releasing the clock does not let it run while the shot is under way
        float? knock = null;
        // The cue needs 150 / 1500 = 0.1 s, or six frames, to come back. At i == 3 only five
        // frames have passed since the release, so no shot may have been fired; 45 frames leave
        // ample time for it.
        for (int i = 0; i < 45; i++)
        {
            clock.Unpause();
            Tick();
            Assert.False(clock.timerIsRunning);
            if (i == 3) Assert.Empty(Controller.Fired);
            // Keeps the volume from the first frame on which the sound is found, since the source
            // may be gone or reused by the end of the loop.
            knock ??= AudioManager.Instance!.soundAudioSourceList.FirstOrDefault(s => s.Clip?.Name == "cue_collision")?.Volume;
        }
        // Compares the whole list, so a second shot fails the test as surely as a wrong strength.
        Assert.Equal([0.5f], Controller.Fired);
        Assert.False(Active(panel.imgCue));
        Assert.Equal(MainPanel.SliderHidden, panel.nodeSlider!.AnchoredPosition);
        // The knock is as loud as the pull was strong.
        Assert.Equal(0.5f, knock);
    }

    [Fact]
    public void Releasing_the_knob_at_its_start_fires_nothing()
    {
        Boot();
        FinishCountdown();
        AimUp();
        // Only the sideways part of a drag pulls the knob, and only to the right; the next drag
        // pushes left, where the fraction stays at 0.
        Drag(Knob, new Vector2(0, 60));     // straight up: no pull
        Drag(Knob, new Vector2(-120, 0));   // against the stop
        // Even a full draw of 300 units returns in 0.2 s, so a shot wrongly started would have
        // been fired by now.
        Seconds(0.5f);
        Assert.Equal(0f, panel.PulledFraction);
        Assert.Empty(Controller.Fired);
        Assert.False(Controller.isFiring);
        Assert.False(Active(panel.imgMask));
    }

    [Fact]
    public void The_knob_does_not_move_while_the_table_is_blocked()
    {
        Boot();   // countdown held: the table is blocked
        AimUp();
        // The same pull gives half strength on an open table, so the zero below comes from the
        // block alone.
        Drag(Knob, new Vector2(250, 0));
        Seconds(0.3f);
        Assert.Equal(0f, panel.PulledFraction);
        Assert.Empty(Controller.Fired);
    }

    /// <summary>
    /// Angles are measured from straight up, with left positive. For (1, 1) the line leans right by
    /// 45 degrees, hence -45, and its length is 20 × √2 world units.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]      // up the screen
    [InlineData(-1f, 0f, 90f)]    // left: positive
    [InlineData(1f, 0f, -90f)]    // right: negative
    [InlineData(0f, -1f, 180f)]   // straight down counts as left
    [InlineData(1f, 1f, -45f)]
    public void The_aim_line_and_cue_point_along_the_aim(float dx, float dz, float theta)
    {
        Boot();
        var from = new Vector3(0, 1.5f, -10);
        var to = from + new Vector3(dx, 0, dz) * 20;
        panel.UpdateWhiteLine(from, to, new Vector2(dx, dz));

        var a = panel.World2UI(from);
        // OrthographicSize is half the visible height in world units and 960 is half the canvas
        // height, so their ratio converts one to the other.
        float perUnit = 960 / Camera.Main!.OrthographicSize; // canvas units per world unit at 1080 × 1920
        Assert.Equal(new Vector2(0, -10 * perUnit), a, new Vec2Near(0.01f));
        var line = panel.imgWhiteLine!;
        Assert.Equal(a, line.AnchoredPosition, new Vec2Near(0.01f));
        Assert.Equal(20 * perUnit * new Vector2(dx, dz).Length(), line.SizeDelta.Y, 2);
        // Euler angles may read back as 270 for -90, so values past 180 are brought down by 360.
        // The limit of 180.01 keeps the straight-down case at 180 despite rounding.
        Assert.Equal(theta, line.LocalEulerAngles.Z is var z && z > 180.01f ? z - 360 : z, 2);
        Assert.Equal(line.LocalRotation, panel.imgCue!.LocalRotation);
        // The cue sits CueGap behind the ball, opposite to the aim, whatever the length of the
        // line.
        var back = Vector2.Normalize(new Vector2(dx, dz)) * MainPanel.CueGap;
        Assert.Equal(a - back, panel.imgCue.AnchoredPosition, new Vec2Near(0.01f));
    }

    [Fact]
    public void A_line_too_short_to_point_takes_the_aim_direction_and_lines_follow_a_resized_window()
    {
        Boot();
        var from = new Vector3(0, 1.5f, 0);
        // The 0.1 unit line runs right while the aim says left. Following the line would give -90,
        // so 90 shows that the aim direction was taken.
        panel.UpdateWhiteLine(from, from + new Vector3(0.1f, 0, 0), new Vector2(-1, 0));
        Assert.Equal(90f, panel.imgWhiteLine!.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector2(-1, 0), panel.imgCueDir);

        var before = panel.World2UI(new Vector3(10, 0, 5));
        // 540 × 960 has the same shape as 1080 × 1920, so the canvas only changes scale and the
        // local position must stay put.
        rt.SetScreenSize(540, 960);
        Tick();
        Assert.Equal(before, panel.World2UI(new Vector3(10, 0, 5)), new Vec2Near(0.01f));
        // This window has another shape, so the expected value is worked out anew: the screen
        // point measured from the window's centre (500, 800), divided by the canvas scale.
        rt.SetScreenSize(1000, 1600);
        Tick();
        var screen = Camera.Main!.WorldToScreenPoint(new Vector3(10, 0, 5));
        var local = panel.World2UI(new Vector3(10, 0, 5));
        var canvas = panel.gameObject!.GetComponentInParent<Canvas>()!;
        Assert.Equal(new Vector2(screen.X - 500, screen.Y - 800) / canvas.ScaleFactor, local, new Vec2Near(0.01f));
    }

    /// <summary>
    /// Numbers eight apart share a colour, as 2 and 10 or 7 and 15 do. Ball 3 and the cue ball, 0,
    /// get the same colour as 1 and 9.
    /// </summary>
    [Theory]
    [InlineData(2, "36baff")]
    [InlineData(10, "36baff")]
    [InlineData(4, "d563ff")]
    [InlineData(12, "d563ff")]
    [InlineData(5, "ffa13c")]
    [InlineData(6, "08d03c")]
    [InlineData(14, "08d03c")]
    [InlineData(7, "c24f3f")]
    [InlineData(15, "c24f3f")]
    [InlineData(8, "2a2a2a")]
    [InlineData(1, "1accff")]
    [InlineData(3, "1accff")]
    [InlineData(9, "1accff")]
    [InlineData(0, "1accff")]
    public void The_object_ball_line_takes_the_colour_of_the_ball_hit(int ball, string hex)
    {
        Assert.Equal(Color.Hex(hex), MainPanel.BallLineColor(ball));
    }

    [Fact]
    public void The_object_ball_line_is_tinted_sized_and_scrolls_and_a_bad_colour_leaves_white()
    {
        Boot();
        FinishCountdown();
        // The line runs 30 world units to the left, which makes 300 canvas units at 10 per unit
        // and an angle of 90.
        panel.UpdateColorLine(new Vector3(0, 1.5f, 10), new Vector3(-30, 1.5f, 10), 4);
        Assert.True(Active(panel.imgColorLine));
        Assert.Equal(Color.Hex("d563ff"), panel.imgArrow!.Color);
        Assert.Equal(Color.Hex("d563ff"), panel.imgShadow!.Color);
        Assert.Equal(new Vector2(40, 300), panel.imgColorLine!.SizeDelta);
        Assert.Equal(90f, panel.imgColorLine.LocalEulerAngles.Z, 2);

        float y0 = panel.imgArrow.UvOffset.Y;
        Seconds(0.5f);
        // The offset falls with time, so the check is on a drop of more than 0.4 in half a second,
        // not on an exact value that would hang on frame timing.
        Assert.True(panel.imgArrow.UvOffset.Y < y0 - 0.4f, "the arrow's texture scrolls with time");

        // The final z is no hex digit, so parsing fails and yields white instead of throwing.
        Assert.Equal(Color.White, MainPanel.ParseColor("#36bafz"));
    }

    [Theory]
    [InlineData(END_TYPE.TimeUp, 1f, "node_timeup", null)]
    [InlineData(END_TYPE.GameAllClear, 2f, "node_end", "ALL CLEAR")]
    [InlineData(END_TYPE.GameFinish, 2f, "node_end", "OUT OF MOVES")]
    public void The_end_banner_shows_for_its_time_then_the_result_popup_opens(END_TYPE end, float seconds, string banner, string? caption)
    {
        Boot();
        FinishCountdown();
        AimUp();
        panel.ShowResult(end);
        var node = panel.gameObject!.Transform.Find(banner)!;
        // The two banner nodes exclude each other, so the one not named by the case must stay
        // hidden.
        var other = panel.gameObject.Transform.Find(banner == "node_end" ? "node_timeup" : "node_end")!;
        Assert.True(Active(node));
        Assert.False(Active(other));
        if (caption != null) Assert.Equal(caption, panel.txtEnd!.Value);

        // Stops 0.1 s before the banner's time is up; the 0.2 s step further down then ends 0.1 s
        // after it, which brackets the moment it goes.
        Seconds(seconds - 0.1f);
        Assert.True(Active(node));
        Assert.Null(UIManager.Instance.GetPanel<GameResult>());
        Seconds(0.2f);
        Assert.False(Active(node));
        Assert.False(Active(panel.imgWhiteLine));
        // Gives the result popup a few frames to load and open before it is looked up.
        Tick(3);
        Assert.NotNull(UIManager.Instance.GetPanel<GameResult>());
    }

    [Fact]
    public void The_pause_button_and_Esc_hold_the_match_and_Esc_again_lets_it_go()
    {
        Boot();
        FinishCountdown();
        Tap(ScreenCentre(panel.btnPause));
        Assert.Equal(1, settings.Shown);
        Assert.True(Controller.isPause);
        Assert.False(clock.timerIsRunning);

        PressKey(Key.Escape);   // the settings screen is up: Esc closes it and leaves the pause
        Assert.Equal(1, settings.Closed);
        Assert.False(Controller.isPause);
        Assert.True(clock.timerIsRunning);

        PressKey(Key.Escape);
        Assert.Equal(2, settings.Shown);
        Assert.True(Controller.isPause);
        // The event is the other way out of a pause: it frees the match without the Esc key.
        GlobalEvent.Brocast("pause_exit", int.MaxValue, []);
        Tick();
        Assert.False(Controller.isPause);
        Assert.True(clock.timerIsRunning);
    }

    [Fact]
    public void Mouse_wheel_turns_the_fine_wheel_only_while_aiming()
    {
        Boot();
        var ribs = panel.imgTrim!.Find("img_ribs")!.SceneObject.GetComponent<Image>()!;
        // A scroll during the countdown must leave the ribs' texture where it is; the same input
        // turns them once the table is free.
        rt.Input.AddScroll(new Vector2(0, 1));
        Tick();
        Assert.Equal(0f, ribs.UvOffset.Y);   // the countdown holds the table

        FinishCountdown();
        rt.Input.AddScroll(new Vector2(0, 2));
        Tick();
        Assert.NotEqual(0f, ribs.UvOffset.Y);
    }

    [Fact]
    public void The_fine_wheel_sits_beside_the_table_for_any_window()
    {
        Boot();
        Tick();
        var wheel = panel.imgTrim!.ScreenRect;
        var rail = Camera.Main!.WorldToScreenPoint(new Vector3(MainPanel.RailEdgeX, 0, 0));
        var centre = Camera.Main.WorldToScreenPoint(Vector3.Zero);
        // At this size the wheel has to fit between the table's rail and the right edge of the
        // window.
        Assert.True(wheel.XMin > rail.X && wheel.XMax <= 1080, $"wheel {wheel} beside the rail at {rail.X}");
        Assert.Equal(centre.Y, wheel.Center.Y, 1);

        // A narrower window shape moves the rail and the table's centre on screen, so the wheel
        // must be placed again from the camera.
        rt.SetScreenSize(720, 1600);
        Tick(2);
        wheel = panel.imgTrim.ScreenRect;
        centre = Camera.Main.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(centre.Y, wheel.Center.Y, 1);
        Assert.True(wheel.XMax <= 720, $"wheel {wheel} on a 720 wide window");
    }

    [Fact]
    public void Releasing_the_panel_drops_its_pause_handler()
    {
        Boot();
        panel.ReleasePanel();
        // Sets the pause by hand, so that a pause_exit handler left registered would clear it and
        // fail the test.
        Controller.isPause = true;
        GlobalEvent.Brocast("pause_exit", int.MaxValue, []);
        Assert.True(Controller.isPause);
    }
}

/// <summary>Compares vectors to within a distance.</summary>
public sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
{
    /// <summary>
    /// The limit itself counts as equal. Nearness does not carry over: with 0.01, 0 matches 0.008
    /// and 0.008 matches 0.016, but 0 does not match 0.016.
    /// </summary>
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that compare equal must share a hash, and with a tolerance only a constant can
    /// promise that.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
