/*
 * Checks where the balls stand after the table is built, for the ten ball triangle and the nine
 * ball diamond, and what a restart and HideAllBall do to them. Build uses the config and random
 * source set beforehand, so each test changes those first. Rack positions are offsets from (x0,
 * 24), where x0 is the one random draw.
 */
using System.Numerics;
using Velmora.Game.table;

namespace Velmora.Game.Tests.table;

public class RackTests : TableTest
{
    /// <summary>
    /// R is the ball radius and H is √3 × R, about 2.858: the distance between rows when
    /// neighbouring balls touch with centres 2R apart.
    /// </summary>
    const float R = 1.65f, H = 1.7320508f * R;

    // ball, position, x − x0, z − z0
    [Theory]
    [InlineData(10, 0, 0, 0)]
    [InlineData(5, 1, 2 * R, 0)]
    [InlineData(7, 2, 4 * R, 0)]
    [InlineData(4, 3, 6 * R, 0)]
    [InlineData(1, 4, R, -H)]
    [InlineData(6, 5, 3 * R, -H)]
    [InlineData(9, 6, 5 * R, -H)]
    [InlineData(8, 7, 2 * R, -2 * H)]
    [InlineData(3, 8, 4 * R, -2 * H)]
    [InlineData(2, 9, 3 * R, -3 * H)]
    public void Ten_ball_triangle_points_at_the_cue_ball(int ball, int position, float dx, float dz)
    {
        Build();
        var b = B(ball);
        AssertNear(new Vector3(dx, 1.5f, 24 + dz), b.Transform.Position);
        // Positions count from 0 but shadow names from 1, so position 0 owns shadow1.
        Assert.Equal($"shadow{position + 1}", b.trans_shadow!.Name);
        Assert.True(b.trans_shadow.SceneObject.ActiveSelf);
        // The list runs by ball number, not by place in the rack.
        Assert.Equal(Enumerable.Range(1, 10), table.ballList.Select(x => x.num));
    }

    [Fact]
    public void Ten_ball_rack_matches_the_worked_positions()
    {
        Build();
        // Ball 2 is the tip: x = 3 × 1.65 = 4.95 and z = 24 - 3 × 2.8579 = 15.4263.
        AssertNear(new Vector3(4.95f, 1.5f, 15.4263f), B(2).Transform.Position);
        AssertNear(new Vector3(4.95f, 1.5f, 21.1421f), B(6).Transform.Position);
        AssertNear(new Vector3(0, 1.5f, 24), B(10).Transform.Position);
        AssertNear(new Vector3(1, 1.5f, -33), B(0).Transform.Position);
        Assert.Equal("shadow11", B(0).trans_shadow!.Name);
    }

    /// <summary>
    /// Rows hold 1, 2, 3, 2 and 1 balls, each row H nearer the cue ball, so the last ball stands at
    /// 24 - 4H.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, 0)]
    [InlineData(7, 1, -R, -H)]
    [InlineData(4, 2, R, -H)]
    [InlineData(1, 3, -2 * R, -2 * H)]
    [InlineData(6, 4, 0, -2 * H)]
    [InlineData(9, 5, 2 * R, -2 * H)]
    [InlineData(8, 6, -R, -3 * H)]
    [InlineData(3, 7, R, -3 * H)]
    [InlineData(2, 8, 0, -4 * H)]
    public void Nine_ball_diamond_leaves_ball_5_out(int ball, int position, float dx, float dz)
    {
        config.IsTenBall = false;
        Build();
        AssertNear(new Vector3(dx, 1.5f, 24 + dz), B(ball).Transform.Position);
        Assert.Equal($"shadow{position + 1}", B(ball).trans_shadow!.Name);
        Assert.False(B(5).SceneObject.ActiveSelf);
        Assert.Equal(new[] { 1, 2, 3, 4, 6, 7, 8, 9, 10 }, table.ballList.Select(x => x.num));
        // Nine balls use shadow indexes 0 to 8, so index 9 is left over and must be hidden.
        Assert.False(table.nodeShadow[9]!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// x0 = min + v × (max - min): a draw of 0.25 over -5 to 5 gives -2.5, and 0.5 over -2 to 6
    /// gives 2.
    /// </summary>
    [Theory]
    [InlineData(0.5, -5f, 5f, 0f)]
    [InlineData(0.25, -5f, 5f, -2.5f)]
    [InlineData(0.0, -5f, 5f, -5f)]
    [InlineData(0.5, -2f, 6f, 2f)]
    public void The_rack_x_is_one_float_draw_of_the_match_stream(double v, float min, float max, float x0)
    {
        random = new FixedRandom(v);
        config.minBallPosX = min;
        config.maxBallPosX = max;
        Build();
        // Checks the number of draws too, as an extra one would shift each later value of the
        // stream.
        Assert.Equal(new[] { (min, max) }, random.FloatDraws);
        AssertNear(new Vector3(x0, 1.5f, 24), B(10).Transform.Position);
        AssertNear(new Vector3(x0 + 3 * R, 1.5f, 24 - 3 * H), B(2).Transform.Position);
    }

    [Fact]
    public void Construction_leaves_the_table_blocked_aiming_up_and_the_controller_racked()
    {
        // Set beforehand so that the check below shows building the table clears it.
        controller.isFiring = true;
        Build();
        Assert.Same(table, controller.gameScene);
        Assert.True(table.isGameplayBlocked);
        Assert.Equal(90, table.angle);
        Assert.False(controller.isPause);
        Assert.False(controller.isFiring);
        Assert.Equal(35, table.maxForce);
        Assert.Equal(new Vector3(1, 1.5f, -33), table.whiteBallStartPos);
        Assert.All(new[] { table.line1, table.line2, table.line3 }, l => Assert.NotNull(l));
        Assert.Same(table.gameObject.Transform.Parent, Velmora.Engine.SceneObject.Find(GameScene.RootName)!.Transform);
    }

    [Fact]
    public void A_restart_lists_all_ten_again_and_hides_the_shadows_before_the_next_rack()
    {
        config.IsTenBall = false;
        Build();
        table.ResetGame();
        // Ball 5 returns to the list even though the config still asks for nine balls.
        Assert.Equal(Enumerable.Range(1, 10), table.ballList.Select(x => x.num));
        Assert.All(table.nodeShadow.Take(10), s => Assert.False(s!.SceneObject.ActiveSelf));
        // Index 10 is the cue ball's shadow, which a restart leaves showing.
        Assert.True(table.nodeShadow[10]!.SceneObject.ActiveSelf);
        config.IsTenBall = true;
        // ResetGame does not rack by itself; this call places the balls and reads the changed
        // config.
        controller.GenerateBall();
        Assert.True(B(5).SceneObject.ActiveSelf);
        AssertNear(new Vector3(2 * R, 1.5f, 24), B(5).Transform.Position);
    }

    [Fact]
    public void HideAllBall_hides_the_rack_and_the_cue_ball()
    {
        Build();
        controller.HideAllBall();
        // Number 0 is the cue ball, so 0 to 10 covers it and the ten others.
        Assert.All(Enumerable.Range(0, 11), n => Assert.False(B(n).SceneObject.ActiveSelf));
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
