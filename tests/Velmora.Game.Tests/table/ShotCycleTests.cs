using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Content;
using Velmora.Game.match;
using Velmora.Game.shell;
using Velmora.Game.table;

namespace Velmora.Game.Tests.table;

public class ShotCycleTests : ShotCycleTest
{
    int DamageFlashes() => SceneObject.FindAllOfType<TableFlash>().Count;

    [Fact]
    public void The_first_miss_costs_no_life_but_still_sounds_and_empties_the_bar_and_the_second_costs_one()
    {
        Only(0, 1);
        Put(B(1), -15, 20);
        rt.Tick(Frame);

        // Angle 0 sends the cue ball along positive x from its spot at (1, -33), while ball 1
        // waits at (-15, 20), so this shot touches nothing.
        Shoot(0, 0.1f);
        Assert.Equal(1, shot.NumberofShots);
        Assert.Equal(0, lives.Lost);
        Assert.Null(notice.Showing);                       // no life lost, nothing to explain
        // The sound is polled for up to half a second, as it need not have started by the time the
        // shot is decided.
        Assert.True(RunUntil(() => SoundsPlayed("lose_life") > 0, 0.5f));
        Assert.Equal(1, powerUps.Resets);
        Assert.Equal(0, DamageFlashes());
        // the break's deal happens once, after the first shot
        Assert.Equal(1, multipliers.Shuffles);
        Assert.False(multipliers.isfirstbreak);
        Assert.Empty(multipliers.Rotations);
        Assert.Equal((1, 1), (screen.AfterFires, screen.ResetCues));
        Assert.False(shot.isPause);
        Assert.True(clock.timerIsRunning);

        // Angles run from positive x towards positive z, so Atan2 takes Z first and the result is
        // turned into degrees for Shoot.
        var toBall = B(1).Transform.Position - table.whiteBall!.Transform.Position;
        Shoot(MathF.Atan2(toBall.Z, toBall.X) * 180 / MathF.PI, 0.5f);   // at ball 1: it rolls, nothing drops
        Assert.True(table.whiteBall!.is_collider);
        Assert.Equal(1, lives.Lost);
        Assert.Equal(LifeLossReason.NoBallPotted, notice.Showing);
        Assert.True(RunUntil(() => notice.Showing == null, LifeLostNotice.Seconds + 0.1f), "the notice stays up");
        Assert.Equal(2, powerUps.Resets);
        Assert.Equal(1, DamageFlashes());
        Assert.Equal(1, multipliers.Shuffles);
    }

    [Fact]
    public void A_cue_ball_potted_on_the_first_shot_costs_a_life_and_is_re_spotted_before_the_re_aim()
    {
        Only(0, 1);
        Put(B(1), 10, 20);
        // From (-17, 41) a 135 degree shot runs towards negative x and positive z, straight into
        // the top-left corner pocket.
        Put(B(0), -17, 41);
        rt.Tick(Frame);

        Shoot(135, 0.1f);
        Assert.True(shot.isWhiteBallIn);
        Assert.Equal(1, lives.Lost);
        Assert.Equal(LifeLossReason.CueBallPotted, notice.Showing);
        var cue = table.whiteBall!;
        Assert.True(cue.SceneObject.ActiveSelf);
        Assert.False(cue.in_hole);
        Assert.Equal(new Vector3(1, 1.5f, -33), cue.Transform.Position);
        // the new aim starts at the spot and points at ball 1
        Assert.Equal(MathF.Atan2(20 + 33, 10 - 1) * 180 / MathF.PI, table.angle, 2);
        // Point 0 of line1 is the cue ball's end of the aim line. If the aim were made before the
        // re-spotting, it would still start near the pocket.
        var from = table.line1!.GetPosition(0);
        Assert.Equal(1, from.X, 3);
        Assert.Equal(-33, from.Z, 3);
    }

    [Fact]
    public void A_shot_whose_cue_ball_touches_no_ball_is_a_miss_even_when_a_ball_drops()
    {
        // Counting one shot as already taken rules out the opening shot's free miss, so a miss
        // here must cost a life.
        shot.NumberofShots = 1;
        Only(0, 1, 2);
        Put(B(1), 10, 20);
        rt.Tick(Frame);

        // The cue ball is sent gently at 270 degrees to the near cushion, away from both object
        // balls. Ball 2 is set rolling only after Fire, so it drops during this shot without the
        // cue ball having touched anything.
        Shoot(270, 0.05f, () => RollIntoCorner(2, 0));
        Assert.Equal(1, shot.ballInCount);
        Assert.Equal(new[] { 2 }, shot.pottedBallsThisShot);
        Assert.False(table.whiteBall!.is_collider);
        Assert.Equal(1, lives.Lost);
        Assert.Equal(LifeLossReason.NoBallTouched, notice.Showing);
        Assert.Equal(1, powerUps.Added);
        Assert.Equal(1, powerUps.Resets);
        // The pot still counts for progress and turns the multipliers one step, although the same
        // shot loses a life and resets the bar.
        Assert.Equal(new[] { 1 }, multipliers.Rotations);
    }

    [Fact]
    public void A_ball_potted_by_the_cue_ball_costs_nothing()
    {
        shot.NumberofShots = 1;
        // Ball 1 stays on the table, well clear of the shot, so that potting ball 2 does not clear
        // the table and end the match.
        Only(0, 1, 2);
        Put(B(1), 10, 20);
        Put(B(2), -17, 41);
        // The cue ball at (-12, 36) and ball 2 at (-17, 41) lie on one 135 degree line into the
        // corner, which makes this a full hit.
        Put(B(0), -12, 36);
        rt.Tick(Frame);

        Shoot(135, 0.15f);
        Assert.Equal(new[] { 2 }, shot.pottedBallsThisShot);
        Assert.True(table.whiteBall!.is_collider);
        Assert.False(shot.isWhiteBallIn);
        Assert.Equal(0, lives.Lost);
        Assert.Equal(0, powerUps.Resets);
        Assert.Equal(1, powerUps.Haptics);
    }

    [Theory]
    [InlineData(new int[0], new int[0], 0)]
    [InlineData(new[] { 3 }, new[] { 1 }, 0)]
    [InlineData(new[] { 8, 3 }, new[] { 3 }, 1)]
    [InlineData(new[] { 3, 4, 5 }, new[] { 1 }, 1)]
    public void Pots_turn_the_multipliers_three_steps_after_ball_8_and_a_second_ball_earns_one_trick_shot(int[] pots, int[] rotations, int trickshots)
    {
        // Ball 1 is kept in each row so that no set of pots clears the table, which would skip the
        // turn.
        Only([0, 1, .. pots]);
        Put(B(1), 10, 20);
        rt.Tick(Frame);

        // Each pot goes to the corner with its own index, which keeps the rolling balls apart.
        // RollIntoCorner sends any index above 2 to the same corner, so a row can hold four pots
        // before two share one.
        Shoot(270, 0.05f, () => { for (int i = 0; i < pots.Length; i++) RollIntoCorner(pots[i], i); });
        Assert.Equal(pots.Order(), shot.pottedBallsThisShot.Order());
        // Turns are counted per shot, not per ball: pots 3, 4 and 5 give a single turn of 1, and
        // pots 8 and 3 give a single turn of 3.
        Assert.Equal(rotations, multipliers.Rotations);
        Assert.Equal(trickshots, scorer.Trickshots);
        // The flag is already cleared once the shot is decided, even in the row that pots ball 8,
        // so it cannot carry into the next shot.
        Assert.False(shot.isEightBallIn);
    }

    [Fact]
    public void The_last_ball_skips_the_turn_and_ends_the_match_once()
    {
        // The other balls are marked in_hole as well as hidden, which leaves ball 4 as the last
        // one to pot and lets its drop set isAllClear.
        PotAllBut(4);
        rt.Tick(Frame);

        Shoot(270, 0.05f, () => RollIntoCorner(4, 1));
        Assert.True(shot.isAllClear);
        Assert.Empty(multipliers.Rotations);
        Assert.Contains(log.Lines, l => l.Text == "Last ball potted — skipping multiplier rotation");
        Assert.True(shot.isOver);
        Assert.True(shot.isPause);
        Assert.Equal(1, scorer.Clears);

        // Ending a match that is already over must not play the clear animation again, so the
        // count stays at 1.
        shot.GameOver();
        Assert.Equal(1, scorer.Clears);
    }

    [Fact]
    public void Fire_does_nothing_while_the_table_is_blocked_and_otherwise_starts_the_rest_test_half_a_second_later()
    {
        Only(0);
        table.PlayerDrag(90, false, false);
        table.BlockGameplay();
        shot.Fire(1);
        Assert.Equal(Vector3.Zero, Body(B(0)).Velocity);
        // One second is twice the normal delay, so a rest test wrongly scheduled by the blocked
        // Fire would show up here.
        Assert.False(RunUntil(() => table.isFire || shot.NumberofShots > 0, 1));

        table.UNBlockGameplay();
        table.PlayerDrag(270, false, false);
        shot.Fire(0.05f);
        Assert.True(Body(B(0)).Speed > 1);
        // The two runs bracket the half second: nothing may have started at 0.45 s, and by 0.55 s
        // it must have. The shot count is accepted as well, because a shot this soft may already
        // be decided and isFire dropped.
        rt.Run(0.45, Frame);
        Assert.False(table.isFire);
        rt.Run(0.1, Frame);
        Assert.True(table.isFire || shot.NumberofShots == 1);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(270f)]   // straight back along −z: the half-turn case of the rotation
    [InlineData(0f)]
    [InlineData(212.5f)]
    public void Without_spin_the_cue_meets_the_ball_1_5_straight_behind_its_centre(float angleDeg)
    {
        float a = angleDeg * MathF.PI / 180;
        // The direction has length 7 to show that the result does not depend on its length. At 90
        // degrees the expected contact is (3, 1.5, -5.5), which is 1.5 behind the centre.
        var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 7;
        var centre = new Vector3(3, 1.5f, -4);
        var p = GameScene.CalculatePointOnSphere(1.5f, d, 0, 0);
        var hit = GameScene.LocalToWorldPoint(centre, d, p);
        Assert.True(Vector3.Distance(centre - 1.5f * Vector3.Normalize(d), hit) < 1e-4f);

        // an offset stays on the back half of the ball
        var side = GameScene.LocalToWorldPoint(centre, d, GameScene.CalculatePointOnSphere(1.5f, d, 0.6f, 0.3f));
        Assert.Equal(1.5f, Vector3.Distance(side, centre), 3);
        // A negative dot product puts the contact point on the side facing away from the direction
        // of travel.
        Assert.True(Vector3.Dot(side - centre, d) < 0);
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 0.6f, true)]
    [InlineData(-0.5f, 0f, true)]
    public void The_impulse_is_full_strength_times_the_value_and_only_an_offset_spins(float x, float y, bool spins)
    {
        Only(0);
        table.PlayerDrag(60, false, false);
        table.force_offset = new Vector3(x, y, 0);
        // Set beforehand so that the later check proves Fire clears the contact flag; left set, it
        // would make a shot that touches nothing look like a hit.
        table.whiteBall!.is_collider = true;
        shot.Fire(0.5f);

        var body = Body(B(0));
        var dir = new Vector3(MathF.Cos(MathF.PI / 3), 0, MathF.Sin(MathF.PI / 3));
        // Full strength is an impulse of 35, so a value of 0.5 gives 17.5, and dividing by the
        // mass gives the speed along the 60 degree aim.
        Assert.True(Vector3.Distance(body.Velocity, dir * 35 * 0.5f / body.Mass) < 1e-2f);
        Assert.Equal(spins, body.AngularSpeed > 1e-3f);
        // The offset is used up by the shot, so spin does not carry over to the next one.
        Assert.Equal(Vector3.Zero, table.force_offset);
        Assert.False(table.whiteBall.is_collider);
        Assert.Equal(17.5f, table.whiteBall.force);
        Assert.False(table.line1!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(359.9f, 2f, true, 0.1f)]
    [InlineData(0.1f, -2f, true, 359.9f)]
    [InlineData(90f, 370f, false, 10f)]
    [InlineData(90f, -30f, false, 330f)]
    [InlineData(180f, 5f, true, 180.5f)]
    public void Turns_wrap_past_360(float start, float delta, bool isAdd, float expected)
    {
        table.angle = start;
        // With isAdd the drag is scaled by a tenth and added: 359.9 + 0.2 passes 360 and becomes
        // 0.1. Without it the value replaces the angle and is wrapped, so 370 becomes 10 and -30
        // becomes 330.
        table.PlayerDrag(delta, isAdd, false);
        Assert.Equal(expected, table.angle, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_swings_the_short_way_through_360(bool withScreen)
    {
        // The swing has to work without a match screen too, so one row removes it.
        if (!withScreen) shot.uiRoot = null;
        Only(0);
        table.PlayerDrag(350, false, false);
        var c = table.whiteBall!.Transform.Position;
        // The tap lands 20 units from the cue ball at 10 degrees. From 350 the short way is 20
        // degrees up through 360, and the long way would be 340 degrees back.
        var target = c + 20 * new Vector3(MathF.Cos(10 * MathF.PI / 180), 0, MathF.Sin(10 * MathF.PI / 180));
        var screenPoint = Engine.Rendering.Camera.Main!.WorldToScreenPoint(target);
        rt.Input.SetPointer(new Vector2(screenPoint.X, screenPoint.Y), false);
        rt.Tick(Frame);

        table.OnScreenClick();
        var seen = new List<float>();
        for (int i = 0; i < 20; i++) { rt.Tick(Frame); seen.Add(table.angle); }
        Assert.Equal(10, table.angle, 1);
        Assert.All(seen, a => Assert.True(a >= 349.9f || a <= 10.1f, $"swung the long way through {a}"));
        // Angles seen on both sides of the wrap show that the aim moves over several frames
        // instead of jumping to 10.
        Assert.Contains(seen, a => a > 350.5f);
        Assert.Contains(seen, a => a < 9.5f);
    }

    [Fact]
    public void Aiming_at_a_ball_shows_three_lines_and_at_a_cushion_drops_the_object_ball_line_and_the_target()
    {
        Only(0, 1);
        // Ball 1 stands 20 units straight up the table from the cue ball's spot at (1, -33), so 90
        // degrees hits it and 270 faces the bottom cushion.
        Put(B(1), 1, -13);
        rt.Tick(Frame);
        var cue = table.whiteBall!;

        table.PlayerDrag(90, false, false);
        Assert.True(table.line1!.SceneObject.ActiveSelf && table.line2!.SceneObject.ActiveSelf && table.line3!.SceneObject.ActiveSelf);
        Assert.Same(B(1).SceneObject, cue.collision);
        Assert.True(cue.need_fix_pos);
        Assert.Equal((1, 1), (screen.WhiteLines, screen.ColorLines));

        table.PlayerDrag(270, false, false);
        Assert.False(table.line3.SceneObject.ActiveSelf);
        Assert.True(table.line1.SceneObject.ActiveSelf && table.line2.SceneObject.ActiveSelf);
        Assert.Null(cue.collision);
        Assert.False(cue.need_fix_pos || cue.need_check_collision);
        // the cue ball's centre stops one radius short of the bottom cushion (z = −45), and bounces straight back
        Assert.Equal(-43.5f, table.line1.GetPosition(1).Z, 2);
        var bounce = table.line2.GetPosition(1) - table.line2.GetPosition(0);
        Assert.Equal(new Vector3(0, 0, 10), bounce, new Vector3Comparer(1e-3f));
    }

    [Theory]
    [InlineData(0f, 0f)]          // full hit: the cue ball stops dead
    [InlineData(2.5f, 8.3333f)]   // thin cut: 10 × sin of the cut angle
    public void The_deflection_line_shrinks_to_nothing_for_a_full_hit(float offsetX, float expectedLength)
    {
        Only(0, 1);
        // The cut's sine is the sideways offset over the 3 units between touching centres: 2.5 / 3
        // = 0.8333, and ten times that is the expected 8.3333.
        Put(B(1), 1 + offsetX, -13);
        rt.Tick(Frame);

        table.PlayerDrag(90, false, false);
        var deflection = table.line2!.GetPosition(1) - table.line2.GetPosition(0);
        Assert.Equal(expectedLength, deflection.Length(), 3);
        var ballLine = table.line3!.GetPosition(1) - table.line3.GetPosition(0);
        Assert.Equal(300, ballLine.Length(), 2);
        if (offsetX == 0)
        {
            // At contact the cue ball's centre is one diameter short of ball 1: -13 - 3 = -16.
            Assert.Equal(-16, table.line1!.GetPosition(1).Z, 3);
            Assert.True(ballLine.Z > 299.9f);
        }
    }

    [Fact]
    public void Decisions_wait_for_the_score_pop_ups_and_a_restart_drops_the_waiting_shot()
    {
        scorer.isScoreAnimating = true;
        // AfterFire only queues the decision while the score animation runs, so AfterFires stays 0
        // until the flag drops and a frame passes.
        shot.AfterFire();
        rt.Run(0.5, Frame);
        Assert.Contains(log.Lines, l => l.Text == "[AfterFire] Waiting for score animation to finish...");
        Assert.Equal(0, screen.AfterFires);

        scorer.isScoreAnimating = false;
        rt.Tick(Frame);
        Assert.Equal(1, screen.AfterFires);

        scorer.isScoreAnimating = true;
        shot.AfterFire();
        // The restart comes while the second decision is still waiting. When the flag drops
        // afterwards the count must stay at 1, or an old shot would be settled in the new game.
        shot.ResetGame();
        scorer.isScoreAnimating = false;
        rt.Run(0.2, Frame);
        Assert.Equal(1, screen.AfterFires);
        Assert.Equal(1, screen.Starts);
        Assert.True(shot.isFirstCue);
    }

    [Fact]
    public void A_turn_that_hands_back_twice_or_late_decides_the_shot_once()
    {
        // Holding the callbacks lets the test choose when, and how often, a turn reports back.
        multipliers.HeldCallbacks = new();
        shot.NumberofShots = 1;
        // A potted ball is what makes AfterFire ask for a turn; with none there would be no
        // callback to hold.
        shot.ballInCount = 1;
        shot.AfterFire();
        rt.Tick(Frame);
        Assert.Single(multipliers.HeldCallbacks);
        multipliers.HeldCallbacks[0]();
        multipliers.HeldCallbacks[0]();
        Assert.Equal(1, screen.AfterFires);

        // a restart while a turn runs: its hand-back is stale
        shot.ballInCount = 1;
        shot.AfterFire();
        rt.Tick(Frame);
        shot.ResetGame();
        // Entry 1 belongs to the turn begun before the restart, so running it must decide nothing.
        multipliers.HeldCallbacks[1]();
        Assert.Equal(1, screen.AfterFires);
    }

    [Fact]
    public void A_miss_that_takes_the_last_life_leaves_the_match_held()
    {
        shot.NumberofShots = 1;
        // Imitates the match ending inside LoseBall, in the middle of the controller's decision.
        // The steps after it must notice this and not unpause, restart the clock or bring back the
        // aim.
        lives.OnLose = () => { shot.isOver = true; shot.isPause = true; table.BlockGameplay(); };
        clock.pause();
        shot.AfterFire();
        rt.Tick(Frame);
        Assert.Equal(1, lives.Lost);
        Assert.True(shot.isPause);
        Assert.False(clock.timerIsRunning);
        Assert.False(shot.isFiring);
        Assert.Equal(0, screen.ResetCues);
        Assert.False(table.line1!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_ball_in_report_without_a_number_is_ignored()
    {
        // One report carries text that is not a number and the other carries no arguments; each
        // must be logged as a warning and leave the pot count alone.
        GlobalEvent.Brocast("ball_in", int.MaxValue, ["x"]);
        GlobalEvent.Brocast("ball_in", int.MaxValue, null);
        Assert.Equal(0, shot.ballInCount);
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("ball_in")));
    }
}

sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Nearly equal vectors may differ in every bit pattern, so a constant is the hash that cannot
    /// contradict Equals. Equality within a tolerance does not chain, which makes this fit for
    /// assertions but not for keys.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

public class FreeBallTests : ShotCycleTest
{
    Vector2 ScreenOf(float x, float z)
    {
        // Projects a point at ball-centre height, 1.5, so that the pointer falls on the ball and
        // not on the cloth below it.
        var p = Engine.Rendering.Camera.Main!.WorldToScreenPoint(new Vector3(x, 1.5f, z));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Press, move and release each get their own tick, because the table sees pointer changes from
    /// frame to frame.
    /// </summary>
    void DragCue(float toX, float toZ)
    {
        var cue = table.whiteBall!.Transform.Position;
        rt.Input.SetPointer(ScreenOf(cue.X, cue.Z), true);
        rt.Tick(Frame);
        rt.Input.SetPointer(ScreenOf(toX, toZ), true);
        rt.Tick(Frame);
        rt.Input.SetPointer(ScreenOf(toX, toZ), false);
        rt.Tick(Frame);
    }

    [Theory]
    [InlineData(-10f, -20f, -10f, -20f)]   // clear spot: put down there
    [InlineData(10f, 20f, 1f, -33f)]       // on ball 1: back where it was
    [InlineData(22f, 0f, 1f, -33f)]        // off the playing surface
    public void A_held_cue_ball_goes_down_where_it_may_lie_else_back(float toX, float toZ, float endX, float endZ)
    {
        Only(0, 1);
        Put(B(1), 10, 20);
        rt.Tick(Frame);
        // This state is what allows the cue ball to be picked up; the next test makes a similar
        // drag without it.
        table.is_free_ball = true;

        DragCue(toX, toZ);
        var at = table.whiteBall!.Transform.Position;
        Assert.Equal(endX, at.X, 1);
        Assert.Equal(endZ, at.Z, 1);
        Assert.Equal(1.5f, at.Y, 3);
        Assert.False(table.isDragStart);
        // re-aimed at the nearest ball from where it lies
        Assert.Equal(GameScene.KeepAngle(MathF.Atan2(20 - at.Z, 10 - at.X) * 180 / MathF.PI), table.angle, 1);
    }

    [Fact]
    public void Outside_the_free_ball_state_a_press_on_the_cue_ball_moves_nothing()
    {
        Only(0, 1);
        Put(B(1), 10, 20);
        rt.Tick(Frame);

        // The target is the clear spot accepted in the free-ball test, so a refusal here can only
        // come from the missing state.
        DragCue(-10, -20);
        Assert.False(table.isDragStart);
        Assert.Equal(new Vector3(1, 1.5f, -33), table.whiteBall!.Transform.Position, new Vector3Comparer(1e-3f));
    }
}
