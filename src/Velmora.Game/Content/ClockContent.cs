using Velmora.Engine.UI;

namespace Velmora.Game.Content;

/// <summary>Builds the match clock and the cue-ball lives in the match scene.</summary>
public static class ClockContent
{
    /// <summary><paramref name="hud"/> sits over the table under the panels; <paramref name="overlay"/> above the popups.</summary>
    public static void Build(Canvas hud, Canvas overlay) { }
}
