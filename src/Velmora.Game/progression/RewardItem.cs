using Velmora.Engine.Rendering;

namespace Velmora.Game.progression;

/// <summary>
/// One reward of a chest: its title and icon, the amount shown (counted up from 0 when positive, "New"
/// when 0, 0 when negative), the grant and an optional celebration.
/// </summary>
public sealed class RewardItem
{
    public string title = "";
    public Sprite? icon;
    public int amount;
    /// <summary>Grants the reward and stores it at once (coins added, a feature unlocked); run when the chest opens.</summary>
    public Action? onRewarded;
    /// <summary>Shows the reward arriving (a coin flight of coins already granted, a feature flying home); run after the chest closes.</summary>
    public Action? onCelebrated;

    public override string ToString() => $"RewardItem({title}, {amount})";
}
