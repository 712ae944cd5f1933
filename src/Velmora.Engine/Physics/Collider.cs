namespace Velmora.Engine.Physics;

/// <summary>Base of the colliders. A trigger reports entries and does not collide.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
