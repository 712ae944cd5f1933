using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>Which colliders a query sees: solid ones only (the default) or triggers as well.</summary>
public enum QueryTriggerInteraction
{
    Ignore,
    Collide,
}

/// <summary>The first thing a ray or sphere cast met.</summary>
public struct RaycastHit
{
    /// <summary>The point on the surface that was hit.</summary>
    public Vector3 Point;
    /// <summary>The surface normal at the hit, pointing back towards the caster.</summary>
    public Vector3 Normal;
    /// <summary>How far the ray (or the sphere's centre) travelled before the hit.</summary>
    public float Distance;
    public Collider Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly SceneObject? SceneObject => Collider?.SceneObject;
}
