using Velmora.Engine.UI;

namespace Velmora.Game.Content;

/// <summary>Builds ScoreManager and PotMultiplierManager with their HUD: score display, flying gains, countdown, banners, pocket labels in the match scene.</summary>
public static class ScoringContent
{
    /// <summary><paramref name="hud"/> sits over the table under the panels; <paramref name="overlay"/> above the popups.</summary>
    public static void Build(Canvas hud, Canvas overlay) { }
}
