using Velmora.Engine.UI;

namespace Velmora.Game.Content;

/// <summary>Builds the power-up bar and its choice screen in the match scene.</summary>
public static class PowerUpContent
{
    /// <summary><paramref name="hud"/> sits over the table under the panels; <paramref name="overlay"/> above the popups.</summary>
    public static void Build(Canvas hud, Canvas overlay) { }
}
