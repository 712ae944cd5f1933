using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in mass·units/s², applied over the next physics step.</summary>
    Force,
    /// <summary>An acceleration in units/s², applied over the next physics step.</summary>
    Acceleration,
    /// <summary>An instant change of momentum (mass·units/s).</summary>
    Impulse,
    /// <summary>An instant change of velocity (units/s).</summary>
    VelocityChange,
}

/// <summary>World axes along which a body may not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simulated body. Its shape is the first solid <see cref="SphereCollider"/> on its object (or
/// under it). A sphere whose vertical position is frozen is a ball on the cloth: it slides, rolls
/// and spins by the world's cloth model. Any other body moves freely under gravity.
/// The state is kept in doubles; <see cref="Transform"/> shows it after every physics step, and a
/// position or rotation written to the transform is taken over at the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    // simulated state
    internal D3 pos, vel, ang;
    internal DQ rot = DQ.Identity;
    internal D3 force, torque;   // accumulated for the next step (already divided by mass/inertia)
    internal bool sleeping;
    internal bool grounded;   // rested on an upward surface in the last sub-step
    internal double sleepTimer;
    internal bool placed;     // put somewhere by hand since the last step
    internal bool restShown;  // asleep, and its resting pose already written to the transform

    // what the transform showed after the last write, to notice outside changes
    internal Vector3 wrotePos;
    internal Quaternion wroteRot;
    internal int shownVersion;   // the transform's version after the last write or read
    internal bool synced;

    // world bookkeeping
    internal PhysicsWorld? world;
    internal SphereCollider? shape;
    internal double radius = 1;
    internal int id;

    float mass = TableConstants.BallMass;
    float drag, angularDrag = TableConstants.AngularDrag, maxAngular = TableConstants.MaxAngularVelocity;
    RigidbodyConstraints constraints;
    bool isKinematic;

    /// <summary>Mass in game units (a pool ball is <see cref="TableConstants.BallMass"/>).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (float.IsFinite(value) && value > 0) mass = value;
            else Log.Warning($"Rigidbody.Mass of {Name}: {value} is not a positive mass; kept {mass}");
        }
    }

    /// <summary>Linear drag (1/s): the velocity decays as e^(−Drag·t), on top of the cloth.</summary>
    public float Drag { get => drag; set => drag = NonNegative(value, drag, nameof(Drag)); }

    /// <summary>Angular drag (1/s): the angular velocity decays as e^(−AngularDrag·t).</summary>
    public float AngularDrag { get => angularDrag; set => angularDrag = NonNegative(value, angularDrag, nameof(AngularDrag)); }

    /// <summary>Cap of the angular speed, radians per second.</summary>
    public float MaxAngularVelocity { get => maxAngular; set => maxAngular = NonNegative(value, maxAngular, nameof(MaxAngularVelocity)); }

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved only by its transform and pushes nothing.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { isKinematic = value; if (value) { vel = ang = D3.Zero; } WakeUp(); }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; ApplyConstraints(); WakeUp(); }
    }

    /// <summary>Velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => vel.F;
        set { if (!Finite(value, nameof(Velocity))) return; vel = new D3(value); ApplyConstraints(); if (!vel.IsZero) WakeUp(); }
    }

    /// <summary>Angular velocity about the world axes, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => ang.F;
        set { if (!Finite(value, nameof(AngularVelocity))) return; ang = new D3(value); ApplyConstraints(); CapSpin(); if (!ang.IsZero) WakeUp(); }
    }

    public float Speed => (float)vel.Length;
    public float AngularSpeed => (float)ang.Length;

    /// <summary>World position of the body (its sphere's centre).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (!Finite(value, nameof(Position))) return;
            Transform.Position = value;
            TakeTransform();
            WakeUp();
            placed = true;
            world?.NoteMoved();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; TakeTransform(); WakeUp(); }
    }

    /// <summary>Moves the body to a world position (a teleport; velocity is kept).</summary>
    public void MovePosition(Vector3 position) => Position = position;

    public void MoveRotation(Quaternion rotation) => Rotation = rotation;

    public bool IsSleeping => sleeping;

    /// <summary>Stops the body until something touches or pushes it.</summary>
    public void Sleep() { vel = ang = D3.Zero; force = torque = D3.Zero; sleeping = true; }

    public void WakeUp() { sleeping = false; sleepTimer = 0; restShown = false; }

    /// <summary>Moment of inertia of the body's solid sphere, 2/5·m·r².</summary>
    public float Inertia => (float)InertiaD;
    internal double InertiaD => 0.4 * mass * radius * radius;

    /// <summary>Kinetic energy, translational plus rotational.</summary>
    public double KineticEnergy
    {
        get { world?.EnsureShapes(); return 0.5 * mass * vel.LengthSq + 0.5 * InertiaD * ang.LengthSq; }
    }

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(f, nameof(AddForce)) || isKinematic) return;
        var d = new D3(f);
        switch (mode)
        {
            case ForceMode.Force: force += d / mass; break;
            case ForceMode.Acceleration: force += d; break;
            case ForceMode.Impulse: vel += d / mass; break;
            case ForceMode.VelocityChange: vel += d; break;
        }
        ApplyConstraints();
        WakeUp();
    }

    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(t, nameof(AddTorque)) || isKinematic) return;
        var d = new D3(t);
        world?.EnsureShapes();
        var i = InertiaD;
        switch (mode)
        {
            case ForceMode.Force: torque += d / i; break;
            case ForceMode.Acceleration: torque += d; break;
            case ForceMode.Impulse: ang += d / i; break;
            case ForceMode.VelocityChange: ang += d; break;
        }
        ApplyConstraints();
        CapSpin();
        WakeUp();
    }

    /// <summary>
    /// A force or impulse applied at a world point: besides pushing the body it turns it by
    /// (point − centre) × force. Struck below the centre a ball gets back spin, above it top spin,
    /// to one side of it side spin.
    /// </summary>
    public void AddForceAtPosition(Vector3 f, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(f, nameof(AddForceAtPosition)) || !Finite(position, nameof(AddForceAtPosition)) || isKinematic) return;
        var arm = new D3(position) - new D3(Position);
        var t = arm.Cross(new D3(f));
        AddForce(f, mode);
        AddTorque(t.F, mode);
    }

    /// <summary>Velocity of the body's material at a world point (v + ω × r).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => (vel + ang.Cross(new D3(worldPoint) - new D3(Position))).F;

    protected internal override void OnShown() => PhysicsWorld.Of(Runtime.Current).AddBody(this);
    protected internal override void OnHidden() => world?.RemoveBody(this);

    // ----- helpers for the world -----

    internal bool OnCloth => (constraints & RigidbodyConstraints.FreezePositionY) != 0 && !isKinematic;

    /// <summary>Takes the transform's pose as the body's state.</summary>
    internal void TakeTransform()
    {
        var shownPos = Transform.Position;
        pos = new D3(shownPos);
        rot = new DQ(Transform.Rotation).Normalized;
        wrotePos = pos.F;
        wroteRot = rot.F;
        shownVersion = Transform.Version;
        synced = true;
    }

    /// <summary>Takes the transform's rotation, leaving the simulated position as it is.</summary>
    internal void TakeRotation()
    {
        rot = new DQ(Transform.Rotation).Normalized;
        wroteRot = rot.F;
        shownVersion = Transform.Version;
    }

    internal void ApplyConstraints()
    {
        if (constraints == RigidbodyConstraints.None) return;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) vel.X = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) vel.Y = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) vel.Z = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) ang.X = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) ang.Y = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) ang.Z = 0;
    }

    internal void CapSpin()
    {
        var s2 = ang.LengthSq;
        double max = maxAngular;
        if (s2 > max * max) ang *= max / Math.Sqrt(s2);
    }

    bool Finite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Log.Warning($"Rigidbody.{what} of {Name}: {v} is not finite; ignored");
        return false;
    }

    float NonNegative(float v, float old, string what)
    {
        if (float.IsFinite(v) && v >= 0) return v;
        Log.Warning($"Rigidbody.{what} of {Name}: {v} must be zero or more; kept {old}");
        return old;
    }
}
