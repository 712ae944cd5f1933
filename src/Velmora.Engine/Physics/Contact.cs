using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// A new contact, as told to the components of each side. <see cref="Normal"/> points from the other
/// collider towards this one; <see cref="RelativeVelocity"/> is this body's velocity minus the
/// other's, just before the impact. <see cref="Time"/> is the world's simulated time of the impact,
/// inside its step; <see cref="Position"/> and <see cref="Velocity"/> are this body's centre and
/// velocity at that instant, just after the impact (the other's likewise; a static collider's
/// position is its object's and its velocity zero).
/// </summary>
public readonly record struct Contact(
    Collider Collider,
    Collider Other,
    Vector3 Point,
    Vector3 Normal,
    Vector3 RelativeVelocity,
    double Time = 0,
    Vector3 Position = default,
    Vector3 Velocity = default,
    Vector3 OtherPosition = default,
    Vector3 OtherVelocity = default)
{
    public SceneObject OtherObject => Other.SceneObject;
    public float RelativeSpeed => RelativeVelocity.Length();
}
