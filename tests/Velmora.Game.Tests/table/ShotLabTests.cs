/*
 * Runs single shots through ShotLab.Simulate and checks the physics it reports: repeatability,
 * potting, spin, the timing of events and the handling of bad layouts. Each test describes a shot
 * in a ShotRequest and reads the final balls and the event list from the result. A refused request
 * gives null and an error text, so several tests assert on that pair before using the result.
 */
using System.Numerics;
using Velmora.Game.table;

namespace Velmora.Game.Tests.table;

public class ShotLabTests
{
    [Fact]
    public void The_same_shot_gives_the_same_table_every_time()
    {
        // No balls are listed, so the full rack is broken at full strength with spin, and the many
        // contacts would magnify any difference between runs.
        var request = new ShotRequest(88f, 1f, new Vector2(0.2f, -0.3f));
        var a = ShotLab.Simulate(request, out _)!;
        var b = ShotLab.Simulate(request, out _)!;
        Assert.NotNull(a.RestTime);
        Assert.Equal(a.RestTime, b.RestTime);
        Assert.Equal(a.Balls, b.Balls);
        // The ball numbers are joined into text because a collection inside a tuple would be
        // compared by reference.
        Assert.Equal(a.Events.Select(e => (e.Time, e.Kind, string.Join(",", e.Balls))), b.Events.Select(e => (e.Time, e.Kind, string.Join(",", e.Balls))));
    }

    [Fact]
    public void A_ball_driven_straight_at_a_corner_pocket_is_potted()
    {
        // cue ball behind ball 1 on the diagonal into the top-right pocket
        var dir = Vector2.Normalize(new Vector2(21, 45));
        var one = dir * 30f;
        // The cue ball sits 6 units behind ball 1 on the same line, so the aim is about 65 degrees
        // and the hit is full.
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
        // Only the vertical spin differs between the three shots, so the no-spin shot is the
        // baseline for the other two.
        ShotLab.Result Shot(float spinY) => ShotLab.Simulate(new ShotRequest(90, 0.3f, new Vector2(0, spinY), Balls: [(0, new(0, -20)), (1, new(0, 0))]), out _)!;
        var draw = Shot(-0.8f).Balls.Single(b => b.Number == 0);
        var stun = Shot(0f).Balls.Single(b => b.Number == 0);
        var follow = Shot(0.8f).Balls.Single(b => b.Number == 0);
        Assert.True(draw.Z < stun.Z - 2, $"draw {draw.Z} vs stun {stun.Z}");
        Assert.True(follow.Z > stun.Z + 2, $"follow {follow.Z} vs stun {stun.Z}");
    }

    [Fact]
    public void Impacts_are_told_at_their_instant_and_the_rest_only_once_every_ball_is_still()
    {
        var r = ShotLab.Simulate(new ShotRequest(90, 0.5f, Vector2.Zero, Balls: [(0, new(0, -20)), (1, new(0, 0))]), out var error)!;
        Assert.True(r != null, error);
        var hit = r.Events.First(e => e.Kind == "ball-ball");
        // the two centres one diameter apart, the struck ball still where it stood
        Assert.Equal([0, 1], hit.Balls);
        Assert.Equal(3f, Vector2.Distance(new(hit.Positions[0][0], hit.Positions[0][1]), new(hit.Positions[1][0], hit.Positions[1][1])), 0.01f);
        Assert.Equal(0f, hit.Positions[1][1], 0.001f);
        // Ball 1 is the first to reach a rail, the top one at z = 45, with its centre one radius
        // short at 43.5.
        var cushion = r.Events.First(e => e.Kind == "cushion");
        Assert.Equal(45f - 1.5f, cushion.Positions[0][1], 0.001f);
        Assert.NotEqual(0, (hit.Time * 120) % 1, 3);   // inside a step, not at its end
        var rest = r.Events[^1];
        Assert.Equal("rest", rest.Kind);
        Assert.All(rest.Speeds, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Balls_put_down_overlapping_are_pushed_apart_and_one_in_a_pocket_mouth_is_refused()
    {
        // Balls 1 and 2 start about 1.12 apart, well under the 3 units of touching balls.
        var r = ShotLab.Simulate(new ShotRequest(0, 0.05f, Vector2.Zero, Balls: [(0, new(-10, 0)), (1, new(0, 0)), (2, new(1, 0.5f))]), out var error)!;
        Assert.True(r != null, error);
        var one = r.Balls.Single(b => b.Number == 1); var two = r.Balls.Single(b => b.Number == 2);
        Assert.True(Vector2.Distance(new(one.X, one.Z), new(two.X, two.Z)) >= 3 - 1e-3f, $"{one} and {two} still overlap");

        Assert.Null(ShotLab.Simulate(new ShotRequest(0, 0.5f, Vector2.Zero, Balls: [(0, new(0, 0)), (3, new(-19.4f, -43.4f))]), out error));
        Assert.Contains("mouth", error);
    }
}
