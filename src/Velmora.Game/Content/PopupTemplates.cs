using Velmora.Engine;

namespace Velmora.Game.Content;

/// <summary>The templates of the shell's pause and result popups, "Panel/GamePause" and "Panel/GameResult".</summary>
public static class PopupTemplates
{
    public static void Register(ResourceStore resources) { }
}
