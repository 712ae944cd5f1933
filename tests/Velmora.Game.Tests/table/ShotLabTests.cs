using System.Numerics;
using Velmora.Game.table;

namespace Velmora.Game.Tests.table;

public class ShotLabTests
{
    [Fact]
    public void The_same_shot_gives_the_same_table_every_time()
    {
        var request = new ShotRequest(88f, 1f, new Vector2(0.2f, -0.3f));
        var a = ShotLab.Simulate(request, out _)!;
        var b = ShotLab.Simulate(request, out _)!;
        Assert.NotNull(a.RestTime);
        Assert.Equal(a.RestTime, b.RestTime);
        Assert.Equal(a.Balls, b.Balls);
        Assert.Equal(a.Events.Select(e => (e.Time, e.Kind, string.Join(",", e.Balls))), b.Events.Select(e => (e.Time, e.Kind, string.Join(",", e.Balls))));
    }

    [Fact]
    public void A_ball_driven_straight_at_a_corner_pocket_is_potted()
    {
        // cue ball behind ball 1 on the diagonal into the top-right pocket
        var dir = Vector2.Normalize(new Vector2(21, 45));
        var one = dir * 30f;
        var cue = one - dir * 6f;
        var angle = MathF.Atan2(dir.Y, dir.X) * 180 / MathF.PI;
        var r = ShotLab.Simulate(new ShotRequest(angle, 0.6f, Vector2.Zero, Balls: [(0, cue), (1, one)]), out var error);
        Assert.True(r != null, error);
        Assert.Contains(r!.Events, e => e.Kind == "pocket" && e.Balls.SequenceEqual([1]));
        Assert.True(r.Balls.Single(b => b.Number == 1).Potted);
        Assert.False(r.Balls.Single(b => b.Number == 0).Potted);
    }

    [Fact]
    public void Draw_brings_the_cue_ball_back_and_follow_takes_it_on()
    {
        ShotLab.Result Shot(float spinY) => ShotLab.Simulate(new ShotRequest(90, 0.3f, new Vector2(0, spinY), Balls: [(0, new(0, -20)), (1, new(0, 0))]), out _)!;
        var draw = Shot(-0.8f).Balls.Single(b => b.Number == 0);
        var stun = Shot(0f).Balls.Single(b => b.Number == 0);
        var follow = Shot(0.8f).Balls.Single(b => b.Number == 0);
        Assert.True(draw.Z < stun.Z - 2, $"draw {draw.Z} vs stun {stun.Z}");
        Assert.True(follow.Z > stun.Z + 2, $"follow {follow.Z} vs stun {stun.Z}");
    }
}
