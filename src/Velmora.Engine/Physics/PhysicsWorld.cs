using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Engine.Maths;

namespace Velmora.Engine.Physics;

/// <summary>
/// The physics of one runtime, stepped at every fixed step. Bodies and colliders register
/// themselves while they are shown. Each fixed step is cut into equal sub-steps of at most
/// <see cref="MaxSubstep"/>; in each, the cloth and gravity change the velocities (in closed form),
/// then the bodies move in straight lines while every impact is found at its exact time and
/// resolved, in a fixed order. Contacts and trigger entries are told to the components after the
/// step; positions written to transforms in those calls are taken over at the next step.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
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
    // simulated time: at the end of the current sub-step, at its start, and of the impact being resolved
    double now, substepStart, impactTime;

    // per-step copies of what the inner loops read, so they touch no transforms or components
    SolidShape[] solidShapes = [];
    TriggerShape[] triggerShapes = [];
    SimBody[] simBodies = [];
    int[] movers = [];
    ExpMemo dragExp, angularDragExp;

    /// <summary>A static solid collider's world geometry.</summary>
    struct SolidShape
    {
        public Collider Collider;
        public int Generation;   // of the collider's geometry when it was copied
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
        public int Generation;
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
        // the body's state for the current search (velocity zero when it does not move)
        public D3 Pos, Vel;
        public double Radius;
    }

    /// <summary>Remembers the last exponential, which the same drag and step ask for again and again.</summary>
    struct ExpMemo
    {
        double arg, value;
        bool has;

        public double Exp(double x)
        {
            if (has && x == arg) return value;
            arg = x; value = DetMath.Exp(x); has = true;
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
    /// <summary>Rolling resistance coefficient: a rolling ball slows by this × g, at any speed.</summary>
    public double RollingResistance { get; set; } = TableConstants.RollingResistance;
    /// <summary>Decay of the spin about the vertical axis on the cloth, rad/s².</summary>
    public double SpinDeceleration { get; set; } = TableConstants.SpinDeceleration;
    /// <summary>Restitution between two bodies whose colliders have no material.</summary>
    public double BallRestitution { get; set; } = TableConstants.BallRestitution;
    /// <summary>
    /// Ball–ball friction μ(v) = min + range·e^(−falloff·v), v the sliding speed at the contact in m/s
    /// (<see cref="TableConstants.MetresPerUnit"/> per unit). Materials do not change it.
    /// </summary>
    public double BallFrictionMin { get; set; } = TableConstants.BallFrictionMin;
    public double BallFrictionRange { get; set; } = TableConstants.BallFrictionRange;
    public double BallFrictionFalloff { get; set; } = TableConstants.BallFrictionFalloff;
    /// <summary>Restitution (of a slow impact) and friction between a body and a static collider without material.</summary>
    public double CushionRestitution { get; set; } = TableConstants.CushionRestitution;
    public double CushionFriction { get; set; } = TableConstants.CushionFriction;
    /// <summary>Fall of a cushion's restitution per m/s of the ball's normal speed, and the least it falls to.</summary>
    public double CushionRestitutionFalloff { get; set; } = TableConstants.CushionRestitutionFalloff;
    public double CushionRestitutionMin { get; set; } = TableConstants.CushionRestitutionMin;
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

    /// <summary>The bodies for the step's loops, which add or remove none.</summary>
    Span<Rigidbody> BodySpan
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bodies);
    }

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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    /// <summary>
    /// Sorts the shapes onto their bodies and fills the step's tables now, so the first step after a
    /// scene is built has no setting up to do. The step does the same when it finds them stale.
    /// </summary>
    public void Prepare()
    {
        EnsureShapes();
        RefreshTables();
    }

    /// <summary>
    /// Takes every pose written to the transforms since the last step now, as the next step would:
    /// a shot applied after this starts from exactly the table the step will see.
    /// </summary>
    public void TakeShownPoses()
    {
        EnsureShapes();
        foreach (var b in BodySpan) if (Sync(b)) overlapsDue = true;
    }

    bool overlapsDue;
    /// <summary>A body was put somewhere by hand: overlaps are looked for at the next step.</summary>
    internal void NoteMoved() => overlapsDue = true;

    /// <summary>Attaches colliders to bodies and sorts them into statics and triggers.</summary>
    internal void EnsureShapes()
    {
        if (!shapesDirty) return;
        shapesDirty = false;
        // bodies and shapes came or went: the next step looks for overlaps, whoever asked for the rebuild
        overlapsDue = true;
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
        if (movers.Length < sim.Count) movers = new int[simBodies.Length];
        if (solidShapes.Length < solids.Count) solidShapes = new SolidShape[solids.Count];
        for (int i = 0; i < solids.Count; i++) solidShapes[i] = new SolidShape { Collider = solids[i] };
        if (triggerShapes.Length < triggers.Count) triggerShapes = new TriggerShape[triggers.Count];
        for (int i = 0; i < triggers.Count; i++) triggerShapes[i] = new TriggerShape { Collider = triggers[i] };
        tablesStale = true;
    }

    bool tablesStale = true;
    int layersAt;

    /// <summary>
    /// Refreshes the colliders' world geometry and copies what changed into the step's tables. Each entry
    /// keeps the generation of the geometry it copied: a query may have refreshed a collider since.
    /// </summary>
    void RefreshTables()
    {
        bool all = tablesStale;
        tablesStale = false;
        bool moved = all;
        // layers are copied again only when one has changed somewhere
        int epoch = SceneObject.LayerEpoch;
        bool relayer = all || epoch != layersAt;
        layersAt = epoch;
        for (int i = 0; i < solids.Count; i++)
        {
            ref var e = ref solidShapes[i];
            var c = e.Collider;
            c.Refresh();
            if (c.Generation != e.Generation || all)
            {
                e.Generation = c.Generation;
                moved = true;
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
            if (relayer) e.Layer = c.SceneObject.Layer;
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            ref var e = ref triggerShapes[i];
            var c = e.Collider;
            c.Refresh();
            if (c.Generation != e.Generation || all)
            {
                e.Generation = c.Generation;
                if (c.body == null) moved = true;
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
            if (relayer) e.Layer = c.SceneObject.Layer;
        }
        if (relayer)
            for (int i = 0; i < sim.Count; i++) simBodies[i].Layer = sim[i].SceneObject.Layer;
        if (moved) BuildGrids();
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

    // ----- telling the components -----

    readonly record struct PendingContact(Collider A, Collider B, Vector3 Point, Vector3 NormalTowardsA, Vector3 RelVel,
        double Time, Vector3 PosA, Vector3 VelA, Vector3 PosB, Vector3 VelB);
    readonly record struct PendingTrigger(Collider Body, Collider Trigger);

    void Deliver()
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            TellContact(c.A, new Contact(c.A, c.B, c.Point, c.NormalTowardsA, c.RelVel, c.Time, c.PosA, c.VelA, c.PosB, c.VelB));
            TellContact(c.B, new Contact(c.B, c.A, c.Point, -c.NormalTowardsA, -c.RelVel, c.Time, c.PosB, c.VelB, c.PosA, c.VelA));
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

    internal List<Collider> Overlap(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        var found = new List<Collider>();
        if (!float.IsFinite(position.X + position.Y + position.Z) || !(radius >= 0))
        {
            Log.Warning($"Physics overlap at {position} (radius {radius}) is not valid");
            return found;
        }
        var p = new D3(position);
        foreach (var c in colliders)
        {
            if (c.IsTrigger && triggers == QueryTriggerInteraction.Ignore) continue;
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            c.Refresh();
            bool inside = c is BoxCollider box
                ? Geometry.SphereOverlapsBox(p, radius, box.worldCenter, box.worldRotation, box.half)
                : Geometry.SphereOverlapsSphere(p, radius, ((SphereCollider)c).worldCenter, ((SphereCollider)c).worldRadius);
            if (inside) found.Add(c);
        }
        return found;
    }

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
