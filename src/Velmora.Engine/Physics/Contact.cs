using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// A new contact, as told to the components of each side. <see cref="Normal"/> points from the other
/// collider towards this one; <see cref="RelativeVelocity"/> is this body's velocity minus the
/// other's, just before the impact.
/// </summary>
public readonly record struct Contact(
    Collider Collider,
    Collider Other,
    Vector3 Point,
    Vector3 Normal,
    Vector3 RelativeVelocity)
{
    public SceneObject OtherObject => Other.SceneObject;
    public float RelativeSpeed => RelativeVelocity.Length();
}
