using Velmora.Engine;

namespace Velmora.Game.match;

/// <summary>One offered power-up on the choice screen.</summary>
public class PowerUpButton : Component
{
    public PowerUpManager? owner;
}
