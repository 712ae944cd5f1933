using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>Static view of the current runtime's physics: gravity, the layer matrix and queries.</summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = AllLayers;

    static PhysicsWorld World => PhysicsWorld.Of(Runtime.Current);

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Makes bodies on layer <paramref name="a"/> pass through colliders on layer <paramref name="b"/> (and back).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
        => World.Cast(origin, 0, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Cast(origin, 0, direction, out _, maxDistance, layerMask, QueryTriggerInteraction.Ignore);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Cast(ray.Origin, 0, ray.Direction, out hit, maxDistance, layerMask, QueryTriggerInteraction.Ignore);

    /// <summary>Sweeps a sphere from <paramref name="origin"/>; the hit's distance is how far its centre travelled.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
        => World.Cast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Cast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, QueryTriggerInteraction.Ignore);

    /// <summary>The colliders on a layer of <paramref name="layerMask"/> that a sphere at <paramref name="position"/> overlaps, in the order they were shown.</summary>
    public static List<Collider> OverlapSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
        => World.Overlap(position, radius, layerMask, triggers);
}
