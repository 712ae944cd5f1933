using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// The physics of one runtime, stepped at every fixed step. Bodies and colliders register
/// themselves while they are shown. Each fixed step is cut into equal sub-steps of at most
/// <see cref="MaxSubstep"/>; in each, the cloth and gravity change the velocities (in closed form),
/// then the bodies move in straight lines while every impact is found at its exact time and
/// resolved, in a fixed order. Contacts and trigger entries are told to the components after the
/// step; positions written to transforms in those calls are taken over at the next step.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem
{
    readonly Runtime runtime;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();

    // derived from the lists above when shapes change
    readonly List<Rigidbody> sim = new();
    readonly List<Collider> solids = new();
    readonly List<Collider> triggers = new();
    bool shapesDirty = true;
    int nextId = 1;

    readonly uint[] layerCollides = new uint[32];

    // impacts and trigger entries waiting to be told
    readonly List<PendingContact> contacts = new(64);
    readonly List<PendingTrigger> entries = new(16);
    List<long> touching = new(64), touchingNext = new(64);
    readonly List<long> overlaps = new(32);
    bool warnedEvents;
    double substep;

    // per-step copies of what the inner loops read, so they touch no transforms or components
    SolidShape[] solidShapes = [];
    TriggerShape[] triggerShapes = [];
    SimBody[] simBodies = [];
    ExpMemo dragExp, angularDragExp, rollingExp;

    /// <summary>A static solid collider's world geometry.</summary>
    struct SolidShape
    {
        public Collider Collider;
        public bool IsBox;
        public D3 Center, Half;
        public DQ Rotation;
        public double Radius;
        public D3 Min, Max;
        public int Layer;
    }

    /// <summary>A trigger's world geometry; a sphere on a body follows the body's position.</summary>
    struct TriggerShape
    {
        public Collider Collider;
        public Rigidbody? Body;
        public TriggerKind Kind;
        public D3 Center, Half;
        public DQ Rotation;
        public double Radius;
        public D3 Min, Max;
        public int Layer;
    }

    enum TriggerKind : byte { None, Box, Sphere, BodySphere }

    /// <summary>A simulated body's flags for the step and its swept box for the current search.</summary>
    struct SimBody
    {
        public Rigidbody Body;
        public bool Solid, Moves;
        public int Layer;
        public D3 Lo, Hi;
    }

    /// <summary>Remembers the last exponential, which the same drag and step ask for again and again.</summary>
    struct ExpMemo
    {
        double arg, value;
        bool has;

        public double Exp(double x)
        {
            if (has && x == arg) return value;
            arg = x; value = Math.Exp(x); has = true;
            return value;
        }
    }

    /// <summary>Slack on the swept boxes, far above the rounding of the sweeps they stand in for.</summary>
    const double BroadMargin = 1e-4;

    public PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        for (int i = 0; i < 32; i++) layerCollides[i] = uint.MaxValue;
    }

    /// <summary>The world of a runtime, made on first use. It steps at the runtime's fixed step, which whoever sets up the scene chooses.</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.GetOrAddSystem(() => new PhysicsWorld(runtime));

    public FrameStages Stages => FrameStages.PhysicsStep;
    public int Order => SystemOrder.Physics;

    // ----- settings -----

    public Vector3 Gravity { get; set; } = new(0, -TableConstants.Gravity, 0);
    /// <summary>Longest internal sub-step, seconds.</summary>
    public double MaxSubstep { get; set; } = TableConstants.FixedDeltaTime;
    public double SlidingFriction { get; set; } = TableConstants.SlidingFriction;
    /// <summary>Constant part of the rolling resistance, units/s².</summary>
    public double RollingDeceleration { get; set; } = TableConstants.RollingDeceleration;
    /// <summary>Speed-proportional part of the rolling resistance, 1/s.</summary>
    public double RollingDrag { get; set; } = TableConstants.RollingDrag;
    /// <summary>Decay of the spin about the vertical axis on the cloth, rad/s².</summary>
    public double SpinDeceleration { get; set; } = TableConstants.SpinDeceleration;
    /// <summary>Restitution and friction between two bodies whose colliders have no material.</summary>
    public double BallRestitution { get; set; } = TableConstants.BallRestitution;
    public double BallFriction { get; set; } = TableConstants.BallFriction;
    /// <summary>Restitution and friction between a body and a static collider without material.</summary>
    public double CushionRestitution { get; set; } = TableConstants.CushionRestitution;
    public double CushionFriction { get; set; } = TableConstants.CushionFriction;
    /// <summary>Height of a cushion's contact above a ball's centre, in ball radii (0 = at the centre).</summary>
    public double CushionNoseOffset { get; set; } = TableConstants.CushionNoseOffset;
    public double SleepSpeed { get; set; } = TableConstants.SleepSpeed;
    public double SleepAngularSpeed { get; set; } = TableConstants.SleepAngularSpeed;
    /// <summary>How long a body stays below the sleep speeds before it is stopped.</summary>
    public double SleepDelay { get; set; } = 0.05;
    /// <summary>Most impacts resolved in one sub-step; more are left for the next one.</summary>
    public int MaxImpactsPerSubstep { get; set; } = 256;

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }
    /// <summary>Seconds simulated so far.</summary>
    public double SimulatedTime { get; private set; }

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>True when no registered body is awake.</summary>
    public bool AllAsleep
    {
        get
        {
            foreach (var b in bodies) if (!b.sleeping && !b.IsKinematic) return false;
            return true;
        }
    }

    // ----- layers -----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32) { Log.Warning($"IgnoreLayerCollision: layers {a}, {b} must be 0 to 31"); return; }
        if (ignore) { layerCollides[a] &= ~(1u << b); layerCollides[b] &= ~(1u << a); }
        else { layerCollides[a] |= 1u << b; layerCollides[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
        => (uint)a < 32 && (uint)b < 32 && (layerCollides[a] & (1u << b)) == 0;

    internal bool LayersCollide(int a, int b)
        => (uint)a >= 32 || (uint)b >= 32 || (layerCollides[a] & (1u << b)) != 0;

    // ----- registration -----

    internal void AddBody(Rigidbody b)
    {
        if (bodies.Contains(b)) return;
        b.world = this;
        b.id = nextId++;
        b.TakeTransform();
        b.WakeUp();
        bodies.Add(b);
        shapesDirty = true;
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (!bodies.Remove(b)) return;
        b.world = null;
        b.shape = null;
        shapesDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (colliders.Contains(c)) return;
        c.world = this;
        c.id = nextId++;
        c.body = null;
        c.ComputeWorld();
        colliders.Add(c);
        shapesDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!colliders.Remove(c)) return;
        c.world = null;
        c.body = null;
        Forget(overlaps, c.id);
        Forget(touching, c.id);
        shapesDirty = true;
    }

    static void Forget(List<long> keys, int id)
    {
        for (int i = keys.Count - 1; i >= 0; i--)
            if ((int)(keys[i] >> 32) == id || (int)keys[i] == id) keys.RemoveAt(i);
    }

    internal void MarkShapesDirty() => shapesDirty = true;

    /// <summary>Attaches colliders to bodies and sorts them into statics and triggers.</summary>
    internal void EnsureShapes()
    {
        if (!shapesDirty) return;
        shapesDirty = false;
        foreach (var b in bodies) b.shape = null;
        solids.Clear(); triggers.Clear(); sim.Clear();
        foreach (var c in colliders)
        {
            c.body = FindBody(c);
            if (c.IsTrigger) triggers.Add(c);
            if (c.body == null) { if (!c.IsTrigger) solids.Add(c); continue; }
            if (c is SphereCollider s)
            {
                var cur = c.body.shape;
                if (cur == null || (cur.IsTrigger && !s.IsTrigger)) c.body.shape = s;
            }
            else Log.Once("physics-body-box", LogLevel.Warning,
                $"{c} is on a body: only sphere colliders move with bodies; it is ignored");
        }
        foreach (var b in bodies)
        {
            if (b.shape == null) continue;
            b.shape.Refresh();
            if (b.shape.Center != Vector3.Zero)
                Log.Once("physics-body-center", LogLevel.Info, $"{b.shape}: a body's sphere is centred on the body");
            b.radius = Math.Max(1e-6, b.shape.worldRadius);
            sim.Add(b);
        }
        if (simBodies.Length < sim.Count) simBodies = new SimBody[Math.Max(sim.Count, 2 * simBodies.Length)];
        for (int i = 0; i < sim.Count; i++) simBodies[i] = new SimBody { Body = sim[i], Solid = !sim[i].shape!.IsTrigger };
        if (solidShapes.Length < solids.Count) solidShapes = new SolidShape[solids.Count];
        for (int i = 0; i < solids.Count; i++) { solidShapes[i] = default; solidShapes[i].Collider = solids[i]; }
        if (triggerShapes.Length < triggers.Count) triggerShapes = new TriggerShape[triggers.Count];
        for (int i = 0; i < triggers.Count; i++) { triggerShapes[i] = default; triggerShapes[i].Collider = triggers[i]; }
        tablesStale = true;
    }

    bool tablesStale = true;

    /// <summary>Refreshes the colliders' world geometry and copies what changed into the step's tables.</summary>
    void RefreshTables()
    {
        bool all = tablesStale;
        tablesStale = false;
        for (int i = 0; i < solids.Count; i++)
        {
            ref var e = ref solidShapes[i];
            var c = e.Collider;
            if (c.Refresh() || all)
            {
                c.WorldBounds(out e.Min, out e.Max);
                if (c is BoxCollider box)
                {
                    e.IsBox = true;
                    e.Center = box.worldCenter; e.Rotation = box.worldRotation; e.Half = box.half;
                }
                else
                {
                    var sp = (SphereCollider)c;
                    e.IsBox = false;
                    e.Center = sp.worldCenter; e.Radius = sp.worldRadius;
                }
            }
            e.Layer = c.SceneObject.Layer;
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            ref var e = ref triggerShapes[i];
            var c = e.Collider;
            if (c.Refresh() || all)
            {
                e.Body = c.body;
                c.WorldBounds(out e.Min, out e.Max);
                if (c is BoxCollider box)
                {
                    e.Kind = TriggerKind.Box;
                    e.Center = box.worldCenter; e.Rotation = box.worldRotation; e.Half = box.half;
                }
                else if (c is SphereCollider sp)
                {
                    e.Kind = sp.body != null ? TriggerKind.BodySphere : TriggerKind.Sphere;
                    e.Center = sp.worldCenter; e.Radius = sp.worldRadius;
                }
                else e.Kind = TriggerKind.None;
            }
            e.Layer = c.SceneObject.Layer;
        }
        for (int i = 0; i < sim.Count; i++) simBodies[i].Layer = sim[i].SceneObject.Layer;
    }

    Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            foreach (var comp in t.SceneObject.components)
                if (comp is Rigidbody rb && rb.world == this && !rb.IsDestroyed) return rb;
        return null;
    }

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
        foreach (var b in bodies) Sync(b);
        RefreshTables();

        var max = MaxSubstep > 1e-5 ? MaxSubstep : 1e-5;
        int n = (int)Math.Ceiling(dt / max - 1e-9);
        if (n < 1) n = 1;
        substep = dt / n;
        for (int i = 0; i < n; i++) Substep(substep);

        foreach (var b in bodies)
        {
            b.force = b.torque = D3.Zero;
            Show(b);
        }
        StepCount++;
        SimulatedTime += dt;
        Deliver();
    }

    /// <summary>Takes over a pose written to the transform from outside since the last step.</summary>
    static void Sync(Rigidbody b)
    {
        var t = b.Transform;
        if (b.IsKinematic || !b.synced) { b.TakeTransform(); return; }
        var version = t.Version;
        if (version == b.shownVersion) return;   // nothing on the way to the root has changed
        var moved = t.Position != b.shownPos;
        if (moved || t.Rotation != b.shownRot)
        {
            b.TakeTransform();
            if (moved) b.WakeUp();
        }
        else b.shownVersion = version;
    }

    static void Show(Rigidbody b)
    {
        if (b.IsKinematic) return;
        var p = b.pos.F;
        var q = b.rot.F;
        if (p == b.wrotePos && q == b.wroteRot) return;
        var t = b.Transform;
        t.Position = p;
        t.Rotation = q;
        b.wrotePos = p;
        b.wroteRot = q;
        b.shownPos = t.Position;
        b.shownRot = t.Rotation;
        b.shownVersion = t.Version;
    }

    void Substep(double h)
    {
        bool awake = false;
        foreach (var b in bodies)
            if (!b.sleeping && !b.IsKinematic) { awake = true; break; }
        if (!awake)
        {
            // nothing moves, touches or enters anything
            (touching, touchingNext) = (touchingNext, touching);
            touchingNext.Clear();
            return;
        }

        var g = new D3(Gravity);
        foreach (var b in bodies)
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
            Resolve(in hit, h);
            if (++impacts >= MaxImpactsPerSubstep)
            {
                if (!warnedEvents) { warnedEvents = true; Log.Warning($"Physics: more than {MaxImpactsPerSubstep} impacts in one sub-step; the rest wait"); }
                Drift(rem);
                break;
            }
        }

        foreach (var b in bodies)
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
    /// ball slows by the rolling resistance; the spin about the vertical decays on its own.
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
            double c0 = RollingDeceleration, c1 = RollingDrag, s2;
            if (c1 > 1e-12) s2 = (s + c0 / c1) * rollingExp.Exp(-c1 * t) - c0 / c1;
            else s2 = s - c0 * t;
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
        foreach (var b in bodies)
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

    bool Moves(Rigidbody b) => !b.sleeping && !b.IsKinematic;

    bool FindEarliest(double tMax, out Hit best)
    {
        best = default;
        bool found = false;
        double bestT = tMax;
        int n = sim.Count;
        var bodiesHere = simBodies;

        // where each body can be within tMax: pairs whose boxes stay apart cannot meet
        for (int i = 0; i < n; i++)
        {
            ref var e = ref bodiesHere[i];
            var b = e.Body;
            e.Moves = Moves(b);
            var r = b.radius + BroadMargin;
            var p = b.pos;
            if (e.Moves)
            {
                var q = p + b.vel * tMax;
                e.Lo = new D3(Math.Min(p.X, q.X) - r, Math.Min(p.Y, q.Y) - r, Math.Min(p.Z, q.Z) - r);
                e.Hi = new D3(Math.Max(p.X, q.X) + r, Math.Max(p.Y, q.Y) + r, Math.Max(p.Z, q.Z) + r);
            }
            else
            {
                e.Lo = new D3(p.X - r, p.Y - r, p.Z - r);
                e.Hi = new D3(p.X + r, p.Y + r, p.Z + r);
            }
        }

        var statics = solidShapes;
        int ns = solids.Count;
        for (int i = 0; i < n; i++)
        {
            ref var ea = ref bodiesHere[i];
            if (!ea.Solid) continue;
            var a = ea.Body;
            bool aMoves = ea.Moves;
            var va = aMoves ? a.vel : D3.Zero;
            int layerA = ea.Layer;
            for (int j = i + 1; j < n; j++)
            {
                ref var eb = ref bodiesHere[j];
                if (!eb.Solid) continue;
                bool bMoves = eb.Moves;
                if (!aMoves && !bMoves) continue;
                if (eb.Lo.X > ea.Hi.X || eb.Hi.X < ea.Lo.X || eb.Lo.Z > ea.Hi.Z || eb.Hi.Z < ea.Lo.Z
                    || eb.Lo.Y > ea.Hi.Y || eb.Hi.Y < ea.Lo.Y) continue;
                if (!LayersCollide(layerA, eb.Layer)) continue;
                var b = eb.Body;
                var vb = bMoves ? b.vel : D3.Zero;
                if (Geometry.SweepSpheres(a.pos, va, a.radius, b.pos, vb, b.radius, bestT, true, out var t)
                    && (t < bestT || (!found && t <= bestT)))
                {
                    found = true; bestT = t;
                    best = new Hit { T = t, A = a, B = b };
                }
            }
            if (!aMoves) continue;
            var end = a.pos + va * bestT;
            D3 lo = new(Math.Min(a.pos.X, end.X) - a.radius, Math.Min(a.pos.Y, end.Y) - a.radius, Math.Min(a.pos.Z, end.Z) - a.radius);
            D3 hi = new(Math.Max(a.pos.X, end.X) + a.radius, Math.Max(a.pos.Y, end.Y) + a.radius, Math.Max(a.pos.Z, end.Z) + a.radius);
            for (int k = 0; k < ns; k++)
            {
                ref var s = ref statics[k];
                if (s.Min.X > hi.X || s.Max.X < lo.X || s.Min.Y > hi.Y || s.Max.Y < lo.Y || s.Min.Z > hi.Z || s.Max.Z < lo.Z) continue;
                if (!LayersCollide(layerA, s.Layer)) continue;
                bool got; double t; D3 nrm;
                if (s.IsBox)
                    got = Geometry.SweepBox(a.pos, va, a.radius, s.Center, s.Rotation, s.Half, bestT, true, out t, out nrm);
                else
                {
                    got = Geometry.SweepSpheres(a.pos, va, a.radius, s.Center, D3.Zero, s.Radius, bestT, true, out t);
                    nrm = default;
                }
                if (got && (t < bestT || (!found && t <= bestT)))
                {
                    found = true; bestT = t;
                    best = new Hit { T = t, A = a, Static = s.Collider, Normal = nrm };
                }
            }
        }
        return found;
    }

    void Resolve(in Hit hit, double h)
    {
        var a = hit.A;
        if (hit.B is { } b) ResolvePair(a, b);
        else ResolveStatic(a, hit.Static!, hit.Normal, h);
    }

    static double Inv(Rigidbody b) => b.IsKinematic ? 0 : 1.0 / b.Mass;
    static double InvI(Rigidbody b) => b.IsKinematic ? 0 : 1.0 / b.InertiaD;

    void ResolvePair(Rigidbody a, Rigidbody b)
    {
        var n = (b.pos - a.pos).Normalized;           // from a to b
        if (n.IsZero) n = new D3(1, 0, 0);
        var ra = n * a.radius;
        var rb = -n * b.radius;
        var relCentres = a.vel - b.vel;
        var vrel = a.vel + a.ang.Cross(ra) - (b.vel + b.ang.Cross(rb));
        var vn = vrel.Dot(n);
        if (vn <= 0) return;

        var ma = a.shape!.Material; var mb = b.shape!.Material;
        var e = Combine(ma?.Bounciness, mb?.Bounciness, BallRestitution, ma, mb, true);
        var mu = Combine(ma?.DynamicFriction, mb?.DynamicFriction, BallFriction, ma, mb, false);
        double ia = Inv(a), ib = Inv(b);
        if (ia + ib <= 0) return;

        var jn = (1 + e) * vn / (ia + ib);
        var vt = vrel - n * vn;
        a.vel -= n * (jn * ia);
        b.vel += n * (jn * ib);

        var vtl = vt.Length;
        if (vtl > 1e-12 && mu > 0)
        {
            var tdir = vt / vtl;
            var jt = Math.Min(mu * jn, vtl / (3.5 * (ia + ib)));
            a.vel -= tdir * (jt * ia);
            b.vel += tdir * (jt * ib);
            a.ang -= ra.Cross(tdir) * (jt * InvI(a));
            b.ang += rb.Cross(tdir) * (jt * InvI(b));
        }
        Finish(a); Finish(b);
        Record(a.shape, b.shape, a.pos + ra, -n, relCentres);
    }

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
        var R = a.radius;
        D3 r;
        if (a.OnCloth && s is BoxCollider && Math.Abs(n.Y) < 1e-3 && CushionNoseOffset != 0)
        {
            // the cushion's nose meets the ball above its centre
            var sin = Math.Clamp(CushionNoseOffset, -1, 1);
            var cos = Math.Sqrt(1 - sin * sin);
            r = (-n * cos + D3.Up * sin) * R;
        }
        else r = -n * R;

        var ma = a.shape!.Material; var mb = s.Material;
        var e = Combine(ma?.Bounciness, mb?.Bounciness, CushionRestitution, ma, mb, true);
        var mu = Combine(ma?.DynamicFriction, mb?.DynamicFriction, CushionFriction, ma, mb, false);
        if (!a.OnCloth && a.UseGravity && vn < 2 * Math.Abs(new D3(Gravity).Dot(n)) * h + 1e-6)
        {
            // resting, not bouncing; on a floor it rolls like a ball on the cloth
            e = 0;
            if (n.Dot(new D3(-Gravity).Normalized) > 0.7) a.grounded = true;
        }

        var relCentres = a.vel;
        var m = a.Mass;
        var inertia = a.InertiaD;
        var v0 = a.vel; var w0 = a.ang;
        var e0 = a.KineticEnergy;
        var dirN = -r / R;
        var arm = r.Cross(n);
        var kn = 1 / m + arm.LengthSq / inertia;
        var vnc = -(a.vel + a.ang.Cross(r)).Dot(n);   // approach of the contact point
        if (vnc <= 1e-9)
        {
            // spin carries the contact point away while the centre still closes: just stop the centre
            a.vel += n * vn;
            Finish(a);
            Record(a.shape, s, a.pos + r, n, relCentres);
            return;
        }
        // The normal impulse acts at the contact point (off the centre at a cushion's nose, so it
        // turns the ball). Compression stops the contact point's approach, restitution gives back e
        // of it; friction acts in each phase on the slip met halfway through it.
        var jc = vnc / kn;
        Push(a, n, arm, jc * 0.5);
        ApplyFriction(a, r, dirN, mu * jc);
        Push(a, n, arm, Math.Max(0, -(a.vel + a.ang.Cross(r)).Dot(n)) / kn);
        var jr = e * jc;
        Push(a, n, arm, jr * 0.5);
        ApplyFriction(a, r, dirN, mu * jr);
        Push(a, n, arm, jr * 0.5);
        if (a.KineticEnergy > e0 || -a.vel.Dot(n) > 1e-9)
        {
            // never add energy, never stay inside: fall back to a smooth bounce of the centre
            a.vel = v0 + n * ((1 + e) * vn);
            a.ang = w0;
            a.ApplyConstraints();
        }
        Finish(a);
        Record(a.shape, s, a.pos + r, n, relCentres);
    }

    static void Push(Rigidbody a, D3 n, D3 arm, double j)
    {
        a.vel += n * (j / a.Mass);
        a.ang += arm * (j / a.InertiaD);
        a.ApplyConstraints();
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

    void Record(Collider a, Collider b, D3 point, D3 normalTowardsA, D3 relVel)
    {
        var key = Key(a.id, b.id);
        if (touchingNext.Contains(key)) return;
        touchingNext.Add(key);
        if (touching.Contains(key)) return; // still the same contact
        contacts.Add(new PendingContact(a, b, point.F, normalTowardsA.F, relVel.F));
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
        for (int i = 0; i < count; i++)
        {
            ref var trig = ref shapes[i];
            if (trig.Collider == s || trig.Body == b) continue;
            bool inside = false;
            if (LayersCollide(layer, trig.Layer))
            {
                switch (trig.Kind)
                {
                    case TriggerKind.Box:
                        inside = trig.Min.X <= hiX && trig.Max.X >= loX && trig.Min.Y <= hiY && trig.Max.Y >= loY
                            && trig.Min.Z <= hiZ && trig.Max.Z >= loZ
                            && Geometry.SphereOverlapsBox(p, r, trig.Center, trig.Rotation, trig.Half);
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

    // ----- telling the components -----

    readonly record struct PendingContact(Collider A, Collider B, Vector3 Point, Vector3 NormalTowardsA, Vector3 RelVel);
    readonly record struct PendingTrigger(Collider Body, Collider Trigger);

    void Deliver()
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            TellContact(c.A, new Contact(c.A, c.B, c.Point, c.NormalTowardsA, c.RelVel));
            TellContact(c.B, new Contact(c.B, c.A, c.Point, -c.NormalTowardsA, -c.RelVel));
        }
        contacts.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            TellTrigger(e.Body, e.Trigger);
            TellTrigger(e.Trigger, e.Body);
        }
        entries.Clear();
    }

    static void TellContact(Collider self, Contact contact)
    {
        var o = self.SceneObject;
        TellContactTo(o, contact);
        var owner = self.body?.SceneObject;
        if (owner != null && owner != o) TellContactTo(owner, contact);
    }

    static void TellContactTo(SceneObject o, Contact contact)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.IsActiveAndEnabled) continue;
            try { comp.OnContact(contact); }
            catch (Exception ex) { Log.Exception(ex, $"{comp} contact"); }
        }
    }

    static void TellTrigger(Collider self, Collider other)
    {
        var o = self.SceneObject;
        TellTriggerTo(o, other);
        var owner = self.body?.SceneObject;
        if (owner != null && owner != o) TellTriggerTo(owner, other);
    }

    static void TellTriggerTo(SceneObject o, Collider other)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.IsActiveAndEnabled) continue;
            try { comp.OnTriggerEnter(other); }
            catch (Exception ex) { Log.Exception(ex, $"{comp} trigger"); }
        }
    }

    // ----- queries -----

    /// <summary>
    /// Sweeps a sphere (radius 0: a ray) from <paramref name="origin"/> along a unit
    /// <paramref name="direction"/>; the nearest collider on a layer of <paramref name="layerMask"/> wins.
    /// Colliders that already overlap the sphere at the origin are not seen.
    /// </summary>
    internal bool Cast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!float.IsFinite(origin.X + origin.Y + origin.Z + direction.X + direction.Y + direction.Z) || !(radius >= 0))
        {
            Log.Warning($"Physics cast from {origin} along {direction} (radius {radius}) is not valid");
            return false;
        }
        var dl = direction.Length();
        if (dl < 1e-12f) return false;
        var d = new D3(direction) / dl;
        var p = new D3(origin);
        double tMax = float.IsFinite(maxDistance) ? Math.Max(0, maxDistance) : double.MaxValue;
        double r = radius;
        bool found = false;
        double best = tMax;
        D3 bestN = default;
        Collider? bestC = null;
        foreach (var c in colliders)
        {
            if (c.IsTrigger && triggers == QueryTriggerInteraction.Ignore) continue;
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            c.Refresh();
            bool got; double t; D3 n;
            if (c is BoxCollider box)
                got = Geometry.SweepBox(p, d, r, box.worldCenter, box.worldRotation, box.half, best, false, out t, out n);
            else
            {
                var sp = (SphereCollider)c;
                got = Geometry.SweepSpheres(p, d, r, sp.worldCenter, D3.Zero, sp.worldRadius, best, false, out t);
                n = got ? (p + d * t - sp.worldCenter).Normalized : default;
            }
            if (got && (t < best || (!found && t <= best)))
            {
                found = true; best = t; bestN = n; bestC = c;
            }
        }
        if (!found) return false;
        var centre = p + d * best;
        hit = new RaycastHit { Point = (centre - bestN * r).F, Normal = bestN.F, Distance = (float)best, Collider = bestC! };
        return true;
    }
}
