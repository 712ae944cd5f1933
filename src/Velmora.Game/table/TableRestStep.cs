using Velmora.Engine;

namespace Velmora.Game.table;

/// <summary>Runs the table's rest test once every fixed physics step, before the world steps.</summary>
public sealed class TableRestStep : Component
{
    internal GameScene? table;

    protected override void OnPhysicsStep() => table?.RestStep();
}
