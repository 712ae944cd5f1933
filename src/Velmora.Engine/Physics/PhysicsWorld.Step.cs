using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ----- stepping -----

    public void OnStage(FrameStage stage, Runtime rt)
    {
        if (stage != FrameStage.PhysicsStep) return;
        Step(rt.Time.FixedDeltaTime);
    }

    /// <summary>Runs one fixed step of <paramref name="dt"/> seconds (the runtime calls this).</summary>
    public void Step(double dt)
    {
        if (!(dt > 0) || !double.IsFinite(dt)) return;
        EnsureShapes();
        bool moved = overlapsDue;
        overlapsDue = false;
        foreach (var b in BodySpan) moved |= Sync(b);
        RefreshTables();
        if (moved) SeparateOverlaps();
        now = SimulatedTime;

        var max = MaxSubstep > 1e-5 ? MaxSubstep : 1e-5;
        int n = (int)Math.Ceiling(dt / max - 1e-9);
        if (n < 1) n = 1;
        substep = dt / n;
        for (int i = 0; i < n; i++) Substep(substep);

        foreach (var b in BodySpan)
        {
            // a body asleep since it was last shown has nothing new to show
            if (b.sleeping && b.restShown) continue;
            b.force = b.torque = D3.Zero;
            Show(b);
            b.restShown = b.sleeping;
        }
        StepCount++;
        SimulatedTime += dt;
        if (CheckInvariants) CheckState();
        Deliver();
    }

    /// <summary>Takes over a pose written to the transform from outside since the last step; true when it moved the body.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Sync(Rigidbody b)
    {
        var t = b.Transform;
        if (b.IsKinematic || !b.synced) { b.TakeTransform(); b.placed = true; return true; }
        var version = t.Version;
        if (version == b.shownVersion) return false;   // nothing on the way to the root has changed
        // what the transform shows now, against what was written to it (give or take its rounding)
        var moved = !Same(t.Position, b.wrotePos);
        if (moved)
        {
            b.TakeTransform();
            b.WakeUp();
            b.placed = true;
        }
        else if (!Same(t.Rotation, b.wroteRot))
        {
            // a turn alone: a body at rest takes its whole pose, as it always has; a moving one only the
            // rotation, so a turn written between frames never reaches the simulated path
            if (b.vel.IsZero && b.ang.IsZero) b.TakeTransform();
            else b.TakeRotation();
        }
        else b.shownVersion = version;
        return moved;
    }

    /// <summary>Passes over the pairs that overlap at the most before they are pushed apart.</summary>
    const int SeparationPasses = 8;

    /// <summary>
    /// Pushes apart solid bodies placed overlapping (a ball put down on another), along the line of
    /// their centres and in the table's plane for balls on the cloth: the one put there by hand moves
    /// out of the way, or both by their shares of the inverse mass when both or neither were. Pairs are
    /// taken in a fixed order and the passes repeat until nothing overlaps.
    /// </summary>
    void SeparateOverlaps()
    {
        int n = sim.Count;
        try { Separate(n); }
        finally { foreach (var b in bodies) b.placed = false; }
    }

    void Separate(int n)
    {
        for (int pass = 0; pass < SeparationPasses; pass++)
        {
            bool any = false;
            for (int i = 0; i < n; i++)
            {
                ref var ea = ref simBodies[i];
                if (!ea.Solid) continue;
                var a = ea.Body;
                for (int j = i + 1; j < n; j++)
                {
                    ref var eb = ref simBodies[j];
                    if (!eb.Solid || !LayersCollide(ea.Layer, eb.Layer)) continue;
                    var b = eb.Body;
                    double ia = Inv(a), ib = Inv(b);
                    if (a.placed != b.placed && ia > 0 && ib > 0) { ia = a.placed ? 1 : 0; ib = 1 - ia; }
                    if (ia + ib <= 0) continue;
                    var off = b.pos - a.pos;
                    bool flat = a.OnCloth && b.OnCloth;
                    if (flat) off.Y = 0;
                    var need = a.radius + b.radius;
                    var d2 = off.LengthSq;
                    if (d2 >= need * need * (1 - 1e-9)) continue;
                    var dist = Math.Sqrt(d2);
                    // coincident centres part along x, the first body to the left
                    var dir = dist > 1e-9 ? off / dist : new D3(1, 0, 0);
                    var depth = need * (1 + 1e-7) - dist;
                    a.pos -= dir * (depth * ia / (ia + ib));
                    b.pos += dir * (depth * ib / (ia + ib));
                    a.WakeUp(); b.WakeUp();
                    any = true;
                }
            }
            if (!any) return;
        }
    }

    /// <summary>Rounding of a pose taken through a few parents and back, relative to the pose's size.</summary>
    const float PoseTolerance = 1e-6f;

    static bool Same(Vector3 a, Vector3 b)
    {
        var d = a - b;
        var tol = PoseTolerance * (1 + MathF.Max(MathF.Abs(b.X), MathF.Max(MathF.Abs(b.Y), MathF.Abs(b.Z))));
        return MathF.Abs(d.X) <= tol && MathF.Abs(d.Y) <= tol && MathF.Abs(d.Z) <= tol;
    }

    static bool Same(Quaternion a, Quaternion b)
    {
        if (Quaternion.Dot(a, b) < 0) a = -a;   // q and −q turn alike
        const float tol = 4 * PoseTolerance;
        return MathF.Abs(a.X - b.X) <= tol && MathF.Abs(a.Y - b.Y) <= tol && MathF.Abs(a.Z - b.Z) <= tol && MathF.Abs(a.W - b.W) <= tol;
    }

    static void Show(Rigidbody b)
    {
        if (b.IsKinematic) return;
        var p = b.pos.F;
        var q = b.rot.F;
        if (p == b.wrotePos && q == b.wroteRot) return;
        var t = b.Transform;
        t.SetPose(p, q);
        b.wrotePos = p;
        b.wroteRot = q;
        b.shownVersion = t.Version;
    }

    void Substep(double h)
    {
        substepStart = now;
        now += h;
        bool awake = false;
        foreach (var b in BodySpan)
            if (!b.sleeping && !b.IsKinematic) { awake = true; break; }
        if (!awake)
        {
            // nothing moves, touches or enters anything
            (touching, touchingNext) = (touchingNext, touching);
            touchingNext.Clear();
            return;
        }

        var g = new D3(Gravity);
        foreach (var b in BodySpan)
        {
            if (b.sleeping || b.IsKinematic) continue;
            b.vel += b.force * h;
            b.ang += b.torque * h;
            if (b.Drag > 0) b.vel *= dragExp.Exp(-b.Drag * h);
            if (b.AngularDrag > 0) b.ang *= angularDragExp.Exp(-b.AngularDrag * h);
            b.ApplyConstraints();
            b.CapSpin();
            bool cloth = b.OnCloth;
            if ((cloth || b.grounded) && b.shape != null) ClothKick(b, h);
            if (!cloth && b.UseGravity) b.vel += g * h;
            b.grounded = false;
            b.ApplyConstraints();
        }

        (touching, touchingNext) = (touchingNext, touching);
        touchingNext.Clear();
        // 'touching' now holds the pairs that touched in the previous sub-step

        double rem = h;
        int impacts = 0;
        while (rem > 0)
        {
            if (!FindEarliest(rem, out var hit)) { Drift(rem); break; }
            Drift(hit.T);
            rem -= hit.T;
            impactTime = substepStart + (h - rem);
            Resolve(in hit, h);
            if (++impacts >= MaxImpactsPerSubstep)
            {
                // the bodies hold still for the rest of the sub-step: moving on unchecked would carry
                // them into one another or through a cushion
                if (!warnedEvents) { warnedEvents = true; Log.Warning($"Physics: more than {MaxImpactsPerSubstep} impacts in one sub-step; the rest wait"); }
                break;
            }
        }

        foreach (var b in BodySpan)
        {
            if (b.sleeping || b.IsKinematic) continue;
            b.rot = b.rot.Integrate(b.ang, h);
            CheckTriggers(b);
            if (b.vel.LengthSq < SleepSpeed * SleepSpeed && b.ang.LengthSq < SleepAngularSpeed * SleepAngularSpeed)
            {
                b.sleepTimer += h;
                if (b.sleepTimer >= SleepDelay - 1e-12) b.Sleep();
            }
            else b.sleepTimer = 0;
        }
    }

    /// <summary>
    /// Friction of the cloth over <paramref name="h"/> seconds, in closed form: the slip of the
    /// contact point (v + ω × r) falls at 7/2·μg in a fixed direction until the ball rolls; a rolling
    /// ball slows by a constant rolling resistance; the spin about the vertical decays on its own.
    /// </summary>
    void ClothKick(Rigidbody b, double h)
    {
        var R = b.radius;
        var muG = SlidingFriction * Math.Abs(Gravity.Y);

        var wy = b.ang.Y;
        var dw = SpinDeceleration * h;
        b.ang.Y = Math.Abs(wy) <= dw ? 0 : wy - Math.Sign(wy) * dw;

        double t = h;
        var ux = b.vel.X + R * b.ang.Z;
        var uz = b.vel.Z - R * b.ang.X;
        var u = Math.Sqrt(ux * ux + uz * uz);
        if (u > 1e-9)
        {
            if (muG <= 0) return;
            var ts = u / (3.5 * muG);
            var tau = Math.Min(t, ts);
            double nx = ux / u, nz = uz / u;
            b.vel.X -= muG * nx * tau;
            b.vel.Z -= muG * nz * tau;
            b.ang.X += 2.5 * muG * nz * tau / R;
            b.ang.Z -= 2.5 * muG * nx * tau / R;
            if (tau < ts) return;
            t -= tau;
        }
        // rolling
        var s = Math.Sqrt(b.vel.X * b.vel.X + b.vel.Z * b.vel.Z);
        if (s > 0 && t > 0)
        {
            var s2 = s - RollingResistance * Math.Abs(Gravity.Y) * t;
            if (s2 < 0) s2 = 0;
            var k = s2 / s;
            b.vel.X *= k;
            b.vel.Z *= k;
        }
        b.ang.X = b.vel.Z / R;
        b.ang.Z = -b.vel.X / R;
    }

    void Drift(double t)
    {
        if (t <= 0) return;
        foreach (var b in BodySpan)
            if (!b.sleeping && !b.IsKinematic) b.pos += b.vel * t;
    }

    struct Hit
    {
        public double T;
        public Rigidbody A;
        public Rigidbody? B;
        public Collider? Static;
        public D3 Normal;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool Moves(Rigidbody b) => !b.sleeping && !b.IsKinematic;

    bool FindEarliest(double tMax, out Hit best)
    {
        best = default;
        bool found = false;
        double bestT = tMax;
        int n = sim.Count;
        var bodiesHere = simBodies;

        var moving = movers;
        int nm = 0;

        // where each body can be within tMax: pairs whose boxes stay apart cannot meet
        for (int i = 0; i < n; i++)
        {
            ref var e = ref bodiesHere[i];
            var b = e.Body;
            e.Moves = Moves(b);
            if (e.Moves && e.Solid) moving[nm++] = i;
            var p = b.pos;
            var r = b.radius;
            e.Pos = p;
            e.Radius = r;
            r += BroadMargin;
            if (e.Moves)
            {
                var v = b.vel;
                e.Vel = v;
                double qx = p.X + v.X * tMax, qy = p.Y + v.Y * tMax, qz = p.Z + v.Z * tMax;
                e.Lo = new D3((p.X < qx ? p.X : qx) - r, (p.Y < qy ? p.Y : qy) - r, (p.Z < qz ? p.Z : qz) - r);
                e.Hi = new D3((p.X > qx ? p.X : qx) + r, (p.Y > qy ? p.Y : qy) + r, (p.Z > qz ? p.Z : qz) + r);
            }
            else
            {
                e.Vel = D3.Zero;
                e.Lo = new D3(p.X - r, p.Y - r, p.Z - r);
                e.Hi = new D3(p.X + r, p.Y + r, p.Z + r);
            }
        }

        var statics = solidShapes;
        int ns = solids.Count;
        int nextMover = 0;   // the first mover after i
        for (int i = 0; i < n; i++)
        {
            while (nextMover < nm && moving[nextMover] <= i) nextMover++;
            ref var ea = ref bodiesHere[i];
            if (!ea.Solid) continue;
            bool aMoves = ea.Moves;
            int layerA = ea.Layer;
            // a body at rest meets only the movers after it; a mover, every body after it
            int count = aMoves ? n - i - 1 : nm - nextMover;
            for (int m = 0; m < count; m++)
            {
                int j = aMoves ? i + 1 + m : moving[nextMover + m];
                ref var eb = ref bodiesHere[j];
                if (!eb.Solid) continue;
                if (eb.Lo.X > ea.Hi.X || eb.Hi.X < ea.Lo.X || eb.Lo.Z > ea.Hi.Z || eb.Hi.Z < ea.Lo.Z
                    || eb.Lo.Y > ea.Hi.Y || eb.Hi.Y < ea.Lo.Y) continue;
                if (!LayersCollide(layerA, eb.Layer)) continue;
                if (Geometry.SweepSpheres(ea.Pos, ea.Vel, ea.Radius, eb.Pos, eb.Vel, eb.Radius, bestT, true, out var t)
                    && (t < bestT || (!found && t <= bestT)))
                {
                    found = true; bestT = t;
                    best = new Hit { T = t, A = ea.Body, B = eb.Body };
                }
            }
            if (!aMoves) continue;
            var pa = ea.Pos; var va = ea.Vel; var ra = ea.Radius;
            double ex = pa.X + va.X * bestT, ey = pa.Y + va.Y * bestT, ez = pa.Z + va.Z * bestT;
            D3 lo = new((pa.X < ex ? pa.X : ex) - ra, (pa.Y < ey ? pa.Y : ey) - ra, (pa.Z < ez ? pa.Z : ez) - ra);
            D3 hi = new((pa.X > ex ? pa.X : ex) + ra, (pa.Y > ey ? pa.Y : ey) + ra, (pa.Z > ez ? pa.Z : ez) + ra);
            var near = solidGrid.Near(lo.X, lo.Z, hi.X, hi.Z, ns);
            while (near.Next(out int k))
            {
                ref var s = ref statics[k];
                if (s.Min.X > hi.X || s.Max.X < lo.X || s.Min.Y > hi.Y || s.Max.Y < lo.Y || s.Min.Z > hi.Z || s.Max.Z < lo.Z) continue;
                if (!LayersCollide(layerA, s.Layer)) continue;
                bool got; double t; D3 nrm;
                if (s.IsBox)
                    got = Geometry.SweepBox(pa, va, ra, s.Center, s.Rotation, s.Half, bestT, true, out t, out nrm);
                else
                {
                    got = Geometry.SweepSpheres(pa, va, ra, s.Center, D3.Zero, s.Radius, bestT, true, out t);
                    nrm = default;
                }
                if (got && (t < bestT || (!found && t <= bestT)))
                {
                    found = true; bestT = t;
                    best = new Hit { T = t, A = ea.Body, Static = s.Collider, Normal = nrm };
                }
            }
        }
        return found;
    }

    void Resolve(in Hit hit, double h)
    {
        var a = hit.A;
        if (hit.B is { } b)
        {
            if (!GatherCluster(a, b)) ResolvePair(a, b);
            else ResolveCluster();
        }
        else ResolveStatic(a, hit.Static!, hit.Normal, h);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Inv(Rigidbody b) => b.IsKinematic ? 0 : 1.0 / b.Mass;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double InvI(Rigidbody b) => b.IsKinematic ? 0 : 1.0 / b.InertiaD;

    void ResolvePair(Rigidbody a, Rigidbody b)
    {
        var n = (b.pos - a.pos).Normalized;           // from a to b
        if (n.IsZero) n = new D3(1, 0, 0);
        var relCentres = a.vel - b.vel;
        var vn = relCentres.Dot(n);
        if (vn <= 0) return;
        var e = PairRestitution(a, b);
        double ia = Inv(a), ib = Inv(b);
        if (ia + ib <= 0) return;
        var ra = n * a.radius;
        var rb = -n * b.radius;
        var vrel = a.vel + a.ang.Cross(ra) - (b.vel + b.ang.Cross(rb));
        var jn = (1 + e) * vn / (ia + ib);
        a.vel -= n * (jn * ia);
        b.vel += n * (jn * ib);
        PairFriction(a, b, n, jn, vrel - n * vrel.Dot(n));
        Finish(a); Finish(b);
        Record(a.shape!, b.shape!, a.pos + ra, -n, relCentres, a, b);
    }

    double PairRestitution(Rigidbody a, Rigidbody b)
    {
        var ma = a.shape!.Material; var mb = b.shape!.Material;
        return Combine(ma?.Bounciness, mb?.Bounciness, BallRestitution, ma, mb, true);
    }

    /// <summary>
    /// Friction at a ball–ball contact of normal impulse <paramref name="jn"/>, falling with the sliding
    /// speed <paramref name="vt"/> met there: it throws the struck ball off the line of centres and passes
    /// spin, never beyond the impulse that stops the slip.
    /// </summary>
    void PairFriction(Rigidbody a, Rigidbody b, D3 n, double jn, D3 vt)
    {
        var vtl = vt.Length;
        if (vtl <= 1e-12 || jn <= 0) return;
        var mu = BallFrictionAt(vtl);
        double ia = Inv(a), ib = Inv(b);
        var ra = n * a.radius;
        var rb = -n * b.radius;
        var tdir = vt / vtl;
        var jt = Math.Min(mu * jn, vtl / (3.5 * (ia + ib)));
        a.vel -= tdir * (jt * ia);
        b.vel += tdir * (jt * ib);
        a.ang -= ra.Cross(tdir) * (jt * InvI(a));
        b.ang += rb.Cross(tdir) * (jt * InvI(b));
    }
}
