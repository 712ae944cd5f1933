/*
 * Checks single balls on a table without the match screen: potting, cushion and ball contacts, the
 * predicted first contact of the cue ball, impact volume, shadows and drag. Each test keeps just
 * the balls it needs, places them with a position and velocity, and runs frames until a flag on
 * the ball changes or a time limit passes. Results are read from the ball's own fields, the ballIn
 * list, the captured log and a RecordingScoring, which has to be set as Ball.PotScoring before the
 * ball drops. Where a value matters only on one physics step, a StepProbe captures it from inside
 * the run.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Physics;
using Velmora.Game.shell;
using Velmora.Game.table;

namespace Velmora.Game.Tests.table;

public class BallTests : TableTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case, including each theory row,
    /// starts from a freshly built table.
    /// </summary>
    public BallTests() => Build();

    [Fact]
    public void A_ball_entering_a_pocket_is_reported_once_scored_and_falls_out_of_play()
    {
        // The multiplier of 4 is what turns ball 3 into the 12 points expected below.
        var scoring = new RecordingScoring(4);
        Ball.PotScoring = scoring;
        Only(3);
        var ball = B(3);
        Put(ball, 12, 0, new Vector3(60, 0, 0));

        Assert.True(RunUntil(() => ball.in_hole, 2));
        Assert.Equal(new[] { 3 }, ballIn);
        Assert.Equal(Ball.InPotLayer, ball.SceneObject.Layer);
        Assert.Same(ball.ballInPotMat, ball.collider!.Material);
        Assert.False(ball.trans_shadow!.SceneObject.ActiveSelf);
        var hole = table.transform.Find("node_hole/trigger3")!.SceneObject;
        // The last value is the trick shot flag, false here because the ball ran straight in
        // without touching a cushion or another ball.
        Assert.Equal(new[] { (12, hole, false) }, scoring.Scored);
        Assert.Equal(new[] { hole.Transform }, scoring.Faded);
        Assert.Contains("Add score Ball 3 x 4 + trickshot is False", log.Lines.Select(l => l.Text));
        // the pot effect of a side pocket is moved one unit towards the screen's centre
        var fx = SceneObject.Find("pot_effect");
        Assert.NotNull(fx);
        Assert.Equal(hole.Transform.Position.X - 1, fx!.Transform.Position.X, 3);

        Assert.True(RunUntil(() => !ball.SceneObject.ActiveSelf, 1));
        // Runs on well after the ball is switched off, so a second report of the same pot would
        // show up in ballIn and the effect has time to remove itself.
        rt.Run(2.1, Frame);
        Assert.Equal(new[] { 3 }, ballIn);
        Assert.Null(SceneObject.Find("pot_effect"));
    }

    [Fact]
    public void Without_scoring_a_pot_is_still_reported_and_a_potted_cue_ball_holds_the_shot_a_second()
    {
        Only(0);
        var cue = table.whiteBall!;
        Put(cue, -12, 0, new Vector3(-60, 0, 0));
        Assert.True(RunUntil(() => cue.in_hole, 2));
        Assert.Equal(new[] { 0 }, ballIn);
        Assert.Equal(1f, cue.white_ball_in_time);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("Add score"));
        var fx = SceneObject.Find("damage_effect");
        var hole = table.transform.Find("node_hole/trigger6")!;
        Assert.Equal(hole.Position.X + 1, fx!.Transform.Position.X, 3);   // left side pocket: moved right
        Assert.Equal(hole.Position.Y + 0.5f, fx.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_cue_ball_held_by_hand_passes_through_balls_and_over_pockets()
    {
        Only(0, 3);
        var cue = table.whiteBall!;
        // As a trigger the collider still overlaps things but no longer pushes them, which is why
        // ball 3 must be at exactly its old position afterwards.
        cue.SetFreeState(true);
        Assert.True(cue.collider!.IsTrigger);
        Put(B(3), 8, 0);
        Put(cue, 2, 0, new Vector3(60, 0, 0));
        rt.Run(0.6, Frame);
        Assert.Empty(ballIn);
        Assert.False(cue.in_hole);
        Assert.Equal(new Vector3(8, 1.5f, 0), B(3).Transform.Position);
        cue.SetFreeState(false);
        Assert.False(cue.collider.IsTrigger);
    }

    // who struck ball 3 before it ran into the right side pocket
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    public void A_pot_is_a_trick_shot_only_when_another_numbered_ball_struck_it(int striker, bool trick)
    {
        var scoring = new RecordingScoring(2);
        Ball.PotScoring = scoring;
        Only(3, striker);
        Put(B(3), 10, 0);
        Put(B(striker), 5, 0, new Vector3(80, 0, 0));
        Assert.True(RunUntil(() => B(3).in_hole, 2));
        Assert.Equal(trick, scoring.Scored.Single().Trickshot);
        // Only a numbered striker is remembered: ball 4 is stored, while a hit by the cue ball
        // leaves the field null.
        Assert.Equal(trick ? B(striker) : null, B(3).collidedByBall);
    }

    [Fact]
    public void A_cushion_contact_marks_the_ball_plays_the_cushion_sound_and_makes_the_pot_a_trick_shot()
    {
        var scoring = new RecordingScoring(1);
        Ball.PotScoring = scoring;
        Only(3);
        var ball = B(3);
        Put(ball, 18, 20, new Vector3(8, 0, 60));   // glances off the right cushion into the top right pocket
        Assert.True(RunUntil(() => ball.touchedWall, 1));
        Assert.True(RunUntil(() => AudioManager.Instance!.soundAudioSourceList.Any(s => s.Clip?.Name == "cushion_table"), 0.5f));
        var sound = AudioManager.Instance!.soundAudioSourceList.First(s => s.Clip?.Name == "cushion_table");
        Assert.InRange(sound.Volume, 0.01f, 0.5f);

        Assert.True(RunUntil(() => ball.in_hole, 2));
        Assert.Equal(("trigger2", true), (scoring.Scored.Single().Origin.Name, scoring.Scored.Single().Trickshot));
        Assert.False(ball.touchedWall);   // cleared by the pot
    }

    /// <summary>
    /// The rows cover both curves, their meeting point at 150 and the ends: zero, negative and NaN
    /// speeds are silent, and anything past 300 stays at 1. NaN needs its own row because every
    /// ordered comparison with it is false, so it can slip through a plain range check.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-20f, 0f)]
    [InlineData(75f, 0.2871746f)]    // 0.5 × 0.5^0.8
    [InlineData(150f, 0.5f)]
    [InlineData(225f, 0.7679434f)]   // 0.5 + 0.5 × 0.5^0.9
    [InlineData(300f, 1f)]
    [InlineData(900f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Impact_volume_rises_to_half_at_150_and_full_at_300(float speed, float volume) =>
        Assert.Equal(volume, Ball.ImpactVolume(speed), 5);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cue_balls_first_contact_happens_where_the_prediction_put_it(bool hitsPredictedBall)
    {
        Only(0, 1, 2);
        var cue = table.whiteBall!;
        Put(B(1), 1, -20);
        Put(B(2), -10, 30);
        Put(cue, 1, -33);
        // Both predicted positions lie slightly off what the physics would give. The cue ball
        // rolls straight along x = 1 and cannot reach x = 1.2 by itself, so finding it there
        // proves that it was moved onto the prediction.
        var target = new Vector3(1.2f, 1.5f, -23.05f);
        var collisionPos = new Vector3(0.9f, 1.5f, -19.9f);
        // Ball 1 is the one in the path either way; naming ball 2 makes the prediction wrong, and
        // then neither position may be applied.
        cue.SetTargetPos(target, collisionPos, (hitsPredictedBall ? B(1) : B(2)).SceneObject);
        Assert.Equal(Vector3.Distance(target, new Vector3(1, 1.5f, -33)), cue.distance, 4);

        Vector3? cueAt = null, ballAt = null;
        rt.AddSystem(new StepProbe(1000, () =>
        {
            // Keeps the positions of the first step on which need_fix_pos is cleared; the null
            // check stops later steps, when the balls have rolled on, from overwriting them.
            if (cueAt == null && !cue.need_fix_pos) { cueAt = cue.Transform.Position; ballAt = B(1).Transform.Position; }
        }));
        cue.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 40);
        Assert.True(RunUntil(() => cueAt != null, 1));
        Assert.True(cue.is_collider);
        Assert.False(cue.need_check_collision);
        if (hitsPredictedBall)
        {
            Assert.Equal(target, cueAt);
            Assert.Equal(collisionPos, ballAt);
        }
        else
        {
            Assert.NotEqual(target, cueAt);
            Assert.NotEqual(collisionPos, ballAt);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cue_ball_that_overshoots_the_predicted_contact_is_put_on_it(bool predicted)
    {
        Only(0, 2);
        var cue = table.whiteBall!;
        Put(B(2), -10, 30);
        Put(cue, 1, -33);
        // The target is 8 units ahead in empty space, far from ball 2. With velocity (0.5, 0, 50)
        // the cue ball drifts 0.5 × 8 / 50 = 0.08 sideways on the way and would pass at x = 1.08,
        // so it stands exactly on the target only if it is put there.
        var target = new Vector3(1, 1.5f, -25);
        cue.SetTargetPos(target, new Vector3(-10, 1.5f, 30), B(2).SceneObject);
        if (!predicted) cue.LoseTarget();

        Vector3? snapped = null;
        rt.AddSystem(new StepProbe(-1000, () =>   // after the balls' own step, before the world moves
        {
            // With a prediction, the first step after the check is switched off is captured;
            // without one, any step that lands exactly on the target is, and the test expects
            // none.
            if (predicted && snapped == null && !cue.need_check_collision) snapped = cue.Transform.Position;
            if (!predicted && cue.Transform.Position == target) snapped = target;
        }));
        cue.GetComponent<Rigidbody>()!.Velocity = new Vector3(0.5f, 0, 50);
        rt.Run(0.4, Frame);
        Assert.Equal(predicted ? target : null, snapped);
        // Being past z = -25 shows that the cue ball kept rolling after the correction, and that
        // without a target it really crossed the line.
        Assert.True(cue.Transform.Position.Z > -25);
    }

    [Fact]
    public void The_shadow_sits_under_the_ball_pushed_out_by_a_hundredth_of_its_distance()
    {
        var ball = B(7);
        Put(ball, 12, 16);
        rt.Tick(Frame);
        var p = new Vector3(12, 0.1f, 16);
        // Ball (12, 16) is 20 units from the centre, so the shadow moves out by 0.2, to about
        // (12.12, 16.16).
        var expected = p + Vector3.Normalize(p) * (20f / 20 * 0.2f);
        Assert.True(Vector3.Distance(expected, ball.trans_shadow!.LocalPosition) < 1e-4f);

        // At the centre the distance is zero, so there must be no push and no NaN from a missing
        // direction.
        ball.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        ball.update_shadow_pos();
        Assert.Equal(new Vector3(0, 0.1f, 0), ball.trans_shadow.LocalPosition);
    }

    [Theory]
    [InlineData(0.3f, true, 0.3f)]
    [InlineData(0.3f, false, 0.3f)]
    [InlineData(2f, false, 1f)]
    public void Ball_drag_is_set_directly_or_added_up_to_the_cap(float drag, bool direct, float expected)
    {
        table.SetBallDrag(drag, direct);
        foreach (var n in new[] { 0, 4 })
        {
            var body = B(n).GetComponent<Rigidbody>()!;
            Assert.Equal(expected, body.Drag, 5);
            Assert.Equal(1f, body.AngularDrag);
            // ball_drag keeps the value that was asked for, 2 in the last row, even where the
            // body's own drag is capped at 1.
            Assert.Equal(drag, B(n).ball_drag);
        }
        if (!direct)
        {
            table.SetBallDrag(drag, false);
            // A second call adds to the first: 0.3 becomes 0.6, while 2 stays at the cap of 1.
            Assert.Equal(Math.Min(1f, 2 * drag), B(4).GetComponent<Rigidbody>()!.Drag, 5);
        }
    }
}
