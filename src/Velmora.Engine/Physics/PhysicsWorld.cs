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
}
