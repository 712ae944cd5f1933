namespace Velmora.Game.progression;

/// <summary>
/// The menu's chest panel as the daily rewards use it: it holds the milestone chests (index 0 to 3),
/// takes the rewards of one of them and shows the opening sequence, which grants them.
/// </summary>
public interface IMilestoneChestPanel
{
    /// <summary>How many milestone chests there are.</summary>
    int ChestCount { get; }

    /// <summary>Gives the panel the rewards of chest <paramref name="chestIndex"/> (below <see cref="ChestCount"/>).</summary>
    void SetChestRewards(int chestIndex);

    /// <summary>Shows the panel, which starts the opening sequence.</summary>
    void Show();
}
