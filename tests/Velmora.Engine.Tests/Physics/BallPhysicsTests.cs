/*
 * Compares the motion of one or two balls with closed-form results for sliding, rolling, ball
 * hits, throw, cushion rebounds and side spin. Each test builds a table without pockets, and
 * without cushions unless it needs them, sets a ball moving by velocity, impulse or Strike, and
 * reads its state after some ticks. Most expectations are computed from TableConstants and follow
 * a change there, while the fixed ranges do not. RunToContact ends at the tick that reported the
 * hit, so what is read next is the state just after impact. Z runs along the table, x across it
 * and y up.
 */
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
        // Each tick is one fixed step long, so the loop ends right after the step that told of the
        // contact. No contact within the limit, or two told in the same step, fails at Single.
        for (double time = 0; time < limit && l.Contacts.Count == 0; time += TableConstants.FixedDeltaTime) t.Runtime.Tick(TableConstants.FixedDeltaTime);
        return Assert.Single(l.Contacts);
    }

    [Fact]
    public void A_full_strength_centre_strike_sends_the_cue_ball_off_at_250_without_spin()
    {
        var t = new TableFixture(cushions: false, pockets: false);
        var cue = t.Ball("cue", 0, 0);
        // With no side or up offset the impulse acts on the line through the centre, so it gives
        // no spin. An impulse of 35 making a speed of 250 means a ball mass of 0.14.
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
        // Speed times mass as an impulse through the centre gives exactly this speed and no spin,
        // so the ball starts in a pure slide.
        ball.AddForce(new Vector3(0, 0, speed * ball.Mass), ForceMode.Impulse);
        double? rollingAt = null; float speedThen = 0;
        t.Runtime.AddSystem(new AfterStep(w =>
        {
            // Speed of the ball's lowest point over the cloth; it reaches zero when sliding turns
            // into rolling, and the first such step is kept.
            var slip = ball.Velocity.Z - R * ball.AngularVelocity.X;
            if (rollingAt == null && MathF.Abs(slip) < 1e-3f) { rollingAt = w.SimulatedTime; speedThen = ball.Speed; }
        }));
        t.Run(1.5);
        Assert.NotNull(rollingAt);
        // Friction slows a solid ball at rate a while its surface speed grows at 5/2·a, so the
        // slip v closes at 7/2·a. By then 2/7 of the speed is lost: 250 falls to about 178.6.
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
        // The gap of 1.5 beyond touching costs the cue ball a little speed on the cloth, so the
        // hit is compared with the reported closing speed and not with 150.
        var obj = t.Ball("obj", 0, 2 * R + 1.5f);
        cue.Velocity = new Vector3(0, 0, 150);
        var contact = RunToContact(t, obj);
        var s = contact.RelativeSpeed;
        Assert.InRange(s, 140, 150);
        // Between equal masses the object ball takes (1 + e)/2 of the closing speed and the cue
        // ball keeps (1 − e)/2, so the limit of 0.06 below asks for an e of about 0.88 or more.
        Assert.Equal((1 + TableConstants.BallRestitution) / 2 * s, obj.Speed, s * 0.02);
        Assert.True(cue.Speed < 0.06 * s, $"cue ball kept {cue.Speed} of {s}");
        Assert.Equal("cue", contact.OtherObject.Name);
        Assert.Equal(1, contact.Normal.Z, 1e-4); // from the cue ball towards the object ball
        var stopAt = cue.Position;
        t.RunToRest();
        Assert.True(Vector3.Distance(stopAt, cue.Position) < 1.5f, $"stunned cue ball wandered to {cue.Position}");
        Assert.True(obj.Position.Z > 80);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    [InlineData(150f)]
    public void A_rolling_ball_slows_at_a_constant_rate_and_stops_after_v_squared_over_twice_that(float speed)
    {
        var t = new TableFixture(cushions: false, pockets: false);
        var ball = t.Ball("b", 0, 0);
        ball.Velocity = new Vector3(0, 0, speed);
        // Spin that matches the speed, so the ball rolls from the first step with no sliding phase
        // before it.
        ball.AngularVelocity = new Vector3(speed / R, 0, 0);
        var a = TableConstants.RollingResistance * TableConstants.Gravity;
        // The run ends while the ball still creeps at up to 1 u/s, a little short of its full
        // distance; the tolerance below has to cover that remainder.
        var stopAfter = t.RunToRest(60);
        // no drag that grows with speed: the distance is that of a constant deceleration
        Assert.Equal(speed * speed / (2 * a), ball.Position.Z, speed * speed / (2 * a) * 0.01 + 0.1);
        Assert.Equal((speed - 1) / a, stopAfter, speed / a * 0.01 + 1.0 / 60);   // until it is below 1 u/s
    }

    [Fact]
    public void A_half_ball_hit_splits_at_ninety_degrees_stunned()
    {
        var stun = new TableFixture(cushions: false, pockets: false);
        var cue = stun.Ball("cue", 0, 0);
        // Centres are 2R apart at the touch and R apart sideways, so the line of centres stands at
        // asin(1/2) = 30° to the shot. The extra 1.5 is the run-up.
        var obj = stun.Ball("obj", R, 2 * R * MathF.Cos(MathF.PI / 6) + 1.5f);
        cue.Velocity = new Vector3(0, 0, 100);
        var v = RunToContact(stun, obj).RelativeSpeed;
        // With a restitution below 1 the cue ball keeps a little speed along the line of centres,
        // which closes the angle to just under 90°.
        Assert.InRange(Deg(Flat(cue.Velocity), Flat(obj.Velocity)), 84, 90);
        Assert.InRange(obj.Speed / v, 0.80f, 0.88f);   // about cos 30°
        Assert.InRange(cue.Speed / v, 0.42f, 0.52f);   // about sin 30°
        Assert.True(cue.Velocity.X < 0 && obj.Velocity.X > 0);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(60f)]
    public void A_rolling_cue_ball_bends_forward_to_the_angle_of_the_thirty_degree_rule(float cut)
    {
        // the cue ball's line once it rolls again: tan θ = sin φ cos φ / (sin² φ + 2/5)
        var phi = cut * MathF.PI / 180;
        // The hit leaves the cue ball v·sin φ along the tangent but its full forward spin, and
        // rolling settles at 5/7 of the velocity plus 2/7 of the spin's surface speed. That gives
        // 33.7° for a cut of 30° and 20.6° for one of 60°.
        var expected = MathF.Atan(MathF.Sin(phi) * MathF.Cos(phi) / (MathF.Sin(phi) * MathF.Sin(phi) + 0.4f)) * 180 / MathF.PI;
        var t = new TableFixture(cushions: false, pockets: false);
        var cue = t.Ball("cue", 0, -40);
        // This sideways offset puts the line of centres at the cut angle when the balls touch.
        var obj = t.Ball("obj", 2 * R * MathF.Sin(phi), 0);
        cue.Velocity = new Vector3(0, 0, 100);
        cue.AngularVelocity = new Vector3(100 / R, 0, 0);
        RunToContact(t, obj);
        // Time for the slide after the hit to end, since the formula gives the line of a ball that
        // rolls again.
        t.Run(1.5);
        Assert.Equal(expected, Deg(Flat(cue.Velocity), Vector3.UnitZ), 2.5f);
        Assert.True(cue.Velocity.X < 0);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(80f)]
    [InlineData(150f)]
    [InlineData(300f)]
    public void Cut_induced_throw_falls_with_speed_as_the_friction_between_balls_does(float speed)
    {
        // a stunned half-ball hit: the contact slides at v sin 30°; friction μ(slide) of the normal
        // impulse (1 + e)/2·m·v cos 30°, at most the impulse that stops the slide, m·v sin 30°/7
        var slide = speed * 0.5 * TableConstants.MetresPerUnit;
        var mu = TableConstants.BallFrictionMin + TableConstants.BallFrictionRange * Math.Exp(-TableConstants.BallFrictionFalloff * slide);
        var normal = (1 + TableConstants.BallRestitution) / 2 * Math.Cos(Math.PI / 6);
        // The throw is the angle between the friction impulse and the normal one, both in units of
        // m·v. Where the cap of 0.5/7 applies and e is near 1, it comes to about 4.7°.
        var expected = Math.Atan(Math.Min(mu * normal, 0.5 / 7) / normal) * 180 / Math.PI;

        var t = new TableFixture(cushions: false, pockets: false);
        var cue = t.Ball("cue", 0, 0);
        // Almost touching, so the cloth has no distance to slow the cue ball or give it spin
        // before the hit.
        var obj = t.Ball("obj", R, 2 * R * MathF.Cos(MathF.PI / 6) + 0.01f);
        cue.Velocity = new Vector3(0, 0, speed);
        RunToContact(t, obj);
        // Without friction the object ball would leave along the line of centres at 30°; friction
        // drags it towards the shot's direction, and the missing degrees are the throw.
        var thrown = 30 - Deg(Flat(obj.Velocity), Vector3.UnitZ);
        Assert.Equal(expected, thrown, 0.15);
        // Fixed bounds that do not move with the constants: 3.5 to 5.5° at speed 30, 0.4 to 4° at
        // 80 and 150, and 0.4 to 1.5° at 300.
        Assert.InRange(thrown, speed < 50 ? 3.5 : 0.4, speed < 50 ? 5.5 : speed > 200 ? 1.5 : 4);
    }

    [Theory]
    [InlineData(-0.5f, 15f)] // draw
    [InlineData(-0.3f, 40f)]
    [InlineData(0.5f, 15f)]  // follow
    [InlineData(0.3f, 40f)]
    public void Draw_and_follow_slide_then_roll_to_where_the_cloth_model_puts_them(float up, float strength)
    {
        var t = new TableFixture(cushions: false, pockets: false);
        var cue = t.Ball("cue", 0, -20);
        var obj = t.Ball("obj", 0, 0);
        Strike(cue, Vector3.UnitZ, strength, up: up);
        // For travel along +z a hit above the centre gives positive spin about x, and one below it
        // negative spin.
        Assert.Equal(MathF.Sign(up), MathF.Sign(cue.AngularVelocity.X));
        RunToContact(t, obj);
        // from the state just after the hit: the slip v − Rω falls at 7/2·μg; then it rolls at constant deceleration
        double v = cue.Velocity.Z, slip = v - R * cue.AngularVelocity.X;
        double mug = TableConstants.SlidingFriction * TableConstants.Gravity, roll = TableConstants.RollingResistance * TableConstants.Gravity;
        // ts is how long the slip lasts, and dv is the friction's acceleration, directed against
        // the slip. A draw shot has positive slip, so dv is negative and can turn the ball back.
        double ts = Math.Abs(slip) / (3.5 * mug), dv = -Math.Sign(slip) * mug;
        double vr = v + dv * ts;
        // Distance of the slide plus that of the roll, v²/(2·deceleration), signed by the
        // direction in which rolling starts.
        double expected = cue.Position.Z + v * ts + 0.5 * dv * ts * ts + Math.Sign(vr) * vr * vr / (2 * roll);
        var contactZ = cue.Position.Z;
        t.RunToRest(60);
        Assert.Equal(expected, cue.Position.Z, Math.Abs(expected - contactZ) * 0.03 + 0.2);
        Assert.True(up < 0 ? cue.Position.Z < contactZ - 10 : cue.Position.Z > contactZ + 10, $"cue ball went from {contactZ} to {cue.Position.Z}");
        Assert.Equal(0, cue.Position.X, 1e-3);
    }

    /// <summary>A ball sent square into the top cushion at <paramref name="speed"/>; the part of its normal speed it leaves with, and its spin just after.</summary>
    static (float ratio, float away, float spin) SquareRebound(float speed, bool rolling)
    {
        var t = new TableFixture(pockets: false);
        // Starts 0.05 short of the cushion, so the ball arrives with nearly the speed and spin it
        // was given.
        var ball = t.Ball("b", 0, HalfLength - R - 0.05f);
        ball.Velocity = new Vector3(0, 0, speed);
        if (rolling) ball.AngularVelocity = new Vector3(speed / R, 0, 0);
        var before = ball.KineticEnergy;
        var contact = RunToContact(t, ball);
        Assert.True(ball.KineticEnergy < before);
        Assert.Equal(contact.Velocity, ball.Velocity);   // told as it left the cushion
        return (-contact.Velocity.Z / contact.RelativeVelocity.Z, -contact.Velocity.Z, ball.AngularVelocity.X);
    }

    [Fact]
    public void The_cushion_gives_back_less_of_a_faster_ball_and_more_of_a_rolling_one()
    {
        var speeds = new[] { 20f, 60f, 150f, 300f };
        var stunned = speeds.Select(v => SquareRebound(v, rolling: false).ratio).ToArray();
        var rolled = speeds.Select(v => SquareRebound(v, rolling: true).ratio).ToArray();
        for (int i = 1; i < speeds.Length; i++)
        {
            Assert.True(stunned[i] < stunned[i - 1] - 0.01f, $"stunned rebounds {string.Join(", ", stunned)}");
            Assert.True(rolled[i] < rolled[i - 1] - 0.01f, $"rolling rebounds {string.Join(", ", rolled)}");
        }
        Assert.InRange(stunned[0], 0.75f, TableConstants.CushionRestitution);
        Assert.InRange(stunned[^1], 0.5f, 0.72f);
        // a rolling ball's top spin drives it off the cushion faster
        for (int i = 0; i < speeds.Length; i++) Assert.True(rolled[i] > stunned[i] + 0.02f, $"at {speeds[i]}: rolling {rolled[i]}, stunned {stunned[i]}");
        // the nose above the centre grips the ball: a stunned ball leaves turning back against its new line
        var (_, away, spin) = SquareRebound(60, rolling: false);
        Assert.Equal(away * TableConstants.CushionNoseOffset / R, spin, away * 0.03f);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(150f)]
    public void Side_spin_widens_or_narrows_the_cushion_rebound_the_right_way(float strength)
    {
        (Vector3 before, Vector3 after, float spin) Bank(float side)
        {
            var t = new TableFixture(pockets: false);
            var ball = t.Ball("b", 0, 30);
            // The impulse is scaled by the mass, so strength is the speed in units per second at
            // which the ball sets off, at 45° to the cushion.
            Strike(ball, new Vector3(1, 0, 1), strength * TableConstants.BallMass, side: side);
            var spin = ball.AngularVelocity.Y;
            Vector3 before = default;
            t.Runtime.AddSystem(new AfterStep(_ => { if (Of(ball).Contacts.Count == 0) before = ball.Velocity; }));
            var c = RunToContact(t, ball);
            Assert.Equal("top", c.OtherObject.Name);
            Assert.Equal(-1, c.Normal.Z, 1e-4);
            return (before, ball.Velocity, spin);
        }
        var plain = Bank(0);
        var a = Bank(0.5f);
        var b = Bank(-0.5f);
        Assert.True(plain.after.Z < 0);
        // the spin whose contact point runs backwards along the cushion (ω × r against the travel) is running side
        var r = new Vector3(0, 0, R); // from the centre to the cushion
        // Taken from the geometry rather than from the sign of the offset: spin s about y moves
        // the contact point at s·R along x, so negative spin runs against the +x travel and is the
        // running side.
        var (running, reverse) = Vector3.Dot(Vector3.Cross(new Vector3(0, a.spin, 0), r), Vector3.UnitX) < 0 ? (a, b) : (b, a);
        // The margin grows with the shot: 0.8 at strength 40 and 3 at 150.
        Assert.True(running.after.X > plain.after.X + 0.02f * strength, $"running side: {running.after.X} vs {plain.after.X}");
        Assert.True(reverse.after.X < plain.after.X - 0.02f * strength, $"reverse side: {reverse.after.X} vs {plain.after.X}");
        // Angles are measured from the cushion's inward normal, so a wider rebound has the larger
        // angle.
        Assert.True(Deg(Flat(running.after), -Vector3.UnitZ) > Deg(Flat(plain.after), -Vector3.UnitZ) + 3);
        Assert.True(Deg(Flat(reverse.after), -Vector3.UnitZ) < Deg(Flat(plain.after), -Vector3.UnitZ) - 3);
        // side spin leaves the cushion's normal speed nearly as it is
        Assert.Equal(plain.after.Z, running.after.Z, MathF.Abs(plain.after.Z) * 0.15f);
    }

    [Fact]
    public void Side_spin_decays_on_the_cloth_at_its_constant_rate()
    {
        var t = new TableFixture(cushions: false, pockets: false);
        var ball = t.Ball("b", 0, 0);
        ball.AngularVelocity = new Vector3(0, 30, 0);
        t.Run(1);
        Assert.Equal(30 - TableConstants.SpinDeceleration, ball.AngularVelocity.Y, 0.2);
        // Spin about the vertical axis gives the contact point no slip, so the ball must not creep
        // at all; the comparison is exact.
        Assert.Equal(Vector3.Zero, ball.Velocity);
    }
}
