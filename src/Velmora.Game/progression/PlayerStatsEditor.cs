using Velmora.Engine;

namespace Velmora.Game.progression;

/// <summary>Placed in the match scene: on its first frame loads the lifetime counters and clears the per-match statistics.</summary>
public sealed class PlayerStatsEditor : Component
{
    protected override void OnFirstFrame() => PlayerStats.LoadForNewMatch();
}
