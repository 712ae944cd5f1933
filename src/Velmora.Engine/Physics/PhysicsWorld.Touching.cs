using System.Numerics;
using Velmora.Engine.Maths;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ----- touching balls struck together -----

    /// <summary>Gap under which two balls count as touching when one of them is struck, units.</summary>
    public double ContactSlop { get; set; } = 0.01;

    readonly List<Rigidbody> cluster = new(16);
    readonly List<ClusterContact> clusterContacts = new(32);

    struct ClusterContact
    {
        public int A, B;
        public D3 N;            // from A to B, at the instant of the impact
        public double Depth;    // compression along N, from the gap at that instant
        public double P;        // normal impulse so far
        public double Damping;  // 2ζ of the spring that gives restitution E
        public D3 Rel;          // centres' relative velocity before the solve
        public D3 Slip;         // tangential slip at the contact before the solve
    }

    /// <summary>
    /// The solid bodies touching the struck pair, directly or through one another (a rack). False when
    /// the pair touches nothing else, so it is resolved on its own.
    /// </summary>
    bool GatherCluster(Rigidbody a, Rigidbody b)
    {
        cluster.Clear();
        clusterContacts.Clear();
        if (!a.OnCloth || !b.OnCloth) return false;
        cluster.Add(a); cluster.Add(b);
        int n = sim.Count;
        for (int k = 0; k < cluster.Count; k++)
        {
            var c = cluster[k];
            for (int i = 0; i < n; i++)
            {
                ref var e = ref simBodies[i];
                var o = e.Body;
                if (!e.Solid || o == c || !o.OnCloth || cluster.Contains(o)) continue;
                if (!LayersCollide(c.SceneObject.Layer, e.Layer)) continue;
                var s = c.radius + o.radius + ContactSlop;
                if ((o.pos - c.pos).LengthSq <= s * s) cluster.Add(o);
            }
        }
        if (cluster.Count == 2) return false;
        for (int i = 0; i < cluster.Count; i++)
            for (int j = i + 1; j < cluster.Count; j++)
            {
                var p = cluster[i]; var q = cluster[j];
                var s = p.radius + q.radius + ContactSlop;
                var off = q.pos - p.pos;
                if (off.LengthSq > s * s || !LayersCollide(p.SceneObject.Layer, q.SceneObject.Layer)) continue;
                var inv = Inv(p) + Inv(q);
                if (inv <= 0) continue;
                if (p.OnCloth && q.OnCloth) off.Y = 0;
                var nn = off.Normalized;
                if (nn.IsZero) continue;
                var vrel = p.vel + p.ang.Cross(nn * p.radius) - (q.vel + q.ang.Cross(-nn * q.radius));
                clusterContacts.Add(new ClusterContact
                {
                    // an overlap already there is not turned into a push: the contact starts at touching
                    A = i, B = j, N = nn, Depth = Math.Min(0, p.radius + q.radius - off.Length),
                    Damping = DampingFor(PairRestitution(p, q)),
                    Rel = p.vel - q.vel, Slip = vrel - nn * vrel.Dot(nn),
                });
            }
        return true;
    }

    /// <summary>Duration of a ball–ball impact, seconds, and the solve's steps per impact.</summary>
    const double ImpactDuration = 2e-4, StepsPerImpact = 16;
    /// <summary>Most steps of one cluster solve (a rack takes a few hundred).</summary>
    const int MaxClusterSteps = 4000;

    D3[] clusterVel = new D3[16];
    double[] clusterInv = new double[16];

    /// <summary>2ζ of a linear spring and damper whose impact gives back <paramref name="e"/> of the closing speed.</summary>
    static double DampingFor(double e)
    {
        var ln = DetMath.Log(Math.Clamp(e, 1e-3, 1));
        return -2 * ln / Math.Sqrt(Math.PI * Math.PI + ln * ln);
    }

    /// <summary>
    /// Resolves a struck cluster of touching balls together, as real balls share a blow: every contact
    /// is a stiff spring with the damping that gives its restitution, and the cluster is stepped
    /// through the few tenths of a millisecond of the impact until no contact presses or closes.
    /// The impact takes no time on the table's scale: each contact keeps the normal of its instant and
    /// is compressed only by the closing along it, so a ball sliding past another cannot leave the
    /// contact still closing, and an overlap found there pushes nothing. Only the velocities change;
    /// friction then acts at each contact from the impulse it passed. Bodies and contacts go in a
    /// fixed order, so the outcome is the same on every run.
    /// </summary>
    void ResolveCluster()
    {
        var cs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(clusterContacts);
        int nb = cluster.Count;
        if (clusterVel.Length < nb) { clusterVel = new D3[2 * nb]; clusterInv = new double[2 * nb]; }
        var vel = clusterVel;
        var inv = clusterInv;
        for (int i = 0; i < nb; i++) { vel[i] = cluster[i].vel; inv[i] = Inv(cluster[i]); }
        var reduced = cluster[0].Mass / 2.0;
        var omega = Math.PI / ImpactDuration;
        var k = reduced * omega * omega;
        var critical = Math.Sqrt(k * reduced);
        var dt = ImpactDuration / StepsPerImpact;
        for (int step = 0; step < MaxClusterSteps; step++)
        {
            bool active = false;
            for (int q = 0; q < cs.Length; q++)
            {
                ref var c = ref cs[q];
                var n = c.N;
                var depth = c.Depth;
                var closing = (vel[c.A] - vel[c.B]).Dot(n);
                if (depth <= 0)
                {
                    // apart, but closing fast enough to meet within an impact's time: the solve goes on
                    if (closing > 0 && -depth < closing * ImpactDuration) active = true;
                    continue;
                }
                active = true;
                var force = k * depth + c.Damping * critical * closing;
                if (force <= 0) continue;
                var j = force * dt;
                vel[c.A] -= n * (j * inv[c.A]);
                vel[c.B] += n * (j * inv[c.B]);
                c.P += j;
            }
            if (!active) break;
            for (int q = 0; q < cs.Length; q++)
            {
                ref var c = ref cs[q];
                c.Depth += (vel[c.A] - vel[c.B]).Dot(c.N) * dt;
            }
        }
        for (int i = 0; i < nb; i++)
            if (!cluster[i].IsKinematic) cluster[i].vel = clusterVel[i];
        for (int q = 0; q < cs.Length; q++)
        {
            ref var c = ref cs[q];
            if (c.P > 0) PairFriction(cluster[c.A], cluster[c.B], c.N, c.P, c.Slip);
        }
        foreach (var b in cluster) Finish(b);
        for (int q = 0; q < cs.Length; q++)
        {
            ref var c = ref cs[q];
            if (c.P <= 0) continue;
            var a = cluster[c.A]; var b = cluster[c.B];
            Record(a.shape!, b.shape!, a.pos + c.N * a.radius, -c.N, c.Rel, a, b);
        }
    }

    /// <summary>Ball–ball friction at a sliding speed of <paramref name="slip"/> units per second.</summary>
    public double BallFrictionAt(double slip) =>
        BallFrictionMin + BallFrictionRange * DetMath.Exp(-BallFrictionFalloff * slip * TableConstants.MetresPerUnit);

    void ResolveStatic(Rigidbody a, Collider s, D3 n, double h)
    {
        // n: the surface's outward normal, towards the ball
        if (s is BoxCollider box)
        {
            var q = Geometry.ClosestOnBox(a.pos, box.worldCenter, box.worldRotation, box.half);
            var off = a.pos - q;
            var len = off.Length;
            if (len > 1e-9) n = off / len;
        }
        else if (s is SphereCollider sp) n = (a.pos - sp.worldCenter).Normalized;
        if (n.IsZero) return;

        var vn = -a.vel.Dot(n);
        if (vn <= 0) return;
        var ma = a.shape!.Material; var mb = s.Material;
        var e = Combine(ma?.Bounciness, mb?.Bounciness, CushionRestitution, ma, mb, true);
        var mu = Combine(ma?.DynamicFriction, mb?.DynamicFriction, CushionFriction, ma, mb, false);
        var relCentres = a.vel;

        if (a.OnCloth && s is BoxCollider && Math.Abs(n.Y) < 1e-3)
        {
            e = Math.Max(Math.Min(e, CushionRestitutionMin), e - CushionRestitutionFalloff * vn * TableConstants.MetresPerUnit);
            var point = CushionImpact(a, n, e, mu);
            Finish(a);
            Record(a.shape, s, a.pos + point, n, relCentres, a, null);
            return;
        }

        if (!a.OnCloth && a.UseGravity && vn < 2 * Math.Abs(new D3(Gravity).Dot(n)) * h + 1e-6)
        {
            // resting, not bouncing; on a floor it rolls like a ball on the cloth
            e = 0;
            if (n.Dot(new D3(-Gravity).Normalized) > 0.7) a.grounded = true;
        }

        var R = a.radius;
        var r = -n * R;
        var m = a.Mass;
        var v0 = a.vel; var w0 = a.ang;
        var e0 = a.KineticEnergy;
        // the normal impulse passes through the centre; friction acts in each phase on the slip
        // met halfway through it
        var jc = vn * m;
        a.vel += n * (jc * 0.5 / m);
        ApplyFriction(a, r, n, mu * jc);
        a.vel += n * (Math.Max(0, -a.vel.Dot(n)));
        a.ApplyConstraints();
        var jr = e * jc;
        a.vel += n * (jr * 0.5 / m);
        ApplyFriction(a, r, n, mu * jr);
        a.vel += n * (jr * 0.5 / m);
        a.ApplyConstraints();
        if (a.KineticEnergy > e0 || -a.vel.Dot(n) > 1e-9)
        {
            // never add energy, never stay inside: fall back to a smooth bounce of the centre
            a.vel = v0 + n * ((1 + e) * vn);
            a.ang = w0;
            a.ApplyConstraints();
        }
        Finish(a);
        Record(a.shape, s, a.pos + r, n, relCentres, a, null);
    }

    /// <summary>Impulse steps of a cushion impact: compression, then restitution.</summary>
    const int CushionSteps = 24;

    /// <summary>
    /// A ball on the cloth against a cushion whose outward normal is <paramref name="n"/>. The nose meets
    /// the ball above its centre; its push along the line to the centre presses the ball into the cloth,
    /// and friction acts at both contacts, the cushion's against the nose's slip and the cloth's against
    /// the slip under the ball (in proportion to how hard the cushion presses the ball down). The impact
    /// is followed in small steps of the nose's normal impulse: compression until the nose no longer
    /// closes, then restitution until the impulse is (1 + e) times that of compression. Returns the
    /// contact point relative to the centre.
    /// </summary>
    D3 CushionImpact(Rigidbody a, D3 n, double e, double muCushion)
    {
        var R = a.radius;
        var m = a.Mass;
        var inertia = a.InertiaD;
        var sin = Math.Clamp(CushionNoseOffset, -0.9, 0.9);
        var cos = Math.Sqrt(1 - sin * sin);
        var rI = (-n * cos + D3.Up * sin) * R;       // centre to the nose
        var d = n * cos - D3.Up * sin;               // the nose's push on the ball
        var rC = D3.Up * -R;                         // centre to the cloth
        var muCloth = SlidingFriction;
        // the most a unit impulse along a contact's tangent changes its slip, at the nose and on the cloth alike
        var kTangent = 1 / m + 1 / inertia * R * R;
        double invK = 1 / kTangent, invM = 1 / m, invI = 1 / inertia;

        var v0 = a.vel; var w0 = a.ang;
        var energy0 = a.KineticEnergy;
        var vn = -a.vel.Dot(n);
        // frictionless, the nose's push brakes the centre by cos/m per unit, so compression takes about m·vn/cos
        var dP = m * vn / cos / CushionSteps;
        double p = 0, target = double.MaxValue;
        bool compressed = false;
        var v = a.vel; var w = a.ang;
        for (int k = 0; k < 8 * CushionSteps && p < target; k++)
        {
            var step = compressed ? Math.Min(dP, target - p) : dP;
            // slip at the nose, in its tangent plane
            var uI = v + w.Cross(rI);
            uI -= d * uI.Dot(d);
            var fI = D3.Zero;
            var uIl = uI.Length;
            if (uIl > 1e-12) fI = uI * -Math.Min(muCushion * step / uIl, invK);
            // the cloth holds the ball up against the push's downward part
            var down = -(d.Y * step + fI.Y);
            var nC = down > 0 ? down : 0;
            // slip under the ball: v + ω × (0, −R, 0), in the cloth's plane
            double ucx = v.X + R * w.Z, ucz = v.Z - R * w.X;
            var fC = D3.Zero;
            if (nC > 0)
            {
                var uCl = Math.Sqrt(ucx * ucx + ucz * ucz);
                if (uCl > 1e-12)
                {
                    var kC = -Math.Min(muCloth * nC / uCl, invK);
                    fC = new D3(ucx * kC, 0, ucz * kC);
                }
            }
            v += (d * step + fI + fC) * invM;
            v.Y = 0;
            w += (rI.Cross(fI) + rC.Cross(fC)) * invI;
            p += step;
            if (!compressed && v.Dot(d) >= 0)
            {
                compressed = true;
                target = p * (1 + e);
            }
        }
        a.vel = v; a.ang = w;
        a.ApplyConstraints();
        if (a.KineticEnergy > energy0 * (1 + 1e-9) || -a.vel.Dot(n) > 1e-9)
        {
            // never add energy, never stay inside: a plain bounce of the centre
            a.vel = v0 + n * ((1 + e) * vn);
            a.ang = w0;
            a.ApplyConstraints();
        }
        return rI;
    }

    /// <summary>Coulomb friction at the contact point r, up to the impulse that stops the slip.</summary>
    static void ApplyFriction(Rigidbody a, D3 r, D3 dirN, double maxImpulse)
    {
        if (maxImpulse <= 0) return;
        var vc = a.vel + a.ang.Cross(r);
        var vt = vc - dirN * vc.Dot(dirN);
        var vtl = vt.Length;
        if (vtl < 1e-12) return;
        var tdir = vt / vtl;
        var m = a.Mass; var inertia = a.InertiaD;
        var arm = r.Cross(tdir);
        var k = 1 / m + arm.LengthSq / inertia;
        var j = Math.Min(maxImpulse, vtl / k);
        a.vel -= tdir * (j / m);
        a.ang -= arm * (j / inertia);
    }

    static void Finish(Rigidbody b)
    {
        if (b.IsKinematic) return;
        b.ApplyConstraints();
        b.CapSpin();
        if (b.sleeping) b.WakeUp();
    }

    static double Combine(float? a, float? b, double fallback, PhysicsMaterial? ma, PhysicsMaterial? mb, bool bounce)
    {
        if (ma == null && mb == null) return fallback;
        var mode1 = ma == null ? PhysicsMaterialCombine.Average : bounce ? ma.BounceCombine : ma.FrictionCombine;
        var mode2 = mb == null ? PhysicsMaterialCombine.Average : bounce ? mb.BounceCombine : mb.FrictionCombine;
        return PhysicsMaterial.Combine(a ?? fallback, b ?? fallback, mode1, mode2);
    }

    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
    static long TriggerKey(int body, int trigger) => ((long)body << 32) | (uint)trigger;

    void Record(Collider a, Collider b, D3 point, D3 normalTowardsA, D3 relVel, Rigidbody bodyA, Rigidbody? bodyB)
    {
        var key = Key(a.id, b.id);
        if (touchingNext.Contains(key)) return;
        touchingNext.Add(key);
        if (touching.Contains(key)) return; // still the same contact
        contacts.Add(new PendingContact(a, b, point.F, normalTowardsA.F, relVel.F, impactTime,
            bodyA.pos.F, bodyA.vel.F, bodyB?.pos.F ?? b.Transform.Position, bodyB?.vel.F ?? Vector3.Zero));
    }

    void CheckTriggers(Rigidbody b)
    {
        var s = b.shape;
        int count = triggers.Count;
        if (s == null || count == 0) return;
        int layer = b.SceneObject.Layer;
        var p = b.pos;
        var r = b.radius;
        double loX = p.X - r - BroadMargin, loY = p.Y - r - BroadMargin, loZ = p.Z - r - BroadMargin;
        double hiX = p.X + r + BroadMargin, hiY = p.Y + r + BroadMargin, hiZ = p.Z + r + BroadMargin;
        var shapes = triggerShapes;
        // with nothing inside any trigger, only the triggers near the ball can be entered
        var candidates = overlaps.Count == 0 ? triggerGrid.Near(loX, loZ, hiX, hiZ, count) : Candidates.All(count);
        while (candidates.Next(out int i))
        {
            ref var trig = ref shapes[i];
            if (trig.Collider == s || trig.Body == b) continue;
            bool inside = false;
            // a fixed trigger's box must meet the ball's before anything else is asked
            bool near = trig.Kind == TriggerKind.BodySphere
                || trig.Min.X <= hiX && trig.Max.X >= loX && trig.Min.Z <= hiZ && trig.Max.Z >= loZ
                   && trig.Min.Y <= hiY && trig.Max.Y >= loY;
            if (near && LayersCollide(layer, trig.Layer))
            {
                switch (trig.Kind)
                {
                    case TriggerKind.Box:
                        inside = Geometry.SphereOverlapsBox(p, r, trig.Center, trig.Rotation, trig.Half);
                        break;
                    case TriggerKind.Sphere:
                        inside = Geometry.SphereOverlapsSphere(p, r, trig.Center, trig.Radius);
                        break;
                    case TriggerKind.BodySphere:
                        inside = Geometry.SphereOverlapsSphere(p, r, trig.Body!.pos, trig.Radius);
                        break;
                }
            }
            if (!inside && overlaps.Count == 0) continue;
            var key = TriggerKey(s.id, trig.Collider.id);
            int at = IndexOf(overlaps, key);
            if (inside && at < 0) { overlaps.Add(key); entries.Add(new PendingTrigger(s, trig.Collider)); }
            else if (!inside && at >= 0) overlaps.RemoveAt(at);
        }
    }

    static int IndexOf(List<long> keys, long key)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(keys);
        for (int i = 0; i < span.Length; i++) if (span[i] == key) return i;
        return -1;
    }
}
