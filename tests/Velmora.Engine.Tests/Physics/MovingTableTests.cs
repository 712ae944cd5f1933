using System.Numerics;
using Velmora.Engine.Physics;
using Xunit;
using Phys = Velmora.Engine.Physics.Physics;
using static Velmora.Engine.Tests.Physics.TableFixture;

namespace Velmora.Engine.Tests.Physics;

/// <summary>
/// A rolling ball is shown through its parents' frames, which are kept between steps: whatever moves
/// the table (its transform, a new parent, a clone of the table) must show the ball where it rolls.
/// </summary>
public class MovingTableTests
{
    static void Steps(TableFixture t, int n)
    {
        for (int i = 0; i < n; i++) t.Runtime.Tick(TableConstants.FixedDeltaTime);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("turned")]
    [InlineData("reparented")]
    public void A_rolling_ball_is_shown_where_it_rolls_after_the_table_under_it_changes(string change)
    {
        var t = new TableFixture(cushions: false, pockets: false);
        var ball = t.Ball("b", 0, -20);
        ball.Velocity = new Vector3(0, 0, 30);
        Steps(t, 10);
        var local = ball.Transform.LocalPosition;

        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(3, 0, -2);
        switch (change)
        {
            case "moved": t.Table.Transform.Position = new Vector3(0, 0, 7); break;
            case "turned": t.Table.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f); break;
            case "reparented": t.Table.Transform.SetParent(holder.Transform, worldPositionStays: false); break;
        }
        // the ball is carried with the table and goes on rolling from there; shown through a stale
        // frame it would be off by the table's change
        var carried = t.Table.Transform.TransformPoint(local);
        var v = ball.Velocity;
        Steps(t, 6);
        var expected = carried + v * (6 * TableConstants.FixedDeltaTime);
        Assert.Equal(expected.X, ball.Transform.Position.X, 0.1);
        Assert.Equal(expected.Z, ball.Transform.Position.Z, 0.1);
    }

    [Fact]
    public void A_table_of_more_shapes_than_the_grid_holds_still_stops_a_ball_at_the_far_one()
    {
        var t = new TableFixture(cushions: false, pockets: false);
        // seventy small posts across the table, the one in the ball's way last
        for (int i = 0; i < 69; i++) t.Cushion($"post{i}", new Vector3(-18 + (i % 10) * 4, 2, 30 + (i / 10) * 2), new Vector3(0.5f, 4, 0.5f));
        var wall = t.Cushion("wall", new Vector3(0, 2, -30), new Vector3(40, 4, 2));
        var ball = t.Ball("b", 0, 0);
        ball.Velocity = new Vector3(0, 0, -40);
        Steps(t, 120);
        Assert.Contains(Of(ball).Contacts, c => c.Other == wall);
        Assert.True(ball.Position.Z > -29 + R, $"the ball went through the wall to {ball.Position.Z}");
    }

    [Theory]
    [InlineData("none")]
    [InlineData("cast")]
    [InlineData("overlap")]
    public void A_moved_wall_stops_a_ball_where_it_is_now_even_when_a_query_saw_it_first(string query)
    {
        var t = new TableFixture(cushions: false, pockets: false);
        var wall = t.Cushion("wall", new Vector3(0, 2, -30), new Vector3(40, 4, 2));
        var ball = t.Ball("b", 0, 0);
        Steps(t, 2);
        wall.Transform.Position = new Vector3(0, 2, -12);
        // a query between the move and the next step brings the wall's own geometry up to date first
        if (query == "cast") Assert.True(Phys.SphereCast(new Vector3(0, R, 0), R, -Vector3.UnitZ, out _));
        if (query == "overlap") Phys.OverlapSphere(new Vector3(0, R, -11), 2);
        ball.Velocity = new Vector3(0, 0, -40);
        Steps(t, 60);
        Assert.Contains(Of(ball).Contacts, c => c.Other == wall);
        Assert.True(ball.Position.Z > -11 + R - 0.01f, $"the ball went through the moved wall to {ball.Position.Z}");
    }
}
