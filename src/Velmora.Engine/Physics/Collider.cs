using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// Base of the colliders. A collider on an object with a <see cref="Rigidbody"/> (or under one)
/// moves with that body; any other collider is static. A trigger does not collide: it reports the
/// bodies that enter it.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    PhysicsMaterial? material;

    // world bookkeeping (reset when registered)
    internal PhysicsWorld? world;
    internal int id;
    internal Rigidbody? body;
    int cachedVersion = int.MinValue;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; world?.MarkShapesDirty(); }
    }

    /// <summary>The surface material; none means the world's default for the kind of contact.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (world == null) return SceneObject.GetComponentInParent<Rigidbody>();
            world.EnsureShapes();
            return body;
        }
    }

    protected internal override void OnShown() => PhysicsWorld.Of(Runtime.Current).AddCollider(this);
    protected internal override void OnHidden() => world?.RemoveCollider(this);

    /// <summary>Forces the world geometry to be recomputed.</summary>
    protected void GeometryChanged()
    {
        cachedVersion = int.MinValue;
        world?.MarkShapesDirty();
    }

    /// <summary>
    /// Counts the recomputations of the world geometry, so whoever copies it can tell a new one from the
    /// one it holds, whoever made the collider recompute.
    /// </summary>
    internal int Generation { get; private set; }

    /// <summary>Recomputes the world-space geometry when the transform changed.</summary>
    internal void Refresh()
    {
        var v = Transform.Version;
        if (v == cachedVersion) return;
        cachedVersion = v;
        ComputeWorld();
        Generation++;
    }

    internal abstract void ComputeWorld();

    /// <summary>World-space box around the collider, from its cached geometry.</summary>
    internal abstract void WorldBounds(out D3 min, out D3 max);

    internal static float MaxAbs(Vector3 s) => Math.Max(Math.Abs(s.X), Math.Max(Math.Abs(s.Y), Math.Abs(s.Z)));

    internal static float Sanitize(float v, float fallback, string what)
    {
        if (float.IsFinite(v) && v >= 0) return v;
        Log.Warning($"{what}: {v} is not a valid size; using {fallback}");
        return fallback;
    }
}

/// <summary>A sphere collider (the ball's shape).</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;
    Vector3 center;

    internal D3 worldCenter;
    internal double worldRadius;

    /// <summary>Radius in local units; the world radius is scaled by the largest axis of the object's scale.</summary>
    public float Radius { get => radius; set { radius = Sanitize(value, radius, "SphereCollider.Radius"); GeometryChanged(); } }

    /// <summary>Centre in local space. A body's sphere is always centred on the body.</summary>
    public Vector3 Center { get => center; set { center = value; GeometryChanged(); } }

    /// <summary>The radius in world units.</summary>
    public float WorldRadius { get { Refresh(); return (float)worldRadius; } }

    internal override void ComputeWorld()
    {
        worldCenter = new D3(Transform.TransformPoint(center));
        worldRadius = radius * MaxAbs(Transform.LossyScale);
    }

    internal override void WorldBounds(out D3 min, out D3 max)
    {
        var r = new D3(worldRadius, worldRadius, worldRadius);
        min = worldCenter - r;
        max = worldCenter + r;
    }
}

/// <summary>An oriented box collider (cushions, catch volumes, pocket mouths).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;
    Vector3 center;

    internal D3 worldCenter;
    internal DQ worldRotation = DQ.Identity;
    internal D3 half;
    D3 boundsMin, boundsMax;

    /// <summary>Full size along the local axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z) || value.X < 0 || value.Y < 0 || value.Z < 0)
            {
                Log.Warning($"BoxCollider.Size: {value} is not a valid size; kept {size}");
                return;
            }
            size = value;
            GeometryChanged();
        }
    }

    public Vector3 Center { get => center; set { center = value; GeometryChanged(); } }

    internal override void ComputeWorld()
    {
        worldCenter = new D3(Transform.TransformPoint(center));
        worldRotation = new DQ(Transform.Rotation).Normalized;
        var s = Transform.LossyScale;
        half = new D3(size.X * Math.Abs(s.X) * 0.5, size.Y * Math.Abs(s.Y) * 0.5, size.Z * Math.Abs(s.Z) * 0.5);
        ComputeBounds(out boundsMin, out boundsMax);
    }

    internal override void WorldBounds(out D3 min, out D3 max) { min = boundsMin; max = boundsMax; }

    void ComputeBounds(out D3 min, out D3 max)
    {
        // extent of the rotated box along each world axis
        var ax = worldRotation.Rotate(new D3(half.X, 0, 0));
        var ay = worldRotation.Rotate(new D3(0, half.Y, 0));
        var az = worldRotation.Rotate(new D3(0, 0, half.Z));
        var e = new D3(Math.Abs(ax.X) + Math.Abs(ay.X) + Math.Abs(az.X),
                       Math.Abs(ax.Y) + Math.Abs(ay.Y) + Math.Abs(az.Y),
                       Math.Abs(ax.Z) + Math.Abs(ay.Z) + Math.Abs(az.Z));
        min = worldCenter - e;
        max = worldCenter + e;
    }
}
