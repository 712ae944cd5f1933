using Velmora.Engine.UI;

namespace Velmora.Game.Content;

/// <summary>Builds the settings popup, which is also the pause screen in the match scene.</summary>
public static class SettingsContent
{
    /// <summary><paramref name="hud"/> sits over the table under the panels; <paramref name="overlay"/> above the popups.</summary>
    public static void Build(Canvas hud, Canvas overlay) { }
}
