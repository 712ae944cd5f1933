using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Game.table;

namespace Velmora.Game.Content;

/// <summary>Keeps potted balls (layer 6) clear of everything in play.</summary>
public sealed class TablePhysicsSetup : Component
{
    protected override void OnCreate() => Physics.IgnoreLayerCollision(Ball.InPlayLayer, Ball.InPotLayer);
}
