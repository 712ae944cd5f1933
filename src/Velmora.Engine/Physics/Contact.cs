using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>A contact between two bodies, as reported to the components of each.</summary>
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
