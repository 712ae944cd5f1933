using System.Numerics;
using Velmora.Engine.Physics;
using static Velmora.Engine.Tests.Physics.TableFixture;

namespace Velmora.Engine.Tests.Physics;

public class BallPhysicsTests
{
    /// <summary>Ticks the runtime until <paramref name="ball"/> has been told of a contact.</summary>
    static Contact RunToContact(TableFixture t, Rigidbody ball, double limit = 3)
    {
        var l = Of(ball);
        for (double time = 0; time < limit && l.Contacts.Count == 0; time += 1.0 / 120) t.Runtime.Tick(1.0 / 120);
        return Assert.Single(l.Contacts);
    }

    [Fact]
    public void A_full_strength_centre_strike_sends_the_cue_ball_off_at_250_without_spin()
    {
        var t = new TableFixture(cushions: false, pockets: false);
        var cue = t.Ball("cue", 0, 0);
        Strike(cue, Vector3.UnitZ, 35);
        Assert.Equal(250, cue.Speed, 0.01);
        Assert.Equal(0, cue.AngularSpeed, 1e-4);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    [InlineData(250)]
    public void A_sliding_ball_starts_rolling_at_five_sevenths_of_its_speed(float speed)
    {
        var t = new TableFixture(cushions: false, pockets: false);
        var ball = t.Ball("b", 0, -40);
        ball.AddForce(new Vector3(0, 0, speed * ball.Mass), ForceMode.Impulse);
        double? rollingAt = null; float speedThen = 0;
        t.Runtime.AddSystem(new AfterStep(w =>
        {
            var slip = ball.Velocity.Z - R * ball.AngularVelocity.X;
            if (rollingAt == null && MathF.Abs(slip) < 1e-3f) { rollingAt = w.SimulatedTime; speedThen = ball.Speed; }
        }));
        t.Run(1.5);
        Assert.NotNull(rollingAt);
        Assert.Equal(5f / 7 * speed, speedThen, speed * 0.01);
        // slip falls at 7/2 of the sliding friction's deceleration
        var expected = 2 * speed / (7 * TableConstants.SlidingFriction * TableConstants.Gravity);
        Assert.Equal(expected, rollingAt!.Value, 1.0 / 60);
        Assert.Equal(0, ball.Velocity.X, 1e-6);
        Assert.Equal(R, ball.Position.Y, 1e-6);
    }

    [Fact]
    public void A_stun_shot_stops_the_cue_ball_and_passes_nearly_all_its_speed()
    {
        var t = new TableFixture(cushions: false, pockets: false);
        var cue = t.Ball("cue", 0, 0);
        var obj = t.Ball("obj", 0, 2 * R + 1.5f);
        cue.Velocity = new Vector3(0, 0, 150);
        var contact = RunToContact(t, obj);
        var s = contact.RelativeSpeed;
        Assert.InRange(s, 140, 150);
        Assert.Equal((1 + TableConstants.BallRestitution) / 2 * s, obj.Speed, s * 0.02);
        Assert.True(cue.Speed < 0.06 * s, $"cue ball kept {cue.Speed} of {s}");
        Assert.Equal("cue", contact.OtherObject.Name);
        Assert.Equal(1, contact.Normal.Z, 1e-4); // from the cue ball towards the object ball
        var stopAt = cue.Position;
        t.RunToRest();
        Assert.True(Vector3.Distance(stopAt, cue.Position) < 1.5f, $"stunned cue ball wandered to {cue.Position}");
        Assert.True(obj.Position.Z > 80);
    }

    [Fact]
    public void A_half_ball_hit_splits_at_ninety_degrees_stunned_and_near_thirty_rolling()
    {
        // stun: the cue ball slides without spin into the object ball, half of it covered
        var stun = new TableFixture(cushions: false, pockets: false);
        var cue = stun.Ball("cue", 0, 0);
        var obj = stun.Ball("obj", R, 2 * R * MathF.Cos(MathF.PI / 6) + 1.5f);
        cue.Velocity = new Vector3(0, 0, 100);
        var v = RunToContact(stun, obj).RelativeSpeed;
        var cueDir = Flat(cue.Velocity);
        var objDir = Flat(obj.Velocity);
        var stunThrow = 30 - Deg(objDir, Vector3.UnitZ);
        Assert.InRange(Deg(cueDir, objDir), 82, 90);
        Assert.InRange(obj.Speed / v, 0.80f, 0.88f);   // about cos 30°
        Assert.InRange(cue.Speed / v, 0.42f, 0.52f);   // about sin 30°
        Assert.True(cue.Velocity.X < 0 && obj.Velocity.X > 0);

        // rolling: the cue ball's follow bends it forward to near 30° off its line
        var roll = new TableFixture(cushions: false, pockets: false);
        cue = roll.Ball("cue", 0, -40);
        obj = roll.Ball("obj", R, 0);
        cue.Velocity = new Vector3(0, 0, 100);
        cue.AngularVelocity = new Vector3(100 / R, 0, 0);
        RunToContact(roll, obj);
        var rollThrow = 30 - Deg(Flat(obj.Velocity), Vector3.UnitZ);
        roll.Run(1.5);
        var deflection = Deg(Flat(cue.Velocity), Vector3.UnitZ);
        Assert.InRange(deflection, 28, 36);
        Assert.True(cue.Velocity.X < 0);

        // friction throws the object ball off the line of centres, less so for a rolling cue ball
        Assert.InRange(stunThrow, 1.5f, 5);
        Assert.InRange(rollThrow, 0.3f, stunThrow - 0.5f);
    }

    [Theory]
    [InlineData(-0.5f)] // draw
    [InlineData(0.5f)]  // follow
    public void Draw_comes_back_and_follow_goes_on_after_a_straight_hit(float up)
    {
        var t = new TableFixture(cushions: false, pockets: false);
        var cue = t.Ball("cue", 0, -20);
        var obj = t.Ball("obj", 0, 0);
        Strike(cue, Vector3.UnitZ, 15, up: up);
        Assert.Equal(MathF.Sign(up), MathF.Sign(cue.AngularVelocity.X));
        RunToContact(t, obj);
        var contactZ = cue.Position.Z;
        t.RunToRest();
        var travel = cue.Position.Z - contactZ;
        Assert.True(up < 0 ? travel < -5 : travel > 5, $"cue ball travelled {travel} after the hit");
        Assert.Equal(0, cue.Position.X, 1e-3);
        Assert.True(obj.Position.Z > 30);
    }

    [Fact]
    public void Side_spin_widens_or_narrows_the_cushion_rebound_the_right_way()
    {
        (Vector3 before, Vector3 after, float spin) Bank(float side)
        {
            var t = new TableFixture(pockets: false);
            var ball = t.Ball("b", 0, 30);
            Strike(ball, new Vector3(1, 0, 1), 10, side: side);
            var spin = ball.AngularVelocity.Y;
            Vector3 before = default;
            t.Runtime.AddSystem(new AfterStep(_ => { if (Of(ball).Contacts.Count == 0) before = ball.Velocity; }));
            var c = RunToContact(t, ball);
            Assert.Equal("top", c.OtherObject.Name);
            Assert.Equal(-1, c.Normal.Z, 1e-4);
            return (before, ball.Velocity, spin);
        }
        var plain = Bank(0);
        var a = Bank(0.6f);
        var b = Bank(-0.6f);
        Assert.True(plain.after.Z < 0);
        Assert.InRange(-plain.after.Z / plain.before.Z, TableConstants.CushionRestitution - 0.08f, TableConstants.CushionRestitution + 0.05f);

        // the spin whose contact point runs backwards along the cushion (ω × r against the travel) is running side
        var r = new Vector3(0, 0, R); // from the centre to the cushion
        var (running, reverse) = Vector3.Dot(Vector3.Cross(new Vector3(0, a.spin, 0), r), Vector3.UnitX) < 0 ? (a, b) : (b, a);
        Assert.True(running.after.X > plain.after.X + 2, $"running side: {running.after.X} vs {plain.after.X}");
        Assert.True(reverse.after.X < plain.after.X - 0.5f, $"reverse side: {reverse.after.X} vs {plain.after.X}");
        Assert.True(Deg(Flat(running.after), -Vector3.UnitZ) > Deg(Flat(plain.after), -Vector3.UnitZ));
    }

    [Fact]
    public void The_cushion_nose_above_the_centre_turns_the_rebound_into_roll_and_uses_a_rolling_balls_spin()
    {
        (float speed, float spin, float settled) Rebound(bool rolling)
        {
            var t = new TableFixture(pockets: false);
            var ball = t.Ball("b", 0, HalfLength - R - 0.3f);
            ball.Velocity = new Vector3(0, 0, 60);
            if (rolling) ball.AngularVelocity = new Vector3(60 / R, 0, 0);
            var before = ball.KineticEnergy;
            RunToContact(t, ball);
            Assert.True(ball.KineticEnergy < before);
            var (speed, spin) = (-ball.Velocity.Z, ball.AngularVelocity.X);
            float? settled = null;
            t.Runtime.AddSystem(new AfterStep(_ =>
            {
                if (settled == null && MathF.Abs(ball.Velocity.Z - R * ball.AngularVelocity.X) < 1e-3f) settled = -ball.Velocity.Z;
            }));
            t.Run(1);
            return (speed, spin, settled ?? 0);
        }
        var stun = Rebound(rolling: false);
        var roll = Rebound(rolling: true);
        // moving along −z after the rebound, natural roll is ω.x < 0: the nose gives a stunned ball roll
        Assert.True(stun.spin < -5, $"stunned ball left the cushion with spin {stun.spin}");
        // a rolling ball's top spin drives it off the cushion faster than a stunned ball's
        Assert.True(roll.speed > stun.speed + 5, $"rolling {roll.speed} vs stunned {stun.speed}");
        Assert.InRange(stun.speed / 60, 0.4f, TableConstants.CushionRestitution);
        Assert.InRange(roll.speed / 60, 0.6f, 1f);
        // once rolling again, both keep a believable fraction of their approach speed
        Assert.InRange(stun.settled / 60, 0.5f, 0.8f);
        Assert.InRange(roll.settled / 60, 0.5f, 0.8f);
    }
}
