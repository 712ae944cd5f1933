using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Game.table;

namespace Velmora.Game.Content;

/// <summary>
/// The table's physics set-up, made with the table: the runtime steps at the table's fixed step from the
/// next step on, and potted balls (layer 6) stay clear of everything in play.
/// </summary>
public sealed class TablePhysicsSetup : Component
{
    protected override void OnCreate()
    {
        Engine.Timing.Time.FixedDeltaTime = TableConstants.FixedDeltaTime;
        Physics.IgnoreLayerCollision(Ball.InPlayLayer, Ball.InPotLayer);
    }
}
