/*
 * Drives a real table, built by the TableTest fixture, through rest detection, the end of a shot,
 * cue-ball spotting, the nearest-ball search and potting. xUnit makes a new instance for each
 * test, so the constructor gives each one its own table and ball state does not leak between them.
 * Tests write straight to ball flags and rigidbodies, then either call a table method directly or
 * tick the runtime, where the driver component steps the table. Changes must come before the tick
 * or call that is meant to see them.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Game.Content;
using Velmora.Game.table;

namespace Velmora.Game.Tests.table;

public class TableStateTests : TableTest
{
    /// <summary>
    /// The base constructor has already loaded the template and ticked three frames by the time
    /// this runs, which Build needs to make a table.
    /// </summary>
    public TableStateTests() => Build();

    static Rigidbody Body(Ball b) => b.GetComponent<Rigidbody>()!;

    [Fact]
    public void The_table_rests_when_every_ball_in_play_is_still_whatever_potted_balls_do()
    {
        Only(0, 1, 2, 3);
        rt.Tick(Frame);
        Assert.True(table.CheckBallState());

        // Ball 3 spins at 40 and falls at 30, far above the values that fail below, so only its
        // in_hole flag can explain the table still counting as at rest.
        B(3).in_hole = true;
        Body(B(3)).AngularVelocity = new Vector3(0, 40, 0);
        Body(B(3)).Velocity = new Vector3(0, -30, 0);
        Assert.True(table.CheckBallState());

        // Each assertion has one cause: the spin is cleared before the cue ball is given speed.
        // Spin of 1.5 alone breaks rest, and so does a speed of 1.2, while 0.9 passes, so slow
        // creep counts as still.
        Body(B(2)).AngularVelocity = new Vector3(0, 1.5f, 0);
        Assert.False(table.CheckBallState());
        Body(B(2)).AngularVelocity = Vector3.Zero;
        Body(B(0)).Velocity = new Vector3(1.2f, 0, 0);
        Assert.False(table.CheckBallState());
        Body(B(0)).Velocity = new Vector3(0.9f, 0, 0);
        Assert.True(table.CheckBallState());
    }

    [Fact]
    public void A_potted_cue_ball_keeps_the_shot_going_for_one_second_of_still_frames()
    {
        Only(0, 1);
        // The long tick sets the frame time that the direct calls below count with, and no further
        // tick changes it.
        rt.Tick(0.25);
        var cue = table.whiteBall!;
        cue.in_hole = true;
        cue.white_ball_in_time = 1;
        Body(B(1)).Velocity = new Vector3(5, 0, 0);
        Assert.False(table.CheckBallState());
        Assert.Equal(1f, cue.white_ball_in_time);   // not counted while a ball still rolls
        Body(B(1)).Velocity = Vector3.Zero;
        // Each still call takes 0.25 off the count of 1, leaving 0.75, 0.5, 0.25 and 0, so the
        // fourth call is the first to report rest.
        var results = Enumerable.Range(0, 4).Select(_ => table.CheckBallState()).ToArray();
        Assert.Equal(new[] { false, false, false, true }, results);
    }

    [Fact]
    public void A_settled_shot_stops_the_balls_tells_the_controller_and_flags_a_cleared_table()
    {
        // The frame step judges a shot only while gameplay is not blocked; the last lines of this
        // test show isFire staying set when it is.
        table.isGameplayBlocked = false;
        table.isFire = true;
        table.is_free_ball = true;
        Body(B(4)).Velocity = new Vector3(30, 0, 0);
        rt.Tick(Frame);
        Assert.True(table.isFire);
        Assert.Equal(0, controller.AfterFires);

        Body(B(4)).Velocity = Vector3.Zero;
        Body(B(4)).AngularVelocity = Vector3.Zero;
        rt.Tick(Frame);
        Assert.False(table.isFire);
        Assert.False(table.is_free_ball);
        Assert.Equal(1, controller.AfterFires);
        Assert.False(controller.isAllClear);
        // With isFire already cleared, another still frame must not tell the controller a second
        // time.
        rt.Tick(Frame);
        Assert.Equal(1, controller.AfterFires);

        // The pots are flagged before isFire is set, so the frame that settles the shot already
        // finds every object ball gone.
        foreach (var b in table.ballList) b.in_hole = true;
        table.isFire = true;
        rt.Tick(Frame);
        Assert.True(controller.isAllClear);

        table.isGameplayBlocked = true;
        table.isFire = true;
        rt.Tick(Frame);
        Assert.True(table.isFire);
    }

    [Fact]
    public void StopAllBall_stops_everything_and_turns_the_object_balls_upright_over_half_a_second()
    {
        var upright = Rot.Euler(90, 0, 0);
        var ball = B(6);
        ball.touchedWall = true;
        ball.collidedByBall = B(7);
        Body(ball).Velocity = new Vector3(20, 0, 5);
        Body(B(0)).AngularVelocity = new Vector3(3, 0, 0);
        ball.Transform.LocalRotation = Rot.Euler(10, 40, 0);
        B(0).Transform.LocalRotation = Rot.Euler(0, 70, 0);

        table.StopAllBall();
        Assert.Equal(Vector3.Zero, Body(ball).Velocity);
        Assert.Equal(Vector3.Zero, Body(B(0)).AngularVelocity);
        Assert.False(ball.touchedWall);
        Assert.Null(ball.collidedByBall);
        // The cue ball is upright as soon as the call returns, whereas ball 6 is still turning
        // after 0.25 s and done by 0.55 s. Math.Abs is used for ball 6 because a quaternion and
        // its negative are the same rotation.
        Assert.True(Quaternion.Dot(upright, B(0).Transform.LocalRotation) > 0.99999f);
        rt.Run(0.25, 0.05);
        Assert.True(Math.Abs(Quaternion.Dot(upright, ball.Transform.LocalRotation)) < 0.9999f);
        rt.Run(0.3, 0.05);
        Assert.True(Math.Abs(Quaternion.Dot(upright, ball.Transform.LocalRotation)) > 0.99999f);
    }

    /// <summary>
    /// Spotting starts at x = 1 and walks the balls in order, moving on when one is in the way.
    /// With blockers at 1, 4.2 and -3.8, ball 1 moves the spot to 4.2, ball 2 to -3.8 and ball 3 to
    /// 7.4.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 1f)]
    [InlineData(new[] { 1f }, 4.2f)]
    [InlineData(new[] { 1f, 4.2f }, -3.8f)]
    [InlineData(new[] { 4.2f, 1f }, 4.2f)]            // a later ball is not tested against the earlier spot
    [InlineData(new[] { 1f, 4.2f, -3.8f }, 7.4f)]
    public void A_potted_cue_ball_is_spotted_beside_the_balls_in_the_way(float[] blockersX, float x)
    {
        for (int i = 0; i < blockersX.Length; i++) Put(B(i + 1), blockersX[i], -33);
        var cue = table.whiteBall!;
        cue.in_hole = true;
        cue.SceneObject.SetActive(false);
        table.is_free_ball = true;
        table.ResetWhiteBall();
        Assert.True(cue.SceneObject.ActiveSelf);
        Assert.False(cue.in_hole);
        Assert.False(table.is_free_ball);
        var p = cue.Transform.Position;
        Assert.Equal(x, p.X, 4);
        Assert.Equal((1.5f, -33f), (p.Y, p.Z));
        Assert.Equal(RigidbodyConstraints.FreezePositionY, Body(cue).Constraints);
    }

    [Fact]
    public void GetClosedBall_takes_the_nearest_ball_in_play_and_the_first_of_a_tie()
    {
        // Balls 2 and 7 are both 5 from the cue ball and ball 9 is 4 away. The balls left in the
        // rack must stay further off than 5 for these answers to hold.
        Put(B(0), 0, 0);
        Put(B(2), 5, 0);
        Put(B(7), -5, 0);
        Put(B(9), 0, 4);
        Assert.Same(B(9), table.GetClosedBall());
        B(9).in_hole = true;
        Assert.Same(B(2), table.GetClosedBall());      // 2 and 7 tie: 2 comes first
        B(2).SceneObject.SetActive(false);
        Assert.Same(B(7), table.GetClosedBall());
        foreach (var b in table.ballList) b.in_hole = true;
        Assert.Null(table.GetClosedBall());
    }

    [Fact]
    public void A_full_strength_break_keeps_every_ball_on_the_table_or_in_a_pocket()
    {
        var cue = table.whiteBall!;
        var apex = B(2).Transform.Position;
        var dir = Vector3.Normalize(apex - cue.Transform.Position);
        Body(cue).AddForce(dir * 35, ForceMode.Impulse);
        bool rested = RunUntil(() => table.CheckBallState(), 20);
        Assert.True(rested);
        foreach (var b in table.ballList.Append(table.whiteBall!))
        {
            var p = b.Transform.Position;
            if (b.in_hole)
            {
                Assert.False(b.SceneObject.ActiveSelf);
                // A potted ball, the cue ball included, must have raised ball_in with its number;
                // the count check at the end proves that none raised it twice.
                Assert.Contains(b.num, ballIn);
            }
            else
            {
                Assert.DoesNotContain(b.num, ballIn);
                Assert.InRange(p.X, -TableContent.HalfWidth + 1.45f, TableContent.HalfWidth - 1.45f);
                Assert.InRange(p.Z, -TableContent.HalfLength + 1.45f, TableContent.HalfLength - 1.45f);
                Assert.Equal(1.5f, p.Y, 3);
            }
        }
        Assert.Equal(ballIn.Count, ballIn.Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_ball_sent_at_a_pocket_drops_into_it(int pocket)
    {
        Only(3);
        var target = TableContent.PocketCentres[pocket];
        // Pockets 2 and 5 are approached along z = 0, and the others from 10 units towards their
        // own end, so the straight path leads into the mouth. Other balls are hidden to keep the
        // way clear.
        var start = new Vector3(0, 1.5f, pocket is 2 or 5 ? 0 : 10 * MathF.Sign(target.Z));
        var dir = Vector3.Normalize(new Vector3(target.X - start.X, 0, target.Z - start.Z));
        var scoring = new RecordingScoring(1);
        Ball.PotScoring = scoring;
        Put(B(3), start.X, start.Z, dir * 90);
        Assert.True(RunUntil(() => !B(3).SceneObject.ActiveSelf, 3));
        // Trigger names count from 1 while pocket indexes count from 0, so pocket 0 expects
        // "trigger1". Single also fails if the pot is scored twice.
        Assert.Equal($"trigger{pocket + 1}", scoring.Scored.Single().Origin.Name);
    }

    [Fact]
    public void Destory_removes_the_table()
    {
        var o = table.gameObject;
        table.Destory();
        // A frame passes before the checks, so removal is judged after the engine has had a tick
        // to carry it out.
        rt.Tick(Frame);
        Assert.True(o.IsDestroyed);
        Assert.Null(SceneObject.Find("GameScene_Root/GameScene"));
    }
}
