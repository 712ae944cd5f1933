/*
 * Checks how the aim and the power slider behave while a shot is allowed, while the aim is
 * swinging, and once the match has taken the table away. Each test boots the match scene, in most
 * cases plays the countdown out, then feeds in taps, drags or direct PlayerDrag calls and reads
 * back the guide lines, the cue image, the cue ball's velocity and the controller's Fired list.
 * Boot has to come first, because Table and Knob look into the panel it brings up. A released pull
 * may need some frames to become a shot, so UntilFired ticks until Fired has an entry.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Game.Content;
using Velmora.Game.match;
using Velmora.Game.shell;
using Velmora.Game.table;

namespace Velmora.Game.Tests.table;

/// <summary>The aim and the power slider against what the match is doing: open pockets, a swing, a closing match.</summary>
public sealed class AimAndReleaseTests : MatchScreenTest
{
    static bool Active(Transform? t) => t != null && t.SceneObject.ActiveInHierarchy;
    static bool Shown(LineRenderer? l) => l != null && l.SceneObject.ActiveInHierarchy;

    GameScene Table => panel.gameScene!;
    /// <summary>
    /// Worked out again on each read, so it follows the knob image if that has moved since the last
    /// use.
    /// </summary>
    Vector2 Knob => ScreenCentre(panel.imgForce);

    /// <summary>
    /// Angles run from +X towards +Z: 0° gives (1, 0, 0), 90° gives (0, 0, 1) and 180° gives (-1,
    /// 0, 0).
    /// </summary>
    static Vector3 Along(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180), 0, MathF.Sin(degrees * MathF.PI / 180));

    /// <summary>
    /// Needs some horizontal length: a purely vertical or zero vector would normalize to NaN, and
    /// the comparisons on it would fail.
    /// </summary>
    static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });

    Vector3 Line1Direction() => Flat(Table.line1!.GetPosition(1) - Table.line1.GetPosition(0));

    Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Ticks until the controller has fired a shot; false if none came.</summary>
    bool UntilFired(int frames = 30)
    {
        // The count is tested before each tick, so a shot that has already been fired costs no
        // further frames.
        for (int i = 0; i < frames && Controller.Fired.Count == 0; i++) Tick();
        return Controller.Fired.Count > 0;
    }

    [Theory]
    [InlineData(4)]   // bottom-left corner
    [InlineData(2)]   // right side
    public void Aiming_into_an_open_pocket_draws_the_line_along_the_aim_and_the_shot_goes_that_way(int pocket)
    {
        Boot();
        FinishCountdown();
        var mouth = TableContent.PocketCentres[pocket] with { Y = Table.Radiu };
        // Points from the pocket back onto the table, so -inward is the straight shot into it: +X
        // for pocket 2, the -X/-Z diagonal for pocket 4.
        var inward = pocket == 2 ? new Vector3(-1, 0, 0) : Vector3.Normalize(new Vector3(1, 0, 1));
        var cue = Table.whiteBall!;
        cue.Transform.Position = mouth + inward * 14;
        Tick();
        Assert.True(Table.AimBall(null));      // first at a ball: all three lines and a target
        Assert.True(Shown(Table.line3) && Active(panel.imgColorLine));
        Assert.NotNull(cue.collision);

        float straight = GameScene.KeepAngle(GameScene.AngleFromX(-inward));
        for (float a = straight - 6; a <= straight + 6; a += 1)
        {
            Table.PlayerDrag(a, false, false);
            // A dot product above 0.99999 allows about 0.26° of error, less than the 1° step, so a
            // line left at the previous angle would fail.
            Assert.True(Vector3.Dot(Line1Direction(), Along(a)) > 0.99999f, $"the line at {a}° points along {Line1Direction()}");
        }
        Table.PlayerDrag(straight, false, false);
        Assert.True(Shown(Table.line1) && Active(panel.imgWhiteLine));
        Assert.False(Shown(Table.line2));
        Assert.False(Shown(Table.line3));
        Assert.False(Active(panel.imgColorLine));
        // With no ball in the way there must be no predicted contact left from the AimBall call
        // above, or the shot would be corrected towards a ball it does not meet.
        Assert.Null(cue.collision);
        Assert.False(cue.need_fix_pos || cue.need_check_collision);
        var screenLine = panel.World2UI(mouth) - panel.World2UI(cue.Transform.Position);
        // The Euler angle is folded into the signed range before comparing, for example 270
        // becomes -90; the two must agree to one decimal place.
        Assert.Equal(MainPanel.SignedAngleFromUp(screenLine), panel.imgCue!.LocalEulerAngles.Z is var z && z > 180 ? z - 360 : z, 1);

        Drag(Knob, new Vector2(100, 0), steps: 2);
        Assert.True(UntilFired());
        var v = cue.rigidbody!.Velocity;
        Assert.True(Vector3.Dot(Flat(v), -inward) > 0.9999f, $"the shot went along {Flat(v)}");
    }

    [Fact]
    public void A_shot_released_during_a_tap_swing_stops_it_and_keeps_its_aim_while_the_balls_roll()
    {
        Boot();
        FinishCountdown();
        float before = Table.angle;
        var cue = Table.whiteBall!;
        Tap(ScreenOf(cue.Transform.Position + new Vector3(-20, 0, 0)));   // swings towards 180° over 0.24 s
        // One drag step keeps the pull short enough for the release to fall inside the swing.
        Drag(Knob, new Vector2(60, 0), steps: 1);
        Assert.True(UntilFired());
        float fired = Table.angle;
        Assert.InRange(fired, before + 1, 179);                         // released mid-swing
        Assert.True(Vector3.Dot(Flat(cue.rigidbody!.Velocity), Along(fired)) > 0.9999f);

        for (int i = 0; i < 40; i++)
        {
            Tick();
            // Compared exactly, because a swing that was still running would move the angle on one
            // of these frames.
            Assert.Equal(fired, Table.angle);
            Assert.False(Shown(Table.line1));
            Assert.False(Active(panel.imgWhiteLine));
            Assert.Null(cue.collision);
        }
    }

    [Fact]
    public void A_pull_held_while_the_clock_runs_out_fires_nothing_and_empties_the_slider()
    {
        Boot();
        FinishCountdown();
        var sliderAt = panel.nodeSlider!.AnchoredPosition;
        // Leaves so little time that the clock runs out during the drag, which keeps the pointer
        // down.
        clock.timeRemaining = 0.05f;
        Drag(Knob, new Vector2(250, 0), release: false);
        Assert.True(Controller.isOver && Table.isGameplayBlocked);
        Assert.True(panel.PulledFraction > 0);

        // Only now is the pointer let go, after the ending; this release is the one that must not
        // become a shot.
        rt.Input.SetPointer(Knob, false);
        Tick();
        Seconds(0.5f);
        Assert.Empty(Controller.Fired);
        Assert.False(Controller.isFiring);
        Assert.False(Active(panel.imgMask));
        Assert.Equal(0f, panel.PulledFraction);
        Assert.Equal(panel.imgCueSrcPos, panel.imgCue!.AnchoredPosition);
        Assert.Equal(sliderAt, panel.nodeSlider.AnchoredPosition);
        Assert.DoesNotContain(AudioManager.Instance!.soundAudioSourceList, s => s.Clip?.Name == "cue_collision");
    }

    [Fact]
    public void The_fine_wheel_drag_does_not_aim_during_the_countdown_or_after_the_ending()
    {
        Boot();
        var wheel = ScreenCentre(panel.imgTrim);
        float angle = Table.angle;
        Assert.False(Shown(Table.line1));
        // The same drag is made in all three phases, so the change seen in open play shows that
        // the gesture itself works and that the other two were refused.
        Drag(wheel, new Vector2(0, 150));
        Assert.Equal(angle, Table.angle);
        Assert.False(Shown(Table.line1));

        FinishCountdown();
        angle = Table.angle;
        Drag(wheel, new Vector2(0, 150));
        Assert.NotEqual(angle, Table.angle);  // open play: the wheel turns the aim

        scorer!.endgamecontrolls();
        angle = Table.angle;
        Drag(wheel, new Vector2(0, 150));
        Assert.Equal(angle, Table.angle);
        Assert.False(Shown(Table.line1) || Shown(Table.line2) || Shown(Table.line3));
        Assert.False(Active(panel.imgWhiteLine));
    }

    [Fact]
    public void The_shot_that_loses_the_last_life_leaves_the_slider_away()
    {
        Boot();
        FinishCountdown();
        BallsCouter.instance!.numberOfBalls = 1;
        Controller.NumberofShots = 3;          // past the free first shot
        Table.PlayerDrag(180, false, false);   // at the side cushion, clear of every ball
        Drag(Knob, new Vector2(40, 0));
        // Gives the shot at most 1200 ticks to end the match; the assertion after the loop tells
        // an ending from a timeout.
        for (int i = 0; i < 60 * 20 && !Controller.isOver; i++) Tick();
        Assert.True(Controller.isOver);
        Seconds(1f);
        Assert.Equal(MainPanel.SliderHidden, panel.nodeSlider!.AnchoredPosition);
    }
}
