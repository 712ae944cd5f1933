/*
 * Exercises the whole table: breaks, pots, layers, triggers, casts, teleports, sleep and rotation.
 * A test builds a TableFixture, places and moves balls, then runs it by time, by single steps or
 * until rest. Where the end state would not be enough, an AfterStep system looks at the balls
 * after each physics step, and Listener keeps the contacts and trigger entries they were told. The
 * fixture has to be built first, as scene objects and Phys queries are given no runtime. It also
 * turns on the world's invariant checks, so a ball sunk into another can fail any of these tests.
 */
using System.Numerics;
using Velmora.Engine.Physics;
using Phys = Velmora.Engine.Physics.Physics;
using static Velmora.Engine.Tests.Physics.TableFixture;

namespace Velmora.Engine.Tests.Physics;

public class TablePhysicsTests
{
    /// <summary>A full-strength break from the cue ball's spot at the apex of a rack whose apex is at x0.</summary>
    static TableFixture Break(float x0 = 0, float cueX = 0.4f)
    {
        var t = new TableFixture();
        var cue = t.Ball("cue", cueX, -33);
        t.Rack(x0);
        // Rack adds its widest row first and the single apex ball last, so the apex is the final
        // entry; the cue ball, added before the rack, is entry 0.
        var apex = t.Balls[^1].Position;
        // Aims at the apex ball's centre from wherever the cue ball stands, so a shifted rack is
        // still hit full.
        Strike(cue, apex - cue.Position, BreakImpulse);
        return t;
    }

    [Theory]
    [InlineData(-5f)]
    [InlineData(-1.5f)]
    [InlineData(2f)]
    [InlineData(5f)]
    public void A_full_break_opens_the_rack_over_the_table_loses_energy_at_every_step_and_settles_in_five_to_ten_seconds(float apexX)
    {
        var t = Break(apexX);
        // Strike acts at once, so the energy read here already holds the whole break.
        double last = t.ClothEnergy(), rise = 0;
        var start = last;
        var cushioned = new HashSet<string>();
        // Entries start at 0, the middle of the table, and can only fall, so a negative one means
        // that ball crossed into the cue ball's half.
        var farthest = new float[t.Balls.Count];
        t.Runtime.AddSystem(new AfterStep(_ =>
        {
            var e = t.ClothEnergy();
            // Keeps the largest rise between two steps, which a comparison of start and end would
            // miss. ClothEnergy leaves out balls freed to fall, so the drop into a pocket does not
            // count as a gain.
            rise = Math.Max(rise, e - last);
            last = e;
            // Starts at 1 to leave out the cue ball.
            for (int i = 1; i < t.Balls.Count; i++)
            {
                if (Of(t.Balls[i]).Contacts.Any(c => c.Other.Tag == "wall")) cushioned.Add(t.Balls[i].Name);
                farthest[i] = MathF.Min(farthest[i], t.Balls[i].Position.Z);
            }
        }));
        var settled = t.RunToRest();
        Assert.True(rise <= start * 1e-9, $"energy rose by {rise}");
        Assert.InRange(settled, 4.5, 10);
        // most object balls reach a cushion and some come back past the middle of the table
        Assert.True(cushioned.Count + t.Potted.Count >= 6, $"{cushioned.Count} reached a cushion, {t.Potted.Count} were potted");
        Assert.True(farthest.Skip(1).Count(z => z < 0) >= 2, $"a break kept to the rack's half: {string.Join(", ", farthest)}");

        // soon after, every ball on the cloth is truly still and asleep
        t.Run(0.5);
        // RunToRest is content with speeds of up to 1, so balls may still creep when it returns;
        // the extra half second lets them stop and fall asleep.
        foreach (var b in t.Balls.Where(b => b.SceneObject.ActiveSelf && b.SceneObject.Layer == 0))
        {
            Assert.True(b.IsSleeping, $"{b.Name} still awake at {b.Velocity}, {b.AngularVelocity}");
            Assert.Equal(Vector3.Zero, b.Velocity);
            Assert.Equal(Vector3.Zero, b.AngularVelocity);
        }
    }

    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.01f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    public void A_full_strength_ball_grazing_the_side_of_a_rack_adds_no_energy_and_no_ball_leaves_the_cloth(float overlap)
    {
        // the cue ball runs straight up the table past the rack's corner ball, its path overlapping that ball's by 'overlap'
        var t = new TableFixture();
        t.Rack();
        // The leftmost ball of the back row, which sticks out furthest on the cue ball's side.
        var corner = t.Balls.MinBy(b => b.Position.X)!;
        var cue = t.Ball("cue", corner.Position.X - 2 * R + overlap, -33);
        Strike(cue, Vector3.UnitZ, BreakImpulse);
        t.Run(1.0 / 60);
        // After one frame the cue ball has gone about 6 of the 57 units to the rack's back row, so
        // this baseline is taken before any ball is hit.
        var start = t.ClothEnergy();
        double rise = 0, last = start;
        var off = new List<string>();
        t.Runtime.AddSystem(new AfterStep(_ =>
        {
            var e = t.ClothEnergy();
            rise = Math.Max(rise, e - last);
            last = e;
            foreach (var b in t.Balls.Where(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.Layer == 0))
            {
                var p = b.Position;
                // Near the four corners and the two side pockets a ball may rightly pass the
                // cushion line, so the bounds are not applied there.
                bool inMouth = MathF.Abs(p.X) > HalfWidth - 6 && (MathF.Abs(p.Z) > HalfLength - 6 || MathF.Abs(p.Z) < 6);
                // Elsewhere a centre stays R inside the cushion faces. The finite test is needed
                // as well, because comparisons with NaN are false and would let such a ball
                // through.
                if (!float.IsFinite(p.X + p.Z) || (!inMouth && (MathF.Abs(p.X) > HalfWidth - R + 1e-3f || MathF.Abs(p.Z) > HalfLength - R + 1e-3f)))
                    off.Add($"{b.Name} at {p}");
            }
        }));
        t.RunToRest();
        Assert.True(rise <= start * 1e-9, $"energy rose by {rise}");
        Assert.Empty(off);
    }

    static List<int> Record(TableFixture t, double[] frames, int steps)
    {
        var trace = new List<int>();
        t.Runtime.AddSystem(new AfterStep(w =>
        {
            // One tick can run several steps and overshoot the target; dropping the surplus keeps
            // traces of different frame rates equally long.
            if (w.StepCount > steps) return;
            foreach (var b in t.Balls)
            {
                var p = b.Transform.Position; var v = b.Velocity; var q = b.Transform.Rotation;
                // Stores the bits of each float, so traces compare exactly with no tolerance.
                // Eleven balls with seven values over 600 steps make 46,200 entries.
                foreach (var f in new[] { p.X, p.Y, p.Z, v.X, v.Z, q.X, q.W }) trace.Add(BitConverter.SingleToInt32Bits(f));
            }
        }));
        // Cycles through the frame lengths until enough fixed steps are done; the number of ticks
        // differs between rates, the number of steps recorded does not.
        for (int i = 0; t.World.StepCount < steps; i++) t.Runtime.Tick(frames[i % frames.Length]);
        return trace;
    }

    [Fact]
    public void The_same_break_gives_bit_identical_tables_on_every_run_and_at_any_frame_rate()
    {
        const int steps = 600; // five seconds: the whole break, pots included
        var first = Record(Break(), [1.0 / 60], steps);
        var again = Record(Break(), [1.0 / 60], steps);
        var uneven = Record(Break(), [1.0 / 144, 1.0 / 30, 0.013, 1.0 / 90], steps);
        Assert.Equal(first, again);
        Assert.Equal(first, uneven);
        // A shift of 0.01 in the cue ball's start must change the trace, which shows that the
        // equalities above are not met by a record blind to the motion.
        Assert.NotEqual(first, Record(Break(cueX: 0.41f), [1.0 / 60], steps));
    }

    [Fact]
    public void A_potted_ball_drops_through_the_table_on_layer_6_and_reaches_the_catch_volume()
    {
        var t = new TableFixture();
        var ball = t.Ball("b", 12, 36);
        ball.Velocity = new Vector3(50, 0, 50);        // straight into the top-right pocket
        // The pocket centred at x 21.5 and z 45.5; from (12, 36) it lies 9.5 away on both axes,
        // which is why equal velocities lead into it.
        var hole = t.Table.Transform.Children.Select(c => c.SceneObject).First(o => o.Tag == "hole" && o.Transform.Position.X > 0 && o.Transform.Position.Z > 40);
        var holeListener = hole.AddComponent<Listener>();
        float lowest = float.MaxValue;
        // Read at each step while the ball is active, as it is hidden once it enters the catch
        // volume.
        t.Runtime.AddSystem(new AfterStep(_ => { if (ball.SceneObject.ActiveSelf) lowest = MathF.Min(lowest, ball.Position.Y); }));
        t.Run(2);

        var entered = Of(ball).Entered.Select(c => c.Tag).ToList();
        Assert.Equal(["hole", "destroy_hole"], entered);           // each once
        Assert.Equal([ball.GetComponent<SphereCollider>()!], holeListener.Entered); // the pocket is told too
        Assert.False(ball.SceneObject.ActiveSelf);
        Assert.True(lowest < -6, $"the ball only fell to {lowest}");   // the step before it reaches the catch volume (top at -10)
        Assert.DoesNotContain(Of(ball).Contacts, c => c.Other.Tag == "wall" && c.Collider.SceneObject.Layer == 6);
        Assert.Single(t.Potted);
    }

    [Fact]
    public void A_ball_on_layer_6_passes_layer_0_and_rests_on_a_layer_6_catch_box_told_once()
    {
        var t = new TableFixture(cushions: false, pockets: false);
        // Its top is at y 0, where the ball would stop if layers 0 and 6 collided; the top of the
        // second box is at −19.
        var floor0 = t.Cushion("floor0", new Vector3(0, -1, 0), new Vector3(20, 2, 20));
        var floor6 = t.Cushion("floor6", new Vector3(0, -20, 0), new Vector3(20, 2, 20));
        floor6.SceneObject.Layer = 6;
        // No bounce, with the smaller of the two values winning, so the ball lands once and a
        // single contact is told.
        floor6.Material = new PhysicsMaterial("catch") { Bounciness = 0, BounceCombine = PhysicsMaterialCombine.Minimum };
        var ball = t.Ball("b", 0, 0);
        ball.SceneObject.Layer = 6;
        // Balls are made with their height frozen, so this one has to be released to fall.
        ball.Constraints = RigidbodyConstraints.None;
        ball.Velocity = new Vector3(3, 0, 0);
        t.Run(3);
        Assert.Equal(-19 + R, ball.Position.Y, 0.01);
        var contact = Assert.Single(Of(ball).Contacts);
        Assert.Same(floor6, contact.Other);
        Assert.Equal(1, contact.Normal.Y, 1e-4);
        // Reached by a free fall of 19 units from one surface to the other.
        Assert.True(contact.RelativeSpeed > 50);
        Assert.True(ball.IsSleeping);
        Assert.True(Phys.GetIgnoreLayerCollision(0, 6) && !Phys.GetIgnoreLayerCollision(6, 6));
    }

    [Fact]
    public void Trigger_entry_is_told_once_per_entry_to_both_sides()
    {
        var t = new TableFixture(pockets: false);
        var zone = new SceneObject("zone", t.Table.Transform);
        zone.Transform.Position = new Vector3(0, R, 39);
        var box = zone.AddComponent<BoxCollider>();
        // The zone covers z 37 to 41 across the full width, so the ball cannot reach the top
        // cushion at 45 without passing through it.
        box.Size = new Vector3(42, 4, 4);
        box.IsTrigger = true;
        var zoneListener = zone.AddComponent<Listener>();
        var ball = t.Ball("b", 0, 25);
        ball.Velocity = new Vector3(0, 0, 80);
        // At most 16 units at this speed, from z 25 to 41 at the furthest, so the first check sees
        // a single entry.
        t.Run(0.2);
        // into the zone and on to the cushion behind it
        Assert.Equal([box], Of(ball).Entered);
        Assert.Single(zoneListener.Entered);
        t.RunToRest();  // back out through it after the rebound
        // The second entry comes from the rebound: the ball has left the zone by the cushion side
        // and enters it again.
        Assert.Equal([box, box], Of(ball).Entered);
        Assert.DoesNotContain(Of(ball).Contacts, c => c.Other == box); // triggers do not collide
        Assert.Contains(Of(ball).Contacts, c => c.Other.Tag == "wall");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.2f)]
    [InlineData(-2.5f)]
    public void A_sphere_cast_meets_the_first_ball_at_the_touching_distance(float dx)
    {
        var t = new TableFixture();
        var cue = t.Ball("cue", 0, -20);
        var near = t.Ball("near", dx, 0);
        t.Ball("behind", 0, 10);
        var potted = t.Ball("potted", 0, -10);
        // This ball is the nearest in the path, and the mask of layer 0 alone has to keep it out
        // of the result.
        potted.SceneObject.Layer = 6;
        var origin = cue.Position;
        // The cast starts inside the cue ball's own collider, which must not be reported as the
        // hit.
        Assert.True(Phys.SphereCast(origin, R, Vector3.UnitZ, out var hit, 150, 1 << 0));
        Assert.Same(near.GetComponent<SphereCollider>(), hit.Collider);
        // The sphere touches when the centres are 2R apart; with dx sideways, √(4R² − dx²) of that
        // lies along the path. For a full hit, dx = 0, the distance is 20 − 2R.
        var expected = 20 - MathF.Sqrt(4 * R * R - dx * dx);
        Assert.Equal(expected, hit.Distance, 1e-3);
        var centreAtHit = origin + Vector3.UnitZ * hit.Distance;
        var normal = Vector3.Normalize(centreAtHit - near.Position);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-4f);
        Assert.True(Vector3.Distance(near.Position + normal * R, hit.Point) < 1e-3f);
        Assert.Same(near, hit.Rigidbody);
    }

    [Fact]
    public void Casts_meet_cushions_skip_triggers_and_what_they_start_in_and_honour_the_mask()
    {
        var t = new TableFixture();
        var cue = t.Ball("cue", 0, 30);
        // along +x to the right cushion: the cue ball itself and the side pocket's trigger are not seen
        Assert.True(Phys.SphereCast(cue.Position, R, Vector3.UnitX, out var hit, 150, 1));
        Assert.Equal("wall", hit.Collider.Tag);
        // The sphere's centre stops R short of the cushion's face at x 21.
        Assert.Equal(HalfWidth - R, hit.Distance, 1e-3);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        Assert.Equal(HalfWidth, hit.Point.X, 1e-3);
        // a ray down from above meets the ball's top
        Assert.True(Phys.Raycast(new Vector3(0, 10, 30), -Vector3.UnitY, out var down));
        Assert.Same(cue, down.Rigidbody);
        Assert.Equal(10 - 2 * R, down.Distance, 1e-3);
        // too short, or masked out
        Assert.False(Phys.SphereCast(cue.Position, R, Vector3.UnitX, out _, 10, 1));
        Assert.False(Phys.SphereCast(cue.Position, R, Vector3.UnitX, out _, 150, 1 << 3));
        // triggers only when asked
        Assert.True(Phys.SphereCast(new Vector3(0, R, 44), 0.5f, Vector3.UnitX, out var trig, 150, 1, QueryTriggerInteraction.Collide));
        Assert.Equal("hole", trig.Collider.Tag);
    }

    [Fact]
    public void A_teleport_through_the_transform_is_taken_at_the_next_step_and_bad_values_are_refused()
    {
        var t = new TableFixture(pockets: false);
        var ball = t.Ball("b", 0, 0);
        ball.Velocity = new Vector3(0, 0, 20);
        t.Run(0.25);
        // Written to the transform and not to the body, so the world has to notice it at the next
        // step. The ball keeps its velocity and ends that step one step of travel beyond the new
        // place.
        ball.Transform.Position = new Vector3(5, R, -30);
        var v = ball.Velocity;
        t.Runtime.Tick(TableConstants.FixedDeltaTime);
        Assert.Equal(5, ball.Position.X, 1e-4);
        Assert.Equal(-30 + v.Z * TableConstants.FixedDeltaTime, ball.Position.Z, 0.02);

        using var log = new Animation.LogCapture();
        var before = (ball.Velocity, ball.Position, ball.Mass);
        ball.Velocity = new Vector3(float.NaN, 0, 0);
        ball.AddForceAtPosition(new Vector3(0, 0, float.PositiveInfinity), ball.Position, ForceMode.Impulse);
        ball.Mass = -1;
        // Each of the three bad writes must leave the ball as it was and log one warning that
        // names it.
        Assert.Equal(before, (ball.Velocity, ball.Position, ball.Mass));
        Assert.Equal(3, log.Warnings.Count(w => w.Contains(ball.Name)));
        t.Run(0.5);
        Assert.True(float.IsFinite(ball.Position.Z));
    }

    [Fact]
    public void Colliders_moved_or_moved_to_another_layer_between_steps_are_met_where_they_now_are()
    {
        var t = new TableFixture(pockets: false);
        var ball = t.Ball("b", 0, 0);
        var zone = new SceneObject("zone", t.Table.Transform);
        zone.Transform.Position = new Vector3(0, R, -40);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
        t.Run(0.3);   // at rest, every collider's place already known to the world
        Assert.True(ball.IsSleeping);

        var right = t.Cushions.Single(c => c.Name == "right");
        // The cushion is 4 thick, so a centre at x 10 puts its near face at 8, where the ball's
        // centre can get no further than 8 − R.
        right.Transform.Position = new Vector3(8 + 2, 2, 0);
        zone.Transform.Position = new Vector3(4, R, 0);
        ball.Velocity = new Vector3(90, 0, 0);
        var hit = RunUntil(t, () => Of(ball).Contacts.Count > 0);
        Assert.Same(right, Assert.Single(Of(ball).Contacts).Other);
        // Up to 1 short of the face is allowed, as the ball may already have rebounded for part of
        // the step; at 90 a step covers 0.75.
        Assert.InRange(hit.Position.X, 8 - R - 1, 8 - R + 1e-3f);
        // The moved zone spans x 2 to 6, so the ball crosses it once on its way to the cushion.
        Assert.Equal([box], Of(ball).Entered);

        // the left cushion moved to the ignored layer: the rebound runs through it and off the table
        var left = t.Cushions.Single(c => c.Name == "left");
        left.SceneObject.Layer = 6;
        t.Run(3);
        Assert.DoesNotContain(Of(ball).Contacts, c => c.Other == left);
        Assert.True(ball.Position.X < -HalfWidth - R, $"stopped at {ball.Position.X}");
    }

    static Rigidbody RunUntil(TableFixture t, Func<bool> done, double limit = 3)
    {
        // Goes one fixed step at a time, so the state on return is that of the step that met the
        // condition. Running out of time fails the assertion, and the ball returned is the first
        // one added.
        for (double time = 0; time < limit && !done(); time += TableConstants.FixedDeltaTime) t.Runtime.Tick(TableConstants.FixedDeltaTime);
        Assert.True(done());
        return t.Balls[0];
    }

    [Fact]
    public void A_sleeping_ball_is_left_untouched_until_its_transform_or_the_table_under_it_moves()
    {
        var t = new TableFixture(pockets: false);
        var ball = t.Ball("b", 3, 4);
        t.Run(0.5);
        Assert.True(ball.IsSleeping);
        var version = ball.Transform.Version;
        var rotation = ball.Transform.Rotation;
        t.Run(0.5);
        // An unchanged version shows that the sleeping ball's transform was not written at all,
        // which comparing positions could not tell.
        Assert.Equal(version, ball.Transform.Version);
        Assert.True(ball.IsSleeping);

        // the whole table shifts: the ball wakes where it is shown now, then sleeps there
        t.Table.Transform.Position = new Vector3(0, 0, 5);
        t.Runtime.Tick(TableConstants.FixedDeltaTime);
        Assert.False(ball.IsSleeping);
        // The table's shift of 5 along z carries the ball from z 4 to 9, with no tolerance
        // allowed.
        Assert.Equal(new Vector3(3, R, 9), ball.Position);
        t.Run(0.5);
        Assert.True(ball.IsSleeping);
        Assert.Equal(new Vector3(3, R, 9), ball.Position);
        Assert.Equal(rotation, ball.Transform.Rotation);

        // a rotation written alone is taken without waking the ball
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        ball.Transform.Rotation = turned;
        t.Runtime.Tick(TableConstants.FixedDeltaTime);
        Assert.True(ball.IsSleeping);
        Assert.True(Quaternion.Dot(turned, ball.Transform.Rotation) > 0.99999f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(9f)]
    public void A_rolling_ball_turns_by_the_distance_it_rolls_over_its_radius_and_its_rotation_stays_unit(float speed)
    {
        var t = new TableFixture(pockets: false);
        var ball = t.Ball("b", -8, 0);
        ball.Velocity = new Vector3(speed, 0, 0);
        // Rolling towards +x takes spin of −v/R about z, which leaves the lowest point at rest on
        // the cloth, so there is no slide to upset the count of turns.
        ball.AngularVelocity = new Vector3(0, 0, -speed / R);
        t.RunToRest();
        var rolled = ball.Position.X + 8;
        Assert.True(rolled > 0.2f, $"rolled {rolled}");
        var q = ball.Transform.Rotation;
        // Rolling without slip turns the ball by distance over radius, in radians.
        var expected = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, rolled / R);
        Assert.InRange(q.Length(), 1 - 1e-5f, 1 + 1e-5f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.9999f, $"{q} against {expected} after {rolled}");
    }

    [Theory]
    [InlineData("none")]
    [InlineData("prepare")]
    [InlineData("torque")]
    public void Balls_put_down_overlapping_are_pushed_apart_even_when_the_world_was_set_up_before_the_step(string before)
    {
        var t = new TableFixture(cushions: false, pockets: false);
        var a = t.Ball("a", 0, 0);
        // The centres are 1 apart, less than a diameter, so the balls start sunk into each other.
        var b = t.Ball("b", 1, 0);
        // setting up the world outside the step must not spend the overlap check it owes
        if (before == "prepare") PhysicsWorld.Of(t.Runtime).Prepare();
        // Far too small to part the balls; it is there to make the body reach the world before the
        // first step.
        if (before == "torque") a.AddTorque(new Vector3(0, 1e-3f, 0), ForceMode.VelocityChange);
        t.Runtime.Tick(TableConstants.FixedDeltaTime);
        // A single step has to bring the centres back to a full diameter, within 0.001.
        Assert.True(Vector3.Distance(a.Position, b.Position) >= 2 * R - 1e-3f, $"{a.Position} and {b.Position} still overlap");
    }
}
