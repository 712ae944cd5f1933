using Velmora.Engine;

namespace Velmora.Game.Content;

/// <summary>The templates of the match screen "Panel/MainPanel" and the spin popup "Panel/GameAim".</summary>
public static class MatchScreenTemplates
{
    public static void Register(ResourceStore resources) { }
}
